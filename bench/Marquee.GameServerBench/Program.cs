/*
 * Dispatches to the coordinator or to one of the child roles, and holds the timing and result
 * types they share. A child sets up its connections, prints a ready line, and waits on standard
 * input for the start timestamp, from which Phases derives a common schedule. Host and generators
 * then send at fixed rates, record what they receive in Receipts, wait out the drain time and
 * write a result file through Results. The coordinator reads those files after the processes have
 * exited.
 */
using System.Diagnostics;
using System.Globalization;
using Marquee.GameProtocol;
using Marquee.GameServerBench;
using Marquee.Services.GameServer;

// Game-server benchmark: one server process, one host process and 2-3 phone generator processes on
// 127.0.0.1, all timed by the shared monotonic clock. "run" is the coordinator; the other modes are
// the child processes it starts.
string mode = args.Length > 0 ? args[0] : "run";
// An unknown first word is taken as a size, so "run 200 400" and "200 400" both measure 200 and
// 400 phones. No sizes at all become a single 0, which RunAsync replaces with its defaults.
return mode switch
{
    "server" => await Roles.ServerAsync(),
    "host" => await Roles.HostAsync(int.Parse(args[1], CultureInfo.InvariantCulture), int.Parse(args[2], CultureInfo.InvariantCulture), int.Parse(args[3], CultureInfo.InvariantCulture), args[4], args[5]),
    "gen" => await Roles.GeneratorAsync(args[1..]),
    "rooms" => await Coordinator.RunRoomsAsync(int.Parse(args[1], CultureInfo.InvariantCulture), int.Parse(args[2], CultureInfo.InvariantCulture)),
    _ => await Coordinator.RunAsync(args.Skip(mode == "run" ? 1 : 0).Select(a => int.Parse(a, CultureInfo.InvariantCulture)).DefaultIfEmpty(0).ToArray()),
};

/// <summary>
/// Times are raw Stopwatch ticks, so a duration has to be built from Second and never from a fixed
/// tick length.
/// </summary>
internal static class Clock
{
    public static readonly long Second = Stopwatch.Frequency;

    /// <summary>
    /// Returns at once for a moment already past, which lets a late sender catch up without
    /// waiting.
    /// </summary>
    public static void SleepUntil(long timestamp)
    {
        while (true)
        {
            long left = timestamp - Stopwatch.GetTimestamp();
            if (left <= 0)
            {
                return;
            }
            // Above 2 ms (a 500th of a second) it sleeps; the rest is spun, because a sleep may
            // overrun by more than the remaining time.
            if (left > Second / 500)
            {
                Thread.Sleep(1);
            }
            else
            {
                Thread.SpinWait(50);
            }
        }
    }
}

/// <summary>Phases of one run, relative to the start time the coordinator hands out.</summary>
internal readonly record struct Phases(long Start)
{
    /// <summary>
    /// The first two seconds carry load but are not measured, so start-up effects stay out of the
    /// figures.
    /// </summary>
    public long WindowStart => Start + 2 * Clock.Second;
    /// <summary>
    /// The window is 10 s long, and the coordinator's rates and CPU percentages have that number
    /// built in; change them together.
    /// </summary>
    public long WindowEnd => Start + 12 * Clock.Second;
    /// <summary>
    /// Two seconds without sends, in which messages still on their way can arrive before the
    /// results are written.
    /// </summary>
    public long DrainEnd => Start + 14 * Clock.Second;
}

/// <summary>
/// The bodies of the child processes. Standard output is their channel to the coordinator, which
/// reads the first line and compares or parses it, so nothing may be printed ahead of that line.
/// </summary>
internal static class Roles
{
    /// <summary>The host credential the coordinator makes for one run and hands to the server and the host process.</summary>
    public const string CredentialVariable = "MARQUEE_BENCH_HOST_CREDENTIAL";

    /// <summary>Room code of room <paramref name="r"/> of a run.</summary>
    public static string Code(int r) => (1000 + r).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Serves until a line arrives on standard input or the input ends. The port is printed after
    /// the start because the number is chosen only then.
    /// </summary>
    public static async Task<int> ServerAsync()
    {
        string credential = Environment.GetEnvironmentVariable(CredentialVariable) ?? throw new InvalidOperationException("no host credential");
        var server = new GameServerHost(new GameServerOptions
        {
            Port = 0,
            MaxConnections = 50000,
            MaxConnectionsPerAddress = 50000,
            HostCredentials = [HostCredential.For("bench", credential)],
        });
        await server.StartAsync();
        Console.WriteLine("PORT " + server.Port);
        await Console.In.ReadLineAsync();
        await server.StopAsync();
        return 0;
    }

