using System.Globalization;
using Marquee.MiniGames.RhythmTap;
using Marquee.MiniGames.Tests.Content;
using Marquee.Platform;
using Marquee.Platform.Audio;

namespace Marquee.MiniGames.Tests.RhythmTap;

public class RhythmTapTests
{
    [Fact]
    public void A_game_played_by_taps_reports_its_score_once_when_health_runs_out()
    {
        using var play = new RhythmPlay();
        MiniGameRun run = play.Run;
        GC_GuitarHero_Controller c = RhythmPlay.Controller;

        // Before the start the music plays and nothing falls.
        Assert.True(c.MusicSource!.IsPlaying && c.MusicSource.Loop);
        run.Step(180);
        Assert.Empty(RhythmPlay.Notes());
        Assert.Equal((0, 1f), (RhythmPlay.Score, RhythmPlay.HealthBar));

        // The first note comes SpawnIntroDelay (2 s) after the start.
        run.Tap("StartButton");
        run.Step(115);
        Assert.Empty(RhythmPlay.Notes());
        run.Until(() => RhythmPlay.Notes().Count == 1, 0.1f, "the first note");

        // 40 s of play without a miss: every point the player sees comes from hits and held slides, and health stays full.
        int hitsSeen = 0;
        c.OnHitObject.AddListener(() => hitsSeen++);
        for (int f = 0; f < 60 * 40; f++)
        {
            play.PlayPerfectFrame();
        }

        play.ReleaseAll();
        run.Step(2);
        Assert.Empty(run.Saves);
        Assert.True(hitsSeen > 40, hitsSeen + " hits in 40 s");
        Assert.True(RhythmPlay.Score >= hitsSeen * 10, $"{RhythmPlay.Score} points for {hitsSeen} hits");
        Assert.Equal(1f, RhythmPlay.HealthBar);
        Assert.True(c.speed > c.SpeedMin && c.MusicSource.Pitch > c.MusicSpeedMin && c.spawnRate < c.SpawnRateMin, "the ramps run");

        // Hands off: five notes past the pads (4 health each from 20) end the game.
        int scoreBefore = RhythmPlay.Score;
        run.Until(() => run.Saves.Count > 0, 20f, "the end");
        run.Step(20);
        Assert.Single(run.Saves);
        (string scene, int seconds, int score) = run.Saves[0];
        Assert.Equal(("RhythmTap", scoreBefore), (scene, score));
        Assert.InRange(seconds, 42, 62);
        Assert.Equal(score.ToString(CultureInfo.InvariantCulture), MiniGameRun.TextOf("FinalScore").Value);
        Assert.True(MiniGameRun.Find("GameOverScreen").ActiveInHierarchy);
        Assert.Equal(0f, RhythmPlay.HealthBar, 3);
        Assert.True(RhythmPlay.LowHealthShown);

        // After the end every note stands still, none is added, nothing more counts and the music plays on.
        var standing = RhythmPlay.Notes().Select(n => (n, n.Transform.Position)).ToList();
        run.Step(120);
        Assert.All(standing, s => Assert.Equal(s.Position, s.n.Transform.Position));
        Assert.Equal(standing.Count, RhythmPlay.Notes().Count);
        Assert.Single(run.Saves);
        Assert.Equal(score, RhythmPlay.Score);
        Assert.True(c.MusicSource.IsPlaying);

        run.Tap("LeaveButton");
        Assert.Equal(1, run.Quits);
    }

    [Fact]
    public void The_music_loops_on_the_audio_clock_at_the_ramped_pitch()
    {
        using var play = new RhythmPlay();
        GC_GuitarHero_Controller c = RhythmPlay.Controller;
        Marquee.Platform.Audio.AudioSource music = c.MusicSource!;
        play.StartQuiet();
        float length = music.Clip!.Length;
        double expected = music.Time;
        for (int f = 0; f < 60 * 30; f++)
        {
            float pitch = music.Pitch;
            play.Run.Step();
            expected += pitch / 60.0;
        }

        // Half the speed ramp: the pitch is half-way, and the music has played that much further than 30 s.
        Assert.Equal(c.MusicSpeedMin + ((c.MusicSpeedMax - c.MusicSpeedMin) * 0.5f), music.Pitch, 2);
        Assert.True(expected > 30.5, "the pitch made the music run faster than the clock");
        Assert.Equal(expected % length, music.Time, 1);
        Assert.True(music.IsPlaying);
    }

