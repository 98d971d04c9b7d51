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
