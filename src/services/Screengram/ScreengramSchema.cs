/*
 * Creates the SQLite tables of the card service and fills them with demo rows. Create must run
 * before Seed, which inserts into its tables. Seed works from parents to children: categories,
 * then cards with their bundles and covers, discount codes, then cinemas with their shows, and
 * last the film posters. SeedCover draws a picture file where none exists and registers it as an
 * asset under the id that the card or show row refers to. Utc gives the stored times their one
 * text form, and ShowTimes.Zone turns a cinema's zone id into the zone used to place its shows.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Marquee.Platform.Assets;
using Marquee.Services.Storage;

namespace Marquee.Services.Screengram;

/// <summary>
/// The greeting-card service's tables and demo rows: categories, card templates and their scene bundles,
/// cinemas with their shows (each show one greeting-card block with a number of card slots), the users'
/// reserved cards, payment orders, discount codes and uploaded pictures. Demo shows are seeded for the
/// coming week at every start, so a fresh or an old data folder always has something to book.
/// </summary>
public static class ScreengramSchema
{
    /// <summary>Days ahead for which demo shows are seeded.</summary>
    public const int SeededDays = 7;

    /// <summary>
    /// Can run at each start, because tables and indexes that exist are left as they are. For the
    /// same reason a column added to the SQL here does not reach a database that already has the
    /// table; that needs its own ALTER TABLE.
    /// </summary>
    public static void Create(ServiceDatabase db)
    {
        ArgumentNullException.ThrowIfNull(db);
        db.Execute("""
            CREATE TABLE IF NOT EXISTS sg_categories (
                id TEXT PRIMARY KEY, name TEXT NOT NULL, sort INTEGER NOT NULL, start_utc TEXT NOT NULL, end_utc TEXT NOT NULL);
            CREATE TABLE IF NOT EXISTS sg_cards (
                id TEXT PRIMARY KEY, name TEXT NOT NULL, sort INTEGER NOT NULL, bundle_id TEXT NOT NULL, qa_bundle_id TEXT,
                duration REAL NOT NULL, cover_asset_id TEXT NOT NULL, input_texts TEXT NOT NULL, input_images TEXT NOT NULL,
                localized_keys TEXT NOT NULL, categories TEXT NOT NULL);
            CREATE TABLE IF NOT EXISTS sg_bundles (
                id TEXT PRIMARY KEY, card_id TEXT NOT NULL, version INTEGER NOT NULL, engine_version TEXT NOT NULL, bundle_type TEXT NOT NULL);
            CREATE TABLE IF NOT EXISTS sg_cinemas (
                id TEXT PRIMARY KEY, name TEXT NOT NULL, market TEXT NOT NULL, timezone TEXT NOT NULL, city TEXT NOT NULL,
                screens TEXT NOT NULL, is_test INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS sg_shows (
                id TEXT PRIMARY KEY, block_id TEXT NOT NULL UNIQUE, cinema_id TEXT NOT NULL REFERENCES sg_cinemas(id),
                screen TEXT NOT NULL, time_utc TEXT NOT NULL, movie_title TEXT NOT NULL, poster TEXT NOT NULL,
                is_test INTEGER NOT NULL, slots INTEGER NOT NULL);
            CREATE INDEX IF NOT EXISTS sg_shows_cinema ON sg_shows (cinema_id, time_utc);
            CREATE TABLE IF NOT EXISTS sg_user_cards (
                id TEXT PRIMARY KEY, account_id INTEGER NOT NULL, block_id TEXT NOT NULL, status TEXT NOT NULL,
                card_json TEXT NOT NULL, hold_until_utc TEXT NOT NULL, created_utc TEXT NOT NULL);
            CREATE INDEX IF NOT EXISTS sg_user_cards_block ON sg_user_cards (block_id, status);
            CREATE INDEX IF NOT EXISTS sg_user_cards_account ON sg_user_cards (account_id);
            CREATE TABLE IF NOT EXISTS sg_orders (
                id TEXT PRIMARY KEY, user_card_id TEXT NOT NULL REFERENCES sg_user_cards(id), account_id INTEGER NOT NULL,
                state TEXT NOT NULL, payment TEXT NOT NULL, price_cents INTEGER NOT NULL, discount_cents INTEGER NOT NULL,
                currency TEXT NOT NULL, discount_code TEXT, created_utc TEXT NOT NULL);
            CREATE INDEX IF NOT EXISTS sg_orders_card ON sg_orders (user_card_id);
            CREATE TABLE IF NOT EXISTS sg_discount_codes (
                code TEXT PRIMARY KEY COLLATE NOCASE, campaign TEXT NOT NULL, reward_cents INTEGER NOT NULL, expires_utc TEXT NOT NULL);
            CREATE TABLE IF NOT EXISTS sg_assets (
                id TEXT PRIMARY KEY, account_id INTEGER, asset_type TEXT NOT NULL, folder TEXT NOT NULL, file_name TEXT NOT NULL, created_utc TEXT NOT NULL);
            """);
    }

    /// <summary>
    /// Repeatable: rows are keyed by fixed ids and inserted with OR IGNORE, so a second run adds
    /// only what is missing. A changed name, text or price therefore doesn't reach a database that
    /// already holds the row; bundle_type is the exception, as it is updated on conflict.
    /// </summary>
    public static void Seed(ServiceDatabase db, string pictureFolder, DateTimeOffset now)
    {
        ArgumentNullException.ThrowIfNull(db);
        // Both limits count from the run that first inserts a row. Later runs compute new values,
        // but the ignored inserts don't move the stored ones.
        string far = Utc(now.AddYears(5));
        string past = Utc(now.AddYears(-1));
        (string Id, string Name, int Sort)[] categories = [("cat-birthday", "Birthday", 1), ("cat-love", "Love", 2), ("cat-thanks", "Thank you", 3)];
        foreach ((string id, string name, int sort) in categories)
        {
            db.Execute("INSERT OR IGNORE INTO sg_categories (id, name, sort, start_utc, end_utc) VALUES ($i, $n, $s, $a, $b)",
                ("$i", id), ("$n", name), ("$s", sort), ("$a", past), ("$b", far));
        }

        // Three templates, each with its own card scene bundle and a QA version of it.
        (string Id, string Name, string Category, string Texts, string Images, string Labels, uint Colour)[] cards =
        [
            ("card-birthday", "Happy birthday", "cat-birthday", """{"Title":"Happy birthday!","Message":"Enjoy the film"}""", """{"Photo":""}""",
                """{"Title":"Headline","Message":"Your message","Photo":"Photo"}""", 0xE0584AFF),
            ("card-love", "Movie date", "cat-love", """{"Title":"Will you watch with me?"}""", """{"Photo":""}""",
                """{"Title":"Your question","Photo":"Photo of the two of you"}""", 0xC43B8CFF),
            ("card-thanks", "Thank you", "cat-thanks", """{"Title":"Thank you","Message":"for everything"}""", "{}",
                """{"Title":"Headline","Message":"Your message"}""", 0x2F8F6BFF),
        ];
        // Must come before the first SeedCover call, which writes files into this folder. An
        // existing folder is no error.
        Directory.CreateDirectory(pictureFolder);
        int n = 0;
        foreach ((string id, string name, string category, string texts, string images, string labels, uint colour) in cards)
        {
            // Raised before use, so the sort values run 1, 2, 3 in the order of the array.
            n++;
            string cover = "cover-" + id;
            db.Execute(
                "INSERT OR IGNORE INTO sg_cards (id, name, sort, bundle_id, qa_bundle_id, duration, cover_asset_id, input_texts, input_images, localized_keys, categories) " +
                "VALUES ($i, $n, $s, $b, $q, 10.0, $c, $t, $im, $l, $cat)",
                ("$i", id), ("$n", name), ("$s", n), ("$b", "bundle-" + id), ("$q", "bundle-" + id + "-qa"), ("$c", cover),
                ("$t", texts), ("$im", images), ("$l", labels), ("$cat", new JsonArray(category).ToJsonString()));
            // The card scene bundle is "content/cards/<type>/", its type the template id without dashes.
            foreach (string bundle in new[] { "bundle-" + id, "bundle-" + id + "-qa" })
            {
                // An upsert, so that a changed bundle type also reaches rows seeded earlier, while
                // their version and engine_version stay. Both bundles of a card get the same type:
                // "card-birthday" gives "cardbirthday" for the normal and the QA row.
                db.Execute(
                    "INSERT INTO sg_bundles (id, card_id, version, engine_version, bundle_type) VALUES ($i, $c, 1, 'marquee-1', $t) " +
                    "ON CONFLICT(id) DO UPDATE SET bundle_type = excluded.bundle_type",
                    ("$i", bundle), ("$c", id), ("$t", id.Replace("-", string.Empty, StringComparison.Ordinal)));
            }
            SeedCover(db, pictureFolder, cover, colour, now);
        }

        // The code column compares without case, so "welcome25" and "WELCOME25" are the same key
        // and can't both be stored.
        db.Execute("INSERT OR IGNORE INTO sg_discount_codes (code, campaign, reward_cents, expires_utc) VALUES ('WELCOME25', 'Welcome', 2500, $f)", ("$f", far));
        // Expired from the moment it is inserted, since its end lies a year before now.
        db.Execute("INSERT OR IGNORE INTO sg_discount_codes (code, campaign, reward_cents, expires_utc) VALUES ('SUMMER10', 'Summer', 1000, $p)", ("$p", past));

        (string Id, string Name, string Market, string Zone, string City, bool Test)[] cinemas =
        [
            ("cin-dk-1", "Northlight Bio Centrum", BaseSchema.DemoMarket, "Europe/Copenhagen", "Copenhagen", false),
            ("cin-dk-2", "Northlight Bio Havn", BaseSchema.DemoMarket, "Europe/Copenhagen", "Aarhus", false),
            ("cin-dk-test", "Test Bio", BaseSchema.DemoMarket, "Europe/Copenhagen", "Copenhagen", true),
            ("cin-en-1", "Northlight Cinemas Leicester", "EN", "Europe/London", "London", false),
            ("cin-en-2", "Northlight Cinemas Quay", "EN", "Europe/London", "Bristol", false),
        ];
        // The position in this array is also the poster number: film 1 uses "poster-1". Reordering
        // the films pairs new shows with other posters, while stored shows keep their title and
        // poster.
        string[] films = ["The Long Matinee", "Popcorn Planet", "Night at the Projector"];
        foreach ((string id, string name, string market, string zone, string city, bool test) in cinemas)
        {
            // Goes in before the cinema's shows, because sg_shows.cinema_id refers to this row.
            db.Execute("INSERT OR IGNORE INTO sg_cinemas (id, name, market, timezone, city, screens, is_test) VALUES ($i, $n, $m, $z, $c, $s, $t)",
                ("$i", id), ("$n", name), ("$m", market), ("$z", zone), ("$c", city),
                ("$s", """[{"name":"Screen 1"},{"name":"Screen 2"}]"""), ("$t", test ? 1 : 0));
            // An id the machine doesn't know gives UTC, so the hours below are then taken as UTC
            // hours. Shows stored that way keep their time even if the zone is found later, since
            // their key holds only the local hour.
            TimeZoneInfo tz = ShowTimes.Zone(zone);
            // The cinema's own calendar day, not the UTC one. At 23:30 UTC in summer it is already
            // 01:30 the next day in Copenhagen, so seeding starts with that next day.
            DateTime today = TimeZoneInfo.ConvertTime(now, tz).Date;
            for (int day = 0; day < SeededDays; day++)
            {
                for (int screen = 1; screen <= 2; screen++)
                {
                    foreach (int hour in new[] { 18, 21 })
                    {
                        // Screen 2 starts an hour after screen 1: 18:00 and 21:00 against 19:00
                        // and 22:00. That makes 4 shows a day and 28 per cinema over the 7 days.
                        DateTime local = today.AddDays(day).AddHours(hour + screen - 1);
                        // The conversion reads an Unspecified time as local to tz; another kind
                        // could clash with the zone and throw. 18:00 in Copenhagen becomes 16:00
                        // UTC in summer and 17:00 in winter. Evening hours also stay clear of the
                        // night-time clock change, where a skipped local time would throw.
                        DateTime utc = TimeZoneInfo.ConvertTimeToUtc(DateTime.SpecifyKind(local, DateTimeKind.Unspecified), tz);
                        // Cinema, local date and hour, and screen identify a show, so overlapping
                        // weeks seeded on different days meet the same ids and add only the new
                        // days. An 18:00 show on screen 1 ends in "18-s1".
                        string key = id + "-" + local.ToString("yyyyMMddHH", CultureInfo.InvariantCulture) + "-s" + screen.ToString(CultureInfo.InvariantCulture);
                        // Day 0, screen 1, 18:00 gives 19 % 3 = 1. As 18 and 21 are both multiples
                        // of 3, the two shows of a screen on one day share a film, and the next
                        // screen or day moves on by one.
                        int film = (day + screen + hour) % films.Length;
                        db.Execute(
                            "INSERT OR IGNORE INTO sg_shows (id, block_id, cinema_id, screen, time_utc, movie_title, poster, is_test, slots) " +
                            "VALUES ($i, $b, $c, $s, $t, $m, $p, $x, 3)",
                            ("$i", "show-" + key), ("$b", "block-" + key), ("$c", id), ("$s", "Screen " + screen.ToString(CultureInfo.InvariantCulture)),
                            ("$t", Utc(new DateTimeOffset(utc, TimeSpan.Zero))), ("$m", films[film]), ("$p", "poster-" + film.ToString(CultureInfo.InvariantCulture)),
                            ("$x", test ? 1 : 0));
                    }
                }
            }
        }

        for (int film = 0; film < films.Length; film++)
        {
            // Each film adds 0x30 to the red byte, giving 0x30, 0x60 and 0x90 with green 0x40 and
            // blue 0x50. The largest product, 0x60000000, still fits an int; a fourth film's would
            // not.
            SeedCover(db, pictureFolder, "poster-" + film.ToString(CultureInfo.InvariantCulture), 0x30405000u + (uint)(film * 0x30000000) + 0xFF, now);
        }
    }

    /// <summary>
    /// Converts any offset to UTC first, so 20:00 at +02:00 is written as 18:00:00.000Z. The fixed
    /// width makes text order equal time order, which comparing or sorting the TEXT columns depends
    /// on. The invariant culture keeps digits, separators and calendar the same on each machine.
    /// </summary>
    public static string Utc(DateTimeOffset t) => t.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);

    /// <summary>A plain two-tone picture standing in for a designed cover or poster.</summary>
    private static void SeedCover(ServiceDatabase db, string folder, string id, uint rgba, DateTimeOffset now)
    {
        string file = id + ".jpg";
        string path = Path.Combine(folder, file);
        // An existing picture is kept, so a new colour shows only once the old file is deleted. A
        // deleted file is drawn again at the next seeding, even though its asset row is still
        // there.
        if (!File.Exists(path))
        {
            // The colour is packed as red, green, blue, alpha from the top byte: 0xE0584AFF gives
            // E0, 58 and 4A. The low byte is not read, as the pixels are written opaque.
            byte r = (byte)(rgba >> 24), g = (byte)(rgba >> 16), b = (byte)(rgba >> 8);
            var px = new byte[192 * 108 * 4];
            for (int y = 0; y < 108; y++)
            {
                for (int x = 0; x < 192; x++)
                {
                    // Pixels lie row by row, four bytes each: x 5, y 1 is (192 + 5) * 4 = 788. The
                    // last one starts at 82940, in an array of 82944 bytes.
                    int i = ((y * 192) + x) * 4;
                    // Both bounds are exclusive, so rows 71 to 89 are white.
                    bool band = y > 70 && y < 90;
                    px[i] = band ? (byte)255 : r;
                    px[i + 1] = band ? (byte)255 : g;
                    px[i + 2] = band ? (byte)255 : b;
                    px[i + 3] = 255;
                }
            }

            var picture = new Texture(192, 108, px);
            File.WriteAllBytes(path, picture.EncodeToJpeg(85));
        }

        // Comes after the file is written, so a failed write throws before a row can point to a
        // missing picture. The NULL account marks a picture that belongs to no user.
        db.Execute("INSERT OR IGNORE INTO sg_assets (id, account_id, asset_type, folder, file_name, created_utc) VALUES ($i, NULL, 'Default', 'Image', $f, $c)",
            ("$i", id), ("$f", file), ("$c", Utc(now)));
    }
}
