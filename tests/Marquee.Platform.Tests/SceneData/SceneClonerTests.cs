/*
 * Checks what cloning a scene object copies, what it redirects and when the copy wakes up.
 * References to objects inside the template must lead to their counterparts in the clone, while
 * references to anything outside stay as they are. The component types used here come from the
 * test assembly, which the constructor allows in the type registry before any cloning.
 */
using System.Numerics;
using Marquee.Platform.Assets;
using Marquee.Platform.SceneData;

namespace Marquee.Platform.Tests.SceneData;

public class SceneClonerTests
{
    private readonly Engine _engine = new();

    public SceneClonerTests() => SceneTypeRegistry.AllowAssembly(typeof(SdSettings).Assembly);

    [Fact]
    public void Clone_points_inside_references_at_the_copies_and_keeps_outside_ones()
    {
        var outside = new SceneObject("Outside");
        SdCounter outsideCounter = outside.AddComponent<SdCounter>();
        var picture = new Texture(1, 1);
        var template = new SceneObject("Card");
        var label = new SceneObject("Label", template);
        SdCounter labelCounter = label.AddComponent<SdCounter>();
        SdSettings s = template.AddComponent<SdSettings>();
        s.Target = label;
        s.Counter = outsideCounter;
        s.Picture = picture;
        s.Levels.Add(new SdLevel { Title = "x" });
        // The first listener targets an object inside the template and the second one outside it,
        // so a single Invoke on the copy later shows both rules.
        s.OnDone.AddPersistent(new PersistentListener { Target = label, ComponentType = nameof(SdCounter), Method = nameof(SdCounter.Bump), Argument = ListenerArgumentKind.None });
        s.OnDone.AddPersistent(new PersistentListener { Target = outside, ComponentType = nameof(SdCounter), Method = nameof(SdCounter.Add), Argument = ListenerArgumentKind.Int, IntArgument = 10 });
        int runtimeCalls = 0;
        s.OnDone.AddListener(() => runtimeCalls++);
        var container = new SceneObject("Container");
        // This child takes sibling index 0, so the clone has to land at index 1.
        new SceneObject("Existing", container).ToString();

        // Passing a component clones its whole object, children included, and returns the matching
        // component on the clone.
        SdSettings copy = Objects.Instantiate(s, container);

        SceneObject clone = copy.Object;
        Assert.Equal("Card(Clone)", clone.Name);
        Assert.Same(container, clone.Parent);
        Assert.Equal(1, clone.SiblingIndex);
        Assert.NotSame(label, copy.Target);
        Assert.Same(clone.Find("Label"), copy.Target);
        Assert.Same(outsideCounter, copy.Counter);
        Assert.Same(picture, copy.Picture);
        Assert.NotSame(s.Levels, copy.Levels);
        Assert.Equal("x", copy.Levels[0].Title);
        Assert.Equal(0, copy.OnDone.RuntimeCount);

        copy.OnDone.Invoke();
        // The redirected listener bumps the clone's label once, the outside counter gets its 10,
        // and the template's label stays at 0. The listener added in code was not copied, so
        // runtimeCalls stays at 0 too.
        Assert.Equal(1, clone.Find("Label")!.GetComponent<SdCounter>()!.Total);
        Assert.Equal(0, labelCounter.Total);
        Assert.Equal(10, outsideCounter.Total);
        Assert.Equal(0, runtimeCalls);
        Assert.Same(template, label.Parent);
    }

    [Fact]
    public void Awake_of_the_clone_sees_its_settings_and_inactive_templates_stay_asleep()
    {
        var template = new SceneObject("T");
        SdProbe probe = template.AddComponent<SdProbe>();
        probe.Value = 9;
        probe.Other = template;

        SceneObject clone = SceneCloner.Instantiate(template, new Vector3(5, 0, 0), Quaternion.Identity);
        SdProbe copy = clone.GetComponent<SdProbe>()!;
        // Awake ran once and already saw the value 9 and the reference, so the settings are copied
        // before the clone wakes.
        Assert.Equal((1, 9, true, 1), (copy.Awakes, copy.SeenValue, copy.SawOther, copy.Enables));
        Assert.Same(clone, copy.Other);
        Assert.Equal(new Vector3(5, 0, 0), clone.Transform.Position);
        Assert.Null(clone.Parent);

        // The clone takes over the inactive state, and Awake does not run while the object is
        // inactive.
        template.SetActive(false);
        SceneObject sleeping = Objects.Instantiate(template);
        Assert.False(sleeping.ActiveSelf);
        Assert.Equal(0, sleeping.GetComponent<SdProbe>()!.Awakes);
    }
}
