using Marquee.Platform;
using Marquee.Platform.Physics;

namespace Marquee.MiniGames.Kit;

/// <summary>
/// Whether something that passes the filter (listed objects or tags) stays in this object's trigger or
/// collision: true on the first counted contact, false in the second physics step without one.
/// Contacts and the countdown run in the physics step. Main thread only.
/// </summary>
public class CheckIfColliding : Component
{
    public bool CheckTrigger = true;
    public bool CheckCollision = true;
    public SceneObject?[] FilterObjects = [];
    public string[] FilterTags = [];
    public bool IsColliding;
    public float SecondsWithoutAnyCollisions;
    public EventList<bool> OnContactChanged = new();
    public int cycle;

    public bool Filter(SceneObject other)
    {
        foreach (SceneObject? o in FilterObjects)
        {
            if (o == other)
            {
                return true;
            }
        }

        foreach (string tag in FilterTags)
        {
            if (other.Tag == tag)
            {
                return true;
            }
        }

        return false;
    }

    public void HasCollided()
    {
        cycle = 1;
        SecondsWithoutAnyCollisions = 0f;
        if (!IsColliding)
        {
            IsColliding = true;
            OnContactChanged.Invoke(true);
        }
    }

    public void StoppedColliding()
    {
        if (IsColliding)
        {
            IsColliding = false;
            OnContactChanged.Invoke(false);
        }
    }

    protected override void FixedUpdate()
    {
        if (cycle > 0)
        {
            cycle--;
        }
        else
        {
            StoppedColliding();
        }

        SecondsWithoutAnyCollisions += Time.FixedDeltaTime;
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (CheckTrigger && Filter(other.Object))
        {
            HasCollided();
        }
    }

    protected override void OnTriggerEnter(Collider other) => OnTriggerStay(other);

    protected override void OnCollisionStay(Collision collision)
    {
        if (CheckCollision && Filter(collision.Object))
        {
            HasCollided();
        }
    }

    protected override void OnCollisionEnter(Collision collision) => OnCollisionStay(collision);
}
