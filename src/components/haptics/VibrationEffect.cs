namespace Tivora.MobileComponents;

/// <summary>A vibration effect ready for the vibrator: a composition of primitives or a waveform. Immutable.</summary>
public abstract record VibrationEffect;

/// <summary>One primitive of a composition: played at the scale after the delay.</summary>
public readonly record struct HapticPrimitiveStep(Util.AndroidHapticPrimitive Primitive, float Scale, int DelayMilliseconds);

/// <summary>A composition of primitives, played where the device supports compositions.</summary>
public sealed record ComposedVibrationEffect(IReadOnlyList<HapticPrimitiveStep> Primitives) : VibrationEffect
{
    public bool Equals(ComposedVibrationEffect? other) => other is not null && Primitives.SequenceEqual(other.Primitives);

    public override int GetHashCode() => Primitives.Count;
}

/// <summary>A waveform: step i runs Durations[i] ms at Amplitudes[i] (0 to 255); Repeat -1 plays it once.</summary>
public sealed record WaveformVibrationEffect(IReadOnlyList<long> Durations, IReadOnlyList<int> Amplitudes, int Repeat) : VibrationEffect
{
    public bool Equals(WaveformVibrationEffect? other) =>
        other is not null && Repeat == other.Repeat && Durations.SequenceEqual(other.Durations) && Amplitudes.SequenceEqual(other.Amplitudes);

    public override int GetHashCode() => HashCode.Combine(Durations.Count, Repeat);
}

/// <summary>A named pattern text as a scene setting (the file's name and its text).</summary>
public sealed record HapticPatternFile(string Name, string Text);
