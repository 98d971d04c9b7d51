/*
 * Drives the avatar screen that follows a fresh sign-up, and a profile form built by hand, against
 * the local services. xUnit makes a new instance per test case, so InitializeAsync gives each one
 * its own ProfileSession, already signed up and standing on "SelectAvatar" with six pages. A test
 * then taps or calls the backend, lets the session step frames until a popup or screen shows, and
 * compares the popup, the static Backend fields, the stored account row and the analytics events.
 * Much of that state is static, so a test depends on the session having been set up before it and
 * disposed after it.
 */
using Marquee.App.BackendClient;
using Marquee.App.Shell;
using Marquee.Platform;
using Marquee.Platform.Assets;
using Marquee.Platform.UI;
using Marquee.Services.Login;
using Marquee.Tests.Shared;
using Tivora.MobileComponents;

namespace Marquee.App.Tests.Profile;

/// <summary>The profile form, the avatar choice and the photo upload in the app against the local services.</summary>
public sealed class ProfileAndAvatarTests : IAsyncLifetime
{
    /// <summary>
    /// Null only until InitializeAsync has finished; xUnit awaits that before it runs the test
    /// body.
    /// </summary>
    private ProfileSession _s = null!;

    public async Task InitializeAsync() => _s = await ProfileSession.SignUpAsync();

    public async Task DisposeAsync() => await _s.DisposeAsync();

    /// <summary>
    /// Looked up through the session at each use and throws when no backend exists, so it is not
    /// tied to one instance across a restart of the app. Members written as Backend.X in the tests
    /// are static ones, not reached through this property.
    /// </summary>
    private Backend B => _s.Backend;

    /// <summary>
    /// The outcome picks the branch of the switch in the test. The 41-letter name comes with a good
    /// address, so it gets past the address check and fails only at the save; compare NameCases,
    /// where the avatar screen accepts a 50-letter name and keeps 40 letters.
    /// </summary>
    public static TheoryData<string, string, string, string> SaveCases() => new()
    {
        // e-mail, first name, last name, outcome
        { "ann.example.org", "Ann", "Berg", "invalid" },
        { "ann@example", "Ann", "Berg", "invalid" },
        { "ann@example.", "Ann", "Berg", "invalid" },
        { "  Ann@Example.ORG ", " Ann ", " Berg ", "saved" },
        { LoginModule.DemoEmail, "Ann", "Berg", "conflict" },
        { "ann@example.org", new string('A', 41), "Berg", "refused" },
    };

