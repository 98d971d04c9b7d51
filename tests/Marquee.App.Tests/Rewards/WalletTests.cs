/*
 * Grants prizes straight into the server's database, opens them in the wallet and redeems each
 * kind: QR code, coupon, swipe, claimable QR code and link. The app tests follow one path: grant,
 * OpenWallet, OpenPrize, then OpenFooter, where the redeeming happens. Prizes have to be granted
 * before the wallet opens, because its list is fetched then. Claims are checked both on screen and
 * in the database. The theories at the end call the label and text functions directly, although
 * xUnit still starts an app for each of their cases.
 */
using System.Text.Json.Nodes;
using Marquee.App.BackendClient;
using Marquee.App.Rewards;
using Marquee.App.Shell;
using Marquee.App.Tests.LiveGames;
using Marquee.Platform;
using Marquee.Platform.Assets;
using Marquee.Platform.Device;
using Marquee.Platform.UI;
using ZXing;

namespace Marquee.App.Tests.Prizes;

/// <summary>The prize wallet, the prize page and each way of redeeming against the local services on loopback.</summary>
public sealed class WalletTests : IAsyncLifetime
{
    private LiveGameApp _app = null!;

    public async Task InitializeAsync()
    {
        _app = await RewardsApp.StartAsync();
    }

    public async Task DisposeAsync()
    {
        // The handler is static, so one left behind by the link test would catch addresses opened
        // by later tests.
        UrlOpener.Handler = null;
        await _app.DisposeAsync();
    }

    private WalletController Wallet => WalletController.instance!;

    /// <summary>
    /// The number covers all listed prizes, claimed ones too, and a wrong number makes the wait
    /// fail.
    /// </summary>
    private void OpenWallet(int entries)
    {
        WalletController.OpenStatic();
        _app.UntilShown("MenuPrizes");
        _app.Until(() => Wallet.PriceJsonList.Count == entries && !CanvasController.IsCanvasOpen("PopupLoading"), "the wallet list");
    }

    /// <summary>Opens the usable prize of that name and waits for its page.</summary>
    private RedeemPrizeFooter OpenPrize(string name)
    {
        // Claimed prizes are not among the entries, so Single throws for them as it does for two
        // usable prizes of one name.
        SceneObject entry = Wallet.Entries.Single(e => e.Value.Name == name).Key;
        _app.Tap(entry.Name);
        _app.UntilShown("MenuPrizeItem");
        return PriceItemProxy.Instance!.PrizeFooter!;
    }

    private void OpenFooter(RedeemPrizeFooter footer)
    {
        _app.Tap("FooterTab");
        // The footer counts as open only when its movement has ended, so that later taps do not
        // land on a moving target.
        _app.Until(() => !footer.isClosed && !footer.inTransition, "the footer open");
    }

    [Fact]
    public void Five_prizes_fill_two_columns_with_claimed_and_expired_ones_greyed_at_the_end()
    {
        // The answer lists the newest first: popcorn, ticket (claimed), poster, soda, club.
        RewardsApp.Grant(_app, 5);
        RewardsApp.Grant(_app, 2);
        RewardsApp.Grant(_app, 3);
        RewardsApp.Grant(_app, 4, claimed: true);
        RewardsApp.Grant(_app, 1);
        OpenWallet(5);
        // Reads each column from top to bottom, taking the text named InfoText of every entry.
        string[] Names(string column) => LiveGameApp.Find(column)!.Children.Select(c => c.GetComponentsInChildren<Text>(true).First(t => t.Object.Name == "InfoText").Value).ToArray();
        // The place in the answer picks the column: popcorn, poster and club at 0, 2 and 4 go
        // left, ticket and soda at 1 and 3 go right. The claimed ticket then drops below the soda
        // in its own column.
        Assert.Equal(["Small popcorn", "Film poster", "The trailer club"], Names("PrizeColumn_Left"));
        Assert.Equal(["Soda of your choice", "20% off a ticket"], Names("PrizeColumn_Right"));
        // Five prizes are listed but four can be opened, since the claimed one gets no entry.
        Assert.Equal(4, Wallet.Entries.Count);
        SceneObject claimed = LiveGameApp.Find("PrizeColumn_Right")!.Children[^1];
        Assert.False(claimed.GetComponentInChildren<Button>(true)!.Interactable);
        // The stamp in the DK market's words, upper-cased.
        Assert.Equal("INDLØST", claimed.Children[3].GetComponentInChildren<Text>(true)!.Value);
        Assert.False(LiveGameApp.Find("NoPricesMarker")!.ActiveSelf);
    }