    [Fact]
    public void No_lane_gets_a_fourth_note_in_a_row_and_closed_lanes_get_none()
    {
        using var play = new RhythmPlay();
        GC_GuitarHero_Controller c = RhythmPlay.Controller;

        // A note every frame, no slides (they close their lane on their own).
        foreach (GC_GuitarHero_Controller.Lane l in c.Lanes)
        {
            l.LaneSlideNotes = [];
        }

        // Nobody plays: health enough for every note to fall past.
        c.Health = c.currentHealth = 1_000_000;
        c.SpawnIntroDelay = 0f;
        c.SpawnRateMin = c.SpawnRateMax = c.SpawnRndMagnitude = 0f;
        var lanes = new List<int>();
        var seen = new HashSet<GC_GuitarHero_Note>();
        void Record()
        {
            foreach (GC_GuitarHero_Note n in RhythmPlay.Notes().Where(seen.Add))
            {
                lanes.Add(n.Lane);
            }
        }

        play.Run.Tap("StartButton");
        for (int f = 0; f < 400; f++)
        {
            play.Run.Step();
            Record();
        }

        Assert.True(lanes.Count > 300, lanes.Count + " notes");
        Assert.True(LongestRun(lanes) <= 3, "a lane got " + LongestRun(lanes) + " in a row");
        Assert.Equal(4, lanes.Distinct().Count());

        // Lanes 1 and 2 closed: only 0 and 3. With only lane 0 open, three notes and then the spawner waits.
        GC_GuitarHero_Controller.LaneState(1, true);
        GC_GuitarHero_Controller.LaneState(2, true);
        lanes.Clear();
        for (int f = 0; f < 200; f++)
        {
            play.Run.Step();
            Record();
        }

        Assert.All(lanes.Skip(1), l => Assert.Contains(l, new[] { 0, 3 }));
        Assert.True(LongestRun(lanes) <= 3);
        GC_GuitarHero_Controller.LaneState(3, true);
        play.Run.Step(5);
        Record();
        lanes.Clear();
        play.Run.Step(60);
        Record();
        Assert.InRange(lanes.Count, 0, 3);
        Assert.All(lanes, l => Assert.Equal(0, l));
        GC_GuitarHero_Controller.LaneState(2, false);
        play.Run.Step(10);
        Record();
        Assert.Contains(2, lanes);
    }

