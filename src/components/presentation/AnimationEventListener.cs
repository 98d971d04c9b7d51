/*
 * Receives calls by name from animation clips and answers them in two ways: by firing a matching
 * event list or by pushing a physics body. Both routes first pass through EnsureStarted, which
 * builds the name map and finds the body once, so a call that comes before Start still works. The
 * AddForce methods end in Push for world axes or in PushLocal for the body's own axes. A 3D body
 * takes precedence over a 2D one; with neither, the push is logged and has no effect.
 */
using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.Physics;

namespace Tivora.MobileComponents;

/// <summary>
/// Turns named animation events (clips call <see cref="NewEvent"/> or <see cref="TriggerEvent"/> by name)
/// into event lists, and pushes the nearest rigid body. Lifecycle: scene component; builds its name map
/// and finds its body in Start. Main thread only.
/// </summary>
public class AnimationEventListener : BaseComponent
{
    public sealed class TransformEvent : EventList<Transform>
    {
    }

    /// <summary>One named event and the list it fires. Plain scene data.</summary>
    public sealed class EventTrigger
    {
        public string EventName = string.Empty;

        public TransformEvent? EventToTrigger = new();
    }

    public List<EventTrigger> Triggers = [];

    private readonly Dictionary<string, TransformEvent> events = new(StringComparer.Ordinal);
    private Rigidbody? rigidBody;
    private Rigidbody2D? rigidBody2d;
    private bool started;

    protected override void Start()
    {
        base.Start();
        EnsureStarted();
    }

    /// <summary>
    /// A null or unknown name fires nothing and ends in the warning. The match is case-sensitive,
    /// so "Step" does not find "step". Listeners receive this component's own transform.
    /// </summary>
    public void NewEvent(string eventName)
    {
        EnsureStarted();
        if (eventName != null && events.TryGetValue(eventName, out TransformEvent? e))
        {
            Log("AnimationEventListener.NewEvent (\"" + eventName + "\")");
            e.Invoke(Transform);
            return;
        }

        Marquee.Platform.Log.Warning(ScenePath + " AnimationEventListener.NewEvent (\"" + eventName + "\") not defined!");
    }

    public void TriggerEvent(string eventName) => NewEvent(eventName);

    public void AddForceUp(float size) => Push("AddForceUp", Vector3.UnitY * size, allow2D: true);

    public void AddForceRight(float size) => Push("AddForceRight", Vector3.UnitX * size, allow2D: true);

    /// <summary>
    /// World Z has no counterpart in the 2D physics plane, so a 2D body ignores this push.
    /// </summary>
    public void AddForceForward(float size) => Push("AddForceForward", Vector3.UnitZ * size, allow2D: false);

    public void AddForceLocalUp(float size) => PushLocal("AddForceLocalUp", Vector3.UnitY, size, allow2D: true);

    public void AddForceLocalRight(float size) => PushLocal("AddForceLocalRight", Vector3.UnitX, size, allow2D: true);

    public void AddForceLocalForward(float size) => PushLocal("AddForceLocalForward", Vector3.UnitZ, size, allow2D: false);

    private void EnsureStarted()
    {
        if (started)
        {
            return;
        }

        // Set before the work, so a repeated call returns at once even if a step below throws.
        // Triggers added to the list afterwards do not reach the map.
        started = true;
        foreach (EventTrigger t in Triggers)
        {
            if (t == null || string.IsNullOrWhiteSpace(t.EventName) || t.EventToTrigger == null)
            {
                continue;
            }

            // A repeated name keeps the first trigger; the rest of the set-up goes on.
            if (!events.TryAdd(t.EventName, t.EventToTrigger))
            {
                LogError("AnimationEventListener: the event name \"" + t.EventName + "\" is used twice; the first one is used");
            }
        }

        // Parents are searched before children, so a body above this object wins over one below
        // it.
        rigidBody = GetComponentInParent<Rigidbody>(includeInactive: true) ?? GetComponentInChildren<Rigidbody>(includeInactive: true);
        if (rigidBody == null)
        {
            rigidBody2d = GetComponentInParent<Rigidbody2D>(includeInactive: true) ?? GetComponentInChildren<Rigidbody2D>(includeInactive: true);
        }
    }

    private void Push(string name, Vector3 force, bool allow2D)
    {
        EnsureStarted();
        // Logs the magnitude, so the sign is not shown: AddForceUp(-5) logs 5 while the force is
        // (0, -5, 0).
        Log("AnimationEventListener." + name + " ({0})", force.Length());
        if (rigidBody != null)
        {
            rigidBody.AddForce(force);
        }
        else if (allow2D && rigidBody2d != null)
        {
            rigidBody2d.AddForce(new Vector2(force.X, force.Y));
        }
    }

    private void PushLocal(string name, Vector3 localAxis, float size, bool allow2D)
    {
        EnsureStarted();
        Log("AnimationEventListener." + name + " ({0})", size);
        if (rigidBody != null)
        {
            rigidBody.AddForce(rigidBody.Transform.TransformDirection(localAxis) * size);
        }
        else if (allow2D && rigidBody2d != null)
        {
            // The axis is turned by the body's rotation before Z is dropped: a body rolled by 90
            // degrees and pushed with size 10 along its up axis gets (-10, 0).
            Vector3 d = rigidBody2d.Transform.TransformDirection(localAxis) * size;
            rigidBody2d.AddForce(new Vector2(d.X, d.Y));
        }
    }
}
