/*
 * Paints a small set of cartoon faces pixel by pixel and keeps them in memory as encoded PNGs. The
 * constructor runs each row of the look table through the drawing method and stores the result
 * under a numbered file name, so lookups later only read a dictionary. A face is a stack of discs
 * and rings tested at each pixel centre, where a later shape overwrites an earlier one, so the
 * order of the tests is the order of the layers.
 */
using Marquee.Platform;
using Marquee.Platform.Assets;

namespace Marquee.Services.Profile;

/// <summary>
/// The app's own avatar pictures, drawn at start: round friendly faces in different colours, each with
/// its own eyes, mouth and hair. PNG bytes by file name ("avatar1.png" ...). Immutable; thread-safe.
/// </summary>
public sealed class AvatarPictures
{
    public const int Size = 256;

    /// <summary>
    /// The position in this table decides the file name: the first row becomes "avatar1.png".
    /// Reordering rows changes which face an address shows; appending one only adds a name. Mouth
    /// picks the shape in IsMouth.
    /// </summary>
    private static readonly (Color Background, Color Skin, Color Hair, int Mouth)[] Looks =
    [
        (new Color(0.95f, 0.45f, 0.40f), new Color(1.00f, 0.86f, 0.72f), new Color(0.35f, 0.22f, 0.12f), 0),
        (new Color(0.35f, 0.65f, 0.95f), new Color(0.87f, 0.67f, 0.50f), new Color(0.10f, 0.10f, 0.12f), 1),
        (new Color(0.45f, 0.80f, 0.50f), new Color(0.62f, 0.44f, 0.30f), new Color(0.95f, 0.75f, 0.25f), 2),
        (new Color(0.98f, 0.78f, 0.30f), new Color(0.98f, 0.80f, 0.68f), new Color(0.75f, 0.30f, 0.15f), 1),
        (new Color(0.70f, 0.50f, 0.90f), new Color(0.45f, 0.30f, 0.20f), new Color(0.15f, 0.10f, 0.08f), 0),
        (new Color(0.30f, 0.80f, 0.80f), new Color(0.95f, 0.75f, 0.60f), new Color(0.55f, 0.55f, 0.60f), 2),
    ];

    private readonly Dictionary<string, byte[]> _pngs = new(StringComparer.Ordinal);

    public AvatarPictures()
    {
        for (int i = 0; i < Looks.Length; i++)
        {
            _pngs["avatar" + (i + 1) + ".png"] = Draw(Looks[i]).EncodeToPng();
        }
    }

    public int Count => _pngs.Count;

    /// <summary>
    /// Hands out the stored array itself, so callers must only read it. Unknown names, including
    /// ones differing in case, give null.
    /// </summary>
    public byte[]? Get(string fileName) => _pngs.TryGetValue(fileName, out byte[]? png) ? png : null;

    private static Texture Draw((Color Background, Color Skin, Color Hair, int Mouth) look)
    {
        var t = new Texture(Size, Size);
        // The centre is 128 on both axes, and the shapes below are placed by fixed pixel offsets
        // from it, so they don't scale if Size changes.
        const float c = Size / 2f;
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float px = x + 0.5f;
                float py = y + 0.5f;
                Color color = Color.Clear;
                if (Inside(px, py, c, c, c - 2))
                {
                    color = look.Background;
                }

                // Hair behind the head, then the face.
                if (Inside(px, py, c, c - 18, 86) && py < c - 10)
                {
                    color = look.Hair;
                }

                // Painted after the hair, so only hair outside this disc shows: on the centre
                // column the hair starts near y 24 and the face covers it from y 58.
                if (Inside(px, py, c, c + 8, 78))
                {
                    color = look.Skin;
                }

                // Eyes with a highlight.
                foreach (float ex in new[] { c - 28, c + 28 })
                {
                    if (Inside(px, py, ex, c - 4, 10))
                    {
                        color = new Color(0.12f, 0.12f, 0.16f);
                    }

                    if (Inside(px, py, ex + 3, c - 7, 3))
                    {
                        color = Color.White;
                    }
                }

                // Cheeks.
                if (Inside(px, py, c - 46, c + 22, 9) || Inside(px, py, c + 46, c + 22, 9))
                {
                    color = Color.Lerp(look.Skin, new Color(1f, 0.5f, 0.5f), 0.45f);
                }

                if (IsMouth(px, py, c, look.Mouth))
                {
                    color = new Color(0.55f, 0.15f, 0.20f);
                }

                t.SetPixel(x, y, color);
            }
        }

        t.Apply();
        return t;
    }

    /// <summary>
    /// The mouth is centred 30 pixels below the middle, at y 158; values other than 0 and 1 fall to
    /// the round mouth.
    /// </summary>
    private static bool IsMouth(float px, float py, float c, int kind)
    {
        float dx = px - c;
        float dy = py - (c + 30);
        return kind switch
        {
            // A wide smile: the lower half of a ring.
            0 => dy > 0 && Ring(dx, dy, 22, 5),
            // An open laugh: a half disc.
            1 => dy > 0 && (dx * dx) + (dy * dy) < 20 * 20,
            // A small round "oh".
            _ => Ring(dx, dy + 4, 8, 3),
        };
    }

    /// <summary>
    /// True strictly between the two radii: r 22 and width 5 keep distances above 17 and below 22.
    /// </summary>
    private static bool Ring(float dx, float dy, float r, float width)
    {
        float d = MathF.Sqrt((dx * dx) + (dy * dy));
        return d > r - width && d < r;
    }

    private static bool Inside(float px, float py, float cx, float cy, float r) => ((px - cx) * (px - cx)) + ((py - cy) * (py - cy)) <= r * r;
}
