/*
 * Checks the rules of the sequence whack-a-mole: scoring, combo, health, plus-target blasts,
 * sequence order and timing, clocks and slow-downs, and the checks on sequence data. Board tests
 * build a SeqBoard, set the spawner's fields before starting play, then drive targets directly
 * through OnHit or Despawn and step the world by frames. Targets report to the spawner through the
 * events SeqBoard wires, and results are read back from the labels, the fill bars, the live scene
 * objects and Time.TimeScale. That time scale is static and outlives a board, so the using on each
 * SeqBoard matters: its Dispose puts the scale back to 1. Where a sequence's content is
 * irrelevant, the nested Recorder stands in and writes a letter when it runs.
 */
using System.Collections;
using System.Numerics;
using System.Text;
using Marquee.MiniGames.Kit;
using Marquee.MiniGames.SequenceWhackAMole;
using Marquee.Platform;
using Marquee.Platform.Animation;
using Marquee.Platform.Physics;

namespace Marquee.MiniGames.Tests.SequenceWhackAMole;

/// <summary>
/// The expected numbers rest on SeqBoard's defaults: the three-level combo table, 10 points a
/// target, the health steps and nine holes. A change there means working out the cases here again.
/// </summary>
public class SequenceWhackAMoleRulesTests
{
    /// <summary>
    /// What the player sees after each run of events, on a three-level table (0 hits x1, 5 hits x2, 10 hits
    /// x3), 10 points a target, health 0.5 gaining 0.02 a hit, losing 0.25 a miss and 0.1 a bomb.
    /// G good hit, P plus hit, B bomb hit, S clock hit, M target left unhit, X bomb left alone.
    /// </summary>
    [Theory]
    [InlineData("GGGG", "40", "x1", 0.8f, 0.58f)]
    [InlineData("GGGGG", "60", "x2", 0f, 0.6f)] // the hit that reaches the level scores at it
    [InlineData("GGGGGGGGGG", "170", "x3", 1f, 0.7f)] // the last level shows a full bar
    [InlineData("GGGGGGGGGGGG", "230", "x3", 1f, 0.74f)] // and stays there
    [InlineData("GGB", "20", "x1", 0f, 0.44f)]
    [InlineData("GGGGGB", "60", "x1", 0f, 0.5f)] // a bomb drops the combo to the first level
    [InlineData("GGGGGGM", "80", "x1", 0f, 0.37f)] // a miss drops one level
    [InlineData("GGGGGGMG", "90", "x1", 0.2f, 0.39f)] // and starts that level's count again
    [InlineData("GGGGGGGGGGGMG", "220", "x2", 0.2f, 0.49f)]
    [InlineData("M", "0", "x1", 0f, 0.25f)] // never below the first level
    [InlineData("X", "0", "x1", 0f, 0.5f)] // a bomb left alone is no miss
    [InlineData("SGS", "10", "x1", 0.2f, 0.52f)] // the clock scores nothing and keeps combo and health
    [InlineData("PG", "20", "x1", 0.4f, 0.54f)]
    public void Scoring_combo_and_health(string events, string score, string combo, float progress, float health)
    {
        // The expected scores add up hit by hit. Ten good hits give 4 x 10 below the second level,
        // 5 x 20 for hits five to nine, and 30 for the tenth, which is 170.
        using var board = new SeqBoard();
        // SeqBoard creates both labels without setting a text, so the starting values go in here.
        // A run that scores nothing, such as X, is expected to leave them at 0 and x1.
        board.Spawner.scoreLabel!.Value = "0";
        board.Combo.comboLabel!.Value = "x1";
        board.Start();
        foreach (char e in events)
        {
            // A fresh target is made for each letter because a target takes one hit and ignores
            // the next. No frame passes between events, so the whole run is settled by direct
            // calls.
            switch (e)
            {
                case 'G': board.Loose<WhackAMole_GoodHittable>().OnHit(Vector3.Zero, board.Spawner.Multiplier); break;
                case 'P': board.Loose<WhackAMole_PlusHittable>().OnHit(Vector3.Zero, board.Spawner.Multiplier); break;
                case 'B': board.Loose<WhackAMole_BadHittable>().OnHit(Vector3.Zero, board.Spawner.Multiplier); break;
                case 'S': board.Loose<WhackAMole_SlowHittable>().OnHit(Vector3.Zero, board.Spawner.Multiplier); break;
                // Despawn stands for the stay running out. SeqBoard's targets have no animator, so
                // the miss is reported within this call and no step is needed before reading the
                // display.
                case 'M': board.Loose<WhackAMole_GoodHittable>().Despawn(); break;
                case 'X': board.Loose<WhackAMole_BadHittable>().Despawn(); break;
            }
        }

        (string s, string c, float p, float h) = board.Shown;
        // The fills are sums of float steps, for example 0.5 + 6 x 0.02 - 0.25 = 0.37, and the
        // tuple comparison is exact, so both are rounded to three decimals first.
        Assert.Equal((score, combo, progress, health), (s, c, MathF.Round(p, 3), MathF.Round(h, 3)));
    }

