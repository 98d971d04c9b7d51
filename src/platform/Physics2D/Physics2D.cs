using System.Numerics;
using Marquee.Platform.Rendering;

namespace Marquee.Platform.Physics;

/// <summary>
/// The 2D world of the current engine: gravity, the layer collision matrix and queries (rays,
/// circles, boxes and points against the 2D colliders). Queries see colliders made, moved,
/// disabled or destroyed by code at once (bodies the simulation moves are where the last physics
/// step left them); colliders being destroyed or disabled are never reported. Main thread only.
/// </summary>
public static class Physics2D
{
    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    public const int AllLayers = -1;

    private static Physics2DWorld W => Physics2DWorld.Of(Engine.Current);

    /// <summary>Gravity of the 2D world in units per second squared (default (0, -9.81)).</summary>
    public static Vector2 Gravity
    {
        get => W.Gravity;
        set => W.Gravity = value;
    }

    /// <summary>Whether queries report triggers by default.</summary>
    public static bool QueriesHitTriggers
    {
        get => W.QueriesHitTriggers;
        set => W.QueriesHitTriggers = value;
    }

    public static CollisionMatrix CollisionMatrix => W.Matrix;

    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => W.Matrix.IgnoreLayerCollision(layerA, layerB, ignore);

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => W.Matrix.GetIgnoreLayerCollision(layerA, layerB);

    /// <summary>The first collider along the ray, or a hit that converts to false.</summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        W.Raycast(origin, direction, distance, layerMask, QueryTriggerInteraction.UseGlobal);

    /// <summary>Every collider along the ray, nearest first.</summary>
    public static RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        var hits = new List<RaycastHit2D>();
        W.RaycastAll(origin, direction, distance, layerMask, QueryTriggerInteraction.UseGlobal, hits);
        return hits.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with every collider along the ray, nearest first.</summary>
    public static int RaycastNonAlloc(Vector2 origin, Vector2 direction, List<RaycastHit2D> results, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        W.RaycastAll(origin, direction, distance, layerMask, QueryTriggerInteraction.UseGlobal, results);
        return results.Count;
    }

    /// <summary>
    /// The 2D collider where a 3D ray (a camera's ray through a screen point) crosses the plane
    /// z = 0, in which 2D shapes are tested; Distance is along the 3D ray.
    /// </summary>
    public static RaycastHit2D GetRayIntersection(Ray ray, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        if (MathF.Abs(ray.Direction.Z) < 1e-6f)
        {
            return default;
        }

        float t = -ray.Origin.Z / ray.Direction.Z;
        if (t < 0 || t > distance)
        {
            return default;
        }

        Vector3 p = ray.GetPoint(t);
        Collider2D? c = OverlapPoint(new Vector2(p.X, p.Y), layerMask);
        return c == null ? default : new RaycastHit2D { Collider = c, Point = new Vector2(p.X, p.Y), Distance = t, Fraction = float.IsPositiveInfinity(distance) ? 0f : t / distance };
    }

    public static Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask = DefaultRaycastLayers)
    {
        var list = new List<Collider2D>();
        W.OverlapCircle(point, radius, layerMask, QueryTriggerInteraction.UseGlobal, list);
        return list.Count > 0 ? list[0] : null;
    }

    public static Collider2D[] OverlapCircleAll(Vector2 point, float radius, int layerMask = DefaultRaycastLayers)
    {
        var list = new List<Collider2D>();
        W.OverlapCircle(point, radius, layerMask, QueryTriggerInteraction.UseGlobal, list);
        return list.ToArray();
    }

    /// <summary>Colliders overlapping a box of <paramref name="size"/> turned by <paramref name="angle"/> degrees.</summary>
    public static Collider2D[] OverlapBoxAll(Vector2 point, Vector2 size, float angle, int layerMask = DefaultRaycastLayers)
    {
        var list = new List<Collider2D>();
        W.OverlapBox(point, size, angle, layerMask, QueryTriggerInteraction.UseGlobal, list);
        return list.ToArray();
    }

    public static Collider2D? OverlapBox(Vector2 point, Vector2 size, float angle, int layerMask = DefaultRaycastLayers)
    {
        Collider2D[] all = OverlapBoxAll(point, size, angle, layerMask);
        return all.Length > 0 ? all[0] : null;
    }

    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = DefaultRaycastLayers)
    {
        var list = new List<Collider2D>();
        W.OverlapPoint(point, layerMask, QueryTriggerInteraction.UseGlobal, list);
        return list.Count > 0 ? list[0] : null;
    }

    public static Collider2D[] OverlapPointAll(Vector2 point, int layerMask = DefaultRaycastLayers)
    {
        var list = new List<Collider2D>();
        W.OverlapPoint(point, layerMask, QueryTriggerInteraction.UseGlobal, list);
        return list.ToArray();
    }
}
