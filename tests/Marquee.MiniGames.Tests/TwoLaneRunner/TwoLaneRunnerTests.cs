/*
 * Plays the bundle through a MiniGameRun, 60 steps to the second, and checks road, lanes, speed,
 * scoring and the end of play on the live objects. Much of the state is static in
 * TwoLaneRunnerController, so it is reset around each test, and a seeded test sets Random before
 * it opens its run. Rules tests go through StartPlay, strip the road with ClearRoad and drop their
 * own object on the figure with NewCoin. The long steered run keeps its barriers and picks its
 * taps with BarrierWithin and ShouldDodge.
 */
using System.Globalization;
using System.Numerics;
using Marquee.MiniGames.TwoLaneRunner;
using Marquee.Platform;
using Marquee.Platform.Animation;
using Marquee.Platform.Physics;
using Marquee.Platform.Rendering;

namespace Marquee.MiniGames.Tests.TwoLaneRunner;

/// <summary>The runner's bundle played headless through its start button and taps, and its rules as tables.</summary>
public sealed class TwoLaneRunnerTests : IDisposable
{
    private const string Name = "TwoLaneRunner";

    /// <summary>
    /// xUnit builds a new instance for each test case, theory rows included, so a case starts from
    /// reset statics even when another class has played the runner before it.
    /// </summary>
    public TwoLaneRunnerTests() => TwoLaneRunnerController.ResetStatics();

    /// <summary>
    /// Looked up at each use and not kept, because each test opens its own run with its own
    /// controller.
    /// </summary>
    private static TwoLaneRunnerController Controller => TwoLaneRunnerController.instance!;

    private static TwoLaneRunnerPlayer Player => MiniGameRun.Find("Player").GetComponent<TwoLaneRunnerPlayer>()!;

    public void Dispose() => TwoLaneRunnerController.ResetStatics();

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_run_steered_round_the_barriers_then_into_one_reports_its_score_once(int seed)
    {
        // Set before the run opens, since the road is built ahead before play; a later seed would
        // miss those first sections, and the steering script needs the same barriers each time.
        TwoLaneRunnerController.Random = new Random(seed);
        using var run = new MiniGameRun(Name);
        Assert.False(MiniGameRun.Find("GameUI").ActiveInHierarchy);
        run.Step(10);
        Assert.True(Controller.activeSectionList.Count > 3, "the road is built ahead before play");
        float roadEnd = Controller.activeSpawnPoint!.Position.Z;
        Assert.True(roadEnd >= Controller.startSpawnPoint.Z + Controller.sectionSpawnDistance, "built up to the spawn distance: " + roadEnd);

        run.Tap("StartButton");
        Assert.True(MiniGameRun.Find("GameUI").ActiveInHierarchy);

        // The start tap changed lanes too; steer back so the script knows where the figure is.
        run.Step(20);
        // The figure begins in the left lane, so the single tap on the start button leaves it in
        // the right one.
        Assert.Equal(TwoLaneRunnerPlayer.Lanes.Right, Player.currentLane);
        run.Step(60);
        Assert.True(TwoLaneRunnerController.GameStarted);
        float startZ = Controller.activeSectionList[0].Transform.Position.Z;

        // 20 s of play: switch lanes whenever a barrier comes up in the figure's lane.
        for (int f = 0; f < 60 * 20; f++)
        {
            if (ShouldDodge())
            {
                // A dodge takes 12 steps in one pass (press, release, 10 to settle), so the 1200
                // passes cover at least 20 s of play, and GameEnded is looked at only after the
                // whole tap.
                Tap(run);
            }
            else
            {
                run.Step();
            }

            Assert.False(TwoLaneRunnerController.GameEnded, "the script steers round every barrier (frame " + f + ")");
        }

        Assert.True(Controller.activeSectionList[0].Transform.Position.Z != startZ, "the road moves");
        Assert.Equal(Controller.sectionSpeedCap, Controller.sectionSpeed);
        int score = Controller.score;
        // Time alone brings about ten points a second, so 20 s are worth about 200 before coins.
        Assert.True(score > 200, "time and coins counted: " + score);
        Assert.Equal(score.ToString(CultureInfo.InvariantCulture), MiniGameRun.TextOf("Score").Value);

        // Now into the next barrier: the road stops at once, the score goes to the host after the delay.
        for (int f = 0; f < 60 * 10 && !TwoLaneRunnerController.GameEnded; f++)
        {
            // Changes lanes only when the figure's own lane holds nothing to hit and the other one
            // does. At a speed of 20 that means own lane empty from -1 to 20, and a barrier at 7
            // to 20 in the other; the lower bound leaves room to finish the change first. If a
            // barrier is already coming in the own lane, the script just waits for it.
            if (!BarrierWithin(Player.currentLane, -1f, Controller.sectionSpeed) && BarrierWithin(Other(Player.currentLane), Controller.sectionSpeed * 0.35f, Controller.sectionSpeed))
            {
                Tap(run);
            }
            else
            {
                run.Step();
            }
        }

        Assert.True(TwoLaneRunnerController.GameEnded, "the figure hit a barrier");
        int final = Controller.score;
        float z = Controller.activeSectionList[^1].Transform.Position.Z;
        run.Step(30);
        Assert.Equal(z, Controller.activeSectionList[^1].Transform.Position.Z);
        Assert.Equal(final, Controller.score);
        // Half a second after the hit nothing may have reached the host yet: the report waits for
        // the end delay.
        Assert.Empty(run.Saves);
        run.Until(() => run.Saves.Count > 0, 3, "the score after the end delay");
        // Two more seconds after the first report, so that a second one would have come in and
        // made Single fail.
        run.Step(120);
        Assert.Equal((Name, final), (run.Saves.Single().Scene, run.Saves.Single().Score));
        Assert.Equal(final.ToString(CultureInfo.InvariantCulture), MiniGameRun.TextOf("FinalScore").Value);
    }

