/*
 * Tests how ScreengramController.Get retries, renews the login and builds its address. A loopback
 * server runs a scripted module that answers by path and records each request in Hits, while the
 * test steps a headless engine until the callback arrives. Waits between retries are measured in
 * engine time, whereas the network runs in real time, so the loops mix steps with short sleeps.
 * The base address, token, login refresher and settings are static; InitializeAsync and
 * DisposeAsync prepare and reset them around each case.
 */
using System.Collections.Concurrent;
using Marquee.App.BackendClient;
using Marquee.App.Screengram;
using Marquee.Platform;
using Marquee.Platform.Device;
using Marquee.Platform.Rendering;
using Marquee.Services.Http;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Tivora.MobileComponents;

namespace Marquee.App.Tests.Screengram;

/// <summary>
/// The greeting-card client's request rules against a loopback listener on the headless engine's stepped
/// clock: no time-out, 3 retries 1 s apart on 5xx or no connection, a login renewal and repeat on 401.
/// </summary>
public sealed class ScreengramClientTests : IAsyncLifetime
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "marquee-sgclient-" + Guid.NewGuid().ToString("N"));
    private readonly ScriptedModule _module = new();
    private LocalServices _services = null!;

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(_root);
        var options = new LocalServicesOptions { DataFolder = _root, Log = _ => { }, LogRequests = false, SeedDemoData = false };
        options.Modules.Add(_module);
        _services = await LocalServices.StartAsync(options);
        // Sends one request ahead of the tests, so the server's slow first answer does not fall
        // into a timed case.
        using (var warm = new HttpClient())
        {
            (await warm.GetAsync(new Uri(_services.ScreengramBaseAddress, "retry/v1/api/answer/204"))).Dispose();
        }

        // Drops the warm-up's own entry, since the tests count Hits exactly.
        while (_module.Hits.TryDequeue(out _))
        {
        }

        // Settings the tests change, such as StagingBackend, go to a file in the temporary folder.
        MyPrefs.Store = new SettingsStore(Path.Combine(_root, "settings.json"));
        Log.WriteToConsole = false;
    }

    public async Task DisposeAsync()
    {
        Util.ResetServiceSettings();
        Backend.LoginRefresher = null;
        Backend.IsLoggingIn = false;
        ScreengramController.accessToken = null;
        // The server is stopped before its data folder is deleted.
        await _services.StopAsync();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>Answers "answer/{code}" with the code, "slow/{code}" after 11 s (past the default request time-out), and "login" with 401 until the token is "Bearer new".</summary>
    private sealed class ScriptedModule : IEndpointModule
    {
        /// <summary>
        /// A concurrent queue, because the server's threads add to it while the test thread reads.
        /// </summary>
        public ConcurrentQueue<string> Hits { get; } = new();

        public string Name => "scripted-cards";

        public void Map(IEndpointRouteBuilder routes, ServiceContext context)
        {
            context.Screengram.MapGet("/retry/v1/api/answer/{code:int}", async (HttpContext http, int code) =>
            {
                Hits.Enqueue(http.Request.Headers.Authorization + "|" + http.Request.Headers["X-App-Version"]);
                http.Response.StatusCode = code;
                await http.Response.WriteAsync("answer " + code, http.RequestAborted).ConfigureAwait(false);
            });
            context.Screengram.MapGet("/retry/v1/api/slow/{code:int}", async (HttpContext http, int code) =>
            {
                // Recorded before the wait, so a client that gave up and asked again would show as
                // a second hit.
                Hits.Enqueue(http.Request.Headers.Authorization.ToString());
                await Task.Delay(TimeSpan.FromSeconds(11), http.RequestAborted).ConfigureAwait(false);
                http.Response.StatusCode = code;
            });
            context.Screengram.MapGet("/retry/v1/api/login", (HttpContext http) =>
            {
                string auth = http.Request.Headers.Authorization.ToString();
                Hits.Enqueue(auth);
                // The first request carries "Bearer old" and gets 401, the repeat carries "Bearer
                // new" and gets the text: two hits for one renewal.
                return auth == "Bearer new" ? Results.Text("welcome") : Results.StatusCode(401);
            });
        }
    }

    /// <summary>
    /// A 503 gives 4 attempts, the first and 3 retries, with at least 3 s of waiting between them;
    /// 404 is final at once. For "closed" the status is 0 and no hit is recorded, so only the 3 s
    /// show the retries. "slow" has no upper limit because engine time runs ahead of real time
    /// while the answer is awaited.
    /// </summary>
    public static TheoryData<string, int, int, float, float, int> Cases() => new()
    {
        // path (a closed port for "closed"), status called back, attempts, min and max seconds, login renewals
        { "answer/503", 503, 4, 3f, 4.5f, 0 },
        { "answer/500", 500, 4, 3f, 4.5f, 0 },
        { "answer/404", 404, 1, 0f, 0.5f, 0 },
        { "answer/200", 200, 1, 0f, 0.5f, 0 },
        { "closed", 0, 0, 3f, 4.5f, 0 },
        { "slow/200", 200, 1, 0f, float.MaxValue, 0 },
        { "login", 200, 2, 0f, 0.5f, 1 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Requests_retry_server_errors_and_lost_connections_and_renew_the_login_on_401(string path, int expected, int attempts, float minSeconds, float maxSeconds, int renewals)
    {
        var host = new HeadlessHost();
        // The override ends before "v1/api/", which the client appends; the module's routes
        // therefore start with /retry/v1/api/.
        Util.ScreengramBaseOverride = path == "closed" ? "http://127.0.0.1:9/retry/" : new Uri(_services.ScreengramBaseAddress, "retry/").AbsoluteUri;
        // The scene holds only the controller. Loading it sets ScreengramController.instance,
        // which the request's routine runs on.
        host.Engine.Scenes.RegisterSource("Cards", _ => new SceneObject("Cards").AddComponent<ScreengramController>());
        host.Engine.Scenes.Load("Cards");
        ScreengramController.accessToken = "Bearer old";
        int logins = 0;
        Backend.LoginRefresher = () =>
        {
            logins++;
            ScreengramController.SetAccessToken("Bearer new");
        };
        var calls = new List<(int Status, string? Body)>();
        double start = host.Engine.RealTime;
        var wall = System.Diagnostics.Stopwatch.StartNew();
        ScreengramController.instance!.StartRoutine(ScreengramController.Get(path, (status, body) => calls.Add((status, body))));
        // Ends on the first callback, or after 600 s of engine time or 20 s of real time. Each
        // step adds 0.02 s, so a 1 s retry wait takes 50 steps, while the 11 s answer needs
        // thousands of them and still fits both limits.
        while (calls.Count == 0 && host.Engine.RealTime < start + 600 && wall.Elapsed < TimeSpan.FromSeconds(20))
        {
            host.Step(0.02f);
            Thread.Sleep(1);
        }

        Assert.Equal(expected, Assert.Single(calls).Status);
        // Engine time, not the stopwatch: a slow machine does not stretch the retry waits.
        Assert.InRange(host.Engine.RealTime - start, minSeconds, maxSeconds);
        Assert.Equal(attempts, _module.Hits.Count);
        Assert.Equal(renewals, logins);
        // Only the "answer" route echoes its code and records the version header; [7..] cuts
        // "answer/" and leaves, for example, "503".
        if (path.StartsWith("answer", StringComparison.Ordinal))
        {
            Assert.Equal("answer " + path[7..], calls[0].Body);
            Assert.All(_module.Hits, h => Assert.Equal("Bearer old|" + Backend.AppVersion, h));
        }
    }

    [Fact]
    public void A_401_that_stays_after_the_login_renewals_reaches_the_callback()
    {
        var host = new HeadlessHost();
        Util.ScreengramBaseOverride = new Uri(_services.ScreengramBaseAddress, "retry/").AbsoluteUri;
        host.Engine.Scenes.RegisterSource("Cards", _ => new SceneObject("Cards").AddComponent<ScreengramController>());
        host.Engine.Scenes.Load("Cards");
        int logins = 0;
        // This refresher counts but sets no new token, and the route answers 401 regardless, so
        // the client must stop at its own limit.
        Backend.LoginRefresher = () => logins++;
        var calls = new List<int>();
        ScreengramController.instance!.StartRoutine(ScreengramController.Get("answer/401", (status, _) => calls.Add(status)));
        for (int i = 0; i < 500 && calls.Count == 0; i++)
        {
            host.Step(0.02f);
            Thread.Sleep(1);
        }

        Assert.Equal([401], calls);
        Assert.Equal(ScreengramController.MaxLoginRefreshes, logins);
        // One first request, then one repeat after each renewal.
        Assert.Equal(ScreengramController.MaxLoginRefreshes + 1, _module.Hits.Count);
    }

    /// <summary>
    /// A null cluster means the market's own label is expected, as neither environment switch is
    /// set.
    /// </summary>
    [Theory]
    [InlineData(false, false, null)]
    [InlineData(true, false, "staging")]
    [InlineData(false, true, "dev")]
    public void The_base_address_differs_by_environment_only_in_the_cluster_label(bool staging, bool dev, string? cluster)
    {
        // Clears any override first, because the built address is only seen without one.
        Util.ResetServiceSettings();
        MyPrefs.StagingBackend = staging;
        MyPrefs.DevBackend = dev;
        Util.Market m = Util.Markets[Util.APIRegion.DK];
        string host = string.Join('.', m.Network, m.Country, "screengram", cluster ?? m.Cluster, Util.MakerDomain);
        Assert.Equal("https://" + host + "/v1/api/", ScreengramController.APIURL);
        // With an override the market's host is not used at all. It has no trailing slash here,
        // unlike in the request tests, and must still be joined with exactly one; Healthz sits
        // beside api/, not below it.
        Util.ScreengramBaseOverride = "http://127.0.0.1:5000/screengram";
        Assert.Equal(("http://127.0.0.1:5000/screengram/v1/api/", "http://127.0.0.1:5000/screengram/v1/Healthz"), (ScreengramController.APIURL, ScreengramController.HealthzURL));
    }
}
