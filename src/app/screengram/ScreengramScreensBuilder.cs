/*
 * Creates the five greeting-card controllers and then the seven screens they drive, entirely in
 * code. Build makes the controllers first, because the screen methods bind buttons to methods of
 * those instances and store widgets in their fields. Two controllers serve two screens each: one
 * has the intro and the main list, the editor also has the viewer. List entries are not built
 * here; the controllers receive delegates that build a fresh entry under a given parent. The
 * builder keeps no reference to what it makes, so after Build the controllers hold the parts. The
 * short helpers at the end wrap placement, back buttons and closing hooks.
 */
using System.Numerics;
using Marquee.App.LiveGame.WordFilter;
using Marquee.App.Shell;
using Marquee.Platform;
using Marquee.Platform.UI;

namespace Marquee.App.Screengram;

/// <summary>
/// Builds the greeting-card screens (intro, main, catalogue, editor, viewer, booking, checkout) and their
/// controllers, and hands each controller its parts and the makers of its list entries.
/// </summary>
public sealed class ScreengramScreensBuilder : IScreenBuilder
{
    /// <summary>
    /// Shared by the saved-card, ordered-card and show panels. It is read once, when the type is
    /// initialised, so a later change of UiTheme.Surface would not reach these entries.
    /// </summary>
    private static readonly Color Card = UiTheme.Surface;

    /// <summary>
    /// These are the same seven strings that the Build methods pass to CreateScreen. The two places
    /// are not linked by a constant, so a screen renamed in one must be renamed in the other.
    /// </summary>
    public IReadOnlyCollection<string> ScreenNames =>
        ["ScreengramIntro", "ScreengramMain", "ScreengramCreation", "ScreengramEditor", "ScreengramViewer", "ScreengramReservation", "ScreengramConfirmation"];

    public void Build(MainSceneContext context)
    {
        // Checked before the first object is created, so a null context throws without leaving a
        // half-built tree.
        ArgumentNullException.ThrowIfNull(context);
        SceneObject root = new("Screengram", context.AppRoot);
        // Each controller gets an object of its own under the root instead of sitting on a screen,
        // so switching a screen off does not switch its controller off with it.
        ScreengramController controller = new SceneObject("ScreengramController", root).AddComponent<ScreengramController>();
        ScreengramCreation creation = new SceneObject("ScreengramCreation", root).AddComponent<ScreengramCreation>();
        ScreengramEditor editor = new SceneObject("ScreengramEditor", root).AddComponent<ScreengramEditor>();
        ScreengramReservation reservation = new SceneObject("ScreengramReservation", root).AddComponent<ScreengramReservation>();
        ScreengramConfirmation confirmation = new SceneObject("ScreengramConfirmation", root).AddComponent<ScreengramConfirmation>();
        BuildIntro(context, controller);
        BuildMain(context, controller);
        BuildCreation(context, creation);
        BuildEditor(context, editor);
        // The viewer takes the same editor instance as the line above; the two methods fill
        // different fields of it.
        BuildViewer(context, editor);
        BuildReservation(context, reservation);
        BuildConfirmation(context, confirmation);
    }

    private static void BuildIntro(MainSceneContext context, ScreengramController controller)
    {
        SceneObject screen = context.CreateScreen("ScreengramIntro").Object;
        // This back button keeps the behaviour ScreenKit gives it, whereas the other six screens
        // replace it through Back.
        ScreenKit.BackButton(screen);
        ScreenKit.Label(screen, "Text_IntroTitle", "Screengram", UiTheme.TitleSize + 16, UiTheme.TextPrimary, TextAnchor.MiddleCenter, 420f, bold: true);
        ScreenKit.Label(screen, "Text_IntroInfo", "Make a greeting card and see it on the big screen before your film starts.",
            UiTheme.FontSize, UiTheme.TextSecondary, TextAnchor.UpperCenter, 640f, 900f, 260f);
        // The button is also stored on the controller, which can then change the "…" label;
        // nothing in this method does.
        controller.StartButton = ScreenKit.Button(screen, "StartButton", "…", controller.EnterScreengram, 0f, 1000f, 600f, 150f);
    }

