using System.Globalization;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Marquee.Services.GameServer;
using Marquee.Services.Http;
using Marquee.Services.Login;
using Marquee.Services.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Marquee.Services.LiveGame;

/// <summary>
/// The main backend's live-game routes: GET "user/checkgame/{code}" (a player enters a game code) and
/// GET "user/accepttosupport/{friendId}" (a player joins a friend's game as a supporter). Both need a
/// logged-in player and answer the game server to use. Statuses: 200 accepted; 202 accepted and the
/// player's earlier support ended; 403 too young ({"age": minimum}); 404 no such game; 409 already
/// supporting that friend; 410 the friend's game is over; 429 too many wrong codes from this account, installation or address.
/// Requests are handled on the host's threads; all state is in the database.
/// </summary>
public sealed partial class LiveGameModule : IEndpointModule
{
    public string Name => "live-game";

    public void CreateSchema(ServiceDatabase db)
    {
        LiveGames.CreateSchema(db);
        WrongCodeLimiter.CreateSchema(db);
    }

    public void Seed(ServiceDatabase db) => LiveGames.SeedDemo(db);

    public void Map(IEndpointRouteBuilder routes, ServiceContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        LiveGameSettings settings = LiveGameSettings.Load(context.DataFolder);
        TimeProvider clock = LiveGameSettings.ClockFor(context.DataFolder);
        var games = new LiveGames(context.Database);
        var limiter = new WrongCodeLimiter(context.Database, TimeSpan.FromSeconds(settings.WrongCodeBlockSeconds));
        JoinTickets tickets = JoinTickets.ForDataFolder(context.DataFolder, clock);

        context.MainBackend.MapGet("/user/checkgame/{code}", (HttpContext http, string code) =>
        {
            if (!Authenticate(context, http, out long accountId))
            {
                return Results.StatusCode(401);
            }

            DateTimeOffset now = clock.GetUtcNow();
            LiveGameRecord? game = limiter.Check(CheckKeys(http, accountId, settings), now,
                () => CodePattern().IsMatch(code) ? games.FindOpen(code) : null, out DateTimeOffset? blocked);
            if (blocked is { } until)
            {
                context.Log("checkgame: refused, too many wrong codes (account " + accountId.ToString(CultureInfo.InvariantCulture) + ")");
                int seconds = (int)Math.Ceiling((until - now).TotalSeconds);
                http.Response.Headers.RetryAfter = seconds.ToString(CultureInfo.InvariantCulture);
                return Json(new JsonObject { ["retryAfter"] = seconds }, 429);
            }

            if (game == null)
            {
                context.Log("checkgame: no game for the code (account " + accountId.ToString(CultureInfo.InvariantCulture) + ")");
                return Results.StatusCode(404);
            }

            if (game.MinAge > 0 && QueryInt(http, "age") < game.MinAge)
            {
                return Json(new JsonObject { ["age"] = game.MinAge }, 403);
            }

            games.RecordEntry(accountId, game.Code, now);
            bool endedSupport = games.EndSupport(accountId);
            context.Log("checkgame: account " + accountId.ToString(CultureInfo.InvariantCulture) + " let into " + game.Code);
            return Json(Answer(context, settings, game, tickets), endedSupport ? 202 : 200);
        });

        context.MainBackend.MapGet("/user/accepttosupport/{friendId}", (HttpContext http, string friendId) =>
        {
            if (!Authenticate(context, http, out long accountId))
            {
                return Results.StatusCode(401);
            }

            if (!long.TryParse(friendId, NumberStyles.None, CultureInfo.InvariantCulture, out long friend) || friend == accountId)
            {
                return Results.StatusCode(400);
            }

            DateTimeOffset now = clock.GetUtcNow();
            string? code = games.LastEntrySince(friend, now.AddSeconds(-settings.SupportWindowSeconds));
            LiveGameRecord? game = code == null ? null : games.FindOpen(code);
            if (game == null)
            {
                return Results.StatusCode(410);
            }

            SupportRecord? current = games.SupportOf(accountId);
            if (current != null && current.FriendId == friend && string.Equals(current.Code, game.Code, StringComparison.OrdinalIgnoreCase))
            {
                return Results.StatusCode(409);
            }

            games.StartSupport(accountId, friend, game.Code, now);
            context.Log("accepttosupport: account " + accountId.ToString(CultureInfo.InvariantCulture) + " supports " + friend.ToString(CultureInfo.InvariantCulture));
            return Json(Answer(context, settings, game, tickets), current != null ? 202 : 200);
        });
    }

    /// <summary>The accepted answer: which game server, zone and room; the host's name and Wi-Fi; the join ticket.</summary>
    private static JsonObject Answer(ServiceContext context, LiveGameSettings settings, LiveGameRecord game, JoinTickets tickets)
    {
        GameServerEndpoint server = GameServerDirectory.Of(context) ?? new GameServerEndpoint(settings.GameServerAddress, settings.GameServerPort, settings.GameServerZone);
        var answer = new JsonObject
        {
            ["gameServerAddress"] = server.Address,
            ["gameServerZone"] = server.Zone,
            ["roomName"] = game.Code,
            ["hostWifi"] = game.HostWifi,

            // The game server admits phones to a cinema's room only with this, so codes are learnt here alone.
            ["joinTicket"] = tickets.Issue(game.Code),
        };

        // Only a server off the standard port needs to say so; older phones ignore the key.
        if (server.Port != 9933)
        {
            answer["gameServerPort"] = server.Port;
        }

        if (game.HostName != null)
        {
            answer["hostName"] = game.HostName;
        }

        return answer;
    }

    private static bool Authenticate(ServiceContext context, HttpContext http, out long accountId)
    {
        accountId = 0;
        LoginAuth? auth = LoginAuth.Of(context);
        return auth != null && auth.TryAuthenticate(http, out accountId, out _);
    }

    /// <summary>
    /// The account and the source address always; the installation id too when sent, so a new account on
    /// the same phone still counts, and new accounts from one place count against the address.
    /// </summary>
    private static WrongCodeKey[] CheckKeys(HttpContext http, long accountId, LiveGameSettings settings)
    {
        var keys = new List<WrongCodeKey>(3)
        {
            new("account:" + accountId.ToString(CultureInfo.InvariantCulture), settings.MaxWrongCodes, Windowed: false),
            new("address:" + (http.Connection.RemoteIpAddress?.ToString() ?? "unknown"), settings.MaxWrongCodesPerAddress, Windowed: true),
        };
        string instl = http.Request.Query["instl"].ToString();
        if (instl.Length is > 0 and <= 200)
        {
            keys.Add(new("device:" + instl, settings.MaxWrongCodes, Windowed: false));
        }

        return keys.ToArray();
    }

    private static int QueryInt(HttpContext http, string key) =>
        int.TryParse(http.Request.Query[key].ToString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : 0;

    private static IResult Json(JsonObject body, int status) =>
        Results.Text(body.ToJsonString(), "application/json; charset=utf-8", statusCode: status);

    [GeneratedRegex("^[A-Za-z0-9]{1,16}$")]
    private static partial Regex CodePattern();
}
