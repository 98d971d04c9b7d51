/*
 * Turns ball hits into lost health and, at zero, into a break that plays out over several frames.
 * A collision lowers the health and reports it, and the last one calls Destroy, which can also be
 * called directly whatever health is left. Destroy switches off collisions and tells its listeners
 * at once, then leaves the movement, shrinking and final removal to a routine. The broken flag
 * guards both entry points, so a brick breaks only once. The health view is a separate component
 * that turns a health number into opacity.
 */
using System.Collections;
using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.Animation;
using Marquee.Platform.Physics;
using Marquee.Platform.Rendering;
using Marquee.Platform.SceneData;

namespace Marquee.MiniGames.Breakout;

/// <summary>
/// One brick: each hit costs one health; at zero it stops colliding, takes its broken colour, drops its
/// power-up and flies off along the contact normal while shrinking, then destroys itself. Lifecycle:
/// Awake takes its scale; enabling raises <see cref="onEnabledEvent"/>. Main thread only.
/// </summary>
public class Brick : Component
{
    public int PointsWorth = 1;
    public Vector3 StartPos;
    public BoxCollider2D? collider;
    public MeshRenderer? meshRenderer;
    public int health = 1;
    public float velocityScale = 0.75f;
    public Color destroyedColor = Color.White;
    public AnimationCurve destroyedScaleCurve = AnimationCurve.Linear(0f, 1f, 1f, 0f);
    public Powerup? powerupToSpawn;
    public EventList onEnabledEvent = new();
    public EventList<Brick> onDestroyedEvent = new();
    public EventList<int> onHitEvent = new();
    public Vector3 startScale;

    private bool _broken;

    public BoxCollider2D? Collider => collider;

    /// <summary>Whether the brick has broken (it no longer collides).</summary>
    public bool IsBroken => _broken;

    /// <summary>
    /// The velocity points against the flight, because E_BreakAway subtracts it.
    /// </summary>
    public void Destroy(Vector2 velocity)
    {
        if (_broken)
        {
            return;
        }

        // Set before the event, so a listener that calls Destroy again returns at once.
        _broken = true;
        if (collider != null)
        {
            collider.Enabled = false;
        }

        onDestroyedEvent.Invoke(this);
        if (meshRenderer?.Material is { } material)
        {
            material.Color = destroyedColor;
        }

        if (powerupToSpawn != null)
        {
            // Parented to the brick's parent, so the power-up is not removed along with the brick.
            Objects.Instantiate(powerupToSpawn.Object, Transform.Position, Quaternion.Identity, Object.Parent);
        }

        StartRoutine(E_BreakAway(velocity));
    }

    protected override void Awake()
    {
        collider ??= GetComponent<BoxCollider2D>();
        meshRenderer ??= GetComponent<MeshRenderer>();
        startScale = Transform.LocalScale;
    }

    protected override void OnEnable() => onEnabledEvent.Invoke();

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (_broken)
        {
            return;
        }

        health -= 1;
        // Listeners get the health already lowered; the breaking hit reports it before
        // onDestroyedEvent is raised.
        onHitEvent.Invoke(health);
        if (health <= 0)
        {
            Vector2 normal = collision.ContactCount > 0 ? collision.GetContact(0).Normal : Vector2.Zero;
            float speed = collision.Rigidbody?.Velocity.Length() ?? 0f;
            // With normal (0, 1) and speed 8 this passes (0, -8); at velocityScale 0.75 the brick
            // then rises 6 units a second. Without a contact or rigidbody it shrinks in place.
            Destroy(-normal * speed);
        }
    }

    private IEnumerator E_BreakAway(Vector2 velocity)
    {
        float end = destroyedScaleCurve.Duration;
        float t = 0f;
        while (t < end)
        {
            float dt = Time.DeltaTime;
            t += dt;
            Vector3 p = Transform.Position;
            Transform.Position = new Vector3(p.X - (velocity.X * dt * velocityScale), p.Y - (velocity.Y * dt * velocityScale), p.Z);
            // Scales from the size taken in Awake, so the shrinking does not compound from frame
            // to frame.
            Transform.LocalScale = startScale * destroyedScaleCurve.Evaluate(t);
            yield return null;
        }

        SceneObject.Destroy(Object);
    }
}

/// <summary>Shows a brick's health as its material's opacity (health ÷ <see cref="maxHealth"/>).</summary>
public class BrickHealthView : Component
{
    public MeshRenderer? meshRenderer;
    public int maxHealth = 5;

    public void SetHealth(int value)
    {
        if ((meshRenderer ?? GetComponent<MeshRenderer>())?.Material is { } material && maxHealth > 0)
        {
            Color c = material.Color;
            // The cast avoids integer division: 2 of 5 gives 0.4, not 0.
            material.Color = new Color(c.R, c.G, c.B, (float)value / maxHealth);
        }
    }
}
