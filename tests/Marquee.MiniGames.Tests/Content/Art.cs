/*
 * Draws simple pictures into a texture, one shape after another. The constructor fills the
 * background, and each drawing method returns the same object so that calls can be chained; later
 * shapes cover earlier ones.
 */
using Marquee.Platform;
using Marquee.Platform.Assets;

namespace Marquee.MiniGames.Tests.Content;

/// <summary>Pictures drawn here from plain shapes (covers, logos, icons).</summary>
internal sealed class Art
{
    public Art(int width, int height, Color background)
    {
        Texture = new Texture(width, height);
        Rect(0, 0, width, height, background);
    }

    public Texture Texture { get; }

    public Art Rect(int x, int y, int w, int h, Color c)
    {
        // The bounds are cut to the picture, so a shape may hang over the edge. Pixels are
        // replaced, opacity included.
        for (int j = Math.Max(0, y); j < Math.Min(Texture.Height, y + h); j++)
        {
            for (int i = Math.Max(0, x); i < Math.Min(Texture.Width, x + w); i++)
            {
                Texture.SetPixel(i, j, c);
            }
        }

        return this;
    }

    public Art Circle(float cx, float cy, float r, Color c)
    {
        for (int j = (int)(cy - r - 1); j <= cy + r + 1; j++)
        {
            for (int i = (int)(cx - r - 1); i <= cx + r + 1; i++)
            {
                if (i < 0 || j < 0 || i >= Texture.Width || j >= Texture.Height)
                {
                    continue;
                }

                float d = MathF.Sqrt(((i + 0.5f - cx) * (i + 0.5f - cx)) + ((j + 0.5f - cy) * (j + 0.5f - cy)));
                // Softens the rim over one pixel: with radius 10, a distance of 9.5 gives 1, 10
                // gives 0.5 and 10.5 gives 0.
                float a = Math.Clamp(r - d + 0.5f, 0f, 1f);
                if (a > 0f)
                {
                    Color old = Texture.GetPixel(i, j);
                    Texture.SetPixel(i, j, Color.Lerp(old, c, a * c.A).WithAlpha(Math.Max(old.A, a * c.A)));
                }
            }
        }

        return this;
    }
}
