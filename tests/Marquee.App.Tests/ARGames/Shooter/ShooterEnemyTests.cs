/*
 * Checks how an enemy picks its next step and how hits, overlaps and distance change its state.
 * The first theory calls the static Decide directly; the other tests build a ShooterRig, fix the
 * spawn location, send "Easy" and step 0.6 s before they read the spawned ghost from
 * Controller.Enemies. Settings go onto the rig's ghost template before the message is sent,
 * because the spawned ghost takes its values from there. Each rig is disposed at the end of its
 * test, which resets the static state that the next one starts from.
 */
using System.Numerics;
using Marquee.App.LiveGame.ARGames;
using Marquee.Platform;
using Tivora.MobileComponents;

namespace Marquee.App.Tests.ARGames.Shooter;

/// <summary>The enemies' state machine as tables: one step's choice, then hits, recovery and giving way as events and the states they leave.</summary>
public sealed class ShooterEnemyTests
{
    /// <summary>
    /// The rows fix the precedence: inactive beats dead, dead beats recover, recover beats
    /// relocate, and only then does distance count. With distanceToPlayer 2 the attack band runs
    /// from 1.6 (80 % of it) to 2, both ends included, so 2.01 moves and 1.59 flees. Without
    /// moveTowards the distance plays no part, and both 9 and 0.1 attack.
    /// </summary>
    [Theory]
    [InlineData(false, 3, false, false, true, 5f, EnemyStep.End)]
    [InlineData(true, 0, true, true, true, 5f, EnemyStep.Death)]
    [InlineData(true, -1, false, false, false, 1f, EnemyStep.Death)]
    [InlineData(true, 1, true, true, true, 5f, EnemyStep.Recover)]
    [InlineData(true, 1, false, true, true, 5f, EnemyStep.Relocate)]
    [InlineData(true, 1, false, false, true, 2.01f, EnemyStep.Move)]
    [InlineData(true, 1, false, false, true, 2f, EnemyStep.Attack)]
    [InlineData(true, 1, false, false, true, 1.6f, EnemyStep.Attack)]
    [InlineData(true, 1, false, false, true, 1.59f, EnemyStep.Flee)]
    [InlineData(true, 1, false, false, false, 9f, EnemyStep.Attack)]
    [InlineData(true, 1, false, false, false, 0.1f, EnemyStep.Attack)]
    public void One_step_takes_the_first_matching_row(bool active, int health, bool recover, bool relocate, bool moveTowards, float distance, EnemyStep expected) =>
        Assert.Equal(expected, ShooterAR_Enemy.Decide(active, health, recover, relocate, moveTowards, distance, distanceToPlayer: 2f));

    /// <summary>
    /// Row two traced: the first hit takes health from 3 to 2 and the count to 1; the second takes
    /// health to 1 and reaches the limit of 2, so recovery starts and the count returns to 0. In
    /// row three the third hit falls inside that recovery and changes nothing. A limit of 0 or -1
    /// never starts a recovery, so the count runs on to 3. An unkillable enemy keeps its health at
    /// 2 but still counts its hits.
    /// </summary>
    public static TheoryData<string, int, int, bool, string> HitEvents => new()
    {
        // events, Health, HitsUntilRecover, Unkillable, expected "health/recover/hits counted"
        { "hit", 3, 2, false, "2/False/1" },
        { "hit hit", 3, 2, false, "1/True/0" },
        { "hit hit hit", 3, 2, false, "1/True/0" },
        { "hit hit wait hit", 3, 2, false, "0/False/1" },
        { "hit hit hit", 5, 0, false, "2/False/3" },
        { "hit hit hit", 5, -1, false, "2/False/3" },
        { "hit hit hit", 2, 5, true, "2/False/3" },
    };

