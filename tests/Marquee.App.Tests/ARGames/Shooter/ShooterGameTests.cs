/*
 * Drives the shooter through its host messages and static calls, then checks the controller's
 * lists, the player's state, the UI texts and the batch sent back to the host. A test usually
 * builds a ShooterRig, calls Locate so that spawning is allowed, sends keys, and steps frames
 * until the timed effects are over. The batch is one static object, so a value found there may
 * stem from any earlier call in the same test unless it has been cleared. Two tests go without
 * spawned enemies: the target lock works on loose colliders made by Zone, and the boss's pacing
 * calls the static NextStep.
 */
using System.Numerics;
using Marquee.App.LiveGame.ARGames;
using Marquee.GameProtocol;
using Marquee.Platform;
using Marquee.Platform.Physics;
using Tivora.MobileComponents;

namespace Marquee.App.Tests.ARGames.Shooter;

/// <summary>The shooter's host messages, spawn location, points, target lock, heat, arrows and the boss.</summary>
public sealed class ShooterGameTests
{
    [Fact]
    public void Host_keys_wait_for_the_spawn_location_which_the_first_of_marker_or_fallback_fixes_once()
    {
        using var rig = new ShooterRig(fallbackSeconds: 1f);
        // Spawn keys that arrive before the location is fixed produce nothing.
        rig.Send("Easy", "BossEnter");
        Assert.Empty(rig.Controller.Enemies);
        Assert.Empty(rig.Controller.Bosses);

        // Two starts: two waits, only the first to find the location unfixed acts.
        rig.Send("GameStart");
        rig.Seconds(0.5f);
        rig.Send("GameStart");
        // The first wait ends at 1.0 s, and the clock now stands at about 1.1 s. The second,
        // started at 0.5 s, is still running and ends at 1.5 s.
        rig.Seconds(0.6f);
        Assert.True(rig.Controller.LocationIsFound);
        Assert.Equal(new Vector3(0f, 0f, 3f), rig.Controller.SpawnLocation);
        Assert.Equal([0f, 0f, 3f], SmartfoxClient.ObjectMessageToHost.GetFloatArray("MarkerFound")!);
        Assert.False(rig.Controller.SearchUI!.ActiveSelf);
        Assert.True(rig.Controller.GameUI!.ActiveSelf);
        // Clears the first MarkerFound report. The next 0.6 s carry the clock to about 1.7 s, past
        // the end of the second wait, so a key found in the batch afterwards could only be a
        // second report.
        ShooterRig.ClearBatch();
        rig.Seconds(0.6f);
        ShooterAR_Controller.LocationFound(new Vector3(5f, 0f, 0f));
        Assert.Equal(new Vector3(0f, 0f, 3f), rig.Controller.SpawnLocation);
        Assert.False(SmartfoxClient.ObjectMessageToHost.ContainsKey("MarkerFound"));
    }

    /// <summary>
    /// The rows cover a cap of 0, a cap below the number sent and a cap above it; the expected
    /// count is the smaller of the two.
    /// </summary>
    [Theory]
    [InlineData(0, 4, 0)]
    [InlineData(2, 4, 2)]
    [InlineData(3, 2, 2)]
    public void Enemies_spawn_up_to_the_cap_with_ids_in_order_and_bosses_without_a_cap(int cap, int sent, int expected)
    {
        using var rig = new ShooterRig(enemyCap: cap);
        rig.Locate();
        for (int i = 0; i < sent; i++)
        {
            rig.Send(i % 2 == 0 ? "Easy" : "Hard");
        }

        rig.Send("BossEnter");
        rig.Send("BossEnter");
        rig.Host.Step();
        // Range(1, 0) is empty, so the same line also covers the cap of 0. Ids run on across the
        // Easy and Hard keys instead of starting again for each kind.
        Assert.Equal(Enumerable.Range(1, expected), rig.Controller.Enemies.Select(e => e.GetComponent<ShooterAR_Enemy>()!.EnemyID));
        Assert.Equal(2, rig.Controller.Bosses.Count);
        foreach (SceneObject e in rig.Controller.Enemies)
        {
            // The bounds are the SpawnAreaMin and SpawnAreaMax set by the rig. Only one frame has
            // passed, so the enemies are still about where they spawned.
            Vector3 off = e.Transform.Position - rig.Controller.SpawnLocation;
            Assert.InRange(off.X, -0.2f, 0.2f);
            Assert.InRange(off.Y, 0f, 0.1f);
            Assert.Same(rig.Root, e.Parent);
        }

        // GameOver empties the enemy list but leaves both bosses standing.
        rig.Send("GameOver");
        rig.Host.Step();
        Assert.Empty(rig.Controller.Enemies);
        Assert.Equal(2, rig.Controller.Bosses.Count);
    }