    /// <summary>
    /// With a single level there is no next one to fill towards, and a bomb has no level to take
    /// away. The test pins down what the display does in both situations.
    /// </summary>
    [Fact]
    public void A_one_level_table_never_moves_the_bar_and_a_bomb_at_the_first_level_still_pulses_down()
    {
        using var board = new SeqBoard([new() { correctHits = 0, multiplier = 1, timeScale = 1f }]);
        // An odd value that no hit count on this table would give, so finding it unchanged later
        // shows that the bar was not written.
        board.Combo.progressFillImage!.FillAmount = 0.33f;
        // Two trigger parameters without any states are enough here: the test asks the animator
        // which trigger the combo display set.
        var controller = new AnimatorController();
        controller.AddParameter("Increase", AnimatorControllerParameterType.Trigger);
        controller.AddParameter("Decrease", AnimatorControllerParameterType.Trigger);
        board.Combo.animator = board.Spawner.Object.AddComponent<Animator>();
        board.Combo.animator.Controller = controller;
        board.Step();
        board.Start();
        for (int i = 0; i < 3; i++)
        {
            board.Loose<WhackAMole_GoodHittable>().OnHit(Vector3.Zero, 1);
        }

        // Three hits at x1 make 30 points.
        Assert.Equal(("30", 0.33f), (board.Shown.Score, board.Shown.Progress));
        board.Loose<WhackAMole_BadHittable>().OnHit(Vector3.Zero, 1);
        Assert.True(board.Combo.animator.IsTriggerSet("Decrease"));
        // This also covers the three good hits before the bomb: a hit that reaches no new level
        // must not pulse the display up.
        Assert.False(board.Combo.animator.IsTriggerSet("Increase"));
        Assert.Equal("x1", board.Shown.Combo);
    }

    [Fact]
    public void A_target_is_hit_once_and_shows_its_points_times_the_multiplier()
    {
        using var board = new SeqBoard();
        var label = new SceneObject("Label", board.Templates);
        TextLabel text = label.AddComponent<TextLabel>();
        ScoreFeedback feedback = label.AddComponent<ScoreFeedback>();
        feedback.scoreLabel = text;
        board.Start();
        WhackAMole_GoodHittable good = board.Loose<WhackAMole_GoodHittable>();
        good.scoreFeedbackTemplate = feedback;
        int hits = 0;
        // This counter joins the spawner's handler that Loose already attached, so both hear the
        // same hit.
        good.OnHitEvent += _ => hits++;
        good.OnHit(Vector3.Zero, 3);
        good.OnHit(Vector3.Zero, 3);
        Assert.Equal(1, hits);
        // Single holds because the template label sits under the inactive Templates object, which
        // leaves the copy made by the hit as the one found.
        Assert.Equal("+30", SceneObject.FindObjectsOfType<TextLabel>().Single().Text);
        // The argument 3 affects the popup alone. The spawner scores with its own multiplier,
        // still x1 after one hit, so 10 points are added while the label reads +30.
        Assert.Equal("10", board.Shown.Score);
    }

    [Fact]
    public void A_bomb_hit_shows_the_missed_marker_and_no_points_and_timing_out_reports_a_miss_without_one()
    {
        using var board = new SeqBoard();
        var marker = new SceneObject("Marker", board.Templates);
        board.Start();
        WhackAMole_BadHittable hit = board.Loose<WhackAMole_BadHittable>();
        hit.onMissedTemplate = marker;
        hit.OnHit(Vector3.Zero, 1);
        board.Step();
        Assert.Single(Markers());

        WhackAMole_BadHittable left = board.Loose<WhackAMole_BadHittable>();
        left.onMissedTemplate = marker;
        int missed = 0;
        // The bomb does raise its missed event when it times out. It is the spawner that takes no
        // health for it, as case X of the scoring test shows.
        left.OnMissedEvent += _ => missed++;
        left.Despawn();
        board.Step();
        // One miss reported, and still the one marker left by the bomb that was hit.
        Assert.Equal((1, 1), (missed, Markers().Count()));

        // A good target left unhit shows the marker.
        WhackAMole_GoodHittable good = board.Loose<WhackAMole_GoodHittable>();
        good.onMissedTemplate = marker;
        good.Despawn();
        Assert.Equal(2, Markers().Count());

        // Copies are told from the template by the (Clone) suffix that instantiating adds. The
        // search goes through Transform because a scene object itself is not a component.
        static IEnumerable<SceneObject> Markers() => SceneObject.FindObjectsOfType<Transform>().Select(t => t.Object).Where(o => o.Name == "Marker(Clone)");
    }

