/*
 * Plays scripted window states into the input sampler and checks the engine input that comes out.
 * Data runs from FakeWindow through Sample into the fixture's simulator, and touches and keys show
 * up when a frame is stepped, so a test can poll several times within one frame. Acceleration is
 * read right after a sample, with no step between. Two tests leave the sampler out and check how a
 * button looks and when a press counts as a click.
 */
using System.Numerics;
using Marquee.Platform.Raylib;
using Marquee.Platform.UI;

namespace Marquee.Platform.Tests.UI;

/// <summary>The window's input samples becoming engine input: short clicks and keys, several keys for one.</summary>
public sealed class WindowInputTests
{
    private const int NativeEnter = 257;
    private const int NativePadEnter = 335;

    [Fact]
    public void A_click_whose_press_and_release_fall_within_one_frame_still_clicks_the_button()
    {
        UiFixture f = new();
        int clicks = 0;
        Button b = UiFactory.CreateButton(f.Root, "Ok", "OK", () => clicks++);
        f.Step();
        var source = new FakeWindow { MousePosition = UiFixture.Center(b) };
        // Several native codes may stand behind one engine key; the pair is listed so that either
        // raises Key.Enter.
        var sampler = new WindowInputSampler([(Key.Enter, [NativeEnter, NativePadEnter])]);

        // Two polls between frames: the button goes down in one and up in the next.
        source.MouseDown = true;
        sampler.Sample(source, f.Sim);
        source.MouseDown = false;
        sampler.Sample(source, f.Sim);

        f.Step();
        // Press and release were both queued before this frame, yet they are spread over two: the
        // first shows the touch beginning, the second delivers the click, and the third has no
        // touch left.
        Assert.Equal(TouchPhase.Began, Assert.Single(Input.Touches).Phase);
        Assert.Equal(0, clicks);
        f.Step();
        Assert.Equal(1, clicks);
        f.Step();
        Assert.Empty(Input.Touches);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_click_the_system_saw_between_two_polls_is_delivered_where_the_pointer_is(bool inWindow, int expected)
    {
        UiFixture f = new();
        int clicks = 0;
        Button b = UiFactory.CreateButton(f.Root, "Ok", "OK", () => clicks++);
        f.Step();
        // The position is over the button in both cases, so only the in-window flag decides
        // whether the click is delivered.
        var source = new FakeWindow { MousePosition = UiFixture.Center(b), InWindow = inWindow };
        var sampler = new WindowInputSampler([(Key.Enter, [NativeEnter])]);
        sampler.Sample(source, f.Sim);

        // The button state never changed between the polls, but the system counted a press and a release.
        source.SystemClicks = (1, 1);
        sampler.Sample(source, f.Sim);
        // Leaves a frame each for the press and the release, and one to settle.
        f.Step(3);
        Assert.Equal(expected, clicks);

        // Counted once: the next polls add nothing.
        sampler.Sample(source, f.Sim);
        f.Step(3);
        Assert.Equal(expected, clicks);
    }

    [Theory]
    [InlineData(NativeEnter)]
    [InlineData(NativePadEnter)]
    public void A_key_pressed_and_released_within_one_poll_goes_down_and_up_in_one_frame(int native)
    {
        UiFixture f = new();
        var source = new FakeWindow();
        var sampler = new WindowInputSampler([(Key.Enter, [NativeEnter, NativePadEnter])]);
        // The key is in the pressed queue but not in Held, so a single poll learns of the press
        // and finds the key already up.
        source.Pressed.Enqueue(native);
        sampler.Sample(source, f.Sim);

        f.Step();
        Assert.True(Input.GetKeyDown(Key.Enter));
        Assert.True(Input.GetKeyUp(Key.Enter));
        Assert.False(Input.GetKey(Key.Enter));

        // Held over two polls: one press, then the release when it is let go.
        source.Held.Add(native);
        source.Pressed.Enqueue(native);
        sampler.Sample(source, f.Sim);
        // This poll finds the key held with the queue empty, which must not count as another
        // press.
        sampler.Sample(source, f.Sim);
        f.Step();
        Assert.True(Input.GetKeyDown(Key.Enter) && Input.GetKey(Key.Enter));
        source.Held.Clear();
        sampler.Sample(source, f.Sim);
        f.Step();
        Assert.True(Input.GetKeyUp(Key.Enter));
        Assert.False(Input.GetKeyDown(Key.Enter));
    }

    [Fact]
    public void A_disabled_button_dims_its_label_and_a_key_press_shows_the_pressed_look()
    {
        UiFixture f = new();
        Button b = UiFactory.CreateButton(f.Root, "Ok", "OK");
        f.Step();
        Assert.Equal(1f, b.Label!.CurrentTint.A);

        b.Interactable = false;
        f.Step();
        Assert.True(b.Label.CurrentTint.A < 0.6f, "the disabled label stays bright");

        b.Interactable = true;
        b.ShowPressedLook(0.1f);
        f.Step();
        Assert.Equal(SelectionState.Pressed, b.CurrentSelectionState);
        // The pressed look replaces the dimmed one: the label is back at full alpha.
        Assert.Equal(1f, b.Label.CurrentTint.A);
        // Ten frames outlast the 0.1 s asked for, after which the button leaves the pressed state
        // by itself.
        f.Step(10);
        Assert.NotEqual(SelectionState.Pressed, b.CurrentSelectionState);
    }

    private const int NativeLeft = 263;
    private const int NativeRight = 262;
    private const int NativeUp = 265;
    private const int NativeCtrl = 341;

    private static WindowInputSampler PhoneSampler() =>
        new([(Key.Left, [NativeLeft]), (Key.Right, [NativeRight]), (Key.Up, [NativeUp]), (Key.LeftControl, [NativeCtrl])]);

    [Fact]
    public void Held_arrow_keys_tilt_the_phone_and_letting_go_stands_it_upright()
    {
        UiFixture f = new();
        var source = new FakeWindow();
        WindowInputSampler sampler = PhoneSampler();
        // Differs from the upright value (0, -1, 0), so a sampler that wrote its own rest value
        // with no key held would be noticed.
        f.Sim.SetAcceleration(new Vector3(0, 0, -1));

        // Nothing held leaves what a test or another source set.
        sampler.Sample(source, f.Sim);
        Assert.Equal(new Vector3(0, 0, -1), Input.Acceleration);

        source.Held.Add(NativeRight);
        sampler.Sample(source, f.Sim);
        Assert.Equal(0.5f, Input.Acceleration.X, 3);
        source.Held.Add(NativeLeft);
        source.Held.Add(NativeUp);
        sampler.Sample(source, f.Sim);
        // Left and right cancel out on X, while the up key tilts on Z independently.
        Assert.Equal(0f, Input.Acceleration.X, 3);
        Assert.Equal(0.5f, Input.Acceleration.Z, 3);

        source.Held.Clear();
        sampler.Sample(source, f.Sim);
        Assert.Equal(new Vector3(0, -1, 0), Input.Acceleration);
    }

    [Fact]
    public void Ctrl_with_the_wheel_spreads_two_fingers_around_the_pointer_and_lifts_them_with_ctrl()
    {
        UiFixture f = new();
        var source = new FakeWindow { MousePosition = new Vector2(270, 480) };
        WindowInputSampler sampler = PhoneSampler();
        source.Held.Add(NativeCtrl);
        source.Wheel = new Vector2(0, 1);
        sampler.Sample(source, f.Sim);
        f.Step();
        // The fingers start 100 pixels either side of the pointer at x = 270.
        Assert.Equal([new Vector2(170, 480), new Vector2(370, 480)], Input.Touches.Select(t => t.Position));

        // Each notch spreads them; the wheel does not scroll meanwhile.
        sampler.Sample(source, f.Sim);
        f.Step();
        Assert.Equal([new Vector2(160, 480), new Vector2(380, 480)], Input.Touches.Select(t => t.Position));
        Assert.Equal(Vector2.Zero, Input.ScrollDelta);

        source.Wheel = Vector2.Zero;
        source.Held.Clear();
        sampler.Sample(source, f.Sim);
        f.Step();
        // Lifted fingers are reported as ended for one frame before they disappear.
        Assert.All(Input.Touches, t => Assert.Equal(TouchPhase.Ended, t.Phase));
        f.Step();
        Assert.Empty(Input.Touches);
    }

    /// <summary>
    /// The press is judged by the group's state when it lands. Stepping before the unlock makes
    /// sure the button has handled the press while still locked; only then does the group open and
    /// the release arrive.
    /// </summary>
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void A_press_that_began_while_the_button_was_locked_is_no_click_when_it_unlocks_before_the_release(bool openAtPress, int expected)
    {
        UiFixture f = new();
        int clicks = 0;
        Button b = UiFactory.CreateButton(f.Root, "Answer", "A", () => clicks++);
        CanvasGroup group = b.Object.AddComponent<CanvasGroup>();
        group.Interactable = openAtPress;
        f.Step();

        f.Sim.PointerDown(UiFixture.Center(b));
        f.Step();
        group.Interactable = true;
        f.Sim.PointerUp(UiFixture.Center(b));
        f.Step();
        Assert.Equal(expected, clicks);
    }

    /// <summary>
    /// Stands for the window with state set by hand. Held keys, wheel and mouse keep their values
    /// from poll to poll until a test changes them, whereas pressed keys and system clicks are used
    /// up by reading.
    /// </summary>
    private sealed class FakeWindow : IWindowInputSource
    {
        public Vector2 MousePosition { get; set; }

        public bool MouseDown { get; set; }

        public Vector2 Wheel { get; set; }

        public HashSet<int> Held { get; } = new();

        public Queue<int> Pressed { get; } = new();

        public bool IsDown(int nativeKey) => Held.Contains(nativeKey);

        /// <summary>
        /// Hands out one queued key per call, and 0 once the queue is empty.
        /// </summary>
        public int NextPressedKey() => Pressed.TryDequeue(out int k) ? k : 0;

        public int NextChar() => 0;

        public bool InWindow { get; set; } = true;

        public (int Presses, int Releases) SystemClicks { get; set; }

        public bool PointerInWindow => InWindow;

        /// <summary>
        /// Reads and resets the counts, so a click is reported to one poll and the next gets (0,
        /// 0).
        /// </summary>
        public (int Presses, int Releases) TakeSystemClicks()
        {
            (int, int) clicks = SystemClicks;
            SystemClicks = (0, 0);
            return clicks;
        }
    }
}
