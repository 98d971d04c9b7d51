/*
 * Turns elapsed time into a progress from 0 to 1 and places the object at that point of the
 * spline. Update calls Advance each frame, which brings any overshoot back into range according to
 * the mode and, for PingPong, flips direction. The same direction then turns the facing round on
 * the way back.
 */
using System.Numerics;
using Marquee.Platform;

namespace Marquee.MiniGames.Kit;

public enum SplineWalkerMode
{
    Once = 0,
    Loop = 1,
    PingPong = 2,
}

/// <summary>
/// Which of the object's own axes is turned to point along the path.
/// </summary>
public enum SplineWalkerFaceMode
{
    Up = 0,
    Right = 1,
    Forward = 2,
}

/// <summary>Moves its object along a spline once, in a loop or back and forth, one pass per <see cref="duration"/> seconds (scaled), optionally facing along it.</summary>
public class SplineWalker : Component
{
    public BezierSpline? spline;
    public SplineWalkerMode mode;
    public SplineWalkerFaceMode faceMode;
    public float duration;
    public bool lookForward;
    public float progress;
    public int direction = 1;

    /// <summary>Moves progress on by one frame's share; a duration of 0 or less jumps to the end.</summary>
    public void Advance(float dt)
    {
        // With a duration of 4, a frame of 0.1 adds 0.025, or takes it away when direction is -1.
        progress += duration > 0f ? dt / duration * direction : direction;
        if (progress > 1f)
        {
            switch (mode)
            {
                case SplineWalkerMode.Once: progress = 1f; break;
                case SplineWalkerMode.Loop: progress %= 1f; break;
                default:
                    // The overshoot is reflected: 1.25 becomes 0.75 and the walk turns back.
                    progress = 1f - (progress % 1f);
                    direction = -1;
                    break;
            }
        }
        else if (progress < 0f)
        {
            switch (mode)
            {
                case SplineWalkerMode.Once: progress = 0f; break;
                // Wraps from the other end: -0.25 becomes 0.75.
                case SplineWalkerMode.Loop: progress = 1f - MathF.Abs(progress % 1f); break;
                default:
                    progress = MathF.Abs(progress % 1f);
                    direction = 1;
                    break;
            }
        }
    }

    protected override void Start()
    {
        if (direction == 0)
        {
            // A direction of 0 would leave progress standing still.
            direction = 1;
        }
    }

    protected override void Update()
    {
        Advance(Time.DeltaTime);
        if (spline == null)
        {
            return;
        }

        Transform.Position = spline.GetWorldPoint(progress);
        if (lookForward)
        {
            Vector3 facing = spline.GetDirection(progress) * direction;
            // A zero vector gives nothing to face, so the last rotation is kept.
            if (facing != Vector3.Zero)
            {
                Vector3 from = faceMode switch { SplineWalkerFaceMode.Up => Vector3.UnitY, SplineWalkerFaceMode.Right => Vector3.UnitX, _ => Vector3.UnitZ };
                Transform.Rotation = KitMath.FromToRotation(from, facing);
            }
        }
    }
}
