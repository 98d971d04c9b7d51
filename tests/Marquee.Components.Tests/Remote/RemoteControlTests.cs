/*
 * Checks how RemoteControl turns host messages into typed events on the phone. Each test joins a
 * room through HostDriven, builds its controls inside the LoadGameScene callback so that they are
 * there when the scene-loaded hook initialises networked components, then sends a message and
 * reads what the listeners recorded. HostSends returns only after the phone has dispatched the
 * message, so controls without easing can be checked straight away, while eased values need
 * further frames. The last test hands messages directly to the component in order to choose the
 * sender.
 */
using System.Numerics;
using Marquee.Components.Net;
using Marquee.GameProtocol;
using Marquee.Platform;
using Tivora.MobileComponents;

namespace Marquee.Components.Tests.Remote;

public sealed class RemoteControlTests
{
    /// <summary>
    /// Builds a control on its own object, named after its key. An interp of 0, the default, raises
    /// the value with the message itself; a positive one spreads it over later frames.
    /// </summary>
    private static RemoteControl Control(string key, RemoteControl.EventType type, float interp = 0f)
    {
        var rc = new SceneObject("RC_" + key).AddComponent<RemoteControl>();
        rc.Key = key;
        rc.Type = type;
        rc.InterpTime = interp;
        return rc;
    }

    [Fact]
    public async Task Host_values_reach_the_event_list_of_each_type()
    {
        await using var game = await HostDriven.JoinedAsync();
        var got = new Dictionary<string, object?>();
        HostDriven.LoadGameScene(_ =>
        {
            Control("v", RemoteControl.EventType.Void).onReceiveVoid.AddListener(() => got["v"] = "void");
            Control("b", RemoteControl.EventType.Bool).onReceiveBool.AddListener(x => got["b"] = x);
            Control("i", RemoteControl.EventType.Int).onReceiveInt.AddListener(x => got["i"] = x);
            Control("f", RemoteControl.EventType.Float).onReceiveFloat.AddListener(x => got["f"] = x);
            Control("l", RemoteControl.EventType.Long).onReceiveLong.AddListener(x => got["l"] = x);
            Control("s", RemoteControl.EventType.String).onReceiveString.AddListener(x => got["s"] = x);
            Control("v2", RemoteControl.EventType.Vector2).onReceiveVector2.AddListener(x => got["v2"] = x);
            Control("v3", RemoteControl.EventType.Vector3).onReceiveVector3.AddListener(x => got["v3"] = x);
            // Two controls share the Color type so that both array lengths are covered: three
            // floats give an alpha of 1, four supply their own.
            Control("c3", RemoteControl.EventType.Color).onReceiveColor.AddListener(x => got["c3"] = x);
            Control("c4", RemoteControl.EventType.Color).onReceiveColor.AddListener(x => got["c4"] = x);
            Control("q", RemoteControl.EventType.Quaternion).onReceiveQuaternion.AddListener(x => got["q"] = x);
            Control("r", RemoteControl.EventType.Rect).onReceiveRect.AddListener(x => got["r"] = x);
        });

        // The Void control reacts to its key whatever the value, so any text will do. The long is
        // 2 to the power 40, which would not survive a trip through a 32-bit integer.
        HostDriven.HostSends(game, new DataObject()
            .PutUtfString("v", "anything")
            .PutBool("b", true)
            .PutInt("i", 42)
            .PutFloat("f", 2.5f)
            .PutLong("l", 1L << 40)
            .PutUtfString("s", "hello")
            .PutFloatArray("v2", [1, 2])
            .PutFloatArray("v3", [1, 2, 3])
            .PutFloatArray("c3", [1, 0, 0])
            .PutFloatArray("c4", [0, 1, 0, 0.5f])
            .PutFloatArray("q", [0, 0, 0, 1])
            .PutFloatArray("r", [1, 2, 3, 4]));

        Assert.Equal("void", got["v"]);
        Assert.Equal(true, got["b"]);
        Assert.Equal(42, got["i"]);
        Assert.Equal(2.5f, got["f"]);
        Assert.Equal(1L << 40, got["l"]);
        Assert.Equal("hello", got["s"]);
        Assert.Equal(new Vector2(1, 2), got["v2"]);
        Assert.Equal(new Vector3(1, 2, 3), got["v3"]);
        Assert.Equal(new Color(1, 0, 0, 1), got["c3"]);
        Assert.Equal(new Color(0, 1, 0, 0.5f), got["c4"]);
        Assert.Equal(Quaternion.Identity, got["q"]);
        Assert.Equal(new Rect(1, 2, 3, 4), got["r"]);
    }

