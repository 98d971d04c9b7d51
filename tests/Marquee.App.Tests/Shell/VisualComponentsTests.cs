/*
 * Exercises the small visual components of the shell: notch margins, panel fades, spinners, the
 * swing curve, sliding textures and blurred images. Time moves only when a test steps the host,
 * mostly by a fixed 1/30 second, so a number of frames stands for an exact time. The constructor
 * prepares a canvas and the layer names for each test. Dispose undoes the device model and the
 * remembered notch decision, which are static and would otherwise reach the next test.
 */
using System.Numerics;
using Marquee.App.Shell;
using Marquee.Platform;
using Marquee.Platform.Device;
using Marquee.Platform.Physics;
using Marquee.Platform.Rendering;
using Marquee.Platform.UI;

namespace Marquee.App.Tests.Shell;

/// <summary>The small visual components on the manual clock.</summary>
public sealed class VisualComponentsTests : IDisposable
{
    /// <summary>
    /// Thirty frames make one second, so the frame counts in the tests divide by 30 to give
    /// seconds.
    /// </summary>
    private const float Frame = 1f / 30f;
    private readonly HeadlessHost _host = new(1080, 1920);
    private readonly SceneObject _canvas;

    /// <summary>
    /// The layers must be named before a test looks one up by name to mark an element.
    /// </summary>
    public VisualComponentsTests()
    {
        UiSystem.Install(_host.Engine);
        IphoneXMarginDisabler.NameLayers();
        _canvas = UiFactory.CreateCanvas("Canvas").Object;
    }

    public void Dispose()
    {
        DeviceInfo.ResetOverrides();
        IphoneXMarginDisabler.ResetDecision();
    }

    /// <summary>
    /// Case does not matter, but the rest of the text must match exactly: the row with a trailing
    /// space is not recognised.
    /// </summary>
    [Theory]
    [InlineData("iPhone12,1", true)]
    [InlineData("IPHONE12,1", true)]
    [InlineData("Huawei Ane-lx1", true)]
    [InlineData("iPhone12,1 ", false)]
    [InlineData("Pixel 7", false)]
    public void A_model_counts_as_notched_by_its_upper_case_form_only(string model, bool notched)
    {
        DeviceInfo.ModelOverride = model;
        // Forgets an earlier answer, so the model set just above is the one that is judged.
        IphoneXMarginDisabler.ResetDecision();
        Assert.Equal(notched, IphoneXMarginDisabler.IsNotchModel);
        DeviceInfo.ModelOverride = "Pixel 7";
        // The answer is decided once and then kept: changing the model without a reset has no
        // effect.
        Assert.Equal(notched, IphoneXMarginDisabler.IsNotchModel);
    }

    /// <summary>
    /// With the notch, the panel keeps its margins, and the marked children are moved up by the top
    /// margin of 88.6 without its fraction, 88. On the other phone the panel's own margins go to 0
    /// and the children stay put. The unmarked child does not move in either case.
    /// </summary>
    [Theory]
    [InlineData("iPhone12,1", 88f, 88f)]
    [InlineData("Pixel 7", 0f, 0f)]
    public void On_a_notched_phone_the_marked_elements_reach_into_the_top_margin(string model, float moved, float raised)
    {
        DeviceInfo.ModelOverride = model;
        IphoneXMarginDisabler.ResetDecision();
        RectTransform panel = UiFactory.CreateFill("Panel", _canvas);
        panel.OffsetMin = new Vector2(10f, 40f);
        panel.OffsetMax = new Vector2(-10f, -88.6f);
        RectTransform badge = UiFactory.CreateRect("Badge", panel.Object);
        badge.Object.Layer = LayerMask.NameToLayer(IphoneXMarginDisabler.DontOffsetLayer);
        RectTransform backdrop = UiFactory.CreateFill("Backdrop", panel.Object);
        backdrop.Object.Layer = LayerMask.NameToLayer(IphoneXMarginDisabler.BackgroundLayer);
        RectTransform plain = UiFactory.CreateRect("Plain", panel.Object);
        // The component is added while the panel is inactive, so it does its work when the panel
        // is switched on. No frame is stepped before the checks, so the change has to happen at
        // that moment.
        panel.Object.SetActive(false);
        panel.Object.AddComponent<IphoneXMarginDisabler>();
        panel.Object.SetActive(true);

        Assert.Equal(moved, badge.AnchoredPosition.Y);
        Assert.Equal(raised, backdrop.OffsetMax.Y);
        Assert.Equal(Vector2.Zero, plain.AnchoredPosition);
        Assert.Equal(model == "Pixel 7" ? 0f : 40f, panel.OffsetMin.Y, 3);
        Assert.Equal(model == "Pixel 7" ? 0f : -88.6f, panel.OffsetMax.Y, 3);
    }

