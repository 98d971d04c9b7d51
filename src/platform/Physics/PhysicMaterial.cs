namespace Marquee.Platform.Physics;

/// <summary>
/// Surface settings of a 3D collider. Two touching colliders bounce with the larger bounciness and
/// rub with the larger friction (a body of several colliders takes their largest bounciness and
/// mean friction). A collider without one uses the defaults below.
/// </summary>
public sealed class PhysicMaterial
{
    public string Name { get; set; } = string.Empty;

    /// <summary>0: no bounce; 1: a fully elastic bounce.</summary>
    public float Bounciness { get; set; }

    /// <summary>Friction while sliding (0 slides freely).</summary>
    public float DynamicFriction { get; set; } = 0.6f;

    /// <summary>Friction at rest (the solver uses the larger of the two).</summary>
    public float StaticFriction { get; set; } = 0.6f;

    internal float SolverFriction => Math.Max(0f, Math.Max(DynamicFriction, StaticFriction));

    internal float SolverBounciness => Math.Clamp(Bounciness, 0f, 1f);
}
