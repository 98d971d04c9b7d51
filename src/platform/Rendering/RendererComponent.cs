using System.Numerics;

namespace Marquee.Platform.Rendering;

/// <summary>
/// Base of everything a <see cref="Camera"/> draws in the world (meshes, billboards, sprites, particles, lines, trails):
/// materials (a shared list and per-object instances), sorting order, enabled flag. While active and
/// enabled it is registered with the cameras; each camera that sees its layer calls
/// <see cref="DrawWorld"/> once per frame in (sorting order, distance, registration) order.
/// Lifecycle as <see cref="Component"/>; main thread only.
/// </summary>
public abstract class RendererComponent : Component
{
    private static readonly List<RendererComponent> Active = new();
    private Material?[] _shared = Array.Empty<Material?>();
    private Material?[]? _instances;
    private Engine? _engine;
    private long _seq;
    private static long _nextSeq;

    /// <summary>Lower draws first (under higher ones).</summary>
    public int SortingOrder;

    /// <summary>Name of a sorting layer (kept for scene data; layers draw in <see cref="SortingOrder"/> only).</summary>
    public string SortingLayerName = "Default";

    /// <summary>The first shared material (never cloned); scene data names the list, <see cref="SharedMaterials"/>.</summary>
    [SceneData.SceneIgnore]
    public Material? SharedMaterial
    {
        get => _shared.Length > 0 ? _shared[0] : null;
        set
        {
            if (_shared.Length == 0)
            {
                _shared = new Material?[1];
            }

            _shared[0] = value;
            if (_instances != null && _instances.Length > 0)
            {
                _instances[0] = null;
            }
        }
    }

    public Material?[] SharedMaterials
    {
        get => (Material?[])_shared.Clone();
        set
        {
            _shared = (Material?[])(value ?? Array.Empty<Material?>()).Clone();
            _instances = null;
        }
    }

    /// <summary>
    /// This renderer's own copy of its first material, made on first use, so changing it affects this
    /// object only. Setting it replaces the shared material and the instance. Not scene data: writing a
    /// renderer must not make its copy.
    /// </summary>
    [SceneData.SceneIgnore]
    public Material? Material
    {
        get => Instance(0);
        set => SharedMaterial = value;
    }

    /// <summary>Per-object instances of every material (made on first use); not scene data.</summary>
    [SceneData.SceneIgnore]
    public Material?[] Materials
    {
        get
        {
            var result = new Material?[_shared.Length];
            for (int i = 0; i < result.Length; i++)
            {
                result[i] = Instance(i);
            }

            return result;
        }
        set => SharedMaterials = value;
    }

    /// <summary>The material drawing reads: the instance when one exists, else the shared one.</summary>
    public Material? EffectiveMaterial => _instances is { Length: > 0 } inst && inst[0] != null ? inst[0] : SharedMaterial;

    /// <summary>Whether it is drawn now (enabled, active in the hierarchy).</summary>
    public bool IsVisible => IsActiveAndEnabled;

    /// <summary>Renderers of the current engine that are active and enabled, in registration order.</summary>
    internal static IEnumerable<RendererComponent> Visible
    {
        get
        {
            Engine? current = Engine.HasCurrent ? Engine.Current : null;
            foreach (RendererComponent r in Active)
            {
                if (r._engine == current && r.IsActiveAndEnabled)
                {
                    yield return r;
                }
            }
        }
    }

    internal long Sequence => _seq;

    /// <summary>Adds the renderers <see cref="Visible"/> lists, without an enumerator (cameras call this every frame).</summary>
    internal static void CollectVisible(List<RendererComponent> into)
    {
        Engine? current = Engine.HasCurrent ? Engine.Current : null;
        foreach (RendererComponent r in Active)
        {
            if (r._engine == current && r.IsActiveAndEnabled)
            {
                into.Add(r);
            }
        }
    }

    /// <summary>Drawn in the camera's 3D pass with depth (meshes, billboards) rather than projected to 2D after it.</summary>
    internal virtual bool IsWorldGeometry => false;

    /// <summary>The point whose distance from the camera orders drawing.</summary>
    internal virtual Vector3 SortPosition => Transform.Position;

    /// <summary>The render queue of the 3D pass (below 2500 opaque).</summary>
    internal virtual int SortQueue => Shader.TransparentQueue;

    internal Material?[] SharedMaterialsView => _shared;

    /// <summary>The instance of material i when one was made, else the shared one (never makes a copy).</summary>
    internal Material? InstanceOrShared(int index) =>
        _instances is { } inst && index < inst.Length && inst[index] is { } made ? made : _shared[index];

    /// <summary>Draws itself through the camera's projection.</summary>
    public abstract void DrawWorld(CameraDrawContext context);

    protected internal override void OnEnable()
    {
        // Forget renderers of engines that are gone (each test makes its own engine).
        Active.RemoveAll(r => r._engine != null && (!Engine.HasCurrent || r._engine != Engine.Current));
        _engine = Engine.Current;
        _seq = _nextSeq++;
        if (!Active.Contains(this))
        {
            Active.Add(this);
        }
    }

    protected internal override void OnDisable() => Active.Remove(this);

    private Material? Instance(int index)
    {
        if (index >= _shared.Length)
        {
            return null;
        }

        if (_instances == null || _instances.Length != _shared.Length)
        {
            var grown = new Material?[_shared.Length];
            if (_instances != null)
            {
                Array.Copy(_instances, grown, Math.Min(_instances.Length, grown.Length));
            }

            _instances = grown;
        }

        if (_instances[index] == null && _shared[index] is { } shared)
        {
            _instances[index] = new Material(shared) { Name = shared.Name + " (Instance)" };
        }

        return _instances[index];
    }
}
