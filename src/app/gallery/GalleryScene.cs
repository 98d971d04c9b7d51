/*
 * Builds a scrolling page of sample widgets when the scene registered by Load is loaded. Build
 * fixes a header at the top and fills a vertical column below it, section by section; the order of
 * the calls is the order on screen. Row, HRow and Heading give the children the layout heights
 * that the column uses, and the column's fitter turns their sum into the scrollable height. The
 * widgets' handlers change only other widgets on the page, and GalleryPulse animates one card each
 * frame.
 */
using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.Assets;
using Marquee.Platform.Rendering;
using Marquee.Platform.UI;

namespace Marquee.App.Gallery;

/// <summary>
/// "--scene gallery": every UI widget on one scrolling screen, built in code with <see cref="UiFactory"/>,
/// to look at the toolkit's drawing and try it by hand.
/// </summary>
public static class GalleryScene
{
    public const string Name = "Gallery";

    /// <summary>Registers the scene's builder and loads it into the current engine.</summary>
    public static Scene Load()
    {
        // The name must have a builder before LoadScene asks for it.
        SceneManager.RegisterSource(Name, Build);
        return SceneManager.LoadScene(Name);
    }

    private static void Build(Scene scene)
    {
        UiSystem.Install(Engine.Current);
        Renderer.ClearColor = UiTheme.Background;
        Canvas canvas = UiFactory.CreateCanvas("Canvas");
        SceneObject root = canvas.Object;
        root.AddComponent<CloseOnBackKey>();

        Image header = UiFactory.CreatePanel(root, "Header", UiTheme.Surface, 0);
        RectTransform hr = header.RectTransform;
        // Both anchors lie on the top edge and span its width, so the zero in SizeDelta means full
        // width and 200 is the height. The pivot at the top makes the header hang down from the
        // edge.
        hr.AnchorMin = new Vector2(0, 1);
        hr.AnchorMax = Vector2.One;
        hr.Pivot = new Vector2(0.5f, 1);
        hr.SizeDelta = new Vector2(0, 200);
        header.Object.AddComponent<Shadow>().EffectDistance = new Vector2(0, -4);
        Text title = UiFactory.CreateText(header.Object, "Title", "Widget gallery", UiTheme.TitleSize, UiTheme.TextPrimary, TextAnchor.MiddleLeft);
        title.FontStyle = FontStyle.Bold;
        title.RectTransform.Stretch(56, 0, 56, 0);

        ScrollRect scroll = UiFactory.CreateScrollView(root, "Scroll", vertical: true, horizontal: false, out RectTransform content);
        // The inset of 200 equals the header's height; change the two together or they overlap or
        // leave a gap.
        scroll.RectTransform().Stretch(0, 0, 0, 200);
        UiFactory.AddVerticalScrollbar(scroll);
        VerticalLayoutGroup column = content.Object.AddComponent<VerticalLayoutGroup>();
        column.Padding = new RectOffset(56, 56, 48, 96);
        column.Spacing = 28;
        // Keeps rows at their own heights instead of stretching them over spare space.
        column.ChildForceExpandHeight = false;
        // Lets the content grow with its rows, so a new section extends the scroll range without a
        // height set by hand.
        content.Object.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        SceneObject c = content.Object;

        // A height of 0 tells Row to leave the preferred height alone, so the wrapped text decides
        // it through the fitter below.
        Text intro = Row(UiFactory.CreateText(c, "Intro", "Rich text: <b>bold</b>, <i>italic</i>, <color=#E5484D>colour</color>, <size=56>size</size> and a <link=terms><color=#6EA8FE>link</color></link>. Long lines wrap inside their rect.", UiTheme.FontSize, UiTheme.TextSecondary), 0);
        intro.Object.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;

        Heading(c, "Buttons");
        SceneObject buttons = HRow(c, "Buttons", 120, 24);
        // Created ahead of the buttons because their click handlers capture it.
        Text status = UiFactory.CreateText(c, "Status", "Tap a button", UiTheme.SmallSize, UiTheme.TextSecondary);
        UiFactory.CreateButton(buttons, "Play", "Play", () => status.Value = "Play tapped");
        UiFactory.CreateButton(buttons, "Later", "Later", () => status.Value = "Later tapped", UiTheme.SurfaceRaised);
        UiFactory.CreateButton(buttons, "Off", "Disabled").Interactable = false;
        status.Object.SetSiblingIndex(buttons.SiblingIndex + 1);
        Row(status, 56);

        Heading(c, "Toggles");
        // The row object carries the group and is also the toggles' parent. All three receive the
        // same group, and just one starts on, as a single choice needs.
        ToggleGroup group = HRow(c, "Choices", 96, 16).AddComponent<ToggleGroup>();
        UiFactory.CreateToggle(group.Object, "Small", "Small", true, group);
        UiFactory.CreateToggle(group.Object, "Medium", "Medium", false, group);
        UiFactory.CreateToggle(group.Object, "Large", "Large", false, group);
        Row(UiFactory.CreateToggle(c, "Notify", "Send me notifications", true), 96);

        Heading(c, "Slider");
        SceneObject sliderRow = HRow(c, "SliderRow", 96, 24);
        Slider slider = UiFactory.CreateSlider(sliderRow, "Volume", 0, 100, 40);
        slider.WholeNumbers = true;
        // With the value text's weight of 1, spare width is shared four to one in the slider's
        // favour.
        slider.Object.AddComponent<LayoutElement>().FlexibleWidth = 4;
        // The text repeats the slider's starting value of 40, since the listener is attached later
        // and runs only on a change.
        Text value = UiFactory.CreateText(sliderRow, "Value", "40", UiTheme.FontSize, UiTheme.TextPrimary, TextAnchor.MiddleRight);
        value.Object.AddComponent<LayoutElement>().FlexibleWidth = 1;
        // The cast drops fractions, which loses nothing here because the slider is limited to
        // whole numbers.
        slider.OnValueChanged.AddListener(v => value.Value = ((int)v).ToString(System.Globalization.CultureInfo.InvariantCulture));

        Heading(c, "Input fields");
        Row(UiFactory.CreateInputField(c, "Name", "Your name", ContentType.Name), 120);
        Row(UiFactory.CreateInputField(c, "Email", "E-mail address", ContentType.EmailAddress), 120);
        SceneObject pinRow = HRow(c, "PinRow", 120, 24);
        InputField pin = UiFactory.CreateInputField(pinRow, "Code", "Game code", ContentType.IntegerNumber);
        pin.CharacterLimit = 4;
        InputField pw = UiFactory.CreateInputField(pinRow, "Password", "Password", ContentType.Password);
        pw.Text = "secret";

        Heading(c, "Drop-down");
        Row(UiFactory.CreateDropdown(c, "Cinema", ["Nordisk Film Palads", "Imperial", "Grand Teatret", "Cinemaxx Fisketorvet", "Empire Bio", "Vester Vov Vov"]), 120);

        Heading(c, "Images");
        SceneObject images = HRow(c, "Images", 220, 24);
        Image track = UiFactory.CreateRect("RadialTrack", images).Object.AddComponent<Image>();
        track.Sprite = UiSprites.Circle(160);
        track.PreserveAspect = true;
        track.Color = UiTheme.SurfaceRaised;
        // A child of the track, inset by 12 on each side, so the track's edge stays visible around
        // it.
        Image progress = UiFactory.CreateRect("Radial", track.Object).Object.AddComponent<Image>();
        progress.RectTransform.Stretch(12, 12, 12, 12);
        progress.Color = UiTheme.Primary;
        progress.PreserveAspect = true;
        progress.Type = ImageType.Filled;
        progress.FillMethod = FillMethod.Radial360;
        progress.FillOrigin = 2;
        // Covers 0.7 of the full turn, or 252 degrees.
        progress.FillAmount = 0.7f;
        Image circle = UiFactory.CreateRect("Circle", images).Object.AddComponent<Image>();
        circle.Sprite = UiSprites.Circle(160);
        circle.PreserveAspect = true;
        circle.Color = Color.FromHex("#6EA8FE");
        RawImage raw = UiFactory.CreateRect("Gradient", images).Object.AddComponent<RawImage>();
        raw.Texture = Gradient();
        Image sliced = UiFactory.CreatePanel(images, "Card", UiTheme.SurfaceRaised, UiTheme.PanelRadius);
        sliced.Object.AddComponent<Outline>().EffectColor = UiTheme.Primary;
        Text cardText = UiFactory.CreateText(sliced.Object, "Label", "9-sliced", UiTheme.SmallSize, UiTheme.TextPrimary, TextAnchor.MiddleCenter);
        cardText.RectTransform.Stretch();

        Image barBack = Row(UiFactory.CreatePanel(c, "ProgressBack", UiTheme.SurfaceRaised, 16), 32);
        Image bar = UiFactory.CreatePanel(barBack.Object, "Progress", UiTheme.Primary, 16);
        bar.RectTransform.Stretch();
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0.62f;
        // Removes the picture CreatePanel may have set for the rounded corners, so the fill is cut
        // from a plain rectangle.
        bar.Sprite = null;

        Heading(c, "Grid");
        RectTransform gridRect = UiFactory.CreateRect("Grid", c);
        GridLayoutGroup grid = gridRect.Object.AddComponent<GridLayoutGroup>();
        // Four cells of 214 and three gaps of 24 make 928 units; with the column's padding of 56
        // on both sides that is 1040. Check this sum before changing the cell size, spacing or
        // column count.
        grid.CellSize = new Vector2(214, 120);
        grid.Spacing = new Vector2(24, 24);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 4;
        // The number of colours sets the number of tiles. Eight fill two rows, 264 units high with
        // the gap; a ninth would open a third row.
        string[] hues = ["#E5484D", "#F76B15", "#FFC53D", "#46A758", "#12A594", "#0090FF", "#8E4EC6", "#D6409F"];
        for (int i = 0; i < hues.Length; i++)
        {
            Image tile = UiFactory.CreatePanel(gridRect.Object, "Tile" + i, Color.FromHex(hues[i]), 20);
            Text n = UiFactory.CreateText(tile.Object, "N", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), UiTheme.FontSize, Color.White, TextAnchor.MiddleCenter);
            n.FontStyle = FontStyle.Bold;
            n.RectTransform.Stretch();
        }