    [Fact]
    public void An_empty_wallet_shows_only_its_marker_and_the_stored_list_is_never_logged()
    {
        OpenWallet(0);
        Assert.True(LiveGameApp.Find("NoPricesMarker")!.ActiveSelf);
        Assert.False(CanvasController.IsCanvasOpen("PopupLoading"));

        RewardsApp.Grant(_app, 4);
        OpenWallet(1);
        // The coupon code must be in the stored list, or its absence from the log below would
        // prove nothing.
        Assert.Contains("MARQUEE-20-OFF", MyPrefs.WalletJson, StringComparison.Ordinal);
        Assert.DoesNotContain(_app.LogLines(), l => l.Contains("MARQUEE-20-OFF", StringComparison.Ordinal));
    }

    [Fact]
    public void A_qr_prize_shows_the_services_code_which_decodes_back_to_its_text_and_opening_the_footer_copies_it()
    {
        RewardsApp.Grant(_app, 1);
        OpenWallet(1);
        RedeemPrizeFooter footer = OpenPrize("Small popcorn");
        Assert.Equal(RedeemPrizeFooter.PrizeType.QrCode, WalletController.LastPrizeType);
        Texture qr = footer.QRCode!.Sprite!.Texture;
        // Point filtering keeps the edges of the code's squares sharp when it is scaled up.
        Assert.Equal(TextureFilter.Point, qr.Filter);
        var reader = new BarcodeReaderGeneric();
        // The pixels are handed over as four bytes each in RGBA order. The format must match the
        // texture, or the reader would see a garbled picture.
        Result? decoded = reader.Decode(new RGBLuminanceSource(qr.RawPixels.ToArray(), qr.Width, qr.Height, RGBLuminanceSource.BitmapFormat.RGBA32));
        Assert.Equal("MQ-POPCORN-SMALL", decoded?.Text);
        Assert.Equal("MQ-POPCORN-SMALL", footer.QRText!.Value);

        // Emptied first, so that the text found afterwards can only have come from opening the
        // footer.
        SystemClipboard.Text = string.Empty;
        OpenFooter(footer);
        Assert.Equal("MQ-POPCORN-SMALL", SystemClipboard.Text);
        Assert.True(footer.QrCodeGrp!.ActiveInHierarchy);
        Assert.True(Wallet.EnableQRCodeRotation);
    }

    [Fact]
    public void The_information_button_fades_to_the_redemption_text_and_the_bars_back_button_returns()
    {
        RewardsApp.Grant(_app, 1);
        OpenWallet(1);
        OpenPrize("Small popcorn");
        PriceItemProxy page = PriceItemProxy.Instance!;
        CanvasGroup main = page.MainPrizeScreen!.CanvasGrpToFade!, info = page.RedeemInfoScreen!.CanvasGrpToFade!;
        // Both views sit on the same page and are swapped by fading, so one alpha is 1 while the
        // other is 0.
        Assert.Equal((1f, 0f), (main.Alpha, info.Alpha));
        Assert.True(page.RedeemInfoButton!.ActiveInHierarchy);
        Assert.False(string.IsNullOrEmpty(page.Information!.Value));

        _app.Tap("Button_RedeemInfo");
        _app.Until(() => info.Alpha == 1f && main.Alpha == 0f, "the information view");
        Assert.True(LiveGameApp.Find("CostumeBackButton") is { ActiveInHierarchy: true });
        _app.Tap("CostumeBackButton");
        _app.Until(() => info.Alpha == 0f && main.Alpha == 1f, "the main view again");
        // The back button has only undone the fade; the prize page is still the current screen.
        Assert.Equal("MenuPrizeItem", CanvasController.instance!.CurrentCanvasName);
    }

