/*
 * Moves the brick-breaker ball and turns its collisions into events. The Fire methods add an
 * impulse to the body, while ChangeDirection, AddVelocity and SetVelocity overwrite its velocity.
 * On a collision the contact is reported first, then the event for the tag that was hit, and only
 * then is the velocity lifted to the floor and the ball turned to face it, so listeners run before
 * that correction. SetScale depends on the scale and trail width that Awake records.
 */
using System.Numerics;
using Marquee.MiniGames.Kit;
using Marquee.Platform;
using Marquee.Platform.Physics;
using Marquee.Platform.Rendering;

namespace Marquee.MiniGames.Breakout;

/// <summary>
/// The brick-breaker ball: launched by an impulse, it reports its collisions (point and normal, paddle,
/// wall, the rising brick-hit pitch) and never leaves a bounce moving purely across or purely up and
/// down. Lifecycle: Awake takes its authored scale and shrinks to <see cref="startScale"/>; enabling and
/// disabling (also destruction) raise <see cref="onEnabled"/> and <see cref="onDestroyed"/>. Main thread only.
/// </summary>
public class BallController : Component
{
    public const float MIN_Y_VELOCITY = 1f;
    public const float MIN_X_VELOCITY = 0.35f;

    public float startForce;
    public float pitchIncrease = 0.025f;
    public float minimumSpeed = 5f;
    public float startScale = 0.75f;
    public Rigidbody2D? body;
    public TrailRenderer? trailRenderer;
    public EventList<Vector4> onCollision = new();
    public EventList<Vector2> onCollisionVelocity = new();
    public FloatGameEvent? onPitchIncrease;
    public EventList onPaddleHit = new();
    public EventList onWallHit = new();
    public EventList onEnabled = new();
    public EventList onDestroyed = new();
    public float pitch = 1f;
    public float transformStartScale = 1f;

    private float _trailWidth = 1f;

    public Vector2 Velocity => body?.Velocity ?? Vector2.Zero;

    public void Fire(Vector2 direction) => Fire(direction, startForce);

    public void Fire(Vector2 direction, float force)
    {
        // Normalising a zero vector would give NaN, so a direction of almost no length becomes
        // zero and the impulse has no effect.
        Vector2 d = direction.Length() <= 0.00001f ? Vector2.Zero : Vector2.Normalize(direction);
        body?.AddForce(d * force, ForceMode2D.Impulse);
    }

    public void FireRandomUp() => FireRandomUp(startForce);

    public void FireRandomUp(float force)
    {
        // Dropping z shortens the vector, but Fire normalises it, so only the angle is random and
        // not the strength. The absolute y keeps the shot from going down.
        Vector3 p = RandomOnUnitSphere();
        Fire(new Vector2(p.X, MathF.Abs(p.Y)), force);
    }

    public void FireRandom()
    {
        Vector3 p = RandomOnUnitSphere();
        Fire(new Vector2(p.X, p.Y), startForce);
    }

    public void ChangeDirection(Vector2 direction)
    {
        if (body == null)
        {
            return;
        }

        Vector2 d = direction.Length() <= 0.00001f ? Vector2.Zero : Vector2.Normalize(direction);
        // Keeps the speed and changes only the heading; a zero direction therefore stops the ball.
        body.Velocity = d * body.Velocity.Length();
    }

    public void AddVelocity(float force)
    {
        if (body == null)
        {
            return;
        }

        Vector2 v = body.Velocity;
        float speed = v.Length();
        Vector2 dir = speed <= 0.00001f ? Vector2.Zero : v / speed;
        speed += force;
        // The minimum also catches a negative result: speed 6 with force -3 gives 3, which is
        // raised to 5 by default. A ball at rest has no direction and stays at rest.
        if (speed < minimumSpeed)
        {
            speed = minimumSpeed;
        }

        body.Velocity = dir * speed;
    }

