/*
 * Checks the component base and its helpers on a small scene, Level/Root/Probe, which BuildScene
 * loads into the engine. The constructor points the static Util.Settings at a temporary store and
 * adds a log sink that collects into logs; tests also set Util.IsDevelopmentBuild and
 * Util.DebugLineDrawer. Dispose puts these back, because static state would otherwise leak into
 * later tests. A test must set the build flag and the developer setting before it calls
 * BuildScene, since the verbose filter acts while the scene loads.
 */
using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.Device;
using Tivora.MobileComponents;

namespace Marquee.Components.Tests.Core;

using Util = Tivora.MobileComponents.Util;

/// <summary>Logging, the verbose filter, scene paths and lookups of the component base, in the headless engine.</summary>
public sealed class BaseComponentTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets a folder of its own and no stored
    /// setting carries over.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "mq-base-" + Guid.NewGuid().ToString("N"));
    private readonly SettingsStore settings;
    private readonly List<(LogLevel Level, string Text)> logs = [];
    /// <summary>
    /// Kept in a field because RemoveSink must be given the same delegate that was added.
    /// </summary>
    private readonly Action<LogLevel, string> sink;
    /// <summary>
    /// Read before any test changes the flag, so Dispose can restore the value that was there.
    /// </summary>
    private readonly bool wasDevBuild = Util.IsDevelopmentBuild;
    private readonly Engine engine = new(new ManualClock());

    public BaseComponentTests()
    {
        Directory.CreateDirectory(dir);
        settings = new SettingsStore(Path.Combine(dir, "settings.json"));
        Util.Settings = () => settings;
        Log.WriteToConsole = false;
        sink = (level, text) => logs.Add((level, text));
        Log.AddSink(sink);
    }

    public void Dispose()
    {
        Log.RemoveSink(sink);
        // Util returns to the default store before the folder of the temporary one is deleted.
        Util.Settings = () => SettingsStore.Default;
        Util.IsDevelopmentBuild = wasDevBuild;
        Util.DebugLineDrawer = null;
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// Either a development build or a stored value of exactly 1 keeps verbose on; 2 counts as off.
    /// </summary>
    [Theory]
    [InlineData(false, 0, false)]
    [InlineData(false, 2, false)]
    [InlineData(false, 1, true)]
    [InlineData(true, 0, true)]
    public void Verbose_debug_from_the_scene_stays_on_only_in_a_development_build_or_developer_mode(bool devBuild, int developer, bool expected)
    {
        Util.IsDevelopmentBuild = devBuild;
        settings.SetInt("Developer", developer);
        Probe probe = BuildScene(verbose: true);

        Assert.Equal(expected, probe.VerboseDebug);
        probe.Log("hello");
        probe.Log("n={0}", 3);
        probe.LogError("broken");

        var expectedLogs = new List<(LogLevel, string)>();
        if (expected)
        {
            // This line is written during the scene load, ahead of the probe's own messages. The
            // last ".Probe" is the component type, after the object path.
            expectedLogs.Add((LogLevel.Info, "Enabled verbose debug for Level/Root/Probe.Probe"));
            expectedLogs.Add((LogLevel.Info, "Level/Root/Probe hello"));
            expectedLogs.Add((LogLevel.Info, "Level/Root/Probe n=3"));
        }

        // Errors do not pass through the verbose filter, so this line is expected in each case.
        expectedLogs.Add((LogLevel.Error, "Level/Root/Probe broken"));
        Assert.Equal(expectedLogs, logs);
    }

    [Fact]
    public void Developer_mode_is_the_stored_integer_one()
    {
        Assert.False(Util.IsDevModeActive);
        settings.SetInt("Developer", 1);
        Assert.True(Util.IsDevModeActive);
        // Storing text under the key replaces the integer, and "1" as text does not count as 1.
        settings.SetString("Developer", "1");
        Assert.False(Util.IsDevModeActive);
    }

    [Fact]
    public void Scene_paths_start_with_the_scene_name()
    {
        Probe probe = BuildScene(verbose: false);
        SceneObject root = probe.Object.Parent!;

        Assert.Equal("Level/Root", Util.GetObjectScenePath(root, '/'));
        Assert.Equal("Level>Root>Probe", ObjectTreeHelpers.GetScenePath(probe.Object, '>'));
    }

    [Fact]
    public void EnsureActive_activates_every_parent_and_IsEditorOnly_looks_up_the_tree()
    {
        Probe probe = BuildScene(verbose: false);
        SceneObject root = probe.Object.Parent!;
        // Both levels are switched off, so activating the probe's object alone would not make it
        // active in the hierarchy.
        root.SetActive(false);
        probe.Object.SetActive(false);
        // Only the parent has the tag, so the check on the probe succeeds just by climbing the
        // tree.
        root.Tag = "EditorOnly";

        ComponentHelpers.EnsureActive(probe);

        Assert.True(probe.Object.ActiveInHierarchy);
        Assert.True(ComponentHelpers.IsEditorOnly(probe));
        root.Tag = "Untagged";
        Assert.False(ComponentHelpers.IsEditorOnly(probe));
    }

    [Fact]
    public void FindAllLoaded_includes_inactive_components_only_when_asked()
    {
        Probe probe = BuildScene(verbose: false);
        var other = new SceneObject("Other").AddComponent<Probe>();
        probe.Object.SetActive(false);

        Assert.Equal(new[] { other }, Util.FindAllLoaded<Probe>(false));
        Assert.Equal(new[] { probe, other }, Util.FindAllLoaded<Probe>(true));
    }

    [Fact]
    public void FindObjectFromInstanceID_gives_live_objects_and_components_by_their_engine_ids_and_none_once_destroyed()
    {
        Probe probe = BuildScene(verbose: false);
        var other = new SceneObject("Other");
        probe.Object.SetActive(false);
        // Components, objects and transforms share one range of ids, so they must all differ for a
        // lookup to be unambiguous.
        int[] ids = [probe.InstanceId, probe.Object.InstanceId, other.InstanceId, other.Transform.InstanceId];
        Assert.Equal(ids.Length, ids.Distinct().Count());

        Assert.Same(probe, Util.FindObjectFromInstanceID(probe.InstanceId));
        Assert.Same(probe.Object, Util.FindObjectFromInstanceID(probe.Object.InstanceId));
        Assert.Same(other.Transform, Util.FindObjectFromInstanceID(other.Transform.InstanceId));
        Assert.Null(Util.FindObjectFromInstanceID(0));

        SceneObject.Destroy(other);
        // Destruction completes with the frame, so the ids are looked up only after a step.
        engine.Step(0.02f);
        Assert.Null(Util.FindObjectFromInstanceID(other.InstanceId));
        Assert.Null(Util.FindObjectFromInstanceID(other.Transform.InstanceId));
        Assert.Same(probe, Util.FindObjectFromInstanceID(probe.InstanceId));
    }

    [Fact]
    public void Listener_info_and_lines_name_the_scene_bound_listeners()
    {
        Util.IsDevelopmentBuild = true;
        Probe probe = BuildScene(verbose: true);
        var target = new SceneObject("Target").AddComponent<Probe>();
        // Moves the target away from the probe at the origin, so the line's two ends can be told
        // apart.
        target.Transform.Position = new Vector3(1, 2, 0);
        var list = new EventList();
        list.AddPersistent(new PersistentListener { Target = target.Object, ComponentType = "Probe", Method = "Ping" });
        list.AddPersistent(new PersistentListener { Target = probe.Object, ComponentType = "Probe", Method = "Self" });
        // An entry without a target must be skipped in both the text and the lines.
        list.AddPersistent(new PersistentListener { Target = null, ComponentType = "Probe", Method = "Gone" });
        var lines = new List<(Vector3, Vector3)>();
        Util.DebugLineDrawer = (a, b, c) => lines.Add((a, b));

        string info = Util.GetEventPersistentListenersInfo(list);
        probe.DrawListenersLines(list, Color.White);

        Assert.Equal("Target > " + typeof(Probe).FullName + ".Ping\nProbe > " + typeof(Probe).FullName + ".Self\n", info);
        // Of three listeners one line remains: the one on the probe's own object is named in the
        // text but not drawn, and the one without a target is in neither.
        Assert.Equal(new[] { (Vector3.Zero, new Vector3(1, 2, 0)) }, lines);
        // With verbose off DrawLine does nothing, so the count stays at one.
        probe.VerboseDebug = false;
        probe.DrawLine(Vector3.Zero, Vector3.One, Color.White);
        Assert.Single(lines);
    }

    private Probe BuildScene(bool verbose)
    {
        Probe? probe = null;
        engine.Scenes.RegisterSource("Level", _ =>
        {
            var root = new SceneObject("Root");
            probe = new SceneObject("Probe", root).AddComponent<Probe>();
            // Set while the scene is being built, as a value saved in a scene would be, so that
            // the filter meets it during loading.
            probe.VerboseDebug = verbose;
        });
        engine.Scenes.Load("Level");
        return probe!;
    }

    internal sealed class Probe : BaseComponent
    {
    }
}
