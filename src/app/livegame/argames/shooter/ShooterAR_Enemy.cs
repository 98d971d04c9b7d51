/*
 * Runs the life that the shooter's enemies share, leaving motion and attacks to subclasses. Setup
 * starts a routine that grows the enemy, switches its hit zones on and then calls Step once a
 * frame; Step asks Decide for a state and calls the matching virtual method. Shots arrive outside
 * that loop, through ShooterAR_EnemyCollider and OnHit, as do the avoidance triggers; they change
 * health, recover and relocate, which the next Step reads. The base DeathState does nothing, so an
 * override has to start E_Death for the kill to be reported.
 */
using System.Collections;
using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.SceneData;
using Marquee.Platform.Animation;
using Marquee.Platform.Physics;
using Marquee.Platform.UI;

namespace Marquee.App.LiveGame.ARGames;

/// <summary>What an enemy's state machine does in one step.</summary>
public enum EnemyStep
{
    End,
    Death,
    Recover,
    Relocate,
    Move,
    Flee,
    Attack,
}

/// <summary>
/// The base of the AR shooter's enemies: grows in, then runs one state-machine step per frame
/// (<see cref="Decide"/>), takes hits on its zones, recovers after enough of them and gives way to an
/// older enemy in its avoidance trigger. The states are filled in by the ghost and the boss. Main thread.
/// </summary>
public class ShooterAR_Enemy : Component
{
    public Rigidbody? EnemyRigidbody;

    public Image? HealthUI;

    public Animator? ObjectAnimator;

    public Collider[] HitColliders = [];

    public float Speed = 1f;

    public float SpeedLimit = 1f;

    public int Health = 3;

    public bool Unkillable;

    /// <summary>
    /// With 3, the third hit starts a recovery and the count begins again. At 0 no hit does, as the
    /// count is already 1 when compared.
    /// </summary>
    public int HitsUntilRecover;

    public float RecoverDuration = 1f;

    public bool LookAtPlayer = true;

    public bool MoveTowardsPlayer;

    public float DistanceToPlayer = 2f;

    public float AvoidColliderDirection = 1f;

    public SceneObject? OnHitEffect;

    public SceneObject? DeathEffect;

    public string DataKey = string.Empty;

    public int DataPoint;

    /// <summary>
    /// Ranks enemies for avoidance: of two that meet, the one with the higher number gives way.
    /// </summary>
    [SceneIgnore]
    public int EnemyID;

    [SceneIgnore]
    public Transform? Player;

    [SceneIgnore]
    public Vector3 SpawnPoint;

    [SceneIgnore]
    public int health;

    [SceneIgnore]
    public int currentRecoverHits;

    [SceneIgnore]
    public bool recover;

    [SceneIgnore]
    public bool relocate;

    /// <summary>The state the machine acted on last (tests and the scene's looks).</summary>
    public EnemyStep LastStep { get; private set; } = EnemyStep.End;

    public bool Running { get; private set; }

    /// <summary>One step's choice, first matching row wins.</summary>
    public static EnemyStep Decide(bool active, int health, bool recover, bool relocate, bool moveTowardsPlayer, float distance, float distanceToPlayer)
    {
        if (!active)
        {
            return EnemyStep.End;
        }

        // Tested before recover, so a last hit that also completes the recover count still kills.
        if (health <= 0)
        {
            return EnemyStep.Death;
        }

        if (recover)
        {
            return EnemyStep.Recover;
        }

        if (relocate)
        {
            return EnemyStep.Relocate;
        }

        // Between 0.8 and 1 times the preferred distance neither case matches, so the enemy
        // attacks there instead of flipping between approach and retreat. With distanceToPlayer 2,
        // a distance of 2.5 moves, 1.8 attacks and 1.5 flees.
        if (moveTowardsPlayer && distance > distanceToPlayer)
        {
            return EnemyStep.Move;
        }

        if (moveTowardsPlayer && distance < 0.8f * distanceToPlayer)
        {
            return EnemyStep.Flee;
        }

        return EnemyStep.Attack;
    }

