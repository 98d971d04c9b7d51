using Marquee.Platform;

namespace Tivora.MobileComponents;

/// <summary>
/// Scene reactions to the login state that the app reports through <see cref="LoginChanged"/>: raises
/// the event list of the state and, for a player under <see cref="MinorAge"/>, <see cref="OnIsMinor"/>.
/// Lifecycle: reacts whenever it is enabled (so a scene loaded later gets the last state) and on each
/// report. Main thread only.
/// </summary>
public class OnLogin : BaseComponent
{
    public enum LoginType
    {
        NotLoggedIn = 0,
        Anonymous = 1,
        Verified = 2,
    }

    /// <summary>Raised with the estimated age.</summary>
    public sealed class AgeEvent : EventList<int>
    {
    }

    /// <summary>Age below which the player counts as a minor.</summary>
    public int MinorAge = 18;

    public EventList OnAnonymous = new();

    public EventList OnVerified = new();

    public EventList OnLoggedOut = new();

    public AgeEvent OnIsMinor = new();

    /// <summary>The login state last reported by the app.</summary>
    public static LoginType CurrentLoginType { get; set; } = LoginType.NotLoggedIn;

    /// <summary>The player's estimated age; nothing in this app writes it, so it stays 0.</summary>
    public static int EstimatedAge { get; set; }

    /// <summary>Stores the state and runs the reaction of every OnLogin of the loaded scenes, inactive ones included.</summary>
    public static void LoginChanged(LoginType loginType)
    {
        CurrentLoginType = loginType;
        foreach (OnLogin c in Util.FindAllLoaded<OnLogin>(includeInactive: true))
        {
            c.Propagate();
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Propagate();
    }

    private void Propagate()
    {
        switch (CurrentLoginType)
        {
            case LoginType.NotLoggedIn:
                Log("OnLoggedOut:\n" + Util.GetEventPersistentListenersInfo(OnLoggedOut));
                OnLoggedOut.Invoke();
                break;
            case LoginType.Verified:
                Log("OnVerified:\n" + Util.GetEventPersistentListenersInfo(OnVerified));
                OnVerified.Invoke();
                break;
            case LoginType.Anonymous:
                Log("OnAnonymous:\n" + Util.GetEventPersistentListenersInfo(OnAnonymous));
                OnAnonymous.Invoke();
                break;
        }

        if (EstimatedAge < MinorAge)
        {
            Log("OnIsMinor:\n" + Util.GetEventPersistentListenersInfo(OnIsMinor));
            OnIsMinor.Invoke(EstimatedAge);
        }
    }
}
