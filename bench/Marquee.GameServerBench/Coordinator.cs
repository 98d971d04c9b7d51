/*
 * Runs one load test per size by starting copies of this program as server, host and generators,
 * and then merges their result files into printed figures. The processes are coordinated over
 * standard input and output: the server reports its port, the others report READY, and a common
 * start timestamp goes back to them. That order matters, as the host needs the port and the
 * generators need the rooms file the host writes. Server CPU time is sampled here, from outside
 * the server process.
 */
using System.Diagnostics;
using System.Globalization;

namespace Marquee.GameServerBench;

/// <summary>Starts the server, host and generator processes for each N and prints the figures.</summary>
internal static class Coordinator
{
    public static async Task<int> RunAsync(int[] sizes)
    {
        // A single 0 is what the entry point passes when no sizes were given; it selects the
        // default series.
        if (sizes is [0])
        {
            sizes = [100, 500, 1000];
        }
        foreach (int n in sizes)
        {
            await RunOneAsync(1, n);
        }
        return 0;
    }

    /// <summary>R rooms of N phones each, one host per room (all hosts in one process).</summary>
    public static async Task<int> RunRoomsAsync(int rooms, int phonesPerRoom)
    {
        await RunOneAsync(rooms, phonesPerRoom);
        return 0;
    }