    /// <summary>
    /// Fills the form, saves once and checks the answer by outcome. The final block then holds for
    /// the three failing outcomes together: a save that fails must change neither the account nor
    /// the app's user name.
    /// </summary>
    [Theory]
    [MemberData(nameof(SaveCases))]
    public void Saving_the_profile_validates_the_address_stores_the_trimmed_form_and_explains_each_answer(string email, string first, string last, string outcome)
    {
        (Text rowText, Image edit, SceneObject banner) = BuildForm();
        // A missing key would give 0, so this proves that the alert is set before the save; the
        // "saved" branch can then show that saving removed it.
        Assert.Equal(1, NavigationBar.ButtonAlerts.GetValueOrDefault(MenuButtonType.Profile));
        B.IF_Email!.Text = email;
        B.IF_Firstname!.Text = first;
        B.IF_Lastname!.Text = last;
        // BuildForm creates the toggle switched on, so a stored false can only come from this
        // change.
        B.Toggle_Notifications!.IsOn = false;
        string before = Backend.Username!;

        // SaveSettings is followed by a wait for the popup, which steps frames until the answer
        // shows. The account must be read after that wait, or it could still be the row from
        // before the answer.
        B.SaveSettings();
        (string text, Sprite? mascot) = _s.Popup();

        LoginAccount account = _s.Account();
        var red = new Color(1, 0, 0, 1);
        var white = new Color(1, 1, 1, 1);
        switch (outcome)
        {
            // The missing "SaveSettings" event shows that a bad address is stopped before the save
            // is reported, while the red row and the banner point the user to the field.
            case "invalid":
                Assert.Equal((B.Loc_PleaseEnterValidEmail, Mascots.For(MessageType.SystemError)), (text, mascot));
                Assert.Equal((red, red), (rowText.Color, edit.Color));
                Assert.True(banner.ActiveSelf);
                Assert.DoesNotContain("SaveSettings", _s.EventNames());
                break;
            case "saved":
                Assert.Equal((B.Loc_SettingsAreSaved, Mascots.For(MessageType.GenericSystemInfo)), (text, mascot));
                Assert.Equal(("ann@example.org", "Ann", "Berg", false), (account.Email, account.FirstName, account.LastName, account.Notifications));
                Assert.Equal((white, white), (rowText.Color, edit.Color));
                Assert.False(banner.ActiveSelf);
                Assert.False(NavigationBar.ButtonAlerts.ContainsKey(MenuButtonType.Profile));
                Assert.Equal(("Ann", "Ann", "Ann"), (Backend.Username, B.Text_SettingsUserName!.Value, B.IF_RegisterUsername!.Text));
                // Other events may lie in between, so they are filtered out; what remains must be
                // one of each, in this order.
                Assert.Equal(["SaveSettings", "SettingsSaved"], _s.EventNames().Where(e => e is "SaveSettings" or "SettingsSaved"));
                break;
            // The address is well formed but belongs to the demo account, so this refusal differs
            // from "invalid" in both its text and its mascot.
            case "conflict":
                Assert.Equal((B.Loc_EmailAlreadyInUsePleaseRecoverAccount, Mascots.For(MessageType.UserError)), (text, mascot));
                Assert.Contains("ConflictingProfile", _s.EventNames());
                break;
            // Reached by "refused": a failure with no message of its own gets the general error
            // text and leaves a warning in the log.
            default:
                Assert.Equal((B.Loc_ErrorWhileSavingSettings, Mascots.For(MessageType.SystemError)), (text, mascot));
                Assert.True(_s.Logged(LogLevel.Warning, "while saving settings!"));
                break;
        }

        if (outcome != "saved")
        {
            // Nothing of the form reached the account, and the form keeps its texts.
            Assert.Equal((null, before, null), (account.Email, account.FirstName, account.LastName));
            Assert.Equal(before, Backend.Username);
            // Compared with the raw input, spaces included, so the user can correct the entry
            // instead of typing it again.
            Assert.Equal((email, first), (B.IF_Email.Text, B.IF_Firstname.Text));
        }
    }

    /// <summary>
    /// Shows that the end-of-edit handlers go by the invalid icon's Enabled flag, not by the text:
    /// "@@@" stays while the icon is off and is replaced once it is on.
    /// </summary>
    [Fact]
    public void Leaving_a_name_field_marked_invalid_restores_the_last_good_name()
    {
        BuildForm();
        B.InvalidIcon_FirstName = new SceneObject("InvalidFirst", null, rectTransform: true).AddComponent<Image>();
        B.InvalidIcon_LastName = new SceneObject("InvalidLast", null, rectTransform: true).AddComponent<Image>();
        // Only the last name needs a good value set here; the first name falls back to
        // Backend.Username, which sign-up has already filled.
        Backend.lastName = "Berg";
        B.IF_Firstname!.Text = "@@@";
        B.IF_Lastname!.Text = "###";

        B.InvalidIcon_FirstName.Enabled = false;
        B.OnFirstNameInputFieldEditEnd();
        Assert.Equal("@@@", B.IF_Firstname.Text);

        B.InvalidIcon_FirstName.Enabled = true;
        B.InvalidIcon_LastName.Enabled = true;
        B.OnFirstNameInputFieldEditEnd();
        B.OnLastNameInputFieldEditEnd();
        Assert.Equal((Backend.Username, "Berg"), (B.IF_Firstname.Text, B.IF_Lastname.Text));
    }

