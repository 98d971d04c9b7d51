/*
 * Exercises login, logout, account deletion and recovery by mailed code against local services
 * started in-process, and checks tokens and signing keys directly. Each test gets a fresh data
 * folder and its own manual clock, both set up by InitializeAsync before the services start. The
 * HTTP tests go through Login, VerifyEmail and Send; after a successful VerifyEmail, LastCode
 * picks the code from the newest mail in the outbox. Several tests send many requests at once, to
 * show that limits and account creation hold under parallel load.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Marquee.Services.Http;
using Marquee.Services.Login;

namespace Marquee.Services.Tests.Login;

/// <summary>A clock the test moves by hand.</summary>
internal sealed class ManualTime : TimeProvider
{
    /// <summary>
    /// Starts at a fixed moment and stands still until a test adds to it, so lifetimes can be
    /// checked to the second.
    /// </summary>
    public DateTimeOffset Now { get; set; } = new(2025, 3, 1, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Just the wall clock is replaced; timers and timestamps taken from this provider still run in
    /// real time.
    /// </summary>
    public override DateTimeOffset GetUtcNow() => Now;
}

/// <summary>The login routes of the local main backend on a free loopback port, with a manual clock.</summary>
public sealed partial class LoginServiceTests : IAsyncLifetime
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "marquee-login-" + Guid.NewGuid().ToString("N"));
    private readonly ManualTime _time = new();
    /// <summary>
    /// The log callback can run on other threads, so both the writer and the tests lock this list.
    /// </summary>
    private readonly List<string> _log = new();
    private LocalServices _services = null!;
    private HttpClient _http = null!;

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(_data);
        // The tests rely on these values: 3601 seconds outlive a token, 601 seconds outlive a
        // code, and three wrong tries use a code up.
        new LoginSettings { TokenLifetimeSeconds = 3600, CodeLifetimeSeconds = 600, MaxCodeAttempts = 3 }.Save(_data);
        // Registered for this data folder before the start, so the services work with the manual
        // clock from their first request.
        LoginSettings.UseClock(_data, _time);
        _services = await LocalServices.StartAsync(new LocalServicesOptions { DataFolder = _data, Log = l => { lock (_log) { _log.Add(l); } } });
        _http = new HttpClient(new HttpClientHandler { UseCookies = false }) { BaseAddress = _services.MainBackendBaseAddress, Timeout = TimeSpan.FromSeconds(10) };
    }

    /// <summary>
    /// The services must let go of the database before its folder can be deleted, and the
    /// statically held clock has to be removed for this path.
    /// </summary>
    public async Task DisposeAsync()
    {
        _http.Dispose();
        await _services.StopAsync();
        LoginSettings.ForgetClock(_data);
        Directory.Delete(_data, recursive: true);
    }

    [Fact]
    public async Task An_unknown_device_gets_404_unless_creation_is_asked_and_then_keeps_its_account()
    {
        Assert.Equal(HttpStatusCode.NotFound, (await Login(new JsonObject { ["deviceId"] = "dev-a", ["noCreate"] = true })).Status);
        // Leaving noCreate out acts like true: an account is created when the flag is explicitly
        // false.
        Assert.Equal(HttpStatusCode.NotFound, (await Login(new JsonObject { ["deviceId"] = "dev-a" })).Status);
        // Without a device id there is nothing to tie an account to, so the request is malformed
        // and not merely unknown.
        Assert.Equal(HttpStatusCode.BadRequest, (await Login(new JsonObject { ["noCreate"] = false })).Status);

        (HttpStatusCode status, JsonObject? created) = await Login(new JsonObject { ["deviceId"] = "dev-a", ["advertisingId"] = "ad-a", ["noCreate"] = false });
        Assert.Equal(HttpStatusCode.OK, status);
        long id = created!["userId"]!.GetValue<long>();
        // A new account gets its first name from its own id and starts with the first avatar.
        Assert.Equal("Player " + id, created["firstname"]!.GetValue<string>());
        Assert.Equal("Avatar1", created["avatarId"]!.GetValue<string>());

        (_, JsonObject? again) = await Login(new JsonObject { ["deviceId"] = "dev-a", ["noCreate"] = true });
        Assert.Equal(id, again!["userId"]!.GetValue<long>());

        // The advertising id is no proof: another device sending it neither logs in nor takes the account over.
        Assert.Equal(HttpStatusCode.NotFound, (await Login(new JsonObject { ["deviceId"] = "dev-a2", ["advertisingId"] = "ad-a", ["noCreate"] = true })).Status);
        (_, JsonObject? other) = await Login(new JsonObject { ["deviceId"] = "dev-a2", ["advertisingId"] = "ad-a", ["noCreate"] = false });
        Assert.NotEqual(id, other!["userId"]!.GetValue<long>());
        (_, JsonObject? still) = await Login(new JsonObject { ["deviceId"] = "dev-a", ["advertisingId"] = "ad-a", ["noCreate"] = true });
        Assert.Equal(id, still!["userId"]!.GetValue<long>());

        // Ids are credentials: neither the database (with its write-ahead log) nor the log holds them in the clear.
        string dbText = string.Concat(new[] { "", "-wal" }.Select(s => _services.Database.FilePath + s).Where(File.Exists)
            .Select(f => Encoding.Latin1.GetString(ReadShared(f))));
        // Latin1 turns each byte into one character, so plain ASCII ids would show up even in
        // binary pages. The write-ahead log is read too, because recent writes may not have
        // reached the main file. The search for "dev-a" also covers "dev-a2".
        Assert.DoesNotContain("dev-a", dbText, StringComparison.Ordinal);
        Assert.DoesNotContain("ad-a", dbText, StringComparison.Ordinal);
        lock (_log)
        {
            // The access token must stay out of the log as well, since whoever holds it can act
            // for the account.
            Assert.DoesNotContain(_log, l => l.Contains("dev-a", StringComparison.Ordinal) || l.Contains(created["accessToken"]!.GetValue<string>(), StringComparison.Ordinal));
        }
    }

    [Fact]
    public async Task The_answer_carries_the_seeded_market_values_in_applying_order()
    {
        (_, JsonObject? a) = await Login(new JsonObject { ["deviceId"] = "dev-b", ["noCreate"] = false });
        string root = _services.RootAddress.AbsoluteUri;
        Assert.Equal("Marquee", a!["gameZone"]!.GetValue<string>());
        Assert.Equal(root + "bundles/", a["gameDownloadUrl"]!.GetValue<string>());
        Assert.Equal(2, a["gameDownloadVersions"]!["Quiz"]!.GetValue<int>());
        Assert.Equal("7001", a["arGames"]![0]!["code"]!.GetValue<string>());
        Assert.Equal(root + "bundles/avatars/avatar1.png", a["avatarOptions"]![0]!["imageUrl"]!.GetValue<string>());
        Assert.Equal(1500, a["refreshLoginInterval"]!.GetValue<int>());
        Assert.True(a["allowSpectators"]!.GetValue<bool>());
        // appConfiguration is a string that itself contains JSON, so it has to be parsed a second
        // time.
        JsonNode texts = JsonNode.Parse(a["appConfiguration"]!.GetValue<string>())!;
        Assert.Equal("da", texts[0]!["LanguageCode"]!.GetValue<string>());

        List<string> keys = a.Select(kv => kv.Key).ToList();
        // Keys that LoginAnswerConfig.Order does not list get index -1 and are dropped. The rest
        // must appear in rising order: positions 0, 2, 5 pass, while 0, 5, 2 would fail.
        List<int> positions = keys.Select(k => LoginAnswerConfig.Order.ToList().IndexOf(k)).Where(i => i >= 0).ToList();
        Assert.Equal(positions.OrderBy(i => i), positions);
        Assert.Equal("accessToken", keys[0]);

        // A market value removed from the table is left out of the answer.
        LoginAnswerConfig.Set(_services.Database, "DK", "gameZone", null);
        (_, JsonObject? b) = await Login(new JsonObject { ["deviceId"] = "dev-b" });
        // The key is absent, not null, and the change takes effect at the next login without a
        // restart.
        Assert.False(b!.ContainsKey("gameZone"));
    }

    [Fact]
    public async Task Logout_voids_the_token_and_wrong_or_expired_tokens_get_401()
    {
        (_, JsonObject? a) = await Login(new JsonObject { ["deviceId"] = "dev-c", ["noCreate"] = false });
        string token = a!["accessToken"]!.GetValue<string>();
        Assert.Equal(HttpStatusCode.Unauthorized, await Send(HttpMethod.Get, "user/logout", null));
        // Swaps the last two characters for a pair that surely differs: "BB" if the second to last
        // is an A, otherwise "AA". Changing the last one alone might not be enough, since the
        // final character of unpadded Base64 can hold bits that decoding ignores.
        Assert.Equal(HttpStatusCode.Unauthorized, await Send(HttpMethod.Get, "user/logout", token[..^2] + (token[^2] == 'A' ? "BB" : "AA")));
        Assert.Equal(HttpStatusCode.Unauthorized, await Send(HttpMethod.Get, "user/logout", "not.a.token"));

        // One second past the token lifetime of 3600; the token is otherwise intact.
        _time.Now += TimeSpan.FromSeconds(3601);
        Assert.Equal(HttpStatusCode.Unauthorized, await Send(HttpMethod.Get, "user/logout", token));

        (_, JsonObject? b) = await Login(new JsonObject { ["deviceId"] = "dev-c" });
        string fresh = b!["accessToken"]!.GetValue<string>();
        Assert.Equal(HttpStatusCode.OK, await Send(HttpMethod.Get, "user/logout", fresh));
        // By the clock this token would still be valid, so the refusal shows that logout ended its
        // session on the server.
        Assert.Equal(HttpStatusCode.Unauthorized, await Send(HttpMethod.Get, "user/logout", fresh));
    }

    /// <summary>
    /// DELETE on the logout route removes the account, where GET merely ends the session. The check
    /// logs in with noCreate true, because a login that may create accounts would succeed and hide
    /// the result.
    /// </summary>
    [Fact]
    public async Task Deleting_the_account_forgets_the_device()
    {
        (_, JsonObject? a) = await Login(new JsonObject { ["deviceId"] = "dev-d", ["noCreate"] = false });
        Assert.Equal(HttpStatusCode.OK, await Send(HttpMethod.Delete, "user/logout", a!["accessToken"]!.GetValue<string>()));
        Assert.Equal(HttpStatusCode.NotFound, (await Login(new JsonObject { ["deviceId"] = "dev-d", ["noCreate"] = true })).Status);
    }

    [Fact]
    public async Task A_mailed_code_moves_the_account_to_the_new_device_once()
    {
        Assert.Equal(HttpStatusCode.NotFound, await VerifyEmail("nobody@example.org", "dev-new"));
        // The address is matched without its outer spaces and regardless of case; the outbox then
        // shows it trimmed and in lower case.
        Assert.Equal(HttpStatusCode.OK, await VerifyEmail(" Demo@Marquee.local ", "dev-new"));
        // Kept as text to search the page, because long.Parse drops leading zeros: "004217" is
        // sent as the number 4217.
        string code = LastCode();

        // The outbox page hangs off the root address, not the backend's base address, so an
        // absolute address is built for it.
        string page = await _http.GetStringAsync(new Uri(_services.RootAddress, "dev/outbox"));
        Assert.Contains(code, page, StringComparison.Ordinal);
        Assert.Contains("demo@marquee.local", page, StringComparison.Ordinal);

        // Another device cannot use the code.
        Assert.Equal(HttpStatusCode.Unauthorized, (await Login(new JsonObject { ["deviceId"] = "dev-other", ["recoveryCode"] = long.Parse(code) })).Status);

        (HttpStatusCode status, JsonObject? a) = await Login(new JsonObject { ["deviceId"] = "dev-new", ["recoveryCode"] = long.Parse(code) });
        // The failed try from the other device did not void the code for the device that asked for
        // it.
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal(LoginModule.DemoAccountId, a!["userId"]!.GetValue<long>());
        Assert.Equal("Demo", a["firstname"]!.GetValue<string>());
        // A code works once; even the device that just used it is refused the second time.
        Assert.Equal(HttpStatusCode.Unauthorized, (await Login(new JsonObject { ["deviceId"] = "dev-new", ["recoveryCode"] = long.Parse(code) })).Status);
        (_, JsonObject? silent) = await Login(new JsonObject { ["deviceId"] = "dev-new", ["noCreate"] = true });
        // The move is lasting: the new device now reaches the account by its id alone, without a
        // code.
        Assert.Equal(LoginModule.DemoAccountId, silent!["userId"]!.GetValue<long>());
    }

    [Fact]
    public async Task Wrong_codes_count_toward_the_limit_and_old_codes_expire()
    {
        Assert.Equal(HttpStatusCode.OK, await VerifyEmail(LoginModule.DemoEmail, "dev-e"));
        long code = long.Parse(LastCode());
        // The modulo keeps the wrong code within six digits: 999999 becomes 0 and not 1000000.
        long wrong = (code + 1) % 1_000_000;
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(HttpStatusCode.Unauthorized, (await Login(new JsonObject { ["deviceId"] = "dev-e", ["recoveryCode"] = wrong })).Status);
        }

        // The code is right, but three wrong tries have already voided it.
        Assert.Equal(HttpStatusCode.Unauthorized, (await Login(new JsonObject { ["deviceId"] = "dev-e", ["recoveryCode"] = code })).Status);

        Assert.Equal(HttpStatusCode.OK, await VerifyEmail(LoginModule.DemoEmail, "dev-e"));
        long second = long.Parse(LastCode());
        // One second past the code lifetime of 600, with no wrong try made on this second code.
        _time.Now += TimeSpan.FromSeconds(601);
        Assert.Equal(HttpStatusCode.Unauthorized, (await Login(new JsonObject { ["deviceId"] = "dev-e", ["recoveryCode"] = second })).Status);

        // Starts at 2 because two mails were already sent above. The clock has moved about ten
        // minutes, so they still count within the hour, and the request after the loop is the
        // first one over the limit.
        for (int i = 2; i < LoginModule.CodesPerHour; i++)
        {
            Assert.Equal(HttpStatusCode.OK, await VerifyEmail(LoginModule.DemoEmail, "dev-e"));
        }

        Assert.Equal((HttpStatusCode)429, await VerifyEmail(LoginModule.DemoEmail, "dev-e"));
    }

    [Fact]
    public async Task Parallel_guesses_on_one_code_take_no_more_than_its_attempts()
    {
        Assert.Equal(HttpStatusCode.OK, await VerifyEmail(LoginModule.DemoEmail, "dev-guess"));
        long code = long.Parse(LastCode());
        // Adding 1 to 200 modulo 1,000,000 never gives the code itself, so a success here could
        // not be a lucky guess.
        HttpStatusCode[] answers = await Task.WhenAll(Enumerable.Range(1, 200).Select(i =>
            Task.Run(async () => (await Login(new JsonObject { ["deviceId"] = "dev-guess", ["recoveryCode"] = (code + i) % 1_000_000 })).Status)));
        Assert.All(answers, a => Assert.Equal(HttpStatusCode.Unauthorized, a));
        lock (_log)
        {
            // Only the code's 3 attempts were compared; every other guess found it void.
            Assert.Equal(3, _log.Count(l => l == "login: recovery code wrong"));
        }

        // Confirms that the parallel guesses used the code up: the right value no longer works
        // either.
        Assert.Equal(HttpStatusCode.Unauthorized, (await Login(new JsonObject { ["deviceId"] = "dev-guess", ["recoveryCode"] = code })).Status);
    }

    [Fact]
    public async Task Parallel_code_requests_mail_no_more_than_the_hourly_limit()
    {
        // Each request names another device but the same mail address, so the hourly limit has to
        // be counted for the address and not for the device.
        HttpStatusCode[] answers = await Task.WhenAll(Enumerable.Range(0, 40).Select(i => Task.Run(() => VerifyEmail(LoginModule.DemoEmail, "dev-mail-" + i))));
        Assert.Equal(LoginModule.CodesPerHour, answers.Count(a => a == HttpStatusCode.OK));
        Assert.All(answers, a => Assert.True(a is HttpStatusCode.OK or (HttpStatusCode)429));
        // Counts what was really put in the outbox, so a refused request that still sent its mail
        // would be noticed.
        Assert.Equal(LoginModule.CodesPerHour, MailOutbox.Read(_data).Count);
    }

    [Fact]
    public async Task A_burst_of_first_logins_gives_each_device_one_account_within_the_app_time_out()
    {
        // 300 new devices at once, and one device whose first login is sent 20 times at once.
        var bodies = Enumerable.Range(0, 300).Select(i => "dev-burst-" + i).Concat(Enumerable.Repeat("dev-twice", 20))
            .Select(d => new JsonObject { ["deviceId"] = d, ["advertisingId"] = null, ["noCreate"] = false }).ToList();
        // Measures real time, unlike the rest of the class, which runs on the manual clock.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // The device name travels with its answer, so the results can be split afterwards into the
        // 300 single devices and the repeated one.
        var answers = await Task.WhenAll(bodies.Select(b => Task.Run(async () => (Device: b["deviceId"]!.GetValue<string>(), Answer: await Login(b)))));
        TimeSpan took = watch.Elapsed;

        Assert.All(answers, a => Assert.Equal(HttpStatusCode.OK, a.Answer.Status));
        Assert.Equal(300, answers.Where(a => a.Device != "dev-twice").Select(a => a.Answer.Body!["userId"]!.GetValue<long>()).Distinct().Count());
        // Twenty simultaneous first logins must end in one account; a lookup and an insert that
        // could interleave would give several ids or an error.
        Assert.Single(answers.Where(a => a.Device == "dev-twice").Select(a => a.Answer.Body!["userId"]!.GetValue<long>()).Distinct());
        // A limit on the whole burst, including client work, so the outcome also depends on the
        // speed of the machine.
        Assert.True(took < TimeSpan.FromSeconds(4), "the burst took " + took);
    }

    [Fact]
    public void Tokens_are_checked_in_full()
    {
        byte[] key = new byte[32];
        key[0] = 1;
        var tokens = new AccessTokens(key);
        DateTimeOffset now = _time.Now;
        string t = tokens.Create(42, "s1", now.AddMinutes(5));
        Assert.True(tokens.TryRead(t, now, out long id, out string sid));
        Assert.Equal((42L, "s1"), (id, sid));
        // The expiry moment itself no longer counts as valid: a token made for five minutes is
        // refused at exactly five minutes.
        Assert.False(tokens.TryRead(t, now.AddMinutes(5), out _, out _));
        // The other key has the accepted length, so the token is refused because its signature
        // does not match and not because of the key's size.
        Assert.False(new AccessTokens(new byte[32]).TryRead(t, now, out _, out _));
        string[] parts = t.Split('.');
        // Keeps the original header and signature but swaps the payload for user 1 with an expiry
        // far ahead, so neither format nor age can explain the refusal, just the signature.
        string forged = parts[0] + "." + Convert.ToBase64String(Encoding.UTF8.GetBytes("{\"sub\":1,\"sid\":\"s1\",\"exp\":99999999999}")).TrimEnd('=') + "." + parts[2];
        Assert.False(tokens.TryRead(forged, now, out _, out _));
        // Empty text is answered with false, not with an exception.
        Assert.False(tokens.TryRead("", now, out _, out _));
        // A key of 16 bytes is rejected when the object is built, before a token could be signed
        // with it.
        Assert.Throws<ArgumentException>(() => new AccessTokens(new byte[16]));
    }

    /// <summary>
    /// The second call uses a new LoginSettings, so the equal key must come from the data folder
    /// and not from memory.
    /// </summary>
    [Fact]
    public void The_signing_key_is_generated_once_per_data_folder()
    {
        byte[] first = new LoginSettings().ResolveSigningKey(_data);
        Assert.Equal(first, new LoginSettings().ResolveSigningKey(_data));
        Assert.Equal(32, first.Length);
        // A configured key is Base64 text and is used at its own length, here 40 bytes, in place
        // of the generated 32.
        byte[] configured = new LoginSettings { SigningKey = Convert.ToBase64String(new byte[40]) }.ResolveSigningKey(_data);
        Assert.Equal(40, configured.Length);
    }

    /// <summary>
    /// The running services keep the database open for writing. File.ReadAllBytes does not allow
    /// other writers and can fail on such a file, so the sharing flags are set by hand.
    /// </summary>
    private static byte[] ReadShared(string path)
    {
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var ms = new MemoryStream();
        f.CopyTo(ms);
        return ms.ToArray();
    }

    /// <summary>
    /// Needs a mail in the outbox, so call it after a VerifyEmail that returned OK; on an empty
    /// list the index throws.
    /// </summary>
    private string LastCode()
    {
        OutboxMail mail = MailOutbox.Read(_data)[^1];
        return CodePattern().Match(mail.Body).Value;
    }

    /// <summary>
    /// The body is parsed for successful answers alone and is null otherwise, so tests can check an
    /// error status without caring about its text.
    /// </summary>
    private async Task<(HttpStatusCode Status, JsonObject? Body)> Login(JsonObject body)
    {
        using HttpResponseMessage r = await _http.PostAsync("token/login", new StringContent(body.ToJsonString(), Encoding.UTF8, "application/json"));
        string text = await r.Content.ReadAsStringAsync();
        return (r.StatusCode, r.IsSuccessStatusCode ? JsonNode.Parse(text) as JsonObject : null);
    }

    /// <summary>
    /// Returns just the status, as the code itself travels by mail; use LastCode to get it.
    /// </summary>
    private async Task<HttpStatusCode> VerifyEmail(string email, string deviceId)
    {
        var body = new JsonObject { ["email"] = email, ["advertisingId"] = null, ["deviceId"] = deviceId };
        using HttpResponseMessage r = await _http.PostAsync("token/verifyemail", new StringContent(body.ToJsonString(), Encoding.UTF8, "application/json"));
        return r.StatusCode;
    }

    /// <summary>
    /// A null token sends no Authorization header, which is not the same case as sending a bad one.
    /// </summary>
    private async Task<HttpStatusCode> Send(HttpMethod method, string path, string? token)
    {
        using var request = new HttpRequestMessage(method, path);
        if (token != null)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        }

        using HttpResponseMessage r = await _http.SendAsync(request);
        return r.StatusCode;
    }

    /// <summary>
    /// The word boundaries demand a run of exactly six digits: "004217" matches, while no part of
    /// "12345678" does.
    /// </summary>
    [GeneratedRegex("\\b[0-9]{6}\\b")]
    private static partial Regex CodePattern();
}
