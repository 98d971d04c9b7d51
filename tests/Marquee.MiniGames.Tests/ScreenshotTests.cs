using Marquee.Platform;
using Marquee.Platform.Assets;
using Marquee.Platform.Rendering;
using Marquee.Platform.Tests.Rendering;
using Marquee.Tests.Shared;

namespace Marquee.MiniGames.Tests;

/// <summary>
/// Each game mid-play in the real window (under Xvfb in CI): started headless from its start button and
/// played a little by the same script as a person would, then a few frames drawn in the window and
/// compared with the committed reference picture.
/// </summary>
public class ScreenshotTests
{
    public static TheoryData<string> Games => new() { "BrickBreaker", "PopcornFlipper", "BalloonPush", "WhackAMole", "MemoryPairs", "MatchThree", "OfflineQuiz", "SequenceWhackAMole", "ShellGame", "RhythmTap", "WordSearch" };

    [SkippableTheory]
    [MemberData(nameof(Games))]
    public void A_game_in_play_matches_its_reference(string game)
    {
        WindowShots.SkipWithoutDisplay();
        using var settings = new TempSettingsStore();
        using var run = new MiniGameRun(game);
        if (game == "BalloonPush")
        {
            // Sections are drawn at random: for the picture the stream has one template only.
            var c = Marquee.MiniGames.BalloonPush.BallonPushController.instance!;
            c.Sections.RemoveAll(s => s.SectionObject?.Name != "Gate");
        }

        if (game == "WhackAMole")
        {
            // Rounds pick their moles at random: for the picture the rounds raise none and the test raises three.
            Marquee.MiniGames.WhackAMole.WhackAMoleController.instance!.ComboIncreases = [new() { Speed = 4f }, new() { Speed = 4f }];
        }

        if (game == "SequenceWhackAMole")
        {
            // Sequences pick their targets at random: for the picture the spawner runs none and the test puts them up.
            var spawner = Marquee.MiniGames.SequenceWhackAMole.WhackAMole_Spawner.instance!;
            spawner.sequences = [];
            spawner.specialSequences = [];
            spawner.tutorialSequence = null;
        }

        if (game == "RhythmTap")
        {
            // Notes fall in random lanes: for the picture the spawner stays quiet and the test places them;
            // the points popup flies straight up.
            var c = Marquee.MiniGames.RhythmTap.GC_GuitarHero_Controller.instance!;
            c.SpawnIntroDelay = 1e6f;
            c.PointFeedback!.MinXMovement = c.PointFeedback.MaxXMovement = 0f;
            c.PointFeedback.MinYMovement = c.PointFeedback.MaxYMovement = 1.2f;
        }

        run.Tap("StartButton");
        PlayALittle(game, run);
        Texture shot = WindowShots.Capture(run.World.Engine, 3, game);
        ReferencePictures.AssertMatches(shot, game.ToLowerInvariant() + "-play");
    }