    /// <summary>
    /// Walks the whole way of a new player: the first avatar preselected, paging to both ends,
    /// continuing home, then a restart that must find the stored choice.
    /// </summary>
    [Fact]
    public void A_fresh_login_picks_an_avatar_with_the_arrows_continues_home_and_the_choice_is_stored()
    {
        Assert.Equal(Enumerable.Range(1, 6).Select(i => "Avatar" + i), _s.PageNames());
        // Pages are read by position: child 0 is the picture and child 1 the spinner.
        // UntilPagesBuilt relies on the same order, so a change to the page layout has to reach
        // both.
        foreach (SceneObject page in B.AvatarOptionsContainer!.Children)
        {
            // Every page has the served picture and its spinner is gone.
            Sprite? picture = page.GetChild(0).GetComponent<Image>()!.Sprite;
            Assert.Equal((256f, 256f), (picture!.Rect.Width, picture.Rect.Height));
            Assert.False(page.GetChild(1).ActiveSelf);
        }

        Assert.Equal("Avatar1", Backend.AvatarIdentifier);
        Assert.Equal("Player " + Backend.BackendId, B.IF_RegisterUsername!.Text);

        // Find returns only objects active in the hierarchy, so null here means the previous arrow
        // is not showing on the first page.
        Assert.Null(ProfileSession.Find("Button_AvatarPrev"));
        _s.Page("Button_AvatarNext");
        _s.Page("Button_AvatarNext");
        Assert.Equal("Avatar3", Backend.AvatarIdentifier);
        _s.Page("Button_AvatarPrev");
        Assert.Equal("Avatar2", Backend.AvatarIdentifier);
        // From Avatar2, four steps forward reach 2 + 4 = 6, the last page.
        for (int i = 0; i < 4; i++)
        {
            _s.Page("Button_AvatarNext");
        }

        // The last page hides the next arrow; the page number follows.
        Assert.Equal("Avatar6", Backend.AvatarIdentifier);
        Assert.Null(ProfileSession.Find("Button_AvatarNext"));
        Assert.Equal("6 / 6", ProfileSession.Find("Text_AvatarPage")!.GetComponent<Text>()!.Value);
        // Index 5 is the sixth page. The same sprite object is expected, not merely an equal
        // picture, and the later check on GameProxy follows that object into the game.
        Assert.Same(B.AvatarOptionsContainer.GetChild(5).GetChild(0).GetComponent<Image>()!.Sprite, Backend.AvatarSprite);

        // The field starts with "Player" and the backend id; it is emptied so that only the typed
        // letters can end up in the name.
        B.IF_RegisterUsername.Text = string.Empty;
        _s.TypeInto("IF_RegisterUsername", "Ann");
        Assert.Equal("Ann", B.IF_RegisterUsername.Text);
        _s.Tap("Button_AvatarContinue");
        _s.App.UntilScreen("ReadyToPlay");

        Assert.Equal(("Ann", "Avatar6"), (_s.Account().FirstName, _s.Account().AvatarId));
        Assert.Equal("Ann", Backend.Username);
        Assert.Same(Backend.AvatarSprite, GameProxy.ProfileImageSprite);

        // The next start goes straight home with that avatar and name.
        _s.App.StartApp();
        _s.App.UntilLoggedInOn("ReadyToPlay");
        Assert.Equal(("Ann", "Avatar6"), (Backend.Username, Backend.AvatarIdentifier));
    }

    /// <summary>
    /// A null second value selects the refusal branch. Accepted names are trimmed, then held to 40
    /// letters.
    /// </summary>
    public static TheoryData<string, string?> NameCases() => new()
    {
        // typed name, name kept by the app (none: refused, stays on the avatar screen)
        { "", null },
        { "   ", null },
        { "  Bo  ", "Bo" },
        { new string('x', 50), new string('x', 40) },
    };

    [Theory]
    [MemberData(nameof(NameCases))]
    public void Continuing_needs_a_name_and_takes_the_name_the_server_accepted(string typed, string? kept)
    {
        // Read before the tap, so the refusal branch can prove that the stored name did not move.
        string before = _s.Account().FirstName!;
        B.IF_RegisterUsername!.Text = typed;
        _s.Tap("Button_AvatarContinue");
        if (kept == null)
        {
            (string text, Sprite? mascot) = _s.Popup();
            Assert.Equal((B.Loc_AvatarAndNameRequired, Mascots.For(MessageType.UserError)), (text, mascot));
            // The popup has to be closed first; the check after it then shows that the player is
            // still on the avatar screen and can try again.
            _s.App.PressPopupOk();
            Assert.True(CanvasController.IsCanvasOpen("SelectAvatar"));
            Assert.Equal(before, _s.Account().FirstName);
            return;
        }

        _s.App.UntilScreen("ReadyToPlay");
        // The text field is compared as well: it must show the accepted name, so 50 typed letters
        // become 40 there too.
        Assert.Equal((kept, kept, kept), (Backend.Username, _s.Account().FirstName, B.IF_RegisterUsername.Text));
    }

