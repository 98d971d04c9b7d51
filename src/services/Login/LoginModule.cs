/*
 * Registers the account routes and two local pages, and assembles the JSON answer of a login.
 * CreateSchema has to run before Seed, which writes to the tables, while Map builds the signing
 * key, clock, account store, token checker and outbox that its handlers capture and share. A login
 * finds an account by recovery code or by device, may create one, opens a session and hands
 * account, token and market values to BuildAnswer. Recovery spans two requests: the verify route
 * creates and mails a code, and the login route checks it together with the device id.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Marquee.Services.Http;
using Marquee.Services.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Marquee.Services.Login;

/// <summary>
/// The main backend's account routes: POST "token/login" (device login, account creation, recovery-code
/// login; answers the full login answer), POST "token/verifyemail" (mails a 6-digit code), GET and DELETE
/// "user/logout"; and the pages "/dev/outbox" (the local mail) and "/dev/terms". Requests are handled on
/// the host's threads; all state is in the database.
/// </summary>
public sealed class LoginModule : IEndpointModule
{
    /// <summary>Mails with recovery codes one account may get per hour.</summary>
    public const int CodesPerHour = 5;

    /// <summary>The seeded demo account and its e-mail address.</summary>
    public const long DemoAccountId = 1000;
    public const string DemoEmail = "demo@marquee.local";

    public string Name => "login";

    public void CreateSchema(ServiceDatabase db)
    {
        LoginAccounts.CreateSchema(db);
        LoginAnswerConfig.CreateSchema(db);
    }

    /// <summary>
    /// The download versions and appConfiguration are overwritten on each call, so hand edits to
    /// those rows do not last; the other market values are only inserted when missing.
    /// </summary>
    public void Seed(ServiceDatabase db)
    {
        LoginAnswerConfig.SeedDemo(db, BaseSchema.DemoMarket);

        // The demo player a person can recover by e-mail through the outbox page.
        LoginAccounts.SeedAccount(db, DemoAccountId, "Demo", "Spiller", DemoEmail, "Avatar2", 250, 3, 7, "DE0010000A");
    }

    public void Map(IEndpointRouteBuilder routes, ServiceContext context)
    {
        ArgumentNullException.ThrowIfNull(routes);
        ArgumentNullException.ThrowIfNull(context);
        LoginSettings settings = LoginSettings.Load(context.DataFolder);
        byte[] key = settings.ResolveSigningKey(context.DataFolder);
        TimeProvider clock = LoginSettings.ClockFor(context.DataFolder);
        // The account store and the token reader are given the same key bytes, so a different key
        // affects both at once.
        var accounts = new LoginAccounts(context.Database, key);
        // Until this line has run, LoginAuth.Of returns null for this context.
        var auth = LoginAuth.Register(context, new AccessTokens(key), accounts, clock);
        var outbox = new MailOutbox(context.DataFolder);

        context.MainBackend.MapPost("/token/login", async (HttpContext http) =>
        {
            (LoginRequest? body, IResult? refusal) = await JsonBody.ReadAsync<LoginRequest>(http).ConfigureAwait(false);
            if (body == null)
            {
                // Relies on ReadAsync giving a refusal whenever the body is null.
                return refusal!;
            }

            string? deviceId = body.DeviceId;
            if (string.IsNullOrWhiteSpace(deviceId))
            {
                return Results.Text("deviceId missing", statusCode: 400);
            }

            DateTimeOffset now = clock.GetUtcNow();
            LoginAccount? account;
            // A recovery code goes before the device lookup, so it works on a phone that already
            // has an account; NoCreate is not looked at on this path.
            if (body.RecoveryCode is long code)
            {
                CodeCheck check = accounts.CheckRecoveryCode(deviceId, code, now, settings.MaxCodeAttempts, out long recovered);
                if (check != CodeCheck.Accepted)
                {
                    // The enum member's name, lower-cased, goes to both the log and the client, so
                    // renaming a CodeCheck member changes the answer's text.
                    context.Log("login: recovery code " + check.ToString().ToLowerInvariant());
                    return Results.Text("recovery code " + check.ToString().ToLowerInvariant(), statusCode: 401);
                }

                accounts.BindDevice(recovered, deviceId, body.AdvertisingId);
                account = accounts.Get(recovered);
                context.Log("login: account " + recovered.ToString(CultureInfo.InvariantCulture) + " recovered on a new device");
            }
            else
            {
                account = accounts.FindByDevice(deviceId);
                if (account == null)
                {
                    // A missing NoCreate counts as true: only an explicit false creates an
                    // account, and an unknown device otherwise gets 404.
                    if (body.NoCreate ?? true)
                    {
                        return Results.Text("device not found", statusCode: 404);
                    }

                    account = accounts.Create(deviceId, body.AdvertisingId, DefaultAvatar(context.Database), now);
                    context.Log("login: account " + account.Id.ToString(CultureInfo.InvariantCulture) + " created");
                }
            }

            // Only the recovery path can arrive here with null, when the account can no longer be
            // read after its code was accepted.
            if (account == null)
            {
                return Results.Text("account gone", statusCode: 404);
            }

            // A true result means the account held in memory is outdated, so it is read again
            // before the answer is built from it.
            if (accounts.UpdateSurvey(account.Id, body.Gender, body.Birthday))
            {
                account = accounts.Get(account.Id)!;
            }

            string token = auth.Issue(account.Id, now, TimeSpan.FromSeconds(settings.TokenLifetimeSeconds));
            // Built from the scheme and host the client itself used. The closing slash is needed
            // because stored texts continue directly after the placeholder, as in
            // "{root}bundles/".
            string root = http.Request.Scheme + "://" + http.Request.Host.Value + "/";
            // The demo market supplies the base values for every market; for another market only
            // appConfiguration is replaced below.
            Dictionary<string, JsonNode?> config = LoginAnswerConfig.Load(context.Database, BaseSchema.DemoMarket, root);
            string market = MarketPath.Of(http);
            if (market != BaseSchema.DemoMarket)
            {
                // The market's own texts: a row of its own when one was set, else the built-in documents.
                config["appConfiguration"] = LoginAnswerConfig.Load(context.Database, market, root).TryGetValue("appConfiguration", out JsonNode? own)
                    ? own
                    : JsonValue.Create(AppTextDocuments.For(market));
            }

            JsonObject answer = BuildAnswer(account, token, config);
            return Results.Text(answer.ToJsonString(), "application/json; charset=utf-8");
        });

        context.MainBackend.MapPost("/token/verifyemail", async (HttpContext http) =>
        {
            (VerifyEmailRequest? body, IResult? refusal) = await JsonBody.ReadAsync<VerifyEmailRequest>(http).ConfigureAwait(false);
            if (body == null)
            {
                return refusal!;
            }

            // Trimmed and lower-cased once, so the lookup, the length check and the mail's
            // recipient all use the same form.
            string? email = body.Email?.Trim().ToLowerInvariant();
            string? deviceId = body.DeviceId;
            if (string.IsNullOrEmpty(email) || string.IsNullOrWhiteSpace(deviceId) || email.Length > 254)
            {
                return Results.Text("email and deviceId required", statusCode: 400);
            }

            LoginAccount? account = accounts.FindByEmail(email);
            if (account == null)
            {
                return Results.Text("not found", statusCode: 404);
            }

            DateTimeOffset now = clock.GetUtcNow();
            // Null means the account has used up its CodesPerHour, and no mail is sent.
            string? code = accounts.NewRecoveryCode(account.Id, deviceId, now, now.AddSeconds(settings.CodeLifetimeSeconds), CodesPerHour);
            if (code == null)
            {
                return Results.Text("too many codes, try again later", statusCode: 429);
            }

            // Whole minutes, rounded down so the mail does not promise too much: 90 seconds gives
            // 1 and 600 gives 10. Below 60 the division gives 0, which is raised to 1.
            int minutes = Math.Max(1, settings.CodeLifetimeSeconds / 60);
            outbox.Send(new OutboxMail(now, email, "Your Marquee code",
                "Your code is " + code + ".\nType it in the app within " + minutes.ToString(CultureInfo.InvariantCulture) +
                " minutes to get your profile back on this phone.\nIf you did not ask for it, ignore this mail."));
            context.Log("login: recovery code mailed to account " + account.Id.ToString(CultureInfo.InvariantCulture));
            return Results.Text("{}", "application/json; charset=utf-8");
        });

        context.MainBackend.MapGet("/user/logout", (HttpContext http) =>
        {
            if (!auth.TryAuthenticate(http, out long accountId, out string sid))
            {
                return Results.StatusCode(401);
            }

            // Ends just the session named in the token, whereas DELETE on the same path removes
            // the account.
            accounts.RevokeSession(sid);
            context.Log("login: account " + accountId.ToString(CultureInfo.InvariantCulture) + " logged out");
            return Results.Text("{}", "application/json; charset=utf-8");
        });

        context.MainBackend.MapDelete("/user/logout", (HttpContext http) =>
        {
            if (!auth.TryAuthenticate(http, out long accountId, out _))
            {
                return Results.StatusCode(401);
            }

            accounts.Delete(accountId);
            context.Log("login: account " + accountId.ToString(CultureInfo.InvariantCulture) + " deleted");
            return Results.Text("{}", "application/json; charset=utf-8");
        });

        // The mail is read from the data folder on each request, so the page shows new mail after
        // a reload.
        routes.MapGet("/dev/outbox", () => Results.Content(MailOutbox.RenderPage(MailOutbox.Read(context.DataFolder)), "text/html; charset=utf-8"));
        routes.MapGet("/dev/terms", () => Results.Content(
            "<!DOCTYPE html><html><head><meta charset=\"utf-8\"><title>Terms</title></head><body><h1>Terms of trade</h1><p>Demo terms of the local services.</p></body></html>",
            "text/html; charset=utf-8"));
    }

    /// <summary>The login answer: the account's own values and the market's, in the order the app applies them.</summary>
    public static JsonObject BuildAnswer(LoginAccount account, string token, IReadOnlyDictionary<string, JsonNode?> market)
    {
        ArgumentNullException.ThrowIfNull(account);
        ArgumentNullException.ThrowIfNull(market);
        // Each key here must also be in LoginAnswerConfig.Order, because the loops below copy own
        // values only through that list; a key missing there would silently be left out.
        var own = new Dictionary<string, JsonNode?>(StringComparer.Ordinal)
        {
            ["accessToken"] = token,
            ["userId"] = account.Id,
            ["firstname"] = account.FirstName ?? string.Empty,
            ["lastname"] = account.LastName ?? string.Empty,
            ["email"] = account.Email ?? string.Empty,
            ["notifications"] = account.Notifications,
            ["userRefCode"] = account.RefCode,
            ["credits"] = account.Credits,
            ["score"] = account.Score,
            ["gamesPlayed"] = account.GamesPlayed,
            ["ageEstimate"] = account.AgeEstimate,
        };
        // Avatar and gender are left out when null instead of being sent as empty text like the
        // names, so a market value under the same key would be used.
        if (account.AvatarUrl != null)
        {
            own["avatarUrl"] = account.AvatarUrl;
        }

        if (account.AvatarId != null)
        {
            own["avatarId"] = account.AvatarId;
        }

        if (account.Gender != null)
        {
            own["gender"] = account.Gender;
        }

        var answer = new JsonObject();
        // JsonObject keeps insertion order, so this loop fixes the order of the answer. The
        // account's value wins: a market row "credits" is ignored.
        foreach (string k in LoginAnswerConfig.Order)
        {
            if (own.TryGetValue(k, out JsonNode? v))
            {
                answer[k] = v;
            }
            else if (market.TryGetValue(k, out JsonNode? m))
            {
                // A JsonNode can have only one parent, so a copy is attached and the caller's map
                // stays usable.
                answer[k] = m?.DeepClone();
            }
        }

        // Market keys outside Order are appended in the map's own order; the ContainsKey test
        // keeps them from overwriting what is already set.
        foreach (KeyValuePair<string, JsonNode?> kv in market)
        {
            if (!answer.ContainsKey(kv.Key))
            {
                answer[kv.Key] = kv.Value?.DeepClone();
            }
        }

        return answer;
    }

    /// <summary>
    /// Takes the title of the first avatar option, "Avatar1" with the seeded values. A missing row,
    /// a value that is not an array or an empty array gives null, and the account is then created
    /// without a default avatar.
    /// </summary>
    private static string? DefaultAvatar(ServiceDatabase db)
    {
        string? json = db.QueryScalar<string>("SELECT value_json FROM login_config WHERE market = $m AND key = 'avatarOptions'", ("$m", BaseSchema.DemoMarket));
        return json != null && JsonNode.Parse(json) is JsonArray { Count: > 0 } options ? options[0]?["title"]?.GetValue<string>() : null;
    }
}