    /// <summary>
    /// Fills the controller with one container and three makers. The list stays empty here: an
    /// entry exists only once the controller calls a maker with a parent.
    /// </summary>
    private static void BuildMain(MainSceneContext context, ScreengramController controller)
    {
        SceneObject screen = context.CreateScreen("ScreengramMain").Object;
        Closing(screen, controller.OnMainClosed);
        Back(screen, ScreengramController.OpenIntro);
        ScreenKit.Label(screen, "Text_MainTitle", "My greeting cards", UiTheme.TitleSize, UiTheme.TextPrimary, TextAnchor.MiddleCenter, 110f, bold: true);
        List(screen, "CardScroll", 230f, out RectTransform content);
        controller.CardContainer = content.Object;
        // The button is made without a click action, so the caller of the maker has to attach one.
        // The preferred height is what tells the list's layout how tall the entry is.
        controller.AddTemplateButton = parent =>
        {
            Button b = UiFactory.CreateButton(parent, "AddTemplateButton", "Create new card", null, UiTheme.Primary);
            b.Object.AddComponent<LayoutElement>().PreferredHeight = 160f;
            return b.Object;
        };
        // Maker of a saved-card entry, 420 tall. Cover and buttons hang under the "Animator" child
        // instead of the panel, so they can be moved together while the panel keeps its place in
        // the list.
        controller.TemplateObject = parent =>
        {
            Image entry = UiFactory.CreatePanel(parent, "SavedCard", Card, UiTheme.CornerRadius);
            entry.Object.AddComponent<LayoutElement>().PreferredHeight = 420f;
            RectTransform animator = UiFactory.CreateFill("Animator", entry.Object);
            Image cover = UiFactory.CreateRect("Image_Cover", animator.Object, 600f, 338f).Object.AddComponent<Image>();
            cover.PreserveAspect = true;
            // Anchored to the middle of the left edge: a 600 wide cover centred at 330 runs from
            // 30 to 630. 600 x 338 is 16:9 rounded up from 337.5.
            Anchor(cover.RectTransform, new Vector2(0f, 0.5f), new Vector2(330f, 0f));
            // The three buttons are 100 tall and 120 apart, which leaves gaps of 20. Together they
            // reach from 170 above the middle to 170 below it, inside the 420 tall entry. They
            // carry no click action yet.
            Side(animator.Object, "Button_Edit", "EDIT", 120f, UiTheme.SurfaceRaised);
            Side(animator.Object, "Button_Delete", "DELETE", 0f, UiTheme.SurfaceRaised);
            Side(animator.Object, "Button_Reserve", "BOOK", -120f, UiTheme.Primary);
            return entry.Object;
        };
        // Maker of an ordered-card entry. Unlike a saved card it has no separate buttons: the
        // whole panel is the button, and its own image is the graphic that reacts to the press.
        controller.UserCardButton = parent =>
        {
            Image entry = UiFactory.CreatePanel(parent, "OrderedCard", Card, UiTheme.CornerRadius);
            entry.Object.AddComponent<LayoutElement>().PreferredHeight = 300f;
            Button tap = entry.Object.AddComponent<Button>();
            tap.TargetGraphic = entry;
            RectTransform animator = UiFactory.CreateFill("Animator", entry.Object);
            Image bg = UiFactory.CreatePanel(animator.Object, "Image_Background", UiTheme.SurfaceRaised, UiTheme.CornerRadius);
            bg.RectTransform.Stretch(8f, 8f, 8f, 8f);
            // Background and cover lie on top of the panel, so they are taken out of hit testing
            // and leave the tap to the panel's own image.
            bg.RaycastTarget = false;
            Image cover = UiFactory.CreateRect("Image_Cover", animator.Object, 440f, 248f).Object.AddComponent<Image>();
            cover.PreserveAspect = true;
            cover.RaycastTarget = false;
            Anchor(cover.RectTransform, new Vector2(0f, 0.5f), new Vector2(250f, 0f));
            Text status = UiFactory.CreateText(animator.Object, "Text_Status", string.Empty, UiTheme.FontSize, UiTheme.TextPrimary, TextAnchor.UpperLeft);
            status.FontStyle = FontStyle.Bold;
            // Stretch takes left, bottom, right, top. In the 300 tall entry the status covers 30
            // to 100 from the top and the info text below starts at 100, so the two meet without
            // overlapping. The left inset of 500 clears the cover, which ends at 470.
            status.RectTransform.Stretch(500f, 200f, 20f, 30f);
            Text info = UiFactory.CreateText(animator.Object, "Text_Info", string.Empty, UiTheme.SmallSize, UiTheme.TextSecondary, TextAnchor.UpperLeft);
            info.RectTransform.Stretch(500f, 20f, 20f, 100f);
            return entry.Object;
        };
    }

