using System.Reflection;
using Marquee.Platform;
using Marquee.Platform.SceneData;

namespace Tivora.MobileComponents;

/// <summary>
/// Members that scene data reaches by a name written in the scene (a logic component's source member,
/// a broadcast's operation). Names come from downloaded data, so they resolve only to public instance
/// members declared by the component's own classes: never to non-public members, statics, the platform
/// component base (lifecycle, routines, destroy) or operations that call others by name. Main thread.
/// </summary>
public static class SceneNamedMembers
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public;

    /// <summary>True when a member of this declaring type may be reached by a scene-given name.</summary>
    private static bool OwnType(Type? declaring) =>
        declaring != null && declaring != typeof(object) && declaring != typeof(Component) && declaring != typeof(Transform)
        && !declaring.IsAssignableFrom(typeof(Component));

    /// <summary>A readable public field of the component's own classes.</summary>
    public static FieldInfo? Field(Type type, string name)
    {
        FieldInfo? f = type.GetField(name, Flags);
        return f != null && OwnType(f.DeclaringType) ? f : null;
    }

    /// <summary>A readable public property (not an indexer) of the component's own classes; transforms expose theirs.</summary>
    public static PropertyInfo? Property(Type type, string name)
    {
        PropertyInfo? p;
        try
        {
            p = type.GetProperty(name, Flags);
        }
        catch (AmbiguousMatchException)
        {
            return null;
        }

        bool own = OwnType(p?.DeclaringType) || p?.DeclaringType == typeof(Transform);
        return p is { GetMethod.IsPublic: true } && p.GetIndexParameters().Length == 0 && own ? p : null;
    }

    /// <summary>A public parameterless method of the component's own classes whose result is one of the given types.</summary>
    public static MethodInfo? ValueMethod(Type type, string name, IReadOnlyCollection<Type> resultTypes)
    {
        foreach (MethodInfo m in type.GetMethods(Flags))
        {
            if (m.Name == name && m.GetParameters().Length == 0 && !m.IsGenericMethodDefinition && OwnType(m.DeclaringType)
                && !m.IsSpecialName && resultTypes.Contains(m.ReturnType) && !m.IsDefined(typeof(NotBindableAttribute), true))
            {
                return m;
            }
        }

        return null;
    }

    /// <summary>
    /// Calls the public operation of that name on the component: the one-parameter form taking the
    /// argument when one is given and fits, else the parameterless one. False when there is none.
    /// </summary>
    public static bool Call(Component target, string name, object? argument)
    {
        MethodInfo? parameterless = null;
        MethodInfo? withArgument = null;
        foreach (MethodInfo m in target.GetType().GetMethods(Flags))
        {
            if (m.Name != name || m.IsSpecialName || m.IsGenericMethodDefinition || !OwnType(m.DeclaringType)
                || m.IsDefined(typeof(NotBindableAttribute), true))
            {
                continue;
            }

            ParameterInfo[] ps = m.GetParameters();
            if (ps.Length == 0)
            {
                parameterless ??= m;
            }
            else if (ps.Length == 1 && argument != null && ps[0].ParameterType.IsInstanceOfType(argument))
            {
                withArgument ??= m;
            }
        }

        MethodInfo? chosen = withArgument ?? parameterless;
        if (chosen == null)
        {
            return false;
        }

        try
        {
            chosen.Invoke(target, chosen == withArgument ? [argument] : null);
        }
        catch (TargetInvocationException ex) when (ex.InnerException != null)
        {
            Log.Error(target.GetType().Name + "." + name + ": " + ex.InnerException);
        }

        return true;
    }
}
