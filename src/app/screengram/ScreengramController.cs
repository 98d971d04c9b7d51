/*
 * Checks that the greeting-card service can be used, then builds and maintains the main list.
 * OpenIntro starts the service check, which alone enables the start button. OpenMain empties the
 * list and runs E_BuildMain, which reads the device store, adds the saved cards and then the
 * ordered ones. Every ordered card gets two routines of its own, and two shared counters hold back
 * the payment result until they have ended. The payment ID left in MyPrefs by the checkout selects
 * the card whose result is told. Leaving through an entry stops the running routines before the
 * next screen is prepared.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json;
using Marquee.App.BackendClient;
using Marquee.App.Shell;
using Marquee.Platform;
using Marquee.Platform.UI;
using ScreengramBackend.Models;
using Tivora.MobileComponents;

namespace Marquee.App.Screengram;

/// <summary>
/// The greeting-card feature's entry screens: the intro ("ScreengramIntro": is the service up and the
/// shop open) and the main screen ("ScreengramMain": create a card, the saved cards with edit, delete
/// and book, the ordered cards with their state, show and cover, and the result of a payment the user
/// came back from). A pending payment stays pending: its id is kept and the main screen asks again after
/// <see cref="PendingRecheckSeconds"/> while it is shown. Main thread.
/// </summary>
public partial class ScreengramController : Component
{
    /// <summary>Seconds after which a shown main screen asks again about a payment still pending.</summary>
    public static float PendingRecheckSeconds { get; set; } = 10f;

    /// <summary>The whole "Authorization" value ("Bearer " + token) of the greeting-card service; cleared at logout.</summary>
    public static string? accessToken;

    /// <summary>
    /// Set in Awake and cleared in OnDestroy. The static openers need it, and LoadPhoto runs its
    /// downloads on it.
    /// </summary>
    public static ScreengramController? instance;

    public Button? StartButton;

    /// <summary>The main screen's list.</summary>
    public SceneObject? CardContainer;

    /// <summary>Makes the create-new-card entry in a container.</summary>
    public Func<SceneObject, SceneObject>? AddTemplateButton;

    /// <summary>Makes one ordered card: "Animator" holding "Text_Status", "Text_Info", "Image_Background", "Image_Cover".</summary>
    public Func<SceneObject, SceneObject>? UserCardButton;

    /// <summary>Makes one saved card: "Animator" holding "Image_Cover", "Button_Edit", "Button_Delete", "Button_Reserve".</summary>
    public Func<SceneObject, SceneObject>? TemplateObject;

    /// <summary>
    /// Background of an ordered card whose order status is Approved.
    /// </summary>
    public Color CardColorRunning = new(0.65f, 0.16f, 0.13f, 1f);

    /// <summary>
    /// Null means that no list could be read, while an empty list means there are no ordered cards;
    /// E_SetupUserCards treats the two differently.
    /// </summary>
    public List<Screengram_UserCardModel>? userCardList = new();

    /// <summary>
    /// Info routines that have ended, successful or not. Together with the cover counter it must
    /// reach the number of cards before the result is told.
    /// </summary>
    public int NumCardInfosLoaded;

    /// <summary>
    /// Cover routines that have ended, including those that found no picture.
    /// </summary>
    public int NumCardCoversLoaded;

    public string Loc_Unavailable = "N/A";
    public string Loc_Begin = "BEGIN";
    public string Loc_Closed = "CLOSED";
    public string Loc_ReserveButtonLabel = "BOOK";
    public string Loc_DeleteButtonLabel = "DELETE";
    public string Loc_PendingCardStatus = "PENDING";
    public string Loc_ExpiredCardStatus = "EXPIRED";
    public string Loc_RejectedCardStatus = "REJECTED";
    public string Loc_ApprovedCardStatus = "RUNNING";
    public string Loc_ShownCardStatus = "SHOWN";
    public string Loc_DeleteCardAreYouSure = "Are you sure you want to delete the card?";
    public string Loc_CreateNewCard = "Create new card";
    public string Loc_CardPaymentUnsuccesful = "Your Screengram order was not succesful. Please try again.";
    public string Loc_CardBookingExpired = "Your Screengram booking expired. Please try again.";
    /// <summary>
    /// Left blank, a successful booking just closes the loading overlay.
    /// </summary>
    public string Loc_CardBookingSuccesful = "Your Screengram booking was succesful. Enjoy!";
    public string Loc_CardPaymentPending = "Your payment is still being processed. We will check again shortly.";

    /// <summary>
    /// The four flags hold what the current build found out about the remembered payment;
    /// E_SetupUserCards resets them at its start.
    /// </summary>
    private bool _bookingSuccessful;
    private bool _bookingExpired;
    private bool _paymentUnsuccessful;
    private bool _paymentPending;

    /// <summary>Opens "ScreengramIntro" and checks the shop; without a greeting-card controller it logs the error and does nothing.</summary>
    public static void OpenIntro()
    {
        if (instance == null)
        {
            Log.Error("ScreengramController instance not found!");
            return;
        }

        CanvasController.GotoStatic("ScreengramIntro");
        instance.StartRoutine(instance.E_ScreengramStoreStatus(), nameof(E_ScreengramStoreStatus));
    }

    /// <summary>Rebuilds the main screen; <paramref name="onComplete"/> runs once the ordered cards are listed.</summary>
    public static void OpenMain(Action? onComplete)
    {
        if (instance == null)
        {
            Log.Error("ScreengramController instance not found!");
            return;
        }

        instance.OpenMainScreen(onComplete);
    }

    /// <summary>The intro's start button.</summary>
    public void EnterScreengram() => OpenMain(null);

    /// <summary>
    /// Bound to the main screen's closing: stops the main screen's own loads. Picture loads of the card
    /// being opened (<see cref="LoadPhoto"/>, also run here) go on: the screen that asked for them is open.
    /// </summary>
    public void OnMainClosed()
    {
        foreach (string routine in MainRoutines)
        {
            StopRoutine(routine);
        }
    }

    /// <summary>
    /// StopRoutine finds routines by name, so each entry must equal the name given to StartRoutine.
    /// E_OpenCard and E_OpenTemplate are left out: a card being opened has to survive the closing
    /// of this screen.
    /// </summary>
    private static readonly string[] MainRoutines =
        ["E_BuildMain", nameof(E_ScreengramStoreStatus), nameof(E_GetUserCardInfo), nameof(E_GetUserCardCover), nameof(E_RecheckPending)];

    /// <summary>
    /// Any status without an arm of its own reads as shown.
    /// </summary>
    public string StatusText(UserCardStatus status) => status switch
    {
        UserCardStatus.Pending => Loc_PendingCardStatus,
        UserCardStatus.Approved => Loc_ApprovedCardStatus,
        UserCardStatus.Rejected => Loc_RejectedCardStatus,
        UserCardStatus.Expired => Loc_ExpiredCardStatus,
        _ => Loc_ShownCardStatus,
    };

    /// <summary>Date and time of a show in the region's culture: month and day, a blank, the short time.</summary>
    public static string ShowTimeText(DateTime time)
    {
        // With US English patterns, 4 May at 19:30 reads like "May 4 7:30 PM". The year is left
        // out and the time is not converted to another zone.
        CultureInfo c = LanguageController.CultureInfo;
        return time.ToString(c.DateTimeFormat.MonthDayPattern, c) + " " + time.ToString(c.DateTimeFormat.ShortTimePattern, c);
    }

    /// <summary>
    /// Works in two stages, first the health address and then the shop status, each with its own
    /// attempts one second apart. The button stays disabled until SetStart gives the outcome.
    /// </summary>
    public IEnumerator E_ScreengramStoreStatus()
    {
        Log.Info("ScreengramController Healthz and AppServiceStatus ...");
        Text? label = StartButton?.GetComponentInChildren<Text>(true);
        if (StartButton != null)
        {
            StartButton.Interactable = false;
        }

        // Two repeats after the first attempt: the budget goes 2, 1, 0, and the third failure
        // finds it below 1 and gives up.
        int budget = 2;
        while (true)
        {
            // The request carries the access token, so it waits for a finished login. This also
            // holds the next attempt while a login renewed after a 401 is running.
            while (!Backend.IsLoggedIn || Backend.IsLoggingIn)
            {
                yield return null;
            }

            (int Status, string Body, string Error)? health = null;
            // Send calls back before it ends, so health is set once this yield returns.
            yield return Send(HealthzURL, r => health = r);
            if (health!.Value.Status == 200)
            {
                break;
            }

            // Asks for a new login but still uses up one attempt, so a login that keeps being
            // refused cannot loop forever.
            if (health.Value.Status == 401)
            {
                Log.Warning("Screengram-API Unauthorized: " + health.Value.Body);
                Backend.LoginRefresher?.Invoke();
            }
            else
            {
                Log.Error("Screengram " + HealthzURL + " error: " + health.Value.Error);
            }

            if (budget < 1)
            {
                SetStart(label, Loc_Unavailable, false);
                yield break;
            }

            budget--;
            yield return new WaitForSecondsRealtime(1f);
        }

        // A fresh budget, so failures of the health check do not shorten this stage.
        budget = 2;
        while (true)
        {
            (int Status, string Body, string Error)? shop = null;
            string address = APIURL + "Market/AppServiceStatus";
            yield return Send(address, r => shop = r);
            if (shop!.Value.Status == 200)
            {
                bool open;
                try
                {
                    // The body is a bare JSON true or false. An unreadable one shows the error and
                    // ends without a retry, with the button still disabled.
                    open = JsonSerializer.Deserialize<bool>(shop.Value.Body);
                }
                catch (JsonException ex)
                {
                    CanvasController.ErrorStatic(ex.Message);
                    yield break;
                }

                // Developer mode may enter even while the shop is closed.
                if (open || Util.IsDevModeActive)
                {
                    Log.Info("Screengram AppServiceStatus OK, enabling start button");
                    SetStart(label, Loc_Begin, true);
                }
                else
                {
                    Log.Info("Screengram AppServiceStatus CLOSED, disabling start button");
                    SetStart(label, Loc_Closed, false);
                }

                yield break;
            }

            Log.Error("Screengram " + address + " error: " + shop.Value.Error);
            if (budget < 1)
            {
                SetStart(label, Loc_Unavailable, false);
                yield break;
            }

            budget--;
            yield return new WaitForSecondsRealtime(1f);
        }
    }

    private void SetStart(Text? label, string text, bool interactable)
    {
        if (label != null)
        {
            label.Value = text;
        }

        if (StartButton != null)
        {
            StartButton.Interactable = interactable;
        }
    }

    /// <summary>A plain GET with the service's two headers (the intro's checks do not go through the shared routine).</summary>
    private static IEnumerator Send(string address, Action<(int Status, string Body, string Error)> answer)
    {
        var request = Marquee.Platform.Device.HttpRequest.Get(new Uri(address));
        request.AddHeader("Authorization", accessToken ?? string.Empty);
        request.AddHeader("X-App-Version", Backend.AppVersion);
        Marquee.Platform.Device.HttpRequestHandle handle = Backend.Http.Send(request);
        try
        {
            while (!handle.IsDone)
            {
                yield return null;
            }
        }
        finally
        {
            // Still unfinished here only when the routine was stopped early; the request is then
            // ended with it.
            if (!handle.IsDone)
            {
                handle.Abort();
            }
        }

        Marquee.Platform.Device.HttpResponse? r = handle.Response;
        // Without an answer the status is 0 and the error text explains why. Otherwise the error
        // is just the status as text, such as "503", which is what the caller logs.
        answer(r == null || r.IsNetworkError ? (0, string.Empty, r?.Error ?? "No answer") : (r.StatusCode, r.Text, r.StatusCode.ToString(CultureInfo.InvariantCulture)));
    }

    /// <summary>
    /// Puts up the empty screen with the create entry at once and leaves the slower parts to
    /// E_BuildMain. The entry is added first, so it comes before the cards.
    /// </summary>
    private void OpenMainScreen(Action? onComplete)
    {
        CanvasController.GotoStatic("ScreengramMain");
        // Stays up through the whole build; E_SetupUserCards ends it or puts a message in its
        // place.
        CanvasController.ShowLoadingOverlayStatic(true, LoadingScreen.Type.NoText, true);
        ClearContainer();
        if (CardContainer != null && AddTemplateButton != null)
        {
            SceneObject add = AddTemplateButton(CardContainer);
            if (add.GetComponentInChildren<Text>(true) is { } t)
            {
                t.Value = Loc_CreateNewCard;
            }

            if (add.GetComponentInChildren<Button>(true) is { } b)
            {
                b.OnClick.AddListener(() =>
                {
                    // Without this the unfinished build would go on adding cards and could show a
                    // payment message after the user has moved on.
                    StopAllRoutines();
                    ScreengramCreation.Setup();
                });
            }
        }

        StartRoutine(E_BuildMain(onComplete), "E_BuildMain");
    }

    /// <summary>
    /// The order counts: the first step fills LocalTemplates for the second, and the ordered cards
    /// follow below the saved ones. Only the last step gets onComplete.
    /// </summary>
    private IEnumerator E_BuildMain(Action? onComplete)
    {
        yield return E_SetupLocalFiles(null);
        yield return E_SetupTemplates(null);
        yield return E_SetupUserCards(onComplete);
    }

    private void ClearContainer()
    {
        if (CardContainer == null)
        {
            return;
        }

        // Loops over a copy, because destroying an object can change the list of children.
        foreach (SceneObject child in CardContainer.Children.ToArray())
        {
            // Out of the layout at once; the object itself goes at the end of the frame.
            child.SetActive(false);
            SceneObject.Destroy(child);
        }
    }

    public IEnumerator E_SetupTemplates(Action? onComplete)
    {
        // Matters when another routine is reading the store; LocalTemplates is emptied at the
        // start of that read and would look like no saved cards.
        while (LoadingLocalFiles)
        {
            yield return null;
        }

        foreach (Screengram_UserCardModel card in LocalTemplates.ToArray())
        {
            // With no container or no maker there is nothing to build, but the completion below
            // still runs.
            if (CardContainer == null || TemplateObject == null)
            {
                break;
            }

            SceneObject entry = TemplateObject(CardContainer);
            entry.SetActive(true);
            if (Child<Image>(entry, "Image_Cover") is { } cover && card.CoverAssetID != null)
            {
                Backend.LoadImage(card.CoverAssetID, cover);
            }

            Wire(entry, "Button_Edit", null, () =>
            {
                StopAllRoutines();
                // Has to follow the stop, which would otherwise end this routine too.
                StartRoutine(E_OpenTemplate(card), nameof(E_OpenTemplate));
            });
            Wire(entry, "Button_Delete", Loc_DeleteButtonLabel, () =>
                CanvasController.PopupYesNoStatic(Loc_DeleteCardAreYouSure, MessageType.Default, () =>
                {
                    // The old build is stopped before the list changes. OpenMain then reads the
                    // store again, and that read also removes the cover that the deleted card no
                    // longer uses.
                    StopAllRoutines();
                    DeleteCard(card);
                    OpenMain(null);
                }, null, TextAnchor.UpperCenter, 52));
            Wire(entry, "Button_Reserve", Loc_ReserveButtonLabel, () =>
            {
                StopAllRoutines();
                ScreengramReservation.Setup(card);
            });
        }

        onComplete?.Invoke();
    }

    /// <summary>
    /// Reads the player's ordered cards, adds an entry for each, waits until all details and covers
    /// are finished and then tells at most one payment result. If the list cannot be read it ends
    /// early, without onComplete and with the remembered payment untouched.
    /// </summary>
    public IEnumerator E_SetupUserCards(Action? onComplete)
    {
        _bookingSuccessful = _bookingExpired = _paymentUnsuccessful = _paymentPending = false;
        // Stays null unless the callback below reads a list, which is how failure is recognised
        // after the request.
        userCardList = null;
        NumCardInfosLoaded = NumCardCoversLoaded = 0;
        bool parseFailed = false;
        yield return Get("UserCard/User/" + Backend.BackendId.ToString(CultureInfo.InvariantCulture), (status, body) =>
        {
            if (status != 200)
            {
                return;
            }

            try
            {
                // A JSON null counts as having no cards, not as a failure.
                userCardList = ScreengramJson.Read<List<Screengram_UserCardModel>>(body) ?? new List<Screengram_UserCardModel>();
            }
            catch (Exception ex) when (ex is JsonException or FormatException or NotSupportedException)
            {
                // Keeps the overlay call below from running on top of the error shown here.
                parseFailed = true;
                CanvasController.ErrorStatic(ex.Message, OpenIntro);
            }
        });

        if (userCardList == null)
        {
            // No ordered cards to show: the list ends here, but never under a loading overlay.
            if (!parseFailed)
            {
                CanvasController.ShowLoadingOverlayStatic(false);
            }

            yield break;
        }

        string? pending = MyPrefs.ScreengramPaymentCardId;
        // The wait at the end compares the counters with this list, even if the public field is
        // replaced meanwhile.
        List<Screengram_UserCardModel> cards = userCardList;
        foreach (Screengram_UserCardModel card in cards)
        {
            if (!string.IsNullOrEmpty(pending) && card.ID == pending)
            {
                // Decided by the status in the card list, not by the order status that
                // E_GetUserCardInfo fetches. Rejected and any other unnamed status fall to the
                // default and count as unsuccessful.
                switch (card.Status)
                {
                    case UserCardStatus.Approved:
                        _bookingSuccessful = true;
                        Analytics.LogEvent("screengram_succesful");
                        break;
                    case UserCardStatus.Expired:
                        _bookingExpired = true;
                        Analytics.LogEvent("screengram_expired");
                        break;
                    case UserCardStatus.Pending:
                        // Not settled yet: neither a failure nor a reason to forget the payment.
                        _paymentPending = true;
                        Analytics.LogEvent("screengram_pending");
                        break;
                    default:
                        _paymentUnsuccessful = true;
                        Analytics.LogEvent("screengram_rejected");
                        break;
                }
            }

            // Spaces out the entries and their requests; five cards take at least one second to be
            // listed.
            yield return new WaitForSeconds(0.2f);
            if (CardContainer == null || UserCardButton == null)
            {
                // No entry means no routines to count for this card, so both counters move here;
                // otherwise the wait below would never end.
                NumCardInfosLoaded++;
                NumCardCoversLoaded++;
                continue;
            }

            SceneObject button = UserCardButton(CardContainer);
            // Hidden until E_GetUserCardInfo has filled in its texts. A card whose order status
            // cannot be read stays hidden.
            button.SetActive(false);
            StartRoutine(E_GetUserCardInfo(card, button), nameof(E_GetUserCardInfo));
            StartRoutine(E_GetUserCardCover(card, button), nameof(E_GetUserCardCover));
            if (button.GetComponentInChildren<Button>(true) is { } tap)
            {
                tap.OnClick.AddListener(() =>
                {
                    StopAllRoutines();
                    StartRoutine(E_OpenCard(card), nameof(E_OpenCard));
                });
            }
        }

        // Ends when both counters equal the number of cards, for example 3 and 3 for three cards.
        // An empty list passes at once with 0 and 0.
        while (NumCardInfosLoaded != cards.Count || NumCardInfosLoaded != NumCardCoversLoaded)
        {
            yield return null;
        }

        // At most one of these messages appears, failure before expiry before success. Everything
        // else, a pending payment included, only closes the overlay.
        if (_paymentUnsuccessful)
        {
            CanvasController.ErrorStatic(Loc_CardPaymentUnsuccesful);
        }
        else if (_bookingExpired)
        {
            CanvasController.ErrorStatic(Loc_CardBookingExpired);
        }
        else if (_bookingSuccessful && !string.IsNullOrWhiteSpace(Loc_CardBookingSuccesful))
        {
            CanvasController.PopupOKStatic(Loc_CardBookingSuccesful, MessageType.Default, null, TextAnchor.UpperCenter, 52);
        }
        else
        {
            CanvasController.ShowLoadingOverlayStatic(false);
        }

        // A pending payment keeps its ID for the next build. In all other cases the ID is
        // forgotten, even if no listed card had it, so a result is told only once.
        if (_paymentPending)
        {
            CanvasController.ShowToast(Loc_CardPaymentPending);
            StartRoutine(E_RecheckPending(), nameof(E_RecheckPending));
        }
        else
        {
            MyPrefs.ScreengramPaymentCardId = null;
        }

        onComplete?.Invoke();
    }

    /// <summary>Asks again about a pending payment while the main screen stays in front.</summary>
    private IEnumerator E_RecheckPending()
    {
        yield return new WaitForSecondsRealtime(PendingRecheckSeconds);
        // Tested after the wait, because the user may have left the screen meanwhile. OpenMain
        // repeats the whole build, and that build starts the next recheck if the payment is still
        // pending.
        if (CanvasController.instance?.CurrentCanvasName == "ScreengramMain" && !string.IsNullOrEmpty(MyPrefs.ScreengramPaymentCardId))
        {
            OpenMain(null);
        }
    }

    /// <summary>
    /// Fills one ordered card with the state and show of its order, then makes it visible.
    /// </summary>
    public IEnumerator E_GetUserCardInfo(Screengram_UserCardModel userCard, SceneObject cardButton)
    {
        ArgumentNullException.ThrowIfNull(userCard);
        yield return Get("Store/OrderStatus/" + Uri.EscapeDataString(userCard.ID ?? string.Empty), (status, body) =>
        {
            if (status != 200)
            {
                Log.Warning("GetUserCardInfo error: " + body);
                return;
            }

            Screengram_OrderStatus? order;
            try
            {
                order = ScreengramJson.Read<Screengram_OrderStatus>(body);
            }
            catch (Exception ex) when (ex is JsonException or FormatException or NotSupportedException)
            {
                CanvasController.ErrorStatic(ex.Message, OpenIntro);
                return;
            }

            // A rebuild may have destroyed the entry while the request was running.
            if (order == null || !cardButton.IsAlive)
            {
                return;
            }

            if (Child<Text>(cardButton, "Text_Status") is { } statusText)
            {
                statusText.Value = StatusText(order.card_status);
            }

            if (order.card_status == UserCardStatus.Approved && Child<Image>(cardButton, "Image_Background") is { } bg)
            {
                bg.Color = CardColorRunning;
            }

            if (Child<Text>(cardButton, "Text_Info") is { } info)
            {
                info.Value = ShowTimeText(order.showtime_local) + "\n" + order.cinema_name + "\n" + order.cinema_screen;
            }

            cardButton.SetActive(true);
        });
        // Outside the callback, so its early returns on errors are counted as well.
        NumCardInfosLoaded++;
    }

    /// <summary>
    /// Needs two requests: the first turns the asset ID into a picture address, the second loads
    /// the picture from there.
    /// </summary>
    public IEnumerator E_GetUserCardCover(Screengram_UserCardModel userCard, SceneObject cardButton)
    {
        ArgumentNullException.ThrowIfNull(userCard);
        Image? cover = Child<Image>(cardButton, "Image_Cover");
        if (cover != null)
        {
            // Hides whatever the entry's image holds while the address is still being fetched.
            cover.Color = cover.Color.WithAlpha(0f);
        }

        // Remains empty after an error or an empty body, and the check below takes that as no
        // cover.
        string address = string.Empty;
        yield return Get("Asset/GetAsset?ID=" + Uri.EscapeDataString(userCard.CoverAssetID ?? string.Empty) + "&assetType=Temporary", (status, body) =>
        {
            if (status == 200)
            {
                address = body ?? string.Empty;
            }
            else
            {
                Log.Warning("GetUserCardCover error: " + body);
            }
        });

        if (address.Length == 0)
        {
            NumCardCoversLoaded++;
            yield break;
        }

        bool done = false;
        // Both arguments are ignored: the callback counts as finished whatever it reports about
        // the picture.
        Backend.LoadImage(address, cover, (_, _) => done = true);
        while (!done)
        {
            yield return null;
        }

        NumCardCoversLoaded++;
    }

    /// <summary>
    /// Ordered cards open for viewing and saved ones for editing; the action is the only difference
    /// in how they are loaded.
    /// </summary>
    public IEnumerator E_OpenCard(Screengram_UserCardModel userCard) => OpenTemplateOf(userCard, ScreengramEditor.EditorAction.View);

    public IEnumerator E_OpenTemplate(Screengram_UserCardModel userCard) => OpenTemplateOf(userCard, ScreengramEditor.EditorAction.Edit);

    /// <summary>
    /// Fetches the card design by CardID and passes it to the editor together with the user's own
    /// card.
    /// </summary>
    private IEnumerator OpenTemplateOf(Screengram_UserCardModel userCard, ScreengramEditor.EditorAction action)
    {
        ArgumentNullException.ThrowIfNull(userCard);
        CanvasController.ShowLoadingOverlayStatic(true, LoadingScreen.Type.ContactingServer, true);
        yield return Get("Card/" + Uri.EscapeDataString(userCard.CardID ?? string.Empty), (status, body) =>
        {
            if (status == 200)
            {
                Screengram_CardModel? card = null;
                try
                {
                    card = ScreengramJson.Read<Screengram_CardModel>(body);
                }
                catch (Exception ex) when (ex is JsonException or FormatException or NotSupportedException)
                {
                    CanvasController.ErrorStatic(ex.Message, () => OpenMain(null));
                    return;
                }

                if (card != null)
                {
                    ScreengramEditor.Setup(action, card, false, userCard);
                }

                return;
            }

            // A design that does not exist leads back to a rebuilt main screen; other failures
            // only show the network error.
            if (status == 404)
            {
                Log.Error("Card " + userCard.CardID + " not found-- this could be because app was switched between production and staging env.");
                CanvasController.ErrorStatic("Card not found", () => OpenMain(null));
            }
            else if (action == ScreengramEditor.EditorAction.View)
            {
                Log.Warning("OpenCard Error: " + body);
                CanvasController.NetworkErrorStatic();
            }
            else
            {
                // Nothing opens: the user stays on the main screen, told that the network failed.
                Log.Warning("Get Card Error: " + body);
                CanvasController.NetworkErrorStatic();
            }
        });
    }

    /// <summary>
    /// Returns the first component of type T whose object has exactly this name, inactive objects
    /// included. Null means the entry lacks that part, and callers then skip it.
    /// </summary>
    internal static T? Child<T>(SceneObject root, string name)
        where T : Component
    {
        foreach (T c in root.GetComponentsInChildren<T>(true))
        {
            if (c.Object.Name == name)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>The first object of the name below the root (the root included), active or not.</summary>
    internal static SceneObject? FindChild(SceneObject root, string name)
    {
        if (root.Name == name)
        {
            return root;
        }

        // Depth first: a child's whole subtree is searched before its next sibling, so the first
        // match may lie deeper than a later one.
        foreach (SceneObject child in root.Children)
        {
            if (FindChild(child, name) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// Labels a button of an entry and gives it an action; a missing button is skipped and a null
    /// label keeps the text it has. The listener is added to those already there, so call it once
    /// for each new entry.
    /// </summary>
    private static void Wire(SceneObject root, string name, string? label, Action onClick)
    {
        if (Child<Button>(root, name) is not { } b)
        {
            return;
        }

        if (label != null && b.GetComponentInChildren<Text>(true) is { } t)
        {
            t.Value = label;
        }

        b.OnClick.AddListener(onClick);
    }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        // Clears only its own reference, so a newer controller that has already taken over in
        // Awake stays reachable.
        if (instance == this)
        {
            instance = null;
        }
    }
}
