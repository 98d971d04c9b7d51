/*
 * Checks timers, delayed enable events, collision events and broadcasts by stepping an engine
 * whose manual clock moves only when told to. RunFor turns a span of seconds into many small
 * steps, and listeners record what happened in lists that are compared afterwards. Objects with
 * start-up behaviour are built inactive, configured, and only then activated, so that their first
 * events already see the right settings and listeners. The collision test runs the same scene in
 * 2D and 3D through the Box, Ball and SetTrigger helpers, and the broadcast test uses Receiver to
 * log the calls that arrive.
 */
using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.Physics;
using Tivora.MobileComponents;

namespace Marquee.Components.Tests.Logic;

/// <summary>Timers under time scales, enable events, collision events through real bodies, and named broadcasts.</summary>
public sealed class TimerAndEventTests
{
    private readonly Engine engine = new(new ManualClock());

    public TimerAndEventTests() => Log.WriteToConsole = false;

    /// <summary>
    /// Activation starts the clock, so it comes last: the first text would otherwise be missed or
    /// show default settings. The returned lists keep filling as the engine is stepped.
    /// </summary>
    private (TimerComponent Timer, List<string> Texts, List<float> Progress, List<float> Timeouts) NewTimer(bool countDown, float seconds = 10f)
    {
        var obj = new SceneObject("Timer");
        obj.SetActive(false);
        TimerComponent timer = obj.AddComponent<TimerComponent>();
        timer.CountDown = countDown;
        timer.TimeInSeconds = seconds;
        var texts = new List<string>();
        var progress = new List<float>();
        var timeouts = new List<float>();
        timer.OnUpdateString.AddListener(texts.Add);
        timer.OnUpdate.AddListener(progress.Add);
        timer.OnTimeout.AddListener(() => timeouts.Add(Time.Now));
        obj.SetActive(true);
        return (timer, texts, progress, timeouts);
    }

    /// <summary>
    /// Steps in unscaled seconds, which the engine multiplies by its time scale. The small margin
    /// keeps rounding in the repeated addition from causing one step too many: 1 s at 0.1 is ten
    /// steps even if t ends slightly under 1.
    /// </summary>
    private void RunFor(float seconds, float step = 0.1f)
    {
        for (float t = 0; t < seconds - 1e-4f; t += step)
        {
            engine.Step(step);
        }
    }

    /// <summary>
    /// At half speed the ten seconds of the timer take twenty seconds of stepping.
    /// </summary>
    [Theory]
    [InlineData(1f, 10f)]
    [InlineData(0.5f, 20f)]
    public void Count_down_shows_its_time_times_out_once_and_follows_the_time_scale(float timeScale, float realSecondsToEnd)
    {
        using var culture = new InvariantCultureScope();
        engine.TimeScale = timeScale;
        var (_, texts, progress, timeouts) = NewTimer(countDown: true);
        Assert.Equal("00:10.000", texts[0]);

        // Checks one second on either side of the end, so the result does not hang on the exact
        // frame of the time-out.
        RunFor(realSecondsToEnd - 1f);
        Assert.Empty(timeouts);
        RunFor(2f);
        Assert.Single(timeouts);
        Assert.Equal("00:00.000", texts[^1]);
        Assert.Equal(0f, progress[^1]);
        // Pairs each value with its successor, so a single rise anywhere in the run fails the
        // test.
        Assert.True(progress.Zip(progress.Skip(1)).All(p => p.Second <= p.First), "progress falls from 1 to 0");

        RunFor(5f);
        Assert.Single(timeouts);
    }

    [Fact]
    public void Time_scale_zero_holds_the_clock()
    {
        // Set before the timer is made, so no moment of its life runs at normal speed. Five
        // seconds would be well past its one-second end.
        engine.TimeScale = 0f;
        var (timer, _, progress, timeouts) = NewTimer(countDown: false, seconds: 1f);
        RunFor(5f);
        Assert.Empty(timeouts);
        Assert.All(progress, p => Assert.Equal(0f, p));
        Assert.True(timer.IsRunning);

        // The same timer must go on from zero: a frozen clock is held, not ended.
        engine.TimeScale = 1f;
        RunFor(1.2f);
        Assert.Single(timeouts);
    }

