using Marquee.Platform;
using Marquee.Platform.Device;

namespace Marquee.App.Shell;

/// <summary>Opens <see cref="URL"/> in the system browser when its button is tapped (scene-bound).</summary>
public sealed class LinkToWebsite : Component
{
    public string URL = string.Empty;

    public void OpenLink() => UrlOpener.Open(URL);
}
