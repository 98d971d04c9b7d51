using System.Collections;
using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.Physics;

namespace Marquee.MiniGames.Breakout;

/// <summary>
/// The paddle's hit surface: a ball hitting its top leaves in a direction between <see cref="leftMostDir"/>
/// and <see cref="rightMostDir"/> by where it hit, a little faster; size power-ups widen it for a while.
/// Main thread only.
/// </summary>
public class PaddleBody : Component
{
    public Vector2 leftMostDir = new(-0.5f, 0.5f);
    public Vector2 rightMostDir = new(0.5f, 0.5f);
    public float forceIncreaseOnHit = 0.1f;
    public BoxCollider2D? boxCollider;
    public EventList<Vector2> onBallHit = new();
    public float startSize;

    /// <summary>x = size factor, y = seconds (scaled) before the factor is taken back.</summary>
    public void ChangeSize(Vector2 sizeMultAndDelay) => StartRoutine(E_ChangeSize(sizeMultAndDelay.X, sizeMultAndDelay.Y));

    /// <summary>The direction a hit at contact x leaves in, for a surface from minX to maxX.</summary>
    public Vector2 BounceDirection(float contactX, float minX, float maxX)
    {
        float f = maxX > minX ? (contactX - minX) / (maxX - minX) : 0.5f;
        return leftMostDir + ((rightMostDir - leftMostDir) * f);
    }

    protected override void Awake() => boxCollider ??= GetComponent<BoxCollider2D>();

    protected override void Start() => startSize = Transform.LocalScale.X;

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (collision.Tag != "Bullet" || collision.ContactCount == 0 || boxCollider == null)
        {
            return;
        }

        Vector2 p = collision.GetContact(0).Point;
        onBallHit.Invoke(p);
        Bounds bounds = boxCollider.Bounds;
        if (p.Y < bounds.Min.Y)
        {
            return;
        }

        if (collision.Object.GetComponent<BallController>() is { } ball)
        {
            ball.ChangeDirection(BounceDirection(p.X, bounds.Min.X, bounds.Max.X));
            ball.AddVelocity(forceIncreaseOnHit);
            ball.pitch = 1f;
        }
    }

    private IEnumerator E_ChangeSize(float factor, float delay)
    {
        if (factor == 0f)
        {
            yield break;
        }

        Vector3 s = Transform.LocalScale;
        Transform.LocalScale = new Vector3(s.X * factor, s.Y, s.Z);
        yield return new WaitForSeconds(delay);
        s = Transform.LocalScale;
        Transform.LocalScale = new Vector3(s.X / factor, s.Y, s.Z);
    }
}
