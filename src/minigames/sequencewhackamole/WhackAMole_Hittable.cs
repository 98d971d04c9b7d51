using System.Collections;
using System.Numerics;
using Marquee.MiniGames.Kit;
using Marquee.Platform;
using Marquee.Platform.Animation;
using Marquee.Platform.Physics;
using Marquee.Platform.SceneData;

namespace Marquee.MiniGames.SequenceWhackAMole;

/// <summary>
/// A target of the sequence whack-a-mole: shown with its collider on, hit once (effect, floating points,
/// hit notification, despawn animation), shaking shortly before its time is up, then going down by
/// itself; at the end of the despawn animation (<see cref="OnDespawned"/>, called by the animation data)
/// it reports a miss if it was never hit, reports that it is gone and removes its object. Lifecycle:
/// Start shows it; the sequence that made it calls <see cref="DespawnAfterDelay"/>. Main thread only.
/// </summary>
public class WhackAMole_Hittable : Component
{
    public delegate void WhackAMole_HitableEvent(WhackAMole_Hittable hittable);

    public readonly int DESPAWN_HASH = Animator.StringToHash("Despawn");
    public readonly int SHAKE_HASH = Animator.StringToHash("Shake");
    public WhackAMole_HitableEvent? OnHitEvent;
    public WhackAMole_HitableEvent? OnMissedEvent;
    public WhackAMole_HitableEvent? OnDespawnEvent;
    public int Score;
    public SceneObject? effectsTemplate;
    public Collider? col;
    public Animator? animator;
    public float shakeTiming = 0.3f;
    public ScoreFeedback? scoreFeedbackTemplate;
    public SceneObject? onMissedTemplate;
    public Transform? scoreSpawn;
    public bool isHit;

    private bool _gone;

    /// <summary>Whether a tap or a blast can still hit it.</summary>
    public bool CanBeHit => col is { IsAlive: true, Enabled: true } && !isHit;

    public virtual void OnHit(Vector3 hitPos, int multiplier)
    {
        if (!CanBeHit)
        {
            return;
        }

        BeginHit(hitPos);
        if (scoreFeedbackTemplate != null)
        {
            SceneObject label = Objects.Instantiate(scoreFeedbackTemplate.Object, ScorePosition, Quaternion.Identity, Object.Parent);
            label.GetComponent<ScoreFeedback>()?.SetScore(multiplier * Score, "+");
        }

        FinishHit();
    }

    public virtual void Show()
    {
        if (col != null)
        {
            col.Enabled = true;
        }
    }

    public virtual void DespawnAfterDelay(float delay, float timeScale) => ScheduleDespawn(delay * timeScale);

    public virtual void Despawn()
    {
        if (col is { IsAlive: true, Enabled: true })
        {
            PlayDespawn();
        }
    }

    public virtual void OnDespawned()
    {
        if (_gone)
        {
            return;
        }

        if (!isHit && onMissedTemplate != null)
        {
            Objects.Instantiate(onMissedTemplate, ScorePosition, Quaternion.Identity, Object.Parent);
        }

        Gone();
    }

    public void Shake() => animator?.SetTrigger(SHAKE_HASH);

    public IEnumerator ShakeAfterDelay(float delay)
    {
        yield return new WaitForSeconds(delay);
        Shake();
    }

    public IEnumerator DespawnWithDelay(float delay)
    {
        yield return new WaitForSeconds(delay);
        Despawn();
    }

    protected Vector3 ScorePosition => (scoreSpawn ?? Transform).Position;

    /// <summary>The shake and the despawn timer for a stay of d game seconds.</summary>
    protected void ScheduleDespawn(float d)
    {
        if (shakeTiming >= d)
        {
            Shake();
        }
        else
        {
            StartRoutine(ShakeAfterDelay(d - shakeTiming));
        }

        StartRoutine(DespawnWithDelay(d));
    }

    /// <summary>Steps 1 and 2 of a hit: marked, collider off, the effect at the point of impact.</summary>
    protected void BeginHit(Vector3 hitPos)
    {
        isHit = true;
        if (col != null)
        {
            col.Enabled = false;
        }

        if (effectsTemplate != null)
        {
            Objects.Instantiate(effectsTemplate, hitPos, Quaternion.Identity, Object.Parent);
        }
    }

    /// <summary>The last steps of a hit: the notification, then the target goes down.</summary>
    protected void FinishHit()
    {
        OnHitEvent?.Invoke(this);
        if (IsAlive)
        {
            PlayDespawn();
        }
    }

    /// <summary>The end of any target: collider off, a miss reported if never hit, gone reported, object removed.</summary>
    protected void Gone()
    {
        if (_gone)
        {
            return;
        }

        _gone = true;
        if (col != null)
        {
            col.Enabled = false;
        }

        if (!isHit)
        {
            OnMissedEvent?.Invoke(this);
        }

        OnDespawnEvent?.Invoke(this);
        SceneObject.Destroy(Object);
    }

    protected override void Start() => Show();

    private void PlayDespawn()
    {
        // Without an animation to end it, the despawn ends at once.
        if (animator is { IsAlive: true, Controller: not null })
        {
            animator.SetTrigger(DESPAWN_HASH);
        }
        else
        {
            OnDespawned();
        }
    }
}

/// <summary>The good target: points when hit.</summary>
public class WhackAMole_GoodHittable : WhackAMole_Hittable
{
}

/// <summary>The bad target: to be left alone; hitting it shows the missed marker and breaks the combo.</summary>
public class WhackAMole_BadHittable : WhackAMole_Hittable
{
    public override void OnHit(Vector3 hitPos, int multiplier)
    {
        if (!CanBeHit)
        {
            return;
        }

        BeginHit(hitPos);
        if (onMissedTemplate != null)
        {
            Objects.Instantiate(onMissedTemplate, ScorePosition, Quaternion.Identity, Object.Parent);
        }

        FinishHit();
    }

    public override void OnDespawned() => Gone();
}

/// <summary>
/// The slow target: launched across the board by its rigid body; it has no despawn timer and goes down
/// only when hit, which slows the game down (the spawner's part). Main thread only.
/// </summary>
public class WhackAMole_SlowHittable : WhackAMole_Hittable
{
    public Rigidbody? body;
    public Vector3 force;

    public void SetDirection(float direction)
    {
        force.X *= direction;
        body?.AddForce(force, ForceMode.VelocityChange);
    }

    public override void OnDespawned() => Gone();
}
