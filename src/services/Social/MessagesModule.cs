/*
 * Serves a player's message centre over two routes and fills it with welcome entries once per
 * account. Map checks the caller, then leaves reading and marking to MessageStore, which also owns
 * the tables. The page route calls WelcomeOnce before it reads, so the first page already shows
 * those entries. WelcomeOnce goes by the marker row in social_welcomed, not by whether messages
 * exist, so a player who already has a friend request waiting still gets them.
 */
using System.Text.Json.Nodes;
using Marquee.Services.Http;
using Marquee.Services.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Marquee.Services.Social;

/// <summary>
/// The message centre's routes of the main backend: GET "user/notifications?offset=&amp;limit=" (a page of the
/// player's entries, newest first) and GET "user/readnotification/{id}" (marks one read). Seeds a few
/// welcome entries for every account that has none yet on its first page request.
/// </summary>
public sealed class MessagesModule : IEndpointModule
{
    public string Name => "messages";

    public void CreateSchema(ServiceDatabase db) => MessageStore.CreateSchema(db);

    public void Map(IEndpointRouteBuilder routes, ServiceContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        ServiceDatabase db = context.Database;

        context.MainBackend.MapGet("/user/notifications", (HttpContext http) =>
        {
            if (!SocialAccess.TryAccount(context, http, out long account))
            {
                return Results.StatusCode(401);
            }

            long offset = SocialAccess.QueryLong(http, "offset") ?? 0;
            long limit = SocialAccess.QueryLong(http, "limit") ?? 12;
            // An offset above the int range is refused because it is cast below. A large limit is
            // no error: it is cut to MaxPageSize before its cast, so 5000000000 gives a page of
            // 50.
            if (offset < 0 || limit < 1 || offset > int.MaxValue)
            {
                return Results.Text("bad paging", statusCode: 400);
            }

            WelcomeOnce(db, account);
            return SocialAccess.Json(MessageStore.Page(db, account, (int)offset, (int)Math.Min(limit, MessageStore.MaxPageSize)));
        });

        context.MainBackend.MapGet("/user/readnotification/{id}", (HttpContext http, string id) =>
        {
            if (!SocialAccess.TryAccount(context, http, out long account))
            {
                return Results.StatusCode(401);
            }

            // The id is bound as text, so one that is not a number gets the same 404 as an unknown
            // entry or one of another account. Reading an entry twice succeeds both times, as the
            // update still matches its row.
            return long.TryParse(id, out long messageId) && MessageStore.MarkRead(db, account, messageId)
                ? Results.Text("{}", "application/json; charset=utf-8")
                : Results.StatusCode(404);
        });
    }

    /// <summary>The demo entries a new player finds: one of each kind the centre shows.</summary>
    public static void WelcomeOnce(ServiceDatabase db, long account)
    {
        ArgumentNullException.ThrowIfNull(db);
        db.InTransaction((c, tx) =>
        {
            using Microsoft.Data.Sqlite.SqliteCommand seen = ServiceDatabase.Command(c,
                "INSERT OR IGNORE INTO social_welcomed (account_id) VALUES ($a)", ("$a", account));
            seen.Transaction = tx;
            // No row added means the account was welcomed before. The marker shares the
            // transaction with the entries, so neither is stored without the other.
            if (seen.ExecuteNonQuery() == 0)
            {
                return;
            }

            DateTime now = DateTime.UtcNow;
            (MessageEntry Entry, TimeSpan Age)[] welcome =
            [
                (new MessageEntry(Header: "Rate a film, earn coins", Body: "Tell us what you thought of <b>The Night Projector</b>.", DeepLink: DeepLinks.Of("ratemovie", "night-projector")), TimeSpan.FromDays(3)),
                (new MessageEntry(Header: "New in the game centre", Body: "Try the new mini-games and climb the <b>weekly high scores</b>.", DeepLink: DeepLinks.Of("gamecenter")), TimeSpan.FromHours(5)),
                (new MessageEntry(Header: "Welcome to Marquee!", Body: "Type the <b>4-digit code</b> on the cinema screen to join the game before the film."), TimeSpan.FromMinutes(1)),
            ];
            // Pages sort by creation time, so the back-dating sets the order: the one-minute-old
            // welcome stands above the game centre entry of five hours and the rating entry of
            // three days.
            foreach ((MessageEntry entry, TimeSpan age) in welcome)
            {
                MessageStore.Add(c, tx, account, entry, now - age);
            }
        });
    }
}
