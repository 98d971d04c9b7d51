/*
 * Loads one JSON scene through SceneSerializer and checks that it arrives as working 2D and 3D
 * physics. The first test reads the settings and component values, then steps the engine and
 * queries both worlds, so the values are also seen at work. The second writes the scene, reads it
 * back and writes it again. Both find objects by their position in the returned list, so the order
 * of entries in the JSON is part of the tests.
 */
using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.Physics;
using Marquee.Platform.SceneData;

namespace Marquee.Platform.Tests.Physical;

// Inside Marquee.Platform the bare name would mean the namespace.
using Physics = Marquee.Platform.Physics.Physics;

/// <summary>Bodies, colliders, materials and physics settings read from scene data and copied by Instantiate.</summary>
public class PhysicsSceneDataTests
{
    private const float Step = 0.02f;
    /// <summary>
    /// Starts at 1/60 rather than 0.02, so the later check against Step passes only if the scene's
    /// PhysicsSettings really changed it.
    /// </summary>
    private readonly Engine _engine = new() { FixedDeltaTime = 1f / 60f };

    /// <summary>
    /// The scene names RayProbe, which lives in this test assembly, so the assembly is allowed
    /// before any test reads the document.
    /// </summary>
    public PhysicsSceneDataTests() => SceneTypeRegistry.AllowAssembly(typeof(RayProbe).Assembly);

    /// <summary>
    /// Indexes used below: 0 Settings, 1 Floor, 2 Crate, 3 Puck, 4 Probe. The probe's mask 256 is 1
    /// &lt;&lt; 8, which matches the crate's layer 8; change one and the other must follow.
    /// </summary>
    private const string Document = """
        {
          "objects": [
            { "name": "Settings", "components": [ { "type": "PhysicsSettings", "Gravity": [0, -20, 0], "Gravity2D": [0, 0], "FixedDeltaTime": 0.02 } ] },
            { "name": "Floor", "transform": { "LocalPosition": [0, -0.5, 0] },
              "components": [ { "type": "BoxCollider", "Size": [20, 1, 20], "Material": { "Bounciness": 0.5, "DynamicFriction": 0.1 } } ] },
            { "name": "Crate", "tag": "Player", "layer": 8, "transform": { "LocalPosition": [0, 4, 0] },
              "components": [
                { "type": "Rigidbody", "Mass": 2, "Drag": 0.5, "Constraints": "FreezeRotation" },
                { "type": "CapsuleCollider", "Radius": 0.25, "Height": 1, "Direction": "X", "IsTrigger": false } ] },
            { "name": "Puck", "transform": { "LocalPosition": [5, 0, 0] },
              "components": [
                { "type": "Rigidbody2D", "BodyType": "Kinematic", "GravityScale": 0 },
                { "type": "PolygonCollider2D", "Points": [[0, 0], [1, 0], [0.5, 1]], "IsTrigger": true, "Material": { "Bounciness": 1 } } ] },
            { "name": "Probe", "components": [ { "type": "Marquee.Platform.Tests.Physical.RayProbe", "Mask": { "Value": 256 } } ] }
          ]
        }
        """;

    [Fact]
    public void Scene_data_carries_bodies_colliders_materials_and_settings()
    {
        IReadOnlyList<SceneObject> roots = SceneSerializer.Read(Document);
        Assert.Equal(Step, _engine.FixedDeltaTime);
        Assert.Equal(new Vector3(0, -20, 0), Physics.Gravity);
        Assert.Equal(Vector2.Zero, Physics2D.Gravity);

        Rigidbody crate = roots[2].GetComponent<Rigidbody>()!;
        Assert.Equal((2f, 0.5f, RigidbodyConstraints.FreezeRotation), (crate.Mass, crate.Drag, crate.Constraints));
        Assert.Equal(CapsuleDirection.X, roots[2].GetComponent<CapsuleCollider>()!.Direction);
        Assert.Equal(0.5f, roots[1].GetComponent<BoxCollider>()!.Material!.Bounciness);
        Assert.True(roots[3].GetComponent<PolygonCollider2D>()!.IsTrigger);

        // The crate falls onto the floor and lies on it (a capsule along x, 0.25 thick).
        _engine.StepFrames(120, Step);
        // The floor's top is at -0.5 + 0.5 = 0, so a lying capsule of radius 0.25 has its centre
        // near 0.25.
        Assert.InRange(roots[2].Transform.Position.Y, 0.2f, 0.3f);
        Assert.True(Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out RaycastHit hit, 10f, roots[4].GetComponent<RayProbe>()!.Mask));
        Assert.Same(crate, hit.Rigidbody);
        // The puck sits at x = 5, so the point is (0.5, 0.3) in its own space, inside the
        // triangle, which spans 0.15 to 0.85 at that height.
        Assert.Same(roots[3].GetComponent<PolygonCollider2D>(), Physics2D.OverlapPoint(new Vector2(5.5f, 0.3f)));
    }

    [Fact]
    public void Written_scene_reads_back_the_same_and_runtime_state_stays_out()
    {
        IReadOnlyList<SceneObject> roots = SceneSerializer.Read(Document);
        // A non-zero velocity, so that it would have something to show if runtime state were
        // written.
        roots[2].GetComponent<Rigidbody>()!.Velocity = new Vector3(3, 0, 0);
        string written = SceneSerializer.Write(roots);
        Assert.DoesNotContain("Velocity", written);
        Assert.DoesNotContain("AttachedRigidbody", written);

        IReadOnlyList<SceneObject> copy = SceneSerializer.Read(written);
        Assert.Equal(written, SceneSerializer.Write(copy));
    }
}

/// <summary>A component with a layer mask setting, as game components carry them.</summary>
public sealed class RayProbe : Component
{
    public LayerMask Mask = LayerMask.Everything;
}
