using Marquee.Platform;
using Marquee.Platform.Physics;

namespace Marquee.MiniGames.Breakout;

/// <summary>The zone below the paddle: destroys whatever collides with it or enters it.</summary>
public class BallKiller : Component
{
    protected override void OnCollisionEnter2D(Collision2D collision) => SceneObject.Destroy(collision.Object);

    protected override void OnTriggerEnter2D(Collider2D other) => SceneObject.Destroy(other.AttachedRigidbody?.Object ?? other.Object);
}
