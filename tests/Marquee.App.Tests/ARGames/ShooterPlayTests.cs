/*
 * Plays the AR shooter from start to end against a started app, once from the local wave host and
 * once from a cinema host. xUnit starts a fresh app before each test and disposes it afterwards.
 * Both tests enter a code, wait for screens by stepping the app, and let Hunt aim the simulated
 * device and press the fire key until the end screen shows. Scene singletons such as
 * ShooterAR_Controller.instance hold the running round, so they are read only once the scene is
 * up. The results are then compared with the stored state or with the host's own score.
 */
using System.Numerics;
using Marquee.App.LiveGame;
using Marquee.App.LiveGame.ARGames;
using Marquee.App.Shell;
using Marquee.App.Tests.LiveGames;
using Marquee.CinemaHost;
using Marquee.Platform;
using Marquee.Platform.AR;
using Marquee.Platform.Physics;
using Marquee.Platform.UI;
using Vantrel.GameComponents;
using static Marquee.App.Tests.ARGames.ARGamePlay;

namespace Marquee.App.Tests.ARGames;

/// <summary>
/// The AR shooter played by script from the keypad: by its AR code against the scene's own host with
/// the state saved on the local services, and as a live game whose cinema host sends the ghosts and
/// counts the phone's keys.
/// </summary>
public sealed class ShooterPlayTests : IAsyncLifetime
{
    /// <summary>
    /// Public because the screenshot test enters the same code.
    /// </summary>
    public const string ShooterCode = "7001";

    /// <summary>
    /// Filled by InitializeAsync, which xUnit awaits before the test body, so the null never
    /// reaches a test.
    /// </summary>
    private LiveGameApp _app = null!;

    /// <summary>
    /// Looked up on each access, so the static property follows whichever device is current instead
    /// of keeping one from an earlier app.
    /// </summary>
    private static SimulatedARDevice Device => SimulatedARDevice.Current;

    public async Task InitializeAsync() => _app = await LiveGameApp.StartAsync();

    public async Task DisposeAsync() => await _app.DisposeAsync();

    [Fact]
    public void By_its_code_the_round_is_shot_to_the_boss_saved_and_read_back_on_the_next_start()
    {
        _app.StartApp();
        Enter(_app, ShooterCode, "IntroScreen");
        Assert.Equal("First round: good luck!", Text("Best"));
        Assert.False(ShooterAR_Session.instance!.IsLive);
        Assert.Equal("argame/ARShooter", Marquee.App.Social.Notifications.SubscribedTopics.Last());
        ShooterAR_LocalHost local = SceneObject.FindObjectsOfType<ShooterAR_LocalHost>().Single();
        // The wave list and interval are replaced before Play is tapped, so the round runs on this
        // short list. The points sum further down depends on these three entries.
        local.Waves = ["Easy", "Medium", "Easy"];
        local.WaveInterval = 0.5f;
        TapIn(_app, "PlayButton");
        _app.UntilShown("GameScreen");

        // The poster on the wall fixes where the ghosts come from; the game overlay replaces the hint.
        ShooterAR_Controller game = ShooterAR_Controller.instance!;
        // The search hint stays up only until the poster is found, so it is checked before the
        // device is turned to the wall.
        Assert.True(LiveGameApp.Find("SearchUI")!.ActiveInHierarchy);
        Device.LookAtPoster("MarqueePoster", 1.6f);
        Device.ApplyPose();
        _app.Until(() => game.LocationIsFound, "the poster's marker");
        Assert.True(Vector3.Distance(game.SpawnLocation, Device.Posters["MarqueePoster"].Pose.Position) < 0.6f, "spawn at the poster: " + game.SpawnLocation);
        // The overlay swap is checked two steps after the marker is found, because the scene needs
        // frames to react to it.
        _app.Step(2);
        Assert.False(LiveGameApp.Find("SearchUI")!.ActiveInHierarchy);
        Assert.True(LiveGameApp.Find("GameUI")!.ActiveInHierarchy);

        Hunt(_app, () => _app.IsShown("EndScreen"));
        Assert.Equal(1, game.BossesKilled);
        int points = game.TotalPoints;
        // The waves give 10 + 20 + 10 and the boss 100, so 140 points are certain; the rest must
        // come from fireballs shot down, whose number varies from run to run. With 5 points a
        // fireball, for example, a total of 150 would leave 10, a whole multiple, while 152 would
        // fail.
        int shotDown = points - (10 + 20 + 10 + 100);
        Assert.True(shotDown >= 0 && shotDown % game.ProjectilePoints == 0, "kills and shot-down fireballs make the total: " + points);
        Assert.Contains("The boss is down!", Text("Result"), StringComparison.Ordinal);
        // The end screen does not wait for the save, so the stored text is polled before it is
        // compared.
        _app.Until(() => Stored(_app, "ARShooter") != null, "the saved state");
        Assert.Equal("{\"Score\":" + points + ",\"Progress\":1,\"WonGame\":true}", Stored(_app, "ARShooter"));

        TapIn(_app, "HomeButton");
        _app.Until(() => !ARGameController.IsGameLoaded && _app.IsShown(CanvasController.HomeScreen) && CanvasController.instance!.Transitions.Count == 0, "home after the game");
        // The home screen can show before the AR scene is gone; the XR check below only makes
        // sense after the unload.
        _app.Until(() => SceneManager.LoadedScenes.All(s => s.Name != "ARShooter"), "the AR scene to unload");
        Assert.False(XRManagerSettings.Instance.SubsystemsRunning);

        // Clears the static copy in memory, so the best line on the next start can only come from
        // the stored state.
        ARGameProxy.PlayerData = default;
        Enter(_app, ShooterCode, "IntroScreen");
        Assert.Equal("Best " + points + " points over 1 rounds, boss beaten", Text("Best"));
    }

