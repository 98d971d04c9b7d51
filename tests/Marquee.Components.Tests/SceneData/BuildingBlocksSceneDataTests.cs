/*
 * Builds one scene that uses many component kinds, writes it to scene data, destroys it, reads it
 * back and drives the copy to show that settings, references and event bindings survive.
 * BuildScene wires the parts into chains, for example from a threshold to a timer to a spawner, so
 * that a single call exercises several bindings at once. The nested Assets class stands between
 * assets and paths in both directions. The assembly must be allowed in SceneTypeRegistry before
 * component names are resolved, which the constructor does for each test.
 */
using System.Numerics;
using Marquee.Components.Tests.Spawning;
using Marquee.Platform;
using Marquee.Platform.Assets;
using Marquee.Platform.Physics;
using Marquee.Platform.Rendering;
using Marquee.Platform.SceneData;
using Marquee.Platform.UI;
using Tivora.MobileComponents;

namespace Marquee.Components.Tests.SceneData;

/// <summary>A scene of every spawning, looks, logic, follower and presentation component: written, read back, and working.</summary>
public sealed class BuildingBlocksSceneDataTests : IDisposable
{
    private readonly TestEngine host = new();
    private readonly Assets assets = new();

    public BuildingBlocksSceneDataTests() => SceneTypeRegistry.AllowAssembly(typeof(SpawnComponent).Assembly);

    public void Dispose()
    {
        // Render settings are static and the scene's RenderConfig changes them, so they are reset
        // to keep the colours from leaking into later tests.
        RenderSettings.Reset();
        host.Dispose();
    }

    /// <summary>
    /// Makes a binding that is stored as data: component and method are plain strings, so renaming
    /// either breaks it at run time and not at compile time. By default the event's own value is
    /// passed on.
    /// </summary>
    private static PersistentListener Call(SceneObject target, string component, string method, ListenerArgumentKind argument = ListenerArgumentKind.EventDefined) =>
        new() { Target = target, ComponentType = component, Method = method, Argument = argument };

