/*
 * Follows a greeting card from discount code to settled payment against a CardShop started anew
 * for each test. Most tests reserve a card through a Phone, create its order and take the payment
 * page's address from the answer. The private Post method then plays the browser that submits that
 * page's form, and OrderStatusAsync shows what became of the card and the order. A card must be
 * reserved before it is ordered, and ordered before there is a page to post to.
 */
using System.Net;
using System.Text.Json.Nodes;

namespace Marquee.Services.Tests.Screengram;

/// <summary>Discount codes, payment orders priced by the services, and the payment page's form posted without a browser.</summary>
public sealed class CheckoutTests : IAsyncLifetime
{
    private CardShop _shop = null!;

    public async Task InitializeAsync() => _shop = await CardShop.StartAsync();

    public async Task DisposeAsync() => await _shop.DisposeAsync();

    /// <summary>
    /// Codes match in any letter case. The reward is capped at the price: WELCOME25 takes 25 from
    /// 100 in the Danish market, but only 8 where the price is 8. One code answers Gone and an
    /// unknown one NotFound.
    /// </summary>
    [Theory]
    [InlineData("WELCOME25", "da-DK", 200, 100.0, 25.0)]
    [InlineData("welcome25", "da-DK", 200, 100.0, 25.0)]
    [InlineData("WELCOME25", "en-GB", 200, 8.0, 8.0)]
    [InlineData("SUMMER10", "da-DK", 410, 0, 0)]
    [InlineData("NOPE", "da-DK", 404, 0, 0)]
    public async Task A_discount_code_answers_its_campaign_the_price_and_a_discount_never_above_it(string code, string language, int status, double price, double reward)
    {
        using CardShop.Phone phone = await _shop.PhoneAsync("discount-" + code + language, language);
        using HttpResponseMessage r = await phone.Main.GetAsync("user/discount?product=screengram&code=" + Uri.EscapeDataString(code));
        Assert.Equal(status, (int)r.StatusCode);
        // The zeros in the refused cases are only fillers; price and reward are compared just for
        // a 200.
        if (status == 200)
        {
            JsonNode answer = JsonNode.Parse(await r.Content.ReadAsStringAsync())!;
            Assert.Equal((price, reward), (answer["price"]!.GetValue<double>(), answer["campaign"]!["reward_receiver"]!.GetValue<double>()));
        }
    }

    [Fact]
    public async Task The_order_is_priced_by_the_services_and_a_paid_code_cannot_be_used_again()
    {
        using CardShop.Phone phone = await _shop.PhoneAsync("orderer");
        string block = await phone.TomorrowsBlockAsync();
        string card = (await phone.ReserveAsync(block)).Text;
        (HttpStatusCode status, JsonNode? order) = await phone.OrderAsync(card, "WELCOME25", claimedDiscount: 99);
        Assert.Equal(HttpStatusCode.OK, status);
        // The claimed 99 is ignored: 100 - 25 = 75 is what the order and the payment page must
        // show.
        Assert.Equal((100.0, 25.0, 75.0), (order!["price"]!.GetValue<double>(), order["discount"]!.GetValue<double>(), order["total"]!.GetValue<double>()));
        string url = order["url"]!.GetValue<string>();
        Assert.StartsWith(_shop.Services.RootAddress.AbsoluteUri + "payment/", url, StringComparison.Ordinal);
        // The URL is absolute, so it overrides the client's own base address.
        Assert.Contains("75.00 DKK", await phone.Main.GetStringAsync(url), StringComparison.Ordinal);

        Assert.Equal(HttpStatusCode.Redirect, (await Post(url, "pay", "4242 4242 4242 4242")).StatusCode);
        JsonNode state = await phone.OrderStatusAsync(card);
        Assert.Equal(("Approved", "completed"), (state["card_status"]!.GetValue<string>(), state["order_state"]!.GetValue<string>()));
        // Once the payment is approved, the code is refused for this account, and the card itself
        // cannot be ordered again even without a code.
        Assert.Equal(HttpStatusCode.Conflict, (await phone.Main.GetAsync("user/discount?product=screengram&code=WELCOME25")).StatusCode);
        Assert.Equal(HttpStatusCode.Conflict, (await phone.OrderAsync(card)).Status);
    }