    [Fact]
    public async Task Wrong_types_short_arrays_and_other_keys_raise_nothing()
    {
        await using var game = await HostDriven.JoinedAsync();
        int raised = 0;
        HostDriven.LoadGameScene(_ =>
        {
            Control("i", RemoteControl.EventType.Int).onReceiveInt.AddListener(_ => raised++);
            Control("v3", RemoteControl.EventType.Vector3).onReceiveVector3.AddListener(_ => raised++);
            Control("b", RemoteControl.EventType.Bool).onReceiveBool.AddListener(_ => raised++);
            Control("q", RemoteControl.EventType.Quaternion).onReceiveQuaternion.AddListener(_ => raised++);
        });

        // Every control finds its key but not a usable value: text for an int, two floats where
        // three are needed, an int for a bool, and a NaN inside a quaternion. The last key belongs
        // to no control.
        HostDriven.HostSends(game, new DataObject()
            .PutUtfString("i", "ten")
            .PutFloatArray("v3", [1, 2])
            .PutInt("b", 1)
            .PutFloatArray("q", [0, 0, float.NaN, 1])
            .PutInt("unrelated", 5));
        // One more frame, so that a value raised from the frame update rather than from the
        // message would be counted too.
        game.Step();

        Assert.Equal(0, raised);
    }

    [Fact]
    public async Task Int_eases_over_the_time_and_a_second_message_continues_from_the_value_reached()
    {
        await using var game = await HostDriven.JoinedAsync();
        var values = new List<int>();
        RemoteControl? rc = null;
        HostDriven.LoadGameScene(_ =>
        {
            rc = Control("score", RemoteControl.EventType.Int, interp: 1f);
            rc.onReceiveInt.AddListener(values.Add);
        });

        HostDriven.HostSends(game, new DataObject().PutInt("score", 10));
        Assert.Empty(values); // eased values come from the frames, not from the message
        for (int i = 0; i < 30; i++)
        {
            game.Step();
        }

        int halfway = values[^1];
        // A wide band around the middle of 0 to 10, because the exact value depends on how many
        // frames have run.
        Assert.InRange(halfway, 3, 7);
        Assert.Equal(values.OrderBy(v => v), values);

        values.Clear();
        // Waiting for this message also steps frames, which still ease towards 10 and may supply
        // the first new entries. A restart from 0 after those would show as a drop, which the
        // ordering check below catches.
        HostDriven.HostSends(game, new DataObject().PutInt("score", 20));
        for (int i = 0; i < 80; i++)
        {
            game.Step();
        }

        Assert.True(values[0] >= halfway, $"restarted from {values[0]}, was at {halfway}");
        Assert.Equal(values.OrderBy(v => v), values);
        Assert.Equal(20, values[^1]);
        // With the target reached, a further frame must add nothing; a control that kept repeating
        // 20 would raise this count.
        int count = values.Count;
        game.Step();
        Assert.Equal(count, values.Count); // easing has ended
    }

    [Fact]
    public async Task Messages_from_anyone_but_the_host_are_ignored()
    {
        await using var game = await HostDriven.JoinedAsync();
        int raised = 0;
        RemoteControl? rc = null;
        HostDriven.LoadGameScene(_ =>
        {
            rc = Control("goto", RemoteControl.EventType.Void);
            rc.onReceiveVoid.AddListener(() => raised++);
        });

        // An id that differs from the host's makes this sender someone else. The same message is
        // then repeated as the host, which proves that the sender alone made the difference.
        var stranger = new GameUser(SmartfoxClient.HostUser!.Id + 1000, "Stranger", false, false);
        rc!.OnObjectMessage(new DataObject().PutBool("goto", true), stranger);
        Assert.Equal(0, raised);

        rc.OnObjectMessage(new DataObject().PutBool("goto", true), SmartfoxClient.HostUser!);
        Assert.Equal(1, raised);
    }
}
