/*
 * Runs the static Backend client against real local HTTP services and checks both ends: what the
 * callback receives and what the server saw. RecordingServices starts the services once for the
 * class with RecordingModule plugged in, which files each request under the id in its path. Each
 * test gets a new engine and Backend object and resets the static login state. Requests are
 * started through Run, and Pump steps the engine until the callback has come. Because the recorder
 * is shared by the tests, each request needs an id of its own.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Marquee.App.BackendClient;
using Marquee.Platform;
using Marquee.Services.Http;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Tivora.MobileComponents;

namespace Marquee.App.Tests.BackendClient;

/// <summary>Starts the local services once for the class, with a module that records what arrives.</summary>
public sealed class RecordingServices : IAsyncLifetime
{
    /// <summary>
    /// Lives as long as the fixture, so records from earlier tests remain; a check that an id is
    /// absent holds only if no other test uses it.
    /// </summary>
    public RecordingModule Recorder { get; } = new();

    public LocalServices Services { get; private set; } = null!;

    public async Task InitializeAsync()
    {
        var options = new LocalServicesOptions { Log = _ => { } };
        // Added before the start, since the routes are mapped while the services come up.
        options.Modules.Add(Recorder);
        Services = await LocalServices.StartAsync(options);
    }

    public async Task DisposeAsync() => await Services.StopAsync();
}

/// <summary>Routes under "api/rec/" that record each request (method, path, headers, body) by its last path segment.</summary>
public sealed class RecordingModule : IEndpointModule
{
    /// <summary>
    /// Written on server threads while the test thread reads, hence the concurrent dictionary.
    /// </summary>
    public ConcurrentDictionary<string, Recorded> Received { get; } = new();

    public string Name => "recorder";

    public void Map(IEndpointRouteBuilder routes, ServiceContext context)
    {
        // The group hangs under the main backend's own routes, so requests pass through the same
        // pipeline as real ones; the session cookie seen in the tests comes from there.
        RouteGroupBuilder rec = context.MainBackend.MapGroup("/rec");
        rec.MapGet("/ok/{id}", async (HttpContext c, string id) =>
        {
            await Record(c, id);
            c.Response.Headers.Append("Set-Cookie", "srv=" + id + "; Path=/");
            return Results.Text("hello " + id);
        });
        // An error that also sets a cookie, so the test can see that the client ignores cookies on
        // failed answers.
        rec.MapGet("/missing/{id}", async (HttpContext c, string id) =>
        {
            await Record(c, id);
            c.Response.Headers.Append("Set-Cookie", "bad=1");
            return Results.Text("nope", statusCode: 404);
        });
        // Answers after 5 s, longer than the 1 s limit the test sets. The request is recorded
        // before the wait, and the delay ends early when the client hangs up.
        rec.MapGet("/slow/{id}", async (HttpContext c, string id) =>
        {
            await Record(c, id);
            await Task.Delay(TimeSpan.FromSeconds(5), c.RequestAborted);
            return Results.Text("late");
        });
        // Sends the body back unchanged, so one call checks the encoding in both directions.
        rec.MapPost("/json/{id}", async (HttpContext c, string id) => Results.Text((await Record(c, id)).Body));
        rec.MapPut("/json/{id}", async (HttpContext c, string id) => Results.Text((await Record(c, id)).Body));
        rec.MapDelete("/item/{id}", async (HttpContext c, string id) =>
        {
            await Record(c, id);
            return Results.Text("deleted");
        });
        rec.MapPost("/upload/{id}", async (HttpContext c, string id) =>
        {
            // The body can be read only once, so Record must leave it for the form reader below.
            Recorded r = await Record(c, id, readBody: false);
            IFormCollection form = await c.Request.ReadFormAsync(c.RequestAborted);
            IFormFile file = form.Files["file"]!;
            using var ms = new MemoryStream();
            await file.CopyToAsync(ms, c.RequestAborted);
            // Boils the upload down to field name, file name, type and hash, which lets the test
            // compare one string. It is written to the record already filed, before the answer
            // goes out.
            r.Body = file.Name + "|" + file.FileName + "|" + file.ContentType + "|" + Util.ComputeMD5Hash(ms.ToArray());
            return Results.Text("stored");
        });
    }

    /// <summary>
    /// Copies what the test needs out of the request, because the HttpContext must not be used
    /// after the request has ended. Returns the same object it files, so a route can still fill in
    /// the body.
    /// </summary>
    private async Task<Recorded> Record(HttpContext c, string id, bool readBody = true)
    {
        var r = new Recorded
        {
            Method = c.Request.Method,
            Path = c.Request.Path + c.Request.QueryString,
            Headers = c.Request.Headers.ToDictionary(h => h.Key, h => h.Value.ToString(), StringComparer.OrdinalIgnoreCase),
        };
        if (readBody)
        {
            using var reader = new StreamReader(c.Request.Body);
            r.Body = await reader.ReadToEndAsync(c.RequestAborted);
        }

        // Filed only after the body is read, so a record found under an id is not half filled,
        // except for an upload, whose body follows. A second request with the same id replaces the
        // first.
        Received[id] = r;
        return r;
    }

    public sealed class Recorded
    {
        public string Method { get; init; } = "";

        public string Path { get; init; } = "";

        public Dictionary<string, string> Headers { get; init; } = new();

        public string Body { get; set; } = "";

        /// <summary>
        /// Null means that the header was not sent, which the tests use to prove its absence.
        /// </summary>
        public string? Header(string name) => Headers.TryGetValue(name, out string? v) ? v : null;
    }
}

/// <summary>The REST client against the real local services on a free loopback port.</summary>
public sealed class BackendTransportTests : IClassFixture<RecordingServices>, IDisposable
{
    /// <summary>
    /// Upper limit for one wait in Pump; it must stay above the slowest answer expected, so that a
    /// hang fails the test instead of blocking the run.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(10);
    private readonly RecordingServices _fixture;
    private readonly Engine _engine;
    private readonly Backend _backend;
    /// <summary>
    /// Filled from whichever thread logs, so it is touched only under its own lock.
    /// </summary>
    private readonly List<(LogLevel Level, string Message)> _log = new();
    /// <summary>
    /// Kept in a field because Dispose must remove the very same delegate that was added.
    /// </summary>
    private readonly Action<LogLevel, string> _sink;
    private readonly string _prefsDir = Path.Combine(Path.GetTempPath(), "marquee-backend-" + Guid.NewGuid().ToString("N"));

    public BackendTransportTests(RecordingServices fixture)
    {
        _fixture = fixture;
        // Sends preferences to a temporary file of this test, away from the user's own settings.
        MyPrefs.Store = new Marquee.Platform.Device.SettingsStore(Path.Combine(_prefsDir, "settings.json"));
        Util.ResetServiceSettings();
        Util.ServiceBaseOverride = fixture.Services.MainBackendBaseAddress.AbsoluteUri;
        // The login state is static and outlives a test, so it is put back here: not logged in
        // means that requests pass without a renewal.
        Backend.IsLoggedIn = false;
        Backend.IsLoggingIn = false;
        Backend.lastLoginTime = 0;
        Backend.refreshLoginInterval = 1500;
        Backend.LoginRefresher = null;
        _engine = new Engine(new ManualClock());
        // The static request methods work through this component, and its headers are the shared
        // ones sent with requests. The engine has to exist first, as the object lives in its
        // scene.
        _backend = new SceneObject("Backend").AddComponent<Backend>();
        _backend.BackendHeaders["Accept-Language"] = "da";
        _backend.BackendHeaders["X-App-Version"] = "1.2.3";
        _backend.BackendHeaders["Authorization"] = "Bearer old-token";
        // May be called from a network thread, hence the lock.
        _sink = (level, message) =>
        {
            lock (_log)
            {
                _log.Add((level, message));
            }
        };
        Log.AddSink(_sink);
    }

    public void Dispose()
    {
        // Removed first, so that nothing logged during the clean-up lands in this test's list.
        Log.RemoveSink(_sink);
        Util.ResetServiceSettings();
        Backend.LoginRefresher = null;
        Backend.IsLoggedIn = false;
        Backend.IsLoggingIn = false;
        MyPrefs.Store = null!;
        // The folder exists only if a preference was written.
        if (Directory.Exists(_prefsDir))
        {
            Directory.Delete(_prefsDir, recursive: true);
        }
    }

    [Fact]
    public void Shared_headers_arrive_and_answer_cookies_are_merged_and_sent_back()
    {
        Answer first = Get("rec/ok/h1");
        Assert.Equal((200, "hello h1"), (first.Status, first.Body));
        RecordingModule.Recorded r = _fixture.Recorder.Received["h1"];
        Assert.Equal("da", r.Header("Accept-Language"));
        Assert.Equal("1.2.3", r.Header("X-App-Version"));
        Assert.Equal("Bearer old-token", r.Header("Authorization"));
        // The first request has no cookie yet; the ones checked next come from its answer.
        Assert.Null(r.Header("Cookie"));
        Assert.Contains("srv=h1", _backend.BackendHeaders["Cookie"], StringComparison.Ordinal);
        Assert.Contains("mq_session=", _backend.BackendHeaders["Cookie"], StringComparison.Ordinal);

        // The second request carries srv=h1 from the first answer, and its own answer then
        // replaces that value with srv=h2 instead of adding a second srv.
        Get("rec/ok/h2");
        string cookie = _fixture.Recorder.Received["h2"].Header("Cookie")!;
        Assert.Contains("srv=h1", cookie, StringComparison.Ordinal);

        // Only name=value pairs travel back; the attributes were for this client.
        Assert.DoesNotContain("Path", cookie, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("HttpOnly", cookie, StringComparison.OrdinalIgnoreCase);
        Assert.All(cookie.Split(';'), pair => Assert.Contains('=', pair));
        Assert.Contains("srv=h2", _backend.BackendHeaders["Cookie"], StringComparison.Ordinal);
        Assert.DoesNotContain("srv=h1", _backend.BackendHeaders["Cookie"], StringComparison.Ordinal);
    }

    [Fact]
    public void An_error_status_reaches_the_callback_with_its_text_and_its_cookies_are_ignored()
    {
        // A 404 is a normal answer to the callback: the status and the server's text arrive
        // unchanged.
        Answer a = Get("rec/missing/m1");
        Assert.Equal((404, "nope"), (a.Status, a.Body));
        // The route sent bad=1, yet no cookie header may appear, not even an empty one.
        Assert.False(_backend.BackendHeaders.ContainsKey("Cookie"));
        Assert.Contains(Lines(), l => l.Level == LogLevel.Warning && l.Message.StartsWith("BACKEND " + _fixture.Services.MainBackendBaseAddress + "rec/missing/m1 responded with error: 404 nope", StringComparison.Ordinal));
    }

    [Fact]
    public void Custom_headers_replace_the_shared_ones()
    {
        // Passing headers replaces the shared set as a whole; they are not merged, so the token is
        // missing as well.
        Get("rec/ok/c1", new Dictionary<string, string> { ["X-Only"] = "me" });
        RecordingModule.Recorded r = _fixture.Recorder.Received["c1"];
        Assert.Equal("me", r.Header("X-Only"));
        Assert.Null(r.Header("Authorization"));
        Assert.Null(r.Header("X-App-Version"));
    }

    [Fact]
    public void Post_and_put_send_utf8_json_and_delete_sends_no_body_and_gets_no_text()
    {
        // The letter ø takes two bytes in UTF-8, so a wrong encoding on either side would change
        // the echoed text.
        Answer post = Run(cb => Backend.Post("rec/json/p1", "{\"navn\":\"Søren\"}", cb));
        Answer put = Run(cb => Backend.Put("rec/json/u1", "{\"a\":1}", cb));
        Answer delete = Run(cb => Backend.Delete("rec/item/d1", cb));

        Assert.Equal((200, "{\"navn\":\"Søren\"}"), (post.Status, post.Body));
        Assert.Equal("POST", _fixture.Recorder.Received["p1"].Method);
        Assert.Equal("application/json; charset=utf-8", _fixture.Recorder.Received["p1"].Header("Content-Type"));
        Assert.Equal("PUT", _fixture.Recorder.Received["u1"].Method);
        // The server does answer with the text "deleted", but a delete hands the callback null.
        Assert.Equal((200, (string?)null), (delete.Status, delete.Body));
        RecordingModule.Recorded d = _fixture.Recorder.Received["d1"];
        Assert.Equal("DELETE", d.Method);
        Assert.Equal("", d.Body);
        Assert.Null(d.Header("Content-Type"));
    }

    [Fact]
    public void PostFile_sends_one_multipart_field_named_file_with_the_shared_headers()
    {
        // The values wrap at 256 (37 * 7 = 259 becomes 3) and run through every byte value, so any
        // text conversion on the way would change the hash.
        byte[] bytes = Enumerable.Range(0, 5000).Select(i => (byte)(i * 7)).ToArray();
        Answer a = Run(cb => Backend.PostFile("rec/upload/f1", "avatar.jpg", bytes, cb));

        Assert.Equal((200, "stored"), (a.Status, a.Body));
        RecordingModule.Recorded r = _fixture.Recorder.Received["f1"];
        Assert.Equal("file|avatar.jpg|application/octet-stream|" + Util.ComputeMD5Hash(bytes), r.Body);
        Assert.StartsWith("multipart/form-data", r.Header("Content-Type"), StringComparison.Ordinal);
        Assert.Equal("Bearer old-token", r.Header("Authorization"));
    }

    [Fact]
    public void A_refused_port_gives_503_and_a_warning()
    {
        // Nothing listens on this port any more, so the connection is refused at once and no
        // time-out is involved.
        int port = FreePort();
        Util.ServiceBaseOverride = $"http://127.0.0.1:{port}/";
        Answer a = Get("rec/ok/x");
        // No HTTP answer exists here; 503 is the client's own status for a network failure, with
        // the error text as the body.
        Assert.Equal(503, a.Status);
        Assert.False(string.IsNullOrEmpty(a.Body));
        Assert.Contains(Lines(), l => l.Level == LogLevel.Warning && l.Message.StartsWith($"BACKEND http://127.0.0.1:{port}/api/rec/ok/x network error: ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_time_out_gives_503()
    {
        var watch = Stopwatch.StartNew();
        // The last argument is the time limit in seconds.
        Answer a = Run(cb => Backend.Get("rec/slow/t1", cb, null, 1));
        Assert.Equal(503, a.Status);
        // At least 0.9 s shows that the client did wait, and less than 4.5 s that it gave up
        // before the route's 5 s were over.
        Assert.InRange(watch.Elapsed, TimeSpan.FromSeconds(0.9), TimeSpan.FromSeconds(4.5));
    }

    [Fact]
    public void The_base_address_is_read_anew_for_every_request()
    {
        Get("rec/ok/b1");
        // Changed between two requests on the same Backend object; a cached address would still
        // reach the services and give 200.
        Util.ServiceBaseOverride = $"http://127.0.0.1:{FreePort()}/";
        Assert.Equal(503, Get("rec/ok/b2").Status);
        Assert.False(_fixture.Recorder.Received.ContainsKey("b2"));
    }

    [Fact]
    public void Logs_never_show_the_token_cookies_or_ids()
    {
        // Secrets are planted in the headers, the sent JSON, the echoed answer and the query, all
        // with the word SECRET, so one search over the log covers them.
        _backend.BackendHeaders["Authorization"] = "Bearer SECRET-TOKEN";
        _backend.BackendHeaders["Cookie"] = "sid=SECRET-COOKIE";
        Run(cb => Backend.Post("rec/json/s1", "{\"deviceId\":\"SECRET-DEVICE\",\"advertisingId\":\"SECRET-AD\",\"accessToken\":\"SECRET-ANSWER\"}", cb));
        Run(cb => Backend.Get("rec/ok/s2?advertisingId=SECRET-Q", cb));

        // The line must still be written with its value masked; an empty log would pass the search
        // below without proving anything.
        Assert.Contains(Lines(), l => l.Message.StartsWith("BACKEND rec/json/s1 POST {\"deviceId\":\"***(", StringComparison.Ordinal));
        Assert.Contains(Lines(), l => l.Message.StartsWith("BACKEND " + _fixture.Services.MainBackendBaseAddress + "rec/json/s1 response: 200", StringComparison.Ordinal));
        Assert.DoesNotContain(Lines(), l => l.Message.Contains("SECRET", StringComparison.Ordinal));
        // The masking is for the log alone: the server still gets the real token.
        Assert.Equal("Bearer SECRET-TOKEN", _fixture.Recorder.Received["s2"].Header("Authorization"));
    }

    [Fact]
    public void Without_a_backend_object_the_request_answers_503()
    {
        SceneObject.Destroy(_backend.Object);
        // Destroying takes effect with the next step; only then is Backend.instance null.
        _engine.Step();
        Assert.Null(Backend.instance);
        Answer a = Get("rec/ok/n1");
        Assert.Equal(503, a.Status);
        Assert.False(_fixture.Recorder.Received.ContainsKey("n1"));
    }

    [Fact]
    public void An_old_login_is_renewed_first_while_a_second_request_goes_out_at_once()
    {
        int renewals = 0;
        // Stands in for a login that has started but not finished: it raises the flag and leaves
        // it to the test to clear it.
        Backend.LoginRefresher = () =>
        {
            renewals++;
            Backend.IsLoggingIn = true;
        };
        Backend.IsLoggedIn = true;
        Backend.refreshLoginInterval = 100;
        _engine.Step(0.5f);
        // 100.2 s ago counts as 100 whole seconds and so reaches the interval of 100. The extra
        // 0.2 keeps float rounding from falling just below it.
        Backend.lastLoginTime = Time.RealtimeSinceStartup - 100.2f;

        Answer first = new(), second = new();
        // This request finds the login too old, starts the renewal and waits. The next one sees a
        // login already under way and goes straight out with the old token.
        Backend.Get("rec/ok/g1", first.Set);
        Backend.Get("rec/ok/g2", second.Set);
        Pump(() => second.Done);

        Assert.Equal(1, renewals);
        Assert.False(first.Done);
        Assert.False(_fixture.Recorder.Received.ContainsKey("g1"));
        Assert.Equal("Bearer old-token", _fixture.Recorder.Received["g2"].Header("Authorization"));

        // Ten more frames show that the first request is held by the flag, not merely slow.
        for (int i = 0; i < 10; i++)
        {
            _engine.Step();
        }

        Assert.False(first.Done);

        // The login answer arrives: new token, time of the login, flag cleared.
        _backend.BackendHeaders["Authorization"] = "Bearer new-token";
        // Without the new time the login would still count as old, and g3 below would start a
        // second renewal.
        Backend.lastLoginTime = Time.RealtimeSinceStartup;
        // Clearing the flag is what lets the waiting request go; it reads the headers only now, so
        // it carries the new token.
        Backend.IsLoggingIn = false;
        Pump(() => first.Done);

        Assert.Equal(200, first.Status);
        Assert.Equal("Bearer new-token", _fixture.Recorder.Received["g1"].Header("Authorization"));
        Get("rec/ok/g3");
        Assert.Equal(1, renewals);
    }

    [Fact]
    public void A_failed_renewal_still_releases_the_request_with_the_old_token_and_interval_0_renews_every_time()
    {
        int renewals = 0;
        Backend.LoginRefresher = () =>
        {
            renewals++;
            Backend.IsLoggingIn = true;
            // Clears the flag later through the main thread queue and sets no new token, as when a
            // login fails. The request must go out all the same.
            Marquee.Platform.Core.MainThreadQueue.Shared.Post(() => Backend.IsLoggingIn = false);
        };
        Backend.IsLoggedIn = true;
        // With 0 the elapsed time always reaches the interval, even right after a login, so two
        // requests make two renewals.
        Backend.refreshLoginInterval = 0;
        Backend.lastLoginTime = Time.RealtimeSinceStartup;

        Assert.Equal(200, Get("rec/ok/r1").Status);
        Assert.Equal(200, Get("rec/ok/r2").Status);
        Assert.Equal(2, renewals);
        Assert.Equal("Bearer old-token", _fixture.Recorder.Received["r2"].Header("Authorization"));
    }

    [Fact]
    public void Requests_before_any_login_pass_the_gate_untouched()
    {
        int renewals = 0;
        Backend.LoginRefresher = () => renewals++;
        // An interval of 0 would force a renewal if someone were logged in, so zero renewals shows
        // that the login flag is tested too.
        Backend.refreshLoginInterval = 0;
        Get("rec/ok/l1");
        Assert.Equal(0, renewals);
    }

    [Fact]
    public void Binding_to_the_local_services_points_every_service_address_at_them()
    {
        // Drops the override set by the constructor, so the addresses below come from the binding
        // alone.
        Util.ResetServiceSettings();
        LocalServicesBinding.UseLocalServices(_fixture.Services);
        // Each market has its own path on the local services, as each has its own backend elsewhere.
        Assert.Equal(_fixture.Services.RootAddress.AbsoluteUri + "m/DK/api/", Util.GetRegionBaseUri(true, false));
        Assert.Equal(_fixture.Services.RootAddress.AbsoluteUri + "m/EN/api/", Util.GetRegionBaseUri(Util.APIRegion.EN, false, false));
        Assert.Equal(_fixture.Services.WordListBaseAddress + Util.Markets[Util.APIRegion.DK].MarketID + "/txt-file", Util.GetRegionProfanityUrl());
        Assert.Equal(_fixture.Services.GameCenterBaseAddress.AbsoluteUri, Util.GameCenterBaseOverride);
        Assert.Equal(_fixture.Services.ScreengramBaseAddress.AbsoluteUri, Util.ScreengramBaseOverride);
        // A real request shows that the bound address also leads to the recorder's routes.
        Assert.Equal(200, Get("rec/ok/bind").Status);
    }

    /// <summary>
    /// Elapsed time is subtracted first, then cut to whole seconds and compared with "at least".
    /// 1500.9 - 0 gives 1500 and renews; 2000.5 - 500.9 = 1499.6 gives 1499 and does not, though
    /// cutting both times first would give 1500. Not being logged in, or a login under way, rules a
    /// renewal out at any age.
    /// </summary>
    [Theory]
    [InlineData(true, false, 1500.9f, 0f, 1500, true)]
    [InlineData(true, false, 1499.99f, 0f, 1500, false)]
    [InlineData(true, false, 2000.5f, 500.9f, 1500, false)]
    [InlineData(false, false, 9999f, 0f, 1500, false)]
    [InlineData(true, true, 9999f, 0f, 1500, false)]
    [InlineData(true, false, 0f, 0f, 0, true)]
    public void The_renewal_test_uses_whole_elapsed_seconds(bool loggedIn, bool loggingIn, float now, float last, int interval, bool expected)
    {
        Assert.Equal(expected, Backend.LoginNeedsRefresh(loggedIn, loggingIn, now, last, interval));
    }

    private Answer Get(string path, Dictionary<string, string>? headers = null) => Run(cb => Backend.Get(path, cb, headers));

    /// <summary>
    /// Makes a callback request look synchronous: starts it, pumps the engine until the callback
    /// has run, and returns what it got.
    /// </summary>
    private Answer Run(Action<Backend.BackendCallback> start)
    {
        var a = new Answer();
        start(a.Set);
        Pump(() => a.Done);
        return a;
    }

    /// <summary>
    /// Answers are delivered during engine steps, so waiting without stepping would never end. The
    /// condition is tested before each step, so no frame is spent if it already holds, and the
    /// short sleep leaves the server threads time to work.
    /// </summary>
    private void Pump(Func<bool> condition)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(watch.Elapsed < Bound, "no answer in time");
            _engine.Step();
            Thread.Sleep(1);
        }
    }

    private List<(LogLevel Level, string Message)> Lines()
    {
        lock (_log)
        {
            // A copy, so the caller can go through it while other threads keep logging.
            return _log.ToList();
        }
    }

    private static int FreePort()
    {
        // Port 0 lets the system pick a free one; the listener is closed again before the number
        // is returned, which is why a connection to it is refused.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    /// <summary>
    /// Holds one callback's result; Done separates "no answer yet" from an answer whose body is
    /// null, as after a delete.
    /// </summary>
    private sealed class Answer
    {
        public bool Done { get; private set; }

        public int Status { get; private set; }

        public string? Body { get; private set; }

        public void Set(int status, string? body)
        {
            // A request must answer exactly once, so a second call fails the test instead of
            // overwriting the first result.
            Assert.False(Done, "callback ran twice");
            (Status, Body, Done) = (status, body, true);
        }
    }
}
