/*
 * Starts the local services for each test and exercises the shop, prizes, quizzes and trailers
 * over real HTTP. xUnit makes a new instance per test, so InitializeAsync gives every test its own
 * folder and database, and DisposeAsync stops the services and removes the folder. Player signs a
 * device in and sets its coin balance; the test then calls the user endpoints with that client and
 * compares the result with the stored balance read by Credits. The item and quiz ids used here are
 * the ones a newly started database already holds.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Marquee.Services.Http;
using Marquee.Services.Rewards;

namespace Marquee.Services.Tests.Rewards;

/// <summary>The prize shop, the players' prizes and the trailer quizzes of the local main backend, with fresh device accounts.</summary>
public sealed class RewardsServiceTests : IAsyncLifetime
{
    /// <summary>
    /// The Guid keeps instances apart, so tests running side by side never share a database, and
    /// the recursive delete at the end removes only this test's folder.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "marquee-rewards-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Starts as null because starting is asynchronous; xUnit awaits InitializeAsync before it runs
    /// the test method.
    /// </summary>
    private LocalServices _services = null!;

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(_data);
        _services = await LocalServices.StartAsync(new LocalServicesOptions { DataFolder = _data, Log = _ => { } });
    }

    public async Task DisposeAsync()
    {
        // Stop before deleting, since files still held open by running services could make the
        // delete fail.
        await _services.StopAsync();
        Directory.Delete(_data, recursive: true);
    }

    /// <summary>
    /// Logs in with noCreate set to false, so an unknown device id yields an account, then puts the
    /// returned token on the client. The language header matters to the shop test, where it decides
    /// which market's items come back. The caller owns the client and disposes it.
    /// </summary>
    private async Task<(HttpClient Http, long Id)> Player(string device, long credits, string language = "da-DK")
    {
        // Without cookies the bearer token alone carries the identity between calls.
        var http = new HttpClient(new HttpClientHandler { UseCookies = false }) { BaseAddress = _services.MainBackendBaseAddress, Timeout = TimeSpan.FromSeconds(10) };
        // Set before the login, so that the login request carries the language too.
        http.DefaultRequestHeaders.TryAddWithoutValidation("Accept-Language", language);
        using HttpResponseMessage r = await http.PostAsync("token/login", Json(new JsonObject { ["deviceId"] = device, ["noCreate"] = false }));
        JsonNode answer = JsonNode.Parse(await r.Content.ReadAsStringAsync())!;
        http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", answer["accessToken"]!.GetValue<string>());
        long id = answer["userId"]!.GetValue<long>();
        // Overwrites whatever balance the login left, so the sums in the tests start from a known
        // number.
        _services.Database.Execute("UPDATE login_accounts SET credits = $c WHERE id = $a", ("$c", credits), ("$a", id));
        return (http, id);
    }

    /// <summary>
    /// Reads the table instead of an endpoint, so the tests compare against what was really stored.
    /// </summary>
    private long Credits(long id) => _services.Database.QueryScalar<long>("SELECT credits FROM login_accounts WHERE id = $a", ("$a", id));

    [Theory]
    [InlineData("da-DK", 4, "Northlight Bio")]
    [InlineData("en-GB", 2, "Northlight Cinemas")]
    public async Task The_shop_lists_its_markets_items_grouped_by_exhibitor(string language, int items, string firstExhibitor)
    {
        (HttpClient http, _) = await Player("shop-" + language, 0, language);
        // The cast fails the test if the answer is anything but a JSON array.
        JsonArray list = (JsonArray)JsonNode.Parse(await http.GetStringAsync("user/shopprices"))!;
        Assert.Equal(items, list.Count);
        Assert.Equal(firstExhibitor, list[0]!["exhibitorDisplayName"]!.GetValue<string>());
        // Checks that each key is present, not that it has a value: a key holding null passes.
        Assert.All(list, i => Assert.All(new[] { "exhibitor", "id", "name", "description", "imageUrl", "backgroundUrl", "priceInCredits", "iconImageUrl" },
            k => Assert.True(((JsonObject)i!).ContainsKey(k))));
        http.Dispose();
    }

    /// <summary>
    /// A repeated buy of an item the player already has answers OK without a charge, so the twenty
    /// calls take 100 coins once: 250 - 100 = 150. Item 3 costs 400, more than the 150 left, and
    /// must answer 402 with the balance unchanged.
    /// </summary>
    [Fact]
    public async Task Many_buys_of_one_item_at_once_charge_once_and_too_few_coins_charge_nothing()
    {
        (HttpClient http, long id) = await Player("buyer", 250);
        // WhenAll runs through the whole sequence first, so all twenty requests are started before
        // any is awaited.
        HttpResponseMessage[] answers = await Task.WhenAll(Enumerable.Range(0, 20).Select(_ => http.GetAsync("user/buyprice/1")));
        Assert.All(answers, a => Assert.Equal(HttpStatusCode.OK, a.StatusCode));
        Assert.Equal(150, Credits(id));
        JsonArray mine = (JsonArray)JsonNode.Parse(await http.GetStringAsync("user/prices"))!;
        Assert.Equal("Small popcorn", Assert.Single(mine)!["name"]!.GetValue<string>());

        Assert.Equal((HttpStatusCode)402, (await http.GetAsync("user/buyprice/3")).StatusCode);
        Assert.Equal(150, Credits(id));
        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync("user/buyprice/999")).StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync("user/buyprice/-1")).StatusCode);
        http.Dispose();
    }

    [Fact]
    public async Task Two_players_buying_the_last_item_at_once_cannot_both_get_it()
    {
        // One piece left and two players who can both afford it, so only the stock can decide who
        // loses.
        _services.Database.Execute("UPDATE rewards_shop SET stock = 1 WHERE id = 3");
        (HttpClient a, long aId) = await Player("first", 1000);
        (HttpClient b, long bId) = await Player("second", 1000);
        HttpResponseMessage[] answers = await Task.WhenAll(a.GetAsync("user/buyprice/3"), b.GetAsync("user/buyprice/3"));
        // Which player wins is open, so the statuses are sorted by number: 200 comes before 409
        // either way.
        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.Conflict], answers.Select(r => r.StatusCode).Order());
        // The sum works whoever won: 2000 - 400 = 1600, which would be 1200 if both had been
        // charged.
        Assert.Equal(1000 + 1000 - 400, Credits(aId) + Credits(bId));
        a.Dispose();
        b.Dispose();
    }

    [Fact]
    public async Task A_prize_is_claimed_once_by_its_owner_only_and_its_qr_code_is_a_picture()
    {
        (HttpClient owner, _) = await Player("owner", 500);
        (HttpClient other, _) = await Player("other", 0);
        Assert.Equal(HttpStatusCode.OK, (await owner.GetAsync("user/buyprice/2")).StatusCode);
        JsonNode prize = ((JsonArray)JsonNode.Parse(await owner.GetStringAsync("user/prices"))!)[0]!;
        long prizeId = prize["id"]!.GetValue<long>();
        Assert.True(prize["isClaimable"]!.GetValue<bool>());
        Assert.False(prize["isClaimed"]!.GetValue<bool>());

        // Has neither token nor base address, so the QR code's URL must be absolute and must open
        // without a login.
        using var anonymous = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        byte[] png = await anonymous.GetByteArrayAsync(prize["qrCodeUrl"]!.GetValue<string>());
        // These are the first four bytes of the PNG signature.
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4]);
        Assert.Equal("MQ-SODA", prize["qrCodeText"]!.GetValue<string>());

        // Runs before the owner's claims, so the 404 comes from the wrong owner and not from a
        // prize already used; the one success below also shows that this attempt claimed nothing.
        Assert.Equal(HttpStatusCode.NotFound, (await other.GetAsync("user/claimprice/" + prizeId)).StatusCode);
        // Unlike a repeated buy, a repeated claim is refused: of ten at once, one gets OK and nine
        // get Conflict.
        HttpResponseMessage[] claims = await Task.WhenAll(Enumerable.Range(0, 10).Select(_ => owner.GetAsync("user/claimprice/" + prizeId)));
        Assert.Equal(1, claims.Count(c => c.StatusCode == HttpStatusCode.OK));
        Assert.Equal(9, claims.Count(c => c.StatusCode == HttpStatusCode.Conflict));
        Assert.True(((JsonArray)JsonNode.Parse(await owner.GetStringAsync("user/prices"))!)[0]!["isClaimed"]!.GetValue<bool>());
        owner.Dispose();
        other.Dispose();
    }

    [Fact]
    public async Task Quizzes_come_without_their_right_answers_and_the_chosen_answers_are_scored_and_paid_once()
    {
        (HttpClient http, long id) = await Player("quizzer", 0);
        JsonArray quizzes = (JsonArray)JsonNode.Parse(await http.GetStringAsync("user/videogames/" + RewardsSchema.DemoCollection))!;
        Assert.Equal(3, quizzes.Count);
        JsonObject first = (JsonObject)quizzes[0]!;
        Assert.Equal("8001", first["launchCode"]!.GetValue<string>());
        Assert.True(first.ContainsKey("q2") && first.ContainsKey("a23"));
        // The test goes by prefix, so any new quiz property whose name starts with "ca" would fail
        // it.
        Assert.DoesNotContain(first, kv => kv.Key.StartsWith("ca", StringComparison.Ordinal));

        // Returns the raw body, which is the number of coins paid as text, such as "10".
        async Task<string> Send(JsonObject body)
        {
            using HttpResponseMessage r = await http.PostAsync("user/videogameresult", Json(body));
            Assert.Equal(HttpStatusCode.OK, r.StatusCode);
            return await r.Content.ReadAsStringAsync();
        }

        // A claimed count is not trusted; the answers decide.
        Assert.Equal("10", await Send(new JsonObject { ["videoGameId"] = 1, ["answers"] = new JsonArray(1, 3), ["numCorrectAnswers"] = 2 }));
        // A second result for the same quiz pays 0, so the balance stays at 10.
        Assert.Equal("0", await Send(new JsonObject { ["videoGameId"] = 1, ["answers"] = new JsonArray(1, 2) }));
        Assert.Equal(10, Credits(id));
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("user/resetvideogameresults")).StatusCode);
        // Resetting the results does not open the quiz for another payment, while quiz 2, not yet
        // answered, still pays.
        Assert.Equal("0", await Send(new JsonObject { ["videoGameId"] = 1, ["answers"] = new JsonArray(1, 2) }));
        Assert.Equal("20", await Send(new JsonObject { ["videoGameId"] = 2, ["answers"] = new JsonArray(1, 2) }));

        using HttpResponseMessage missing = await http.PostAsync("user/videogameresult", Json(new JsonObject { ["videoGameId"] = 99, ["answers"] = new JsonArray(1) }));
        Assert.Equal(HttpStatusCode.NotFound, missing.StatusCode);
        using HttpResponseMessage bad = await http.PostAsync("user/videogameresult", Json(new JsonObject { ["videoGameId"] = 1 }));
        Assert.Equal(HttpStatusCode.BadRequest, bad.StatusCode);
        http.Dispose();
    }

    [Fact]
    public async Task Trailers_are_served_with_range_requests_and_only_by_their_names()
    {
        (HttpClient http, _) = await Player("viewer", 0);
        string url = ((JsonArray)JsonNode.Parse(await http.GetStringAsync("user/videogames/" + RewardsSchema.DemoCollection))!)[0]!["videoUrl"]!.GetValue<string>();
        using var plain = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        using var range = new HttpRequestMessage(HttpMethod.Get, url);
        // Both ends of a range are inclusive, so 0 to 99 is 100 bytes.
        range.Headers.Range = new RangeHeaderValue(0, 99);
        using HttpResponseMessage part = await plain.SendAsync(range);
        Assert.Equal(HttpStatusCode.PartialContent, part.StatusCode);
        Assert.Equal(100, (await part.Content.ReadAsByteArrayAsync()).Length);
        Assert.Equal("video/mp4", part.Content.Headers.ContentType?.MediaType);
        // The escaped slash keeps ".." from being folded away by the client, so the server itself
        // must refuse the path. The other two are names with nothing behind them: no such trailer,
        // and no prize bought in this test.
        foreach (string path in new[] { "rewards/trailers/..%2Fservices.db", "rewards/trailers/none.mp4", "rewards/qr/" + new string('0', 32) + ".png" })
        {
            Assert.Equal(HttpStatusCode.NotFound, (await plain.GetAsync(new Uri(_services.RootAddress, path))).StatusCode);
        }

        http.Dispose();
    }

    private static StringContent Json(JsonObject o) => new(o.ToJsonString(), Encoding.UTF8, "application/json");
}
