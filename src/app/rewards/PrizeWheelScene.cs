/*
 * Builds the prize wheel scene in code, with pictures and sounds generated at run time instead of
 * loaded. Load registers Build under the scene's name and then loads that name, which makes Build
 * the scene's source. Build creates the camera, the controller, the wheel with its segments, the
 * pointer and then the canvas, handing the controller the wheel, the angle ranges, the spin button
 * and the outcome screens as they come to exist. Kinds is the shared table: its order decides the
 * controller's ranges, the trigger bodies, the labels and the painted wedges, so these agree only
 * while all are derived from it.
 */
using System.Numerics;
using Marquee.App.Gallery;
using Marquee.MiniGames.Kit;
using Marquee.Platform;
using Marquee.Platform.Assets;
using Marquee.Platform.Audio;
using Marquee.Platform.Physics;
using Marquee.Platform.Rendering;
using Marquee.Platform.UI;

namespace Marquee.App.Rewards;

/// <summary>
/// The prize wheel's own scene ("--scene prizewheel"): an eight-segment wheel drawn from a generated
/// picture, each segment a trigger body with a click and a label, the pointer at the top, the spin
/// button and the three outcome screens, each with a Close button. Escape closes it too.
/// </summary>
public static class PrizeWheelScene
{
    public const string Name = "PrizeWheel";

    /// <summary>Segment kinds counter-clockwise from the top; each segment spans 45 degrees.</summary>
    public static readonly string[] Kinds = ["prize", "coins", "empty", "coins", "prize", "coins", "empty", "coins"];

    /// <summary>
    /// In world units. The face's scale, the pointer's height and the segment and label positions
    /// all derive from it, so the parts resize together.
    /// </summary>
    public const float WheelRadius = 3.2f;

    /// <summary>
    /// Has to equal 360 divided by the length of Kinds (360 / 8 = 45); otherwise the wedges, bodies
    /// and ranges no longer fill the circle exactly.
    /// </summary>
    private const float SegmentDegrees = 45f;

    public static Scene Load()
    {
        // Registration comes first because the load finds the scene by this name.
        SceneManager.RegisterSource(Name, Build);
        return SceneManager.LoadScene(Name);
    }

    private static void Build(Scene scene)
    {
        Renderer.ClearColor = UiTheme.Background;
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 0, -10);
        Camera camera = cam.AddComponent<Camera>();
        (camera.Orthographic, camera.OrthographicSize, camera.BackgroundColor) = (true, 6f, UiTheme.Background);

        var controllerObject = new SceneObject("WheelOfFortune");
        controllerObject.AddComponent<CloseOnBackKey>();
        AudioSource stop = controllerObject.AddComponent<AudioSource>();
        (stop.Clip, stop.PlayOnAwake) = (Tone("wheel-stop", 660f, 0.35f), false);

        var wheel = new SceneObject("Wheel");
        wheel.Transform.Position = new Vector3(0, -0.6f, 0);
        Texture face = WheelPicture(512);
        // The last argument is pixels per unit: 512 / (2 * 3.2) = 80, so the picture spans 6.4
        // units, exactly the wheel's diameter, whatever picture size is chosen.
        wheel.AddComponent<SpriteRenderer>().Sprite = new Sprite(face, new Rect(0, 0, face.Width, face.Height), new Vector2(0.5f, 0.5f), face.Width / (2f * WheelRadius));

        WheelOfFortuneController controller = controllerObject.AddComponent<WheelOfFortuneController>();
        controller.Wheel = wheel.Transform;
        for (int i = 0; i < Kinds.Length; i++)
        {
            // Degrees counter-clockwise from the top, in the same order as the painted wedges.
            // Index 2, for example, covers 90 to 135 and goes into emptyFields, as does any kind
            // other than "prize" and "coins".
            float min = i * SegmentDegrees, max = (i + 1) * SegmentDegrees;
            (Kinds[i] switch { "prize" => controller.prizeFields, "coins" => controller.coinFields, _ => controller.emptyFields }).Add((min, max));
            Segment(wheel, i, Kinds[i], Tone("wheel-click-" + i, 1800f, 0.03f));
        }

