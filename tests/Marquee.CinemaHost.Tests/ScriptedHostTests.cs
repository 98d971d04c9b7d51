/*
 * Runs a ScriptedHost against a real game server on loopback, with GameServerClient phones in the
 * same room, "1234". A test calls StartHost first and then Phone for each client, because Phone
 * waits until the host has seen the newcomer. Pump moves events along by ticking the host and
 * processing the phones' queues on the test's thread. Script waits and game rounds read hostTime,
 * which a test advances by hand, while the time limits on waiting use the real clock.
 */
using System.Diagnostics;
using Marquee.CinemaHost;
using Marquee.Components.Net;
using Marquee.GameProtocol;
using Marquee.Services.GameServer;

namespace Marquee.CinemaHost.Tests;

/// <summary>The scripted host on the real game server, with raw phones on loopback.</summary>
public sealed class ScriptedHostTests : IAsyncLifetime
{
    /// <summary>
    /// The server's credential entry is built from this string and StartHost gives the host the
    /// same one, so both ends change together.
    /// </summary>
    private const string Credential = "cinemahost-test-credential";
    /// <summary>
    /// Port 0 lets the system pick a free port; clients must read server.Port after the server has
    /// started.
    /// </summary>
    private readonly GameServerHost server = new(new GameServerOptions { Port = 0, HostCredentials = [HostCredential.For("test cinema", Credential)] });
    private readonly List<GameServerClient> phones = [];
    /// <summary>
    /// The host's clock in seconds. It stands still until a test adds to it, which makes exact
    /// comparisons with 100 possible.
    /// </summary>
    private double hostTime = 100;
    private ScriptedHost host = null!;

    public async Task InitializeAsync() => await server.StartAsync();

    public async Task DisposeAsync()
    {
        // The broken-script cases never call StartHost, so the field can still be null here.
        host?.Dispose();
        foreach (GameServerClient p in phones)
        {
            p.Dispose();
        }

        await server.DisposeAsync();
    }

    [Fact]
    public void The_room_carries_the_variables_phones_read()
    {
        StartHost(new HostRoomOptions { GameType = "seats", AR = true, ResumeScreen = "Start", IsTest = true, RoomIsFull = true });
        (GameServerClient phone, GameRoom room) = Phone();

        Assert.Equal("Host1234", host.Me!.Name);
        Assert.Equal(host.Me.Id, room.GetVariable("HostId")!.GetIntValue());
        Assert.Equal(DataType.Int, room.GetVariable("HostId")!.Type);
        Assert.Equal("seats", room.GetVariable("GameType")!.GetStringValue());
        Assert.True(room.GetVariable("AR")!.GetBoolValue());
        Assert.Equal("Start", room.GetVariable("ResumeScreen")!.GetStringValue());
        Assert.True(room.GetVariable("IsTest")!.GetBoolValue());
        // This variable works by its presence: the host sets it when the room is full and removes
        // it otherwise, as the end of this test shows.
        Assert.True(room.ContainsVariable("RoomIsFull"));

        var warnings = new List<string>();
        var updates = new List<string>();
        host.Client.Log += (level, text) => warnings.Add(text);
        phone.Log += (level, text) => warnings.Add(text);
        phone.RoomVariablesUpdate += (r, names) => updates.AddRange(names);
        host.SetRoomIsFull(false);
        // A warning also ends the wait, so a rejected update fails at the next assertion with its
        // text instead of running into the time limit.
        Pump(() => updates.Count > 0 || warnings.Count > 0, phone);
        Assert.Empty(warnings);
        Assert.Equal("RoomIsFull", updates.Single());
        Assert.False(room.ContainsVariable("RoomIsFull"));
    }

    [Fact]
    public void Sync_requests_are_answered_to_the_sender_with_its_time_and_the_host_times()
    {
        StartHost();
        (GameServerClient phone, _) = Phone();
        (GameServerClient other, _) = Phone();
        var got = new List<DataObject>();
        var otherGot = new List<DataObject>();
        phone.ObjectMessage += (m, u, r) => got.Add(m);
        other.ObjectMessage += (m, u, r) => otherGot.Add(m);

        phone.SendObjectMessage(new DataObject().PutFloat("sync", 10f).PutInt("tap", 1), null, [host.Me!]);
        Pump(() => got.Count == 1, phone, other);
        // The condition holds at once, so this only runs Pump's extra round and gives a stray
        // reply the chance to reach the other phone before its list is checked.
        Pump(() => true, other);

        float[] reply = got[0].GetFloatArray("sync")!;
        // The first number is the phone's own 10 sent back. The other two are host times, both 100
        // because hostTime has not moved.
        Assert.Equal(new[] { 10f, 100f, 100f }, reply);
        Assert.Empty(otherGot);
        Assert.Equal(1, host.SyncReplies);
        // The "tap" value came in the same object as "sync", so answering a sync request must not
        // keep the other keys from being stored.
        Assert.Equal(1, host.FindPhone(phone.MySelf!.Id)!.Variables.GetInt("tap"));
    }