    /// <summary>
    /// Resets the state of one life before the routine starts. The zones go off here and come on in
    /// E_Setup at full size.
    /// </summary>
    public void Setup()
    {
        SetHitZones(false);
        SpawnPoint = Transform.Position;
        health = Health;
        if (Unkillable)
        {
            HealthUI?.Object.SetActive(false);
        }

        recover = false;
        relocate = false;
        currentRecoverHits = 0;
        Player = ShooterAR_Controller.FindTagged(ShooterAR_Controller.PlayerTag)?.Transform;
        FacePlayer();
        StartRoutine(E_Setup());
    }

    /// <summary>A shot on one of the zones.</summary>
    public void OnHit(bool isBoss, Collider hitCollider)
    {
        if (recover)
        {
            return;
        }

        currentRecoverHits++;
        ObjectAnimator?.SetTrigger("Hit");
        ObjectAnimator?.SetBool("Moving", false);
        if (!Unkillable)
        {
            health--;
        }

        if (HealthUI != null)
        {
            // The cast avoids integer division, which would give 0 for 2 of 3 instead of 0.67; a
            // Health of 0 gives an empty bar.
            HealthUI.FillAmount = Health > 0 ? (float)health / Health : 0f;
        }

        if (OnHitEffect != null && hitCollider != null && ShooterAR_Controller.instance is { IsAlive: true } controller)
        {
            Objects.Instantiate(OnHitEffect, hitCollider.Transform.Position, Quaternion.Identity, controller.Object).SetActive(true);
        }

        if (isBoss && hitCollider != null)
        {
            ShooterAR_Controller.BossHit(hitCollider.Object.Name);
        }

        if (currentRecoverHits == HitsUntilRecover)
        {
            StartRoutine(E_Recover());
            currentRecoverHits = 0;
        }
    }

    public void OnEnterReloacateCollider(Collider collider)
    {
        // The comparison is one-sided: when enemies 4 and 7 meet, 7 relocates and 4 carries on.
        if (collider != null && collider.Object.Tag == ShooterAR_Controller.EnemyTag && MoveTowardsPlayer &&
            collider.Object.GetComponent<ShooterAR_Enemy>() is { } other && other != this && other.EnemyID < EnemyID)
        {
            relocate = true;
        }
    }

    public void OnExitReloacateCollider(Collider collider)
    {
        if (collider != null && collider.Object.Tag == ShooterAR_Controller.EnemyTag && MoveTowardsPlayer)
        {
            relocate = false;
        }
    }

    public virtual void RecoverState()
    {
    }

    public virtual void RelocateState()
    {
    }

    public virtual void MoveState()
    {
    }

    public virtual void FleeState()
    {
    }

    public virtual void AttackState()
    {
    }

    public virtual void DeathState()
    {
    }

    /// <summary>One step of the machine (run each frame once set-up is over).</summary>
    public EnemyStep Step()
    {
        // Without a live player the distance is 0, so an enemy with MoveTowardsPlayer and a
        // positive DistanceToPlayer gets Flee.
        float distance = Player is { Object.IsAlive: true } p ? Vector3.Distance(Transform.Position, p.Position) : 0f;
        EnemyStep step = Decide(Object.ActiveInHierarchy, health, recover, relocate, MoveTowardsPlayer, distance, DistanceToPlayer);
        LastStep = step;
        switch (step)
        {
            case EnemyStep.End:
                return step;
            // Returns before FacePlayer, and E_Setup leaves its loop on this result, so DeathState
            // is not called again each frame.
            case EnemyStep.Death:
                DeathState();
                return step;
            case EnemyStep.Recover:
                RecoverState();
                break;
            case EnemyStep.Relocate:
                RelocateState();
                break;
            case EnemyStep.Move:
                ObjectAnimator?.SetBool("Moving", true);
                MoveState();
                break;
            case EnemyStep.Flee:
                ObjectAnimator?.SetBool("Moving", true);
                FleeState();
                break;
            default:
                ObjectAnimator?.SetBool("Moving", false);
                AttackState();
                break;
        }

        FacePlayer();
        return step;
    }

