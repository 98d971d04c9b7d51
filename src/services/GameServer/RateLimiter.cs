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

    /// <summary>Fills the bucket (a connection that moved to a larger allowance).</summary>
    public void Refill(double burst) => tokens = burst;

    /// <summary>Takes <paramref name="amount"/> tokens (one by default); false when the bucket holds fewer.</summary>
    public bool TryTake(double perSecond, double burst, double amount = 1)
    {
        long now = Stopwatch.GetTimestamp();
        tokens = Math.Min(burst, tokens + (now - lastTicks) * perSecond / Stopwatch.Frequency);
        lastTicks = now;
        if (tokens < amount)
        {
            return false;
        }
        tokens -= amount;
        return true;
    }
}
