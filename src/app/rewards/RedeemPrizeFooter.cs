/*
 * Chooses what the prize footer shows and runs the claim, reopen and expire sequence of a
 * claimable QR code. HandlePrizeOpened sets everything up for one prize and clears the state
 * flags. From there the footer's open and close events, hooked up in Awake, drive the rest:
 * ShowQRCodeOnSwipe requests a reopening and toggles the footer, HandleCloseEnd swaps the claim
 * group for the code and starts a routine that toggles it again, and HandleOpenEnd enables
 * rotation. Update then counts down and closes the prize. The flags _openQRCodeOnToggle,
 * _qrCodeActivated and _closePrizeAfterCountdown carry the state between these callbacks.
 */
using System.Collections;
using System.Globalization;
using Marquee.App.Shell;
using Marquee.Platform;
using Marquee.Platform.Device;
using Marquee.Platform.UI;

namespace Marquee.App.Rewards;

/// <summary>
/// The prize page's slide-up footer: shows the way the prize redeems (QR code, claim then QR code,
/// slide-to-claim, coupon code, link) with its instruction text. Opening the footer of a QR or coupon
/// prize copies the code; a claimed QR code stays for <see cref="_qrCodeCloseAfterSeconds"/> and then
/// closes the page. Countdown on real time, while the footer is active. Main thread only.
/// </summary>
public class RedeemPrizeFooter : ExpandingFooter, ILocTextTag
{
    public enum PrizeType
    {
        None = 0,
        Swipe = 1,
        QrCode = 2,
        QrCodeClaimable = 3,
        CouponCode = 4,
        LinkOnly = 5,
    }

    public float _qrCodeCloseAfterSeconds = 300f;
    public string Loc_CodeCopiedToClipboard = "Code copied to clipboard!";
    public string _footerTitleTag = "footertitle";
    public string Loc_FooterTitleRedeemPrize = "Redeem prize";
    public string Loc_FooterTitleReadMore = "Read more";
    public string Loc_DefaultQrCodeClaimable = "Claim the prize at the counter to show its code.";
    public string Loc_DefaultSwipe = "Slide to claim the prize at the counter.";
    public string Loc_DefaultCouponCode = "Use the code when you pay.";
    public string Loc_DefaultLinkOnly = "Open the link to redeem.";
    public string Loc_DefaultTextOnly = "Enjoy your prize!";
    /// <summary>
    /// Filled on the first opened prize and reused afterwards, so later changes to the Loc_Default
    /// texts do not reach it.
    /// </summary>
    public Dictionary<PrizeType, string>? _defaultFooterTextDir;
    public RectTransform? GradientBG;
    public SceneObject? QrCodeGrp;
    public SceneObject? QRCodeClaimableGrp;
    public Image? QRCode;
    public Text? QRText;
    public Button? ClaimQrCodeButton;
    public SceneObject? SwipebarGrp;
    public SwipeBar? ClaimSwipeBar;
    public Text? CouponCodeText;
    public Text? CouponCode;
    public SceneObject? CustomLinkGrp;
    public Button? CouponCodeLinkButton;
    public Button? CustomLinkButton;
    public SceneObject? FooterTextGO;
    public SceneObject? VerticalLayout_Content;
    /// <summary>
    /// A one-time request to reopen with the QR code, set by the claim and consumed when the
    /// closing ends.
    /// </summary>
    public bool _openQRCodeOnToggle;
    /// <summary>
    /// True while a QR code is the footer's content: at once for QrCode, only after the claim for
    /// QrCodeClaimable.
    /// </summary>
    public bool _qrCodeActivated;
    /// <summary>
    /// Seconds left; it only has meaning once HandleCloseEnd has loaded it after a claim.
    /// </summary>
    public float _countdown;
    /// <summary>
    /// Set for QrCodeClaimable alone, which is why a plain QR code never times out.
    /// </summary>
    public bool _closePrizeAfterCountdown;
    /// <summary>
    /// What CouponCodeCopier puts on the clipboard; taken from the QR or coupon text on opening, so
    /// those texts must be filled before HandlePrizeOpened runs.
    /// </summary>
    public string CouponCodeString = string.Empty;