    [Fact]
    public void A_count_down_stopped_past_its_end_stays_stopped_when_resumed()
    {
        var (timer, _, _, timeouts) = NewTimer(countDown: true, seconds: 2f);
        RunFor(1f);
        // Stopped with one second left. The end passes while it stands still, and resuming must
        // then neither run on nor send a late time-out, so the time spent stopped counts.
        timer.StopClock();
        RunFor(3f);
        timer.ResumeClock();
        RunFor(1f);
        Assert.False(timer.IsRunning);
        Assert.Empty(timeouts);

        // Resumed in time, it runs on to its one time-out.
        timer.StartClock();
        RunFor(1f);
        timer.StopClock();
        RunFor(0.5f);
        timer.ResumeClock();
        RunFor(1f);
        Assert.Single(timeouts);
    }

    [Fact]
    public void Enable_event_repeats_after_its_delay_until_cancelled_and_enabling_again_never_doubles_it()
    {
        var obj = new SceneObject("E");
        obj.SetActive(false);
        OnEnableDisable e = obj.AddComponent<OnEnableDisable>();
        e.OnEnableDelay = 2f;
        e.RepeatInterval = 1f;
        var times = new List<float>();
        int disabled = 0;
        // Rounding to a tenth removes the small drift of summed float steps, so whole seconds can
        // be compared exactly.
        e.onEnable.AddListener(() => times.Add(MathF.Round(Time.Now, 1)));
        e.onDisable.AddListener(() => disabled++);
        obj.SetActive(true);
        RunFor(4.55f);
        Assert.Equal([2f, 3f, 4f], times);

        // Switching off and on must drop the old schedule and begin a new one with the full delay.
        // In the next three seconds that gives two events, after 2 s and 3 s; a surviving old
        // repeat would add its own.
        obj.SetActive(false);
        obj.SetActive(true);
        Assert.Equal(1, disabled);
        times.Clear();
        RunFor(3f);
        Assert.Equal(2, times.Count);

        // Cancelling ends the repeats while the object stays active.
        e.CancelEnable();
        RunFor(3f);
        Assert.Equal(2, times.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Collision_and_trigger_events_come_from_real_bodies_through_the_filters(bool twoD)
    {
        // Gravity is static and shared, so the test sets it for both worlds and does not rely on
        // what an earlier test left.
        Physics.Gravity = new Vector3(0, -9.81f, 0);
        Physics2D.Gravity = new Vector2(0, -9.81f);
        SceneObject ground = Box(twoD, "Ground", new Vector3(0, 0, 0), new Vector3(10, 1, 10));
        OnCollision onGround = ground.AddComponent<OnCollision>();
        // The ball is not in the object list but carries the listed tag and is still reported, so
        // one matching filter is enough. The untagged ball matches neither and must not appear.
        onGround.FilterObjects.Add(new SceneObject("SomeoneElse"));
        onGround.FilterTags.Add("Ball");
        var hits = new List<string>();
        onGround.m_onCollisionEnter.AddListener(o => hits.Add("enter " + o.Name));

        OnCollision disabled = ground.AddComponent<OnCollision>();
        // A second component on the same ground shows that a disabled one stays silent while its
        // neighbour reports.
        disabled.Enabled = false;
        disabled.m_onCollisionEnter.AddListener(o => hits.Add("disabled " + o.Name));

        // Both balls fall through a trigger zone onto the ground.
        SceneObject tagged = Ball(twoD, "Tagged", new Vector3(-2, 4, 0));
        tagged.Tag = "Ball";
        Ball(twoD, "Untagged", new Vector3(2, 4, 0));
        // The zone spans y 2.25 to 2.75, between the balls starting at 4 and the ground's top at
        // 0.5. It has no filters, so both balls are reported.
        SceneObject zone = Box(twoD, "Zone", new Vector3(0, 2.5f, 0), new Vector3(10, 0.5f, 10));
        SetTrigger(zone);
        OnCollision onZone = zone.AddComponent<OnCollision>();
        onZone.m_onTriggerEnter.AddListener(o => hits.Add("trigger " + o.Name));
        onZone.m_onTriggerExit.AddListener(o => hits.Add("left " + o.Name));

        // Two seconds are ample: a free fall of 3.5 units takes about 0.85 s.
        RunFor(2f, 1f / 60f);
        // The hits are sorted because the order in which the two balls are handled does not matter
        // here. The full list still proves that no event came twice.
        Assert.Equal(["enter Tagged", "left Tagged", "left Untagged", "trigger Tagged", "trigger Untagged"], hits.Order().ToList());
    }

    /// <summary>
    /// The sender sits on the middle object, so broadcasts reach middle and leaf while upward sends
    /// reach middle and root. Middle is in both paths and logs four calls.
    /// </summary>
    [Fact]
    public void Broadcast_reaches_public_operations_below_and_upwards_but_no_hidden_member()
    {
        var root = new SceneObject("Root");
        Receiver top = root.AddComponent<Receiver>();
        var middle = new SceneObject("Middle", root);
        BroadcastMessage b = middle.AddComponent<BroadcastMessage>();
        Receiver mid = middle.AddComponent<Receiver>();
        var leaf = new SceneObject("Leaf", middle);
        Receiver low = leaf.AddComponent<Receiver>();
        var hidden = new SceneObject("Hidden", middle);
        Receiver off = hidden.AddComponent<Receiver>();
        // Made inactive so that its receiver, though below the sender, must be passed over.
        hidden.SetActive(false);

        b.Broadcast("Ping");
        b.Message = "Score";
        // A number goes to the operation named in Message, whereas the string in the calls above
        // and below is itself the name.
        b.Broadcast(3);
        b.SendUpwards("Ping");
        b.SendStringUpwards("x");
        // These three names must reach nothing: a private method and two of the platform's own
        // component members.
        b.Broadcast("Secret");
        b.Broadcast("OnDestroy");
        b.Broadcast("StopAllRoutines");

        Assert.Equal(["Ping", "Score 3", "Ping", "Score x"], mid.Calls);
        Assert.Equal(["Ping", "Score 3"], low.Calls);
        Assert.Equal(["Ping", "Score x"], top.Calls);
        Assert.Empty(off.Calls);
        Assert.True(root.IsAlive && middle.IsAlive);

        // An operation broadcasting itself stops instead of exhausting the stack.
        b.Message = "Broadcast";
        // There is no assertion; returning at all is the proof, since a stack overflow would end
        // the whole test process.
        b.Broadcast(1f);
    }

    /// <summary>
    /// Adds a collider but no rigid body, so the box stays where it is put. In 2D the depth of the
    /// size is dropped.
    /// </summary>
    private static SceneObject Box(bool twoD, string name, Vector3 position, Vector3 size)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        if (twoD)
        {
            o.AddComponent<BoxCollider2D>().Size = new Vector2(size.X, size.Y);
        }
        else
        {
            o.AddComponent<BoxCollider>().Size = size;
        }

        return o;
    }

    /// <summary>
    /// The rigid body is what makes it fall; the collider keeps its default size.
    /// </summary>
    private static SceneObject Ball(bool twoD, string name, Vector3 position)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        if (twoD)
        {
            o.AddComponent<CircleCollider2D>();
            o.AddComponent<Rigidbody2D>();
        }
        else
        {
            o.AddComponent<SphereCollider>();
            o.AddComponent<Rigidbody>();
        }

        return o;
    }

    /// <summary>
    /// Looks for a 3D collider first and otherwise takes the 2D one, so the object must already
    /// have a collider of either kind.
    /// </summary>
    private static void SetTrigger(SceneObject o)
    {
        if (o.GetComponent<Collider>() is { } c)
        {
            c.IsTrigger = true;
        }
        else
        {
            o.GetComponent<Collider2D>()!.IsTrigger = true;
        }
    }

    /// <summary>
    /// Logs the calls in order. The two Score overloads let a number and a text arrive under the
    /// same name, and the private Secret would leave an entry if it were ever reached.
    /// </summary>
    public sealed class Receiver : Component
    {
        public List<string> Calls { get; } = [];

        public void Ping() => Calls.Add("Ping");

        public void Score(int points) => Calls.Add("Score " + points);

        public void Score(string text) => Calls.Add("Score " + text);

        private void Secret() => Calls.Add("Secret");
    }
}
