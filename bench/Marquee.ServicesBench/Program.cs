using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text;
using Marquee.Services.Http;

// First-login burst on loopback: N phones that have never logged in send "token/login" with
// "noCreate": false at the same moment, so the services create N accounts at once; then the same N
// devices log in again (known devices). Prints p50, p90, p99 and max latency of each burst and how
// many answered 200. Usage: Marquee.ServicesBench [N] (default 1000).
int n = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 1000;
string data = Path.Combine(Path.GetTempPath(), "marquee-servicesbench-" + Guid.NewGuid().ToString("N"));
await using LocalServices services = await LocalServices.StartAsync(new LocalServicesOptions { DataFolder = data, Log = _ => { } });
using var http = new HttpClient(new SocketsHttpHandler { UseCookies = false, MaxConnectionsPerServer = int.MaxValue })
{
    BaseAddress = services.MainBackendBaseAddress,
    Timeout = TimeSpan.FromSeconds(60),
};

// A few logins first, so the burst measures the services and not the JIT.
await Burst("warm-up", 20, "warm");
await Burst("first logins", n, "burst");
await Burst("known devices", n, "burst");
Directory.Delete(data, recursive: true);

async Task Burst(string label, int count, string prefix)
{
    var start = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
    var tasks = new Task<(double Ms, HttpStatusCode Status)>[count];
    for (int i = 0; i < count; i++)
    {
        string device = prefix + "-" + i.ToString(CultureInfo.InvariantCulture);
        tasks[i] = Task.Run(async () =>
        {
            await start.Task.ConfigureAwait(false);
            string body = "{\"deviceId\":\"" + device + "\",\"advertisingId\":null,\"appVersion\":\"1.0\",\"isAndroid\":true,\"noCreate\":false}";
            var watch = Stopwatch.StartNew();
            using var content = new StringContent(body, Encoding.UTF8, "application/json");
            using HttpResponseMessage r = await http.PostAsync("token/login", content).ConfigureAwait(false);
            await r.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
            return (watch.Elapsed.TotalMilliseconds, r.StatusCode);
        });
    }

    var wall = Stopwatch.StartNew();
    start.SetResult();
    (double Ms, HttpStatusCode Status)[] results = await Task.WhenAll(tasks).ConfigureAwait(false);
    double[] ms = results.Select(r => r.Ms).Order().ToArray();
    int ok = results.Count(r => r.Status == HttpStatusCode.OK);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{label,-14} n={count,5}  ok={ok,5}  p50={Pct(ms, 50),7:F0} ms  p90={Pct(ms, 90),7:F0} ms  p99={Pct(ms, 99),7:F0} ms  max={ms[^1],7:F0} ms  wall={wall.Elapsed.TotalMilliseconds,7:F0} ms"));
}

static double Pct(double[] sorted, int p) => sorted[Math.Clamp((int)Math.Ceiling(sorted.Length * p / 100.0) - 1, 0, sorted.Length - 1)];
