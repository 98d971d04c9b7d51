/*
 * Walks the greeting-card screens from start to end as a user would, using ScreengramApp for the
 * shared steps. The tap, type and wait calls drive the app's own loop, and each wait names a
 * visible state, because loads and uploads finish some steps after the tap that began them.
 * PayAsync leaves the app for a real browser and brings back only the page's return link, which
 * the test passes on as a deep link. The second test covers saving, restarting and deleting
 * without any payment. Each test gets its own app and photo file.
 */
using System.Text.RegularExpressions;
using Marquee.App.BackendClient;
using Marquee.App.Screengram;
using Marquee.App.Shell;
using Marquee.App.Tests.LiveGames;
using Marquee.Platform;
using Marquee.Platform.UI;
using Marquee.Tests.Shared;
using Microsoft.Playwright;
using ScreengramBackend.Models;

namespace Marquee.App.Tests.Screengram;

/// <summary>
/// The greeting-card road on loopback, through the app's own screens: create a card from a template,
/// type a text, pick a photo, save, see it on the main screen, book it on a show, apply a discount code,
/// pay (or cancel, or leave pending) on the payment page in headless chromium, come back through the
/// page's return link, and see the ordered card with its state and show.
/// </summary>
public sealed partial class ScreengramRoadTests : IAsyncLifetime
{
    private const string Chromium = "/usr/bin/chromium";
    private LiveGameApp _app = null!;
    private string _photo = null!;

    public async Task InitializeAsync()
    {
        _app = await ScreengramApp.StartAsync();
        // A unique name keeps parallel or aborted runs from sharing the file.
        _photo = Path.Combine(Path.GetTempPath(), "marquee-sgphoto-" + Guid.NewGuid().ToString("N") + ".png");
        await File.WriteAllBytesAsync(_photo, TestPictures.Detailed(480, 360).EncodeToPng());
    }

    public async Task DisposeAsync()
    {
        // The app goes first, while the handlers and settings it uses are still in place.
        await _app.DisposeAsync();
        ScreengramApp.ResetStatics();
        MyPrefs.Store = null!;
        File.Delete(_photo);
    }