    private static async Task RunOneAsync(int rooms, int n)
    {
        int total = rooms * n;
        // A positive BENCH_GENERATORS wins; otherwise up to 100 phones use 2 processes, up to
        // 1,000 use 3, and more use 4.
        int generators = int.TryParse(Environment.GetEnvironmentVariable("BENCH_GENERATORS"), CultureInfo.InvariantCulture, out int g) && g > 0 ? g
            : total <= 100 ? 2 : total <= 1000 ? 3 : 4;
        string dir = Directory.CreateTempSubdirectory("gsbench").FullName;
        // A fresh host credential per run, handed to the server and the host process through the environment.
        Environment.SetEnvironmentVariable(Roles.CredentialVariable, Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32)));
        using Process server = Start("server");
        // The server's first line is "PORT" and a number, written once it listens, so reading it
        // also waits for the server to be up.
        int port = int.Parse((await server.StandardOutput.ReadLineAsync())!.Split(' ')[1], CultureInfo.InvariantCulture);
        string hostFile = Path.Combine(dir, "host.txt");
        string roomsFile = Path.Combine(dir, "rooms.txt");
        using Process host = Start($"host {port} {rooms} {n} {roomsFile} {hostFile}");
        // READY comes after the host has written the rooms file, which the generators read as soon
        // as they start.
        if (await host.StandardOutput.ReadLineAsync() != "READY")
        {
            throw new InvalidOperationException("host failed");
        }
        var gens = new List<(Process P, string File)>();
        for (int gi = 0; gi < generators; gi++)
        {
            // Neighbouring ranges share their bound, so no phone is missed or doubled. A total of
            // 100 over 3 generators gives 0-33, 33-66 and 66-100, with the end excluded.
            int from = total * gi / generators, to = total * (gi + 1) / generators;
            string file = Path.Combine(dir, $"gen{gi}.txt");
            gens.Add((Start($"gen {port} {n} {from} {to} {roomsFile} {file}"), file));
        }
        // Load must not start before the generators have finished their logins and joins.
        foreach ((Process p, _) in gens)
        {
            string? line = await p.StandardOutput.ReadLineAsync();
            if (line != "READY")
            {
                throw new InvalidOperationException("generator failed: " + line);
            }
        }
        // Half a second ahead, so the children can read the line before the moment comes. The raw
        // timestamp can be shared because the processes run on one machine and read the same
        // monotonic clock.
        long start = Stopwatch.GetTimestamp() + Clock.Second / 2;
        var phases = new Phases(start);
        string startLine = start.ToString(CultureInfo.InvariantCulture);
        await host.StandardInput.WriteLineAsync(startLine);
        await host.StandardInput.FlushAsync();
        foreach ((Process p, _) in gens)
        {
            await p.StandardInput.WriteLineAsync(startLine);
            await p.StandardInput.FlushAsync();
        }
        Clock.SleepUntil(phases.WindowStart);
        // Process caches what it has read, so without Refresh the two samples could show the same
        // CPU time.
        server.Refresh();
        TimeSpan cpuA = server.TotalProcessorTime;
        Clock.SleepUntil(phases.WindowEnd);
        server.Refresh();
        double serverCpu = (server.TotalProcessorTime - cpuA).TotalSeconds;
        await host.WaitForExitAsync();
        foreach ((Process p, _) in gens)
        {
            await p.WaitForExitAsync();
        }
        // Read before the stop line is sent, because the /proc entry goes away with the process.
        // VmHWM is the kernel's peak resident size.
        string peakRss = File.ReadAllLines($"/proc/{server.Id}/status").FirstOrDefault(l => l.StartsWith("VmHWM", StringComparison.Ordinal))?.Split(':')[1].Trim() ?? "?";
        await server.StandardInput.WriteLineAsync("stop");
        await server.StandardInput.FlushAsync();
        await server.WaitForExitAsync();

        // Each file holds what its process received but the number its own sends should produce.
        // Expected and Unique are therefore crossed: the generators' expected sum is compared with
        // the host's receipts, and the host's expected number with the generators' receipts.
        var up = Results.Read(hostFile);
        var downParts = gens.Select(g => Results.Read(g.File)).ToList();
        long upExpected = downParts.Sum(d => d.Expected);
        List<int> downLat = [.. downParts.SelectMany(d => d.Latencies)];
        long downUnique = downParts.Sum(d => d.Unique), downDups = downParts.Sum(d => d.Dups);

        Console.WriteLine(rooms == 1 ? $"N={n}  generators={generators}  window=10 s" : $"rooms {rooms} x {n}  generators={generators}  window=10 s");
        Print("phone->host", upExpected, up.Unique, up.Dups, up.Latencies);
        Print("host->phone", up.Expected, downUnique, downDups, downLat);
        // The window lasts 10 s, so seconds times 10 is a percentage: 2.5 s of CPU is 25% of one
        // core.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  server CPU {serverCpu:F2} s = {serverCpu * 10:F1}% of one core; peak RSS {peakRss}"));
        Console.WriteLine("  generator CPU: " + string.Join(", ", downParts.Select(d => string.Create(CultureInfo.InvariantCulture, $"{d.Cpu * 10:F1}%")))
            + string.Create(CultureInfo.InvariantCulture, $"; host process {up.Cpu * 10:F1}%"));
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// Sorts the given list in place, as P picks by position. Latencies come in microseconds and
    /// print as milliseconds, and dividing unique by 10 turns the window's total into a rate per
    /// second.
    /// </summary>
    private static void Print(string direction, long expected, long unique, long dups, List<int> latenciesMicros)
    {
        latenciesMicros.Sort();
        // With 200 latencies, q = 0.5 reads index 100. The Min lets P(1) return the largest value
        // instead of running past the end.
        double P(double q) => latenciesMicros.Count == 0 ? double.NaN : latenciesMicros[Math.Min(latenciesMicros.Count - 1, (int)(q * latenciesMicros.Count))] / 1000.0;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {direction}: {unique / 10.0:F0} msg/s delivered; p50 {P(0.50):F2} ms, p90 {P(0.90):F2} ms, p99 {P(0.99):F2} ms, max {P(1):F2} ms; lost {expected - unique}, duplicated {dups}"));
    }

    /// <summary>
    /// Starts this same program again in another mode, with its input and output piped to the
    /// caller. The string is cut at each space, so no single argument may contain one.
    /// </summary>
    private static Process Start(string arguments)
    {
        string self = Environment.ProcessPath!;
        string dll = typeof(Coordinator).Assembly.Location;
        var info = new ProcessStartInfo(self.EndsWith("dotnet", StringComparison.Ordinal) ? self : self)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        // When the program runs under the dotnet command, that command needs the assembly path
        // ahead of the mode.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
        {
            info.ArgumentList.Add(dll);
        }
        foreach (string a in arguments.Split(' '))
        {
            info.ArgumentList.Add(a);
        }
        return Process.Start(info)!;
    }
}
