/*
 * Checks the parts of the two-lane runner's road without loading the game's scene. The bend is
 * tested as plain arithmetic, the curve feeder by reading back what it wrote into its materials,
 * and the road builder by watching which copies of hand-made templates it places. Tests with
 * components create a TestWorld first, add the component, set its public fields and only then step
 * frames, so that it acts on those values. Small helpers at the end build curves, section
 * templates and path points.
 */
using System.Numerics;
using Marquee.MiniGames.TwoLaneRunner;
using Marquee.Platform;
using Marquee.Platform.Rendering;

namespace Marquee.MiniGames.Tests.TwoLaneRunner;

/// <summary>The bend's rule, the curve feeder, the road builder and the small path components, each on a scene of its own.</summary>
public sealed class RoadTests : IDisposable
{
    /// <summary>
    /// Radius used for the curves here and expected from PathMover as well, so lengths and turn
    /// fractions can be compared directly.
    /// </summary>
    private const float R = 200f;

    /// <summary>
    /// xUnit builds a new instance for each test, so this and Dispose clear the controller's
    /// statics around every one. Some tests replace its random source, and TestWorld does not reset
    /// this controller.
    /// </summary>
    public RoadTests() => TwoLaneRunnerController.ResetStatics();

    /// <summary>
    /// With radius 200, 50 units into a curve shift a point by 50² / 400 = 6.25. Past a curve of
    /// length 10 the shift is 0.25 plus the heading 10 / 200 = 0.05 for each further unit, so z =
    /// 30 gives 0.25 + 20 × 0.05 = 1.25. With a second curve turned by π, z = 20 gives 0.25 + 0.5 −
    /// 0.25 = 0.5.
    /// </summary>
    public static TheoryData<string, Vector4[], Vector3, Vector3> Bends => new()
    {
        { "behind the bend's start nothing moves", [Curve(100f, 0f)], new Vector3(1, 2, -3), new Vector3(1, 2, -3) },
        { "inside the first curve: t²/2r sideways", [Curve(100f, 0f)], new Vector3(1, 0, 50), new Vector3(1 + 6.25f, 0, 50) },
        { "a curve at a quarter turn bends upwards", [Curve(100f, MathF.PI / 2f)], new Vector3(0, 0, 50), new Vector3(0, 6.25f, 50) },
        { "past the last curve straight on at its heading", [Curve(10f, 0f)], new Vector3(0, 0, 30), new Vector3(1.25f, 0, 30) },
        { "angles add up: a half turn after the first bends back", [Curve(10f, 0f), Curve(10f, MathF.PI)], new Vector3(0, 0, 20), new Vector3(0.5f, 0, 20) },
        { "a curve of radius 0 is skipped, its angle too", [new Vector4(0f, 0.2f, 1f, 0f), Curve(100f, 0f)], new Vector3(0, 0, 50), new Vector3(6.25f, 0, 50) },
    };

    public void Dispose() => TwoLaneRunnerController.ResetStatics();

    [Theory]
    [MemberData(nameof(Bends))]
    public void The_CPU_bend_follows_the_documented_rule(string what, Vector4[] curves, Vector3 world, Vector3 drawn)
    {
        Vector3 got = CurvedRoad.Bend(world, curves, 0f);
        Assert.True(Vector3.Distance(drawn, got) < 1e-3f, $"{what}: {got} instead of {drawn}");
    }

    [Fact]
    public void A_renderer_of_the_road_shader_reports_the_bent_position_and_its_origin_comes_from_the_material()
    {
        using var world = new TestWorld();
        CurvedRoad.Register();
        // The shader sources do nothing, so the bent position can come only from the calculation
        // tied to the shader's name.
        var shader = new Shader(CurvedRoad.ShaderName, "#version 330\nvoid main() {}", "#version 330\nvoid main() {}");
        var m = new Material(shader);
        m.SetVectorArray(CurvedRoad.CurvesProperty, [Curve(100f, 0f)]);
        m.SetVector(CurvedRoad.SetupProperty, new Vector4(-10f, 0, 0, 0));
        MeshRenderer r = Primitives.Create(PrimitiveType.Plane).GetComponent<MeshRenderer>()!;
        r.SharedMaterial = m;
        // The origin of -10 puts z = 40 at 50 units into the curve, which gives the same 6.25 as
        // in the table above.
        Assert.Equal(new Vector3(6.25f, 0, 40), r.DrawnPosition(new Vector3(0, 0, 40)));
    }

