using System.Collections.Concurrent;

namespace Marquee.GameProtocol;

/// <summary>
/// Flushes send queues whose peer was written to a moment ago, about once a millisecond, so that a
/// stream of many small messages to one peer goes out in few system calls. One background thread per
/// process; it sleeps while no queue waits. Thread-safe.
/// </summary>
internal static class SendQueueFlusher
{
    private static readonly ConcurrentQueue<FrameSendQueue> Due = new();
    // An event without spinning: a flusher that spins between its millisecond turns burns more than it saves.
    private static readonly AutoResetEvent Wake = new(false);
    private static readonly object StartGate = new();
    private static Thread? thread;
    private static int idle;

    public static void Add(FrameSendQueue queue)
    {
        EnsureStarted();
        Due.Enqueue(queue);
        if (Volatile.Read(ref idle) == 1 && Interlocked.CompareExchange(ref idle, 0, 1) == 1)
        {
            Wake.Set();
        }
    }

    private static void EnsureStarted()
    {
        if (Volatile.Read(ref thread) != null)
        {
            return;
        }
        lock (StartGate)
        {
            if (thread != null)
            {
                return;
            }
            var t = new Thread(Run) { IsBackground = true, Name = "Send queue flusher" };
            t.Start();
            Volatile.Write(ref thread, t);
        }
    }

    private static void Run()
    {
        while (true)
        {
            // The gathering window: what arrives meanwhile goes out with the same write.
            Thread.Sleep(1);
            for (int n = Due.Count; n > 0 && Due.TryDequeue(out FrameSendQueue? queue); n--)
            {
                queue.Flush();
            }
            if (Due.IsEmpty)
            {
                Volatile.Write(ref idle, 1);
                if (Due.IsEmpty)
                {
                    Wake.WaitOne();
                }
                Volatile.Write(ref idle, 0);
            }
        }
    }
}
