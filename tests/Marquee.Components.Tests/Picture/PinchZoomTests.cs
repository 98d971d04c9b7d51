/*
 * Tests pinch zooming, panning and cropping of a picture inside a viewport, driven by simulated
 * fingers in a headless engine. Fixture builds the scene and offers the gestures, stepping frames
 * between pointer changes so the component sees each movement. A test performs gestures, then
 * reads the scale and bounds, or calls Crop and inspects what arrived. Crop results come by two
 * routes: the rectangle through a code listener into Crops, and the texture through a listener
 * bound by name to CropReceiver.
 */
using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.Assets;
using Marquee.Platform.Rendering;
using Marquee.Platform.UI;
using Tivora.MobileComponents;

namespace Marquee.Components.Tests.Picture;

/// <summary>Scene-bound receiver of the cropped picture.</summary>
public sealed class CropReceiver : Component
{
    public Texture? Cropped { get; private set; }

    public void Take(Texture t) => Cropped = t;
}

public sealed class PinchZoomTests
{
    // The viewport is 200 x 200 pixels in the middle of a 540 x 960 screen, one unit one pixel.
    private static readonly Vector2 Centre = new(270, 480);

    private static readonly Color32[] Quadrants =
    [
        new(255, 0, 0, 255), // top left
        new(0, 255, 0, 255), // top right
        new(0, 0, 255, 255), // bottom left
        new(255, 255, 0, 255), // bottom right
    ];

    private sealed class Fixture
    {
        public Fixture(Action<PinchZoomAndPan>? setup = null)
        {
            Host = new HeadlessHost(540, 960);
            UiSystem.Install(Host.Engine);
            Canvas canvas = UiFactory.CreateCanvas("Canvas");
            // Without scaling by screen size, a finger movement in pixels equals the same distance
            // in units, which the expected bounds rely on.
            canvas.GetComponent<CanvasScaler>()!.UiScaleMode = ScaleMode.ConstantPixelSize;
            RectTransform viewport = UiFactory.CreateRect("Viewport", canvas.Object, 200, 200);
            Content = UiFactory.CreateRect("Picture", viewport.Object, 200, 200);
            Content.Object.AddComponent<RawImage>().Texture = Picture();
            // Inactive until the listeners and the setup callback are done, so the zoom component
            // is enabled with its final limits.
            Content.Object.SetActive(false);
            Zoom = Content.Object.AddComponent<PinchZoomAndPan>();
            Receiver = Content.Object.AddComponent<CropReceiver>();
            // The target is found by the strings "CropReceiver" and "Take", so renaming either in
            // code alone would break the binding without a compile error.
            Zoom.OnCropTexture.AddPersistent(new PersistentListener { Target = Content.Object, ComponentType = "CropReceiver", Method = "Take" });
            Zoom.OnCropUV.AddListener(r => Crops.Add(r));
            setup?.Invoke(Zoom);
            Content.Object.SetActive(true);
            Host.StepFrames(1);
        }

        public HeadlessHost Host { get; }

        public RectTransform Content { get; }

        public PinchZoomAndPan Zoom { get; }

        public CropReceiver Receiver { get; }

        public List<Rect> Crops { get; } = [];

        public InputSimulator Sim => Host.Engine.Input.Simulator;

        public float Scale => Content.LocalScale.X;

        /// <summary>Two fingers placed apart by the first distance, then spread to the second, then lifted.</summary>
        public void Pinch(float from, float to)
        {
            Sim.PointerDown(Centre - new Vector2(from / 2, 0), 0);
            Sim.PointerDown(Centre + new Vector2(from / 2, 0), 1);
            // A frame with both fingers down at the first distance gives the pinch its starting
            // point before they move.
            Host.StepFrames(1);
            // Moves in four equal steps around a fixed midpoint: from 100 to 200 the distances are
            // 125, 150, 175 and 200.
            for (int i = 1; i <= 4; i++)
            {
                float d = from + ((to - from) * i / 4f);
                Sim.PointerMove(Centre - new Vector2(d / 2, 0), 0);
                Sim.PointerMove(Centre + new Vector2(d / 2, 0), 1);
                Host.StepFrames(1);
            }

            Sim.PointerUp(Centre - new Vector2(to / 2, 0), 0);
            Sim.PointerUp(Centre + new Vector2(to / 2, 0), 1);
            Host.StepFrames(2);
        }

        public void Pan(Vector2 by)
        {
            Sim.PointerDown(Centre, 0);
            Host.StepFrames(1);
            for (int i = 1; i <= 4; i++)
            {
                Sim.PointerMove(Centre + (by * i / 4f), 0);
                Host.StepFrames(1);
            }

            Sim.PointerUp(Centre + by, 0);
            Host.StepFrames(2);
        }