    /// <summary>
    /// Health 20 and the scene's rules: a hit +1 (never above 20), a miss -4; at 6 or below the low-health rim
    /// shows; at 0 or below the game ends at once with the score so far. H a note tapped on its pad, E a tap
    /// on an empty pad, P a note let past its pad.
    /// </summary>
    [Theory]
    [InlineData("H", 10, 20, false, false)]
    [InlineData("E", 0, 16, false, false)]
    [InlineData("EH", 10, 17, false, false)]
    [InlineData("EEH", 10, 13, false, false)]
    [InlineData("EEEH", 10, 9, false, false)]
    [InlineData("EEEHE", 10, 5, true, false)]
    [InlineData("EEEEH", 10, 5, true, false)]
    [InlineData("EEEEHH", 20, 6, true, false)] // exactly at the trigger is low
    [InlineData("EEEEHHH", 30, 7, false, false)]
    [InlineData("EEEEP", 0, 0, true, true)]
    [InlineData("HEEEEE", 10, 0, true, true)] // the end keeps the score so far
    public void Hits_misses_and_health(string moves, int score, int health, bool low, bool ended)
    {
        using var play = new RhythmPlay();
        GC_GuitarHero_Controller c = RhythmPlay.Controller;
        int changes = 0;
        c.OnHighHealth.AddListener(() => changes++);
        c.OnLowHealth.AddListener(() => changes++);
        int misses = 0;
        c.OnMissedObject.AddListener(() => misses++);
        int zoneMisses = 0;
        RhythmPlay.Zone(1).OnMiss.AddListener(() => zoneMisses++);
        play.StartQuiet();
        foreach (char m in moves)
        {
            switch (m)
            {
                case 'H':
                    RhythmPlay.Place<GC_GuitarHero_Note>(1, RhythmTapContent.ZoneY);
                    play.Run.Step(3);
                    play.TapPad(1);
                    play.Run.Step(30);
                    break;
                case 'E':
                    play.TapPad(1);
                    break;
                default:
                    GC_GuitarHero_Note n = RhythmPlay.Place<GC_GuitarHero_Note>(1, RhythmTapContent.ZoneY + 1.5f, 6f);
                    play.Run.Until(() => !n.IsAlive, 2f, "the note to fall past");
                    break;
            }
        }

        play.Run.Step(30);
        Assert.Equal(score, RhythmPlay.Score);
        Assert.Equal(Math.Max(0, health) / 20f, RhythmPlay.HealthBar, 3);
        Assert.Equal(low, RhythmPlay.LowHealthShown);
        Assert.Equal(moves.Length, changes);
        Assert.Equal(moves.Count(m => m is 'E' or 'P'), misses);
        Assert.Equal(moves.Count(m => m == 'E'), zoneMisses);
        Assert.Equal(ended ? [score] : Array.Empty<int>(), play.Run.Saves.Select(s => s.Score).ToArray());
    }

    [Fact]
    public void Pads_take_taps_loaded_over_the_app_but_not_through_the_games_own_screens()
    {
        using var play = new RhythmPlay();

        // The host's full-screen canvas draws below the game's camera, as the game centre's does, and the
        // app's own main camera (elsewhere in its world) was enabled before the game's.
        var host = new SceneObject("HostScreen", null, rectTransform: true);
        ((Marquee.Platform.UI.RectTransform)host.Transform).Stretch();
        host.AddComponent<Marquee.Platform.UI.Canvas>().SortingOrder = 0;
        host.AddComponent<Marquee.Platform.UI.CanvasScaler>();
        host.AddComponent<Marquee.Platform.UI.Image>().Color = Color.White;
        var appCamera = new SceneObject("Main Camera") { Tag = Marquee.Platform.Rendering.Camera.MainCameraTag };
        appCamera.Transform.Position = new System.Numerics.Vector3(40, 25, -10);
        Marquee.Platform.Rendering.Camera app = appCamera.AddComponent<Marquee.Platform.Rendering.Camera>();
        app.Orthographic = true;
        app.OrthographicSize = 5;
        Marquee.Platform.Rendering.Camera game = MiniGameRun.Find("Camera").GetComponent<Marquee.Platform.Rendering.Camera>()!;
        game.Enabled = false;
        game.Enabled = true;
        Assert.Same(app, Marquee.Platform.Rendering.Camera.Main);
        play.StartQuiet();
        RhythmPlay.Place<GC_GuitarHero_Note>(0, RhythmTapContent.ZoneY);
        play.Run.Step(3);
        play.TapPad(0);
        Assert.Equal(10, RhythmPlay.Score);

        // After the end the game-over screen lies over the pads: a tap on them is nothing.
        RhythmPlay.Controller.EndGame();
        play.Run.Step();
        RhythmPlay.Place<GC_GuitarHero_Note>(1, RhythmTapContent.ZoneY);
        play.Run.Step(3);
        play.TapPad(1);
        Assert.Equal(10, RhythmPlay.Score);
        Assert.Single(play.Run.Saves);
    }

