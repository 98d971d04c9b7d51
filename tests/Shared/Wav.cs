/*
 * Builds a whole WAV file in memory: a 44-byte PCM header sized from the sample count, then the
 * samples.
 */
using System.Text;

namespace Marquee.Tests.Shared;

/// <summary>Sounds made here: a 16-bit mono sine sweep with a short fade in and out.</summary>
internal static class Wav
{
    public static byte[] Tone(float seconds, float startHz, float endHz, float volume, int rate = 22050)
    {
        int samples = (int)(seconds * rate);
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write(Encoding.ASCII.GetBytes("RIFF"));
        // The RIFF size excludes its own first 8 bytes, so 44 - 8 = 36 plus the data.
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
        double phase = 0;
        for (int i = 0; i < samples; i++)
        {
            double t = (double)i / samples;
            // Summing per-sample steps keeps the wave continuous while the frequency glides.
            phase += 2 * Math.PI * (startHz + ((endHz - startHz) * t)) / rate;
            // Fades in over the first 1/20 and out over the last 1/8; t = 0.025 gives 0.5.
            double envelope = Math.Min(1.0, Math.Min(t * 20, (1 - t) * 8));
            w.Write((short)Math.Round(Math.Sin(phase) * envelope * volume * short.MaxValue));
        }

        w.Flush();
        return ms.ToArray();
    }
}
