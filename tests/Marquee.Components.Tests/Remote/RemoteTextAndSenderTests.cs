/*
 * Covers both directions of the phone's simple bindings: RemoteTextComponent, which shows host
 * values in text elements, and SendVariableComponent, which sends actions to the host as batch
 * variables or as text commands. Tests load their components through HostDriven, so they are
 * initialised by the scene-loaded hook before any message is sent. Incoming values are checked
 * after HostSends, outgoing ones by waiting on the host's recorded batches and texts. Checks that
 * something was not sent first call Settle, since an early look would pass for the wrong reason.
 */
using Marquee.GameProtocol;
using Marquee.Platform;
using Marquee.Platform.UI;
using Tivora.MobileComponents;

namespace Marquee.Components.Tests.Remote;

public sealed class RemoteTextAndSenderTests
{
    /// <summary>
    /// Keys and Types pair up by index, and that index is the placeholder number: {0} is Keys[0]
    /// read as Types[0]. Call it inside the scene callback, so that the template and these settings
    /// are in place before the component is initialised.
    /// </summary>
    private static (RemoteTextComponent Component, Text Text) FormattedText(string template, string[] keys, RemoteTextComponent.ComponentType[] types)
    {
        var obj = new SceneObject("Score");
        Text text = obj.AddComponent<Text>();
        text.Value = template;
        RemoteTextComponent rt = obj.AddComponent<RemoteTextComponent>();
        rt.IsFormattedString = true;
        rt.Keys = [.. keys];
        rt.Types = [.. types];
        return (rt, text);
    }

    /// <summary>
    /// U and L change the case. T5 cuts after five characters and adds an ellipsis only when
    /// something was cut, so "Hello world" becomes "Hello…" but "Hello" stays whole. D3 is the
    /// standard number format, which pads 5 to 005.
    /// </summary>
    [Theory]
    [InlineData("{0:U} has {1} points", "alice", 7, "ALICE has 7 points")]
    [InlineData("{0:L}: {1}", "BOB", -3, "bob: -3")]
    [InlineData("{0:T5} ({1})", "Hello world", 1, "Hello\u2026 (1)")]
    [InlineData("{0:T5} ({1})", "Hello", 1, "Hello (1)")]
    [InlineData("{0} {1:D3}", "No", 5, "No 005")]
    public async Task Formatted_text_uses_the_elements_template_and_the_custom_codes(string template, string name, int score, string expected)
    {
        await using var game = await HostDriven.JoinedAsync();
        (RemoteTextComponent Component, Text Text) ui = (null!, null!);
        HostDriven.LoadGameScene(_ => ui = FormattedText(template, ["name", "score"], [RemoteTextComponent.ComponentType.String, RemoteTextComponent.ComponentType.Integer]));

        // The template became the format and stays hidden until the host fills it.
        Assert.Equal(template, ui.Component.StringFormat);
        Assert.False(ui.Text.Enabled);

        HostDriven.HostSends(game, new DataObject().PutUtfString("name", name).PutInt("score", score));

        Assert.Equal(expected, ui.Text.Value);
        Assert.True(ui.Text.Enabled);
    }

    [Fact]
    public async Task Formatted_text_changes_only_when_every_key_arrives_in_one_message_with_its_type()
    {
        await using var game = await HostDriven.JoinedAsync();
        (RemoteTextComponent Component, Text Text) ui = (null!, null!);
        var received = new List<string>();
        HostDriven.LoadGameScene(_ =>
        {
            ui = FormattedText("{0:U} {1}", ["name", "score"], [RemoteTextComponent.ComponentType.String, RemoteTextComponent.ComponentType.Integer]);
            ui.Component.OnReceive.AddListener(received.Add);
        });

        HostDriven.HostSends(game, new DataObject().PutUtfString("name", "alice"));
        // The first message lacks the score and this one carries it as text, so neither completes
        // the format. The name from an earlier message is not kept to be joined with a later
        // score.
        HostDriven.HostSends(game, new DataObject().PutUtfString("name", "alice").PutUtfString("score", "many"));
        Assert.Empty(received);
        Assert.False(ui.Text.Enabled);

        HostDriven.HostSends(game, new DataObject().PutUtfString("name", "alice").PutInt("score", 3));
        // The single entry shows that the two incomplete messages left nothing queued behind the
        // complete one.
        Assert.Equal(["ALICE 3"], received);
    }