        Heading(c, "Nested scroll view (drag sideways)");
        // Scrolls only sideways inside the page's vertical scroll view, so the two handle
        // different drag directions.
        ScrollRect cards = UiFactory.CreateScrollView(c, "Cards", vertical: false, horizontal: true, out RectTransform cardContent);
        cards.MovementType = MovementType.Elastic;
        Row(cards, 260);
        HorizontalLayoutGroup cardRow = cardContent.Object.AddComponent<HorizontalLayoutGroup>();
        cardRow.Spacing = 24;
        cardRow.ChildForceExpandWidth = false;
        // Leaves widths to the cards themselves, which is why each sets 320 in its SizeDelta.
        // Eight cards and seven gaps of 24 give 2728 units, and the fitter makes the content that
        // wide.
        cardRow.ChildControlWidth = false;
        cardContent.Object.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        for (int i = 0; i < 8; i++)
        {
            Image card = UiFactory.CreatePanel(cardContent.Object, "Card" + i, UiTheme.SurfaceRaised, 32);
            card.RectTransform.SizeDelta = new Vector2(320, 0);
            card.Object.AddComponent<Outline>().EffectColor = UiTheme.Border;
            Text t = UiFactory.CreateText(card.Object, "T", "Film " + (i + 1), UiTheme.FontSize, UiTheme.TextPrimary, TextAnchor.MiddleCenter);
            t.RectTransform.Stretch();
        }