    [Fact]
    public void A_press_hits_only_a_note_inside_the_pad_and_the_one_that_entered_last()
    {
        using var play = new RhythmPlay();
        play.StartQuiet();

        // Above the pad a note is not hit: the press is a miss, and the note is still there.
        GC_GuitarHero_Note above = RhythmPlay.Place<GC_GuitarHero_Note>(2, RhythmTapContent.ZoneY + 2f);
        play.Run.Step(3);
        play.TapPad(2);
        play.Run.Step(20);
        Assert.Equal(0, RhythmPlay.Score);
        Assert.Equal(16f / 20f, RhythmPlay.HealthBar, 3);
        Assert.True(above.IsAlive && !above.IsUsed);

        // Two notes in the pad: the later one is hit and stops, the first stays unused.
        GC_GuitarHero_Note first = RhythmPlay.Place<GC_GuitarHero_Note>(0, RhythmTapContent.ZoneY + 0.3f);
        play.Run.Step(3);
        GC_GuitarHero_Note second = RhythmPlay.Place<GC_GuitarHero_Note>(0, RhythmTapContent.ZoneY - 0.3f);
        play.Run.Step(3);
        play.TapPad(0);
        Assert.True(second.IsUsed && !first.IsUsed);
        Assert.Equal(10, RhythmPlay.Score);

        // When the hit one is gone the pad is empty, though the first is still in it.
        play.Run.Step(30);
        Assert.False(second.IsAlive);
        Assert.Null(RhythmPlay.Zone(0).hitableNote);
        play.TapPad(0);
        Assert.Equal(10, RhythmPlay.Score);
        Assert.False(first.IsUsed);
    }

    /// <summary>
    /// A slide falling at 5 units a second into lane 3's pad, pressed as it enters and held for some frames
    /// (-1: to its end) or let go: a full hold scores 10 once plus 1 a frame and heals once; let go, it falls
    /// on with the tail it has left and counts a miss at the line below the pads.
    /// </summary>
    [Theory]
    [InlineData(-1, false)]
    [InlineData(20, true)]
    [InlineData(1, true)]
    public void Slides_score_while_held_and_miss_when_let_go(int holdFrames, bool missed)
    {
        using var play = new RhythmPlay();
        GC_GuitarHero_Controller c = RhythmPlay.Controller;
        play.StartQuiet();
        play.TapPad(3);
        play.Run.Step(20);
        Assert.Equal(16f / 20f, RhythmPlay.HealthBar, 3);
        GC_GuitarHero_NoteSlide slide = RhythmPlay.Place<GC_GuitarHero_NoteSlide>(3, RhythmTapContent.ZoneY + 7f, c.SpeedMin);
        float full = slide.TailHeight;
        play.Run.Step();
        Assert.Equal(0f, slide.TailHeight);

        // The tail unrolls to its full length while the slide falls towards the pad.
        play.Run.Until(() => RhythmPlay.Zone(3).hitableNote == slide, 2f, "the slide to reach the pad");
        Assert.Equal(full, slide.TailHeight, 1);
        play.Press(3);
        play.Run.Step();
        Assert.True(slide.IsUsed);
        int frames = 0;
        Assert.Equal(10 + 1, RhythmPlay.Score);
        while (slide.IsAlive && slide.GetComponent<Marquee.Platform.Physics.Collider2D>()!.Enabled && (holdFrames < 0 || frames < holdFrames))
        {
            play.Run.Step();
            frames++;
        }

        play.Release(3);
        play.Run.Step(90);
        if (!missed)
        {
            // 1 s of hold at the start speed: about 60 frames, each a point, then healed once.
            Assert.InRange(frames, 55, 65);
            Assert.Equal(10 + frames + 1, RhythmPlay.Score);
            Assert.Equal(0f, slide.TailHeight);
            Assert.Equal(17f / 20f, RhythmPlay.HealthBar, 3);
            Assert.False(slide.IsAlive);
        }
        else
        {
            Assert.Equal(10 + holdFrames + 1, RhythmPlay.Score);
            Assert.Equal(12f / 20f, RhythmPlay.HealthBar, 3);
            Assert.False(slide.IsAlive);
        }
    }