    [Fact]
    public void Ten_curves_are_fed_consumed_and_renewed_and_an_overshoot_is_carried_into_the_next_with_its_angle()
    {
        using var world = new TestWorld();
        TwoLaneRunnerController.Random = new Random(4);
        var road = new Material("Unlit/Color");
        PathMover path = new SceneObject("Path").AddComponent<PathMover>();
        path.pathMaterials = [road];
        world.Step();
        Assert.Equal(PathMover.CurveCount, path.curves.Count);
        Assert.All(path.curves, c => Assert.True(c.X == R && c.Y is >= 0.11f and <= 0.3f && c.Z is >= -MathF.PI and <= MathF.PI && c.W == 0f, c.ToString()));
        // Y is a curve's share of a full circle, so its length is 2π × 200 × Y: about 138 for 0.11
        // and 377 for 0.3.
        Assert.Equal(R * MathF.PI * 2f * path.curves[0].Y, path.currentLength, 0.001f);
        Assert.Equal(path.curves, road.GetVectorArray(CurvedRoad.CurvesProperty));

        // 10 is less than the shortest possible curve, so the first one is only shortened: its Y
        // shrinks to the length left, and the material has to receive the new value.
        path.MovePath(10f);
        Assert.Equal(path.currentLength / (R * 2f * MathF.PI), path.curves[0].Y, 0.0001f);
        Assert.Equal(path.curves[0], road.GetVectorArray(CurvedRoad.CurvesProperty)[0]);

        Vector4 first = path.curves[0];
        Vector4 second = path.curves[1];
        // Going 5 past the end drops the first curve and takes the 5 off the second. Angles are
        // relative to the curve before, so the dropped angle is added to the new first one;
        // otherwise the rest of the road would twist.
        path.MovePath(path.currentLength + 5f);
        Assert.Equal(first.Z + second.Z, path.curves[0].Z, 0.0001f);
        Assert.Equal((R * MathF.PI * 2f * second.Y) - 5f, path.currentLength, 0.01f);
        Assert.Equal(PathMover.CurveCount, path.curves.Count);

        // 25 renewals go through the list of ten more than twice, so a count that grew or shrank
        // would show.
        for (int i = 0; i < 25; i++)
        {
            path.UpdateCurve();
        }

        Assert.Equal(PathMover.CurveCount, path.curves.Count);
    }

    [Fact]
    public void The_death_fade_runs_each_material_from_its_start_to_the_end_after_the_delay_and_restart_puts_it_back()
    {
        using var world = new TestWorld();
        Material a = new("Unlit/Color"), b = new("Unlit/Color");
        PathMover path = new SceneObject("Path").AddComponent<PathMover>();
        path.pathMaterials = [a, b];
        // There is one start value more than there are materials; they are matched by index, so a
        // starts at 0 and b at 1.
        path.curveStartFades = [0f, 1f, 2f];
        world.Step();
        path.Restart();
        Assert.Equal((0f, 1f), (a.GetFloat(CurvedRoad.FadeProperty), b.GetFloat(CurvedRoad.FadeProperty)));

        path.TriggerDeathFade();
        // 179 frames end just inside the three-second delay, so both materials must still hold
        // their start values.
        world.Step(179);
        Assert.Equal((0f, 1f), (a.GetFloat(CurvedRoad.FadeProperty), b.GetFloat(CurvedRoad.FadeProperty)));
        world.Step(61);
        // At 240 frames, one second into the fade, a is halfway from 0 to 3 and b halfway from 1
        // to 3. Both arrive at 3 together, about five seconds after the trigger.
        Assert.Equal(1.5f, a.GetFloat(CurvedRoad.FadeProperty), 0.1f);
        Assert.Equal(2f, b.GetFloat(CurvedRoad.FadeProperty), 0.1f);
        world.Step(61);
        Assert.Equal((3f, 3f), (a.GetFloat(CurvedRoad.FadeProperty), b.GetFloat(CurvedRoad.FadeProperty)));
        path.Restart();
        Assert.Equal((0f, 1f), (a.GetFloat(CurvedRoad.FadeProperty), b.GetFloat(CurvedRoad.FadeProperty)));
    }

