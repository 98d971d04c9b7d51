using System.Numerics;
using Marquee.Platform.SceneData;

namespace Marquee.Platform.Physics;

/// <summary>
/// Makes its object a simulated 3D body: gravity, forces and contacts move it, and the physics step
/// writes its pose back to the transform. The colliders on the object and below it (up to another
/// body) form its shape. Kinematic bodies move only as code moves them and push dynamic ones.
/// Lifecycle: joins the world when enabled, leaves it when disabled, deactivated or destroyed (before
/// the next physics step either way); a body made during a step joins the next one. Velocities and
/// settings may be set before the body has joined. Main thread only.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private RigidbodyConstraints _constraints;
    private CollisionDetectionMode _collisionDetection;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    /// <summary>Mass in kilograms (at least 1e-7).</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            _mass = MathF.Max(value, 1e-7f);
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

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            SettingsChanged();
        }
    }

    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            _isKinematic = value;
            SettingsChanged();
        }
    }

    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            SettingsChanged();
        }
    }

    public CollisionDetectionMode CollisionDetectionMode
    {
        get => _collisionDetection;
        set
        {
            _collisionDetection = value;
            SettingsChanged();
        }
    }

    /// <summary>World velocity in units per second.</summary>
    [SceneIgnore]
    public Vector3 Velocity
    {
        get => Link?.Body is { } b ? (Vector3)b.Velocity : _velocity;
        set
        {
            value = Filter(value, RigidbodyConstraints.FreezePositionX);
            _velocity = value;
            if (Link?.Body is { } b)
            {
                b.Velocity = value;
            }
        }
    }

    /// <summary>World angular velocity in radians per second.</summary>
    [SceneIgnore]
    public Vector3 AngularVelocity
    {
        get => Link?.Body is { } b ? (Vector3)b.AngularVelocity : _angularVelocity;
        set
        {
            value = Filter(value, RigidbodyConstraints.FreezeRotationX);
            _angularVelocity = value;
            if (Link?.Body is { } b)
            {
                b.AngularVelocity = value;
            }
        }
    }

    /// <summary>The body's world position (the transform's until the body has joined).</summary>
    [SceneIgnore]
    public Vector3 Position
    {
        get => Link?.Body is { } b ? (Vector3)b.Position : Transform.Position;
        set
        {
            Transform.Position = value;
            Link?.Teleport();
        }
    }

    [SceneIgnore]
    public Quaternion Rotation
    {
        get => Link?.Body is { } b ? PhysicsWorld.ToNumerics(b.Orientation) : Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            Link?.Teleport();
        }
    }

    internal BodyLink? Link { get; set; }

    /// <summary>The velocities given while no engine body exists; the body starts with them.</summary>
    internal Vector3 InitialVelocity => _velocity;

    internal Vector3 InitialAngularVelocity => _angularVelocity;

    internal PhysicsWorld? World { get; private set; }

    /// <summary>Force and torque gathered since the last step, applied by the next one.</summary>
    internal Vector3 PendingForce { get; set; }

    internal Vector3 PendingTorque { get; set; }

    internal Vector3? PendingMovePosition { get; set; }

    internal Quaternion? PendingMoveRotation { get; set; }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force:
                PendingForce += force;
                break;
            case ForceMode.Acceleration:
                PendingForce += force * _mass;
                break;
            case ForceMode.Impulse:
                Velocity += force / _mass;
                break;
            default:
                Velocity += force;
                break;
        }

        WakeUp();
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>A force along the body's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(force, Rotation), mode);

    /// <summary>A force at a world point: pushes the body and turns it about its centre.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - WorldCenterOfMass, force), mode);
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force:
                PendingTorque += torque;
                break;
            case ForceMode.Acceleration:
                PendingTorque += torque * _mass;
                break;
            case ForceMode.Impulse:
                AngularVelocity += PhysicsWorld.InverseInertiaTimes(this, torque);
                break;
            default:
                AngularVelocity += torque;
                break;
        }

        WakeUp();
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(torque, Rotation), mode);

    /// <summary>The centre of mass in world space.</summary>
    [SceneIgnore]
    public Vector3 WorldCenterOfMass => Position;

    /// <summary>
    /// Moves the body to a world position in the next physics step: a kinematic body travels there
    /// (pushing what is in the way), a dynamic one is placed there.
    /// </summary>
    public void MovePosition(Vector3 position) => PendingMovePosition = position;

    public void MoveRotation(Quaternion rotation) => PendingMoveRotation = Quaternion.Normalize(rotation);

    public bool IsSleeping() => Link?.Body is { } b && !b.IsActive;

    public void Sleep() => Link?.Body?.SetActivationState(false);

    public void WakeUp()
    {
        if (Link?.Body is { IsActive: false } b && !_isKinematic)
        {
            b.SetActivationState(true);
        }
    }

    /// <summary>Zeroes the components of a vector on frozen axes (bit 0 = x of the given group).</summary>
    internal Vector3 Filter(Vector3 v, RigidbodyConstraints firstAxis)
    {
        int bits = (int)_constraints / (int)firstAxis;
        return new Vector3((bits & 1) != 0 ? 0f : v.X, (bits & 2) != 0 ? 0f : v.Y, (bits & 4) != 0 ? 0f : v.Z);
    }

    protected internal override void OnEnable()
    {
        World = PhysicsWorld.Of(Engine.Current);
        World.AddRigidbody(this);
    }

    protected internal override void OnDisable() => World?.RemoveRigidbody(this);

    private void SettingsChanged() => Link?.MarkSettingsChanged();
}
