/*
 * Takes a tapped wallet entry to its prize page and sends the claim. OpenItem starts the coroutine
 * E_DelayOpenItem, which downloads the pictures, fills the shared page and footer held by
 * PriceItemProxy, navigates there and wires one claim control to ClaimPrice. A successful claim
 * greys the wallet entry through GreyOutPrice, then either reveals the QR code or closes the page
 * with a popup. OpenItemRoutine guards against a second opening during the downloads, while
 * isOpeningItem tells the wallet list to leave the loading overlay alone.
 */
using System.Collections;
using System.Globalization;
using Marquee.App.BackendClient;
using Marquee.App.Shell;
using Marquee.App.Shell.Navigation;
using Marquee.Platform;
using Marquee.Platform.Assets;
using Marquee.Platform.Device;
using Marquee.Platform.UI;

namespace Marquee.App.Rewards;

/// <summary>The prize page "MenuPrizeItem": opening a prize with its pictures, choosing how it redeems, and claiming it.</summary>
public partial class WalletController
{
    public string Loc_Claimed = "God fornøyelse!";
    public string Loc_ClaimedTitle = "The coupon has been redeemed.";
    public string Loc_Information = "Information";
    /// <summary>
    /// Set by OpenItem and cleared by the coroutine once its downloads have ended, whether they
    /// succeeded or not. While it is set, OnWalletClose can stop the opening.
    /// </summary>
    public Routine? OpenItemRoutine;
    public bool EnableQRCodeRotation;

    /// <summary>One usable prize of the wallet, copied wherever it is passed.</summary>
    public readonly record struct PrizeItemData(
        long Id, long PriceId, bool IsClaimable, string BackendName, string Name, string Description, string RedeemInfo,
        string ImageUrl, string BackgroundUrl, string QRCodeUrl, string QRText, string CouponCode, string CustomLink,
        string FooterText, string? RedemLocation, DateTime ExpireUtcDate)
    {
        /// <summary>The prize of one wallet element; null without an id.</summary>
        public static PrizeItemData? From(Dictionary<string, object?> d, DateTime expiry)
        {
            ArgumentNullException.ThrowIfNull(d);
            // The id is mandatory because the claim request is built from it; RefreshList drops an
            // entry for which this returns null.
            if (!RewardsJson.TryLong(d, "id", out long id))
            {
                return null;
            }

            // The result is ignored on purpose of the flow: a prize without a priceId still opens,
            // as the claim uses that number for analytics and not for the request.
            RewardsJson.TryLong(d, "priceId", out long priceId);
            return new PrizeItemData(id, priceId, RewardsJson.Bool(d, "isClaimable"), RewardsJson.Str(d, "backendName"), RewardsJson.Str(d, "name"),
                RewardsJson.Str(d, "description"), RewardsJson.Str(d, "redeemInfo"), RewardsJson.Str(d, "imageUrl"), RewardsJson.Str(d, "backgroundUrl"),
                RewardsJson.Str(d, "qrCodeUrl"), RewardsJson.Str(d, "qrCodeText"), RewardsJson.Str(d, "couponCode"), RewardsJson.Str(d, "customLink"),
                RewardsJson.Str(d, "footerText"), null, expiry);
        }
    }

    /// <summary>How the last opened prize redeems (tests and diagnostics).</summary>
    public static RedeemPrizeFooter.PrizeType LastPrizeType { get; private set; }

    public static void CancelOpenItemStatic() => instance?.OnWalletClose();

    /// <summary>
    /// Clears the flag when a wallet exists and, independently of that, puts the footer's QR
    /// picture back to no rotation and scale 1.
    /// </summary>
    public static void ResetAndDisableRotationForQRCode()
    {
        if (instance != null)
        {
            instance.EnableQRCodeRotation = false;
        }

        if (PriceItemProxy.Instance?.PrizeFooter?.QRCode is { } qr)
        {
            qr.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
            qr.Transform.LocalScale = System.Numerics.Vector3.One;
        }
    }

    public static void EnableRotationForQRCode()
    {
        if (instance != null)
        {
            instance.EnableQRCodeRotation = true;
        }
    }

    public static void ForceClosePrizeItemStatic() => instance?.ForceClosePrizeItem();

    /// <summary>
    /// Navigates to the list first and shows the popup half a second later, from a routine on this
    /// component.
    /// </summary>
    public void ForceClosePrizeItem()
    {
        CanvasController.GotoStatic("MenuPrizes");
        ResetAndDisableRotationForQRCode();
        StartRoutine(E_After(0.5f, PopupClaimed));
    }

    public void PopupClaimed() => CanvasController.PopupOKWithTitleStatic(Loc_Claimed, Loc_ClaimedTitle, MessageType.RedeemPrize, null, 52);

    /// <summary>
    /// The per-frame landscape check of a shown QR code. The desktop window keeps one orientation, so the
    /// code stays in its portrait place; the flag only records that a code is on screen.
    /// </summary>
    public void HandleLandscapeFullscreenMode()
    {
    }