        Heading(c, "Text");
        Image textCard = Row(UiFactory.CreatePanel(c, "TextCard", UiTheme.Surface, UiTheme.PanelRadius), 300);
        Text centred = UiFactory.CreateText(textCard.Object, "Centred", "Centred text wraps onto several lines and keeps its lines centred in the card.", UiTheme.FontSize, UiTheme.TextPrimary, TextAnchor.MiddleCenter);
        // Two texts share this 300-unit card. Insets of 110 and 20 leave 170 units here, and 20
        // and 200 leave 80 for the best-fit line, with 10 between them.
        centred.RectTransform.Stretch(40, 110, 40, 20);
        centred.Object.AddComponent<Shadow>().EffectDistance = new Vector2(2, -2);
        Text fit = UiFactory.CreateText(textCard.Object, "BestFit", "Best fit shrinks a long line until it fits the box", 60, UiTheme.TextSecondary, TextAnchor.MiddleCenter);
        fit.ResizeTextForBestFit = true;
        fit.ResizeTextMinSize = 20;
        fit.ResizeTextMaxSize = 60;
        // Stops the line from wrapping, so that shrinking, between sizes 60 and 20, is what makes
        // it fit.
        fit.HorizontalOverflow = HorizontalWrapMode.Overflow;
        fit.RectTransform.Stretch(40, 20, 40, 200);

