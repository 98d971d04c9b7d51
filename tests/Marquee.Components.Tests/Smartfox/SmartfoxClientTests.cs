/*
 * Exercises the connection component end to end: joining a room, finding the host, batching values
 * per frame, private texts, lag warnings and lost connections. xUnit creates a new instance for
 * each test, so InitializeAsync gives it a fresh server and phone, and DisposeAsync takes them
 * down. A test usually starts a host, joins, acts through the static SmartfoxClient and steps
 * frames until the answer arrives. Where something must not happen, it steps on for a while before
 * asserting.
 */
using Marquee.CinemaHost;
using Marquee.Components.Net;
using Marquee.GameProtocol;
using Marquee.Platform;
using Marquee.Platform.Device;
using Tivora.MobileComponents;

namespace Marquee.Components.Tests.Smartfox;

/// <summary>The connection component against the real game server on loopback with the scripted host.</summary>
public sealed class SmartfoxClientTests : IAsyncLifetime
{
    private LiveGame game = null!;

    public async Task InitializeAsync() => game = await LiveGame.StartAsync();

    public async Task DisposeAsync() => await game.DisposeAsync();

    [Fact]
    public void Join_finds_the_host_by_HostId_and_reads_the_room_variables()
    {
        ScriptedHost host = game.StartHost("1234", new HostRoomOptions { GameType = "quiz", AR = true, ResumeScreen = "Start", IsTest = true });

        GameRoom room = game.Join("1234");

        // The host is known by the id in the room's HostId variable, which must equal the id the
        // server gave the scripted host.
        Assert.Equal(host.Me!.Id, SmartfoxClient.HostUser!.Id);
        Assert.Equal("Host1234", SmartfoxClient.HostUser.Name);
        Assert.Equal(host.Me.Id, room.GetVariable("HostId")!.GetIntValue());
        Assert.Equal("quiz", room.GetVariable("GameType")!.GetStringValue());
        Assert.True(room.GetVariable("AR")!.GetBoolValue());
        Assert.Equal("Start", room.GetVariable("ResumeScreen")!.GetStringValue());
        Assert.True(room.GetVariable("IsTest")!.GetBoolValue());
        Assert.NotNull(SmartfoxClient.MySfsUser);
        Assert.Single(SmartfoxClient.HostUserList);
    }

    [Fact]
    public void Two_sends_of_one_key_in_a_frame_reach_the_host_as_one_message_with_the_last_value()
    {
        ScriptedHost host = game.StartHost();
        game.Join();
        // Gives traffic from the join time to arrive, so that the count below separates it from
        // the batch under test.
        game.For(100);
        int before = host.Batches.Count;

        // No frame runs between these calls, so they share one batch: the second "answer"
        // overwrites the first and "ratio" travels with it.
        SmartfoxClient.Send("answer", 1);
        SmartfoxClient.Send("answer", 2);
        SmartfoxClient.Send("ratio", 0.5f);
        game.Step();
        game.HostUntil(() => host.Batches.Count > before);
        // Further frames would bring a second message to the host if the batch were sent twice,
        // and Assert.Single would then fail.
        game.For(150);

        ReceivedBatch batch = Assert.Single(host.Batches.Skip(before));
        Assert.Equal(2, batch.Message.GetInt("answer"));
        Assert.Equal(DataType.Int, batch.Message.GetDataType("answer"));
        Assert.Equal(DataType.Float, batch.Message.GetDataType("ratio"));
        Assert.Equal(SmartfoxClient.MySfsUser!.Id, batch.Sender.Id);
    }