        var pointer = new SceneObject("Pointer");
        // Placed from the wheel's position but not parented to it, so the pointer stays still
        // while the wheel turns.
        pointer.Transform.Position = wheel.Transform.Position + new Vector3(0, WheelRadius + 0.15f, 0);
        Texture arrow = PointerPicture(64);
        pointer.AddComponent<SpriteRenderer>().Sprite = new Sprite(arrow, new Rect(0, 0, arrow.Width, arrow.Height), new Vector2(0.5f, 0.2f), arrow.Width / 0.8f);
        pointer.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
        // The box reaches down into the ring of segment bodies: its centre is at y 2.75 - 0.45 =
        // 2.3, and a body passing the top has its centre at about 2.34. Changing the wheel radius,
        // the 0.92 ring factor or this offset separately can stop them from touching.
        BoxCollider2D tip = pointer.AddComponent<BoxCollider2D>();
        (tip.IsTrigger, tip.Size, tip.Offset) = (true, new Vector2(0.2f, 0.5f), new Vector2(0, -0.45f));
        pointer.AddComponent<WheelOfFortunePointer>();

        Canvas canvas = UiFactory.CreateCanvas("WheelCanvas", 1);
        SceneObject root = canvas.Object;
        Text title = UiFactory.CreateText(root, "Title", "Prize wheel", UiTheme.TitleSize, UiTheme.TextPrimary, TextAnchor.MiddleCenter);
        title.FontStyle = FontStyle.Bold;
        Place(title.RectTransform, 0, 800, 900, 140);