    private SceneObject BuildScene()
    {
        UiSystem.Install(host.Engine);
        var root = new SceneObject("Game");
        var templates = new SceneObject("Templates", root);
        // Keeps the ball dormant, so it serves only as the template and its five-second Destroy
        // delay does not run on it.
        templates.SetActive(false);
        var ball = new SceneObject("Ball", templates);
        ball.AddComponent<Destroy>().Delay = 5f;
        ball.AddComponent<OnCollision>().FilterTags.Add("Ground");

        SceneObject box = Primitives.Create(PrimitiveType.Cube, "Box", root);
        // Starts out blue, so the later change to red can only come from the material selection.
        box.GetComponent<MeshRenderer>()!.SharedMaterial = (Material)assets.Load("blue.material.json", typeof(Material))!;
        var spawner = new SceneObject("Spawner", root);
        SpawnComponent spawn = spawner.AddComponent<SpawnComponent>();
        spawn.Key = "balls";
        spawn.Template = ball;
        spawn.Capacity = 3;
        EffectController fx = new SceneObject("Effects", root).AddComponent<EffectController>();
        fx.NumInstances = 2;

        var looks = new SceneObject("Looks", root);
        MaterialSelect mats = looks.AddComponent<MaterialSelect>();
        mats.Key = "paint";
        mats.Materials = [(Material)assets.Load("red.material.json", typeof(Material))!, (Material)assets.Load("blue.material.json", typeof(Material))!];
        mats.OnChange.AddPersistent(Call(box, "MeshRenderer", "set_SharedMaterial"));
        looks.AddComponent<TextureSelect>().Textures = [(Texture)assets.Load("wood.png", typeof(Texture))!];
        looks.AddComponent<SpriteSelect>().Sprites = [(Sprite)assets.Load("face.sprite.json", typeof(Sprite))!];
        MaterialProperty prop = looks.AddComponent<MaterialProperty>();
        prop.TargetObject = box;
        prop.Property = "_Glow";
        prop.Type = MaterialProperty.MaterialPropertyType.Keyword;

        var logicObj = new SceneObject("Logic", root);
        LogicComponent logic = logicObj.AddComponent<LogicComponent>();
        logic.SourceObject = spawn;
        logic.Tolerance = 0.5f;
        // The test sets 3, which clears the threshold of 2 even with the tolerance of 0.5 added.
        var th = new Threshold { Value = 2f };
        th.OnAbove.AddPersistent(Call(logicObj, "TimerComponent", "StartClock", ListenerArgumentKind.None));
        logic.Thresholds.Add(th);
        TimerComponent timer = logicObj.AddComponent<TimerComponent>();
        // The clock may start only through the threshold; otherwise the later IsRunning check
        // would prove nothing about the binding.
        timer.StartOnEnable = false;
        timer.TimeInSeconds = 3f;
        timer.OnTimeout.AddPersistent(Call(spawner, "SpawnComponent", "Spawn", ListenerArgumentKind.None));
        OnEnableDisable onEnable = logicObj.AddComponent<OnEnableDisable>();
        onEnable.OnEnableDelay = 1f;
        logicObj.AddComponent<BroadcastMessage>().Message = "Reload";

        var follower = new SceneObject("Follower", root);
        follower.AddComponent<AlignToAxes>().AlignObject = box.Transform;
        FollowComponent follow = follower.AddComponent<FollowComponent>();
        follow.ObjectToFollow = box.Transform;
        // Two colliders of one type sit on the same object, so a reference by object and type
        // alone could not tell Deadzone from Followzone.
        follow.Deadzone = follower.AddComponent<BoxCollider>();
        follow.Followzone = follower.AddComponent<BoxCollider>();
        follower.AddComponent<LookAt>().Target = box.Transform;
        BlobShadowComponent blob = follower.AddComponent<BlobShadowComponent>();
        blob.PositionSource = box.Transform;
        blob.Shadow = follower.Transform;
        blob.LayerMask = new LayerMask(1);
        follower.AddComponent<GetTransformChild>().Mode = GetTransformChild.SequenceMode.Sequential;
        GetTransformProperty pose = follower.AddComponent<GetTransformProperty>();
        pose.UpdateInterval = 1f;
        pose.Source = follower.Transform;

        var canvas = new SceneObject("Canvas", root, rectTransform: true);
        canvas.AddComponent<Canvas>();
        var label = new SceneObject("Label", canvas, rectTransform: true);
        label.AddComponent<Text>();
        label.AddComponent<SetTextComponent>().Texts = ["one", "two"];
        label.AddComponent<AnchorPositionFrom3D>().PositionSource = box.Transform;
        label.AddComponent<AnchorRotationFrom3D>().ProjectOnRect = true;
        SetGraphicColor color = label.AddComponent<SetGraphicColor>();
        color.Receiver = label.GetComponent<Text>();

        var fxObj = new SceneObject("Looks3D", root);
        fxObj.AddComponent<Marquee.Platform.Animation.Animator>();
        AnimationEventListener anim = fxObj.AddComponent<AnimationEventListener>();
        var trigger = new AnimationEventListener.EventTrigger { EventName = "Hop" };
        trigger.EventToTrigger!.AddPersistent(Call(label, "SetTextComponent", "SetTextIndex", ListenerArgumentKind.Int));
        // The helper takes no stored value, so the argument is filled in on the binding it has
        // just added. Index 1 selects "two", as the list counts from zero.
        trigger.EventToTrigger.Persistent[0].IntArgument = 1;
        anim.Triggers.Add(trigger);
        fxObj.AddComponent<AnimatorParameter>().ParameterName = "Speed";
        fxObj.AddComponent<ParticleSystem>();
        fxObj.AddComponent<SetParticlesColor>();
        RenderConfig render = fxObj.AddComponent<RenderConfig>();
        render.AmbientMode = RenderConfig.AmbientType.Trilight;
        render.AmbientEquatorColor = Color.Green;
        fxObj.AddComponent<PhysicsConfig>().Gravity = new Vector3(0, -3, 0);
        return root;
    }

