using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Marquee.Platform.SceneData;

/// <summary>
/// One setting of a component or nested value as scene data sees it: a public field, a public
/// settable property, or a member marked <see cref="SceneFieldAttribute"/>. Event lists are
/// settings even when read-only, since their bindings are filled in place.
/// </summary>
internal sealed class SceneMember
{
    private static readonly ConcurrentDictionary<Type, SceneMember[]> Cache = new();

    // The transform's world-space and Euler views are derived from its local values.
    private static readonly HashSet<string> TransformSettings = new() { "LocalPosition", "LocalRotation", "LocalScale" };

    // Settable views derived from other settings, on types this folder does not own; writing them
    // too would only add rounding drift on read. New types mark such members [SceneIgnore].
    private static readonly HashSet<string> DerivedSettings = new()
    {
        "Marquee.Platform.UI.RectTransform.OffsetMin",
        "Marquee.Platform.UI.RectTransform.OffsetMax",
    };

    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    private SceneMember(FieldInfo field)
    {
        _field = field;
        Name = field.Name;
        Type = field.FieldType;
        CanSet = !field.IsInitOnly;
    }

    private SceneMember(PropertyInfo property, bool canSet)
    {
        _property = property;
        Name = property.Name;
        Type = property.PropertyType;
        CanSet = canSet;
    }

    public string Name { get; }

    public Type Type { get; }

    public bool CanSet { get; }

    public bool IsEventList => typeof(EventListBase).IsAssignableFrom(Type);

    public object? Get(object owner) => _field != null ? _field.GetValue(owner) : _property!.GetValue(owner);

    public void Set(object owner, object? value)
    {
        if (_field != null)
        {
            _field.SetValue(owner, value);
        }
        else
        {
            _property!.SetValue(owner, value);
        }
    }

    /// <summary>The settings of a type, base class members first, each in declaration order.</summary>
    public static SceneMember[] Of(Type type) => Cache.GetOrAdd(type, Discover);

    public static SceneMember? Find(Type type, string name)
    {
        foreach (SceneMember m in Of(type))
        {
            if (m.Name == name)
            {
                return m;
            }
        }

        return null;
    }

    /// <summary>Whether values of this type can be written to and read from scene data.</summary>
    public static bool IsSupported(Type t) => IsSupported(t, new HashSet<Type>());

    /// <summary>A plain class or struct whose settings are written as a nested JSON object.</summary>
    public static bool IsNested(Type t) =>
        !t.IsPrimitive && !t.IsEnum && !t.IsArray && !t.IsPointer && !t.IsByRef && !t.ContainsGenericParameters
        && t != typeof(string) && t != typeof(decimal) && !IsLeafValue(t)
        && !typeof(Delegate).IsAssignableFrom(t) && !typeof(SceneObject).IsAssignableFrom(t)
        && !typeof(Component).IsAssignableFrom(t) && !typeof(EventListBase).IsAssignableFrom(t)
        && !SceneTypeRegistry.IsAssetType(t) && ListElement(t) == null
        && t.Namespace?.StartsWith("System", StringComparison.Ordinal) != true
        && (t.IsValueType || (!t.IsAbstract && !t.IsInterface && t.GetConstructor(Type.EmptyTypes) != null));

    /// <summary>The element type of T[] or List&lt;T&gt;, else null.</summary>
    public static Type? ListElement(Type t)
    {
        if (t.IsArray && t.GetArrayRank() == 1)
        {
            return t.GetElementType();
        }

        return t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) ? t.GetGenericArguments()[0] : null;
    }

    /// <summary>Values written as one JSON scalar or a short number array.</summary>
    public static bool IsLeafValue(Type t) =>
        t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4) || t == typeof(Quaternion)
        || t == typeof(Color) || t == typeof(Rect);

    private static bool IsSupported(Type t, HashSet<Type> visiting)
    {
        Type core = Nullable.GetUnderlyingType(t) ?? t;
        if (core.IsPrimitive && core != typeof(IntPtr) && core != typeof(UIntPtr))
        {
            return true;
        }

        if (core.IsEnum || core == typeof(string) || core == typeof(decimal) || IsLeafValue(core)
            || typeof(SceneObject).IsAssignableFrom(core) || typeof(Component).IsAssignableFrom(core)
            || typeof(EventListBase).IsAssignableFrom(core) || SceneTypeRegistry.IsAssetType(core))
        {
            return true;
        }

        if (ListElement(core) is { } element)
        {
            return ListElement(element) == null && IsSupported(element, visiting);
        }

        if (!IsNested(core) || !visiting.Add(core))
        {
            // Unsupported, or a type that contains itself: it would nest without end.
            return false;
        }

        visiting.Remove(core);
        return true;
    }

    private static SceneMember[] Discover(Type type)
    {
        var chain = new List<Type>();
        for (Type? t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            chain.Insert(0, t);
        }

        var result = new List<SceneMember>();
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (Type t in chain)
        {
            foreach (MemberInfo mi in t.GetMembers(flags).OrderBy(m => m.MetadataToken))
            {
                if (Discover(type, t, mi) is { } member)
                {
                    result.Add(member);
                }
            }
        }

        return result.ToArray();
    }

    private static SceneMember? Discover(Type root, Type declaring, MemberInfo mi)
    {
        if (mi.IsDefined(typeof(SceneIgnoreAttribute), true) || mi.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false))
        {
            return null;
        }

        // A transform is always enabled; of the component base only Enabled is a setting.
        if (declaring == typeof(Component) && (mi.Name != nameof(Component.Enabled) || typeof(Transform).IsAssignableFrom(root)))
        {
            return null;
        }

        if ((declaring == typeof(Transform) && !TransformSettings.Contains(mi.Name)) || DerivedSettings.Contains(declaring.FullName + "." + mi.Name))
        {
            return null;
        }

        bool marked = mi.IsDefined(typeof(SceneFieldAttribute), true);
        SceneMember? member = null;
        if (mi is FieldInfo f && !f.IsLiteral && !f.IsDefined(typeof(NonSerializedAttribute), false) && (f.IsPublic || marked))
        {
            member = new SceneMember(f);
        }
        else if (mi is PropertyInfo p && p.GetIndexParameters().Length == 0 && p.GetMethod != null
            && (p.GetMethod.IsPublic || marked))
        {
            bool settable = p.SetMethod != null && (p.SetMethod.IsPublic || marked);
            if (settable || typeof(EventListBase).IsAssignableFrom(p.PropertyType))
            {
                member = new SceneMember(p, settable);
            }
        }

        if (member == null || (!member.CanSet && !member.IsEventList) || !IsSupported(member.Type))
        {
            return null;
        }

        return member;
    }
}