    [Theory]
    [MemberData(nameof(HitEvents))]
    public void Hits_lower_health_and_start_a_recovery_that_ignores_hits(string events, int health, int hitsUntilRecover, bool unkillable, string expected)
    {
        using var rig = new ShooterRig();
        rig.Locate(20f);
        var ghost = rig.Ghost.GetComponent<ShooterAR_Ghost>()!;
        // These values must be on the template before "Easy" is sent; the enemy read below is a
        // separate object spawned from it.
        ghost.Health = health;
        ghost.HitsUntilRecover = hitsUntilRecover;
        ghost.Unkillable = unkillable;
        ghost.RecoverDuration = 0.5f;
        rig.Send("Easy");
        rig.Seconds(0.6f);
        var enemy = Assert.Single(rig.Controller.Enemies).GetComponent<ShooterAR_Ghost>()!;
        var zone = enemy.HitColliders[0];
        foreach (string e in events.Split(' '))
        {
            if (e == "hit")
            {
                enemy.OnHit(false, zone);
            }
            else
            {
                // A "wait" lasts 0.6 s, just past the 0.5 s recovery, so the hit that follows
                // counts again.
                rig.Seconds(0.6f);
            }
        }

        // No frame is stepped after the last event, so a closing hit is judged by what OnHit
        // itself changes at once.
        Assert.Equal(expected, enemy.health + "/" + enemy.recover + "/" + enemy.currentRecoverHits);
    }

    [Fact]
    public void A_killed_ghost_shrinks_away_and_reports_its_key_points_and_streak_once()
    {
        using var rig = new ShooterRig();
        rig.Locate(20f);
        rig.Send("Easy");
        rig.Seconds(0.6f);
        var enemy = rig.Controller.Enemies[0].GetComponent<ShooterAR_Ghost>()!;
        Assert.Equal(1, enemy.EnemyID);
        Assert.Equal(Vector3.One, enemy.Transform.LocalScale);
        // The rig gives a ghost 2 health, so the third hit lands on one that is already at 0. The
        // points and streak below must still come out as 10 and 1, not doubled.
        enemy.OnHit(false, enemy.HitColliders[0]);
        enemy.OnHit(false, enemy.HitColliders[0]);
        enemy.OnHit(false, enemy.HitColliders[0]);
        rig.Host.Step();
        Assert.Equal(EnemyStep.Death, enemy.LastStep);
        // The hit zone closes as soon as the death step starts, before the ghost leaves the
        // controller's list.
        Assert.False(enemy.HitColliders[0].Enabled);
        rig.Seconds(0.6f);
        Assert.Empty(rig.Controller.Enemies);
        Assert.Equal(10, SmartfoxClient.ObjectMessageToHost.GetInt("GhostEasy"));
        Assert.Equal(1, SmartfoxClient.ObjectMessageToHost.GetInt("Streak"));
        Assert.Equal(10, rig.Controller.TotalPoints);
        Assert.Equal("10 pts", rig.Points.Value);
        Assert.Equal("x1", rig.Streak.Value);
        Assert.False(rig.Controller.HowToPlay!.ActiveSelf);
    }

