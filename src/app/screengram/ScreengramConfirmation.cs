using Marquee.Platform;

namespace Marquee.App.Screengram;

/// <summary>The greeting-card checkout. For now only the terms link of the login answer and the texts. Main thread.</summary>
public partial class ScreengramConfirmation : Component
{
    /// <summary>The login answer's "tradeTerms" link, opened in the browser from the checkout.</summary>
    public static string? TermsAndConditionsLink;

    public string Loc_SpotIsGoneError = "Pladsen er desværre taget";
    public string Loc_AppliedDiscountCodePopup = "Rabatkoden er brugt";
}