    [Fact]
    public void Team_members_stand_at_elements_0_1_and_3_and_a_short_array_places_nobody()
    {
        using var rig = new ShooterRig();
        rig.Controller.TeamMember = rig.Ghost;
        rig.Locate();
        // Element 2, the 9, is skipped: x, y and z come from elements 0, 1 and 3. The next two
        // messages, a three-element array and a string under the same key, must add no member and
        // must not throw.
        rig.Controller.HandleMessage(new DataObject().PutFloatArray("TeamMemberPos", [1f, 2f, 9f, 3f]));
        rig.Controller.HandleMessage(new DataObject().PutFloatArray("TeamMemberPos", [1f, 2f, 3f]));
        rig.Controller.HandleMessage(new DataObject().PutUtfString("TeamMemberPos", "x"));
        SceneObject member = Assert.Single(rig.Controller.TeamMembers);
        Assert.Equal(new Vector3(1f, 2f, 3f), member.Transform.Position);
    }

    [Fact]
    public void Two_kills_in_one_frame_reach_the_host_as_each_key_once_and_the_later_streak()
    {
        using var rig = new ShooterRig();
        rig.Locate();
        rig.Send("Easy");
        rig.Send("Easy");
        rig.Host.Step();
        SceneObject a = rig.Controller.Enemies[0], b = rig.Controller.Enemies[1];
        b.GetComponent<ShooterAR_Enemy>()!.DataKey = "GhostMedium";
        // No frame is stepped between the two kills, so both write to the same batch. The point
        // keys differ and stand side by side, while "Streak" is written twice and keeps the later
        // 2.
        ShooterAR_Controller.EnemyKilled(a, "GhostEasy", 10);
        ShooterAR_Controller.EnemyKilled(b, "GhostMedium", 20);
        Assert.Equal(10, SmartfoxClient.ObjectMessageToHost.GetInt("GhostEasy"));
        Assert.Equal(20, SmartfoxClient.ObjectMessageToHost.GetInt("GhostMedium"));
        Assert.Equal(2, SmartfoxClient.ObjectMessageToHost.GetInt("Streak"));
        Assert.Equal(30, rig.Controller.TotalPoints);
        // A hit on the player sets the streak text back to 0 at once.
        ShooterAR_Controller.OnPlayerHit();
        Assert.Equal("x0", rig.Streak.Value);
    }

