/*
 * Synthesises short audio clips as WAV bytes. Loop, Hit and Miss each size a float buffer in
 * samples, let the voices Kick, Hat and Pluck add into it, and pass it to Wav, which scales the
 * sum to a chosen peak and writes header and samples. The voices add rather than overwrite, so
 * they may overlap, and they stop at the buffer's end.
 */
using System.Text;

namespace Marquee.MiniGames.Tests.Content;

/// <summary>
/// The rhythm tap game's music, synthesised here: two bars at 120 beats a minute that loop without a seam
/// (kick on the beats, hats between, a bass line and an arpeggio over A minor, F, C and G), plus its hit
/// and miss sounds. 16-bit mono WAV; the same bytes every time.
/// </summary>
internal static class RhythmTapMusic
{
    public const int Rate = 22050;
    public const float Bpm = 120f;
    public const int Beats = 8;

    /// <summary>
    /// MIDI note numbers, root first, since Loop takes index 0 for the bass. Each chord lasts four
    /// eighths, so the four cover exactly the 16 eighths of 8 beats; raising Beats would index past
    /// the end.
    /// </summary>
    private static readonly int[][] Chords = [[57, 60, 64], [53, 57, 60], [48, 52, 55], [55, 59, 62]];

    public static byte[] Loop()
    {
        float beat = 60f / Bpm;
        // 8 beats of 0.5 s make 88200 samples. The last pluck runs from 3.75 s to 3.97 s, so no
        // note is cut off where the loop restarts.
        var mix = new float[(int)(Beats * beat * Rate)];
        for (int b = 0; b < Beats; b++)
        {
            Kick(mix, b * beat);
            Hat(mix, (b + 0.5f) * beat, b * 7919);
        }

        for (int eighth = 0; eighth < Beats * 2; eighth++)
        {
            int[] chord = Chords[eighth / 4];
            float at = eighth * beat / 2f;
            Pluck(mix, at, Hz(chord[0] - 12), 0.22f, 0.26f, square: true);
            // The step counts modulo 3 across chords of four eighths, giving tones 0, 1, 2, 0 in
            // the first chord and 1, 2, 0, 1 in the second.
            Pluck(mix, at, Hz(chord[eighth % 3] + 12), 0.16f, 0.2f, square: false);
        }

        return Wav(mix, 0.7f);
    }

    /// <summary>A bright blip for a hit.</summary>
    public static byte[] Hit()
    {
        var mix = new float[(int)(0.12f * Rate)];
        Pluck(mix, 0f, Hz(81), 0.12f, 1f, square: false);
        Pluck(mix, 0f, Hz(88), 0.12f, 0.6f, square: false);
        return Wav(mix, 0.5f);
    }

    /// <summary>A low buzz for a miss.</summary>
    public static byte[] Miss()
    {
        var mix = new float[(int)(0.25f * Rate)];
        Pluck(mix, 0f, Hz(38), 0.25f, 1f, square: true);
        Pluck(mix, 0f, Hz(39), 0.25f, 0.8f, square: true);
        return Wav(mix, 0.5f);
    }

    private static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    private static void Kick(float[] mix, float at)
    {
        int start = (int)(at * Rate);
        double phase = 0;
        for (int i = 0; i < (int)(0.18f * Rate) && start + i < mix.Length; i++)
        {
            double t = (double)i / Rate;
            // The pitch falls from 135 Hz towards 45 Hz, so the phase is summed sample by sample
            // to keep the wave continuous.
            phase += 2 * Math.PI * (45 + (90 * Math.Exp(-t * 30))) / Rate;
            mix[start + i] += (float)(Math.Sin(phase) * Math.Exp(-t * 18) * 0.9);
        }
    }

    private static void Hat(float[] mix, float at, int seed)
    {
        int start = (int)(at * Rate);
        // Xorshift stays at zero once it is there, and the first hat passes seed 0, so the lowest
        // bit is forced on.
        uint state = (uint)seed | 1u;
        float last = 0f;
        for (int i = 0; i < (int)(0.05f * Rate) && start + i < mix.Length; i++)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            float noise = (state / (float)uint.MaxValue * 2f) - 1f;
            // The difference between neighbouring samples suppresses low frequencies and leaves
            // the hiss.
            float bright = noise - last;
            last = noise;
            mix[start + i] += bright * MathF.Exp(-i / (float)Rate * 90f) * 0.12f;
        }
    }

    private static void Pluck(float[] mix, float at, float hz, float seconds, float volume, bool square)
    {
        int start = (int)(at * Rate);
        int n = (int)(seconds * Rate);
        for (int i = 0; i < n && start + i < mix.Length; i++)
        {
            double t = (double)i / Rate;
            double s = Math.Sin(2 * Math.PI * hz * t);
            if (square)
            {
                s = Math.Tanh(s * 3) * 0.6;
            }
            else
            {
                s += 0.3 * Math.Sin(4 * Math.PI * hz * t);
            }

            // A 4 ms fade in and a 10 ms fade out around the decay keep the note from clicking at
            // either end.
            double envelope = Math.Min(1.0, i / (0.004 * Rate)) * Math.Exp(-t * 9) * Math.Min(1.0, (n - i) / (0.01 * Rate));
            mix[start + i] += (float)(s * envelope * volume);
        }
    }

    private static byte[] Wav(float[] mix, float peak)
    {
        // A tiny floor instead of zero avoids dividing by zero for a silent buffer.
        float max = 1e-6f;
        foreach (float v in mix)
        {
            max = Math.Max(max, Math.Abs(v));
        }

        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write(Encoding.ASCII.GetBytes("RIFF"));
        // The RIFF size leaves out its own first 8 bytes: a 44 byte header less 8, plus two bytes
        // a sample.
        w.Write(36 + (mix.Length * 2));
        w.Write(Encoding.ASCII.GetBytes("WAVEfmt "));
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(Rate);
        w.Write(Rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write(Encoding.ASCII.GetBytes("data"));
        w.Write(mix.Length * 2);
        foreach (float v in mix)
        {
            w.Write((short)Math.Round(v / max * peak * short.MaxValue));
        }

        w.Flush();
        return ms.ToArray();
    }
}
