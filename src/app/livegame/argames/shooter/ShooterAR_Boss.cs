/*
 * Drives the boss through routines that the state methods start and stop, linked by shared flags
 * and routine fields. Start slides it in, AttackState runs the shot cycle, and RecoverState breaks
 * that cycle off for one shielded sidestep, after which both can start afresh. Hit zones dropped
 * in recovery are switched on again by the next launch. DeathState and RemoveBoss both mark the
 * boss as leaving; RemoveBoss shrinks it and then hands it to ShooterAR_Controller.EnemyKilled.
 */
using System.Collections;
using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.SceneData;

namespace Marquee.App.LiveGame.ARGames;

/// <summary>
/// The boss: slides in, shoots at the player, and after enough hits raises its shield and steps
/// sideways, pacing between two ends; its zones come back with its next shot. Its hits are reported to
/// the host. Main thread.
/// </summary>
public class ShooterAR_Boss : ShooterAR_Enemy
{
    /// <summary>
    /// Offset added to the local position the boss starts from, not a position in itself: from z 2
    /// the default takes it to z 1.5.
    /// </summary>
    public Vector3 AttackPos = new(0f, 0f, -0.5f);

    /// <summary>
    /// Length of a step along local x as well as its sign: 2 steps twice as far, -1 starts the
    /// pacing the other way.
    /// </summary>
    public int RecoverDir = 1;

    public int MaxStepsInRecoverDir = 2;

    public SceneObject? Shield;

    public float AttackCD = 2f;

    public float AttackAnimationDelay = 0.5f;

    public SceneObject? Projectile;

    public Transform? ProjectileSpawnPoint;

    [SceneIgnore]
    public int currentStep;

    [SceneIgnore]
    public bool changeRecoverDir;

    [SceneIgnore]
    public bool alreadyRecovered;

    [SceneIgnore]
    public SceneObject? projectile;

    /// <summary>
    /// True from the copy's creation until its launch; RecoverState and DeathState destroy the
    /// projectile only in that span, so a shot in flight is left alone.
    /// </summary>
    [SceneIgnore]
    public bool projectileIsSpawning;

    /// <summary>
    /// Outlives a stopped attack cycle, so a cycle started after recovery still waits out the
    /// previous shot.
    /// </summary>
    [SceneIgnore]
    public bool cooldownOnAttack;

    private Routine? E_Recover;
    private Routine? E_Attack;
    private Routine? E_Projectile;
    private bool _leaving;
    /// <summary>
    /// True only during the one-second wait before a shot, when cooldownOnAttack is set but no
    /// E_Cooldown is running yet to clear it.
    /// </summary>
    private bool _attackWaiting;

    /// <summary>Whether the boss is leaving (by "BossExit") or dying.</summary>
    public bool Leaving => _leaving;

    public override void AttackState()
    {
        // Repeated calls keep the running cycle; a new one starts only once recovery has cleared
        // E_Attack.
        E_Attack ??= StartRoutine(E_AttackCycle());
    }

    public override void RecoverState()
    {
        Shield?.SetActive(true);
        if (E_Attack != null)
        {
            StopRoutine(E_Attack);
            E_Attack = null;

            // An attack stopped during its wait would leave the cooldown set for good.
            if (_attackWaiting)
            {
                _attackWaiting = false;
                cooldownOnAttack = false;
            }
        }

        if (projectileIsSpawning)
        {
            StopRoutine(E_Projectile);
            if (projectile is { IsAlive: true })
            {
                SceneObject.Destroy(projectile);
            }

            projectileIsSpawning = false;
        }

        // Further calls during the same recovery skip this, until E_RecoverStep resets the flag at
        // its end.
        if (!alreadyRecovered)
        {
            E_Recover ??= StartRoutine(E_RecoverStep());
            DropHitZones();
            alreadyRecovered = true;
        }
    }

    public override void DeathState()
    {
        if (projectile != null)
        {
            StopRoutine(E_Projectile);
            if (projectileIsSpawning && projectile.IsAlive)
            {
                SceneObject.Destroy(projectile);
            }
        }

        // Makes a later RemoveBoss return at once, so "BossExit" cannot start a second exit over
        // the death.
        _leaving = true;
        StartRoutine(E_Death());
    }

