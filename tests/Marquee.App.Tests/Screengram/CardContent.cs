/*
 * Builds each greeting-card scene as live scene objects and returns the bytes of the two files its
 * bundle folder holds. Build makes a camera root and a canvas root from one Design, adds pictures
 * through Panel and texts through Label, and binds the ones a sender can fill to the Screengram
 * component under a key. Both roots are then serialized together and destroyed. All that varies
 * between cards comes from the Design, and nothing is written to disk here: the caller compares or
 * stores the bytes.
 */
using System.Numerics;
using System.Text;
using Marquee.App.Screengram;
using Marquee.Platform;
using Marquee.Platform.Rendering;
using Marquee.Platform.SceneData;
using Marquee.Platform.UI;

namespace Marquee.App.Tests.Screengram;

/// <summary>
/// The authoring of the greeting-card scenes served as card bundles ("content/cards/&lt;type&gt;/"): each is a
/// 1920 x 1080 card drawn by its camera "Camera_Screengram" through a camera canvas, with the card's text
/// inputs, photo inputs and the sender's avatar bound in its <see cref="Marquee.App.Screengram.Screengram"/>.
/// The scene's name is the template's name. Written in code so a change shows in review.
/// </summary>
internal static class CardContent
{
    /// <summary>
    /// Type names the folder and the asset prefix, and SceneName becomes a file name, so both must
    /// hold only characters valid in a path. Photo also moves the texts to the right, Message adds
    /// a second text input, and Fitter adds the field-of-view component to the camera.
    /// </summary>
    public sealed record Design(string Type, string SceneName, Color Background, Color Accent, Color Ink, bool Photo, bool Message, bool Fitter);

    /// <summary>
    /// The test finds a design by its Type with Single, so each Type must occur once, and a new
    /// card is checked only when its Type is also added to the test's own list.
    /// </summary>
    public static readonly Design[] Cards =
    [
        new("cardbirthday", "Happy birthday", Color.FromHex("#E0584A"), Color.FromHex("#FFD166"), Color.White, Photo: true, Message: true, Fitter: true),
        new("cardlove", "Movie date", Color.FromHex("#3A1740"), Color.FromHex("#C43B8C"), Color.FromHex("#FFE3F1"), Photo: true, Message: false, Fitter: false),
        new("cardthanks", "Thank you", Color.FromHex("#1F5E49"), Color.FromHex("#2F8F6B"), Color.FromHex("#F3FFF9"), Photo: false, Message: true, Fitter: false),
    ];

    /// <summary>The files of one card bundle, relative to the content folder.</summary>
    public static Dictionary<string, byte[]> Build(Design d)
    {
        string folder = "cards/" + d.Type + "/";
        // Line ends are spelled out as \n because the test compares the files byte for byte.
        string bundle = "{\n  \"version\": 1,\n  \"prefix\": \"Assets/Cards/" + d.Type + "/\"\n}\n";
        SceneObject camera = new("Camera_Screengram");
        camera.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
        Camera cam = camera.AddComponent<Camera>();
        cam.BackgroundColor = d.Background;
        if (d.Fitter)
        {
            ScreengramScaleFieldOfViewToScreen fit = camera.AddComponent<ScreengramScaleFieldOfViewToScreen>();
            fit.PhoneView = ScreengramScaleFieldOfViewToScreen.PhoneDirection.Horizontal;
            fit.FieldOfView = 60f;
        }

        SceneObject root = new("Card", null, rectTransform: true);
        var rootRt = (RectTransform)root.Transform;
        rootRt.AnchorMin = Vector2.Zero;
        rootRt.AnchorMax = Vector2.One;
        Canvas canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        // The canvas refers to an object outside its own tree, which is why camera and root have
        // to go into the same Write call below.
        canvas.WorldCamera = cam;
        CanvasScaler scaler = root.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1920f, 1080f);
        scaler.MatchWidthOrHeight = 0.5f;
        Marquee.App.Screengram.Screengram card = root.AddComponent<Marquee.App.Screengram.Screengram>();
        card.Duration = 10f;