    /// <summary>One host connection per room, all in this process; writes "code hostId roomId" per room to <paramref name="roomsFile"/>.</summary>
    public static async Task<int> HostAsync(int port, int rooms, int phonesPerRoom, string roomsFile, string resultFile)
    {
        string credential = Environment.GetEnvironmentVariable(CredentialVariable) ?? throw new InvalidOperationException("no host credential");
        // Shared by the callbacks of all rooms, which run on separate read loops and so may record
        // at the same time.
        var receipts = new Receipts();
        var hosts = new BenchConnection[rooms];
        var roomIds = new int[rooms];
        for (int r = 0; r < rooms; r++)
        {
            hosts[r] = new BenchConnection(port, (m, now) =>
            {
                if (m is ObjectMessageEvent om)
                {
                    receipts.Record(om.Message.GetInt("id"), om.Message.GetInt("seq"), om.Message.GetLong("t"), now);
                }
            });
            await hosts[r].RequestAsync(Frames.Login("Marquee", "Host" + Code(r), credential), m => m is LoginOkMessage);
            // Has to follow the login, as UserId is filled in by its answer.
            var vars = new DataObject().PutInt("HostId", hosts[r].UserId).PutUtfString("GameType", "bench");
            var joined = (RoomJoinedMessage)await hosts[r].RequestAsync(
                Frames.CreateRoom(new CreateRoomRequest(Code(r), (ushort)Math.Min(65535, phonesPerRoom + 1), 0, RoomFlags.PublicMessages | RoomFlags.Resizing, true, vars)),
                m => m is RoomJoinedMessage);
            roomIds[r] = joined.Room.Id;
        }
        // Line r describes room r; the generators use the line position as the room index, so the
        // order must stay. The file must be complete before READY is printed.
        File.WriteAllLines(roomsFile, Enumerable.Range(0, rooms).Select(r => $"{Code(r)} {hosts[r].UserId} {roomIds[r]}"));
        Console.WriteLine("READY");
        var phases = new Phases(long.Parse((await Console.In.ReadLineAsync())!, CultureInfo.InvariantCulture));
        receipts.SetWindow(phases.WindowStart, phases.WindowEnd);
        var cpu = new CpuWindow(phases);

        long sentInWindow = 0;
        // Ten messages per second to each room.
        long period = Clock.Second / 10;
        for (int seq = 0; ; seq++)
        {
            // Counted from the start and not from the last send, so delays do not add up: seq 25
            // is due at 2.5 s however late seq 24 was.
            long due = phases.Start + seq * period;
            if (due >= phases.WindowEnd)
            {
                break;
            }
            Clock.SleepUntil(due);
            for (int r = 0; r < rooms; r++)
            {
                long t = Stopwatch.GetTimestamp();
                hosts[r].Send(Frames.ObjectMessage(roomIds[r], null, new DataObject().PutInt("seq", seq).PutLong("t", t)));
                // Judged by the actual send time, the same value that travels in the message as t.
                if (t >= phases.WindowStart && t < phases.WindowEnd)
                {
                    sentInWindow++;
                }
            }
        }
        Clock.SleepUntil(phases.DrainEnd);
        // A message sent without a recipient list goes to the whole room, so each send should
        // produce one receipt per phone: 100 sends to 500 phones make 50,000.
        Results.Write(resultFile, sentInWindow * phonesPerRoom, receipts, cpu.Seconds);
        foreach (BenchConnection h in hosts)
        {
            h.Close();
        }
        return 0;
    }

