using Marquee.Platform;
using Marquee.Platform.UI;

namespace Marquee.App.Shell;

/// <summary>Pulses an image's transparency as a triangle wave between 0 and <see cref="maxAlpha"/>; its colour stays. Main thread.</summary>
public sealed class HighlightAnimation : Component
{
    public float maxAlpha;

    public float PulseSpeed;

    public Image? image;

    protected override void Start() => image ??= GetComponent<Image>();

    protected override void Update()
    {
        if (image == null)
        {
            return;
        }

        Color c = image.Color;
        image.Color = new Color(c.R, c.G, c.B, PingPong(Time.Now * PulseSpeed, maxAlpha));
    }

    /// <summary>t folded into 0..length and back.</summary>
    public static float PingPong(float t, float length)
    {
        if (length <= 0f)
        {
            return 0f;
        }

        float m = t % (2f * length);
        if (m < 0f)
        {
            m += 2f * length;
        }

        return length - MathF.Abs(m - length);
    }
}