    /// <summary>
    /// From 10 with a step of 2 and a cap of 15 the speed goes 10, 12, 14, 16 and then back to 15:
    /// a step may pass the cap for one second before it is set back. The rows sample at half
    /// seconds, well away from the moments of change.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 10f)]
    [InlineData(3.5f, 12f)]
    [InlineData(4.5f, 14f)]
    [InlineData(5.5f, 16f)]
    [InlineData(6.5f, 15f)]
    [InlineData(12.5f, 15f)]
    public void The_speed_holds_3_seconds_then_rises_a_step_a_second_and_is_set_back_to_the_cap(float seconds, float speed)
    {
        using var run = new MiniGameRun(Name);
        (Controller.sectionSpeed, Controller.sectionSpeedIncrease, Controller.sectionSpeedCap) = (10f, 2f, 15f);
        StartPlay(run);
        ClearRoad();
        for (int f = 0; f < (int)(seconds * 60); f++)
        {
            // Repeated before each step, so that a section joining the list during play is
            // stripped before the figure reaches it.
            ClearRoad();
            run.Step();
        }

        Assert.Equal(speed, Controller.sectionSpeed);
    }

    [Fact]
    public void Ten_seconds_survived_are_about_a_hundred_points_and_a_pick_up_adds_its_points_once()
    {
        using var run = new MiniGameRun(Name);
        StartPlay(run);
        for (int f = 0; f < 600; f++)
        {
            ClearRoad();
            run.Step();
        }

        int timed = Controller.score;
        // A point each 0.1 s makes 100 in 600 steps; the range leaves room for a few ticks lost or
        // gained by frame timing.
        Assert.InRange(timed, 95, 101);

        int pickUps = 0;
        Controller.onPickUp.AddListener(() => pickUps++);
        SceneObject coin = NewCoin();
        run.Step(3);
        Assert.Equal(1, pickUps);
        // Ten points for the coin, plus at most one timed point that may fall within the three
        // steps.
        Assert.InRange(Controller.score - timed, 10, 11);
        Assert.False(coin.IsAlive, "a pick-up without an animator goes");
        Assert.Equal(Controller.score.ToString(CultureInfo.InvariantCulture), MiniGameRun.TextOf("Score").Value);
    }

