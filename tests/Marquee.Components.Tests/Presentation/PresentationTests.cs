/*
 * Tests the small scene components that connect animation, colours, texts and engine settings to
 * scene data. Each test builds its objects in a headless engine, sets the component's fields,
 * steps frames where an effect takes time, and checks the resulting engine state or log. Objects
 * whose components act on being enabled are assembled inactive and activated last. Render settings
 * are static, so Dispose resets them before the engine goes, to keep one test's values out of the
 * next.
 */
using System.Numerics;
using Marquee.Components.Tests.Spawning;
using Marquee.Platform;
using Marquee.Platform.Animation;
using Marquee.Platform.Physics;
using Marquee.Platform.Rendering;
using Marquee.Platform.UI;
using Tivora.MobileComponents;

namespace Marquee.Components.Tests.Presentation;

/// <summary>Animation events and parameters, colours, texts and the scene-wide render and physics settings, in the headless engine.</summary>
public sealed class PresentationTests : IDisposable
{
    private readonly TestEngine host = new();

    public void Dispose()
    {
        // The settings outlive the engine instance, so they are reset explicitly.
        RenderSettings.Reset();
        host.Dispose();
    }

    [Fact]
    public void Animation_clip_events_reach_the_named_event_lists_and_unknown_names_warn()
    {
        AnimationClip clip = new() { Name = "hop", Length = 1f, WrapMode = ClipWrapMode.Once };
        // The clip calls the listener's methods by name and passes the string parameter as the
        // event name. NewEvent and TriggerEvent are both looked up in the same trigger list.
        clip.AddEvent(new AnimationEvent { Time = 0.2f, FunctionName = "NewEvent", StringParameter = "Jump" });
        clip.AddEvent(new AnimationEvent { Time = 0.4f, FunctionName = "TriggerEvent", StringParameter = "Land" });
        clip.AddEvent(new AnimationEvent { Time = 0.6f, FunctionName = "NewEvent", StringParameter = "Nope" });
        var controller = new AnimatorController { Name = "c" };
        controller.AddLayer("Base Layer").AddState("Hop", clip);
        var frog = new SceneObject("Frog");
        // Inactive until the triggers are filled in, so the clip cannot start before there is
        // something to call.
        frog.SetActive(false);
        frog.AddComponent<Animator>().Controller = controller;
        // Without gravity, the upward velocity checked at the end comes from the push alone.
        frog.AddComponent<Rigidbody>().UseGravity = false;
        AnimationEventListener listener = frog.AddComponent<AnimationEventListener>();
        var got = new List<string>();
        // "Jump" is listed twice on purpose: the result holds one "Jump Frog", so a name reaches
        // the first matching trigger and not its duplicate.
        foreach (string name in new[] { "Jump", "Land", "Jump" })
        {
            var trigger = new AnimationEventListener.EventTrigger { EventName = name };
            trigger.EventToTrigger!.AddListener(t => got.Add(name + " " + t.Object.Name));
            listener.Triggers.Add(trigger);
        }

        frog.SetActive(true);
        // 60 frames of 1/60 s cover the one-second clip, so the events at 0.2, 0.4 and 0.6 s have
        // fired.
        host.Engine.StepFrames(60, 1f / 60f);
        Assert.Equal(["Jump Frog", "Land Frog"], got);
        // The warning names the object by its path, with the scene name in front, as in
        // "scene/Frog".
        Assert.True(host.Logged(LogLevel.Warning, "Frog AnimationEventListener.NewEvent (\"Nope\") not defined!".Insert(0, frog.Scene!.Name + "/")));

        // Pushes reach the body found (continuous forces: the velocity grows with the step).
        listener.AddForceUp(60f);
        listener.AddForceLocalForward(60f);
        host.Engine.StepFrames(2, 1f / 60f);
        Vector3 v = frog.GetComponent<Rigidbody>()!.Velocity;
        // The frog is not rotated, so its local forward is the world's +Z and nothing should move
        // it along X.
        Assert.True(v.Y > 0f && v.Z > 0f && MathF.Abs(v.X) < 1e-4f, v.ToString());
    }

    [Fact]
    public void Animator_parameters_and_ik_goals_are_set_by_name()
    {
        var controller = new AnimatorController { Name = "c" };
        controller.AddParameter("Speed", AnimatorControllerParameterType.Float);
        controller.AddParameter("Happy", AnimatorControllerParameterType.Bool);
        controller.AddLayer("Base Layer").AddState("Idle");
        var obj = new SceneObject("Bot");
        Animator anim = obj.AddComponent<Animator>();
        anim.Controller = controller;
        AnimatorParameter speed = obj.AddComponent<AnimatorParameter>();
        speed.ParameterName = "Speed";
        speed.AvatarIkGoal = AvatarIKGoal.RightHand;
        host.Engine.Step();
        // The parameter name is read at the time of the call, so one component can drive "Speed"
        // and, once renamed, "Happy". The IK goal comes from its own field and does not depend on
        // that name.
        speed.SetFloat(2.5f);
        speed.SetIKPosition(new Vector3(1, 2, 3));
        speed.ParameterName = "Happy";
        speed.SetBool(true);
        Assert.Equal(2.5f, anim.GetFloat("Speed"));
        Assert.True(anim.GetBool("Happy"));
        Assert.Equal(new Vector3(1, 2, 3), anim.GetIKPosition(AvatarIKGoal.RightHand));
    }

