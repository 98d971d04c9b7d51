using Marquee.Platform;
using Marquee.Platform.UI;

namespace Tivora.MobileComponents;

/// <summary>
/// Sends a slider's normalised value to the host under <see cref="VariableName"/>: looked at once per
/// frame, sent at most once per <see cref="UpdateInterval"/> and only on change.
/// Lifecycle: networked component; the value arrives through <see cref="UpdatePosition()"/> bound to the
/// slider's change, and Update sends it. Main thread only.
/// </summary>
public class SliderComponent : ReplicatedComponent
{
    public string VariableName = "position";

    public float UpdateInterval = 0.1f;

    /// <summary>The slider read by <see cref="UpdatePosition()"/>; none reads the slider on this object.</summary>
    public Slider? SourceSlider;

    public float currentPosition;

    public float prevPosition;

    public float lastUpdateTime = float.MinValue;

    public void UpdatePosition(float position)
    {
        if (float.IsFinite(position))
        {
            currentPosition = position;
        }
    }

    public void UpdatePosition()
    {
        if ((SourceSlider ?? GetComponent<Slider>()) is { } slider)
        {
            currentPosition = slider.NormalizedValue;
        }
    }

    protected override void Update()
    {
        if (currentPosition != prevPosition && Time.Now >= lastUpdateTime + UpdateInterval)
        {
            Send(VariableName, currentPosition);
            lastUpdateTime = Time.Now;
            prevPosition = currentPosition;
        }
    }
}
