/*
 * Runs the prize wheel's scene on a clock that moves only when a test steps it, so every wait is a
 * count of frames at 30 per second. The constructor installs a silent audio backend that records
 * what is played and then loads the scene; the tests read clicks from that record and positions
 * from the wheel. One test plays a full spin through the button, the other turns the wheel by hand
 * to look at single segments.
 */
using System.Numerics;
using Marquee.App.Rewards;
using Marquee.Platform;
using Marquee.Platform.Audio;
using Marquee.Platform.Rendering;
using Marquee.Platform.UI;

namespace Marquee.App.Tests.Prizes;

/// <summary>The prize wheel's own scene headless on the manual clock: the spin button tapped as a player would.</summary>
public sealed class PrizeWheelTests
{
    private const float Frame = 1f / 30f;
    private readonly HeadlessHost _host = new();
    private readonly SilentAudioBackend _audio = new();

    public PrizeWheelTests()
    {
        // Set before the scene loads, so sounds played from the start on are recorded here.
        AudioSystem.Backend = _audio;
        PrizeWheelScene.Load();
    }

    private static SceneObject Find(string name) => Marquee.App.Tests.LiveGames.LiveGameApp.Find(name) ?? throw new InvalidOperationException("no " + name);

    private void Tap(string name)
    {
        // Layout is brought up to date before the rectangle is read, or the tap could miss. Press
        // and release get a frame each so that both are seen.
        _host.Engine.GetSystem<UiSystem>()!.EnsureLayout();
        Rect r = ((RectTransform)Find(name).Transform).ScreenRect;
        var p = new Vector2(r.X + (r.Width / 2f), r.Y + (r.Height / 2f));
        Input.Simulator.PointerDown(p);
        _host.Step(Frame);
        Input.Simulator.PointerUp(p);
        _host.Step(Frame);
    }

    /// <summary>
    /// Without an argument it counts the clicks of all segments by prefix; with one it needs the
    /// exact name.
    /// </summary>
    private int SegmentSounds(int? segment = null) =>
        _audio.Played.Count(n => segment is { } i ? n == "wheel-click-" + i : n.StartsWith("wheel-click-", StringComparison.Ordinal));

    [Fact]
    public void A_spin_rests_inside_a_prize_segment_clicks_each_passing_segment_and_shows_the_prize_screen_a_second_after_the_stop()
    {
        WheelOfFortuneController wheel = WheelOfFortuneController.instance!;
        // A fixed seed, set before the first step, keeps the spin repeatable.
        wheel.Random = new Random(7);
        _host.Step(Frame);
        Assert.False(Find("SpinButton").ActiveSelf);
        // Together with the step above this is 36 frames, or 1.2 seconds, enough for the button to
        // appear.
        _host.StepFrames(35, Frame);
        Assert.True(Find("SpinButton").ActiveSelf);
        (float min, float max) = wheel.prizeFields.Single(f => wheel.endPoint >= f.Min && wheel.endPoint <= f.Max);
        // Segments are 45 degrees wide, so a field starting between 90 and 135 gives index 2.
        // Single, just before, also fails if the end point lies in no field or in two.
        Assert.Equal("prize", PrizeWheelScene.Kinds[(int)(min / 45f)]);

        Tap("SpinButton");
        Assert.False(Find("SpinButton").ActiveSelf);
        // 450 frames are 15 seconds, after which the wheel must rest at five full turns (5 x 360 =
        // 1800) plus the end point, in the negative direction.
        _host.StepFrames(15 * 30, Frame);
        Assert.Equal(-1800f - wheel.endPoint, wheel.Angle, 0.01f);
        Assert.Single(_audio.Played, "wheel-stop");
        Assert.False(Find("PrizeScreen").ActiveSelf);
        // Just over one second (32 / 30) after the check that the prize screen was still hidden.
        _host.StepFrames(32, Frame);
        Assert.True(Find("PrizeScreen").ActiveSelf);
        Assert.False(Find("CoinScreen").ActiveSelf || Find("EmptyScreen").ActiveSelf);

        // Five turns of eight segments plus the way into the winning one, each heard once.
        int expected = (5 * 8) + (int)(wheel.endPoint / 45f);
        // For an end point of 100 degrees this expects 40 + 2 = 42 clicks; one either way is
        // allowed.
        Assert.InRange(SegmentSounds(), expected - 1, expected + 1);
        Assert.All(Enumerable.Range(0, 8), i => Assert.Equal(Vector3.One, Find("Segment" + i).Transform.Find("Image_Info")!.LocalScale));

        Tap("Close");
        Assert.True(_host.ShouldClose);
    }

    [Fact]
    public void Segments_passing_in_the_first_second_neither_click_nor_grow_and_later_ones_grow_then_shrink_on_their_own()
    {
        WheelOfFortuneController wheel = WheelOfFortuneController.instance!;
        Transform wheelTransform = wheel.Wheel!;
        // Turned by hand before the pointer is ready: nothing is heard.
        for (int i = 0; i < 20; i++)
        {
            // Ten degrees per frame for 20 frames reaches 190 degrees in two thirds of a second,
            // crossing several segments while still inside the silent first second.
            wheelTransform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -i * 10f * MathF.PI / 180f);
            _host.Step(Frame);
        }

        Assert.Equal(0, SegmentSounds());
        _host.StepFrames(20, Frame);

        // Segment 1 (45..90 degrees) comes under the pointer, then segment 2 right after it.
        Transform label1 = Find("Segment1").Transform.Find("Image_Info")!, label2 = Find("Segment2").Transform.Find("Image_Info")!;
        // The wheel enters segment 1 at 67.5 degrees and stays for three frames so its label can
        // grow, then crosses the border at 90 into the middle of segment 2.
        float[] angles = [-30f, -67.5f, -67.5f, -67.5f, -90f, -112.5f, -112.5f];
        var seen1 = new List<float>();
        foreach (float a in angles)
        {
            wheelTransform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a * MathF.PI / 180f);
            _host.Step(Frame);
            seen1.Add(label1.LocalScale.X);
        }

        // Gives label 1 time to shrink back to 1 while label 2, still under the pointer, reaches
        // 2.
        _host.StepFrames(6, Frame);
        Assert.Equal(1, SegmentSounds(1));
        Assert.Equal(1, SegmentSounds(2));
        Assert.Equal(2f, seen1.Max(), 0.01f);
        Assert.Equal(1f, label1.LocalScale.X, 0.01f);
        Assert.Equal(2f, label2.LocalScale.X, 0.01f);
    }
}
