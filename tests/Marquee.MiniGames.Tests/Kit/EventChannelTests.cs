/*
 * Checks event channels and the listener components that subscribe to them, then the settings
 * assets that a bundle delivers. A listener joins its channel when its object becomes active and
 * leaves when the object is deactivated, so the tests set up listeners on inactive objects and
 * activate them last. Raising a channel runs the responses, which write to locals that the
 * assertions read. Each test opens its own TestWorld before it creates any scene object.
 */
using System.Numerics;
using System.Text;
using Marquee.MiniGames.Kit;
using Marquee.Platform;
using Marquee.Platform.Bundles;
using Marquee.Tests.Shared;

namespace Marquee.MiniGames.Tests.Kit;

public class EventChannelTests
{
    [Fact]
    public void Raise_calls_enabled_listeners_in_registration_order_and_duplicates_twice()
    {
        using var world = new TestWorld();
        var channel = new FloatGameEvent();
        var heard = new List<string>();
        // The object stays inactive while Event and Response are set, because activation is what
        // registers the listener; on an active object it would be enabled before it had a channel.
        FloatGameEventListener Listener(string name)
        {
            var o = new SceneObject(name);
            o.SetActive(false);
            FloatGameEventListener l = o.AddComponent<FloatGameEventListener>();
            l.Event = channel;
            l.Response.AddListener(v => heard.Add(name + v));
            o.SetActive(true);
            return l;
        }

        FloatGameEventListener a = Listener("a");
        FloatGameEventListener b = Listener("b");
        // Activation has already registered a, so this adds a second entry behind b and the list
        // becomes a, b, a.
        channel.Register(a);
        channel.Raise(1.5f);
        Assert.Equal(["a1.5", "b1.5", "a1.5"], heard);

        heard.Clear();
        // Unregister drops just one of the two entries for a, and deactivating b drops b, so a
        // single a is left to hear 2.
        channel.Unregister(a);
        b.Object.SetActive(false);
        channel.Raise(2f);
        Assert.Equal(["a2"], heard);

        // Reactivating b registers it anew at the end of the list, after the remaining a.
        b.Object.SetActive(true);
        heard.Clear();
        channel.Raise(3f);
        Assert.Equal(["a3", "b3"], heard);
    }

    [Fact]
    public void A_response_that_changes_the_listener_list_affects_only_the_next_raise()
    {
        using var world = new TestWorld();
        var channel = new GameEvent();
        int first = 0;
        int late = 0;
        // This listener has no channel of its own; the explicit Register call in the response
        // below is what connects it.
        GameEventListener late1 = new SceneObject("late").AddComponent<GameEventListener>();
        late1.Response.AddListener(() => late++);
        var o = new SceneObject("first");
        o.SetActive(false);
        GameEventListener l = o.AddComponent<GameEventListener>();
        l.Event = channel;
        // The response edits the listener list while the channel is working through it. In the
        // first raise l removes itself and adds late1, which has to wait, giving (1, 0); the
        // second raise finds only late1, giving (1, 1).
        l.Response.AddListener(() =>
        {
            first++;
            channel.Unregister(l);
            channel.Register(late1);
        });
        o.SetActive(true);

        channel.Raise();
        Assert.Equal((1, 0), (first, late));
        channel.Raise();
        Assert.Equal((1, 1), (first, late));
    }

    [Fact]
    public void Channels_carry_their_vectors_and_a_listener_without_a_channel_is_reported()
    {
        using var world = new TestWorld();
        var v2 = new Vector2GameEvent();
        var v4 = new Vector4GameEvent();
        Vector2 got2 = default;
        Vector4 got4 = default;
        var o = new SceneObject("o");
        o.SetActive(false);
        Vector2GameEventListener l2 = o.AddComponent<Vector2GameEventListener>();
        l2.Event = v2;
        l2.Response.AddListener(v => got2 = v);
        Vector4GameEventListener l4 = o.AddComponent<Vector4GameEventListener>();
        l4.Event = v4;
        l4.Response.AddListener(v => got4 = v);
        // No Event is set on this one, so activating the object logs the error checked at the end,
        // while the two vector listeners beside it still work.
        o.AddComponent<GameEventListener>();
        o.SetActive(true);

        v2.Raise(new Vector2(1, 2));
        v4.Raise(new Vector4(1, 2, 3, 4));
        Assert.Equal((new Vector2(1, 2), new Vector4(1, 2, 3, 4)), (got2, got4));
        Assert.Contains(world.Logged, l => l.Level == LogLevel.Error && l.Message.Contains("has no event channel", StringComparison.Ordinal));
    }

