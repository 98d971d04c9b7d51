using System.Numerics;
using Marquee.Platform;

namespace Marquee.Bench;

/// <summary>A typical small per-frame component: advances a phase and moves its object.</summary>
public sealed class Spinner : Component
{
    private float _phase;

    public static long Updates { get; private set; }

    protected override void Update()
    {
        _phase += Time.DeltaTime;
        Transform.LocalPosition = new Vector3(MathF.Sin(_phase), MathF.Cos(_phase), 0f);
        Updates++;
    }
}
