using Marquee.Platform;
using Marquee.Platform.Bundles;
using Marquee.Services.LiveGame;
using Tivora.MobileComponents.GC;

namespace Marquee.App.GameCenter;

/// <summary>
/// "--scene &lt;game&gt;": one mini-game from the content folder without the game centre around it, for
/// designers and window checks. It stands in for the host on the bridge: a finished session is answered
/// with the best score of this run, play again reloads the game, quit closes the window.
/// Main thread only.
/// </summary>
public static class StandaloneMiniGame
{
    private static AssetBundle? _bundle;
    private static string _scene = string.Empty;
    private static long _best;
    private static byte[] _bytes = [];

    /// <summary>Whether a mini-game bundle of that lower-case type exists in the content folder.</summary>
    public static bool Exists(string type) =>
        ContentBundles.FindContentFolder() is { } content && new ContentBundles(content).CurrentVersion(type) != null &&
        Directory.Exists(Path.Combine(content, "minigames", type));

    /// <summary>Installs the app's scene types and loads the game; false when there is no such game.</summary>
    public static bool Load(Engine engine, string type)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (ContentBundles.FindContentFolder() is not { } content || new ContentBundles(content).Get(type, null) is not { } bytes)
        {
            return false;
        }

        AppBootstrap.Install(engine);
        GC_Bridge.ResetStatics();
        GC_GameManager.ResetStatics();
        GC_Bridge.OnSaveGameSession += Answer;
        GC_Bridge.OnRestartGame += Restart;
        GC_Bridge.OnQuitGame += () => Shell.ShellServices.Quit?.Invoke();
        _best = 0;
        _bundle = AssetBundle.LoadFromBytes(bytes);
        _scene = _bundle.GetAllScenePaths().FirstOrDefault() ?? string.Empty;
        if (_scene.Length == 0)
        {
            return false;
        }

        _bundle.LoadScene(_scene);
        _bytes = bytes;
        return true;
    }

    private static void Answer(string scene, int seconds, int score)
    {
        Log.Info($"{scene}: {score} points in {seconds} s");
        _best = Math.Max(_best, score);
        var response = new GC_Bridge.GameSessionResponse { pointsScored = score, gameDuration = seconds, pointsFromGoal = -1 };
        long best = _best;

        // The host answers in a later frame, as the game centre does.
        GC_Bridge.instance?.StartRoutine(AnswerLater(response, best));
    }

    private static System.Collections.IEnumerator AnswerLater(GC_Bridge.GameSessionResponse response, long best)
    {
        yield return null;
        GC_Bridge.GameOver?.Invoke(response, best);
    }

    private static void Restart()
    {
        Time.TimeScale = 1f;
        _bundle?.Unload(true);
        _bundle = AssetBundle.LoadFromBytes(_bytes);
        _bundle.LoadScene(_scene);
    }
}