    [Fact]
    public void The_lock_prefers_a_projectile_to_a_nearer_enemy_and_takes_nothing_on_the_rectangle_edge()
    {
        using var rig = new ShooterRig();
        rig.Player.CrosshairLockMin = new Vector2(-100f, -100f);
        rig.Player.CrosshairLockMax = new Vector2(100f, 100f);
        // The enemy zone is 1 unit away and the shot 4, both close to the centre of view, so
        // picking by nearness alone would choose the enemy.
        Collider near = Zone(rig, "Near", new Vector3(0.05f, 0f, 1f), ShooterAR_Controller.TargetTag);
        Collider far = Zone(rig, "Shot", new Vector3(0f, 0.05f, 4f), ShooterAR_Controller.ProjectileTag);
        rig.Host.Step();
        rig.Player.AddTarget(near);
        rig.Player.AddTarget(near);
        rig.Player.AddTarget(far);
        // Three calls leave one entry: the repeated enemy is not added twice, and the projectile
        // is not kept in this list.
        Assert.Single(rig.Player.EnemyTriggerList);
        rig.Player.SelectTarget();
        Assert.Same(far.Transform, rig.Player.Target);
        Assert.True(rig.Crosshair.Object.ActiveSelf);
        Assert.True(rig.Crosshair.RectTransform.LocalPosition.Y > 0f, "the crosshair sits above the centre, where the shot is");

        // Only the enemy, moved to exactly 100 px right of the centre: on the edge, so not locked.
        ShooterAR_Player.RemoveTarget(far);
        // The third component is the depth in front of the camera, so the zone stays 1 unit away
        // and only its screen position changes.
        Vector3 edge = rig.MainCamera.ScreenToWorldPoint(new Vector3((Screen.Width / 2f) + 100f, Screen.Height / 2f, 1f));
        near.Transform.Position = edge;
        Assert.True(rig.Player.Qualifies(near, out Vector2 o) == false, "offset " + o);
        rig.Player.SelectTarget();
        Assert.Null(rig.Player.Target);
        Assert.False(rig.Crosshair.Object.ActiveSelf);
    }

    [Fact]
    public void Shots_heat_the_weapon_to_an_overheat_that_blinks_two_and_a_half_seconds_and_a_hit_then_keeps_it_at_100()
    {
        using var rig = new ShooterRig();
        rig.Player.FireHeat = 40f;
        // Without cooling the sum is exact: 40, 80, then 120, which is held at 100 and locks
        // firing.
        rig.Player.ReduceHeat = 0f;
        rig.Player.ActivatePlayer();
        rig.Locate();
        rig.Send("Easy");
        rig.Seconds(0.6f);
        // High enough that the three shots cannot kill the enemy and take the target away for
        // another reason.
        rig.Controller.Enemies[0].GetComponent<ShooterAR_Enemy>()!.Health = 99;
        Collider zone = rig.Controller.Enemies[0].GetComponent<ShooterAR_Enemy>()!.HitColliders[0];
        rig.Player.AddTarget(zone);
        rig.Seconds(0.2f);
        Assert.NotNull(rig.Player.Target);
        for (int i = 0; i < 3; i++)
        {
            // Press and release each get a frame of their own, so that every round of the loop
            // counts as a new press.
            Input.Simulator.KeyDown(Key.Space);
            rig.Host.Step();
            Input.Simulator.KeyUp(Key.Space);
            rig.Host.Step();
        }

        Assert.True(rig.Player.LockFire);
        Assert.Equal(100f, rig.Player.CurrentHeat);
        rig.Player.OnProjectileHit();
        Assert.Equal(100f, rig.Player.CurrentHeat);
        rig.Seconds(0.3f);
        Assert.Null(rig.Player.Target);
        // Together with the 0.3 s above this makes 2.7 s, just past the 2.5 s of the overheat.
        rig.Seconds(2.4f);
        Assert.False(rig.Player.LockFire);
    }

    [Fact]
    public void An_arrow_shows_only_for_an_enemy_off_screen_in_front_of_the_camera()
    {
        using var rig = new ShooterRig();
        var ui = new SceneObject("Arrow", null, rectTransform: true);
        var tracker = new SceneObject("Tracker", ui, rectTransform: true);
        ShooterAR_TargetDirection arrow = ui.AddComponent<ShooterAR_TargetDirection>();
        arrow.TargetCamera = rig.Camera;
        arrow.TargetTracker = tracker;
        // Has to be set before the enemy spawns, since the spawn is what hands the enemy to the
        // arrow as TargetObject.
        rig.Controller.DirectionUI = [arrow];
        rig.Locate();
        rig.Send("Easy");
        rig.Host.Step();
        SceneObject enemy = rig.Controller.Enemies[0];
        Assert.Same(enemy, arrow.TargetObject);
        // The camera looks along +z, so z = -3 is behind it. A point 8 across and 3 ahead lies
        // about 69 degrees off the view axis. This row comes last because the check after the loop
        // relies on the arrow it leaves showing.
        foreach ((Vector3 at, bool shown, string what) in new[]
        {
            (new Vector3(0f, 0f, 3f), false, "on screen"),
            (new Vector3(0f, 0f, -3f), false, "behind"),
            (new Vector3(8f, 0f, 3f), true, "off to the right"),
        })
        {
            enemy.Transform.Position = at;
            rig.Host.Step();
            Assert.True(arrow.TrackerShown == shown, what);
        }

        Assert.True(ui.Transform.LocalPosition.X > 0f, "the arrow sits on the right edge");
    }

