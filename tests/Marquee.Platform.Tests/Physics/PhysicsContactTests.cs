/*
 * Runs each contact scenario in the 3D and the 2D world from one test body, with a twoD argument
 * choosing the world. Helpers imported from TestBodies build the boxes and balls and set or read
 * velocities, so branches remain only where the two collision records differ in type. The tests
 * attach a ContactJournal, step the engine, and compare the folded or raw entries with the
 * expected sequence; the time scale test reads the position instead. Journals are attached before
 * the first step, since an enter is reported once.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Marquee.Platform;
using Marquee.Platform.Physics;
using static Marquee.Platform.Tests.Physical.TestBodies;

namespace Marquee.Platform.Tests.Physical;

/// <summary>Contacts, their callbacks and time scale, the same in the 3D and the 2D world (50 physics steps per second).</summary>
public class PhysicsContactTests
{
    private const float Step = 0.02f;
    /// <summary>
    /// Frames of length Step match the fixed step, so such a frame is one physics step; tests that
    /// pass another frame length get a different ratio.
    /// </summary>
    private readonly Engine _engine = new() { FixedDeltaTime = Step };

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Ball_bouncing_between_two_walls_keeps_its_speed_for_ten_seconds(bool twoD)
    {
        NoGravity();
        Box(twoD, "Left", new Vector3(-5, 0, 0), new Vector3(1, 10, 10), body: false, bouncy: true);
        Box(twoD, "Right", new Vector3(5, 0, 0), new Vector3(1, 10, 10), body: false, bouncy: true);
        SceneObject ball = Ball(twoD, "Ball", Vector3.Zero, bouncy: true);
        SetVelocity(ball, new Vector3(8, 0, 0));
        var journal = ball.AddComponent<ContactJournal>();

        float lowest = float.MaxValue;
        float highest = 0f;
        for (int i = 0; i < 500; i++)
        {
            _engine.Step(Step);
            float speed = Velocity(ball).Length();
            lowest = MathF.Min(lowest, speed);
            highest = MathF.Max(highest, speed);
            // A tunnelling ball would keep its speed, so the position is checked as well: the wall
            // faces are at 4.5 on either side.
            Assert.InRange(ball.Transform.Position.X, -4.6f, 4.6f);
        }

        Assert.InRange(lowest, 8f * 0.95f, 8f * 1.05f);
        Assert.InRange(highest, 8f * 0.95f, 8f * 1.05f);
        // The centre turns at about x = -4 and 4. Starting at 0 with speed 8, the ball meets Right
        // at 0.5 s and Left at 1.5 s, then each again every 2 s: five hits apiece in ten seconds,
        // of which four are required.
        Assert.True(journal.Entries.Count(e => e == "CollisionEnter:Left") >= 4, string.Join(", ", journal.Folded()));
        Assert.True(journal.Entries.Count(e => e == "CollisionEnter:Right") >= 4);

        // The normal points from the wall into the ball; the relative velocity is the wall's against the ball.
        Vector3 normal = twoD ? new Vector3(journal.LastEnter2D!.GetContact(0).Normal, 0f) : journal.LastEnter!.GetContact(0).Normal;
        Vector3 relative = twoD ? new Vector3(journal.LastEnter2D!.RelativeVelocity, 0f) : journal.LastEnter!.RelativeVelocity;
        string lastWall = twoD ? journal.LastEnter2D!.Object.Name : journal.LastEnter!.Object.Name;
        // Either wall may be the last one hit, so the expected sign is taken from its name. At
        // Left the ball arrives with -8 and the wall has 0, so the relative velocity is 0 - (-8) =
        // 8 and the normal is +1; at Right both signs flip.
        float side = lastWall == "Left" ? 1f : -1f;
        Assert.Equal(side, normal.X, 2);
        Assert.Equal(8f * side, relative.X, 0);
    }

    /// <summary>
    /// Yields eight rows: two worlds, two listeners, and the trigger on either the zone or the
    /// mover.
    /// </summary>
    public static TheoryData<bool, string, bool, string[]> TriggerCrossings()
    {
        var data = new TheoryData<bool, string, bool, string[]>();
        foreach (bool twoD in new[] { false, true })
        {
            // A body passes through a trigger: one Enter, Stays while inside, one Exit; the trigger hears the same.
            data.Add(twoD, "body", false, ["TriggerEnter:Zone", "TriggerStay:Zone xN", "TriggerExit:Zone"]);
            data.Add(twoD, "zone", false, ["TriggerEnter:Mover", "TriggerStay:Mover xN", "TriggerExit:Mover"]);

            // The trigger rides on the moving body and the zone is solid: the same sequence.
            data.Add(twoD, "body", true, ["TriggerEnter:Zone", "TriggerStay:Zone xN", "TriggerExit:Zone"]);
            data.Add(twoD, "zone", true, ["TriggerEnter:Mover", "TriggerStay:Mover xN", "TriggerExit:Mover"]);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(TriggerCrossings))]
    public void Body_crossing_a_trigger_hears_enter_stays_and_exit(bool twoD, string listener, bool triggerOnMover, string[] expected)
    {
        NoGravity();
        SceneObject zone = Box(twoD, "Zone", Vector3.Zero, Vector3.One, body: false);
        // The zone gets the opposite flag to the mover, which leaves one solid collider and one
        // trigger in each row.
        SetTrigger(zone, !triggerOnMover);
        SceneObject mover = Ball(twoD, "Mover", new Vector3(-3, 0, 0), trigger: triggerOnMover);
        SetVelocity(mover, new Vector3(5, 0, 0));
        var journal = (listener == "body" ? mover : zone).AddComponent<ContactJournal>();

        _engine.StepFrames(90, Step);

        // The number of stays is replaced by N here, so this line judges only the order; the count
        // is judged separately below.
        Assert.Equal(expected, journal.Folded().Select(e => Regex.Replace(e, @" x\d+$", " xN")));

        // Inside from about x = -1 to 1 at 5 units a second: some 20 steps.
        int stays = journal.Entries.Count(e => e.StartsWith("TriggerStay", StringComparison.Ordinal));
        // Each step covers 5 * 0.02 = 0.1 units, so a path of 2 units takes 20 steps, and the
        // range allows three either way.
        Assert.InRange(stays, 17, 23);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Resting_body_hears_one_collision_enter_then_stays(bool twoD)
    {
        Box(twoD, "Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), body: false);
        // The crate's underside starts at y = 0.5 and the floor's top is at 0, so it falls half a
        // unit and has 0.6 s in which to land and settle.
        SceneObject crate = Box(twoD, "Crate", new Vector3(0, 1, 0), Vector3.One, body: true);
        var journal = crate.AddComponent<ContactJournal>();
        _engine.StepFrames(30, Step);

        List<string> folded = journal.Folded();
        Assert.Equal("CollisionEnter:Floor", folded[0]);
        Assert.Matches(@"^CollisionStay:Floor x\d+$", folded[1]);
        // Just two folded entries means that the contact never broke: a small hop would add an
        // exit and a second enter.
        Assert.Equal(2, folded.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Object_destroyed_in_its_collision_enter_hears_nothing_more_and_leaves_before_the_next_step(bool twoD)
    {
        SceneObject floor = Box(twoD, "Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), body: false);
        var floorJournal = floor.AddComponent<ContactJournal>();
        SceneObject crate = Box(twoD, "Crate", new Vector3(0, 1, 0), Vector3.One, body: true);
        var journal = crate.AddComponent<ContactJournal>();
        // Only the crate's journal has a hook; the floor's journal just listens and so shows what
        // the surviving side is told.
        journal.OnEntry = (j, e) => SceneObject.Destroy(j.Object);

        // Five physics steps per frame: the destroy lands at the frame's end, the body leaves at once.
        for (int i = 0; i < 20; i++)
        {
            _engine.Step(0.1f);
        }

        Assert.Equal(["CollisionEnter:Floor"], journal.Entries);
        // The floor still gets an exit for the crate, so a survivor that counts its contacts comes
        // back to zero.
        Assert.Equal(["CollisionEnter:Crate", "CollisionExit:Crate"], floorJournal.Entries);
        Assert.False(crate.IsAlive);
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(false, 0.1f)]
    [InlineData(false, 0f)]
    [InlineData(true, 1f)]
    [InlineData(true, 0.1f)]
    [InlineData(true, 0f)]
    public void Time_scale_slows_and_stops_bodies(bool twoD, float timeScale)
    {
        NoGravity();
        SceneObject ball = Ball(twoD, "Ball", Vector3.Zero);
        SetVelocity(ball, new Vector3(1, 0, 0));
        _engine.TimeScale = timeScale;
        // 60 frames of 1/60 s make one unscaled second at speed 1, so the distance equals the time
        // scale: 0.1 gives x = 0.1, and 0 leaves the ball at the start.
        _engine.StepFrames(60, 1f / 60f);
        Assert.Equal(timeScale, ball.Transform.Position.X, 2);
    }
}
