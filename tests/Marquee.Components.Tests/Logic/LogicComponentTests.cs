/*
 * Drives a logic component inside an engine on a manual clock, so time passes only when a test
 * steps it. Most tests get their component from NewLogic, which attaches listeners that write to
 * two shared lists, then change the value and compare the lists or the value with what is
 * expected. The tests on source members and on measuring between objects build their own
 * components, since their settings must be in place before the first step. The test framework
 * makes a new instance of the class for each test, so the engine and lists start fresh.
 */
using Marquee.Platform;
using Tivora.MobileComponents;

namespace Marquee.Components.Tests.Logic;

/// <summary>The logic component's arithmetic, bands with hysteresis, value text and source members, in the headless engine.</summary>
public sealed class LogicComponentTests
{
    /// <summary>
    /// Scene objects are created without naming an engine, so this one has to exist before a test
    /// makes its first object.
    /// </summary>
    private readonly Engine engine = new(new ManualClock());
    private readonly List<string> fired = [];
    private readonly List<string> texts = [];

    public LogicComponentTests() => Log.WriteToConsole = false;

    /// <summary>
    /// Sets tolerance, thresholds and listeners before the step that starts the component, because
    /// the thresholds are sorted at that start. The step itself fires no band event, so the lists
    /// hold only what the test causes.
    /// </summary>
    private LogicComponent NewLogic(float tolerance = 0f, params float[] thresholds)
    {
        LogicComponent logic = new SceneObject("Logic").AddComponent<LogicComponent>();
        logic.Tolerance = tolerance;
        foreach (float t in thresholds)
        {
            var th = new Threshold { Value = t };
            th.OnAbove.AddListener(v => fired.Add("above " + t));
            logic.Thresholds.Add(th);
        }

        logic.OnBelow.AddListener(_ => fired.Add("below"));
        logic.OnUpdateString.AddListener(texts.Add);
        engine.Step();
        return logic;
    }

    [Fact]
    public void Bands_follow_the_value_with_hysteresis_around_each_threshold()
    {
        // Listed unsorted: the component sorts them when it starts.
        LogicComponent logic = NewLogic(1f, 20f, 10f);
        (float Set, string? Fires)[] steps =
        [
            (10.5f, "below"), (11f, "above 10"), (9.5f, null), (8.9f, "below"), (21f, "above 20"), (19.5f, null), (18.9f, "above 10"),
        ];
        foreach ((float set, string? fires) in steps)
        {
            // Clearing here makes the check cover this step alone, so a null row proves silence.
            fired.Clear();
            logic.SetValue(set);
            Assert.Equal(fires == null ? [] : [fires], fired);
        }
    }

    [Fact]
    public void Same_band_fires_once_unless_continuous_or_retriggered()
    {
        LogicComponent logic = NewLogic(0f, 5f);
        logic.SetValue(6f);
        logic.SetValue(7f);
        Assert.Equal(["above 5"], fired);

        // Retriggering fires the current band again although the value has not moved.
        logic.RetriggerEvent();
        Assert.Equal(["above 5", "above 5"], fired);

        logic.Continuous = true;
        logic.SetValue(7f);
        Assert.Equal(3, fired.Count);
    }

    /// <summary>
    /// The And rows show the value held to 0..1 when the flag is true, so 0.5 stays, -2 becomes 0
    /// and 4 becomes 1; a false flag gives 0.
    /// </summary>
    [Theory]
    [InlineData("Or", true, 0.5f, 1f)]
    [InlineData("Or", false, -3f, 0f)]
    [InlineData("Xor", true, 1f, 0f)]
    [InlineData("Xor", false, 3f, 0f)]
    [InlineData("Xor", true, 0f, 1f)]
    [InlineData("And", true, 0.5f, 0.5f)]
    [InlineData("And", true, -2f, 0f)]
    [InlineData("And", true, 4f, 1f)]
    [InlineData("And", false, 0.5f, 0f)]
    public void Logic_operations_combine_the_value_with_a_flag(string op, bool flag, float start, float expected)
    {
        LogicComponent logic = NewLogic();
        logic.Value = start;
        // The lookup by name finds public methods only and would throw if the name were
        // overloaded, so a rename or a second overload of these operations breaks the test at run
        // time and not at compile time.
        typeof(LogicComponent).GetMethod(op)!.Invoke(logic, [flag]);
        Assert.Equal(expected, logic.Value);
    }

