using System.Numerics;

namespace Marquee.Platform.Rendering;

/// <summary>
/// The shading rule of the built-in lit shaders, the same maths the window's GLSL runs per pixel:
/// colour = base × (ambient + Σ directional max(0, n·−d) c + Σ point max(0, n·l) c (1 − dist/range)²) + emission,
/// alpha = base alpha. Ambient is the flat colour, or with three colours the sky above, the ground below
/// and the equator at the side, blended by the normal's y. Unlit shaders give base + emission.
/// </summary>
public static class ForwardLighting
{
    public static Color Shade(WorldLighting lights, Vector3 position, Vector3 normal, Color baseColor, Color emission, bool lit = true)
    {
        if (!lit)
        {
            return new Color(baseColor.R + emission.R, baseColor.G + emission.G, baseColor.B + emission.B, baseColor.A);
        }

        Vector3 n = normal.LengthSquared() > 0 ? Vector3.Normalize(normal) : Vector3.UnitY;
        Vector3 light = Ambient(lights, n);
        for (int i = 0; i < lights.DirectionalCount; i++)
        {
            light += ToVector(lights.DirectionalColors[i]) * MathF.Max(0f, Vector3.Dot(n, -lights.DirectionalDirections[i]));
        }

        for (int i = 0; i < lights.PointCount; i++)
        {
            Vector3 toLight = lights.PointPositions[i] - position;
            float distance = toLight.Length();
            float fade = Math.Clamp(1f - (distance / lights.PointRanges[i]), 0f, 1f);
            float facing = distance > 1e-6f ? MathF.Max(0f, Vector3.Dot(n, toLight / distance)) : 1f;
            light += ToVector(lights.PointColors[i]) * facing * fade * fade;
        }

        Vector3 c = (ToVector(baseColor) * light) + ToVector(emission);
        return new Color(c.X, c.Y, c.Z, baseColor.A);
    }

    private static Vector3 Ambient(WorldLighting lights, Vector3 n)
    {
        if (lights.AmbientMode != AmbientMode.Trilight)
        {
            return ToVector(lights.AmbientSky);
        }

        Vector3 equator = ToVector(lights.AmbientEquator);
        return n.Y >= 0
            ? Vector3.Lerp(equator, ToVector(lights.AmbientSky), n.Y)
            : Vector3.Lerp(equator, ToVector(lights.AmbientGround), -n.Y);
    }

    private static Vector3 ToVector(Color c) => new(c.R, c.G, c.B);
}
