using Marquee.Platform;
using Marquee.Platform.Physics;

namespace Tivora.MobileComponents;

/// <summary>
/// Fires event lists when other bodies enter or leave its trigger or start or end a collision with it,
/// in 3D and 2D alike, filtered by object or tag (empty filters let everything through). Lifecycle:
/// scene component; builds its filter sets in Start; the physics step calls it. Main thread only.
/// </summary>
public class OnCollision : BaseEventComponent
{
    public sealed class OnCollisionEvent : EventList<SceneObject>
    {
    }

    public List<SceneObject> FilterObjects = [];

    public List<string> FilterTags = [];

    public OnCollisionEvent m_onCollisionEnter = new();

    public OnCollisionEvent m_onCollisionExit = new();

    public OnCollisionEvent m_onTriggerEnter = new();

    public OnCollisionEvent m_onTriggerExit = new();

    private HashSet<SceneObject> filterObjects = [];
    private HashSet<string> filterTags = new(StringComparer.Ordinal);

    protected override void Start()
    {
        base.Start();
        filterObjects = [.. FilterObjects.Where(o => o != null)];
        filterTags = new HashSet<string>(FilterTags.Where(t => t != null), StringComparer.Ordinal);
    }

    protected override void OnTriggerEnter(Collider other) => Raise("OnTriggerEnter", m_onTriggerEnter, other.Object);

    protected override void OnTriggerExit(Collider other) => Raise("OnTriggerExit", m_onTriggerExit, other.Object);

    protected override void OnCollisionEnter(Collision collision) => Raise("OnCollisionEnter", m_onCollisionEnter, collision.Object);

    protected override void OnCollisionExit(Collision collision) => Raise("OnCollisionExit", m_onCollisionExit, collision.Object);

    protected override void OnTriggerEnter2D(Collider2D other) => Raise("OnTriggerEnter2D", m_onTriggerEnter, other.Object);

    protected override void OnTriggerExit2D(Collider2D other) => Raise("OnTriggerExit2D", m_onTriggerExit, other.Object);

    protected override void OnCollisionEnter2D(Collision2D collision) => Raise("OnCollisionEnter2D", m_onCollisionEnter, collision.Object);

    protected override void OnCollisionExit2D(Collision2D collision) => Raise("OnCollisionExit2D", m_onCollisionExit, collision.Object);

    private bool Passes(SceneObject other) =>
        (filterObjects.Count == 0 && filterTags.Count == 0) || filterObjects.Contains(other) || filterTags.Contains(other.Tag);

    private void Raise(string kind, OnCollisionEvent e, SceneObject other)
    {
        if (!Enabled || other == null || !Passes(other))
        {
            return;
        }

        Log(kind + " " + Util.GetObjectScenePath(other, '/') + "\n" + Util.GetEventPersistentListenersInfo(e));
        e.Invoke(other);
    }
}