        Button spin = UiFactory.CreateButton(root, "SpinButton", "Spin", controller.ActivateSpin);
        Place(spin.RectTransform(), 0, -800, 520, 150);
        controller.SpinButton = spin.Object;
        // Each outcome screen is returned already inactive, so nothing shows over the wheel until
        // a screen is activated.
        controller.PrizeScreen = OutcomeScreen(root, "PrizeScreen", "You won a prize!");
        controller.CoinScreen = OutcomeScreen(root, "CoinScreen", "You won coins!");
        controller.EmptyScreen = OutcomeScreen(root, "EmptyScreen", "No luck this time.");
    }

    private static void Segment(SceneObject wheel, int index, string kind, AudioClip click)
    {
        // Angles count counter-clockwise from the pointer at the top; the wheel turns clockwise.
        float centre = ((index * SegmentDegrees) + (SegmentDegrees / 2f)) * MathF.PI / 180f;
        var segment = new SceneObject("Segment" + index, wheel);
        // The sine is negated because counter-clockwise from the top means towards negative x.
        // Segment 0 lands at about (-1.13, 2.72), to the left of the pointer, so at rest the
        // pointer's box lies between segments 0 and 7.
        segment.Transform.LocalPosition = new Vector3(-MathF.Sin(centre), MathF.Cos(centre), 0) * (WheelRadius * 0.92f);
        segment.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
        CircleCollider2D body = segment.AddComponent<CircleCollider2D>();
        (body.IsTrigger, body.Radius) = (true, 0.35f);
        AudioSource sound = segment.AddComponent<AudioSource>();
        (sound.Clip, sound.PlayOnAwake) = (click, false);

        // The name is taken from the pointer's class so that both sides share one constant; a
        // literal here could drift from it.
        var label = new SceneObject(WheelOfFortunePointer.LabelName, segment);
        // Relative to the segment, so the negative factor pulls the label back towards the hub:
        // 0.92 - 0.3 leaves it at 0.62 of the wheel's radius.
        label.Transform.LocalPosition = new Vector3(-MathF.Sin(centre), MathF.Cos(centre), 0) * -(WheelRadius * 0.3f);
        TextLabel text = label.AddComponent<TextLabel>();
        (text.Text, text.Size, text.Color) = (kind switch { "prize" => "PRIZE", "coins" => "COINS", _ => "-" }, 0.32f, Color.White);
    }

    private static SceneObject OutcomeScreen(SceneObject root, string name, string message)
    {
        Image panel = UiFactory.CreatePanel(root, name, UiTheme.Surface);
        Place(panel.RectTransform, 0, -720, 900, 360);
        Text text = UiFactory.CreateText(panel.Object, "Text", message, UiTheme.TitleSize, UiTheme.TextPrimary, TextAnchor.MiddleCenter);
        Place(text.RectTransform, 0, 70, 820, 120);
        Button close = UiFactory.CreateButton(panel.Object, "Close", "Close", CloseOnBackKey.CloseProgram);
        Place(close.RectTransform(), 0, -90, 420, 120);
        // Hidden only after its children are built; they remain in place and appear with the
        // panel.
        panel.Object.SetActive(false);
        return panel.Object;
    }

    private static void Place(RectTransform rt, float x, float y, float width, float height)
    {
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(width, height);
    }

    /// <summary>The wheel's face: one wedge per segment in its kind's colour, a rim and a hub.</summary>
    internal static Texture WheelPicture(int size)
    {
        var texture = new Texture(size, size);
        // The centre lies between the two middle pixels (255.5 for size 512), which keeps the disc
        // symmetrical.
        float c = (size - 1) / 2f, r = size / 2f;
        var colours = new Dictionary<string, (Color A, Color B)>
        {
            ["prize"] = (Color.FromRgba(229, 72, 77), Color.FromRgba(229, 72, 77)),
            ["coins"] = (Color.FromRgba(245, 185, 45), Color.FromRgba(230, 160, 30)),
            ["empty"] = (Color.FromRgba(90, 100, 125), Color.FromRgba(90, 100, 125)),
        };
        int coinsSeen = 0;
        var wedge = new Color[Kinds.Length];
        for (int i = 0; i < Kinds.Length; i++)
        {
            (Color a, Color b) = colours[Kinds[i]];
            // The counter advances only on coin segments, because && stops early for the others.
            // Coins at indexes 1, 3, 5 and 7 therefore get shades A, B, A, B.
            wedge[i] = Kinds[i] == "coins" && coinsSeen++ % 2 == 1 ? b : a;
        }

        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Rows count downwards, so dy is flipped to make up positive.
                float dx = x - c, dy = c - y;
                float d = MathF.Sqrt((dx * dx) + (dy * dy));
                if (d > r)
                {
                    texture.SetPixel(x, y, Color.Clear);
                    continue;
                }

                // Swapping and negating the arguments puts zero at the top and makes the angle
                // grow to the left, matching Kinds. A pixel straight left of the centre gives 90
                // degrees, which is index 2.
                float angle = (MathF.Atan2(-dx, dy) * 180f / MathF.PI + 360f) % 360f;
                int index = Math.Min(Kinds.Length - 1, (int)(angle / SegmentDegrees));
                // Angle to the nearest wedge border, turned into arc length in pixels by
                // multiplying by the distance d. This keeps the white dividers equally thick: one
                // degree off a border is about 1.7 pixels at d = 100 (white) but 3.5 at d = 200
                // (wedge colour).
                float edge = MathF.Min(angle % SegmentDegrees, SegmentDegrees - (angle % SegmentDegrees)) * MathF.PI / 180f * d;
                // The order matters: the 10-pixel rim wins first, then the hub, which thereby
                // covers the inner ends of the dividers.
                Color colour = d > r - 10 ? Color.White
                    : d < r * 0.14f ? Color.FromRgba(40, 44, 60)
                    : edge < 2f ? Color.White
                    : wedge[index];
                texture.SetPixel(x, y, colour);
            }
        }

        return texture;
    }

    /// <summary>A downward triangle for the pointer.</summary>
    private static Texture PointerPicture(int size)
    {
        var texture = new Texture(size, size);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Half the triangle's width on this row: 32 at the top row of a 64-pixel picture,
                // 16 at row 32. The last two rows stay clear.
                float half = (size - y) / 2f;
                texture.SetPixel(x, y, y < size - 2 && MathF.Abs(x - (size / 2f)) <= half ? Color.White : Color.Clear);
            }
        }

        return texture;
    }

    /// <summary>A short decaying tone.</summary>
    private static AudioClip Tone(string name, float hertz, float seconds)
    {
        const int Rate = 22050;
        var samples = new float[(int)(Rate * seconds)];
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)Rate;
            // The decay is scaled by the length, so a tone of any duration fades to e^-12 of its
            // level by its end and does not stop with an audible snap. The 0.5 caps the peak at
            // half scale.
            samples[i] = MathF.Sin(2f * MathF.PI * hertz * t) * MathF.Exp(-t * 12f / seconds) * 0.5f;
        }

        return new AudioClip(name, samples, 1, Rate);
    }
}