    [Fact]
    public void A_script_waits_for_phones_and_keys_then_sends_goto_credits_buddy_and_private_goto()
    {
        HostScript script = HostScript.Parse("""
            {
              "room": { "gameType": "quiz", "isTest": false },
              "steps": [
                { "waitForPhones": 1 },
                { "send": { "goto": "Question" } },
                { "waitForKey": "answer", "value": "2" },
                { "send": { "addCredits": 10, "bonus": { "long": 5 }, "ratio": 0.5, "seat": [1, 2] }, "to": "sender" },
                { "waitSeconds": 2 },
                { "send": { "buddy": "Anna", "buddyBkid": 7 }, "to": "players" },
                { "waitForText": "/done" },
                { "private": "goto Results" },
                { "log": "finished" }
              ]
            }
            """);
        var output = new List<string>();
        StartHost(script.Room, output.Add);
        // The script starts before any phone exists, so its first step really has to wait.
        host.Play(script);
        var objects = new List<DataObject>();
        var texts = new List<string>();
        (GameServerClient phone, _) = Phone(p =>
        {
            // The handlers are attached before the phone connects, because the "goto" can arrive
            // while Phone is still waiting for the join to finish.
            p.ObjectMessage += (m, u, r) => objects.Add(m);
            p.PrivateMessage += (t, u) => texts.Add(t);
        });

        Pump(() => objects.Count == 1, phone);
        // Answer 1 has the right key but the wrong value, so the script stays at its step. The
        // integer 2 then matches the "2" written as text in the script.
        phone.SendObjectMessage(new DataObject().PutInt("answer", 1), null, [host.Me!]);
        phone.SendObjectMessage(new DataObject().PutInt("answer", 2), null, [host.Me!]);
        Pump(() => objects.Count == 2, phone);
        // Positions count from zero: 0 waitForPhones, 1 goto, 2 waitForKey, 3 addCredits, 4
        // waitSeconds. The script must have reached the timed wait before the clock is moved.
        Pump(() => host.Script!.Position == 4, phone);
        // 1.9 s is short of the 2 s wait, so the position stays 4. The further 0.2 s makes 2.1 s
        // and lets the script go on.
        hostTime += 1.9;
        Pump(() => true, phone);
        Assert.Equal(4, host.Script!.Position);
        hostTime += 0.2;
        Pump(() => objects.Count == 3, phone);
        phone.SendPrivateMessage("/done", host.Me!.Id);
        Pump(() => texts.Count == 1 && host.Script!.IsDone, phone);

        Assert.Equal("Question", objects[0].GetUtfString("goto"));
        Assert.Equal(10, objects[1].GetInt("addCredits"));
        // The script chooses the wire type: { "long": 5 } becomes a Long, a bare 10 an Int, 0.5 a
        // Float and [1, 2] an int array.
        Assert.Equal(DataType.Long, objects[1].GetDataType("bonus"));
        Assert.Equal(DataType.Float, objects[1].GetDataType("ratio"));
        Assert.Equal(new[] { 1, 2 }, objects[1].GetIntArray("seat"));
        Assert.Equal("Anna", objects[2].GetUtfString("buddy"));
        Assert.Equal(7, objects[2].GetInt("buddyBkid"));
        Assert.Equal("goto Results", texts.Single());
        Assert.Contains("finished", output);
        // The later answer has replaced the 1, as the host keeps the latest value for a key.
        Assert.Equal(2, host.FindPhone(phone.MySelf!.Id)!.Variables.GetInt("answer"));
    }

    /// <summary>
    /// The cases are a root that is not an object, an unknown step, an unknown room setting, and an
    /// array that mixes a number with text.
    /// </summary>
    [Theory]
    [InlineData("[]")]
    [InlineData("""{ "steps": [ { "jump": 1 } ] }""")]
    [InlineData("""{ "room": { "colour": "red" } }""")]
    [InlineData("""{ "steps": [ { "send": { "seat": [1, "a"] } } ] }""")]
    public void Broken_scripts_are_refused_with_a_reason(string json) =>
        Assert.Throws<FormatException>(() => HostScript.Parse(json));

