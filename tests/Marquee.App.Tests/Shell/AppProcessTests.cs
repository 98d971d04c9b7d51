/*
 * Checks the embedded services and the desktop program with real sockets and child processes. One
 * test starts the services in this process while a listener holds the port they ask for; the other
 * launches the program, stops it with a signal and launches it again. Both keep their data under
 * one random temp folder, which Dispose removes once it exists.
 */
using System.Diagnostics;
using Marquee.Tests.Shared;

namespace Marquee.App.Tests.Shell;

/// <summary>The desktop program as a person runs it: started, stopped by a signal, started again at once.</summary>
public sealed class AppProcessTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "marquee-app-process-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, recursive: true);
        }
    }

    [Fact]
    public async Task The_embedded_services_start_beside_another_program_on_the_game_servers_port()
    {
        // Port 0 lets the system pick a free port, and the listener holds it until the test ends,
        // so the clash with GameServerPort is certain.
        using var holder = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        holder.Start();
        int taken = ((System.Net.IPEndPoint)holder.LocalEndpoint).Port;
        Marquee.App.BackendClient.MyPrefs.Store = new Marquee.Platform.Device.SettingsStore(Path.Combine(_root, "settings.json"));
        await using EmbeddedServices services = await EmbeddedServices.StartAsync(new EmbeddedOptions
        {
            DataFolder = Path.Combine(_root, "services"),
            GameServerPort = taken,
            StartDemoHost = false,
            RegisterDevice = false,
            Log = _ => { },
        });
        Assert.NotEqual(taken, services.GameServer.Port);
        Assert.NotEqual(0, services.GameServer.Port);
        // These settings are static, so they are put back for the tests that follow.
        Tivora.MobileComponents.Util.ResetServiceSettings();
    }

    [Fact]
    public async Task A_stop_signal_closes_the_app_and_an_immediate_restart_starts_again()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        // The second run meets the first one's game-server port while its closed connections wait in TIME-WAIT.
        foreach (int signal in new[] { 15, 2 })
        {
            using ChildProcess app = ChildProcess.Start(
                "Marquee.App.dll",
                ["--headless", "--frames", "100000000"],
                new Dictionary<string, string?> { ["MARQUEE_DATA_ROOT"] = _root, ["MARQUEE_SERVICES_URL"] = null });
            // The frame count is far too high to run out during the test, so from here on the
            // signal is what ends the app.
            await app.WaitForOutputAsync("host: room 1234 ready");

            var clock = Stopwatch.StartNew();
            Assert.True(app.Signal(signal));
            // The wait allows more than the three seconds checked next, so a slow stop is reported
            // with its time and a hang as one.
            Assert.True(await app.WaitForExitAsync(TimeSpan.FromSeconds(10)), "signal " + signal + " did not end the app");
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(3), "signal " + signal + " took " + clock.Elapsed);
            Assert.True(app.Process.ExitCode == 0, "exit " + app.Process.ExitCode + ": " + app.Errors);
            Assert.DoesNotContain("Unhandled exception", app.Errors, StringComparison.Ordinal);
            Assert.True(File.Exists(Path.Combine(_root, "data", "settings.json")));
        }
    }
}
