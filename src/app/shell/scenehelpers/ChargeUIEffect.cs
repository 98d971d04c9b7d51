using System.Collections;
using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.UI;

namespace Marquee.App.Shell;

/// <summary>
/// A charge bar: a positive speed fills its image from empty to full (growing from
/// <see cref="emptyScale"/> to <see cref="fullScale"/>) and snaps back to empty; zero or less stops every
/// run. Bound in scene data to a float the host sends. Main thread only.
/// </summary>
public sealed class ChargeUIEffect : Component
{
    public Vector2 emptyScale;
    public Vector2 fullScale;
    public Image? image;

    private readonly List<Routine> _runs = new();

    protected override void Start() => image = GetComponent<Image>();

    public void OnRecievedFloat(float chargeSpeed)
    {
        if (chargeSpeed > 0f)
        {
            _runs.Add(StartRoutine(E_Charge(chargeSpeed)));
            return;
        }

        foreach (Routine r in _runs)
        {
            StopRoutine(r);
        }

        _runs.Clear();
        SetEmpty();
    }

    private void SetEmpty()
    {
        if (image != null)
        {
            image.FillAmount = 0f;
        }

        Transform.LocalScale = new Vector3(emptyScale, 0f);
    }

    private IEnumerator E_Charge(float speed)
    {
        SetEmpty();
        float fill = 0f;
        while (fill < 1f)
        {
            yield return null;
            fill += Time.DeltaTime * speed;
            if (image != null)
            {
                image.FillAmount = Math.Min(fill, 1f);
            }

            Transform.LocalScale = new Vector3(Vector2.Lerp(emptyScale, fullScale, Math.Clamp(fill + 0.1f, 0f, 1f)), 0f);
        }

        SetEmpty();
    }
}
