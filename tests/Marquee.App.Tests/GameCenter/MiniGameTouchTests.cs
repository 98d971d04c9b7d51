using System.Numerics;
using Marquee.App.GameCenter;
using Marquee.App.Shell;
using Marquee.App.Tests.LiveGames;
using Marquee.MiniGames.Memory;
using Marquee.MiniGames.WhackAMole;
using Marquee.Platform;
using Marquee.Platform.Rendering;
using Marquee.Services.GameCenter;
using Marquee.Services.LiveGame;
using Tivora.MobileComponents.GC;

namespace Marquee.App.Tests.GameCentre;

/// <summary>
/// The committed mini-games loaded by the game centre over the app's main scene, as a player starts them:
/// a tap on the board reaches the game though the app's own main camera was enabled first and the app's
/// screens lie behind the game.
/// </summary>
public sealed class MiniGameTouchTests : IAsyncLifetime
{
    private LiveGameApp _app = null!;
    private string _cache = string.Empty;

    public async Task InitializeAsync()
    {
        GC_Bridge.ResetStatics();
        GC_GameManager.ResetStatics();
        GCGameLoader.ResetStatics();
        _app = await LiveGameApp.StartAsync(folder =>
        {
            string content = ContentBundles.FindContentFolder()!;
            new LiveGameSettings { ContentFolder = content }.Save(folder);
            new GameCenterSettings { ContentFolder = Path.Combine(content, "gamecenter"), SigningKey = "TestKey0123456789" }.Save(folder);
        });
        _cache = Path.Combine(Path.GetTempPath(), "marquee-gcbundles-" + Guid.NewGuid().ToString("N"));
        GCGameLoader.BundleLoader = new LiveGame.LiveGameBundleLoader { CacheFolder = _cache };
        _app.StartApp();
    }

    public Task DisposeAsync() => TestMiniGame.StopAsync(_app, _cache);

    /// <summary>Opens the game centre from the menu, plays the game as its card's play button does, and presses Start.</summary>
    private void StartGame(string name)
    {
        new MenuButtonEventHandler().GoToGameCenter();
        _app.Until(() => EnterGameCenter.IsGameCenterLoaded && GameCenterController.instance is { } c && c.AppGamesDictionary.Keys.Any(g => g.name == name), "the game list");
        GameCenterController.instance!.StartGame(name);
        _app.Until(() => GCGameLoader.IsGameLoaded && LiveGameApp.Find("StartButton") is { ActiveInHierarchy: true }, "the mini-game");
        Assert.Equal("Main Camera", Camera.Main?.Object.Name);
        _app.Tap("StartButton");
    }

    /// <summary>Presses and releases where the game's own camera shows the world point.</summary>
    private void TapWorld(Component inGame, Vector3 world)
    {
        Camera game = inGame.Object.Scene!.RootObjects.SelectMany(r => r.GetComponentsInChildren<Camera>()).First(c => c.Object.Tag == Camera.MainCameraTag);
        Vector3 s = game.WorldToScreenPoint(world);
        var p = new Vector2(s.X, s.Y);
        Input.Simulator.PointerDown(p);
        _app.Step();
        Input.Simulator.PointerUp(p);
        _app.Step();
    }

    [Fact]
    public void A_tapped_mole_is_hit()
    {
        StartGame("WhackAMole");
        WhackAMoleHitObject? up = null;
        _app.Until(() => (up = SceneObject.FindObjectsOfType<WhackAMoleHitObject>().FirstOrDefault(t => t.itemIsActive && t.correctHit && !t.itemHit && t.CorrectObject!.ActiveSelf)) != null, "a happy mole", seconds: 20);
        TapWorld(up!, up!.Transform.Position);
        Assert.True(up.itemHit);
        _app.Until(() => LiveGameApp.Find("Score")!.GetComponent<Marquee.Platform.UI.Text>()!.Value != "0", "the hit to score", seconds: 3);
    }

    [Fact]
    public void A_tapped_memory_card_turns()
    {
        StartGame("MemoryPairs");
        List<MemoryCard> cards = [];
        _app.Until(
            () => (cards = SceneObject.FindObjectsOfType<MemoryCard>().Where(c => c.Object.ActiveSelf).ToList()).Count > 0 && cards.All(c => !c.Locked && !c.Selected && c.Transform.LocalScale == Vector3.One),
            "the cards to unlock",
            seconds: 30);
        MemoryCard card = cards[0];
        TapWorld(card, card.Transform.Position);
        Assert.True(card.Selected);
    }
}
