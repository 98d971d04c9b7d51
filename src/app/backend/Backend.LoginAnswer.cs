/*
 * Turns a successful token/login answer into the state of the run. HandleLoginAnswer passes the
 * parsed map to _login, which runs a fixed list of small steps, each in its own try/catch (Step or
 * Guarded), so one bad value costs only its own step. Order matters: later steps read what earlier
 * ones stored, such as the uploaded picture's address before the avatar choice and the e-mail
 * check before the badges. Most results land in static members here and on other controllers,
 * which LocalLogout and ClearAccountValues partly reset. The last step opens the first screen on
 * the first login of a run and otherwise refreshes an open menu.
 */
using System.Globalization;
using System.Numerics;
using Marquee.App.GameCenter;
using Marquee.App.LiveGame;
using Marquee.App.Rewards;
using Marquee.App.Screengram;
using Marquee.App.Shell;
using Marquee.App.Social;
using Marquee.Platform;
using Marquee.Platform.Assets;
using Marquee.Platform.UI;
using Tivora.MobileComponents;

namespace Marquee.App.BackendClient;

/// <summary>
/// Applying a login answer: identity, token, profile, badges, download addresses and versions, texts, keys
/// and intervals, key by key in a fixed order; then the first screen of the run or a refresh of what is
/// open. Main thread.
/// </summary>
public partial class Backend
{
    /// <summary>
    /// A blank name at the first login of a run sends the player to "SelectAvatar" instead of the
    /// ready-to-play screen.
    /// </summary>
    public static string? Username { get; set; }

    public static string? Email { get; set; }

    public static int BackendId { get; set; }

    public static string? SupportId { get; set; }

    public static int Credits { get; set; }

    public static int AgeEstimate { get; set; }

    public static string? Gender { get; set; }

    /// <summary>How long after joining a live game the app offers to rejoin it.</summary>
    public static TimeSpan CinemaGameTimeSpan = TimeSpan.FromMinutes(10);

    public static string? AppleAppId;

    public static string? LatestAppVersion;

    public static string? CallToActionDeeplink;

    public static string? DeveloperAlert;

    /// <summary>
    /// Changes only together with DeveloperAlert; the step reads the id before it assigns either.
    /// </summary>
    public static int DeveloperAlertId;

    public static string? DynamicPromotionUrl;

    public static int ScreengramPromoId;

    public static bool CropAvatarEnabled;

    /// <summary>The size limit of a gallery picture for the avatar, in pixels.</summary>
    public static int AvatarTextureSize = 512;

    /// <summary>
    /// The last applied choice. ApplyAvatarChoice compares against it to skip reloading an
    /// unchanged picture, and logout sets it to null so the next account's picture is looked up
    /// again.
    /// </summary>
    public static string? AvatarIdentifier;

    /// <summary>
    /// Read by ApplyAvatarChoice for the choice "UploadedPhoto", so the "avatarUrl" step must stay
    /// ahead of the "avatarId" step.
    /// </summary>
    public static string? UploadedAvatarUrl;

    public static Sprite? AvatarSprite;

    /// <summary>Loads a picture by address through the picture cache and answers (status, texture) on the main thread.</summary>
    public static Action<string, Action<int, Texture?>> AvatarTextureLoader { get; set; } = (url, done) => LoadTexture(url, (status, texture) => done(status, texture));

    public Text? Text_UserRefCode;

    public Text? Text_SettingsGamesWon;

    public Text? Text_SettingsGamesPlayed;

    public Text? Text_Credit;

    public Button? Button_CallToAction;

    public SceneObject? UploadAvatarButton;

