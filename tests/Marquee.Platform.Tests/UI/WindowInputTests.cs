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
        var sampler = new WindowInputSampler([(Key.Enter, [NativeEnter, NativePadEnter])]);

        // Two polls between frames: the button goes down in one and up in the next.
        source.MouseDown = true;
        sampler.Sample(source, f.Sim);
        source.MouseDown = false;
        sampler.Sample(source, f.Sim);

        f.Step();
        Assert.Equal(TouchPhase.Began, Assert.Single(Input.Touches).Phase);
        Assert.Equal(0, clicks);
        f.Step();
        Assert.Equal(1, clicks);
        f.Step();
        Assert.Empty(Input.Touches);
    }

    [Theory]
    [InlineData(NativeEnter)]
    [InlineData(NativePadEnter)]
    public void A_key_pressed_and_released_within_one_poll_goes_down_and_up_in_one_frame(int native)
    {
        UiFixture f = new();
        var source = new FakeWindow();
        var sampler = new WindowInputSampler([(Key.Enter, [NativeEnter, NativePadEnter])]);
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
        Assert.Equal(1f, b.Label.CurrentTint.A);
        f.Step(10);
        Assert.NotEqual(SelectionState.Pressed, b.CurrentSelectionState);
    }

    private sealed class FakeWindow : IWindowInputSource
    {
        public Vector2 MousePosition { get; set; }

        public bool MouseDown { get; set; }

        public Vector2 Wheel { get; set; }

        public HashSet<int> Held { get; } = new();

        public Queue<int> Pressed { get; } = new();

        public bool IsDown(int nativeKey) => Held.Contains(nativeKey);

        public int NextPressedKey() => Pressed.TryDequeue(out int k) ? k : 0;

        public int NextChar() => 0;
    }
}
