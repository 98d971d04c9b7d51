/*
 * Starts LocalServices in-process and tests the host itself: its addresses and seeded database,
 * the session cookie, plug-in modules and services, the request log and the life of the data
 * folder. Each test starts its own instance on a free port and talks to it through a client
 * without a cookie store. EchoModule and FakeService are small plug-ins that record which of their
 * hooks were called, and the plug-in test reads those flags after start and after stop.
 */
using System.Net;
using System.Text.Json;
using Marquee.Services.Http;
using Marquee.Services.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Marquee.Services.Tests.Http;

public sealed class LocalServicesTests
{
    /// <summary>
    /// Without a cookie store, the only cookies sent are those a test writes into the header
    /// itself, and Set-Cookie stays readable on each answer.
    /// </summary>
    private static HttpClient NewClient() => new(new HttpClientHandler { UseCookies = false }) { Timeout = TimeSpan.FromSeconds(10) };

    [Fact]
    public async Task Starts_on_a_free_loopback_port_with_the_health_route_and_seeded_market()
    {
        var lines = new List<string>();
        // The log callback can run on server threads while the test reads, so the list is locked
        // for each write.
        await using LocalServices services = await LocalServices.StartAsync(new LocalServicesOptions { Log = l => { lock (lines) { lines.Add(l); } } });
        using HttpClient http = NewClient();

        Assert.Equal("127.0.0.1", services.RootAddress.Host);
        Assert.NotEqual(0, services.HttpPort);
        // The trailing slash matters: new Uri(base, "health") replaces the last segment of a base
        // that lacks it, which would drop "api" from the path.
        Assert.EndsWith("api/", services.MainBackendBaseAddress.AbsoluteUri, StringComparison.Ordinal);
        Assert.Equal(services.RootAddress + "gamecenter/", services.GameCenterBaseAddress.AbsoluteUri);
        Assert.Equal(services.RootAddress + "screengram/", services.ScreengramBaseAddress.AbsoluteUri);
        Assert.Equal(services.RootAddress + "wordlists/", services.WordListBaseAddress.AbsoluteUri);

        using HttpResponseMessage r = await http.GetAsync(new Uri(services.MainBackendBaseAddress, "health"));
        Assert.Equal(HttpStatusCode.OK, r.StatusCode);
        using JsonDocument doc = JsonDocument.Parse(await r.Content.ReadAsStringAsync());
        Assert.Equal("ok", doc.RootElement.GetProperty("status").GetString());
        // A fresh database holds exactly one market, the seeded one; the data folder test below
        // builds on this count.
        Assert.Equal(1, doc.RootElement.GetProperty("markets").GetInt64());
        Assert.Equal("DK", services.Database.QueryScalar<string>("SELECT code FROM markets WHERE code = $c", ("$c", BaseSchema.DemoMarket)));
        Assert.Contains(lines, l => l.StartsWith("local services started: http=http://127.0.0.1:", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_caller_without_session_gets_a_cookie_and_keeps_it()
    {
        await using LocalServices services = await LocalServices.StartAsync(new LocalServicesOptions { Log = _ => { } });
        using HttpClient http = NewClient();
        var health = new Uri(services.MainBackendBaseAddress, "health");

        using HttpResponseMessage first = await http.GetAsync(health);
        string setCookie = Assert.Single(first.Headers.GetValues("Set-Cookie"));
        // The pattern is anchored only at the start, so further cookie attributes may follow
        // HttpOnly.
        Assert.Matches("^mq_session=[0-9a-f]{32}; Path=/; HttpOnly", setCookie);

        using var again = new HttpRequestMessage(HttpMethod.Get, health);
        // Split keeps only the name=value pair, since attributes such as Path do not belong in a
        // request. The extra cookie makes the server find the session among several.
        again.Headers.Add("Cookie", setCookie.Split(';')[0] + ";other=1");
        using HttpResponseMessage second = await http.SendAsync(again);
        // A caller that already sends a session must not be given a new one, or its identity would
        // change on each request.
        Assert.False(second.Headers.Contains("Set-Cookie"));
    }

    [Fact]
    public async Task Modules_and_services_plug_in_and_see_the_shared_headers()
    {
        var module = new EchoModule();
        var service = new FakeService();
        var options = new LocalServicesOptions { Log = _ => { } };
        options.Modules.Add(module);
        options.Services.Add(service);
        // Not an "await using", because the stop has to happen inside the test so that the Stopped
        // flag can be checked afterwards.
        LocalServices services = await LocalServices.StartAsync(options);
        try
        {
            Assert.True(module.SchemaCreated);
            Assert.True(module.Seeded);
            Assert.True(service.Started);
            // The key joins the service's Name and its own address key with a colon: "fake" and
            // "game" give "fake:game".
            Assert.Equal("tcp://127.0.0.1:9933", services.Addresses["fake:game"]);

            using HttpClient http = NewClient();
            using var request = new HttpRequestMessage(HttpMethod.Get, new Uri(services.MainBackendBaseAddress, "echo"));
            request.Headers.Add("Authorization", "Bearer tok123");
            request.Headers.Add("Accept-Language", "da");
            request.Headers.Add("X-App-Version", "3.1.0");
            request.Headers.Add("Cookie", "a=1;mq_session=s1");
            using HttpResponseMessage r = await http.SendAsync(request);
            // Follows the order of the Join in EchoModule: the token without its "Bearer " prefix,
            // language, app version, session id, then the value of cookie "a".
            Assert.Equal("tok123|da|3.1.0|s1|1", await r.Content.ReadAsStringAsync());
            Assert.Equal("words of abc", await http.GetStringAsync(new Uri(services.WordListBaseAddress, "abc/txt-file")));
        }
        finally
        {
            // Runs after a failed assertion too, so the server does not outlive the test.
            await services.StopAsync();
        }

        Assert.True(service.Stopped);
    }

    [Fact]
    public async Task The_request_log_never_shows_tokens_cookies_or_query_values()
    {
        var lines = new List<string>();
        await using LocalServices services = await LocalServices.StartAsync(new LocalServicesOptions { Log = l => { lock (lines) { lines.Add(l); } } });
        using HttpClient http = NewClient();
        using var request = new HttpRequestMessage(HttpMethod.Get, new Uri(services.MainBackendBaseAddress, "health?advertisingId=AD-SECRET&x=1"));
        request.Headers.Add("Authorization", "Bearer TOKEN-SECRET");
        request.Headers.Add("Cookie", "mq_session=COOKIE-SECRET");
        using HttpResponseMessage r = await http.SendAsync(request);

        string line;
        // The list is read right after the answer arrives, so the request's log line must be
        // written by then. Single also fails if one request is logged twice.
        lock (lines)
        {
            line = Assert.Single(lines, l => l.StartsWith("HTTP GET /api/health", StringComparison.Ordinal));
        }

        // Query names stay readable while each value becomes a star.
        Assert.Contains("?advertisingId=*&x=*", line, StringComparison.Ordinal);
        Assert.Contains("-> 200", line, StringComparison.Ordinal);
        // TOKEN-SECRET has 12 characters; the log gives the length but none of the text.
        Assert.Contains("auth=***(12 chars)", line, StringComparison.Ordinal);
        Assert.Contains("cookies=mq_session=*", line, StringComparison.Ordinal);
        Assert.DoesNotContain("SECRET", line, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_given_data_folder_keeps_its_database_across_starts_and_an_owned_one_is_removed()
    {
        // The random name keeps test runs apart, and the folder is passed in by the caller, so the
        // services leave it in place when they stop.
        string folder = Path.Combine(Path.GetTempPath(), "marquee-svc-" + Guid.NewGuid().ToString("N"));
        try
        {
            await using (LocalServices first = await LocalServices.StartAsync(new LocalServicesOptions { DataFolder = folder, Log = _ => { } }))
            {
                // The name contains a quote and a DROP statement on purpose. Bound as a parameter
                // it is stored as plain text; pasted into the SQL it would break the statement.
                first.Database.Execute("INSERT INTO markets (code, name, default_language, created_utc) VALUES ($c, $n, 'sv', 'now')", ("$c", "SE"), ("$n", "Sweden'); DROP TABLE markets; --"));
            }

            await using (LocalServices second = await LocalServices.StartAsync(new LocalServicesOptions { DataFolder = folder, Log = _ => { } }))
            {
                // The seeded market plus SE makes two. A second seeding that added a row, or a
                // start that rebuilt the table, would change the count.
                Assert.Equal(2L, second.Database.QueryScalar<long>("SELECT COUNT(*) FROM markets"));
                Assert.Equal("Sweden'); DROP TABLE markets; --", second.Database.QueryScalar<string>("SELECT name FROM markets WHERE code = $c", ("$c", "SE")));
            }

            // No DataFolder is given, so the services create one of their own and must delete it
            // in StopAsync.
            LocalServices temp = await LocalServices.StartAsync(new LocalServicesOptions { Log = _ => { } });
            string owned = temp.DataFolder;
            Assert.True(Directory.Exists(owned));
            await temp.StopAsync();
            Assert.False(Directory.Exists(owned));
        }
        finally
        {
            // Pooled SQLite connections can keep the database file open after the services stop,
            // and on Windows an open file blocks the delete below.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Its two flags prove the start order, and its two routes show that a module can map under
    /// both the main backend and the word list address.
    /// </summary>
    private sealed class EchoModule : IEndpointModule
    {
        public string Name => "echo";

        public bool SchemaCreated { get; private set; }

        public bool Seeded { get; private set; }

        public void CreateSchema(ServiceDatabase db) => SchemaCreated = db.Execute("CREATE TABLE IF NOT EXISTS echo (id INTEGER PRIMARY KEY)") >= 0;

        /// <summary>
        /// Copies SchemaCreated, so Seeded is true only if CreateSchema ran before Seed.
        /// </summary>
        public void Seed(ServiceDatabase db) => Seeded = SchemaCreated;

        public void Map(IEndpointRouteBuilder routes, ServiceContext context)
        {
            context.MainBackend.MapGet("/echo", (HttpContext http) =>
            {
                ClientHeaders h = ClientHeaders.Of(http);
                return string.Join("|", h.BearerToken, h.Language, h.AppVersion, h.SessionId, h.Cookies["a"]);
            });
            // Mapped relative to the word list address: a request for "abc/txt-file" there answers
            // "words of abc".
            context.WordLists.MapGet("/{market}/txt-file", (string market) => "words of " + market);
        }
    }

    private sealed class FakeService : ILocalService
    {
        public string Name => "fake";

        public bool Started { get; private set; }

        public bool Stopped { get; private set; }

        /// <summary>
        /// Only a fixed text for the address list; the fake opens no socket on that port.
        /// </summary>
        public IReadOnlyDictionary<string, string> Addresses => new Dictionary<string, string> { ["game"] = "tcp://127.0.0.1:9933" };

        public Task StartAsync(ServiceContext context, CancellationToken cancel)
        {
            // Started also shows that the database already exists when services are started.
            Started = context.Database != null;
            return Task.CompletedTask;
        }

        public Task StopAsync(CancellationToken cancel)
        {
            Stopped = true;
            return Task.CompletedTask;
        }

        public ValueTask DisposeAsync() => ValueTask.CompletedTask;
    }
}
