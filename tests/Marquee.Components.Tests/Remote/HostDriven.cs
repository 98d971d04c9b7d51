using Marquee.CinemaHost;
using Marquee.Components.Tests.Smartfox;
using Marquee.GameProtocol;
using Marquee.Platform;
using Tivora.MobileComponents;

namespace Marquee.Components.Tests.Remote;

/// <summary>
/// A phone joined to the scripted host's room on the real loopback game server, with a game scene
/// loaded on top of the main scene the way a live game's bundle is (its networked components are
/// initialised by the scene-loaded hook).
/// </summary>
internal static class HostDriven
{
    private static int sceneCounter;

    /// <summary>Server, host room "1234" and the phone in it with the host known.</summary>
    public static async Task<LiveGame> JoinedAsync(HostRoomOptions? room = null)
    {
        LiveGame game = await LiveGame.StartAsync();
        game.StartHost("1234", room);
        game.Join("1234");
        game.Until(() => SmartfoxClient.HostUser != null && game.Host!.Phones.Count > 0);
        return game;
    }

    /// <summary>Loads a game scene built by <paramref name="build"/> additively; returns it once loaded.</summary>
    public static Scene LoadGameScene(Action<Scene> build)
    {
        ReplicatedComponent.Init();

        // Game scenes are made of the library's components; the app allows its assembly at start-up.
        Marquee.Platform.SceneData.SceneTypeRegistry.AllowAssembly(typeof(ReplicatedComponent).Assembly);
        string name = "Game" + Interlocked.Increment(ref sceneCounter);
        SceneManager.RegisterSource(name, build);
        return SceneManager.LoadScene(name, LoadSceneMode.Additive);
    }

    /// <summary>Sends one object message from the host to the room and steps until the phone has dispatched it.</summary>
    public static void HostSends(LiveGame game, DataObject message)
    {
        int before = game.Objects.Count;
        game.Host!.Broadcast(message);
        game.Until(() => game.Objects.Count > before);
    }

    /// <summary>Steps until the host has a new batch with the key (beyond those it had); returns that batch's message.</summary>
    public static DataObject HostReceives(LiveGame game, string key)
    {
        int before = BatchesWith(game, key).Count;
        game.Until(() => BatchesWith(game, key).Count > before);
        return BatchesWith(game, key)[^1];
    }

    /// <summary>All batches the host received that hold the key.</summary>
    public static List<DataObject> BatchesWith(LiveGame game, string key) =>
        [.. game.Host!.Batches.Where(b => b.Message.ContainsKey(key)).Select(b => b.Message)];

    /// <summary>Lets a few round trips pass, for checks that something was not sent.</summary>
    public static void Settle(LiveGame game) => game.For(150);
}
