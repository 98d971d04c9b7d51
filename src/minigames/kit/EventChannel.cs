using System.Buffers;

namespace Marquee.MiniGames.Kit;

/// <summary>
/// Base of the event channels: one sender raises, every registered listener hears it in the order of
/// registration. Entries are not unique (a listener registered twice hears twice). A raise walks a
/// snapshot, so a response that registers or unregisters listeners of the same channel changes only
/// the next raise. Main thread only.
/// </summary>
public abstract class EventChannel<TListener> : SettingsAsset
    where TListener : class
{
    private readonly List<TListener> _listeners = new();

    /// <summary>The registered listeners in order (for diagnostics and tests).</summary>
    public IReadOnlyList<TListener> Listeners => _listeners;

    public void Register(TListener listener) => _listeners.Add(listener);

    public void Unregister(TListener listener) => _listeners.Remove(listener);

    /// <summary>Calls <paramref name="call"/> for each listener registered when the raise began.</summary>
    protected void RaiseTo<TValue>(TValue value, Action<TListener, TValue> call)
    {
        int count = _listeners.Count;
        if (count == 0)
        {
            return;
        }

        TListener[] snapshot = ArrayPool<TListener>.Shared.Rent(count);
        _listeners.CopyTo(snapshot);
        try
        {
            for (int i = 0; i < count; i++)
            {
                call(snapshot[i], value);
            }
        }
        finally
        {
            Array.Clear(snapshot, 0, count);
            ArrayPool<TListener>.Shared.Return(snapshot);
        }
    }

    /// <summary>Empties the listener list (a channel whose stored data was read anew).</summary>
    protected void ClearListeners() => _listeners.Clear();
}
