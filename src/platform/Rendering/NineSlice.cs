using Marquee.Platform.Assets;

namespace Marquee.Platform.Rendering;

/// <summary>One piece of a 9-sliced draw: which texture pixels go where on screen.</summary>
public readonly record struct SlicePiece(Rect Source, Rect Dest);

/// <summary>
/// Splits a 9-slice draw into its pieces. Corners keep their border size (times a scale), edges
/// stretch along one axis, the centre along both. When the destination is smaller than the two
/// borders of an axis, both borders shrink in proportion so the corners meet instead of overlapping.
/// </summary>
public static class NineSlice
{
    public const int MaxPieces = 9;

    /// <summary>Writes up to nine pieces (empty ones are skipped) and returns how many.</summary>
    public static int Compute(Rect source, SpriteBorder border, Rect dest, float borderScale, Span<SlicePiece> pieces)
    {
        if (pieces.Length < MaxPieces)
        {
            throw new ArgumentException($"Need room for {MaxPieces} pieces", nameof(pieces));
        }

        (float dl, float dr) = FitBorders(border.Left * borderScale, border.Right * borderScale, dest.Width);
        (float dt, float db) = FitBorders(border.Top * borderScale, border.Bottom * borderScale, dest.Height);

        Span<float> sx = [source.X, source.X + border.Left, source.XMax - border.Right, source.XMax];
        Span<float> sy = [source.Y, source.Y + border.Top, source.YMax - border.Bottom, source.YMax];
        // Clamped so rounding can never make the far border start before the near one ends.
        Span<float> dx = [dest.X, dest.X + dl, MathF.Max(dest.X + dl, dest.XMax - dr), dest.XMax];
        Span<float> dy = [dest.Y, dest.Y + dt, MathF.Max(dest.Y + dt, dest.YMax - db), dest.YMax];

        int n = 0;
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                Rect s = new(sx[col], sy[row], sx[col + 1] - sx[col], sy[row + 1] - sy[row]);
                Rect d = new(dx[col], dy[row], dx[col + 1] - dx[col], dy[row + 1] - dy[row]);
                if (s.IsEmpty || d.IsEmpty)
                {
                    continue;
                }

                pieces[n++] = new SlicePiece(s, d);
            }
        }

        return n;
    }

    private static (float A, float B) FitBorders(float a, float b, float length)
    {
        float sum = a + b;
        if (sum <= length || sum <= 0f)
        {
            return (a, b);
        }

        float k = MathF.Max(length, 0f) / sum;
        return (a * k, b * k);
    }
}