    /// <summary>Stay times: when the shake comes and when the target goes down, in game seconds.</summary>
    [Theory]
    [InlineData(false, 0.2f, 1f, 0f, 0.2f)] // a stay no longer than the shake shakes at once
    [InlineData(false, 1f, 1f, 0.7f, 1f)]
    [InlineData(false, 1f, 0.5f, 0.2f, 0.5f)]
    [InlineData(true, 1f, 0.5f, 0.7f, 1f)] // a plus target stays its extra second, before the time scale
    public void Targets_shake_before_they_go_down(bool plus, float delay, float timeScale, float shakeAt, float downAt)
    {
        using var board = new SeqBoard();
        board.Start();
        WhackAMole_Hittable t = plus ? board.Loose<WhackAMole_PlusHittable>() : board.Loose<WhackAMole_GoodHittable>();
        // With an animator present, going down sets the Despawn trigger and waits for OnDespawned
        // instead of ending at once. That gives the loop below a moment to observe.
        var controller = new AnimatorController();
        controller.AddParameter("Shake", AnimatorControllerParameterType.Trigger);
        controller.AddParameter("Despawn", AnimatorControllerParameterType.Trigger);
        t.animator = t.Object.AddComponent<Animator>();
        t.animator.Controller = controller;
        board.Step();
        // The stay is the delay times the time scale, and the shake comes 0.3 s before its end, or
        // at once if the stay is shorter. For the plus target, (1 + 1) x 0.5 = 1 s, so it shakes
        // at 0.7 s.
        t.DespawnAfterDelay(delay, timeScale);
        float shook = -1f;
        float down = -1f;
        // Triggers are read before each step, so a shake set by the call itself counts as time 0.
        // The limit of 120 frames is two seconds, twice the longest stay; a trigger that never
        // comes leaves -1 and fails the comparison.
        for (int f = 0; f <= 120 && down < 0f; f++)
        {
            if (shook < 0f && t.animator.IsTriggerSet("Shake"))
            {
                shook = f / 60f;
            }

            if (t.animator.IsTriggerSet("Despawn"))
            {
                down = f / 60f;
            }

            board.Step();
        }

        // Rounding to a tenth of a second absorbs a frame of difference, which is about 0.017 s.
        Assert.Equal((shakeAt, downAt), (MathF.Round(shook, 1), MathF.Round(down, 1)));

        // Its despawn animation ends it: the miss is reported once and the object goes.
        t.OnDespawned();
        // The second call must change nothing. One miss takes health from 0.5 to 0.25; a second
        // would empty the bar.
        t.OnDespawned();
        board.Step();
        Assert.False(t.IsAlive);
        Assert.Equal("x1", board.Shown.Combo);
        Assert.Equal(0.25f, board.Shown.Health, 3);
    }

    /// <summary>
    /// A plus target's blast on a 3 x 3 grid (rows top to bottom): * the plus target tapped, P other plus
    /// targets, G good, B bombs, . empty. Struck targets turn lower case; the score is what the player sees.
    /// </summary>
    [Theory]
    [InlineData("GGG/G*G/GGG", "GgG/g*g/GgG", "60")] // its row and column; the fifth hit reaches x2
    [InlineData("G.G/B*G/GGG", "G.G/B*g/GgG", "30")] // bombs are spared, empty holes skipped
    [InlineData("*GG/GGG/GGG", "*gg/gGG/gGG", "60")] // from a corner: the rest of its row and column
    [InlineData("GPG/G*G/GGG", "gpg/g*g/GgG", "100")] // a struck plus target blasts in its turn
    public void A_plus_target_strikes_its_row_and_column_on_a_grid(string before, string after, string score)
    {
        using var board = new SeqBoard();
        // This flag selects the row and column blast. The offset board test leaves it unset and
        // gets diagonals.
        board.Spawner.spawnInGrid = true;
        board.Start();
        var cells = new Dictionary<(int, int), WhackAMole_Hittable>();
        WhackAMole_Hittable? tapped = null;
        string[] rows = before.Split('/');
        for (int r = 0; r < 3; r++)
        {
            for (int x = 0; x < 3; x++)
            {
                // The text lists the top row first while hole rows count upwards from 0, so text
                // row 0 is y = 2. The read-back below uses the same flip.
                int y = 2 - r;
                WhackAMole_Hittable? t = rows[r][x] switch
                {
                    'G' => board.Put<WhackAMole_GoodHittable>(x, y),
                    'B' => board.Put<WhackAMole_BadHittable>(x, y),
                    'P' or '*' => board.Put<WhackAMole_PlusHittable>(x, y),
                    _ => null,
                };
                if (t != null)
                {
                    cells[(x, y)] = t;
                }

                if (rows[r][x] == '*')
                {
                    tapped = t;
                }
            }
        }

        // One tap starts everything, so all targets must already be in their holes. In the last
        // case seven targets are struck, the second plus target adding the top corners: 4 x 10 + 3
        // x 20 = 100.
        tapped!.OnHit(Vector3.Zero, board.Spawner.Multiplier);
        var seen = new StringBuilder();
        for (int r = 0; r < 3; r++)
        {
            for (int x = 0; x < 3; x++)
            {
                char c = rows[r][x];
                // The tapped target keeps its * although it is hit, which keeps it easy to spot in
                // the expected pattern.
                seen.Append(c != '*' && cells.TryGetValue((x, 2 - r), out WhackAMole_Hittable? t) && t.isHit ? char.ToLowerInvariant(c) : c);
            }

            seen.Append(r < 2 ? "/" : string.Empty);
        }

        Assert.Equal((after, score), (seen.ToString(), board.Shown.Score));
    }

