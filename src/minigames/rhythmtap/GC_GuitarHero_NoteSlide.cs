using System.Collections;
using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.Physics;
using Marquee.Platform.SceneData;

namespace Marquee.MiniGames.RhythmTap;

/// <summary>
/// A slide note: its tail (<see cref="FillImage"/>, whose local scale is the tail's width and height,
/// drawn upwards from the note) unrolls while it falls; pressed in the zone it stops and the tail is used
/// up while held, scoring <see cref="GC_GuitarHero_Note.CorrectHit"/> once and <see cref="SlideHit"/> every
/// frame. Released early it falls on with what is left. Its lane stays closed until it reaches a zone.
/// Main thread only.
/// </summary>
public class GC_GuitarHero_NoteSlide : GC_GuitarHero_Note
{
    public int SlideHit;
    public SceneObject? FillImage;

    [SceneIgnore]
    public Routine? slideRoutine;

    private Vector2 _fullSize;

    /// <summary>The tail's current height.</summary>
    public float TailHeight => FillImage?.Transform.LocalScale.Y ?? 0f;

    public override void Hitable() => GC_GuitarHero_Controller.LaneState(Lane, false);

    public override void TriggerEvent(GC_GuitarHero_Trigger trigger)
    {
        GC_GuitarHero_Controller.NoteHit();
        GC_GuitarHero_Controller.AddPoint(CorrectHit, Transform);
        slideRoutine = StartRoutine(SlideNote());
    }

    public override void ReleaseEvent(GC_GuitarHero_Trigger trigger)
    {
        if (slideRoutine != null)
        {
            StopRoutine(slideRoutine);
            IsUsed = false;
        }
    }

    /// <summary>The hold: the tail shrinks to nothing over the time it took to unroll, a point a frame.</summary>
    public IEnumerator SlideNote()
    {
        Vector2 from = TailSize();
        float total = HoldSeconds();
        float elapsed = 0f;
        while (true)
        {
            SetTail(new Vector2(from.X, from.Y * (1f - Math.Clamp(total > 0f ? elapsed / total : 1f, 0f, 1f))));
            elapsed += Time.DeltaTime;
            GC_GuitarHero_Controller.AddPoint(SlideHit, Transform);
            if (elapsed >= total)
            {
                break;
            }

            yield return null;
        }

        SetTail(new Vector2(from.X, 0f));
        HitFeedback?.Play(HitState);
        GC_GuitarHero_Controller.HealthChange(false);
        if (GetComponent<Collider2D>() is { } collider)
        {
            collider.Enabled = false;
        }

        SceneObject.Destroy(Object, HitDestroyTime);
    }

    protected override void SetUp()
    {
        _fullSize = TailSize();
        SetTail(new Vector2(_fullSize.X, 0f));
        HitFeedback?.Play(SpawnState);
        StartRoutine(GrowTail());
    }

    private IEnumerator GrowTail()
    {
        while (HitFeedback != null && (HitFeedback.GetCurrentStateInfo(0).NormalizedTime <= 1f || HitFeedback.IsInTransition(0)))
        {
            yield return null;
        }

        float total = HoldSeconds();
        for (float elapsed = 0f; elapsed < total; elapsed += Time.DeltaTime)
        {
            SetTail(new Vector2(_fullSize.X, _fullSize.Y * Math.Clamp(elapsed / total, 0f, 1f)));
            yield return null;
        }

        SetTail(_fullSize);
    }

    /// <summary>Unrolling and holding take the start speed's share of the current one, so the tail moves at the note's speed.</summary>
    private float HoldSeconds()
    {
        float min = GC_GuitarHero_Controller.instance?.SpeedMin ?? 0f;
        return Speed > 0f ? min / Speed : 0f;
    }

    private Vector2 TailSize()
    {
        Vector3 s = FillImage?.Transform.LocalScale ?? Vector3.Zero;
        return new Vector2(s.X, s.Y);
    }

    private void SetTail(Vector2 size)
    {
        if (FillImage != null)
        {
            Vector3 s = FillImage.Transform.LocalScale;
            FillImage.Transform.LocalScale = new Vector3(size.X, size.Y, s.Z);
        }
    }
}