    [Fact]
    public void Every_template_is_placed_once_per_shuffled_cycle_and_past_the_cap_the_oldest_section_goes()
    {
        using var world = new TestWorld();
        TwoLaneRunnerController.Random = new Random(9);
        var game = new SceneObject("Game");
        var templates = new SceneObject("Templates", game);
        TwoLaneRunnerController c = game.AddComponent<TwoLaneRunnerController>();
        c.startSectionTemplate = Template(templates, "Start");
        c.sections = [Template(templates, "A"), Template(templates, "B"), Template(templates, "C")];
        templates.SetActive(false);
        (c.sectionCap, c.sectionSpawnDistance) = (4, 95f);
        var placed = new List<SceneObject>();
        // The first step has to come before the loop, which reads the last entry of a list that
        // must not be empty.
        world.Step();
        for (int f = 0; f < 12; f++)
        {
            // One section is added a frame, so looking at the newest entry each frame catches
            // every one, including those the cap removes later. The loop has frames to spare,
            // which must add nothing.
            if (!placed.Contains(c.activeSectionList[^1]))
            {
                placed.Add(c.activeSectionList[^1]);
            }

            world.Step();
        }

        // Start at 0, then one section a frame until the road reaches 95: nine more.
        Assert.Equal(10, placed.Count);
        // Sections are 10 long, so after nine the road ends at 90, still short of 95; the tenth
        // takes it to 100.
        Assert.Equal(100f, c.activeSpawnPoint!.Position.Z);
        for (int cycle = 0; cycle < 3; cycle++)
        {
            // Skips the start section and takes three at a time. Sorting removes the shuffled
            // order and leaves the rule that A, B and C each come once in a cycle.
            Assert.Equal(["A(Clone)", "B(Clone)", "C(Clone)"], placed.Skip(1 + (cycle * 3)).Take(3).Select(s => s.Name).Order());
        }

        Assert.Equal(placed.TakeLast(4), c.activeSectionList);
        // Ten placed with a cap of 4 leave the last four; the first six must be destroyed, not
        // just dropped from the list.
        Assert.All(placed.Take(6), s => Assert.False(s.IsAlive));
        Assert.All(placed.Skip(1), s => Assert.Equal(placed.IndexOf(s) * 10f, s.Transform.Position.Z));
    }

    [Fact]
    public void Broken_section_templates_are_left_out_with_an_error_instead_of_rebuilding_the_road_every_frame()
    {
        using var world = new TestWorld();
        var game = new SceneObject("Game");
        var templates = new SceneObject("Templates", game);
        TwoLaneRunnerController c = game.AddComponent<TwoLaneRunnerController>();
        c.startSectionTemplate = Template(templates, "Start");
        // One template has no EndPoint and the other ends at -5, so neither could carry the road
        // forward to 50. Only the start section may remain after ten frames.
        SceneObject noEnd = new("NoEnd", templates);
        SceneObject backwards = Template(templates, "Backwards", -5f);
        c.sections = [noEnd, backwards];
        templates.SetActive(false);
        (c.sectionCap, c.sectionSpawnDistance) = (4, 50f);
        world.Step(10);
        Assert.Single(c.activeSectionList);
        Assert.Contains(world.Logged, l => l.Level == LogLevel.Error && l.Message.Contains("\"NoEnd\"", StringComparison.Ordinal));
        Assert.Contains(world.Logged, l => l.Level == LogLevel.Error && l.Message.Contains("no usable section templates", StringComparison.Ordinal));
    }

