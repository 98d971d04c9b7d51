using Marquee.Platform;
using Marquee.Platform.SceneData;
using Marquee.Platform.Physics;

namespace Marquee.App.LiveGame.ARGames;

/// <summary>
/// Relays its object's trigger and collision callbacks to event lists bound in scene data, so a scene
/// wires hit zones and avoidance triggers to the shooter's handlers without code. Main thread.
/// </summary>
public class ColliderHandler : Component
{
    public EventList<Collider> TriggerEnterEvent = new();

    public EventList<Collider> TriggerStayEvent = new();

    public EventList<Collider> TriggerExitEvent = new();

    public EventList<Collision> CollisionEnterEvent = new();

    public EventList<Collision> CollisionStayEvent = new();

    public EventList<Collision> CollisionExitEvent = new();

    [SceneIgnore]
    public Collider? targetCollider;

    public void EnableCollider()
    {
        if (targetCollider != null)
        {
            targetCollider.Enabled = true;
        }
    }

    public void DisableCollider()
    {
        if (targetCollider != null)
        {
            targetCollider.Enabled = false;
        }
    }

    protected override void Awake() => targetCollider = GetComponent<Collider>();

    protected override void OnTriggerEnter(Collider other) => TriggerEnterEvent?.Invoke(other);

    protected override void OnTriggerStay(Collider other) => TriggerStayEvent?.Invoke(other);

    protected override void OnTriggerExit(Collider other) => TriggerExitEvent?.Invoke(other);

    protected override void OnCollisionEnter(Collision collision) => CollisionEnterEvent?.Invoke(collision);

    protected override void OnCollisionStay(Collision collision) => CollisionStayEvent?.Invoke(collision);

    protected override void OnCollisionExit(Collision collision) => CollisionExitEvent?.Invoke(collision);
}
