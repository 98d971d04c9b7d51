using System.Numerics;
using Marquee.MiniGames.Kit;
using Marquee.Platform;
using Marquee.Platform.Physics;
using Marquee.Platform.SceneData;

namespace Marquee.MiniGames.Breakout;

/// <summary>
/// A falling power-up dropped by a broken brick: pushed once by <see cref="initialSpeed"/> (a force) when
/// enabled; its first collision (the scene's layers let it meet only the paddle) raises
/// <see cref="onPaddleHit"/> and destroys it. Main thread only.
/// </summary>
public abstract class Powerup : Component
{
    public Vector2 initialSpeed;
    public Rigidbody2D? body;
    public EventList onPaddleHit = new();

    private bool _caught;

    public abstract void ActivatePowerup();

    protected override void OnEnable()
    {
        body ??= GetComponent<Rigidbody2D>();
        body?.AddForce(initialSpeed, ForceMode2D.Force);
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (_caught)
        {
            return;
        }

        _caught = true;
        onPaddleHit.Invoke();
        SceneObject.Destroy(Object);
    }
}

/// <summary>A power-up that does nothing.</summary>
public class BasePowerup : Powerup
{
    public override void ActivatePowerup()
    {
    }
}

/// <summary>Scales every ball by <see cref="ballSize"/> for <see cref="resizeDelay"/> seconds, over its channel.</summary>
public class ChangeBallSizePowerup : Powerup
{
    public float ballSize;
    public float resizeDelay;
    public Vector2GameEvent? onSizeChangedEvent;

    public override void ActivatePowerup() => onSizeChangedEvent?.Raise(new Vector2(ballSize, resizeDelay));
}

/// <summary>Scales the paddle's width by <see cref="paddleSize"/> for <see cref="resizeDelay"/> seconds, over its channel.</summary>
public class ChangePaddleSizePowerup : Powerup
{
    public float paddleSize;
    public float resizeDelay;
    public Vector2GameEvent? onSizeChangedEvent;

    public override void ActivatePowerup() => onSizeChangedEvent?.Raise(new Vector2(paddleSize, resizeDelay));
}

/// <summary>Adds <see cref="duplications"/> copies of every live ball, fanned out evenly around each one's direction.</summary>
public class DuplicateBallPowerup : Powerup
{
    /// <summary>The most copies one pick-up makes of each ball.</summary>
    public const int MaxDuplications = 16;

    public int duplications;
    public BallRuntimeSet? activeBalls;

    public override void ActivatePowerup()
    {
        if (activeBalls == null || duplications <= 0)
        {
            return;
        }

        int n = Math.Min(duplications, MaxDuplications);
        for (int b = activeBalls.Count - 1; b >= 0; b--)
        {
            BallController ball = activeBalls.Set[b];
            Vector2 v = ball.Velocity;
            for (int i = 0; i < n; i++)
            {
                SceneObject copy = Objects.Instantiate(ball.Object, ball.Transform.Position, Quaternion.Identity, ball.Object.Parent);
                copy.GetComponent<BallController>()?.SetVelocity(KitMath.Rotate(v, 360f / n * (i + 0.5f)));
            }
        }
    }
}

/// <summary>When enabled, turns into one of its power-up templates, chosen at random, at its own place.</summary>
public class RandomPowerup : Powerup
{
    public Powerup?[] powerups = [];

    public override void ActivatePowerup()
    {
    }

    protected override void OnEnable()
    {
        if (powerups.Length > 0 && powerups[Random.Shared.Next(powerups.Length)] is { } pick)
        {
            Objects.Instantiate(pick.Object, Transform.Position, Quaternion.Identity, Object.Parent);
        }

        SceneObject.Destroy(Object);
    }
}
