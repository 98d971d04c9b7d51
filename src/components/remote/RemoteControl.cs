/*
 * Turns one keyed value in a host message into event calls, either once per message or as a run of
 * eased values. A message passes the key and sender checks in OnObjectMessage, is read as a boxed
 * value by TryRead, and then either goes straight to its listeners or becomes a new destination
 * through SetDestination. Eased types keep a start, current and destination value plus a shared
 * start time. ApplyAt computes the current value from these and RaiseCurrent publishes it, called
 * from OnObjectMessage when there is no duration and from Update while an easing runs.
 */
using System.Globalization;
using System.Numerics;
using Marquee.Components.Net;
using Marquee.GameProtocol;
using Marquee.Platform;

namespace Tivora.MobileComponents;

/// <summary>
/// Listens for one key of the host's object messages and hands its value, of the configured
/// <see cref="Type"/>, to that type's event list; numeric values can be eased over
/// <see cref="InterpTime"/> game seconds. Lifecycle: networked scene component; eases in Update after
/// its first message. Main thread only.
/// </summary>
public class RemoteControl : ReplicatedComponent
{
    /// <summary>
    /// Selects how the message value is read, which event list fires and whether easing applies. A
    /// new eased member needs a case in OnObjectMessage, IsNumeric, TryRead, SetDestination,
    /// ApplyAt, RaiseCurrent and ListOf.
    /// </summary>
    public enum EventType
    {
        Void = 0,
        Bool = 1,
        Int = 2,
        Float = 3,
        Long = 4,
        String = 5,
        Vector2 = 6,
        Vector3 = 7,
        Color = 8,
        Quaternion = 9,
        Rect = 10,
    }

    public sealed class BoolEvent : EventList<bool>
    {
    }

    public sealed class IntEvent : EventList<int>
    {
    }

    public sealed class FloatEvent : EventList<float>
    {
    }

    public sealed class LongEvent : EventList<long>
    {
    }

    public sealed class StringEvent : EventList<string>
    {
    }

    public sealed class Vector2Event : EventList<Vector2>
    {
    }

    public sealed class Vector3Event : EventList<Vector3>
    {
    }

    public sealed class ColorEvent : EventList<Color>
    {
    }

    public sealed class QuaternionEvent : EventList<Quaternion>
    {
    }

    public sealed class RectEvent : EventList<Rect>
    {
    }

    /// <summary>Key of the host's object messages to react to.</summary>
    public string? Key;

    /// <summary>
    /// Read again on each message and each Update, and must match what the host sends, since a
    /// value that cannot be read as this type is logged and dropped.
    /// </summary>
    public EventType Type = EventType.Void;

    /// <summary>0 applies at once; above 0 eases numeric values over this many game seconds.</summary>
    public float InterpTime;

    public Interpolation.Type InterpType = Interpolation.Type.Linear;

    /// <summary>
    /// Only the list that matches Type is invoked; listeners on the other lists hear nothing.
    /// </summary>
    public EventList onReceiveVoid = new();
    public BoolEvent onReceiveBool = new();
    public IntEvent onReceiveInt = new();
    public FloatEvent onReceiveFloat = new();
    public LongEvent onReceiveLong = new();
    public StringEvent onReceiveString = new();
    public Vector2Event onReceiveVector2 = new();
    public Vector3Event onReceiveVector3 = new();
    public ColorEvent onReceiveColor = new();
    public QuaternionEvent onReceiveQuaternion = new();
    public RectEvent onReceiveRect = new();

    // Nothing eases before the first message.
    private float startTime = float.MinValue;

    /// <summary>
    /// Each triple holds the last published value, where the easing began and where it ends.
    /// Numbers begin at 0, so a first Float message of 10 eases up from 0, not from whatever the
    /// listener shows at that time.
    /// </summary>
    private int currentInt, startInt, destInt;
    private long currentLong, startLong, destLong;
    private float currentFloat, startFloat, destFloat;
    private Vector2 currentVector2, startVector2, destVector2;
    private Vector3 currentVector3, startVector3, destVector3;
    private Color currentColor, startColor, destColor;
    /// <summary>
    /// Identity is set explicitly because a default Quaternion is all zeros, which is not a
    /// rotation that Slerp could start from.
    /// </summary>
    private Quaternion currentQuaternion = Quaternion.Identity, startQuaternion = Quaternion.Identity, destQuaternion = Quaternion.Identity;
    private Rect currentRect, startRect, destRect;

