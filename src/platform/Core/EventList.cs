using System.Reflection;

namespace Marquee.Platform;

/// <summary>Kind of the fixed argument of a scene-bound listener.</summary>
public enum ListenerArgumentKind
{
    /// <summary>The listener receives the event's own arguments (or none).</summary>
    EventDefined,
    None,
    Bool,
    Int,
    Float,
    String,
    Object,
}

/// <summary>
/// A listener bound in scene data: call <see cref="Method"/> on the component of type
/// <see cref="ComponentType"/> (or on the object itself when it is "SceneObject") of <see cref="Target"/>.
/// </summary>
public sealed class PersistentListener
{
    public SceneObject? Target { get; set; }

    /// <summary>Short or full type name of the component to call; "SceneObject" calls the object.</summary>
    public string ComponentType { get; set; } = string.Empty;

    public string Method { get; set; } = string.Empty;

    public ListenerArgumentKind Argument { get; set; } = ListenerArgumentKind.EventDefined;

    public bool BoolArgument { get; set; }

    public int IntArgument { get; set; }

    public float FloatArgument { get; set; }

    public string? StringArgument { get; set; }

    public object? ObjectArgument { get; set; }

    internal object? FixedArgument => Argument switch
    {
        ListenerArgumentKind.Bool => BoolArgument,
        ListenerArgumentKind.Int => IntArgument,
        ListenerArgumentKind.Float => FloatArgument,
        ListenerArgumentKind.String => StringArgument ?? string.Empty,
        ListenerArgumentKind.Object => ObjectArgument,
        _ => null,
    };

    internal void Call(object?[] eventArgs)
    {
        if (Target == null || !Target.IsAlive)
        {
            return;
        }

        object? receiver = ResolveReceiver();
        if (receiver == null)
        {
            Log.Warning($"Event listener: no {ComponentType} on '{Target.Name}' for {Method}");
            return;
        }

        object?[] args = Argument switch
        {
            ListenerArgumentKind.EventDefined => eventArgs,
            ListenerArgumentKind.None => Array.Empty<object?>(),
            _ => new[] { FixedArgument },
        };
        InvokeMember(receiver, Method, args);
    }

    private object? ResolveReceiver()
    {
        if (ComponentType is "SceneObject" or "GameObject" or "")
        {
            return Target;
        }

