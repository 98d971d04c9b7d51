using System.Runtime.CompilerServices;
using Marquee.Platform;
using Marquee.Platform.Rendering;

namespace Marquee.MiniGames.TwoLaneRunner;

/// <summary>
/// Keeps its mesh from ever being culled: the bending shader draws its vertices away from where the mesh's
/// box says they are. The object draws a copy of its mesh whose box is infinite, so other users of a shared
/// mesh keep theirs; every forced user of one mesh shares one copy (road sections come and go all game).
/// </summary>
public class ForceRender : Component
{
    private static readonly ConditionalWeakTable<Mesh, Mesh> Unbounded = new();

    protected override void Start()
    {
        if (GetComponent<MeshFilter>() is not { DrawnMesh: { } mesh } filter || mesh.Bounds.IsInfinite)
        {
            return;
        }

        filter.SharedMesh = Unbounded.GetValue(mesh, m =>
        {
            Mesh copy = m.Clone();
            copy.Name = m.Name + " (Unbounded)";
            copy.Bounds = Bounds.Infinite;
            return copy;
        });
    }
}
