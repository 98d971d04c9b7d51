/*
 * Checks which colliders ray casts, sphere casts, overlaps and camera rays report, and at what
 * distance. Each test places boxes without bodies, steps the engine once, then queries the static
 * Physics and Physics2D classes and compares object names, distances and normals. The first two
 * tests cover one world each; the last puts a 3D and a 2D box before the same camera and expects
 * each world's query to find its own box.
 */
using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.Physics;
using Marquee.Platform.Rendering;
using static Marquee.Platform.Tests.Physical.TestBodies;

namespace Marquee.Platform.Tests.Physical;

// Inside Marquee.Platform the bare name would mean the namespace.
using Physics = Marquee.Platform.Physics.Physics;

/// <summary>Ray casts, overlaps and screen-point rays against the 3D and the 2D colliders.</summary>
public class PhysicsQueryTests
{
    private const float Step = 0.02f;
    private readonly Engine _engine = new() { FixedDeltaTime = Step };

    [Fact]
    public void Ray_casts_respect_layer_masks_length_and_triggers()
    {
        Box(false, "Near", new Vector3(0, 0, 5), new Vector3(2, 2, 1), body: false).Layer = 8;
        Box(false, "Far", new Vector3(0, 0, 10), new Vector3(2, 2, 1), body: false);
        // The trigger stands in front of both solid boxes, so it is the first hit of any ray along
        // z that does not ignore triggers.
        SetTrigger(Box(false, "Ghost", new Vector3(0, 0, 2), new Vector3(2, 2, 1), body: false), true);
        _engine.Step(Step);

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit hit));
        Assert.Equal("Ghost", hit.Collider!.Object.Name);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, triggers: QueryTriggerInteraction.Ignore));
        // Near is centred at z = 5 and 1 deep, so its front face is at 4.5; the normal points back
        // towards the ray's origin.
        Assert.Equal(("Near", 4.5f, -Vector3.UnitZ), (hit.Collider!.Object.Name, MathF.Round(hit.Distance, 3), hit.Normal));
        // Two filters act together: the interaction setting drops Ghost and the cleared bit 8
        // drops Near, which leaves Far.
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, ~(1 << 8), QueryTriggerInteraction.Ignore));
        Assert.Equal("Far", hit.Collider!.Object.Name);
        // This mask keeps only layer 8, and Near's face at 4.5 lies beyond the length of 4.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 4f, 1 << 8));
        Assert.Equal(["Ghost", "Near", "Far"], Physics.RaycastAll(new Ray(Vector3.Zero, Vector3.UnitZ)).Select(h => h.Collider!.Object.Name));
        // The sphere covers z from 3.4 to 4.6, which reaches Near's face at 4.5 but not Ghost,
        // whose back is at 2.5.
        Assert.Equal(["Near"], Physics.OverlapSphere(new Vector3(0, 0, 4), 0.6f).Select(c => c.Object.Name));
        // The boxes end at y = 1, so a thin ray at 1.4 would miss them; the radius of 0.5 reaches
        // down to 0.9 and touches.
        Assert.True(Physics.SphereCast(new Vector3(0, 1.4f, 0), 0.5f, Vector3.UnitZ, out hit, 100f, triggers: QueryTriggerInteraction.Ignore));
        Assert.Equal("Near", hit.Collider!.Object.Name);
    }

    [Fact]
    public void Ray_casts_2D_respect_layer_masks_and_length()
    {
        Box(true, "Near", new Vector3(5, 0, 0), new Vector3(1, 2, 1), body: false).Layer = 8;
        Box(true, "Far", new Vector3(10, 0, 0), new Vector3(1, 2, 1), body: false);
        _engine.Step(Step);

        RaycastHit2D hit = Physics2D.Raycast(Vector2.Zero, Vector2.UnitX);
        Assert.True(hit);
        Assert.Equal(("Near", 4.5f, -Vector2.UnitX), (hit.Collider!.Object.Name, MathF.Round(hit.Distance, 3), hit.Normal));
        Assert.Equal("Far", Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 100f, ~(1 << 8)).Collider!.Object.Name);
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 4f));
        Assert.Equal(["Near", "Far"], Physics2D.RaycastAll(Vector2.Zero, Vector2.UnitX).Select(h => h.Collider!.Object.Name));
        Assert.Equal("Far", Physics2D.OverlapPoint(new Vector2(10.2f, 0.5f))!.Object.Name);
        Assert.Empty(Physics2D.OverlapCircleAll(new Vector2(7.5f, 0), 1f));
        // The size is the full extent, so the box covers x from 3.4 to 4.6 and overlaps Near by
        // 0.1.
        Assert.Equal(["Near"], Physics2D.OverlapBoxAll(new Vector2(4, 0), new Vector2(1.2f, 1), 0f).Select(c => c.Object.Name));
    }

    [Fact]
    public void Screen_point_ray_through_the_camera_finds_the_collider_under_it()
    {
        var cam = new SceneObject("Camera");
        Camera camera = cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        Box(false, "Target", new Vector3(2, 0, 0), Vector3.One, body: false);
        Box(true, "Flat", new Vector3(-2, 0, 0), Vector3.One, body: false);
        _engine.Step(Step);

        // Projecting a known point and casting back through the resulting pixel tests both
        // conversions without assuming a screen size.
        Vector3 target = camera.WorldToScreenPoint(new Vector3(2, 0, 0));
        Assert.True(Physics.Raycast(camera.ScreenPointToRay(new Vector2(target.X, target.Y)), out RaycastHit hit, 1000f));
        Assert.Equal("Target", hit.Collider!.Object.Name);
        // A pixel near the corner of the screen looks past the box, which shows that the ray
        // really depends on the point given.
        Assert.False(Physics.Raycast(camera.ScreenPointToRay(new Vector2(2, 2)), out _, 1000f));

        // The point is 0.3 above the centre, still within the half height of 0.5.
        Vector3 flat = camera.WorldToScreenPoint(new Vector3(-2, 0.3f, 0));
        RaycastHit2D flatHit = Physics2D.GetRayIntersection(camera.ScreenPointToRay(new Vector2(flat.X, flat.Y)));
        Assert.Equal("Flat", flatHit.Collider?.Object.Name);
        // The camera is 10 units from the plane z = 0, so a value near 10 shows that the distance
        // runs along the ray through depth.
        Assert.InRange(flatHit.Distance, 9.5f, 10.2f);
    }
}