    [Fact]
    public void A_second_host_for_the_same_code_fails_instead_of_taking_the_room()
    {
        StartHost();
        // Uses the same room code as the running host but a different credential.
        using var second = new ScriptedHost("1234", clock: () => hostTime) { HostCredential = "another cinema's guess" };
        second.Start("127.0.0.1", server.Port, "Marquee");
        var watch = Stopwatch.StartNew();
        // Pump only ticks the first host, so this one is ticked here. Ready also ends the loop, so
        // wrongly getting the room fails at the state check at once and not after five seconds.
        while (second.State is not (HostState.Failed or HostState.Ready) && watch.ElapsedMilliseconds < 5000)
        {
            Thread.Sleep(1);
            second.Tick();
        }

        Assert.Equal(HostState.Failed, second.State);
        Assert.Contains("login failed", second.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void Race_runs_each_phone_by_its_stick_ignores_malformed_input_and_sends_the_distance_back()
    {
        StartHost(new HostRoomOptions { GameType = RaceHost.GameType, ResumeScreen = RaceHost.PlayScreen });
        // Created before the phone joins, so the newcomer is sent to the play screen by the race.
        using var race = new RaceHost(host);
        var got = new List<DataObject>();
        (GameServerClient phone, GameRoom room) = Phone(p => p.ObjectMessage += (m, u, r) => got.Add(m));
        Pump(() => got.Any(m => m.ContainsKey("goto")), phone);
        Assert.Equal(RaceHost.PlayScreen, got.First(m => m.ContainsKey("goto")).GetUtfString("goto"));

        // Wrong kinds and sizes and numbers that are not numbers change nothing; out-of-range ones are held in range.
        void Send(DataObject m)
        {
            // Waits for the host to record the message, not for a reply, since ignored input need
            // not produce one.
            int before = host.Batches.Count;
            phone.SendObjectMessage(m, room, [host.Me!]);
            Pump(() => host.Batches.Count > before, phone);
        }

        // Text in place of an array and NaN as pace are dropped, while lane 7 is a proper float
        // and is held at 1.
        Send(new DataObject().PutUtfString("OnHandleDrag", "fast").PutDouble("pace", double.NaN).PutFloat("lane", 7f));
        // Three elements are too many for the stick, and an integer is the wrong kind for the
        // pace, so the stick stays 0 and the pace 0.5.
        Send(new DataObject().PutFloatArray("OnHandleDrag", [1f, 0f, 3f]).PutInt("pace", 1));
        RaceHost.Runner runner = race.Runners.Values.Single();
        Assert.Equal((0f, 0.5f, 1f), (runner.Stick, runner.Pace, runner.Lane));

        // Two elements are the accepted shape; the first, 5, is held at 1.
        Send(new DataObject().PutFloatArray("OnHandleDrag", [5f, 0f]));
        Assert.Equal(1f, runner.Stick);
        // The clock moves after each tick, so nine ticks span eight intervals: 8 × 0.25 s = 2 s,
        // and 2 s × 8 m/s = 16 m. The ninth increase is not yet in the distance when it is
        // checked.
        for (int i = 0; i < 9; i++)
        {
            race.Tick();
            hostTime += 0.25;
        }

        // 2 s at 8 m/s (full stick at half pace).
        Assert.Equal(16f, runner.Distance, 1);
        Pump(() => got.Any(m => m.ContainsKey("status") && m.GetUtfString("status") == "You: 16 m of 100 m"), phone);
    }

    [Fact]
    public void Shooter_sends_the_round_in_order_and_scores_kills_at_its_own_points_ignoring_malformed_keys()
    {
        StartHost(new HostRoomOptions { GameType = ShooterHost.GameType, AR = true, ResumeScreen = ShooterHost.PlayScreen });
        // Short times keep the round small: one second before the start, one between waves and
        // five for the boss.
        using var shooter = new ShooterHost(host) { StartDelay = 1, WaveInterval = 1, BossSeconds = 5 };
        var got = new List<DataObject>();
        (GameServerClient phone, GameRoom room) = Phone(p => p.ObjectMessage += (m, u, r) => got.Add(m));
        Pump(() => got.Any(m => m.ContainsKey("GameStart")), phone);
        Assert.Equal(ShooterHost.PlayScreen, got.First(m => m.ContainsKey("goto")).GetUtfString("goto"));

        void Send(DataObject m)
        {
            int before = host.Batches.Count;
            phone.SendObjectMessage(m, room, [host.Me!]);
            Pump(() => host.Batches.Count > before, phone);
        }

        void Advance(double seconds)
        {
            // Time moves in half-second steps with a tick after each, so timers come due one after
            // another. Advance(1.5) gives three ticks, enough to pass the one-second start delay
            // and bring out the first ghost.
            for (double t = 0; t < seconds; t += 0.5)
            {
                hostTime += 0.5;
                shooter.Tick();
            }
        }

        // Before any ghost is out a kill counts nothing; then a phone's claimed points are not what counts,
        // nor a second kill of the one ghost sent; bad markers, streaks and boss zones count nothing.
        Send(new DataObject().PutInt("GhostEasy", 10));
        ShooterHost.PhoneScore score = shooter.Scores.Values.Single();
        Assert.Equal(0, score.Points);
        Advance(1.5);
        Pump(() => got.Any(m => m.ContainsKey("Easy")), phone);
        // The NaN marker, the negative streak and the 300-character zone are ignored, but the
        // ghost kill in the same object still counts, for 10 points and not 99999.
        Send(new DataObject().PutFloatArray("MarkerFound", [float.NaN, 0f, 1f]).PutInt("GhostEasy", 99999).PutInt("Streak", -4).PutUtfString("BossHit", new string('x', 300)));
        Send(new DataObject().PutFloatArray("MarkerFound", [0f, 0.1f, 2.5f]).PutInt("GhostEasy", 10).PutInt("Projectile", 500).PutInt("Streak", 3).PutUtfString("BossHit", "Head"));
        // The 10 is from the first kill; the second message's kill adds nothing because that ghost
        // is already used up. Its projectile adds ProjectilePoints instead of the claimed 500, and
        // only "Head" counts as a boss hit.
        Assert.Equal((10 + ShooterHost.ProjectilePoints, 3, 1), (score.Points, score.BestStreak, score.BossHits));
        Assert.Equal((0f, 0.1f, 2.5f), score.Marker);

        // One second for each wave and one to spare carry the round up to the boss's entry.
        Advance(ShooterHost.Waves.Length + 1);
        Pump(() => got.Any(m => m.ContainsKey("BossEnter")), phone);
        // Flattens the keys of all messages in arrival order and keeps the wave names, so a
        // missing, repeated or misplaced wave fails the comparison.
        Assert.Equal(ShooterHost.Waves, got.SelectMany(m => m.GetKeys()).Where(k => k is "Easy" or "Medium" or "Hard"));

        // The boss falls: the round ends with each phone's points and place.
        Send(new DataObject().PutInt("Boss", 1));
        Advance(1);
        Pump(() => got.Any(m => m.ContainsKey("result")), phone);
        DataObject end = got.First(m => m.ContainsKey("result"));
        Assert.Equal(ShooterHost.EndScreen, end.GetUtfString("goto"));
        // The total goes on from the ghost and projectile points above and includes the boss at
        // the host's own value, not the 1 the phone sent.
        Assert.Equal("115 points, best streak 3, place 1 of 1", end.GetUtfString("result"));
        Assert.Contains(got, m => m.ContainsKey("GameOver"));
        Assert.False(shooter.RoundRunning);
    }

    private void StartHost(HostRoomOptions? room = null, Action<string>? output = null)
    {
        host = new ScriptedHost("1234", room, () => hostTime) { Output = output, HostCredential = Credential };
        host.Start("127.0.0.1", server.Port, "Marquee");
        // Failed also ends the wait, so the assertion below can show host.Error instead of a bare
        // timeout.
        Pump(() => host.IsReady || host.State == HostState.Failed);
        Assert.True(host.IsReady, host.Error);
    }

    private (GameServerClient Phone, GameRoom Room) Phone(Action<GameServerClient>? wire = null)
    {
        var phone = new GameServerClient();
        // Runs before Connect, so a test's handlers miss none of the early messages.
        wire?.Invoke(phone);
        // Listed before connecting, so DisposeAsync closes the phone even when one of the waits
        // below fails.
        phones.Add(phone);
        bool connected = false;
        GameUser? me = null;
        GameRoom? room = null;
        phone.Connection += ok => connected = ok;
        phone.LoggedIn += u => me = u;
        phone.RoomJoin += r => room = r;
        phone.Connect("127.0.0.1", server.Port, "Marquee");
        // Connect, login and join each finish with an event, and each must have arrived before the
        // next request is sent.
        Pump(() => connected, phone);
        phone.Login("");
        Pump(() => me != null, phone);
        phone.JoinRoom("1234", false);
        // The phone and the host learn of the join separately, so both are awaited; tests can then
        // call FindPhone straight away.
        Pump(() => room != null && host.FindPhone(me!.Id) != null, phone);
        return (phone, room!);
    }

    /// <summary>Ticks the host and processes the phones' events until the condition holds (bounded), then once more.</summary>
    private void Pump(Func<bool> condition, params GameServerClient[] clients)
    {
        var watch = Stopwatch.StartNew();
        while (true)
        {
            // The host and clients are served before the condition is first looked at, so even a
            // condition that is already true gets one full round.
            host.Tick();
            foreach (GameServerClient c in clients)
            {
                c.ProcessEvents();
            }

            if (condition())
            {
                break;
            }

            Assert.True(watch.ElapsedMilliseconds < 5000, "condition not reached in time");
            Thread.Sleep(1);
        }

        // The pause and the extra round let late messages arrive, so that checks with Empty or
        // Single after a Pump can catch unwanted duplicates.
        Thread.Sleep(20);
        host.Tick();
        foreach (GameServerClient c in clients)
        {
            c.ProcessEvents();
        }
    }
}
