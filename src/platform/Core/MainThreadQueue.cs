using System.Collections.Concurrent;

namespace Marquee.Platform.Core;

/// <summary>
/// Hands work from other threads (network, file, encoding) to the main thread.
/// Any thread may <see cref="Post"/>; only the frame loop calls <see cref="Drain"/>, once per frame,
/// so every posted action runs on the main thread between two frames' Update calls.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _actions = new();

    /// <summary>The queue the running engine drains.</summary>
    public static MainThreadQueue Shared { get; } = new();

    public int Count => _actions.Count;

    public void Post(Action action) => _actions.Enqueue(action);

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
