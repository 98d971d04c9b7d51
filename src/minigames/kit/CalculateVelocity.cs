using System.Collections;
using System.Numerics;
using Marquee.Platform;

namespace Marquee.MiniGames.Kit;

/// <summary>
/// Reports at the end of each frame whether its object moves left or right, by the change of its world
/// position (previous minus current): events fire only when the direction changes. Once disabled it
/// never reports again. Main thread only.
/// </summary>
public class CalculateVelocity : Component
{
    public enum Direction
    {
        None = 0,
        Left = 1,
        Right = 2,
    }

    private static readonly WaitForEndOfFrame EndOfFrame = new();

    public Direction CurrentDir;
    public EventList OnGoingLeft = new();
    public EventList OnGoingRight = new();
    public EventList OnZeroVelocity = new();

    private Direction _prevDir;
    private Vector3 currentVelocity;
    private Vector3 _prevPos;

    public Vector3 CurrentVelocity
    {
        get => currentVelocity;
        set => currentVelocity = value;
    }

    public static Direction GetDirection(Vector3 velocity) =>
        velocity.Length() == 0f ? Direction.None : velocity.X >= 0f ? Direction.Left : Direction.Right;

    public void RunDirectionEvent(Direction direction)
    {
        switch (direction)
        {
            case Direction.None: OnZeroVelocity.Invoke(); break;
            case Direction.Left: OnGoingLeft.Invoke(); break;
            case Direction.Right: OnGoingRight.Invoke(); break;
        }
    }

    public IEnumerator CalcVelocity()
    {
        if (Enabled)
        {
            _prevPos = Transform.Position;
            _prevDir = CurrentDir;
        }

        yield return EndOfFrame;
        while (true)
        {
            float dt = Time.DeltaTime;
            Vector3 position = Transform.Position;
            currentVelocity = dt > 0f ? (_prevPos - position) / dt : Vector3.Zero;
            CurrentDir = GetDirection(currentVelocity);
            if (CurrentDir != _prevDir)
            {
                RunDirectionEvent(CurrentDir);
            }

            if (!Enabled)
            {
                yield break;
            }

            _prevPos = position;
            _prevDir = CurrentDir;
            yield return EndOfFrame;
        }
    }

    protected override void Start() => StartRoutine(CalcVelocity());
}