    [Fact]
    public void Arithmetic_changes_the_value_and_a_division_by_zero_keeps_it()
    {
        LogicComponent logic = NewLogic();
        logic.SetValue(3);
        logic.Add(2.5f);
        logic.Subtract(1);
        logic.Multiply(4);
        // The chain runs (3 + 2.5 - 1) * 4 / 2 = 9.
        logic.Divide(2f);
        Assert.Equal(9f, logic.Value);

        logic.Divide(0);
        Assert.Equal(9f, logic.Value);
        Assert.Equal("9", texts[^1]);
    }

    /// <summary>
    /// In .NET the "#" placeholder prints nothing for a zero, also for 0.4 once it is rounded, so
    /// without special handling the second row would read " pts". The culture is fixed so that 2.5
    /// is not written with a comma.
    /// </summary>
    [Theory]
    [InlineData(0f, "{0:#}", "0")]
    [InlineData(0.4f, "{0:#} pts", "0 pts")]
    [InlineData(12.7f, "{0:#}", "13")]
    [InlineData(2.5f, "{0:0.0}", "2.5")]
    public void Value_text_uses_the_format_and_shows_zero_as_zero(float value, string format, string expected)
    {
        using var culture = new InvariantCultureScope();
        LogicComponent logic = NewLogic();
        logic.StringFormat = format;
        logic.SetValue(value);
        Assert.Equal(expected, texts[^1]);
    }

    [Fact]
    public void A_source_member_is_read_each_interval_and_a_hidden_member_is_refused()
    {
        var source = new SceneObject("Source").AddComponent<Scoreboard>();
        LogicComponent logic = new SceneObject("Logic").AddComponent<LogicComponent>();
        logic.SourceObject = source;
        logic.SourceMemberName = nameof(Scoreboard.Points);
        engine.Step();
        // The source changes only after the component has started, so the 7 must come from a later
        // read and not from the one at start.
        source.Points = 7;
        engine.Step();
        Assert.Equal(7f, logic.Value);

        // Methods with a number result and properties are read too; private members, statics and the
        // platform's own component members are not reachable by a name from scene data.
        (string Member, float Expected)[] cases = [("Doubled", 14f), ("IsHigh", 1f), ("secret", 0f), ("Enabled", 0f), ("Count", 0f)];
        foreach ((string member, float expected) in cases)
        {
            LogicComponent l = new SceneObject("L_" + member).AddComponent<LogicComponent>();
            l.SourceObject = source;
            l.SourceMemberName = member;
            engine.Step();
            engine.Step();
            Assert.Equal(expected, l.Value);
        }
    }

    /// <summary>
    /// The other object is at (3, 0, 4), 5 away from the origin, and the directions are the parts
    /// of the unit vector: 3 / 5 = 0.6 right, 4 / 5 = 0.8 forward, 0 up. The expected angle of 90
    /// comes from its quarter turn, not from its bearing, which would be about 37 degrees.
    /// </summary>
    [Fact]
    public void Distance_direction_and_angle_are_measured_to_the_other_object()
    {
        (LogicComponent.CompareFunction Function, float Expected)[] cases =
        [
            (LogicComponent.CompareFunction.Distance, 5f),
            (LogicComponent.CompareFunction.RightLeft, 0.6f),
            (LogicComponent.CompareFunction.FrontBack, 0.8f),
            (LogicComponent.CompareFunction.UpDown, 0f),
            (LogicComponent.CompareFunction.Angle, 90f),
        ];
        foreach ((LogicComponent.CompareFunction function, float expected) in cases)
        {
            var other = new SceneObject("Other");
            other.Transform.Position = new System.Numerics.Vector3(3, 0, 4);
            other.Transform.Rotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, MathF.PI / 2);
            LogicComponent logic = new SceneObject("Logic").AddComponent<LogicComponent>();
            logic.Function = function;
            logic.Other = other.Transform;
            engine.Step();
            engine.Step();
            Assert.Equal(expected, logic.Value, 3);
        }
    }

    /// <summary>
    /// A source with one member of each kind the lookup must accept or refuse. It is public so that
    /// its own visibility does not decide the outcome.
    /// </summary>
    public sealed class Scoreboard : Component
    {
        public int Points;

        private readonly int secret = 5;

        public static int Count => 3;

        public bool IsHigh => Points > 5;

        /// <summary>
        /// Adds secret - 5, which is 0, so the result is just twice the points.
        /// </summary>
        public float Doubled() => Points * 2 + (secret - 5);
    }
}