    /// <summary>
    /// Point and Bonus both score 10, and having an animator decides whether the pick-up is removed
    /// or stays to play its hit. Enemy ends the game without points, and a tag such as Ground has
    /// no effect.
    /// </summary>
    [Theory]
    [InlineData("Point", false, 10, false, false)]
    [InlineData("Bonus", false, 10, false, false)]
    [InlineData("Bonus", true, 10, true, false)]
    [InlineData("Enemy", false, 0, true, true)]
    [InlineData("Ground", false, 0, true, false)]
    public void What_the_figure_touches_decides_by_its_tag(string tag, bool animated, int points, bool stays, bool dies)
    {
        using var run = new MiniGameRun(Name);
        StartPlay(run);
        ClearRoad();
        int before = Controller.score;
        SceneObject thing = NewCoin(tag);
        Animator? animator = null;
        if (animated)
        {
            var controller = new AnimatorController { Name = "pickup" };
            // No transition uses this trigger, so once set it stays up and can still be read after
            // the three steps.
            controller.AddParameter("Hit", AnimatorControllerParameterType.Trigger);
            controller.AddLayer("Base Layer").AddState("Idle", new AnimationClip { Name = "idle", Length = 1f });
            animator = thing.AddComponent<Animator>();
            animator.Controller = controller;
        }

        run.Step(3);
        // Three steps are 0.05 s, or 0.5 of a tick; MathF.Round takes a half to the even 0, and
        // the added 1 allows for a tick that was nearly due.
        int timed = (int)MathF.Round(3f / 60f / 0.1f) + 1;
        Assert.InRange(Controller.score - before - points, 0, timed);
        Assert.Equal(stays, thing.IsAlive);
        Assert.Equal(dies, TwoLaneRunnerController.GameEnded);
        if (animator != null)
        {
            Assert.True(animator.GetBool("Hit"), "an animated pick-up plays its hit");
            Assert.False(thing.GetComponent<SphereCollider>()!.Enabled, "and scores no more");
        }
    }

    [Fact]
    public void After_the_death_pick_ups_score_nothing_but_still_go_taps_change_nothing_and_a_second_barrier_is_no_second_death()
    {
        using var run = new MiniGameRun(Name);
        StartPlay(run);
        int deaths = 0;
        Controller.onDeath.AddListener(() => deaths++);
        // Ends the game directly, with no barrier needed, so score, lane and position can be read
        // at the moment of death.
        Player.GotHit();
        Assert.True(TwoLaneRunnerController.GameEnded);
        int score = Controller.score;
        TwoLaneRunnerPlayer.Lanes lane = Player.currentLane;
        float x = Player.Transform.Position.X;

        SceneObject coin = NewCoin();
        run.Step(3);
        Assert.Equal(score, Controller.score);
        Assert.False(coin.IsAlive);
        Tap(run);
        run.Step(20);
        Assert.Equal((lane, x), (Player.currentLane, Player.Transform.Position.X));

        // A second game over must neither raise onDeath again nor change the score; the 60 steps
        // after the first report give a second one time to show up.
        TwoLaneRunnerController.GameOver();
        run.Until(() => run.Saves.Count > 0, 3, "the report");
        run.Step(60);
        Assert.Equal(1, deaths);
        Assert.Equal(score, run.Saves.Single().Score);
    }

    [Fact]
    public void A_tap_sends_the_figure_to_the_other_lane_and_a_tap_during_the_change_turns_it_back_from_where_it_is()
    {
        using var run = new MiniGameRun(Name);
        TwoLaneRunnerPlayer p = Player;
        Assert.Equal(TwoLaneRunnerPlayer.Lanes.Left, p.currentLane);
        Assert.Equal(p.LeftLaneX, p.Transform.Position.X);

        // Before play begins a tap changes lanes too.
        Tap(run);
        run.Step(20);
        Assert.Equal((TwoLaneRunnerPlayer.Lanes.Right, p.RightLaneX), (p.currentLane, p.Transform.Position.X));

        // Without settling, the tap returns after two steps, so two more catch the figure between
        // the lanes.
        Tap(run, settle: false);
        run.Step(2);
        float partWay = p.Transform.Position.X;
        Assert.InRange(partWay, p.LeftLaneX + 0.01f, p.RightLaneX - 0.01f);
        Tap(run, settle: false);
        // currentLane names the lane headed for and changes with the tap, not on arrival: the
        // first tap set it to Left, this one sets it back to Right.
        Assert.Equal(TwoLaneRunnerPlayer.Lanes.Right, p.currentLane);
        run.Step(30);
        Assert.Equal(p.RightLaneX, p.Transform.Position.X);
        Assert.Equal(TwoLaneRunnerPlayer.Lanes.Right, p.currentLane);
    }

