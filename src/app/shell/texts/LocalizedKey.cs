using Marquee.Platform;

namespace Marquee.App.Shell;

/// <summary>The key of a help item, kept on its header object for scene use.</summary>
public sealed class LocalizedKey : Component
{
    public string? Key;
}
