/*
 * Serves the mini-game centre: hands out access tokens, records played sessions with their prizes
 * and coins, and answers scores and challenges. A client starts with Settings, which checks a
 * device credential and issues a token; the other handlers begin with Authenticate, which maps
 * that token back to an account. SaveSession and DeveloperReset also require a body signed with
 * the shared key. Rules for each game, such as its score limit and prize goal, come from the
 * catalogue, while players, tokens, sessions and prizes live in the database. The object's own
 * fields are set once in the constructor, so requests share no changing state here.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Marquee.Services.Http;
using Marquee.Services.Login;
using Microsoft.AspNetCore.Http;

namespace Marquee.Services.GameCenter;

/// <summary>
/// The handlers of <see cref="GameCenterModule"/>. Statuses the app tells apart: 200 success, 400 a request
/// that can never succeed (bad credential, bad signature, unknown game), 401 no or an expired token (the app
/// fetches a new one), 409 a session already stored, 422 a session the game cannot produce (too short,
/// score out of range). Thread-safe.
/// </summary>
internal sealed class GameCenterApi
{
    /// <summary>Longest signed body read, in characters.</summary>
    public const int MaxSignedBodyChars = 8 * 1024;

    private readonly ServiceContext _context;
    private readonly GameCatalog _catalog;
    /// <summary>
    /// Used both in the credential's hash and to verify signed bodies, so changing it affects every
    /// client on both paths.
    /// </summary>
    private readonly string _key;
    private readonly TimeSpan _tokenLifetime;

    public GameCenterApi(ServiceContext context, GameCatalog catalog, string key, TimeSpan tokenLifetime)
    {
        _context = context;
        _catalog = catalog;
        _key = key;
        _tokenLifetime = tokenLifetime;
    }

    /// <summary>
    /// Exchanges a device credential for a new token and returns it with the front page and the
    /// game list. Every failed check gives 400 and not 401, since there is no token yet that the
    /// app could renew.
    /// </summary>
    public async Task<IResult> Settings(HttpContext http)
    {
        LoginAccounts? accounts = LoginAuth.Of(_context)?.Accounts;
        if (accounts == null || !TryReadCredential(http.Request.Headers["Authentication"].ToString(), out string identity))
        {
            return Results.StatusCode(400);
        }

        JsonObject? player = await JsonBody.ReadObjectAsync(http).ConfigureAwait(false);
        LoginAccount? account = accounts.FindByDevice(identity);
        // The device must belong to an account and the body must name that same account. A missing
        // PlayerID reads as 0 and so doesn't match a real account id.
        if (player == null || account == null || Long(player, "PlayerID") != account.Id)
        {
            return Results.StatusCode(400);
        }

        // Overwrites both columns on each call, whereas SetUserData keeps the old value where the
        // new one is NULL.
        _context.Database.Execute(
            "INSERT INTO gc_players (account_id, name, avatar) VALUES ($a, $n, $v) ON CONFLICT(account_id) DO UPDATE SET name = excluded.name, avatar = excluded.avatar",
            ("$a", account.Id), ("$n", JsonBody.Text(player, "PlayerName")), ("$v", JsonBody.Text(player, "KidsAvatarIdentifier")));
        // 32 random bytes give a text of 44 characters. The table receives only its hash, so the
        // token can't be read back later and this answer is the one chance to deliver it.
        string token = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));
        long now = GameCenterModule.UnixNow();
        // Expired tokens of all accounts are cleared whenever a new one is issued. Earlier tokens
        // of this account that are still valid stay usable.
        _context.Database.Execute("DELETE FROM gc_tokens WHERE expires_unix < $now", ("$now", now));
        _context.Database.Execute("INSERT INTO gc_tokens (token_hash, account_id, expires_unix) VALUES ($h, $a, $e)",
            ("$h", GameCenterModule.Sha256Hex(token)), ("$a", account.Id), ("$e", now + (long)_tokenLifetime.TotalSeconds));

        // The header's presence only adds a word to the log line; the answer is the same.
        bool devMode = http.Request.Headers.ContainsKey("DevMode");
        JsonObject front = _catalog.FrontPage();
        var games = new JsonArray();
        // Hidden games are sent too, with their flag, so hiding them is up to the app. The limits
        // that SaveSession enforces are not part of the answer.
        foreach (CatalogGame g in _catalog.Games())
        {
            games.Add(new JsonObject
            {
                ["gameID"] = g.GameId,
                ["name"] = g.Name,
                ["gameTitle"] = g.Title,
                ["gameInfoText"] = g.InfoText,
                ["layoutColor"] = g.LayoutColor,
                ["coverImageLink"] = g.CoverImageLink,
                ["logoAndTitleImageLink"] = g.LogoAndTitleImageLink,
                ["prizeImageLink"] = g.PrizeImageLink,
                ["prizeInfo"] = g.PrizeInfo,
                ["hidden"] = g.Hidden,
            });
        }

        _context.Log("game centre: settings for account " + GameCenterModule.Decimal(account.Id) + (devMode ? " (developer)" : string.Empty));
        // The front page values are cloned because a JsonNode can have only one parent: adding a
        // node that still belongs to the front object would throw. A missing key becomes an empty
        // text or 0.
        return GameCenterModule.JsonResult(new JsonObject
        {
            ["token"] = token,
            ["headerImageLink"] = front["headerImageLink"]?.DeepClone() ?? string.Empty,
            ["slideImagesName"] = front["slideImagesName"]?.DeepClone() ?? string.Empty,
            ["numberOfHeaderSlides"] = front["numberOfHeaderSlides"]?.DeepClone() ?? 0,
            ["slideIntervalInSeconds"] = front["slideIntervalInSeconds"]?.DeepClone() ?? 0,
            ["appGames"] = games,
        });
    }

    public async Task<IResult> PlayerStats(HttpContext http)
    {
        if (Authenticate(http) is not { } accountId)
        {
            return Results.StatusCode(401);
        }

        JsonObject? query = await JsonBody.ReadObjectAsync(http).ConfigureAwait(false);
        if (query?["appGameIDsList"] is not JsonArray ids)
        {
            return Results.StatusCode(400);
        }

        var answer = new JsonArray();
        // Only the first 100 entries are looked at. Entries that aren't whole numbers or name no
        // listed game are skipped, so the answer can be shorter than the request and has to be
        // matched by gameID, not by position.
        foreach (JsonNode? n in ids.Take(100))
        {
            if (n is JsonValue v && v.TryGetValue(out long gameId) && _catalog.Find(gameId) is { } game)
            {
                answer.Add(Stats(accountId, game));
            }
        }

        return GameCenterModule.JsonResult(answer);
    }

    /// <summary>
    /// Checks run from cheap to costly: token, signature, player and game, plausibility, then the
    /// write. Prize and coins are computed from the verified body and the catalogue, never taken
    /// from amounts the client states.
    /// </summary>
    public async Task<IResult> SaveSession(HttpContext http)
    {
        if (Authenticate(http) is not { } accountId)
        {
            return Results.StatusCode(401);
        }

        // The body is kept as raw text because the signature is checked on it and its hash is
        // stored with the session.
        string? body = await ReadTextAsync(http).ConfigureAwait(false);
        JsonObject? session = SignedBody.Verify(body, _key);
        if (session == null)
        {
            _context.Log("game centre: session refused, bad signature (account " + GameCenterModule.Decimal(accountId) + ")");
            return Results.StatusCode(400);
        }

        // Missing or mistyped numbers read as 0. An absent gameDuration is therefore refused as
        // too short when the game's minimum is 1 or more.
        long gameId = Long(session, "appGameId");
        long points = Long(session, "pointsScored");
        long duration = Long(session, "gameDuration");
        if (Long(session, "playerID") != accountId || _catalog.Find(gameId) is not { } game)
        {
            return Results.StatusCode(400);
        }

        // Both score limits are inclusive: 0 and MaxScore itself are accepted.
        if (duration < game.MinSeconds || points < 0 || points > game.MaxScore)
        {
            _context.Log("game centre: session refused, implausible (game " + GameCenterModule.Decimal(gameId) + ")");
            return Results.StatusCode(422);
        }

        long now = GameCenterModule.UnixNow();
        bool hadPrize = HasPrize(accountId, gameId);
        // The values -1 and 0 remain when the game has no prize goal or the account already has
        // the prize.
        long pointsFromGoal = -1;
        long prizeProgress = 0;
        bool wins = false;
        if (game.PrizeGoal > 0 && !hadPrize)
        {
            wins = points >= game.PrizeGoal;
            pointsFromGoal = wins ? 0 : game.PrizeGoal - points;
            // With a goal of 1000, 250 points give progress 25 and 750 points to go; 1000 points
            // win and give 100 and 0. Only this session's points count, not a sum over sessions.
            // 100 is kept for a won prize.
            prizeProgress = wins ? 100 : Math.Min(99, points * 100 / game.PrizeGoal);
        }

        // Whole coins only, capped per session: with 100 points per coin and at most 10 coins,
        // 1250 points make 12, cut to 10. The test for a positive PointsPerCoin also prevents a
        // division by zero.
        long coins = game.PointsPerCoin > 0 ? Math.Min(game.MaxCoins, points / game.PointsPerCoin) : 0;

        // One write transaction per session: the session, a won prize and the coins land together or not at all.
        long? sessionId = null;
        // The lambda hands its result out through sessionId, which is read after the transaction
        // has run.
        _context.Database.InTransaction((c, t) =>
        {
            // When a constraint of the table rejects the row, OR IGNORE inserts nothing and
            // RETURNING yields no row, so ExecuteScalar gives no id. That is how a session already
            // stored is recognised, without a separate lookup that could race with another
            // request.
            using var insert = Storage.ServiceDatabase.Command(c,
                "INSERT OR IGNORE INTO gc_sessions (account_id, game_id, device_id, duration, points, end_unix, created_unix, body_hash) VALUES ($a, $g, $d, $du, $p, $e, $now, $h) RETURNING id",
                ("$a", accountId), ("$g", gameId), ("$d", JsonBody.Text(session, "deviceID")), ("$du", duration), ("$p", points),
                ("$e", Long(session, "endOfGameTimeStamp")), ("$now", now), ("$h", GameCenterModule.Sha256Hex(body!)));
            // Each command is tied to the open transaction by hand; a new statement in this block
            // needs the same line.
            insert.Transaction = t;
            sessionId = insert.ExecuteScalar() is long id ? id : null;
            if (sessionId == null)
            {
                // Leaves before the prize and the coins, so sending a session again can't be paid
                // twice.
                return;
            }

            if (wins)
            {
                // HasPrize was asked before the transaction, so two winning sessions can both
                // arrive here. OR IGNORE lets the second pass without an error.
                using var prize = Storage.ServiceDatabase.Command(c, "INSERT OR IGNORE INTO gc_prizes (account_id, game_id, won_unix) VALUES ($a, $g, $now)", ("$a", accountId), ("$g", gameId), ("$now", now));
                prize.Transaction = t;
                prize.ExecuteNonQuery();
            }

            if (coins > 0)
            {
                // Adds to the balance inside the statement instead of writing back a value read
                // earlier, so that no other credit is lost.
                using var credit = Storage.ServiceDatabase.Command(c, "UPDATE login_accounts SET credits = credits + $c WHERE id = $a", ("$c", coins), ("$a", accountId));
                credit.Transaction = t;
                credit.ExecuteNonQuery();
            }
        });
        if (sessionId == null)
        {
            _context.Log("game centre: session refused, already stored (account " + GameCenterModule.Decimal(accountId) + ")");
            return Results.StatusCode(409);
        }

        return GameCenterModule.JsonResult(new JsonObject
        {
            ["gameSessionId"] = sessionId.Value,
            ["gameDuration"] = duration,
            ["pointsScored"] = points,
            ["prizeProgress"] = prizeProgress,
            ["appGameId"] = gameId,
            ["hasUserData"] = _context.Database.QueryScalar<long>("SELECT COUNT(*) FROM gc_players WHERE account_id = $a AND name IS NOT NULL", ("$a", accountId)) > 0,
            ["pointsFromGoal"] = pointsFromGoal,
            ["wonCoinsAmount"] = coins,
        });
    }

    /// <summary>
    /// Lists the best score of each account for one game, at most 50 rows, over all time or the
    /// last seven days. A game id without sessions gives an empty list.
    /// </summary>
    public IResult HighScores(HttpContext http, long gameId, bool weekly)
    {
        if (Authenticate(http) is null)
        {
            return Results.StatusCode(401);
        }

        // A rolling window of 604,800 seconds back from now, not a calendar week. Zero makes the
        // time condition hold for all sessions.
        long since = weekly ? GameCenterModule.UnixNow() - (7 * 24 * 3600) : 0;
        // Grouping by account gives each player one row with their best score. On equal scores,
        // the account whose earliest counted session is older comes first. The name chosen in the
        // game centre goes before the account's first name, and deleted accounts are left out.
        var rows = _context.Database.Query(
            "SELECT COALESCE(p.name, a.firstname, ''), MAX(s.points), COALESCE(p.avatar, a.avatar_id, '') FROM gc_sessions s " +
            "JOIN login_accounts a ON a.id = s.account_id LEFT JOIN gc_players p ON p.account_id = s.account_id " +
            "WHERE s.game_id = $g AND s.created_unix >= $since AND a.deleted = 0 GROUP BY s.account_id ORDER BY MAX(s.points) DESC, MIN(s.created_unix) LIMIT 50",
            r => new JsonObject
            {
                ["playerName"] = r.GetString(0),
                ["scorePoints"] = r.GetInt64(1),
                ["appGameId"] = gameId,
                ["kidsAvatarIdentifier"] = r.GetString(2),
            },
            ("$g", gameId), ("$since", since));
        return GameCenterModule.JsonResult(new JsonArray(rows.Select(r => (JsonNode)r).ToArray()));
    }

    /// <summary>
    /// Records a challenge from the caller to each listed account, based on a session that the
    /// caller played.
    /// </summary>
    public async Task<IResult> Challenge(HttpContext http)
    {
        if (Authenticate(http) is not { } accountId)
        {
            return Results.StatusCode(401);
        }

        JsonObject? body = await JsonBody.ReadObjectAsync(http).ConfigureAwait(false);
        long sessionId = body == null ? 0 : Long(body, "gameSessionId");
        // The account is part of the condition, so another player's session is treated like one
        // that doesn't exist. A body without a usable id asks for session 0.
        bool own = _context.Database.QueryScalar<long>("SELECT COUNT(*) FROM gc_sessions WHERE id = $s AND account_id = $a", ("$s", sessionId), ("$a", accountId)) > 0;
        if (!own || body?["userIds"] is not JsonArray ids)
        {
            return Results.StatusCode(400);
        }

        int sent = 0;
        // The limit of 200 applies to entries before their type is checked. With two numbers and
        // one text in the list, two rows are written and "sent" is 2.
        foreach (JsonNode? n in ids.Take(200))
        {
            if (n is JsonValue v && v.TryGetValue(out long to))
            {
                _context.Database.Execute("INSERT INTO gc_challenges (session_id, from_account, to_account, created_unix) VALUES ($s, $f, $t, $now)",
                    ("$s", sessionId), ("$f", accountId), ("$t", to), ("$now", GameCenterModule.UnixNow()));
                sent++;
            }
        }

        return GameCenterModule.JsonResult(new JsonObject { ["sent"] = sent });
    }

    public async Task<IResult> SetUserData(HttpContext http)
    {
        if (Authenticate(http) is not { } accountId)
        {
            return Results.StatusCode(401);
        }

        JsonObject? body = await JsonBody.ReadObjectAsync(http).ConfigureAwait(false);
        if (body == null)
        {
            return Results.StatusCode(400);
        }

        // COALESCE keeps the stored name or avatar when the new value is NULL, so a client can
        // change one without sending the other.
        _context.Database.Execute(
            "INSERT INTO gc_players (account_id, name, avatar) VALUES ($a, $n, $v) ON CONFLICT(account_id) DO UPDATE SET name = COALESCE(excluded.name, name), avatar = COALESCE(excluded.avatar, avatar)",
            ("$a", accountId), ("$n", JsonBody.Text(body, "playerName")), ("$v", JsonBody.Text(body, "kidsAvatarIdentifier")));
        return GameCenterModule.JsonResult(new JsonObject());
    }

    /// <summary>Clears the caller's own sessions and prize of one game; the support id must be the caller's.</summary>
    public async Task<IResult> DeveloperReset(HttpContext http)
    {
        if (Authenticate(http) is not { } accountId)
        {
            return Results.StatusCode(401);
        }

        // Needs a valid signature on top of the token, because this call deletes data.
        JsonObject? body = SignedBody.Verify(await ReadTextAsync(http).ConfigureAwait(false), _key);
        LoginAccount? account = LoginAuth.Of(_context)?.Accounts.Get(accountId);
        // GameID arrives as text here, not as a number. NumberStyles.None accepts digits alone, so
        // "-5" and " 5" are refused. The id is not looked up in the catalogue, so sessions of a
        // game no longer listed can be cleared too.
        if (body == null || account == null || JsonBody.Text(body, "SupportID") != account.RefCode ||
            !long.TryParse(JsonBody.Text(body, "GameID"), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out long gameId))
        {
            return Results.StatusCode(400);
        }

        _context.Database.Execute("DELETE FROM gc_sessions WHERE account_id = $a AND game_id = $g", ("$a", accountId), ("$g", gameId));
        // With the prize row gone, HasPrize is false and a later session can win the prize again.
        // Coins already credited stay on the account.
        _context.Database.Execute("DELETE FROM gc_prizes WHERE account_id = $a AND game_id = $g", ("$a", accountId), ("$g", gameId));
        _context.Log("game centre: developer reset of game " + GameCenterModule.Decimal(gameId) + " for account " + GameCenterModule.Decimal(accountId));
        return GameCenterModule.JsonResult(new JsonObject { ["reset"] = true });
    }

    /// <summary>
    /// Gives 0 for a missing key, a text or a fraction, so callers can't tell these from a real 0
    /// and have to choose checks for which 0 is harmless or refused.
    /// </summary>
    private static long Long(JsonObject o, string key) => o[key] is JsonValue v && v.TryGetValue(out long n) ? n : 0;

    private static async Task<string?> ReadTextAsync(HttpContext http)
    {
        using var reader = new StreamReader(http.Request.Body, Encoding.UTF8);
        // One character more than allowed, so that a body that is too long shows itself: 8192
        // characters are accepted, and reaching 8193 gives null without reading the rest.
        var buffer = new char[MaxSignedBodyChars + 1];
        int read = 0;
        // A single read may return only part of the body, so it repeats until the stream ends or
        // the buffer is full.
        while (read < buffer.Length)
        {
            int n = await reader.ReadAsync(buffer.AsMemory(read), http.RequestAborted).ConfigureAwait(false);
            if (n == 0)
            {
                break;
            }

            read += n;
        }

        return read > MaxSignedBodyChars ? null : new string(buffer, 0, read);
    }

    /// <summary>
    /// Expects "Basic " and the Base64 form of "identity:hash", where the hash is the MD5 hex text
    /// of the identity followed by the key. The identity may be set even when the result is false,
    /// so use it only after true.
    /// </summary>
    private bool TryReadCredential(string header, out string identity)
    {
        identity = string.Empty;
        if (!header.StartsWith("Basic ", StringComparison.Ordinal))
        {
            return false;
        }

        string decoded;
        try
        {
            decoded = Encoding.UTF8.GetString(Convert.FromBase64String(header[6..].Trim()));
        }
        catch (FormatException)
        {
            return false;
        }

        // Splits at the last colon because the identity may contain colons itself: "a:b:hash"
        // gives "a:b". A position of 0 would mean an empty identity and is refused like a missing
        // colon.
        int colon = decoded.LastIndexOf(':');
        if (colon <= 0)
        {
            return false;
        }

        identity = decoded[..colon];
        byte[] expected = Encoding.ASCII.GetBytes(GameCenterModule.Md5Hex(identity + _key));
        byte[] given = Encoding.ASCII.GetBytes(decoded[(colon + 1)..]);
        // For texts of equal length, the time taken doesn't depend on where they differ, so it
        // tells nothing about the expected hash.
        return CryptographicOperations.FixedTimeEquals(expected, given);
    }

    /// <summary>
    /// Gives the account of a token that has not expired, or null, which the handlers answer with
    /// 401. The token is hashed the same way as in Settings, since only the hash is stored. A token
    /// still counts in the second in which it expires, matching the cleanup there.
    /// </summary>
    private long? Authenticate(HttpContext http)
    {
        string? token = ClientHeaders.Of(http).BearerToken;
        if (string.IsNullOrEmpty(token))
        {
            return null;
        }

        return _context.Database.QueryScalar<long?>("SELECT account_id FROM gc_tokens WHERE token_hash = $h AND expires_unix >= $now",
            ("$h", GameCenterModule.Sha256Hex(token)), ("$now", GameCenterModule.UnixNow()));
    }

    private bool HasPrize(long accountId, long gameId) =>
        _context.Database.QueryScalar<long>("SELECT COUNT(*) FROM gc_prizes WHERE account_id = $a AND game_id = $g", ("$a", accountId), ("$g", gameId)) > 0;

    /// <summary>
    /// Builds one game's entry for PlayerStats with a few queries per game, which is why the caller
    /// limits the number of ids.
    /// </summary>
    private JsonObject Stats(long accountId, CatalogGame game)
    {
        // MAX over no rows is NULL, read as null and turned into 0 for a game never played.
        long best = _context.Database.QueryScalar<long?>("SELECT MAX(points) FROM gc_sessions WHERE account_id = $a AND game_id = $g", ("$a", accountId), ("$g", game.GameId)) ?? 0;
        long weekly = _context.Database.QueryScalar<long?>("SELECT MAX(points) FROM gc_sessions WHERE account_id = $a AND game_id = $g AND created_unix >= $since",
            ("$a", accountId), ("$g", game.GameId), ("$since", GameCenterModule.UnixNow() - (7 * 24 * 3600))) ?? 0;
        long top = _context.Database.QueryScalar<long?>("SELECT MAX(points) FROM gc_sessions WHERE game_id = $g", ("$g", game.GameId)) ?? 0;
        // A stored prize always shows 100. Without one the value stops at 99, even if the best
        // score reaches the goal, as can happen when a goal is lowered later: 1200 points against
        // 1000 would otherwise show 120.
        long progress = HasPrize(accountId, game.GameId) ? 100 : game.PrizeGoal > 0 ? Math.Min(99, best * 100 / game.PrizeGoal) : 0;
        // The top score covers all accounts, including the caller, so the button is animated for a
        // player who holds or shares the record, but not for one without points.
        return new JsonObject
        {
            ["gameID"] = game.GameId,
            ["bestScore"] = best,
            ["weeklyBestScore"] = weekly,
            ["prizeProgress"] = progress,
            ["animateHighscoreButton"] = best > 0 && best >= top,
        };
    }
}