    [Fact]
    public void Bundle_assets_are_shared_read_once_per_bundle_and_start_from_their_stored_data()
    {
        using var world = new TestWorld();
        // Builds the same content on each call, so the second load further down starts from the
        // same stored data as the first.
        byte[] Bundle() => new BundleBuilder("kit", 1)
            .AddAsset("Assets/Kit/lives.asset.json", SettingsAssets.Kind, Encoding.UTF8.GetBytes("{ \"type\": \"IntVariable\", \"InitialValue\": 3 }"))
            .AddAsset("Assets/Kit/pitch.asset.json", SettingsAssets.Kind, Encoding.UTF8.GetBytes("{ \"type\": \"FloatGameEvent\" }"))
            .AddAsset("Assets/Kit/bad.asset.json", SettingsAssets.Kind, Encoding.UTF8.GetBytes("{ \"type\": \"System.IO.File\" }"))
            .AddAsset("Assets/Kit/hit.wav", "audio", Wav.Tone(0.25f, 0f, 0f, 0f, 8000))
            .AddAsset("Assets/Kit/hit.asset.json", SettingsAssets.Kind, Encoding.UTF8.GetBytes("{ \"type\": \"Sound\", \"MaxPitch\": 1.5, \"Audio\": \"Assets/Kit/hit.wav\" }"))
            .AddAsset("Assets/Kit/mute.asset.json", SettingsAssets.Kind, Encoding.UTF8.GetBytes("{ \"type\": \"Sound\", \"Audio\": \"Assets/Kit/none.wav\" }"))
            .Build();

        AssetBundle bundle = AssetBundle.LoadFromBytes(Bundle());
        var lives = bundle.LoadAsset<IntVariable>("Assets/Kit/lives.asset.json")!;
        Assert.Same(lives, bundle.LoadAsset<IntVariable>("Assets/Kit/lives.asset.json"));
        Assert.Equal((3, "lives"), (lives.Value, lives.AssetName));
        // This change and the listener registered on pitch touch only the loaded instances. They
        // are made so that the second load can show that neither carries over.
        lives.ApplyChange(-1);
        Assert.Equal(2, (int)lives);
        var pitch = bundle.LoadAsset<FloatGameEvent>("Assets/Kit/pitch.asset.json")!;
        pitch.Register(new SceneObject("l").AddComponent<FloatGameEventListener>());
        // The bundle loads with this entry in it; the unsuitable type name is refused only when
        // the asset itself is requested.
        BundleException bad = Assert.Throws<BundleException>(() => bundle.LoadAsset<SettingsAsset>("Assets/Kit/bad.asset.json"));
        Assert.Contains("is not a settings asset type", bad.Message, StringComparison.Ordinal);
        Sound hit = bundle.LoadAsset<Sound>("Assets/Kit/hit.asset.json")!;
        // The name is the file name without .asset.json, MinPitch falls back to 1 because the data
        // leaves it out, and the Audio path resolves to the 0.25 second tone in the same bundle.
        Assert.Equal(("hit", 1f, 1.5f, 0.25f), (hit.Name, hit.MinPitch, hit.MaxPitch, hit.Audio!.Length));
        Assert.Contains("no audio clip", Assert.Throws<BundleException>(() => bundle.LoadAsset<Sound>("Assets/Kit/mute.asset.json")).Message, StringComparison.Ordinal);
        bundle.Unload(true);

        AssetBundle again = AssetBundle.LoadFromBytes(Bundle());
        Assert.Equal(3, again.LoadAsset<IntVariable>("Assets/Kit/lives.asset.json")!.Value);
        Assert.Empty(again.LoadAsset<FloatGameEvent>("Assets/Kit/pitch.asset.json")!.Listeners);
        again.Unload(true);
    }
}
