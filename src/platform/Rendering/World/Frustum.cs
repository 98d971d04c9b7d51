using System.Numerics;

namespace Marquee.Platform.Rendering;

/// <summary>View-volume tests in clip space (row vectors: clip = world * viewProjection).</summary>
public static class Frustum
{
    /// <summary>
    /// False when all eight corners of the box lie outside one and the same side of the view volume;
    /// true otherwise (conservative: a box near a corner may count as visible). Infinite boxes are visible.
    /// </summary>
    public static bool MayContain(Matrix4x4 viewProjection, Bounds bounds)
    {
        if (bounds.IsInfinite)
        {
            return true;
        }

        // One bit per side: -x, +x, -y, +y, near, far. A side every corner is outside of culls the box.
        int outsideAll = 0b111111;
        Vector3 min = bounds.Min;
        Vector3 max = bounds.Max;
        for (int i = 0; i < 8; i++)
        {
            Vector3 corner = new((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            Vector4 c = Vector4.Transform(new Vector4(corner, 1f), viewProjection);
            int outside = 0;
            if (c.X < -c.W)
            {
                outside |= 1;
            }

            if (c.X > c.W)
            {
                outside |= 2;
            }

            if (c.Y < -c.W)
            {
                outside |= 4;
            }

            if (c.Y > c.W)
            {
                outside |= 8;
            }

            if (c.Z < -c.W)
            {
                outside |= 16;
            }

            if (c.Z > c.W)
            {
                outside |= 32;
            }

            outsideAll &= outside;
            if (outsideAll == 0)
            {
                return true;
            }
        }

        return outsideAll == 0;
    }
}