    /// <summary>
    /// Builds a list of lists: the screen scrolls vertically through category sections, and each
    /// section scrolls its own cards sideways. The controller gets one maker for sections and one
    /// for cards.
    /// </summary>
    private static void BuildCreation(MainSceneContext context, ScreengramCreation creation)
    {
        SceneObject screen = context.CreateScreen("ScreengramCreation").Object;
        Back(screen, creation.Back);
        ScreenKit.Label(screen, "Text_CreationTitle", "Choose a card", UiTheme.TitleSize, UiTheme.TextPrimary, TextAnchor.MiddleCenter, 110f, bold: true);
        List(screen, "CategoryScroll", 230f, out RectTransform content);
        creation.CategorySectionContainer = content.Object;
        creation.CategorySectionTemplate = parent =>
        {
            RectTransform section = UiFactory.CreateRect("CategorySection", parent, 1000f, 420f);
            section.Object.AddComponent<LayoutElement>().PreferredHeight = 420f;
            Text title = UiFactory.CreateText(section.Object, "Text_Title", string.Empty, UiTheme.FontSize, UiTheme.TextPrimary, TextAnchor.MiddleLeft);
            title.FontStyle = FontStyle.Bold;
            // Pins the title to the top edge at full width, 80 tall. The scroll view below it
            // starts at 90, which leaves 330 of the section's 420 for cards that are 304 tall.
            title.RectTransform.AnchorMin = new Vector2(0f, 1f);
            title.RectTransform.AnchorMax = Vector2.One;
            title.RectTransform.Pivot = new Vector2(0.5f, 1f);
            title.RectTransform.SizeDelta = new Vector2(0f, 80f);
            title.RectTransform.AnchoredPosition = Vector2.Zero;
            ScrollRect scroll = UiFactory.CreateScrollView(section.Object, "Scroll", vertical: false, horizontal: true, out RectTransform row);
            RectTransform srt = (RectTransform)scroll.Transform;
            srt.Stretch(0f, 0f, 0f, 90f);
            // Replaces the name the scroll view gave its content, so the row that takes the cards
            // can be told apart by name within the section.
            row.Object.Name = "CardContainer";
            var h = row.Object.AddComponent<HorizontalLayoutGroup>();
            h.Spacing = 24f;
            // Cards keep their own width of 540; with forced expansion, a row with few cards would
            // spread them out.
            h.ChildForceExpandWidth = false;
            // Makes the row as wide as its cards, which is what gives the scroll view something to
            // scroll. Three cards need 3 x 540 + 2 x 24 = 1668, more than the 1000 wide section.
            row.Object.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
            return section.Object;
        };
        // Maker of one card button. The cover ignores raycasts because it lies over the frame, and
        // the frame is the button's target graphic.
        creation.CardButtonTemplate = parent =>
        {
            Image frame = UiFactory.CreatePanel(parent, "CardButton", UiTheme.SurfaceRaised, UiTheme.CornerRadius);
            var le = frame.Object.AddComponent<LayoutElement>();
            le.PreferredWidth = 540f;
            le.PreferredHeight = 304f;
            Button b = frame.Object.AddComponent<Button>();
            b.TargetGraphic = frame;
            RectTransform animator = UiFactory.CreateFill("Animator", frame.Object, 8f);
            Image cover = UiFactory.CreateFill("Image_Cover", animator.Object).Object.AddComponent<Image>();
            cover.RaycastTarget = false;
            return frame.Object;
        };
    }

