using Marquee.Platform;

namespace Marquee.App.Screengram;

/// <summary>
/// The greeting-card feature. For now only what the login, the logout, the menu and the deep links use:
/// the service's access token, the openers and the texts (the feature extends this class). Main thread.
/// </summary>
public partial class ScreengramController : Component
{
    /// <summary>The whole "Authorization" value ("Bearer " + token) of the greeting-card service; cleared at logout.</summary>
    public static string? accessToken;

    public static ScreengramController? instance;

    public string Loc_Unavailable = "Screengram er ikke tilgængelig lige nu";
    public string Loc_Begin = "Begynd";
    public string Loc_Closed = "Lukket";
    public string Loc_ReserveButtonLabel = "Reserver";
    public string Loc_DeleteButtonLabel = "Slet";
    public string Loc_PendingCardStatus = "Afventer";
    public string Loc_ExpiredCardStatus = "Udløbet";
    public string Loc_RejectedCardStatus = "Afvist";
    public string Loc_ApprovedCardStatus = "Godkendt";
    public string Loc_ShownCardStatus = "Vist";
    public string Loc_DeleteCardAreYouSure = "Vil du slette kortet?";
    public string Loc_ShowQA = "Spørgsmål og svar";
    public string Loc_CreateNewCard = "Lav et nyt kort";
    public string Loc_CardPaymentUnsuccesful = "Betalingen gik ikke igennem";
    public string Loc_CardBookingExpired = "Reservationen er udløbet";
    public string Loc_CardBookingSuccesful = "Dit kort er booket";

    /// <summary>Opens "ScreengramIntro"; without a greeting-card controller it logs the error and does nothing.</summary>
    public static void OpenIntro()
    {
        if (instance == null)
        {
            Log.Error("ScreengramController instance not found!");
            return;
        }

        Shell.CanvasController.GotoStatic("ScreengramIntro");
    }

    /// <summary>Opens the greeting-card main screen; without a controller it logs an error and does nothing.</summary>
    public static void OpenMain(Action? onComplete)
    {
        if (instance == null)
        {
            Log.Error("ScreengramController instance not found!");
            return;
        }

        Shell.CanvasController.GotoStatic("ScreengramMain");
        onComplete?.Invoke();
    }

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}
