using Marquee.Platform.Assets;

namespace Marquee.Platform.Rendering;

/// <summary>
/// Deterministic stand-in metrics for runs without a window: every character advances
/// <see cref="AdvanceFactor"/> times the size (a space too, a newline nothing), lines are
/// <see cref="LineHeightFactor"/> times the size apart. Close to a sans-serif UI font, exact in tests.
/// </summary>
public sealed class HeadlessFontMetrics : IFontMetrics
{
    public const float AdvanceFactor = 0.55f;
    public const float LineHeightFactor = 1.2f;

    public static HeadlessFontMetrics Instance { get; } = new();

    public float LineHeight(Font? font, float size) => size * LineHeightFactor;

    public float Advance(Font? font, int codepoint, float size) => codepoint == '\n' ? 0f : size * AdvanceFactor;
}