    /// <summary>Opens the prize page of a wallet entry; ignored while another prize is opening.</summary>
    public void OpenItem(PrizeItemData prizeData, SceneObject entry)
    {
        if (OpenItemRoutine != null)
        {
            Log.Info("Wallet item already opening, ignoring OpenItem");
            return;
        }

        Analytics.LogEvent("ViewPrize", "item_name", prizeData.BackendName);
        Log.Info("ViewPrize " + prizeData.BackendName);
        OpenItemRoutine = StartRoutine(E_DelayOpenItem(prizeData, entry), "E_DelayOpenItem");
    }

    /// <summary>
    /// Runs in three stages: download everything, fill the page behind the loading overlay, then
    /// navigate and wire the claim. Each early exit has to reset isOpeningItem and hide the overlay
    /// itself, or the wallet would stay covered.
    /// </summary>
    private IEnumerator E_DelayOpenItem(PrizeItemData prize, SceneObject entry)
    {
        CanvasController.ShowLoadingOverlayStatic(true, LoadingScreen.Type.Progress, true);
        // While this is true, the icon callback of RefreshList does not hide the overlay that was
        // just shown.
        isOpeningItem = true;
        var requests = new List<(string Url, TextureRequest Request)>();
        foreach (string url in new[] { prize.ImageUrl, prize.BackgroundUrl, prize.QRCodeUrl })
        {
            if (url.Length > 0)
            {
                // The QR code carries the prize's code: fetched fresh, never kept in the picture cache.
                TextureRequest r = url == prize.QRCodeUrl ? new TextureRequest(url, Backend.TextureTimeoutSeconds) : Backend.LoadTextureFromCacheOrUrl(url);
                // Each request is sent before the first wait, so the downloads overlap. A prize
                // without picture addresses leaves the list empty and passes the wait loop at
                // once.
                r.Send();
                requests.Add((url, r));
            }
        }

        while (requests.Any(r => !r.Request.IsDone))
        {
            yield return null;
        }

        List<(string Url, TextureRequest Request)> failed = requests.Where(r => !r.Request.Succeeded).ToList();
        // One failed picture abandons the whole opening; an empty address made no request and so
        // cannot fail.
        if (failed.Count > 0)
        {
            OpenItemRoutine = null;
            isOpeningItem = false;
            CanvasController.ShowLoadingOverlayStatic(false);
            CanvasController.NetworkErrorStatic();
            foreach ((string url, TextureRequest r) in failed)
            {
                // The QR address is replaced by a fixed phrase so that it stays out of the log.
                Log.Error("Error while downloading texture from " + (url == prize.QRCodeUrl ? "the prize's QR code" : url) + ": " + (r.Error ?? r.StatusCode.ToString(CultureInfo.InvariantCulture)));
            }

            yield break;
        }

        OpenItemRoutine = null;
        Texture? image = Find(requests, prize.ImageUrl);
        Texture? background = Find(requests, prize.BackgroundUrl);
        Texture? qr = Find(requests, prize.QRCodeUrl);
        if (qr != null)
        {
            // Point filtering keeps the edges of the code's squares sharp when the picture is
            // scaled.
            qr.Filter = TextureFilter.Point;
        }

        PriceItemProxy? page = PriceItemProxy.Instance;
        RedeemPrizeFooter? footer = page?.PrizeFooter;
        if (page == null || footer == null)
        {
            isOpeningItem = false;
            CanvasController.ShowLoadingOverlayStatic(false);
            yield break;
        }

        // The footer is reused between prizes, so both claim controls are switched off here; only
        // a claimable prize turns one back on below.
        footer.ClaimSwipeBar?.Object.SetActive(false);
        if (footer.ClaimQrCodeButton != null)
        {
            footer.ClaimQrCodeButton.Interactable = false;
        }

        page.ShowPrize(prize, PrizeLabels.DaysLeftLabel(prize.ExpireUtcDate, Now(), Texts, LanguageController.CultureInfo), Loc_Information);
        // Later steps override earlier ones: coupon, then QR code, then claimable. A coupon prize
        // with a QR picture ends as QrCode, or as QrCodeClaimable if claimable; a claimable coupon
        // without a picture ends as Swipe.
        RedeemPrizeFooter.PrizeType type = RedeemPrizeFooter.PrizeType.None;
        if (footer.CouponCode != null)
        {
            footer.CouponCode.Value = prize.CouponCode;
            footer.CouponCode.Object.SetActive(prize.CouponCode.Length > 0);
        }

        if (prize.CouponCode.Length > 0)
        {
            type = RedeemPrizeFooter.PrizeType.CouponCode;
        }

        // A prize with a coupon code uses the button beside the code, others the general one. Both
        // are hidden first, so a button left from an earlier prize does not linger.
        Button? link = prize.CouponCode.Length > 0 ? footer.CouponCodeLinkButton : footer.CustomLinkButton;
        foreach (Button? b in new[] { footer.CouponCodeLinkButton, footer.CustomLinkButton })
        {
            b?.Object.SetActive(false);
        }

        bool hasLink = link != null && prize.CustomLink.Length > 0;
        if (hasLink)
        {
            // Puts the escaped coupon code into the link: "code={0}" with coupon "A B" becomes
            // "code=A%20B". Without a coupon the placeholder is replaced by nothing.
            string address = prize.CustomLink.Replace("{0}", Uri.EscapeDataString(prize.CouponCode), StringComparison.Ordinal);
            link!.Object.SetActive(true);
            // Without this, a tap would also open the links of prizes shown earlier on the same
            // button.
            link.OnClick.RemoveAllListeners();
            link.OnClick.AddListener(() =>
            {
                Analytics.LogEvent("PrizeLinkClicked", "item_id", prize.Id, "item_name", prize.BackendName);
                UrlOpener.Open(address);
            });
        }

        // The overlay leaves before the page comes, so its exit cannot return to the wallet over the page.
        CanvasController.ShowLoadingOverlayStatic(false);
        // Waits at most 120 frames, about two seconds at 60 frames per second, then goes on even
        // if the overlay is still open.
        for (int frame = 0; frame < 120 && CanvasController.IsCanvasOpen(CanvasController.PopupLoadingName); frame++)
        {
            yield return null;
        }

        CanvasController.GotoStatic("MenuPrizeItem");
        NavigationBar.ActivateNavButtonsStatic(true, true);
        isOpeningItem = false;
        if (qr != null && footer.QRCode != null)
        {
            footer.QRCode.Sprite = Sprite.Create(qr);
            footer.QRCode.PreserveAspect = true;
            type = RedeemPrizeFooter.PrizeType.QrCode;
        }

        if (footer.QRText != null)
        {
            footer.QRText.Value = prize.QRText;
        }

        page.ShowPictures(image, background);
        if (prize.IsClaimable)
        {
            type = type == RedeemPrizeFooter.PrizeType.QrCode ? RedeemPrizeFooter.PrizeType.QrCodeClaimable : RedeemPrizeFooter.PrizeType.Swipe;
            string userPriceId = prize.Id.ToString(CultureInfo.InvariantCulture);
            // Without a claim button in the footer, a claimable QR prize falls through to the
            // swipe bar, while its type stays QrCodeClaimable.
            if (type == RedeemPrizeFooter.PrizeType.QrCodeClaimable && footer.ClaimQrCodeButton != null)
            {
                // Drops the handler of the previous prize; otherwise one tap would claim that one
                // too.
                footer.ClaimQrCodeButton.OnClick.RemoveAllListeners();
                footer.ClaimQrCodeButton.Interactable = true;
                // After the claim the page stays open to show the code; greying the entry disables
                // its button in the list.
                footer.ClaimQrCodeButton.OnClick.AddListener(() => ClaimPrice(userPriceId, prize.PriceId, prize.BackendName, () =>
                {
                    GreyOutPrice(entry, expired: false);
                    footer.ShowQRCodeOnSwipe();
                }));
            }
            else if (footer.ClaimSwipeBar != null)
            {
                footer.ClaimSwipeBar.Object.SetActive(true);
                // Plain assignment replaces the previous prize's handler, so nothing needs
                // removing first. After the claim this path leaves the page, as there is no code
                // to show.
                footer.ClaimSwipeBar.OnSwipe = () => ClaimPrice(userPriceId, prize.PriceId, prize.BackendName, () =>
                {
                    ForceClosePrizeItem();
                    GreyOutPrice(entry, expired: false);
                });
            }
        }

        LastPrizeType = type;
        footer.HandlePrizeOpened(type, hasLink, prize.FooterText);
    }

