/*
 * Drives the demo's motion from one endless routine begun in Start, which writes to the badge's
 * transform and the dots' phase once per pass and skips whichever is not set.
 */
using System.Collections;
using System.Numerics;
using Marquee.Platform;

namespace Marquee.App.Demo;

/// <summary>Turns and gently pulses the badge, and moves the dots, from one routine.</summary>
public sealed class DemoAnimator : Component
{
    public SceneObject? Badge { get; set; }

    public DotsView? Dots { get; set; }

    protected override void Start() => StartRoutine(Animate());

    private IEnumerator Animate()
    {
        while (true)
        {
            float t = Time.Now;
            if (Badge is not null)
            {
                Badge.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, t * 0.8f);
                // The sine keeps the scale between 0.94 and 1.06, computed afresh from the time,
                // so no error builds up.
                float s = 1f + (0.06f * MathF.Sin(t * 3f));
                Badge.Transform.LocalScale = new Vector3(s, s, 1f);
            }

            if (Dots is not null)
            {
                Dots.Phase = t;
            }

            yield return null;
        }
    }
}
