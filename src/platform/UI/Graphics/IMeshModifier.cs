namespace Marquee.Platform.UI;

/// <summary>
/// A component that changes the triangles of the graphic on its object before they are drawn through the
/// graphic's custom shader (a graphic drawn flat has no triangles to change). Called while the canvas
/// draws, once per draw; main thread only.
/// </summary>
public interface IMeshModifier
{
    void ModifyMesh(UiMesh mesh);
}
