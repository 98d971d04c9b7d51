using System.Globalization;
using Marquee.App.GameCenter;
using Marquee.App.LiveGame;
using Marquee.App.Rewards;
using Marquee.App.Screengram;
using Marquee.App.Shell;
using Marquee.App.Social;
using Marquee.Platform;
using Marquee.Platform.UI;
using Marquee.Platform.Video;
using Tivora.MobileComponents;

namespace Marquee.App.BackendClient;

/// <summary>
/// Deep links, the home step and the start-up popups. A link (the command line, a second program start,
/// a push message, the message centre, the home screen's call to action) is held as the one pending link
/// and followed once the player is logged in; it names one of a fixed set of commands, each of which opens
/// a feature through that feature's own entry point. Main thread.
/// </summary>
public partial class Backend
{
    /// <summary>The pending deep link; cleared when it is followed.</summary>
    public static string? Deeplink;

    /// <summary>Opens a store address ("market://details?id=..."); the desktop has no store, so it is logged.</summary>
    public static Action<string> StoreOpener { get; set; } = address => Log.Info("Open store page " + address);

    /// <summary>The picture of the promotion popup "PopupDynamicPromotion".</summary>
    public Image? DynamicPromotionImage;

    /// <summary>A link that opened the app (the desktop's "--link", a second start): held and followed after the login.</summary>
    public static void OnDeeplink(string absoluteUri)
    {
        Log.Info("OnDeeplink " + absoluteUri);
        Deeplink = absoluteUri;
        HandleDeeplink();
    }

    /// <summary>The home screen's call-to-action button: follows the login answer's link.</summary>
    public void CallToActionPressed()
    {
        Log.Info("CallToActionPressed");
        Analytics.LogEvent("CallToActionPressed");
        Deeplink = CallToActionDeeplink;
        HandleDeeplink();
    }