        foreach (Component c in Target!.Components)
        {
            for (Type? t = c.GetType(); t != null && t != typeof(object); t = t.BaseType)
            {
                if (t.Name == ComponentType || t.FullName == ComponentType)
                {
                    return c;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Calls a public method, or sets a property with a public setter for "set_Name"/"Name" with one
    /// argument. Bindings come from scene data, so they never reach non-public members, nor the methods
    /// that call others by name (<see cref="SceneData.NotBindableAttribute"/>).
    /// </summary>
    private static void InvokeMember(object receiver, string name, object?[] args)
    {
        Type type = receiver.GetType();
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public;
        // An overload taking the arguments wins over a parameterless one, wherever each is declared.
        MethodInfo? parameterless = null;
        foreach (MethodInfo m in type.GetMethods(flags))
        {
            if (m.Name != name || m.IsDefined(typeof(SceneData.NotBindableAttribute), true))
            {
                continue;
            }

            ParameterInfo[] ps = m.GetParameters();
            if (ps.Length == args.Length && Compatible(ps, args))
            {
                Invoke(m, receiver, args);
                return;
            }

            if (ps.Length == 0)
            {
                parameterless ??= m;
            }
        }

        if (parameterless != null)
        {
            Invoke(parameterless, receiver, Array.Empty<object?>());
            return;
        }

        string propertyName = name.StartsWith("set_", StringComparison.Ordinal) ? name[4..] : name;
        PropertyInfo? p = type.GetProperty(propertyName, flags);
        if (p is { SetMethod.IsPublic: true } && args.Length == 1)
        {
            p.SetValue(receiver, args[0]);
            return;
        }

        Log.Warning($"Event listener: {type.Name} has no method '{name}' taking {args.Length} argument(s)");
    }

    private static bool Compatible(ParameterInfo[] ps, object?[] args)
    {
        for (int i = 0; i < ps.Length; i++)
        {
            Type t = ps[i].ParameterType;
            if (args[i] == null ? t.IsValueType && Nullable.GetUnderlyingType(t) == null : !t.IsInstanceOfType(args[i]))
            {
                return false;
            }
        }

        return true;
    }

    private static void Invoke(MethodInfo m, object receiver, object?[] args)
    {
        try
        {
            m.Invoke(receiver, args);
        }
        catch (TargetInvocationException ex) when (ex.InnerException != null)
        {
            Log.Error($"Event listener {receiver.GetType().Name}.{m.Name}: {ex.InnerException}");
        }
    }
}

/// <summary>
/// An ordered list of listeners: scene-bound ones (from scene data, kept apart) first, then the ones
/// added by code. <see cref="RemoveAllListeners"/> removes only the ones added by code.
/// </summary>
public abstract class EventListBase
{
    public List<PersistentListener> Persistent { get; } = new();

    public int PersistentCount => Persistent.Count;

    public string GetPersistentTargetName(int index) => Persistent[index].Target?.Name ?? "null";

    public string GetPersistentTypeName(int index)
    {
        PersistentListener l = Persistent[index];
        if (l.Target == null)
        {
            return l.ComponentType;
        }

        foreach (Component c in l.Target.Components)
        {
            if (c.GetType().Name == l.ComponentType || c.GetType().FullName == l.ComponentType)
            {
                return c.GetType().FullName!;
            }
        }

        return l.ComponentType;
    }

    public string GetPersistentMethodName(int index) => Persistent[index].Method;

    /// <summary>"target.Type.Method" of each scene-bound listener, for diagnostics.</summary>
    public string DescribePersistent()
    {
        var parts = new List<string>();
        for (int i = 0; i < Persistent.Count; i++)
        {
            parts.Add($"{GetPersistentTargetName(i)}.{GetPersistentTypeName(i)}.{GetPersistentMethodName(i)}");
        }

        return string.Join(", ", parts);
    }

    public void AddPersistent(PersistentListener listener) => Persistent.Add(listener);

    protected void CallPersistent(object?[] args)
    {
        foreach (PersistentListener l in Persistent.ToArray())
        {
            l.Call(args);
        }
    }
}

/// <summary>A list of argument-less listeners; see <see cref="EventListBase"/>.</summary>
public class EventList : EventListBase
{
    private readonly Listeners<Action> _runtime = new();

    public int RuntimeCount => _runtime.Count;

    public void AddListener(Action listener) => _runtime.Add(listener);

    public void RemoveListener(Action listener) => _runtime.Remove(listener);

    public void RemoveAllListeners() => _runtime.Clear();

    public void Invoke()
    {
        if (Persistent.Count > 0)
        {
            CallPersistent(Array.Empty<object?>());
        }

        foreach (Action a in _runtime.Snapshot())
        {
            try
            {
                a();
            }
            catch (Exception ex)
            {
                Log.Error($"Event listener failed: {ex}");
            }
        }
    }
}

/// <summary>A list of one-argument listeners; see <see cref="EventListBase"/>.</summary>
public class EventList<T1> : EventListBase
{
    private readonly Listeners<Action<T1>> _runtime = new();

    public int RuntimeCount => _runtime.Count;

    public void AddListener(Action<T1> listener) => _runtime.Add(listener);

    public void RemoveListener(Action<T1> listener) => _runtime.Remove(listener);

    public void RemoveAllListeners() => _runtime.Clear();

    public void Invoke(T1 arg)
    {
        if (Persistent.Count > 0)
        {
            CallPersistent(new object?[] { arg });
        }

        foreach (Action<T1> a in _runtime.Snapshot())
        {
            try
            {
                a(arg);
            }
            catch (Exception ex)
            {
                Log.Error($"Event listener failed: {ex}");
            }
        }
    }
}

/// <summary>A list of two-argument listeners; see <see cref="EventListBase"/>.</summary>
public class EventList<T1, T2> : EventListBase
{
    private readonly Listeners<Action<T1, T2>> _runtime = new();

    public int RuntimeCount => _runtime.Count;

    public void AddListener(Action<T1, T2> listener) => _runtime.Add(listener);

    public void RemoveListener(Action<T1, T2> listener) => _runtime.Remove(listener);

    public void RemoveAllListeners() => _runtime.Clear();

    public void Invoke(T1 arg1, T2 arg2)
    {
        if (Persistent.Count > 0)
        {
            CallPersistent(new object?[] { arg1, arg2 });
        }

        foreach (Action<T1, T2> a in _runtime.Snapshot())
        {
            try
            {
                a(arg1, arg2);
            }
            catch (Exception ex)
            {
                Log.Error($"Event listener failed: {ex}");
            }
        }
    }
}

/// <summary>
/// Runtime listeners with a cached copy to call: listeners added or removed while the event runs
/// take effect from the next call, and a call allocates nothing unless the list changed.
/// </summary>
internal sealed class Listeners<TDelegate>
    where TDelegate : Delegate
{
    private readonly List<TDelegate> _list = new();
    private TDelegate[]? _snapshot;

    public int Count => _list.Count;

    public void Add(TDelegate d)
    {
        _list.Add(d);
        _snapshot = null;
    }

    public void Remove(TDelegate d)
    {
        if (_list.Remove(d))
        {
            _snapshot = null;
        }
    }

    public void Clear()
    {
        _list.Clear();
        _snapshot = null;
    }

    public TDelegate[] Snapshot() => _snapshot ??= _list.ToArray();
}
