/*
 * Runs Marquee.Services.dll as a child process to check what only a whole program shows: exit
 * codes, error output and the reaction to signals. Those tests pass free ports and a private data
 * folder, which Dispose removes. The remaining theories call ServicesCommandLine.Parse directly,
 * without starting a process.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Marquee.Services.Http;
using Marquee.Tests.Shared;

namespace Marquee.Services.Tests.Http;

/// <summary>The local services run as their own program: start-up failures, signals, the command line.</summary>
public sealed class ServicesProgramTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "marquee-services-program-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// ASPNETCORE_URLS is given as null so that a value set where the tests run does not choose the
    /// port.
    /// </summary>
    private static ChildProcess Services(params string[] args) =>
        ChildProcess.Start("Marquee.Services.dll", args, new Dictionary<string, string?> { ["ASPNETCORE_URLS"] = null });

    public void Dispose()
    {
        // The command line tests never create the folder, and deleting a missing one would throw.
        if (Directory.Exists(_data))
        {
            Directory.Delete(_data, recursive: true);
        }
    }

    [Theory]
    [InlineData(15, "SIGTERM")]
    [InlineData(2, "SIGINT (Ctrl+C)")]
    public async Task A_stop_signal_closes_the_services_cleanly_within_two_seconds(int signal, string name)
    {
        // The signal numbers are used on Linux only; elsewhere the test returns early and counts
        // as passed.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        using ChildProcess run = Services("--port", "0", "--game-port", "0", "--data", _data);
        // Signals are sent only after this line appears, so the test measures a stop of running
        // services and not an interrupted start.
        string started = await run.WaitForOutputAsync("Press Ctrl+C to stop.");
        Assert.Contains("game-server:tcp: 127.0.0.1:", started, StringComparison.Ordinal);
        Assert.Contains("main-backend: http://127.0.0.1:", started, StringComparison.Ordinal);

        var clock = Stopwatch.StartNew();
        Assert.True(run.Signal(signal));
        // The wait is longer than the two-second limit below, so a slow stop is reported with its
        // time and a hang as not ending.
        Assert.True(await run.WaitForExitAsync(TimeSpan.FromSeconds(5)), name + " did not end the services");
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(2), name + " took " + clock.Elapsed);
        Assert.Equal(0, run.Process.ExitCode);
        Assert.DoesNotContain("Exception", run.Output, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_port_asked_for_and_taken_ends_with_one_line_and_exit_code_1()
    {
        using Socket holder = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        // The test itself holds a port picked by the system, so the number is certain to be taken
        // when the program asks for it.
        holder.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        holder.Listen(1);
        int taken = ((IPEndPoint)holder.LocalEndPoint!).Port;

        using ChildProcess run = Services("--port", taken.ToString(System.Globalization.CultureInfo.InvariantCulture), "--game-port", "0", "--data", _data);
        Assert.True(await run.WaitForExitAsync(TimeSpan.FromSeconds(30)));
        Assert.Equal(1, run.Process.ExitCode);
        // Single fails on a second non-empty line, so a stack trace on the error output would
        // break the test.
        string error = Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.Contains("port " + taken + " is already in use", error, StringComparison.Ordinal);
    }

    /// <summary>
    /// The rows show precedence: --port=6001 wins over 7000 from the environment, and the first of
    /// several URLs decides (6003, not 6004). Without a setting the port is 5080 and PortGiven is
    /// false, while an explicit 0 counts as given.
    /// </summary>
    [Theory]
    [InlineData(new string[0], null, 5080, false)]
    [InlineData(new[] { "--port", "0" }, null, 0, true)]
    [InlineData(new[] { "--port=6001" }, "http://127.0.0.1:7000", 6001, true)]
    [InlineData(new[] { "--urls", "http://localhost:6002" }, null, 6002, true)]
    [InlineData(new[] { "--urls=http://127.0.0.1:6003;http://localhost:6004" }, null, 6003, true)]
    [InlineData(new string[0], "http://[::1]:6005", 6005, true)]
    public void Port_comes_from_port_then_urls_then_the_environment(string[] args, string? env, int port, bool given)
    {
        ServicesCommandLine command = ServicesCommandLine.Parse(args, env);
        Assert.Equal(port, command.HttpPort);
        Assert.Equal(given, command.PortGiven);
    }

    /// <summary>
    /// Refused are a port that is no number or above 65535, hosts beyond loopback, https, and an
    /// option without its value.
    /// </summary>
    [Theory]
    [InlineData("--port", "http")]
    [InlineData("--port", "70000")]
    [InlineData("--urls", "http://0.0.0.0:5000")]
    [InlineData("--urls", "http://*:5000")]
    [InlineData("--urls", "https://127.0.0.1:5001")]
    [InlineData("--data", null)]
    public void Bad_options_are_refused_with_a_reason(string option, string? value)
    {
        string[] args = value == null ? [option] : [option, value];
        // Assert.Throws wants exactly ArgumentException; a derived type such as
        // ArgumentOutOfRangeException would fail.
        ArgumentException ex = Assert.Throws<ArgumentException>(() => ServicesCommandLine.Parse(args, null));
        Assert.DoesNotContain('\n', ex.Message);
    }
}