    [Fact]
    public void The_younger_of_two_overlapping_ghosts_gives_way_and_any_body_leaving_clears_it()
    {
        using var rig = new ShooterRig();
        rig.Locate(20f);
        rig.Ghost.GetComponent<ShooterAR_Ghost>()!.MoveTowardsPlayer = true;
        rig.Send("Easy");
        rig.Send("Easy");
        rig.Seconds(0.6f);
        var older = rig.Controller.Enemies[0].GetComponent<ShooterAR_Ghost>()!;
        var younger = rig.Controller.Enemies[1].GetComponent<ShooterAR_Ghost>()!;
        // Ids follow spawn order, so the higher id marks the younger ghost. That comparison
        // decides who gives way.
        Assert.Equal((1, 2), (older.EnemyID, younger.EnemyID));
        var youngerBody = younger.Object.GetComponent<Marquee.Platform.Physics.Rigidbody>()!;

        // The scene's avoidance triggers deliver the other enemy's body collider, on its "Enemy" object.
        var bodyOfOlder = older.Object.AddComponent<Marquee.Platform.Physics.SphereCollider>();
        var bodyOfYounger = younger.Object.AddComponent<Marquee.Platform.Physics.SphereCollider>();
        // Both ghosts are told of the overlap, yet only the one with the higher id may set
        // relocate. If both did, neither would hold its place.
        older.OnEnterReloacateCollider(bodyOfYounger);
        younger.OnEnterReloacateCollider(bodyOfOlder);
        Assert.False(older.relocate);
        Assert.True(younger.relocate);
        rig.Host.Step();
        Assert.Equal(EnemyStep.Relocate, younger.LastStep);
        Assert.Equal(0f, youngerBody.Velocity.Y, 3);
        // The flag drops inside the exit call itself; no frame is needed before the check.
        younger.OnExitReloacateCollider(bodyOfOlder);
        Assert.False(younger.relocate);
    }

    [Fact]
    public void A_moving_ghost_closes_in_under_its_speed_limit_then_attacks_and_its_projectile_flies_to_the_player()
    {
        using var rig = new ShooterRig();
        rig.Locate(6f);
        var template = rig.Ghost.GetComponent<ShooterAR_Ghost>()!;
        template.MoveTowardsPlayer = true;
        template.Speed = 2f;
        template.SpeedLimit = 0.8f;
        // The attack band is then 2.4 to 3. A spawn 6 ahead lies well outside it, so the ghost
        // starts with Move.
        template.DistanceToPlayer = 3f;
        template.Projectile = rig.Projectile;
        template.AttackAnimationDelay = 0.2f;
        template.AttackCD = 0.5f;
        rig.Send("Easy");
        rig.Seconds(0.6f);
        var ghost = rig.Controller.Enemies[0].GetComponent<ShooterAR_Ghost>()!;
        var body = ghost.Object.GetComponent<Marquee.Platform.Physics.Rigidbody>()!;

        // Facing the player, the world difference taken as local components drives it forwards, towards the player.
        float start = Vector3.Distance(ghost.Transform.Position, Vector3.Zero);
        Assert.Equal(EnemyStep.Move, ghost.LastStep);
        rig.Seconds(0.5f);
        // Each velocity component is held against the limit separately, with 1e-4 allowed for
        // float rounding.
        Assert.True(body.Velocity.X <= 0.8f + 1e-4f && body.Velocity.Y <= 0.8f + 1e-4f && body.Velocity.Z <= 0.8f + 1e-4f, "capped: " + body.Velocity);
        Assert.True(Vector3.Distance(ghost.Transform.Position, Vector3.Zero) < start - 0.05f, "closer to the player");

        // Placed inside its band it attacks: brakes, waits up to 1 s, then launches at the player.
        ghost.Transform.Position = new Vector3(0f, 0f, 2.8f);
        // The transform and the body are both moved, so that physics and scene agree on the new
        // place. 2.8 lies inside the 2.4 to 3 band, and the zero velocity set next stops the ghost
        // from drifting out of it.
        body.Position = ghost.Transform.Position;
        body.Velocity = Vector3.Zero;
        Assert.True(rig.Host.StepUntil(() => ghost.projectile is { } p && p.IsAlive && p.GetComponent<ShooterAR_Projectile>()!.Launched, 4f), "a launched projectile");
        // Kept in a local so that the last wait follows this very shot, whatever ghost.projectile
        // refers to later.
        SceneObject shot = ghost.projectile!;
        // The shot hangs under the scene root rather than the ghost, so the ghost's own movement
        // does not carry it along.
        Assert.Same(rig.Root.Transform, shot.Transform.Parent);
        Assert.True(rig.Host.StepUntil(() => !shot.IsAlive, 2f), "the projectile is gone on arrival");
    }
}
