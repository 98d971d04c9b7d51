using Marquee.Platform;
using Marquee.Platform.Assets;

namespace Marquee.Tests.Shared;

/// <summary>Pictures made in memory for photo uploads; compiled into each test project that needs them.</summary>
internal static class TestPictures
{
    /// <summary>A checker pattern over a gradient: enough detail to pass the services' photo check.</summary>
    public static Texture Detailed(int width, int height)
    {
        var t = new Texture(width, height);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                float v = ((x / 16) + (y / 16)) % 2 == 0 ? 0.15f : 0.85f;
                t.SetPixel(x, y, new Color(v, (float)x / width, (float)y / height));
            }
        }

        t.Apply();
        return t;
    }

    public static Texture Flat(int width, int height)
    {
        var t = new Texture(width, height);
        t.Fill(new Color(0.5f, 0.5f, 0.5f));
        return t;
    }
}
