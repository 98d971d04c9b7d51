using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.Rendering;

namespace Marquee.MiniGames.TwoLaneRunner;

/// <summary>
/// Puts a figure where the bent road passes its object: the object itself stays on the straight road the
/// game logic and the physics use, and <see cref="target"/> (its look) is drawn where the road material's
/// vertex program draws that point, turned along the road there. It places it just before drawing, after
/// the end-of-frame moves of the road and the lanes, so figure and road show the same frame. Main thread only.
/// </summary>
public class CurvedRoadFollower : Component, IFrameSystem
{
    public Material? roadMaterial;
    public Transform? target;

    /// <summary>How far ahead the road's direction is measured.</summary>
    public float headingStep = 1f;

    public void Run(FrameStage stage)
    {
        if (stage == FrameStage.PreDraw)
        {
            Place();
        }
    }

    public void Place()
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

    protected override void Awake() => CurvedRoad.Register();

    protected override void OnEnable() => Engine.Current.AddSystem(this);

    protected override void OnDisable() => Engine.Current.RemoveSystem(this);
}