    [Fact]
    public void Each_overload_keeps_its_wire_type()
    {
        ScriptedHost host = game.StartHost();
        game.Join();

        // All seven values are put before a frame runs, so a single batch carries them and the
        // last one received can be checked for every key.
        SmartfoxClient.Send("b", true);
        SmartfoxClient.Send("i", 3);
        SmartfoxClient.Send("l", 4L);
        SmartfoxClient.Send("f", 1.5f);
        SmartfoxClient.Send("s", "text");
        SmartfoxClient.Send("ia", new[] { 1, 2 });
        SmartfoxClient.Send("fa", new[] { 0.25f });
        game.Until(() => host.Batches.Count > 0);

        DataObject m = host.Batches[^1].Message;
        // The types are compared in the order of the keys below, so the two arrays must be kept in
        // step.
        Assert.Equal(
            new DataType?[] { DataType.Bool, DataType.Int, DataType.Long, DataType.Float, DataType.UtfString, DataType.IntArray, DataType.FloatArray },
            new[] { "b", "i", "l", "f", "s", "ia", "fa" }.Select(m.GetDataType));
        Assert.Equal(new[] { 1, 2 }, m.GetIntArray("ia"));
    }

    [Fact]
    public void Values_put_before_the_host_is_known_go_in_the_first_frame_after_the_join_and_empty_batches_send_nothing()
    {
        ScriptedHost host = game.StartHost();
        // There is no client yet, so the value can only wait in the batch.
        SmartfoxClient.Send("early", 7);
        game.ConnectAndLogin();
        bool joined = false;
        SmartfoxClient.JoinRoom("1234", false, (room, full) => joined = room != null);
        game.Until(() => joined);
        // Until stops right after the frame that reported the join, and by then the host has not
        // received anything.
        Assert.Empty(host.Batches);

        // The join was found in the last frame's dispatch; the very next frame sends the waiting batch.
        game.Engine.Step(LiveGame.Frame);
        game.HostUntil(() => host.Batches.Count == 1);
        Assert.Equal(7, host.Batches[0].Message.GetInt("early"));

        // Some 200 ms of frames without a Send add no batch, which shows that an empty one is not
        // sent.
        game.For(200);
        Assert.Single(host.Batches);
    }

    [Fact]
    public void A_batch_waits_across_a_reset_for_the_host_of_the_next_connection()
    {
        game.StartHost();
        game.Join();
        SmartfoxClient.Disconnect();
        // Put after Disconnect, with no host known. The value survives because the next join goes
        // to the same room, 1234.
        SmartfoxClient.Send("kept", 1);
        game.For(100);

        game.Join();
        game.Until(() => game.Host!.Batches.Any(b => b.Message.ContainsKey("kept")));
    }

    [Fact]
    public void A_batch_and_texts_put_for_one_room_never_reach_the_host_of_another_room()
    {
        game.StartHost("1234");
        game.Join();
        SmartfoxClient.Disconnect();
        // The counterpart of the test above: the values were put while the last room was 1234, so
        // joining 5678 has to drop both the batch and the queued text.
        SmartfoxClient.Send("stale", 1);
        SmartfoxClient.MessagesToHost.Add("/stale");

        ScriptedHost other = game.StartHost("5678");
        game.ConnectAndLogin();
        bool joined = false;
        SmartfoxClient.JoinRoom("5678", false, (room, _) => joined = room != null);
        game.Until(() => joined);
        // This is put after the join and so belongs to the new room. Its arrival proves that
        // sending works, so the missing "stale" values were really dropped.
        SmartfoxClient.Send("fresh", 2);
        game.Until(() => other.Batches.Any(b => b.Message.ContainsKey("fresh")));
        game.For(150);

        Assert.DoesNotContain(other.Batches, b => b.Message.ContainsKey("stale"));
        Assert.DoesNotContain(other.Texts, t => t.Text == "/stale");
    }

    [Fact]
    public void Components_values_arrive_batched_once_per_frame()
    {
        ScriptedHost host = game.StartHost();
        game.Join();
        game.For(100);
        int before = host.Batches.Count;
        new SceneObject("Pusher").AddComponent<FramePusher>();

        // Eight frames cover the five in which the component sends and three quiet ones. The host
        // is not ticked until afterwards, so the batches must stay separate on the way.
        game.Engine.StepFrames(8, LiveGame.Frame);
        game.HostUntil(() => host.Batches.Count - before >= 5);
        game.For(150);

        ReceivedBatch[] got = [.. host.Batches.Skip(before)];
        Assert.Equal(5, got.Length);
        int first = got[0].Message.GetInt("frame");
        // Five consecutive frame numbers mean that no frame was skipped or merged with its
        // neighbour; "taps" is 2 because the later value wins.
        Assert.Equal(Enumerable.Range(first, 5), got.Select(b => b.Message.GetInt("frame")));
        Assert.All(got, b => Assert.Equal(2, b.Message.GetInt("taps")));
    }

