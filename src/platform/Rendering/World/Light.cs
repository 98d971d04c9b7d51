using System.Numerics;

namespace Marquee.Platform.Rendering;

public enum LightType
{
    /// <summary>Light from far away along the object's forward (+z) axis, the same everywhere (the sun).</summary>
    Directional,

    /// <summary>Light from the object's position in all directions, fading to nothing at <see cref="Light.Range"/>.</summary>
    Point,
}

/// <summary>
/// A light of the 3D world. While active and enabled it lights every lit material the cameras draw
/// (the window draws with up to <see cref="MaxDirectional"/> directional and <see cref="MaxPoint"/>
/// point lights, the brightest first). The shading rule is <see cref="ForwardLighting"/>.
/// Lifecycle as <see cref="Component"/> (joins the scene's lights in OnEnable, leaves in OnDisable);
/// main thread only.
/// </summary>
public sealed class Light : Component
{
    public const int MaxDirectional = 4;
    public const int MaxPoint = 8;

    private static readonly List<Light> Lights = new();
    private Engine? _engine;

    public LightType Type = LightType.Directional;

    public Color Color = Color.White;

    public float Intensity = 1f;

    /// <summary>Distance at which a point light has faded out, in world units.</summary>
    public float Range = 10f;

    /// <summary>The direction the light travels (the object's forward axis).</summary>
    public Vector3 Direction => Transform.Forward;

    /// <summary>Enabled lights of the current engine, in the order they were enabled.</summary>
    public static IReadOnlyList<Light> All
    {
        get
        {
            Engine? e = Engine.HasCurrent ? Engine.Current : null;
            return Lights.Where(l => l._engine == e && l.IsActiveAndEnabled).ToList();
        }
    }

    // Without allocating: what the cameras read once per frame.
    internal static void Collect(List<Light> into)
    {
        into.Clear();
        Engine? e = Engine.HasCurrent ? Engine.Current : null;
        foreach (Light l in Lights)
        {
            if (l._engine == e && l.IsActiveAndEnabled)
            {
                into.Add(l);
            }
        }
    }

    protected internal override void OnEnable()
    {
        Lights.RemoveAll(l => l._engine != null && (!Engine.HasCurrent || l._engine != Engine.Current));
        _engine = Engine.Current;
        if (!Lights.Contains(this))
        {
            Lights.Add(this);
        }
    }

    protected internal override void OnDisable() => Lights.Remove(this);
}
