/*
 * Builds the two payment pages as strings and translates a test card number into an outcome. Form
 * and Return both start with Head, which leaves the body element open, and close the document
 * themselves. CheckoutModule supplies the values, reads the posted "card" and "action" fields, and
 * passes the number to OutcomeOf. Nothing is stored here.
 */
using System.Net;
using System.Text;

namespace Marquee.Services.Screengram;

/// <summary>
/// The HTML of the test payment page and of the page it returns through. Every value put into the page
/// is HTML-encoded. Pure.
/// </summary>
public static class PaymentPage
{
    /// <summary>Pays at once.</summary>
    public const string PaidCard = "4242 4242 4242 4242";

    /// <summary>Declined by the bank.</summary>
    public const string DeclinedCard = "4000 0000 0000 0002";

    /// <summary>Waits for the bank; the order stays pending.</summary>
    public const string PendingCard = "4000 0000 0000 3220";

    /// <summary>What a test card number leads to: "paid", "failed", "pending", or none for any other number.</summary>
    public static string? OutcomeOf(string? cardNumber)
    {
        // Spaces, dashes and other characters are dropped, so "4242-4242-4242-4242" also pays.
        // Null or a text without digits matches no case and gives null. The numbers below repeat
        // the constants above without spaces and must be changed along with them.
        string digits = new((cardNumber ?? string.Empty).Where(char.IsAsciiDigit).ToArray());
        return digits switch
        {
            "4242424242424242" => "paid",
            "4000000000000002" => "failed",
            "4000000000003220" => "pending",
            _ => null,
        };
    }

    /// <summary>
    /// The amount is expected with the discount already taken off; the discount is a separate line
    /// for information, omitted when null. The pending flag adds a note but keeps the form, because
    /// a pending order may be paid again.
    /// </summary>
    public static string Form(string orderId, string amount, string? discount, string? error, bool pending)
    {
        var b = new StringBuilder();
        Head(b, "Test payment");
        b.Append("<main><h1>Pay for your greeting card</h1>");
        if (pending)
        {
            b.Append("<p class=\"note\" id=\"pending\">This payment is still pending at the bank. You can try again.</p>");
        }

        if (discount != null)
        {
            b.Append("<p>Discount: <span id=\"discount\">").Append(E(discount)).Append("</span></p>");
        }

        b.Append("<p class=\"amount\">Total: <span id=\"amount\">").Append(E(amount)).Append("</span></p>");
        if (error != null)
        {
            b.Append("<p class=\"error\" id=\"error\" role=\"alert\">").Append(E(error)).Append("</p>");
        }

        // The names "card" and "action" and the value "cancel" are what the POST handler looks
        // for. Both buttons submit the same form, and the one pressed decides the action.
        b.Append("<form method=\"post\" action=\"/payment/").Append(E(orderId)).Append("\">")
            .Append("<label>Card number <input id=\"card\" name=\"card\" inputmode=\"numeric\" autocomplete=\"off\" maxlength=\"23\"></label>")
            .Append("<label>Expiry (MM/YY) <input id=\"expiry\" name=\"expiry\" maxlength=\"5\" placeholder=\"12/30\"></label>")
            .Append("<label>CVC <input id=\"cvc\" name=\"cvc\" maxlength=\"4\" inputmode=\"numeric\"></label>")
            .Append("<div class=\"buttons\"><button id=\"pay\" type=\"submit\" name=\"action\" value=\"pay\">Pay</button>")
            .Append("<button id=\"cancel\" type=\"submit\" name=\"action\" value=\"cancel\" formnovalidate>Cancel</button></div></form>")
            .Append("<section><h2>Test card numbers</h2><ul>")
            .Append("<li><code>").Append(PaidCard).Append("</code> pays</li>")
            .Append("<li><code>").Append(DeclinedCard).Append("</code> is declined</li>")
            .Append("<li><code>").Append(PendingCard).Append("</code> stays pending</li>")
            .Append("</ul><p>Expiry and CVC are not checked on this test page.</p></section></main></body></html>");
        return b.ToString();
    }

    /// <summary>The page after the payment: the result and the way back into the app.</summary>
    public static string Return(string result, string deepLink)
    {
        var b = new StringBuilder();
        Head(b, "Back to Marquee");
        // The link is encoded once, for the href attribute. The script reads it back from the
        // parsed element, so it need not be escaped a second time as JavaScript. If the script
        // does not run, the user can still press the link.
        string link = E(deepLink);
        b.Append("<main><h1 id=\"result\">").Append(E(result)).Append("</h1>")
            .Append("<p><a id=\"back\" href=\"").Append(link).Append("\">Back to Marquee</a></p></main>")
            .Append("<script>window.location.href = document.getElementById('back').href;</script></body></html>");
        return b.ToString();
    }

    /// <summary>
    /// Must be called first on an empty builder. It opens html and body and adds the banner; the
    /// caller appends the closing tags.
    /// </summary>
    private static void Head(StringBuilder b, string title) =>
        b.Append("<!DOCTYPE html><html lang=\"en\"><head><meta charset=\"utf-8\"><meta name=\"viewport\" content=\"width=device-width\">")
            .Append("<title>").Append(E(title)).Append("</title><style>")
            .Append("body{font-family:sans-serif;margin:0;background:#f4f4f6}main{max-width:28rem;margin:1rem auto;padding:1rem;background:#fff}")
            .Append(".banner{background:#ffcc00;color:#000;font-weight:bold;text-align:center;padding:.75rem}")
            .Append("label{display:block;margin:.5rem 0}input{display:block;width:100%;box-sizing:border-box;padding:.4rem;font-size:1rem}")
            .Append(".buttons{display:flex;gap:1rem;margin-top:1rem}button{flex:1;padding:.6rem;font-size:1rem}")
            .Append(".error{color:#b00020}.note{color:#805b00}")
            .Append("</style></head><body><div class=\"banner\" id=\"banner\">TEST PAYMENT: no money is taken, use a test card number below</div>");

    /// <summary>
    /// Quotes are encoded as well as angle brackets, so the result also fits inside the quoted
    /// attributes used above.
    /// </summary>
    private static string E(string s) => WebUtility.HtmlEncode(s);
}
