using Marquee.Platform;
using Marquee.Platform.Animation;
using Marquee.Platform.Physics;

namespace Marquee.MiniGames.RhythmTap;

/// <summary>
/// A falling note: it moves down its own up direction at <see cref="Speed"/> until it is used, scores
/// <see cref="CorrectHit"/> when tapped in a zone, counts a miss when it reaches the volume tagged "Enemy"
/// and is removed when it leaves the one tagged "Ground". Its collider carries the tag "Target".
/// Lifecycle: Start plays "Spawn"; Update moves it. Main thread only.
/// </summary>
public class GC_GuitarHero_Note : Component
{
    public const string SpawnState = "Spawn";
    public const string HitState = "Hit";

    public int CorrectHit;
    public Animator? HitFeedback;
    public float HitDestroyTime;
    public int Lane;
    public float Speed;
    public bool IsUsed;

    public void Setup(int targetLane) => Lane = targetLane;

    public void UpdateNote(float newSpeed) => Speed = newSpeed;

    /// <summary>A press in the zone: the note's hit, once while it is in use.</summary>
    public void NoteHit(GC_GuitarHero_Trigger trigger)
    {
        if (!IsUsed)
        {
            TriggerEvent(trigger);
            IsUsed = true;
        }
    }

    public void NoteReleased(GC_GuitarHero_Trigger trigger) => ReleaseEvent(trigger);

    /// <summary>Called when the note enters a tap zone.</summary>
    public virtual void Hitable()
    {
    }

    /// <summary>The hit: "Hit" plays, the points and a little health are won, and the note goes after a moment.</summary>
    public virtual void TriggerEvent(GC_GuitarHero_Trigger trigger)
    {
        HitFeedback?.Play(HitState);
        GC_GuitarHero_Controller.NoteHit();
        GC_GuitarHero_Controller.AddPoint(CorrectHit, Transform);
        GC_GuitarHero_Controller.HealthChange(false);
        trigger.NoteUsed();
        SceneObject.Destroy(Object, HitDestroyTime);
    }

    /// <summary>The finger lifted from the zone.</summary>
    public virtual void ReleaseEvent(GC_GuitarHero_Trigger trigger)
    {
    }

    /// <summary>Run before the note's first frame.</summary>
    protected virtual void SetUp() => HitFeedback?.Play(SpawnState);

    protected override void Start() => SetUp();

    protected override void Update()
    {
        if (!IsUsed)
        {
            Transform.Position -= Transform.Up * (Speed * Time.DeltaTime);
        }
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.CompareTag("Enemy"))
        {
            GC_GuitarHero_Controller.HealthChange(true);
        }
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (other.CompareTag("Ground"))
        {
            SceneObject.Destroy(Object);
        }
    }
}