    /// <summary>Phones <c>from</c>..<c>to</c> of all rooms (phone i is phone i % N of room i / N).</summary>
    public static async Task<int> GeneratorAsync(string[] a)
    {
        int port = int.Parse(a[0], CultureInfo.InvariantCulture);
        int n = int.Parse(a[1], CultureInfo.InvariantCulture);
        int from = int.Parse(a[2], CultureInfo.InvariantCulture);
        int to = int.Parse(a[3], CultureInfo.InvariantCulture);
        (int HostId, int RoomId)[] rooms = [.. File.ReadAllLines(a[4]).Select(l => l.Split(' ')).Select(f => (int.Parse(f[1], CultureInfo.InvariantCulture), int.Parse(f[2], CultureInfo.InvariantCulture)))];
        string resultFile = a[5];
        var receipts = new Receipts();
        var phones = new BenchConnection[to - from];
        for (int i = 0; i < phones.Length; i++)
        {
            // A copy for the callback. The loop variable is shared by all iterations, so capturing
            // i itself would give the callbacks its later value.
            int phoneIndex = from + i;
            phones[i] = new BenchConnection(port, (m, now) =>
            {
                if (m is ObjectMessageEvent om)
                {
                    // Host messages carry no id, and the same seq reaches every phone of the room.
                    // The phone's own index tells those receipts apart, so they do not pass for
                    // duplicates.
                    receipts.Record(phoneIndex, om.Message.GetInt("seq"), om.Message.GetLong("t"), now);
                }
            });
        }
        // The phones connect in parallel, but each one logs in before it joins. With n = 500,
        // phone 1203 belongs to room 1203 / 500 = 2, whose code is 1002.
        await Task.WhenAll(phones.Select(async (p, i) =>
        {
            await p.RequestAsync(Frames.Login("Marquee", ""), m => m is LoginOkMessage);
            await p.RequestAsync(Frames.JoinRoom(Roles.Code((from + i) / n), false), m => m is RoomJoinedMessage or RoomJoinErrorMessage);
        }));
        Console.WriteLine("READY");
        var phases = new Phases(long.Parse((await Console.In.ReadLineAsync())!, CultureInfo.InvariantCulture));
        receipts.SetWindow(phases.WindowStart, phases.WindowEnd);
        var cpu = new CpuWindow(phases);

        // Thirty messages per second from each phone.
        long period = Clock.Second / 30;
        long sentInWindow = 0;
        // The recipient arrays are built once per room, which spares an allocation on each send.
        int[][] hostOf = [.. rooms.Select(r => new[] { r.HostId })];
        for (int seq = 0; ; seq++)
        {
            long cycle = phases.Start + seq * period;
            if (cycle >= phases.WindowEnd)
            {
                break;
            }
            for (int i = 0; i < phones.Length; i++)
            {
                int id = from + i;
                int room = id / n;
                // Sends due within the next millisecond go now, so the generator sleeps instead of spinning.
                long due = cycle + period * (id % n) / n;
                // The due times spread a room's phones over the period: with n = 100, phone 50 is
                // due half a period, about 16.7 ms, after the cycle begins.
                while (due - Stopwatch.GetTimestamp() > Clock.Second / 1000)
                {
                    Thread.Sleep(1);
                }
                long t = Stopwatch.GetTimestamp();
                // Sends that slipped past the window are dropped, so they are neither sent nor
                // expected.
                if (t >= phases.WindowEnd)
                {
                    continue;
                }
                // The host records id, seq and t; the other fields only give the message a
                // payload.
                var msg = new DataObject().PutInt("id", id).PutInt("seq", seq).PutLong("t", t)
                    .PutFloat("x", i * 0.5f).PutFloat("y", seq * 0.25f).PutBool("fire", (seq & 1) == 0).PutFloat("a", 90f).PutUtfString("name", "P" + id);
                phones[i].Send(Frames.ObjectMessage(rooms[room].RoomId, hostOf[room], msg));
                // The upper bound was already checked above.
                if (t >= phases.WindowStart)
                {
                    sentInWindow++;
                }
            }
        }
        Clock.SleepUntil(phases.DrainEnd);
        // No multiplier here, unlike on the host side: each phone message is addressed to one host
        // and should produce one receipt.
        Results.Write(resultFile, sentInWindow, receipts, cpu.Seconds);
        foreach (BenchConnection p in phones)
        {
            p.Close();
        }
        return 0;
    }
}

/// <summary>CPU seconds of this process over the measured window, sampled by a background thread.</summary>
internal sealed class CpuWindow
{
    /// <summary>
    /// NaN until the sampler has finished. The roles read it after DrainEnd, two seconds after the
    /// window closes.
    /// </summary>
    private double seconds = double.NaN;

    public CpuWindow(Phases phases)
    {
        // A thread of its own, because the main one is busy sending when the window opens and
        // closes. As a background thread it does not keep the process alive.
        var t = new Thread(() =>
        {
            Clock.SleepUntil(phases.WindowStart);
            TimeSpan a = Process.GetCurrentProcess().TotalProcessorTime;
            Clock.SleepUntil(phases.WindowEnd);
            seconds = (Process.GetCurrentProcess().TotalProcessorTime - a).TotalSeconds;
        }) { IsBackground = true };
        t.Start();
    }

    public double Seconds => seconds;
}

internal static class Results
{
    /// <summary>
    /// The first line holds the four totals, followed by one latency per line. Read depends on this
    /// order, and the invariant culture keeps the decimal point the same on both sides.
    /// </summary>
    public static void Write(string file, long expected, Receipts receipts, double cpuSeconds)
    {
        using var w = new StreamWriter(file);
        w.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{expected} {receipts.Unique} {receipts.Duplicates} {cpuSeconds}"));
        foreach (int us in receipts.Latencies())
        {
            w.WriteLine(us.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>
    /// Must run after the writing process has exited, so that the file is complete. With no
    /// receipts the latency list is empty, which Print shows as NaN.
    /// </summary>
    public static (long Expected, long Unique, long Dups, double Cpu, List<int> Latencies) Read(string file)
    {
        string[] lines = File.ReadAllLines(file);
        string[] head = lines[0].Split(' ');
        return (long.Parse(head[0], CultureInfo.InvariantCulture), long.Parse(head[1], CultureInfo.InvariantCulture), long.Parse(head[2], CultureInfo.InvariantCulture),
            double.Parse(head[3], CultureInfo.InvariantCulture), lines.Skip(1).Select(l => int.Parse(l, CultureInfo.InvariantCulture)).ToList());
    }
}
