/*
 * Follows networked components from scene load to removal: subscribing to the client's events,
 * exchanging data with the host, and unsubscribing. InitializeAsync starts a fresh game for each
 * test and installs the load hook, which must happen before LoadGameScene, since subscription
 * takes place during the load. Listener records what reaches it and how often it was initialised.
 * The scene holds one active and one never-woken instance, so tests can show that neither
 * receiving nor clean-up depends on a component waking up.
 */
using Marquee.CinemaHost;
using Marquee.Components.Net;
using Marquee.GameProtocol;
using Marquee.Platform;
using Marquee.Components.Tests.Smartfox;
using Tivora.MobileComponents;

namespace Marquee.Components.Tests.Replication;

/// <summary>Networked components in a game scene loaded on top of the main scene, with the real server and host.</summary>
public sealed class ReplicatedComponentTests : IAsyncLifetime
{
    private LiveGame game = null!;

    public async Task InitializeAsync()
    {
        game = await LiveGame.StartAsync();
        ReplicatedComponent.Init();
    }

    public async Task DisposeAsync() => await game.DisposeAsync();

    [Fact]
    public void A_phone_in_the_hosts_room_sends_its_components_values_and_receives_the_hosts_messages_inactive_ones_included()
    {
        ScriptedHost host = game.StartHost();
        game.Join();
        Scene scene = LoadGameScene(out Listener active, out Listener inactive);

        active.Send("vote", 3);
        // This component sits under an inactive parent, yet its value must reach the host like
        // that of the active one.
        inactive.Send("seat", new[] { 4, 7 });
        active.SendHostMessage("/ready");
        game.Until(() => host.Batches.Count > 0 && host.Texts.Count > 0);
        host.Goto("Question");
        game.Until(() => active.Objects.Count > 0 && inactive.Objects.Count > 0);

        Assert.Equal("Game", scene.Name);
        HostPhone phone = host.FindPhone(SmartfoxClient.MySfsUser!.Id)!;
        Assert.Equal(3, phone.Variables.GetInt("vote"));
        Assert.Equal(new[] { 4, 7 }, phone.Variables.GetIntArray("seat"));
        Assert.Equal("/ready", host.Texts.Single().Text);
        Assert.Equal("Question", inactive.Objects.Single().GetUtfString("goto"));
        Assert.Equal("Question", active.Objects.Single().GetUtfString("goto"));
    }

    [Fact]
    public void A_scene_loaded_without_the_connection_component_initialises_nothing()
    {
        ScriptedHost host = game.StartHost();
        game.Join();
        SmartfoxClient sfs = game.Sfs;
        // Done before the load, so the hook finds no client to subscribe the new components to.
        // The earlier client is kept in a local for the comparison at the end.
        SmartfoxClient.ResetStatics();
        Scene scene = LoadGameScene(out Listener active, out _);

        // The component is back, but the scene's components were never subscribed.
        var restored = new SceneObject("Smartfox2").AddComponent<SmartfoxClient>();
        int arrived = 0;
        // This counter proves that the host's message did reach the new client, so the empty list
        // below means "not subscribed" rather than "not yet arrived".
        restored.OnObjectMessage.AddListener((m, u) => arrived++);
        game.Join();
        game.Until(() => host.FindPhone(SmartfoxClient.MySfsUser!.Id) != null);
        host.Goto("Lobby");
        game.Until(() => arrived > 0);
        game.For(100);

        Assert.NotSame(sfs, SmartfoxClient.Instance);
        Assert.Empty(active.Objects);
        Assert.True(scene.IsLoaded);
    }