    /// <summary>
    /// Two pictures with the same address share the first request's texture. With no match the
    /// default tuple has a null request, which gives null.
    /// </summary>
    private static Texture? Find(List<(string Url, TextureRequest Request)> requests, string url) =>
        url.Length == 0 ? null : requests.FirstOrDefault(r => r.Url == url).Request?.Texture;

    /// <summary>Claims a prize with the server; the callback runs after a 200, a failure leaves it unclaimed.</summary>
    public void ClaimPrice(string userPriceId, long priceId, string backendName, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        // Two ids are in play: analytics records priceId, while the request below names the wallet
        // entry by userPriceId.
        Analytics.LogEvent("ClaimPrize", "item_id", priceId, "item_name", backendName);
        Log.Info("ClaimPrize " + userPriceId + " " + backendName);
        CanvasController.ShowLoadingOverlayStatic(true, LoadingScreen.Type.Claiming, true);
        Backend.Get("user/claimprice/" + Uri.EscapeDataString(userPriceId), (status, _) =>
        {
            // The overlay goes before the callback runs, because the callback may navigate or show
            // something of its own.
            CanvasController.ShowLoadingOverlayStatic(false);
            if (status == 200)
            {
                callback();
            }
            else
            {
                CanvasController.NetworkErrorStatic();
            }
        });
    }

    private static IEnumerator E_After(float seconds, Action then)
    {
        // Counts real time, so a changed time scale does not stretch the delay.
        yield return new WaitForSecondsRealtime(seconds);
        then();
    }
}
