/*
 * Measures two things against services embedded in this process: how fast the game centre opens,
 * and how many signed session uploads the backend takes. It first builds a temporary content and
 * settings folder, starts the services on it, then boots the app on a headless host. Until and
 * Steps drive that host by hand, so the app advances only while one of them runs. The upload phase
 * needs the app to be logged in already, because it reuses the player and device ids that login
 * produced. The temporary folder is deleted after the last figures are printed.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text;
using System.Text.Json.Nodes;
using Marquee.App;
using Marquee.App.BackendClient;
using Marquee.App.GameCenter;
using Marquee.App.Shell;
using Marquee.Platform;
using Marquee.Platform.Device;
using Marquee.Platform.Rendering;
using Marquee.Platform.UI;
using Marquee.Services.GameCenter;
using Marquee.Services.LiveGame;

// Game-centre benchmark on loopback: (1) opening the game centre from the menu to the first frame with the
// list loaded (cards with covers) and to the front page taking taps (after its 1 s fade-in), median over
// --runs N (default 7); (2) signed session uploads: 16 clients post distinct sessions for 5 s, printing
// requests/s and latencies.
int runs = args.Length >= 2 && args[0] == "--runs" ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 7;
string root = Path.Combine(Path.GetTempPath(), "marquee-gcbench-" + Guid.NewGuid().ToString("N"));
string servicesFolder = Path.Combine(root, "services");
string content = Path.Combine(root, "gamecenter");
Directory.CreateDirectory(Path.Combine(content, "games"));
Directory.CreateDirectory(servicesFolder);
// The content is copied rather than used in place, so the bench games below can be added without
// changing the source folder.
string repo = Path.Combine(ContentBundles.FindContentFolder() ?? throw new InvalidOperationException("content folder not found"), "gamecenter");
foreach (string file in Directory.GetFiles(repo, "*", SearchOption.AllDirectories))
{
    string target = Path.Combine(content, Path.GetRelativePath(repo, file));
    Directory.CreateDirectory(Path.GetDirectoryName(target)!);
    File.Copy(file, target, overwrite: true);
}

// Writes games 901 to 906. The covers cycle through three slides: g = 4 gives ((4 - 1) % 3) + 1 =
// 1, the same picture as g = 1.
for (int g = 1; g <= 6; g++)
{
    File.WriteAllText(Path.Combine(content, "games", "Bench" + g + ".json"), new JsonObject
    {
        ["gameID"] = 900 + g, ["name"] = "Bench" + g, ["gameTitle"] = "Bench game " + g, ["layoutColor"] = "2E86DE",
        ["coverImageLink"] = "general/16x9/slide_" + (((g - 1) % 3) + 1) + ".png", ["maxScore"] = 100000, ["minSeconds"] = 1,
        ["pointsPerCoin"] = 100, ["maxCoins"] = 5, ["order"] = g,
    }.ToJsonString());
}

const string Key = "BenchKey01234567";
// Saved before the services start, in the folder they receive as DataFolder. The same key later
// makes the device credential and signs the uploaded bodies.
new GameCenterSettings { ContentFolder = content, SigningKey = Key }.Save(servicesFolder);
Log.WriteToConsole = Environment.GetEnvironmentVariable("BENCH_LOG") == "1";
MyPrefs.Store = new SettingsStore(Path.Combine(root, "settings.json"));
await using EmbeddedServices services = await EmbeddedServices.StartAsync(new EmbeddedOptions
{
    DataFolder = servicesFolder,
    GameServerPort = 0,
    StartDemoHost = false,
    Log = _ => { },
});

var headless = new HeadlessHost();
AppBootstrap.Start(headless.Engine);
// The timed runs start from the home screen, so login has to be over first; otherwise its cost
// would fall into the first run.
Until(() => Backend.IsLoggedIn && !Backend.IsLoggingIn && CanvasController.instance?.CurrentCanvasName == CanvasController.HomeScreen, 20);
Steps(30);

var listed = new List<double>();
var interactive = new List<double>();
// The upper bound is inclusive because run 0 is thrown away: 7 counted runs take 8 passes.
for (int run = 0; run <= runs; run++)
{
    // Run 0 warms the JIT and the picture cache; it is not counted.
    var watch = Stopwatch.StartNew();
    new MenuButtonEventHandler().GoToGameCenter();
    // The 6 must match the number of game files written above. Waiting for the sprites as well
    // puts the loading of the covers into the time.
    Until(() => GameCenterController.instance is { } c && c.AppGamesDictionary.Count == 6 && c.AppGamesDictionary.Values.All(v => v.BackgroundSprite != null), 20);
    double list = watch.Elapsed.TotalMilliseconds;
    Until(() => SceneObject.FindObjectsOfType<CanvasGroup>().FirstOrDefault(g => g.Object.Name == "FrontPage") is { Interactable: true }, 20);
    // The watch is not restarted, so this time contains the list time.
    double ready = watch.Elapsed.TotalMilliseconds;
    if (run > 0)
    {
        listed.Add(list);
        interactive.Add(ready);
    }

    // Returns to the menu and lets ten frames pass, so the next run starts from the same state.
    EnterGameCenter.Close();
    Steps(10);
}

Console.WriteLine($"menu to first frame with the list loaded (6 cards, covers): median {Median(listed):F0} ms over {runs} runs");
Console.WriteLine($"menu to the front page taking taps (after its 1 s fade-in): median {Median(interactive):F0} ms over {runs} runs");

// Session uploads: the device's own token, distinct signed sessions from 16 clients for 5 s.
using var http = new HttpClient { BaseAddress = services.Services.GameCenterBaseAddress, Timeout = TimeSpan.FromSeconds(10) };
using var settings = new HttpRequestMessage(HttpMethod.Post, "settingsitem/")
{
    Content = new StringContent(new JsonObject { ["PlayerID"] = Backend.BackendId }.ToJsonString(), Encoding.UTF8, "application/json"),
};
settings.Headers.Add("Authentication", GameCenterModule.BasicCredential(MyPrefs.DeviceId!, Key));
using HttpResponseMessage signedIn = await http.SendAsync(settings);
string token = JsonNode.Parse(await signedIn.Content.ReadAsStringAsync())!["token"]!.GetValue<string>();
var latencies = new ConcurrentBag<double>();
int failures = 0;
// Shared by the 16 clients. Each post takes its own number, which makes its timestamp, and so the
// session, distinct.
long counter = 0;
var window = Stopwatch.StartNew();
// A client sends its next request after the previous answer, so at most 16 are in flight. The time
// is checked before a post, so the last ones may end after the 5 s.
await Task.WhenAll(Enumerable.Range(0, 16).Select(async _ =>
{
    while (window.Elapsed < TimeSpan.FromSeconds(5))
    {
        long n = Interlocked.Increment(ref counter);
        // The values stay inside the limits written for game 901: at most 4,999 points against a
        // maxScore of 100,000, and 30 s against a minSeconds of 1.
        string body = SignedBody.Sign(new JsonObject
        {
            ["playerID"] = Backend.BackendId, ["endOfGameTimeStamp"] = 1_700_000_000 + n, ["deviceID"] = "bench", ["gameDuration"] = 30,
            ["pointsScored"] = n % 5000, ["prizeProgress"] = 0, ["appGameId"] = 901,
        }.ToJsonString(), Key);
        using var post = new HttpRequestMessage(HttpMethod.Post, "gamesessions/") { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        post.Headers.Add("Authorization", "Bearer " + token);
        var one = Stopwatch.StartNew();
        using HttpResponseMessage r = await http.SendAsync(post);
        // Refused uploads are timed too, so they count in the rate and the percentiles as well as
        // in failures.
        latencies.Add(one.Elapsed.TotalMilliseconds);
        if (!r.IsSuccessStatusCode)
        {
            Interlocked.Increment(ref failures);
        }
    }
}));
// Read after the last client has finished, so the rate is divided by the real duration and not by
// a flat 5 s.
double seconds = window.Elapsed.TotalSeconds;
var sorted = latencies.Order().ToList();
Console.WriteLine($"session uploads: {sorted.Count / seconds:F0} requests/s over {seconds:F1} s (16 clients), {failures} failed; " +
    $"p50 {Pct(sorted, 0.5):F1} ms, p99 {Pct(sorted, 0.99):F1} ms, max {sorted[^1]:F1} ms");
Directory.Delete(root, recursive: true);
return 0;

void Steps(int frames)
{
    for (int i = 0; i < frames; i++)
    {
        headless.Step(1f / 60f);
    }
}

// Steps frames on the calling thread until the condition holds. The condition is tested before the
// first step, so one that is already true costs no frame; passing the limit throws and ends the
// benchmark.
void Until(Func<bool> condition, double secondsLimit)
{
    var w = Stopwatch.StartNew();
    var frame = Stopwatch.StartNew();
    while (!condition())
    {
        if (w.Elapsed.TotalSeconds > secondsLimit)
        {
            throw new TimeoutException("benchmark step timed out on screen " + CanvasController.instance?.CurrentCanvasName);
        }

        // Frames advance by the real time that passed, as in the window.
        float dt = (float)Math.Clamp(frame.Elapsed.TotalSeconds, 0.001, 0.1);
        frame.Restart();
        headless.Step(dt);
        // Gives up the processor between frames so that background work can run; it also adds a
        // millisecond or more to each pass of a timed wait.
        Thread.Sleep(1);
    }
}

// Sorts the caller's list in place. Seven values give index 3, the middle one; an even count takes
// the upper of the two middle values.
static double Median(List<double> values)
{
    values.Sort();
    return values.Count == 0 ? double.NaN : values[values.Count / 2];
}

// Expects an ascending list. With 200 values, p = 0.5 reads index 100; the Min keeps p = 1 on the
// last element.
static double Pct(List<double> sorted, double p) => sorted.Count == 0 ? double.NaN : sorted[Math.Min(sorted.Count - 1, (int)(p * sorted.Count))];
