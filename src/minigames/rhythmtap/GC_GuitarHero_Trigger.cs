using System.Numerics;
using Marquee.MiniGames.Kit;
using Marquee.Platform;
using Marquee.Platform.Physics;
using Marquee.Platform.Rendering;
using Marquee.Platform.SceneData;

namespace Marquee.MiniGames.RhythmTap;

/// <summary>
/// The tap zone of one lane: a trigger volume that remembers the note that entered it last, and takes
/// pointer presses on itself (each finger released where it pressed). A press hits that note, or costs
/// health when there is none. Lifecycle: Start takes the zone's collider (its pointer area); Update reads
/// the touches. Main thread only.
/// </summary>
public class GC_GuitarHero_Trigger : Component
{
    [SceneIgnore]
    public GC_GuitarHero_Note? hitableNote;

    public EventList OnHit = new();
    public EventList OnMiss = new();

    private readonly List<int> _fingers = new();
    private Collider2D? _zone;
    private Camera? _camera;

    public void TriggerPressed()
    {
        if (hitableNote is { IsAlive: true } note)
        {
            note.NoteHit(this);
            OnHit.Invoke();
        }
        else
        {
            GC_GuitarHero_Controller.HealthChange(true);
            OnMiss.Invoke();
        }
    }

    public void TriggerReleased()
    {
        if (hitableNote is { IsAlive: true } note)
        {
            note.NoteReleased(this);
        }
    }

    public void NoteUsed() => hitableNote = null;

    protected override void Start()
    {
        _zone = GetComponent<Collider2D>();
        _camera = GameCamera.Of(this);
    }

    protected override void Update()
    {
        IReadOnlyList<Touch> touches = Input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            Touch t = touches[i];
            if (t.Phase == TouchPhase.Began)
            {
                if (!_fingers.Contains(t.FingerId) && Pressed(t.Position))
                {
                    _fingers.Add(t.FingerId);
                    TriggerPressed();
                }
            }
            else if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled && _fingers.Remove(t.FingerId))
            {
                TriggerReleased();
            }
        }
    }

    protected override void OnDisable() => _fingers.Clear();

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.CompareTag("Target") && other.GetComponentInParent<GC_GuitarHero_Note>() is { } note)
        {
            hitableNote = note;
            note.Hitable();
        }
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (other.CompareTag("Target"))
        {
            hitableNote = null;
        }
    }

    /// <summary>
    /// A press on this zone while the game runs, not on the game's buttons and screens in front of it (the
    /// game centre's screens lie behind the game and do not count).
    /// </summary>
    private bool Pressed(Vector2 screen)
    {
        if (_zone == null || GameCamera.Cached(this, ref _camera) is not { } camera || GC_GuitarHero_Controller.instance is not { IsAlive: true, IsRunning: true })
        {
            return false;
        }

        Vector3 world = camera.ScreenToWorldPoint(new Vector3(screen, 0f));
        return _zone.OverlapPoint(new Vector2(world.X, world.Y)) && !UiInFront.IsPointOver(screen, camera);
    }
}
