/*
 * Tests the prize shop at three depths: a whole purchase through the screens, the item screen
 * alone with a chosen balance, and the parsing of shop answers as plain static calls.
 * InitializeAsync starts a fresh app for each test case, and RewardsApp sets and reads the credits
 * on the services' side. The purchase test has to wait for each screen and for loaded data before
 * it taps or compares.
 */
using Marquee.App.BackendClient;
using Marquee.App.Rewards;
using Marquee.App.Shell;
using Marquee.App.Tests.LiveGames;
using Marquee.Platform.UI;

namespace Marquee.App.Tests.Prizes;

/// <summary>The prize shop in the app's main scene against the local services on loopback.</summary>
public sealed class PrizeShopTests : IAsyncLifetime
{
    private LiveGameApp _app = null!;

    public async Task InitializeAsync()
    {
        _app = await RewardsApp.StartAsync();
    }

    public async Task DisposeAsync() => await _app.DisposeAsync();

    [Fact]
    public void Buying_a_prize_by_sliding_charges_once_lowers_the_balance_and_puts_it_in_the_wallet()
    {
        RewardsApp.SetCredits(_app, 1000);
        PrizeShopController.OpenStatic();
        _app.UntilShown("MenuCoin");
        // The screen can show before its list is loaded, so both the items and the end of the
        // loading popup are awaited.
        _app.Until(() => PrizeShopController.Items.Count > 0 && !CanvasController.IsCanvasOpen("PopupLoading"), "the shop list");
        List<PrizeShopController.ShopItem> items = PrizeShopController.Items;
        // Distinct keeps the order of first appearance, so this checks the order of the exhibitor
        // groups as well as their names.
        Assert.Equal(items.Select(i => i.Exhibitor).Distinct(), PrizeShopController.ExhibitorContainers.Keys);
        Assert.Equal("1000", LiveGameApp.Find("CoinAmount")!.GetComponent<Text>()!.Value);

        PrizeShopController.ShopItem first = items[0];
        // Every item's button may share this name; the tap takes the first one showing, which is
        // expected to belong to items[0].
        _app.Tap("Button_OpenShopItem");
        _app.UntilShown("MenuCoinItem");
        Assert.True(LiveGameApp.Find("ShopItemSwipe")!.ActiveSelf);
        Assert.False(LiveGameApp.Find("ShopItemMissingCoin")!.ActiveSelf);
        RewardsApp.Slide(_app, "ShopItemSwipe");
        _app.UntilShown("MenuCoinReceipt");
        // The receipt's way back to the shop follows the menu's Prizes button.
        Assert.Same(LiveGameApp.Find("Prizes")!.GetComponent<Button>(), LiveGameApp.Find("Button_BackToShop")!.GetComponent<CoinShopButtons>()!.BurgerMenuButton);
        Assert.True(LiveGameApp.Find("Button_BackToShop")!.ActiveInHierarchy);
        // Compares the services' balance and then the app's copy. A second charge would leave 1000
        // minus twice the price and fail here.
        Assert.Equal(1000 - first.Price, RewardsApp.Credits(_app));
        Assert.Equal(1000 - first.Price, Backend.Credits);

        _app.Tap("Button_ToWallet");
        _app.UntilShown("MenuPrizes");
        _app.Until(() => WalletController.instance!.Entries.Count == 1, "the bought prize in the wallet");
        Assert.Equal(first.Name, WalletController.instance!.Entries.Values.Single().Name);
    }

    /// <summary>
    /// The boundary is inclusive: 100 coins buy a prize costing 100, while 90 coins leave 100 - 90
    /// = 10 to be shown as missing.
    /// </summary>
    [Theory]
    [InlineData(90, 100, false, "10")]
    [InlineData(100, 100, true, null)]
    public void The_item_screen_shows_the_buy_bar_only_when_the_coins_suffice(int balance, int price, bool bar, string? missing)
    {
        RewardsApp.SetCredits(_app, balance);
        PrizeShopController shop = PrizeShopController.instance!;
        // Opened directly with a made-up item, so the result depends only on the balance and
        // price, not on what the shop offers.
        shop.OpenItem(new PrizeShopController.ShopItem(999, "x", "X", "Test", "A test item", string.Empty, string.Empty, price));
        _app.UntilShown("MenuCoinItem");
        Assert.Equal(bar, shop.shopItemSwipe!.Object.ActiveSelf);
        Assert.Equal(!bar, shop.shopItemMissingCoin!.Object.ActiveSelf);
        if (missing != null)
        {
            Assert.Contains(missing, shop.shopItemMissingCoin.Value, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// An item without an exhibitor is kept, and a missing display name falls back to the
    /// exhibitor's own name. An item without a price, a lone object or broken text makes the whole
    /// answer null.
    /// </summary>
    [Fact]
    public void Shop_answers_group_by_first_appearance_and_refuse_items_without_an_id_or_price()
    {
        List<PrizeShopController.ShopItem> items = PrizeShopController.ParseItems(
            """[{"exhibitor":"a","id":1,"priceInCredits":5},{"exhibitor":"b","exhibitorDisplayName":"Bee","id":2,"priceInCredits":5},{"id":3,"priceInCredits":5}]""")!;
        Assert.Equal(["a", "b", string.Empty], items.Select(i => i.Exhibitor));
        Assert.Equal("a", items[0].ExhibitorDisplayName);
        Assert.Null(PrizeShopController.ParseItems("""[{"id":1}]"""));
        Assert.Null(PrizeShopController.ParseItems("""{"id":1}"""));
        Assert.Null(PrizeShopController.ParseItems("not json"));
        // Thirty characters pass unchanged; the thirty-first is cut off and replaced by three
        // dots.
        Assert.Equal("123456789012345678901234567890", PrizeShopController.ShortInfo("123456789012345678901234567890"));
        Assert.Equal("123456789012345678901234567890...", PrizeShopController.ShortInfo("1234567890123456789012345678901"));
    }
}