    /// <summary>
    /// Alpha is the last part and defaults to 1 when absent. 80 in hex is 128/255, about 0.50; in
    /// the short form each digit is doubled, so 8 becomes 88, which is 136/255, about 0.533.
    /// </summary>
    [Theory]
    [InlineData("#FF000080", 1f, 0f, 0f, 0.5f)]
    [InlineData("#0F08", 0f, 1f, 0f, 0.533f)]
    [InlineData("#00F", 0f, 0f, 1f, 1f)]
    [InlineData("lime", 0f, 1f, 0f, 1f)]
    public void Html_colours_parse_in_every_form(string text, float r, float g, float b, float a)
    {
        Assert.True(HtmlColor.TryParse(text, out Color c));
        Assert.Equal(r, c.R, 2);
        Assert.Equal(g, c.G, 2);
        Assert.Equal(b, c.B, 2);
        Assert.Equal(a, c.A, 2);
    }

    [Fact]
    public void Crossfade_fades_the_colour_but_keeps_its_alpha_while_set_color_takes_the_alpha()
    {
        UiSystem.Install(host.Engine);
        var obj = new SceneObject("Panel", null, rectTransform: true);
        Image image = obj.AddComponent<Image>();
        image.Color = Color.White;
        SetGraphicColor setter = obj.AddComponent<SetGraphicColor>();
        setter.Receiver = image;
        setter.CrossfadeDuration = 1f;

        setter.CrossfadeColor("#FF000080");
        host.Engine.StepFrames(5, 0.1f);
        // Five steps of 0.1 s are half of the one-second fade, so green, falling from 1 to 0, is
        // near 0.5.
        Assert.InRange(image.Color.G, 0.4f, 0.6f);
        host.Engine.StepFrames(7, 0.1f);
        // After 1.2 s the fade is over and rests exactly on its target. The alpha is still the
        // image's own 1, not the 80 of the text.
        Assert.Equal(new Color(1, 0, 0, 1), image.Color);

        setter.SetColor("#00FF0080");
        Assert.Equal(Color.FromHex("#00FF0080"), image.Color);
        setter.SetColor("not a colour");
        // Text that cannot be parsed leaves the colour as it was and logs an error.
        Assert.Equal(Color.FromHex("#00FF0080"), image.Color);
        Assert.Contains(host.Logs, l => l.Level == LogLevel.Error && l.Text.EndsWith("Unable to parse string as color: \"not a colour\"", StringComparison.Ordinal));
    }

    /// <summary>
    /// An index below zero gives the first text and one past the end the last: -3 becomes 0, and 99
    /// becomes 2 in this list of three.
    /// </summary>
    [Theory]
    [InlineData(-3, "first")]
    [InlineData(1, "second")]
    [InlineData(99, "last")]
    public void Text_index_is_clamped_into_the_list(int index, string expected)
    {
        UiSystem.Install(host.Engine);
        var obj = new SceneObject("Label", null, rectTransform: true);
        Text text = obj.AddComponent<Text>();
        SetTextComponent set = obj.AddComponent<SetTextComponent>();
        set.Texts = ["first", "second", "last"];
        set.SetTextIndex(index);
        Assert.Equal(expected, text.Value);
    }

    [Fact]
    public void Render_and_physics_settings_apply_to_the_scene_and_the_particles_take_their_colour()
    {
        var obj = new SceneObject("Settings");
        // The settings are applied when the object becomes active, so the fields are filled in
        // beforehand.
        obj.SetActive(false);
        RenderConfig render = obj.AddComponent<RenderConfig>();
        render.AmbientMode = RenderConfig.AmbientType.Trilight;
        render.AmbientSkyColor = Color.Red;
        render.AmbientEquatorColor = Color.Green;
        render.AmbientGroundColor = Color.Blue;
        render.AntiAliasing = RenderConfig.AALevel.SamplingX8;
        render.ShadowDistance = 12f;
        PhysicsConfig physics = obj.AddComponent<PhysicsConfig>();
        physics.Gravity = new Vector3(0, -2f, 0);
        obj.SetActive(true);
        host.Engine.Step();

        Assert.Equal(AmbientMode.Trilight, RenderSettings.AmbientMode);
        Assert.Equal(Color.Green, RenderSettings.AmbientEquatorColor);
        Assert.Equal(8, QualitySettings.AntiAliasing);
        Assert.Equal(12f, QualitySettings.ShadowDistance);
        // Shadow resolution and reflection mode are not set by this test; these two checks pin the
        // values that hold when the component's fields are left alone.
        Assert.Equal(ShadowResolution.High, QualitySettings.ShadowResolution);
        Assert.Equal(DefaultReflectionMode.Skybox, RenderSettings.DefaultReflectionMode);
        Assert.Equal(new Vector3(0, -2f, 0), Marquee.Platform.Physics.Physics.Gravity);

        // A falling body follows the configured gravity: about 2 m/s after one second.
        var ball = new SceneObject("Ball");
        ball.AddComponent<SphereCollider>();
        Rigidbody body = ball.AddComponent<Rigidbody>();
        host.Engine.StepFrames(60, 1f / 60f);
        // One second at -2 m/s² gives -2 m/s; the 10% margin allows for damping and the stepwise
        // integration.
        Assert.InRange(body.Velocity.Y, -2.2f, -1.8f);

        ParticleSystem particles = ball.AddComponent<ParticleSystem>();
        // Set finds the particle system on the same object, so that has to be added first.
        ball.AddComponent<SetParticlesColor>().Set(Color.Yellow);
        Assert.Equal(Color.Yellow, particles.StartColor);
    }
}