    [Fact]
    public void A_room_without_HostId_sets_no_host_sends_nothing_but_still_dispatches_messages()
    {
        GameRoom? ownerRoom = null;
        var received = new List<DataObject>();
        GameServerClient owner = game.LoggedInPeer("Owner", p =>
        {
            p.RoomJoin += r => ownerRoom = r;
            p.ObjectMessage += (m, u, r) => received.Add(m);
        });
        var settings = new RoomSettings("4321");
        // Only GameType is set. Without HostId the component has nothing to match a user against,
        // even though the owner is in the room.
        settings.Variables.Add(new RoomVariable("GameType", "quiz"));
        owner.CreateRoom(settings);
        game.Until(() => ownerRoom != null, owner);

        game.Join("4321");
        Assert.Null(SmartfoxClient.HostUser);
        SmartfoxClient.Send("x", 1);
        // The cast selects the overload that sends a private text to a user; a bare null would fit
        // several overloads. A null user stands for the host, which is unknown here.
        SmartfoxClient.Send("hello", (GameUser?)null);
        GameServerClient other = game.LoggedInPeer("Other");
        // Another user entering must not be taken for the host either.
        other.JoinRoom("4321", false);
        owner.SendObjectMessage(new DataObject().PutUtfString("goto", "Lobby"), ownerRoom);
        game.Until(() => game.Objects.Count > 0, owner, other);
        game.For(200, owner, other);

        Assert.Null(SmartfoxClient.HostUser);
        Assert.Empty(received);
        Assert.Equal("Lobby", game.Objects.Single().Message.GetUtfString("goto"));
        Assert.Equal("Owner", game.Objects.Single().Sender.Name);
        // The value is still waiting in the batch: it was neither sent nor thrown away.
        Assert.Equal(1, SmartfoxClient.ObjectMessageToHost.GetInt("x"));
    }

    [Fact]
    public void A_host_entering_later_is_found_but_a_second_user_with_the_host_id_does_not_replace_a_known_host()
    {
        GameRoom? ownerRoom = null;
        GameServerClient owner = game.LoggedInPeer("Owner", p => p.RoomJoin += r => ownerRoom = r);
        GameServerClient late = game.LoggedInPeer("Late");
        var settings = new RoomSettings("5678");
        // The variable names a user who is not in the room yet, so HostUser stays null until Late
        // enters.
        settings.Variables.Add(new RoomVariable("HostId", late.MySelf!.Id));
        owner.CreateRoom(settings);
        game.Until(() => ownerRoom != null, owner, late);

        game.Join("5678");
        Assert.Null(SmartfoxClient.HostUser);
        late.JoinRoom("5678", false);
        game.Until(() => SmartfoxClient.HostUser != null, owner, late);
        Assert.Equal(late.MySelf.Id, SmartfoxClient.HostUser!.Id);

        // The room now names a third user as host; its entry must not replace the host already known.
        GameServerClient third = game.LoggedInPeer("Third");
        owner.SetRoomVariables(ownerRoom!, [new RoomVariable("HostId", third.MySelf!.Id)]);
        // Lets the changed variable reach the phone before Third enters; otherwise the entry would
        // be checked against the old id and prove nothing.
        game.For(100, owner, late, third);
        third.JoinRoom("5678", false);
        // The four users are Owner, the phone, Late and Third, so the count tells that the phone
        // has seen the last entry.
        game.Until(() => game.Engine.FrameCount > 0 && SmartfoxClient.Client!.LastJoinedRoom!.UserCount == 4, owner, late, third);
        game.For(100, owner, late, third);

        Assert.Equal(late.MySelf.Id, SmartfoxClient.HostUser!.Id);
    }