    [Fact]
    public async Task Template_of_a_bound_text_element_is_used_and_shown_once_filled()
    {
        await using var game = await HostDriven.JoinedAsync();
        Text? label = null;
        HostDriven.LoadGameScene(_ =>
        {
            label = new SceneObject("Label").AddComponent<Text>();
            label.Value = "Round {0} of {1}";
            var rt = new SceneObject("RoundText").AddComponent<RemoteTextComponent>();
            rt.IsFormattedString = true;
            rt.Keys = ["round", "rounds"];
            rt.Types = [RemoteTextComponent.ComponentType.Integer, RemoteTextComponent.ComponentType.Integer];
            // The component's own object has no text element, so the template, the hiding and the
            // later showing all go through the element this listener targets. Invoking the binding
            // calls the Value setter with the finished string.
            rt.OnReceive.AddPersistent(new PersistentListener { Target = label.Object, ComponentType = "Text", Method = "set_Value" });
        });
        Assert.False(label!.Enabled);

        HostDriven.HostSends(game, new DataObject().PutInt("round", 2).PutInt("rounds", 5));
        Assert.Equal("Round 2 of 5", label.Value);
        Assert.True(label.Enabled);
    }

    [Fact]
    public async Task Plain_text_shows_the_hosts_text_under_the_key()
    {
        await using var game = await HostDriven.JoinedAsync();
        Text? text = null;
        HostDriven.LoadGameScene(_ =>
        {
            var obj = new SceneObject("Question");
            text = obj.AddComponent<Text>();
            text.Value = "waiting";
            obj.AddComponent<RemoteTextComponent>().Key = "question";
        });

        // A number under the right key is not converted to text; the element keeps what it showed
        // before.
        HostDriven.HostSends(game, new DataObject().PutInt("question", 5));
        Assert.Equal("waiting", text!.Value);

        HostDriven.HostSends(game, new DataObject().PutUtfString("question", "Who directed it?"));
        Assert.Equal("Who directed it?", text.Value);
    }

    [Fact]
    public async Task Sender_cooldown_lets_one_press_through_per_interval_in_the_frames_batch()
    {
        await using var game = await HostDriven.JoinedAsync();
        SendVariableComponent? sender = null;
        // Key and cooldown keep the component's defaults, so this test also pins the default key
        // "fire" and a cooldown longer than 0.05 seconds.
        HostDriven.LoadGameScene(_ => sender = new SceneObject("Fire").AddComponent<SendVariableComponent>());

        // Two presses 50 ms apart of game time: one "fire".
        sender!.Action();
        game.Engine.Step(0.05f);
        sender.Action();
        // Gives a wrongly sent second press time to arrive before the batches are counted.
        HostDriven.Settle(game);
        Assert.Single(HostDriven.BatchesWith(game, "fire"));
        Assert.True(HostDriven.BatchesWith(game, "fire")[0].GetBool("fire"));

        // After the cooldown a press goes through again, in a later batch.
        game.Engine.Step(0.15f);
        sender.Action();
        HostDriven.Settle(game);
        Assert.Equal(2, HostDriven.BatchesWith(game, "fire").Count);
    }

    [Fact]
    public async Task Sender_commands_carry_the_value_in_the_documented_text_forms()
    {
        await using var game = await HostDriven.JoinedAsync();
        SendVariableComponent? sender = null;
        HostDriven.LoadGameScene(_ =>
        {
            sender = new SceneObject("Chat").AddComponent<SendVariableComponent>();
            sender.Key = string.Empty;
            sender.Message = "/m";
            // Without a cooldown, all eight calls below go through with no game time between them.
            sender.CooldownTime = 0f;
        });

        // The value follows the command after a space. A bool becomes 1, vectors and rectangles
        // get two decimals (2.345 becomes 2.35), a quaternion gets five, and a call without a
        // value sends the bare command.
        sender!.Action("hi");
        sender.Action(true);
        sender.Action('x');
        sender.Action(new System.Numerics.Vector3(1, 2.345f, -3));
        sender.Action(new System.Numerics.Vector2(0.5f, 1));
        sender.Action(new System.Numerics.Quaternion(0, 0, 0, 1));
        sender.Action(new Rect(1, 2, 3.5f, 4));
        sender.Action();

        game.Until(() => game.Host!.Texts.Count >= 8);
        Assert.Equal(
            ["/m hi", "/m 1", "/m x", "/m (1.00, 2.35, -3.00)", "/m (0.50, 1.00)", "/m (0.00000, 0.00000, 0.00000, 1.00000)",
             "/m (x:1.00, y:2.00, width:3.50, height:4.00)", "/m"],
            game.Host!.Texts.Select(t => t.Text));
        HostDriven.Settle(game);
        // Commands must not also travel as variables: after the wait, a batch may only be empty or
        // hold "sync".
        Assert.DoesNotContain(game.Host.Batches, b => b.Message.Size > 0 && !b.Message.ContainsKey("sync"));
    }

