/*
 * Gathers what one receiver got, counting each pair of sender and sequence number once. SetWindow
 * fixes a half-open range of send times, Record drops messages outside it and files the others
 * under a lock, and Latencies hands out a copy.
 */
using System.Diagnostics;

namespace Marquee.GameServerBench;

/// <summary>What one receiving side saw: latencies of messages sent inside the window, unique and duplicate counts.</summary>
internal sealed class Receipts
{
    private readonly object gate = new();
    private readonly Dictionary<int, HashSet<int>> seenBySender = [];
    private readonly List<int> latenciesMicros = [];
    private long windowStart;
    private long windowEnd;

    public int Unique { get; private set; }
    public int Duplicates { get; private set; }

    /// <summary>
    /// Call before the first Record: while both bounds are 0, no send time passes.
    /// </summary>
    public void SetWindow(long start, long end)
    {
        windowStart = start;
        windowEnd = end;
    }

    public void Record(int sender, int seq, long sentAt, long receivedAt)
    {
        if (sentAt < windowStart || sentAt >= windowEnd)
        {
            return;
        }
        lock (gate)
        {
            if (!seenBySender.TryGetValue(sender, out HashSet<int>? seen))
            {
                seenBySender[sender] = seen = [];
            }
            if (!seen.Add(seq))
            {
                Duplicates++;
                return;
            }
            Unique++;
            // Ticks become microseconds: at 10,000,000 ticks per second, 25,000 ticks give 2,500.
            latenciesMicros.Add((int)((receivedAt - sentAt) * 1_000_000 / Stopwatch.Frequency));
        }
    }

    public int[] Latencies()
    {
        lock (gate)
        {
            return [.. latenciesMicros];
        }
    }
}
