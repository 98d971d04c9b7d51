namespace Marquee.Platform;

/// <summary>
/// Instance ids of scene objects and components: each gets a unique positive id when it is created, never
/// reused in the process, and <see cref="Find"/> gives the live one of an id (none once it is destroyed).
/// Ids may be handed out on any thread; lookups are meant for the main thread (one lock).
/// </summary>
public static class InstanceIds
{
    private const int SweepEvery = 4096;
    private static readonly object Gate = new();
    private static readonly Dictionary<int, WeakReference<object>> Live = new();
    private static int _next;

    /// <summary>The live scene object or component of that id; none for an unknown or destroyed one.</summary>
    public static object? Find(int instanceId)
    {
        object? found = null;
        lock (Gate)
        {
            if (Live.TryGetValue(instanceId, out WeakReference<object>? weak))
            {
                weak.TryGetTarget(out found);
            }
        }

        return found switch
        {
            SceneObject o when o.IsAlive => o,
            Component c when c.IsAlive => c,
            _ => null,
        };
    }

    internal static int Register(object target)
    {
        int id = Interlocked.Increment(ref _next);
        lock (Gate)
        {
            Live[id] = new WeakReference<object>(target);

            // Objects dropped without being destroyed leave dead references behind: clear them now and then.
            if (id % SweepEvery == 0)
            {
                foreach (int dead in Live.Where(kv => !kv.Value.TryGetTarget(out _)).Select(kv => kv.Key).ToList())
                {
                    Live.Remove(dead);
                }
            }
        }

        return id;
    }

    internal static void Forget(int instanceId)
    {
        lock (Gate)
        {
            Live.Remove(instanceId);
        }
    }
}