    /// <summary>
    /// Lays out the editor from top to bottom: preview, scrolling input rows, then the two action
    /// buttons. The rows come from three makers, so the controller decides how many there are and
    /// in which order.
    /// </summary>
    private static void BuildEditor(MainSceneContext context, ScreengramEditor editor)
    {
        SceneObject screen = context.CreateScreen("ScreengramEditor").Object;
        Closing(screen, editor.OnScreenClosed);
        Back(screen, editor.Back);
        ScreenKit.Label(screen, "Text_EditorTitle", "Your card", UiTheme.TitleSize, UiTheme.TextPrimary, TextAnchor.MiddleCenter, 110f, bold: true);
        editor.EditorCardView = Preview(screen, "EditorCardView", 500f);
        ScrollRect scroll = UiFactory.CreateScrollView(screen, "EditorScroll", vertical: true, horizontal: false, out RectTransform content);
        RectTransform rt = (RectTransform)scroll.Transform;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        // Leaves 200 free above the navigation bar for the Save and Book buttons. These are
        // centred 110 above the bar and 130 tall, so they reach up to 175 and the scroll area ends
        // 25 above them.
        rt.OffsetMin = new Vector2(40f, Shell.Navigation.NavigationBarBuilder.BarHeight + 200f);
        // The scroll area starts 800 below the top edge, just under the preview: centred at 500
        // and 562.5 tall, that one ends at 781.25.
        rt.OffsetMax = new Vector2(-40f, -800f);
        Vertical(content, 20f);
        editor.EditorScroll = scroll;
        editor.EditorInputContainer = content.Object;
        // Maker of a text row, 200 tall: the label takes 0 to 60 and the field 64 to 184. The word
        // filter is added to the field's own object, next to the InputField it belongs with.
        editor.EditorInputField = parent =>
        {
            RectTransform row = UiFactory.CreateRect("EditorInputField", parent, 1000f, 200f);
            row.Object.AddComponent<LayoutElement>().PreferredHeight = 200f;
            Text label = UiFactory.CreateText(row.Object, "Text_Label", string.Empty, UiTheme.SmallSize, UiTheme.TextSecondary, TextAnchor.MiddleLeft);
            Top(label.RectTransform, 0f, 60f);
            InputField field = UiFactory.CreateInputField(row.Object, "InputField", string.Empty);
            Top(field.RectTransform(), 64f, 120f);
            field.CharacterLimit = 60;
            InputWordFilter filter = field.Object.AddComponent<InputWordFilter>();
            filter.RunCharacterFilter = true;
            return row.Object;
        };
        // Maker of a photo row, 330 tall. The frame is on the left, with the path field and the
        // button stacked to its right. The button has no click action until the caller adds one.
        editor.EditorInputImage = parent =>
        {
            RectTransform row = UiFactory.CreateRect("EditorInputImage", parent, 1000f, 330f);
            row.Object.AddComponent<LayoutElement>().PreferredHeight = 330f;
            Text label = UiFactory.CreateText(row.Object, "Text_Label", string.Empty, UiTheme.SmallSize, UiTheme.TextSecondary, TextAnchor.MiddleLeft);
            Top(label.RectTransform, 0f, 60f);
            Image frame = UiFactory.CreatePanel(row.Object, "PhotoFrame", UiTheme.SurfaceRaised, UiTheme.CornerRadius);
            // Offsets count from the row's top left corner with y pointing up, so depths are
            // negative. The 250 square centred at (130, -195) covers 5 to 255 across and 70 to 320
            // down; the field and button start at 290 across.
            Anchor(frame.RectTransform, new Vector2(0f, 1f), new Vector2(130f, -195f));
            frame.RectTransform.SizeDelta = new Vector2(250f, 250f);
            Image photo = UiFactory.CreateFill("Image_Photo", frame.Object, 6f).Object.AddComponent<Image>();
            photo.PreserveAspect = true;
            // With no picture yet, the image would show as a plain block of colour, so it starts
            // fully transparent. Whoever sets the photo must also raise the alpha, or it stays
            // invisible.
            photo.Color = photo.Color.WithAlpha(0f);
            InputField path = UiFactory.CreateInputField(row.Object, "InputField_PhotoPath", "Path of a photo (JPEG or PNG)");
            Anchor(path.RectTransform(), new Vector2(0f, 1f), new Vector2(640f, -130f));
            path.RectTransform().SizeDelta = new Vector2(700f, 110f);
            Button pick = UiFactory.CreateButton(row.Object, "Button_Photo", "Choose photo", null, UiTheme.Primary);
            Anchor(pick.RectTransform(), new Vector2(0f, 1f), new Vector2(640f, -260f));
            pick.RectTransform().SizeDelta = new Vector2(700f, 110f);
            return row.Object;
        };
        // An empty row without graphics; its preferred height of 60 is what makes the gap between
        // inputs.
        editor.EditorSpace = parent =>
        {
            RectTransform space = UiFactory.CreateRect("EditorSpace", parent, 1000f, 60f);
            space.Object.AddComponent<LayoutElement>().PreferredHeight = 60f;
            return space.Object;
        };
        // Heights are counted from the top, so the distance above the navigation bar is subtracted
        // from the reference height. Both buttons share this y; at 460 wide and 250 either side of
        // the middle they leave a gap of 40.
        float y = ScreenKit.ReferenceHeight - Shell.Navigation.NavigationBarBuilder.BarHeight - 110f;
        editor.SaveButton = ScreenKit.Localize(ScreenKit.Button(screen, "SaveButton", "SAVE", editor.SaveCard, -250f, y, 460f, 130f, UiTheme.SurfaceRaised), "Save");
        editor.BookButton = ScreenKit.Localize(ScreenKit.Button(screen, "BookButton", "BOOK", editor.BookCard, 250f, y, 460f, 130f), "Book");
    }

