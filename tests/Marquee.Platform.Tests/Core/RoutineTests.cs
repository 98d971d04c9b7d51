using System.Collections;
using Marquee.Platform;

namespace Marquee.Platform.Tests.Core;

internal sealed class Host : Component
{
    public readonly List<string> Calls = new();

    public void Ping() => Calls.Add("ping");

    public void Named(string value) => Calls.Add("named:" + value);

    public void Counted(int value) => Calls.Add("int:" + value);

    public IEnumerator Ticker()
    {
        while (true)
        {
            Calls.Add("tick");
            yield return null;
        }
    }
}

internal sealed class InvokingHost : Component
{
    public bool Repeating;
    public int AskedInFrame;
    public readonly List<int> RanInFrames = new();

    public void Mark() => RanInFrames.Add(Time.FrameCount);

    protected internal override void Update()
    {
        if (AskedInFrame == 0)
        {
            AskedInFrame = Time.FrameCount;
            if (Repeating)
            {
                InvokeRepeating(nameof(Mark), 0f, 1f);
            }
            else
            {
                Invoke(nameof(Mark), 0f);
            }
        }
    }
}

public class RoutineTests
{
    private readonly Engine _engine = new();
    private readonly Host _host;

    public RoutineTests()
    {
        _host = new SceneObject("host").AddComponent<Host>();
        _engine.Step();
    }

    private static IEnumerator Steps(List<string> log, params object?[] waits)
    {
        log.Add("start");
        for (int i = 0; i < waits.Length; i++)
        {
            yield return waits[i];
            log.Add("after" + i);
        }
    }

    [Fact]
    public void Routine_runs_to_first_yield_at_once_then_once_per_frame()
    {
        var log = new List<string>();
        _host.StartRoutine(Steps(log, null, null));
        Assert.Equal(new[] { "start" }, log);
        _engine.Step();
        Assert.Equal(new[] { "start", "after0" }, log);
        _engine.Step();
        Assert.Equal(new[] { "start", "after0", "after1" }, log);
    }

    [Theory]
    [InlineData(1f, 0.5f, 31)]
    [InlineData(0.5f, 0.5f, 61)]
    public void Scaled_wait_follows_time_scale(float scale, float seconds, int framesUntilDone)
    {
        _engine.TimeScale = scale;
        var log = new List<string>();
        _host.StartRoutine(Steps(log, new WaitForSeconds(seconds)));
        _engine.StepFrames(framesUntilDone - 2, 1f / 60f);
        Assert.DoesNotContain("after0", log);
        _engine.StepFrames(2, 1f / 60f);
        Assert.Contains("after0", log);
    }

    [Fact]
    public void Time_scale_zero_freezes_scaled_waits_but_not_real_ones()
    {
        _engine.TimeScale = 0f;
        var scaled = new List<string>();
        var real = new List<string>();
        _host.StartRoutine(Steps(scaled, new WaitForSeconds(0.1f)));
        _host.StartRoutine(Steps(real, new WaitForSecondsRealtime(0.1f)));
        _engine.StepFrames(30, 1f / 60f);
        Assert.DoesNotContain("after0", scaled);
        Assert.Contains("after0", real);
    }

    [Fact]
    public void End_of_frame_wait_resumes_after_late_update_in_same_frame()
    {
        var log = new List<string>();
        _host.StartRoutine(Steps(log, WaitForEndOfFrame.Instance));
        Assert.Equal(new[] { "start" }, log);
        _engine.Step();
        Assert.Equal(new[] { "start", "after0" }, log);
    }

    [Fact]
    public void Condition_and_nested_waits()
    {
        bool flag = false;
        var log = new List<string>();
        var inner = new List<string>();
        _host.StartRoutine(Steps(log, new WaitUntil(() => flag), Steps(inner, new object?[] { null })));
        _engine.StepFrames(3);
        Assert.Equal(new[] { "start" }, log);
        flag = true;
        _engine.Step();
        Assert.Equal(new[] { "start", "after0" }, log);
        Assert.Equal(new[] { "start" }, inner);
        _engine.Step();
        Assert.Equal(new[] { "start", "after0" }, inner);
        Assert.Equal(new[] { "start", "after0", "after1" }, log);
    }

