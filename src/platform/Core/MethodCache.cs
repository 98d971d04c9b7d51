using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Marquee.Platform;

/// <summary>
/// Reflection lookups behind calls by name (messages, delayed calls, named routines, event-list
/// bindings), cached per type and name so repeated calls cost a dictionary read.
/// </summary>
public static class MethodCache
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> Methods = new();
    private static readonly ConcurrentDictionary<(Type, string), bool> OverrideCache = new();

    /// <summary>True when <paramref name="type"/> overrides the lifecycle method of <see cref="Component"/>.</summary>
    public static bool Overrides(Type type, string method) =>
        OverrideCache.GetOrAdd((type, method), static key =>
        {
            MethodInfo? m = key.Item1.GetMethod(key.Item2, Flags, Type.EmptyTypes);
            return m != null && m.DeclaringType != typeof(Component) && m.DeclaringType != typeof(Transform);
        });

    /// <summary>Instance methods of this name with at most one parameter, most derived first.</summary>
    public static MethodInfo[] Find(Type type, string name) =>
        Methods.GetOrAdd((type, name), static key =>
        {
            var list = new List<MethodInfo>();
            for (Type? t = key.Item1; t != null && t != typeof(object); t = t.BaseType)
            {
                foreach (MethodInfo m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (m.Name == key.Item2 && m.GetParameters().Length <= 1 && !m.IsGenericMethodDefinition
                        && !list.Exists(x => x.GetBaseDefinition() == m.GetBaseDefinition()))
                    {
                        list.Add(m);
                    }
                }
            }

            return list.ToArray();
        });

    /// <summary>
    /// Calls the method of this name on the target: with the argument when a one-parameter overload
    /// accepts it, else the parameterless one. Returns false when the target has no such method.
    /// </summary>
    public static bool CallByName(object target, string name, object? argument)
    {
        MethodInfo? chosen = Choose(target.GetType(), name, argument, out bool passArgument);
        if (chosen == null)
        {
            return false;
        }

        try
        {
            chosen.Invoke(target, passArgument ? new[] { argument } : null);
        }
        catch (TargetInvocationException ex) when (ex.InnerException != null)
        {
            Log.Error($"{target.GetType().Name}.{name}: {ex.InnerException}");
        }

        return true;
    }

    /// <summary>Calls a parameterless method returning IEnumerator and gives back the routine.</summary>
    public static IEnumerator? InvokeRoutine(object target, string name)
    {
        foreach (MethodInfo m in Find(target.GetType(), name))
        {
            if (m.GetParameters().Length == 0 && typeof(IEnumerator).IsAssignableFrom(m.ReturnType))
            {
                return (IEnumerator?)m.Invoke(target, null);
            }
        }

        return null;
    }

    private static MethodInfo? Choose(Type type, string name, object? argument, out bool passArgument)
    {
        MethodInfo[] candidates = Find(type, name);
        passArgument = false;
        if (argument != null)
        {
            foreach (MethodInfo m in candidates)
            {
                ParameterInfo[] ps = m.GetParameters();
                if (ps.Length == 1 && ps[0].ParameterType.IsInstanceOfType(argument))
                {
                    passArgument = true;
                    return m;
                }
            }
        }

        foreach (MethodInfo m in candidates)
        {
            if (m.GetParameters().Length == 0)
            {
                return m;
            }
        }

        if (argument == null)
        {
            foreach (MethodInfo m in candidates)
            {
                Type p = m.GetParameters()[0].ParameterType;
                if (!p.IsValueType || Nullable.GetUnderlyingType(p) != null)
                {
                    passArgument = true;
                    return m;
                }
            }
        }

        return null;
    }
}