    [Fact]
    public void The_boss_reports_zone_hits_shields_and_steps_after_enough_and_its_exit_still_scores()
    {
        using var rig = new ShooterRig();
        var template = rig.Boss.GetComponent<ShooterAR_Boss>()!;
        // Two of the boss's 4 health points are used up when recovery starts, so it shields itself
        // instead of dying.
        template.HitsUntilRecover = 2;
        template.RecoverDuration = 0.3f;
        template.RecoverDir = 1;
        template.Shield = new SceneObject("Shield", rig.Boss);
        rig.Locate(20f);
        rig.Send("BossEnter");
        rig.Seconds(1.2f);
        var boss = rig.Controller.Bosses[0].GetComponent<ShooterAR_Boss>()!;
        // Measured after the spawn, because the spawn offset in x is random; the step is then
        // checked relative to it.
        float x = boss.Transform.LocalPosition.X;
        // This hit goes through the zone's own component, and the host is told the zone's object
        // name, "Head". The second hit calls OnHit directly.
        boss.HitColliders[0].Object.GetComponent<ShooterAR_EnemyCollider>()!.HitEnemy();
        Assert.Equal("Head", SmartfoxClient.ObjectMessageToHost.GetUtfString("BossHit"));
        boss.OnHit(true, boss.HitColliders[0]);
        rig.Host.Step();
        rig.Host.Step();
        Assert.True(boss.Shield!.ActiveSelf);
        Assert.False(boss.HitColliders[0].Enabled);
        rig.Seconds(0.5f);
        // Once the 0.3 s recovery has ended, the boss has moved one step, 1 unit along x as
        // RecoverDir is 1, and has dropped its shield.
        Assert.Equal(1, boss.currentStep);
        Assert.Equal(x + 1f, boss.Transform.LocalPosition.X, 3);
        Assert.False(boss.Shield.ActiveSelf);

        rig.Send("BossExit");
        rig.Seconds(0.7f);
        Assert.Empty(rig.Controller.Bosses);
        Assert.Equal(100, SmartfoxClient.ObjectMessageToHost.GetInt("Boss"));
        Assert.Equal(100, rig.Controller.TotalPoints);
        // A boss sent away yields its full 100 points but does not count as killed.
        Assert.Equal(0, rig.Controller.BossesKilled);
    }

    [Fact]
    public void Recoveries_pace_the_boss_between_its_ends()
    {
        int step = 0;
        bool back = false;
        var seen = new List<int>();
        for (int i = 0; i < 8; i++)
        {
            (step, back) = ShooterAR_Boss.NextStep(step, back, maxSteps: 2);
            seen.Add(step);
        }

        Assert.Equal([1, 2, 1, 0, -1, -2, -1, 0], seen);
    }

    /// <summary>
    /// Makes a loose trigger collider without any enemy behind it. The tag alone tells the player
    /// whether it is an enemy zone or a projectile.
    /// </summary>
    private static Collider Zone(ShooterRig rig, string name, Vector3 at, string tag)
    {
        var o = new SceneObject(name) { Tag = tag };
        o.Transform.Position = at;
        SphereCollider c = o.AddComponent<SphereCollider>();
        c.IsTrigger = true;
        return c;
    }
}
