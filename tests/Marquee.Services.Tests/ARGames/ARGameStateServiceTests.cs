/*
 * Runs the saved-state endpoints of the main backend over real HTTP, with a local service started
 * for each test on a new temporary data folder. InitializeAsync starts the service and logs in two
 * devices, so _ann and _bob are separate accounts, each with its own bearer token. The tests post
 * states through Save, which returns only the status, and read them back through Get, which
 * insists on 200. A game with nothing stored reads as an empty JSON object, and the tests use that
 * to show that nothing was kept.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Marquee.Services.Http;

namespace Marquee.Services.Tests.ARGames;

/// <summary>The AR games' saved state on the local main backend: per account and game type, checked into one shape.</summary>
public sealed class ARGameStateServiceTests : IAsyncLifetime
{
    /// <summary>
    /// The random suffix keeps data folders apart, since the test framework builds a new instance
    /// of this class for each test case.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "marquee-argamestate-" + Guid.NewGuid().ToString("N"));
    private LocalServices _services = null!;
    private HttpClient _ann = null!;
    private HttpClient _bob = null!;

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(_data);
        _services = await LocalServices.StartAsync(new LocalServicesOptions { DataFolder = _data, Log = _ => { } });
        _ann = await LoginAsync("ann-device");
        _bob = await LoginAsync("bob-device");
    }

    public async Task DisposeAsync()
    {
        _ann.Dispose();
        _bob.Dispose();
        // The services stop before the folder is deleted, because they work on files in it while
        // running.
        await _services.StopAsync();
        Directory.Delete(_data, recursive: true);
    }

    [Fact]
    public async Task A_saved_state_reads_back_for_its_account_and_game_only_and_a_newer_save_replaces_it()
    {
        Assert.Equal("{}", await Get(_ann, "TreasureHunt"));
        Assert.Equal(HttpStatusCode.OK, await Save(_ann, "TreasureHunt", "{\"Score\":3,\"Progress\":3,\"WonGame\":true}", 12.5));
        Assert.Equal(HttpStatusCode.OK, await Save(_ann, "StayChill", "{\"WonGame\":true}", 0.5));

        Assert.Equal("{\"Score\":3,\"Progress\":3,\"WonGame\":true}", await Get(_ann, "TreasureHunt"));
        // Only WonGame was sent for this game, so the zeros show that a read fills in the missing
        // Score and Progress.
        Assert.Equal("{\"Score\":0,\"Progress\":0,\"WonGame\":true}", await Get(_ann, "StayChill"));
        Assert.Equal("{}", await Get(_bob, "TreasureHunt"));

        // Score drops from 3 to 1 and the game time from 12.5 to 3, so this proves that the latest
        // save wins, not the best one.
        Assert.Equal(HttpStatusCode.OK, await Save(_ann, "TreasureHunt", "{\"Score\":1,\"Progress\":1,\"WonGame\":false}", 3));
        Assert.Equal("{\"Score\":1,\"Progress\":1,\"WonGame\":false}", await Get(_ann, "TreasureHunt"));
    }

    /// <summary>
    /// Each row breaks one rule: the state must be a JSON object with known fields, whole
    /// non-negative numbers of limited size (99999999999 is beyond a 32-bit integer) and a true
    /// boolean; the last rows break the game type and the time instead.
    /// </summary>
    [Theory]
    [InlineData("TreasureHunt", "[1,2]", 1.0)]
    [InlineData("TreasureHunt", "{\"Score\":-1}", 1.0)]
    [InlineData("TreasureHunt", "{\"Score\":\"7\"}", 1.0)]
    [InlineData("TreasureHunt", "{\"Score\":1.5}", 1.0)]
    [InlineData("TreasureHunt", "{\"Progress\":99999999999}", 1.0)]
    [InlineData("TreasureHunt", "{\"WonGame\":1}", 1.0)]
    [InlineData("TreasureHunt", "{\"Extra\":{}}", 1.0)]
    [InlineData("TreasureHunt", "not json", 1.0)]
    [InlineData("../etc", "{}", 1.0)]
    [InlineData("", "{}", 1.0)]
    [InlineData("TreasureHunt", "{}", -2.0)]
    public async Task A_state_that_is_not_the_known_shape_is_refused_and_nothing_is_stored(string type, string state, double time)
    {
        Assert.Equal(HttpStatusCode.BadRequest, await Save(_ann, type, state, time));
        Assert.Equal("{}", await Get(_ann, "TreasureHunt"));
    }

    [Fact]
    public async Task An_oversized_state_or_a_caller_without_login_is_refused()
    {
        // The padding is legal JSON whitespace, so these 5011 characters still parse to a valid
        // state and only the length can cause the refusal.
        string big = "{\"Score\":1" + new string(' ', 5000) + "}";
        Assert.Equal(HttpStatusCode.BadRequest, await Save(_ann, "StayChill", big, 1));

        using var anonymous = new HttpClient { BaseAddress = _services.MainBackendBaseAddress, Timeout = TimeSpan.FromSeconds(10) };
        Assert.Equal(HttpStatusCode.Unauthorized, await Save(anonymous, "StayChill", "{}", 1));
        using HttpResponseMessage r = await anonymous.GetAsync("user/argamestate/StayChill");
        Assert.Equal(HttpStatusCode.Unauthorized, r.StatusCode);
    }

    private static async Task<HttpStatusCode> Save(HttpClient http, string type, string state, double time)
    {
        string body = new JsonObject { ["gameType"] = type, ["stateSerialized"] = state, ["gameTime"] = time }.ToJsonString();
        using HttpResponseMessage r = await http.PostAsync("user/argamestate", new StringContent(body, Encoding.UTF8, "application/json"));
        return r.StatusCode;
    }

    /// <summary>
    /// Asserts 200 itself, so a read that is expected to fail has to call the client directly, as
    /// the anonymous check does.
    /// </summary>
    private static async Task<string> Get(HttpClient http, string type)
    {
        using HttpResponseMessage r = await http.GetAsync("user/argamestate/" + Uri.EscapeDataString(type));
        Assert.Equal(HttpStatusCode.OK, r.StatusCode);
        return await r.Content.ReadAsStringAsync();
    }

    private async Task<HttpClient> LoginAsync(string device)
    {
        // With cookies off, the bearer header set below is the only thing that identifies the
        // account on later calls.
        var http = new HttpClient(new HttpClientHandler { UseCookies = false }) { BaseAddress = _services.MainBackendBaseAddress, Timeout = TimeSpan.FromSeconds(10) };
        string login = new JsonObject { ["deviceId"] = device, ["noCreate"] = false }.ToJsonString();
        using HttpResponseMessage r = await http.PostAsync("token/login", new StringContent(login, Encoding.UTF8, "application/json"));
        JsonObject answer = (JsonObject)JsonNode.Parse(await r.Content.ReadAsStringAsync())!;
        http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", answer["accessToken"]!.GetValue<string>());
        return http;
    }
}
