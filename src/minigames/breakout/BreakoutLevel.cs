/*
 * Brings a level's bricks into place when the level appears. Awake records each brick's resting
 * place and lifts it, then Start runs one AnimateBrick routine per brick, which works from the
 * recorded StartPos.
 */
using System.Collections;
using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.Animation;

namespace Marquee.MiniGames.Breakout;

/// <summary>
/// The root of a level template: when a copy is made its bricks move up by <see cref="initialBrickOffset"/>
/// and fly back in along <see cref="animateBricksInCurve"/>, each after a random delay (scaled time).
/// </summary>
public class BreakoutLevel : Component
{
    public float initialBrickOffset = 50f;
    public float animateInRandomness = 1f;
    public Brick?[] bricks = [];
    public AnimationCurve animateBricksInCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    public IEnumerator AnimateBrick(Brick brick, float delay)
    {
        ArgumentNullException.ThrowIfNull(brick);
        yield return new WaitForSeconds(delay);
        float end = animateBricksInCurve.Duration;
        float t = 0f;
        while (t < end)
        {
            t += Time.DeltaTime;
            // A brick can be broken or destroyed during its flight; its position must then be left
            // alone.
            if (!brick.IsAlive || brick.IsBroken)
            {
                yield break;
            }

            // The curve gives the share of the offset that applies: with an offset of 50, a value
            // of 0.5 puts the brick 25 above its resting place.
            brick.Transform.Position = brick.StartPos + (Vector3.UnitY * initialBrickOffset * animateBricksInCurve.Evaluate(t));
            yield return null;
        }

        if (brick.IsAlive && !brick.IsBroken)
        {
            // Frame steps rarely land on the curve's end, so the exact resting place is set once
            // more.
            brick.Transform.Position = brick.StartPos;
        }
    }

    protected override void Awake()
    {
        foreach (Brick? brick in bricks)
        {
            if (brick != null)
            {
                brick.StartPos = brick.Transform.Position;
                brick.Transform.Position = brick.StartPos + (Vector3.UnitY * initialBrickOffset);
            }
        }
    }

    protected override void Start()
    {
        foreach (Brick? brick in bricks)
        {
            if (brick != null)
            {
                StartRoutine(AnimateBrick(brick, Random.Shared.NextSingle() * animateInRandomness));
            }
        }
    }
}
