/*
 * Lets a test run the same scenario in the 3D or the 2D world by passing a flag when it creates an
 * object. Box and Ball pick the matching collider, material and body. The velocity and trigger
 * helpers take no flag; they look at which component the object carries, so they work on what the
 * builders return. Positions, sizes and velocities are passed as Vector3 in both worlds, and the
 * 2D side drops z where its own types have no room for it.
 */
using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.Physics;

namespace Marquee.Platform.Tests.Physical;

// Inside Marquee.Platform the bare name would mean the namespace.
using Physics = Marquee.Platform.Physics.Physics;

/// <summary>Builds the same little scenes in 3D or in 2D (x-y plane), so one test covers both worlds.</summary>
internal static class TestBodies
{
    /// <summary>
    /// Gravity is static in both worlds, so both are cleared whichever one the test uses.
    /// </summary>
    public static void NoGravity()
    {
        Physics.Gravity = Vector3.Zero;
        Physics2D.Gravity = Vector2.Zero;
    }

    /// <summary>A box collider (with a dynamic body when <paramref name="body"/>); bouncy and frictionless when <paramref name="bouncy"/>.</summary>
    public static SceneObject Box(bool twoD, string name, Vector3 position, Vector3 size, bool body, bool bouncy = false)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        if (twoD)
        {
            BoxCollider2D box = o.AddComponent<BoxCollider2D>();
            // Depth has no meaning here: a size of (20, 1, 20) becomes (20, 1).
            box.Size = new Vector2(size.X, size.Y);
            box.Material = bouncy ? new PhysicsMaterial2D { Bounciness = 1f, Friction = 0f } : null;
        }
        else
        {
            BoxCollider box = o.AddComponent<BoxCollider>();
            box.Size = size;
            box.Material = bouncy ? new PhysicMaterial { Bounciness = 1f, DynamicFriction = 0f, StaticFriction = 0f } : null;
        }

        if (body)
        {
            // Without a body the collider is a fixed obstacle, such as a floor or wall.
            AddBody(twoD, o);
        }

        return o;
    }

    /// <summary>A ball of radius 0.5 with a dynamic body.</summary>
    public static SceneObject Ball(bool twoD, string name, Vector3 position, bool bouncy = false, bool trigger = false)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        if (twoD)
        {
            // The radius is not set in either branch, so it rests on the colliders' default.
            CircleCollider2D c = o.AddComponent<CircleCollider2D>();
            c.IsTrigger = trigger;
            c.Material = bouncy ? new PhysicsMaterial2D { Bounciness = 1f, Friction = 0f } : null;
        }
        else
        {
            SphereCollider c = o.AddComponent<SphereCollider>();
            c.IsTrigger = trigger;
            c.Material = bouncy ? new PhysicMaterial { Bounciness = 1f, DynamicFriction = 0f, StaticFriction = 0f } : null;
        }

        AddBody(twoD, o);
        return o;
    }

    /// <summary>
    /// Expects an object with a 3D or 2D collider; with neither, the last access throws.
    /// </summary>
    public static void SetTrigger(SceneObject o, bool trigger)
    {
        if (o.GetComponent<Collider>() is { } c)
        {
            c.IsTrigger = trigger;
        }
        else
        {
            o.GetComponent<Collider2D>()!.IsTrigger = trigger;
        }
    }

    /// <summary>
    /// A 2D velocity is widened with z = 0, so tests can compare both worlds as Vector3.
    /// </summary>
    public static Vector3 Velocity(SceneObject o) =>
        o.GetComponent<Rigidbody>() is { } b ? b.Velocity : new Vector3(o.GetComponent<Rigidbody2D>()!.Velocity, 0f);

    public static void SetVelocity(SceneObject o, Vector3 v)
    {
        if (o.GetComponent<Rigidbody>() is { } b)
        {
            b.Velocity = v;
        }
        else
        {
            // Z is lost here: setting (1, 2, 3) on a 2D body reads back as (1, 2, 0).
            o.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(v.X, v.Y);
        }
    }

    private static void AddBody(bool twoD, SceneObject o)
    {
        if (twoD)
        {
            o.AddComponent<Rigidbody2D>();
        }
        else
        {
            // Only the 3D body has its angular drag cleared; the 2D one keeps its default.
            o.AddComponent<Rigidbody>().AngularDrag = 0f;
        }
    }
}