    [Fact]
    public void On_an_offset_board_a_plus_target_on_the_bottom_row_strikes_only_the_two_upward_diagonals()
    {
        // Rows 0 and 2 hold x = 0, 2, 4; row 1 holds x = 1, 3 (the third column entry has no hole there).
        using var board = new SeqBoard();
        // Indexed by column entry, then row: each value is the XId that hole gets, and -1 means no
        // hole. Entry 1 in row 0 is therefore the hole at x = 2.
        int[][] xs = [[0, 1, 0], [2, 3, 2], [4, -1, 4]];
        for (int c = 0; c < 3; c++)
        {
            for (int y = 0; y < 3; y++)
            {
                WhackAMole_Hole hole = board.Spawner.holes[c].holes[y];
                if (xs[c][y] < 0)
                {
                    SceneObject.DestroyImmediate(hole.Object);
                    // The blast has to cope with a null entry in the column arrays, so the gap is
                    // left in place rather than closed up.
                    board.Spawner.holes[c].holes[y] = null!;
                }
                else
                {
                    // The hole keeps its position from SeqBoard and just its id changes, so the
                    // result shows that the blast works from XId and YId and not from where holes
                    // stand.
                    hole.XId = xs[c][y];
                }
            }
        }

        board.Start();
        var targets = new Dictionary<(int, int), WhackAMole_Hittable>();
        for (int c = 0; c < 3; c++)
        {
            for (int y = 0; y < 3; y++)
            {
                if (xs[c][y] >= 0)
                {
                    targets[(xs[c][y], y)] = c == 1 && y == 0 ? board.Put<WhackAMole_PlusHittable>(c, y) : board.Put<WhackAMole_GoodHittable>(c, y);
                }
            }
        }

        targets[(2, 0)].OnHit(Vector3.Zero, 1);
        var struck = targets.Where(t => t.Key != (2, 0) && t.Value.isHit).Select(t => t.Key).OrderBy(k => k).ToArray();
        // From (2, 0) the diagonals are the holes where x differs by as much as y: one step up
        // gives 1 and 3, two steps up 0 and 4. The rest of the bottom row and (2, 2) straight
        // above stay untouched. Sorting makes the comparison independent of dictionary order.
        Assert.Equal(new[] { (0, 2), (1, 1), (3, 1), (4, 2) }, struck);
    }

    /// <summary>The order of sequences: O ordinary, T the tutorial, S special.</summary>
    [Theory]
    [InlineData(5, "OOOOOTOOOOOSOO")]
    [InlineData(2, "OOTOOSOOS")]
    [InlineData(0, "TSSSS")]
    public void The_tutorial_plays_in_the_first_special_slot_and_a_special_every_few_sequences(int between, string order)
    {
        using var board = new SeqBoard();
        var played = new StringBuilder();
        board.Spawner.sequences = [new Recorder("O", played)];
        board.Spawner.specialSequences = [new Recorder("S", played)];
        board.Spawner.tutorialSequence = new Recorder("T", played);
        board.Spawner.sequencesBetweenSpecialSequence = between;
        // The count towards the first special slot starts at the same number, so the first slot
        // comes after as many ordinary sequences as the later ones.
        board.Spawner.roundUntilSpeicalSequence = between;
        board.Start();
        // Recorder ends at once, so the time spent here is the pauses between sequences. The cap
        // of 3600 frames, one minute, keeps a spawner that stops from hanging the test.
        for (int i = 0; i < 60 * 60 && played.Length < order.Length; i++)
        {
            board.Step();
        }

        Assert.Equal(order, played.ToString());
    }

