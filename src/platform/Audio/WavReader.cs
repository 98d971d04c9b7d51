/*
 * Walks the chunks that follow the 12-byte RIFF header, remembers the format chunk's values and
 * returns a clip at the first data chunk. The format chunk must therefore come before the data,
 * and chunks after the data are not looked at. Decode turns the data bytes into floats, choosing
 * the conversion by format code and bit depth.
 */
using System.Buffers.Binary;

namespace Marquee.Platform.Audio;

/// <summary>
/// Reads RIFF/WAVE PCM (8, 16, 24, 32-bit integer, 32-bit float) into interleaved floats -1..1.
/// Bundle sounds are outside input: sizes are checked against the data so a broken file fails with
/// <see cref="FormatException"/> instead of reading out of bounds. Any thread.
/// </summary>
public static class WavReader
{
    public static bool IsWav(ReadOnlySpan<byte> data) =>
        data.Length >= 12 && data[..4].SequenceEqual("RIFF"u8) && data.Slice(8, 4).SequenceEqual("WAVE"u8);

    public static AudioClip Read(byte[] data, string name = "")
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!IsWav(data))
        {
            throw new FormatException($"Sound '{name}' is not a WAV file");
        }

        int channels = 0;
        int rate = 0;
        int bits = 0;
        int format = 0;
        int pos = 12;
        // A chunk header takes 8 bytes, an id and a size; fewer bytes left over end the walk.
        while (pos + 8 <= data.Length)
        {
            ReadOnlySpan<byte> id = data.AsSpan(pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(pos + 4, 4));
            int body = pos + 8;
            // The sum is made in long because a size near the int maximum would wrap negative and
            // pass the check. A stored FF FF FF FF reads as -1 and is caught by the first test.
            if (size < 0 || body + (long)size > data.Length)
            {
                // Some writers leave a streaming size in the data chunk; take what is there.
                size = data.Length - body;
            }

            if (id.SequenceEqual("fmt "u8))
            {
                // The bit depth ends at byte 16 of the body. The size was already cut to the bytes
                // present, so this check also keeps the reads below inside the array.
                if (size < 16)
                {
                    throw new FormatException($"Sound '{name}': short format chunk");
                }

                format = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(body + 14, 2));
                // The sub-format code fills bytes 24 and 25, hence 26. In a shorter chunk the
                // format stays 0xFFFE, which Decode refuses.
                if (format == 0xFFFE && size >= 26)
                {
                    // Extensible: the real format code starts the sub-format GUID.
                    format = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(body + 24, 2));
                }
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (channels <= 0 || rate <= 0)
                {
                    throw new FormatException($"Sound '{name}': data before format");
                }

                float[] samples = Decode(data.AsSpan(body, size), format, bits, name);
                // Drops an incomplete last frame: 7 stereo samples give 3 frames, so 6 samples are
                // kept.
                int frames = samples.Length / channels;
                return new AudioClip(name, samples.AsSpan(0, frames * channels).ToArray(), channels, rate);
            }

            // Chunks start on even offsets, so an odd size is followed by a pad byte: a body at 20
            // with size 5 puts the next header at 26.
            pos = body + size + (size & 1);
        }

        throw new FormatException($"Sound '{name}': no data chunk");
    }

    private static float[] Decode(ReadOnlySpan<byte> d, int format, int bits, string name)
    {
        if (format == 3 && bits == 32)
        {
            // Whole division here and in the cases below ignores trailing bytes that do not fill a
            // sample. Float values are taken as stored, without clamping.
            var f = new float[d.Length / 4];
            for (int i = 0; i < f.Length; i++)
            {
                f[i] = BinaryPrimitives.ReadSingleLittleEndian(d.Slice(i * 4, 4));
            }

            return f;
        }

        if (format != 1)
        {
            throw new FormatException($"Sound '{name}': WAV format {format} is not PCM");
        }

        switch (bits)
        {
            case 8:
                var s8 = new float[d.Length];
                for (int i = 0; i < s8.Length; i++)
                {
                    // 8-bit samples are unsigned around 128: 0 becomes -1, 128 becomes 0 and 255
                    // about 0.992.
                    s8[i] = (d[i] - 128) / 128f;
                }

                return s8;
            case 16:
                var s16 = new float[d.Length / 2];
                for (int i = 0; i < s16.Length; i++)
                {
                    s16[i] = BinaryPrimitives.ReadInt16LittleEndian(d.Slice(i * 2, 2)) / 32768f;
                }

                return s16;
            case 24:
                var s24 = new float[d.Length / 3];
                for (int i = 0; i < s24.Length; i++)
                {
                    // The top byte is cast to sbyte so that its sign fills the upper bits of the
                    // int. Bytes 00 00 80 give -8388608, which becomes -1; without the cast they
                    // would give +1.
                    int v = d[i * 3] | (d[(i * 3) + 1] << 8) | ((sbyte)d[(i * 3) + 2] << 16);
                    s24[i] = v / 8388608f;
                }

                return s24;
            case 32:
                var s32 = new float[d.Length / 4];
                for (int i = 0; i < s32.Length; i++)
                {
                    s32[i] = BinaryPrimitives.ReadInt32LittleEndian(d.Slice(i * 4, 4)) / 2147483648f;
                }

                return s32;
            default:
                throw new FormatException($"Sound '{name}': {bits}-bit PCM is not supported");
        }
    }
}
