using System.Numerics;
using Marquee.Platform.SceneData;

namespace Marquee.Platform.Physics;

/// <summary>
/// Makes its object a simulated 2D body in the x-y plane: gravity, forces and contacts move it, and
/// the physics step writes its pose back to the transform (x, y and the turn about z; z stays).
/// The 2D colliders on the object and below it (up to another body) form its shape.
/// Lifecycle: joins the 2D world when enabled, leaves it when disabled, deactivated or destroyed
/// (before the next physics step either way); a body made during a step joins the next one.
/// Velocities and settings may be set before the body has joined. Main thread only.
/// </summary>
public sealed class Rigidbody2D : Component
{
    private RigidbodyType2D _bodyType;
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private float _gravityScale = 1f;
    private RigidbodyConstraints2D _constraints;
    private bool _continuous;
    private Vector2 _velocity;
    private float _angularVelocity;

    public RigidbodyType2D BodyType
    {
        get => _bodyType;
        set
        {
            _bodyType = value;
            SettingsChanged();
        }
    }

    /// <summary>Shorthand for a kinematic <see cref="BodyType"/>.</summary>
    [SceneIgnore]
    public bool IsKinematic
    {
        get => _bodyType == RigidbodyType2D.Kinematic;
        set => BodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    public float Mass
    {
        get => _mass;
        set
        {
            _mass = MathF.Max(value, 1e-4f);
            SettingsChanged();
        }
    }

    /// <summary>Linear damping: the velocity loses this fraction per second (0: none).</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            _drag = MathF.Max(0f, value);
            SettingsChanged();
        }
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = MathF.Max(0f, value);
            SettingsChanged();
        }
    }

    /// <summary>Multiplies the world's 2D gravity for this body (0: none).</summary>
    public float GravityScale
    {
        get => _gravityScale;
        set
        {
            _gravityScale = value;
            SettingsChanged();
        }
    }

    public RigidbodyConstraints2D Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            SettingsChanged();
        }
    }

    /// <summary>Shorthand for the rotation constraint.</summary>
    [SceneIgnore]
    public bool FreezeRotation
    {
        get => (_constraints & RigidbodyConstraints2D.FreezeRotation) != 0;
        set => Constraints = value ? _constraints | RigidbodyConstraints2D.FreezeRotation : _constraints & ~RigidbodyConstraints2D.FreezeRotation;
    }

    /// <summary>Sweeps fast motion so the body cannot pass through thin colliders.</summary>
    public bool ContinuousCollision
    {
        get => _continuous;
        set
        {
            _continuous = value;
            SettingsChanged();
        }
    }

    /// <summary>Velocity in units per second.</summary>
    [SceneIgnore]
    public Vector2 Velocity
    {
        get => Link?.Body is { } b ? Shapes2D.ToNumerics(b.LinearVelocity) : _velocity;
        set
        {
            value = Filter(value);
            _velocity = value;
            if (Link?.Body is { } b)
            {
                b.LinearVelocity = Shapes2D.ToAether(value);
                b.Awake = true;
            }
        }
    }

    /// <summary>Angular velocity in degrees per second, counter-clockwise.</summary>
    [SceneIgnore]
    public float AngularVelocity
    {
        get => Link?.Body is { } b ? b.AngularVelocity * (180f / MathF.PI) : _angularVelocity;
        set
        {
            value = FreezeRotation ? 0f : value;
            _angularVelocity = value;
            if (Link?.Body is { } b)
            {
                b.AngularVelocity = value * (MathF.PI / 180f);
                b.Awake = true;
            }
        }
    }

    /// <summary>World position (x, y) of the body.</summary>
    [SceneIgnore]
    public Vector2 Position
    {
        get => Link?.Body is { } b ? Shapes2D.ToNumerics(b.Position) : new Vector2(Transform.Position.X, Transform.Position.Y);
        set
        {
            Transform.Position = new Vector3(value, Transform.Position.Z);
            Link?.Teleport();
        }
    }

    /// <summary>Turn about z in degrees, counter-clockwise.</summary>
    [SceneIgnore]
    public float Rotation
    {
        get => Link?.Body is { } b ? b.Rotation * (180f / MathF.PI) : Physics2DWorld.AngleOf(Transform.Rotation) * (180f / MathF.PI);
        set
        {
            Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * (MathF.PI / 180f));
            Link?.Teleport();
        }
    }

    internal Body2DLink? Link { get; set; }

    /// <summary>The velocities given while no engine body exists; the body starts with them.</summary>
    internal Vector2 InitialVelocity => _velocity;

    internal float InitialAngularVelocity => _angularVelocity;

    internal Physics2DWorld? World { get; private set; }

    internal Vector2 PendingForce { get; set; }

    internal float PendingTorque { get; set; }

    internal Vector2? PendingMovePosition { get; set; }

    internal float? PendingMoveRotation { get; set; }

    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (mode == ForceMode2D.Impulse)
        {
            Velocity += force / _mass;
        }
        else
        {
            PendingForce += force;
        }

        WakeUp();
    }

    /// <summary>A force along the body's own axes.</summary>
    public void AddRelativeForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        float a = Rotation * (MathF.PI / 180f);
        (float s, float c) = MathF.SinCos(a);
        AddForce(new Vector2((force.X * c) - (force.Y * s), (force.X * s) + (force.Y * c)), mode);
    }

    /// <summary>A force at a world point: pushes the body and turns it about its centre.</summary>
    public void AddForceAtPosition(Vector2 force, Vector2 position, ForceMode2D mode = ForceMode2D.Force)
    {
        AddForce(force, mode);
        Vector2 r = position - Position;
        AddTorque((r.X * force.Y) - (r.Y * force.X), mode);
    }

    /// <summary>Turns the body counter-clockwise: a torque (Force) or an angular impulse (Impulse).</summary>
    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (mode == ForceMode2D.Impulse)
        {
            float inertia = World?.InertiaOf(this) ?? _mass;
            AngularVelocity += torque / inertia * (180f / MathF.PI);
        }
        else
        {
            PendingTorque += torque;
        }

        WakeUp();
    }

    /// <summary>Moves the body to a position in the next physics step: a kinematic body travels there, a dynamic one is placed there.</summary>
    public void MovePosition(Vector2 position) => PendingMovePosition = position;

    /// <summary>Turns the body to an angle (degrees) in the next physics step.</summary>
    public void MoveRotation(float angle) => PendingMoveRotation = angle;

    public bool IsSleeping() => Link?.Body is { } b && !b.Awake;

    public bool IsAwake() => !IsSleeping();

    public void Sleep()
    {
        if (Link?.Body is { } b)
        {
            b.Awake = false;
        }
    }

    public void WakeUp()
    {
        if (Link?.Body is { } b && _bodyType != RigidbodyType2D.Static)
        {
            b.Awake = true;
        }
    }

    internal Vector2 Filter(Vector2 v) => new(
        (_constraints & RigidbodyConstraints2D.FreezePositionX) != 0 ? 0f : v.X,
        (_constraints & RigidbodyConstraints2D.FreezePositionY) != 0 ? 0f : v.Y);

    protected internal override void OnEnable()
    {
        World = Physics2DWorld.Of(Engine.Current);
        World.AddRigidbody(this);
    }

    protected internal override void OnDisable() => World?.RemoveRigidbody(this);

    private void SettingsChanged() => Link?.MarkSettingsChanged();
}
