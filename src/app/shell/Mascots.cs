/*
 * Draws popup mascots in code and hands them out as sprites. `For` looks in a static cache and, on
 * a miss, has `Paint` make the texture, which picks a pair of eyes and a mouth from the message
 * type and then draws bucket, face and badge in that order, each covering part of what lies below.
 * The drawing methods share only the painter passed to them, and their coordinates are pixels from
 * the top left with y growing downwards. The cache has no lock, so calls to `For` must not overlap
 * on several threads.
 */
using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.Assets;

namespace Marquee.App.Shell;

/// <summary>
/// The popup mascot: a cheerful popcorn bucket with a face, and a badge that tells the kind of message
/// (an "i" for information, a question mark for a user's mistake, a lightning bolt for a system error,
/// a gift, a letter, a heart, ...). Painted from shapes once per kind and cached for the run.
/// </summary>
public static class Mascots
{
    /// <summary>
    /// The shapes below use fixed coordinates made for 256 by 256, so changing this value alone
    /// resizes the canvas and not the drawing.
    /// </summary>
    public const int Size = 256;

    /// <summary>
    /// Entries are not removed by this class, and callers asking for the same kind get the same
    /// sprite object, so a change to it shows wherever it is used.
    /// </summary>
    private static readonly Dictionary<MessageType, Sprite> Cache = new();

    private static readonly Color Ink = Color.FromHex("#2B2340");
    private static readonly Color White = Color.FromHex("#FFFFFF");
    private static readonly Color Stripe = Color.FromHex("#E8434F");
    private static readonly Color Corn = Color.FromHex("#FFF3CF");
    private static readonly Color Butter = Color.FromHex("#FFCF4A");
    private static readonly Color Cheek = Color.FromHex("#FF9AA8");

    private enum Eyes
    {
        Open,
        Happy,
        Crossed,
        Glasses,
    }

    private enum Mouth
    {
        Smile,
        Open,
        Flat,
        Frown,
    }

    /// <summary>The mascot of a kind, as a sprite (one texture per kind, made on first use).</summary>
    public static Sprite For(MessageType kind)
    {
        // The entry is stored only after painting has succeeded; if `Paint` throws, nothing is
        // cached and the next call tries again.
        if (!Cache.TryGetValue(kind, out Sprite? s))
        {
            s = Sprite.Create(Paint(kind));
            s.Name = "Mascot" + kind;
            Cache[kind] = s;
        }

        return s;
    }

    /// <summary>Paints a fresh texture of the kind's mascot.</summary>
    public static Texture Paint(MessageType kind)
    {
        // Bypasses the cache, so a direct caller gets a new texture per call. A kind missing from
        // the table below falls back to open eyes and a smile.
        ShapePainter p = new(Size, Size);
        (Eyes eyes, Mouth mouth) = kind switch
        {
            MessageType.Default => (Eyes.Happy, Mouth.Smile),
            MessageType.GenericSystemInfo => (Eyes.Open, Mouth.Smile),
            MessageType.UserError => (Eyes.Open, Mouth.Open),
            MessageType.QuitGame => (Eyes.Open, Mouth.Frown),
            MessageType.SystemError => (Eyes.Crossed, Mouth.Open),
            MessageType.RedeemPrize => (Eyes.Happy, Mouth.Open),
            MessageType.PersonalMessage => (Eyes.Open, Mouth.Smile),
            MessageType.SupportFriend => (Eyes.Happy, Mouth.Smile),
            MessageType.RejectAgreement => (Eyes.Open, Mouth.Flat),
            MessageType.Developer => (Eyes.Glasses, Mouth.Smile),
            _ => (Eyes.Open, Mouth.Smile),
        };

        // Later shapes cover earlier ones, so the face must come after the striped bucket.
        Bucket(p);
        Face(p, eyes, mouth);
        Badge(p, kind);
        return p.ToTexture("Mascot" + kind);
    }

