/*
 * Draws each icon once as two layers of the same size, ink and cut, and keeps the merged sprite
 * under a string key. Both public lookups go through Get, which runs a paint callback only when
 * the key is missing, then lowers the ink's alpha wherever the cut layer is painted. Paint holds
 * the shapes per menu type, and some categories borrow them. Callers asking for the same key share
 * one sprite.
 */
using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.Assets;

namespace Marquee.App.Shell;

/// <summary>
/// The menu's icons, painted in white from shapes (the image tints them), one per menu type and one per
/// category; cached for the run. Main thread.
/// </summary>
public static class MenuIcons
{
    /// <summary>
    /// Side of the square canvas in pixels. The shapes use fixed coordinates around the centre (64,
    /// 64), so changing this alone would leave them off centre.
    /// </summary>
    public const int Size = 128;

    private static readonly Dictionary<string, Sprite> Cache = new(StringComparer.Ordinal);
    private static readonly Color W = Color.White;

    /// <summary>
    /// The type's name is the key; category keys carry a "cat:" prefix so the two kinds cannot
    /// collide.
    /// </summary>
    public static Sprite For(MenuButtonType type) => Get(type.ToString(), (p, k) => Paint(type, p, k));

    /// <summary>A category's icon by its key ("Play", "Prizes", "Me", "Info").</summary>
    public static Sprite ForCategory(string key) => Get("cat:" + key, (p, k) =>
    {
        switch (key)
        {
            case "Play":
                // Reuses the drawing but not the sprite: the result is cached a second time under
                // the category's key.
                Paint(MenuButtonType.Trailerquiz, p, k);
                break;
            case "Prizes":
                p.Star(new Vector2(64, 68), 54, W);
                break;
            case "Me":
                Paint(MenuButtonType.Profile, p, k);
                break;
            // "Info" and any unknown key get a disc with a dot and a stem cut out, an "i".
            default:
                p.Circle(new Vector2(64, 64), 52, W);
                k.Circle(new Vector2(64, 38), 9, W);
                k.RoundRect(56, 56, 16, 44, 6, W);
                break;
        }
    });

    /// <summary>Paints the ink and, on a second layer, the parts cut out of it (holes, lines).</summary>
    private static Sprite Get(string key, Action<ShapePainter, ShapePainter> paint)
    {
        if (!Cache.TryGetValue(key, out Sprite? s))
        {
            ShapePainter ink = new(Size, Size);
            ShapePainter cut = new(Size, Size);
            paint(ink, cut);
            Texture t = ink.ToTexture("MenuIcon_" + key);
            Color[] px = t.GetPixels();
            Color[] holes = cut.ToTexture("cut").GetPixels();
            // Both layers have the same size, so one index addresses the same pixel in each. Only
            // the cut's alpha counts: ink 0.8 under a cut of 0.5 becomes 0.4, and under a full cut
            // 0. As this runs after all painting, a cut also removes ink painted later in the
            // callback.
            for (int i = 0; i < px.Length; i++)
            {
                px[i] = px[i].WithAlpha(px[i].A * (1f - holes[i].A));
            }

            t.SetPixels(px);
            t.Apply();
            s = Sprite.Create(t);
            // Stored only once finished, so a paint callback that throws leaves no entry and the
            // next request tries again.
            Cache[key] = s;
        }

        return s;
    }

