using Marquee.MiniGames.Kit;
using Marquee.Platform;

namespace Marquee.MiniGames.Breakout;

/// <summary>The live brick-breaker balls.</summary>
public sealed class BallRuntimeSet : RuntimeSet<BallController>
{
}

/// <summary>The live brick-breaker bricks.</summary>
public sealed class BrickRuntimeSet : RuntimeSet<Brick>
{
}

/// <summary>Scene wiring of a ball to its set: <see cref="Join"/> bound to the ball's enable, <see cref="Leave"/> to its destruction (before the rules hear of it).</summary>
public class BallSetMember : Component
{
    public BallRuntimeSet? set;

    public void Join()
    {
        if (GetComponent<BallController>() is { } ball)
        {
            set?.Add(ball);
        }
    }

    public void Leave()
    {
        if (GetComponent<BallController>() is { } ball)
        {
            set?.Remove(ball);
        }
    }
}

/// <summary>
/// Scene wiring of a brick to its set and the score: <see cref="Join"/> on enable; <see cref="Leave"/> on
/// breaking takes it out of the set and adds its points to the score variable (once per brick).
/// </summary>
public class BrickSetMember : Component
{
    public BrickRuntimeSet? set;
    public IntVariable? score;
    public EventList onScoreChanged = new();

    private bool _scored;

    public void Join()
    {
        if (GetComponent<Brick>() is { } brick)
        {
            set?.Add(brick);
        }
    }

    public void Leave(Brick brick)
    {
        ArgumentNullException.ThrowIfNull(brick);
        set?.Remove(brick);
        if (!_scored && score != null)
        {
            _scored = true;
            score.ApplyChange(brick.PointsWorth);
            onScoreChanged.Invoke();
        }
    }
}
