/*
 * Turns one scene object into a playable card whose state is two flags, Selected and Locked, plus
 * the slot number in Index. MemoryController calls Setup first, then starts the animation routines
 * on the card and sets the flags around them. Update reads the flags each frame to show the
 * highlight and to decide whether a press counts, so whoever changes a flag also changes what the
 * player can pick. A counted press goes back to the controller through its static CardPicked,
 * which judges the pick.
 */
using System.Collections;
using System.Numerics;
using Marquee.MiniGames.Kit;
using Marquee.Platform;
using Marquee.Platform.Assets;
using Marquee.Platform.Audio;
using Marquee.Platform.Physics;
using Marquee.Platform.Rendering;
using Marquee.Platform.UI;
using Tivora.MobileComponents.GC;

namespace Marquee.MiniGames.Memory;

/// <summary>
/// One card of the memory-pairs game: a face of its own, a highlight while it can be picked and the
/// timed animations the controller starts (come into view, turn, swap, vanish). A press on a card that is
/// neither selected nor locked reports it to <see cref="MemoryController.CardPicked"/>. Lifecycle: set up
/// by the controller right after it is copied; routines are resumed once per frame and timed by the
/// scaled frame time. Main thread only.
/// </summary>
public class MemoryCard : Component
{
    /// <summary>
    /// Pairs get their number as type ("0", "1" and so on), so this word can't collide with one.
    /// </summary>
    public const string JokerType = "Joker";

    public MeshRenderer? FrontRenderer;
    public AudioClip?[] SpawnAudioClips = [];
    public AudioClip?[] RemoveAudioClips = [];
    public AudioClip?[] TurnAudioClips = [];
    public AudioClip?[] MoveAudioClips = [];
    public SceneObject? SelectableFeedback;

    /// <summary>
    /// Slot number, counted row by row. The controller's shuffle and MoveObject change it together
    /// with the position, and the controller sorts by it to deal, reveal and clear cards in table
    /// order.
    /// </summary>
    public int Index { get; set; }

    public string CardType { get; set; } = string.Empty;

    /// <summary>
    /// True from the pick until the controller has judged it and turned the card back; after the
    /// last life is lost it stays true.
    /// </summary>
    public bool Selected { get; set; }

    /// <summary>
    /// True while dealing, moving or vanishing and after the level has ended. SwapLoop skips locked
    /// cards too.
    /// </summary>
    public bool Locked { get; set; }

    public void Setup(int newindex, string newCardType, Vector3 newPosition, Texture? frontTexture)
    {
        Index = newindex;
        CardType = newCardType;
        Transform.Position = newPosition;
        Selected = false;
        // The card must ignore presses while it is dealt and shown; SetupLevel unlocks the cards
        // together at its end.
        Locked = true;
        if (FrontRenderer?.SharedMaterial is { } shared)
        {
            // The texture goes on a new material built from the shared one, since setting it on
            // the shared material would give the same face to the other cards using it.
            var face = new Material(shared) { MainTexture = frontTexture };
            Material?[] materials = FrontRenderer.SharedMaterials;
            materials[0] = face;
            FrontRenderer.SharedMaterials = materials;
        }

        // Zero scale hides the card until SpawnObject grows it.
        Transform.LocalScale = Vector3.Zero;
        SelectableFeedback?.SetActive(false);
    }

    /// <summary>
    /// Grows from nothing to 1.25 in 0.2 s, then settles to 1 in 0.1 s, so a caller that waits for
    /// it waits about 0.3 s.
    /// </summary>
    public IEnumerator SpawnObject()
    {
        GC_Sound.PlaySound(Pick(SpawnAudioClips));
        for (float t = 0f; t < 0.2f; t += Time.DeltaTime)
        {
            Transform.LocalScale = KitMath.Slerp(Vector3.Zero, new Vector3(1.25f), t / 0.2f);
            yield return null;
        }

        for (float t = 0f; t < 0.1f; t += Time.DeltaTime)
        {
            Transform.LocalScale = Vector3.Lerp(new Vector3(1.25f), Vector3.One, Math.Clamp(t / 0.1f, 0f, 1f));
            yield return null;
        }

        // The loop ends before a frame at full time is drawn, so the exact end value is set here.
        // The other animations finish the same way.
        Transform.LocalScale = Vector3.One;
    }

    /// <summary>
    /// The angle is absolute, not a step: the controller passes 180 to show the face and 0 to hide
    /// it. Only Y is replaced, X and Z are kept, and the turn takes 0.4 s.
    /// </summary>
    public IEnumerator TurnObject(float degree)
    {
        Vector3 e = Transform.LocalEulerAngles;
        Quaternion from = Transform.LocalRotation;
        Quaternion to = MathUtil.FromEulerDegrees(new Vector3(e.X, degree, e.Z));
        GC_Sound.PlaySound(Pick(TurnAudioClips));
        for (float t = 0f; t < 0.4f; t += Time.DeltaTime)
        {
            Transform.LocalRotation = Quaternion.Slerp(from, to, Math.Clamp(t / 0.4f, 0f, 1f));
            yield return null;
        }

        Transform.LocalRotation = to;
    }