    [Fact]
    public void As_a_live_game_the_cinema_host_sends_the_ghosts_and_counts_the_keys_the_phone_sends()
    {
        // Short delays keep the test quick, while 120 s for the boss outlasts the 90 s limit of
        // Hunt, and 600 s of result leaves the end screen up for the checks. The start is sent
        // again every 0.5 s, which the fallback below relies on.
        ShooterHost host = _app.StartShooterHost(h => new ShooterHost(h) { StartDelay = 0.2, WaveInterval = 0.4, BossSeconds = 120, ResultSeconds = 600, StartResendSeconds = 0.5 });
        _app.StartApp();
        _app.TypeCode(Marquee.Services.LiveGame.LiveGames.ShooterDemoCode);
        _app.Until(() => GameController.IsGameLoaded && _app.IsShown(ShooterHost.PlayScreen) && CanvasController.instance!.Transitions.Count == 0, "the shooter's game screen", seconds: 20);
        Assert.True(XRManagerSettings.Instance.SubsystemsRunning, "an AR room starts the AR session");
        // IsLive is meaningful only once the session has decided, so the decision is awaited
        // first.
        _app.Until(() => ShooterAR_Session.instance is { Decided: true }, "the scene to see it is live");
        Assert.True(ShooterAR_Session.instance!.IsLive);
        Assert.False(LiveGameApp.Find("OfflinePlay")!.ActiveSelf);
        Assert.False(ARGameProxy.instance!.Enabled);
        Device.FreeLook = false;

        // No poster in view: the host's start, sent again while the phone had no place, runs the fallback.
        string me = host.Scores.Keys.Single();
        _app.Until(() => host.Scores[me].Marker != null, "the fallback's place at the host", seconds: 20);
        // Without a poster the ghosts must come from the scene's alternative point, to within a
        // millimetre.
        Assert.True(Vector3.Distance(ShooterAR_Controller.instance!.SpawnLocation, LiveGameApp.Find("AlternativeSpawnPoint")!.Transform.Position) < 1e-3f);

        Hunt(_app, () => _app.IsShown(ShooterHost.EndScreen));
        ShooterAR_Controller game = ShooterAR_Controller.instance!;
        ShooterHost.PhoneScore score = host.Scores[me];
        // Both totals are read after the end screen, so a difference means that a key was lost or
        // counted twice on the way.
        Assert.Equal(game.TotalPoints, score.Points);
        Assert.True(score.BestStreak >= 1);
        Assert.True(score.BossHits >= 1);
        HostPhone phone = host.Host.Phones.Single();
        // The keys may arrive spread over several batches, so each is looked for on its own among
        // the batches this phone sent.
        foreach (string key in new[] { "MarkerFound", "GhostEasy", "GhostMedium", "GhostHard", "Boss", "Streak", "BossHit" })
        {
            Assert.True(host.Host.Batches.Any(b => b.Sender.Id == phone.User.Id && b.Message.ContainsKey(key)), key + " reached the host");
        }

        // The screen can show before the host's result text is filled in, hence the wait for the
        // points before the place is checked.
        _app.Until(() => Text("Result").StartsWith(score.Points + " points", StringComparison.Ordinal), "the host's result");
        Assert.EndsWith("place 1 of 1", Text("Result"), StringComparison.Ordinal);
        TapIn(_app, "HomeButton");
        _app.Until(() => !GameController.IsGameLoaded && _app.IsShown(CanvasController.HomeScreen), "home after the live game");
    }

