using Marquee.Platform.Physics;

namespace Marquee.Platform;

/// <summary>
/// Contact callbacks. After each physics step the worlds call these on every component of both
/// objects in a contact (the collider's object and, when it differs, its rigid body's object),
/// enabled or not: a component that must ignore contacts while disabled checks <see cref="Enabled"/>.
/// Enter comes in the first step of a contact, Stay in every later step it lasts, Exit in the first
/// step without it (also when the other side was destroyed, deactivated or disabled). Triggers come
/// before collisions; within a step, pairs keep the order in which the world found them.
/// </summary>
public abstract partial class Component
{
    protected internal virtual void OnCollisionEnter(Collision collision)
    {
    }

    protected internal virtual void OnCollisionStay(Collision collision)
    {
    }

    protected internal virtual void OnCollisionExit(Collision collision)
    {
    }

    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    protected internal virtual void OnTriggerStay(Collider other)
    {
    }

    protected internal virtual void OnTriggerExit(Collider other)
    {
    }

    protected internal virtual void OnCollisionEnter2D(Collision2D collision)
    {
    }

    protected internal virtual void OnCollisionStay2D(Collision2D collision)
    {
    }

    protected internal virtual void OnCollisionExit2D(Collision2D collision)
    {
    }

    protected internal virtual void OnTriggerEnter2D(Collider2D other)
    {
    }

    protected internal virtual void OnTriggerStay2D(Collider2D other)
    {
    }

    protected internal virtual void OnTriggerExit2D(Collider2D other)
    {
    }
}
