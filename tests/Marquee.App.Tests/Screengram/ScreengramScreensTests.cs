/*
 * Drives the greeting-card screens of a running app by taps and typed text, against services
 * embedded in the same process. xUnit makes a new instance of the class for each test case, so
 * InitializeAsync starts a separate app for it and DisposeAsync stops that app. Tests wait with
 * Until or UntilShown before they read a control, because screens load over several frames.
 * Settings and screen instances are static, which is why teardown resets them.
 */
using Marquee.App.BackendClient;
using Marquee.App.Screengram;
using Marquee.App.Shell;
using Marquee.App.Tests.LiveGames;
using Marquee.Platform;
using Marquee.Platform.UI;
using ScreengramBackend.Models;

namespace Marquee.App.Tests.Screengram;

/// <summary>The catalogue (with and without developer mode), the discount code's answers and a sold-out show, on loopback.</summary>
public sealed class ScreengramScreensTests : IAsyncLifetime
{
    private LiveGameApp _app = null!;

    public async Task InitializeAsync() => _app = await ScreengramApp.StartAsync();

    public async Task DisposeAsync()
    {
        // Static settings outlive the app, so a developer run would otherwise change what later
        // tests see.
        MyPrefs.Developer = false;
        Tivora.MobileComponents.Util.Settings = () => Marquee.Platform.Device.SettingsStore.Default;
        await _app.DisposeAsync();
        ScreengramApp.ResetStatics();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_catalogue_lists_a_section_per_category_and_in_developer_mode_every_template_under_Dev(bool developer)
    {
        // The library reads developer mode from its settings store: here the app's own.
        Tivora.MobileComponents.Util.Settings = () => MyPrefs.Store;
        MyPrefs.Developer = developer;
        ScreengramApp.OpenMain(_app);
        for (int opening = 0; opening < 2; opening++)
        {
            _app.Tap("AddTemplateButton");
            _app.UntilShown("ScreengramCreation");
            // The screen can be shown before its sections are loaded; the closing of the loading
            // popup marks the end of that.
            _app.Until(() => !CanvasController.IsCanvasOpen("PopupLoading"), "the catalogue");
            string[] titles = Sections().Select(s => ScreengramController.Child<Text>(s, "Text_Title")!.Value).ToArray();
            // The service holds three templates, one per category, so developer mode adds a fourth
            // section with all three again.
            Assert.Equal(developer ? ["Birthday", "Love", "Thank you", "Dev"] : ["Birthday", "Love", "Thank you"], titles);
            Assert.Equal(developer ? [1, 1, 1, 3] : [1, 1, 1], Sections().Select(s => ScreengramController.FindChild(s, "CardContainer")!.Children.Count).ToArray());

            // Leaving and coming back builds the sections afresh, never twice.
            _app.Tap("BackButton");
            ScreengramApp.UntilMainBuilt(_app);
        }

        _app.Tap("AddTemplateButton");
        _app.UntilShown("ScreengramCreation");
        _app.Until(() => !CanvasController.IsCanvasOpen("PopupLoading"), "the catalogue");
        // In developer mode the same card also stands under Dev, so the search is kept to the
        // first section, Birthday.
        _app.Tap(ScreengramController.FindChild(Sections()[0], "Card_card-birthday")!);
        if (developer)
        {
            _app.Until(() => _app.PopupOpen && LiveGameApp.PopupText() == "Show QA version?", "the QA question");
            _app.PressPopupOk();
        }
        else
        {
            Assert.False(_app.PopupOpen);
        }

        _app.UntilShown("ScreengramEditor");
        if (developer)
        {
            // The editor opens in both modes, so the log line is the proof that OK led to the QA
            // bundle.
            Assert.True(_app.Logged("Card AssetBundle ID (QA=True): bundle-card-birthday-qa"));
        }
    }

    [Theory]
    [InlineData("NOPE", "Text_CodeInvalid")]
    [InlineData("SUMMER10", "Text_CodeExpired")]
    public void A_code_the_service_refuses_shows_its_mark_and_leaves_the_total_and_the_field_for_another_try(string code, string mark)
    {
        ScreengramController.OpenIntro();
        _app.UntilShown("ScreengramIntro");
        // Card and show are built here, so the checkout opens without going through the editor and
        // the booking.
        var card = new Screengram_UserCardModel { CardID = "card-thanks", Status = UserCardStatus.Pending, CoverAssetID = "cover-card-thanks" };
        var show = new Screengram_ShowModel { Time = DateTime.Now.AddDays(1), MovieTitle = "Popcorn Planet", Cinema = "Northlight Bio Havn", Screen = "Screen 1", SpotsAvailable = 3 };
        ScreengramConfirmation.Setup(card, show);
        _app.UntilShown("ScreengramConfirmation");
        ScreengramConfirmation checkout = ScreengramConfirmation.instance!;
        string total = checkout.ReceiptTotalAmount!.Value;

        _app.Tap("CodeInputField");
        Input.Simulator.Type(code);
        _app.Step(2);
        // Ending the edit is what sets off the check of the code; the two frames before it let the
        // simulated typing reach the field.
        checkout.CodeInputField!.DeactivateInputField();
        _app.Until(() => LiveGameApp.Find(mark) is { ActiveInHierarchy: true }, "the mark " + mark);

        Assert.Null(checkout.validDiscountCode);
        Assert.Equal(0m, checkout.validDiscountAmount);
        Assert.Equal(total, checkout.ReceiptTotalAmount.Value);
        Assert.True(checkout.CodeInputField.Interactable);
        Assert.False(LiveGameApp.Find("Text_CodeApplied")!.ActiveInHierarchy);
    }

    [Fact]
    public void A_show_without_free_slots_reads_NA_and_cannot_be_booked_and_the_only_cinema_of_a_city_is_chosen_by_itself()
    {
        // The slots are emptied before a screen opens, so the first load of shows already sees
        // zero.
        Db().Execute("UPDATE sg_shows SET slots = 0 WHERE cinema_id = 'cin-dk-2'");
        ScreengramController.OpenIntro();
        _app.UntilShown("ScreengramIntro");
        ScreengramReservation.Setup(new Screengram_UserCardModel { CardID = "card-love", Status = UserCardStatus.Pending, CoverAssetID = "cover-card-love" });
        _app.UntilShown("ScreengramReservation");
        Dropdown city = LiveGameApp.Find("Dropdown_City")!.GetComponent<Dropdown>()!;
        city.Value = city.Options.FindIndex(o => o.Text == "Aarhus");
        // Choosing the city sets off the rest, as nothing here picks a cinema. CR_GetShows is also
        // null before a load has started, so the wait asks for the screen dropdown and a closed
        // popup as well.
        _app.Until(() => ScreengramReservation.instance!.screenDropDown != null && ScreengramReservation.instance.CR_GetShows == null && !CanvasController.IsCanvasOpen("PopupLoading"), "today's shows");
        Assert.Equal("Northlight Bio Havn", ScreengramReservation.instance!.cinemaDropDown!.CaptionText!.Value);
        _app.Tap("Day_" + DateTime.Now.Date.AddDays(1).ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture));
        // Assert.All passes on an empty list, so waiting for at least one show gives the check
        // below its meaning.
        _app.Until(() => Shows().Count > 0 && !CanvasController.IsCanvasOpen("PopupLoading"), "tomorrow's shows");

        Assert.All(Shows(), b =>
        {
            Assert.False(b.Interactable);
            Assert.Equal(ScreengramReservation.instance.Loc_NoSpotsAvailable, ScreengramController.FindChild(b.Object, "Image_Reserve")!.GetComponentInChildren<Text>()!.Value);
        });
        _app.Tap(Shows()[0].Object);
        // Ten frames give a wrongly accepted tap time to change the screen.
        _app.Step(10);
        Assert.True(_app.IsShown("ScreengramReservation"));
    }

