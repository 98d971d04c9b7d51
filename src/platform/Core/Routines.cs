using System.Collections;

namespace Marquee.Platform;

/// <summary>A running routine: a handle to stop it or to wait for it from another routine.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Stack = new();

    internal Routine(Component owner, IEnumerator body, string? name)
    {
        Owner = owner;
        Name = name;
        Stack.Push(body);
    }

    public Component Owner { get; }

    public string? Name { get; }

    public bool IsDone { get; internal set; }

    internal object? Waiting { get; set; }

    internal double WaitUntilTime { get; set; }

    internal int ResumedFrame { get; set; } = -1;
}

/// <summary>Base of the objects a routine can yield to wait on.</summary>
public abstract class YieldInstruction
{
}

/// <summary>Waits the given number of scaled seconds (never finishes while time scale is 0).</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits the given number of real seconds, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes in the same frame after LateUpdate, before drawing.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resumes after the next fixed step.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction
{
    public static readonly WaitForFixedUpdate Instance = new();
}

/// <summary>Resumes once the condition is true (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> condition) : YieldInstruction
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Resumes once the condition is false (checked once per frame).</summary>
public sealed class WaitWhile(Func<bool> condition) : YieldInstruction
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Something a routine can wait for that finishes on its own (scene loads, downloads).</summary>
public interface IAsyncWait
{
    bool IsDone { get; }
}

/// <summary>
/// Runs the engine's routines: each is resumed once per frame after Update (or at the end of the
/// frame when it waits for it), until its body ends, it is stopped, or its component's object is
/// deactivated or destroyed.
/// </summary>
internal sealed class RoutineRunner
{
    private readonly Engine _engine;
    private readonly List<Routine> _routines = new();

    public RoutineRunner(Engine engine) => _engine = engine;

    public int Count => _routines.Count;

    public Routine Start(Component owner, IEnumerator body, string? name)
    {
        var r = new Routine(owner, body, name);
        if (!owner.IsAlive || !owner.Object.ActiveInHierarchy)
        {
            Log.Warning($"Routine '{name ?? body.GetType().Name}' not started: '{owner.Object.Name}' is inactive");
            r.IsDone = true;
            return r;
        }

        _routines.Add(r);
        Advance(r);
        return r;
    }

    public void Stop(Routine r) => r.IsDone = true;

    public void StopByName(Component owner, string name)
    {
        foreach (Routine r in _routines)
        {
            if (r.Owner == owner && r.Name == name)
            {
                r.IsDone = true;
            }
        }
    }

    public void StopAll(Component owner)
    {
        foreach (Routine r in _routines)
        {
            if (r.Owner == owner)
            {
                r.IsDone = true;
            }
        }
    }

    /// <summary>Resumes routines whose wait is over; <paramref name="endOfFrame"/> picks the end-of-frame waiters.</summary>
    public void Run(bool endOfFrame, bool fixedStep = false)
    {
        int n = _routines.Count;
        for (int i = 0; i < n; i++)
        {
            Routine r = _routines[i];
            if (r.IsDone)
            {
                continue;
            }

            bool waitsEnd = r.Waiting is WaitForEndOfFrame;
            bool waitsFixed = r.Waiting is WaitForFixedUpdate;
            if (fixedStep ? !waitsFixed : (waitsFixed || waitsEnd != endOfFrame))
            {
                continue;
            }

            // A routine that already ran this frame (just started, say) waits for the next one.
            if (!endOfFrame && !fixedStep && r.ResumedFrame == _engine.FrameCount)
            {
                continue;
            }

            if (Ready(r))
            {
                Advance(r);
            }
        }

        if (!endOfFrame && !fixedStep)
        {
            _routines.RemoveAll(static r => r.IsDone);
        }
    }

    private bool Ready(Routine r)
    {
        switch (r.Waiting)
        {
            case null:
            case WaitForEndOfFrame:
            case WaitForFixedUpdate:
                return true;
            case WaitForSeconds:
                return _engine.ScaledTime >= r.WaitUntilTime;
            case WaitForSecondsRealtime:
                return _engine.RealTime >= r.WaitUntilTime;
            case WaitUntil u:
                return u.Condition();
            case WaitWhile w:
                return !w.Condition();
            case Routine other:
                return other.IsDone;
            case IAsyncWait op:
                return op.IsDone;
            default:
                return true;
        }
    }

    private void Advance(Routine r)
    {
        r.Waiting = null;
        r.ResumedFrame = _engine.FrameCount;
        while (!r.IsDone && r.Stack.Count > 0)
        {
            IEnumerator top = r.Stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception ex)
            {
                Log.Error($"Routine '{r.Name ?? top.GetType().Name}' on '{r.Owner}' failed: {ex}");
                r.IsDone = true;
                return;
            }

            if (!more)
            {
                r.Stack.Pop();
                continue;
            }

            object? y = top.Current;
            if (y is IEnumerator nested)
            {
                // A nested routine starts at once, inside this one.
                r.Stack.Push(nested);
                continue;
            }

            r.Waiting = y;
            switch (y)
            {
                case WaitForSeconds s:
                    r.WaitUntilTime = _engine.ScaledTime + s.Seconds;
                    break;
                case WaitForSecondsRealtime rs:
                    r.WaitUntilTime = _engine.RealTime + rs.Seconds;
                    break;
            }

            return;
        }

        r.IsDone = true;
    }
}
