/*
 * Checks that scene objects survive a trip through JSON, and that faulty input is refused with a
 * precise error. BuildSample makes a tree whose settings cover many value kinds, references and
 * event listeners; the round-trip test writes it, loads the text through the engine and writes it
 * again. Other tests start from hand-written JSON and look at when Awake runs, how listeners are
 * bound and which errors are raised. Component types are resolved through the static
 * SceneTypeRegistry, so the constructor has to allow the test assembly before any document naming
 * its types is read.
 */
using System.Numerics;
using Marquee.Platform.Assets;
using Marquee.Platform.SceneData;

namespace Marquee.Platform.Tests.SceneData;

public class SceneSerializerTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case starts with its
    /// own engine.
    /// </summary>
    private readonly Engine _engine = new();

    /// <summary>
    /// Runs before each test case. Without it the Sd component types in the documents would be
    /// refused, as the allow-list test shows.
    /// </summary>
    public SceneSerializerTests() => SceneTypeRegistry.AllowAssembly(typeof(SdSettings).Assembly);

    /// <summary>
    /// Returns the root together with the table holding its texture, because the same table has to
    /// be given to both writer and reader: the picture is stored as an asset path and looked up
    /// again by it.
    /// </summary>
    private static (SceneObject Root, AssetTable Assets) BuildSample()
    {
        var picture = new Texture(2, 2) { Name = "pic" };
        var assets = new AssetTable().Add("Assets/pic.png", picture);
        var root = new SceneObject("Root") { Tag = "Player", Layer = 5 };
        root.Transform.LocalPosition = new Vector3(1, 2, 3);
        root.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("Child", root);
        // An inactive child shows that the active flag is carried over; the copy is expected to
        // have ActiveSelf false.
        child.SetActive(false);
        SdCounter counter = child.AddComponent<SdCounter>();
        counter.Total = 3;
        // Two siblings share the name "Twin", so a path leads only to the first. Creation order
        // gives Child index 0, twin1 index 1 and twin2 index 2, and the assertions on the copy
        // rely on those indexes.
        var twin1 = new SceneObject("Twin", root);
        var twin2 = new SceneObject("Twin", root);
        twin2.AddComponent<SdCounter>().Last = "second";

        SdSettings s = root.AddComponent<SdSettings>();
        s.Count = -7;
        // 2 to the power 40 does not fit in an int, so a reader that narrowed the number to 32
        // bits would be caught.
        s.Big = 1L << 40;
        s.Speed = 0.1f;
        s.Precise = Math.PI;
        s.Flag = true;
        // Non-ASCII letters and embedded quotes make the label depend on correct JSON escaping in
        // both directions.
        s.Label = "æøå \"quoted\"";
        s.Mood = SdMood.Angry;
        s.Offset = new Vector2(0.5f, -1);
        s.Direction = new Vector3(1, 0, -1);
        s.Extra = new Vector4(1, 2, 3, 4);
        s.Turn = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f);
        s.Tint = new Color(0.3f, 0.6f, 0.9f, 0.5f);
        s.Area = new Rect(1, 2, 30, 40);
        s.Numbers = new[] { 1, 2, 3 };
        s.Names = new List<string> { "a", "b" };
        // A list of plain objects that themselves hold a list, so nested settings have to be
        // written and read recursively.
        s.Levels = new List<SdLevel> { new() { Title = "one", Points = 10, Times = { 1.5f, 2.5f } } };
        s.Range = new SdRange { Min = -1, Max = 1 };
        // Points at the twin that no path can reach, which forces the writer to give that object
        // an id.
        s.Target = twin2;
        s.Counter = counter;
        s.Picture = picture;
        // Scale and Enabled get values other than their starting ones (1 and true), so a setting
        // that was skipped on the way would show up in the copy.
        s.Scale = 3f;
        s.Enabled = false;
        // Two listeners with different target kinds: one calls a component method with an int, the
        // other calls a method of the scene object itself with a bool. Both effects are checked
        // after Invoke on the copy.
        s.OnDone.AddPersistent(new PersistentListener { Target = child, ComponentType = nameof(SdCounter), Method = nameof(SdCounter.Add), Argument = ListenerArgumentKind.Int, IntArgument = 4 });
        s.OnDone.AddPersistent(new PersistentListener { Target = twin1, ComponentType = "SceneObject", Method = nameof(SceneObject.SetActive), Argument = ListenerArgumentKind.Bool, BoolArgument = false });
        return (root, assets);
    }

    [Fact]
    public void Written_scene_reads_back_equal()
    {
        (SceneObject root, AssetTable assets) = BuildSample();
        // The text is kept because it is used twice: as the source of the copy and as the expected
        // result when the copy is written.
        string json = SceneSerializer.Write(new[] { root }, assets, "Sample");

        _engine.Scenes.RegisterSource("Copy", new SceneDataSource(json, assets, "Copy"));
        Scene scene = _engine.Scenes.Load("Copy", LoadSceneMode.Additive);
        SceneObject copy = Assert.Single(scene.RootObjects);
        // Comparing the two texts covers every setting that gets written, including those without
        // an assertion of their own below. The same scene name is passed, so a difference can only
        // come from the objects.
        Assert.Equal(json, SceneSerializer.Write(scene.RootObjects, assets, "Sample"));

        // Equal text alone would not notice a setting lost by writer and reader alike, so the
        // values are also checked on the loaded objects.
        SdSettings s = copy.GetComponent<SdSettings>()!;
        Assert.Equal(("Player", 5), (copy.Tag, copy.Layer));
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.LocalPosition);
        Assert.Equal("æøå \"quoted\"", s.Label);
        Assert.Equal(1L << 40, s.Big);
        Assert.Equal(Math.PI, s.Precise);
        Assert.Equal(0.1f, s.Speed);
        Assert.Equal(SdMood.Angry, s.Mood);
        Assert.Equal(new Color(0.3f, 0.6f, 0.9f, 0.5f), s.Tint);
        Assert.Equal(new[] { 1.5f, 2.5f }, s.Levels[0].Times);
        Assert.Equal(1f, s.Range.Max);
        Assert.False(s.Enabled);
        Assert.Equal(3f, s.Scale);
        Assert.False(copy.Find("Child")!.ActiveSelf);
        // The second of two same-named siblings cannot be found by path, so it is referred to by id.
        Assert.Same(copy.Children[2], s.Target);
        Assert.Contains("\"id\"", json, StringComparison.Ordinal);
        // Reference identity matters here: the counter must be the one inside the copied tree, not
        // an equal one or the one in the sample.
        Assert.Same(copy.Find("Child")!.GetComponent<SdCounter>(), s.Counter);
        Assert.Same(assets.Load("Assets/pic.png", typeof(Texture)), s.Picture);
        Assert.Equal(2, s.OnDone.PersistentCount);

        // The copied counter starts at the stored Total of 3 and the first listener adds 4, giving
        // 7. The second listener switches off the first twin, Children[1].
        s.OnDone.Invoke();
        Assert.Equal(7, s.Counter!.Total);
        Assert.False(copy.Children[1].ActiveSelf);
    }

    [Fact]
    public void Awake_runs_after_settings_and_references_are_applied()
    {
        // A refers to B before B appears in the document, so references can only be resolved once
        // all objects exist, and Awake must wait until after that. The third object is inactive,
        // to show that its Awake is held back.
        const string json = """
            {
              "format": "marquee-scene", "version": 1,
              "objects": [
                { "name": "A", "components": [ { "type": "SdProbe", "Value": 42, "Other": "#B", "Counter": { "object": "#B", "type": "SdCounter" } } ] },
                { "name": "B", "components": [ { "type": "SdCounter" } ] },
                { "name": "Off", "active": false, "components": [ { "type": "SdProbe", "Value": 1 } ] }
              ]
            }
            """;
        Scene scene = _engine.Scenes.Load("Probe", new SceneDataSource(json), LoadSceneMode.Single);
        SdProbe probe = scene.RootObjects[0].GetComponent<SdProbe>()!;
        // SdProbe copies its settings inside Awake, so SeenValue 42 and the two true flags prove
        // that they were in place by then. The two ones show that Awake and OnEnable ran once
        // each.
        Assert.Equal((42, true, true, 1, 1), (probe.SeenValue, probe.SawOther, probe.SawCounterObject, probe.Awakes, probe.Enables));

        SdProbe off = scene.RootObjects[2].GetComponent<SdProbe>()!;
        // Loading applies Value 1 to the inactive object but must not wake it; the first
        // SetActive(true) does, and Awake then sees the stored value.
        Assert.Equal(0, off.Awakes);
        scene.RootObjects[2].SetActive(true);
        Assert.Equal((1, 1), (off.Awakes, off.SeenValue));
    }

    [Fact]
    public void Event_binding_from_document_is_invoked_with_its_argument()
    {
        // Leaves out the format and version keys, which the reader accepts, and names the button's
        // component by full type name while the counter uses its short name, so both spellings are
        // covered.
        const string json = """
            {
              "objects": [
                { "name": "Button", "components": [ { "type": "Marquee.Platform.Tests.SceneData.SdSettings",
                    "OnDone": [
                      { "target": "#Score", "component": "SdCounter", "method": "Add", "argument": "int", "value": 5 },
                      { "target": "#Score", "component": "SdCounter", "method": "Say", "argument": "string", "value": "hi" },
                      { "target": "#Score", "component": "SdCounter", "method": "Bump", "argument": "none" }
                    ] } ] },
                { "name": "Score", "components": [ { "type": "SdCounter" } ] }
              ]
            }
            """;
        IReadOnlyList<SceneObject> roots = SceneSerializer.Read(json);
        SdSettings button = roots[0].GetComponent<SdSettings>()!;
        button.OnDone.Invoke();
        SdCounter score = roots[1].GetComponent<SdCounter>()!;
        // Add(5) and then Bump() take Total from 0 to 6, and Say leaves "hi" in Last.
        Assert.Equal((6, "hi"), (score.Total, score.Last));
        Assert.Equal("Score", button.OnDone.GetPersistentTargetName(0));
        // The document says only "SdCounter"; the binding reports the full name of the type it was
        // resolved to.
        Assert.Equal(typeof(SdCounter).FullName, button.OnDone.GetPersistentTypeName(0));
    }

    /// <summary>
    /// Listeners are added in code here, bypassing the checks made while reading a document, so the
    /// rule has to hold at Invoke as well. Calls to members that are not public are skipped without
    /// an exception.
    /// </summary>
    [Fact]
    public void A_listener_calls_public_members_only_however_it_was_bound()
    {
        var target = new SceneObject("Target");
        SdSettings settings = target.AddComponent<SdSettings>();
        var list = new EventList();
        list.AddPersistent(new PersistentListener { Target = target, ComponentType = "SceneObject", Method = "MarkDead", Argument = ListenerArgumentKind.None });
        list.AddPersistent(new PersistentListener { Target = target, ComponentType = "SceneObject", Method = "Detach", Argument = ListenerArgumentKind.None });
        list.AddPersistent(new PersistentListener { Target = target, ComponentType = "SdSettings", Method = "set_Hidden", Argument = ListenerArgumentKind.Int, IntArgument = 3 });
        // This permitted call comes last on purpose: the object ending up inactive proves that
        // Invoke ran on past the three skipped listeners.
        list.AddPersistent(new PersistentListener { Target = target, ComponentType = "SceneObject", Method = "SetActive", Argument = ListenerArgumentKind.Bool, BoolArgument = false });
        list.Invoke();

        // Each assertion matches one listener in order: MarkDead would have ended the object,
        // Detach would have taken it out of the scene's roots, and set_Hidden would have stored 3.
        Assert.True(target.IsAlive);
        Assert.Contains(target, target.Scene!.RootObjects);
        Assert.Equal(0, settings.Hidden);
        Assert.False(target.ActiveSelf);

        // Nor through a method that calls others by a name the event hands it.
        SdCounter counter = target.AddComponent<SdCounter>();
        // The event's own arguments fit SendMessage, which would call Bump by name and raise Total
        // to 1. A Total of 0 shows that the listener was not run.
        var named = new EventList<string, object?>();
        named.AddPersistent(new PersistentListener { Target = target, ComponentType = "SceneObject", Method = "SendMessage" });
        named.Invoke("Bump", null);
        Assert.Equal(0, counter.Total);
    }

    /// <summary>
    /// Columns are the document, a fragment of the expected message, the path of the object at
    /// fault and the field at fault. The path is null when parsing fails before any object is
    /// reached, and an empty field means that there is none to check. Nested places are spelled
    /// out, as in "A/B" for a child and "SdSettings.Levels[0].Pts" for a list element.
    /// </summary>
    public static TheoryData<string, string, string?, string> BadDocuments => new()
    {
        { "{ \"objects\": [ { \"name\": \"A\" ", "malformed JSON", null, "" },
        { "[1, 2]", "not a JSON object", null, "" },
        { "{ \"objects\": [ { \"name\": \"A\", \"children\": [ { \"name\": \"B\", \"components\": [ { \"type\": \"NoSuchThing\" } ] } ] } ] }", "unknown component type \"NoSuchThing\"", "A/B", "components[0].type" },
        { "{ \"objects\": [ { \"name\": \"A\", \"components\": [ { \"type\": \"SdCounter\", \"Totl\": 3 } ] } ] }", "has no setting \"Totl\"", "A", "SdCounter.Totl" },
        { "{ \"objects\": [ { \"name\": \"A\", \"components\": [ { \"type\": \"SdCounter\", \"Total\": \"three\" } ] } ] }", "expected a number", "A", "SdCounter.Total" },
        { "{ \"objects\": [ { \"name\": \"A\", \"components\": [ { \"type\": \"SdSettings\", \"Mood\": \"Sad\" } ] } ] }", "\"Sad\" is not a SdMood", "A", "SdSettings.Mood" },
        { "{ \"objects\": [ { \"name\": \"A\", \"components\": [ { \"type\": \"SdSettings\", \"Offset\": [1] } ] } ] }", "array of 2 numbers", "A", "SdSettings.Offset" },
        { "{ \"objects\": [ { \"name\": \"A\", \"components\": [ { \"type\": \"SdSettings\", \"Levels\": [ { \"Title\": \"x\", \"Pts\": 1 } ] } ] } ] }", "has no setting \"Pts\"", "A", "SdSettings.Levels[0].Pts" },
        { "{ \"objects\": [ { \"name\": \"A\", \"components\": [ { \"type\": \"SdSettings\", \"Target\": \"#Nowhere\" } ] } ] }", "no object at \"#Nowhere\"", "A", "SdSettings.Target" },
        { "{ \"objects\": [ { \"name\": \"A\", \"components\": [ { \"type\": \"SdSettings\", \"Picture\": \"Assets/none.png\" } ] } ] }", "Assets/none.png", "A", "SdSettings.Picture" },
        { "{ \"objects\": [ { \"name\": \"A\", \"components\": [ { \"type\": \"SdSettings\", \"OnDone\": [ { \"target\": \"#A\", \"component\": \"SdCounter\", \"method\": \"Nope\" } ] } ] } ] }", "has no method \"Nope\"", "A", "SdSettings.OnDone[0].method" },
        { "{ \"objects\": [ { \"name\": \"A\", \"components\": [ { \"type\": \"SdSettings\", \"OnDone\": [ { \"target\": \"#A\", \"component\": \"SceneObject\", \"method\": \"MarkDead\" } ] } ] } ] }", "has no method \"MarkDead\"", "A", "SdSettings.OnDone[0].method" },
        { "{ \"objects\": [ { \"name\": \"A\", \"components\": [ { \"type\": \"SdSettings\", \"OnDone\": [ { \"target\": \"#A\", \"component\": \"GameObject\", \"method\": \"Detach\", \"argument\": \"none\" } ] } ] } ] }", "has no method \"Detach\"", "A", "SdSettings.OnDone[0].method" },
        { "{ \"objects\": [ { \"name\": \"A\", \"components\": [ { \"type\": \"SdSettings\", \"OnDone\": [ { \"target\": \"#A\", \"component\": \"SdSettings\", \"method\": \"set_Hidden\", \"argument\": \"int\", \"value\": 1 } ] } ] } ] }", "has no method \"set_Hidden\"", "A", "SdSettings.OnDone[0].method" },
        { "{ \"objects\": [ { \"name\": \"A\", \"components\": [ { \"type\": \"SdSettings\", \"OnDone\": [ { \"target\": \"#A\", \"component\": \"SdSettings\", \"method\": \"OnEnable\" } ] } ] } ] }", "has no method \"OnEnable\"", "A", "SdSettings.OnDone[0].method" },
        { "{ \"objects\": [ { \"name\": \"A\", \"components\": [ { \"type\": \"SdSettings\", \"OnDone\": [ { \"target\": \"#A\", \"component\": \"SdSettings\", \"method\": \"InvokeRepeating\", \"argument\": \"string\", \"value\": \"Awake\" } ] } ] } ] }", "calls methods by name and cannot be bound", "A", "SdSettings.OnDone[0].method" },
        { "{ \"objects\": [ { \"name\": \"A\", \"components\": [ { \"type\": \"SdSettings\", \"OnDone\": [ { \"target\": \"#A\", \"component\": \"SceneObject\", \"method\": \"SendMessage\" } ] } ] } ] }", "calls methods by name and cannot be bound", "A", "SdSettings.OnDone[0].method" },
        { "{ \"objects\": [ { \"name\": \"A\", \"colour\": 1 } ] }", "unknown key \"colour\"", "A", "colour" },
        { "{ \"objects\": [ { \"name\": \"A\", \"components\": [ { \"type\": \"SdSettings\", \"Hidden\": 1 } ] } ] }", "has no setting \"Hidden\"", "A", "SdSettings.Hidden" },
        { "{ \"objects\": [ { \"name\": \"A\", \"components\": [ { \"type\": \"Marquee.Platform.SceneData.SceneSerializer\" } ] } ] }", "unknown component type", "A", "components[0].type" },
    };

    [Theory]
    [MemberData(nameof(BadDocuments))]
    public void Faulty_documents_fail_naming_object_and_field(string json, string problem, string? objectPath, string field)
    {
        // An empty asset table is passed, so the document naming "Assets/none.png" fails on the
        // lookup itself.
        var ex = Assert.Throws<SceneDataException>(() => SceneSerializer.Read(json, null, new AssetTable(), "Bad"));
        Assert.Contains(problem, ex.Message, StringComparison.Ordinal);
        Assert.Contains("Scene \"Bad\"", ex.Message, StringComparison.Ordinal);
        Assert.Equal(objectPath, ex.ObjectPath);
        // Only the documents that fail as a whole, malformed or not an object, have an empty field
        // and skip these checks.
        if (field.Length > 0)
        {
            Assert.Equal(field, ex.Field);
            Assert.Contains($"field \"{field}\"", ex.Message, StringComparison.Ordinal);
        }

        // Nothing of the faulty document is left in the scene.
        Assert.DoesNotContain(SceneObject.FindObjectsOfType<Transform>(true), t => t.Name == "A");
    }

    [Fact]
    public void Types_of_assemblies_not_on_the_allow_list_are_refused()
    {
        const string json = """{ "objects": [ { "name": "A", "components": [ { "type": "Marquee.Platform.Tests.SceneData.SdCounter" } ] } ] }""";
        // The registry is static and shared, so the finally block must allow the assembly again
        // even if an assertion fails; otherwise later reads of these types would be refused too.
        SceneTypeRegistry.Disallow(typeof(SdCounter).Assembly);
        try
        {
            var ex = Assert.Throws<SceneDataException>(() => SceneSerializer.Read(json));
            Assert.Contains("is not allowed", ex.Message, StringComparison.Ordinal);
            Assert.Equal("A", ex.ObjectPath);
        }
        finally
        {
            SceneTypeRegistry.AllowAssembly(typeof(SdCounter).Assembly);
        }

        // The same text reads once the assembly is allowed again, so the refusal came from the
        // list and not from the document.
        Assert.NotNull(SceneSerializer.Read(json)[0].GetComponent<SdCounter>());
    }

    [Fact]
    public void Writing_a_reference_outside_the_written_objects_fails()
    {
        var outside = new SceneObject("Outside");
        var root = new SceneObject("Root");
        // Only root is handed to Write, so the target has no place in the text that a reader could
        // find again. The writer must fail and name the setting instead of dropping the reference.
        root.AddComponent<SdSettings>().Target = outside;
        var ex = Assert.Throws<SceneDataException>(() => SceneSerializer.Write(new[] { root }));
        Assert.Contains("Outside", ex.Message, StringComparison.Ordinal);
        Assert.Equal("SdSettings.Target", ex.Field);
    }
}