    [Fact]
    public async Task Only_the_callers_own_held_card_can_be_ordered()
    {
        using CardShop.Phone phone = await _shop.PhoneAsync("owner");
        using CardShop.Phone other = await _shop.PhoneAsync("stranger");
        string card = (await phone.ReserveAsync(await phone.TomorrowsBlockAsync())).Text;
        // Someone else's card and a card that does not exist get the same answer, so a stranger
        // cannot tell them apart.
        Assert.Equal(HttpStatusCode.NotFound, (await other.OrderAsync(card)).Status);
        Assert.Equal(HttpStatusCode.NotFound, (await phone.OrderAsync("no-such-card")).Status);
        // Without a userCardID in the address the services cannot tell which card is meant, hence
        // BadRequest.
        var noCard = new JsonObject { ["product"] = "screengram", ["continue_url"] = "https://x.invalid/v1/api/Store/Validate" };
        Assert.Equal(HttpStatusCode.BadRequest, (await phone.Main.PostAsync("user/order", CardShop.Json(noCard))).StatusCode);
        // Moves the end of the hold into the past instead of waiting for it. It comes last because
        // the stranger's check above needs a card that is still held.
        _shop.Services.Database.Execute("UPDATE sg_user_cards SET hold_until_utc = '2000-01-01T00:00:00.000Z' WHERE id = $i", ("$i", card));
        Assert.Equal(HttpStatusCode.Gone, (await phone.OrderAsync(card)).Status);
    }

    /// <summary>
    /// The number decides the outcome, and spaces, dashes or neither are accepted. The number
    /// ending in 3220 returns to the app with the order still open, while the 422 case leaves it
    /// just as open but does not redirect.
    /// </summary>
    [Theory]
    [InlineData("pay", "4242424242424242", "Approved", "completed", 302)]
    [InlineData("pay", "4000 0000 0000 0002", "Rejected", "rejected", 302)]
    [InlineData("pay", "4000-0000-0000-3220", "Pending", "confirmed", 302)]
    [InlineData("cancel", "", "Rejected", "canceled", 302)]
    [InlineData("pay", "1234 5678 9012 3456", "Pending", "confirmed", 422)]
    public async Task The_payment_form_settles_the_order_by_the_test_card_and_returns_through_the_deep_link(string action, string number, string cardStatus, string orderState, int answer)
    {
        using CardShop.Phone phone = await _shop.PhoneAsync("payer-" + action + number);
        string card = (await phone.ReserveAsync(await phone.TomorrowsBlockAsync())).Text;
        string url = (await phone.OrderAsync(card)).Answer!["url"]!.GetValue<string>();
        using HttpResponseMessage r = await Post(url, action, number);
        Assert.Equal(answer, (int)r.StatusCode);
        JsonNode state = await phone.OrderStatusAsync(card);
        Assert.Equal((cardStatus, orderState), (state["card_status"]!.GetValue<string>(), state["order_state"]!.GetValue<string>()));
        if (answer == 302)
        {
            // This client follows redirects and can resolve a relative Location against its base
            // address. The page it ends on must link back into the app with this card's id.
            using var browser = new HttpClient { BaseAddress = _shop.Services.RootAddress };
            string back = await browser.GetStringAsync(r.Headers.Location);
            Assert.Contains("href=\"marquee://app/link/screengram/" + card + "\"", back, StringComparison.Ordinal);
        }
    }

    [Fact]
    public async Task A_settled_order_is_not_settled_again()
    {
        using CardShop.Phone phone = await _shop.PhoneAsync("twice");
        string card = (await phone.ReserveAsync(await phone.TomorrowsBlockAsync())).Text;
        string url = (await phone.OrderAsync(card)).Answer!["url"]!.GetValue<string>();
        // Cancel goes first, so a second settlement would show up as Approved; Rejected proves
        // that the first outcome stands.
        await Post(url, "cancel", string.Empty);
        await Post(url, "pay", "4242424242424242");
        Assert.Equal("Rejected", (await phone.OrderStatusAsync(card))["card_status"]!.GetValue<string>());
    }

    private static async Task<HttpResponseMessage> Post(string url, string action, string number)
    {
        // Redirects are not followed, so that the tests see the 302 and its Location. No token is
        // sent either: the address alone opens the payment form.
        using var browser = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false });
        using var form = new FormUrlEncodedContent(new Dictionary<string, string> { ["action"] = action, ["card"] = number, ["expiry"] = "12/30", ["cvc"] = "123" });
        // PostAsync has read the whole body by the time it returns, so the response stays usable
        // after the client is disposed.
        return await browser.PostAsync(url, form);
    }
}