    [Fact]
    public void Lag_warnings_start_after_60_seconds_reachability_clears_them_and_the_next_waits_the_interval()
    {
        game.StartHost();
        game.Join();
        // The real monitor measures loopback lag; this test plays the monitor's reports itself.
        SmartfoxClient.Client!.EnableLagMonitor(false);
        game.For(50);
        game.Events.Clear();

        double start = game.Engine.RealTime;
        for (int t = 3; t <= 123; t += 3)
        {
            // Stops one frame short of t, so the Step below lands on t exactly and the report is
            // made at 3, 6, 9 and so on up to 123 s.
            game.Clock.Advance(t - game.Engine.RealTime - LiveGame.Frame);
            game.Engine.Step(LiveGame.Frame);
            game.Sfs.HandlePingPong(300);
            // 61 frames are about 1.02 s, just over the second within which reachability is
            // checked again, so a warning given at t is cleared before the next report.
            game.Engine.StepFrames(61, LiveGame.Frame);
        }

        // The first advance aims at 3 s, so the setup must have used less engine time than that.
        Assert.True(start < 3);
        Assert.Equal(300, SmartfoxClient.LagValue);
        // Reports at 3 to 57 s are too early and raise nothing. The one at 60 warns, reachability
        // clears it within about a second, those from 63 to 117 fall inside the interval, and the
        // one at 120 warns again.
        Assert.Equal(new[] { "poor", "resumed", "poor", "resumed" }, game.Timeline.Select(e => e.Kind));
        Assert.Equal(60, game.Timeline[0].Time, 2);
        Assert.InRange(game.Timeline[1].Time, 60.01, 61.05);
        Assert.Equal(120, game.Timeline[2].Time, 2);
        Assert.InRange(game.Timeline[3].Time, 120.01, 121.05);
    }

    [Fact]
    public void Lag_under_the_threshold_resumes_a_poor_connection_and_reports_without_a_host_are_ignored()
    {
        // At 100 s the first 60 seconds are over, so only the missing host can be why the report
        // of 999 is ignored.
        game.Clock.Advance(100);
        game.Sfs.HandlePingPong(999);
        Assert.Equal(0, SmartfoxClient.LagValue);

        game.StartHost();
        game.Join();
        SmartfoxClient.Client!.EnableLagMonitor(false);
        DeviceInfo.ReachabilityOverride = NetworkReachability.NotReachable;
        Assert.True(game.Engine.StepUntil(() => SmartfoxClient.PoorConnection, 1.1f, LiveGame.Frame));
        DeviceInfo.ReachabilityOverride = NetworkReachability.ViaCarrierDataNetwork;
        // No frame runs after the network returns, so the reachability check cannot clear the
        // state. A lag of 260 leaves the connection poor, and 40 is low enough to resume it.
        game.Sfs.HandlePingPong(260);
        Assert.True(SmartfoxClient.PoorConnection);
        game.Sfs.HandlePingPong(40);

        Assert.False(SmartfoxClient.PoorConnection);
        Assert.Equal(40, SmartfoxClient.LagValue);
        Assert.Equal(new[] { "poor", "resumed" }, game.Events.Select(e => e.Split('@')[0]));
    }

