using System.Diagnostics;

namespace Marquee.Platform;

/// <summary>Source of real (unscaled, wall) time for the engine.</summary>
public interface IClock
{
    /// <summary>Seconds since the clock was created.</summary>
    double Seconds { get; }
}

/// <summary>The machine's monotonic clock.</summary>
public sealed class SystemClock : IClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();

    public double Seconds => _watch.Elapsed.TotalSeconds;
}

/// <summary>
/// A clock that only moves when told to. The engine advances it by each frame's delta when it steps,
/// so tests get identical real and unscaled time; <see cref="Advance"/> moves real time on its own.
/// </summary>
public sealed class ManualClock : IClock
{
    public double Seconds { get; private set; }

    public void Advance(double seconds) => Seconds += seconds;
}
