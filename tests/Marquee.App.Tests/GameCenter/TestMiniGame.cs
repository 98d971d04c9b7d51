/*
 * Builds a small playable mini-game on disk and runs the app with services that serve it.
 * StartServicesAsync clears the static state, then starts the app with Prepare as the callback
 * that writes the bundle, the game-centre entry, the pictures and the settings. Prepare takes the
 * scene from SceneJson, which builds it as live objects and serializes them. The caller keeps the
 * returned app and cache path and hands both to StopAsync, because the bridge, the manager and the
 * loader hold static state that would otherwise reach the next test.
 */
using System.Numerics;
using System.Text.Json;
using Marquee.App.GameCenter;
using Marquee.Platform;
using Marquee.Platform.SceneData;
using Marquee.Platform.UI;
using Marquee.Services.GameCenter;
using Marquee.Services.LiveGame;
using Tivora.MobileComponents.GC;

namespace Marquee.App.Tests.GameCentre;

/// <summary>
/// A tiny mini-game for the tests: a scene "TestTap" with the bridge, the game manager, a start screen
/// and a game-over screen, packed as the bundle "testtap" (version 3) beside a game-centre entry
/// (id 501, at most 1000 points, at least 2 s, prize at 500 points, a coin per 10 points up to 20) and
/// a cover picture. The test ends a game by calling <see cref="GC_GameManager.EndGame"/> itself.
/// </summary>
public static class TestMiniGame
{
    public const string Name = "TestTap";
    public const long GameId = 501;
    /// <summary>
    /// Written into the bundle's descriptor by Prepare, so a test can compare what was loaded with
    /// this number.
    /// </summary>
    public const uint Version = 3;

    /// <summary>The app on loopback with the test game listed and a bundle cache of its own (the app not started yet).</summary>
    public static async Task<(LiveGames.LiveGameApp App, string Cache)> StartServicesAsync()
    {
        GC_Bridge.ResetStatics();
        GC_GameManager.ResetStatics();
        GCGameLoader.ResetStatics();
        LiveGames.LiveGameApp app = await LiveGames.LiveGameApp.StartAsync(Prepare);
        // A fresh GUID per start keeps bundles cached by one test from being found by another.
        string cache = Path.Combine(Path.GetTempPath(), "marquee-gcbundles-" + Guid.NewGuid().ToString("N"));
        // Set after the statics are reset, so that the reset cannot replace this loader.
        GCGameLoader.BundleLoader = new LiveGame.LiveGameBundleLoader { CacheFolder = cache };
        return (app, cache);
    }

    /// <summary>Closes the game centre, stops the app and services, clears the statics and the bundle cache.</summary>
    public static async Task StopAsync(LiveGames.LiveGameApp app, string cache)
    {
        ArgumentNullException.ThrowIfNull(app);
        // The game centre is closed while the app still runs; the statics are cleared only after
        // the app has been disposed.
        EnterGameCenter.CloseIfActive();
        await app.DisposeAsync();
        GCGameLoader.ResetStatics();
        GC_Bridge.ResetStatics();
        GC_GameManager.ResetStatics();
        // The time scale is static, so a game that paused or slowed the clock would otherwise
        // affect later tests.
        Time.TimeScale = 1f;
        // The folder may be missing when a test loaded no bundle, and Directory.Delete would throw
        // on it.
        if (Directory.Exists(cache))
        {
            Directory.Delete(cache, recursive: true);
        }
    }

