using System.Collections;
using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.Animation;
using Marquee.Platform.Audio;
using Tivora.MobileComponents.GC;

namespace Marquee.MiniGames.ShellGame;

/// <summary>
/// One object of the shell game's row: plays its show, hide, target, correct and wrong feedback (a sound
/// and an event list from scene data) and performs the swap and trick moves the controller starts. Moves
/// run on scaled time and are shaped by the scene's curves; the swing sideways and up keeps a pair from
/// passing through each other. Lifecycle: copied from a template by <see cref="ShuffleController"/>, which
/// sets <see cref="Index"/>. Main thread only.
/// </summary>
public class ShuffleObject : Component
{
    public AnimationCurve SwapSpeedCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public float HeightOffset;
    public AnimationCurve HeightOffsetCurve = new();
    public float DepthOffset;
    public AnimationCurve DepthOffsetCurve = new();
    public float ShowDuration;
    public float HideDuration;
    public AudioClip?[] SwapSounds = [];
    public AudioClip? ShowSound;
    public AudioClip? HideSound;
    public AudioClip? TargetSound;
    public AudioClip? CorrectSound;
    public AudioClip? WrongSound;
    public EventList OnShow = new();
    public EventList OnHide = new();
    public EventList OnTarget = new();
    public EventList OnTrick = new();
    public EventList OnCorrect = new();
    public EventList OnWrong = new();

    private int _moving;

    /// <summary>The object's place in the row, 1 to 5; changes when a swap move ends.</summary>
    [Marquee.Platform.SceneData.SceneIgnore]
    public int Index { get; set; }

    /// <summary>The player picked it this game.</summary>
    [Marquee.Platform.SceneData.SceneIgnore]
    public bool Picked { get; set; }

    /// <summary>A swap or trick move is under way.</summary>
    public bool IsMoving => _moving > 0;

    public void Show() => Feedback(ShowSound, OnShow);

    public void Hide() => Feedback(HideSound, OnHide);

    public void Target() => Feedback(TargetSound, OnTarget);

    public void Correct() => Feedback(CorrectSound, OnCorrect);

    public void Wrong() => Feedback(WrongSound, OnWrong);

    public void Move(int newIndex, Transform newPosition, float swapSpeed, bool oppositeSwap, bool smallSwap) =>
        StartRoutine(E_Move(newIndex, newPosition, swapSpeed, oppositeSwap, smallSwap));

    public void Trick(Transform newPosition, float swapSpeed, bool oppositeSwap, bool smallSwap)
    {
        OnTrick.Invoke();
        StartRoutine(E_Trick(newPosition, swapSpeed, oppositeSwap, smallSwap));
    }

    /// <summary>The sideways and upward swing of a move: wider between objects that are not neighbours, mirrored for the second of a pair.</summary>
    public Vector3 Swing(bool oppositeSwap, bool smallSwap)
    {
        var swing = new Vector3(0f, HeightOffset, DepthOffset);
        if (oppositeSwap)
        {
            swing = -swing;
        }

        if (!smallSwap)
        {
            swing.Y *= 1.5f;
            swing.Z *= 1.5f;
        }

        return swing;
    }

    /// <summary>A swap move to where <paramref name="newPosition"/> stands now; the index changes when it ends.</summary>
    public IEnumerator E_Move(int newIndex, Transform newPosition, float swapSpeed, bool oppositeSwap, bool smallSwap)
    {
        _moving++;
        try
        {
            Vector3 from = Transform.Position;
            Quaternion fromRotation = Transform.Rotation;
            Vector3 to = newPosition.Position;
            Quaternion toRotation = newPosition.Rotation;
            PlaySwapSound();
            Vector3 swing = Swing(oppositeSwap, smallSwap);

            // The first pose is set a frame later, so the other object of the pair, started in the same
            // frame, still finds this one where it stood.
            yield return null;
            for (float elapsed = Time.DeltaTime; elapsed < swapSpeed; elapsed += Time.DeltaTime)
            {
                Pose(from, fromRotation, to, toRotation, swing, elapsed / swapSpeed);
                yield return null;
            }

            Transform.Position = to;
            Transform.Rotation = toRotation;
            Index = newIndex;
        }
        finally
        {
            _moving--;
        }
    }

    /// <summary>A fake move: half way out towards a point short of <paramref name="newPosition"/>, then back; the index stays.</summary>
    public IEnumerator E_Trick(Transform newPosition, float swapSpeed, bool oppositeSwap, bool smallSwap)
    {
        _moving++;
        try
        {
            float half = swapSpeed / 2f;
            Vector3 start = Transform.Position;
            Quaternion startRotation = Transform.Rotation;
            Vector3 trick = 0.4f * (start + newPosition.Position);
            Quaternion trickRotation = MathUtil.FromEulerDegrees(0.4f * (Transform.EulerAngles + newPosition.EulerAngles));
            PlaySwapSound();
            Vector3 swing = Swing(oppositeSwap, smallSwap);
            yield return null;
            float elapsed = Time.DeltaTime;
            for (; elapsed < half; elapsed += Time.DeltaTime)
            {
                Pose(start, startRotation, trick, trickRotation, swing, elapsed / half);
                yield return null;
            }

            for (elapsed -= half; elapsed < half; elapsed += Time.DeltaTime)
            {
                Pose(trick, trickRotation, start, startRotation, swing, elapsed / half);
                yield return null;
            }

            Transform.Position = start;
            Transform.Rotation = startRotation;
        }
        finally
        {
            _moving--;
        }
    }

    protected override void Awake() => Picked = false;

    private void Pose(Vector3 from, Quaternion fromRotation, Vector3 to, Quaternion toRotation, Vector3 swing, float tau)
    {
        float curve = SwapSpeedCurve.Evaluate(tau);
        float p = Math.Clamp(curve, 0f, 1f);
        Transform.Position = from + ((to - from) * p) + new Vector3(0f, swing.Y * HeightOffsetCurve.Evaluate(tau), swing.Z * DepthOffsetCurve.Evaluate(tau));
        Transform.Rotation = Quaternion.Normalize(Quaternion.Lerp(fromRotation, toRotation, p));
    }

    private void PlaySwapSound()
    {
        if (SwapSounds.Length > 0)
        {
            GC_Sound.PlaySound(SwapSounds[Random.Shared.Next(SwapSounds.Length)]);
        }
    }

    private static void Feedback(AudioClip? clip, EventList events)
    {
        if (clip != null)
        {
            GC_Sound.PlaySound(clip);
        }

        events.Invoke();
    }
}