    [Fact]
    public void A_slide_let_go_in_its_pad_can_be_pressed_again_for_the_tail_it_has_left()
    {
        using var play = new RhythmPlay();
        GC_GuitarHero_Controller c = RhythmPlay.Controller;
        play.StartQuiet();
        GC_GuitarHero_NoteSlide slide = RhythmPlay.Place<GC_GuitarHero_NoteSlide>(1, RhythmTapContent.ZoneY + 7f, c.SpeedMin);
        play.Run.Until(() => RhythmPlay.Zone(1).hitableNote == slide, 2f, "the slide to reach the pad");
        float full = slide.TailHeight;

        // Held for 20 frames: a third of the tail is used; let go, it falls on a little.
        play.Press(1);
        play.Run.Step(21);
        play.Release(1);
        play.Run.Step(2);
        float left = slide.TailHeight;
        Assert.InRange(left, full * 0.6f, full * 0.7f);
        Assert.False(slide.IsUsed);
        Assert.Equal(10 + 21, RhythmPlay.Score);

        // Pressed again while still in the pad: 10 once more, and the rest of the tail to its end (a hold
        // always lasts the start speed's share of the current one, however much tail is left).
        int frames = 0;
        play.Press(1);
        play.Run.Step();
        while (slide.GetComponent<Marquee.Platform.Physics.Collider2D>()!.Enabled)
        {
            play.Run.Step();
            frames++;
            Assert.True(frames < 120, "the hold to end");
        }

        play.Release(1);
        play.Run.Step(30);
        Assert.InRange(frames, 55, 65);
        Assert.Equal(10 + 21 + 10 + frames + 1, RhythmPlay.Score);
        Assert.Equal(1f, RhythmPlay.HealthBar);
        Assert.False(slide.IsAlive);
    }

    /// <summary>
    /// The hit window is the time a note's collider overlaps its pad's: (0.5 + 1.3) units over the speed, so
    /// 0.36 s at the start speed of 5 and 0.2 s at the top speed of 9. A note is tapped after a growing
    /// number of frames of its fall; the taps that score span the window (give or take the 50 Hz physics step).
    /// </summary>
    [Theory]
    [InlineData(5f)]
    [InlineData(9f)]
    public void The_hit_window_is_the_overlap_of_note_and_pad(float speed)
    {
        using var play = new RhythmPlay();
        RhythmPlay.Controller.Health = RhythmPlay.Controller.currentHealth = 1_000_000;
        play.StartQuiet();
        var hitAfter = new List<int>();
        for (int frames = 0; frames < 40; frames++)
        {
            GC_GuitarHero_Note note = RhythmPlay.Place<GC_GuitarHero_Note>(2, RhythmTapContent.ZoneY + 1.5f, speed);
            int before = RhythmPlay.Score;
            play.Run.Step(frames);
            play.TapPad(2);
            if (RhythmPlay.Score > before)
            {
                hitAfter.Add(frames);
            }

            SceneObject.Destroy(note.Object);
            play.Run.Step(3);
        }

        float window = (RhythmTapContent.NoteSize.Y + RhythmTapContent.ZoneSize.Y) / speed * 60f;
        Assert.Equal(hitAfter.Count, hitAfter[^1] - hitAfter[0] + 1);
        Assert.InRange(hitAfter.Count, window - 3, window + 3);
        Assert.True(hitAfter[0] > 0, "a note above its pad cannot be hit");
    }