        Panel(root, "Background", d.Background, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        Panel(root, "Band", d.Accent, new Vector2(0f, 0.08f), new Vector2(1f, 0.2f), Vector2.Zero, Vector2.Zero);
        // Six squares stand at 0.06, 0.23 and so on up to 0.91 of the width. Their colours
        // alternate, and i % 3 drops them by 0, 24 or 48 units, so the row looks scattered yet
        // comes out the same on every run.
        for (int i = 0; i < 6; i++)
        {
            float x = 0.06f + (i * 0.17f);
            Panel(root, "Confetti" + i, i % 2 == 0 ? d.Accent : d.Ink, new Vector2(x, 0.86f), new Vector2(x, 0.86f), new Vector2(0f, (i % 3) * -24f), new Vector2(38f, 38f));
        }

        // With a photo the texts start at 0.42, just right of the frame, which ends at 0.38;
        // without one they use the width from 0.08.
        float textLeft = d.Photo ? 0.42f : 0.08f;
        Text title = Label(root, "Text_Title", 120, d.Ink, new Vector2(textLeft, 0.5f), new Vector2(0.95f, 0.8f));
        title.FontStyle = FontStyle.Bold;
        card.InputTexts.Add(new Marquee.App.Screengram.Screengram.InputText { Key = "Title", Text = title });
        if (d.Message)
        {
            Text message = Label(root, "Text_Message", 72, d.Ink, new Vector2(textLeft, 0.26f), new Vector2(0.95f, 0.48f));
            card.InputTexts.Add(new Marquee.App.Screengram.Screengram.InputText { Key = "Message", Text = message });
        }

        if (d.Photo)
        {
            Image frame = Panel(root, "PhotoFrame", d.Ink, new Vector2(0.05f, 0.26f), new Vector2(0.38f, 0.84f), Vector2.Zero, Vector2.Zero);
            // Inset by 16 units on each side, so the ink-coloured frame behind stays visible as a
            // border.
            Panel(frame.Object, "PhotoPlaceholder", d.Accent, Vector2.Zero, Vector2.One, new Vector2(16f, 16f), new Vector2(-16f, -16f), offsets: true);
            // White, so a photo shows in its own colours; invisible until one is loaded.
            Image photo = Panel(frame.Object, "Image_Photo", Color.White.WithAlpha(0f), Vector2.Zero, Vector2.One, new Vector2(16f, 16f), new Vector2(-16f, -16f), offsets: true);
            card.InputImages.Add(new Marquee.App.Screengram.Screengram.InputImage { Key = "Photo", Image = photo });
        }

        Image avatar = Panel(root, "Image_Avatar", d.Ink, new Vector2(0.93f, 0.14f), new Vector2(0.93f, 0.14f), Vector2.Zero, new Vector2(150f, 150f));
        avatar.PreserveAspect = true;
        card.AvatarImage = avatar;

        // The objects must still exist here, so the destroying comes after. The added line end is
        // part of the compared bytes.
        string scene = SceneSerializer.Write([camera, root], null, d.SceneName) + "\n";
        SceneObject.DestroyImmediate(camera);
        SceneObject.DestroyImmediate(root);
        return new Dictionary<string, byte[]>
        {
            [folder + "bundle.json"] = Encoding.UTF8.GetBytes(bundle),
            [folder + d.SceneName + SceneFormat.FileSuffix] = Encoding.UTF8.GetBytes(scene),
        };
    }

    /// <summary>
    /// The meaning of a and b depends on offsets: either the distances of the lower and upper
    /// corners from the anchors, or the position and the size added to the anchored area. With
    /// anchors 0 to 1 and zeros the panel fills its parent; with min equal to max, b is the panel's
    /// whole size.
    /// </summary>
    private static Image Panel(SceneObject parent, string name, Color color, Vector2 min, Vector2 max, Vector2 a, Vector2 b, bool offsets = false)
    {
        RectTransform rt = UiFactory.CreateRect(name, parent);
        rt.AnchorMin = min;
        rt.AnchorMax = max;
        if (offsets)
        {
            rt.OffsetMin = a;
            rt.OffsetMax = b;
        }
        else
        {
            rt.AnchoredPosition = a;
            rt.SizeDelta = b;
        }

        Image image = rt.Object.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = false;
        return image;
    }

    private static Text Label(SceneObject parent, string name, int size, Color color, Vector2 min, Vector2 max)
    {
        Text t = UiFactory.CreateText(parent, name, string.Empty, size, color, TextAnchor.MiddleLeft);
        t.HorizontalOverflow = HorizontalWrapMode.Wrap;
        t.RaycastTarget = false;
        t.RectTransform.AnchorMin = min;
        t.RectTransform.AnchorMax = max;
        // Zero size and position make the rectangle exactly the anchored area: 0.42 to 0.95 of
        // 1920 is about 1018 units of wrapping width.
        t.RectTransform.SizeDelta = Vector2.Zero;
        t.RectTransform.AnchoredPosition = Vector2.Zero;
        return t;
    }
}