    [Fact]
    public async Task Sender_variables_keep_their_types_and_the_last_value_of_a_frame_wins()
    {
        await using var game = await HostDriven.JoinedAsync();
        SendVariableComponent? sender = null;
        HostDriven.LoadGameScene(_ =>
        {
            sender = new SceneObject("Slider").AddComponent<SendVariableComponent>();
            sender.Key = "slider";
            sender.CooldownTime = 0f;
        });

        // Both calls fall in the same frame and write the same key, so the frame's batch holds
        // only the later value, 0.75.
        sender!.Action(0.25f);
        sender.Action(0.75f);
        DataObject batch = HostDriven.HostReceives(game, "slider");
        Assert.Equal(DataType.Float, batch.GetDataType("slider"));
        Assert.Equal(0.75f, batch.GetFloat("slider"));

        sender.Action('A');
        // As a variable, a character travels as its integer code, 65 for 'A', whereas the command
        // form above sends the character itself.
        Assert.Equal(65, HostDriven.HostReceives(game, "slider").GetInt("slider"));

        // A scene object is sent as its path. Only the end is checked, because what precedes the
        // name depends on where the object was created.
        var path = new SceneObject("Target");
        sender.Action(path);
        Assert.EndsWith("/Target", HostDriven.HostReceives(game, "slider").GetUtfString("slider"));
    }

    [Fact]
    public async Task Scene_bound_actions_reach_the_overload_of_their_argument()
    {
        await using var game = await HostDriven.JoinedAsync();
        SendVariableComponent? sender = null;
        HostDriven.LoadGameScene(_ =>
        {
            sender = new SceneObject("Buttons").AddComponent<SendVariableComponent>();
            sender.Key = string.Empty;
            sender.Message = "/cmd";
            sender.CooldownTime = 0f;
        });

        // As a button's and a slider's event lists bind them in scene data.
        var click = new EventList();
        // All bindings name the same method, so the argument kind has to pick the overload: the
        // stored string gives "/cmd jump", and None gives the bare "/cmd".
        click.AddPersistent(new PersistentListener { Target = sender!.Object, ComponentType = nameof(SendVariableComponent), Method = "Action", Argument = ListenerArgumentKind.String, StringArgument = "jump" });
        click.AddPersistent(new PersistentListener { Target = sender.Object, ComponentType = nameof(SendVariableComponent), Method = "Action", Argument = ListenerArgumentKind.None });
        var slider = new EventList<int>();
        // No argument kind is set here, so the value passed to Invoke is forwarded and the int
        // overload sends "/cmd 4".
        slider.AddPersistent(new PersistentListener { Target = sender.Object, ComponentType = nameof(SendVariableComponent), Method = "Action" });
        click.Invoke();
        slider.Invoke(4);

        game.Until(() => game.Host!.Texts.Count >= 3);
        Assert.Equal(["/cmd jump", "/cmd", "/cmd 4"], game.Host!.Texts.Select(t => t.Text));
    }

    [Fact]
    public void Send_variable_event_relays_key_and_value()
    {
        // The instance is discarded because only the effect of constructing it is needed, before
        // the first scene object is made. No server or host takes part in this test.
        _ = new Engine();
        var relay = new SceneObject("Relay").AddComponent<SendVariableEvent>();
        relay.key = "ChosenIndex";
        (string, int)? got = null;
        relay.sendEvent.AddListener((k, v) => got = (k, v));
        relay.SendEvent(3);
        Assert.Equal(("ChosenIndex", 3), got);
    }
}