    /// <summary>
    /// Adds one type's shapes to the ink layer p and the cut layer k. Y grows downwards, as the
    /// house shows: roof tip at 14, walls from 58 to 114.
    /// </summary>
    private static void Paint(MenuButtonType type, ShapePainter p, ShapePainter k)
    {
        Vector2 c = new(64, 64);
        switch (type)
        {
            case MenuButtonType.Home:
                p.Polygon([new(64, 14), new(118, 62), new(10, 62)], W);
                // Starts 4 pixels above the roof's base at 62, so no gap shows between them.
                p.RoundRect(26, 58, 76, 56, 6, W);
                k.RoundRect(54, 80, 20, 34, 4, W);
                break;
            case MenuButtonType.Profile:
                p.Circle(new Vector2(64, 42), 26, W);
                // Centred near the lower edge, the body runs off the canvas and only its upper
                // part shows as shoulders.
                p.Ellipse(new Vector2(64, 112), 46, 36, W);
                break;
            case MenuButtonType.Friends:
                p.Circle(new Vector2(44, 46), 20, W);
                p.Ellipse(new Vector2(44, 106), 34, 28, W);
                // The second figure is set apart by alpha, since a tint colours all the white
                // alike.
                p.Circle(new Vector2(88, 40), 18, W.WithAlpha(0.8f));
                p.Ellipse(new Vector2(92, 98), 30, 26, W.WithAlpha(0.8f));
                break;
            case MenuButtonType.MyPrizes:
                p.RoundRect(16, 48, 96, 26, 6, W);
                p.RoundRect(24, 78, 80, 40, 6, W);
                k.RoundRect(58, 48, 12, 70, 0, W);
                p.Circle(new Vector2(48, 36), 14, W);
                p.Circle(new Vector2(80, 36), 14, W);
                break;
            case MenuButtonType.PrizeShop:
                p.Circle(c, 52, W);
                k.Circle(c, 40, W);
                p.Circle(c, 30, W);
                k.RoundRect(58, 42, 12, 44, 4, W);
                break;
            case MenuButtonType.Trailerquiz:
                p.RoundRect(10, 24, 108, 80, 14, W);
                k.Polygon([new(52, 44), new(86, 64), new(52, 84)], W);
                break;
            case MenuButtonType.Gamecenter:
                // The corner radius is half the height of 60, which makes both ends round.
                p.RoundRect(8, 38, 112, 60, 30, W);
                // The two bars share the centre (40, 67) and form a plus.
                k.RoundRect(24, 62, 32, 10, 3, W);
                k.RoundRect(35, 51, 10, 32, 3, W);
                k.Circle(new Vector2(86, 58), 7, W);
                k.Circle(new Vector2(100, 74), 7, W);
                break;
            case MenuButtonType.Messages:
                p.RoundRect(10, 28, 108, 74, 12, W);
                k.Line(new Vector2(20, 40), new Vector2(64, 72), 8, W);
                k.Line(new Vector2(108, 40), new Vector2(64, 72), 8, W);
                break;
            case MenuButtonType.HelpFAQ:
                p.Circle(c, 54, W);
                // The hook sweeps 220 degrees; 400 means 40 degrees past a full turn.
                k.Arc(new Vector2(64, 50), 18, 180, 400, 11, W);
                k.Line(new Vector2(64, 66), new Vector2(64, 76), 11, W);
                k.Circle(new Vector2(64, 96), 7, W);
                break;
            case MenuButtonType.Support:
                p.Heart(new Vector2(64, 56), 46, W);
                break;
            case MenuButtonType.Terms:
                p.RoundRect(24, 10, 80, 108, 10, W);
                for (int i = 0; i < 4; i++)
                {
                    // Rows at y 36, 54, 72 and 90; the last ends at 70 instead of 88, like the end
                    // of a paragraph.
                    k.Line(new Vector2(40, 36 + (i * 18)), new Vector2(i == 3 ? 70 : 88, 36 + (i * 18)), 7, W);
                }

                break;
            case MenuButtonType.Logout:
                // Sweeps 280 degrees and leaves an 80 degree gap at the top, where the upright
                // line passes.
                p.Arc(c, 44, -50, 230, 12, W);
                p.Line(new Vector2(64, 12), new Vector2(64, 62), 12, W);
                break;
            case MenuButtonType.Screengram:
                p.RoundRect(8, 26, 112, 78, 10, W);
                k.Star(new Vector2(64, 66), 28, W);
                break;
            case MenuButtonType.Survey:
                p.RoundRect(22, 10, 84, 108, 10, W);
                for (int i = 0; i < 3; i++)
                {
                    // Rows at y 38, 66 and 94, each a tick of two strokes meeting at (44, y + 7)
                    // with a line beside it.
                    float y = 38 + (i * 28);
                    k.Line(new Vector2(36, y), new Vector2(44, y + 7), 6, W);
                    k.Line(new Vector2(44, y + 7), new Vector2(56, y - 6), 6, W);
                    k.Line(new Vector2(64, y), new Vector2(92, y), 6, W);
                }

                break;
            case MenuButtonType.Close:
                p.Line(new Vector2(28, 28), new Vector2(100, 100), 14, W);
                p.Line(new Vector2(100, 28), new Vector2(28, 100), 14, W);
                break;
            case MenuButtonType.GoBack:
                p.Line(new Vector2(80, 20), new Vector2(36, 64), 14, W);
                p.Line(new Vector2(36, 64), new Vector2(80, 108), 14, W);
                break;
            default:
                // A type without a case of its own still gets a visible dot.
                p.Circle(c, 20, W);
                break;
        }
    }
}
