/*
 * Plays the brick game from the start screen to the last life with simulated pointer input. For
 * each life it waits for a resting ball, launches it, keeps it up for 8 seconds, then sends it
 * past the paddle. Afterwards it checks that one score was saved, that the end screen agrees with
 * it, and that the host's answer and the two buttons work.
 */
using System.Globalization;
using System.Numerics;
using Marquee.MiniGames.Breakout;
using Marquee.Platform;
using Marquee.Platform.Rendering;

namespace Marquee.MiniGames.Tests.Breakout;

public class BreakoutPlayTests
{
    private const string Name = "BrickBreaker";

    /// <summary>
    /// Leaves out destroyed balls and balls on inactive objects, so the count is of balls in play.
    /// </summary>
    private static List<BallController> Balls() => SceneObject.FindObjectsOfType<BallController>().Where(b => b.IsAlive && b.Object.ActiveInHierarchy).ToList();

    private static int Score(MiniGameRun run) => int.Parse(MiniGameRun.TextOf("Score").Value, CultureInfo.InvariantCulture);

    /// <summary>Holds the pointer where the paddle should go: under the ball (to keep it) or far from it (to lose it).</summary>
    private static void Steer(MiniGameRun run, bool keep)
    {
        Camera cam = Camera.Main!;
        List<BallController> balls = Balls();
        // The lowest ball is the next to reach the paddle, so it decides the aim when several are
        // in play. Without a ball the middle is used.
        float x = balls.Count == 0 ? 0f : balls.OrderBy(b => b.Transform.Position.Y).First().Transform.Position.X;
        // To lose the ball, the paddle goes to the opposite side: a ball at x 2 sends it to -3.5.
        float target = keep ? x : (x > 0 ? -3.5f : 3.5f);
        Vector3 screen = cam.WorldToScreenPoint(new Vector3(target, -6.2f, 0));
        Input.Simulator.PointerMove(new Vector2(screen.X, screen.Y));
    }

    [Fact]
    public void A_game_played_to_its_last_life_reports_the_score_it_shows_once()
    {
        using var run = new MiniGameRun(Name);
        Assert.True(MiniGameRun.Find("StartScreen").ActiveInHierarchy);
        run.Tap("StartButton");
        Assert.False(MiniGameRun.Find("StartScreen").ActiveInHierarchy);
        Assert.True(MiniGameRun.Find("GameUI").ActiveInHierarchy);
        // One child of Lives is not a life icon, so it is taken off the count.
        Assert.Equal(3, MiniGameRun.Find("Lives").ChildCount - 1);

        for (int life = 3; life > 0; life--)
        {
            // A single ball with no speed is one that waits for its launch.
            run.Until(() => Balls().Count == 1 && Balls()[0].Velocity == Vector2.Zero, 3, "a ball on the spawn point");
            Vector2 down = new(270, 700);
            // The pointer stays down through the whole life, because the paddle is steered by
            // moving it; it is released once the ball is lost.
            Input.Simulator.PointerDown(down);
            run.Step();
            BreakoutManager rules = SceneObject.FindObjectOfType<BreakoutManager>()!;
            Assert.True(rules.isGameStarted, "the tap launches the ball");
            run.Step();
            Assert.True(Balls()[0].Velocity.Length() >= 5f, "the ball flies at its start speed");

            // Keep the ball in play for a while, then let it go (every ball, after a multi-ball).
            bool Lost() => run.Saves.Count > 0 || (Balls().Count == 1 && Balls()[0].Velocity == Vector2.Zero);
            // At most 1200 frames per life. Losses are looked for after frame 480, so each life is
            // played for at least 8 seconds.
            for (int f = 0; f < 60 * 20 && !(f > 60 * 8 && Lost()); f++)
            {
                Steer(run, keep: f < 60 * 8);
                if (f == 60 * 8)
                {
                    // Physics set-up: every ball heads for the floor, past the paddle moved aside.
                    Balls().ForEach(b => b.SetVelocity(new Vector2(b.Transform.Position.X > 0 ? -0.4f : 0.4f, -8f)));
                }

                run.Step();
            }

            Assert.True(Lost(), "the ball was not lost");
            Input.Simulator.PointerUp(down);
            run.Step();
        }

        run.Until(() => run.Saves.Count > 0, 2, "the end of the game");
        // Half a second more, to catch a second save.
        run.Step(30);
        Assert.Single(run.Saves);
        (string scene, int seconds, int score) = run.Saves[0];
        Assert.Equal(Name, scene);
        Assert.Equal(Score(run), score);
        Assert.True(score > 0, "some bricks were broken while the ball was kept");
        // Three lives of at least 8 seconds make 24, and three at the 20 second limit make 60.
        Assert.InRange(seconds, 20, 60);
        Assert.True(MiniGameRun.Find("GameOverScreen").ActiveInHierarchy);
        Assert.Equal(score.ToString(CultureInfo.InvariantCulture), MiniGameRun.TextOf("FinalScore").Value);
        Assert.Equal(0, MiniGameRun.Find("Lives").ChildCount - 1);

        // A later tap launches nothing; the host's answer shows the result and play again.
        Input.Simulator.PointerDown(new Vector2(270, 700));
        run.Step(5);
        Assert.Empty(Balls());
        run.Answer(pointsFromGoal: 40, best: score);
        Assert.Equal("40 points to the prize", MiniGameRun.TextOf("Result").Value);
        Assert.True(MiniGameRun.Find("PlayAgainButton").ActiveInHierarchy);
        // The pointer is released before the buttons are tapped, so that each tap begins with a
        // fresh press.
        Input.Simulator.PointerUp(new Vector2(270, 700));
        run.Step();
        run.Tap("PlayAgainButton");
        run.Tap("LeaveButton");
        Assert.Equal((1, 1), (run.Restarts, run.Quits));
    }
}