    /// <summary>What happens before the picture: only what comes out the same every run.</summary>
    private static void PlayALittle(string game, MiniGameRun run)
    {
        switch (game)
        {
            case "BrickBreaker":
                // The bricks have flown in; the ball waits on the paddle.
                run.Step(150);
                break;
            case "BalloonPush":
                // The first gate comes down while the balloon drifts right after one push.
                run.Step(60);
                run.Tap("RightButton");
                run.Step(60);
                break;
            case "WhackAMole":
                // Two happy moles and a grumpy one fully up; one happy mole tapped for a point.
                foreach ((string mole, bool happy) in new[] { ("Mole0", true), ("Mole4", true), ("Mole7", false), ("Mole5", true) })
                {
                    MiniGameRun.Find(mole).GetComponent<Marquee.MiniGames.WhackAMole.WhackAMoleHitObject>()!.ActiveObject(0.5f, 10f, happy);
                }

                run.Step(40);
                System.Numerics.Vector3 at = Camera.Main!.WorldToScreenPoint(MiniGameRun.Find("Mole5").Transform.Position);
                run.Tap(new System.Numerics.Vector2(at.X, at.Y));
                run.Step(80);
                break;
            case "SequenceWhackAMole":
                // A mole, a bomb, a plus mole and a clock up; one more mole tapped, its points rising.
                var moles = Marquee.MiniGames.SequenceWhackAMole.WhackAMole_Spawner.instance!;
                var put = new Marquee.MiniGames.SequenceWhackAMole.WhackAMole_LinearSequence { spawner = moles, timeScale = 1f };
                foreach ((string target, int hole) in new[] { ("GoodTarget", 2), ("BadTarget", 4), ("PlusTarget", 7), ("GoodTarget", 3) })
                {
                    put.SpawnObject(moles.Object.FindDeep(target), moles.spawnPoints[hole], 100f);
                }

                SceneObject clock = Marquee.Platform.SceneData.Objects.Instantiate(moles.Object.FindDeep("SlowTarget")!, new System.Numerics.Vector3(-2.2f, -0.6f, -0.5f), System.Numerics.Quaternion.Identity, moles.Object);
                clock.GetComponent<Marquee.Platform.Physics.Rigidbody>()!.UseGravity = false;
                run.Step(40);
                System.Numerics.Vector3 moleAt = Camera.Main!.WorldToScreenPoint(moles.spawnPoints[3].Position + new System.Numerics.Vector3(0, 0.3f, 0));
                run.Tap(new System.Numerics.Vector2(moleAt.X, moleAt.Y));
                run.Step(12);
                break;
            case "MemoryPairs":
                // The six cards lie face down; the first is turned with the first picture on its face.
                run.Step(60 * 8);
                var first = SceneObject.FindObjectsOfType<Marquee.MiniGames.Memory.MemoryCard>().OrderBy(c => c.Index).First();
                first.FrontRenderer!.SharedMaterial!.MainTexture = Marquee.MiniGames.Memory.MemoryController.instance!.CardImages[0];
                System.Numerics.Vector3 cardAt = Marquee.Platform.Rendering.Camera.Main!.WorldToScreenPoint(first.Transform.Position);
                run.Tap(new System.Numerics.Vector2(cardAt.X, cardAt.Y));
                run.Step(40);
                break;
            case "RhythmTap":
                // Two notes on their way, a slide unrolling its tail, and a note in the blue pad tapped for 10 points.
                RhythmTap.RhythmPlay.Place<Marquee.MiniGames.RhythmTap.GC_GuitarHero_Note>(0, 2f);
                RhythmTap.RhythmPlay.Place<Marquee.MiniGames.RhythmTap.GC_GuitarHero_Note>(1, -1.5f);
                RhythmTap.RhythmPlay.Place<Marquee.MiniGames.RhythmTap.GC_GuitarHero_NoteSlide>(2, 6f, 5f);
                RhythmTap.RhythmPlay.Place<Marquee.MiniGames.RhythmTap.GC_GuitarHero_Note>(3, Content.RhythmTapContent.ZoneY);
                run.Step(50);
                run.Tap(RhythmTap.RhythmPlay.PadOnScreen(3));
                run.Step(8);
                break;
            case "MatchThree":
                // Kinds are drawn at random: for the picture they go in diagonals; then one item is swapped with its right neighbour
                // (the pointer is released first: in the window the real pointer would take over).
                run.Step();
                var board = SceneObject.FindObjectOfType<Marquee.MiniGames.MatchThree.MatchThreeController>()!;
                foreach (Marquee.MiniGames.MatchThree.MatchThreeController.MatchItem m in board.activeItems)
                {
                    m.Object!.FindDeep("Image_Item")!.GetComponent<Marquee.Platform.UI.Image>()!.Sprite = board.ItemList[(int)(m.GridPlacement.X + m.GridPlacement.Y) % board.ItemList.Count];
                }

                System.Numerics.Vector2 from = MiniGameRun.Find("(3.0, 4.0)").GetComponent<Marquee.Platform.UI.RectTransform>()!.ScreenRect.Center;
                Input.Simulator.PointerDown(from);
                run.Step();
                for (int i = 1; i <= 10; i++)
                {
                    Input.Simulator.PointerMove(from + new System.Numerics.Vector2(8 * i, 0));
                    run.Step();
                }

                Input.Simulator.PointerUp(from + new System.Numerics.Vector2(80, 0));
                run.Step(60);
                break;
            case "OfflineQuiz":
                // The first question three seconds into its countdown.
                run.Until(() => Marquee.MiniGames.OfflineQuiz.QuizController.instance is { IsCountingDown: true }, 5, "the countdown");
                run.Step(180);
                break;
            case "ShellGame":
                // Swapped at random: for the picture the ticket's tub is moved to the middle place once the
                // swaps are over, then tapped, so it stands open with the ticket and the ring of a right pick.
                run.Until(() => MiniGameRun.Find("Timer").ActiveSelf, 60, "the answer timer");
                var shell = Marquee.MiniGames.ShellGame.ShuffleController.instance!;
                var ticket = shell.targets[0];
                var middle = shell.shuffleObjects.Single(o => o.Index == 2);
                (ticket.Transform.Position, middle.Transform.Position) = (middle.Transform.Position, ticket.Transform.Position);
                (ticket.Index, middle.Index) = (middle.Index, ticket.Index);
                run.Step(30);
                System.Numerics.Vector3 tubAt = Camera.Main!.WorldToScreenPoint(ticket.Transform.Position + new System.Numerics.Vector3(0, 1.2f, 0));
                run.Tap(new System.Numerics.Vector2(tubAt.X, tubAt.Y));
                run.Step(50);
                break;
            case "WordSearch":
                // Layouts are random: for the picture the tiles show a fixed run of every market's own
                // letters (Danish, Norwegian, Swedish, Finnish, German, Portuguese) and plain ones.
                run.Step(30);
                var search = Marquee.MiniGames.WordSearch.FindWordController.instance!;
                const string shown = "ÆØÅÄÖÜßÕÃÇÁÀÂÉÊÍÓÔÚABCDEFGHIJKLMNOPQ";
                for (int i = 0; i < search.letters.Count; i++)
                {
                    search.letters[i].TargetObject!.FindDeep("Text_Letter")!.GetComponent<Marquee.Platform.UI.Text>()!.Value = shown[i % shown.Length].ToString();
                }

                MiniGameRun.TextOf("Word").Value = "SKÆRM";
                break;
            case "PopcornFlipper":
                // A tap every 52 frames holds the kernel level; the walls' random heights are set to the
                // kernel's so the picture comes out the same every run.
                for (int f = 0; f < 260; f++)
                {
                    if (f % 52 == 0)
                    {
                        Input.Simulator.PointerDown(new System.Numerics.Vector2(270, 800));
                    }
                    else if (f % 52 == 1)
                    {
                        Input.Simulator.PointerUp(new System.Numerics.Vector2(270, 800));
                    }

                    float y = SceneObject.FindObjectOfType<Marquee.MiniGames.PopcornFlipper.PopcornFlipperPlayer>()!.Transform.Position.Y;
                    foreach (Marquee.MiniGames.PopcornFlipper.PopcornFlipperWall wall in SceneObject.FindObjectsOfType<Marquee.MiniGames.PopcornFlipper.PopcornFlipperWall>())
                    {
                        wall.Transform.Position = wall.Transform.Position with { Y = y };
                    }

                    run.Step();
                }

                break;
        }
    }
}