    /// <summary>
    /// Each case gives the payment page's button, the card number, the expected state, the popup
    /// and whether the payment stays open. An empty number leaves the form blank, as cancelling
    /// needs none. The second number ends as Pending, for which no popup may appear.
    /// </summary>
    [Theory]
    [InlineData("pay", "4242 4242 4242 4242", UserCardStatus.Approved, "success", false)]
    [InlineData("cancel", "", UserCardStatus.Rejected, "failure", false)]
    [InlineData("pay", "4000 0000 0000 3220", UserCardStatus.Pending, null, true)]
    public async Task A_card_made_in_the_editor_is_booked_discounted_and_paid_in_chromium_and_the_main_screen_shows_its_state(
        string button, string number, UserCardStatus cardStatus, string? result, bool staysPending)
    {
        // Checked first, so a missing browser fails at once and not after the whole walk through
        // the screens.
        Assert.True(File.Exists(Chromium), "the chromium package is missing (.ci/run installs it)");
        ScreengramApp.OpenMain(_app);
        ScreengramApp.OpenEditorFor(_app, "card-birthday");
        Assert.NotNull(ScreengramEditor.instance!.EditorCardView!.RenderTexture);
        Assert.Equal((1920, 1080), (ScreengramEditor.instance.screengramRenderTexture!.Width, ScreengramEditor.instance.screengramRenderTexture.Height));

        ScreengramApp.TypeInto(_app, "Row_Text_Title", "Happy birthday Anna");
        Assert.Equal("Happy birthday Anna", ScreengramEditor.instance.CardScene!.InputTexts.First(t => t.Key == "Title").Text!.Value);
        ScreengramApp.PickPhoto(_app, "Photo", _photo);
        // The upload runs beside the screen. The input's value becomes a 32-digit hex id when it
        // is done, so its length serves as the signal.
        _app.Until(() => ScreengramEditor.instance.userCard!.InputImages!["Photo"].Length == 32, "the photo's upload");
        Assert.Matches("^[0-9a-f]{32}$", ScreengramEditor.instance.userCard!.InputImages!["Photo"]);

        _app.Tap("SaveButton");
        ScreengramApp.UntilMainBuilt(_app);
        _app.Until(() => LiveGameApp.Find("SavedCard") is { ActiveInHierarchy: true }, "the saved card on the main screen");
        Screengram_UserCardModel saved = Assert.Single(ScreengramController.LocalTemplates);
        Assert.Equal("Happy birthday Anna", saved.InputTexts!["Title"]);
        Assert.StartsWith("file://", saved.CoverAssetID, StringComparison.Ordinal);
        Assert.True(File.Exists(saved.CoverAssetID![7..]));

        _app.Tap(ScreengramController.FindChild(LiveGameApp.Find("SavedCard")!, "Button_Reserve")!);
        _app.UntilShown("ScreengramReservation");
        Dropdown city = LiveGameApp.Find("Dropdown_City")!.GetComponent<Dropdown>()!;
        // Chosen by its text, so the order of the list does not matter. The city has one cinema,
        // so the date picker follows without a cinema being chosen.
        city.Value = city.Options.FindIndex(o => o.Text == "Copenhagen");
        _app.Until(() => LiveGameApp.Find("ReserveDatePicker") is { ActiveInHierarchy: true }, "the date picker after the only cinema of the city");
        // Built like the picker's object names, for example "Day_2030-03-07", in the invariant
        // culture so the machine's language cannot change it.
        string tomorrow = "Day_" + DateTime.Now.Date.AddDays(1).ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
        _app.Until(() => !CanvasController.IsCanvasOpen("PopupLoading"), "today's shows");
        // Today's shows load by themselves. Tapping tomorrow before that load has ended would
        // leave it unclear whose buttons the next wait finds.
        _app.Until(() => ScreengramReservation.instance!.screenDropDown != null && ScreengramReservation.instance.CR_GetShows == null && !CanvasController.IsCanvasOpen("PopupLoading"), "today's shows, loaded at once");
        _app.Tap(tomorrow);
        _app.Until(() => ShowButtons().Count > 0 && !CanvasController.IsCanvasOpen("PopupLoading"), "tomorrow's shows");
        Assert.Equal(DateTime.Now.Date.AddDays(1), LiveGameApp.Find("ReserveDatePicker")!.GetComponent<ScreengramDatePicker>()!.SelectedDate);
        // Takes a show that can be booked; buttons that cannot be pressed are passed over.
        Button show = ShowButtons().First(b => b.Interactable);
        string info = ScreengramController.Child<Text>(show.Object, "Text_Info")!.Value;
        Assert.Contains("Northlight Bio Centrum", info, StringComparison.Ordinal);
        _app.Tap(show.Object);
        _app.UntilShown("ScreengramConfirmation");

        InputField code = LiveGameApp.Find("CodeInputField")!.GetComponent<InputField>()!;
        _app.Tap(code.Object);
        Input.Simulator.Type("WELCOME25");
        _app.Step(2);
        // Leaving the field ends the entry, and only then does the test wait for the code to be
        // accepted.
        code.DeactivateInputField();
        _app.Until(() => LiveGameApp.Find("Text_CodeApplied") is { ActiveInHierarchy: true }, "the discount code");
        ScreengramConfirmation checkout = ScreengramConfirmation.instance!;
        // 25 off leaves 75, the same total PayAsync later expects on the page as "75.00 DKK".
        Assert.Equal(25m, checkout.validDiscountAmount);
        Assert.Contains("75", checkout.ReceiptTotalAmount!.Value, StringComparison.Ordinal);
        // The market's texts carry the applied-code message; {0} is the campaign's name.
        _app.Until(() => _app.PopupOpen, "the applied-code popup");
        Assert.Contains("Welcome", LiveGameApp.PopupText(), StringComparison.Ordinal);
        _app.PressPopupOk();

        _app.Tap("Button_Confirm");
        // The address is caught by the handler ScreengramApp installed, so no browser opens by
        // itself.
        _app.Until(() => ScreengramApp.LastOpened() != null, "the payment page to open", seconds: 20);
        // The app stores the id of the card being paid before it leaves for the page; the return
        // link must end in that same id.
        string card = MyPrefs.ScreengramPaymentCardId!;
        Assert.False(string.IsNullOrEmpty(card));

        string back = await PayAsync(ScreengramApp.LastOpened()!.AbsoluteUri, button, number);
        Assert.Equal("marquee://app/link/screengram/" + card, back);

        // The page's return link reaches the running app as a deep link (a second start hands it over).
        Backend.OnDeeplink(back);
        ScreengramApp.UntilMainBuilt(_app);
        ScreengramController texts = ScreengramController.instance!;
        string status = texts.StatusText(cardStatus);
        // Maps the case to the exact localized text; null means that no popup is expected.
        string? popup = result switch { "success" => texts.Loc_CardBookingSuccesful, "failure" => texts.Loc_CardPaymentUnsuccesful, _ => null };
        _app.Until(() => OrderedStatus() == status, "the ordered card's state " + status, seconds: 15);
        SceneObject ordered = LiveGameApp.Find("OrderedCard")!;
        Assert.Contains("Northlight Bio Centrum", ScreengramController.Child<Text>(ordered, "Text_Info")!.Value, StringComparison.Ordinal);
        if (popup != null)
        {
            _app.Until(() => _app.PopupOpen && LiveGameApp.PopupText() == popup, "the result popup");
            _app.PressPopupOk();
        }
        else
        {
            // Absence cannot be waited for, so the app gets 20 steps in which a wrong popup could
            // appear.
            _app.Step(20);
            Assert.False(_app.PopupOpen, "a pending payment is no failure: " + LiveGameApp.PopupText());
        }

        // The stored id marks an unsettled payment: it is kept while the state is Pending and
        // cleared once the result is known, whether paid or cancelled.
        Assert.Equal(staysPending ? card : null, MyPrefs.ScreengramPaymentCardId);
        if (staysPending)
        {
            // Settled later on the same page: the main screen, still in front, asks again and tells the result.
            ScreengramController.PendingRecheckSeconds = 1f;
            // Pays again on the address opened earlier, this time with the number that is
            // approved. The return link is ignored on purpose: the main screen has to notice by
            // its own repeated question, shortened here to 1 s.
            await PayAsync(ScreengramApp.LastOpened()!.AbsoluteUri, "pay", "4242 4242 4242 4242");
            _app.Until(() => OrderedStatus() == texts.StatusText(UserCardStatus.Approved), "the settled payment", seconds: 15);
            _app.Until(() => _app.PopupOpen && LiveGameApp.PopupText() == texts.Loc_CardBookingSuccesful, "the success popup");
            _app.PressPopupOk();
            Assert.Null(MyPrefs.ScreengramPaymentCardId);
        }

        // By now the pending case has been settled as Approved too, so both expect the same
        // viewer; only the cancelled card skips it.
        if (cardStatus == UserCardStatus.Approved || staysPending)
        {
            _app.Tap(LiveGameApp.Find("OrderedCard")!);
            _app.UntilShown("ScreengramViewer");
            Assert.Contains("Northlight Bio Centrum", ScreengramEditor.instance!.ViewerShowInfo!.Value, StringComparison.Ordinal);
            Assert.Equal(texts.StatusText(UserCardStatus.Approved), ScreengramEditor.instance.ViewerTitle!.Value);
            Assert.True(ScreengramEditor.instance.ViewerWarningDontBeLate!.ActiveInHierarchy);
            // The viewer is served by the same ScreengramEditor class, so its Save button must be
            // switched off for an ordered card.
            Assert.False(ScreengramEditor.instance.SaveButton!.Object.ActiveSelf);
            _app.Tap("BackButton");
            ScreengramApp.UntilMainBuilt(_app);
        }
    }

