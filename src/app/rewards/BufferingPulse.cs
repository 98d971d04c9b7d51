using Marquee.Platform;
using Marquee.Platform.UI;

namespace Marquee.App.Rewards;

/// <summary>Pulses its text's alpha on real time while the stream loads. Main thread only.</summary>
public class BufferingPulse : Component
{
    protected override void Update()
    {
        if (Object.GetComponent<Text>() is { } t)
        {
            float a = 0.45f + (0.55f * (0.5f + (0.5f * MathF.Sin(Time.RealtimeSinceStartup * 6f))));
            t.Color = t.Color.WithAlpha(a);
        }
    }
}
