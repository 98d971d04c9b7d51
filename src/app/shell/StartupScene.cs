using System.Text.Json;
using Marquee.Platform;
using Marquee.Platform.UI;
using Tivora.MobileComponents;

namespace Marquee.App.Shell;

/// <summary>
/// What the window shows from its first frame while the embedded services start: the app's background,
/// its name, the loading dots and the market's "loading" text. When the start-up work is done the app's main
/// scene replaces it (or, when the work failed, the failure handler runs). Main thread; one per start.
/// </summary>
public static class StartupScene
{
    public const string Name = "Startup";

    /// <summary>Loads the scene; <paramref name="work"/> runs meanwhile, then <paramref name="done"/> gets its result on the main thread.</summary>
    public static Scene Load(Task work, Action<Task> done)
    {
        ArgumentNullException.ThrowIfNull(work);
        ArgumentNullException.ThrowIfNull(done);
        UiSystem.Install(Engine.Current);
        SceneManager.RegisterSource(Name, scene => Build(work, done));
        return SceneManager.LoadScene(Name);
    }

    /// <summary>The built-in "loading" text of the market's first language (the app texts are not loaded yet).</summary>
    public static string LoadingText()
    {
        foreach (BuiltInAppText doc in BuiltInAppTexts.ForMarket(Util.GetRegion()).OrderByDescending(Priority))
        {
            try
            {
                using JsonDocument json = JsonDocument.Parse(doc.Json);
                if (json.RootElement.TryGetProperty("AppTextDictionary", out JsonElement groups)
                    && groups.TryGetProperty("LoadingScreen", out JsonElement group)
                    && group.TryGetProperty("Default", out JsonElement entry)
                    && entry.TryGetProperty("TextValue", out JsonElement value))
                {
                    return value.GetString() ?? string.Empty;
                }
            }
            catch (JsonException)
            {
                // The language controller reports broken documents once the app runs.
            }
        }

        return "...";
    }

    private static int Priority(BuiltInAppText doc)
    {
        try
        {
            using JsonDocument json = JsonDocument.Parse(doc.Json);
            return json.RootElement.TryGetProperty("Priority", out JsonElement p) && p.TryGetInt32(out int n) ? n : 0;
        }
        catch (JsonException)
        {
            return 0;
        }
    }

    private static void Build(Task work, Action<Task> done)
    {
        Canvas canvas = UiFactory.CreateCanvas("StartupCanvas");
        SceneObject root = canvas.Object;
        RectTransform bg = UiFactory.CreateFill("StartupBackground", root);
        bg.Object.AddComponent<Image>().Color = UiTheme.Background;
        ScreenKit.Label(root, "StartupTitle", "MARQUEE", 120, UiTheme.Primary, TextAnchor.MiddleCenter, 700, 1000, 160, bold: true);
        ScreenKit.PlaceTop(SpinnerDots.Build(root, "StartupSpinner"), 0, 960, 180, 180);
        ScreenKit.Label(root, "StartupText", LoadingText(), 48, UiTheme.TextSecondary, TextAnchor.MiddleCenter, 1160, 900, 100);
        root.AddComponent<StartupWaiter>().Configure(work, done);
    }
}

/// <summary>Hands the start-up work's result to its handler once, in the first frame after it finished.</summary>
public sealed class StartupWaiter : Component
{
    private Task? _work;
    private Action<Task>? _done;

    public void Configure(Task work, Action<Task> done)
    {
        _work = work;
        _done = done;
    }

    protected override void Update()
    {
        if (_work is not { IsCompleted: true } work || _done is not { } done)
        {
            return;
        }

        _done = null;
        done(work);
    }
}
