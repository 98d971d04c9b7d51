/*
 * Keeps friendships and pending friend requests in the database and tells the other player through
 * the message centre and, where a hub exists, by push. Map wires the routes, which identify the
 * caller with SocialAccess.TryAccount before they touch data and then work through Request,
 * Accept, Notify and ForgetRequestMessage. A request row points from sender to receiver; Accept
 * deletes it and writes the friendship as two mirrored rows, so a lookup needs only the caller's
 * own direction. CreateSchema has to run before the routes are used, and the tables login_accounts
 * and social_messages must exist as well.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Marquee.Services.Http;
using Marquee.Services.Profile;
using Marquee.Services.Push;
using Marquee.Services.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Marquee.Services.Social;

/// <summary>
/// Friends on the main backend: GET "user/friendpoints" (the player's friends with games won and played),
/// POST "user/friendrequest" (by e-mail address or support id), POST "user/friendrequest/accept",
/// DELETE "user/friendrequest?id=" (ignore), DELETE "user/friend?id=" (remove) and POST
/// "user/invitetosupport". A request becomes a message-centre entry and a push for the other player.
/// A request by e-mail answers the same whether or not the address has an account, so the route tells
/// nobody which addresses are registered.
/// </summary>
public sealed class FriendsModule : IEndpointModule
{
    public const int MaxInvites = 100;

    public string Name => "friends";

    public void CreateSchema(ServiceDatabase db)
    {
        ArgumentNullException.ThrowIfNull(db);
        // IF NOT EXISTS lets this run on every start, but an edited column list does not reach a
        // table that already exists. The primary keys carry the once-only rule: INSERT OR IGNORE
        // on a pair that is already stored adds no row, and Request reads that zero as "already
        // requested".
        db.Execute("""
            CREATE TABLE IF NOT EXISTS social_friends (account_id INTEGER NOT NULL, friend_id INTEGER NOT NULL, since_utc TEXT NOT NULL, PRIMARY KEY (account_id, friend_id));
            CREATE TABLE IF NOT EXISTS social_friend_requests (from_id INTEGER NOT NULL, to_id INTEGER NOT NULL, created_utc TEXT NOT NULL, PRIMARY KEY (from_id, to_id));
            CREATE TABLE IF NOT EXISTS social_email_requests (from_id INTEGER NOT NULL, email TEXT NOT NULL, created_utc TEXT NOT NULL, PRIMARY KEY (from_id, email));
            """);
    }

    public void Map(IEndpointRouteBuilder routes, ServiceContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        ServiceDatabase db = context.Database;

        context.MainBackend.MapGet("/user/friendpoints", (HttpContext http) =>
        {
            if (!SocialAccess.TryAccount(context, http, out long me))
            {
                return Results.StatusCode(401);
            }

            string root = http.Request.Scheme + "://" + http.Request.Host.Value + "/";
            // The join drops friends whose account is marked deleted, although their
            // social_friends rows stay. The oldest friendship comes first, and a friend without a
            // first name is listed with an empty one.
            List<JsonNode?> friends = db.Query(
                "SELECT a.id, a.firstname, a.score, a.games_played, a.avatar_id, a.avatar_url FROM social_friends f " +
                "JOIN login_accounts a ON a.id = f.friend_id AND a.deleted = 0 WHERE f.account_id = $me ORDER BY f.since_utc",
                r => (JsonNode?)new JsonObject
                {
                    ["id_"] = r.GetInt64(0),
                    ["name"] = r.IsDBNull(1) ? string.Empty : r.GetString(1),
                    ["points"] = r.GetInt64(2),
                    ["games"] = r.GetInt64(3),
                    ["avatarUrl"] = AvatarUrl(root, r.IsDBNull(4) ? null : r.GetString(4), r.IsDBNull(5) ? null : r.GetString(5)),
                },
                ("$me", me));
            return SocialAccess.Json(new JsonArray(friends.ToArray()));
        });

        context.MainBackend.MapPost("/user/friendrequest", async (HttpContext http) =>
        {
            if (!SocialAccess.TryAccount(context, http, out long me))
            {
                return Results.StatusCode(401);
            }

            (JsonObject? body, IResult? refusal) = await JsonBody.ReadAsync<JsonObject>(http).ConfigureAwait(false);
            if (body == null)
            {
                return refusal!;
            }

            // Trimmed here because Request does not do it and IsSupportId refuses any white space.
            // A missing query becomes the empty string, which is no support id.
            string query = (JsonBody.Text(body, "query") ?? string.Empty).Trim();
            FriendRequestOutcome outcome = Request(db, PushModule.HubOf(context), me, query);
            context.Log("friends: request of account " + SocialAccess.Id(me) + " answered " + outcome);
            // 202 also answers a request that has just become a friendship because the other
            // player had asked first. Invalid has no arm of its own, so an outcome added to the
            // enum answers 400 until it gets one.
            return outcome switch
            {
                FriendRequestOutcome.Sent => Results.Text("{}", "application/json; charset=utf-8"),
                FriendRequestOutcome.AlreadyFriends => Results.StatusCode(202),
                FriendRequestOutcome.AlreadyRequested => Results.StatusCode(409),
                FriendRequestOutcome.NotFound => Results.StatusCode(404),
                _ => Results.Text("email or support id expected", statusCode: 400),
            };
        });

        context.MainBackend.MapPost("/user/friendrequest/accept", async (HttpContext http) =>
        {
            if (!SocialAccess.TryAccount(context, http, out long me))
            {
                return Results.StatusCode(401);
            }

            (JsonObject? body, IResult? refusal) = await JsonBody.ReadAsync<JsonObject>(http).ConfigureAwait(false);
            if (body == null)
            {
                return refusal!;
            }

            long? from = SocialAccess.Long(body, "id");
            // The caller is passed as the receiver, so a player can accept only requests addressed
            // to them, not one they sent. A missing id and an id without a pending request both
            // end in 404.
            if (from is not { } other || !Accept(db, me, other))
            {
                return Results.StatusCode(404);
            }

            // Runs only after Accept has succeeded, so a 404 leaves the message-centre entry in
            // place.
            ForgetRequestMessage(db, me, other);
            context.Log("friends: accounts " + SocialAccess.Id(me) + " and " + SocialAccess.Id(other) + " are friends");
            return Results.Text("{}", "application/json; charset=utf-8");
        });

        context.MainBackend.MapDelete("/user/friendrequest", (HttpContext http) =>
        {
            if (!SocialAccess.TryAccount(context, http, out long me))
            {
                return Results.StatusCode(401);
            }

            if (SocialAccess.QueryLong(http, "id") is not { } from)
            {
                return Results.Text("id expected", statusCode: 400);
            }

            // Touches only the request sent to the caller; one the caller sent to the same player
            // stays pending. The answer is the same when no row matched, so the call can be
            // repeated. With the row gone, the sender can ask again.
            db.Execute("DELETE FROM social_friend_requests WHERE from_id = $f AND to_id = $me", ("$f", from), ("$me", me));
            ForgetRequestMessage(db, me, from);
            return Results.Text("{}", "application/json; charset=utf-8");
        });

        context.MainBackend.MapDelete("/user/friend", (HttpContext http) =>
        {
            if (!SocialAccess.TryAccount(context, http, out long me))
            {
                return Results.StatusCode(401);
            }

            if (SocialAccess.QueryLong(http, "id") is not { } friend)
            {
                return Results.Text("id expected", statusCode: 400);
            }

            // Both mirrored rows must go in the one statement. With only the caller's row deleted,
            // the other player would still list the caller as a friend and could still invite
            // them.
            db.Execute("DELETE FROM social_friends WHERE (account_id = $me AND friend_id = $f) OR (account_id = $f AND friend_id = $me)", ("$me", me), ("$f", friend));
            return Results.Text("{}", "application/json; charset=utf-8");
        });

        context.MainBackend.MapPost("/user/invitetosupport", async (HttpContext http) =>
        {
            if (!SocialAccess.TryAccount(context, http, out long me))
            {
                return Results.StatusCode(401);
            }

            (JsonObject? body, IResult? refusal) = await JsonBody.ReadAsync<JsonObject>(http).ConfigureAwait(false);
            if (body == null)
            {
                return refusal!;
            }

            // The limit counts the raw array before duplicates are removed: 100 entries pass,
            // while 101 copies of one id are refused.
            if (body["friendIds"] is not JsonArray ids || ids.Count is 0 or > MaxInvites)
            {
                return Results.Text("friendIds expected", statusCode: 400);
            }

            string name = db.QueryScalar<string>("SELECT firstname FROM login_accounts WHERE id = $me", ("$me", me)) ?? "A friend";
            int invited = 0;
            // Items that are not whole numbers become 0 and fall out with the negative ones, and
            // Distinct keeps a friend from being told twice. For example [7, 7, "8", null, -1]
            // leaves only 7.
            foreach (long friend in ids.OfType<JsonValue>().Select(v => v.TryGetValue(out long l) ? l : 0).Where(l => l > 0).Distinct())
            {
                // Only friends can be asked; other ids are passed over.
                if (db.QueryScalar<long>("SELECT COUNT(*) FROM social_friends WHERE account_id = $me AND friend_id = $f", ("$me", me), ("$f", friend)) == 0)
                {
                    continue;
                }

                // The deep link carries the caller's id, not the friend's, since it is the caller
                // who is to be supported.
                Notify(db, PushModule.HubOf(context), friend, new MessageEntry(
                    Header: name + " is playing now",
                    Body: name + " is in a live game at the cinema and would like your support.",
                    DeepLink: DeepLinks.Of("supportfriend", SocialAccess.Id(me))));
                invited++;
            }

            // The number of friends reached goes to the log only; the client gets the same empty
            // object even when every id was passed over.
            context.Log("friends: account " + SocialAccess.Id(me) + " invited " + invited.ToString(CultureInfo.InvariantCulture) + " friend(s) to support");
            return Results.Text("{}", "application/json; charset=utf-8");
        });
    }

    /// <summary>Friend ids of an account (tests, other modules).</summary>
    public static IReadOnlyList<long> FriendIds(ServiceDatabase db, long account)
    {
        ArgumentNullException.ThrowIfNull(db);
        return db.Query("SELECT friend_id FROM social_friends WHERE account_id = $a ORDER BY friend_id", r => r.GetInt64(0), ("$a", account));
    }

    /// <summary>Decides a friend request by the query the player typed (see the class summary for the e-mail rule).</summary>
    public static FriendRequestOutcome Request(ServiceDatabase db, PushHub? push, long me, string query)
    {
        ArgumentNullException.ThrowIfNull(db);
        ArgumentNullException.ThrowIfNull(query);
        bool byEmail = ProfileModule.IsEmailAddress(query);
        if (!byEmail && !IsSupportId(query))
        {
            return FriendRequestOutcome.Invalid;
        }

        // Both lookups yield null when no live account matches. The address is lowered before the
        // comparison, which relies on login_accounts holding addresses in lower case; if several
        // accounts share one, the lowest id wins. Support ids are compared as upper-case text, not
        // as numbers, so "0A" does not find "A".
        long? target = byEmail
            ? db.QueryScalar<long?>("SELECT id FROM login_accounts WHERE email = $e AND deleted = 0 ORDER BY id LIMIT 1", ("$e", query.ToLowerInvariant()))
            : db.QueryScalar<long?>("SELECT id FROM login_accounts WHERE upper(ref_code) = $r AND deleted = 0 LIMIT 1", ("$r", query.ToUpperInvariant()));
        // Asking oneself is handled like asking nobody: the caller's own support id gives
        // NotFound, and the caller's own address takes the same path as an unknown one.
        if (target is not { } other || other == me)
        {
            if (!byEmail)
            {
                return FriendRequestOutcome.NotFound;
            }

            // Same answers as for a registered address: sent the first time, already requested after.
            int added = db.Execute("INSERT OR IGNORE INTO social_email_requests (from_id, email, created_utc) VALUES ($me, $e, $t)", ("$me", me), ("$e", query.ToLowerInvariant()), ("$t", SocialAccess.Now()));
            return added > 0 ? FriendRequestOutcome.Sent : FriendRequestOutcome.AlreadyRequested;
        }

        // One direction is enough to check, because Accept writes both rows and the remove route
        // deletes both.
        if (db.QueryScalar<long>("SELECT COUNT(*) FROM social_friends WHERE account_id = $me AND friend_id = $o", ("$me", me), ("$o", other)) > 0)
        {
            return FriendRequestOutcome.AlreadyFriends;
        }

        // Each asked the other: that is a friendship.
        if (Accept(db, me, other))
        {
            return FriendRequestOutcome.AlreadyFriends;
        }

        // Zero rows means the same request is still pending. Returning here, before Notify, keeps
        // a repeated request from filling the other player's message centre or pushing again.
        if (db.Execute("INSERT OR IGNORE INTO social_friend_requests (from_id, to_id, created_utc) VALUES ($me, $o, $t)", ("$me", me), ("$o", other), ("$t", SocialAccess.Now())) == 0)
        {
            return FriendRequestOutcome.AlreadyRequested;
        }

        string name = db.QueryScalar<string>("SELECT firstname FROM login_accounts WHERE id = $me", ("$me", me)) ?? string.Empty;
        // A semicolon in the name becomes a comma, so "Ann;Bo" is sent as "Ann,Bo". The deep link
        // is also the key by which ForgetRequestMessage finds this entry later, so both must build
        // it from the same command and the sender's id.
        Notify(db, push, other, new MessageEntry(
            BodyLocKey: "FriendRequestBody",
            BodyLocArgs: name.Replace(";", ",", StringComparison.Ordinal),
            Header: "You have a friend request!",
            DeepLink: DeepLinks.Of("friendrequest", SocialAccess.Id(me))));
        return FriendRequestOutcome.Sent;
    }

    /// <summary>An answered request leaves the message centre, so it is not answered twice.</summary>
    private static void ForgetRequestMessage(ServiceDatabase db, long me, long from) =>
        db.Execute("DELETE FROM social_messages WHERE account_id = $me AND deeplink = $l", ("$me", me), ("$l", DeepLinks.Of("friendrequest", SocialAccess.Id(from))));

    /// <summary>A hexadecimal number that fits in 64 bits, without prefix.</summary>
    public static bool IsSupportId(string s) =>
        s.Length is > 0 and <= 16 && ulong.TryParse(s, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out _);

    /// <summary>Turns a pending request from <paramref name="from"/> to <paramref name="me"/> into a friendship; false without one.</summary>
    private static bool Accept(ServiceDatabase db, long me, long from)
    {
        bool accepted = false;
        // Deleting the request and adding the friendship share one transaction, so a request is
        // not used up without the friendship being stored.
        db.InTransaction((c, tx) =>
        {
            using Microsoft.Data.Sqlite.SqliteCommand del = ServiceDatabase.Command(c, "DELETE FROM social_friend_requests WHERE from_id = $f AND to_id = $me", ("$f", from), ("$me", me));
            del.Transaction = tx;
            // The number of deleted rows is the proof that a request existed. If two accepts
            // arrive together, only the one that removed the row goes on; the other leaves
            // accepted at false.
            if (del.ExecuteNonQuery() == 0)
            {
                return;
            }

            // One time stamp serves both rows. For me = 5 and from = 9 the insert stores (5, 9)
            // and (9, 5); a row that already exists is ignored and keeps its earlier since_utc,
            // and with it its place in the friends list.
            string now = SocialAccess.Now();
            using Microsoft.Data.Sqlite.SqliteCommand add = ServiceDatabase.Command(c,
                "INSERT OR IGNORE INTO social_friends (account_id, friend_id, since_utc) VALUES ($a, $b, $t), ($b, $a, $t)", ("$a", me), ("$b", from), ("$t", now));
            add.Transaction = tx;
            add.ExecuteNonQuery();
            accepted = true;
        });
        return accepted;
    }

    /// <summary>
    /// Stores the entry first, because the push carries the new entry's id in its data. Without a
    /// hub the player still finds the entry in the message centre.
    /// </summary>
    private static void Notify(ServiceDatabase db, PushHub? push, long account, MessageEntry entry)
    {
        long id = MessageStore.Add(db, account, entry);
        push?.SendToAccount(account, new PushMessage(entry.Header, entry.Body, new Dictionary<string, string> { ["id"] = SocialAccess.Id(id) }, entry.DeepLink));
    }

    /// <summary>
    /// An uploaded photo wins only when its address is stored as well; "UploadedPhoto" without one
    /// falls through and gives null.
    /// </summary>
    private static string? AvatarUrl(string root, string? avatarId, string? photoUrl)
    {
        if (avatarId == "UploadedPhoto" && photoUrl != null)
        {
            return photoUrl;
        }

        // The slice skips the six letters of "Avatar", and the number is written anew from the
        // parsed value: "Avatar7" and "Avatar07" both lead to avatar7.png. Text without a number
        // after the prefix gives null.
        return avatarId != null && avatarId.StartsWith("Avatar", StringComparison.Ordinal) && int.TryParse(avatarId[6..], out int n)
            ? root + "bundles/avatars/avatar" + n.ToString(CultureInfo.InvariantCulture) + ".png"
            : null;
    }
}

/// <summary>How a friend request was decided (the route's answer codes follow).</summary>
public enum FriendRequestOutcome
{
    Invalid,
    Sent,
    /// <summary>
    /// Covers an existing friendship as well as one made by this very request, when the other
    /// player's request was waiting.
    /// </summary>
    AlreadyFriends,
    AlreadyRequested,
    /// <summary>
    /// Arises only for a support id, either unknown or the caller's own; an e-mail query never gets
    /// this outcome.
    /// </summary>
    NotFound,
}