        /// <summary>
        /// Measured in the viewport's space, where the viewport itself runs from -100 to 100 on
        /// both axes.
        /// </summary>
        public UiBounds Bounds() => RectTransformUtility.CalculateRelativeRectTransformBounds((RectTransform)Content.Parent!, Content);
    }

    /// <summary>A 4 x 4 picture of four coloured quadrants (rows stored from the top).</summary>
    private static Texture Picture()
    {
        var t = new Texture(4, 4);
        var pixels = new Color32[16];
        for (int y = 0; y < 4; y++)
        {
            for (int x = 0; x < 4; x++)
            {
                // Picks the quadrant by row half and column half: x = 3, y = 1 gives 0 + 1, the
                // top right green.
                pixels[(y * 4) + x] = Quadrants[(y < 2 ? 0 : 2) + (x < 2 ? 0 : 1)];
            }
        }

        t.SetPixels32(pixels);
        t.Apply();
        return t;
    }

    /// <summary>
    /// The scale is the ratio of the distances, then limited: 200/100 gives 2, 400/100 is cut to
    /// the maximum of 3, and 50/200 = 0.25 is raised to 1, even with a maximum below 1.
    /// </summary>
    [Theory]
    [InlineData(100f, 200f, 10f, 2f)]
    [InlineData(100f, 400f, 3f, 3f)]
    [InlineData(200f, 50f, 0.1f, 1f)]
    public void A_pinch_scales_by_the_finger_distance_within_the_limits_and_the_viewport_stays_covered(float from, float to, float maxZoom, float scale)
    {
        var f = new Fixture(z => z._maxZoom = maxZoom);
        f.Pinch(from, to);
        Assert.Equal(scale, f.Scale, 2);
        UiBounds b = f.Bounds();
        // Each edge may fall short of the viewport by about 0.01 units to absorb rounding.
        Assert.True(b.Min.X <= -100.01f + 0.02f && b.Max.X >= 99.99f && b.Min.Y <= -99.99f && b.Max.Y >= 99.99f, $"viewport uncovered: {b}");
    }

    [Fact]
    public void Panning_is_held_to_the_picture_and_the_crop_is_the_visible_part()
    {
        var f = new Fixture();
        f.Pinch(100f, 200f);
        Assert.Equal(2f, f.Scale, 2);

        // Drag far right and down: the picture's left and top edges stop at the viewport's.
        f.Pan(new Vector2(500, 500));
        UiBounds b = f.Bounds();
        Assert.Equal(-100f, b.Min.X, 1);
        Assert.Equal(100f, b.Max.Y, 1);

        f.Zoom.Crop();
        Rect uv = Assert.Single(f.Crops);
        Assert.Equal(0f, uv.X, 2);
        // UV y counts from the bottom, so the visible upper half starts at 0.5.
        Assert.Equal(0.5f, uv.Y, 2);
        Assert.Equal(0.5f, uv.Width, 2);
        Assert.Equal(0.5f, uv.Height, 2);

        Texture cropped = f.Receiver.Cropped!;
        Assert.Equal((2, 2), (cropped.Width, cropped.Height));
        // The top left quarter of the 4 x 4 picture is 2 x 2 pixels of the first quadrant's
        // colour.
        Assert.All(cropped.GetPixels32(), p => Assert.Equal(Quadrants[0], p));
    }

    [Fact]
    public void Lifting_one_of_two_fingers_does_not_make_the_picture_jump()
    {
        var f = new Fixture();
        // Zooming to 3 first leaves room to move; at scale 1 the clamping to the viewport would
        // hide a jump.
        f.Pinch(100f, 300f);
        f.Sim.PointerDown(Centre - new Vector2(50, 0), 0);
        f.Sim.PointerDown(Centre + new Vector2(50, 0), 1);
        f.Host.StepFrames(2);
        Vector3 before = f.Content.LocalPosition;
        // The centre of the touches shifts by 50 pixels here, from the midpoint to the remaining
        // finger, and the picture must not follow.
        f.Sim.PointerUp(Centre + new Vector2(50, 0), 1);
        f.Host.StepFrames(3);
        Assert.Equal(before, f.Content.LocalPosition);
    }

    [Fact]
    public void Without_a_picture_only_the_rectangle_is_reported()
    {
        var f = new Fixture();
        f.Content.GetComponent<RawImage>()!.Texture = null;
        f.Zoom.Crop();
        // At scale 1 the whole picture is visible, hence the full unit rectangle.
        Assert.Equal(new Rect(0, 0, 1, 1), Assert.Single(f.Crops));
        Assert.Null(f.Receiver.Cropped);
    }
}