    [Fact]
    public void A_saved_card_survives_a_restart_and_can_be_deleted()
    {
        ScreengramApp.OpenMain(_app);
        ScreengramApp.OpenEditorFor(_app, "card-thanks");
        // Fills the receiver row, a field of the card record itself, where the other test fills a
        // text of the scene.
        ScreengramApp.TypeInto(_app, "Row_Receiver", "Grandma");
        _app.Tap("SaveButton");
        ScreengramApp.UntilMainBuilt(_app);
        _app.Until(() => LiveGameApp.Find("SavedCard") is { ActiveInHierarchy: true }, "the saved card");

        // Stands in for closing the app. The list is copied first because unloading changes it
        // during the loop.
        foreach (Scene s in SceneManager.LoadedScenes.ToArray())
        {
            SceneManager.UnloadScene(s);
        }

        _app.StartApp();
        ScreengramApp.OpenMain(_app);
        _app.Until(() => LiveGameApp.Find("SavedCard") is { ActiveInHierarchy: true }, "the saved card after the restart");
        Assert.Equal("Grandma", Assert.Single(ScreengramController.LocalTemplates).Receiver);

        _app.Tap(ScreengramController.FindChild(LiveGameApp.Find("SavedCard")!, "Button_Delete")!);
        // Deleting asks for confirmation, and the card goes only after OK.
        _app.PressPopupOk();
        ScreengramApp.UntilMainBuilt(_app);
        _app.Step(10);
        Assert.Empty(ScreengramController.LocalTemplates);
        // Holds both when the object is gone and when it is merely inactive.
        Assert.False(LiveGameApp.Find("SavedCard") is { ActiveInHierarchy: true });
    }

