/*
 * Sends broken, oversized and wrongly typed request bodies to the JSON routes and checks that they
 * are refused with the right 4xx status. BodyRoutesFixture starts the services once, logs in and
 * shares its client and token with the tests of the class. RouteAndBody crosses the route table
 * with the body tables to produce theory rows, RouteNames gives the bare routes, and each test
 * sends its request through Send. A new JSON route is covered by adding one row to Routes.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Marquee.Services.Http;

namespace Marquee.Services.Tests.Http;

/// <summary>One services start for the whole table, with a logged-in account for the routes that need one.</summary>
public sealed class BodyRoutesFixture : IAsyncLifetime
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "marquee-bodies-" + Guid.NewGuid().ToString("N"));

    public LocalServices Services { get; private set; } = null!;

    public HttpClient Http { get; private set; } = null!;

    public string Token { get; private set; } = string.Empty;

    public async Task InitializeAsync()
    {
        // The order is fixed: the client needs the base address of the running services, and the
        // login needs the client.
        Services = await LocalServices.StartAsync(new LocalServicesOptions { DataFolder = _data, Log = _ => { } });
        Http = new HttpClient(new HttpClientHandler { UseCookies = false }) { BaseAddress = Services.MainBackendBaseAddress, Timeout = TimeSpan.FromSeconds(10) };
        using var login = new StringContent("{\"deviceId\":\"dev-bodies\",\"noCreate\":false}", Encoding.UTF8, "application/json");
        using HttpResponseMessage r = await Http.PostAsync("token/login", login);
        // If the login fails, the missing accessToken throws here and the tests of the class fail
        // at set-up instead of with misleading status codes.
        Token = JsonNode.Parse(await r.Content.ReadAsStringAsync())!["accessToken"]!.GetValue<string>();
    }

    public async Task DisposeAsync()
    {
        Http.Dispose();
        await Services.StopAsync();
        // The services do not remove a folder handed to them, so the fixture deletes it once they
        // have stopped.
        Directory.Delete(_data, recursive: true);
    }
}

/// <summary>Every route that reads a JSON body answers a malformed one with a 4xx and a reason, never a 5xx.</summary>
public sealed class MalformedBodyTests : IClassFixture<BodyRoutesFixture>
{
    /// <summary>
    /// The routes that read a JSON body, the key each reads first, and whether it reads a typed shape
    /// (then a key of the wrong type is malformed too) or keeps the object as it came.
    /// </summary>
    private static readonly (string Method, string Route, string Key, bool Typed)[] Routes =
    [
        ("POST", "token/login", "deviceId", true),
        ("POST", "token/verifyemail", "email", true),
        ("POST", "user/settings", "email", true),
        ("POST", "user/avatarandname", "username", true),
        ("PUT", "user/updatedevice", "notificationId", false),
        ("POST", "user/friendrequest", "query", false),
        ("POST", "user/friendrequest/accept", "id", false),
        ("POST", "user/invitetosupport", "friendIds", false),
        ("POST", "user/ratemovie", "movieId", false),
        ("POST", "user/rewardaction", "ActionType", false),
    ];

    /// <summary>Keys of the wrong type for a typed shape; "K" stands for the route's key.</summary>
    private static readonly string[] WrongTypes =
    [
        "{\"K\":5}",
        "{\"K\":{\"nested\":[1,2,3]}}",
        "{\"noCreate\":\"false\",\"K\":\"a\"}",
        "{\"recoveryCode\":\"123456\",\"K\":\"a\"}",
        "{\"recoveryCode\":1.5,\"K\":\"a\"}",
    ];

    /// <summary>Bodies that are no valid JSON object for any route; "K" stands for the route's key.</summary>
    private static readonly string[] Bodies =
    [
        "{\"K\":\"a\",\"K\":\"b\"}",
        "{\"K\":\"\\ud800\"}",
        "{\"K\":\"x\\udfff\",\"noCreate\":false,\"notifications\":true}",
        "{\"K\":[\"\\udc00\"]}",
        "{\"\\ud800\":\"a\",\"K\":\"a\"}",
        "[]",
        "null",
        "\"K\"",
        "{",
        "",
        "{\"K\":\"a\"} trailing",
        new string('[', 100) + new string(']', 100),
        "{\"a\":" + string.Concat(Enumerable.Repeat("{\"a\":", 40)) + "1" + new string('}', 41),
    ];

    private readonly BodyRoutesFixture _fixture;

    public MalformedBodyTests(BodyRoutesFixture fixture)
    {
        _fixture = fixture;
    }

    /// <summary>
    /// Builds one row per route and body: 13 bodies for each route plus 5 wrong types for the typed
    /// ones, so 4 x 18 + 6 x 13 = 150 rows.
    /// </summary>
    public static TheoryData<string, string, string> RouteAndBody()
    {
        var data = new TheoryData<string, string, string>();
        foreach ((string method, string route, string key, bool typed) in Routes)
        {
            // Untyped routes keep the object as it came, so a wrong value type is not malformed
            // for them and those bodies are left out.
            foreach (string body in typed ? Bodies.Concat(WrongTypes) : Bodies)
            {
                // Only a quoted K is replaced: for token/login, {"K":5} becomes {"deviceId":5}.
                // The bare string body "K" turns into "deviceId", which is valid JSON but no
                // object.
                data.Add(method, route, body.Replace("\"K\"", "\"" + key + "\"", StringComparison.Ordinal));
            }
        }

        return data;
    }

    public static TheoryData<string, string> RouteNames()
    {
        var data = new TheoryData<string, string>();
        foreach ((string method, string route, _, _) in Routes)
        {
            data.Add(method, route);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(RouteAndBody))]
    public async Task A_malformed_body_gets_400_with_a_reason(string method, string route, string body)
    {
        (HttpStatusCode status, string text) = await Send(method, route, new StringContent(body, Encoding.UTF8, "application/json"));
        // Some bodies are well-formed JSON and must still get 400, such as the last one, whose 41
        // opening and 41 closing braces balance.
        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.False(string.IsNullOrWhiteSpace(text));
        // This is how a .NET stack trace line begins, so the reason given must not be an exception
        // dump.
        Assert.DoesNotContain("   at ", text, StringComparison.Ordinal);
    }

    [Theory]
    [MemberData(nameof(RouteNames))]
    public async Task Bytes_that_are_not_UTF8_or_past_the_bound_are_refused(string method, string route)
    {
        // 0xC3 opens a two-byte UTF-8 sequence and needs a next byte from 0x80 to 0xBF; 0x28 is
        // outside that range, so the key cannot be decoded.
        var notUtf8 = new ByteArrayContent([(byte)'{', (byte)'"', 0xC3, 0x28, (byte)'"', (byte)':', (byte)'1', (byte)'}']);
        notUtf8.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        Assert.Equal(HttpStatusCode.BadRequest, (await Send(method, route, notUtf8)).Status);

        // The pad alone is MaxBytes long and the JSON around it adds 10 more bytes, so the body is
        // just past the bound. It is valid JSON, which leaves size as the reason for the 413.
        string huge = "{\"pad\":\"" + new string('x', JsonBody.MaxBytes) + "\"}";
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, (await Send(method, route, new StringContent(huge, Encoding.UTF8, "application/json"))).Status);
    }

    [Theory]
    [MemberData(nameof(RouteNames))]
    public async Task A_body_that_is_not_sent_as_JSON_gets_415(string method, string route)
    {
        // Carries keys for several routes in well-formed JSON, so the refusals below depend on the
        // content type alone.
        const string valid = "{\"deviceId\":\"dev-bodies\",\"email\":\"a@b.org\",\"username\":\"A\",\"idAvatars\":\"Avatar1\",\"notifications\":true}";
        Assert.Equal(HttpStatusCode.UnsupportedMediaType, (await Send(method, route, new StringContent(valid, Encoding.UTF8, "text/plain"))).Status);
        var png = new ByteArrayContent(Encoding.UTF8.GetBytes(valid));
        png.Headers.ContentType = new MediaTypeHeaderValue("image/png");
        Assert.Equal(HttpStatusCode.UnsupportedMediaType, (await Send(method, route, png)).Status);
        // ByteArrayContent sets no Content-Type of its own, so this request goes out without one.
        var untyped = new ByteArrayContent(Encoding.UTF8.GetBytes(valid));
        Assert.Equal(HttpStatusCode.UnsupportedMediaType, (await Send(method, route, untyped)).Status);

        // The same body as JSON, with or without a charset, is read (whatever the route then answers).
        var json = new ByteArrayContent(Encoding.UTF8.GetBytes(valid));
        json.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        // A route may still answer 400 or 404 for its own reasons; only 415 and server errors
        // would show that the body was not accepted as JSON.
        Assert.True((int)(await Send(method, route, json)).Status is >= 200 and < 500 and not 415);
    }

    private async Task<(HttpStatusCode Status, string Text)> Send(string method, string route, HttpContent content)
    {
        using var request = new HttpRequestMessage(new HttpMethod(method), route) { Content = content };
        // The token goes along on each request, so a missing login cannot answer 401 before the
        // body is looked at.
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", _fixture.Token);
        using HttpResponseMessage r = await _fixture.Http.SendAsync(request);
        // The text is read before the response is disposed at the end of the method, so callers
        // get plain values and own nothing.
        return (r.StatusCode, await r.Content.ReadAsStringAsync());
    }
}