    [Fact]
    public void One_card_scene_is_open_at_a_time_and_leaving_the_editor_for_another_screen_unloads_it()
    {
        ScreengramApp.OpenMain(_app);
        ScreengramApp.OpenEditorFor(_app, "card-birthday");
        Assert.NotNull(SceneManager.GetSceneByName("Happy birthday"));

        // A second card opened from code while the first is open: the first scene goes, the second comes.
        var love = new Screengram_CardModel { ID = "card-love", Name = "Movie date", BundleID = "bundle-card-love", InputTexts = new() { ["Title"] = "Popcorn?" }, InputImages = new() { ["Photo"] = string.Empty } };
        ScreengramEditor.Setup(ScreengramEditor.EditorAction.Create, love, false, null);
        // CardScene may still be the first card's, so the new scene's name is awaited as well.
        _app.Until(() => ScreengramEditor.instance!.CardScene != null && SceneManager.GetSceneByName("Movie date") != null, "the second card");
        Assert.Null(SceneManager.GetSceneByName("Happy birthday"));
        Assert.Equal("Popcorn?", ScreengramEditor.instance!.CardScene!.InputTexts.First(t => t.Key == "Title").Text!.Value);

        CanvasController.GotoStatic(CanvasController.HomeScreen);
        _app.UntilShown(CanvasController.HomeScreen);
        // Unloading can finish after the home screen is shown, so it is awaited. The editor
        // instance stays reachable afterwards, which lets its texture and input rows be checked.
        _app.Until(() => SceneManager.GetSceneByName("Movie date") == null, "the card scene to go with the editor");
        Assert.Null(ScreengramEditor.instance.screengramRenderTexture);
        Assert.DoesNotContain(ScreengramEditor.instance.EditorInputContainer!.Children, c => c.ActiveSelf);
    }

