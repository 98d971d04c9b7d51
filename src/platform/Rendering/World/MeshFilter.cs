namespace Marquee.Platform.Rendering;

/// <summary>
/// Holds the mesh its object's <see cref="MeshRenderer"/> draws: a shared mesh (a model from a bundle,
/// set in scene data) or a generated <see cref="Primitive"/> when no mesh is set. <see cref="Mesh"/>
/// gives this object its own copy to edit. Plain component; main thread only.
/// </summary>
public sealed class MeshFilter : Component
{
    private Mesh? _shared;
    private Mesh? _instance;

    /// <summary>The generated mesh drawn while <see cref="SharedMesh"/> is not set.</summary>
    public PrimitiveType Primitive = PrimitiveType.None;

    public Mesh? SharedMesh
    {
        get => _instance ?? _shared;
        set
        {
            _shared = value;
            _instance = null;
        }
    }

    /// <summary>This object's own copy of the mesh, made on first use, so edits stay on this object.</summary>
    [SceneData.SceneIgnore]
    public Mesh? Mesh
    {
        get
        {
            if (_instance is null && DrawnMesh is { } shared)
            {
                _instance = shared.Clone();
                _instance.Name = shared.Name + " (Instance)";
            }

            return _instance;
        }
        set => SharedMesh = value;
    }

    /// <summary>What is drawn: the own copy, else the shared mesh, else the primitive.</summary>
    public Mesh? DrawnMesh => _instance ?? _shared ?? (Primitive == PrimitiveType.None ? null : PrimitiveMeshes.Get(Primitive));

    protected internal override void OnDestroy()
    {
        _instance?.Dispose();
        _instance = null;
    }
}
