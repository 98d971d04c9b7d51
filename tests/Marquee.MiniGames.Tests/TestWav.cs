/*
 * Builds a whole WAV file in memory, a 44-byte header followed by zero samples, so sound tests
 * need no asset.
 */
using System.Text;

namespace Marquee.MiniGames.Tests;

/// <summary>A silent 16-bit mono WAV file of the given length, for sound tests.</summary>
internal static class TestWav
{
    public static byte[] Silent(float seconds, int rate = 8000)
    {
        int samples = (int)(seconds * rate);
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write(Encoding.ASCII.GetBytes("RIFF"));
        // The RIFF size leaves out the file's first 8 bytes: 0.5 s at 8000 Hz is 4000 samples, so
        // 36 + 8000 = 8036.
        w.Write(36 + (samples * 2));
        w.Write(Encoding.ASCII.GetBytes("WAVEfmt "));
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write(Encoding.ASCII.GetBytes("data"));
        w.Write(samples * 2);
        w.Write(new byte[samples * 2]);
        w.Flush();
        return ms.ToArray();
    }
}
