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
        Services = await LocalServices.StartAsync(new LocalServicesOptions { DataFolder = _data, Log = _ => { } });
        Http = new HttpClient(new HttpClientHandler { UseCookies = false }) { BaseAddress = Services.MainBackendBaseAddress, Timeout = TimeSpan.FromSeconds(10) };
        using var login = new StringContent("{\"deviceId\":\"dev-bodies\",\"noCreate\":false}", Encoding.UTF8, "application/json");
        using HttpResponseMessage r = await Http.PostAsync("token/login", login);
        Token = JsonNode.Parse(await r.Content.ReadAsStringAsync())!["accessToken"]!.GetValue<string>();
    }

    public async Task DisposeAsync()
    {
        Http.Dispose();
        await Services.StopAsync();
        Directory.Delete(_data, recursive: true);
    }
}

/// <summary>Every route that reads a JSON body answers a malformed one with a 4xx and a reason, never a 5xx.</summary>
public sealed class MalformedBodyTests : IClassFixture<BodyRoutesFixture>
{
    /// <summary>The routes and the key each reads first.</summary>
    private static readonly (string Route, string Key)[] Routes =
    [
        ("token/login", "deviceId"),
        ("token/verifyemail", "email"),
        ("user/settings", "email"),
        ("user/avatarandname", "username"),
    ];

    /// <summary>Bodies that are not what a route expects; "K" stands for the route's key.</summary>
    private static readonly string[] Bodies =
    [
        "{\"K\":\"a\",\"K\":\"b\"}",
        "{\"K\":\"\\ud800\"}",
        "{\"K\":\"x\\udfff\",\"noCreate\":false,\"notifications\":true}",
        "{\"K\":5}",
        "{\"K\":{\"nested\":[1,2,3]}}",
        "{\"noCreate\":\"false\",\"K\":\"a\"}",
        "{\"recoveryCode\":\"123456\",\"K\":\"a\"}",
        "{\"recoveryCode\":1.5,\"K\":\"a\"}",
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

    public static TheoryData<string, string> RouteAndBody()
    {
        var data = new TheoryData<string, string>();
        foreach ((string route, string key) in Routes)
        {
            foreach (string body in Bodies)
            {
                data.Add(route, body.Replace("\"K\"", "\"" + key + "\"", StringComparison.Ordinal));
            }
        }

        return data;
    }

    public static TheoryData<string> RouteNames()
    {
        var data = new TheoryData<string>();
        foreach ((string route, _) in Routes)
        {
            data.Add(route);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(RouteAndBody))]
    public async Task A_malformed_body_gets_400_with_a_reason(string route, string body)
    {
        (HttpStatusCode status, string text) = await Post(route, new StringContent(body, Encoding.UTF8, "application/json"));
        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.False(string.IsNullOrWhiteSpace(text));
        Assert.DoesNotContain("   at ", text, StringComparison.Ordinal);
    }

    [Theory]
    [MemberData(nameof(RouteNames))]
    public async Task Bytes_that_are_not_UTF8_or_past_the_bound_are_refused(string route)
    {
        var notUtf8 = new ByteArrayContent([(byte)'{', (byte)'"', 0xC3, 0x28, (byte)'"', (byte)':', (byte)'1', (byte)'}']);
        notUtf8.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        Assert.Equal(HttpStatusCode.BadRequest, (await Post(route, notUtf8)).Status);

        string huge = "{\"pad\":\"" + new string('x', JsonBody.MaxBytes) + "\"}";
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, (await Post(route, new StringContent(huge, Encoding.UTF8, "application/json"))).Status);
    }

    [Theory]
    [MemberData(nameof(RouteNames))]
    public async Task A_body_that_is_not_sent_as_JSON_gets_415(string route)
    {
        const string valid = "{\"deviceId\":\"dev-bodies\",\"email\":\"a@b.org\",\"username\":\"A\",\"idAvatars\":\"Avatar1\",\"notifications\":true}";
        Assert.Equal(HttpStatusCode.UnsupportedMediaType, (await Post(route, new StringContent(valid, Encoding.UTF8, "text/plain"))).Status);
        var png = new ByteArrayContent(Encoding.UTF8.GetBytes(valid));
        png.Headers.ContentType = new MediaTypeHeaderValue("image/png");
        Assert.Equal(HttpStatusCode.UnsupportedMediaType, (await Post(route, png)).Status);
        var untyped = new ByteArrayContent(Encoding.UTF8.GetBytes(valid));
        Assert.Equal(HttpStatusCode.UnsupportedMediaType, (await Post(route, untyped)).Status);

        // The same body as JSON, with or without a charset, is read (whatever the route then answers).
        var json = new ByteArrayContent(Encoding.UTF8.GetBytes(valid));
        json.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        Assert.True((int)(await Post(route, json)).Status is >= 200 and < 500 and not 415);
    }

    private async Task<(HttpStatusCode Status, string Text)> Post(string route, HttpContent content)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, route) { Content = content };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", _fixture.Token);
        using HttpResponseMessage r = await _fixture.Http.SendAsync(request);
        return (r.StatusCode, await r.Content.ReadAsStringAsync());
    }
}