    /// <summary>
    /// Read-only counterpart of the editor screen. It uses the same Back and OnScreenClosed
    /// handlers, and these get no argument that says which of the two screens called them.
    /// </summary>
    private static void BuildViewer(MainSceneContext context, ScreengramEditor editor)
    {
        SceneObject screen = context.CreateScreen("ScreengramViewer").Object;
        Closing(screen, editor.OnScreenClosed);
        Back(screen, editor.Back);
        editor.ViewerTitle = ScreenKit.Label(screen, "ViewerTitle", string.Empty, UiTheme.TitleSize, UiTheme.TextPrimary, TextAnchor.MiddleCenter, 110f, bold: true);
        editor.ViewerCardView = Preview(screen, "ViewerCardView", 500f);
        editor.ViewerShowInfo = ScreenKit.Label(screen, "ViewerShowInfo", string.Empty, UiTheme.FontSize, UiTheme.TextPrimary, TextAnchor.UpperCenter, 960f, 960f, 220f);
        // Only the object is kept, not the text: the wording is fixed and the controller can just
        // show or hide it.
        editor.ViewerWarningDontBeLate = ScreenKit.Label(screen, "Text_DontBeLate", "Be in your seat in good time: the cards run before the film.",
            UiTheme.SmallSize, UiTheme.Primary, TextAnchor.UpperCenter, 1150f, 900f, 140f).Object;
    }

