/*
 * Takes one finished card from the checkout to the payment page. Setup fills the screen for a card
 * and a show and clears what an earlier order left behind, so it has to run before Confirm, which
 * ignores taps without a card. CheckDiscountCode keeps a code only once the main backend has
 * accepted it. Confirm starts ReservateCard, which uploads both pictures, posts the card and hands
 * the returned ID to CreateOrder. The card object, the accepted discount and the _reserving flag
 * are the state these steps share.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Marquee.App.BackendClient;
using Marquee.App.Shell;
using Marquee.Platform;
using Marquee.Platform.Assets;
using Marquee.Platform.Device;
using Marquee.Platform.UI;
using ScreengramBackend.Models;
using Tivora.MobileComponents;

namespace Marquee.App.Screengram;

/// <summary>
/// The checkout "ScreengramConfirmation": the card's cover and show, a discount code checked with the main
/// backend, then on confirmation the cover and avatar uploads, the reservation of a slot, the payment order
/// ("user/order") and the payment page in the system browser. The services price the order; the app only
/// names the code. The payment page's return link ("screengram/&lt;card&gt;") brings the user back to the
/// main screen, which tells the result. Main thread.
/// </summary>
public partial class ScreengramConfirmation : Component
{
    /// <summary>
    /// Set in Awake and cleared in OnDestroy, so the static Setup can reach the live component;
    /// null while there is none.
    /// </summary>
    public static ScreengramConfirmation? instance;

    /// <summary>The login answer's "tradeTerms" link, opened in the browser from the checkout.</summary>
    public static string? TermsAndConditionsLink = "https://www.marquee.app/trade-terms";

    public Image? CardCover;
    public Text? InfoText;
    public InputField? CodeInputField;
    public SceneObject? CodeEditIcon;
    public Text? CodeInvalid;
    public Text? CodeAlreadyUsed;
    public Text? CodeExpired;
    public SceneObject? CodeApplied;
    public Text? ReceiptSubtotalAmount;
    public Text? ReceiptDiscountAmount;
    public Text? ReceiptTotalAmount;

    /// <summary>
    /// The card being ordered. ReservateCard writes the uploaded asset IDs into this same object,
    /// so whoever passed it to Setup sees the change.
    /// </summary>
    public Screengram_UserCardModel? targetUserCard;
    /// <summary>
    /// Set only by a readable 200 answer. While it is null the order goes out with a null
    /// "discount_code".
    /// </summary>
    public string? validDiscountCode;
    /// <summary>
    /// The reward of the accepted campaign, set and reset together with the code so that the order
    /// never pairs one with the other's old value.
    /// </summary>
    public decimal validDiscountAmount;

    public string Loc_SpotIsGoneError = "The show is fully booked!";
    /// <summary>
    /// Format text in which {0} is the campaign name; left blank, no popup appears.
    /// </summary>
    public string Loc_AppliedDiscountCodePopup = string.Empty;

    /// <summary>
    /// True from Confirm until the reservation fails, the order is answered, or Back or Setup
    /// resets it.
    /// </summary>
    private bool _reserving;

    /// <summary>
    /// Gets the service's asset ID, or null when the upload failed.
    /// </summary>
    public delegate void UserAssetCallback(string? assetID);

    /// <summary>
    /// The continue base handed to the payment page (its way back names the card): the local service when
    /// the app is pointed at one, else a fixed host by environment and market: production DK or FI (every
    /// market but DK), staging and development FI or the general host.
    /// </summary>
    public static string RedirectURL
    {
        get
        {
            if (!string.IsNullOrWhiteSpace(Util.ScreengramBaseOverride))
            {
                return ScreengramController.APIURL;
            }

            Util.APIRegion region = Util.GetRegion();
            string host = MyPrefs.StagingBackend ? (region == Util.APIRegion.FI ? "fi.screengram.staging" : "screengram.staging")
                : MyPrefs.DevBackend ? (region == Util.APIRegion.FI ? "fi.screengram.dev" : "screengram.dev")
                : region == Util.APIRegion.DK ? "dk.screengram" : "fi.screengram";
            return "https://" + host + "." + Util.MakerDomain + "/v1/api/";
        }
    }

    public static void Setup(Screengram_UserCardModel userCard, Screengram_ShowModel show)
    {
        ArgumentNullException.ThrowIfNull(userCard);
        ArgumentNullException.ThrowIfNull(show);
        if (instance == null)
        {
            Log.Error("ScreengramConfirmation instance not found!");
            return;
        }

        ScreengramConfirmation c = instance;
        c.targetUserCard = userCard;
        c._reserving = false;
        if (c.InfoText != null)
        {
            c.InfoText.Value = ScreengramController.ShowTimeText(show.Time) + "\n" + show.MovieTitle + "\n" + show.Cinema + " " + show.Screen;
        }

        // Drops a code accepted for an earlier card, which would otherwise be sent with this
        // order.
        c.StartEditDiscountCode();
        if (c.CodeInputField != null)
        {
            c.CodeInputField.Interactable = true;
            // Emptied without raising the field's change event, so the reset is not taken for
            // typing.
            c.CodeInputField.SetTextWithoutNotify(string.Empty);
        }

        c.CodeEditIcon?.SetActive(true);
        // Undoes an earlier discount on screen: after a price of 100 and a reward of 20 the total
        // reads 80, and copying the subtotal text brings back 100.
        if (c.ReceiptTotalAmount != null && c.ReceiptSubtotalAmount != null)
        {
            c.ReceiptTotalAmount.Value = c.ReceiptSubtotalAmount.Value;
        }

        // The parents are hidden so that the whole receipt rows go, not just the amounts;
        // OnDiscountAnswer shows the same parents again.
        c.ReceiptSubtotalAmount?.Object.Parent?.SetActive(false);
        c.ReceiptDiscountAmount?.Object.Parent?.SetActive(false);
        if (c.CardCover != null)
        {
            c.CardCover.Object.SetActive(true);
            if (userCard.CoverAssetID != null)
            {
                Backend.LoadImage(userCard.CoverAssetID, c.CardCover);
            }
        }

        CanvasController.GotoStatic("ScreengramConfirmation");
    }

    /// <summary>Bound to the start of editing the code: the code is no longer valid and the marks go.</summary>
    public void StartEditDiscountCode()
    {
        validDiscountCode = null;
        validDiscountAmount = 0m;
        foreach (SceneObject? mark in new[] { CodeInvalid?.Object, CodeAlreadyUsed?.Object, CodeExpired?.Object, CodeApplied })
        {
            mark?.SetActive(false);
        }
    }

    /// <summary>Bound to the end of editing the code.</summary>
    public void CheckDiscountCode(string code)
    {
        // A blank field asks nothing, and the order then goes without a discount because the start
        // of editing has already cleared the code.
        if (string.IsNullOrWhiteSpace(code))
        {
            return;
        }

        // Locked so the text cannot drift from the code being checked. Any status but 200 unlocks
        // it for another try.
        if (CodeInputField != null)
        {
            CodeInputField.Interactable = false;
        }

        CodeEditIcon?.SetActive(false);
        CanvasController.ShowLoadingOverlayStatic(true, LoadingScreen.Type.ContactingServer, false);
        // The code is typed text inside a query, hence the escaping. The callback captures it, so
        // the answer is judged against the code that was asked about.
        Backend.Get("user/discount?product=screengram&code=" + Uri.EscapeDataString(code), (status, body) => OnDiscountAnswer(code, status, body), null, 10);
    }

    private void OnDiscountAnswer(string code, int status, string? body)
    {
        CanvasController.ShowLoadingOverlayStatic(false);
        if (status != 200)
        {
            if (CodeInputField != null)
            {
                CodeInputField.Interactable = true;
            }

            CodeEditIcon?.SetActive(true);
        }

        switch (status)
        {
            case 200:
                DiscountCodeResponse? answer;
                try
                {
                    // A missing body is read as JSON null, which gives a null answer for the check
                    // below instead of an argument exception.
                    answer = JsonSerializer.Deserialize<DiscountCodeResponse>(body ?? "null");
                }
                catch (JsonException ex)
                {
                    Log.Error("Discount answer unreadable: " + ex.Message);
                    CanvasController.NetworkErrorStatic();
                    return;
                }

                // Without a campaign there is no reward to subtract, so this leaves before any
                // discount is stored.
                if (answer?.campaign == null)
                {
                    CanvasController.NetworkErrorStatic();
                    return;
                }

                Log.Info("Discount code " + code + " applied OK");
                foreach (SceneObject? o in new[] { CodeApplied, ReceiptSubtotalAmount?.Object.Parent, ReceiptDiscountAmount?.Object.Parent })
                {
                    if (o != null)
                    {
                        Tivora.MobileComponents.ObjectTreeHelpers.EnsureActive(o);
                    }
                }

                validDiscountCode = code;
                validDiscountAmount = answer.campaign.reward_receiver;
                // Decides the currency symbol and the separators of the three amounts.
                CultureInfo culture = LanguageController.CultureInfo;
                if (ReceiptSubtotalAmount != null)
                {
                    ReceiptSubtotalAmount.Value = answer.price.ToString("C", culture);
                }

                if (ReceiptDiscountAmount != null)
                {
                    ReceiptDiscountAmount.Value = answer.campaign.reward_receiver.ToString("C", culture);
                }

                if (ReceiptTotalAmount != null)
                {
                    // For display: a price of 100 with a reward of 20 shows 80. The order itself
                    // carries the code and the reward, not this total.
                    ReceiptTotalAmount.Value = (answer.price - answer.campaign.reward_receiver).ToString("C", culture);
                }

                Log.Info(string.Format(CultureInfo.InvariantCulture, "Discount applied: campaign={0} reward={1}", answer.campaign.name, answer.campaign.reward_receiver));
                if (!string.IsNullOrWhiteSpace(Loc_AppliedDiscountCodePopup))
                {
                    CanvasController.PopupOKStatic(string.Format(CultureInfo.CurrentCulture, Loc_AppliedDiscountCodePopup, answer.campaign.name), MessageType.Default, null, TextAnchor.UpperCenter, 52);
                }

                break;
            // 404, 409 and 410 are verdicts on the code, each with its own mark; the stored code
            // stays null, so the user can still confirm at the full price.
            case 404:
                Log.Info("Discount code " + code + " invalid");
                Show(CodeInvalid);
                break;
            case 409:
                Log.Info("Discount code " + code + " already used");
                Show(CodeAlreadyUsed);
                break;
            case 410:
                Log.Info("Discount code " + code + " expired");
                Show(CodeExpired);
                break;
            default:
                CanvasController.NetworkErrorStatic();
                break;
        }
    }

    private static void Show(Text? mark)
    {
        if (mark != null)
        {
            Tivora.MobileComponents.ObjectTreeHelpers.EnsureActive(mark.Object);
        }
    }

    /// <summary>The confirm button; a second tap while the reservation runs does nothing.</summary>
    public void Confirm()
    {
        // The null test also covers ReservateCard, which uses the card without checking it.
        if (_reserving || targetUserCard == null)
        {
            return;
        }

        // Set before the routine starts, so no tap can slip in between.
        _reserving = true;
        StartRoutine(ReservateCard(), nameof(ReservateCard));
    }

    /// <summary>
    /// Stopping the routines also aborts a running upload or reservation, because E_Request ends
    /// its request when stopped. The flag is cleared by hand since a stopped routine no longer
    /// reaches its own resets.
    /// </summary>
    public void Back()
    {
        StopAllRoutines();
        _reserving = false;
        ScreengramController.OpenMain(null);
    }

    public void OpenTermsAndConditions() => UrlOpener.Open(TermsAndConditionsLink);

    /// <summary>
    /// Runs the two picture uploads side by side, waits until both have ended, then posts the card.
    /// A 200 answer holds the ID of the reserved card, which CreateOrder needs.
    /// </summary>
    public IEnumerator ReservateCard()
    {
        // Held locally so the upload callbacks keep writing to the card this run began with, even
        // if Setup changes the field.
        Screengram_UserCardModel card = targetUserCard!;
        CanvasController.ShowLoadingOverlayStatic(true, LoadingScreen.Type.Progress, true, 0f);
        // Counts pictures that are finished, whether they succeeded or not. Each path must add
        // exactly one, or the wait below never ends.
        int processed = 0;
        if (card.CoverAssetID is { } cover && cover.StartsWith("file://", StringComparison.Ordinal))
        {
            Log.Info("Uploading card cover image");
            byte[]? bytes = null;
            try
            {
                bytes = File.ReadAllBytes(cover["file://".Length..]);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Log.Error("Exception while processing Screengram cover image: " + ex);
                // Null is the mark of failure that is tested after the wait.
                card.CoverAssetID = null;
                processed++;
            }

            if (bytes != null)
            {
                // Started, not yielded, so the avatar does not have to wait for the cover.
                StartRoutine(UploadUserAsset(bytes, Path.GetFileName(cover), "image/jpeg", "Covers", id =>
                {
                    // The service's ID replaces the device path, so a later attempt with this
                    // object skips the cover upload.
                    card.CoverAssetID = id;
                    processed++;
                }), nameof(UploadUserAsset));
            }
        }
        else
        {
            Log.Info("Card cover already uploaded");
            processed++;
        }

        // The avatar is uploaded anew each time; an ID left from an earlier attempt would hide a
        // failure of this one.
        card.AvatarAssetID = null;
        if (Backend.AvatarSprite?.Texture is { IsDisposed: false } avatar)
        {
            Backend.EncodeReadableTextureToJPG(avatar, bytes =>
            {
                if (bytes == null || bytes.Length == 0)
                {
                    Log.Error("Exception while processing Screengram Avatar image: the avatar picture could not be encoded");
                    processed++;
                    return;
                }

                StartRoutine(UploadUserAsset(bytes, "avatar.jpg", "image/jpeg", "Avatars", id =>
                {
                    card.AvatarAssetID = id;
                    processed++;
                }), nameof(UploadUserAsset));
            });
        }
        else
        {
            Log.Error("No avatar texture to upload with Screengram!");
            processed++;
        }

        // Progress shows 0 and then 0.5 once one picture is finished; the full bar is set only
        // after both IDs are known to exist.
        while (processed < 2)
        {
            CanvasController.SetLoadingProgress(processed / 2f);
            yield return null;
        }

        // Stops before the reservation, so no slot is taken for a card that lacks a picture.
        if (card.CoverAssetID == null || card.AvatarAssetID == null)
        {
            _reserving = false;
            CanvasController.NetworkErrorStatic(() => ScreengramController.OpenMain(null));
            yield break;
        }

        CanvasController.SetLoadingProgress(1f);
        // Must come after the uploads: only now does the card hold service IDs in place of a
        // device path.
        string json = ScreengramJson.Write(card);
        if (Backend.LogTraffic)
        {
            Log.Info("POST Store/Reservate " + json);
        }

        yield return ScreengramController.Post("Store/Reservate", Encoding.UTF8.GetBytes(json), "application/json", (status, body) =>
        {
            if (status == 200 && !string.IsNullOrWhiteSpace(body))
            {
                // The overlay and _reserving stay on here; CreateOrder clears both when its own
                // answer arrives.
                CreateOrder(body.Trim());
                return;
            }

            _reserving = false;
            CanvasController.ShowLoadingOverlayStatic(false);
            if (status == 410)
            {
                CanvasController.ErrorStatic(Loc_SpotIsGoneError, () => ScreengramController.OpenMain(null));
            }
            else
            {
                CanvasController.NetworkErrorStatic(() => ScreengramController.OpenMain(null));
            }
        });
    }

    /// <summary>
    /// Posts one picture as a multipart form and reports once through onComplete, after the retries
    /// of E_Request are used up.
    /// </summary>
    public IEnumerator UploadUserAsset(byte[] bytes, string filename, string mimeType, string folder, UserAssetCallback onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        // "Temporary" must match the assetType with which the controller later asks for the
        // picture.
        var form = new List<KeyValuePair<string, string>> { new("assetType", "Temporary"), new("folder", folder) };
        yield return ScreengramController.Post("Asset/Upload", form, new MultipartFile("file", filename, bytes, mimeType), (status, body) =>
        {
            if (status == 200 && !string.IsNullOrWhiteSpace(body))
            {
                onComplete(body.Trim());
                return;
            }

            Log.Error("ScreengramConfirmation: Error while uploading user asset: " + body);
            onComplete(null);
        });
    }

    /// <summary>Orders the payment of a reserved card and opens the payment page; the services price it.</summary>
    public void CreateOrder(string userCardID)
    {
        ArgumentNullException.ThrowIfNull(userCardID);
        // Where the payment page sends the browser afterwards: the service's Validate address,
        // carrying the card ID.
        string continueUrl = RedirectURL + "Store/Validate?userCardID=" + Uri.EscapeDataString(userCardID);
        var body = new JsonObject
        {
            ["product"] = "screengram",
            ["discount_code"] = validDiscountCode,
            ["discount_amount"] = validDiscountAmount,
            ["continue_url"] = continueUrl,
        };
        Backend.Post("user/order", body.ToJsonString(new JsonSerializerOptions { WriteIndented = true }), (status, answer) =>
        {
            // Done before the status is looked at, so the button works again after success and
            // failure alike.
            CanvasController.ShowLoadingOverlayStatic(false);
            _reserving = false;
            if (status != 200)
            {
                CanvasController.NetworkErrorStatic();
                return;
            }

            string? url = null;
            try
            {
                // A body that is not an object, has no "url" or has one that is not a string gives
                // null; only malformed JSON throws.
                url = JsonNode.Parse(answer ?? "null") is JsonObject o && o["url"] is JsonValue v && v.TryGetValue(out string? s) ? s : null;
            }
            catch (JsonException ex)
            {
                Log.Error("Order answer unreadable: " + ex.Message);
            }

            if (url == null)
            {
                CanvasController.NetworkErrorStatic();
                return;
            }

            // Stored before the browser takes over, because the main screen looks for this ID
            // among the ordered cards to tell the result.
            MyPrefs.ScreengramPaymentCardId = userCardID;
            Analytics.LogEvent("screengram_order");
            Log.Info("Open payment window");
            UrlOpener.Open(url);
        }, null, 10);
    }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        // A newer component may already have taken the reference in its Awake; that one must stay.
        if (instance == this)
        {
            instance = null;
        }
    }

#pragma warning disable CA1707, IDE1006 // the main backend's JSON keys
    /// <summary>
    /// The property names are the JSON keys themselves, matched with case by the default
    /// serializer, so renaming one leaves it at its default value.
    /// </summary>
    public sealed class DiscountCodeResponse
    {
        public DiscountCodeCampaign? campaign { get; set; }

        /// <summary>
        /// The price before the discount.
        /// </summary>
        public decimal price { get; set; }

        public string? currency { get; set; }
    }

    public sealed class DiscountCodeCampaign
    {
        public string? name { get; set; }

        /// <summary>
        /// The amount taken off the price.
        /// </summary>
        public decimal reward_receiver { get; set; }
    }
#pragma warning restore CA1707, IDE1006
}
