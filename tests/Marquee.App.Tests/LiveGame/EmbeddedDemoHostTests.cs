/*
 * Runs the embedded services twice on one data folder and checks that both runs present the same
 * host credential, that the credential file holds exactly that text, and that no captured log line
 * contains it. The helper disposes its services before it returns, which is what makes the second
 * call a restart. Both runs append to one list, locked on each access so that log lines may come
 * from other threads.
 */
using System.Diagnostics;
using Marquee.App.BackendClient;
using Marquee.CinemaHost;
using Marquee.Platform;
using Marquee.Platform.Device;
using Marquee.Services.GameServer;

namespace Marquee.App.Tests.LiveGames;

/// <summary>The embedded default makes its host credential once, keeps it private and hosts the demo game with it.</summary>
public sealed class EmbeddedDemoHostTests
{
    [Fact]
    public async Task The_demo_host_gets_a_generated_credential_that_survives_a_restart_and_is_never_logged()
    {
        string root = Path.Combine(Path.GetTempPath(), "marquee-demohost-" + Guid.NewGuid().ToString("N"));
        string data = Path.Combine(root, "services");
        // The store is static, so it is pointed into the temporary root before the services start.
        MyPrefs.Store = new SettingsStore(Path.Combine(root, "device", "settings.json"));
        var log = new List<string>();
        try
        {
            string first = await RunDemoHostAsync(data, log);
            string second = await RunDemoHostAsync(data, log);

            Assert.Equal(first, second);
            Assert.Equal(first, File.ReadAllText(Path.Combine(data, HostCredentials.FileName)));
            if (!OperatingSystem.IsWindows())
            {
                // An exact match, so a single extra bit for group or others fails the test;
                // Windows has no such modes to read.
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(data, HostCredentials.FileName)));
            }
            lock (log)
            {
                Assert.DoesNotContain(log, l => l.Contains(first, StringComparison.Ordinal));
            }
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>Starts the embedded services with the demo host, waits for its room, returns the credential.</summary>
    private static async Task<string> RunDemoHostAsync(string data, List<string> log)
    {
        await using EmbeddedServices embedded = await EmbeddedServices.StartAsync(new EmbeddedOptions
        {
            DataFolder = data,
            GameServerPort = 0,
            RegisterDevice = false,
            Log = line =>
            {
                lock (log)
                {
                    log.Add(line);
                }
            },
        });
        var watch = Stopwatch.StartNew();
        // Failed ends the wait too, so a broken host shows up in the assertion below at once
        // instead of after the full 10 s.
        while (embedded.DemoHost!.Host.State != HostState.Ready && embedded.DemoHost.Host.State != HostState.Failed && watch.ElapsedMilliseconds < 10000)
        {
            await Task.Delay(10);
        }

        Assert.Equal(HostState.Ready, embedded.DemoHost.Host.State);
        Assert.False(embedded.DemoHost.Host.GameRoom!.GetVariable("IsTest")!.GetBoolValue());
        return embedded.HostCredential;
    }
}
