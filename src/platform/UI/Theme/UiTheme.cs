using Marquee.Platform.Assets;

namespace Marquee.Platform.UI;

/// <summary>
/// The app's default look: colours, corner radius, type sizes and the UI fonts, read by
/// <see cref="UiFactory"/> and by widgets that draw their own parts. Plain static settings; set them at
/// start-up before building screens. Main thread only.
/// </summary>
public static class UiTheme
{
    private static Font? _boldFont;
    private static bool _boldLoaded;

    /// <summary>The brand colour: buttons, selections, toggles, slider fills.</summary>
    public static Color Primary { get; set; } = Color.FromHex("#E5484D");

    public static Color PrimaryPressed { get; set; } = Color.FromHex("#C13A3F");

    public static Color Background { get; set; } = Color.FromHex("#14141C");

    public static Color Surface { get; set; } = Color.FromHex("#23232F");

    public static Color SurfaceRaised { get; set; } = Color.FromHex("#2F2F3D");

    public static Color Border { get; set; } = Color.FromHex("#44445A");

    public static Color TextPrimary { get; set; } = Color.FromHex("#F4F4F8");

    public static Color TextSecondary { get; set; } = Color.FromHex("#A6A6B8");

    public static Color TextOnPrimary { get; set; } = Color.White;

    public static Color Disabled { get; set; } = Color.FromHex("#5A5A66");

    public static Color Selection { get; set; } = new(0.9f, 0.28f, 0.3f, 0.35f);

    /// <summary>Corner radius of buttons and fields, canvas units (1080-wide reference).</summary>
    public static int CornerRadius { get; set; } = 28;

    public static int PanelRadius { get; set; } = 40;

    public static int FontSize { get; set; } = 44;

    public static int TitleSize { get; set; } = 64;

    public static int SmallSize { get; set; } = 34;

    /// <summary>Seconds of colour transitions of selectables.</summary>
    public static float FadeDuration { get; set; } = 0.1f;

    /// <summary>The regular UI font; null lets the renderer use its own default.</summary>
    public static Font? Font { get; set; }

    /// <summary>The bold face of the default font: the bundled DejaVu Sans Bold when it sits next to the program.</summary>
    public static Font? BoldFont
    {
        get
        {
            if (!_boldLoaded)
            {
                _boldLoaded = true;
                string path = Path.Combine(AppContext.BaseDirectory, "fonts", "DejaVuSans-Bold.ttf");
                if (File.Exists(path))
                {
                    _boldFont = Font.Load(path);
                }
            }

            return _boldFont;
        }

        set
        {
            _boldFont = value;
            _boldLoaded = true;
        }
    }
}