    [Fact]
    public void The_path_controller_hands_the_points_and_where_the_bent_chain_crosses_z_0()
    {
        Assert.Equal(new Vector3(1, 2, 3), PathController.GetPoint(new Vector3(1, 2, 3), new Vector3(5, 5, 5), new Vector3(9, 8, 7), 0f));
        Assert.Equal(new Vector3(9, 8, 7), PathController.GetPoint(new Vector3(1, 2, 3), new Vector3(5, 5, 5), new Vector3(9, 8, 7), 1f));
        // On a quadratic curve the direction at 0.5 is the last point minus the first, (9-1, 8-2,
        // 7-3) = (8, 6, 4), whatever the middle point is.
        Assert.Equal(new Vector3(8, 6, 4), PathController.GetDirection(new Vector3(1, 2, 3), new Vector3(3, 1, 9), new Vector3(9, 8, 7), 0.5f));

        using var world = new TestWorld();
        var m = new Material("Unlit/Color");
        var root = new SceneObject("Road");
        Vector3 diagonal = Vector3.Normalize(new Vector3(1, 0, 1));
        Transform[] points =
        [
            Point(root, -10f, Vector3.UnitZ), Point(root, 10f, diagonal), Point(root, 30f, Vector3.UnitZ), Point(root, 50f, Vector3.UnitY + Vector3.UnitZ),
        ];
        PathController pc = root.AddComponent<PathController>();
        pc.material = m;
        pc.path = [.. points];
        world.Step();

        Vector4[] handed = m.GetVectorArray("_Path");
        Assert.Equal(PathController.PathSize, handed.Length);
        // An entry holds a point's forward in xyz and its z position in w. Entry 1 carries the
        // forward as it is, while entry 3 below has x and y negated; unused entries stay zero.
        Assert.True(Vector4.Distance(new Vector4(diagonal, 10f), handed[1]) < 1e-5f, handed[1].ToString());
        Vector3 last = points[3].Forward;
        Assert.Equal(new Vector4(-last.X, -last.Y, last.Z, 50f), handed[3]);
        Assert.Equal(Vector4.Zero, handed[4]);

        // Bent: A0 = (0,0,-10), A1 = A0 + 20 z, A2 = A1 + 20 along the diagonal.
        Vector3 a0 = new(0, 0, -10), a1 = new(0, 0, 10), a2 = a1 + (diagonal * 20f);
        // The share of the way from A0 to A2 at which z reaches 0: A2.Z is 10 + 14.14 = 24.14, so
        // s = 10 / 34.14, about 0.29. Offset and direction are then compared with the curve at
        // that s.
        float s = 10f / (a2.Z + 10f);
        Vector4 offset = m.GetVector("_Offset");
        Assert.True(Vector3.Distance(PathController.GetPoint(a0, a1, a2, s), new Vector3(offset.X, offset.Y, offset.Z)) < 1e-4f, offset.ToString());
        Vector4 dir = m.GetVector("_OriginDir");
        Assert.True(Vector3.Distance(PathController.GetDirection(a0, a1, a2, s), new Vector3(dir.X, dir.Y, dir.Z)) < 1e-4f, dir.ToString());

        // Once the third bent point is behind z = 0 two points join 60 and 120 past the last and the first two go.
        foreach (Transform p in points)
        {
            // The points move to -110, -90, -70 and -50, so the new ones are expected at -50 + 60
            // = 10 and -50 + 120 = 70.
            p.Position -= new Vector3(0, 0, 100f);
        }

        world.Step();
        Assert.Equal(4, pc.path.Count);
        Assert.Equal(points[2], pc.path[0]);
        Assert.Equal(-50f + 60f, pc.path[2].Position.Z, 0.001f);
        Assert.Equal(-50f + 120f, pc.path[3].Position.Z, 0.001f);
        Assert.Equal(pc.path[2].Forward, pc.path[3].Forward);
        Assert.False(points[0].Object.IsAlive);
        Assert.Contains(world.Logged, l => l.Message.StartsWith("Path 2 pos is: ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_trail_drifts_drops_points_older_than_its_lifetime_and_a_still_object_keeps_its_head_and_one_point()
    {
        using var world = new TestWorld();
        var o = new SceneObject("Runner");
        LineRenderer line = o.AddComponent<LineRenderer>();
        LineRenderTrail trail = o.AddComponent<LineRenderTrail>();
        (trail.lifetime, trail.minimumVertexDistance, trail.velocity) = (0.5f, 0.1f, Vector3.Zero);
        world.Step(2);
        Assert.Equal(2, trail.points.Count);
        Assert.Equal(2, line.PositionCount);

        // Moving: a point every 0.1 units; none older than the lifetime stays.
        for (int f = 0; f < 60; f++)
        {
            // 0.2 a frame is more than the minimum distance of 0.1, so each frame adds a point,
            // and about 30 of them fit into the half-second lifetime.
            o.Transform.Position += new Vector3(0.2f, 0, 0);
            world.Step();
        }

        Assert.InRange(trail.points.Count, 28, 33);
        Assert.All(trail.spawnTimes, t => Assert.True(Time.Now - t <= 0.5f));
        Assert.Equal(o.Transform.Position, line.GetPosition(0));

        // Standing still the trail shrinks to the head and one point, renewed once that point is too old.
        world.Step(60);
        Assert.Equal(2, trail.points.Count);
        // Peek gives the oldest spawn time. The 40 frames after it last 0.67 s, longer than the
        // lifetime, so that point must have been replaced by a later one.
        float added = trail.spawnTimes.Peek();
        world.Step(40);
        Assert.True(trail.spawnTimes.Peek() > added, "the old point went and a new one came");
        Assert.Equal(2, trail.points.Count);

        trail.velocity = new Vector3(0, 0, 10f);
        // Three frames at speed 10 drift a point by about 0.5, which leaves a margin to the 0.3
        // that is checked.
        world.Step(3);
        Assert.True(trail.points[^1].Z < -0.3f, "trail points drift by -velocity: " + trail.points[^1]);
    }

    [Fact]
    public void A_segment_moves_towards_the_camera_on_game_time_and_a_forced_mesh_is_never_culled()
    {
        using var world = new TestWorld();
        SceneObject seg = Primitives.Create(PrimitiveType.Cube);
        seg.AddComponent<SegmentMover>().speed = 6f;
        seg.AddComponent<ForceRender>();
        world.Step(60);
        Assert.Equal(-6f, seg.Transform.Position.Z, 0.05f);
        // At time scale 0 the 30 frames would add 3 units if the mover used real time; the
        // position has to stay at -6.
        Time.TimeScale = 0f;
        world.Step(30);
        Time.TimeScale = 1f;
        Assert.Equal(-6f, seg.Transform.Position.Z, 0.05f);
        // The cube mesh is shared by other cubes, so the endless bounds must belong to this
        // renderer alone.
        Assert.True(seg.GetComponent<MeshRenderer>()!.Bounds.IsInfinite);
        Assert.False(PrimitiveMeshes.Get(PrimitiveType.Cube).Bounds.IsInfinite, "the shared cube keeps its box");
    }

    [Fact]
    public void The_free_camera_flies_by_WASD_Space_and_Control_in_its_own_axes_and_turns_with_the_mouse()
    {
        using var world = new TestWorld();
        var cam = new SceneObject("Cam");
        cam.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        cam.AddComponent<CameraWASD>().speed = 5f;
        world.Step();
        // Space and Control cancel each other, as do A and D, which leaves W alone: one second at
        // speed 5 along the turned camera's forward, world +X.
        Input.Simulator.KeyDown(Key.W);
        Input.Simulator.KeyDown(Key.Space);
        Input.Simulator.KeyDown(Key.LeftControl);
        Input.Simulator.KeyDown(Key.A);
        Input.Simulator.KeyDown(Key.D);
        world.Step(60);
        Input.Simulator.KeyUp(Key.W);
        Input.Simulator.KeyUp(Key.Space);
        Input.Simulator.KeyUp(Key.LeftControl);
        Input.Simulator.KeyUp(Key.A);
        Input.Simulator.KeyUp(Key.D);
        world.Step();
        Assert.True(Vector3.Distance(new Vector3(5f, 0, 0), cam.Transform.Position) < 0.15f, "forwards is the camera's own: " + cam.Transform.Position);

        // The first pointer move only sets a known position. The direction is read after it, so
        // the measured turn comes from the next 100 pixels alone.
        Input.Simulator.PointerMove(new Vector2(100, 0));
        world.Step();
        Vector3 before = cam.Transform.Forward;
        Input.Simulator.PointerMove(new Vector2(200, 0));
        world.Step();
        // The angle comes from the dot product, clamped because rounding can push it just over 1,
        // where Acos gives NaN.
        float turned = MathF.Acos(Math.Clamp(Vector3.Dot(before, cam.Transform.Forward), -1f, 1f)) * 180f / MathF.PI;
        Assert.Equal(100f * CameraWASD.MouseAxisPerPixel, turned, 0.1f);
    }

    /// <summary>
    /// Turns an arc length into the share of a full circle that a curve stores: 100 / (2π × 200) is
    /// about 0.08.
    /// </summary>
    private static Vector4 Curve(float arc, float angle) => new(R, arc / (R * 2f * MathF.PI), angle, 0f);

    /// <summary>
    /// The EndPoint child marks where the next section joins, length units ahead; a negative length
    /// makes a section that leads backwards.
    /// </summary>
    private static SceneObject Template(SceneObject parent, string name, float length = 10f)
    {
        var t = new SceneObject(name, parent);
        new SceneObject("EndPoint", t).Transform.LocalPosition = new Vector3(0, 0, length);
        return t;
    }

    /// <summary>
    /// Makes a path point on the z axis whose Forward is the given direction; that is normalised
    /// here, so callers may pass a plain sum of axes.
    /// </summary>
    private static Transform Point(SceneObject parent, float z, Vector3 forward)
    {
        var p = new SceneObject("P" + z, parent);
        p.Transform.Position = new Vector3(0, 0, z);
        p.Transform.Rotation = MathUtil.LookRotation(Vector3.Normalize(forward), Vector3.UnitY);
        return p.Transform;
    }
}
