using System.Diagnostics;

namespace Marquee.Services.GameServer;

/// <summary>Token bucket over the monotonic clock. Used by one connection's reader only, so no locking.</summary>
internal sealed class RateLimiter
{
    private double tokens;
    private long lastTicks = Stopwatch.GetTimestamp();

    public RateLimiter(double burst)
    {
        tokens = burst;
    }

    /// <summary>Takes one token; false when the bucket is empty.</summary>
    public bool TryTake(double perSecond, double burst)
    {
        long now = Stopwatch.GetTimestamp();
        tokens = Math.Min(burst, tokens + (now - lastTicks) * perSecond / Stopwatch.Frequency);
        lastTicks = now;
        if (tokens < 1)
        {
            return false;
        }
        tokens -= 1;
        return true;
    }
}