    [Fact]
    public void Hits_and_misses_sound_through_the_game_centre_unless_its_effects_are_off()
    {
        using var settings = new TempSettingsStore();
        var audio = new SilentAudioBackend();
        AudioSystem.Backend = audio;
        try
        {
            using var play = new RhythmPlay();
            new SceneObject("GameCentreSound").AddComponent<GC_Sound>();
            play.StartQuiet();
            audio.ClearHistory();
            play.TapPad(0);
            RhythmPlay.Place<GC_GuitarHero_Note>(0, RhythmTapContent.ZoneY);
            play.Run.Step(3);
            play.TapPad(0);
            Assert.Equal(new[] { "miss.wav", "hit.wav" }, audio.Played.Select(Path.GetFileName));

            settings.Store.SetString(GC_Sound.SfxKey, "Off");
            play.Run.Step(30);
            audio.ClearHistory();
            play.TapPad(0);
            Assert.Empty(audio.Played);
        }
        finally
        {
            AudioSystem.Reset();
        }
    }

    [Fact]
    public void At_time_scale_0_nothing_falls_ramps_or_spawns_and_the_play_time_stands()
    {
        using var play = new RhythmPlay();
        GC_GuitarHero_Controller c = RhythmPlay.Controller;
        c.Health = c.currentHealth = 1_000_000;
        play.Run.Tap("StartButton");
        play.Run.Step(60 * 5);

        // The quit question: time stands still for the game (the ramps take up the frame before).
        Time.TimeScale = 0f;
        play.Run.Step();
        var notes = RhythmPlay.Notes().Select(n => (n, n.Transform.Position)).ToList();
        (float speed, float rate, float musicAt) = (c.speed, c.spawnRate, c.MusicSource!.Time);
        Assert.NotEmpty(notes);
        play.Run.Step(60 * 10);
        Assert.All(notes, s => Assert.Equal(s.Position, s.n.Transform.Position));
        Assert.Equal(notes.Count, RhythmPlay.Notes().Count);
        Assert.Equal((speed, rate, musicAt), (c.speed, c.spawnRate, c.MusicSource.Time));

        // Answered no: play goes on, and the 10 s of the question are not play time.
        Time.TimeScale = 1f;
        play.Run.Step(60);
        Assert.True(notes[0].n.Transform.Position.Y < notes[0].Position.Y);
        c.EndGame();
        Assert.InRange(play.Run.Saves.Single().Seconds, 6, 7);
    }

    /// <summary>Scene data that leaves out lanes, spawn points or templates plays on without throwing: those lanes get no notes.</summary>
    [Theory]
    [InlineData("no lanes")]
    [InlineData("no spawn points")]
    [InlineData("no templates")]
    [InlineData("no slides")]
    public void Scene_data_short_of_lanes_or_templates_spawns_what_it_can(string gap)
    {
        using var play = new RhythmPlay();
        GC_GuitarHero_Controller c = RhythmPlay.Controller;
        c.Health = c.currentHealth = 1_000_000;
        c.SpawnIntroDelay = 0f;
        foreach (GC_GuitarHero_Controller.Lane l in c.Lanes)
        {
            switch (gap)
            {
                case "no spawn points": l.SpawnPoint = null; break;
                case "no templates": l.LaneNotes = []; l.LaneSlideNotes = []; break;
                case "no slides": l.LaneSlideNotes = []; break;
            }
        }

        if (gap == "no lanes")
        {
            c.Lanes = [];
        }

        play.Run.Tap("StartButton");
        play.Run.Step(60 * 10);
        Assert.Equal(gap == "no slides", RhythmPlay.Notes().Count > 0);
        Assert.DoesNotContain(RhythmPlay.Notes(), n => n is GC_GuitarHero_NoteSlide);
        Assert.Equal(gap == "no lanes" ? 1 : 0, play.Run.World.Warnings("Rhythm tap"));
        play.TapPad(0);
        Assert.Empty(play.Run.Saves);
    }

    private static int LongestRun(List<int> lanes)
    {
        int best = 0;
        int run = 0;
        for (int i = 0; i < lanes.Count; i++)
        {
            run = i > 0 && lanes[i] == lanes[i - 1] ? run + 1 : 1;
            best = Math.Max(best, run);
        }

        return best;
    }
}
