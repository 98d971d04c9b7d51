/*
 * Creates the reward tables and fills them with demo rows, all through the ServiceDatabase passed
 * in; the class keeps no state of its own. Create has to run before Seed, because the inserts need
 * the tables. Both can be repeated: a table is created if it is missing, and an insert that
 * collides with an existing key is skipped. Seed writes prizes first, then shop rows that name a
 * prize by its id, then quizzes whose questions it turns from compact text into JSON.
 */
using System.Globalization;
using Marquee.Services.Storage;

namespace Marquee.Services.Rewards;

/// <summary>
/// The tables of prizes, the prize shop, the players' prizes and the trailer quizzes, and their demo rows:
/// a shop per market (Danish and English), a few prizes of each redemption kind, and a trailer-quiz
/// collection whose trailers are the clips in content/trailers.
/// </summary>
public static class RewardsSchema
{
    /// <summary>
    /// Seed writes this into the collection column of each demo quiz; rows already stored keep the
    /// old value if it changes here.
    /// </summary>
    public const string DemoCollection = "Northlight";

    public static void Create(ServiceDatabase db)
    {
        ArgumentNullException.ThrowIfNull(db);
        // IF NOT EXISTS leaves a table that is already there as it is, so a column added to this
        // text does not reach an existing database. The partial unique index lets an account hold
        // one prize per shop row, while prizes with a NULL shop_id are not limited by it. The two
        // quiz tables are keyed by account and quiz, so each keeps at most one row for that pair.
        // No foreign keys are declared; the ids must be kept consistent by the code.
        db.Execute("""
            CREATE TABLE IF NOT EXISTS rewards_prizes (
                id INTEGER PRIMARY KEY, backend_name TEXT NOT NULL, name TEXT NOT NULL, description TEXT NOT NULL,
                redeem_info TEXT NOT NULL, picture INTEGER NOT NULL, qr_text TEXT, coupon_code TEXT, custom_link TEXT,
                footer_text TEXT, claimable INTEGER NOT NULL, valid_days INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS rewards_shop (
                id INTEGER PRIMARY KEY, market TEXT NOT NULL, exhibitor TEXT NOT NULL, exhibitor_display TEXT NOT NULL,
                prize_id INTEGER NOT NULL, price INTEGER NOT NULL, stock INTEGER);
            CREATE TABLE IF NOT EXISTS rewards_user_prizes (
                id INTEGER PRIMARY KEY AUTOINCREMENT, account_id INTEGER NOT NULL, prize_id INTEGER NOT NULL, shop_id INTEGER,
                source TEXT NOT NULL, qr_token TEXT NOT NULL UNIQUE, created_utc TEXT NOT NULL, expire_utc TEXT NOT NULL,
                claimed INTEGER NOT NULL DEFAULT 0);
            CREATE UNIQUE INDEX IF NOT EXISTS rewards_user_prizes_shop ON rewards_user_prizes (account_id, shop_id) WHERE shop_id IS NOT NULL;
            CREATE TABLE IF NOT EXISTS rewards_quizzes (
                id INTEGER PRIMARY KEY, collection TEXT NOT NULL, backend_name TEXT NOT NULL UNIQUE, title TEXT NOT NULL,
                subtitle TEXT, picture INTEGER NOT NULL, hidden INTEGER NOT NULL, launch_code TEXT, details TEXT NOT NULL,
                video TEXT NOT NULL, questions_json TEXT NOT NULL, correct_json TEXT NOT NULL, coins_per_correct INTEGER NOT NULL,
                prize_id INTEGER);
            CREATE TABLE IF NOT EXISTS rewards_quiz_results (
                account_id INTEGER NOT NULL, quiz_id INTEGER NOT NULL, correct INTEGER NOT NULL, played_utc TEXT NOT NULL,
                PRIMARY KEY (account_id, quiz_id));
            CREATE TABLE IF NOT EXISTS rewards_quiz_paid (
                account_id INTEGER NOT NULL, quiz_id INTEGER NOT NULL, coins INTEGER NOT NULL, PRIMARY KEY (account_id, quiz_id));
            """);
    }

