using System.Collections.Concurrent;

namespace Marquee.Services.GameServer;

/// <summary>
/// A few threads that send a large room's broadcast in parallel slices. The frame is already queued to
/// every member in order (so each member gets one sender's messages in the order sent); these threads
/// only flush the members' queues. Own threads rather than the thread pool: an idle pool wakes its
/// workers one after another, which put milliseconds on the last member of a large room.
/// Lifecycle: made by the server at start, disposed at stop. Threading: <see cref="Post"/> from any thread.
/// </summary>
internal sealed class FanOutWorkers : IDisposable
{
    private readonly Worker[] workers;
    private int next;

    public FanOutWorkers(int threads)
    {
        workers = new Worker[Math.Max(1, threads)];
        for (int i = 0; i < workers.Length; i++)
        {
            workers[i] = new Worker(i);
        }
    }

    public int Count => workers.Length;

    /// <summary>Flushes members[start..end) on one of the threads.</summary>
    public void Post(GameSession[] members, int start, int end) =>
        workers[(int)((uint)Interlocked.Increment(ref next) % (uint)workers.Length)].Post(members, start, end);

    public void Dispose()
    {
        foreach (Worker w in workers)
        {
            w.Dispose();
        }
    }

    private sealed class Worker : IDisposable
    {
        private readonly ConcurrentQueue<(GameSession[] Members, int Start, int End)> work = new();
        private readonly AutoResetEvent wake = new(false);
        private readonly Thread thread;
        private volatile bool stopping;

        public Worker(int index)
        {
            thread = new Thread(Run) { IsBackground = true, Name = "Game server fan-out " + index };
            thread.Start();
        }

        public void Post(GameSession[] members, int start, int end)
        {
            work.Enqueue((members, start, end));
            wake.Set();
        }

        public void Dispose()
        {
            stopping = true;
            wake.Set();
            thread.Join(TimeSpan.FromSeconds(2));
            wake.Dispose();
        }

        private void Run()
        {
            while (!stopping)
            {
                while (work.TryDequeue(out (GameSession[] Members, int Start, int End) slice))
                {
                    for (int i = slice.Start; i < slice.End; i++)
                    {
                        slice.Members[i].Flush();
                    }
                }
                wake.WaitOne();
            }
        }
    }
}
