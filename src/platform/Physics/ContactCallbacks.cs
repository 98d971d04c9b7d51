using System.Collections.Concurrent;
using System.Reflection;

namespace Marquee.Platform.Physics;

/// <summary>
/// Which contact callbacks a component type overrides, found once per type, so that a step with
/// many contacts calls only the components that listen and builds contact records only for them.
/// </summary>
internal static class ContactCallbacks
{
    [Flags]
    public enum Kind
    {
        None = 0,
        CollisionEnter = 1,
        CollisionStay = 2,
        CollisionExit = 4,
        TriggerEnter = 8,
        TriggerStay = 16,
        TriggerExit = 32,
        CollisionEnter2D = 64,
        CollisionStay2D = 128,
        CollisionExit2D = 256,
        TriggerEnter2D = 512,
        TriggerStay2D = 1024,
        TriggerExit2D = 2048,
    }

    private static readonly ConcurrentDictionary<Type, Kind> Cache = new();

    public static Kind Of(Type type) => Cache.GetOrAdd(type, Discover);

    public static Kind For(bool trigger, ContactPhase phase, bool twoD)
    {
        int shift = (trigger ? 3 : 0) + (twoD ? 6 : 0) + (int)phase;
        return (Kind)(1 << shift);
    }

    /// <summary>
    /// Whether anything hears a contact of one collider: the components of its object and, when its
    /// body sits on another object, of that one. A side that is gone (destroyed, deactivated, collider
    /// off) hears nothing more; the other side still hears its Exit.
    /// </summary>
    public static bool AnyListens(Component collider, SceneObject? bodyObject, Kind kind) =>
        collider.IsActiveAndEnabled && !ObjectLife.IsPendingDestroy(collider.Object)
        && (Listens(collider.Object, kind) || (bodyObject != collider.Object && Listens(bodyObject, kind)));

    /// <summary>Calls the callback on the listening components of the collider's object and its body's object.</summary>
    public static void Deliver(Component collider, SceneObject? bodyObject, Kind kind, object other, object? record)
    {
        Call(collider.Object, kind, other, record);
        if (bodyObject != null && bodyObject != collider.Object)
        {
            Call(bodyObject, kind, other, record);
        }
    }

    /// <summary>True when any component of the object overrides the callback.</summary>
    public static bool Listens(SceneObject? obj, Kind kind)
    {
        if (obj == null || !obj.IsAlive)
        {
            return false;
        }

        IReadOnlyList<Component> components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if ((Of(components[i].GetType()) & kind) != 0)
            {
                return true;
            }
        }

        return false;
    }

    private static void Call(SceneObject obj, Kind kind, object other, object? record)
    {
        // By index: a callback may add components; those hear the next contact, not this one.
        IReadOnlyList<Component> components = obj.Components;
        int count = components.Count;
        for (int i = 0; i < count && i < components.Count; i++)
        {
            Component c = components[i];
            if ((Of(c.GetType()) & kind) == 0 || c.Destroyed)
            {
                continue;
            }

            try
            {
                Invoke(c, kind, other, record);
            }
            catch (Exception ex)
            {
                Log.Error($"{c.GetType().Name} on '{obj.Name}' ({kind}): {ex}");
            }
        }
    }

    private static void Invoke(Component c, Kind kind, object other, object? record)
    {
        switch (kind)
        {
            case Kind.TriggerEnter: c.OnTriggerEnter((Collider)other); break;
            case Kind.TriggerStay: c.OnTriggerStay((Collider)other); break;
            case Kind.TriggerExit: c.OnTriggerExit((Collider)other); break;
            case Kind.CollisionEnter: c.OnCollisionEnter((Collision)record!); break;
            case Kind.CollisionStay: c.OnCollisionStay((Collision)record!); break;
            case Kind.CollisionExit: c.OnCollisionExit((Collision)record!); break;
            case Kind.TriggerEnter2D: c.OnTriggerEnter2D((Collider2D)other); break;
            case Kind.TriggerStay2D: c.OnTriggerStay2D((Collider2D)other); break;
            case Kind.TriggerExit2D: c.OnTriggerExit2D((Collider2D)other); break;
            case Kind.CollisionEnter2D: c.OnCollisionEnter2D((Collision2D)record!); break;
            case Kind.CollisionStay2D: c.OnCollisionStay2D((Collision2D)record!); break;
            case Kind.CollisionExit2D: c.OnCollisionExit2D((Collision2D)record!); break;
        }
    }

    private static Kind Discover(Type type)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        Kind kind = Kind.None;
        foreach (Kind k in Enum.GetValues<Kind>())
        {
            if (k == Kind.None)
            {
                continue;
            }

            string name = "On" + k;
            bool twoD = name.EndsWith("2D", StringComparison.Ordinal);
            bool trigger = name.StartsWith("OnTrigger", StringComparison.Ordinal);
            Type argument = (trigger, twoD) switch
            {
                (false, false) => typeof(Collision),
                (true, false) => typeof(Collider),
                (false, true) => typeof(Collision2D),
                _ => typeof(Collider2D),
            };
            MethodInfo? m = type.GetMethod(name, flags, new[] { argument });
            if (m != null && m.DeclaringType != typeof(Component))
            {
                kind |= k;
            }
        }

        return kind;
    }
}