    /// <summary>
    /// Negative, NaN and infinite times all count as 0, meaning apply at once. An infinite time
    /// would otherwise keep elapsed / duration at 0 and the value would never move.
    /// </summary>
    private float Duration => InterpTime > 0f && float.IsFinite(InterpTime) ? InterpTime : 0f;

    public override void OnObjectMessage(DataObject dataObj, GameUser sender)
    {
        // A message without the key is ignored silently, as other components may be its audience.
        // The empty-key test comes first so that ContainsKey is never called with a null key.
        if (string.IsNullOrEmpty(Key) || !dataObj.ContainsKey(Key) || !HostMessage.IsFromHost(sender))
        {
            return;
        }

        // A refused value returns before startTime is touched, so an easing already under way
        // carries on to its old destination.
        if (!TryRead(dataObj, Key, out object? value))
        {
            LogError("RemoteControl " + Key + ": value is not a " + Type);
            return;
        }

        startTime = Time.Now;
        EventListBase list = ListOf(Type);
        Log(string.Format(
            CultureInfo.InvariantCulture,
            "RemoteControl{0} {1}={2}\n{3}",
            Duration > 0f ? " Interpolate" : string.Empty,
            Key,
            value,
            Util.GetEventPersistentListenersInfo(list)));

        switch (Type)
        {
            case EventType.Bool:
                onReceiveBool.Invoke((bool)value!);
                return;
            case EventType.String:
                onReceiveString.Invoke((string)value!);
                return;
            case EventType.Int:
            case EventType.Float:
            case EventType.Long:
            case EventType.Vector2:
            case EventType.Vector3:
            case EventType.Color:
            case EventType.Quaternion:
            case EventType.Rect:
                // With a duration above 0 no event is raised here; Update raises the first eased
                // value.
                SetDestination(value!);
                if (Duration <= 0f)
                {
                    ApplyAt(1f, 1f);
                    // Leaves start equal to the value just applied. If InterpTime is raised soon
                    // afterwards, Update may still find itself inside the new duration, and it
                    // then repeats this value instead of easing again from the old start.
                    CopyCurrentToStart();
                    RaiseCurrent();
                }

                return;
            // Void carries no data: the presence of the key alone fires the event, whatever its
            // value.
            default:
                onReceiveVoid.Invoke();
                return;
        }
    }

    protected override void Update()
    {
        base.Update();
        // Fetched every frame, so a change to InterpTime rescales an easing that is already
        // running.
        float duration = Duration;
        if (duration <= 0f || !IsNumeric(Type))
        {
            return;
        }

        float elapsed = Time.Now - startTime;
        // Subtracting the frame's own time allows one last pass after the end is crossed, so the
        // destination is reached. With duration 0.5 and frames of 0.1, elapsed 0.55 gives 0.45 and
        // still runs with progress capped at 1; the next frame, 0.65, gives 0.55 and stops.
        if (elapsed - Time.DeltaTime >= duration)
        {
            return;
        }

        float k = Interpolation.Interp(Math.Min(elapsed / duration, 1f), InterpType);
        // The curve result is kept in two forms: c stays within start and destination, while k may
        // fall outside 0..1 if the curve does.
        float c = Math.Clamp(k, 0f, 1f);
        ApplyAt(k, c);
        RaiseCurrent();
    }

    /// <summary>
    /// Must agree with the eased cases in OnObjectMessage. A type missing here would get a
    /// destination but never move while the duration is above 0.
    /// </summary>
    private static bool IsNumeric(EventType t) => t is EventType.Int or EventType.Float or EventType.Long or EventType.Vector2
        or EventType.Vector3 or EventType.Color or EventType.Quaternion or EventType.Rect;

