/*
 * Shows a points popup: Setup writes the number and starts Move, which drifts the object to a
 * randomly chosen end point and then destroys it. Setup is therefore called once per popup, as a
 * second call would start a second Move on the same object.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Marquee.MiniGames.Kit;
using Marquee.Platform;

namespace Marquee.MiniGames.RhythmTap;

/// <summary>
/// A points popup: shows the number and flies by a random offset over <see cref="Duration"/> seconds,
/// then removes itself. Main thread only.
/// </summary>
public class GC_GuitarHero_Point : Component
{
    public TextLabel? PointText;
    public float Duration;
    public float MinXMovement;
    public float MaxXMovement;
    public float MinYMovement;
    public float MaxYMovement;

    public void Setup(int points)
    {
        if (PointText != null)
        {
            PointText.Text = points.ToString(CultureInfo.InvariantCulture);
        }

        StartRoutine(Move());
    }

    public IEnumerator Move()
    {
        // The offset is drawn once, before the loop, so the popup flies in a straight line.
        var offset = new Vector3(Between(MinXMovement, MaxXMovement), Between(MinYMovement, MaxYMovement), 0f);
        Vector3 from = Transform.Position;
        Vector3 to = from + offset;
        // With a Duration of zero or less the loop is skipped, so nothing is divided by zero and
        // the popup ends at once.
        for (float elapsed = 0f; elapsed < Duration; elapsed += Time.DeltaTime)
        {
            Transform.Position = Vector3.Lerp(from, to, Math.Clamp(elapsed / Duration, 0f, 1f));
            yield return null;
        }

        Transform.Position = to;
        SceneObject.Destroy(Object);
    }

    private static float Between(float min, float max) => min + (Random.Shared.NextSingle() * (max - min));
}
