using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Marquee.Platform.Physics;

/// <summary>Small builders for the engine's 2D shapes and conversions to its vector type.</summary>
internal static class Shapes2D
{
    public static AetherVector2 ToAether(System.Numerics.Vector2 v) => new(v.X, v.Y);

    public static System.Numerics.Vector2 ToNumerics(AetherVector2 v) => new(v.X, v.Y);

    /// <summary>A counter-clockwise outline of the given own-space corners mapped into body space.</summary>
    public static Vertices Vertices(Func<System.Numerics.Vector2, System.Numerics.Vector2> toBody, params System.Numerics.Vector2[] corners)
    {
        var v = new Vertices(corners.Length);
        foreach (System.Numerics.Vector2 c in corners)
        {
            v.Add(ToAether(toBody(c)));
        }

        v.ForceCounterClockWise();
        return v;
    }

    public static CircleShape Circle(System.Numerics.Vector2 center, float radius) =>
        new(MathF.Max(MathF.Abs(radius), 1e-4f), 1f) { Position = ToAether(center) };
}
