/*
 * Drives the card service's payment page through a real Chromium and checks the outcome both on
 * the page and in the service. xUnit builds a new instance for each test case, so each case gets
 * its own shop and browser from InitializeAsync and drops them in DisposeAsync. A test reserves a
 * card, orders it, opens the URL in the order's answer and submits the form; the card id from the
 * reservation ties page, link and status together.
 */
using System.Text.Json.Nodes;
using Microsoft.Playwright;

namespace Marquee.Services.Tests.Screengram;

/// <summary>
/// The test payment page in a real headless browser (the system's chromium, driven by Playwright; its own
/// browser download is never used): open the page the order answers, fill the card form, pay or cancel,
/// and land on the return page that links back into the app.
/// </summary>
public sealed class PaymentPageBrowserTests : IAsyncLifetime
{
    private const string Chromium = "/usr/bin/chromium";
    private CardShop _shop = null!;
    private IPlaywright _playwright = null!;
    private IBrowser _browser = null!;

    public async Task InitializeAsync()
    {
        Assert.True(File.Exists(Chromium), "the chromium package is missing (.ci/run installs it: apt-get install -y chromium)");
        _shop = await CardShop.StartAsync();
        _playwright = await Playwright.CreateAsync();
        // Chromium will not start with its sandbox as root, so RunningAsRoot decides whether the
        // sandbox is switched off; other users keep it.
        _browser = await _playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions
        {
            ExecutablePath = Chromium,
            Headless = true,
            Args = RunningAsRoot() ? ["--no-sandbox"] : [],
            Timeout = 30000,
        });
    }

    public async Task DisposeAsync()
    {
        await _browser.DisposeAsync();
        _playwright.Dispose();
        await _shop.DisposeAsync();
    }

    [Theory]
    [InlineData("pay", "4242 4242 4242 4242", "Approved", "Payment received")]
    [InlineData("cancel", "", "Rejected", "did not go through")]
    [InlineData("pay", "4000 0000 0000 3220", "Pending", "pending")]
    public async Task Paying_cancelling_or_leaving_pending_marks_the_card_and_links_back_into_the_app(string button, string number, string cardStatus, string resultText)
    {
        using CardShop.Phone phone = await _shop.PhoneAsync("browser-" + button + number.Length);
        string card = (await phone.ReserveAsync(await phone.TomorrowsBlockAsync())).Text;
        // The 75.00 DKK checked below depends on this code: an order without one shows 100.00 DKK
        // in the other test.
        JsonNode order = (await phone.OrderAsync(card, "WELCOME25")).Answer!;

        IPage page = await _browser.NewPageAsync();
        page.SetDefaultTimeout(15000);
        await page.GotoAsync(order["url"]!.GetValue<string>());
        Assert.Contains("TEST PAYMENT", await page.InnerTextAsync("#banner"), StringComparison.Ordinal);
        Assert.Equal("75.00 DKK", await page.InnerTextAsync("#amount"));
        await page.FillAsync("#card", number);
        await page.FillAsync("#expiry", "12/30");
        await page.FillAsync("#cvc", "123");
        await page.ClickAsync("#" + button);
        // Attached asks only that the link exists in the DOM, not that it is visible; its presence
        // means the return page has loaded.
        await page.WaitForSelectorAsync("#back", new PageWaitForSelectorOptions { State = WaitForSelectorState.Attached });

        Assert.Equal("marquee://app/link/screengram/" + card, await page.GetAttributeAsync("#back", "href"));
        Assert.Contains(resultText, await page.InnerTextAsync("#result"), StringComparison.Ordinal);
        Assert.Equal(cardStatus, (await phone.OrderStatusAsync(card))["card_status"]!.GetValue<string>());
        await page.CloseAsync();
    }

    [Fact]
    public async Task A_number_that_is_no_test_card_keeps_the_form_with_a_message()
    {
        using CardShop.Phone phone = await _shop.PhoneAsync("browser-wrong");
        string card = (await phone.ReserveAsync(await phone.TomorrowsBlockAsync())).Text;
        IPage page = await _browser.NewPageAsync();
        page.SetDefaultTimeout(15000);
        await page.GotoAsync((await phone.OrderAsync(card)).Answer!["url"]!.GetValue<string>());
        await page.FillAsync("#card", "5555 5555 5555 4444");
        await page.ClickAsync("#pay");
        Assert.Contains("test card numbers", await page.InnerTextAsync("#error"), StringComparison.Ordinal);
        Assert.Equal("100.00 DKK", await page.InnerTextAsync("#amount"));
        // A refused number must not reject the card, so the service still reports it as Pending.
        Assert.Equal("Pending", (await phone.OrderStatusAsync(card))["card_status"]!.GetValue<string>());
        await page.CloseAsync();
    }

    /// <summary>
    /// Reads the real user id, the first number after "Uid:". A line "Uid: 1000 1000 1000 1000"
    /// splits on whitespace into "Uid:", "1000" and so on, and element 1 is not "0", so the answer
    /// is false. A missing line gives false too.
    /// </summary>
    private static bool RunningAsRoot() =>
        File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("Uid:", StringComparison.Ordinal)) is { } uid &&
        uid.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries).ElementAtOrDefault(1) == "0";
}
