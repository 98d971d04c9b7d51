/*
 * Runs the coin economy of an account: spending coins on shop items, holding and claiming prizes,
 * and earning coins by quizzes. Map wires the routes; the handlers settle the account and parse
 * ids, then pass the work to Buy, Claim or Score and turn the outcome into a status code. Those
 * three do their reads and writes on the connection and transaction that InTransaction hands them,
 * through Cmd, and return an outcome instead of throwing for ordinary refusals. Buy ends in Grant,
 * which stores the prize row that the prize list, the claim route and the QR route later read.
 * Shop ids, prize ids and ids of a player's own prize rows are different numbers, so take care
 * which one a query expects.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Marquee.Services.Http;
using Marquee.Services.Social;
using Marquee.Services.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Data.Sqlite;
using QRCoder;

namespace Marquee.Services.Rewards;

/// <summary>
/// Coins and prizes on the main backend: the prize shop ("user/shopprices", "user/buyprice/{id}"), the
/// player's prizes ("user/prices", "user/claimprice/{id}") with their QR codes as PNGs
/// ("/rewards/qr/{token}.png", made with QRCoder), and the trailer quizzes ("user/videogames/{collection}",
/// "user/videogameresult", the developer "user/resetvideogameresults") with their trailers served with
/// range requests ("/rewards/trailers/{file}"). Buying and claiming stay GETs, as the app calls them,
/// but each is checked (owner, balance, stock, state) and done in one transaction: a repeated or
/// concurrent buy charges once and a claim works once. Quizzes go to the phone without their correct
/// answers; the phone sends the answers it chose and the services score them. Requests run on the
/// host's threads; state is in the database.
/// </summary>
public sealed partial class RewardsModule : IEndpointModule
{
    /// <summary>
    /// The largest answer list the result route accepts: 50 entries pass, 51 are refused with 400
    /// before any database work.
    /// </summary>
    public const int MaxAnswers = 50;

    public string Name => "rewards";

    public void CreateSchema(ServiceDatabase db) => RewardsSchema.Create(db);

    public void Seed(ServiceDatabase db) => RewardsSchema.Seed(db);

    public void Map(IEndpointRouteBuilder routes, ServiceContext context)
    {
        ArgumentNullException.ThrowIfNull(routes);
        ArgumentNullException.ThrowIfNull(context);
        ServiceDatabase db = context.Database;
        // Worked out once, at mapping time, so a content folder that appears later is not picked
        // up. When no folder is found, the one beside the program is used.
        string trailers = Path.Combine(LiveGame.ContentBundles.FindContentFolder() ?? Path.Combine(AppContext.BaseDirectory, "content"), "trailers");

        context.MainBackend.MapGet("/user/shopprices", (HttpContext http) =>
        {
            // The account is required but not used further: the list depends on the market, not on
            // who asks.
            if (!SocialAccess.TryAccount(context, http, out _))
            {
                return Results.StatusCode(401);
            }

            string root = Root(http);
            // A null stock means unlimited, so it is tested before the comparison, which would
            // drop such rows. With stocks of null, 2 and 0, the first two items are listed. Items
            // the player already owns are not filtered out.
            List<JsonNode?> items = db.Query(
                "SELECT s.id, s.exhibitor, s.exhibitor_display, p.name, p.description, p.picture, s.price FROM rewards_shop s " +
                "JOIN rewards_prizes p ON p.id = s.prize_id WHERE s.market = $m AND (s.stock IS NULL OR s.stock > 0) ORDER BY s.id",
                r => (JsonNode?)new JsonObject
                {
                    // The id sent to the phone is the shop row's, which is what
                    // "/user/buyprice/{id}" expects; the prize's own id stays out of this list.
                    ["exhibitor"] = r.GetString(1),
                    ["exhibitorDisplayName"] = r.GetString(2),
                    ["id"] = r.GetInt64(0),
                    ["name"] = r.GetString(3),
                    ["description"] = r.GetString(4),
                    ["imageUrl"] = Picture(root, r.GetInt32(5)),
                    ["backgroundUrl"] = Picture(root, r.GetInt32(5)),
                    ["priceInCredits"] = r.GetInt64(6),
                    ["iconImageUrl"] = Picture(root, r.GetInt32(5)),
                },
                ("$m", MarketOf(http)));
            return SocialAccess.Json(new JsonArray(items.ToArray()));
        });

        context.MainBackend.MapGet("/user/buyprice/{id}", (HttpContext http, string id) =>
        {
            if (!SocialAccess.TryAccount(context, http, out long me))
            {
                return Results.StatusCode(401);
            }

            // NumberStyles.None takes digits alone, so "-1", "+5", " 5" and numbers too large for
            // a long all end in 404, like an unknown item.
            if (!long.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out long shopId))
            {
                return Results.StatusCode(404);
            }

            BuyOutcome outcome = Buy(db, me, shopId, DateTime.UtcNow);
            context.Log("rewards: account " + SocialAccess.Id(me) + " bought shop item " + SocialAccess.Id(shopId) + ": " + outcome);
            // AlreadyOwned is answered like a purchase, so a phone that repeats the call after a
            // lost reply gets a success and its balance. Credits is read after the transaction has
            // ended and so shows the balance at that moment. The default arm stands for
            // NoSuchItem.
            return outcome switch
            {
                BuyOutcome.Bought or BuyOutcome.AlreadyOwned => SocialAccess.Json(new JsonObject { ["credits"] = Credits(db, me) }),
                BuyOutcome.TooFewCoins => Results.Text("not enough coins", statusCode: 402),
                BuyOutcome.SoldOut => Results.Text("sold out", statusCode: 409),
                _ => Results.StatusCode(404),
            };
        });

        context.MainBackend.MapGet("/user/prices", (HttpContext http) =>
        {
            if (!SocialAccess.TryAccount(context, http, out long me))
            {
                return Results.StatusCode(401);
            }

            string root = Root(http);
            // Taken once, so the whole list is judged expired or not against the same moment.
            DateTime now = DateTime.UtcNow;
            List<JsonNode?> prizes = db.Query(
                "SELECT u.id, p.id, p.backend_name, p.name, p.description, p.redeem_info, p.picture, p.qr_text, p.coupon_code, p.custom_link, p.footer_text, " +
                "p.claimable, u.claimed, u.expire_utc, u.qr_token FROM rewards_user_prizes u JOIN rewards_prizes p ON p.id = u.prize_id " +
                "WHERE u.account_id = $a ORDER BY u.id DESC",
                r =>
                {
                    // Both styles are needed to stay in UTC: without them the parser would turn a
                    // text marked as UTC into local time, and the comparison with now and the "Z"
                    // written below would be wrong.
                    DateTime expire = DateTime.Parse(r.GetString(13), CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
                    // "id" is the row of this player's prize and the number the claim route takes;
                    // "priceId" is the prize it was made from, which several players can share.
                    var o = new JsonObject
                    {
                        ["id"] = r.GetInt64(0),
                        ["priceId"] = r.GetInt64(1),
                        ["backendName"] = r.GetString(2),
                        ["name"] = r.GetString(3),
                        ["description"] = r.GetString(4),
                        ["redeemInfo"] = r.GetString(5),
                        ["imageUrl"] = Picture(root, r.GetInt32(6)),
                        ["backgroundUrl"] = Picture(root, r.GetInt32(6)),
                        ["iconImageUrl"] = Picture(root, r.GetInt32(6)),
                        ["couponCode"] = r.IsDBNull(8) ? null : r.GetString(8),
                        ["isClaimable"] = r.GetInt64(11) != 0,
                        ["isClaimed"] = r.GetInt64(12) != 0,
                        ["isExpired"] = expire < now,
                        ["expireDate"] = expire.ToString("yyyy-MM-ddTHH:mm:ss'Z'", CultureInfo.InvariantCulture),
                    };
                    // A prize without QR text has neither QR field in its JSON, whereas a missing
                    // coupon code is sent as an explicit null.
                    if (!r.IsDBNull(7))
                    {
                        // The address is built from the random token of the row, not its id, and
                        // must keep the form that QrFile accepts.
                        o["qrCodeUrl"] = root + "rewards/qr/" + r.GetString(14) + ".png";
                        o["qrCodeText"] = r.GetString(7);
                    }

                    if (!r.IsDBNull(9))
                    {
                        o["customLink"] = r.GetString(9);
                    }

                    if (!r.IsDBNull(10))
                    {
                        o["footerText"] = r.GetString(10);
                    }

                    return (JsonNode?)o;
                },
                ("$a", me));
            return SocialAccess.Json(new JsonArray(prizes.ToArray()));
        });

        context.MainBackend.MapGet("/user/claimprice/{id}", (HttpContext http, string id) =>
        {
            if (!SocialAccess.TryAccount(context, http, out long me))
            {
                return Results.StatusCode(401);
            }

            if (!long.TryParse(id, NumberStyles.None, CultureInfo.InvariantCulture, out long prizeId))
            {
                return Results.StatusCode(404);
            }

            // The id is the player's prize row. Claim looks it up together with the account, so
            // another player's id gives NotFound and thus 404.
            ClaimOutcome outcome = Claim(db, me, prizeId, DateTime.UtcNow);
            context.Log("rewards: account " + SocialAccess.Id(me) + " claim of prize " + SocialAccess.Id(prizeId) + ": " + outcome);
            // The 409 answers carry the name of the enum value as their text, so renaming one of
            // these ClaimOutcome values changes what the phone receives.
            return outcome switch
            {
                ClaimOutcome.Claimed => Results.Text("{}", "application/json; charset=utf-8"),
                ClaimOutcome.AlreadyClaimed or ClaimOutcome.Expired or ClaimOutcome.NotClaimable => Results.Text(outcome.ToString(), statusCode: 409),
                _ => Results.StatusCode(404),
            };
        });

        routes.MapGet("/rewards/qr/{file}", (string file) =>
        {
            // Anything but 32 lower-case hex digits and ".png" is turned away before the database
            // is asked. The route looks at no account: the token in the name selects the prize.
            Match m = QrFile().Match(file);
            if (!m.Success)
            {
                return Results.StatusCode(404);
            }

            // Null text gives a 404, which covers a prize that has no QR text. The picture is
            // drawn anew on every request.
            string? text = db.QueryScalar<string>(
                "SELECT p.qr_text FROM rewards_user_prizes u JOIN rewards_prizes p ON p.id = u.prize_id WHERE u.qr_token = $t", ("$t", m.Groups[1].Value));
            return text == null ? Results.StatusCode(404) : Results.Bytes(QrPng(text), "image/png");
        });

        routes.MapGet("/rewards/trailers/{file}", (string file) =>
        {
            // Only the clip names this module lists; nothing of the request reaches the path otherwise.
            if (!TrailerFile().IsMatch(file) || !File.Exists(Path.Combine(trailers, file)))
            {
                return Results.StatusCode(404);
            }

            // Range processing lets a video player ask for part of the clip, so it can seek
            // without loading everything.
            return Results.File(Path.Combine(trailers, file), "video/mp4", enableRangeProcessing: true);
        });

        context.MainBackend.MapGet("/user/videogames/{collection}", (HttpContext http, string collection) =>
        {
            if (!SocialAccess.TryAccount(context, http, out _))
            {
                return Results.StatusCode(401);
            }

            string root = Root(http);
            // Hidden quizzes are listed too, with a flag for the phone to act on. The column
            // correct_json is not selected, which keeps the solution out of the reply. A
            // collection without quizzes gives an empty array, not a 404.
            List<JsonNode?> quizzes = db.Query(
                "SELECT id, backend_name, title, subtitle, picture, hidden, launch_code, details, video, questions_json FROM rewards_quizzes WHERE collection = $c ORDER BY id",
                r =>
                {
                    var o = new JsonObject
                    {
                        ["id"] = r.GetInt64(0),
                        ["backendName"] = r.GetString(1),
                        ["title"] = r.GetString(2),
                        ["subtitle"] = r.IsDBNull(3) ? null : r.GetString(3),
                        ["iconUrl"] = Picture(root, r.GetInt32(4)),
                        ["hidden"] = r.GetInt64(5) != 0,
                        ["details"] = r.GetString(7),
                        ["videoUrl"] = root + "rewards/trailers/" + r.GetString(8),
                    };
                    if (!r.IsDBNull(6))
                    {
                        o["launchCode"] = r.GetString(6);
                    }

                    // Questions and answers, never which answer is right.
                    foreach (KeyValuePair<string, JsonNode?> kv in (JsonObject)JsonNode.Parse(r.GetString(9))!)
                    {
                        // A JsonNode can have only one parent, so assigning the parsed value
                        // directly would throw; the clone has none. These keys are written last
                        // and replace a field of the same name set above.
                        o[kv.Key] = kv.Value?.DeepClone();
                    }

                    return (JsonNode?)o;
                },
                ("$c", collection));
            return SocialAccess.Json(new JsonArray(quizzes.ToArray()));
        });

        context.MainBackend.MapPost("/user/videogameresult", async (HttpContext http) =>
        {
            if (!SocialAccess.TryAccount(context, http, out long me))
            {
                return Results.StatusCode(401);
            }

            (QuizResultBody? body, IResult? refusal) = await JsonBody.ReadAsync<QuizResultBody>(http).ConfigureAwait(false);
            if (body == null)
            {
                return refusal!;
            }

            // One pattern checks and unwraps both fields: a missing id, a missing list or a list
            // above the limit gives 400. An empty list passes and is scored as no right answers.
            if (body.VideoGameId is not { } quiz || body.Answers is not { Count: <= MaxAnswers } answers)
            {
                return Results.Text("videoGameId and answers expected", statusCode: 400);
            }

            QuizScore? score = Score(db, me, quiz, answers, DateTime.UtcNow);
            // Score returns null just when no quiz has this id; a result without a right answer is
            // still a QuizScore.
            if (score == null)
            {
                return Results.StatusCode(404);
            }

            context.Log("rewards: account " + SocialAccess.Id(me) + " answered quiz " + SocialAccess.Id(quiz) + ": " + score.Correct.ToString(CultureInfo.InvariantCulture) + " right, " + score.Coins.ToString(CultureInfo.InvariantCulture) + " coins");
            // The reply is the bare number of coins paid by this call, so a replay of a quiz
            // already paid answers 0 however many answers were right.
            return Results.Text(score.Coins.ToString(CultureInfo.InvariantCulture), "text/plain; charset=utf-8");
        });

        context.MainBackend.MapGet("/user/resetvideogameresults", (HttpContext http) =>
        {
            if (!SocialAccess.TryAccount(context, http, out long me))
            {
                return Results.StatusCode(401);
            }

            // Lets a tester play the quizzes again; the coins they paid are not paid twice.
            db.Execute("DELETE FROM rewards_quiz_results WHERE account_id = $a", ("$a", me));
            return Results.Text("{}", "application/json; charset=utf-8");
        });
    }

    /// <summary>Buys a shop item for the account: balance, stock and the item are checked and changed in one transaction.</summary>
    public static BuyOutcome Buy(ServiceDatabase db, long account, long shopId, DateTime nowUtc)
    {
        ArgumentNullException.ThrowIfNull(db);
        // Stands until a later step changes it, so the early return for a missing item needs no
        // assignment.
        BuyOutcome outcome = BuyOutcome.NoSuchItem;
        db.InTransaction((c, tx) =>
        {
            (long Prize, long Price, long? Stock, int Days)? item = null;
            // The price comes from the shop row, never from the request. The reader sits in its
            // own using block, so it is closed before the next commands run on the same
            // connection.
            using (SqliteCommand q = Cmd(c, tx, "SELECT s.prize_id, s.price, s.stock, p.valid_days FROM rewards_shop s JOIN rewards_prizes p ON p.id = s.prize_id WHERE s.id = $s", ("$s", shopId)))
            using (SqliteDataReader r = q.ExecuteReader())
            {
                if (r.Read())
                {
                    item = (r.GetInt64(0), r.GetInt64(1), r.IsDBNull(2) ? null : r.GetInt64(2), r.GetInt32(3));
                }
            }

            if (item is not { } it)
            {
                return;
            }

            // Checked before stock and balance, so repeating a purchase reports AlreadyOwned even
            // if the item has since sold out or the coins are gone. The limit is one per shop
            // item: a prize granted without this shop id does not count.
            using (SqliteCommand owned = Cmd(c, tx, "SELECT COUNT(*) FROM rewards_user_prizes WHERE account_id = $a AND shop_id = $s", ("$a", account), ("$s", shopId)))
            {
                if ((long)owned.ExecuteScalar()! > 0)
                {
                    outcome = BuyOutcome.AlreadyOwned;
                    return;
                }
            }

            // The pattern is false for null, so unlimited items go on to the debit.
            if (it.Stock is <= 0)
            {
                outcome = BuyOutcome.SoldOut;
                return;
            }

            // The debit only happens while the balance covers the price: one statement decides.
            using (SqliteCommand debit = Cmd(c, tx, "UPDATE login_accounts SET credits = credits - $p WHERE id = $a AND credits >= $p", ("$p", it.Price), ("$a", account)))
            {
                // No changed row means the condition failed: with 99 coins and a price of 100
                // nothing is taken, with exactly 100 the balance becomes 0.
                if (debit.ExecuteNonQuery() == 0)
                {
                    outcome = BuyOutcome.TooFewCoins;
                    return;
                }
            }

            // Skipped for unlimited items, whose null stock must stay null.
            if (it.Stock != null)
            {
                using SqliteCommand stock = Cmd(c, tx, "UPDATE rewards_shop SET stock = stock - 1 WHERE id = $s AND stock > 0", ("$s", shopId));
                if (stock.ExecuteNonQuery() == 0)
                {
                    // The debit has already run at this point, so a plain return would finish the
                    // work with the player charged and no prize given. Throwing keeps it from
                    // ending as a normal outcome.
                    throw new InvalidOperationException("stock changed inside the transaction");
                }
            }

            // Runs in the same transaction as the debit, so the coins and the prize row are
            // settled together.
            Grant(c, tx, account, it.Prize, shopId, "shop", nowUtc, it.Days);
            outcome = BuyOutcome.Bought;
        });
        return outcome;
    }

    /// <summary>Claims the account's own prize once, while it is claimable and not expired.</summary>
    public static ClaimOutcome Claim(ServiceDatabase db, long account, long userPrizeId, DateTime nowUtc)
    {
        ArgumentNullException.ThrowIfNull(db);
        // Stays as it is when no row matches both the id and the account, so a prize of someone
        // else looks the same as one that does not exist.
        ClaimOutcome outcome = ClaimOutcome.NotFound;
        db.InTransaction((c, tx) =>
        {
            using (SqliteCommand q = Cmd(c, tx,
                "SELECT u.claimed, u.expire_utc, p.claimable FROM rewards_user_prizes u JOIN rewards_prizes p ON p.id = u.prize_id WHERE u.id = $i AND u.account_id = $a",
                ("$i", userPrizeId), ("$a", account)))
            using (SqliteDataReader r = q.ExecuteReader())
            {
                if (!r.Read())
                {
                    return;
                }

                // The order of the checks decides what is reported: a prize that was claimed and
                // has since expired gives AlreadyClaimed, and an expired one that cannot be
                // claimed gives Expired.
                if (r.GetInt64(0) != 0)
                {
                    outcome = ClaimOutcome.AlreadyClaimed;
                    return;
                }

                // Uses the same strict comparison as "isExpired" in the prize list, so a prize is
                // still good at the exact moment of its expiry.
                if (DateTime.Parse(r.GetString(1), CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal) < nowUtc)
                {
                    outcome = ClaimOutcome.Expired;
                    return;
                }

                if (r.GetInt64(2) == 0)
                {
                    outcome = ClaimOutcome.NotClaimable;
                    return;
                }
            }

            using SqliteCommand claim = Cmd(c, tx, "UPDATE rewards_user_prizes SET claimed = 1 WHERE id = $i AND account_id = $a AND claimed = 0", ("$i", userPrizeId), ("$a", account));
            // The update repeats the test for an unclaimed row, so its row count has the last
            // word: one row means this call made the claim, none means it had already been made.
            outcome = claim.ExecuteNonQuery() == 1 ? ClaimOutcome.Claimed : ClaimOutcome.AlreadyClaimed;
        });
        return outcome;
    }

    /// <summary>Scores the chosen answers against the stored ones; the coins of a quiz are paid once per account.</summary>
    public static QuizScore? Score(ServiceDatabase db, long account, long quizId, IReadOnlyList<int> answers, DateTime nowUtc)
    {
        ArgumentNullException.ThrowIfNull(db);
        ArgumentNullException.ThrowIfNull(answers);
        // Remains null when the quiz does not exist, which the route turns into a 404.
        QuizScore? score = null;
        db.InTransaction((c, tx) =>
        {
            string? correctJson;
            long perCorrect;
            using (SqliteCommand q = Cmd(c, tx, "SELECT correct_json, coins_per_correct FROM rewards_quizzes WHERE id = $q", ("$q", quizId)))
            using (SqliteDataReader r = q.ExecuteReader())
            {
                if (!r.Read())
                {
                    return;
                }

                correctJson = r.GetString(0);
                perCorrect = r.GetInt64(1);
            }

            // A stored JSON null is read as an empty array, which makes the score 0.
            int[] correct = JsonSerializer.Deserialize<int[]>(correctJson) ?? [];
            // Compares by position and walks the stored answers, so missing answers count as wrong
            // and extra ones are ignored. With [2, 1, 3] stored and [2, 3] sent, the first
            // matches, the second differs and the third is missing: 1 right.
            int right = correct.Where((answer, i) => i < answers.Count && answers[i] == answer).Count();
            using (SqliteCommand result = Cmd(c, tx,
                "INSERT INTO rewards_quiz_results (account_id, quiz_id, correct, played_utc) VALUES ($a, $q, $c, $t) " +
                "ON CONFLICT(account_id, quiz_id) DO UPDATE SET correct = excluded.correct, played_utc = excluded.played_utc",
                ("$a", account), ("$q", quizId), ("$c", right), ("$t", nowUtc.ToString("O", CultureInfo.InvariantCulture))))
            {
                // One row is kept per account and quiz. A replay overwrites it, even with a lower
                // score, so it shows the latest result and not the best.
                result.ExecuteNonQuery();
            }

            // What the result is worth before checking for an earlier payment: 3 right at 10 coins
            // each make 30.
            long coins = right * perCorrect;
            using (SqliteCommand paid = Cmd(c, tx, "INSERT OR IGNORE INTO rewards_quiz_paid (account_id, quiz_id, coins) VALUES ($a, $q, $c)", ("$a", account), ("$q", quizId), ("$c", coins)))
            {
                // A first insert changes one row and keeps the amount; an ignored one changes none
                // and sets it to 0. The first scored result therefore fixes the pay: 1 right at
                // first and 3 right later still pays for 1. The payment table is separate from the
                // results, so clearing results does not open it again.
                coins = paid.ExecuteNonQuery() == 1 ? coins : 0;
            }

            // Nothing is written to the account when there is nothing to pay, be it for no right
            // answer or for a replay.
            if (coins > 0)
            {
                using SqliteCommand credit = Cmd(c, tx, "UPDATE login_accounts SET credits = credits + $c WHERE id = $a", ("$c", coins), ("$a", account));
                credit.ExecuteNonQuery();
            }

            score = new QuizScore(right, (int)coins);
        });
        return score;
    }

    /// <summary>Gives the account a prize (shop purchases here; other features give theirs the same way).</summary>
    public static long Grant(SqliteConnection connection, SqliteTransaction tx, long account, long prizeId, long? shopId, string source, DateTime nowUtc, int validDays)
    {
        using SqliteCommand insert = Cmd(connection, tx,
            "INSERT INTO rewards_user_prizes (account_id, prize_id, shop_id, source, qr_token, created_utc, expire_utc) VALUES ($a, $p, $s, $src, $t, $c, $e); SELECT last_insert_rowid();",
            ("$a", account), ("$p", prizeId), ("$s", shopId), ("$src", source), ("$t", Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16))),
            ("$c", nowUtc.ToString("O", CultureInfo.InvariantCulture)), ("$e", nowUtc.Date.AddDays(validDays + 1).AddSeconds(-1).ToString("O", CultureInfo.InvariantCulture)));
        // The INSERT yields no result set, so the scalar is the new row id from the SELECT after
        // it. The expiry is the last second of a UTC day: start of today, plus the valid days and
        // one more, minus a second. Granted on the 10th with 7 days, it ends on the 17th at
        // 23:59:59; with 0 days it ends the same night. The 16 random bytes become the 32 hex
        // digits QrFile expects.
        return (long)insert.ExecuteScalar()!;
    }

    /// <summary>A QR code of the text as PNG bytes.</summary>
    public static byte[] QrPng(string text)
    {
        using var generator = new QRCodeGenerator();
        using QRCodeData data = generator.CreateQrCode(text, QRCodeGenerator.ECCLevel.M);
        // The argument is the size in pixels of one square of the code, so longer texts, which
        // need more squares, give larger pictures.
        return new PngByteQRCode(data).GetGraphic(8);
    }

    /// <summary>The market whose shop a request sees: by its language, the Danish shop for Danish, else the English one.</summary>
    public static string MarketOf(HttpContext http)
    {
        ArgumentNullException.ThrowIfNull(http);
        string language = Social.AgreementsModule.LanguageOf(http.Request.Headers.AcceptLanguage.ToString());
        // Any language but Danish falls to "EN", including one the shop does not know. The result
        // is compared with the market column of rewards_shop, so both values must match what is
        // stored there.
        return language == "da" ? BaseSchema.DemoMarket : "EN";
    }

    private static long Credits(ServiceDatabase db, long account) => db.QueryScalar<long>("SELECT credits FROM login_accounts WHERE id = $a", ("$a", account));

    /// <summary>
    /// Wraps any picture number from 1 upwards onto the six avatar files: 6 stays 6, 7 gives (6 %
    /// 6) + 1 = 1, and 8 gives 2.
    /// </summary>
    private static string Picture(string root, int n) => root + "bundles/avatars/avatar" + (((n - 1) % 6) + 1).ToString(CultureInfo.InvariantCulture) + ".png";

    /// <summary>
    /// Built from the scheme and host of the request, so the addresses in a reply lead back to
    /// where the phone reached the service. It ends with a slash; callers append paths without a
    /// leading one.
    /// </summary>
    private static string Root(HttpContext http) => http.Request.Scheme + "://" + http.Request.Host.Value + "/";

    private static SqliteCommand Cmd(SqliteConnection c, SqliteTransaction tx, string sql, params (string Name, object? Value)[] parameters)
    {
        SqliteCommand cmd = ServiceDatabase.Command(c, sql, parameters);
        // Microsoft.Data.Sqlite refuses to run a command whose transaction is not the one open on
        // its connection, so commands inside InTransaction should be made here.
        cmd.Transaction = tx;
        return cmd;
    }

    /// <summary>
    /// Has to fit the token Grant makes: 32 digits in lower case. The group captures the token
    /// without its ending.
    /// </summary>
    [GeneratedRegex("^([0-9a-f]{32})\\.png$")]
    private static partial Regex QrFile();

    /// <summary>
    /// Allows neither a slash nor any dot besides the one in the ending, so a name cannot leave the
    /// trailers folder. Clips with capitals or underscores in their names are not served.
    /// </summary>
    [GeneratedRegex("^[a-z0-9-]{1,64}\\.mp4$")]
    private static partial Regex TrailerFile();

    /// <summary>The body of a trailer-quiz result: the quiz and the answers chosen, 1 to 3 per question in order.</summary>
    public sealed class QuizResultBody
    {
        /// <summary>
        /// Nullable so that a body without the field is told apart from a quiz with id 0.
        /// </summary>
        public long? VideoGameId { get; set; }

        /// <summary>
        /// Order matters, since Score compares by position: a skipped question needs a placeholder
        /// value, or the answers after it shift by one.
        /// </summary>
        public List<int>? Answers { get; set; }
    }
}

/// <summary>How a purchase went.</summary>
public enum BuyOutcome
{
    /// <summary>
    /// The value Buy starts from; it covers an id with no shop row.
    /// </summary>
    NoSuchItem,
    Bought,
    /// <summary>
    /// Nothing was charged by this call, yet the route answers it as a success.
    /// </summary>
    AlreadyOwned,
    /// <summary>
    /// The debit matched no row, so the balance is unchanged.
    /// </summary>
    TooFewCoins,
    SoldOut,
}

/// <summary>How a claim went.</summary>
public enum ClaimOutcome
{
    /// <summary>
    /// Also covers a prize that belongs to another account.
    /// </summary>
    NotFound,
    Claimed,
    AlreadyClaimed,
    Expired,
    /// <summary>
    /// The prize itself has claiming switched off; this is checked last, after claimed and expired.
    /// </summary>
    NotClaimable,
}

/// <summary>A scored trailer quiz: the right answers and the coins paid for them now.</summary>
public sealed record QuizScore(int Correct, int Coins);