    public void SetVelocity(Vector2 value)
    {
        if (body != null)
        {
            body.Velocity = value;
        }
    }

    public void ResetPitch() => pitch = 1f;

    public void SetScale(Vector3 scale)
    {
        Transform.LocalScale = scale;
        if (trailRenderer != null)
        {
            // The trail follows the x scale relative to the authored one: authored 1 and now 1.5
            // gives 1.5 times the authored width. An authored scale of 0 would divide by zero, so
            // the width is then left unscaled.
            trailRenderer.StartWidth = _trailWidth * (transformStartScale == 0f ? 1f : scale.X / transformStartScale);
        }
    }

    public void PlayPitchSound()
    {
        // Raised before the step, so after a reset the first hit sounds at 1 and, with the default
        // step, the third at 1.05.
        onPitchIncrease?.Raise(pitch);
        pitch += pitchIncrease;
    }

    /// <summary>The velocity a bounce leaves, lifted to the smallest speeds per axis (0 goes down and left).</summary>
    public static Vector2 SpeedFloor(Vector2 v)
    {
        // Each axis is lifted on its own, so the total speed can grow: (0, -0.4) becomes (-0.35,
        // -1), while (3, 4) is unchanged.
        if (MathF.Abs(v.Y) < MIN_Y_VELOCITY)
        {
            v.Y = v.Y > 0f ? MIN_Y_VELOCITY : -MIN_Y_VELOCITY;
        }

        if (MathF.Abs(v.X) < MIN_X_VELOCITY)
        {
            v.X = v.X > 0f ? MIN_X_VELOCITY : -MIN_X_VELOCITY;
        }

        return v;
    }

    protected override void Awake()
    {
        body ??= GetComponent<Rigidbody2D>();
        // Must be read before the shrink below, since SetScale measures the trail against the
        // authored size.
        transformStartScale = Transform.LocalScale.X;
        _trailWidth = trailRenderer?.StartWidth ?? 1f;
        Transform.LocalScale = new Vector3(startScale);
    }

    protected override void OnEnable() => onEnabled.Invoke();

    protected override void OnDisable() => onDestroyed.Invoke();

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (collision.ContactCount > 0)
        {
            ContactPoint2D c = collision.GetContact(0);
            // Packed as position in x, y and normal in z, w, the layout
            // BreakoutParticleSpawner.Spawn reads.
            onCollision.Invoke(new Vector4(c.Point.X, c.Point.Y, c.Normal.X, c.Normal.Y));
        }

        switch (collision.Tag)
        {
            case "Enemy":
                PlayPitchSound();
                break;
            case "Player":
                onPaddleHit.Invoke();
                break;
            case "Ground":
                onWallHit.Invoke();
                if (collision.ContactCount > 0)
                {
                    Vector2 n = collision.GetContact(0).Normal;
                    Vector2 v = Velocity;
                    // The size of the speed along the wall's normal, pointing the way the normal
                    // does: normal (1, 0) with velocity (-4, 3) gives (4, 0).
                    onCollisionVelocity.Invoke(new Vector2(n.X * MathF.Abs(v.X), n.Y * MathF.Abs(v.Y)));
                }

                break;
        }

        if (body != null)
        {
            Vector2 v = SpeedFloor(body.Velocity);
            body.Velocity = v;
            // Turns the ball's up axis to its heading. The floor has made both parts non-zero, so
            // there is always a direction to face.
            Transform.Rotation = KitMath.FromToRotation(Vector3.UnitY, new Vector3(v, 0f));
        }
    }

    private static Vector3 RandomOnUnitSphere()
    {
        // An even z with an even angle spreads points evenly over a sphere; r is the circle's
        // radius at that height, which keeps the length at 1.
        float z = (Random.Shared.NextSingle() * 2f) - 1f;
        float a = Random.Shared.NextSingle() * MathF.PI * 2f;
        float r = MathF.Sqrt(1f - (z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }
}
