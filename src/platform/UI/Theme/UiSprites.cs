using System.Numerics;
using System.Globalization;
using Marquee.Platform.Assets;
using Marquee.Platform.SceneData;

namespace Marquee.Platform.UI;

/// <summary>
/// Shapes made in code at start: anti-aliased rounded rectangles (9-sliced with the radius as border),
/// circles, rings and soft shadows, white so images tint them. Cached per size; main thread only.
/// </summary>
public static class UiSprites
{
    private static readonly Dictionary<string, Sprite> Cache = new();

    /// <summary>A white rounded rectangle sprite whose 9-slice borders equal the radius (pixels).</summary>
    public static Sprite RoundedRect(int radius)
    {
        radius = Math.Clamp(radius, 1, 256);
        string key = "rounded/" + radius;
        if (Cache.TryGetValue(key, out Sprite? s))
        {
            return s;
        }

        int size = (radius * 2) + 2;
        Texture t = new(size, size) { Name = key };
        float r = radius;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float cx = Math.Clamp(x + 0.5f, r, size - r);
                float cy = Math.Clamp(y + 0.5f, r, size - r);
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(cx, cy));
                t.SetPixel(x, y, Color.White.WithAlpha(Math.Clamp(r - d + 0.5f, 0f, 1f)));
            }
        }

        s = Sprite.Create(t, new SpriteBorder(radius, radius, radius, radius));
        s.Name = key;
        Cache[key] = s;
        return s;
    }

    /// <summary>A white anti-aliased disc of the given diameter.</summary>
    public static Sprite Circle(int diameter = 128) => Ring(diameter, 0);

    /// <summary>A white ring (thickness 0 = filled disc).</summary>
    public static Sprite Ring(int diameter, int thickness)
    {
        diameter = Math.Clamp(diameter, 4, 1024);
        string key = $"ring/{diameter}/{thickness}";
        if (Cache.TryGetValue(key, out Sprite? s))
        {
            return s;
        }

        Texture t = new(diameter, diameter) { Name = key };
        float r = diameter * 0.5f;
        for (int y = 0; y < diameter; y++)
        {
            for (int x = 0; x < diameter; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r, r));
                float outer = Math.Clamp(r - d, 0f, 1f);
                float inner = thickness > 0 ? Math.Clamp(d - (r - thickness), 0f, 1f) : 1f;
                t.SetPixel(x, y, Color.White.WithAlpha(outer * inner));
            }
        }

        s = Sprite.Create(t);
        s.Name = key;
        Cache[key] = s;
        return s;
    }

    /// <summary>A soft-edged dark rectangle for drop shadows, 9-sliced by its blur radius.</summary>
    public static Sprite Shadow(int radius = 24)
    {
        radius = Math.Clamp(radius, 2, 128);
        string key = "shadow/" + radius;
        if (Cache.TryGetValue(key, out Sprite? s))
        {
            return s;
        }

        int size = (radius * 2) + 2;
        Texture t = new(size, size) { Name = key };
        float r = radius;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float cx = Math.Clamp(x + 0.5f, r, size - r);
                float cy = Math.Clamp(y + 0.5f, r, size - r);
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(cx, cy)) / r;
                float a = Math.Clamp(1f - d, 0f, 1f);
                t.SetPixel(x, y, Color.Black.WithAlpha(a * a * 0.6f));
            }
        }

        s = Sprite.Create(t, new SpriteBorder(radius, radius, radius, radius));
        s.Name = key;
        Cache[key] = s;
        return s;
    }

    /// <summary>A small downward chevron (drop-down arrow), white.</summary>
    public static Sprite Chevron(int size = 48) =>
        Polyline("chevron/" + size, size, 0.09f, new(0.22f, 0.36f), new(0.5f, 0.64f), new(0.78f, 0.36f));

    /// <summary>A check mark, white.</summary>
    public static Sprite Check(int size = 64) =>
        Polyline("check/" + size, size, 0.08f, new(0.2f, 0.52f), new(0.42f, 0.72f), new(0.8f, 0.3f));

    /// <summary>Two joined strokes a-b-c (points as fractions of the size), white and anti-aliased.</summary>
    private static Sprite Polyline(string key, int size, float thickness, Vector2 a, Vector2 b, Vector2 c)
    {
        if (Cache.TryGetValue(key, out Sprite? s))
        {
            return s;
        }

        Texture t = new(size, size) { Name = key };
        float th = size * thickness;
        a *= size;
        b *= size;
        c *= size;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                Vector2 p = new(x + 0.5f, y + 0.5f);
                float d = MathF.Min(SegmentDistance(p, a, b), SegmentDistance(p, b, c));
                t.SetPixel(x, y, Color.White.WithAlpha(Math.Clamp(th - d + 0.5f, 0f, 1f)));
            }
        }

        s = Sprite.Create(t);
        s.Name = key;
        Cache[key] = s;
        return s;
    }

    /// <summary>
    /// Names the generated shapes for scene data ("ui/rounded/28", "ui/ring/128/0", "ui/shadow/24",
    /// "ui/chevron/48", "ui/check/64"), so documents can use them and written trees can refer to them.
    /// </summary>
    public static IAssetResolver Resolver { get; } = new ShapeResolver();

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + (ab * t));
    }

    private sealed class ShapeResolver : IAssetResolver
    {
        public object? Load(string path, Type type)
        {
            if (!type.IsAssignableFrom(typeof(Sprite)) || !path.StartsWith("ui/", StringComparison.Ordinal))
            {
                return null;
            }

            string[] p = path[3..].Split('/');
            int[] n = new int[p.Length - 1];
            for (int i = 1; i < p.Length; i++)
            {
                if (!int.TryParse(p[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out n[i - 1]))
                {
                    return null;
                }
            }

            return (p[0], n.Length) switch
            {
                ("rounded", 1) => RoundedRect(n[0]),
                ("ring", 2) => Ring(n[0], n[1]),
                ("shadow", 1) => Shadow(n[0]),
                ("chevron", 1) => Chevron(n[0]),
                ("check", 1) => Check(n[0]),
                _ => null,
            };
        }

        public string? PathOf(object asset)
        {
            foreach (KeyValuePair<string, Sprite> e in Cache)
            {
                if (ReferenceEquals(e.Value, asset))
                {
                    return "ui/" + e.Key;
                }
            }

            return null;
        }
    }
}