    /// <summary>
    /// Follows the pending link when logged in and no login runs; true when it opened something. The
    /// link is cleared before it is acted on, so it is followed at most once, also when nothing matches.
    /// </summary>
    public static bool HandleDeeplink()
    {
        if (!IsLoggedIn || IsLoggingIn || string.IsNullOrEmpty(Deeplink))
        {
            return false;
        }

        string link = Deeplink;
        Deeplink = null;
        Log.Info("Handle deeplink: " + link);
        if (DeepLink.Parse(link) is not { } parsed)
        {
            Log.Error("Deeplink refused: malformed or too long");
            return false;
        }

        if (!parsed.IsKnown)
        {
            if (parsed.RawCommand.Length > 0 && !parsed.RawCommand.StartsWith('?'))
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "Unknown deeplink part {0}", parsed.RawCommand));
            }

            return false;
        }

        return Follow(parsed);
    }

    /// <summary>Opens the feature a known command names.</summary>
    private static bool Follow(DeepLink link)
    {
        string? first = link.Argument(0);
        switch (link.Command)
        {
            case "friendrequest":
            case "notifications":
                Notifications.OpenStatic();
                return true;
            case "support":
                CanvasController.GotoStatic("MenuSupport");
                return true;
            case "settings":
                CanvasController.GotoStatic("MenuSettings");
                return true;
            case "survey":
                GenericSurveyController.OpenStatic();
                return true;
            case "prizeshop":
            case "coinshop":
                PrizeShopController.OpenStatic();
                return true;
            case "ratemovie":
                RateMovieController.OpenStatic(first ?? string.Empty, link.Query);
                return true;
            case "supportfriend":
                return SupportFriend(first);
            case "friends":
                FriendsController.OpenStatic();
                return true;
            case "wallet":
                WalletController.OpenStatic();
                return true;
            case "screengram":
                if (string.IsNullOrWhiteSpace(first))
                {
                    ScreengramController.OpenIntro();
                }
                else
                {
                    ScreengramController.OpenMain(null);
                }

                return true;
            case "videoquiz":
                VideoQuizController.OpenStatic(NoneIfEmpty(first), NoneIfEmpty(link.Argument(1)));
                return true;
            case "gamecenter":
                EnterGameCenter.OpenStatic(NoneIfEmpty(first));
                return true;
            default:
                return false;
        }
    }

    private static bool SupportFriend(string? idText)
    {
        if (!int.TryParse(idText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int friendId))
        {
            Log.Error("HandleDeeplink /SupportFriend: Badly formatted URI!");
            return false;
        }

        string question = instance?.Loc_SupportFriendInGame ?? "Vil du støtte din ven som tilskuer?";
        CanvasController.PopupYesNoStatic(question, MessageType.SupportFriend, () =>
        {
            Analytics.LogEvent("AcceptSupportFriend");
            GameController.ConnectStatic(null, false, friendId);
        }, () => Analytics.LogEvent("RejectSupportFriend"), TextAnchor.UpperCenter, 52);
        return true;
    }

    private static string? NoneIfEmpty(string? s) => string.IsNullOrEmpty(s) ? null : s;

    /// <summary>
    /// The home step after the first login or the avatar step: unload a live game; a pending greeting-card
    /// payment wins, then a pending link; else "ReadyToPlay" and at most one start-up popup.
    /// </summary>
    public static void GotoReadyToPlay()
    {
        try
        {
            GameController.UnloadGame();
        }
        catch (Exception ex)
        {
            Log.Error("Exception thrown: " + ex.Message);
        }

        if (!string.IsNullOrEmpty(MyPrefs.ScreengramPaymentCardId))
        {
            ScreengramController.OpenMain(null);
            return;
        }

        if (HandleDeeplink())
        {
            return;
        }

        CanvasController.GotoStatic("ReadyToPlay");
        instance?.DisplayAnyRelevantPopup();
    }

    /// <summary>The start-up popups: the first that applies shows, and only that one.</summary>
    public void DisplayAnyRelevantPopup()
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Application.version={0}, LatestAppVersion={1}", AppVersion, LatestAppVersion));

        // Push messaging starts (or starts again after a logout) once the player is home with it switched on.
        try
        {
            if (!Notifications.Initialized && IsNotificationsToggleOn())
            {
                Notifications.Init();
            }
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Log.Error("Exception thrown: " + ex.Message);
        }

        switch (ChooseStartUpPopup())
        {
            case StartUpPopup.Rejoin:
                ReconnectGame();
                break;
            case StartUpPopup.Update:
                UpdateMyApp();
                break;
            case StartUpPopup.DeveloperAlert:
                DisplayDeveloperAlert();
                break;
            case StartUpPopup.ScreengramPromotion:
                MyPrefs.ScreengramPromoId = ScreengramPromoId;
                CanvasController.GotoStatic("PopupScreengramPromotion");
                break;
            case StartUpPopup.PromotionPicture:
                string url = DynamicPromotionUrl!;
                MyPrefs.DynamicPromotionUrl = url;
                LoadImage(url, DynamicPromotionImage, (_, _) => CanvasController.GotoStatic("PopupDynamicPromotion"));
                break;
            case StartUpPopup.RateApp:
                RateMyApp();
                break;
        }
    }

    /// <summary>The start-up popups in the order they are offered.</summary>
    public enum StartUpPopup
    {
        None,
        Rejoin,
        Update,
        DeveloperAlert,
        ScreengramPromotion,
        PromotionPicture,
        RateApp,
    }

    /// <summary>Which start-up popup applies now (reads the login answer and the stored settings; changes nothing).</summary>
    public static StartUpPopup ChooseStartUpPopup()
    {
        if (GameController.ShouldReconnect())
        {
            return StartUpPopup.Rejoin;
        }

        if (!string.IsNullOrEmpty(LatestAppVersion) && AppVersionOrder.IsNewer(LatestAppVersion, AppVersion))
        {
            return StartUpPopup.Update;
        }

        if (!string.IsNullOrEmpty(DeveloperAlert) && MyPrefs.DeveloperAlertId < DeveloperAlertId)
        {
            return StartUpPopup.DeveloperAlert;
        }

        if (MyPrefs.ScreengramPromoId < ScreengramPromoId)
        {
            return StartUpPopup.ScreengramPromotion;
        }

        if (!string.IsNullOrEmpty(DynamicPromotionUrl) && DynamicPromotionUrl != MyPrefs.DynamicPromotionUrl)
        {
            return StartUpPopup.PromotionPicture;
        }

        return !MyPrefs.AppRated && MyPrefs.TodayDayNumber() >= MyPrefs.AppRateNextTime ? StartUpPopup.RateApp : StartUpPopup.None;
    }

    /// <summary>Offers to rejoin the last live game.</summary>
    public void ReconnectGame() =>
        CanvasController.PopupYesNoStatic(Loc_ContinueGameQ, MessageType.GenericSystemInfo, () =>
        {
            Log.Info("Reconnect game selected");
            Analytics.LogEvent("ReconnectGame");
            GameController.ReconnectStatic();
        }, null, TextAnchor.UpperCenter, 52);

    /// <summary>Asks for the app's update; shows at every home step while the app is older than the latest version.</summary>
    public void UpdateMyApp()
    {
        Log.Info("UpdateMyApp");
        SystemDialog.Show(Loc_NewAppAvailableHeader, Loc_NewAppAvailableBody, [Loc_OK, Loc_Later], button =>
        {
            if (button == 0)
            {
                Analytics.LogEvent("UpdateApp");
                Log.Info("UpdateApp");
                OpenLinkToStore();
            }
        });
    }

    /// <summary>The server's developer alert; only its OK counts it as seen.</summary>
    public void DisplayDeveloperAlert()
    {
        int id = DeveloperAlertId;
        CanvasController.PopupOKStatic(DeveloperAlert ?? string.Empty, MessageType.SystemError, () =>
        {
            MyPrefs.DeveloperAlertId = id;
            Analytics.LogEvent("DeveloperAlertOK", "item_id", id.ToString(CultureInfo.InvariantCulture));
        }, TextAnchor.UpperCenter, 52);
    }

    /// <summary>Asks for a rating: rate (never again), later (in 4 days) or no thanks (in 30 days).</summary>
    public void RateMyApp()
    {
        Log.Info("RateMyApp");
        SystemDialog.Show(Loc_RateUsHeader, Loc_RateUsBody, [Loc_OK, Loc_Later, Loc_NoThanks], button =>
        {
            int today = MyPrefs.TodayDayNumber();
            string eventName = button switch { 0 => "RateApp", 1 => "RateAppRemindMeLater", _ => "RateAppDecline" };
            switch (button)
            {
                case 0:
                    MyPrefs.AppRated = true;
                    OpenLinkToStore();
                    break;
                case 1:
                    MyPrefs.AppRateNextTime = today + 4;
                    break;
                default:
                    MyPrefs.AppRateNextTime = today + 30;
                    break;
            }

            Analytics.LogEvent(eventName);
            Log.Info(eventName);
        });
    }

    /// <summary>The app's store page.</summary>
    public void OpenLinkToStore() => OpenLinkToStoreStatic();

    public static void OpenLinkToStoreStatic() => StoreOpener("market://details?id=" + Util.ApplicationIdentifier);

    /// <summary>Stops and unloads every video player holding a clip (also inactive ones), then ends the app.</summary>
    public static void Quit()
    {
        foreach (VideoPlayer player in SceneObject.FindObjectsOfType<VideoPlayer>(true))
        {
            if (player.Clip == null)
            {
                continue;
            }

            if (IsDevelopmentBuild)
            {
                Log.Info(string.Format(CultureInfo.InvariantCulture, "Backend.Quit: Stopping/unloading VideoPlayer {0}", ObjectTreeHelpers.GetScenePath(player.Object, '/')));
            }

            player.Stop();
            player.Clip = null;
        }

        ShellServices.Quit();
    }
}