    /// <summary>
    /// The children of the list are created in the order they appear: cover, choices, explainer,
    /// shows. Moving one of these blocks moves it on the screen.
    /// </summary>
    private static void BuildReservation(MainSceneContext context, ScreengramReservation reservation)
    {
        SceneObject screen = context.CreateScreen("ScreengramReservation").Object;
        Closing(screen, reservation.OnReservationLeave);
        Back(screen, reservation.Back);
        ScreenKit.Label(screen, "Text_ReservationTitle", "Choose a show", UiTheme.TitleSize, UiTheme.TextPrimary, TextAnchor.MiddleCenter, 110f, bold: true);
        List(screen, "ReservationScroll", 230f, out RectTransform content);
        // The holder carries the layout height and the cover fills it, so the picture can keep its
        // aspect inside without changing the height of the row. CoverHeight comes from the
        // controller so that both agree on the size.
        RectTransform coverHolder = UiFactory.CreateRect("CardCoverHolder", content.Object, 1000f, ScreengramReservation.CoverHeight);
        coverHolder.Object.AddComponent<LayoutElement>().PreferredHeight = ScreengramReservation.CoverHeight;
        reservation.CardCover = UiFactory.CreateFill("CardCover", coverHolder.Object).Object.AddComponent<Image>();
        reservation.CardCover.PreserveAspect = true;
        RectTransform choices = UiFactory.CreateRect("ResevationContainer", content.Object, 1000f, 100f);
        Vertical(choices, 16f);
        reservation.ResevationContainer = choices.Object;
        Text explainer = UiFactory.CreateText(content.Object, "Text_Explainer", "Pick a city, a cinema and a day to see the shows.", UiTheme.SmallSize, UiTheme.TextSecondary, TextAnchor.MiddleCenter);
        // Lets the sentence break into more lines instead of running past the sides, which matters
        // for longer wording.
        explainer.HorizontalOverflow = HorizontalWrapMode.Wrap;
        explainer.Object.AddComponent<LayoutElement>().PreferredHeight = 100f;
        reservation.Explainer = explainer.Object;
        RectTransform shows = UiFactory.CreateRect("ShowContainer", content.Object, 1000f, 100f);
        Vertical(shows, 16f);
        reservation.ShowContainer = shows.Object;
        // Maker of a labelled dropdown with no options; the caller fills them in. It returns the
        // Dropdown itself, not its object.
        reservation.BookingDropdownTemplate = parent =>
        {
            Dropdown d = UiFactory.CreateDropdown(parent, "BookingDropdown", Array.Empty<string>());
            d.Object.AddComponent<LayoutElement>().PreferredHeight = 120f;
            // Makes room for the label inside the dropdown. At a width of 1000 the label runs from
            // 32 to 240 and the caption starts at 260. This relies on CreateDropdown providing a
            // caption text; without one it throws here.
            d.CaptionText!.RectTransform.Stretch(260f, 0f, 96f, 0f);
            RectTransform holder = UiFactory.CreateRect("InputField", d.Object);
            holder.Stretch(32f, 0f, 760f, 0f);
            Text label = UiFactory.CreateText(holder.Object, "Text_Label", string.Empty, UiTheme.SmallSize, UiTheme.TextSecondary, TextAnchor.MiddleLeft);
            label.RectTransform.Stretch();
            label.RaycastTarget = false;
            return d;
        };
        // Maker of the date row, 230 tall: the label takes 0 to 60 and the day buttons 70 to 220.
        // The picker gets its container and button maker after it has been added, so it cannot use
        // them while AddComponent runs.
        reservation.ReserveDatePicker = parent =>
        {
            RectTransform row = UiFactory.CreateRect("ReserveDatePicker", parent, 1000f, 230f);
            row.Object.AddComponent<LayoutElement>().PreferredHeight = 230f;
            ScreengramDatePicker picker = row.Object.AddComponent<ScreengramDatePicker>();
            RectTransform holder = UiFactory.CreateRect("InputField_Container", row.Object);
            Top(holder, 0f, 60f);
            Text label = UiFactory.CreateText(holder.Object, "Text_Label", string.Empty, UiTheme.SmallSize, UiTheme.TextSecondary, TextAnchor.MiddleLeft);
            label.RectTransform.Stretch();
            RectTransform days = UiFactory.CreateRect("Days", row.Object);
            Top(days, 70f, 150f);
            var h = days.Object.AddComponent<HorizontalLayoutGroup>();
            h.Spacing = 10f;
            picker.DayContainer = days.Object;
            // A maker inside a maker: the picker calls it for its day buttons, which start without
            // text or click action. If the label is not a Text, the styling is skipped and the
            // button is still returned.
            picker.DayButtonTemplate = p =>
            {
                Button b = UiFactory.CreateButton(p, "Day", string.Empty, null, UiTheme.SurfaceRaised);
                if (b.Label is Text t)
                {
                    t.FontSize = UiTheme.SmallSize - 4;
                    t.Alignment = TextAnchor.MiddleCenter;
                }

                return b;
            };
            return picker;
        };
        // Maker of a show entry in which the whole panel is the button. The "BOOK" patch is just
        // an image with a label, so a tap on it counts as a tap on the entry.
        reservation.ShowButtonTemplate = parent =>
        {
            Image frame = UiFactory.CreatePanel(parent, "ShowButton", Card, UiTheme.CornerRadius);
            frame.Object.AddComponent<LayoutElement>().PreferredHeight = 300f;
            Button b = frame.Object.AddComponent<Button>();
            b.TargetGraphic = frame;
            Image poster = UiFactory.CreateRect("Image_MoviePoster", frame.Object, 180f, 270f).Object.AddComponent<Image>();
            poster.PreserveAspect = true;
            poster.RaycastTarget = false;
            Anchor(poster.RectTransform, new Vector2(0f, 0.5f), new Vector2(110f, 0f));
            Text info = UiFactory.CreateText(frame.Object, "Text_Info", string.Empty, UiTheme.SmallSize, UiTheme.TextPrimary, TextAnchor.MiddleLeft);
            // Fits between its neighbours: the poster ends at 200 from the left, and the patch,
            // 210 wide and centred 130 from the right edge, begins 235 from that edge.
            info.RectTransform.Stretch(230f, 20f, 250f, 20f);
            info.RaycastTarget = false;
            Image reserve = UiFactory.CreatePanel(frame.Object, "Image_Reserve", UiTheme.Primary, UiTheme.CornerRadius);
            Anchor(reserve.RectTransform, new Vector2(1f, 0.5f), new Vector2(-130f, 0f));
            reserve.RectTransform.SizeDelta = new Vector2(210f, 110f);
            reserve.RaycastTarget = false;
            Text label = UiFactory.CreateText(reserve.Object, "Text_Reserve", "BOOK", UiTheme.SmallSize, Color.White, TextAnchor.MiddleCenter);
            label.FontStyle = FontStyle.Bold;
            label.RectTransform.Stretch();
            label.RaycastTarget = false;
            return b;
        };
    }

