using Marquee.Platform;

namespace Tivora.MobileComponents;

/// <summary>An event without argument raised by a game scene for the app.</summary>
public delegate void SimpleEvent();

/// <summary>An event with a screen name (or a message) raised by a game scene for the app.</summary>
public delegate void GotoScreenEvent(string screenName);

/// <summary>
/// Root of a downloaded game scene and its seam to the app: the scene raises these static events and
/// the app subscribes to them, so the library never calls the app. The events are shared by every game
/// scene for the whole run; subscribers add and remove themselves. Lifecycle: a plain component on the
/// scene's root object, created and destroyed with its scene. Main thread only.
/// </summary>
public partial class GameProxy : Component
{
    /// <summary>While a screen inside this game scene shows, the app keeps its own background effects hidden.</summary>
    public bool BlocksBackground = true;

    /// <summary>The scene asks for the app's menu.</summary>
    public static event SimpleEvent? OpenMenuEvent;

    /// <summary>The scene asks for the prize wallet.</summary>
    public static event SimpleEvent? OpenWalletEvent;

    /// <summary>The scene asks to go back.</summary>
    public static event SimpleEvent? GoBackEvent;

    /// <summary>The scene asks for the app screen of that name.</summary>
    public static event GotoScreenEvent? GotoEvent;

    /// <summary>The scene asks to leave the game after a confirmation that shows the message.</summary>
    public static event GotoScreenEvent? ConfirmExitEvent;

    public void OpenMenu() => OpenMenuEvent?.Invoke();

    public void GoBack() => GoBackEvent?.Invoke();

    public void Goto(string name) => GotoEvent?.Invoke(name);

    public void OpenWallet() => OpenWalletEvent?.Invoke();

    public void ExitGameWithPopup(string message) => ConfirmExitEvent?.Invoke(message);
}
