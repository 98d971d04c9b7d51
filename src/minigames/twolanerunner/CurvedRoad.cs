using System.Numerics;
using Marquee.Platform.Rendering;

namespace Marquee.MiniGames.TwoLaneRunner;

/// <summary>
/// The road's bend, as the game's "Runner/CurvedRoad" vertex shader draws it, for the CPU: where game code
/// needs to know where the bent road runs (the player's figure rides on it), it asks
/// <see cref="MeshRenderer.DrawnPosition"/>, which runs <see cref="Bend(Vector3, Material)"/>.
/// The rule, the same in the GLSL: a world point's road distance is d = z − "_BendSetup".x; nothing bends
/// for d ≤ 0. Walking "_Curves" nearest first, each curve (radius r, length as a fraction of a full circle,
/// angle, 0) covers an arc of r × 2π × length; its angle is added to the running angle a, and over the t
/// units of it the point passes the sideways offset grows by h × t + n × t² / (2r) and the heading h by
/// n × t / r, with n = (cos a, sin a) in x and y. Past the last curve the offset grows by h per unit. The
/// point moves by the offset in x and y; z stays. Curves with a radius or length of 0 or less are skipped.
/// </summary>
public static class CurvedRoad
{
    public const string ShaderName = "Runner/CurvedRoad";
    public const string CurvesProperty = "_Curves";
    public const string SetupProperty = "_BendSetup";
    public const string FadeProperty = "_FadePos";

    /// <summary>The most curves the shader reads.</summary>
    public const int MaxCurves = 10;

    /// <summary>Makes the CPU twin known to the engine (once is enough; again does no harm).</summary>
    public static void Register() => Shader.SetCpuVertexProgram(ShaderName, Bend);

    /// <summary>Where the material draws a world point.</summary>
    public static Vector3 Bend(Vector3 world, Material material)
    {
        // Read without copying: this runs for every vertex of a recorded draw.
        ReadOnlySpan<Vector4> curves = material.RawProperties.TryGetValue(CurvesProperty, out object? v) && v is Vector4[] a ? a : default;
        return Bend(world, curves, material.GetVector(SetupProperty).X);
    }

    public static Vector3 Bend(Vector3 world, ReadOnlySpan<Vector4> curves, float origin)
    {
        float left = world.Z - origin;
        if (left <= 0f)
        {
            return world;
        }

        Vector2 heading = Vector2.Zero;
        Vector2 offset = Vector2.Zero;
        float angle = 0f;
        int count = Math.Min(curves.Length, MaxCurves);
        for (int i = 0; i < count && left > 0f; i++)
        {
            Vector4 c = curves[i];
            float arc = c.X * MathF.PI * 2f * c.Y;
            if (c.X <= 0f || arc <= 0f)
            {
                continue;
            }

            angle += c.Z;
            float t = MathF.Min(left, arc);
            Vector2 n = new(MathF.Cos(angle), MathF.Sin(angle));
            offset += (heading * t) + (n * (t * t / (2f * c.X)));
            heading += n * (t / c.X);
            left -= t;
        }

        offset += heading * MathF.Max(left, 0f);
        return new Vector3(world.X + offset.X, world.Y + offset.Y, world.Z);
    }
}
