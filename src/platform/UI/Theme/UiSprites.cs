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
        int size = (radius * 2) + 2;
        float r = radius;
        return Paint("rounded/" + radius, size, new SpriteBorder(radius, radius, radius, radius), (x, y) =>
            Color.White.WithAlpha(Math.Clamp(r - DistanceToInnerRect(x, y, r, size) + 0.5f, 0f, 1f)));
    }

    /// <summary>A white anti-aliased disc of the given diameter.</summary>
    public static Sprite Circle(int diameter = 128) => Ring(diameter, 0);

    /// <summary>A white ring (thickness 0 = filled disc).</summary>
    public static Sprite Ring(int diameter, int thickness)
    {
        diameter = Math.Clamp(diameter, 4, 1024);
        float r = diameter * 0.5f;
        return Paint($"ring/{diameter}/{thickness}", diameter, default, (x, y) =>
        {
            float d = Vector2.Distance(new Vector2(x, y), new Vector2(r, r));
            float outer = Math.Clamp(r - d, 0f, 1f);
            float inner = thickness > 0 ? Math.Clamp(d - (r - thickness), 0f, 1f) : 1f;
            return Color.White.WithAlpha(outer * inner);
        });
    }

    /// <summary>A soft-edged dark rectangle for drop shadows, 9-sliced by its blur radius.</summary>
    public static Sprite Shadow(int radius = 24)
    {
        radius = Math.Clamp(radius, 2, 128);
        int size = (radius * 2) + 2;
        float r = radius;
        return Paint("shadow/" + radius, size, new SpriteBorder(radius, radius, radius, radius), (x, y) =>
        {
            float a = Math.Clamp(1f - (DistanceToInnerRect(x, y, r, size) / r), 0f, 1f);
            return Color.Black.WithAlpha(a * a * 0.6f);
        });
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
        float th = size * thickness;
        a *= size;
        b *= size;
        c *= size;
        return Paint(key, size, default, (x, y) =>
        {
            Vector2 p = new(x, y);
            float d = MathF.Min(SegmentDistance(p, a, b), SegmentDistance(p, b, c));
            return Color.White.WithAlpha(Math.Clamp(th - d + 0.5f, 0f, 1f));
        });
    }

    /// <summary>
    /// Makes (once per key) a square sprite of the given size, each pixel coloured by <paramref name="pixel"/>
    /// at its centre (x + 0.5, y + 0.5).
    /// </summary>
    private static Sprite Paint(string key, int size, SpriteBorder border, Func<float, float, Color> pixel)
    {
        if (Cache.TryGetValue(key, out Sprite? s))
        {
            return s;
        }

        Texture t = new(size, size) { Name = key };
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                t.SetPixel(x, y, pixel(x + 0.5f, y + 0.5f));
            }
        }

        s = Sprite.Create(t, border);
        s.Name = key;
        Cache[key] = s;
        return s;
    }

    /// <summary>Distance from a point to the rectangle inset by r inside a square of the given size.</summary>
    private static float DistanceToInnerRect(float x, float y, float r, int size) =>
        Vector2.Distance(new Vector2(x, y), new Vector2(Math.Clamp(x, r, size - r), Math.Clamp(y, r, size - r)));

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