    [Fact]
    public void Every_component_is_written_read_back_and_works()
    {
        SceneObject original = BuildScene();
        string json = SceneSerializer.Write([original], assets, "Blocks");
        // Removed at once, not at the next frame, so everything checked from here on belongs to
        // the copy.
        SceneObject.DestroyImmediate(original);

        SceneObject root = SceneSerializer.Read(json, null, assets, "Blocks")[0];
        // Writing the copy must reproduce the same text, which exposes settings the reader lost or
        // altered. A setting the writer left out would be missing from both texts, which is why
        // behaviour is checked as well.
        Assert.Equal(json, SceneSerializer.Write([root], assets, "Blocks"));
        host.Engine.Step();

        // Event bindings survived: a threshold starts the timer, whose time-out spawns; an animation event sets a text.
        LogicComponent logic = root.Find("Logic")!.GetComponent<LogicComponent>()!;
        logic.SetValue(3f);
        Assert.True(root.Find("Logic")!.GetComponent<TimerComponent>()!.IsRunning);
        // 40 frames of 0.1 seconds make 4 seconds: the timer ends after 3 and spawns one ball,
        // which is then about 1 second old and well short of its 5-second removal.
        host.Engine.StepFrames(40, 0.1f);
        SpawnComponent spawn = root.Find("Spawner")!.GetComponent<SpawnComponent>()!;
        Assert.Equal("Ball(Clone)", spawn.Current?.Name);
        Assert.Equal(1, spawn.NumSpawns);

        MaterialSelect mats = root.Find("Looks")!.GetComponent<MaterialSelect>()!;
        // Nothing has been selected yet, so the first step lands on the first material, red, which
        // the binding passes to the box's renderer.
        mats.Next();
        Assert.Equal("red", root.Find("Box")!.GetComponent<MeshRenderer>()!.SharedMaterial!.Name);

        root.Find("Looks3D")!.GetComponent<AnimationEventListener>()!.NewEvent("Hop");
        Assert.Equal("two", root.Find("Canvas/Label")!.GetComponent<Text>()!.Value);
        // The test never writes these two global values itself; they come from the RenderConfig
        // and PhysicsConfig in the scene.
        Assert.Equal(Color.Green, RenderSettings.AmbientEquatorColor);
        Assert.Equal(new Vector3(0, -3, 0), Marquee.Platform.Physics.Physics.Gravity);
    }

    /// <summary>
    /// Listener bindings use the same short names, so each must resolve to the library's type and
    /// not to another of that name.
    /// </summary>
    [Theory]
    [InlineData("SpawnComponent")]
    [InlineData("Destroy")]
    [InlineData("LookAt")]
    [InlineData("OnCollision")]
    [InlineData("BroadcastMessage")]
    [InlineData("RenderConfig")]
    [InlineData("PhysicsConfig")]
    public void Scene_data_names_the_components_by_their_short_names(string name) =>
        Assert.Equal("Tivora.MobileComponents." + name, SceneTypeRegistry.ResolveComponent(name).FullName);

    [Fact]
    public void An_unknown_setting_fails_with_the_object_and_field_names()
    {
        SceneObject original = BuildScene();
        string json = SceneSerializer.Write([original], assets, "Blocks");
        SceneObject.DestroyImmediate(original);
        // Adds a field that BroadcastMessage does not have, directly after one that it does, so
        // the data stays well-formed.
        string broken = json.Replace("\"Message\": \"Reload\"", "\"Message\": \"Reload\", \"Bogus\": 1", StringComparison.Ordinal);
        // The replacement depends on the writer's exact spacing. If that changes, the test stops
        // here with a clear cause instead of at the missing exception.
        Assert.NotEqual(json, broken);

        SceneDataException e = Assert.Throws<SceneDataException>(() => SceneSerializer.Read(broken, null, assets, "Blocks"));
        // Both names are needed to find the mistake in a large scene: the object's path and the
        // offending field.
        Assert.Contains("Game/Logic", e.Message, StringComparison.Ordinal);
        Assert.Contains("Bogus", e.Message, StringComparison.Ordinal);
    }

    /// <summary>A few named assets, as a bundle would give them.</summary>
    private sealed class Assets : IAssetResolver
    {
        private readonly Dictionary<string, object> byPath = new(StringComparer.Ordinal);

        public Assets()
        {
            // The sprite uses this same texture instance, so both entries refer to one object.
            var wood = new Texture(2, 2) { Name = "wood" };
            byPath["wood.png"] = wood;
            byPath["face.sprite.json"] = new Sprite(wood, new Rect(0, 0, 2, 2), new Vector2(0.5f, 0.5f)) { Name = "face" };
            byPath["red.material.json"] = new Material { Name = "red", Color = Color.Red };
            byPath["blue.material.json"] = new Material { Name = "blue", Color = Color.Blue };
        }

        /// <summary>
        /// An unknown path and an asset of the wrong type both give null. Repeated loads return the
        /// same instance, which PathOf relies on when the copy is written again.
        /// </summary>
        public object? Load(string path, Type type) => byPath.TryGetValue(path, out object? a) && type.IsInstanceOfType(a) ? a : null;

        /// <summary>
        /// Compares by identity, so assets with equal contents keep separate paths. For an unknown
        /// asset the default pair has a null key, and null is returned.
        /// </summary>
        public string? PathOf(object asset) => byPath.FirstOrDefault(p => ReferenceEquals(p.Value, asset)).Key;
    }
}
