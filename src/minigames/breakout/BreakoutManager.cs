/*
 * Keeps the rules of a brick-breaker round, using the shared ball and brick sets to tell what is
 * left in play. While isGameStarted is false the next tap launches the balls, and brick and ball
 * losses are ignored. ResetGame returns to that state with one new ball, after a lost life as well
 * as after WonGame. The flag wonLastGame then decides whether the launch uses the ball's own force
 * or the speed carried over.
 */
using System.Collections;
using System.Numerics;
using Marquee.MiniGames.Kit;
using Marquee.Platform;
using Marquee.Platform.SceneData;
using Tivora.MobileComponents.GC;

namespace Marquee.MiniGames.Breakout;

/// <summary>
/// The brick-breaker rules: a tap launches the balls; the last ball lost costs a life (the game ends
/// through the game centre when none are left); the last brick gets a slow-motion zone; a cleared
/// level relaunches at the old speed; size power-ups scale the balls for a while. Enabled by the
/// game-centre start. Main thread only.
/// </summary>
public class BreakoutManager : Component
{
    public BallRuntimeSet? ballRuntimeSet;
    public BrickRuntimeSet? brickRuntimeSet;
    public IntVariable? lives;
    public IntVariable? score;
    public SceneObject? ballTemplate;
    public BreakoutSlowmotion? slomoTemplate;
    public Vector3 ballSpawnPosition;
    public EventList onLevelComplete = new();
    public EventList<int> onLevelLost = new();
    public EventList onLifeLost = new();
    public bool isGameStarted;
    public bool wonLastGame;
    public float velocityFromLastGame;

    private bool _ended;

    public void OnBrickDestroyed()
    {
        if (!isGameStarted || brickRuntimeSet == null)
        {
            return;
        }

        // Expects the broken brick to have left the set already, so 1 means a single brick remains
        // and 0 means the level is cleared.
        if (brickRuntimeSet.Count == 1)
        {
            AddSlowmotionToBrick(brickRuntimeSet.Set[0]);
        }
        else if (brickRuntimeSet.Count == 0)
        {
            onLevelComplete.Invoke();
        }
    }

    public void OnBallDestroyed()
    {
        // With several balls in play only the loss of the last one goes further.
        if (!isGameStarted || _ended || (ballRuntimeSet?.Count ?? 0) > 0)
        {
            return;
        }

        if (lives != null)
        {
            lives.Value -= 1;
        }

        onLifeLost.Invoke();
        // Without a lives variable the count reads as 0, so the first loss ends the game.
        if ((lives?.Value ?? 0) > 0)
        {
            wonLastGame = false;
            ResetGame();
        }
        else
        {
            // Ended: the game stays started, so later taps launch nothing and a late loss counts nothing.
            _ended = true;
            int final = score?.Value ?? 0;
            onLevelLost.Invoke(final);
            GC_GameManager.EndGame(final);
        }
    }

    public void WonGame()
    {
        if (!isGameStarted)
        {
            return;
        }

        wonLastGame = true;
        velocityFromLastGame = 0f;
        if (ballRuntimeSet != null)
        {
            foreach (BallController ball in ballRuntimeSet.Set)
            {
                // Keeps the fastest ball's speed, so 6 and 9 give 9. It has to be measured before
                // ResetGame removes the balls.
                velocityFromLastGame = MathF.Max(velocityFromLastGame, ball.Velocity.Length());
            }
        }

        if (brickRuntimeSet != null)
        {
            // Walks backwards so that an entry leaving the set during the loop does not make it
            // skip another; Clear then drops whatever remains.
            for (int i = brickRuntimeSet.Count - 1; i >= 0; i--)
            {
                SceneObject.Destroy(brickRuntimeSet.Set[i].Object);
            }

            brickRuntimeSet.Clear();
        }

        ResetGame();
    }

    public void ResetGame()
    {
        // Has to come before the balls are destroyed: a disabled ball raises onDestroyed, and with
        // the flag still set OnBallDestroyed could take that for a lost life.
        isGameStarted = false;
        // A time scale changed during play must not carry over into the next launch.
        Time.TimeScale = 1f;
        if (ballRuntimeSet != null)
        {
            for (int i = ballRuntimeSet.Count - 1; i >= 0; i--)
            {
                SceneObject.Destroy(ballRuntimeSet.Set[i].Object);
            }

            ballRuntimeSet.Clear();
        }

        if (ballTemplate != null)
        {
            Objects.Instantiate(ballTemplate, ballSpawnPosition, Quaternion.Identity, Object.Parent);
        }
    }

    public void StartGame()
    {
        // The force passed here is ignored; each ball uses its own startForce.
        ForEachBall(static (ball, _) => ball.FireRandomUp(), 0f);
    }

    public void ContinueGame()
    {
        ForEachBall(static (ball, force) => ball.FireRandomUp(force), velocityFromLastGame);
    }

    public void AddSlowmotionToBrick(Brick brick)
    {
        ArgumentNullException.ThrowIfNull(brick);
        if (slomoTemplate == null)
        {
            return;
        }

        SceneObject zone = Objects.Instantiate(slomoTemplate.Object, brick.Transform.Position, Quaternion.Identity, brick.Object);
        zone.GetComponent<BreakoutSlowmotion>()?.Init(brick);
    }

    public void ApplyBallSizeChange(Vector2 change)
    {
        // X is the scale factor and Y the seconds until it is undone. A factor of 0 is refused,
        // because dividing by it could not bring the size back.
        if (ballRuntimeSet == null || change.X == 0f)
        {
            return;
        }

        foreach (BallController ball in ballRuntimeSet.Set)
        {
            ball.SetScale(ball.Transform.LocalScale * change.X);
        }

        // With (2, 5) a ball at 0.75 grows to 1.5 and is halved to 0.75 after 5 seconds.
        // Overlapping changes multiply, and each routine divides out only its own factor, so they
        // may end in any order.
        StartRoutine(ResetBallSize(change.X, change.Y));
    }

    public IEnumerator ResetBallSize(float size, float resetDelay)
    {
        yield return new WaitForSeconds(resetDelay);
        if (ballRuntimeSet == null || size == 0f)
        {
            yield break;
        }

        foreach (BallController ball in ballRuntimeSet.Set)
        {
            ball.SetScale(ball.Transform.LocalScale / size);
        }
    }

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0) && !isGameStarted)
        {
            // Set before firing, so one tap launches once and losses count from here on.
            isGameStarted = true;
            if (wonLastGame)
            {
                ContinueGame();
            }
            else
            {
                StartGame();
            }
        }
    }

    private void ForEachBall(Action<BallController, float> fire, float force)
    {
        if (ballRuntimeSet == null)
        {
            return;
        }

        // Runs from the end, so a ball that leaves the set while being fired does not shift those
        // still to come.
        for (int i = ballRuntimeSet.Count - 1; i >= 0; i--)
        {
            fire(ballRuntimeSet.Set[i], force);
        }
    }
}
