using System.Collections;
using Marquee.App.BackendClient;
using Marquee.Platform;

namespace Marquee.App.Social;

/// <summary>
/// The user agreements asked before the first login. For now only what the logout uses: the flag that
/// asks every agreement again and the restart, which leads on to the login (the agreements screens
/// extend this class). Main thread.
/// </summary>
public partial class UserAgreements : Component
{
    /// <summary>Prefix of the stored acceptance keys, followed by the agreement id.</summary>
    public const string AcceptedKeyPrefix = "AgreementAccepted";

    /// <summary>The next agreement fetch deletes every stored acceptance; the fetch clears it.</summary>
    public static bool LoggedOut;

    public string Loc_AreYouSureRejectOptional = "Er du sikker?";
    public string Loc_AreYouSureRejectRequired = "Du skal acceptere for at bruge appen. Er du sikker?";
    public string Loc_Accept = "Accepter";
    public string Loc_Reject = "Afvis";
    public string Loc_ScrollDown = "Rul ned";

    /// <summary>
    /// The start-up road: after the backend's own start (device id, headers) the agreements would be asked;
    /// with none to ask yet it goes on to the login.
    /// </summary>
    protected override void Start() => StartRoutine(E_StartUp());

    /// <summary>Restarts the agreements; with none to ask yet, the start-up road goes straight on to the login.</summary>
    public static void InitStatic()
    {
        if (LoggedOut)
        {
            foreach (string key in MyPrefs.Store.Keys.Where(k => k.StartsWith(AcceptedKeyPrefix, StringComparison.Ordinal)).ToList())
            {
                MyPrefs.Store.DeleteKey(key);
            }

            LoggedOut = false;
        }

        Backend.instance?.Login();
    }

    private static IEnumerator E_StartUp()
    {
        yield return null;
        InitStatic();
    }
}