    /// <summary>
    /// INSERT OR IGNORE keeps the stored row when an id or a unique name is taken, so edits made in
    /// the database survive another seeding. For the same reason a changed demo value below reaches
    /// new databases, not ones already seeded.
    /// </summary>
    public static void Seed(ServiceDatabase db)
    {
        ArgumentNullException.ThrowIfNull(db);
        (int Id, string Backend, string Name, string Description, string Redeem, int Picture, string? Qr, string? Coupon, string? Link, bool Claimable, int Days)[] prizes =
        [
            (1, "popcorn-small", "Small popcorn", "A small popcorn at the counter.", "Show the code at the counter.", 1, "MQ-POPCORN-SMALL", null, null, false, 30),
            (2, "soda", "Soda of your choice", "Any soda from the fridge.", "Claim it at the counter, then show the code.", 2, "MQ-SODA", null, null, true, 14),
            (3, "poster", "Film poster", "A poster of this month's premiere.", "Slide to claim while you stand at the counter.", 3, null, null, null, true, 60),
            (4, "ticket-discount", "20% off a ticket", "A fifth off your next ticket online.", "Type the code when you pay.", 4, null, "MARQUEE-20-OFF", null, false, 90),
            (5, "trailer-club", "The trailer club", "Early trailers before everyone else.", "Open the link to join.", 5, null, null, "https://marquee.invalid/trailer-club", false, 365),
        ];
        // The QR text, the coupon code and the link are each NULL where a prize does not use them;
        // the poster has none of the three and is just claimed.
        foreach (var p in prizes)
        {
            db.Execute(
                "INSERT OR IGNORE INTO rewards_prizes (id, backend_name, name, description, redeem_info, picture, qr_text, coupon_code, custom_link, footer_text, claimable, valid_days) " +
                "VALUES ($i, $b, $n, $d, $r, $p, $q, $c, $l, NULL, $cl, $v)",
                ("$i", p.Id), ("$b", p.Backend), ("$n", p.Name), ("$d", p.Description), ("$r", p.Redeem), ("$p", p.Picture),
                ("$q", p.Qr), ("$c", p.Coupon), ("$l", p.Link), ("$cl", p.Claimable ? 1 : 0), ("$v", p.Days));
        }

        (int Id, string Market, string Exhibitor, string Display, int Prize, int Price, int? Stock)[] shop =
        [
            (1, "DK", "northlight", "Northlight Bio", 1, 100, null),
            (2, "DK", "northlight", "Northlight Bio", 2, 150, null),
            (3, "DK", "reelhouse", "Reel House", 3, 400, 3),
            (4, "DK", "reelhouse", "Reel House", 4, 250, null),
            (5, "EN", "northlight", "Northlight Cinemas", 1, 100, null),
            (6, "EN", "reelhouse", "Reel House", 4, 250, null),
        ];
        // The Prize numbers must be ids from the list above, since the database does not check
        // them. One prize may be on sale in several rows: prize 1 is in rows 1 (DK) and 5 (EN).
        foreach (var s in shop)
        {
            db.Execute("INSERT OR IGNORE INTO rewards_shop (id, market, exhibitor, exhibitor_display, prize_id, price, stock) VALUES ($i, $m, $e, $d, $p, $c, $s)",
                ("$i", s.Id), ("$m", s.Market), ("$e", s.Exhibitor), ("$d", s.Display), ("$p", s.Prize), ("$c", s.Price), ("$s", s.Stock));
        }

        (int Id, string Backend, string Title, string Video, string Code, string[] Questions, int[] Correct)[] quizzes =
        [
            (1, "night-projector", "The Night Projector", "night-projector.mp4", "8001",
                ["Which colour was the title box?|Black|Red|Green", "How many seconds did the trailer last?|Two|Four|Ten"], [1, 2]),
            (2, "last-reel", "The Last Reel", "last-reel.mp4", "8002",
                ["What did the trailer show behind its title?|Colour bars|A beach|A car chase", "Was there music?|Yes|No|Only drums"], [1, 2]),
            (3, "popcorn-heist", "The Popcorn Heist", "popcorn-heist.mp4", "8003",
                ["What was stolen?|Popcorn|A painting|A car"], [1]),
        ];
        foreach (var q in quizzes)
        {
            // The questions become one flat object, with keys numbered from 1.
            var record = new System.Text.Json.Nodes.JsonObject();
            for (int i = 0; i < q.Questions.Length; i++)
            {
                // The text is the question followed by three answers. A '|' cannot be part of any
                // of them, and fewer than three answers would make the loop below run past the end
                // of parts.
                string[] parts = q.Questions[i].Split('|');
                string n = (i + 1).ToString(CultureInfo.InvariantCulture);
                record["q" + n] = parts[0];
                for (int a = 1; a <= 3; a++)
                {
                    // The key is the question number followed by the answer number: for the first
                    // quiz q1 is the colour question, a11 is Black, a12 is Red and a13 is Green.
                    record["a" + n + a.ToString(CultureInfo.InvariantCulture)] = parts[a];
                }
            }

            // The Correct array is stored as JSON with one answer number per question, counted
            // from 1 like the keys: [1] in the third quiz means a11, Popcorn. The 10 coins stand
            // both in this SQL and in the details text, so change them together.
            db.Execute(
                "INSERT OR IGNORE INTO rewards_quizzes (id, collection, backend_name, title, subtitle, picture, hidden, launch_code, details, video, questions_json, correct_json, coins_per_correct, prize_id) " +
                "VALUES ($i, $c, $b, $t, $s, $p, 0, $l, $d, $v, $q, $a, 10, NULL)",
                ("$i", q.Id), ("$c", DemoCollection), ("$b", q.Backend), ("$t", q.Title), ("$s", "Trailer quiz"), ("$p", q.Id),
                ("$l", q.Code), ("$d", "Watch the trailer, answer " + q.Questions.Length.ToString(CultureInfo.InvariantCulture) + " questions and win 10 coins for each right answer."),
                ("$v", q.Video), ("$q", record.ToJsonString()), ("$a", System.Text.Json.JsonSerializer.Serialize(q.Correct)));
        }
    }
}
