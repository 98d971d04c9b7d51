/*
 * Checks who may steer the phone: the same message is handed to the game controller first as from
 * another user and then as from the room's host, and only the second may have an effect. Deliver
 * calls the controller's message handlers directly, so the sender is whatever the test passes in.
 * A further test follows a supporter's picture from the host's message to the file in the picture
 * cache. Tests start from JoinLobby, whose long lobby time keeps the quiz from changing screen by
 * itself.
 */
using Marquee.App.BackendClient;
using Marquee.App.LiveGame;
using Marquee.App.Rewards;
using Marquee.CinemaHost;
using Marquee.Components.Net;
using Marquee.GameProtocol;
using Marquee.Platform;
using Marquee.Platform.Assets;
using Marquee.Platform.UI;
using Tivora.MobileComponents;

namespace Marquee.App.Tests.LiveGames;

/// <summary>Messages that drive the phone count only from the room's host; supporter pictures go through the picture cache.</summary>
public sealed class LiveGameHostOnlyTests : IAsyncLifetime
{
    private LiveGameApp _app = null!;

    public async Task InitializeAsync() => _app = await LiveGameApp.StartAsync();

    public async Task DisposeAsync()
    {
        // The cache folder is a static setting that the picture test redirects, so it is put back
        // for the tests that follow.
        Backend.CacheFolder = () => Marquee.Platform.Device.DataFolders.Temp;
        await _app.DisposeAsync();
    }

    public static TheoryData<string> HostMessages => new() { "goto", "private goto", "addCredits", "buddy" };

    [Theory]
    [MemberData(nameof(HostMessages))]
    public void A_host_message_from_another_phone_does_nothing_and_from_the_host_it_acts(string kind)
    {
        JoinLobby();
        // The id is the host's plus 1000, so the sender cannot be taken for the host, and isItMe
        // is false so it is not this player either.
        var phone = new GameUser(SmartfoxClient.HostUser!.Id + 1000, "Mallory", isSpectator: false, isItMe: false);

        Deliver(kind, phone);
        // Ten frames give a wrongly accepted message time to show an effect before the checks that
        // nothing happened.
        _app.Step(10);
        Assert.True(_app.IsShown("Lobby"));
        Assert.Empty(CoinController.Awards);
        Assert.DoesNotContain(SceneObject.FindObjectsOfType<Supporter>(), s => s.Object.ActiveInHierarchy);

        // The identical message now has to work, which proves that the silence above came from the
        // sender and not from a message the game cannot read.
        Deliver(kind, SmartfoxClient.HostUser!);
        // Both goto kinds share the last case, as each asks for the Result screen.
        Func<bool> acted = kind switch
        {
            "addCredits" => () => CoinController.Awards.Count == 1,
            "buddy" => () => SceneObject.FindObjectsOfType<Supporter>().Any(s => s.Object.ActiveInHierarchy),
            _ => () => _app.IsShown("Result"),
        };
        _app.Until(acted, kind + " from the host");
    }

    [Fact]
    public void A_supporter_picture_is_loaded_into_the_picture_cache()
    {
        // A new, empty folder for each run means that a picture found there was put there by this
        // test.
        string cache = Path.Combine(Path.GetTempPath(), "marquee-supporter-cache-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(cache);
        Backend.CacheFolder = () => cache;
        try
        {
            JoinLobby();
            string url = new Uri(_app.Embedded.Services.RootAddress, "/bundles/avatars/avatar2.png?supporter=7").AbsoluteUri;
            _app.CinemaHost!.Buddy("Anna", 7, url);
            // The template's own picture is what a supporter shows until the download is done, so
            // the wait below ends only when an active supporter has a different one.
            Sprite? placeholder = SceneObject.FindObjectsOfType<GameProxy>(true).First(p => p.SupporterTemplate != null).SupporterTemplate!.UserProfileImage!.Sprite;
            _app.Until(() => SceneObject.FindObjectsOfType<Supporter>().Any(s => s.Object.ActiveInHierarchy && s.UserProfileImage!.Sprite != placeholder), "the supporter's picture");
            Assert.True(File.Exists(Backend.GetCacheFileName(url)), "the picture is kept in the cache");
        }
        finally
        {
            Directory.Delete(cache, recursive: true);
        }
    }

    private void JoinLobby()
    {
        _app.StartHost("1234", new HostRoomOptions { GameType = "Quiz" }, new QuizDefinition
        {
            LobbySeconds = 600,
            Questions = [new QuizQuestion("Q?", ["a", "b"], 0)],
        });
        _app.StartApp();
        _app.TypeCode("1234");
        _app.Until(() => GameController.IsGameLoaded, "the quiz scene");
        _app.UntilShown("Lobby");
    }

    private static void Deliver(string kind, GameUser sender)
    {
        GameController game = GameController.instance!;
        switch (kind)
        {
            case "private goto":
                game.OnPrivateMessage("goto Result", sender);
                break;
            case "goto":
                game.OnObjectMessage(new DataObject().PutUtfString("goto", "Result"), sender);
                break;
            case "addCredits":
                game.OnObjectMessage(new DataObject().PutInt("addCredits", 10), sender);
                break;
            default:
                game.OnObjectMessage(new DataObject().PutUtfString("buddy", "Mallory").PutInt("buddyBkid", 66), sender);
                break;
        }
    }
}
