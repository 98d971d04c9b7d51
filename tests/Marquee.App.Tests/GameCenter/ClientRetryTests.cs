using System.Collections.Concurrent;
using System.Text;
using Marquee.App.BackendClient;
using Marquee.App.GameCenter;
using Marquee.Platform;
using Marquee.Platform.Device;
using Marquee.Platform.Rendering;
using Marquee.Services.Http;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Tivora.MobileComponents;

namespace Marquee.App.Tests.GameCentre;

/// <summary>
/// The game-centre client's retry rules against a loopback listener that answers a fixed status or never,
/// on the headless engine's stepped clock: attempts, pauses, the status called back, token refreshes.
/// </summary>
public sealed class ClientRetryTests : IAsyncLifetime
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "marquee-gcretry-" + Guid.NewGuid().ToString("N"));
    private readonly ScriptedModule _module = new();
    private LocalServices _services = null!;

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(_root);
        var options = new LocalServicesOptions { DataFolder = _root, Log = _ => { }, LogRequests = false, SeedDemoData = false };
        options.Modules.Add(_module);
        _services = await LocalServices.StartAsync(options);

        // A first request warms the listener up, so answer times stay small against the stepped clock.
        using (var warm = new HttpClient())
        {
            (await warm.PostAsync(new Uri(_services.GameCenterBaseAddress, "retry/answer/204"), new StringContent("{}"))).Dispose();
        }

        while (_module.Hits.TryDequeue(out _))
        {
        }
        MyPrefs.Store = new SettingsStore(Path.Combine(_root, "settings.json"));
        MyPrefs.DeviceId = "retry-device";
        Log.WriteToConsole = false;
    }

    public async Task DisposeAsync()
    {
        Util.ResetServiceSettings();
        await _services.StopAsync();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>Answers "/gamecenter/retry/answer/{code}" with the code (0: never), and the settings call with a token.</summary>
    private sealed class ScriptedModule : IEndpointModule
    {
        public ConcurrentQueue<string> Hits { get; } = new();

        /// <summary>Headers of the last settings call.</summary>
        public Dictionary<string, string> SettingsHeaders { get; private set; } = new();

        public string Name => "scripted";

        public void Map(IEndpointRouteBuilder routes, ServiceContext context)
        {
            context.GameCenter.MapPost("/retry/settingsitem/", (HttpContext http) =>
            {
                SettingsHeaders = http.Request.Headers.ToDictionary(h => h.Key, h => h.Value.ToString(), StringComparer.OrdinalIgnoreCase);
                Hits.Enqueue("settings");
                return Results.Text("{\"token\":\"t\"}", "application/json");
            });
            context.GameCenter.Map("/retry/answer/{code:int}", async (HttpContext http, int code) =>
            {
                Hits.Enqueue(http.Request.Headers.Authorization.ToString());
                if (code == 0)
                {
                    await Task.Delay(TimeSpan.FromSeconds(60), http.RequestAborted).ConfigureAwait(false);
                }

                http.Response.StatusCode = code;
                await http.Response.WriteAsync("answer " + code, http.RequestAborted).ConfigureAwait(false);
            });
        }
    }

    public static TheoryData<string, int, int?, int, int, float, float> Cases() => new()
    {
        // verb, answer (0 never, -1 closed port), status called back (none: no callback), attempts, settings calls, min and max seconds
        { "POST", 500, 500, 1, 0, 0f, 1.5f },
        { "POST", 401, 408, 4, 4, 3f, 5f },
        { "POST", 403, null, 1, 0, 0f, 1.5f },
        { "POST", 0, 408, 4, 0, 43f, 45f },
        { "POST", -1, 408, 0, 0, 3f, 5f },
        { "GET", 500, 500, 1, 0, 0f, 1.5f },
        { "GET", 401, 401, 4, 4, 6f, 8f },
        { "GET", 0, 0, 4, 0, 46f, 48f },
        { "GET", -1, 0, 0, 0, 6f, 8f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Retries_follow_the_verb_and_the_answer(string verb, int answer, int? expected, int attempts, int settingsCalls, float minSeconds, float maxSeconds)
    {
        var host = new HeadlessHost();
        Util.GameCenterBaseOverride = answer < 0 ? "http://127.0.0.1:9/retry/" : new Uri(_services.GameCenterBaseAddress, "retry/").AbsoluteUri;
        host.Engine.Scenes.RegisterSource("GC", _ => new SceneObject("Client").AddComponent<GameCenterBackend>());
        host.Engine.Scenes.Load("GC");
        GameCenterBackend client = GameCenterBackend.instance!;
        client.RequestHeaders["Authorization"] = "Bearer old";
        var calls = new List<int>();
        string uri = GameCenterBackend.GameCenterApiURL + "answer/" + Math.Max(answer, 0);
        double start = host.Engine.RealTime;
        if (verb == "POST")
        {
            client.PostData(uri, "{}", (status, _) => calls.Add(status));
        }
        else
        {
            client.GetData(uri, (status, _) => calls.Add(status));
        }

        double end = start + 60;
        while (calls.Count == 0 && host.Engine.RealTime < end)
        {
            // Waits for answers advance the clock little; a listener that never answers lets it run fast.
            host.Step(answer == 0 ? 0.05f : 0.01f);
            Thread.Sleep(1);
        }

        double took = host.Engine.RealTime - start;
        Assert.Equal(expected is { } e ? [e] : [], calls);
        if (expected != null)
        {
            Assert.InRange(took, minSeconds, maxSeconds);
        }

        Assert.Equal(attempts, _module.Hits.Count(h => h != "settings"));
        Assert.Equal(settingsCalls, _module.Hits.Count(h => h == "settings"));
        if (settingsCalls > 0)
        {
            // The first attempt carried the old token, later ones the refreshed one.
            Assert.Equal(["Bearer old", "Bearer t", "Bearer t", "Bearer t"], _module.Hits.Where(h => h != "settings"));

            // The settings call alone carries the device credential and the player's age (none known: a kid of 0).
            Dictionary<string, string> h = _module.SettingsHeaders;
            Assert.Equal(GameCenterBackend.BasicCredential("retry-device", GameCenterBackend.GC_MD5Hash), h["Authentication"]);
            Assert.Equal(("True", "0", "DK"), (h["isKid"], h["age"], h["Current-Region"]));
            Assert.False(h.ContainsKey("DevMode"));
        }
    }

    [Fact]
    public void The_device_credential_is_the_identity_and_the_md5_of_identity_and_key()
    {
        Assert.Equal("Basic " + Convert.ToBase64String(Encoding.UTF8.GetBytes("abc:" + Util.ComputeMD5Hash("abcKEY"))), GameCenterBackend.BasicCredential("abc", "KEY"));
        string decoded = Encoding.UTF8.GetString(Convert.FromBase64String(GameCenterBackend.BasicCredential("abc", "anything")[6..]));
        Assert.Matches("^abc:[0-9a-f]{32}$", decoded);
    }
}