    /// <summary>
    /// Boxes the value as exactly the type that the casts in OnObjectMessage and the patterns in
    /// SetDestination expect. False means absent or unusable data; for Void the result is true with
    /// a null value.
    /// </summary>
    private bool TryRead(DataObject data, string key, out object? value)
    {
        value = null;
        float[] f;
        switch (Type)
        {
            case EventType.Bool:
                if (HostMessage.TryGetBool(data, key, out bool b))
                {
                    value = b;
                    return true;
                }

                return false;
            case EventType.Int:
                if (HostMessage.TryGetInt(data, key, out int i))
                {
                    value = i;
                    return true;
                }

                return false;
            case EventType.Float:
                // NaN must not get in: it would become the start of the next easing, and start + c
                // * (dest - start) would then stay NaN for every later message.
                if (HostMessage.TryGetFloat(data, key, out float fl) && float.IsFinite(fl))
                {
                    value = fl;
                    return true;
                }

                return false;
            case EventType.Long:
                if (HostMessage.TryGetLong(data, key, out long l))
                {
                    value = l;
                    return true;
                }

                return false;
            case EventType.String:
                if (HostMessage.TryGetString(data, key, out string s))
                {
                    value = s;
                    return true;
                }

                return false;
            case EventType.Vector2:
                if (Floats(data, key, 2, out f))
                {
                    value = new Vector2(f[0], f[1]);
                    return true;
                }

                return false;
            case EventType.Vector3:
                if (Floats(data, key, 3, out f))
                {
                    value = new Vector3(f[0], f[1], f[2]);
                    return true;
                }

                return false;
            case EventType.Color:
                if (Floats(data, key, 3, out f))
                {
                    // Three values give an opaque colour, so [1, 0, 0] becomes red with alpha 1; a
                    // fourth value is taken as alpha.
                    value = new Color(f[0], f[1], f[2], f.Length >= 4 ? f[3] : 1f);
                    return true;
                }

                return false;
            case EventType.Quaternion:
                if (Floats(data, key, 4, out f))
                {
                    value = new Quaternion(f[0], f[1], f[2], f[3]);
                    return true;
                }

                return false;
            case EventType.Rect:
                if (Floats(data, key, 4, out f))
                {
                    value = new Rect(f[0], f[1], f[2], f[3]);
                    return true;
                }

                return false;
            default:
                return true;
        }
    }

    /// <summary>A float array of at least <paramref name="needed"/> finite values; a shorter one is the host's mistake and is ignored.</summary>
    private static bool Floats(DataObject data, string key, int needed, out float[] values)
    {
        if (!HostMessage.TryGetFloats(data, key, out values) || values.Length < needed)
        {
            return false;
        }

        // Checks surplus values too, so [1, 2, NaN] is refused even for a Vector2 that needs only
        // the first two.
        for (int i = 0; i < values.Length; i++)
        {
            if (!float.IsFinite(values[i]))
            {
                return false;
            }
        }

        return true;
    }

    private void SetDestination(object value)
    {
        // The easing continues from wherever the previous one stood.
        CopyCurrentToStart();
        // Matches on the boxed runtime type, so an int never lands in destLong; TryRead has
        // already picked the right one.
        switch (value)
        {
            case int i: destInt = i; break;
            case long l: destLong = l; break;
            case float f: destFloat = f; break;
            case Vector2 v2: destVector2 = v2; break;
            case Vector3 v3: destVector3 = v3; break;
            case Color col: destColor = col; break;
            case Quaternion q: destQuaternion = q; break;
            case Rect r: destRect = r; break;
        }
    }

    private void CopyCurrentToStart()
    {
        startInt = currentInt;
        startLong = currentLong;
        startFloat = currentFloat;
        startVector2 = currentVector2;
        startVector3 = currentVector3;
        startColor = currentColor;
        startQuaternion = currentQuaternion;
        startRect = currentRect;
    }