        Heading(c, "Fading group");
        Image fading = Row(UiFactory.CreatePanel(c, "Fading", UiTheme.Primary, UiTheme.PanelRadius), 140);
        // GalleryPulse looks for this group on its own object; without it the card would not fade.
        fading.Object.AddComponent<CanvasGroup>();
        fading.Object.AddComponent<GalleryPulse>();
        Text ft = UiFactory.CreateText(fading.Object, "T", "A canvas group fades everything inside", UiTheme.FontSize, Color.White, TextAnchor.MiddleCenter);
        ft.RectTransform.Stretch();

        Heading(c, "Glow and ring");
        GalleryGlowRow.Build(c);

        Heading(c, "Character (looks at the camera, blinks)");
        // The link between rig and page: the rig is built with this texture as its target, and the
        // RawImage shows the same one.
        var view = new RenderTexture(640, 520) { Name = "CharacterView" };
        RawImage character = Row(UiFactory.CreateRect("CharacterView", c).Object.AddComponent<RawImage>(), 780);
        character.RenderTexture = view;
        Marquee.App.Shell.CharacterRig.Build(new Vector3(0, -100, 0), view);
    }

    /// <summary>
    /// Gives a column child its preferred height and returns the same component, so creation and
    /// sizing fit in one expression. A height of 0 or less adds the layout element but sets nothing
    /// on it.
    /// </summary>
    private static T Row<T>(T component, float height)
        where T : Component
    {
        // Reuses an existing element, so calling Row again changes the height rather than adding a
        // second element.
        LayoutElement le = component.Object.GetComponent<LayoutElement>() ?? component.Object.AddComponent<LayoutElement>();
        if (height > 0)
        {
            le.PreferredHeight = height;
        }

        return component;
    }

    /// <summary>
    /// Makes a horizontal row of fixed preferred height and returns its object, to be used as the
    /// parent of the row's widgets.
    /// </summary>
    private static SceneObject HRow(SceneObject parent, string name, float height, float spacing)
    {
        RectTransform rt = UiFactory.CreateRect(name, parent);
        rt.Object.AddComponent<LayoutElement>().PreferredHeight = height;
        HorizontalLayoutGroup h = rt.Object.AddComponent<HorizontalLayoutGroup>();
        h.Spacing = spacing;
        return rt.Object;
    }

    /// <summary>
    /// The object's name keeps the text as given; only the shown text is put in capitals, with
    /// culture-independent rules.
    /// </summary>
    private static void Heading(SceneObject parent, string text)
    {
        Text t = UiFactory.CreateText(parent, "Heading " + text, text.ToUpperInvariant(), UiTheme.SmallSize, UiTheme.Primary);
        t.FontStyle = FontStyle.Bold;
        // Row has just ensured the layout element, so the lookup cannot come back null. The
        // minimum equals the preferred height, so a tight layout cannot squeeze the heading.
        Row(t, 72).Object.GetComponent<LayoutElement>()!.MinHeight = 72;
    }

    private static Texture Gradient()
    {
        Texture t = new(64, 64) { Name = "gradient" };
        for (int y = 0; y < 64; y++)
        {
            for (int x = 0; x < 64; x++)
            {
                // The largest sum is 63 + 63 = 126, so the blend runs from exactly 0 in one corner
                // to 1 in the opposite one, and the pixel at (63, 0) gets an even mix.
                t.SetPixel(x, y, Color.Lerp(Color.FromHex("#8E4EC6"), Color.FromHex("#0090FF"), (x + y) / 126f));
            }
        }

        return t;
    }
}

/// <summary>Fades the gallery's group in and out so the fade is visible in the window.</summary>
public sealed class GalleryPulse : Component
{
    protected override void Update()
    {
        if (GetComponent<CanvasGroup>() is { } g)
        {
            // The cosine moves the alpha between 0.1 and 1, so the card never vanishes fully. One
            // cycle takes pi seconds, about 3.1, measured in unscaled time.
            g.Alpha = 0.55f + (0.45f * MathF.Cos((float)Time.UnscaledTime * 2f));
        }
    }
}
