using System.Numerics;
using Marquee.Platform;

namespace Marquee.MiniGames.Kit;

/// <summary>
/// A spring-driven shake of its object (the camera): impulses add to the velocity, drag and the spring
/// pull the offset back to 0, and the offset is written to the object's x and y each frame (scaled time).
/// Main thread only.
/// </summary>
public class ScreenShake : Component
{
    public Vector2 velocity;
    public Vector2 position;
    public float drag = 20f;
    public float elasticity = 500f;
    public float velocityMultiplier = 0.5f;

    public void Shake(Vector2 velocity) => this.velocity += velocity * velocityMultiplier;

    public void ShakeRandom(float force)
    {
        Vector2 p;
        do
        {
            p = new Vector2((Random.Shared.NextSingle() * 2f) - 1f, (Random.Shared.NextSingle() * 2f) - 1f);
        }
        while (p.LengthSquared() > 1f);

        Vector2 direction = p.Length() < 0.00001f ? Vector2.Zero : Vector2.Normalize(p);
        velocity += direction * force * velocityMultiplier;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        velocity -= velocity * drag * dt;
        velocity -= position * elasticity * dt;
        position += velocity * dt;
        Vector3 p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(position.X, position.Y, p.Z);
    }
}