    /// <summary>Applies a login answer (status 200 of "token/login").</summary>
    public void _login(Dictionary<string, object?> d)
    {
        // Outside the steps on purpose: a null map throws to the caller instead of being logged
        // key by key.
        ArgumentNullException.ThrowIfNull(d);
        // Shared by the lambdas below and read when they run. If the e-mail check throws, it stays
        // false and the address counts as invalid.
        bool emailValid = false;

        // ShouldRenewOnResume measures the renewal interval from this moment, so it is stamped
        // before any step that could fail.
        Step(null, () => lastLoginTime = Realtime());
        Step("accessToken", () =>
        {
            // Without a token no Authorization header goes out at all (never a bare "Bearer ").
            if (d.TryGetValue("accessToken", out object? t) && t is string token && !string.IsNullOrWhiteSpace(token))
            {
                // One string serves both the backend requests and the Screengram client, so both
                // carry the same token; LocalLogout must clear both copies.
                string header = "Bearer " + token;
                BackendHeaders["Authorization"] = header;
                ScreengramController.accessToken = header;
            }
            else
            {
                Log.Warning("Login answer without an access token");
                // A renewal without a token must not leave the token of the previous login in use.
                BackendHeaders.Remove("Authorization");
                ScreengramController.accessToken = null;
            }
        });
        // A missing "userId" makes Int32 throw; the step logs it and BackendId keeps its earlier
        // value.
        Step("userId", () => BackendId = Int32(d, "userId"));
        // E_Login reads this stored flag and, when it is set, logs in silently instead of showing
        // "LoginForm".
        Step(null, () => MyPrefs.IsLoggedIn = true);
        Guarded("Exception thrown: {0}", () => FillSettings(d));
        Step("email", () => Email = DictionaryHelper.GetValueOrDefault<string>(d, "email"));
        Step("userRefCode", () =>
        {
            SupportId = DictionaryHelper.GetValueOrDefault<string>(d, "userRefCode");
            SetLabel(Text_UserRefCode, SupportId);
        });
        Guarded("Exception thrown: {0}", () => SetProfileName(Username));
        // Must run before SetMenuBadges and FirstScreenOrRefresh, which both take the result.
        Step(null, () => emailValid = ValidateEmailSetting());
        // The current interval is passed as its own default, so an answer without the key leaves
        // it unchanged. The unit is seconds, as ShouldRenewOnResume compares it with elapsed whole
        // seconds.
        Step("refreshLoginInterval", () => refreshLoginInterval = DictionaryHelper.GetValueOrDefault(d, "refreshLoginInterval", refreshLoginInterval));
        Step("CinemaGameSeconds", () =>
        {
            if (DictionaryHelper.ContainsNonNull(d, "CinemaGameSeconds"))
            {
                CinemaGameTimeSpan = TimeSpan.FromSeconds(DictionaryHelper.GetValueOrDefault(d, "CinemaGameSeconds", 600));
            }
        });
        Step("appleAppId", () => AppleAppId = DictionaryHelper.GetValueOrDefault<string>(d, "appleAppId"));
        Guarded("Exception thrown: {0}", () =>
        {
            // An answer without credits keeps the known balance; going through UpdateCredit keeps
            // the label in step with the value.
            if (DictionaryHelper.ContainsNonNull(d, "credits"))
            {
                UpdateCredit(Int32(d, "credits"));
            }
        });
        Guarded("Exception thrown: {0}", () =>
        {
            if (DictionaryHelper.ContainsNonNull(d, "numNewNotifications"))
            {
                Notifications.SetNumNewNotifications(Int32(d, "numNewNotifications"), true);
            }
        });
        Guarded("Exception thrown while setting NavigationBar alert badges: {0}", () => SetMenuBadges(d, emailValid));
        Step("gameZone", () => GameController.SmartfoxZone = DictionaryHelper.GetValueOrDefault<string>(d, "gameZone"));
        Step("score", () =>
        {
            // The score is required: without the key Int32 throws before the assignment, so total
            // and label both stay as they were. The games count below is optional and is skipped
            // without a log entry.
            GameController.TotalScore = Int32(d, "score");
            SetLabel(Text_SettingsGamesWon, GameController.TotalScore.ToString(CultureInfo.InvariantCulture));
        });
        Step("gamesPlayed", () =>
        {
            if (DictionaryHelper.ContainsNonNull(d, "gamesPlayed"))
            {
                GameController.TotalGames = Int32(d, "gamesPlayed");
                SetLabel(Text_SettingsGamesPlayed, GameController.TotalGames.ToString(CultureInfo.InvariantCulture));
            }
        });
        Step("gameDownloadUrl", () => GameController.GameDownloadUrl = DictionaryHelper.GetValueOrDefault<string>(d, "gameDownloadUrl"));
        Step("gameDownloadVersions", () => GameController.GameDownloadVersions = DictionaryHelper.GetValueOrDefault<Dictionary<string, object?>>(d, "gameDownloadVersions"));
        Step("avatarUrl", () => UploadedAvatarUrl = DictionaryHelper.GetValueOrDefault<string>(d, "avatarUrl"));
        Step("avatarId", () => ApplyAvatarChoice(d));
        Guarded("Exception thrown: {0}", () => SetAvatarOptions(DictionaryHelper.GetValueOrDefault<List<object?>>(d, "avatarOptions")));
        Step("latestAppVersion", () => LatestAppVersion = DictionaryHelper.GetValueOrDefault<string>(d, "latestAppVersion"));
        Step("arGames", () =>
        {
            // The list decides for all three values: without "arGames" the versions and the
            // address also stay, even if the answer carries them.
            if (DictionaryHelper.ContainsNonNull(d, "arGames"))
            {
                ARGameController.ARGames = DictionaryHelper.GetValueOrDefault<List<object?>>(d, "arGames");
                ARGameController.ARGameDownloadVersions = DictionaryHelper.GetValueOrDefault<Dictionary<string, object?>>(d, "arGameDownloadVersions");
                ARGameController.ARGameDownloadUrl = DictionaryHelper.GetValueOrDefault<string>(d, "arGameDownloadUrl");
            }
        });
        Step("gameCenterGamesWithCodes", () =>
        {
            if (DictionaryHelper.ContainsNonNull(d, "gameCenterGamesWithCodes"))
            {
                EnterGameCenter.GamesWithCode = DictionaryHelper.GetValueOrDefault<List<object?>>(d, "gameCenterGamesWithCodes");
            }
        });
        Guarded("Exception thrown: {0}", () =>
        {
            if (DictionaryHelper.ContainsNonNull(d, "gameCenterDownloadUrl"))
            {
                GameCenterBackend.SetGameDownloadInfo(
                    DictionaryHelper.GetValueOrDefault<string>(d, "gameCenterDownloadUrl"),
                    DictionaryHelper.GetValueOrDefault<Dictionary<string, object?>>(d, "gameCenterDownloadVersions"));
            }
        });
        Step("callToAction", () => ApplyCallToAction(d));
        Step("developerAlert", () =>
        {
            if (DictionaryHelper.ContainsNonNull(d, "developerAlert"))
            {
                // Read first because it throws when the id is missing; the previous alert and its
                // id then stay together as a pair.
                int id = Int32(d, "developerAlertId");
                DeveloperAlert = DictionaryHelper.GetValueOrDefault<string>(d, "developerAlert");
                DeveloperAlertId = id;
            }
        });
        Step("dynamicPromotionUrl", () => DynamicPromotionUrl = DictionaryHelper.GetValueOrDefault<string>(d, "dynamicPromotionUrl"));
        // Falls back to 0 instead of keeping the earlier value, so a promotion ends with the first
        // answer that no longer names it.
        Step("screengramPromoId", () => ScreengramPromoId = DictionaryHelper.ContainsNonNull(d, "screengramPromoId") ? Int32(d, "screengramPromoId") : 0);
        Guarded("Exception in NavigationBar.DisableMenuButtonOfTypeStatic: {0}", () =>
        {
            if (DictionaryHelper.ContainsNonNull(d, "disableMenus"))
            {
                // An entry that is not a string fails the cast and ends the loop; buttons disabled
                // before it stay disabled.
                foreach (object? name in DictionaryHelper.GetValueOrDefault<List<object?>>(d, "disableMenus")!)
                {
                    NavigationBar.DisableMenuButtonOfTypeStatic((string)name!);
                }
            }
        });
        Guarded("Exception in AppTextManager.HandleResponseFromServer: {0}", () =>
        {
            if (DictionaryHelper.ContainsNonNull(d, "appConfiguration"))
            {
                AppTextManager.HandleResponseFromServer(DictionaryHelper.GetValueOrDefault<string>(d, "appConfiguration")!);
            }
        });
        Step("allowSpectators", () =>
        {
            // Only a missing key keeps the earlier setting; a key that is present with null still
            // goes through the helper.
            if (d.ContainsKey("allowSpectators"))
            {
                GameController.AllowSpectators = DictionaryHelper.GetValueOrDefault<bool>(d, "allowSpectators");
            }
        });
        Step("allowCropAvatar", () =>
        {
            bool allow = d.ContainsKey("allowCropAvatar") && DictionaryHelper.GetValueOrDefault<bool>(d, "allowCropAvatar");
            // Developer mode enables cropping whatever the answer says; otherwise a missing key
            // means no cropping.
            CropAvatarEnabled = Util.IsDevModeActive || allow;
        });
        Step("disableAvatarUpload", () =>
        {
            bool disabled = DictionaryHelper.ContainsNonNull(d, "disableAvatarUpload") && DictionaryHelper.GetValueOrDefault<bool>(d, "disableAvatarUpload");
            // Set in both directions, so a button hidden by an earlier answer comes back once the
            // key is false or gone.
            UploadAvatarButton?.SetActive(!disabled);
        });
        Step("avatarTextureSize", () => AvatarTextureSize = DictionaryHelper.ContainsNonNull(d, "avatarTextureSize") ? Int32(d, "avatarTextureSize") : 512);
        Step("tradeTerms", () =>
        {
            if (DictionaryHelper.ContainsNonNull(d, "tradeTerms"))
            {
                ScreengramConfirmation.TermsAndConditionsLink = DictionaryHelper.GetValueOrDefault<string>(d, "tradeTerms");
            }
        });
        Step("ageEstimate", () => AgeEstimate = DictionaryHelper.ContainsNonNull(d, "ageEstimate") ? Int32(d, "ageEstimate") : 0);
        Step("gender", () => Gender = DictionaryHelper.GetValueOrDefault<string>(d, "gender"));
        Step("_g", () =>
        {
            GifKeyboard.GiphyApiKey = DictionaryHelper.GetValueOrDefault<string>(d, "_g");
            GifKeyboard.TenorApiKey = DictionaryHelper.GetValueOrDefault<string>(d, "_t");
        });
        Step(null, VideoQuizController.GetQuizCollections);
        // Has to stay last: it navigates and reads Username and AvatarIdentifier, which must
        // already hold this answer's values.
        Step(null, () => FirstScreenOrRefresh(emailValid));
    }

