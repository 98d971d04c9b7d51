using Marquee.App.Rewards;
using Marquee.Platform;
using Marquee.Platform.Rendering;

namespace Marquee.App.Tests.Prizes;

/// <summary>The prize wheel headless on the manual clock.</summary>
public sealed class PrizeWheelTests
{
    private static (HeadlessHost Host, WheelOfFortuneController Wheel, WheelOfFortunePointer Pointer, SceneObject Prize, SceneObject Spin) Start()
    {
        var host = new HeadlessHost();
        SceneObject prize = null!, spin = null!;
        WheelOfFortunePointer pointer = null!;
        host.Engine.Scenes.RegisterSource("Wheel", _ =>
        {
            var root = new SceneObject("WheelRoot");
            WheelOfFortuneController c = root.AddComponent<WheelOfFortuneController>();
            c.Wheel = new SceneObject("Wheel", root).Transform;
            c.SpinButton = spin = new SceneObject("SpinButton", root);
            c.PrizeScreen = prize = new SceneObject("PrizeScreen", root);
            c.prizeFields.Add((10f, 20f));
            c.Random = new Random(7);
            pointer = new SceneObject("Pointer", root).AddComponent<WheelOfFortunePointer>();
            for (int i = 0; i < 8; i++)
            {
                pointer.Segments.Add((i * 45f, (i + 1) * 45f, new SceneObject("Image_Info" + i, c.Wheel.Object).Transform));
            }
        });
        host.Engine.Scenes.Load("Wheel");
        return (host, WheelOfFortuneController.instance!, pointer, prize, spin);
    }

    [Fact]
    public void A_spin_rests_inside_a_prize_segment_and_shows_the_prize_screen_a_second_after_the_stop()
    {
        (HeadlessHost host, WheelOfFortuneController wheel, WheelOfFortunePointer pointer, SceneObject prize, SceneObject spin) = Start();
        host.Step(0.1f);
        Assert.False(spin.ActiveSelf);
        for (int i = 0; i < 12; i++)
        {
            host.Step(0.1f);
        }

        Assert.True(spin.ActiveSelf);
        Assert.InRange(wheel.endPoint, 10f, 20f);
        wheel.ActivateSpin();
        for (int i = 0; i < 151; i++)
        {
            host.Step(0.1f);
        }

        Assert.Equal(-1800f - wheel.endPoint, wheel.Angle, 0.01f);
        Assert.False(prize.ActiveSelf);
        for (int i = 0; i < 12; i++)
        {
            host.Step(0.1f);
        }

        Assert.True(prize.ActiveSelf);
        // Five turns of eight segments plus the last one: every segment that passed clicked once.
        Assert.InRange(pointer.Clicks, 38, 42);
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(-50f, 1)]
    [InlineData(-1815f, 0)]
    [InlineData(-359f, 7)]
    public void The_pointer_reads_the_segment_under_it(float angle, int segment)
    {
        var p = new WheelOfFortunePointer();
        for (int i = 0; i < 8; i++)
        {
            p.Segments.Add((i * 45f, (i + 1) * 45f, null!));
        }

        Assert.Equal(segment, p.SegmentAt(angle));
    }
}
