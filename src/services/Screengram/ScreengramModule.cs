/*
 * Serves the greeting-card API: templates and pictures to choose from, shows with free slots, and
 * the reservation itself. Map registers the routes and puts those below "v1/api" behind one filter
 * that demands an account. A phone uploads its pictures, picks a show and posts the card; Reserve
 * checks the references and takes a slot as a Pending card, which CheckoutModule then turns into
 * an order. Holds end by comparing stored times with the clock, so routes that report cards or
 * free slots call ExpireHolds first. The static helpers at the end are shared with CheckoutModule.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Marquee.Services.Http;
using Marquee.Services.Login;
using Marquee.Services.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Data.Sqlite;

namespace Marquee.Services.Screengram;

/// <summary>
/// The greeting-card service under "/screengram": "v1/Healthz" and, below "v1/api/", the shop state, the
/// categories and card templates with their scene bundles, picture assets (upload and download address),
/// the user's reserved cards, cinemas, shows and the reservation of a card slot, and the order state of
/// a reserved card. Every "v1/api/" route needs the main backend's bearer token. A reservation holds its
/// slot for <see cref="ReservationHold"/> unless a payment is under way; a card whose hold ran out is
/// expired and its slot free again. Taking a slot is one conditional insert in a write transaction, so
/// two phones can never both take the last one. Requests run on the host's threads; state is in the
/// database and the data folder.
/// </summary>
public sealed partial class ScreengramModule : IEndpointModule
{
    /// <summary>How long a reserved, unpaid card keeps its slot.</summary>
    public static readonly TimeSpan ReservationHold = TimeSpan.FromMinutes(15);

    /// <summary>How long a card with a pending payment keeps its slot.</summary>
    public static readonly TimeSpan PendingPaymentHold = TimeSpan.FromDays(1);

    public const string AdminEmail = "cards@marquee.local";

    public string Name => "screengram";

    public void CreateSchema(ServiceDatabase db) => ScreengramSchema.Create(db);

    /// <summary>
    /// The picture folder is passed along with the current time, so the demo data can be placed
    /// relative to today and next to the database.
    /// </summary>
    public void Seed(ServiceDatabase db) => ScreengramSchema.Seed(db, PictureFolder(db), DateTimeOffset.UtcNow);

    public void Map(IEndpointRouteBuilder routes, ServiceContext context)
    {
        ArgumentNullException.ThrowIfNull(routes);
        ArgumentNullException.ThrowIfNull(context);
        ServiceDatabase db = context.Database;
        string pictures = PictureFolder(db);
        // Uploads write straight into this folder, so it has to exist before the first request; an
        // existing folder is left alone.
        Directory.CreateDirectory(pictures);
        IEndpointRouteBuilder sg = context.Screengram;

        sg.MapGet("/v1/Healthz", () => Results.Text("OK", "text/plain; charset=utf-8"));

        // Mapped outside the api group, so the account filter does not run and a picture can be
        // fetched by its address alone.
        sg.MapGet("/v1/files/{file}", (string file) =>
        {
            // Only names this service made reach the folder; the asset must be known.
            Match m = FileName().Match(file);
            // The part before ".jpg" is looked up as an asset id, and the path is built from the
            // stored file name, not from the request. A name that does not match, an unknown id
            // and a missing file all end in 404.
            string? stored = m.Success ? db.QueryScalar<string>("SELECT file_name FROM sg_assets WHERE id = $i", ("$i", m.Groups[1].Value)) : null;
            string? path = stored == null ? null : Path.Combine(pictures, stored);
            return path != null && File.Exists(path) ? Results.Bytes(File.ReadAllBytes(path), "image/jpeg") : Results.StatusCode(404);
        });

        RouteGroupBuilder api = sg.MapGroup("/v1/api");
        // Runs before each handler of the group. The handlers below that use Account(...)!.Value
        // depend on it: a request without an account has already been answered with 401.
        api.AddEndpointFilter(async (invocation, next) =>
            Account(context, invocation.HttpContext) == null ? Results.StatusCode(401) : await next(invocation).ConfigureAwait(false));

        api.MapGet("/Market/AppServiceStatus", () => Json(JsonValue.Create(true)));

        // A category counts from its start up to, but not including, its end. The times are
        // compared as text, so the columns must have the same form as Now().
        api.MapGet("/Category", () => Json(new JsonArray(db.Query(
            "SELECT id, name, start_utc, end_utc FROM sg_categories WHERE start_utc <= $n AND end_utc > $n ORDER BY sort",
            r => (JsonNode?)new JsonObject { ["ID"] = r.GetString(0), ["Name"] = r.GetString(1), ["StartDate"] = r.GetString(2), ["EndDate"] = r.GetString(3) },
            ("$n", Now())).ToArray())));

        api.MapGet("/Card", () => Json(new JsonArray(Cards(db, null).ToArray())));
        // Categories are stored as JSON in the card row, so all cards are loaded and filtered
        // here. An unknown category gives an empty list, not a 404.
        api.MapGet("/Card/GetAllInCategory/{id}", (string id) => Json(new JsonArray(Cards(db, null).Where(c => InCategory(c, id)).ToArray())));
        api.MapGet("/Card/{id}", (string id) => Cards(db, id).FirstOrDefault() is { } card ? Json(card) : Results.StatusCode(404));

        api.MapGet("/CardAssetBundle/{id}", (HttpContext http, string id) =>
        {
            List<JsonNode?> found = db.Query("SELECT id, card_id, version, engine_version, bundle_type FROM sg_bundles WHERE id = $i", r =>
            {
                // The bundle's name is its type, an underscore and its version, so type "scene"
                // with version 3 becomes "scene_3". Both platform addresses use this name and
                // differ in the folder.
                string bundle = r.GetString(4) + "_" + r.GetInt32(2).ToString(CultureInfo.InvariantCulture);
                return (JsonNode?)new JsonObject
                {
                    ["ID"] = r.GetString(0),
                    ["CardID"] = r.GetString(1),
                    ["Version"] = r.GetInt32(2),
                    ["EngineVersion"] = r.GetString(3),
                    ["URLs"] = new JsonObject
                    {
                        ["Android"] = Root(http) + "bundles/AssetBundles_Android/" + bundle,
                        ["IOS"] = Root(http) + "bundles/AssetBundles_iOS/" + bundle,
                    },
                };
            }, ("$i", id));
            return found.Count == 1 ? Json(found[0]!) : Results.StatusCode(404);
        });

        api.MapGet("/Asset/GetAsset", (HttpContext http, string? id, string? assetType) =>
        {
            // An asset without an account is shared by everyone; one that belongs to another
            // account is answered like an unknown one. The type must match too, so an uploaded
            // picture is found under "Temporary".
            long me = Account(context, http)!.Value;
            string? file = db.QueryScalar<string>(
                "SELECT id FROM sg_assets WHERE id = $i AND asset_type = $t AND (account_id IS NULL OR account_id = $a)",
                ("$i", id ?? string.Empty), ("$t", assetType ?? string.Empty), ("$a", me));
            return file == null ? Results.StatusCode(404) : Results.Text(Root(http) + "screengram/v1/files/" + file + ".jpg", "text/plain; charset=utf-8");
        });

        // A block body, so the handler's result is written (an expression-bodied one would bind as a plain request delegate).
        api.MapPost("/Asset/Upload", async (HttpContext http) =>
        {
            return await UploadAsync(http, db, pictures, Account(context, http)!.Value).ConfigureAwait(false);
        });

        api.MapGet("/UserCard/User/{id}", (HttpContext http, string id) =>
        {
            long me = Account(context, http)!.Value;
            // The id in the address must be the caller's own, written as plain decimal digits.
            if (id != Id(me))
            {
                return Results.StatusCode(403);
            }

            // A lapsed card would otherwise still be listed as Pending.
            ExpireHolds(db);
            return Json(new JsonArray(db.Query(
                "SELECT card_json, status FROM sg_user_cards WHERE account_id = $a ORDER BY created_utc DESC",
                r => (JsonNode?)WithStatus(r.GetString(0), r.GetString(1)),
                ("$a", me)).ToArray()));
        });

        // Setting isTest adds the test cinemas to the ordinary ones; it does not narrow the list
        // to them.
        api.MapGet("/Store/GetCinemas", (HttpContext http, bool? isTest) => Json(new JsonArray(db.Query(
            "SELECT id, name, market, timezone, city, screens FROM sg_cinemas WHERE market = $m AND (is_test = 0 OR $t = 1) ORDER BY id",
            r => (JsonNode?)new JsonObject
            {
                ["_id"] = r.GetString(0),
                ["name"] = r.GetString(1),
                ["market"] = r.GetString(2),
                ["timezone"] = r.GetString(3),
                ["location"] = new JsonObject { ["city"] = r.GetString(4) },
                ["screens"] = JsonNode.Parse(r.GetString(5)),
                ["__v"] = 0,
            },
            ("$m", MarketOf(http)), ("$t", isTest == true ? 1 : 0)).ToArray())));

        api.MapGet("/Store/GetShows", (HttpContext http, string? cinemaID, string? date, bool? isTest) =>
        {
            // The first ten characters are read and the rest is ignored, so a date followed by a
            // time is accepted. The length check comes first because the slice would throw on a
            // shorter text.
            if (cinemaID == null || date == null || date.Length < 10 ||
                !DateTime.TryParseExact(date[..10], "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out DateTime day))
            {
                return Results.Text("cinemaID and date (yyyy-MM-dd...) expected", statusCode: 400);
            }

            ExpireHolds(db);
            string now = Now();
            // Free slots are the show's slots minus its Pending and Approved cards: 4 slots with 2
            // Pending and 1 Approved leave 1. Reserve counts the same two statuses; if the lists
            // differ, the phone is offered slots it cannot get.
            List<(JsonObject Show, DateTime Local)> shows = db.Query(
                "SELECT s.id, s.block_id, c.name, s.screen, s.time_utc, s.movie_title, s.poster, s.is_test, c.timezone, " +
                "s.slots - (SELECT COUNT(*) FROM sg_user_cards u WHERE u.block_id = s.block_id AND u.status IN ('Pending', 'Approved')) " +
                "FROM sg_shows s JOIN sg_cinemas c ON c.id = s.cinema_id " +
                "WHERE s.cinema_id = $c AND c.market = $m AND (s.is_test = 0 OR $t = 1) AND s.time_utc > $n ORDER BY s.time_utc, s.screen",
                r =>
                {
                    // The row is turned into the cinema's local time, both for display and for the
                    // day filter after the query.
                    DateTime local = ShowTimes.Local(ParseUtc(r.GetString(4)), r.GetString(8));
                    var show = new JsonObject
                    {
                        ["ID"] = r.GetString(0),
                        ["ScreengramBlockID"] = r.GetString(1),
                        ["Cinema"] = r.GetString(2),
                        ["Screen"] = r.GetString(3),
                        ["Time"] = local.ToString("yyyy-MM-dd'T'HH:mm:ss", CultureInfo.InvariantCulture),
                        ["MovieTitle"] = r.GetString(5),
                        ["MoviePoster"] = Root(http) + "screengram/v1/files/" + r.GetString(6) + ".jpg",
                        ["IsTest"] = r.GetInt32(7) == 1,
                        ["SpotsAvailable"] = Math.Max(0, r.GetInt32(9)),
                    };
                    return (show, local);
                },
                ("$c", cinemaID), ("$m", MarketOf(http)), ("$t", isTest == true ? 1 : 0), ("$n", now));
            // The day is the cinema's local day, which SQL cannot tell from the UTC column. A show
            // at 23:30 UTC in a zone one hour ahead starts at 00:30 and belongs to the next day.
            return Json(new JsonArray(shows.Where(s => s.Local.Date == day.Date).Select(s => (JsonNode?)s.Show).ToArray()));
        });

        api.MapPost("/Store/Reservate", async (HttpContext http) =>
        {
            long me = Account(context, http)!.Value;
            (JsonObject? card, IResult? refusal) = await JsonBody.ReadAsync<JsonObject>(http).ConfigureAwait(false);
            if (card == null)
            {
                return refusal!;
            }

            // The account comes from the token and not from the card that was sent.
            return Reserve(db, me, card);
        });

        api.MapGet("/Store/OrderStatus/{id}", (string id, HttpContext http) =>
        {
            long me = Account(context, http)!.Value;
            ExpireHolds(db);
            // A card may have several orders, so the newest one is reported. Its id and state come
            // from two subqueries that must keep the same sorting, or they could describe
            // different orders. A card that has no order yet still answers, with both fields null.
            List<JsonObject> found = db.Query(
                "SELECT u.status, s.time_utc, c.name, s.screen, c.timezone, " +
                "(SELECT o.id FROM sg_orders o WHERE o.user_card_id = u.id ORDER BY o.created_utc DESC LIMIT 1), " +
                "(SELECT o.state FROM sg_orders o WHERE o.user_card_id = u.id ORDER BY o.created_utc DESC LIMIT 1) " +
                "FROM sg_user_cards u JOIN sg_shows s ON s.block_id = u.block_id JOIN sg_cinemas c ON c.id = s.cinema_id " +
                "WHERE u.id = $i AND u.account_id = $a",
                r =>
                {
                    // The one stored time is given twice, as UTC with a Z and as the cinema's
                    // local time without an offset.
                    DateTime utc = ParseUtc(r.GetString(1));
                    return new JsonObject
                    {
                        ["order_id"] = r.IsDBNull(5) ? null : r.GetString(5),
                        ["order_state"] = r.IsDBNull(6) ? null : r.GetString(6),
                        ["card_status"] = r.GetString(0),
                        ["cinema_name"] = r.GetString(2),
                        ["cinema_screen"] = r.GetString(3),
                        ["showtime_utc"] = utc.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture),
                        ["showtime_local"] = ShowTimes.Local(utc, r.GetString(4)).ToString("yyyy-MM-dd'T'HH:mm:ss", CultureInfo.InvariantCulture),
                        ["admin_email"] = AdminEmail,
                    };
                },
                ("$i", id), ("$a", me));
            // A card of another account does not match the query and looks like an unknown one.
            return found.Count == 1 ? Json(found[0]) : Results.StatusCode(404);
        });
    }

    /// <summary>The folder of the service's pictures, beside the database file.</summary>
    public static string PictureFolder(ServiceDatabase db)
    {
        ArgumentNullException.ThrowIfNull(db);
        // Moving the database file moves this folder's location with it. The path must have a
        // directory part.
        return Path.Combine(Path.GetDirectoryName(db.FilePath)!, "screengram-assets");
    }

    /// <summary>Marks every reserved, unpaid card whose hold ran out as expired, freeing its slot.</summary>
    public static int ExpireHolds(ServiceDatabase db)
    {
        ArgumentNullException.ThrowIfNull(db);
        // A hold is over at the very instant it names. Reserve and CheckoutModule.Settle repeat
        // this update inside their own transactions; keep the condition the same in all three.
        return db.Execute("UPDATE sg_user_cards SET status = 'Expired' WHERE status = 'Pending' AND hold_until_utc <= $n", ("$n", Now()));
    }

    /// <summary>The market of a request: English-speaking callers get the English market, every other the demo market.</summary>
    public static string MarketOf(HttpContext http)
    {
        ArgumentNullException.ThrowIfNull(http);
        // Looks at the start of the header alone: "en-GB,da" gives EN, while "da,en" and a missing
        // header give the demo market. The choice decides the cinemas and shows listed and the
        // price charged.
        return http.Request.Headers.AcceptLanguage.ToString().StartsWith("en", StringComparison.OrdinalIgnoreCase) ? "EN" : BaseSchema.DemoMarket;
    }

    /// <summary>
    /// Null covers both a service without login and a request that does not authenticate; callers
    /// answer 401 for either.
    /// </summary>
    internal static long? Account(ServiceContext context, HttpContext http) =>
        LoginAuth.Of(context) is { } auth && auth.TryAuthenticate(http, out long id, out _) ? id : null;

    /// <summary>
    /// The text form shared by the time columns, so SQL can compare them with this value directly.
    /// </summary>
    internal static string Now() => ScreengramSchema.Utc(DateTimeOffset.UtcNow);

    /// <summary>
    /// Built from the scheme and host of the request, so the phone gets addresses on the host it
    /// already reached. It ends with a slash; append paths without a leading one.
    /// </summary>
    internal static string Root(HttpContext http) => http.Request.Scheme + "://" + http.Request.Host.Value + "/";

    internal static IResult Json(JsonNode node) => Results.Text(node.ToJsonString(), "application/json; charset=utf-8");

    internal static string Id(long id) => id.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Sixteen random bytes as 32 lowercase hex digits, used for cards, orders and uploaded
    /// pictures. Both the FileName and the OrderId patterns accept this form.
    /// </summary>
    internal static string NewId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    /// <summary>
    /// A text without a zone is taken as UTC, and one with an offset is converted, so the result
    /// does not depend on the server's own time zone.
    /// </summary>
    private static DateTime ParseUtc(string text) =>
        DateTime.Parse(text, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);

    private static JsonObject WithStatus(string cardJson, string status)
    {
        // The status column is the one kept up to date. The stored JSON is the card as it was
        // reserved, so the current status is put in on each read.
        var card = (JsonObject)JsonNode.Parse(cardJson)!;
        card["Status"] = status;
        return card;
    }

    /// <summary>
    /// The match is exact and case-sensitive; a card whose Categories is not a list belongs to no
    /// category.
    /// </summary>
    private static bool InCategory(JsonNode? card, string category) =>
        card?["Categories"] is JsonArray list && list.Any(c => c?.GetValue<string>() == category);

    /// <summary>
    /// A null id makes the first condition true for each row and returns all templates; otherwise
    /// at most the matching ones. The columns are read by position, so the SELECT list and the
    /// indexes must change together.
    /// </summary>
    private static List<JsonNode?> Cards(ServiceDatabase db, string? id) => db.Query(
        "SELECT id, name, bundle_id, qa_bundle_id, duration, cover_asset_id, input_texts, input_images, localized_keys, categories " +
        "FROM sg_cards WHERE $i IS NULL OR id = $i ORDER BY sort",
        r => (JsonNode?)new JsonObject
        {
            ["ID"] = r.GetString(0),
            ["Name"] = r.GetString(1),
            ["BundleID"] = r.GetString(2),
            ["QABundleID"] = r.IsDBNull(3) ? null : r.GetString(3),
            ["Duration"] = r.GetDouble(4),
            ["CoverAssetID"] = r.GetString(5),
            ["InputTexts"] = JsonNode.Parse(r.GetString(6)),
            ["InputImages"] = JsonNode.Parse(r.GetString(7)),
            ["LocalizedKeys"] = JsonNode.Parse(r.GetString(8)),
            ["Categories"] = JsonNode.Parse(r.GetString(9)),
        },
        ("$i", id));

    private static async Task<IResult> UploadAsync(HttpContext http, ServiceDatabase db, string pictures, long me)
    {
        // A body past the bound is refused before it is read.
        if (http.Request.ContentLength is > CardPicture.MaxUploadBytes + (64 * 1024) || !http.Request.HasFormContentType)
        {
            // A body that is not a form gets 415 even if it is also too large. The 64 KB on top of
            // the picture's limit leave room for the form's other fields and boundaries.
            return Results.StatusCode(http.Request.HasFormContentType ? 413 : 415);
        }

        IFormCollection form;
        byte[] upload;
        try
        {
            form = await http.Request.ReadFormAsync(http.RequestAborted).ConfigureAwait(false);
            IFormFile? file = form.Files.GetFile("file");
            // A request may come without a declared length and pass the first check, so the file's
            // real size is checked again here.
            if (file == null || file.Length > CardPicture.MaxUploadBytes)
            {
                return Results.StatusCode(file == null ? 400 : 413);
            }

            using var ms = new MemoryStream();
            await file.CopyToAsync(ms, http.RequestAborted).ConfigureAwait(false);
            upload = ms.ToArray();
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException or BadHttpRequestException)
        {
            // A malformed form or a body that breaks off is the sender's error, not a server
            // failure.
            return Results.StatusCode(400);
        }

        string folder = form["folder"].ToString();
        // The folder is a label kept in the asset's row; the file itself goes into the one picture
        // folder whatever the label.
        if (form["assetType"].ToString() != "Temporary" || folder is not ("Image" or "Covers" or "Avatars"))
        {
            return Results.Text("assetType Temporary and folder Image, Covers or Avatars expected", statusCode: 400);
        }

        // Null means the bytes are no usable picture or its sides are too long; nothing has been
        // written at that point.
        byte[]? jpeg = CardPicture.Reencode(upload);
        if (jpeg == null)
        {
            return Results.StatusCode(406);
        }

        string id = NewId();
        // The file is written before its row, so a row does not point to a picture that is
        // missing. If the insert fails, the file stays behind but is not served, because the files
        // route asks for a row.
        await File.WriteAllBytesAsync(Path.Combine(pictures, id + ".jpg"), jpeg, http.RequestAborted).ConfigureAwait(false);
        db.Execute("INSERT INTO sg_assets (id, account_id, asset_type, folder, file_name, created_utc) VALUES ($i, $a, 'Temporary', $f, $n, $c)",
            ("$i", id), ("$a", me), ("$f", folder), ("$n", id + ".jpg"), ("$c", Now()));
        return Results.Text(id, "text/plain; charset=utf-8");
    }

    /// <summary>
    /// Checks what the card refers to, builds the JSON to keep, and then tries to take a slot. Bad
    /// or unknown references give 400; a show that is full or has begun gives 410. On success the
    /// answer is the new card's id, which the order later names.
    /// </summary>
    private static IResult Reserve(ServiceDatabase db, long me, JsonObject sent)
    {
        string? block = Field(sent, "BlockID");
        string? template = Field(sent, "CardID");
        string? cover = Field(sent, "CoverAssetID");
        string? avatar = Field(sent, "AvatarAssetID");
        if (block == null || template == null || cover == null || avatar == null)
        {
            return Results.Text("BlockID, CardID, CoverAssetID and AvatarAssetID expected", statusCode: 400);
        }

        // The count is of rows, not of ids sent: the same picture used as cover and avatar is one
        // row, two different ones are two. Both must be the caller's own uploads, since shared
        // assets have no account and are not counted.
        if (db.QueryScalar<long>("SELECT COUNT(*) FROM sg_cards WHERE id = $c", ("$c", template)) != 1 ||
            db.QueryScalar<long>("SELECT COUNT(*) FROM sg_assets WHERE id IN ($a, $b) AND account_id = $me", ("$a", cover), ("$b", avatar), ("$me", me)) != (cover == avatar ? 1 : 2))
        {
            return Results.Text("unknown card template or pictures", statusCode: 400);
        }

        string? showId = db.QueryScalar<string>("SELECT id FROM sg_shows WHERE block_id = $b", ("$b", block));
        if (showId == null)
        {
            return Results.Text("unknown block", statusCode: 400);
        }

        // What the service keeps of the card: the phone's fields, with the service's own in place of any sent.
        string id = NewId();
        var card = new JsonObject();
        foreach (string key in new[] { "Receiver", "Sender", "CoverAssetID", "AvatarAssetID", "CardID", "BlockID" })
        {
            // The keys are stored in this spelling whatever case the phone used. Receiver and
            // Sender were not required above and may be stored as null.
            card[key] = Field(sent, key);
        }

        // A JSON node can have one parent, so the part is cloned; adding the node itself while it
        // still belongs to the sent card would throw. Anything but an object becomes an empty
        // object.
        card["InputTexts"] = FieldNode(sent, "InputTexts") is JsonObject texts ? texts.DeepClone() : new JsonObject();
        card["InputImages"] = FieldNode(sent, "InputImages") is JsonObject images ? images.DeepClone() : new JsonObject();
        card["ID"] = id;
        card["UserID"] = Id(me);
        card["SessionID"] = showId;
        card["OrderDate"] = Now();
        // One instant serves the expiry, the check that the show is still ahead and the creation
        // time, so they cannot disagree.
        string now = Now();
        bool taken = db.InTransaction((SqliteConnection c, SqliteTransaction tx) =>
        {
            // Lapsed holds are released in the same transaction, so the count in the insert does
            // not include them.
            using (SqliteCommand expire = ServiceDatabase.Command(c, "UPDATE sg_user_cards SET status = 'Expired' WHERE status = 'Pending' AND hold_until_utc <= $n", ("$n", now)))
            {
                expire.Transaction = tx;
                expire.ExecuteNonQuery();
            }

            using SqliteCommand insert = ServiceDatabase.Command(c,
                "INSERT INTO sg_user_cards (id, account_id, block_id, status, card_json, hold_until_utc, created_utc) " +
                "SELECT $i, $a, s.block_id, 'Pending', $j, $h, $n FROM sg_shows s WHERE s.block_id = $b AND s.time_utc > $n AND " +
                "s.slots > (SELECT COUNT(*) FROM sg_user_cards u WHERE u.block_id = s.block_id AND u.status IN ('Pending', 'Approved'))",
                ("$i", id), ("$a", me), ("$j", card.ToJsonString()), ("$h", ScreengramSchema.Utc(DateTimeOffset.UtcNow + ReservationHold)), ("$n", now), ("$b", block));
            insert.Transaction = tx;
            // The insert selects from the show and adds a row only if the show is still ahead and
            // has a slot left. With 2 slots, one Approved and one Pending card, 2 > 2 is false, no
            // row is added and the caller gets 410.
            return insert.ExecuteNonQuery() == 1;
        });
        return taken ? Results.Text(id, "text/plain; charset=utf-8") : Results.StatusCode(410);
    }

    /// <summary>
    /// The first key that matches without regard to case wins. A missing key and a JSON null both
    /// give null.
    /// </summary>
    private static JsonNode? FieldNode(JsonObject o, string key) =>
        o.FirstOrDefault(p => string.Equals(p.Key, key, StringComparison.OrdinalIgnoreCase)).Value;

    /// <summary>
    /// Numbers, objects and blank texts count as missing, so Reserve can test for null alone. The
    /// text is returned untrimmed.
    /// </summary>
    private static string? Field(JsonObject o, string key) =>
        FieldNode(o, key) is JsonValue v && v.TryGetValue(out string? s) && !string.IsNullOrWhiteSpace(s) ? s : null;

    /// <summary>
    /// Group 1 is the asset id. The allowed characters include no dot or slash, so a name cannot
    /// lead out of the folder.
    /// </summary>
    [GeneratedRegex("^([0-9a-z-]{1,64})\\.jpg$")]
    private static partial Regex FileName();
}
