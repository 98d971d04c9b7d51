using Marquee.Platform;
using Marquee.Platform.Assets;

namespace Marquee.App.Shell;

/// <summary>
/// The fonts app-text styles may name, by font name. The first component created registers itself; a
/// second one changes nothing. Main thread.
/// </summary>
public sealed class AppTextFonts : Component
{
    private static AppTextFonts? _instance;

    /// <summary>The fonts (scene data); a font's name is its key.</summary>
    public List<Font> AvailableFonts = new();

    private readonly Dictionary<string, Font> fontsDictionary = new(StringComparer.Ordinal);

    public static AppTextFonts? instance => LiveInstance.Is(_instance) ? _instance : null;

    protected override void Awake() => Register();

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }

    /// <summary>The registered font of that name, or none (logged).</summary>
    public static Font? GetAppTextFont(string key)
    {
        if (instance == null && Engine.HasCurrent)
        {
            SceneObject.FindObjectOfType<AppTextFonts>(true)?.Register();
        }

        if (instance != null && instance.fontsDictionary.TryGetValue(key, out Font? font))
        {
            return font;
        }

        Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Font with key: {0} does not exist in Dictionary", key));
        return null;
    }

    private void Register()
    {
        if (instance != null)
        {
            return;
        }

        fontsDictionary.Clear();
        foreach (Font f in AvailableFonts)
        {
            // Two fonts of one name would make a style's choice ambiguous: refuse the registration.
            if (!fontsDictionary.TryAdd(f.Name, f))
            {
                fontsDictionary.Clear();
                Log.Error("AppTextFonts: two fonts are named " + f.Name);
                return;
            }
        }

        _instance = this;
    }
}
