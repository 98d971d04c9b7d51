using System.Numerics;

namespace Marquee.Platform.Rendering;

/// <summary>
/// One vertex of a UI graphic drawn through a custom shader. <see cref="Position"/> is in the graphic's
/// rect space (canvas units, y up, the pivot at the origin); its z is shader data, not depth. The uv sets
/// are in texture space with (0, 0) at the texture's top-left, what GLSL samples directly. The shader
/// receives vertexPosition, vertexNormal, vertexTangent, vertexColor, vertexTexCoord (<see cref="Uv0"/>.xy)
/// and vertexTexCoord2 (<see cref="Uv1"/>.xy); <see cref="Uv2"/> and <see cref="Uv3"/> stay on the CPU.
/// Plain data.
/// </summary>
public struct UIVertex
{
    public Vector3 Position;

    public Vector3 Normal;

    public Vector4 Tangent;

    /// <summary>The graphic's colour (group alpha multiplied in).</summary>
    public Color Color;

    public Vector4 Uv0;

    public Vector4 Uv1;

    public Vector4 Uv2;

    public Vector4 Uv3;

    /// <summary>A vertex with the defaults a graphic's quad starts from (normal towards the viewer, tangent along x).</summary>
    public static UIVertex At(Vector2 position, Vector2 uv, Color color) => new()
    {
        Position = new Vector3(position, 0f),
        Normal = new Vector3(0f, 0f, -1f),
        Tangent = new Vector4(1f, 0f, 0f, -1f),
        Color = color,
        Uv0 = new Vector4(uv, 0f, 0f),
    };
}