    [Fact]
    public void The_pause_between_sequences_follows_the_combo_and_the_play_time()
    {
        // The only level has time scale 0.5, so hits could not change the pause.
        using var board = new SeqBoard([new() { correctHits = 0, multiplier = 1, timeScale = 0.5f }]);
        var played = new StringBuilder();
        board.Spawner.sequences = [new Recorder("O", played)];
        board.Start();
        // The first sequence runs inside Start itself, before any frame is stepped.
        Assert.Equal("O", played.ToString());

        // 1.5 s x 0.5 at the start of play.
        board.Seconds(0.7f);
        // The pause of 0.75 s lies between the two checks, at 42 frames (0.7 s) and 48 frames (0.8
        // s).
        Assert.Equal("O", played.ToString());
        board.Seconds(0.1f);
        Assert.Equal("OO", played.ToString());
    }

    [Fact]
    public void A_linear_run_at_half_time_spawns_every_fifth_of_a_second_and_its_targets_stay_half_a_second()
    {
        using var board = new SeqBoard();
        var linear = new WhackAMole_LinearSequence { goodTemplate = "GoodTarget", badTemplate = "BadTarget", plusTemplate = "PlusTarget" };
        // Both chances are 0, so good targets are all that can come and counting them counts every
        // spawn.
        board.Run(linear.SpawnSequence(0.5f, 0f, 0f, board.Spawner.spawnPoints, board.Spawner));
        var counts = new List<int>();
        for (int f = 1; f <= 60; f++)
        {
            board.Step();
            if (f % 6 == 0)
            {
                // Sampling at 0.7 s gives 2: the targets from 0.4 and 0.6 s are up, and the one
                // from 0.2 s has just gone.
                counts.Add(Up<WhackAMole_GoodHittable>());
            }
        }

        // Every 0.1 s: a new target each 0.2 s, each gone 0.5 s after it came; never two on one hole.
        Assert.Equal(new[] { 0, 1, 1, 2, 2, 3, 2, 3, 2, 3 }, counts);
        // Five targets have come within this second, so the 6 is the count drawn at the start of
        // the run, not a tally of spawns.
        Assert.Equal(6, linear.objectsToSpawn);
    }

    [Theory]
    [InlineData(4, 6)]
    [InlineData(6, 6)]
    [InlineData(7, 20)] // never more targets than the board has holes
    public void A_linear_run_draws_its_count_between_its_bounds(int min, int max)
    {
        using var board = new SeqBoard();
        var linear = new WhackAMole_LinearSequence { goodTemplate = "GoodTarget", minObjectsToSpawn = min, maxObjectsToSpawn = max };
        var seen = new HashSet<int>();
        for (int i = 0; i < 300; i++)
        {
            IEnumerator run = linear.SpawnSequence(1f, 0f, 0f, board.Spawner.spawnPoints, board.Spawner);
            // The count is drawn before the first yield, so a single MoveNext is enough. The
            // routine is then dropped without being run further.
            run.MoveNext();
            seen.Add(linear.objectsToSpawn);
        }

        Assert.All(seen, n => Assert.InRange(n, Math.Min(min, 9), Math.Min(max, 9)));
        // Both bounds can be drawn, and 300 draws make it next to certain that each value turns
        // up. For 7 to 20 on nine holes that leaves 7, 8 and 9, so three values.
        Assert.Equal(Math.Min(max, 9) - Math.Min(min, 9) + 1, seen.Count);
    }

    [Fact]
    public void A_duo_run_ends_on_its_sixth_hit_bombs_included_and_the_next_sequence_follows()
    {
        using var board = new SeqBoard();
        var played = new StringBuilder();
        board.Spawner.sequences = [new Recorder("O", played)];
        // The five-second stay outlasts the loop, so targets go by being hit and not by timing
        // out.
        var duo = new WhackAMole_DuoSequence { goodTemplate = "GoodTarget", badTemplate = "BadTarget", plusTemplate = "PlusTarget", individualDespawnDelay = 5f };
        board.Spawner.currentSpawnRoutine = board.Spawner.StartRoutine(duo.SpawnSequence(1f, 0.5f, 0f, board.Spawner.spawnPoints, board.Spawner));
        var pairs = new List<int>();
        for (int f = 0; f < 60 * 2 && duo.hits < 6; f++)
        {
            board.Step();
            // The base type is searched so that bombs are found and hit as well. The array is
            // taken before the hits, since they change which targets can be hit.
            WhackAMole_Hittable[] up = SceneObject.FindObjectsOfType<WhackAMole_Hittable>().Where(t => t.CanBeHit).ToArray();
            if (up.Length > 0)
            {
                pairs.Add(up.Length);
                foreach (WhackAMole_Hittable t in up)
                {
                    t.OnHit(Vector3.Zero, 1);
                }
            }
        }

        Assert.Equal(new[] { 2, 2, 2 }, pairs);
        // The run has ended but the pause before the next sequence has not, so nothing is recorded
        // yet. The 1.6 s that follow are just longer than the full pause of 1.5 s.
        Assert.Equal(string.Empty, played.ToString());
        board.Seconds(1.6f);
        Assert.Equal("O", played.ToString());
    }