    [Fact]
    public void Losing_the_network_is_reported_within_a_second_only_while_a_client_exists()
    {
        DeviceInfo.ReachabilityOverride = NetworkReachability.NotReachable;
        // 120 frames are 2 s, more than one check, yet without a client nothing is raised.
        game.Engine.StepFrames(120, LiveGame.Frame);
        Assert.Empty(game.Events);

        DeviceInfo.ReachabilityOverride = NetworkReachability.ViaLocalAreaNetwork;
        game.Connect();
        DeviceInfo.ReachabilityOverride = NetworkReachability.NotReachable;
        double lost = game.Engine.RealTime;
        Assert.True(game.Engine.StepUntil(() => game.Events.Count > 0, 1.01f, LiveGame.Frame));
        Assert.StartsWith("poor", game.Events[0]);
        // Two more seconds offline add no event: the loss is reported once, not at each check.
        game.Engine.StepFrames(120, LiveGame.Frame);
        Assert.Single(game.Events);

        DeviceInfo.ReachabilityOverride = NetworkReachability.ViaLocalAreaNetwork;
        Assert.True(game.Engine.StepUntil(() => game.Events.Count > 1, 1.01f, LiveGame.Frame));
        Assert.StartsWith("resumed", game.Events[1]);
        Assert.True(game.Engine.RealTime - lost > 0);
    }

    [Fact]
    public void Disconnect_logs_and_raises_no_OnDisconnected_while_a_loss_on_the_server_side_does()
    {
        ScriptedHost host = game.StartHost();
        game.Join();

        SmartfoxClient.Disconnect();
        // Leaves time for a late connection event, which must not turn a wanted disconnect into a
        // reported loss.
        game.For(300);

        Assert.True(game.Logged(LogLevel.Info, "Smartfox disconnecting"));
        Assert.DoesNotContain("disconnected", game.Events);
        Assert.Null(SmartfoxClient.HostUser);
        Assert.Null(SmartfoxClient.MySfsUser);

        game.Join();
        // The host removes the phone by the id of its second login, so this time the loss comes
        // from the server's side.
        host.Client.KickUser(SmartfoxClient.MySfsUser!.Id);
        game.Until(() => game.Events.Contains("disconnected"));

        Assert.True(game.Logged(LogLevel.Info, "Smartfox connection lost"));
        Assert.True(game.Logged(LogLevel.Warning, "SFS Connection was lost; reason is: kick"));
        Assert.Null(SmartfoxClient.Client);
        Assert.Null(SmartfoxClient.HostUser);
    }

    [Fact]
    public void Login_before_the_connection_event_logs_and_never_calls_back()
    {
        bool? connected = null;
        int loginCalls = 0;
        SmartfoxClient.Connect("127.0.0.1", LiveGame.Zone, ok => connected = ok, game.Port);
        // No frame has run since Connect, so its result has not been dispatched and the login is
        // refused.
        SmartfoxClient.Login("", _ => loginCalls++);
        game.Until(() => connected.HasValue);
        game.For(200);

        Assert.True(connected);
        Assert.True(game.Logged(LogLevel.Error, "SmartfoxClient not connected"));
        Assert.Equal(0, loginCalls);
        // The refused login left the pending connect callback in place, which is why connected
        // could still become true.
        Assert.IsType<SmartfoxConnectCallback>(SmartfoxClient.OnResultDelegate);
    }

    [Fact]
    public void A_result_reaches_only_a_pending_callback_of_its_own_kind()
    {
        game.StartHost();
        game.ConnectAndLogin();
        int roomCalls = 0;
        int loginCalls = 0;
        // There is one slot for a pending callback, and the type of the delegate decides which
        // result may use it.
        SmartfoxClient.JoinRoom("1234", false, (r, f) => roomCalls++);
        // A later request of another kind replaces the pending callback before the join answer arrives.
        SmartfoxClient.Login("", e => loginCalls++);
        // HostUser being set proves that the join went through, although its callback had been
        // replaced and is not called.
        game.Until(() => SmartfoxClient.HostUser != null);
        game.For(200);

        Assert.Equal(0, roomCalls);
        Assert.Equal(0, loginCalls);
    }

