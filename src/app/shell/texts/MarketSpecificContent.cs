using System.Globalization;
using Marquee.Platform;
using Marquee.Platform.UI;

namespace Marquee.App.Shell;

/// <summary>
/// The market's theme colour and the colour of text drawn on it. One component of the main scene (stored
/// in <see cref="Instance"/> when it wakes; searched for while none has). Both colours come with the
/// scene; <see cref="ChangeColorTheme"/> is the build tooling's way of recolouring a scene. Main thread.
/// </summary>
public sealed class MarketSpecificContent : Component
{
    private static MarketSpecificContent? _instance;

    public Color ColorThemeForRegion = UiTheme.Primary;

    public Color TextColor = Color.White;

    public string useAppColor_Tag = "UseAppColor";

    /// <summary>Build tooling: the market's settings asset (none in the running app).</summary>
    public AppTextFileSettings? ATFileSettings;

    public string marketSpecificContentAssetPath = "Assets/AppText/_MarketSpecificContent/{0}/{0}_SpecificContent.asset";

    public static MarketSpecificContent? Instance
    {
        get
        {
            if (!LiveInstance.Is(_instance))
            {
                _instance = Engine.HasCurrent ? SceneObject.FindObjectOfType<MarketSpecificContent>(true) : null;
            }

            return _instance;
        }
    }

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }

    /// <summary>White text on a theme below brightness 240/255 (the HSV value), black from there on.</summary>
    public static Color TextColorFor(Color theme)
    {
        float value = Math.Clamp(Math.Max(theme.R, Math.Max(theme.G, theme.B)), 0f, 1f) * 255f;
        return value < 240f ? Color.White : Color.Black;
    }

    /// <summary>Recolours the active scene's tagged objects and market-coloured widgets with the theme, and sets the text colour.</summary>
    public void ChangeColorTheme(Color colorTheme)
    {
        string hex = colorTheme.ToHex()[..Math.Min(7, colorTheme.ToHex().Length)];
        if (colorTheme.R == 1f && colorTheme.G == 1f && colorTheme.B == 1f && colorTheme.A == 1f)
        {
            Log.Error("colorTheme from json was default value. Will not set color on objects: " + hex);
            return;
        }

        Log.Info(string.Format(CultureInfo.InvariantCulture, "MarketSpecificContent updating ColorTheme to this color <color={0}>████</color>", hex));
        ColorThemeForRegion = colorTheme;
        Scene? scene = Object.Scene;
        IEnumerable<SceneObject> roots = scene?.RootObjects ?? Enumerable.Empty<SceneObject>();
        foreach (SceneObject root in roots)
        {
            foreach (SceneObject o in SelfAndDescendants(root))
            {
                if (o.Tag != useAppColor_Tag)
                {
                    continue;
                }

                if (o.GetComponent<Button>() is { } button)
                {
                    ColorBlock c = button.Colors;
                    Color tint = colorTheme.WithAlpha(c.PressedColor.A);
                    button.Colors = c with { NormalColor = tint, HighlightedColor = tint, SelectedColor = tint, PressedColor = Color.White };
                    if (button.TargetGraphic != null)
                    {
                        button.TargetGraphic.Color = Color.White;
                    }
                }
                else if (o.GetComponent<Image>() is { } image)
                {
                    image.Color = colorTheme.WithAlpha(image.Color.A);
                }
                else if (o.GetComponent<RichTextWithLinks>() is { } links)
                {
                    links.LinkColor = colorTheme.WithAlpha(links.LinkColor.A);
                }
            }

            foreach (IMarketSpecificColor widget in root.GetComponentsInChildren<IMarketSpecificColor>(true))
            {
                if (widget.UseMarketSpecificColor)
                {
                    widget.SetColor(ColorThemeForRegion);
                }
            }
        }

        TextColor = TextColorFor(colorTheme);
    }

    /// <summary>Build tooling: forgets the market's settings asset.</summary>
    public void SetupSpecificContentForRegion() => ATFileSettings = null;

    private static IEnumerable<SceneObject> SelfAndDescendants(SceneObject o)
    {
        yield return o;
        foreach (SceneObject c in o.Children)
        {
            foreach (SceneObject d in SelfAndDescendants(c))
            {
                yield return d;
            }
        }
    }
}