    /// <summary>The instruction text without its tagged title, and the title when the text has one.</summary>
    public static (string Text, string? Title) SplitFooterTitle(string text, string tag)
    {
        ArgumentNullException.ThrowIfNull(text);
        string open = "<" + tag + ">";
        string close = "</" + tag + ">";
        int start = text.IndexOf(open, StringComparison.Ordinal);
        if (text.Length == 0 || start < 0)
        {
            return (text, null);
        }

        int from = start + open.Length;
        int end = text.IndexOf(close, from, StringComparison.Ordinal);
        // Catches both a missing closing tag (-1) and an empty title (end equals from); the text
        // then comes back whole, tags included.
        if (end <= from)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "endIndex of tag had unexpected value of {0}. Please make sure start and end tags are written corretly in footertext", end));
            return (text, null);
        }

        // With tag "footertitle", "<footertitle>Hi</footertitle>Go" has start 0, from 13 and end
        // 15, so 15 + 14 = 29 characters are removed, leaving "Go" with the title "Hi".
        string rest = text.Remove(start, end + close.Length - start);
        // A text that is nothing but a title is returned unsplit, so the instruction is never
        // empty because of the split.
        return rest.Length == 0 ? (text, null) : (rest, text[from..end]);
    }

    /// <summary>
    /// Call it after the code texts are set, since their values decide which groups show and what
    /// is copied. The title is written up to three times, the later winning: the redeem default,
    /// "Read more" for a link, then a title tagged in the text.
    /// </summary>
    public void HandlePrizeOpened(PrizeType prizeType, bool hasLink, string footerInstructionText)
    {
        _defaultFooterTextDir ??= new()
        {
            [PrizeType.None] = Loc_DefaultTextOnly,
            [PrizeType.Swipe] = Loc_DefaultSwipe,
            [PrizeType.QrCodeClaimable] = Loc_DefaultQrCodeClaimable,
            [PrizeType.CouponCode] = Loc_DefaultCouponCode,
            [PrizeType.LinkOnly] = Loc_DefaultLinkOnly,
        };
        SetValueForFooterText(Loc_FooterTitleRedeemPrize);
        string text = footerInstructionText ?? string.Empty;
        // QrCode has no entry in the defaults, so without its own instruction its text stays empty
        // and the text object is hidden.
        if (text.Length == 0 && _defaultFooterTextDir.TryGetValue(prizeType, out string? fallback))
        {
            text = fallback;
        }

        FooterTextGO?.SetActive(text.Length > 0);
        QrCodeGrp?.SetActive(prizeType == PrizeType.QrCode);
        // The "or" belongs to the pattern, so the length test applies to both QR types.
        QRText?.Object.SetActive(prizeType is PrizeType.QrCode or PrizeType.QrCodeClaimable && QRText.Value.Length > 0);
        QRCodeClaimableGrp?.SetActive(prizeType == PrizeType.QrCodeClaimable);
        SwipebarGrp?.SetActive(prizeType == PrizeType.Swipe);
        CouponCodeText?.Object.SetActive(prizeType is PrizeType.CouponCode or PrizeType.Swipe && CouponCodeText.Value.Length > 0);
        CustomLinkGrp?.SetActive(hasLink);
        // Clears what the previous prize left, so that its countdown or pending reopening cannot
        // act on this one.
        _openQRCodeOnToggle = _qrCodeActivated = _closePrizeAfterCountdown = false;
        if (GradientBG != null)
        {
            GradientBG.AnchoredPosition = new System.Numerics.Vector2(0f, -160f);
        }

        // Removed before any adding, so that opening prizes repeatedly does not stack copies and a
        // prize without a code does not inherit the listener.
        OnOpenBegin.RemoveListener(CouponCodeCopier);
        PrizeType logged = prizeType;
        switch (prizeType)
        {
            case PrizeType.QrCode:
                OnOpenBegin.AddListener(CouponCodeCopier);
                CouponCodeString = QRText?.Value ?? string.Empty;
                WalletController.ResetAndDisableRotationForQRCode();
                _qrCodeActivated = true;
                break;
            case PrizeType.QrCodeClaimable:
                CouponCodeString = QRText?.Value ?? string.Empty;
                // The code is neither copied nor marked active here; _qrCodeActivated waits for
                // the claim, which also holds back the countdown.
                _closePrizeAfterCountdown = true;
                break;
            case PrizeType.CouponCode:
                OnOpenBegin.AddListener(CouponCodeCopier);
                CouponCodeString = CouponCode?.Value ?? string.Empty;
                break;
            default:
                // Reached by None, Swipe and LinkOnly. With a link, any of them is titled "Read
                // more" and logged as LinkOnly.
                if (hasLink)
                {
                    SetValueForFooterText(Loc_FooterTitleReadMore);
                    logged = PrizeType.LinkOnly;
                }

                break;
        }

        if (text.Length > 0)
        {
            (string shown, string? title) = SplitFooterTitle(text, _footerTitleTag);
            if (title != null)
            {
                SetValueForFooterText(title);
            }

            if (FooterTextGO?.GetComponentInChildren<Text>(true) is { } t)
            {
                t.Value = shown;
            }
        }

        // The first child is skipped, so it alone does not count as content; without another
        // active child the footer is hidden altogether.
        bool content = VerticalLayout_Content != null && VerticalLayout_Content.Children.Skip(1).Any(c => c.ActiveSelf);
        if (content)
        {
            if (GradientBG != null)
            {
                GradientBG.AnchoredPosition = System.Numerics.Vector2.Zero;
            }

            // Walks up through every ancestor, because an inactive parent would keep the footer
            // hidden even when it is active itself.
            for (SceneObject? o = Object; o != null; o = o.Parent)
            {
                o.SetActive(true);
            }
        }
        else
        {
            Object.SetActive(false);
        }

        Log.Info(string.Format(CultureInfo.InvariantCulture, "HandlePrizeOpened: {0}", logged));
    }

    /// <summary>After a claim: closes the footer, which then reopens with the QR code.</summary>
    public void ShowQRCodeOnSwipe()
    {
        // Must be set before toggling, because HandleCloseEnd reads it to tell a claim from an
        // ordinary close.
        _openQRCodeOnToggle = true;
        ToogleTab();
    }

    public void HandleOpenEnd()
    {
        if (_qrCodeActivated)
        {
            ShowingQRCode();
        }
    }

    public void HandleCloseEnd()
    {
        if (_openQRCodeOnToggle)
        {
            // Cleared first so that the next close is an ordinary one and does not reopen the
            // footer.
            _openQRCodeOnToggle = false;
            _qrCodeActivated = true;
            // Counting starts here, before the footer has reopened, so the reopening takes a
            // little of the time.
            _countdown = _qrCodeCloseAfterSeconds;
            QRCodeClaimableGrp?.SetActive(false);
            QrCodeGrp?.SetActive(true);
            StartRoutine(ToggleWhenNotInTransition());
        }

        // Also true right after the swap above, so rotation is reset on a claim as well as when a
        // shown code is closed.
        if (_qrCodeActivated)
        {
            WalletController.ResetAndDisableRotationForQRCode();
        }
    }

    /// <summary>Puts the code on the clipboard and says so.</summary>
    public void CouponCodeCopier()
    {
        SystemClipboard.Text = CouponCodeString;
        CanvasController.ShowToast(Loc_CodeCopiedToClipboard);
    }

    protected override void Awake()
    {
        OnOpenEnd.AddListener(HandleOpenEnd);
        OnCloseEnd.AddListener(HandleCloseEnd);
    }

    protected override void Update()
    {
        if (!_closePrizeAfterCountdown || !_qrCodeActivated)
        {
            return;
        }

        // Unscaled time keeps the countdown independent of the game's time scale.
        _countdown -= Time.UnscaledDeltaTime;
        if (_countdown <= 0f)
        {
            WalletController.ForceClosePrizeItemStatic();
            // Ends the countdown; otherwise the prize would be closed again on every following
            // update.
            _qrCodeActivated = false;
            QrCodeGrp?.SetActive(false);
        }
    }

    private IEnumerator ToggleWhenNotInTransition()
    {
        // Waits out the running transition and then a further quarter of a second of unscaled time
        // before toggling, so the reopening does not collide with the close.
        while (inTransition)
        {
            yield return null;
        }

        float t = 0f;
        while (t < 0.25f)
        {
            t += Time.UnscaledDeltaTime;
            yield return null;
        }

        ToogleTab();
    }

    private void ShowingQRCode()
    {
        WalletController.EnableRotationForQRCode();
        FooterTextGO?.SetActive(false);
    }
}