    [Fact]
    public void A_coupon_prize_copies_its_code_each_time_the_footer_opens()
    {
        RewardsApp.Grant(_app, 4);
        OpenWallet(1);
        RedeemPrizeFooter footer = OpenPrize("20% off a ticket");
        Assert.Equal(RedeemPrizeFooter.PrizeType.CouponCode, WalletController.LastPrizeType);
        Assert.Equal("MARQUEE-20-OFF", footer.CouponCode!.Value);
        // The second round, with an emptied clipboard, shows that the copying belongs to opening
        // the footer and not to loading the page.
        for (int i = 0; i < 2; i++)
        {
            SystemClipboard.Text = string.Empty;
            OpenFooter(footer);
            Assert.Equal("MARQUEE-20-OFF", SystemClipboard.Text);
            _app.Tap("FooterTab");
            _app.Until(() => footer.isClosed && !footer.inTransition, "the footer closed");
        }
    }

    [Fact]
    public void A_swipe_prize_is_claimed_once_on_the_server_stamped_in_the_wallet_and_confirmed()
    {
        RewardsApp.Grant(_app, 3);
        OpenWallet(1);
        // Held from before the claim, so the stamp is checked on the same object that was opened.
        SceneObject entry = Wallet.Entries.Keys.Single();
        RedeemPrizeFooter footer = OpenPrize("Film poster");
        Assert.Equal(RedeemPrizeFooter.PrizeType.Swipe, WalletController.LastPrizeType);
        OpenFooter(footer);
        RewardsApp.Slide(_app, "ClaimSwipeBar");
        _app.UntilShown("MenuPrizes");
        _app.Until(() => _app.PopupOpen, "the claimed popup");
        Assert.Equal(Wallet.Loc_Claimed, LiveGameApp.PopupText());
        // Child 3 of an entry is its claimed stamp.
        Assert.True(entry.Children[3].ActiveSelf);
        // The query names no prize and relies on this test having granted just one.
        Assert.Equal(1L, RewardsApp.Db(_app).QueryScalar<long>("SELECT claimed FROM rewards_user_prizes WHERE account_id = $a", ("$a", (long)Backend.BackendId)));
    }

    [Fact]
    public void A_claimable_qr_prize_shows_its_code_after_the_claim_and_closes_the_page_when_the_time_is_up()
    {
        RewardsApp.Grant(_app, 2);
        OpenWallet(1);
        RedeemPrizeFooter footer = OpenPrize("Soda of your choice");
        Assert.Equal(RedeemPrizeFooter.PrizeType.QrCodeClaimable, WalletController.LastPrizeType);
        // The code stays hidden until the claim, so it cannot be used while the prize still counts
        // as unclaimed.
        Assert.False(footer.QrCodeGrp!.ActiveSelf);
        OpenFooter(footer);
        _app.Tap("ClaimQrCodeButton");
        // The claim closes the footer and opens it again, so the wait needs the code visible and
        // the footer at rest.
        _app.Until(() => footer.QrCodeGrp.ActiveInHierarchy && !footer.isClosed && !footer.inTransition, "the footer reopened with the code");
        Assert.Equal(1L, RewardsApp.Db(_app).QueryScalar<long>("SELECT claimed FROM rewards_user_prizes WHERE account_id = $a", ("$a", (long)Backend.BackendId)));
        // Cuts the remaining time to a tenth of a second, so the end of the countdown comes
        // without a long wait.
        footer._countdown = 0.1f;
        _app.UntilShown("MenuPrizes");
        _app.Until(() => _app.PopupOpen, "the claimed popup");
    }