    /// <summary>
    /// The duration is held between 0.01 and 10 seconds, and the delay is then multiplied by the
    /// clamped value. A duration of 2 with delay 0.5 waits 1 second; a duration of 20 becomes 10,
    /// and a delay of 1 then waits 10 seconds.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0.01f, 0.01f)]
    [InlineData(2f, 0.5f, 2f, 1f)]
    [InlineData(20f, 1f, 10f, 10f)]
    public void Fade_times_are_clamped_and_the_delay_counts_in_fade_durations(float duration, float delay, float clamped, float waits)
    {
        RectTransform panel = UiFactory.CreateRect("Panel", _canvas, 400f, 200f);
        CanvasGroup group = panel.Object.AddComponent<CanvasGroup>();
        CanvasGrpTransition fade = panel.Object.AddComponent<CanvasGrpTransition>();
        (fade.CanvasGrpToFade, fade.FadeDuration, fade.FadeInDelay) = (group, duration, delay);
        // The fields are set after the component is added, so the clamping is looked for after the
        // first step.
        _host.Step(Frame);
        Assert.Equal((clamped, waits), (fade.FadeDuration, fade.FadeInDelay), new ToleranceComparer());
    }

    /// <summary>
    /// The delay is half of a 1 second fade, so the panel waits 15 frames and then fades for 30.
    /// The checks fall at 0.4 s, still waiting, at 0.7 s, early in the slide, and at about 2 s,
    /// well past the end at 1.5 s.
    /// </summary>
    [Fact]
    public void A_fade_in_waits_then_slides_in_from_the_left_and_a_still_panel_never_moves()
    {
        RectTransform panel = UiFactory.CreateRect("Panel", _canvas, 400f, 200f);
        CanvasGroup group = panel.Object.AddComponent<CanvasGroup>();
        CanvasGrpTransition fade = panel.Object.AddComponent<CanvasGrpTransition>();
        (fade.CanvasGrpToFade, fade.FadeDuration, fade.FadeInDelay, fade.side) = (group, 1f, 0.5f, CanvasGrpTransition.Sides.Left);
        RectTransform still = UiFactory.CreateRect("Still", _canvas, 400f, 200f);
        CanvasGrpTransition stay = still.Object.AddComponent<CanvasGrpTransition>();
        stay.CanvasGrpToFade = still.Object.AddComponent<CanvasGroup>();
        _host.Step(Frame);
        // Centred 400 wide on a 1080 canvas: its right edge goes to the canvas's left edge.
        Assert.Equal(new Vector2(-740f, 0f), fade.outside);

        fade.StartFadeIn();
        stay.StartFadeIn();
        _host.StepFrames(12, Frame);
        // During the wait the panel is still at its resting place; it jumps outside when the slide
        // begins.
        Assert.Equal(Vector3.Zero, panel.LocalPosition);
        _host.StepFrames(9, Frame);
        Assert.InRange(group.Alpha, 0.01f, 0.5f);
        Assert.InRange(panel.LocalPosition.X, -740f, -500f);
        _host.StepFrames(40, Frame);
        Assert.Equal((1f, Vector3.Zero), (group.Alpha, panel.LocalPosition));
        Assert.Equal(Vector3.Zero, still.LocalPosition);

        fade.StartFadeOut();
        _host.StepFrames(40, Frame);
        // After 40 frames, more than the 1 second fade, the panel is invisible but back at its
        // resting place, ready for another fade in.
        Assert.Equal((0f, Vector3.Zero), (group.Alpha, panel.LocalPosition));
    }

