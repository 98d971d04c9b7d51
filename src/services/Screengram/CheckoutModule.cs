/*
 * Takes a reserved card from a price quote to a settled payment. CreateOrder stores the price and
 * discount of a new order and answers the address of its payment page; PageOf shows that page; the
 * posted form goes through PaymentPage.OutcomeOf to Settle, which moves the order and its card in
 * one transaction; the browser is then redirected to the Validate page. An order's payment starts
 * as 'open' and ends as 'paid' or 'failed', while 'pending' can still be settled. Lapsed holds are
 * expired before a card's status is relied on.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Marquee.Services.Http;
using Marquee.Services.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.AspNetCore.WebUtilities;
using Microsoft.Data.Sqlite;

namespace Marquee.Services.Screengram;

/// <summary>
/// Paying for a reserved greeting card: the main backend's "user/discount" (a code's campaign, the price
/// and the discount) and "user/order" (a payment order for a reserved card; answers the payment page's
/// address), the test payment page "/payment/{order}" (a card form that marks the order paid, pending or
/// failed) and the greeting-card service's continue page "v1/api/Store/Validate" that hands the user back
/// to the app through its deep link. The services compute the price and the discount; the amount a phone
/// sends is never used, and the phone's continue address only names the card (the page returns through
/// this service's own address). Requests run on the host's threads; state is in the database.
/// </summary>
public sealed partial class CheckoutModule : IEndpointModule
{
    public const string Product = "screengram";

    public string Name => "screengram-checkout";

    /// <summary>
    /// The routes hang on three builders: the main backend, the root and the greeting-card service.
    /// The form's target and the redirects below spell out their paths as text, so a changed route
    /// or prefix must be changed there too.
    /// </summary>
    public void Map(IEndpointRouteBuilder routes, ServiceContext context)
    {
        ArgumentNullException.ThrowIfNull(routes);
        ArgumentNullException.ThrowIfNull(context);
        ServiceDatabase db = context.Database;

        // This is a quote and stores nothing. CreateOrder checks the code again, so a code quoted
        // here can still be refused when the order is made.
        context.MainBackend.MapGet("/user/discount", (HttpContext http, string? product, string? code) =>
        {
            if (ScreengramModule.Account(context, http) is not { } me)
            {
                return Results.StatusCode(401);
            }

            // The product is compared exactly, including case; a missing product or code gets the
            // same 404 as an unknown code.
            if (product != Product || string.IsNullOrWhiteSpace(code))
            {
                return Results.StatusCode(404);
            }

            (long price, string currency) = Prices.Of(ScreengramModule.MarketOf(http));
            (int status, string campaign, long reward) = CheckCode(db, me, code, price);
            return status != 200 ? Results.StatusCode(status) : ScreengramModule.Json(new JsonObject
            {
                ["campaign"] = new JsonObject { ["name"] = campaign, ["reward_receiver"] = Prices.Amount(reward) },
                ["price"] = Prices.Amount(price),
                ["currency"] = currency,
            });
        });

        context.MainBackend.MapPost("/user/order", async (HttpContext http) =>
        {
            if (ScreengramModule.Account(context, http) is not { } me)
            {
                return Results.StatusCode(401);
            }

            (JsonObject? body, IResult? refusal) = await JsonBody.ReadAsync<JsonObject>(http).ConfigureAwait(false);
            // When no body could be read, the reader's own refusal is the answer.
            if (body == null)
            {
                return refusal!;
            }

            return CreateOrder(db, http, me, body);
        });

        routes.MapGet("/payment/{order}", (string order) => PageOf(db, order, error: null));

        routes.MapPost("/payment/{order}", async (HttpContext http, string order) =>
        {
            // The pattern is checked before the form is read. It also guarantees 32 characters,
            // which the eight-character slice for the log relies on.
            if (!OrderId().IsMatch(order) || !http.Request.HasFormContentType)
            {
                return Results.StatusCode(404);
            }

            IFormCollection form = await http.Request.ReadFormAsync(http.RequestAborted).ConfigureAwait(false);
            string action = form["action"].ToString();
            // The cancel button wins over whatever card number was typed. Any other action is
            // judged by the number alone.
            string? outcome = action == "cancel" ? "canceled" : PaymentPage.OutcomeOf(form["card"].ToString());
            if (outcome == null)
            {
                // An unknown number changes nothing in the database; the form comes back with the
                // message and status 422. PageOf may still answer with a redirect or a 404 if the
                // order is settled or unknown.
                return PageOf(db, order, "Use one of the test card numbers below.", 422);
            }

            string? card = Settle(db, order, outcome);
            if (card == null)
            {
                return Results.StatusCode(404);
            }

            context.Log("screengram: order " + order[..8] + " " + outcome);
            // A temporary redirect that does not preserve the method makes the browser follow with
            // GET, which is what the Validate route is mapped for.
            return Results.Redirect("/screengram/v1/api/Store/Validate?userCardID=" + card, permanent: false, preserveMethod: false);
        });

        context.Screengram.MapGet("/v1/api/Store/Validate", (string? userCardID) =>
        {
            // Without this a card whose hold has just run out would still read as Pending and be
            // shown as a payment in progress.
            ScreengramModule.ExpireHolds(db);
            string? status = userCardID == null ? null : db.QueryScalar<string>("SELECT status FROM sg_user_cards WHERE id = $i", ("$i", userCardID));
            if (status == null)
            {
                return Results.StatusCode(404);
            }

            // The text follows the stored status, not anything in the address. Statuses without a
            // line of their own, such as Rejected, get the last text.
            string result = status switch
            {
                "Approved" => "Payment received: your greeting card is booked.",
                "Pending" => "Your payment is pending. The app will show when it is settled.",
                "Expired" => "Your booking expired.",
                _ => "The payment did not go through.",
            };
            return Results.Content(PaymentPage.Return(result, Social.DeepLinks.Of("screengram", userCardID!)), "text/html; charset=utf-8");
        });
    }

    /// <summary>
    /// A code's campaign and the discount it gives on <paramref name="price"/>: 200, 404 unknown, 410
    /// expired, 409 already used in a paid order of the account.
    /// </summary>
    internal static (int Status, string Campaign, long RewardCents) CheckCode(ServiceDatabase db, long account, string code, long price)
    {
        // The code is trimmed here and again where it is stored, so surrounding spaces typed by
        // the user do not matter.
        List<(string Campaign, long Reward, string Expires)> found = db.Query(
            "SELECT campaign, reward_cents, expires_utc FROM sg_discount_codes WHERE code = $c",
            r => (r.GetString(0), r.GetInt64(1), r.GetString(2)), ("$c", code.Trim()));
        if (found.Count != 1)
        {
            return (404, string.Empty, 0);
        }

        // Both times are compared as text, which works as long as expires_utc is written in the
        // same sortable form as Now(). A code is expired from the very instant it names.
        if (string.CompareOrdinal(found[0].Expires, ScreengramModule.Now()) <= 0)
        {
            return (410, found[0].Campaign, 0);
        }

        // An order stores the code as the user typed it, so NOCASE makes "abc" and "ABC" count as
        // one code. An order that failed or was canceled does not use the code up.
        bool used = db.QueryScalar<long>(
            "SELECT COUNT(*) FROM sg_orders WHERE account_id = $a AND discount_code = $c COLLATE NOCASE AND state = 'completed'",
            ("$a", account), ("$c", code.Trim())) > 0;
        // The discount is capped at the price, so the total cannot fall below zero: a reward of
        // 1000 on a price of 800 gives 800 and a total of 0.
        return used ? (409, found[0].Campaign, 0) : (200, found[0].Campaign, Math.Min(found[0].Reward, price));
    }

    private static IResult CreateOrder(ServiceDatabase db, HttpContext http, long me, JsonObject body)
    {
        string? continueUrl = JsonBody.Text(body, "continue_url");
        string? card = null;
        // The card id is assigned inside the condition, so past this check it is set and has 1 to
        // 64 characters. Whether it names a card of this account is decided in the transaction
        // below.
        if (JsonBody.Text(body, "product") != Product || continueUrl == null || !Uri.TryCreate(continueUrl, UriKind.Absolute, out Uri? address) ||
            !QueryHelpers.ParseQuery(address.Query).TryGetValue("userCardID", out Microsoft.Extensions.Primitives.StringValues ids) ||
            (card = ids.ToString()).Length is 0 or > 64)
        {
            return Results.Text("product screengram and a continue_url naming the userCardID expected", statusCode: 400);
        }

        (long price, string currency) = Prices.Of(ScreengramModule.MarketOf(http));
        string? code = JsonBody.Text(body, "discount_code");
        long discount = 0;
        // A blank code means an order without discount and is stored as NULL; a code that is given
        // but not valid refuses the whole order instead of charging the full price.
        if (!string.IsNullOrWhiteSpace(code))
        {
            (int status, _, long reward) = CheckCode(db, me, code, price);
            if (status != 200)
            {
                return Results.StatusCode(status);
            }

            discount = reward;
            code = code.Trim();
        }
        else
        {
            code = null;
        }

        // Turns lapsed holds into Expired first, so the status check below answers 410 for them.
        ScreengramModule.ExpireHolds(db);
        string order = ScreengramModule.NewId();
        string now = ScreengramModule.Now();
        // Carries the HTTP status out of the transaction callback; 0 means the order was stored.
        int refusal = 0;
        db.InTransaction((SqliteConnection c, SqliteTransaction tx) =>
        {
            // Asking for id and account together makes another account's card look like an unknown
            // one: both give null and 404.
            string? status = Scalar(c, tx, "SELECT status FROM sg_user_cards WHERE id = $i AND account_id = $a", ("$i", card), ("$a", me));
            if (status != "Pending")
            {
                // An Approved or Shown card is already paid for, hence the conflict; other
                // statuses, such as Expired or Rejected, mean the reservation is gone.
                refusal = status switch { null => 404, "Approved" or "Shown" => 409, _ => 410 };
                return false;
            }

            // A payment that is made or still under way blocks a second order, so one card cannot
            // be paid twice.
            if (Scalar(c, tx, "SELECT id FROM sg_orders WHERE user_card_id = $i AND payment IN ('paid', 'pending')", ("$i", card)) != null)
            {
                refusal = 409;
                return false;
            }

            // An earlier order that was never paid gives way to the new one.
            Run(c, tx, "UPDATE sg_orders SET payment = 'failed', state = 'canceled' WHERE user_card_id = $i AND payment = 'open'", ("$i", card));
            // The price, discount and currency are fixed in the row here. The payment page reads
            // them back, so a browser with another language setting still sees the amount the
            // phone was told.
            Run(c, tx,
                "INSERT INTO sg_orders (id, user_card_id, account_id, state, payment, price_cents, discount_cents, currency, discount_code, created_utc) " +
                "VALUES ($o, $i, $a, 'confirmed', 'open', $p, $d, $cur, $code, $n)",
                ("$o", order), ("$i", card), ("$a", me), ("$p", price), ("$d", discount), ("$cur", currency), ("$code", code), ("$n", now));
            return true;
        });
        if (refusal != 0)
        {
            return Results.StatusCode(refusal);
        }

        return ScreengramModule.Json(new JsonObject
        {
            ["url"] = ScreengramModule.Root(http) + "payment/" + order,
            ["order_id"] = order,
            ["price"] = Prices.Amount(price),
            ["discount"] = Prices.Amount(discount),
            ["total"] = Prices.Amount(price - discount),
            ["currency"] = currency,
        });
    }

    /// <summary>Marks an open or pending order paid, pending or failed, with its card; answers the card, or none for an unknown order.</summary>
    internal static string? Settle(ServiceDatabase db, string order, string outcome)
    {
        string? card = null;
        string now = ScreengramModule.Now();
        db.InTransaction((SqliteConnection c, SqliteTransaction tx) =>
        {
            card = Scalar(c, tx, "SELECT user_card_id FROM sg_orders WHERE id = $o", ("$o", order));
            // An order already paid or failed is left as it is, but its card is still returned, so
            // a form posted twice ends on the Validate page and not on a 404.
            if (card == null || Scalar(c, tx, "SELECT payment FROM sg_orders WHERE id = $o", ("$o", order)) is not ("open" or "pending"))
            {
                return false;
            }

            // The hold is checked inside the transaction, against this one card, so the decision
            // below cannot rest on a hold that has already ended.
            Run(c, tx, "UPDATE sg_user_cards SET status = 'Expired' WHERE id = $i AND status = 'Pending' AND hold_until_utc <= $n", ("$i", card), ("$n", now));
            // While the card is held, "paid" completes the order and approves the card, "pending"
            // leaves the order confirmed, and "failed" or "canceled" rejects the card, which frees
            // its slot at once. Once the hold has ended, "paid" and "pending" fall to the last
            // arm: the order is canceled and the card stays Expired, because its slot may belong
            // to someone else by then.
            bool held = Scalar(c, tx, "SELECT status FROM sg_user_cards WHERE id = $i", ("$i", card)) == "Pending";
            (string payment, string state, string? cardStatus) = (outcome, held) switch
            {
                ("paid", true) => ("paid", "completed", "Approved"),
                ("pending", true) => ("pending", "confirmed", (string?)null),
                ("failed", _) => ("failed", "rejected", held ? "Rejected" : null),
                _ => ("failed", "canceled", held ? "Rejected" : null),
            };
            Run(c, tx, "UPDATE sg_orders SET payment = $p, state = $s WHERE id = $o", ("$p", payment), ("$s", state), ("$o", order));
            if (cardStatus != null)
            {
                Run(c, tx, "UPDATE sg_user_cards SET status = $s WHERE id = $i", ("$s", cardStatus), ("$i", card));
            }
            else if (payment == "pending")
            {
                // The bank decides later; the slot stays taken meanwhile.
                Run(c, tx, "UPDATE sg_user_cards SET hold_until_utc = $h WHERE id = $i",
                    ("$h", ScreengramSchema.Utc(DateTimeOffset.UtcNow + ScreengramModule.PendingPaymentHold)), ("$i", card));
            }

            return true;
        });
        return card;
    }

    /// <summary>
    /// Shows the form for an open or pending order. A settled order has nothing left to pay and is
    /// redirected to the result page; a malformed or unknown id gives 404.
    /// </summary>
    private static IResult PageOf(ServiceDatabase db, string order, string? error, int status = 200)
    {
        if (!OrderId().IsMatch(order))
        {
            return Results.StatusCode(404);
        }

        List<(long Price, long Discount, string Currency, string Payment)> found = db.Query(
            "SELECT price_cents, discount_cents, currency, payment FROM sg_orders WHERE id = $o",
            r => (r.GetInt64(0), r.GetInt64(1), r.GetString(2), r.GetString(3)), ("$o", order));
        if (found.Count != 1)
        {
            return Results.StatusCode(404);
        }

        (long price, long discount, string currency, string payment) = found[0];
        if (payment is "paid" or "failed")
        {
            string card = db.QueryScalar<string>("SELECT user_card_id FROM sg_orders WHERE id = $o", ("$o", order))!;
            return Results.Redirect("/screengram/v1/api/Store/Validate?userCardID=" + card);
        }

        // The amount shown is what remains to pay: 10000 with a discount of 2500 gives "75.00 DKK"
        // and a discount line of "-25.00 DKK". Without a discount the line is left out.
        string html = PaymentPage.Form(order, Prices.Text(price - discount, currency), discount > 0 ? "-" + Prices.Text(discount, currency) : null, error, payment == "pending");
        return Results.Content(html, "text/html; charset=utf-8", System.Text.Encoding.UTF8, status);
    }

    private static string? Scalar(SqliteConnection c, SqliteTransaction tx, string sql, params (string, object?)[] parameters)
    {
        using SqliteCommand cmd = ServiceDatabase.Command(c, sql, parameters);
        // The SQLite provider refuses to run a command without the transaction that is open on its
        // connection.
        cmd.Transaction = tx;
        // Null stands for no row, for NULL and for a value that is not text, so this helper suits
        // text columns and not counts.
        return cmd.ExecuteScalar() is string s ? s : null;
    }

    private static void Run(SqliteConnection c, SqliteTransaction tx, string sql, params (string, object?)[] parameters)
    {
        using SqliteCommand cmd = ServiceDatabase.Command(c, sql, parameters);
        cmd.Transaction = tx;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// The form of ScreengramModule.NewId: 16 bytes as 32 lowercase hex digits. If NewId changes,
    /// this must follow or the payment pages answer 404.
    /// </summary>
    [GeneratedRegex("^[0-9a-f]{32}$")]
    private static partial Regex OrderId();
}