    /// <summary>
    /// Places its parts straight on the screen at fixed heights, without a scrolling list. The y
    /// values are centres, so changing the height of one part can make it run into the next.
    /// </summary>
    private static void BuildConfirmation(MainSceneContext context, ScreengramConfirmation confirmation)
    {
        SceneObject screen = context.CreateScreen("ScreengramConfirmation").Object;
        Back(screen, confirmation.Back);
        ScreenKit.Label(screen, "Text_ConfirmationTitle", "Your booking", UiTheme.TitleSize, UiTheme.TextPrimary, TextAnchor.MiddleCenter, 110f, bold: true);
        confirmation.CardCover = UiFactory.CreateRect("CardCover", screen).Object.AddComponent<Image>();
        confirmation.CardCover.PreserveAspect = true;
        ScreenKit.PlaceTop(confirmation.CardCover.RectTransform, 0f, 460f, 800f, 450f);
        confirmation.InfoText = ScreenKit.Label(screen, "InfoText", string.Empty, UiTheme.FontSize, UiTheme.TextPrimary, TextAnchor.UpperCenter, 810f, 960f, 200f);

        ScreenKit.Label(screen, "Text_DiscountLabel", "Discount code", UiTheme.SmallSize, UiTheme.TextSecondary, TextAnchor.MiddleLeft, 950f, 800f, 60f);
        confirmation.CodeInputField = UiFactory.CreateInputField(screen, "CodeInputField", "Have a code?");
        ScreenKit.PlaceTop(confirmation.CodeInputField.RectTransform(), 0f, 1040f, 800f, 120f);
        confirmation.CodeInputField.CharacterLimit = 32;
        // Each change of the text reports that editing is under way and drops the text itself. The
        // code is handed over for checking when the edit ends.
        confirmation.CodeInputField.OnValueChanged.AddListener(_ => confirmation.StartEditDiscountCode());
        confirmation.CodeInputField.OnEndEdit.AddListener(confirmation.CheckDiscountCode);
        Text icon = UiFactory.CreateText(confirmation.CodeInputField.Object, "CodeEditIcon", "edit", UiTheme.SmallSize - 6, UiTheme.TextSecondary, TextAnchor.MiddleRight);
        icon.RectTransform.Stretch(0f, 0f, 30f, 0f);
        // The icon lies over the input field, so it must let taps through for the field to get
        // them.
        icon.RaycastTarget = false;
        confirmation.CodeEditIcon = icon.Object;

        // The four messages fill the same strip and start hidden. At most one should be shown at a
        // time, or they are drawn over each other.
        RectTransform marks = UiFactory.CreateRect("CodeMarks", screen);
        ScreenKit.PlaceTop(marks, 0f, 1140f, 800f, 70f);
        confirmation.CodeInvalid = Mark(marks.Object, "Text_CodeInvalid", "The code is not valid", UiTheme.Primary);
        confirmation.CodeAlreadyUsed = Mark(marks.Object, "Text_CodeAlreadyUsed", "The code has been used", UiTheme.Primary);
        confirmation.CodeExpired = Mark(marks.Object, "Text_CodeExpired", "The code has expired", UiTheme.Primary);
        // Kept as an object, while the other three are kept as Text, so those also allow their
        // wording to be changed.
        confirmation.CodeApplied = Mark(marks.Object, "Text_CodeApplied", "Code applied", Color.FromHex("#3FB950")).Object;

        confirmation.ReceiptSubtotalAmount = ReceiptLine(screen, "ReceiptSubtotal", "Price", "Price", 1230f, "DKK 100.00");
        confirmation.ReceiptDiscountAmount = ReceiptLine(screen, "ReceiptDiscount", "Discount", "Discount", 1300f, string.Empty);
        confirmation.ReceiptTotalAmount = ReceiptLine(screen, "ReceiptTotal", "Total", "Total", 1380f, "DKK 100.00");
        confirmation.ReceiptTotalAmount.FontStyle = FontStyle.Bold;
        // The parent of the amount is the whole receipt line, so this switches label and amount on
        // together.
        confirmation.ReceiptTotalAmount.Object.Parent!.SetActive(true);

        // Centred 230 above the navigation bar and 140 tall, the confirm button covers 160 to 300
        // above it. The terms button, 120 lower and 80 tall, covers 70 to 150, which leaves 10
        // between them.
        float y = ScreenKit.ReferenceHeight - Shell.Navigation.NavigationBarBuilder.BarHeight - 230f;
        ScreenKit.Localize(ScreenKit.Button(screen, "Button_Confirm", "CONFIRM AND PAY", confirmation.Confirm, 0f, y, 800f, 140f), "ConfirmAndPay");
        // The clear background leaves just the label to see, so it reads as a link under the main
        // button.
        Button terms = ScreenKit.Localize(ScreenKit.Button(screen, "Button_Terms", "Terms of trade", confirmation.OpenTermsAndConditions, 0f, y + 120f, 500f, 80f, Color.Clear), "TermsOfTrade");
        if (terms.Label is Text t)
        {
            t.FontSize = UiTheme.SmallSize - 4;
            t.Color = UiTheme.TextSecondary;
        }
    }

    /// <summary>
    /// Creates a message that fills its parent and is switched off until the controller activates
    /// its object.
    /// </summary>
    private static Text Mark(SceneObject parent, string name, string text, Color color)
    {
        Text t = UiFactory.CreateText(parent, name, text, UiTheme.SmallSize, color, TextAnchor.MiddleCenter);
        t.RectTransform.Stretch();
        t.Object.SetActive(false);
        return t;
    }