    public void UpdateCredit(int newCredit)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Backend.UpdateCredit ({0})", newCredit));
        Credits = newCredit;
        SetLabel(Text_Credit, newCredit.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Without a backend object there is no label to write, so only the value is stored.
    /// </summary>
    public static void UpdateCreditStatic(int newCredit)
    {
        if (instance != null)
        {
            instance.UpdateCredit(newCredit);
        }
        else
        {
            Credits = newCredit;
        }
    }

    /// <summary>The 64-bit JSON integer of a key narrowed to 32 bits; a missing key or another type fails.</summary>
    private static int Int32(Dictionary<string, object?> d, string key) =>
        d.ContainsKey(key) ? DictionaryHelper.GetValueOrDefault(d, key, 0) : throw new KeyNotFoundException("The key '" + key + "' is missing.");

    /// <summary>
    /// An unbound label is skipped, and a null text clears the label.
    /// </summary>
    private static void SetLabel(Text? label, string? text)
    {
        if (label != null)
        {
            label.Value = text ?? string.Empty;
        }
    }

    /// <summary>A step the answer requires: a bad value is logged and the next step still runs.</summary>
    private static void Step(string? key, Action apply)
    {
        try
        {
            apply();
        }
        catch (Exception ex)
        {
            Log.Error("Login answer: " + (key ?? "step") + " not applied: " + ex.Message);
        }
    }

    /// <summary>
    /// Contains failures like Step, but the caller supplies the whole log text; it is a format
    /// string whose {0} receives the exception message.
    /// </summary>
    private static void Guarded(string message, Action apply)
    {
        try
        {
            apply();
        }
        catch (Exception ex)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, message, ex.Message));
        }
    }

    /// <summary>
    /// All three counts are required. If one is missing, Int32 throws while the map is being built,
    /// SetButtonAlerts is not reached and the badges stay as they were.
    /// </summary>
    private static void SetMenuBadges(Dictionary<string, object?> d, bool emailValid)
    {
        var alerts = new Dictionary<MenuButtonType, int>
        {
            [MenuButtonType.Trailerquiz] = Int32(d, "numNewVideoGames"),
            [MenuButtonType.MyPrizes] = Int32(d, "numNewPrizes"),
            [MenuButtonType.Messages] = Int32(d, "numNewNotifications"),
        };
        if (!emailValid)
        {
            Log.Info("No valid email address on profile, setting alert badge on Settings/Profile");
            alerts[MenuButtonType.Profile] = 1;
        }

        NavigationBar.SetButtonAlerts(alerts);
    }

    /// <summary>
    /// Resolves the chosen avatar to a picture address, stores the choice and starts the load. An
    /// unchanged choice or "SocialPlatformPhoto" gives no address, so the current sprite stays.
    /// </summary>
    private static void ApplyAvatarChoice(Dictionary<string, object?> d)
    {
        if (!DictionaryHelper.ContainsNonNull(d, "avatarId"))
        {
            return;
        }

        string id = DictionaryHelper.GetValueOrDefault<string>(d, "avatarId")!;
        string? url = null;
        // Tested before the comparison with AvatarIdentifier, so an uploaded photo is requested
        // again at each login; its address can change while the id stays the same.
        if (id == "UploadedPhoto")
        {
            url = UploadedAvatarUrl;
        }
        else if (id != AvatarIdentifier && id != "SocialPlatformPhoto")
        {
            List<object?> options = DictionaryHelper.GetValueOrDefault<List<object?>>(d, "avatarOptions") ?? [];
            if (id == "FacebookProfilePhoto" && options.Count > 0)
            {
                // A negative id would give a negative index; the absolute remainder keeps it in range.
                int index = (int)BigInteger.Abs(new BigInteger(BackendId) % options.Count);
                // With BackendId -7 and 3 options, -7 % 3 is -1, so index 1 is taken. The title
                // replaces the id, so AvatarIdentifier later holds that title and not
                // "FacebookProfilePhoto". The same account gets the same picture as long as the
                // list is unchanged.
                id = (string)((Dictionary<string, object?>)options[index]!)["title"]!;
            }

            foreach (object? o in options)
            {
                // The first option with a matching title wins. If none matches, url stays null and
                // only the identifier changes.
                if (o is Dictionary<string, object?> option && option.TryGetValue("title", out object? title) && (string?)title == id)
                {
                    url = DictionaryHelper.GetValueOrDefault<string>(option, "imageUrl");
                    break;
                }
            }
        }

        // Stored before the picture arrives and even when no address was found, because
        // FirstScreenOrRefresh needs only the choice. An exception above skips this line and keeps
        // the old choice.
        AvatarIdentifier = id;
        if (!string.IsNullOrEmpty(url))
        {
            AvatarTextureLoader(url, (status, texture) =>
            {
                // A failed load leaves the previous sprite in both places.
                if (status == 200 && texture != null)
                {
                    Sprite sprite = Sprite.Create(texture);
                    AvatarSprite = sprite;
                    GameProxy.ProfileImageSprite = sprite;
                }
            });
        }
    }

    private void ApplyCallToAction(Dictionary<string, object?> d)
    {
        // Without the button the deeplink is not updated either.
        if (Button_CallToAction == null)
        {
            return;
        }

        if (DictionaryHelper.ContainsNonNull(d, "callToAction"))
        {
            // A call to action without its own target leads to the game center.
            CallToActionDeeplink = DictionaryHelper.ContainsNonNull(d, "callToActionDeeplink")
                ? DictionaryHelper.GetValueOrDefault<string>(d, "callToActionDeeplink")
                : "gameCenter";
            // The text is set before the button is activated below, so the button does not appear
            // with its old label.
            Text? label = Button_CallToAction.GetComponentInChildren<Text>(true);
            if (label != null)
            {
                label.Value = DictionaryHelper.GetValueOrDefault<string>(d, "callToAction") ?? string.Empty;
            }

            // Only the button itself: its home screen stays as the navigator left it.
            Button_CallToAction.Object.SetActive(true);
        }
        else
        {
            Button_CallToAction.Object.SetActive(false);
        }
    }

    /// <summary>
    /// IsLoggedIn separates the two cases: false means the first login since start or logout, true
    /// means a renewal while the player is already using the app.
    /// </summary>
    private static void FirstScreenOrRefresh(bool emailValid)
    {
        if (!IsLoggedIn)
        {
            // From here on further answers count as renewals, and SendLoginStatic and the renewal
            // on resume become possible; LocalLogout sets it back.
            IsLoggedIn = true;
            // A newly created account goes to "SelectAvatar" even if the answer already names a
            // user and an avatar.
            if (CreateNewUser || string.IsNullOrWhiteSpace(Username) || string.IsNullOrEmpty(AvatarIdentifier))
            {
                CanvasController.GotoStatic("SelectAvatar");
            }
            else
            {
                GotoReadyToPlay();
            }

            OnLogin.LoginChanged(emailValid ? OnLogin.LoginType.Verified : OnLogin.LoginType.Anonymous);
            return;
        }

        // A handled deeplink takes precedence; refreshing an open menu as well could interfere
        // with where it leads.
        if (HandleDeeplink())
        {
            return;
        }

        // At most one menu is reloaded, the first found open in this order. With none of them
        // open, a renewal leaves the screen alone.
        if (CanvasController.IsCanvasOpen("MenuPrizes"))
        {
            WalletController.OpenStatic();
        }
        else if (CanvasController.IsCanvasOpen("MenuNotifications"))
        {
            Notifications.OpenStatic();
        }
        else if (CanvasController.IsCanvasOpen("MenuFriends"))
        {
            FriendsController.OpenStatic();
        }
    }
}