    /// <summary>
    /// The spinner turns 45 degrees a second for 60 frames, or 2 seconds, which makes 90 degrees.
    /// Forward starts as (0, 0, 1); a turn about Z leaves it there, so that row reads the same as
    /// None.
    /// </summary>
    [Theory]
    [InlineData(RotateScript.Axis.None, 0f, 0f, 1f)]
    [InlineData(RotateScript.Axis.Y, 1f, 0f, 0f)]
    [InlineData(RotateScript.Axis.X, 0f, -1f, 0f)]
    [InlineData(RotateScript.Axis.Z, 0f, 0f, 1f)]
    public void A_spinner_turns_about_its_axis_only(RotateScript.Axis axis, float x, float y, float z)
    {
        var spinner = new SceneObject("Spinner");
        RotateScript spin = spinner.AddComponent<RotateScript>();
        (spin.turnSpeed, spin.axis) = (45f, axis);
        _host.StepFrames(60, Frame);
        // A quarter turn in two seconds: where the object's forward axis points now.
        Vector3 f = spinner.Transform.Forward;
        Assert.Equal((x, y, z), (MathF.Round(f.X, 3), MathF.Round(f.Y, 3), MathF.Round(f.Z, 3)));
    }

    /// <summary>
    /// One swing takes four units of phase: up to 1, back to 0, down to -1 and back. Phase 1.5 is
    /// halfway down from 1, giving 0.5, and 3.5 is halfway back from -1, giving -0.5.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1.5f, 0.5f)]
    [InlineData(2.5f, -0.5f)]
    [InlineData(3.5f, -0.5f)]
    [InlineData(3f, -1f)]
    public void The_swing_goes_up_back_down_and_the_same_below_zero(float phase, float swing) =>
        Assert.Equal(swing, Rotator.Swing(AnimationCurveLinear(), phase), 3);

    [Fact]
    public void A_sliding_picture_moves_its_uv_rect_and_a_blurred_image_shows_a_blurred_copy_once_per_picture()
    {
        RawImage raw = UiFactory.CreateRect("Strip", _canvas).Object.AddComponent<RawImage>();
        TextureSlide slide = raw.Object.AddComponent<TextureSlide>();
        (slide.texture, slide.SlideSpeed) = (raw, 0.3f);
        // Thirty frames are one second, so the uv offset equals the speed of 0.3.
        _host.StepFrames(30, Frame);
        Assert.Equal(0.3f, raw.UvRect.X, 2);

        var picture = new Marquee.Platform.Assets.Texture(32, 32);
        for (int i = 0; i < 32; i++)
        {
            picture.SetPixel(i, i, Color.White);
        }

        Image image = UiFactory.CreateRect("Poster", _canvas).Object.AddComponent<Image>();
        image.Sprite = Marquee.Platform.Assets.Sprite.Create(picture);
        BlurredImage blur = image.Object.AddComponent<BlurredImage>();
        _host.StepFrames(3, Frame);
        Marquee.Platform.Assets.Texture first = blur.Blurred!;
        Assert.Same(first, image.OverrideSprite!.Texture);
        // The blurred copy is a quarter of the picture's size each way, 32 / 4 = 8.
        Assert.Equal((8, 8), (first.Width, first.Height));
        _host.StepFrames(3, Frame);
        // The same texture object after more frames shows that the blur is not made again while
        // the picture stays the same.
        Assert.Same(first, blur.Blurred);
    }

    /// <summary>
    /// On 0 to 1 this curve returns its input, so the expected swings can be read straight off the
    /// phase.
    /// </summary>
    private static Marquee.Platform.Animation.AnimationCurve AnimationCurveLinear() => Marquee.Platform.Animation.AnimationCurve.Linear(0f, 0f, 1f, 1f);

    /// <summary>
    /// Compares pairs of floats that come from multiplication and may differ in the last digits.
    /// </summary>
    private sealed class ToleranceComparer : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) < 1e-4f && MathF.Abs(a.Item2 - b.Item2) < 1e-4f;

        /// <summary>
        /// Two pairs within the tolerance count as equal and so must share a hash code; a constant
        /// is the simple way to ensure that.
        /// </summary>
        public int GetHashCode((float, float) obj) => 0;
    }
}