    /// <summary>
    /// A valid name is typed, so the missing avatar alone causes the refusal, and the account row
    /// must still hold the name and avatar from sign-up.
    /// </summary>
    [Fact]
    public void Continuing_without_an_avatar_asks_for_one_and_sends_nothing()
    {
        Backend.AvatarIdentifier = string.Empty;
        B.IF_RegisterUsername!.Text = "Ann";
        _s.Tap("Button_AvatarContinue");
        Assert.Equal(B.Loc_AvatarAndNameRequired, _s.Popup().Text);
        Assert.Equal(("Player " + Backend.BackendId, "Avatar1"), (_s.Account().FirstName, _s.Account().AvatarId));
    }

    /// <summary>
    /// Follows one photo from the typed path through disclaimer, upload and approval to the first
    /// page, then into the account and the game.
    /// </summary>
    [Fact]
    public void A_photo_file_is_uploaded_after_the_disclaimer_approved_and_shown_first_and_chosen()
    {
        string path = Path.Combine(_s.Folder, "Min selfie.png");
        File.WriteAllBytes(path, TestPictures.Detailed(1600, 1200).EncodeToPng());
        _s.TypeInto("IF_PhotoPath", path);
        _s.Tap("Button_UploadAvatar");
        Assert.Equal(B.Loc_PopupPhotoDisclaimer, _s.Popup().Text);
        _s.App.PressPopupOk();
        Assert.True(MyPrefs.AcceptedAvatarPhotoDisclaimer);

        // Waits for both sides, the address in the account row and the choice in the app, since
        // one may be there before the other.
        _s.App.Until(() => _s.Account().AvatarUrl != null && Backend.AvatarIdentifier == Backend.UploadedPhotoId, "the approved photo");
        // Six served avatars plus the photo make seven pages. The session also waits for a newer
        // slideshow message than the one it saw at sign-up, so the old pages cannot satisfy it.
        _s.UntilPagesBuilt(7);
        // The name is kept but the ending changes from .png to .jpg.
        Assert.Equal("Min selfie.jpg", Backend.UploadedAvatarFilename);
        Assert.Equal(_s.Account().AvatarUrl, Backend.UploadedAvatarUrl);
        Assert.Equal(Backend.UploadedPhotoId, _s.PageNames()[0]);
        Assert.Equal(0, B.AvatarOptionsContainer!.Parent!.GetComponent<Tivora.MobileComponents.Slideshow>()!.GetIndex());

        // Paging away and back picks the photo page's picture.
        _s.Page("Button_AvatarNext");
        Assert.Equal("Avatar1", Backend.AvatarIdentifier);
        _s.Page("Button_AvatarPrev");
        Assert.Equal(Backend.UploadedPhotoId, Backend.AvatarIdentifier);

        // The photo came back bounded to twice the avatar size on its longer side.
        Sprite photo = Backend.AvatarSprite ?? throw new InvalidOperationException("no avatar picture");
        Assert.Same(B.AvatarOptionsContainer!.GetChild(0).GetChild(0).GetComponent<Image>()!.Sprite, photo);
        // 1600 x 1200 scaled by 1024 / 1600 = 0.64 gives 1024 x 768, so the proportions are kept.
        Assert.Equal((1024f, 768f), (photo.Rect.Width, photo.Rect.Height));
        Assert.Contains("UploadAvatar_Approved", _s.EventNames());

        _s.Tap("Button_AvatarContinue");
        _s.App.UntilScreen("ReadyToPlay");
        Assert.Same(photo, GameProxy.ProfileImageSprite);
        Assert.Equal(Backend.UploadedPhotoId, _s.Account().AvatarId);

        // A second upload does not ask again.
        _s.Events.Events.Clear();
        B.UploadAvatar();
        Assert.NotEqual("PopupOverlay", CanvasController.instance!.CurrentCanvasName);
        Assert.Contains("UploadAvatar_Selected", _s.EventNames());
    }

    public static TheoryData<string, string?> PickedFiles() => new()
    {
        // what the file holds, the message the user gets (none: the upload ends quietly)
        { "text", null },
        { "too large", null },
        { "missing", null },
        { "flat", "no face" },
        { "small", "face too small" },
    };

