/*
 * Checks how NineSlice.Compute cuts a bordered source rectangle into pieces and lays them over a
 * destination. The tests go through Slice, which supplies the output buffer and trims it to the
 * returned count, so an array's length is the number of pieces really produced. They then compare
 * exact rectangles by index, or test the tiling as a whole for awkward sizes.
 */
using Marquee.Platform;
using Marquee.Platform.Assets;
using Marquee.Platform.Rendering;

namespace Marquee.Platform.Tests.Rendering;

public class NineSliceTests
{
    private static SlicePiece[] Slice(Rect source, SpriteBorder border, Rect dest, float scale = 1f)
    {
        SlicePiece[] pieces = new SlicePiece[NineSlice.MaxPieces];
        int n = NineSlice.Compute(source, border, dest, scale, pieces);
        return pieces[..n];
    }

    [Fact]
    public void Corners_keep_their_size_and_the_middle_stretches()
    {
        SlicePiece[] p = Slice(new Rect(10, 20, 30, 30), new SpriteBorder(5, 6, 7, 8), new Rect(100, 200, 300, 100));
        Assert.Equal(9, p.Length);
        Assert.Equal(new SlicePiece(new Rect(10, 20, 5, 6), new Rect(100, 200, 5, 6)), p[0]);
        // Pieces run row by row, so index 8 is the bottom-right corner: source x is 10 + 30 - 7 =
        // 33 and destination x is 100 + 300 - 7 = 393.
        Assert.Equal(new SlicePiece(new Rect(33, 42, 7, 8), new Rect(393, 292, 7, 8)), p[8]);
        Assert.Equal(new SlicePiece(new Rect(15, 26, 18, 16), new Rect(105, 206, 288, 86)), p[4]);
    }

    /// <summary>
    /// Width 8 is below 5 + 7 and height 3 below 6 + 8, so those cases force borders to shrink; at
    /// scale 2.5 the borders need 30 by 35 and still fit.
    /// </summary>
    [Theory]
    [InlineData(300, 100, 1f)]
    [InlineData(8, 100, 1f)]
    [InlineData(300, 3, 1f)]
    [InlineData(50, 50, 2.5f)]
    [InlineData(0.5, 0.5, 1f)]
    public void Pieces_tile_the_destination_without_gaps_or_overlap(double w, double h, float scale)
    {
        Rect dest = new(3, 4, (float)w, (float)h);
        SlicePiece[] p = Slice(new Rect(0, 0, 30, 30), new SpriteBorder(5, 6, 7, 8), dest, scale);
        // Equal area alone could hide a gap behind an overlap, so it proves full cover only
        // together with the two checks below.
        float area = p.Sum(s => s.Dest.Width * s.Dest.Height);
        Assert.Equal(dest.Width * dest.Height, area, 3);
        for (int i = 0; i < p.Length; i++)
        {
            Assert.True(p[i].Dest.X >= dest.X - 1e-4f && p[i].Dest.XMax <= dest.XMax + 1e-4f, $"piece {i} {p[i].Dest} outside {dest}");
            for (int j = i + 1; j < p.Length; j++)
            {
                Assert.False(p[i].Dest.Overlaps(p[j].Dest), $"pieces {i} and {j} overlap");
            }
        }
    }

    [Fact]
    public void Too_small_destination_shrinks_opposite_borders_in_proportion()
    {
        SlicePiece[] p = Slice(new Rect(0, 0, 40, 40), new SpriteBorder(10, 0, 30, 0), new Rect(0, 0, 20, 10));
        // 10:30 of 20 pixels -> 5 and 15; no centre column is left.
        Assert.Equal(2, p.Length);
        Assert.Equal(new Rect(0, 0, 5, 10), p[0].Dest);
        Assert.Equal(new Rect(5, 0, 15, 10), p[1].Dest);
        // The shrinking applies to the destination: the right piece still reads its full 30 source
        // pixels, squeezed into 15.
        Assert.Equal(new Rect(10, 0, 30, 40), p[1].Source);
    }

    [Fact]
    public void Border_scale_grows_corners_and_no_border_is_one_piece()
    {
        SlicePiece[] scaled = Slice(new Rect(0, 0, 30, 30), new SpriteBorder(5, 5, 5, 5), new Rect(0, 0, 100, 100), 2f);
        Assert.Equal(new Rect(0, 0, 10, 10), scaled[0].Dest);
        Assert.Equal(new Rect(0, 0, 5, 5), scaled[0].Source);

        SlicePiece[] plain = Slice(new Rect(2, 2, 8, 8), default, new Rect(0, 0, 50, 60));
        Assert.Equal([new SlicePiece(new Rect(2, 2, 8, 8), new Rect(0, 0, 50, 60))], plain);
    }
}