    [Fact]
    public void While_the_quit_question_holds_time_at_0_the_road_the_points_and_the_lanes_stand_still()
    {
        using var run = new MiniGameRun(Name);
        StartPlay(run);
        run.Step(30);
        // Done before the values are read, so that no coin or barrier alters the score or ends
        // play in the half second after time resumes.
        ClearRoad();
        (int score, float z, TwoLaneRunnerPlayer.Lanes lane) = (Controller.score, Controller.activeSectionList[^1].Transform.Position.Z, Player.currentLane);
        Time.TimeScale = 0f;
        run.Step(60);
        Tap(run);
        Assert.Equal((score, z, lane), (Controller.score, Controller.activeSectionList[^1].Transform.Position.Z, Player.currentLane));
        Time.TimeScale = 1f;
        run.Step(30);
        Assert.True(Controller.score > score && Controller.activeSectionList[^1].Transform.Position.Z < z, "play goes on");
    }

    [Fact]
    public void The_figure_is_drawn_where_the_bent_road_passes_the_player_while_the_player_stays_on_the_straight_lane()
    {
        // Keeps the road the same from run to run, as the distance and box checks below depend on
        // how far it bends.
        TwoLaneRunnerController.Random = new Random(5);
        using var run = new MiniGameRun(Name);
        StartPlay(run);
        for (int f = 0; f < 120; f++)
        {
            ClearRoad();
            run.Step();
        }

        SceneObject player = MiniGameRun.Find("Player");
        Transform figure = MiniGameRun.Find("Figure").Transform;
        MeshRenderer road = Controller.activeSectionList[0].FindDeep("Road")!.GetComponent<MeshRenderer>()!;
        Vector3 logical = player.Transform.Position;
        Assert.Equal(Player.currentLane == TwoLaneRunnerPlayer.Lanes.Left ? Player.LeftLaneX : Player.RightLaneX, logical.X);
        Vector3 drawn = road.DrawnPosition(logical);
        Assert.Equal(drawn, figure.Position);
        // The curves are read back from the road's own material and put through Bend by hand.
        // Equal results show that the figure and DrawnPosition both follow the values the material
        // holds.
        Vector4[] curves = road.SharedMaterial!.GetVectorArray(CurvedRoad.CurvesProperty);
        Assert.Equal(PathMover.CurveCount, curves.Length);
        Assert.Equal(CurvedRoad.Bend(logical, curves, road.SharedMaterial.GetVector(CurvedRoad.SetupProperty).X), drawn);
        Assert.NotEqual(logical, drawn);

        // Far ahead the bend is what the shader draws, many units off the straight line, and the recorded
        // draw of the farthest road lies round the bent point, not the straight one.
        Vector3 far = new(0, 0, 90);
        Assert.True(Vector3.Distance(far, road.DrawnPosition(far)) > 5f, "the road bends far ahead: " + road.DrawnPosition(far));
        MeshRenderer farRoad = Controller.activeSectionList[^1].FindDeep("Road")!.GetComponent<MeshRenderer>()!;
        Vector3 middle = farRoad.Transform.Position;
        run.World.Host.Renderer.Record = true;
        run.Step();
        // Single also demands that the farthest road is drawn by exactly one recorded mesh
        // command.
        Rect box = run.World.Host.Renderer.Commands.Single(d => d.Kind == DrawKind.Mesh && d.Mesh?.Source == farRoad).Dest;
        Vector3 bentAt = Camera.Main!.WorldToScreenPoint(farRoad.DrawnPosition(middle));
        Vector3 straightAt = Camera.Main!.WorldToScreenPoint(middle);
        Assert.True(box.Contains(new Vector2(bentAt.X, bentAt.Y)), $"{box} holds the bent middle {bentAt}");
        Assert.False(box.Contains(new Vector2(straightAt.X, straightAt.Y)), $"{box} leaves out the straight middle {straightAt}");
    }

