/*
 * Turns a type and a member name into delegates that move a value between a live object and a span
 * of floats. For looks the pair up in a shared cache and on a miss runs Create, which tries the
 * active flag, then a property, then a field, and gives null when none fits. Read and Write carry
 * a value channel by channel, while Get and Set pass it whole, as references need. Float members
 * go through compiled delegates; other types are boxed on the way.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;

namespace Marquee.Platform.Animation;

/// <summary>
/// Reads and writes one animatable member (a public field or property, or an object's active flag) as
/// up to four float channels. Cached per type and member name. Main thread only for Get/Set.
/// </summary>
internal sealed class PropertyAccessor
{
    /// <summary>
    /// A null result is stored too, so a name that matches nothing is searched for only once per
    /// type. Keys keep the caller's spelling: "alpha" and "Alpha" take two entries even when both
    /// reach the same member.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), PropertyAccessor?> Cache = new();
    private readonly Func<object, object?> _get;
    private readonly Action<object, object?> _set;

    // Float members (alpha, a position channel) are read and written every frame a clip plays: typed
    // delegates keep that free of boxing and of reflection's argument arrays.
    private readonly Func<object, float>? _getFloat;
    private readonly Action<object, float>? _setFloat;

    private PropertyAccessor(string name, Type valueType, Func<object, object?> get, Action<object, object?> set, Func<object, float>? getFloat = null, Action<object, float>? setFloat = null)
    {
        Name = name;
        ValueType = valueType;
        _get = get;
        _set = set;
        _getFloat = getFloat;
        _setFloat = setFloat;
    }

    public string Name { get; }

    public Type ValueType { get; }

    /// <summary>Float channels the value has (1 for scalars and booleans, 2-4 for vectors and colours, 0 for references).</summary>
    public int Width => ChannelCount(ValueType);

    /// <summary>
    /// An int is not discrete: it has one channel and Write rounds it. Types without channels count
    /// as discrete because there is nothing to blend.
    /// </summary>
    public bool IsDiscrete => ValueType == typeof(bool) || Width == 0;

    public static PropertyAccessor? For(Type type, string member) =>
        Cache.GetOrAdd((type, member), static key => Create(key.Item1, key.Item2));

    /// <summary>Channel index of ".x/.r" = 0 ... ".w/.a" = 3; -1 for no suffix.</summary>
    public static int ChannelIndex(string suffix) => suffix.ToLowerInvariant() switch
    {
        "x" or "r" => 0,
        "y" or "g" => 1,
        "z" or "b" => 2,
        "w" or "a" => 3,
        _ => -1,
    };

    public object? Get(object target) => _get(target);

    public void Set(object target, object? value) => _set(target, value);

    /// <summary>
    /// Fills only the first Width channels, so the span needs at least that many; the rest keep
    /// their old contents, as do all of them when the value is null or of a type not listed.
    /// </summary>
    public void Read(object target, Span<float> channels)
    {
        if (_getFloat != null)
        {
            channels[0] = _getFloat(target);
            return;
        }

        object? v = _get(target);
        switch (v)
        {
            case float f:
                channels[0] = f;
                break;
            case int i:
                channels[0] = i;
                break;
            case bool b:
                channels[0] = b ? 1f : 0f;
                break;
            case Vector2 v2:
                channels[0] = v2.X;
                channels[1] = v2.Y;
                break;
            case Vector3 v3:
                channels[0] = v3.X;
                channels[1] = v3.Y;
                channels[2] = v3.Z;
                break;
            case Vector4 v4:
                channels[0] = v4.X;
                channels[1] = v4.Y;
                channels[2] = v4.Z;
                channels[3] = v4.W;
                break;
            case Quaternion q:
                channels[0] = q.X;
                channels[1] = q.Y;
                channels[2] = q.Z;
                channels[3] = q.W;
                break;
            case Color c:
                channels[0] = c.R;
                channels[1] = c.G;
                channels[2] = c.B;
                channels[3] = c.A;
                break;
        }
    }

    public void Write(object target, ReadOnlySpan<float> c)
    {
        if (_setFloat != null)
        {
            _setFloat(target, c[0]);
            return;
        }

        Type t = ValueType;
        // Chosen by the declared type, so the boxed value matches what the setter expects. Ints
        // round midpoints to the even neighbour (2.5 gives 2, 3.5 gives 4), and a bool needs more
        // than 0.5, so exactly 0.5 is false. Quaternions are normalised because channels set one
        // by one need not form a unit rotation.
        object value =
            t == typeof(float) ? c[0] :
            t == typeof(int) ? (int)MathF.Round(c[0]) :
            t == typeof(bool) ? c[0] > 0.5f :
            t == typeof(Vector2) ? new Vector2(c[0], c[1]) :
            t == typeof(Vector3) ? new Vector3(c[0], c[1], c[2]) :
            t == typeof(Vector4) ? new Vector4(c[0], c[1], c[2], c[3]) :
            t == typeof(Quaternion) ? Quaternion.Normalize(new Quaternion(c[0], c[1], c[2], c[3])) :
            t == typeof(Color) ? new Color(c[0], c[1], c[2], c[3]) :
            throw new InvalidOperationException($"{Name} is not a float channel");
        _set(target, value);
    }

    /// <summary>
    /// Must agree with the cases in Read and Write: a new type needs an entry in all three. Zero
    /// marks a type that Write refuses with an exception.
    /// </summary>
    private static int ChannelCount(Type t) =>
        t == typeof(float) || t == typeof(int) || t == typeof(bool) ? 1 :
        t == typeof(Vector2) ? 2 :
        t == typeof(Vector3) ? 3 :
        t == typeof(Vector4) || t == typeof(Quaternion) || t == typeof(Color) ? 4 : 0;

    private static PropertyAccessor? Create(Type type, string member)
    {
        // Tested before the prefix is stripped, since the flag is read from ActiveSelf but changed
        // through a method, SetActive, which a plain member lookup cannot pair. Anything other
        // than a boxed true switches the object off.
        if (type == typeof(SceneObject) && (member.Equals("active", StringComparison.OrdinalIgnoreCase) || member.Equals("m_IsActive", StringComparison.OrdinalIgnoreCase)))
        {
            return new PropertyAccessor("active", typeof(bool), o => ((SceneObject)o).ActiveSelf, (o, v) => ((SceneObject)o).SetActive(v is true));
        }

        // "m_Alpha" becomes "Alpha", which the case-blind search below can match to a member named
        // "alpha".
        string name = member.StartsWith("m_", StringComparison.Ordinal) ? member[2..] : member;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.IgnoreCase;
        PropertyInfo? p = null;
        try
        {
            p = type.GetProperty(name, flags);
        }
        catch (AmbiguousMatchException)
        {
            // Ignoring case can match two properties that differ only in case, which makes
            // GetProperty throw. The exact spelling then decides; if none has it, p stays null and
            // the field search runs.
            p = type.GetProperties(BindingFlags.Instance | BindingFlags.Public).FirstOrDefault(x => x.Name == name);
        }

        // CanWrite is also true for a private setter, hence the separate check that it is public.
        // Indexers are left out because they need arguments.
        if (p is { CanRead: true, CanWrite: true } && p.GetIndexParameters().Length == 0 && p.SetMethod!.IsPublic)
        {
            return p.PropertyType == typeof(float)
                ? new PropertyAccessor(p.Name, p.PropertyType, p.GetValue, p.SetValue, FloatGetter(type, p), FloatSetter(type, p))
                : new PropertyAccessor(p.Name, p.PropertyType, p.GetValue, p.SetValue);
        }

        // Reached only when no usable property was found, so a property wins over a field of the
        // same name. Readonly and const fields are refused.
        FieldInfo? f = type.GetField(name, flags);
        if (f is { IsInitOnly: false, IsLiteral: false })
        {
            return f.FieldType == typeof(float)
                ? new PropertyAccessor(f.Name, f.FieldType, f.GetValue, f.SetValue, FloatGetter(type, f), FloatSetter(type, f))
                : new PropertyAccessor(f.Name, f.FieldType, f.GetValue, f.SetValue);
        }

        return null;
    }

    /// <summary>
    /// Builds and compiles the equivalent of target =&gt; ((T)target).member, for a property or a
    /// field alike. Compiling is slow, but the cached accessor keeps the delegate. The cast means
    /// the target must be an instance of the type given to For.
    /// </summary>
    private static Func<object, float> FloatGetter(Type type, MemberInfo member)
    {
        ParameterExpression target = Expression.Parameter(typeof(object));
        return Expression.Lambda<Func<object, float>>(Expression.MakeMemberAccess(Expression.Convert(target, type), member), target).Compile();
    }

    private static Action<object, float> FloatSetter(Type type, MemberInfo member)
    {
        ParameterExpression target = Expression.Parameter(typeof(object));
        ParameterExpression value = Expression.Parameter(typeof(float));
        return Expression.Lambda<Action<object, float>>(Expression.Assign(Expression.MakeMemberAccess(Expression.Convert(target, type), member), value), target, value).Compile();
    }
}