    /// <summary>Shoots until done: fireballs in flight first, else the first ghost's or the boss's zone, aiming the camera from where it stands.</summary>
    internal static void Hunt(LiveGameApp app, Func<bool> done, double seconds = 90)
    {
        // Taken once, so the player must already exist when Hunt is called and must live until the
        // round ends.
        ShooterAR_Player player = ShooterAR_Player.instance!;
        // Zero lets the first shot go as soon as a target is locked.
        float nextShot = 0f;
        // The condition does the playing: on each poll it aims, perhaps fires, and returns false
        // until done() holds. If the round does not end within the given seconds, the wait fails.
        app.Until(() =>
        {
            if (done())
            {
                return true;
            }

            // A fireball counts only after launch and with its collider on. If none qualifies, the
            // first enabled hit zone of an active enemy is taken; with neither, the camera keeps
            // its last direction.
            Collider? aim = SceneObject.FindObjectsOfType<ShooterAR_Projectile>().Where(p => p.Launched).Select(p => p.GetComponent<Collider>()).FirstOrDefault(c => c is { Enabled: true })
                ?? SceneObject.FindObjectsOfType<ShooterAR_Enemy>().SelectMany(e => e.HitColliders).FirstOrDefault(c => c is { Enabled: true, Object.ActiveInHierarchy: true });
            if (aim != null)
            {
                Vector3 look = aim.Transform.Position - Device.CameraPosition;
                // Yaw 0 looks along +Z and grows towards +X: a target at (1, 0, 1) from the camera
                // gives 45 degrees.
                Device.Yaw = MathF.Atan2(look.X, look.Z) * MathUtil.Rad2Deg;
                // Looking up is a negative pitch: an offset of (0, 1, 1) has the sine 0.707 and
                // gives -45 degrees. The clamp keeps a rounding error just over 1 from turning
                // Asin into NaN.
                Device.Pitch = -MathF.Asin(Math.Clamp(look.Y / look.Length(), -1f, 1f)) * MathUtil.Rad2Deg;
                Device.ApplyPose();
            }

            // Fires only on a locked target, at most every 0.25 s, and stops at heat 70 to let the
            // weapon cool rather than run into the fire lock.
            if (player.Target != null && !player.LockFire && player.CurrentHeat < 70f && Time.Now >= nextShot)
            {
                nextShot = Time.Now + 0.25f;
                Input.Simulator.KeyDown(Key.Space);
                // The key has to be down during a whole frame to be seen as pressed, so the app is
                // stepped between down and up, inside the running wait.
                app.Step();
                Input.Simulator.KeyUp(Key.Space);
            }

            return false;
        }, "the round to end", seconds: seconds);
    }

    /// <summary>
    /// Reads only an active text object, since several screens may use the same name. When none is
    /// shown it gives an empty string, so waits go on and assertions fail with a readable
    /// difference.
    /// </summary>
    private static string Text(string name) =>
        SceneObject.FindObjectsOfType<Text>().FirstOrDefault(t => t.Object.Name == name && t.Object.ActiveInHierarchy)?.Value ?? string.Empty;
}