    /// <summary>Writes the content folder and points the services' settings at it.</summary>
    public static void Prepare(string servicesFolder)
    {
        // The content folder becomes a sibling of the services folder: /tmp/x/services gives
        // /tmp/x/content. A trailing separator on the argument would put it inside the services
        // folder instead.
        string content = Path.Combine(Path.GetDirectoryName(servicesFolder)!, "content");
        // The bundle folder takes the lower-case name, testtap, while the scene file in it keeps
        // the case of Name.
        string bundle = Path.Combine(content, "minigames", Name.ToLowerInvariant());
        Directory.CreateDirectory(bundle);
        Directory.CreateDirectory(Path.Combine(content, "livegames"));
        File.WriteAllText(Path.Combine(bundle, ContentBundles.DescriptorFile), "{ \"version\": " + Version + ", \"prefix\": \"Assets/Games/TestTap/\" }");
        File.WriteAllText(Path.Combine(bundle, Name + SceneFormat.FileSuffix), SceneJson());

        string gc = Path.Combine(content, "gamecenter");
        Directory.CreateDirectory(Path.Combine(gc, "games"));
        // The entry repeats GameId and Name, which ties it to the scene written above. The cover
        // link is relative to the graphics folder, where the cover picture is placed further down.
        File.WriteAllText(Path.Combine(gc, "games", Name + ".json"), JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["gameID"] = GameId,
            ["name"] = Name,
            ["gameTitle"] = "Tap Test",
            ["gameInfoText"] = "Tap as fast as you can.",
            ["layoutColor"] = "2E86DE",
            ["coverImageLink"] = "games/testtap/cover.png",
            ["prizeInfo"] = "A free popcorn",
            ["maxScore"] = 1000,
            ["minSeconds"] = 2,
            ["prizeGoal"] = 500,
            ["pointsPerCoin"] = 10,
            ["maxCoins"] = 20,
        }));
        // The front page and the general graphics come from the repository's own content, so the
        // tests need that folder: a null here makes Path.Combine throw.
        string repoGraphics = Path.Combine(ContentBundles.FindContentFolder()!, "gamecenter");
        CopyFolder(Path.Combine(repoGraphics, "graphics"), Path.Combine(gc, "graphics"));
        File.Copy(Path.Combine(repoGraphics, "frontpage.json"), Path.Combine(gc, "frontpage.json"));
        Directory.CreateDirectory(Path.Combine(gc, "graphics", "games", "testtap"));
        // Runs after CopyFolder because the cover is a copy of a slide which that call brings in.
        // File.Copy without overwrite throws on an existing target, so Prepare needs a content
        // folder that does not hold these files yet.
        File.Copy(Path.Combine(gc, "graphics", "general", "16x9", "slide_1.png"), Path.Combine(gc, "graphics", "games", "testtap", "cover.png"));

        new LiveGameSettings { ContentFolder = content }.Save(servicesFolder);
        new GameCenterSettings { ContentFolder = gc, SigningKey = "TestKey0123456789" }.Save(servicesFolder);
    }

    /// <summary>
    /// Copies the files of the whole tree and creates each target's parent on the way, so empty
    /// folders are not carried over. A file already present at the target makes it throw.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    private static string SceneJson()
    {
        // Its own engine: the app's host makes the next one current.
        _ = new Engine();
        // The scene holds components from the bridge's assembly, which is registered here before
        // the scene is written.
        SceneTypeRegistry.AllowAssembly(typeof(GC_Bridge).Assembly);
        var root = new SceneObject("TestTapRoot", null, rectTransform: true);
        ((RectTransform)root.Transform).Stretch();
        root.AddComponent<Canvas>().SortingOrder = 11;
        root.AddComponent<CanvasScaler>();
        root.AddComponent<Image>().Color = Color.FromHex("#1B2A4A");
        root.AddComponent<GC_Bridge>();
        GC_GameManager m = root.AddComponent<GC_GameManager>();
        m.Header = UiFactory.CreateRect("Header", root).Object;
        m.StartScreen = UiFactory.CreateFill("StartScreen", root).Object;
        Button start = UiFactory.CreateButton(m.StartScreen, "TestTapStart", "Start");
        // The listener names its target, component type and method as data, which can be written
        // into the scene file; a lambda could not. Using nameof keeps the strings in step when a
        // method is renamed.
        start.OnClick.AddPersistent(new PersistentListener { Target = root, ComponentType = nameof(GC_GameManager), Method = nameof(GC_GameManager.StartGame), Argument = ListenerArgumentKind.None });
        Button leave = UiFactory.CreateButton(m.StartScreen, "TestTapLeave", "Quit");
        leave.OnClick.AddPersistent(new PersistentListener { Target = root, ComponentType = nameof(GC_Bridge), Method = nameof(GC_Bridge.QuitGame), Argument = ListenerArgumentKind.None });
        leave.RectTransform().AnchoredPosition = new Vector2(0f, -200f);
        m.GameOverScreen = UiFactory.CreateFill("GameOverScreen", root).Object;
        m.ScoreText = UiFactory.CreateText(m.GameOverScreen, "TestTapScore", string.Empty);
        m.ScreenText = UiFactory.CreateText(m.GameOverScreen, "TestTapResult", string.Empty);
        m.ScreenText.RectTransform.AnchoredPosition = new Vector2(0f, -200f);
        m.UploadingInfo = UiFactory.CreateText(m.GameOverScreen, "TestTapUploading", "Uploading").Object;
        m.NetworkErrorObject = UiFactory.CreateText(m.GameOverScreen, "TestTapNetworkError", "Network error").Object;
        // The error text and the play-again button are written as inactive, so the loaded scene
        // starts with both hidden.
        m.NetworkErrorObject.SetActive(false);
        Button again = UiFactory.CreateButton(m.GameOverScreen, "TestTapPlayAgain", "Again");
        again.OnClick.AddPersistent(new PersistentListener { Target = root, ComponentType = nameof(GC_Bridge), Method = nameof(GC_Bridge.RestartGame), Argument = ListenerArgumentKind.None });
        m.PlayAgainButton = again.Object;
        m.PlayAgainButton.SetActive(false);
        Button quit = UiFactory.CreateButton(m.GameOverScreen, "TestTapQuit", "Quit");
        quit.OnClick.AddPersistent(new PersistentListener { Target = root, ComponentType = nameof(GC_Bridge), Method = nameof(GC_Bridge.QuitGame), Argument = ListenerArgumentKind.None });
        quit.RectTransform().AnchoredPosition = new Vector2(0f, -400f);
        m.PrizeOverlay = UiFactory.CreateText(root, "TestTapPrize", "Prize!").Object;
        // The texts with {0} are format strings; a replacement must keep that placeholder for the
        // number of points.
        m.HowManyPointsFromPrize = "{0} points to the prize";
        m.YouWonPrize = "You won the prize!";
        m.HowFarFromHighscore = "{0} points from your best";
        m.YouHaveBeatenHighscore = "New highscore!";
        // Generated shapes are not bundle assets: the written scene uses plain rectangles.
        foreach (Image image in root.GetComponentsInChildren<Image>(includeInactive: true))
        {
            // The search includes inactive objects because the play-again button is already
            // switched off and would be skipped otherwise.
            image.Sprite = null;
        }

        return SceneSerializer.Write([root], null, Name);
    }
}