    /// <summary>
    /// Unreadable files end with a log entry and no popup, while readable pictures without a usable
    /// face get a message. Both ways must leave the chosen avatar, the account and the six pages as
    /// they were.
    /// </summary>
    [Theory]
    [MemberData(nameof(PickedFiles))]
    public void Files_that_are_no_usable_photo_are_refused_and_the_avatar_stays(string kind, string? message)
    {
        // Accepted beforehand; otherwise the disclaimer would be the first popup and Popup() would
        // return its text instead of the refusal.
        MyPrefs.AcceptedAvatarPhotoDisclaimer = true;
        string path = Path.Combine(_s.Folder, kind + ".png");
        // "missing" has no case on purpose of the data: no file is written, and the path typed
        // later leads nowhere.
        switch (kind)
        {
            case "text":
                File.WriteAllText(path, "not a picture at all");
                break;
            case "too large":
                using (FileStream f = File.Create(path))
                {
                    // A real picture's head, then more than any photo file may hold.
                    f.Write(TestPictures.Detailed(200, 200).EncodeToPng());
                    // Extends the file to one byte over the limit and keeps the picture's head, so
                    // its size is what rules it out, not its format.
                    f.SetLength(Backend.MaxPhotoFileBytes + 1);
                }

                break;
            case "flat":
                File.WriteAllBytes(path, TestPictures.Flat(400, 400).EncodeToPng());
                break;
            case "small":
                File.WriteAllBytes(path, TestPictures.Detailed(60, 60).EncodeToPng());
                break;
        }

        B.IF_RegisterUsername!.Text = "Ann";
        _s.TypeInto("IF_PhotoPath", path);
        _s.Tap("Button_UploadAvatar");
        if (message == null)
        {
            // No popup will come here, so the end of the upload is recognised by the loading
            // overlay going away.
            _s.App.Until(_s.OverlayGone, "the overlay to go");
            Assert.True(_s.Logged(LogLevel.Error, path));
            Assert.Contains("UploadAvatar_NativeGallery_Error", _s.EventNames());
            Assert.NotEqual("PopupOverlay", CanvasController.instance!.CurrentCanvasName);
        }
        else
        {
            (string text, _) = _s.Popup();
            Assert.Equal(message == "no face" ? B.Loc_InvalidAvatarNoFaces : B.Loc_InvalidAvatarFaceTooSmall, text);
            Assert.Contains(message == "no face" ? "UploadAvatar_NoFaces" : "UploadAvatar_FaceTooSmall", _s.EventNames());
            _s.App.PressPopupOk();
        }

        Assert.Equal("Avatar1", Backend.AvatarIdentifier);
        Assert.Null(_s.Account().AvatarUrl);
        Assert.Equal(6, B.AvatarOptionsContainer!.ChildCount);
    }

    /// <summary>
    /// No path is typed, so the picker has nothing to return. That counts as a cancel, logged as
    /// Info, unlike the Error logged for an unusable file.
    /// </summary>
    [Fact]
    public void A_cancelled_pick_only_hides_the_overlay()
    {
        MyPrefs.AcceptedAvatarPhotoDisclaimer = true;
        _s.Tap("Button_UploadAvatar");
        _s.App.Until(_s.OverlayGone, "the overlay to go");
        Assert.True(_s.Logged(LogLevel.Info, "UploadAvatar_Canceled"));
        Assert.DoesNotContain("UploadAvatar_Selected", _s.EventNames());
        Assert.True(CanvasController.IsCanvasOpen("SelectAvatar"));
    }

    /// <summary>The profile form as its screen would give it to the backend: the e-mail row tinted by validation.</summary>
    private (Text RowText, Image Edit, SceneObject Banner) BuildForm()
    {
        SceneObject canvas = UiFactory.CreateCanvas("ProfileFormForTest").Object;
        RectTransform row = UiFactory.CreateRect("EmailRow", canvas, 600, 100);
        // Neither this text nor the edit image is assigned to the backend; they belong to the
        // e-mail field only by sharing its row, so keep all three under the same parent.
        Text rowText = row.Object.AddComponent<Text>();
        Image edit = UiFactory.CreateRect("EditButton", row.Object, 60, 60).Object.AddComponent<Image>();
        B.IF_Email = UiFactory.CreateInputField(row.Object, "IF_Email");
        B.IF_Firstname = UiFactory.CreateInputField(canvas, "IF_Firstname");
        B.IF_Lastname = UiFactory.CreateInputField(canvas, "IF_Lastname");
        B.Toggle_Notifications = UiFactory.CreateToggle(canvas, "Toggle_Notifications", "Push", isOn: true);
        B.Text_SettingsUserName = UiFactory.CreateText(canvas, "Text_SettingsUserName", string.Empty);
        var banner = new SceneObject("PrizesNoValidEmailBanner", canvas, rectTransform: true);
        B.PrizesNoValidEmailBanner = banner;
        return (rowText, edit, banner);
    }
}
