/*
 * Drives the mini-game side of a session on an engine of its own, without the app or its services.
 * The constructor clears the static state of GC_Bridge and GC_GameManager and then hooks recorders
 * to their events, so tests assert on lists of saves, coins and error lines; Dispose clears the
 * statics again. Load builds a small scene holding both components. Tests then push results in
 * through EndGame or the bridge's static delegates and read the texts and active flags that
 * follow.
 */
using Marquee.Platform;
using Marquee.Platform.Device;
using Marquee.Platform.UI;
using Tivora.MobileComponents;
using Tivora.MobileComponents.GC;

namespace Marquee.App.Tests.GameCentre;

/// <summary>The mini-game side of a session: one save per session, the answer's texts, prize overlay and coins, sound settings.</summary>
public sealed class BridgeTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "marquee-bridge-" + Guid.NewGuid().ToString("N"));
    private readonly Engine _engine;
    private readonly List<(string Scene, int Seconds, int Score)> _saves = new();
    private readonly List<int> _coins = new();
    private readonly List<string> _errors = new();
    /// <summary>
    /// Kept in a field because Dispose has to hand RemoveSink the same delegate instance that was
    /// added.
    /// </summary>
    private readonly Action<LogLevel, string> _sink;

    public BridgeTests()
    {
        _engine = new Engine();
        Log.WriteToConsole = false;
        _sink = (level, line) =>
        {
            if (level == LogLevel.Error)
            {
                _errors.Add(line);
            }
        };
        Log.AddSink(_sink);
        _store = new SettingsStore(Path.Combine(_root, "settings.json"));
        // Settings go to a file in this test's own folder, so the "On" and "Off" values written
        // here stay out of the default store.
        Util.Settings = () => _store;
        // Statics outlive a test instance, so they are reset before the recorders are hooked on;
        // in the other order a reset could take the recorders with it.
        GC_Bridge.ResetStatics();
        GC_GameManager.ResetStatics();
        GC_Bridge.OnSaveGameSession += (s, t, p) => _saves.Add((s, t, p));
        GC_GameManager.OnRewardCoins += c => _coins.Add(c);
    }

    private readonly SettingsStore _store;

    public void Dispose()
    {
        Log.RemoveSink(_sink);
        GC_Bridge.ResetStatics();
        GC_GameManager.ResetStatics();
        Util.Settings = () => SettingsStore.Default;
        try
        {
            // The folder may not exist if nothing was stored. DirectoryNotFoundException is an
            // IOException, so the catch covers that case too.
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private sealed record MiniGame(GC_GameManager Manager, GC_Bridge Bridge, Text Screen, SceneObject Prize, SceneObject PlayAgain);

    /// <summary>
    /// Loads the scene and steps one frame before handing out its parts, so the components have had
    /// a frame to start up. It switches only the play-again button off; the prize overlay's hidden
    /// state has to come from the components themselves.
    /// </summary>
    private MiniGame Load()
    {
        _engine.Scenes.RegisterSource("TestMiniGame", s =>
        {
            var root = new SceneObject("Root");
            var bridge = root.AddComponent<GC_Bridge>();
            var m = root.AddComponent<GC_GameManager>();
            m.GameOverScreen = new SceneObject("GameOver", root);
            m.PrizeOverlay = new SceneObject("Prize", root);
            m.PlayAgainButton = new SceneObject("PlayAgain", root);
            m.PlayAgainButton.SetActive(false);
            m.ScoreText = new SceneObject("Score", root, rectTransform: true).AddComponent<Text>();
            m.ScreenText = new SceneObject("ScreenText", root, rectTransform: true).AddComponent<Text>();
            // The number replaces {0} and the <br> tag becomes a line break, so 3 points give "3
            // to", a new line, then "the prize".
            m.HowManyPointsFromPrize = "{0} to<br>the prize";
            m.YouWonPrize = "Prize won";
            m.HowFarFromHighscore = "{0} from best";
            m.YouHaveBeatenHighscore = "New best";
        });
        Scene scene = _engine.Scenes.Load("TestMiniGame", LoadSceneMode.Additive);
        _engine.Step(0.1f);
        SceneObject r = scene.RootObjects[0];
        return new MiniGame(r.GetComponent<GC_GameManager>()!, r.GetComponent<GC_Bridge>()!, r.Find("ScreenText")!.GetComponent<Text>()!, r.Find("Prize")!, r.Find("PlayAgain")!);
    }

    [Fact]
    public void A_session_is_saved_once_with_scene_name_and_game_clock_seconds()
    {
        MiniGame g = Load();
        Assert.False(g.Prize.ActiveSelf);
        // 30 steps of 0.1 s pass before StartGame. These 3 s must not count as play time.
        for (int i = 0; i < 30; i++)
        {
            _engine.Step(0.1f);
        }

        g.Manager.StartGame();
        int ends = 0;
        g.Manager.onEndGame.AddListener(() => ends++);
        Time.TimeScale = 0.5f;
        // 40 steps of 0.1 s are 4 s of real time, but at half time scale only 2 s on the game
        // clock, which is the figure saved below.
        for (int i = 0; i < 40; i++)
        {
            _engine.Step(0.1f);
        }

        Time.TimeScale = 1f;
        GC_GameManager.EndGame(42);
        // A second end in the same session saves nothing, yet it still raises onEndGame and puts
        // 43 in the score text.
        GC_GameManager.EndGame(43);
        Assert.Equal([("TestMiniGame", 2, 42)], _saves);
        Assert.Equal(2, ends);
        Assert.Equal("43", g.Manager.ScoreText!.Value);
        Assert.True(g.Manager.GameOverScreen!.ActiveSelf);

        // A new session saves again.
        g.Manager.StartGame();
        GC_GameManager.EndGame(5);
        Assert.Equal(2, _saves.Count);
    }

    [Fact]
    public void An_end_without_a_start_is_saved_with_no_play_time_and_an_error()
    {
        Load();
        GC_GameManager.EndGame(7);
        Assert.Equal([("TestMiniGame", 0, 7)], _saves);
        Assert.Contains(_errors, e => e.Contains("OnGameSessionStart never called", StringComparison.Ordinal));
    }

    /// <summary>
    /// The distance to the goal picks the text: above zero it is shown, zero means the prize, and
    /// -1 falls back to the high score. There a best of 50 against 50 scored is a new best, while
    /// 80 against 50 leaves 30. The overlay shows for goal 0 with progress 100, but not for -1 with
    /// progress 101.
    /// </summary>
    [Theory]
    [InlineData(3, 10, 10, 0, 0, "3 to\nthe prize", false)]
    [InlineData(0, 10, 10, 100, 0, "Prize won", true)]
    [InlineData(-1, 50, 50, 99, 5, "New best", false)]
    [InlineData(-1, 80, 50, 101, 1, "30 from best", false)]
    public void The_answer_chooses_text_prize_overlay_and_coins(long fromGoal, long best, long scored, long progress, long coins, string text, bool prize)
    {
        MiniGame g = Load();
        GC_Bridge.GameOver!.Invoke(new GC_Bridge.GameSessionResponse { pointsFromGoal = fromGoal, pointsScored = scored, prizeProgress = progress, wonCoinsAmount = coins }, best);
        Assert.Equal(text, g.Screen.Value);
        Assert.Equal(prize, g.Prize.ActiveSelf);
        Assert.True(g.PlayAgain.ActiveSelf);
        // The reward event is raised only for a positive amount, so zero coins must leave the list
        // empty rather than add a 0.
        Assert.Equal(coins > 0 ? [(int)coins] : [], _coins);
    }

    [Fact]
    public void A_failed_save_shows_play_again_and_a_destroyed_bridge_no_longer_answers()
    {
        MiniGame g = Load();
        GC_Bridge.ServerPostFail!.Invoke();
        Assert.True(g.PlayAgain.ActiveSelf);
        int calls = 0;
        g.Bridge.onServerError.AddListener(() => calls++);
        _engine.Scenes.Unload(g.Bridge.Object.Scene!);
        _engine.Step(0.1f);
        // The delegate may be null once the bridge has gone, hence the conditional call; what
        // counts is that the listener added above is not reached.
        GC_Bridge.ServerPostFail?.Invoke();
        Assert.Equal(0, calls);
        Assert.Null(GC_Bridge.instance);
    }

    [Fact]
    public void Sound_settings_are_stored_and_effects_off_plays_nothing()
    {
        _engine.Scenes.RegisterSource("Sound", s =>
        {
            var o = new SceneObject("Sound");
            o.AddComponent<Marquee.Platform.Audio.AudioSource>().PlayOnAwake = false;
            var sound = o.AddComponent<GC_Sound>();
            sound.MusicVolumeSlider = new SceneObject("Slider", o, rectTransform: true).AddComponent<Slider>();
        });
        Scene scene = _engine.Scenes.Load("Sound", LoadSceneMode.Additive);
        _engine.Step(0.1f);
        GC_Sound sound = scene.RootObjects[0].GetComponent<GC_Sound>()!;
        // Nothing has been set yet, so these values are the defaults that the component stores on
        // start-up.
        Assert.Equal("On", _store.GetString(GC_Sound.MusicKey));
        Assert.Equal(1f, _store.GetFloat(GC_Sound.SfxVolumeKey));

        sound.MusicVolumeSlider!.Value = 0.4f;
        // Dragging the slider to zero acts as switching music off: it stores "Off" and mutes the
        // source. Raising it to 0.4 turns both back.
        sound.MusicVolumeSlider.Value = 0f;
        Assert.Equal("Off", _store.GetString(GC_Sound.MusicKey));
        Assert.True(sound.musicAudioSource!.Mute);
        sound.MusicVolumeSlider.Value = 0.4f;
        Assert.Equal("On", _store.GetString(GC_Sound.MusicKey));
        Assert.Equal(0.4f, _store.GetFloat(GC_Sound.MusicVolumeKey));
        Assert.False(sound.musicAudioSource.Mute);

        var clip = new Marquee.Platform.Audio.AudioClip("beep", new float[441], 1, 44100);
        GC_Sound.PlaySound(clip);
        Assert.Single(sound.sfxAudioSources);
        sound.MuteSFX();
        Assert.Equal("Off", _store.GetString(GC_Sound.SfxKey));
        // With effects off the call must not add a source, so the count stays at the one made by
        // the first PlaySound.
        GC_Sound.PlaySound(clip);
        Assert.Single(sound.sfxAudioSources);
    }

    [Fact]
    public void Data_holder_refuses_none_and_duplicate_names()
    {
        var holder = new SceneObject("Holder").AddComponent<GC_DataHolder>();
        var a = new SceneObject("A");
        holder.Add(a);
        holder.Add(new SceneObject("A"));
        holder.Add(null);
        Assert.Single(holder.objects);
        // Getting the first object back shows that the duplicate did not replace it. Taking also
        // removes it, so the second take finds nothing.
        Assert.Same(a, holder.TakeAndRemove("A"));
        Assert.Null(holder.TakeAndRemove("A"));
    }
}