    /// <summary>
    /// Lays two texts over the same full-width line, the label aligned left and the amount right,
    /// and returns the amount alone. The label object's name is the app text prefix plus the key,
    /// separate from the wording that is shown.
    /// </summary>
    private static Text ReceiptLine(SceneObject screen, string name, string key, string label, float y, string amount)
    {
        RectTransform line = UiFactory.CreateRect(name, screen);
        ScreenKit.PlaceTop(line, 0f, y, 800f, 70f);
        Text l = UiFactory.CreateText(line.Object, AppTextManager.appTextPrefix + key, label, UiTheme.FontSize, UiTheme.TextSecondary, TextAnchor.MiddleLeft);
        l.RectTransform.Stretch();
        Text a = UiFactory.CreateText(line.Object, "Amount", amount, UiTheme.FontSize, UiTheme.TextPrimary, TextAnchor.MiddleRight);
        a.RectTransform.Stretch();
        return a;
    }

    /// <summary>The 16:9 preview of the card's off-screen picture.</summary>
    private static RawImage Preview(SceneObject screen, string name, float yFromTop)
    {
        // The black frame shows around or behind the picture, and 562.5 is 1000 x 9 / 16. The
        // inner view gets the plain name and has no texture yet; the controller that receives it
        // has to set one.
        Image frame = UiFactory.CreatePanel(screen, name + "Frame", Color.Black, 12);
        ScreenKit.PlaceTop(frame.RectTransform, 0f, yFromTop, 1000f, 562.5f);
        RawImage view = UiFactory.CreateFill(name, frame.Object).Object.AddComponent<RawImage>();
        view.RaycastTarget = false;
        return view;
    }

    /// <summary>
    /// Removes the listeners the button came with before adding the new one; otherwise a press
    /// would run both actions.
    /// </summary>
    private static void Back(SceneObject screen, Action back)
    {
        Button b = ScreenKit.BackButton(screen);
        b.OnClick.RemoveAllListeners();
        b.OnClick.AddListener(back);
    }

    /// <summary>
    /// The component goes on the screen object itself, so it is disabled together with that screen.
    /// </summary>
    private static void Closing(SceneObject screen, Action closed) => screen.AddComponent<ScreenClosing>().Closed = closed;

    /// <summary>
    /// The list itself is discarded by the callers here; what they need is the content, the parent
    /// for the entries.
    /// </summary>
    private static ScrollRect List(SceneObject screen, string name, float top, out RectTransform content) =>
        ScreenKit.VerticalList(screen, name, top, 40f, out content);

    private static void Vertical(RectTransform content, float spacing) => ScreenKit.StackVertically(content, spacing);

    private static void Anchor(RectTransform rt, Vector2 anchor, Vector2 position) => ScreenKit.Anchor(rt, anchor, position);

    /// <summary>Full width at the top of the parent: <paramref name="top"/> down, <paramref name="height"/> tall.</summary>
    private static void Top(RectTransform rt, float top, float height)
    {
        // Anchored to both top corners, so a SizeDelta width of 0 means as wide as the parent.
        // With the pivot on the top edge, a position of -top puts that edge exactly there: top 64
        // and height 120 cover 64 to 184.
        rt.AnchorMin = new Vector2(0f, 1f);
        rt.AnchorMax = Vector2.One;
        rt.Pivot = new Vector2(0.5f, 1f);
        rt.SizeDelta = new Vector2(0f, height);
        rt.AnchoredPosition = new Vector2(0f, -top);
    }

    /// <summary>
    /// Places a button at the right edge of an entry, y above or below its middle. At 300 wide and
    /// centred 180 in, it stops 30 short of the edge.
    /// </summary>
    private static void Side(SceneObject parent, string name, string label, float y, Color color)
    {
        Button b = UiFactory.CreateButton(parent, name, label, null, color);
        RectTransform rt = b.RectTransform();
        rt.AnchorMin = rt.AnchorMax = new Vector2(1f, 0.5f);
        rt.SizeDelta = new Vector2(300f, 100f);
        rt.AnchoredPosition = new Vector2(-180f, y);
    }

    /// <summary>Runs an action when its screen closes (the navigator switches the screen off).</summary>
    public sealed class ScreenClosing : Component
    {
        /// <summary>
        /// Set right after the component is added; while it is null, closing does nothing.
        /// </summary>
        public Action? Closed;

        /// <summary>
        /// Hooking the switch-off rather than the back button means that leaving by another route
        /// runs the action too. After a press on back, the back action comes first and this follows
        /// once the screen goes off.
        /// </summary>
        protected override void OnDisable() => Closed?.Invoke();
    }
}