    [Fact]
    public void A_blank_photo_disclaimer_goes_straight_to_the_picker_and_stores_no_acceptance()
    {
        string photo = Path.Combine(Path.GetTempPath(), "marquee-sgnodisclaimer-" + Guid.NewGuid().ToString("N") + ".png");
        File.WriteAllBytes(photo, Marquee.Tests.Shared.TestPictures.Detailed(300, 200).EncodeToPng());
        try
        {
            ScreengramApp.OpenMain(_app);
            ScreengramApp.OpenEditorFor(_app, "card-love");
            // Set once the editor is open, because the text belongs to its instance, and before
            // the tap that would show it.
            ScreengramEditor.instance!.Loc_PopupPhotoDisclaimer = string.Empty;
            SceneObject row = LiveGameApp.Find("Row_Photo_Photo")!;
            // The picture is chosen by its path in the row's own field, so the test has no file
            // dialog to drive.
            ScreengramController.FindChild(row, "InputField_PhotoPath")!.GetComponent<InputField>()!.Text = photo;
            SceneObject button = ScreengramController.FindChild(row, "Button_Photo")!;
            ScreengramApp.ScrollIntoView(_app, button);
            _app.Tap(button);
            // An uploaded photo is known by a 32-character ID, so that length marks the upload as
            // done.
            _app.Until(() => ScreengramEditor.instance.userCard!.InputImages!["Photo"].Length == 32, "the photo's upload");

            Assert.False(_app.Logged("Present Screengram photo disclaimer popup"));
            Assert.False(MyPrefs.AcceptedScreengramPhotoDisclaimer);
            Assert.NotNull(ScreengramController.Child<Image>(row, "Image_Photo")!.Sprite);
        }
        finally
        {
            File.Delete(photo);
        }
    }

    private Marquee.Services.Storage.ServiceDatabase Db() => _app.Embedded.Services.Database;

    /// <summary>
    /// Looks the buttons up anew on each call, so a wait sees them as soon as they are built.
    /// ShowContainer must exist by then, or the call throws.
    /// </summary>
    private static List<Button> Shows() =>
        LiveGameApp.Find("ShowContainer")!.GetComponentsInChildren<Button>(false).Where(b => b.Object.Name.StartsWith("Show_", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// Layout elements are filtered by object name, which leaves just the category sections. The
    /// catalogue test relies on the order returned, with Birthday first.
    /// </summary>
    private static List<SceneObject> Sections() =>
        LiveGameApp.Find("CategoryScroll")!.GetComponentsInChildren<LayoutElement>(false).Select(l => l.Object).Where(o => o.Name == "CategorySection").ToList();
}
