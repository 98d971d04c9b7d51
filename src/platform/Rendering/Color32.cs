namespace Marquee.Platform;

/// <summary>A colour as four bytes (red, green, blue, alpha), the layout of an RGBA8 pixel buffer.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A)
{
    public static implicit operator Color(Color32 c) => Color.FromRgba(c.R, c.G, c.B, c.A);

    public static implicit operator Color32(Color c)
    {
        (byte r, byte g, byte b, byte a) = c.ToBytes();
        return new Color32(r, g, b, a);
    }
}
