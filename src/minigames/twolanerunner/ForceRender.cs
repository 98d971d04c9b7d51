using Marquee.Platform;
using Marquee.Platform.Rendering;

namespace Marquee.MiniGames.TwoLaneRunner;

/// <summary>
/// Keeps its mesh from ever being culled: the bending shader draws its vertices away from where the mesh's
/// box says they are. The object gets its own copy of the mesh, so other users of a shared one keep theirs.
/// </summary>
public class ForceRender : Component
{
    protected override void Start()
    {
        if (GetComponent<MeshFilter>()?.Mesh is { } mesh)
        {
            mesh.Bounds = Bounds.Infinite;
        }
    }
}
