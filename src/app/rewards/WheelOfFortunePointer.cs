using System.Collections;
using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.Audio;
using Marquee.Platform.Physics;

namespace Marquee.App.Rewards;

/// <summary>
/// The wheel's pointer: a trigger that each segment's body passes. A segment entering it plays the
/// segment's own sound and grows its "Image_Info" label to <see cref="endScale"/> in 0.05 s; leaving
/// shrinks it back in 0.1 s without a sound. Contacts in the first second are ignored, since the wheel
/// at rest touches the pointer. Contacts come from the physics step; main thread only.
/// </summary>
public class WheelOfFortunePointer : Component
{
    public const string LabelName = "Image_Info";

    public Vector3 startScale = Vector3.One;
    public Vector3 endScale = new(2f, 2f, 2f);
    public bool setup;

    /// <summary>Segment sounds played so far (tests and diagnostics).</summary>
    public int Clicks { get; private set; }

    protected override void Start()
    {
        setup = false;
        StartRoutine(E_Setup());
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!setup)
        {
            return;
        }

        if (other.GetComponent<AudioSource>() is { } sound)
        {
            Clicks++;
            sound.Play();
        }

        if (Label(other) is { } label)
        {
            StartRoutine(E_Scale(label, startScale, endScale, 0.05f));
        }
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (setup && Label(other) is { } label)
        {
            StartRoutine(E_Scale(label, endScale, startScale, 0.1f));
        }
    }

    private static Transform? Label(Collider2D segment) => segment.Transform.Find(LabelName);

    private IEnumerator E_Setup()
    {
        yield return new WaitForSeconds(1f);
        setup = true;
    }

    private static IEnumerator E_Scale(Transform label, Vector3 from, Vector3 to, float seconds)
    {
        float t = 0f;
        while (t < seconds)
        {
            label.LocalScale = Vector3.Lerp(from, to, t / seconds);
            yield return null;
            t += Time.DeltaTime;
        }

        label.LocalScale = to;
    }
}