    /// <summary>Moves the current value of the configured type: by c (0..1) for numbers, vectors and colours, by k for rotations and rectangles.</summary>
    private void ApplyAt(float k, float c)
    {
        switch (Type)
        {
            case EventType.Int:
                // The long cast keeps the difference from overflowing, as from -2000000000 to
                // 2000000000. Adding 0.5 before truncation rounds non-negative values to nearest:
                // 0 to 10 at c = 0.26 gives 3.1, so 3. The end takes destInt directly because a
                // float cannot hold every int, 16777217 for example.
                currentInt = c >= 1f ? destInt : (int)(startInt + (c * (float)(destInt - (long)startInt)) + 0.5f);
                break;
            case EventType.Long:
                currentLong = c >= 1f ? destLong : (long)(startLong + (c * (float)(destLong - startLong)) + 0.5f);
                break;
            case EventType.Float:
                currentFloat = startFloat + (c * (destFloat - startFloat));
                break;
            case EventType.Vector2:
                currentVector2 = startVector2 + (c * (destVector2 - startVector2));
                break;
            case EventType.Vector3:
                currentVector3 = startVector3 + (c * (destVector3 - startVector3));
                break;
            case EventType.Color:
                currentColor = new Color(
                    startColor.R + (c * (destColor.R - startColor.R)),
                    startColor.G + (c * (destColor.G - startColor.G)),
                    startColor.B + (c * (destColor.B - startColor.B)),
                    startColor.A + (c * (destColor.A - startColor.A)));
                break;
            case EventType.Quaternion:
                // From k = 1 upwards the exact destination is used, so only a k below 0 can carry
                // the rotation outside its two ends.
                currentQuaternion = k >= 1f ? destQuaternion : Quaternion.Slerp(startQuaternion, destQuaternion, k);
                break;
            case EventType.Rect:
                // Size and centre are eased, then the corner is rebuilt as centre minus half the
                // size. From (0, 0, 10, 10) to (10, 0, 20, 10) at k = 0.5, size (15, 10) and
                // centre (12.5, 5) give (5, 0, 15, 10).
                Vector2 size = startRect.Size + (k * (destRect.Size - startRect.Size));
                Vector2 centre = startRect.Center + (k * (destRect.Center - startRect.Center));
                currentRect = k >= 1f ? destRect : new Rect(centre.X - (size.X * 0.5f), centre.Y - (size.Y * 0.5f), size.X, size.Y);
                break;
        }
    }

    /// <summary>
    /// Fires on every eased frame even when the value has not changed, so a slow Int easing repeats
    /// the same number to its listeners.
    /// </summary>
    private void RaiseCurrent()
    {
        switch (Type)
        {
            case EventType.Int: onReceiveInt.Invoke(currentInt); break;
            case EventType.Long: onReceiveLong.Invoke(currentLong); break;
            case EventType.Float: onReceiveFloat.Invoke(currentFloat); break;
            case EventType.Vector2: onReceiveVector2.Invoke(currentVector2); break;
            case EventType.Vector3: onReceiveVector3.Invoke(currentVector3); break;
            case EventType.Color: onReceiveColor.Invoke(currentColor); break;
            case EventType.Quaternion: onReceiveQuaternion.Invoke(currentQuaternion); break;
            case EventType.Rect: onReceiveRect.Invoke(currentRect); break;
        }
    }

    /// <summary>
    /// Serves only the listener details in the log; the events themselves are raised through the
    /// typed fields.
    /// </summary>
    private EventListBase ListOf(EventType t) => t switch
    {
        EventType.Bool => onReceiveBool,
        EventType.Int => onReceiveInt,
        EventType.Float => onReceiveFloat,
        EventType.Long => onReceiveLong,
        EventType.String => onReceiveString,
        EventType.Vector2 => onReceiveVector2,
        EventType.Vector3 => onReceiveVector3,
        EventType.Color => onReceiveColor,
        EventType.Quaternion => onReceiveQuaternion,
        EventType.Rect => onReceiveRect,
        _ => onReceiveVoid,
    };
}
