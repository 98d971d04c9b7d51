using Marquee.Tests.Shared;

namespace Marquee.App.Tests.Links;

/// <summary>Two starts of the desktop program on one data folder: the second hands its link to the first and ends.</summary>
public sealed class LinkHandOverProcessTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "marquee-links-process-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, recursive: true);
        }
    }

    [Fact]
    public async Task A_second_start_hands_its_link_to_the_running_app_and_ends()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        // No services are needed to hand a link over: the app points at a closed loopback port.
        var environment = new Dictionary<string, string?> { ["MARQUEE_DATA_ROOT"] = _root, ["MARQUEE_SERVICES_URL"] = "http://127.0.0.1:9/api/" };
        using ChildProcess first = ChildProcess.Start("Marquee.App.dll", ["--headless", "--frames", "100000000", "--link", "support"], environment);
        await first.WaitForOutputAsync("Links of later starts arrive on");
        await first.WaitForOutputAsync("OnDeeplink support");

        using ChildProcess second = ChildProcess.Start("Marquee.App.dll", ["--headless", "--link", "marquee://app/open/wallet"], environment);
        Assert.True(await second.WaitForExitAsync(TimeSpan.FromSeconds(20)), "the second start kept running");
        Assert.Equal(0, second.Process.ExitCode);
        Assert.Contains("the link was handed to it", second.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("Links of later starts arrive on", second.Output, StringComparison.Ordinal);
        await first.WaitForOutputAsync("OnDeeplink marquee://app/open/wallet");

        Assert.True(first.Signal(15));
        Assert.True(await first.WaitForExitAsync(TimeSpan.FromSeconds(10)));
        Assert.False(File.Exists(Path.Combine(_root, "data", "links.sock")));
    }
}
