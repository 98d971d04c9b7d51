/*
 * Checks what becomes of an AR game state when the services cannot be reached: the retry waits,
 * the copy kept on the device, and the order of sending and loading afterwards. Each test points
 * the app's service address at a closed port to go offline and back at the local services to
 * recover. Steps of the host move the engine's clock, so minutes of waiting pass quickly. Results
 * are read from the callbacks, the log, the preference store and the services' database.
 */
using System.Net;
using System.Net.Sockets;
using Marquee.App.BackendClient;
using Marquee.App.LiveGame;
using Marquee.App.Tests.LiveGames;
using Marquee.Platform;
using Marquee.Services.ARGames;
using Tivora.MobileComponents;

namespace Marquee.App.Tests.ARGames;

/// <summary>The AR game state through the app's backend client and the local services, with the engine's manual clock as the retry's clock.</summary>
public sealed class ARGameStateSaveTests : IAsyncLifetime
{
    private LiveGameApp _app = null!;

    public async Task InitializeAsync() => _app = await LiveGameApp.StartAsync();

    public async Task DisposeAsync() => await _app.DisposeAsync();

    [Fact]
    public void A_save_without_a_connection_waits_longer_each_try_gives_up_at_the_cap_keeps_the_state_and_sends_it_before_the_next_load()
    {
        _app.StartApp();
        ARGameController.GameType = "StayChill";
        const string state = "{\"Score\":4880,\"Progress\":0,\"WonGame\":true}";

        // A port nobody listens on: every request fails at once (503).
        var closed = new TcpListener(IPAddress.Loopback, 0);
        // Port 0 lets the system pick a free port; stopping the listener after reading the number
        // leaves an address that refuses connections.
        closed.Start();
        int port = ((IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();
        Util.ServiceBaseOverride = "http://127.0.0.1:" + port + "/api/";

        var answers = new List<int>();
        var retryTimes = new List<float>();
        int retriesLogged = 0;
        ARGameController.SaveGameState(state, 12.345f, (status, _) => answers.Add(status));
        // The play time goes into the request with two decimals: 12.345 becomes 12.35.
        Assert.Contains("\"gameTime\":12.35", ARGameController.JsonResultRequest, StringComparison.Ordinal);
        float started = Time.RealtimeSinceStartup;
        // The waits add up to 3+6+12+24+48+60+60+60 = 273 s of engine time, so 400 s leaves room
        // for them and still ends the loop if no answer comes.
        while (answers.Count == 0 && Time.RealtimeSinceStartup - started < 400f)
        {
            _app.Host.Step(0.25f);
            // The engine's clock moves by steps, but the requests need a little real time to fail.
            Thread.Sleep(1);
            // The log only grows, so a higher count means a new wait began during this step; its
            // engine time is noted for the gaps checked below.
            int logged = _app.LogLines().Count(l => l.Contains("retrying in", StringComparison.Ordinal));
            if (logged > retriesLogged)
            {
                retriesLogged = logged;
                retryTimes.Add(Time.RealtimeSinceStartup);
            }
        }

        // Waits of 3, 6, 12, 24, 48 s, then 60 s at most, eight tries, then the failure reaches the caller once.
        string[] waits = _app.LogLines().Where(l => l.Contains("retrying in", StringComparison.Ordinal)).Select(l => l[(l.IndexOf("retrying in ", StringComparison.Ordinal) + 12)..].Split(' ')[0]).ToArray();
        Assert.Equal(["3", "6", "12", "24", "48", "60", "60", "60"], waits);
        Assert.Equal([503], answers);
        for (int i = 1; i < retryTimes.Count; i++)
        {
            // The gap between two log lines is the earlier line's wait plus the failed request
            // after it: for a wait of 3 s, 2.5 to 4 s passes.
            Assert.InRange(retryTimes[i] - retryTimes[i - 1], float.Parse(waits[i - 1], System.Globalization.CultureInfo.InvariantCulture) - 0.5f, float.Parse(waits[i - 1], System.Globalization.CultureInfo.InvariantCulture) + 1f);
        }

        Assert.True(_app.Logged("kept on the device for the next start"));
        Assert.NotNull(MyPrefs.Store.GetStringOrNull(ARGameController.UnsavedStateKey + ".StayChill"));
        // Longer than the longest wait of 60 s, so a retry still pending would run now and raise
        // the count above eight.
        _app.Host.Step(70f);
        _app.Step(5);
        Assert.Equal(8, _app.LogLines().Count(l => l.Contains("retrying in", StringComparison.Ordinal)));

        // Still offline, the next load plays on from the kept state.
        string? loaded = null;
        // The status is 200 although no server answers, because the kept state stands in for the
        // reply.
        ARGameController.LoadGameState((status, body) => loaded = status + " " + body);
        _app.Until(() => loaded != null, "the offline load");
        Assert.Equal("200 " + state, loaded);

        // Back online: the kept state is sent first, then read back from the server.
        LocalServicesBinding.UseLocalServices(_app.Embedded.Services);
        // Cleared so that the wait below cannot end on the offline answer.
        loaded = null;
        ARGameController.LoadGameState((status, body) => loaded = status + " " + body);
        _app.Until(() => loaded != null, "the load");
        Assert.Equal("200 " + state, loaded);
        // The device copy goes once the server has the state; otherwise a later load would send it
        // again.
        Assert.Null(MyPrefs.Store.GetStringOrNull(ARGameController.UnsavedStateKey + ".StayChill"));
        Assert.Equal(state, ARGameStateModule.Stored(_app.Embedded.Services.Database, Backend.BackendId, "StayChill"));
    }

    [Fact]
    public void A_newer_save_replaces_a_pending_retry_and_only_the_newer_state_arrives()
    {
        _app.StartApp();
        ARGameController.GameType = "TreasureHunt";
        string live = Util.ServiceBaseOverride!;
        var closed = new TcpListener(IPAddress.Loopback, 0);
        closed.Start();
        int port = ((IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();
        Util.ServiceBaseOverride = "http://127.0.0.1:" + port + "/api/";

        var first = new List<int>();
        var second = new List<int>();
        ARGameController.SaveGameState("{\"Score\":1,\"Progress\":1,\"WonGame\":false}", 5f, (s, _) => first.Add(s));
        // The log line shows that the first save has failed and is now waiting, so the newer save
        // meets a pending retry and not a running request.
        _app.Until(() => _app.Logged("retrying in 3"), "the first retry's wait");
        Util.ServiceBaseOverride = live;
        ARGameController.SaveGameState("{\"Score\":2,\"Progress\":2,\"WonGame\":false}", 9f, (s, _) => second.Add(s));
        _app.Until(() => second.Count == 1, "the newer save");
        // Passes the 3 s wait of the first save: had its retry survived, it would now overwrite
        // Score 2 with Score 1.
        _app.Host.Step(4f);
        _app.Step(10);

        Assert.Equal([200], second);
        // A replaced save never calls back, neither with success nor with failure.
        Assert.Empty(first);
        Assert.Equal("{\"Score\":2,\"Progress\":2,\"WonGame\":false}", ARGameStateModule.Stored(_app.Embedded.Services.Database, Backend.BackendId, "TreasureHunt"));
    }
}