    [Fact]
    public void Join_errors_report_a_full_room_and_other_failures_apart()
    {
        // The host and First fill the two places, so the phone's request meets a full room.
        game.StartHost("1111", new HostRoomOptions { MaxPlayers = 2 });
        GameServerClient first = game.LoggedInPeer("First");
        first.JoinRoom("1111", false);
        game.For(100, first);
        game.ConnectAndLogin();

        var results = new List<(GameRoom? Room, bool Full)>();
        SmartfoxClient.JoinRoom("1111", false, (r, f) => results.Add((r, f)));
        game.Until(() => results.Count == 1, first);
        // Sent only after the first answer, since a second request would replace the pending
        // callback. No room 9999 exists, so the failure comes without the full flag.
        SmartfoxClient.JoinRoom("9999", false, (r, f) => results.Add((r, f)));
        game.Until(() => results.Count == 2, first);

        Assert.Equal(new (GameRoom?, bool)[] { (null, true), (null, false) }, results);
    }

    [Fact]
    public void Failed_connection_calls_back_false_and_leaves_no_client()
    {
        int freePort;
        // Binding to port 0 lets the system choose a free port. Leaving the block closes the
        // listener, so the connection attempt below finds nobody there.
        using (var l = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0))
        {
            l.Start();
            freePort = ((System.Net.IPEndPoint)l.LocalEndpoint).Port;
        }

        bool? ok = null;
        SmartfoxClient.Connect("127.0.0.1", LiveGame.Zone, s => ok = s, freePort);
        game.Until(() => ok.HasValue);

        Assert.False(ok);
        Assert.Null(SmartfoxClient.Client);
    }

    [Fact]
    public void Private_texts_go_to_the_host_or_a_named_user_and_nowhere_without_a_client_or_host()
    {
        // With no client this text is dropped and not queued; the host later receives exactly the
        // two texts sent after the join.
        SmartfoxClient.Send("lost", (GameUser?)null);
        ScriptedHost host = game.StartHost();
        game.Join();

        // A null user addresses the host, while the next call looks the same host up by name.
        SmartfoxClient.Send("/shake", (GameUser?)null);
        SmartfoxClient.Send("/support 1 2 0 Anna", SmartfoxClient.GetUserByName("Host1234"));
        game.Until(() => host.Texts.Count == 2);

        Assert.Equal(new[] { "/shake", "/support 1 2 0 Anna" }, host.Texts.Select(t => t.Text));
        Assert.Equal(SmartfoxClient.MySfsUser!.Id, host.Texts[0].Sender.Id);
    }

    [Fact]
    public void Host_messages_reach_the_event_lists_and_a_user_leaving_is_reported()
    {
        ScriptedHost host = game.StartHost();
        game.Join();
        // The host has to see the phone in the room before it sends, or the private message would
        // have no one to go to.
        game.Until(() => host.PhoneUsers().Count == 1);

        host.Goto("Question");
        host.AddCredits(25);
        host.GotoPrivate("Results");
        // Waits for all three messages before the host leaves, because the assertions need its
        // messages and its departure.
        game.Until(() => game.Objects.Count == 2 && game.Privates.Count == 1);
        host.Client.LeaveRoom(host.GameRoom!);
        game.Until(() => game.Events.Any(e => e.StartsWith("left", StringComparison.Ordinal)));

        Assert.Equal("Question", game.Objects[0].Message.GetUtfString("goto"));
        Assert.Equal(25, game.Objects[1].Message.GetInt("addCredits"));
        // Both object messages must carry the host as sender; the private one arrives in its own
        // list as plain text.
        Assert.All(game.Objects, o => Assert.Equal(SmartfoxClient.HostUser!.Id, o.Sender.Id));
        Assert.Equal("goto Results", game.Privates.Single().Text);
        Assert.Equal("left Host1234", game.Events.Single(e => e.StartsWith("left", StringComparison.Ordinal)));
    }

    /// <summary>Puts two values of one key and the frame number into the batch in each of its first five frames.</summary>
    private sealed class FramePusher : ReplicatedComponent
    {
        private int frames;

        protected override void Update()
        {
            // Calls 1 to 5 send and later ones return at once, so the number of batches the test
            // expects is fixed at five.
            if (++frames > 5)
            {
                return;
            }

            Send("taps", 1);
            Send("taps", 2);
            Send("frame", Time.FrameCount);
        }
    }
}