    [Theory]
    [InlineData(3, 1, 1, 1)]
    [InlineData(3, 2, 1, 1)] // with two left, one: a burst always leaves one for later
    [InlineData(3, 6, 1, 3)]
    [InlineData(3, 3, 1, 2)]
    [InlineData(0, 5, 1, 1)]
    public void Mix_bursts_never_exceed_their_bound_and_leave_the_last_target_alone(int maxPerBurst, int left, int low, int high)
    {
        var seen = Enumerable.Range(0, 200).Select(_ => WhackAMole_MixSequence.BurstSize(maxPerBurst, left)).ToHashSet();
        // The cases fit a size from 1 up to the smaller of the bound and left - 1, but at least 1:
        // three left with a bound of 3 gives 1 or 2. Equality demands that every size in the range
        // was drawn and none outside it.
        Assert.Equal(Enumerable.Range(low, high - low + 1), seen.Order());
    }

    [Fact]
    public void A_mix_run_spawns_all_its_targets_in_bursts()
    {
        using var board = new SeqBoard();
        var mix = new WhackAMole_MixSequence { goodTemplate = "GoodTarget", individualDespawnDelay = 10f };
        board.Run(mix.SpawnSequence(1f, 0f, 0f, board.Spawner.spawnPoints, board.Spawner));

        // The bursts take 0.4 s a target; the clean-up comes 1 s after the last.
        board.Seconds(2.5f);
        // Six targets take 2.4 s and the clean-up is due at about 3.4 s, so 2.5 s falls in
        // between. The ten-second stay keeps the early ones up until then.
        Assert.Equal((6, 6), (mix.spawns, Up<WhackAMole_GoodHittable>()));
    }

