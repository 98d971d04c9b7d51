using System.Globalization;
using System.Numerics;
using System.Reflection;
using Marquee.Platform;
using Marquee.Platform.Physics;
using PhysicsQueries = Marquee.Platform.Physics.Physics;

namespace Tivora.MobileComponents;

/// <summary>
/// One number that scene event lists set and combine, or that the component measures at an interval
/// (a member of another component, or the distance, direction, angle or line of sight to another
/// object). Each evaluation sends the value as text and fires the event of the threshold band the
/// value lies in when the band changes (with hysteresis). Lifecycle: scene component; sorts its
/// thresholds and resolves its source member in Start, measures in Update. Main thread only.
/// </summary>
public class LogicComponent : BaseComponent
{
    public enum CompareFunction
    {
        Value = 0,
        Distance = 1,
        RightLeft = 2,
        UpDown = 3,
        FrontBack = 4,
        LineOfSight = 5,
        Angle = 6,
    }

    public enum SourceType
    {
        Void = 0,
        Boolean = 1,
        Integer = 2,
        Float = 3,
        Double = 4,
    }

    public sealed class StringEvent : EventList<string>
    {
    }

    public sealed class FloatEvent : EventList<float>
    {
    }

    private const int NoBand = int.MinValue;

    private static readonly Type[] ReadableTypes = [typeof(bool), typeof(int), typeof(float), typeof(double)];

    public CompareFunction Function = CompareFunction.Value;

    public float Value;

    /// <summary>Layers that can block the line of sight.</summary>
    public LayerMask LayerMask = LayerMask.Everything;

    /// <summary>The component whose member is read (function Value), or the source transform (other functions).</summary>
    public Component? SourceObject;

    /// <summary>A public field, property or parameterless method of <see cref="SourceObject"/>'s own class.</summary>
    public string SourceMemberName = string.Empty;

    public Transform? Other;

    /// <summary>Seconds between evaluations; 0 evaluates every frame.</summary>
    public float Interval;

    /// <summary>Fire the band's event at every evaluation, not only when the band changes.</summary>
    public bool Continuous;

    /// <summary>Hysteresis around each threshold.</summary>
    public float Tolerance;

    /// <summary>Format of the value text; empty turns the text off.</summary>
    public string StringFormat = "{0:#}";

    public StringEvent OnUpdateString = new();

    public FloatEvent OnBelow = new();

    public List<Threshold> Thresholds = [];

    [Marquee.Platform.SceneData.SceneIgnore]
    public int CurrentThresholdIndex { get; private set; } = NoBand;

    private Transform? sourceTransform;
    private FieldInfo? sourceFieldInfo;
    private PropertyInfo? sourcePropertyInfo;
    private MethodInfo? sourceMethodInfo;
    private bool isValueDynamic;
    private SourceType sourceType = SourceType.Void;
    private float nextUpdateTime;

    protected override void Start()
    {
        base.Start();
        nextUpdateTime = Time.Now + (Interval > 0f ? Random.Shared.NextSingle() * Interval : 0f);
        Thresholds.RemoveAll(t => t == null);
        Thresholds.Sort();
        UpdateString();
        if (Function != CompareFunction.Value)
        {
            sourceTransform = SourceObject == null ? Transform : SourceObject as Transform;
        }

        if (SourceObject != null && !string.IsNullOrWhiteSpace(SourceMemberName))
        {
            ResolveSourceMember();
        }
    }

    protected override void Update()
    {
        if (Time.Now < nextUpdateTime)
        {
            return;
        }

        nextUpdateTime = Time.Now + Interval;
        if (Function == CompareFunction.Value)
        {
            if (isValueDynamic)
            {
                Value = ReadSource();
                FireEvent();
            }

            return;
        }

        if (Other == null || sourceTransform == null || !Other.IsAlive || !sourceTransform.IsAlive)
        {
            return;
        }

        Vector3 p = Other.Position;
        Vector3 s = sourceTransform.Position;
        Vector3 delta = p - s;
        Vector3 dir = delta.Length() > 0.00001f ? Vector3.Normalize(delta) : Vector3.Zero;
        Value = Function switch
        {
            CompareFunction.Distance => delta.Length(),
            CompareFunction.RightLeft => Vector3.Dot(sourceTransform.Right, dir),
            CompareFunction.UpDown => Vector3.Dot(sourceTransform.Up, dir),
            CompareFunction.FrontBack => Vector3.Dot(sourceTransform.Forward, dir),
            CompareFunction.LineOfSight => Raycast(),
            CompareFunction.Angle => AngleBetween(sourceTransform.Forward, Other.Forward),
            _ => Value,
        };
        FireEvent();
    }

