/*
 * Checks how RaylibOptions.Parse turns command-line arguments into window and run settings,
 * including defaults, leftovers and bad input. Arguments it does not know are kept in order in
 * Rest, for another reader to handle.
 */
using Marquee.Platform.Raylib;

namespace Marquee.Platform.Tests.Rendering;

public class RaylibOptionsTests
{
    [Fact]
    public void Parses_window_and_scripted_run_options_and_keeps_the_rest()
    {
        RaylibOptions o = RaylibOptions.Parse(["--screenshot", "out/a.png", "--frames", "10", "--size", "360x640", "--market", "dk", "--title", "T"]);
        Assert.Equal("out/a.png", o.ScreenshotPath);
        Assert.Equal(10, o.Frames);
        Assert.Equal((360, 640), (o.Width, o.Height));
        Assert.Equal("T", o.Title);
        Assert.False(o.Headless);
        Assert.Equal(["--market", "dk"], o.Rest);

        RaylibOptions d = RaylibOptions.Parse([]);
        Assert.Equal((540, 960, 60), (d.Width, d.Height, d.TargetFps));
        Assert.Null(d.Frames);
        // A screenshot without a frame count still needs a run that ends, so Frames becomes 3
        // instead of null.
        Assert.Equal(3, RaylibOptions.Parse(["--screenshot", "x.png"]).Frames);
        Assert.True(RaylibOptions.Parse(["--headless"]).Headless);
    }

    /// <summary>
    /// Covers a missing value, a count of zero, a non-number, a size without its second part and a
    /// zero width.
    /// </summary>
    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--screenshot")]
    [InlineData("--size", "540")]
    [InlineData("--size", "0x10")]
    public void Bad_values_are_reported(params string[] args)
    {
        Assert.Throws<ArgumentException>(() => RaylibOptions.Parse(args));
    }
}