    /// <summary>
    /// Warns the player with three pulses of 0.5 s, then lifts the card, carries it across and sets
    /// it down. With swapSpeed 1 and a distance of 3.2 that is 1.5 + 0.25 + 0.516 + 0.25, about 2.5
    /// s.
    /// </summary>
    public IEnumerator MoveObject(int newIndex, Vector3 newPoint, float swapSpeed, float depth)
    {
        Locked = true;
        var pressed = new Vector3(0.8f, 0.8f, 1f);
        for (int pulse = 0; pulse < 3; pulse++)
        {
            for (float t = 0f; t < 0.25f; t += Time.DeltaTime)
            {
                Transform.LocalScale = KitMath.Slerp(Vector3.One, pressed, 4f * t);
                yield return null;
            }

            for (float t = 0f; t < 0.25f; t += Time.DeltaTime)
            {
                Transform.LocalScale = KitMath.Slerp(pressed, Vector3.One, 4f * t);
                yield return null;
            }
        }

        Transform.LocalScale = Vector3.One;
        GC_Sound.PlaySound(Pick(MoveAudioClips));
        // swapSpeed multiplies the time, so a larger value makes a slower swap. Distance adds
        // little: 3.2 / 200 is only 0.016 beside the fixed 0.5.
        float travel = ((Vector3.Distance(Transform.Position, newPoint) / 200f) + 0.5f) * swapSpeed;
        // The path runs depth units lower on Z. SwapLoop passes a different depth for each of its
        // two cards, which keeps them apart where they cross.
        Vector3 liftStart = Transform.LocalPosition - new Vector3(0, 0, depth);
        Vector3 liftEnd = newPoint - new Vector3(0, 0, depth);
        float lift = swapSpeed * 0.25f;
        for (float t = 0f; t < lift; t += Time.DeltaTime)
        {
            Transform.LocalPosition = KitMath.Slerp(Transform.LocalPosition, liftStart, t / lift);
            yield return null;
        }

        for (float t = 0f; t < travel; t += Time.DeltaTime)
        {
            Transform.LocalPosition = KitMath.Slerp(liftStart, liftEnd, t / travel);
            yield return null;
        }

        for (float t = 0f; t < lift; t += Time.DeltaTime)
        {
            Transform.LocalPosition = KitMath.Slerp(liftEnd, newPoint, t / lift);
            yield return null;
        }

        Transform.LocalPosition = newPoint;
        Index = newIndex;
        // The level may have ended during the move; the card then stays locked instead of becoming
        // pickable again.
        Locked = !MemoryController.IsLevelActive;
    }

    public IEnumerator RemoveObject()
    {
        Locked = true;
        GC_Sound.PlaySound(Pick(RemoveAudioClips));
        for (float t = 0f; t < 0.1f; t += Time.DeltaTime)
        {
            Transform.LocalScale = KitMath.Slerp(Vector3.One, new Vector3(1.25f), t / 0.1f);
            yield return null;
        }

        for (float t = 0f; t < 0.2f; t += Time.DeltaTime)
        {
            Transform.LocalScale = Vector3.Lerp(new Vector3(1.25f), Vector3.Zero, Math.Clamp(t / 0.2f, 0f, 1f));
            yield return null;
        }

        Transform.LocalScale = Vector3.Zero;
        // Hidden at once, while the destruction is requested with a delay of 3.
        Object.SetActive(false);
        SceneObject.Destroy(Object, 3f);
    }

    protected override void Update()
    {
        SelectableFeedback?.SetActive(!Selected && !Locked);
        // The pointer test comes last, so its raycast runs only in the frame of a press and only
        // for a card that can be picked.
        if (!Selected && !Locked && Input.GetMouseButtonDown(0) && IsPressedOn(Input.MousePosition))
        {
            MemoryController.CardPicked(this);
        }
    }

    /// <summary>
    /// False without a camera or when UI covers the point. Otherwise the ray must hit this object
    /// or a direct child of it; a collider nested deeper doesn't count.
    /// </summary>
    private bool IsPressedOn(Vector2 screen)
    {
        if (GameCamera.Of(this) is not { } cam || UiInFront.IsPointOver(screen, cam))
        {
            return false;
        }

        return Physics.Raycast(cam.ScreenPointToRay(screen), out RaycastHit hit) && hit.Collider?.Object is { } o && (o == Object || o.Transform.Parent == Transform);
    }

    /// <summary>
    /// An empty list gives null, and so may a list with an empty entry.
    /// </summary>
    private static AudioClip? Pick(AudioClip?[] clips) => clips.Length == 0 ? null : clips[Random.Shared.Next(clips.Length)];
}
