using Marquee.Platform.Assets;
using Marquee.Platform;
using Marquee.Platform.Video;

namespace Marquee.App.Shell;

/// <summary>
/// What a market's build brings along: its theme colour, video clips, mascot pictures and built-in text
/// documents. Build tooling fills <see cref="MarketSpecificContent.ATFileSettings"/> with it; the
/// running app reads the colours that came with the scene instead.
/// </summary>
public sealed class AppTextFileSettings
{
    public Color AppColor = Color.White;

    public List<VideoClip> VideoClipsArray = new();

    public List<Sprite> PelloSpritesArray = new();

    /// <summary>The built-in documents, by file name.</summary>
    public Dictionary<string, string> TextAssetsArray = new();
}