    protected void SetHitZones(bool on)
    {
        foreach (Collider c in HitColliders)
        {
            if (c != null)
            {
                c.Enabled = on;
            }
        }
    }

    /// <summary>
    /// Also takes the zones out of the player's target lists, so that the next lock pass cannot
    /// choose an enemy that is shrinking away.
    /// </summary>
    protected void DropHitZones()
    {
        SetHitZones(false);
        foreach (Collider c in HitColliders)
        {
            ShooterAR_Player.RemoveTarget(c);
        }
    }

    /// <summary>
    /// Linear in time: from 1 to 0 over 0.5 s, the scale is 0.75 after 0.125 s. The loop ends short
    /// of the full time, hence the exact value set after it; with zero seconds the loop is skipped
    /// and nothing is divided.
    /// </summary>
    protected static IEnumerator Scale(Transform t, float from, float to, float seconds)
    {
        for (float elapsed = 0f; elapsed < seconds; elapsed += Time.DeltaTime)
        {
            float k = Math.Clamp(elapsed / seconds, 0f, 1f);
            t.LocalScale = Vector3.One * (from + ((to - from) * k));
            yield return null;
        }

        t.LocalScale = Vector3.One * to;
    }

    /// <summary>Shrinks away, leaves its death effect and reports the kill.</summary>
    protected IEnumerator E_Death()
    {
        ObjectAnimator?.SetTrigger("Death");
        DropHitZones();
        // Has to finish first: the kill is reported, and the effect placed, only once the enemy
        // has shrunk to nothing.
        yield return Scale(Transform, 1f, 0f, 0.5f);
        if (DeathEffect != null && ShooterAR_Controller.instance is { IsAlive: true } controller)
        {
            Objects.Instantiate(DeathEffect, Transform.Position, Transform.Rotation, controller.Object).SetActive(true);
        }

        ShooterAR_Controller.EnemyKilled(Object, DataKey, DataPoint);
    }

    private void FacePlayer()
    {
        // The squared limit stands for a distance of 0.0001; any nearer and there is no usable
        // direction to look in.
        if (LookAtPlayer && Player is { Object.IsAlive: true } p && Vector3.DistanceSquared(p.Position, Transform.Position) > 1e-8f)
        {
            Transform.LookAt(p.Position);
        }
    }

    private IEnumerator E_Setup()
    {
        Transform.LocalScale = Vector3.Zero;
        yield return Scale(Transform, 0f, 1f, 0.5f);
        SetHitZones(true);
        Running = true;
        while (true)
        {
            // Death leaves the loop at once, End after one more frame. Neither resumes it, so an
            // enemy that was switched off needs Setup again to act.
            EnemyStep s = Step();
            if (s == EnemyStep.Death)
            {
                break;
            }

            yield return null;
            if (s == EnemyStep.End)
            {
                break;
            }
        }

        Running = false;
    }

    /// <summary>
    /// While the flag is set, Decide returns Recover for a living enemy and OnHit ignores shots.
    /// </summary>
    private IEnumerator E_Recover()
    {
        recover = true;
        yield return new WaitForSeconds(RecoverDuration);
        recover = false;
    }
}

/// <summary>A hit zone of an enemy: the player's shot reaches the enemy through it.</summary>
public class ShooterAR_EnemyCollider : Component
{
    public ShooterAR_Enemy? TargetEnemy;

    public bool BossCollider;

    /// <summary>
    /// Hands over its own collider, so that OnHit can place the effect at this zone and report a
    /// boss zone by its object's name.
    /// </summary>
    public void HitEnemy() => TargetEnemy?.OnHit(BossCollider, GetComponent<Collider>()!);
}
