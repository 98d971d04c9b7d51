using Marquee.Platform;

namespace Marquee.App.Shell;

/// <summary>A widget that takes the market's theme colour.</summary>
public interface IMarketSpecificColor
{
    bool UseMarketSpecificColor { get; }

    void SetColor(Color color);
}
