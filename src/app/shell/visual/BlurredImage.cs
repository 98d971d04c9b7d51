using Marquee.Platform;
using Marquee.Platform.Assets;
using Marquee.Platform.Rendering;
using Marquee.Platform.UI;

namespace Marquee.App.Shell;

/// <summary>
/// Shows a blurred copy of its image's picture (or computes one for a raw image, which keeps showing its
/// own). Blurs again only when the source picture changes, and frees the copy it replaces.
/// </summary>
public sealed class BlurredImage : Component
{
    public BlurKernelSize kernelSize = BlurKernelSize.Big;
    public float interpolation = 1f;
    public int downsample = 2;
    public int iterations = 2;
    public bool gammaCorrection = true;

    /// <summary>The last blurred copy (null before the first).</summary>
    public Texture? Blurred { get; private set; }

    private (Texture Texture, int Version, Rect Rect)? _source;

    protected override void Update()
    {
        RawImage? raw = GetComponent<RawImage>();
        Image? image = raw == null ? GetComponent<Image>() : null;
        (Texture Texture, Rect Rect)? source = raw?.Texture is { } t
            ? (t, new Rect(0, 0, t.Width, t.Height))
            : image?.Sprite is { } s ? (s.Texture, s.Rect) : null;
        if (source is not { } src || _source is { } last && last.Texture == src.Texture && last.Version == src.Texture.Version && last.Rect == src.Rect)
        {
            return;
        }

        _source = (src.Texture, src.Texture.Version, src.Rect);
        Texture blurred = BlurFilter.Blur(src.Texture, src.Rect, downsample, iterations, interpolation, kernelSize, gammaCorrection);
        Blurred = blurred;
        if (image != null && image.Sprite is { } own)
        {
            image.OverrideSprite = new Sprite(blurred, new Rect(0, 0, blurred.Width - 1, blurred.Height - 1), own.Pivot);
        }
    }
}