    [Fact]
    public void The_death_stops_the_road_and_fades_it_out_after_the_fade_delay()
    {
        using var run = new MiniGameRun(Name);
        StartPlay(run);
        run.Step(30);
        PathMover path = MiniGameRun.Find("Path").GetComponent<PathMover>()!;
        Material road = path.pathMaterials[0];
        Material fields = Controller.scrollMaterial!;
        Assert.Equal(Controller.scrollSpeed, fields.GetFloat("_ScrollSpeed"));
        Player.GotHit();
        Assert.Equal(0f, fields.GetFloat("_ScrollSpeed"));
        // Stops two steps short of the delay, with the fade still at 0. The next 62 steps end one
        // second into the fade, about halfway, and 62 more go just past two seconds, when it must
        // stand exactly at fadeEnd.
        run.Step((int)(path.fadeDelay * 60) - 2);
        Assert.Equal(0f, road.GetFloat(CurvedRoad.FadeProperty));
        run.Step(62);
        Assert.InRange(road.GetFloat(CurvedRoad.FadeProperty), path.fadeEnd * 0.4f, path.fadeEnd * 0.6f);
        run.Step(62);
        Assert.Equal(path.fadeEnd, road.GetFloat(CurvedRoad.FadeProperty));
    }

    /// <summary>
    /// The tap on the button also changes lanes, so play begins with the figure sent to the right
    /// lane, not the left.
    /// </summary>
    private static void StartPlay(MiniGameRun run)
    {
        run.Tap("StartButton");
        run.Until(() => TwoLaneRunnerController.GameStarted, 3, "play to begin");
    }

    // Rules tests take barriers and coins off the road so play goes on as long as they need and only their own pick-ups count.
    private static void ClearRoad()
    {
        foreach (SceneObject s in Controller.activeSectionList)
        {
            // The pattern covers both tags before && applies, so ActiveSelf is asked of barriers
            // and coins alike. Only direct children of a section are looked at, and other tags
            // stay.
            foreach (SceneObject b in s.Children.Where(b => b.Tag is "Enemy" or "Point" && b.ActiveSelf).ToList())
            {
                b.SetActive(false);
            }
        }
    }

    /// <summary>
    /// Needs an open run, because it is placed on the player, 0.7 up, to touch the figure at once.
    /// It has no section as parent, so ClearRoad leaves it alone.
    /// </summary>
    private static SceneObject NewCoin(string tag = "Point")
    {
        var coin = new SceneObject("TestCoin") { Tag = tag };
        coin.Transform.Position = MiniGameRun.Find("Player").Transform.Position + new Vector3(0, 0.7f, 0);
        SphereCollider sc = coin.AddComponent<SphereCollider>();
        sc.Radius = 0.4f;
        sc.IsTrigger = true;
        return coin;
    }

    private static TwoLaneRunnerPlayer.Lanes Other(TwoLaneRunnerPlayer.Lanes lane) =>
        lane == TwoLaneRunnerPlayer.Lanes.Left ? TwoLaneRunnerPlayer.Lanes.Right : TwoLaneRunnerPlayer.Lanes.Left;

    // A live barrier of that lane lies between these distances ahead of the figure (negative: just passed).
    private static bool BarrierWithin(TwoLaneRunnerPlayer.Lanes lane, float from, float to)
    {
        float laneX = lane == TwoLaneRunnerPlayer.Lanes.Left ? Player.LeftLaneX : Player.RightLaneX;
        // The bounds are inclusive and compared with the barrier's world z as it is, without
        // taking off the figure's own z. The var pattern matches any value and only gives z its
        // name.
        return Controller.activeSectionList.SelectMany(s => s.Children).Any(b =>
            b.Tag == "Enemy" && b.ActiveInHierarchy && MathF.Abs(b.Transform.Position.X - laneX) < 0.5f
            && b.Transform.Position.Z is var z && z >= from && z <= to);
    }

    // Dodge: a barrier comes up in the figure's lane and the other lane is clear from just behind to a little ahead.
    private static bool ShouldDodge()
    {
        // Both ranges grow with the speed, so the script reacts earlier on a faster road. At 20 it
        // dodges for a barrier at -0.6 to 9 in its own lane, provided the other is clear from -1.2
        // to 6.
        float speed = Controller.sectionSpeed;
        return BarrierWithin(Player.currentLane, -0.6f, speed * 0.45f) && !BarrierWithin(Other(Player.currentLane), -1.2f, (speed * 0.25f) + 1f);
    }

    private static void Tap(MiniGameRun run, bool settle = true)
    {
        Vector2 at = new(270, 700);
        Input.Simulator.PointerDown(at);
        // Press and release fall in separate steps, so the game sees both as input of their own
        // frame.
        run.Step();
        Input.Simulator.PointerUp(at);
        run.Step();
        if (settle)
        {
            run.Step(10);
        }
    }
}
