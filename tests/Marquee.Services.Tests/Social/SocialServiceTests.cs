/*
 * Tests the social side of the local services over HTTP: friend requests, the message centre,
 * agreements, rating rewards and push delivery. Each test case has its own instance, with a fresh
 * data folder, a running LocalServices and two signed-in accounts, so ids, messages and coins
 * start anew. Player carries an account's bearer token on each request, while SendFromDevPage
 * plays the developer who sends a message. A message sent to an account ends up both in its
 * message centre and on the push stream of its registered device, and the push test follows one
 * message through both.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Marquee.Services.Http;
using Marquee.Services.Push;
using Marquee.Services.Social;

namespace Marquee.Services.Tests.Social;

/// <summary>Friends, messages, agreements, ratings and the push channel of the local services, with two fresh device accounts.</summary>
public sealed class SocialServiceTests : IAsyncLifetime
{
    /// <summary>
    /// The random part of the name keeps test cases apart when they run side by side or after a run
    /// that left its folder behind.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "marquee-social-" + Guid.NewGuid().ToString("N"));
    private LocalServices _services = null!;
    private Player _ann = null!;
    private Player _bob = null!;

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(_data);
        _services = await LocalServices.StartAsync(new LocalServicesOptions { DataFolder = _data, Log = _ => { } });
        _ann = await Player.LoginAsync(_services, "ann-device");
        _bob = await Player.LoginAsync(_services, "bob-device");
    }

    public async Task DisposeAsync()
    {
        // The order matters: the clients go first, then the services stop, and only then is the
        // data folder deleted, since the running services work in it.
        _ann.Dispose();
        _bob.Dispose();
        await _services.StopAsync();
        Directory.Delete(_data, recursive: true);
    }

    [Fact]
    public async Task A_request_by_support_id_is_accepted_and_both_friend_lists_show_it()
    {
        // The code is sent in lower case with spaces around it, so the service has to trim it and
        // ignore case to find Bob.
        Assert.Equal(HttpStatusCode.OK, await _ann.PostStatus("user/friendrequest", new JsonObject { ["query"] = "  " + _bob.RefCode.ToLowerInvariant() + " " }));
        // While the first request is still open, a second one answers 409; once the two are
        // friends the same call answers 202, as seen further down.
        Assert.Equal(HttpStatusCode.Conflict, await _ann.PostStatus("user/friendrequest", new JsonObject { ["query"] = _bob.RefCode }));

        // Bob finds the request in his message centre with a link naming Ann.
        JsonArray page = (JsonArray)JsonNode.Parse(await _bob.Get("user/notifications?offset=0&limit=12"))!;
        // Other entries may carry no deeplink. The null-conditional call then gives null, and
        // comparing with true turns that into "no match" instead of an exception.
        JsonNode request = page.First(e => e!["deeplink"]?.GetValue<string>().Contains("/friendrequest/", StringComparison.Ordinal) == true)!;
        Assert.EndsWith("/friendrequest/" + _ann.Id, request["deeplink"]!.GetValue<string>());
        Assert.Equal("FriendRequestBody", request["bodyLocKey"]!.GetValue<string>());

        // A request is accepted by the sender's account id, not by an id of its own. Accepting
        // uses the request up, so the repeat on the next line finds nothing.
        Assert.Equal(HttpStatusCode.OK, await _bob.PostStatus("user/friendrequest/accept", new JsonObject { ["id"] = _ann.Id }));
        Assert.Equal(HttpStatusCode.NotFound, await _bob.PostStatus("user/friendrequest/accept", new JsonObject { ["id"] = _ann.Id }));
        Assert.Equal(HttpStatusCode.Accepted, await _ann.PostStatus("user/friendrequest", new JsonObject { ["query"] = _bob.RefCode }));
        // Friendship must hold both ways, so each player's list is checked for exactly one row,
        // naming the other.
        foreach ((Player who, Player friend) in new[] { (_ann, _bob), (_bob, _ann) })
        {
            JsonArray friends = (JsonArray)JsonNode.Parse(await who.Get("user/friendpoints"))!;
            JsonNode row = Assert.Single(friends)!;
            Assert.Equal(friend.Id, row["id_"]!.GetValue<long>());
            // Only the presence of the keys is checked; a null value, for example for the picture,
            // would pass.
            Assert.All(new[] { "name", "points", "games", "avatarUrl" }, k => Assert.True(((JsonObject)row).ContainsKey(k)));
        }

        // Removing works from either side and empties both lists.
        using HttpResponseMessage removed = await _bob.Http.DeleteAsync("user/friend?id=" + _ann.Id);
        Assert.Equal(HttpStatusCode.OK, removed.StatusCode);
        // Bob did the removing, so it is Ann's list that shows the effect on the other side.
        Assert.Empty((JsonArray)JsonNode.Parse(await _ann.Get("user/friendpoints"))!);
    }

    /// <summary>
    /// The malformed queries answer 400: plain words, a "0x" prefix, and 17 hexadecimal digits, one
    /// more than 64 bits can hold. "ABCDEF01" has the form of a support id but belongs to nobody,
    /// hence 404.
    /// </summary>
    [Theory]
    [InlineData("not an address", 400)]
    [InlineData("0x1A", 400)]
    [InlineData("FFFFFFFFFFFFFFFF0", 400)]
    [InlineData("ABCDEF01", 404)]
    public async Task Queries_that_are_no_address_or_unknown_support_ids_are_refused(string query, int status) =>
        Assert.Equal((HttpStatusCode)status, await _ann.PostStatus("user/friendrequest", new JsonObject { ["query"] = query }));

    [Fact]
    public async Task A_request_by_email_answers_alike_whether_or_not_the_address_has_an_account()
    {
        // Gives Bob's account an address, so that one of the two queried below is known to the
        // service and the other is not.
        using (HttpResponseMessage r = await _bob.Http.PostAsync("user/settings", Json(new JsonObject { ["email"] = "bob@example.com", ["firstname"] = "Bob", ["lastname"] = "", ["notifications"] = true })))
        {
            Assert.Equal(HttpStatusCode.OK, r.StatusCode);
        }

        // Holds four answers in the order asked: the known address twice, then the unknown one
        // twice. Status and body are both kept, since a difference in either would reveal who has
        // an account.
        var answers = new List<(HttpStatusCode, string)>();
        foreach (string address in new[] { "bob@example.com", "nobody@example.com" })
        {
            for (int i = 0; i < 2; i++)
            {
                using HttpResponseMessage r = await _ann.Http.PostAsync("user/friendrequest", Json(new JsonObject { ["query"] = address }));
                answers.Add((r.StatusCode, await r.Content.ReadAsStringAsync()));
            }
        }

        Assert.Equal(answers[0..2], answers[2..4]);
        // The repeat conflicts for the unknown address as well, so the service must remember a
        // request even when there is nobody to receive it.
        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.Conflict], answers[0..2].Select(a => a.Item1));
    }

    [Fact]
    public async Task Messages_come_in_pages_newest_first_and_only_their_owner_marks_them_read()
    {
        // Fourteen messages are more than one page of 12, so the list has to be fetched in two
        // parts.
        for (int i = 0; i < 14; i++)
        {
            await SendFromDevPage(new Dictionary<string, string> { ["account"] = _ann.Id.ToString(), ["title"] = "News " + i });
        }

        JsonArray first = (JsonArray)JsonNode.Parse(await _ann.Get("user/notifications?offset=0&limit=12"))!;
        JsonArray rest = (JsonArray)JsonNode.Parse(await _ann.Get("user/notifications?offset=12&limit=12"))!;
        Assert.Equal(12, first.Count);
        // 14 sent plus 3 welcome entries make 17; the first page takes 12 and leaves 5.
        Assert.Equal(14 + 3 - 12, rest.Count); // the three welcome entries come last, oldest
        Assert.Equal("News 13", first[0]!["header"]!.GetValue<string>());
        var ids = first.Concat(rest).Select(e => e!["id"]!.GetValue<long>()).ToList();
        // Distinct ids across both pages prove that the second page starts where the first ended,
        // without repeating an entry.
        Assert.Equal(ids.Count, ids.Distinct().Count());
        Assert.All(first, e => Assert.All(new[] { "id", "created", "isRead", "iconUrl", "imageUrl" }, k => Assert.True(((JsonObject)e!).ContainsKey(k))));

        // Bob tries first, with an id that exists but is Ann's, and gets 404; the same call from
        // Ann then succeeds.
        Assert.Equal(HttpStatusCode.NotFound, (await _bob.Http.GetAsync("user/readnotification/" + ids[0])).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await _ann.Http.GetAsync("user/readnotification/" + ids[0])).StatusCode);
        JsonArray again = (JsonArray)JsonNode.Parse(await _ann.Get("user/notifications?offset=0&limit=1"))!;
        Assert.True(again[0]!["isRead"]!.GetValue<bool>());
    }

    [Fact]
    public async Task A_movie_rating_pays_once_even_when_sent_many_times_at_once()
    {
        JsonNode movie = JsonNode.Parse(await _ann.Get("user/movieinfo/night-projector"))!;
        Assert.Equal("The Night Projector", movie["title"]!.GetValue<string>());
        Assert.StartsWith("http://127.0.0.1:", movie["posterUrl"]!.GetValue<string>());

        // Twenty requests run together, so a service that checks for an earlier rating and pays in
        // separate steps could pay twice. The body also claims 1000 credits, which must not
        // influence the reward.
        HttpResponseMessage[] answers = await Task.WhenAll(Enumerable.Range(0, 20).Select(_ =>
            _ann.Http.PostAsync("user/ratemovie", Json(new JsonObject { ["movieId"] = "night-projector", ["rating"] = 4, ["credits"] = 1000 }))));
        var credits = new List<int>();
        foreach (HttpResponseMessage a in answers)
        {
            // Both statuses count as success here; the credits in the body tell which request was
            // paid.
            Assert.True(a.StatusCode is HttpStatusCode.OK or HttpStatusCode.Accepted);
            credits.Add(JsonNode.Parse(await a.Content.ReadAsStringAsync())!["credits"]!.GetValue<int>());
            a.Dispose();
        }

        // The sum over all twenty answers equals a single reward, so it does not matter which
        // request won the race.
        Assert.Equal(RatingsModule.CoinsForRating, credits.Sum());
        // Covers a rating out of range, a missing rating and a missing movie id.
        foreach (JsonObject bad in new[] { new JsonObject { ["movieId"] = "night-projector", ["rating"] = 9 }, new JsonObject { ["movieId"] = "night-projector" }, new JsonObject { ["rating"] = 3 } })
        {
            Assert.Equal(HttpStatusCode.BadRequest, await _ann.PostStatus("user/ratemovie", bad));
        }

        Assert.Equal(HttpStatusCode.NotFound, await _ann.PostStatus("user/ratemovie", new JsonObject { ["movieId"] = "no-such-film", ["rating"] = 3 }));
        Assert.Equal(HttpStatusCode.NotFound, (await _ann.Http.GetAsync("user/movieinfo/no-such-film")).StatusCode);

        // A game review pays its coin once too; unknown actions pay nothing.
        Assert.Equal("1", await (await _ann.Http.PostAsync("user/rewardaction", Json(new JsonObject { ["ActionType"] = "GameReview" }))).Content.ReadAsStringAsync());
        Assert.Equal("0", await (await _ann.Http.PostAsync("user/rewardaction", Json(new JsonObject { ["ActionType"] = "GameReview" }))).Content.ReadAsStringAsync());
        Assert.Equal(HttpStatusCode.BadRequest, await _ann.PostStatus("user/rewardaction", new JsonObject { ["ActionType"] = "Jackpot" }));
    }

    /// <summary>
    /// The cases are a weighted list of languages, a plain tag, a language without its own text,
    /// and no header at all.
    /// </summary>
    [Theory]
    [InlineData("da-DK,da;q=0.9", "Brugervilkår")]
    [InlineData("en-GB", "Terms of use")]
    [InlineData("fi", "Terms of use")]
    [InlineData("", "Terms of use")]
    public async Task Agreements_come_in_the_request_language_or_English_without_a_login(string language, string title)
    {
        using var anonymous = new HttpClient { BaseAddress = _services.MainBackendBaseAddress, Timeout = TimeSpan.FromSeconds(10) };
        using var request = new HttpRequestMessage(HttpMethod.Get, "user/agreements/General");
        // An empty string stands for leaving the header out, which is a different request from
        // sending it empty.
        if (language.Length > 0)
        {
            request.Headers.TryAddWithoutValidation("Accept-Language", language);
        }

        using HttpResponseMessage r = await anonymous.SendAsync(request);
        JsonArray list = (JsonArray)JsonNode.Parse(await r.Content.ReadAsStringAsync())!;
        Assert.Equal(2, list.Count);
        Assert.Contains(title, list[0]!["richText"]!.GetValue<string>());
        // The order is fixed: the required agreement comes first and the optional one second.
        Assert.Equal([true, false], list.Select(a => a!["required"]!.GetValue<bool>()));
        // An unknown kind of agreement is no error but an empty list.
        Assert.Empty((JsonArray)JsonNode.Parse(await anonymous.GetStringAsync("user/agreements/Unknown"))!);
    }

    [Fact]
    public async Task A_push_from_the_developer_page_reaches_the_registered_device_stream_and_a_topic_reaches_its_subscribers()
    {
        // The stream stays open, so this client has no timeout of its own; the ten-second token
        // created below bounds the streaming calls instead.
        using var device = new HttpClient { BaseAddress = _services.RootAddress, Timeout = Timeout.InfiniteTimeSpan };
        string token = JsonNode.Parse(await (await device.PostAsync("push/v1/register", null)).Content.ReadAsStringAsync())!["token"]!.GetValue<string>();
        // Only a token that the push service issued can be tied to an account, so an invented one
        // is not found and the real one is accepted.
        Assert.Equal(HttpStatusCode.NotFound, await _ann.PutStatus("user/updatedevice", new JsonObject { ["notificationId"] = "never-handed-out" }));
        Assert.Equal(HttpStatusCode.OK, await _ann.PutStatus("user/updatedevice", new JsonObject { ["notificationId"] = token }));
        // The subscription belongs to the push token in the header, not to Ann's account, so no
        // login is sent with it.
        using (var topic = new HttpRequestMessage(HttpMethod.Post, "push/v1/topics") { Content = Json(new JsonObject { ["topic"] = "game/Quiz" }) })
        {
            topic.Headers.Add(PushModule.TokenHeader, token);
            Assert.Equal(HttpStatusCode.OK, (await device.SendAsync(topic)).StatusCode);
        }

        // Sent while the device is away: waits for its stream.
        await SendFromDevPage(new Dictionary<string, string> { ["account"] = _ann.Id.ToString(), ["title"] = "Hello", ["body"] = "World", ["credits_total"] = "300" });
        using var stream = new HttpRequestMessage(HttpMethod.Get, PushModule.StreamPath.TrimStart('/'));
        stream.Headers.Add(PushModule.TokenHeader, token);
        // Without ResponseHeadersRead the call below would wait for the end of a body that stays
        // open. The token also limits each later read, so a push that does not arrive fails the
        // test instead of hanging it.
        using var cancel = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        using HttpResponseMessage open = await device.SendAsync(stream, HttpCompletionOption.ResponseHeadersRead, cancel.Token);
        Assert.Equal("text/event-stream", open.Content.Headers.ContentType?.MediaType);
        using var reader = new StreamReader(await open.Content.ReadAsStreamAsync(cancel.Token));

        JsonNode first = await NextPush(reader, cancel.Token);
        Assert.Equal("Hello", first["notification"]!["title"]!.GetValue<string>());
        // Form fields beyond title and body travel in the data part, as strings.
        Assert.Equal("300", first["data"]!["credits_total"]!.GetValue<string>());
        // The pushed id is the id of the entry in the message centre, so the app can mark the
        // right message as read.
        long messageId = long.Parse(first["data"]!["id"]!.GetValue<string>());
        JsonArray page = (JsonArray)JsonNode.Parse(await _ann.Get("user/notifications?offset=0&limit=1"))!;
        Assert.Equal(messageId, page[0]!["id"]!.GetValue<long>());

        // This form names a topic and no account; it reaches the stream already open because the
        // device subscribed earlier.
        await SendFromDevPage(new Dictionary<string, string> { ["topic"] = "game/Quiz", ["title"] = "Quiz starts" });
        Assert.Equal("Quiz starts", (await NextPush(reader, cancel.Token))["notification"]!["title"]!.GetValue<string>());

        using var stranger = new HttpRequestMessage(HttpMethod.Get, PushModule.StreamPath.TrimStart('/'));
        stranger.Headers.Add(PushModule.TokenHeader, "guess");
        Assert.Equal(HttpStatusCode.Unauthorized, (await device.SendAsync(stranger, cancel.Token)).StatusCode);
    }

    /// <summary>
    /// Reads the event stream line by line and returns the JSON of the next "data: " line, skipping
    /// blank and other lines. It expects an event's whole JSON on one line. A null line means the
    /// server closed the stream, which fails the test.
    /// </summary>
    private static async Task<JsonNode> NextPush(StreamReader reader, CancellationToken cancel)
    {
        while (true)
        {
            string? line = await reader.ReadLineAsync(cancel);
            Assert.NotNull(line);
            if (line.StartsWith("data: ", StringComparison.Ordinal))
            {
                // Cuts off the six characters of "data: " and leaves the JSON.
                return JsonNode.Parse(line[6..])!;
            }
        }
    }

    private async Task SendFromDevPage(Dictionary<string, string> form)
    {
        // The developer page answers a successful post with a redirect. Following it would hide
        // the 302 that the check below takes as proof of acceptance.
        using var handler = new HttpClientHandler { AllowAutoRedirect = false };
        using var http = new HttpClient(handler) { BaseAddress = _services.RootAddress, Timeout = TimeSpan.FromSeconds(10) };
        using HttpResponseMessage r = await http.PostAsync("dev/push", new FormUrlEncodedContent(form));
        Assert.Equal(HttpStatusCode.Redirect, r.StatusCode);
    }

    private static StringContent Json(JsonObject o) => new(o.ToJsonString(), Encoding.UTF8, "application/json");

    /// <summary>One signed-in device account.</summary>
    private sealed class Player : IDisposable
    {
        /// <summary>
        /// Private, so that a Player comes only from LoginAsync and its client already carries the
        /// token.
        /// </summary>
        private Player(HttpClient http, long id, string refCode)
        {
            Http = http;
            Id = id;
            RefCode = refCode;
        }

        public HttpClient Http { get; }

        public long Id { get; }

        public string RefCode { get; }

        /// <summary>
        /// Signs in by device name and builds the Player from the answer. The data folder is new,
        /// so the device is unknown and the login also creates its account. Cookies are off,
        /// leaving the bearer header as the only thing that identifies the caller. A refused login
        /// fails here, on the missing fields.
        /// </summary>
        public static async Task<Player> LoginAsync(LocalServices services, string device)
        {
            var http = new HttpClient(new HttpClientHandler { UseCookies = false }) { BaseAddress = services.MainBackendBaseAddress, Timeout = TimeSpan.FromSeconds(10) };
            using HttpResponseMessage r = await http.PostAsync("token/login", Json(new JsonObject { ["deviceId"] = device, ["noCreate"] = false }));
            JsonObject answer = (JsonObject)JsonNode.Parse(await r.Content.ReadAsStringAsync())!;
            http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", answer["accessToken"]!.GetValue<string>());
            return new Player(http, answer["userId"]!.GetValue<long>(), answer["userRefCode"]!.GetValue<string>());
        }

        /// <summary>
        /// Insists on 200 before returning the body, so callers can parse it straight away;
        /// refusals are tested through the status methods or Http.
        /// </summary>
        public async Task<string> Get(string path)
        {
            using HttpResponseMessage r = await Http.GetAsync(path);
            Assert.Equal(HttpStatusCode.OK, r.StatusCode);
            return await r.Content.ReadAsStringAsync();
        }

        /// <summary>
        /// Returns the status unchecked and drops the body, because many callers expect a refusal.
        /// </summary>
        public async Task<HttpStatusCode> PostStatus(string path, JsonObject body)
        {
            using HttpResponseMessage r = await Http.PostAsync(path, Json(body));
            return r.StatusCode;
        }

        public async Task<HttpStatusCode> PutStatus(string path, JsonObject body)
        {
            using HttpResponseMessage r = await Http.PutAsync(path, Json(body));
            return r.StatusCode;
        }

        public void Dispose() => Http.Dispose();
    }
}
