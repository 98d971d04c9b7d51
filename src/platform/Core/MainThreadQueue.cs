using System.Collections.Concurrent;

namespace Marquee.Platform.Core;

/// <summary>
/// Hands work from other threads (network, file, encoding) to the main thread.
/// Any thread may <see cref="Post"/>; only the frame loop calls <see cref="Drain"/>, once per frame,
/// so every posted action runs on the main thread between two frames' Update calls.
/// Work that will post an answer later (a request) can be announced with <see cref="BeginWork"/>: an engine
/// stepped by a manual clock then <see cref="Settle"/>s before draining, waiting a short while for the
/// answers of work begun in the previous frames, so a quick answer lands in the same frame on every run
/// instead of whenever the other thread happens to finish.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _actions = new();
    private readonly object _gate = new();
    private readonly List<PendingWork> _fresh = new();

    /// <summary>The queue the running engine drains.</summary>
    public static MainThreadQueue Shared { get; } = new();

    public int Count => _actions.Count;

    public void Post(Action action) => _actions.Enqueue(action);

    /// <summary>Announces work whose answer will be posted through <see cref="Complete"/>. Any thread.</summary>
    public PendingWork BeginWork()
    {
        var work = new PendingWork();
        lock (_gate)
        {
            _fresh.Add(work);
        }

        return work;
    }

    /// <summary>Posts the work's answer and marks it done. Any thread.</summary>
    public void Complete(PendingWork work, Action answer)
    {
        ArgumentNullException.ThrowIfNull(work);
        Post(answer);
        work.Done.TrySetResult();
    }

    /// <summary>
    /// Waits, at most <paramref name="bound"/> in all, for the work announced since the last call to post
    /// its answer. Each piece of work is waited for once: a slow one arrives later, as it would anyway.
    /// </summary>
    public void Settle(TimeSpan bound)
    {
        PendingWork[] fresh;
        lock (_gate)
        {
            if (_fresh.Count == 0)
            {
                return;
            }

            fresh = _fresh.ToArray();
            _fresh.Clear();
        }

        var watch = System.Diagnostics.Stopwatch.StartNew();
        foreach (PendingWork work in fresh)
        {
            TimeSpan left = bound - watch.Elapsed;
            if (left <= TimeSpan.Zero || !work.Done.Task.Wait(left))
            {
                break;
            }
        }
    }

    /// <summary>Runs what was posted before the call; work posted while draining waits for the next frame.</summary>
    public void Drain()
    {
        int n = _actions.Count;
        for (int i = 0; i < n && _actions.TryDequeue(out Action? action); i++)
        {
            try
            {
                action();
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
            }
        }
    }
}

/// <summary>One announced piece of work (see <see cref="MainThreadQueue.BeginWork"/>).</summary>
public sealed class PendingWork
{
    internal TaskCompletionSource Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
}
