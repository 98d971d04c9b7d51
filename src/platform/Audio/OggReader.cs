/*
 * Decodes block by block into a list until the reader returns no more samples, then copies the
 * list into a clip.
 */
using NVorbis;

namespace Marquee.Platform.Audio;

/// <summary>Decodes Ogg Vorbis bytes to interleaved floats through NVorbis. Any thread.</summary>
public static class OggReader
{
    public static bool IsOgg(ReadOnlySpan<byte> data) => data.Length >= 4 && data[..4].SequenceEqual("OggS"u8);

    public static AudioClip Read(byte[] data, string name = "")
    {
        using var stream = new MemoryStream(data, writable: false);
        using var reader = new VorbisReader(stream, closeOnDispose: false);
        int channels = reader.Channels;
        int rate = reader.SampleRate;
        // Only a starting capacity, held between 0 and 67,108,864 floats; a longer sound grows the
        // list as it is read.
        var all = new List<float>(Math.Max(0, (int)Math.Min(reader.TotalSamples * channels, 1 << 26)));
        var buffer = new float[4096 * channels];
        int read;
        while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
        {
            all.AddRange(buffer.AsSpan(0, read));
        }

        return new AudioClip(name, all.ToArray(), channels, rate);
    }
}
