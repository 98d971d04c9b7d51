namespace Marquee.Platform.Audio;

/// <summary>
/// A decoded sound: interleaved float samples (-1..1), channel count and sample rate. Made from WAV or
/// OGG bytes (bundles, resources) or by code. The backend keeps its playable copy in
/// <see cref="BackendHandle"/>. Immutable samples apart from <see cref="SetData"/>; main thread only.
/// </summary>
public sealed class AudioClip : IDisposable
{
    private float[] _samples;

    public AudioClip(string name, float[] interleavedSamples, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(interleavedSamples);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(channels);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frequency);
        Name = name;
        _samples = interleavedSamples;
        Channels = channels;
        Frequency = frequency;
    }

    public string Name { get; set; }

    public int Channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int Frequency { get; }

    /// <summary>Sample frames (one per channel group).</summary>
    public int Samples => _samples.Length / Channels;

    /// <summary>Length in seconds.</summary>
    public float Length => Samples / (float)Frequency;

    /// <summary>Bumped by <see cref="SetData"/> so backends re-upload.</summary>
    public int Version { get; private set; } = 1;

    /// <summary>The backend's playable copy; set and read only by the backend, released on Dispose.</summary>
    public IDisposable? BackendHandle { get; set; }

    /// <summary>A silent clip of the given length (for tests and placeholders).</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency) =>
        new(name, new float[lengthSamples * channels], channels, frequency);

    /// <summary>Decodes WAV or OGG (Vorbis) bytes, chosen by their header.</summary>
    /// <exception cref="FormatException">Neither format, or a broken file.</exception>
    public static AudioClip Decode(byte[] data, string name = "")
    {
        ArgumentNullException.ThrowIfNull(data);
        if (WavReader.IsWav(data))
        {
            return WavReader.Read(data, name);
        }

        if (OggReader.IsOgg(data))
        {
            return OggReader.Read(data, name);
        }

        throw new FormatException($"Sound '{name}' is neither WAV nor OGG");
    }

    public static bool TryDecode(byte[] data, out AudioClip? clip, string name = "")
    {
        try
        {
            clip = Decode(data, name);
            return true;
        }
        catch (Exception ex) when (ex is FormatException or InvalidDataException or ArgumentException or IndexOutOfRangeException or EndOfStreamException)
        {
            Log.Warning($"Sound '{name}' could not be read: {ex.Message}");
            clip = null;
            return false;
        }
    }

    /// <summary>Copies interleaved samples starting at frame <paramref name="offsetSamples"/>.</summary>
    public void GetData(Span<float> destination, int offsetSamples = 0)
    {
        int start = Math.Clamp(offsetSamples * Channels, 0, _samples.Length);
        int n = Math.Min(destination.Length, _samples.Length - start);
        _samples.AsSpan(start, n).CopyTo(destination);
    }

    public ReadOnlySpan<float> Data => _samples;

    public void SetData(ReadOnlySpan<float> data, int offsetSamples = 0)
    {
        int start = offsetSamples * Channels;
        if (start + data.Length > _samples.Length)
        {
            Array.Resize(ref _samples, start + data.Length);
        }

        data.CopyTo(_samples.AsSpan(start));
        Version++;
    }

    public void Dispose()
    {
        BackendHandle?.Dispose();
        BackendHandle = null;
    }

    public override string ToString() => $"{Name} ({Length:0.###} s, {Channels} ch, {Frequency} Hz)";
}
