using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.Physics;
using PhysicsQueries = Marquee.Platform.Physics.Physics;

namespace Tivora.MobileComponents;

/// <summary>
/// Drops a blob shadow under its source: a ray straight down (every <see cref="Interval"/> seconds)
/// finds the ground's height and slope, and the shadow eases there. Lifecycle: scene component; reads
/// the shadow's pose in Start, places it in Update. Main thread only.
/// </summary>
public class BlobShadowComponent : BaseComponent
{
    public Transform? PositionSource;

    public Transform? Shadow;

    public float MaxDistance = 10f;

    public LayerMask LayerMask = LayerMask.Everything;

    public float Interval;

    private float nextRayTime;
    private float latestY;
    private float currentY;
    private Quaternion latestRotation = Quaternion.Identity;
    private Quaternion currentRotation = Quaternion.Identity;

    protected override void Start()
    {
        base.Start();
        if (Shadow != null)
        {
            latestY = currentY = Shadow.Position.Y;
            latestRotation = currentRotation = Shadow.Rotation;
        }
    }

    protected override void Update()
    {
        if (PositionSource == null || Shadow == null || !PositionSource.IsAlive || !Shadow.IsAlive)
        {
            return;
        }

        Vector3 o = PositionSource.Position;
        if (Time.Now >= nextRayTime)
        {
            nextRayTime += Interval;
            if (nextRayTime < Time.Now - Interval)
            {
                // After a long pause (or with no interval) the next ray is due from now, not a burst of missed ones.
                nextRayTime = Time.Now + Interval;
            }

            // The source's own colliders are passed over: the ray starts inside them.
            RaycastHit? ground = null;
            foreach (RaycastHit hit in PhysicsQueries.RaycastAll(o, -Vector3.UnitY, MaxDistance, LayerMask.Value))
            {
                if (hit.Collider != null && !hit.Collider.Object.IsChildOf(PositionSource.Object) && (ground == null || hit.Distance < ground.Value.Distance))
                {
                    ground = hit;
                }
            }

            if (ground is { } g)
            {
                latestY = g.Point.Y;
                latestRotation = Rotations.FromTo(Vector3.UnitY, g.Normal);
            }
            else
            {
                latestY = o.Y - MaxDistance;
                latestRotation = Quaternion.Identity;
            }
        }

        currentY = (0.8f * currentY) + (0.2f * latestY);
        currentRotation = Quaternion.Slerp(currentRotation, latestRotation, 0.2f);
        Shadow.Position = new Vector3(o.X, currentY, o.Z);
        Shadow.Rotation = currentRotation;
    }
}