    [Fact]
    public void A_link_prize_opens_its_address_in_the_browser()
    {
        Uri? opened = null;
        // Catches the address in a variable, so the test can compare it without a browser.
        UrlOpener.Handler = u => opened = u;
        RewardsApp.Grant(_app, 5);
        OpenWallet(1);
        RedeemPrizeFooter footer = OpenPrize("The trailer club");
        // A link prize has no code or claim of its own, so its type is None and the footer's title
        // invites to read more.
        Assert.Equal(RedeemPrizeFooter.PrizeType.None, WalletController.LastPrizeType);
        Assert.Equal(footer.Loc_FooterTitleReadMore, footer.FooterTitleText!.Value);
        OpenFooter(footer);
        _app.Tap("CustomLinkButton");
        Assert.Equal("https://marquee.invalid/trailer-club", opened?.ToString());
    }

    /// <summary>
    /// A fixed local time, so the labels do not depend on the day the test runs.
    /// </summary>
    private static readonly DateTime Noon = new(2026, 6, 10, 12, 0, 0, DateTimeKind.Local);

    /// <summary>
    /// Up to three days the remaining time is in red, six days are plain, and fourteen give the
    /// date itself. A passed expiry gets the other wording with its date in red.
    /// </summary>
    [Theory]
    [InlineData(0, "Valid until <color=#FF0000>Today</color>")]
    [InlineData(1, "Valid until <color=#FF0000>Tomorrow</color>")]
    [InlineData(3, "Valid until <color=#FF0000>3 Days</color>")]
    [InlineData(6, "Valid until 6 Days")]
    [InlineData(14, "Valid until June 24 2026")]
    [InlineData(-1, "Expired: <color=#FF0000>June 9 2026</color>")]
    public void Expiry_labels_count_local_calendar_days(int days, string label)
    {
        var texts = new WalletTexts("Valid until {0}", "Today", "Tomorrow", "{0} Days", "Expired");
        // Expiry is at 23:00 local time, handed over in UTC. With 1 day that is 35 hours after
        // noon and still Tomorrow, because dates are compared and not spans of 24 hours. With -1
        // it is 13 hours before noon and has passed.
        DateTime expiry = Noon.AddDays(days).Date.AddHours(23).ToUniversalTime();
        Assert.Equal(label, PrizeLabels.DaysLeftLabel(expiry, Noon, texts, System.Globalization.CultureInfo.GetCultureInfo("en-US")));
        Assert.Equal(days < 0, PrizeLabels.HasPassed(expiry, Noon));
    }

    /// <summary>
    /// A colour tag makes the name lose all its tags, bold included. A name without one is left as
    /// it is.
    /// </summary>
    [Theory]
    [InlineData("<color=#FF0000>Big</color> <b>popcorn</b>", "Big popcorn")]
    [InlineData("<b>Big</b> popcorn", "<b>Big</b> popcorn")]
    public void Colour_tagged_names_lose_their_tags_in_the_list(string name, string shown) =>
        Assert.Equal(shown, PrizeLabels.RemoveRichTagsFromString(name));

    /// <summary>
    /// The title is cut out and the text around it joined, so "Before " and "after" give "Before
    /// after". Without an end tag, or with nothing between the tags, the text stays whole and the
    /// title is null.
    /// </summary>
    [Theory]
    [InlineData("<footertitle>Hurry</footertitle>Show it now", "Show it now", "Hurry")]
    [InlineData("Before <footertitle>Mid</footertitle>after", "Before after", "Mid")]
    [InlineData("<footertitle>No end", "<footertitle>No end", null)]
    [InlineData("<footertitle></footertitle>", "<footertitle></footertitle>", null)]
    public void A_tagged_footer_title_is_taken_out_of_the_instruction(string text, string shown, string? title) =>
        Assert.Equal((shown, title), RedeemPrizeFooter.SplitFooterTitle(text, "footertitle"));
}
