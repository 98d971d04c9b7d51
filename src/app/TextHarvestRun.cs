using Marquee.App.Shell;
using Marquee.Platform;
using Marquee.Platform.Device;

namespace Marquee.App;

/// <summary>
/// "--harvest-texts": once the main scene is up, runs the text harvest tool, prints where the document
/// went and closes the program. Developer use; the EN build (--market EN) is the one that harvests.
/// </summary>
public sealed class TextHarvestRun : Component
{
    public const string Option = "--harvest-texts";

    private Action? _close;
    private int _frames;

    public static bool Requested(IEnumerable<string> args) => args.Contains(Option, StringComparer.Ordinal);

    /// <summary>Adds the tool to the running main scene; <paramref name="close"/> ends the program afterwards.</summary>
    public static void Begin(Action close)
    {
        Directory.CreateDirectory(Path.Combine(DataFolders.Persistent, GetLocTextFromSceenAndSaveAsJson.appTextFolder));
        var obj = new SceneObject("TextHarvest");
        obj.AddComponent<GetLocTextFromSceenAndSaveAsJson>();
        obj.AddComponent<TextHarvestRun>()._close = close;
    }

    protected override void Update()
    {
        // The tool harvests in its first frame; one more lets its write finish before closing.
        if (++_frames < 2)
        {
            return;
        }

        Console.WriteLine(GetLocTextFromSceenAndSaveAsJson.LastWrittenPath is { } path
            ? "App texts written to " + path
            : "No app texts written (the EN build harvests: add --market EN); see the log");
        Enabled = false;
        _close?.Invoke();
    }
}