    public void SetValue(float v)
    {
        Value = v;
        FireEvent();
    }

    public void SetValue(int v) => SetValue((float)v);

    public void SetValue(bool v) => SetValue(v ? 1f : 0f);

    public void Add(float v)
    {
        Log("LogicComponent.Add ({0})", v);
        Value += v;
        FireEvent();
    }

    public void Add(int v) => Add((float)v);

    public void Subtract(float v)
    {
        Log("LogicComponent.Subtract ({0})", v);
        Value -= v;
        FireEvent();
    }

    public void Subtract(int v) => Subtract((float)v);

    public void Multiply(float v)
    {
        Log("LogicComponent.Multiply ({0})", v);
        Value *= v;
        FireEvent();
    }

    public void Multiply(int v) => Multiply((float)v);

    /// <summary>Divides the value; a divisor of 0 is refused (logged) so the value never becomes infinite or undefined.</summary>
    public void Divide(float v)
    {
        Log("LogicComponent.Divide ({0})", v);
        if (v == 0f)
        {
            LogError("LogicComponent.Divide by 0 ignored; Value stays " + Value.ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            Value /= v;
        }

        FireEvent();
    }

    public void Divide(int v) => Divide((float)v);

    public void And(bool v)
    {
        Log("LogicComponent.And ({0})", v);
        if (Value < 0f || !v)
        {
            Value = 0f;
        }
        else if (Value > 1f)
        {
            Value = 1f;
        }

        FireEvent();
    }

    public void Or(bool v)
    {
        Log("LogicComponent.Or ({0})", v);
        Value = MathF.Min(MathF.Max(Value, 0f) + (v ? 1f : 0f), 1f);
        FireEvent();
    }

    public void Xor(bool v)
    {
        Log("LogicComponent.Xor ({0})", v);
        float x = MathF.Max(Value, 0f) + (v ? 1f : 0f);
        Value = x > 1f ? 0f : x;
        FireEvent();
    }

    public void SetOther(Component other)
    {
        if (other == null)
        {
            return;
        }

        Other = other.Transform;
        Log("LogicComponent.SetOther (" + Util.GetObjectScenePath(other.Object, '/') + ")");
        FireEvent();
    }

    public void SetOther(SceneObject other)
    {
        if (other != null)
        {
            SetOther(other.Transform);
        }
    }

    /// <summary>Forgets the current band, so the next evaluation fires its event again.</summary>
    public void RetriggerEvent()
    {
        CurrentThresholdIndex = NoBand;
        FireEvent();
    }

    /// <summary>1 when nothing but <see cref="Other"/> (or an object above it) lies between the source and it.</summary>
    public float Raycast()
    {
        if (Other == null || sourceTransform == null)
        {
            return 0f;
        }

        Vector3 s = sourceTransform.Position;
        Vector3 delta = Other.Position - s;
        float length = delta.Length();
        if (length <= 0f || !PhysicsQueries.Raycast(s, delta / length, out RaycastHit hit, length, LayerMask.Value))
        {
            return 0f;
        }

        Transform? hitTransform = hit.Collider?.Transform;
        bool seen = hitTransform != null && (hitTransform == Other || Other.Object.IsChildOf(hitTransform.Object));
        DrawLine(s, hit.Point, seen ? Color.Green : Color.Red);
        return seen ? 1f : 0f;
    }

    /// <summary>Formats the value and sends it through <see cref="OnUpdateString"/> (nothing with an empty format).</summary>
    public void UpdateString()
    {
        if (string.IsNullOrWhiteSpace(StringFormat))
        {
            return;
        }

        string format = StringFormat;
        if ((int)Value == 0 && format.Contains("{0:#}", StringComparison.OrdinalIgnoreCase))
        {
            format = format.Replace("{0:#}", "0", StringComparison.OrdinalIgnoreCase);
        }

        string text;
        try
        {
            text = string.Format(CultureInfo.CurrentCulture, format, Value);
        }
        catch (FormatException)
        {
            LogError("LogicComponent: StringFormat \"" + StringFormat + "\" is not a valid format");
            return;
        }

        OnUpdateString.Invoke(text);
    }

    /// <summary>Sends the value text, then fires the event of the band the value lies in when it changed.</summary>
    public void FireEvent()
    {
        UpdateString();
        int band = Thresholds.Count - 1;
        for (int k = 0; k < Thresholds.Count; k++)
        {
            float edge = k <= CurrentThresholdIndex ? Thresholds[k].Value - Tolerance : Thresholds[k].Value + Tolerance;
            if (Value < edge)
            {
                band = k - 1;
                break;
            }
        }

        if (!Continuous && band == CurrentThresholdIndex)
        {
            return;
        }

        // The band is taken before the listeners run, so a listener that changes the value starts from it.
        CurrentThresholdIndex = band;
        if (band < 0)
        {
            Log("LogicComponent.OnBelow Value={0}\n{1}", Value, Util.GetEventPersistentListenersInfo(OnBelow));
            OnBelow.Invoke(Value);
        }
        else
        {
            Threshold t = Thresholds[band];
            Log("LogicComponent.Thresholds [{0}].OnAbove Value={1}\n{2}", band, Value, Util.GetEventPersistentListenersInfo(t.OnAbove));
            t.OnAbove.Invoke(Value);
        }
    }

    private static float AngleBetween(Vector3 a, Vector3 b)
    {
        float lengths = a.Length() * b.Length();
        if (lengths < 1e-15f)
        {
            return 0f;
        }

        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / lengths, -1f, 1f)) * MathUtil.Rad2Deg;
    }

    private void ResolveSourceMember()
    {
        Type type = SourceObject!.GetType();
        isValueDynamic = true;
        sourceFieldInfo = SceneNamedMembers.Field(type, SourceMemberName);
        if (sourceFieldInfo == null)
        {
            sourcePropertyInfo = SceneNamedMembers.Property(type, SourceMemberName);
        }

        if (sourceFieldInfo == null && sourcePropertyInfo == null)
        {
            sourceMethodInfo = SceneNamedMembers.ValueMethod(type, SourceMemberName, ReadableTypes);
        }

        Type? memberType = sourceFieldInfo?.FieldType ?? sourcePropertyInfo?.PropertyType ?? sourceMethodInfo?.ReturnType;
        if (memberType == null)
        {
            LogError(type.FullName + "." + SourceMemberName + " not found!");
            isValueDynamic = false;
            sourceType = SourceType.Void;
            return;
        }

        sourceType = memberType == typeof(bool) ? SourceType.Boolean
            : memberType == typeof(int) ? SourceType.Integer
            : memberType == typeof(float) ? SourceType.Float
            : memberType == typeof(double) ? SourceType.Double
            : SourceType.Void;
    }

    private float ReadSource()
    {
        if (SourceObject == null || !SourceObject.IsAlive)
        {
            return 0f;
        }

        object? raw;
        try
        {
            raw = sourceFieldInfo != null ? sourceFieldInfo.GetValue(SourceObject)
                : sourcePropertyInfo != null ? sourcePropertyInfo.GetValue(SourceObject)
                : sourceMethodInfo?.Invoke(SourceObject, null);
        }
        catch (TargetInvocationException ex)
        {
            LogError("LogicComponent: reading " + SourceMemberName + " failed: " + ex.InnerException?.Message);
            return 0f;
        }

        return sourceType switch
        {
            SourceType.Boolean => raw is true ? 1f : 0f,
            SourceType.Integer => raw is int i ? i : 0f,
            SourceType.Float => raw is float f ? f : 0f,
            SourceType.Double => raw is double d ? (float)d : 0f,
            _ => 0f,
        };
    }
}
