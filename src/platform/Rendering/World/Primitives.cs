using Marquee.Platform.Physics;

namespace Marquee.Platform.Rendering;

/// <summary>
/// Ready-made objects of the generated shapes: a <see cref="MeshFilter"/> with the primitive, a
/// <see cref="MeshRenderer"/> with the shared default material and the matching collider (box,
/// sphere, capsule for the capsule and the cylinder, a mesh collider for the plane and the quad).
/// Main thread only.
/// </summary>
public static class Primitives
{
    public static SceneObject Create(PrimitiveType type, string? name = null, SceneObject? parent = null)
    {
        if (type == PrimitiveType.None)
        {
            throw new ArgumentOutOfRangeException(nameof(type), type, "no such primitive");
        }

        var obj = new SceneObject(name ?? type.ToString(), parent);
        obj.AddComponent<MeshFilter>().Primitive = type;
        obj.AddComponent<MeshRenderer>().SharedMaterial = MeshRenderer.DefaultMaterial;
        switch (type)
        {
            case PrimitiveType.Cube:
                obj.AddComponent<BoxCollider>();
                break;
            case PrimitiveType.Sphere:
                obj.AddComponent<SphereCollider>();
                break;
            case PrimitiveType.Capsule:
            case PrimitiveType.Cylinder:
                obj.AddComponent<CapsuleCollider>();
                break;
            default:
                obj.AddComponent<MeshCollider>();
                break;
        }

        return obj;
    }
}