    /// <summary>
    /// Inactive buttons are left out, so the count reflects only shows now on screen.
    /// </summary>
    private static List<Button> ShowButtons() =>
        LiveGameApp.Find("ShowContainer")!.GetComponentsInChildren<Button>(false).Where(b => b.Object.Name.StartsWith("Show_", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// Returns null while no ordered card is visible, which lets a wait call it again and again
    /// without failing.
    /// </summary>
    private static string? OrderedStatus() =>
        LiveGameApp.Find("OrderedCard") is { ActiveInHierarchy: true } o ? ScreengramController.Child<Text>(o, "Text_Status")?.Value : null;

    /// <summary>
    /// Starts a fresh browser for each call, so nothing carries over between two payments. The
    /// amount check ties it to the discounted order: any other total fails here.
    /// </summary>
    private static async Task<string> PayAsync(string url, string button, string number)
    {
        using IPlaywright playwright = await Playwright.CreateAsync();
        await using IBrowser browser = await playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions
        {
            ExecutablePath = Chromium,
            Headless = true,
            Args = RunningAsRoot() ? ["--no-sandbox"] : [],
            Timeout = 30000,
        });
        IPage page = await browser.NewPageAsync();
        page.SetDefaultTimeout(15000);
        await page.GotoAsync(url);
        Assert.Equal("75.00 DKK", await page.InnerTextAsync("#amount"));
        if (number.Length > 0)
        {
            await page.FillAsync("#card", number);
            await page.FillAsync("#expiry", "12/30");
            await page.FillAsync("#cvc", "123");
        }

        await page.ClickAsync("#" + button);
        // Attached is enough: the link only has to be in the page, not visible.
        await page.WaitForSelectorAsync("#back", new PageWaitForSelectorOptions { State = WaitForSelectorState.Attached });
        return await page.GetAttributeAsync("#back", "href") ?? string.Empty;
    }

    /// <summary>
    /// Chromium will not start as root with its sandbox on, hence the extra argument. A line such
    /// as "Uid: 0 0 0 0" splits into "Uid:" and four ids, and element 1 is the real user id; with
    /// no such line the answer is false.
    /// </summary>
    private static bool RunningAsRoot() =>
        File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("Uid:", StringComparison.Ordinal)) is { } uid &&
        Regex.Split(uid.Trim(), @"\s+").ElementAtOrDefault(1) == "0";
}
