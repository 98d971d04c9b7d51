using Marquee.Platform;
using Marquee.Platform.UI;

namespace Marquee.App.Shell;

/// <summary>Scrolls a raw image's picture sideways by <see cref="SlideSpeed"/> uv units a second (scaled time).</summary>
public sealed class TextureSlide : Component
{
    public float SlideSpeed;
    public RawImage? texture;

    protected override void Update()
    {
        if (texture is { } t)
        {
            Rect uv = t.UvRect;
            t.UvRect = new Rect(uv.X + (SlideSpeed * Time.DeltaTime), uv.Y, uv.Width, uv.Height);
        }
    }
}
