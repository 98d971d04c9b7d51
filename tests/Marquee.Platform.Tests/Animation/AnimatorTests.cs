/*
 * Checks three ways of animating a scene: sampling a clip directly at a time, running an Animator
 * through a controller's layers and states, and playing one clip with AnimationPlayer. Build lets
 * a test define its controller, then puts an Animator for it on a new object; Step moves the
 * engine on in 0.1 s frames, and the asserts read state info, the transform or the calls logged by
 * Probe. Expected values follow from frames times 0.1 s, so adding or removing a step shifts the
 * numbers after it.
 */
using System.Numerics;
using Marquee.Platform.Animation;

namespace Marquee.Platform.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// At 0.1 s a frame, ten frames play a one-second clip once.
    /// </summary>
    private const float Dt = 0.1f;
    /// <summary>
    /// xUnit builds a new test class instance for each test, so each one starts with its own
    /// engine.
    /// </summary>
    private readonly Engine _engine = new();

    [Fact]
    public void Clip_sampling_sets_position_colour_active_sprite_and_fields()
    {
        var root = new SceneObject("root");
        var child = new SceneObject("child", root);
        var grand = new SceneObject("grand", child);
        Probe probe = grand.AddComponent<Probe>();
        var clip = new AnimationClip { Name = "c" };
        clip.SetCurve("child", "Transform", "localPosition.x", AnimationCurve.Linear(0, 0, 1, 10));
        clip.SetCurve("child", "Transform", "localEulerAngles.z", AnimationCurve.Linear(0, 0, 1, 90));
        // Alpha falls from 1 to 0 over a second, so the sample at 0.25 s gives 0.75.
        clip.SetCurve("child/grand", "Probe", "color.a", AnimationCurve.Linear(0, 1, 1, 0));
        clip.SetCurve("child/grand", "Probe", "amount", AnimationCurve.Linear(0, 0, 1, 4));
        // The infinite out-tangent holds 1 until the next key instead of sliding towards 0, so the
        // object is active at 0.25 s and inactive at 0.75 s.
        clip.SetCurve("child/grand", "SceneObject", "active", new AnimationCurve(new Keyframe(0, 1, 0, float.PositiveInfinity), new Keyframe(0.5f, 0)));
        clip.SetObjectCurve("child/grand", "Probe", "Picture", new ObjectKeyframe { Time = 0, Value = "a" }, new ObjectKeyframe { Time = 0.5f, Value = "b" });

        clip.SampleAnimation(root, 0.25f);
        Assert.Equal(2.5f, child.Transform.LocalPosition.X, 3);
        Assert.Equal(22.5f, child.Transform.LocalEulerAngles.Z, 2);
        Assert.Equal(0.75f, probe.Color.A, 3);
        Assert.Equal(1f, probe.Amount, 3);
        Assert.True(grand.ActiveSelf);
        Assert.Equal("a", probe.Picture);

        clip.SampleAnimation(root, 0.75f);
        Assert.False(grand.ActiveSelf);
        Assert.Equal("b", probe.Picture);
        // Only alpha has a curve, so sampling must leave the red channel at the white it started
        // with.
        Assert.Equal(1f, probe.Color.R);
    }

    [Fact]
    public void Entry_state_plays_and_exit_time_moves_on_with_normalised_time()
    {
        (Animator anim, _) = Build(c =>
        {
            AnimatorControllerLayer l = c.AddLayer("Base Layer");
            // With no condition added, the exit time alone lets this transition fire once Intro
            // has played through.
            l.AddState("Intro", Clip("intro", 1f)).AddTransition("Idle").HasExitTime = true;
            l.AddState("Idle", Clip("idle", 2f, loop: true));
        });

        Step(4);
        AnimatorStateInfo info = anim.GetCurrentStateInfo(0);
        Assert.True(info.IsName("Intro"));
        Assert.True(info.IsName("Base Layer.Intro"));
        Assert.Equal(0.4f, info.NormalizedTime, 3);
        Assert.Equal(1f, info.Length);

        // Four and six frames make 1.0 s, the full length of Intro, so Idle takes over here; five
        // more frames are 0.5 s of its 2 s, hence 0.25.
        Step(6);
        Assert.True(anim.GetCurrentStateInfo(0).IsName("Idle"));
        Step(5);
        info = anim.GetCurrentStateInfo(0);
        Assert.Equal(0.25f, info.NormalizedTime, 3);
        Assert.Equal(2f, info.Length);
        Assert.True(info.Loop);
    }

    [Fact]
    public void Trigger_is_consumed_once_and_bool_and_float_conditions_gate()
    {
        (Animator anim, _) = Build(c =>
        {
            c.AddParameter("Go", AnimatorControllerParameterType.Trigger);
            c.AddParameter("Open", AnimatorControllerParameterType.Bool);
            c.AddParameter("Speed", AnimatorControllerParameterType.Float);
            AnimatorControllerLayer l = c.AddLayer("Base Layer");
            AnimatorState a = l.AddState("A", Clip("a", 1f, loop: true));
            a.AddTransition("B").When(AnimatorConditionMode.If, "Go");
            // Both conditions must hold, so Open on its own does not lead to C.
            a.AddTransition("C").When(AnimatorConditionMode.If, "Open").When(AnimatorConditionMode.Greater, "Speed", 0.5f);
            l.AddState("B", Clip("b", 1f, loop: true)).AddTransition("A").When(AnimatorConditionMode.If, "Go");
            l.AddState("C", Clip("c", 1f, loop: true));
        });

        Step(1);
        anim.SetTrigger("Go");
        Assert.True(anim.IsTriggerSet("Go"));
        Step(1);
        Assert.True(anim.GetCurrentStateInfo(0).IsName("B"));
        Assert.False(anim.IsTriggerSet("Go"));
        // B also leaves on Go. A trigger that outlived its first transition would send the state
        // back to A during these frames.
        Step(3);
        Assert.True(anim.GetCurrentStateInfo(0).IsName("B"));

        anim.SetTrigger(Animator.StringToHash("Go"));
        Step(1);
        Assert.True(anim.GetCurrentStateInfo(0).IsName("A"));

        anim.SetBool("Open", true);
        // 0.2 is not above the 0.5 threshold, so A stays current although Open is true.
        anim.SetFloat("Speed", 0.2f);
        Step(2);
        Assert.True(anim.GetCurrentStateInfo(0).IsName("A"));
        anim.SetFloat("Speed", 0.9f);
        Step(1);
        Assert.True(anim.GetCurrentStateInfo(0).IsName("C"));
        Assert.True(anim.GetBool("Open"));
        Assert.Equal(0.9f, anim.GetFloat("Speed"));

        // Unknown parameters and wrong types are ignored.
        anim.SetInteger("Open", 3);
        anim.SetBool("Nope", true);
        // Still true from the earlier SetBool, so the integer write of 3 did not touch the bool.
        Assert.True(anim.GetBool("Open"));
    }

    [Fact]
    public void Any_state_transition_and_cross_fade_blend()
    {
        (Animator anim, SceneObject root) = Build(c =>
        {
            c.AddParameter("Hit", AnimatorControllerParameterType.Trigger);
            AnimatorControllerLayer l = c.AddLayer("Base Layer");
            l.AddState("Low", Constant("low", "localPosition.y", 0f));
            l.AddState("High", Constant("high", "localPosition.y", 10f));
            AnimatorStateTransition t = l.AddAnyStateTransition("High").When(AnimatorConditionMode.If, "Hit");
            // The blend spans four frames, so two frames after the trigger it is under way and
            // five frames after it is over.
            t.Duration = 0.4f;
            t.CanTransitionToSelf = false;
        });

        Step(1);
        anim.SetTrigger("Hit");
        Step(2);
        Assert.True(anim.IsInTransition(0));
        // During a blend the state being left still counts as current, and the target is reported
        // as next.
        Assert.True(anim.GetCurrentStateInfo(0).IsName("Low"));
        Assert.True(anim.GetNextStateInfo(0).IsName("High"));
        Assert.InRange(root.Transform.LocalPosition.Y, 1f, 9f);
        Step(3);
        Assert.False(anim.IsInTransition(0));
        Assert.True(anim.GetCurrentStateInfo(0).IsName("High"));
        Assert.Equal(10f, root.Transform.LocalPosition.Y, 3);
        // Outside a transition there is no next state, and its info reads as zero length.
        Assert.Equal(0f, anim.GetNextStateInfo(0).Length);

        // Not into itself: the trigger stays set, nothing restarts.
        anim.SetTrigger("Hit");
        // High has been playing since the blend began, about 0.6 s or more by now; a restart would
        // leave it at 0.2 or less.
        Step(2);
        Assert.True(anim.GetCurrentStateInfo(0).NormalizedTime > 0.5f);
    }

    [Fact]
    public void Play_restarts_a_state_and_events_fire_once_per_loop()
    {
        AnimationClip loop = Clip("loop", 1f, loop: true);
        loop.AddEvent(new AnimationEvent { Time = 0f, FunctionName = "OnStart" });
        loop.AddEvent(new AnimationEvent { Time = 0.5f, FunctionName = "OnMiddle", StringParameter = "mid" });
        AnimationClip once = Clip("once", 1f);
        once.AddEvent(new AnimationEvent { Time = 0.3f, FunctionName = "OnAmount", FloatParameter = 2.5f });
        (Animator anim, SceneObject root) = Build(c =>
        {
            AnimatorControllerLayer l = c.AddLayer("Base Layer");
            l.AddState("Loop", loop);
            l.AddState("Once", once);
        });
        // Added before the first step so that the event at time 0 finds a receiver.
        Probe probe = root.AddComponent<Probe>();

        Step(26); // 2.6 s: passes start at 0, 1, 2
        Assert.Equal(3, probe.Calls.Count(c => c == "start")); // at 0, 1 and 2 s
        // The middles lie at 0.5, 1.5 and 2.5 s, and the last of them falls just inside the 2.6 s
        // played.
        Assert.Equal(3, probe.Calls.Count(c => c == "middle:mid"));

        probe.Calls.Clear();
        anim.Play("Once");
        // Two seconds of a one-second clip that does not loop: its event fires once, while
        // normalised time runs on past 1.
        Step(20);
        Assert.Equal(new[] { "amount:2.5" }, probe.Calls);
        Assert.True(anim.GetCurrentStateInfo(0).NormalizedTime > 1.9f);

        probe.Calls.Clear();
        // An explicit start time rewinds the state at once, before any frame, and lets the event
        // at 0.3 s fire again.
        anim.Play("Once", 0, 0f);
        Assert.Equal(0f, anim.GetCurrentStateInfo(0).NormalizedTime);
        Step(5);
        Assert.Equal(new[] { "amount:2.5" }, probe.Calls);
    }

    [Fact]
    public void Speed_unscaled_mode_disable_and_reenable_restart()
    {
        (Animator anim, _) = Build(c =>
        {
            c.AddParameter("Flag", AnimatorControllerParameterType.Bool).DefaultBool = false;
            AnimatorControllerLayer l = c.AddLayer("Base Layer");
            l.AddState("A", Clip("a", 1f, loop: true));
        });

        // Scaled time stands still, so three frames leave the state at 0 until the animator is
        // switched to unscaled time.
        Time.TimeScale = 0f;
        Step(3);
        Assert.Equal(0f, anim.GetCurrentStateInfo(0).NormalizedTime);
        anim.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        anim.Speed = 2f;
        // Two frames of 0.1 s at speed 2 give 0.4.
        Step(2);
        Assert.Equal(0.4f, anim.GetCurrentStateInfo(0).NormalizedTime, 3);

        anim.SetBool("Flag", true);
        anim.Enabled = false;
        Step(2);
        Assert.Equal(0.4f, anim.GetCurrentStateInfo(0).NormalizedTime, 3);
        // Enabling restarts the state within the setter, without a step, and puts parameters back
        // to their defaults.
        anim.Enabled = true;
        Assert.Equal(0f, anim.GetCurrentStateInfo(0).NormalizedTime);
        Assert.False(anim.GetBool("Flag"));
    }

    [Fact]
    public void Second_layer_overrides_by_weight()
    {
        (Animator anim, SceneObject root) = Build(c =>
        {
            c.AddLayer("Base Layer").AddState("X", Constant("x", "localPosition.x", 2f));
            AnimatorControllerLayer top = c.AddLayer("Top");
            top.DefaultWeight = 0.5f;
            top.AddState("X10", Constant("x10", "localPosition.x", 10f));
        });

        // The top layer pulls the base value half way: 2 + (10 - 2) * 0.5 = 6. Adding the layers
        // would give 7.
        Step(1);
        Assert.Equal(6f, root.Transform.LocalPosition.X, 3);
        anim.SetLayerWeight(1, 0f);
        Step(1);
        Assert.Equal(2f, root.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void Legacy_player_plays_a_clip_and_stops_at_its_end()
    {
        var obj = new SceneObject("obj");
        AnimationPlayer player = obj.AddComponent<AnimationPlayer>();
        // The clip is set before the first frame, and the player starts it without a call to Play.
        player.Clip = new AnimationClip { Name = "grow" };
        player.Clip.SetCurve("", "Transform", "localScale.x", AnimationCurve.Linear(0, 1, 0.5f, 2));
        Step(1);
        Assert.True(player.IsPlaying);
        // Eleven frames in total pass the 0.5 s end, after which the last value, 2, stays on the
        // transform.
        Step(10);
        Assert.False(player.IsPlaying);
        Assert.Equal(2f, obj.Transform.LocalScale.X, 3);
        player.Enabled = false;
        // Play on a disabled player must not advance it, so its time remains 0.
        player.Play("grow");
        Step(2);
        Assert.Equal(0f, player.Time);
    }

    private static AnimationClip Clip(string name, float length, bool loop = false) =>
        new() { Name = name, Length = length, WrapMode = loop ? ClipWrapMode.Loop : ClipWrapMode.Once };

    /// <summary>
    /// The curve has one value throughout, so a blended result depends on weights alone and not on
    /// the playing time. The empty path targets the animated object itself.
    /// </summary>
    private static AnimationClip Constant(string name, string property, float value)
    {
        AnimationClip clip = Clip(name, 1f, loop: true);
        clip.SetCurve("", "Transform", property, AnimationCurve.Constant(0, 1, value));
        return clip;
    }

    /// <summary>
    /// The controller is filled in before the animator receives it, so its layers and parameters
    /// are there from the start.
    /// </summary>
    private (Animator Animator, SceneObject Root) Build(Action<AnimatorController> define)
    {
        var controller = new AnimatorController { Name = "test" };
        define(controller);
        var root = new SceneObject("animated");
        Animator anim = root.AddComponent<Animator>();
        anim.Controller = controller;
        return (anim, root);
    }

    private void Step(int frames) => _engine.StepFrames(frames, Dt);

    /// <summary>
    /// Clips and events reach these members by name from strings, so renaming one breaks the tests
    /// without a compile error.
    /// </summary>
    public sealed class Probe : Component
    {
        public Color Color = Color.White;

        public float Amount;

        public object? Picture;

        public List<string> Calls { get; } = new();

        public void OnStart() => Calls.Add("start");

        public void OnMiddle(string s) => Calls.Add("middle:" + s);

        /// <summary>
        /// Invariant formatting keeps the text "amount:2.5" under cultures that write a decimal
        /// comma.
        /// </summary>
        public void OnAmount(float f) => Calls.Add(FormattableString.Invariant($"amount:{f}"));
    }
}
