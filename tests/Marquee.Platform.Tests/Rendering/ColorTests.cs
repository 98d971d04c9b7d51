/*
 * Pins how colours are read from hex text, written back and blended. Accepted input is compared as
 * bytes to avoid float rounding.
 */
using Marquee.Platform;

namespace Marquee.Platform.Tests.Rendering;

public class ColorTests
{
    /// <summary>
    /// Six digits give an opaque alpha of 255 and eight carry their own, so 80 becomes 128. The
    /// hash is optional, case does not matter and outer spaces are ignored.
    /// </summary>
    [Theory]
    [InlineData("#FF0000", 255, 0, 0, 255)]
    [InlineData("#00ff0080", 0, 255, 0, 128)]
    [InlineData("12345678", 0x12, 0x34, 0x56, 0x78)]
    [InlineData("  #0A0B0C ", 10, 11, 12, 255)]
    public void FromHex_reads_six_and_eight_digit_forms(string hex, int r, int g, int b, int a)
    {
        Color c = Color.FromHex(hex);
        Assert.Equal(((byte)r, (byte)g, (byte)b, (byte)a), c.ToBytes());
    }

    /// <summary>
    /// Length alone is not enough: "#-12345" has six characters after the hash, but a sign is not a
    /// hex digit.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("#FFF")]
    [InlineData("#GG0000")]
    [InlineData("#1234567")]
    [InlineData("#123456789")]
    [InlineData("#-12345")]
    [InlineData(null)]
    public void Malformed_hex_is_rejected(string? hex)
    {
        Assert.False(Color.TryFromHex(hex, out _));
        // Null is checked only through TryFromHex.
        if (hex is not null)
        {
            Assert.Throws<FormatException>(() => Color.FromHex(hex));
        }
    }

    [Fact]
    public void Hex_round_trips_and_lerp_clamps()
    {
        Color c = Color.FromRgba(1, 128, 254, 77);
        // Byte by byte: 1 is 01, 128 is 80, 254 is FE and 77 is 4D.
        Assert.Equal("#0180FE4D", c.ToHex());
        Assert.Equal(c, Color.FromHex(c.ToHex()));

        Color a = Color.Black;
        Color b = Color.White.WithAlpha(0f);
        // Alpha is blended as well, from 1 to 0. Factors of -3 and 7 act as 0 and 1.
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), Color.Lerp(a, b, 0.5f));
        Assert.Equal(a, Color.Lerp(a, b, -3f));
        Assert.Equal(b, Color.Lerp(a, b, 7f));
    }
}