    /// <summary>Leaves the scene as for "BossExit": the host still hears its key and points.</summary>
    public void RemoveBoss()
    {
        if (_leaving)
        {
            return;
        }

        _leaving = true;
        StopAllRoutines();
        StartRoutine(E_Remove());
    }

    /// <summary>The step and its direction after one recovery (tables in tests).</summary>
    public static (int Step, bool ChangeDir) NextStep(int step, bool changeDir, int maxSteps)
    {
        // With maxSteps 2 the step runs 1, 2, 1, 0, -1, -2, -1 and so on from 0: the flag flips on
        // reaching an end, so the following step turns back.
        step += changeDir ? -1 : 1;
        if (step == maxSteps)
        {
            changeDir = true;
        }
        else if (step == -maxSteps)
        {
            changeDir = false;
        }

        return (step, changeDir);
    }

    protected override void Start()
    {
        Setup();
        projectileIsSpawning = false;
        cooldownOnAttack = false;
        changeRecoverDir = false;
        alreadyRecovered = false;
        currentStep = 0;
        Shield?.SetActive(false);
        StartRoutine(E_SlideIn());
    }

    private IEnumerator E_SlideIn()
    {
        Vector3 from = Transform.LocalPosition;
        Vector3 to = from + AttackPos;
        for (float t = 0f; t < 1f; t += Time.DeltaTime)
        {
            Transform.LocalPosition = Vector3.Lerp(from, to, t);
            yield return null;
        }

        Transform.LocalPosition = to;
    }

    private IEnumerator E_RecoverStep()
    {
        Vector3 from = Transform.LocalPosition;
        Vector3 to = from + (Vector3.UnitX * (changeRecoverDir ? -RecoverDir : RecoverDir));
        // The floor avoids a division by zero and makes the loop yield at least once, so E_Recover
        // is cleared on a later frame than the one that set it.
        float time = Math.Max(RecoverDuration, 1e-4f);
        for (float t = 0f; t < time; t += Time.DeltaTime)
        {
            Transform.LocalPosition = Vector3.Lerp(from, to, t / time);
            yield return null;
        }

        Transform.LocalPosition = to;
        (currentStep, changeRecoverDir) = NextStep(currentStep, changeRecoverDir, MaxStepsInRecoverDir);
        E_Recover = null;
        E_Attack = null;
        Shield?.SetActive(false);
        alreadyRecovered = false;
    }

    private IEnumerator E_AttackCycle()
    {
        while (Object.ActiveInHierarchy)
        {
            if (!cooldownOnAttack)
            {
                // The cooldown proper starts after the wait below, so shots come about AttackCD +
                // 1 seconds apart, 3 with the default.
                cooldownOnAttack = true;
                _attackWaiting = true;
                yield return new WaitForSeconds(1f);
                _attackWaiting = false;
                ObjectAnimator?.SetTrigger("Attack");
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
            // Even without a projectile the shot must bring the hit zones back, or they would stay
            // off after a recovery.
            SetHitZones(true);
            yield break;
        }

        projectileIsSpawning = true;
        Transform at = ProjectileSpawnPoint ?? Transform;
        projectile = Objects.Instantiate(Projectile, at.Position, Quaternion.Identity, at.Object);
        projectile.SetActive(true);
        // Keeps the copy from touching anything while it waits out AttackAnimationDelay.
        ShooterAR_Ghost.SetCollider(projectile, false);
        yield return new WaitForSeconds(AttackAnimationDelay);
        SetHitZones(true);
        ShooterAR_Ghost.Launch(projectile, Player);
        projectileIsSpawning = false;
    }

    private IEnumerator E_Remove()
    {
        ObjectAnimator?.SetTrigger("Death");
        yield return Scale(Transform, 1f, 0f, 0.5f);
        ShooterAR_Controller.EnemyKilled(Object, DataKey, DataPoint);
    }
}