    private static void Bucket(ShapePainter p)
    {
        // Popcorn first, so the bucket's rim overlaps it.
        (float X, float Y, float R)[] puffs =
        [
            (70, 112, 24), (100, 96, 27), (132, 90, 28), (162, 98, 26), (188, 112, 23),
            (86, 120, 22), (118, 112, 24), (148, 114, 24), (176, 122, 20),
        ];
        foreach ((float x, float y, float r) in puffs)
        {
            // Three discs make a puff. For (100, 96, 27) the dark one reaches down to 124.5 and
            // the light one to 121.5, while both start at 70.5, so the shade shows only along the
            // lower side. The highlight sits up and to the left, at about (92, 88).
            p.Circle(new Vector2(x, y + 1.5f), r, Color.FromHex("#E9C98A"));
            p.Circle(new Vector2(x, y), r - 1.5f, Corn);
            p.Circle(new Vector2(x - (r * 0.3f), y - (r * 0.3f)), r * 0.35f, Butter.WithAlpha(0.55f));
        }

        // The bucket: a tapered body with red and white stripes and a rounded rim.
        const float top = 122, bottom = 244, topL = 50, topR = 206, botL = 72, botR = 184;
        // The white body is 156 wide at the top and 112 at the bottom; the red stripes are laid
        // over it.
        p.Polygon([new(topL, top), new(topR, top), new(botR, bottom), new(botL, bottom)], White);
        const int stripes = 7;
        // Of the seven bands only 1, 3 and 5 are painted, so white remains at both edges. An even
        // count would put a red band on the right edge.
        for (int i = 1; i < stripes; i += 2)
        {
            // The same fractions are applied to the top and bottom edges, so stripes narrow with
            // the bucket. Band 1 runs from 1/7 to 2/7: about 72.3 to 94.6 at the top and 88 to 104
            // at the bottom.
            float a = (float)i / stripes;
            float b = (float)(i + 1) / stripes;
            p.Polygon(
            [
                new(Lerp(topL, topR, a), top), new(Lerp(topL, topR, b), top),
                new(Lerp(botL, botR, b), bottom), new(Lerp(botL, botR, a), bottom),
            ], Stripe);
        }

        // The rim runs from x 42 to 214, 8 beyond the body on either side, and hides the lower
        // ends of the popcorn. A radius of 9 on a height of 18 gives fully round ends.
        p.RoundRect(topL - 8, top - 8, topR - topL + 16, 18, 9, Stripe);
        p.RoundRect(topL - 4, top - 6, topR - topL + 8, 5, 2.5f, Color.FromHex("#FF7A84"));
        // A soft face plate so the face reads clearly over the stripes.
        p.Ellipse(new Vector2(128, 186), 50, 40, Color.FromHex("#FFFFFF").WithAlpha(0.92f));
    }