    [Fact]
    public void Waiting_on_another_routine_handle()
    {
        var a = new List<string>();
        var b = new List<string>();
        Routine first = _host.StartRoutine(Steps(a, null, null, null));
        _host.StartRoutine(Steps(b, first));
        _engine.StepFrames(2);
        Assert.DoesNotContain("after0", b);
        _engine.StepFrames(2);
        Assert.Contains("after0", b);
    }

    [Fact]
    public void Stop_by_handle_name_all_and_by_deactivation()
    {
        _host.StartRoutine("Ticker");
        Routine r = _host.StartRoutine(_host.Ticker());
        _engine.Step();
        Assert.Equal(4, _host.Calls.Count);

        _host.StopRoutine("Ticker");
        _engine.Step();
        Assert.Equal(5, _host.Calls.Count);

        _host.StopRoutine(r);
        _engine.Step();
        Assert.Equal(5, _host.Calls.Count);

        _host.StartRoutine(_host.Ticker());
        _host.Object.SetActive(false);
        _host.Object.SetActive(true);
        _engine.StepFrames(2);
        Assert.Equal(6, _host.Calls.Count);

        _host.StartRoutine(_host.Ticker());
        _host.StopAllRoutines();
        _engine.Step();
        Assert.Equal(7, _host.Calls.Count);
    }

    [Fact]
    public void Routine_stops_when_object_is_destroyed()
    {
        _host.StartRoutine(_host.Ticker());
        SceneObject.Destroy(_host.Object);
        _engine.StepFrames(3);
        Assert.Equal(2, _host.Calls.Count);
        Assert.Equal(0, _engine.RoutineCount);
    }

    [Fact]
    public void Delayed_and_repeating_calls_with_cancel()
    {
        _host.Invoke(nameof(Host.Ping), 0.1f);
        _engine.StepFrames(5, 0.01f);
        Assert.Empty(_host.Calls);
        _engine.StepFrames(6, 0.01f);
        Assert.Equal(new[] { "ping" }, _host.Calls);

        _host.Calls.Clear();
        _host.InvokeRepeating(nameof(Host.Ping), 0f, 0.1f);
        _engine.StepFrames(35, 0.01f);
        Assert.Equal(4, _host.Calls.Count);
        Assert.True(_host.IsInvoking(nameof(Host.Ping)));
        _host.CancelInvoke(nameof(Host.Ping));
        _engine.StepFrames(20, 0.01f);
        Assert.Equal(4, _host.Calls.Count);
        Assert.False(_host.IsInvoking(nameof(Host.Ping)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_call_with_no_delay_made_from_Update_runs_in_a_later_frame(bool repeating)
    {
        InvokingHost h = new SceneObject("invoker").AddComponent<InvokingHost>();
        h.Repeating = repeating;
        _engine.StepFrames(3, 0.01f);
        Assert.True(h.AskedInFrame > 0);
        Assert.NotEmpty(h.RanInFrames);
        Assert.All(h.RanInFrames, f => Assert.True(f > h.AskedInFrame, "ran in frame " + f + ", asked in " + h.AskedInFrame));
    }

    [Fact]
    public void Calls_by_name_reach_self_descendants_and_ancestors_without_receivers()
    {
        var root = new SceneObject("root");
        Host top = root.AddComponent<Host>();
        var mid = new SceneObject("mid", root);
        var leaf = new SceneObject("leaf", mid);
        Host bottom = leaf.AddComponent<Host>();
        var hidden = new SceneObject("hidden", root);
        Host off = hidden.AddComponent<Host>();
        hidden.SetActive(false);

        root.BroadcastMessage(nameof(Host.Named), "x");
        Assert.Equal(new[] { "named:x" }, top.Calls);
        Assert.Equal(new[] { "named:x" }, bottom.Calls);
        Assert.Empty(off.Calls);

        leaf.SendMessageUpwards(nameof(Host.Counted), 3);
        Assert.Equal("int:3", top.Calls[^1]);
        Assert.Equal("int:3", bottom.Calls[^1]);

        mid.SendMessage("NoSuchMethod");
        root.SendMessage(nameof(Host.Ping));
        Assert.Equal("ping", top.Calls[^1]);
    }
}
