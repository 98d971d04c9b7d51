using Marquee.Platform;
using Marquee.Platform.Assets;

namespace Marquee.App.Demo;

/// <summary>Textures the demo makes from code, so it needs no image files.</summary>
public static class DemoTextures
{
    /// <summary>A round badge: a radial gradient disc with a light ring and soft edge.</summary>
    public static Texture Badge(int size = 128)
    {
        Texture t = new(size, size) { Name = "Badge" };
        Color inner = Color.FromHex("#FFC857");
        Color outer = Color.FromHex("#E4572E");
        float r = size / 2f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - r;
                float dy = y + 0.5f - r;
                float d = MathF.Sqrt((dx * dx) + (dy * dy)) / r;
                Color c = Color.Lerp(inner, outer, d);
                if (d is > 0.78f and < 0.86f)
                {
                    c = Color.Lerp(c, Color.White, 0.8f);
                }

                // A light notch near the rim so the turning is visible.
                float nx = dx / r;
                float ny = (dy / r) + 0.62f;
                if ((nx * nx) + (ny * ny) < 0.012f)
                {
                    c = Color.White;
                }

                float alpha = Math.Clamp((1f - d) * r, 0f, 1f);
                t.SetPixel(x, y, c.WithAlpha(alpha));
            }
        }

        t.Apply();
        return t;
    }

    /// <summary>A 48x48 rounded panel with a 3-pixel frame, made to be 9-sliced with 16-pixel borders.</summary>
    public static Texture Panel()
    {
        const int size = 48;
        const float radius = 14f;
        Texture t = new(size, size) { Name = "Panel" };
        Color fill = Color.FromHex("#2B2D42");
        Color frame = Color.FromHex("#8D99AE");
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Distance outside the rounded rectangle inset by the radius.
                float qx = MathF.Max(MathF.Abs(x + 0.5f - (size / 2f)) - ((size / 2f) - radius), 0f);
                float qy = MathF.Max(MathF.Abs(y + 0.5f - (size / 2f)) - ((size / 2f) - radius), 0f);
                float d = MathF.Sqrt((qx * qx) + (qy * qy)) - radius;
                float alpha = Math.Clamp(0.5f - d, 0f, 1f);
                Color c = d > -3f ? frame : fill;
                t.SetPixel(x, y, c.WithAlpha(alpha));
            }
        }

        t.Apply();
        return t;
    }
}
