using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.Physics;

namespace Tivora.MobileComponents;

/// <summary>
/// A die: <see cref="Throw"/> flings the rigid body on this object with a random force and spin; once it
/// has rested (after at least <see cref="ThrowMinimumTime"/>) the face on top, 1..6, goes to the host under
/// <see cref="ResultKey"/> and to <see cref="onStopped"/>. A body made kinematic ends the throw without a result.
/// Lifecycle: networked component checking the body in FixedUpdate. Main thread only.
/// </summary>
public class ThrowComponent : ReplicatedComponent
{
    public float ThrowForce = 200f;

    public float ThrowTorque = 200f;

    public float ThrowMinimumTime = 1f;

    public float ThrowStoppedLinearThreshold = 0.02f;

    public float ThrowStoppedAngularThreshold = 0.02f;

    public string ResultKey = "eyes";

    public EventList<int> onStopped = new();

    /// <summary>Game time of the running throw's start.</summary>
    public float lastThrowTime;

    /// <summary>The random source of the throws; tests may seed their own.</summary>
    public static Random Dice { get; set; } = Random.Shared;

    // Kept apart from the start time, so that a throw at game time 0 still runs.
    private bool throwing;

    public bool IsThrowing => throwing;

    public void Throw()
    {
        if (throwing || GetComponent<Rigidbody>() is not { } body)
        {
            return;
        }

        throwing = true;
        lastThrowTime = Time.Now;
        body.IsKinematic = false;
        float x = Uniform();
        float y = Uniform();
        Vector2 dir = (x * x) + (y * y) > 1e-4f ? Vector2.Normalize(new Vector2(x, y)) : new Vector2(0f, 1f);
        body.AddForce(new Vector3(dir.X * ThrowForce, dir.Y * ThrowForce, -0.3f * ThrowForce));
        body.AddTorque(new Vector3(Uniform(), Uniform(), Uniform()) * ThrowTorque);
    }

    protected override void FixedUpdate()
    {
        if (!throwing || GetComponent<Rigidbody>() is not { } body)
        {
            return;
        }

        if (body.IsKinematic)
        {
            throwing = false;
            lastThrowTime = 0f;
            return;
        }

        if (Time.Now > lastThrowTime + ThrowMinimumTime
            && body.Velocity.LengthSquared() < ThrowStoppedLinearThreshold
            && body.AngularVelocity.LengthSquared() < ThrowStoppedAngularThreshold)
        {
            throwing = false;
            lastThrowTime = 0f;
            int face = Face(Transform);
            Send(ResultKey, face);
            Log("ThrowComponent.OnStopped\n" + Util.GetEventPersistentListenersInfo(onStopped));
            onStopped.Invoke(face);
        }
    }

    /// <summary>The face on top, read from the world z of the die's axes (z is up for the die).</summary>
    public static int Face(Transform die)
    {
        float back = -die.Forward.Z;
        if (back < -0.6f)
        {
            return 1;
        }

        if (back > 0.6f)
        {
            return 6;
        }

        float right = die.Right.Z;
        if (right < -0.6f)
        {
            return 2;
        }

        if (right > 0.6f)
        {
            return 5;
        }

        return die.Up.Z < 0f ? 3 : 4;
    }

    private static float Uniform() => (Dice.NextSingle() * 2f) - 1f;
}
