using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text;
using Marquee.Services.Http;

// First-login burst on loopback: N phones that have never logged in send "token/login" with
// "noCreate": false at the same moment, so the services create N accounts at once; then the same N
// devices log in again (known devices), and then all N check the demo game code at once (the start of
// a show: every check passes the wrong-code limiter's transaction). Prints p50, p90, p99 and max
// latency of each burst and how many answered 200. Usage: Marquee.ServicesBench [N] (default 1000).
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
string[] tokens = await Burst("known devices", n, "burst");
await Measure("code checks", n, i =>
{
    var request = new HttpRequestMessage(HttpMethod.Get, "user/checkgame/1234?instl=burst-" + i.ToString(CultureInfo.InvariantCulture));
    request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", tokens[i]);
    return request;
});
Directory.Delete(data, recursive: true);

Task<string[]> Burst(string label, int count, string prefix) => Measure(label, count, i =>
{
    string device = prefix + "-" + i.ToString(CultureInfo.InvariantCulture);
    string body = "{\"deviceId\":\"" + device + "\",\"advertisingId\":null,\"appVersion\":\"1.0\",\"isAndroid\":true,\"noCreate\":false}";
    return new HttpRequestMessage(HttpMethod.Post, "token/login") { Content = new StringContent(body, Encoding.UTF8, "application/json") };
});

// Sends the count requests at one moment; answers each 200's access token (if any), in order.
async Task<string[]> Measure(string label, int count, Func<int, HttpRequestMessage> make)
{
    var start = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
    var tasks = new Task<(double Ms, HttpStatusCode Status, string Token)>[count];
    for (int i = 0; i < count; i++)
    {
        int index = i;
        tasks[i] = Task.Run(async () =>
        {
            await start.Task.ConfigureAwait(false);
            using HttpRequestMessage request = make(index);
            var watch = Stopwatch.StartNew();
            using HttpResponseMessage r = await http.SendAsync(request).ConfigureAwait(false);
            string text = await r.Content.ReadAsStringAsync().ConfigureAwait(false);
            double ms = watch.Elapsed.TotalMilliseconds;
            string token = r.StatusCode == HttpStatusCode.OK && text.StartsWith("{\"accessToken\":\"", StringComparison.Ordinal) ? text[16..text.IndexOf('"', 16)] : string.Empty;
            return (ms, r.StatusCode, token);
        });
    }

    var wall = Stopwatch.StartNew();
    start.SetResult();
    (double Ms, HttpStatusCode Status, string Token)[] results = await Task.WhenAll(tasks).ConfigureAwait(false);
    double[] ms = results.Select(r => r.Ms).Order().ToArray();
    int ok = results.Count(r => r.Status == HttpStatusCode.OK);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{label,-14} n={count,5}  ok={ok,5}  p50={Pct(ms, 50),7:F0} ms  p90={Pct(ms, 90),7:F0} ms  p99={Pct(ms, 99),7:F0} ms  max={ms[^1],7:F0} ms  wall={wall.Elapsed.TotalMilliseconds,7:F0} ms"));
    return results.Select(r => r.Token).ToArray();
}

static double Pct(double[] sorted, int p) => sorted[Math.Clamp((int)Math.Ceiling(sorted.Length * p / 100.0) - 1, 0, sorted.Length - 1)];
