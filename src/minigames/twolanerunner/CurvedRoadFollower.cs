using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.Rendering;

namespace Marquee.MiniGames.TwoLaneRunner;

/// <summary>
/// Puts a figure where the bent road passes its object: the object itself stays on the straight road the
/// game logic and the physics use, and <see cref="target"/> (its look) is drawn where the road material's
/// vertex program draws that point, turned along the road there. Lifecycle: LateUpdate, after everything
/// moved. Main thread only.
/// </summary>
public class CurvedRoadFollower : Component
{
    public Material? roadMaterial;
    public Transform? target;

    /// <summary>How far ahead the road's direction is measured.</summary>
    public float headingStep = 1f;

    protected override void Awake() => CurvedRoad.Register();

    protected override void LateUpdate()
    {
        if (roadMaterial == null || target == null)
        {
            return;
        }

        Vector3 here = Transform.Position;
        Vector3 drawn = roadMaterial.Shader.TransformVertex(here, roadMaterial);
        Vector3 ahead = roadMaterial.Shader.TransformVertex(here + new Vector3(0f, 0f, headingStep), roadMaterial) - drawn;
        target.Position = drawn;
        if (ahead.LengthSquared() > 1e-12f)
        {
            target.Rotation = MathUtil.LookRotation(Vector3.Normalize(ahead), Vector3.UnitY);
        }
    }
}
