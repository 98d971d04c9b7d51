/*
 * Plays the quiz's bundle download against a local host that can be told to fail. Each test lets
 * StartOnFlakyHost start room and app and point the download address at "/flaky/", then types the
 * code and checks the loaded game or error popup, the bundle cache and the number of requests.
 * ScriptedBundleHost takes one scripted answer per request and gets the real bytes from the
 * address it replaced, so that address must be saved in Origin before it is overwritten.
 */
using System.Collections.Concurrent;
using Marquee.App.LiveGame;
using Marquee.App.Shell;
using Marquee.CinemaHost;
using Marquee.Services.Http;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Marquee.App.Tests.LiveGames;

/// <summary>
/// The live game's bundle download against a loopback bundle host that answers as told, request by
/// request (cut short, whole, server error): damaged downloads never enter the cache, one is fetched
/// again, and the player sees the network error when the download keeps failing.
/// </summary>
public sealed class LiveGameBundleDownloadTests : IAsyncLifetime
{
    private static readonly QuizDefinition Quiz = new() { LobbySeconds = 600, Questions = [new QuizQuestion("Q?", ["a", "b"], 0)] };

    private readonly ScriptedBundleHost _bundles = new();
    private LiveGameApp _app = null!;
    private LocalServices _host = null!;

    public async Task InitializeAsync()
    {
        _app = await LiveGameApp.StartAsync();
        var options = new LocalServicesOptions { Log = _ => { }, DataFolder = Path.Combine(Path.GetTempPath(), "marquee-bundlehost-" + Guid.NewGuid().ToString("N")) };
        options.Modules.Add(_bundles);
        // The module has to be in the options before the start, since its "/flaky/" route is
        // served by this second set of services.
        _host = await LocalServices.StartAsync(options);
    }

    public async Task DisposeAsync()
    {
        await _app.DisposeAsync();
        await _host.StopAsync();
    }

    [Theory]
    [InlineData("cut,whole", true)]
    [InlineData("cut,cut", false)]
    [InlineData("500", false)]
    public void A_damaged_download_is_fetched_again_once_and_a_failing_one_shows_the_network_error(string answers, bool loads)
    {
        StartOnFlakyHost(answers);
        _app.TypeCode("1234");
        string[] plan = answers.Split(',');
        if (loads)
        {
            _app.Until(() => GameController.IsGameLoaded, "the game");
            // Target is worked out after the address was switched, so this looks up the entry
            // stored under the "/flaky/" address.
            Assert.NotNull(GameController.BundleLoader.Cache.Get(Target().Address.AbsoluteUri, Target().Version));
        }
        else
        {
            _app.Until(() => _app.PopupOpen && !CanvasController.IsCanvasOpen("PopupLoading"), "the error popup");
            // A few more frames let the popup settle, and would let a late load show itself before
            // the checks that nothing was loaded or cached.
            _app.Step(5);
            Assert.Equal(CanvasController.instance!.Loc_NetworkError, LiveGameApp.PopupText());
            Assert.False(GameController.IsGameLoaded);
            Assert.Null(GameController.BundleLoader.Cache.Get(Target().Address.AbsoluteUri, Target().Version));
            _app.PressPopupOk();
            _app.UntilShown("ReadyToPlay");
        }

        // Each scripted answer must be used exactly once: "cut,whole" and "cut,cut" mean two
        // requests, while "500" means one, so a server error is not asked for again.
        Assert.Equal(plan.Length, _bundles.Requests);
    }

    [Fact]
    public void A_cached_bundle_the_loader_refuses_is_dropped_and_downloaded_again()
    {
        StartOnFlakyHost("whole");
        (Uri address, uint version) = Target();
        // The planted entry has the exact address and version the game will ask for. Had the
        // loader gone on with it there would be no request at all, so the count of one below shows
        // it was replaced by a download.
        GameController.BundleLoader.Cache.Put(address.AbsoluteUri, version, "not a bundle"u8.ToArray());

        _app.TypeCode("1234");
        _app.Until(() => GameController.IsGameLoaded, "the game");
        Assert.Equal(1, _bundles.Requests);
    }

    private void StartOnFlakyHost(string answers)
    {
        _app.StartHost("1234", new HostRoomOptions { GameType = "Quiz" }, Quiz);
        _app.StartApp();
        _bundles.Origin = new Uri(GameController.GameDownloadUrl!);
        _bundles.Answers = new ConcurrentQueue<string>(answers.Split(','));
        GameController.GameDownloadUrl = new Uri(_host.RootAddress, "/flaky/").AbsoluteUri;
    }

    private static (Uri Address, uint Version) Target() => GameController.DownloadGameType("Quiz", appendVersion: true)!.Value;

    /// <summary>"/flaky/..." answers with the real bundle of the same path, cut short, whole or as a 500, one answer per request.</summary>
    private sealed class ScriptedBundleHost : IEndpointModule
    {
        private int _requests;

        public string Name => "scripted bundle host";

        public Uri Origin { get; set; } = null!;

        public ConcurrentQueue<string> Answers { get; set; } = new();

        public int Requests => _requests;

        public void Map(IEndpointRouteBuilder routes, ServiceContext context) =>
            routes.MapGet("/flaky/{**rest}", async (string rest) =>
            {
                // Requests are handled on server threads while the test thread reads the count.
                Interlocked.Increment(ref _requests);
                // With the script used up the answer is "whole", so an extra request succeeds and
                // is caught by the request count instead.
                string answer = Answers.TryDequeue(out string? a) ? a : "whole";
                if (answer == "500")
                {
                    return Results.StatusCode(500);
                }

                using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
                byte[] bundle = await http.GetByteArrayAsync(new Uri(Origin, rest)).ConfigureAwait(false);
                // Half the bytes go out as a complete, well-formed response, so HTTP reports no
                // error and only the content tells that the bundle is damaged.
                return Results.Bytes(answer == "cut" ? bundle[..(bundle.Length / 2)] : bundle, "application/octet-stream");
            });
    }
}
