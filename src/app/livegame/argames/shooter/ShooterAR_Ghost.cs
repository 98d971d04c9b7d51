/*
 * Steers a ghost through its rigidbody and lets it shoot on a timer. Start calls the base Setup,
 * whose loop then calls one state method a frame: relocating, moving and fleeing stop the attack
 * cycle before pushing the body, while attacking starts the cycle if none is held. Cooldown and
 * projectile launch are routines of their own, so leaving the attack state prevents new shots but
 * lets a launch already begun finish. Death cancels such a launch.
 */
using System.Collections;
using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.SceneData;
using Marquee.Platform.Physics;

namespace Marquee.App.LiveGame.ARGames;

/// <summary>
/// A flying enemy pushed by physics forces: it closes in to its preferred distance, backs off towards
/// where it appeared when too near, slides sideways to give way, and between those shoots projectiles
/// at the player. Main thread.
/// </summary>
public class ShooterAR_Ghost : ShooterAR_Enemy
{
    /// <summary>
    /// Counted from the attack trigger, with a random wait of up to a second on top: at 2, attacks
    /// come roughly 2 to 3 s apart.
    /// </summary>
    public float AttackCD = 2f;

    public float AttackAnimationDelay = 0.5f;

    public SceneObject? Projectile;

    public Transform? ProjectileSpawnPoint;

    [SceneIgnore]
    public SceneObject? projectile;

    [SceneIgnore]
    public bool projectileIsSpawning;

    [SceneIgnore]
    public bool cooldownOnAttack;

    private Routine? E_Attack;
    private Routine? E_Projectile;
    /// <summary>
    /// True during the random wait, when cooldownOnAttack is set but no E_Cooldown has started that
    /// would clear it.
    /// </summary>
    private bool _attackWaiting;

    public bool Attacking => E_Attack != null;

    public override void RelocateState()
    {
        StopAttack();
        if (!MoveTowardsPlayer || EnemyRigidbody == null)
        {
            return;
        }

        float vx = EnemyRigidbody.Velocity.X;
        // Keeps the X velocity alone, then feeds it into the push: vx 0.5 and
        // AvoidColliderDirection 1 give a force of 1.5.
        EnemyRigidbody.Velocity = new Vector3(vx, 0f, 0f);
        EnemyRigidbody.AddRelativeForce(new Vector3(vx + AvoidColliderDirection, 0f, 0f));
    }

    public override void MoveState()
    {
        StopAttack();
        if (!MoveTowardsPlayer || EnemyRigidbody == null || Player is not { Object.IsAlive: true } p)
        {
            return;
        }

        EnemyRigidbody.AddRelativeForce(Speed * (Transform.Position - p.Position));
        LimitSpeed();
    }

    public override void FleeState()
    {
        StopAttack();
        if (!MoveTowardsPlayer || EnemyRigidbody == null)
        {
            return;
        }

        EnemyRigidbody.AddRelativeForce(Speed * (Transform.Position - SpawnPoint));
        LimitSpeed();
    }

    public override void AttackState()
    {
        // Runs every frame in this state; the null check keeps one cycle going instead of stacking
        // a new one each time.
        E_Attack ??= StartRoutine(E_AttackCycle());
    }

    public override void DeathState()
    {
        if (projectile != null)
        {
            StopRoutine(E_Projectile);
            // A projectile still waiting for its launch goes with the ghost; after launch the flag
            // is false and it flies on.
            if (projectileIsSpawning && projectile.IsAlive)
            {
                SceneObject.Destroy(projectile);
            }
        }

        StartRoutine(E_Death());
    }

    protected override void Start()
    {
        Setup();
        projectileIsSpawning = false;
        cooldownOnAttack = false;
    }

    private void StopAttack()
    {
        if (E_Attack != null)
        {
            StopRoutine(E_Attack);
            E_Attack = null;

            // Stopped while waiting to attack: the cooldown would never clear and the ghost never shoot again.
            if (_attackWaiting)
            {
                _attackWaiting = false;
                cooldownOnAttack = false;
            }
        }
    }

    private void LimitSpeed()
    {
        if (EnemyRigidbody == null)
        {
            return;
        }

        Vector3 v = EnemyRigidbody.Velocity;
        v.X = v.X > SpeedLimit ? SpeedLimit : v.X;
        v.Y = v.Y > SpeedLimit ? SpeedLimit : v.Y;
        v.Z = v.Z > SpeedLimit ? SpeedLimit : v.Z;
        EnemyRigidbody.Velocity = v;
    }

    private IEnumerator E_AttackCycle()
    {
        if (EnemyRigidbody != null)
        {
            Vector3 from = EnemyRigidbody.Velocity;
            for (float t = 0f; t < 0.25f; t += Time.DeltaTime)
            {
                // Brakes over a quarter second: at 0.125 s the factor is 0.5 and half the speed is
                // left. The loop ends before 1, hence the exact zero after it.
                EnemyRigidbody.Velocity = Vector3.Lerp(from, Vector3.Zero, Math.Clamp(t * 4f, 0f, 1f));
                yield return null;
            }

            EnemyRigidbody.Velocity = Vector3.Zero;
        }

        while (Object.ActiveInHierarchy)
        {
            if (!cooldownOnAttack)
            {
                cooldownOnAttack = true;
                _attackWaiting = true;
                yield return new WaitForSeconds((float)Random.Shared.NextDouble());
                _attackWaiting = false;
                ObjectAnimator?.SetTrigger("Attack");
                // Separate from this cycle, so that the cooldown still runs out when StopAttack
                // ends the cycle.
                StartRoutine(E_Cooldown());
                E_Projectile = StartRoutine(E_LaunchProjectile());
            }

            yield return null;
        }
    }

    private IEnumerator E_Cooldown()
    {
        yield return new WaitForSeconds(AttackCD);
        cooldownOnAttack = false;
    }

    private IEnumerator E_LaunchProjectile()
    {
        if (Projectile == null)
        {
            yield break;
        }

        projectileIsSpawning = true;
        Transform at = ProjectileSpawnPoint ?? Transform;
        // Parented to the spawn point, so it follows the ghost during the delay; its collider
        // stays off until Launch.
        projectile = Objects.Instantiate(Projectile, at.Position, Quaternion.Identity, at.Object);
        projectile.SetActive(true);
        SetCollider(projectile, false);
        yield return new WaitForSeconds(AttackAnimationDelay);
        Launch(projectile, Player);
        projectileIsSpawning = false;
    }

    internal static void Launch(SceneObject projectile, Transform? player)
    {
        if (!projectile.IsAlive)
        {
            return;
        }

        if (ShooterAR_Controller.instance is { IsAlive: true } controller)
        {
            // Detached from the ghost, so that it no longer moves or shrinks with it.
            projectile.Transform.SetParent(controller.Transform, keepWorldPosition: true);
        }

        // Aims at where the player is now, after the delay; with no player, the projectile gets
        // its own position as the target.
        projectile.GetComponent<ShooterAR_Projectile>()?.Activate(player?.Position ?? projectile.Transform.Position);
        SetCollider(projectile, true);
    }

    internal static void SetCollider(SceneObject o, bool on)
    {
        if (o.GetComponent<Collider>() is { } c)
        {
            c.Enabled = on;
        }
    }
}