    private static void Face(ShapePainter p, Eyes eyes, Mouth mouth)
    {
        // The eyes lie 20 to either side of x 128, the middle of the canvas and of the face plate.
        Vector2 le = new(108, 176), re = new(148, 176);
        switch (eyes)
        {
            case Eyes.Open:
                foreach (Vector2 e in new[] { le, re })
                {
                    p.Circle(e, 9, Ink);
                    p.Circle(e + new Vector2(-3, -3), 3, White);
                }

                break;
            case Eyes.Happy:
                // Angles are in degrees with 90 pointing down and 270 up, so 200 to 340 passes
                // over the top and gives an arched, laughing eye.
                p.Arc(le, 9, 200, 340, 5, Ink);
                p.Arc(re, 9, 200, 340, 5, Ink);
                break;
            case Eyes.Crossed:
                foreach (Vector2 e in new[] { le, re })
                {
                    p.Line(e + new Vector2(-7, -7), e + new Vector2(7, 7), 5, Ink);
                    p.Line(e + new Vector2(-7, 7), e + new Vector2(7, -7), 5, Ink);
                }

                break;
            case Eyes.Glasses:
                foreach (Vector2 e in new[] { le, re })
                {
                    p.Circle(e, 7, Ink);
                    p.Circle(e + new Vector2(-2, -2), 2.2f, White);
                    p.Arc(e, 14, 0, 360, 4, Color.FromHex("#3A86FF"));
                }

                // The bridge joins the inner edges of the two rings of radius 14: from 108 + 14 =
                // 122 to 148 - 14 = 134.
                p.Line(le + new Vector2(14, 0), re - new Vector2(14, 0), 4, Color.FromHex("#3A86FF"));
                break;
        }

        p.Ellipse(new Vector2(94, 196), 9, 6, Cheek.WithAlpha(0.8f));
        p.Ellipse(new Vector2(162, 196), 9, 6, Cheek.WithAlpha(0.8f));
        Vector2 m = new(128, 198);
        switch (mouth)
        {
            case Mouth.Smile:
                // The sweep from 25 to 155 passes through 90, the lowest point, so the curve hangs
                // down as a smile.
                p.Arc(m + new Vector2(0, -8), 14, 25, 155, 5, Ink);
                break;
            case Mouth.Open:
                p.Ellipse(m + new Vector2(0, 3), 9, 11, Ink);
                // The tongue ends at y 210, inside the mouth's lower edge at 212, so a dark border
                // remains around it.
                p.Ellipse(m + new Vector2(0, 8), 6, 4, Color.FromHex("#FF6F7D"));
                break;
            case Mouth.Flat:
                p.Line(m + new Vector2(-11, 2), m + new Vector2(11, 2), 5, Ink);
                break;
            case Mouth.Frown:
                // The centre is moved below the mouth and the sweep passes through 270, so only
                // the upper part of the circle is drawn, which turns the corners down.
                p.Arc(m + new Vector2(0, 16), 13, 215, 325, 5, Ink);
                break;
        }
    }