    [Fact]
    public void Destroying_a_component_unsubscribes_it_and_logs_in_developer_mode()
    {
        // Set before the load because the log line written during initialisation is checked as
        // well as the one for removal.
        game.Settings.SetInt("Developer", 1);
        LoadGameScene(out Listener active, out Listener inactive);
        // No host or join is needed here: the subscriptions exist as soon as the scene is loaded.
        // Comparing with this count leaves other listeners out of the sum.
        int before = game.Sfs.OnObjectMessage.RuntimeCount;

        SceneObject.Destroy(active.Object);
        // Destroy is completed by the next frame, so the counts are read only after this step.
        game.Engine.Step(LiveGame.Frame);

        Assert.Equal(before - 1, game.Sfs.OnObjectMessage.RuntimeCount);
        Assert.Equal(before - 1, game.Sfs.OnPrivateMessage.RuntimeCount);
        Assert.True(game.Logged(LogLevel.Info, "DeinitReplication Game/Active:" + typeof(Listener).FullName));
        Assert.Contains(game.Logs, l => l.Text.StartsWith("ReplicatedComponent.OnSceneLoaded - InitReplication\n", StringComparison.Ordinal)
            && l.Text.Contains("Game/Root/Inactive:" + typeof(Listener).FullName, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("unload")]
    [InlineData("destroy")]
    public void A_component_that_never_woke_stops_receiving_when_its_scene_unloads_or_its_object_is_destroyed(string how)
    {
        ScriptedHost host = game.StartHost();
        game.Join();
        Scene scene = LoadGameScene(out _, out Listener inactive);
        host.Goto("Lobby");
        game.Until(() => inactive.Objects.Count == 1);

        if (how == "unload")
        {
            game.Engine.Scenes.Unload(scene);
        }
        else
        {
            // Destroys the inactive root, which takes the component's object with it. Having never
            // woken, the component cannot rely on the usual wake and destroy pair to unsubscribe.
            SceneObject.Destroy(inactive.Object.Parent!);
        }

        game.Engine.Step(LiveGame.Frame);
        int arrived = 0;
        // Added after "Lobby" was delivered, so it counts only the later message and shows when
        // "Question" has been dispatched.
        game.Sfs.OnObjectMessage.AddListener((m, u) => arrived++);
        host.Goto("Question");
        game.Until(() => arrived > 0);
        game.For(10);

        // The one entry is "Lobby", received before the removal.
        Assert.Single(inactive.Objects);
    }

    [Fact]
    public void Init_subscribes_once_so_each_component_is_initialised_once_per_load()
    {
        // InitializeAsync has already called Init, so these are the second and third calls. If
        // each added a handler, Inits would be 3 instead of 1.
        ReplicatedComponent.Init();
        ReplicatedComponent.Init();
        LoadGameScene(out Listener active, out Listener inactive);

        Assert.Equal(1, active.Inits);
        Assert.Equal(1, inactive.Inits);
        // The test's own listener plus the two components.
        Assert.Equal(3, game.Sfs.OnObjectMessage.RuntimeCount);
    }

    /// <summary>Loads "Game" additively: an active networked component and one under an inactive parent.</summary>
    private Scene LoadGameScene(out Listener active, out Listener inactive)
    {
        // The scene callback is a lambda and cannot capture out parameters, so it fills these
        // locals, which are copied once the load has returned.
        Listener? a = null;
        Listener? b = null;
        game.Engine.Scenes.RegisterSource("Game", _ =>
        {
            a = new SceneObject("Active").AddComponent<Listener>();
            var root = new SceneObject("Root");
            // Deactivated before the child is added, so the component on the child never wakes.
            root.SetActive(false);
            b = new SceneObject("Inactive", root).AddComponent<Listener>();
        });
        Scene scene = game.Engine.Scenes.Load("Game", LoadSceneMode.Additive);
        active = a!;
        inactive = b!;
        return scene;
    }

    internal sealed class Listener : ReplicatedComponent
    {
        public List<DataObject> Objects { get; } = [];

        public int Inits { get; private set; }

        public override void InitReplication()
        {
            Inits++;
            // Counting must not replace the real initialisation, so the call is passed on to the
            // base.
            base.InitReplication();
        }

        public override void OnObjectMessage(DataObject dataObj, GameUser sender) => Objects.Add(dataObj);
    }
}