    [Fact]
    public void A_burst_run_launches_a_clock_then_its_wave_and_the_clock_does_not_bring_its_end_closer()
    {
        using var board = new SeqBoard();
        var played = new StringBuilder();
        board.Spawner.sequences = [new Recorder("O", played)];
        var burst = new WhackAMole_BurstSequence { goodTemplate = "GoodTarget", slowTemplate = "SlowTarget", minObjectsToSpawn = 3, maxObjectsToSpawn = 3, slowMinSpawn = new Vector3(-5, -1, 0), slowMaxSpawn = new Vector3(5, 1, 2) };
        board.Spawner.currentSpawnRoutine = board.Spawner.StartRoutine(burst.SpawnSequence(1f, 0f, 0f, board.Spawner.spawnPoints, board.Spawner));
        // The clock is launched before the routine's first wait, so it is there without a step,
        // while the wave has yet to come.
        WhackAMole_SlowHittable slow = SceneObject.FindObjectsOfType<WhackAMole_SlowHittable>().Single();
        Assert.Equal(0, Up<WhackAMole_GoodHittable>());
        board.Seconds(1.05f);
        Assert.Equal(3, Up<WhackAMole_GoodHittable>());
        slow.OnHit(Vector3.Zero, 1);
        board.Seconds(0.5f);
        // Half a second after the clock was hit, the run's own hit count is still 0 and no other
        // sequence has begun: three good targets are still needed to end it.
        Assert.Equal((0, string.Empty), (burst.hits, played.ToString()));
        foreach (WhackAMole_GoodHittable t in SceneObject.FindObjectsOfType<WhackAMole_GoodHittable>())
        {
            t.OnHit(Vector3.Zero, 1);
        }

        // The next sequence after the pause, stretched by the slow-down.
        board.Seconds(4f);
        // Seconds steps frames, and during a slow-down those frames cover less game time. The
        // check is therefore that a sequence followed, not how many.
        Assert.StartsWith("O", played.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_clock_starts_on_the_side_it_flies_away_from_within_its_height_and_depth()
    {
        using var board = new SeqBoard();
        WhackAMole_SlowHittable template = board.Templates.Find("SlowTarget")!.GetComponent<WhackAMole_SlowHittable>()!;
        template.force = new Vector3(3, 4, 0);
        var min = new Vector3(-5, -1, 0);
        var max = new Vector3(5, 1, 2);
        var sides = new HashSet<float>();
        for (int i = 0; i < 40; i++)
        {
            WhackAMole_SlowHittable s = WhackAMole_BonusSpawner.Launch(template, min, max, board.Spawner.Object);
            Vector3 p = s.Transform.Position;
            // The template's sideways force of 3 has its sign set by the starting side, so the
            // clock flies in across the board: from -5 to the right, from 5 to the left.
            Assert.Equal(p.X < 0 ? 3f : -3f, s.force.X);
            Assert.InRange(p.Y, -1f, 1f);
            // Height and depth share one random fraction. A clock at y = 0 is halfway between -1
            // and 1, so its z is halfway between 0 and 2, which is 1.
            Assert.Equal((p.Y + 1f) / 2f * 2f, p.Z, 3);
            sides.Add(p.X);
        }

        // The start is exactly on one of the two x bounds, never between them, and forty launches
        // make it all but certain that both occur.
        Assert.Equal(new[] { -5f, 5f }, sides.Order());
        board.Step();
        Assert.All(SceneObject.FindObjectsOfType<WhackAMole_SlowHittable>(), s => Assert.Equal(Math.Sign(s.force.X), Math.Sign(s.body?.Velocity.X ?? s.force.X)));
    }

    [Fact]
    public void The_bonus_spawner_launches_clocks_between_its_delays_until_stopped()
    {
        using var board = new SeqBoard();
        WhackAMole_BonusSpawner bonus = new SceneObject("Bonus").AddComponent<WhackAMole_BonusSpawner>();
        bonus.shockwaveTemplate = board.Templates.Find("SlowTarget")!.GetComponent<WhackAMole_SlowHittable>();
        bonus.minSpawnDelay = 1f;
        bonus.maxSpawnDelay = 2f;
        board.Step();
        bonus.StartSpawning(board.Spawner);
        board.Seconds(0.95f);
        // 0.95 s is just short of the shortest delay; the further 1.1 s go past the longest.
        Assert.Empty(SceneObject.FindObjectsOfType<WhackAMole_SlowHittable>());
        board.Seconds(1.1f);
        WhackAMole_SlowHittable first = SceneObject.FindObjectsOfType<WhackAMole_SlowHittable>().Single();

        // Its hit reaches the spawner: time slows.
        first.OnHit(Vector3.Zero, 1);
        // The test attaches no handler itself, so reaching 0.5 proves that StartSpawning connected
        // the clock to the spawner it was given.
        board.Seconds(0.2f);
        Assert.Equal(0.5f, Time.TimeScale);
        bonus.StopSpawning();
        // Ten seconds outlast both the longest delay and the slow-down, so a launch after the stop
        // would show up here.
        board.Seconds(10f);
        Assert.DoesNotContain(SceneObject.FindObjectsOfType<WhackAMole_SlowHittable>(), s => s.CanBeHit);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_clock_hit_slows_time_and_two_overlapping_slow_downs_leave_it_at_1()
    {
        using var board = new SeqBoard();
        int begun = 0;
        int ended = 0;
        board.Spawner.onSlowBegin.AddListener(() => begun++);
        board.Spawner.onSlowEnd.AddListener(() => ended++);
        board.Start();
        board.Loose<WhackAMole_SlowHittable>().OnHit(Vector3.Zero, 1);
        Assert.Equal(1, begun);
        board.Step(3);
        // Three frames in, the scale is still sliding from 1 down to 0.5; ten more complete the
        // slide.
        Assert.InRange(Time.TimeScale, 0.6f, 0.95f);
        board.Step(10);
        Assert.Equal(0.5f, Time.TimeScale);

        // A second clock while the first holds: both end, the last leaves 1.
        board.Loose<WhackAMole_SlowHittable>().OnHit(Vector3.Zero, 1);
        var scales = new List<float>();
        for (int f = 0; f < 60 * 4; f++)
        {
            board.Step();
            scales.Add(Time.TimeScale);
        }

        // Begin and end are raised once per clock, even when the slow-downs overlap.
        Assert.Equal((2, 2), (begun, ended));
        // Overlapping slow-downs do not multiply: the scale never goes down to 0.25.
        Assert.Equal(0.5f, scales.Min());
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void The_host_pause_holds_through_a_slow_down_and_play_ends_and_disabling_reset_the_time_scale()
    {
        using var board = new SeqBoard();
        board.Start();
        board.Loose<WhackAMole_SlowHittable>().OnHit(Vector3.Zero, 1);
        board.Step(3);

        // The quit question pauses the game: the slow-down does not unpause it.
        Time.TimeScale = 0f;
        board.Step(60 * 3);
        // The slow-down is still running at this point, and any write of its own scale would set a
        // paused game moving.
        Assert.Equal(0f, Time.TimeScale);
        Time.TimeScale = 1f;
        board.Step(60 * 3);
        Assert.Equal(1f, Time.TimeScale);

        // The end of play puts 1 back at once, even in a slow-down.
        board.Loose<WhackAMole_SlowHittable>().OnHit(Vector3.Zero, 1);
        board.Step(10);
        Assert.Equal(0.5f, Time.TimeScale);
        board.Spawner.EndGame();
        Assert.Equal(1f, Time.TimeScale);
        board.Step(60 * 3);
        // The interrupted slow-down must not write the scale again later, which the three seconds
        // of stepping would reveal.
        Assert.Equal(1f, Time.TimeScale);

        using var again = new SeqBoard();
        again.Start();
        again.Loose<WhackAMole_SlowHittable>().OnHit(Vector3.Zero, 1);
        again.Step(10);
        // Disabling the spawner in the middle of a slow-down is the other way play can stop, and
        // it must not leave the shared scale at 0.5.
        again.Spawner.Enabled = false;
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Health_never_leaves_its_range_and_an_empty_bar_ends_play_once()
    {
        using var board = new SeqBoard();
        var played = new StringBuilder();
        board.Spawner.sequences = [new Recorder("O", played)];
        board.Health.currentHealth = 0.1f;
        board.Health.changeColor = true;
        board.Health.fullHealthColor = new Color(0, 1, 0, 1);
        board.Health.noHealthColor = new Color(1, 0, 0, 1);
        board.Start();
        // A miss costs 0.25, more than the 0.1 left, so health stops at 0. The zero-health event
        // also calls EndGame, which SeqBoard connected, so this miss ends play.
        board.Loose<WhackAMole_GoodHittable>().Despawn();
        Assert.Equal((0f, 1), (board.Shown.Health, board.ZeroHealth));
        Assert.Equal(new Color(1, 0, 0, 1), board.Health.fillImage!.Color);

        // A bomb at zero raises it again; play ends once; misses after the end count no more.
        board.Loose<WhackAMole_BadHittable>().OnHit(Vector3.Zero, 1);
        Assert.Equal(2, board.ZeroHealth);
        board.Loose<WhackAMole_GoodHittable>().Despawn();
        // The miss adds no third zero-health event, unlike the bomb hit before it.
        Assert.Equal((0f, 2), (board.Shown.Health, board.ZeroHealth));
        board.Seconds(5f);
        // Five seconds are well beyond the pause between sequences, so a spawner still running
        // would have recorded a second O.
        Assert.Equal("O", played.ToString());

        for (int i = 0; i < 60; i++)
        {
            board.Loose<WhackAMole_GoodHittable>().OnHit(Vector3.Zero, 1);
        }

        // Sixty hits would add 1.2, so this reaches the upper limit. Hits still raise health after
        // the end of play, while misses no longer lower it.
        Assert.Equal(1f, board.Shown.Health);
        Assert.Equal(new Color(0, 1, 0, 1), board.Health.fillImage!.Color);
    }

    [Theory]
    [InlineData("{\"type\":\"WhackAMole_LinearSequence\",\"minObjectsToSpawn\":7,\"maxObjectsToSpawn\":3}", "\"minObjectsToSpawn\" is above \"maxObjectsToSpawn\"")]
    [InlineData("{\"type\":\"WhackAMole_DuoSequence\",\"maxPairsToSpawn\":100000}", "\"maxPairsToSpawn\" must be 0 to 64")]
    [InlineData("{\"type\":\"WhackAMole_MixSequence\",\"delayBetweenSpawns\":-1}", "\"delayBetweenSpawns\" must be 0 to 60 seconds")]
    [InlineData("{\"type\":\"WhackAMole_BurstSequence\",\"slowMinSpawn\":[1,2]}", "\"slowMinSpawn\" must be three numbers")]
    public void Sequence_data_from_a_bundle_is_checked_with_a_clear_error(string json, string error)
    {
        // The type field picks the sequence class, and the cases cover crossed bounds, a count and
        // a delay out of range, and a vector with too few numbers.
        FormatException e = Assert.Throws<FormatException>(() => SettingsAssets.Read(Encoding.UTF8.GetBytes(json), "Assets/Games/X/s.asset.json", null));
        Assert.Contains(error, e.Message, StringComparison.Ordinal);
        // The message opens with the asset's path, so whoever edits the bundle can tell which file
        // to correct.
        Assert.StartsWith("Assets/Games/X/s.asset.json", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Counts targets that can still be hit. One already struck or gone down is left out even if
    /// its object is still in the scene.
    /// </summary>
    private static int Up<T>()
        where T : WhackAMole_Hittable => SceneObject.FindObjectsOfType<T>().Count(t => t.CanBeHit);

    /// <summary>A sequence that only notes that it ran and reports its end at once.</summary>
    private sealed class Recorder(string mark, StringBuilder played) : IWhackAMole_Sequence
    {
        protected override int TargetCount => 1;

        public override IEnumerator SpawnSequence(float timeScale, float badHittablesPercentage, float plusHitablePercentage, Transform[] spawnPoints, WhackAMole_Spawner spawner)
        {
            // As an iterator, this body runs when the routine is first advanced, not when
            // SpawnSequence is called, so a letter means the sequence was really started.
            played.Append(mark);
            // The end is reported from inside the routine's first step, so the spawner has to
            // accept it while it is still starting the sequence.
            spawner.OnSequenceDone();
            yield break;
        }
    }
}