    private static void Badge(ShapePainter p, MessageType kind)
    {
        // Returns before the disc is drawn, so this kind needs no entry in the colour table or the
        // symbol switch.
        if (kind == MessageType.Default)
        {
            // The plain mascot gets a sparkle instead of a badge.
            p.Star(new Vector2(214, 52), 22, Butter);
            p.Star(new Vector2(44, 64), 12, Butter);
            return;
        }

        // A kind without an entry gets the blue of `GenericSystemInfo`, but the symbol switch
        // below has no default case, so its disc stays plain.
        Color fill = kind switch
        {
            MessageType.GenericSystemInfo => Color.FromHex("#3A86FF"),
            MessageType.UserError => Color.FromHex("#FF9F1C"),
            MessageType.QuitGame => Color.FromHex("#8E6CEF"),
            MessageType.SystemError => Color.FromHex("#E63946"),
            MessageType.RedeemPrize => Color.FromHex("#2EC4B6"),
            MessageType.PersonalMessage => Color.FromHex("#FF70A6"),
            MessageType.SupportFriend => Color.FromHex("#FF5D8F"),
            MessageType.RejectAgreement => Color.FromHex("#6C757D"),
            MessageType.Developer => Color.FromHex("#1D3557"),
            _ => Color.FromHex("#3A86FF"),
        };
        // The symbols are drawn relative to this centre, so moving it moves the whole badge. With
        // a radius of 40 the disc covers x 164 to 244 and y 16 to 96, inside the canvas.
        Vector2 c = new(204, 56);
        p.Circle(c + new Vector2(0, 3), 40, Color.FromHex("#000000").WithAlpha(0.18f));
        p.Circle(c, 40, White);
        // A radius of 34 over the white 40 leaves a white ring 6 wide. Symbols have to stay within
        // 34 of the centre to remain on the colour.
        p.Circle(c, 34, fill);
        switch (kind)
        {
            case MessageType.GenericSystemInfo:
                p.Circle(c + new Vector2(0, -15), 5, White);
                p.Line(c + new Vector2(0, -3), c + new Vector2(0, 18), 9, White);
                break;
            case MessageType.UserError:
                // The hook of the question mark starts at the left (180), goes over the top and
                // ends at 400, which is 40 degrees past the right-hand side; the end is given
                // above 360 so that the sweep keeps its direction.
                p.Arc(c + new Vector2(0, -8), 11, 180, 400, 7, White);
                p.Line(c + new Vector2(3, 4), c + new Vector2(0, 9), 7, White);
                p.Circle(c + new Vector2(0, 20), 4.5f, White);
                break;
            case MessageType.QuitGame:
                p.RoundRect(c.X - 16, c.Y - 20, 20, 40, 3, White);
                // Painted in the badge colour, so the door knob looks like a hole in the white
                // door. The arrow starts inside the door and its tip reaches 26 from the centre.
                p.Circle(c + new Vector2(-2, 1), 2.5f, fill);
                p.Line(c + new Vector2(2, 0), c + new Vector2(20, 0), 6, White);
                p.Polygon([c + new Vector2(16, -9), c + new Vector2(26, 0), c + new Vector2(16, 9)], White);
                break;
            case MessageType.SystemError:
                // The corners are listed in order around the bolt; swapping two would make the
                // outline cross itself.
                p.Polygon(
                [
                    c + new Vector2(4, -24), c + new Vector2(-12, 4), c + new Vector2(-1, 4),
                    c + new Vector2(-5, 24), c + new Vector2(12, -4), c + new Vector2(1, -4),
                ], Butter);
                break;
            case MessageType.RedeemPrize:
                p.RoundRect(c.X - 18, c.Y - 6, 36, 24, 3, White);
                p.RoundRect(c.X - 21, c.Y - 14, 42, 10, 3, White);
                // The ribbon uses the badge colour to split box and lid, so it has to be drawn
                // after both.
                p.Line(c + new Vector2(0, -13), c + new Vector2(0, 17), 6, fill);
                p.Circle(c + new Vector2(-7, -19), 6, Butter);
                p.Circle(c + new Vector2(7, -19), 6, Butter);
                break;
            case MessageType.PersonalMessage:
                p.RoundRect(c.X - 20, c.Y - 14, 40, 28, 4, White);
                // The two flap lines meet at the same point, 3 below the centre, and form the
                // envelope's V.
                p.Line(c + new Vector2(-17, -10), c + new Vector2(0, 3), 4, fill);
                p.Line(c + new Vector2(17, -10), c + new Vector2(0, 3), 4, fill);
                break;
            case MessageType.SupportFriend:
                p.Heart(c + new Vector2(0, -3), 15, White);
                break;
            case MessageType.RejectAgreement:
                p.RoundRect(c.X - 14, c.Y - 19, 28, 38, 4, White);
                p.Line(c + new Vector2(-8, -9), c + new Vector2(8, -9), 3, fill.WithAlpha(0.6f));
                p.Line(c + new Vector2(-8, -2), c + new Vector2(8, -2), 3, fill.WithAlpha(0.6f));
                // The cross comes last because it lies over the page's lower right corner: it
                // spans 4 to 16 across, while the page ends at 14.
                p.Line(c + new Vector2(4, 6), c + new Vector2(16, 18), 5, Color.FromHex("#E63946"));
                p.Line(c + new Vector2(16, 6), c + new Vector2(4, 18), 5, Color.FromHex("#E63946"));
                break;
            case MessageType.Developer:
                // Two lines per bracket share a tip at 20 to the left or right of the centre, and
                // the slanted line between them completes the "</>" sign.
                p.Line(c + new Vector2(-8, -12), c + new Vector2(-20, 0), 5, White);
                p.Line(c + new Vector2(-20, 0), c + new Vector2(-8, 12), 5, White);
                p.Line(c + new Vector2(8, -12), c + new Vector2(20, 0), 5, White);
                p.Line(c + new Vector2(20, 0), c + new Vector2(8, 12), 5, White);
                p.Line(c + new Vector2(4, -15), c + new Vector2(-4, 15), 4, Butter);
                break;
        }
    }

    /// <summary>
    /// Does not limit `t` to 0 to 1; the stripe loop passes fractions from 1/7 to 6/7, so its
    /// results stay between the two edges.
    /// </summary>
    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);
}
