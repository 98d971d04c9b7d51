/*
 * Builds the screen that offers two ways on: registering through the Backend passed in, or moving
 * to the "LoginForm" screen to recover a profile.
 */
using Marquee.App.BackendClient;
using Marquee.Platform;
using Marquee.Platform.UI;

namespace Marquee.App.Shell.Screens;

/// <summary>"UnknownDevice": the backend does not know this phone; create a profile or recover one.</summary>
public static class UnknownDeviceScreen
{
    public static SceneObject Build(SceneObject parent, Backend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        SceneObject screen = LoginScreens.Screen(parent, "UnknownDevice");
        ScreenKit.Label(screen, "Text_UnknownDeviceTitle", "Velkommen!", UiTheme.TitleSize, UiTheme.TextPrimary, TextAnchor.MiddleCenter, 300f, bold: true);
        ScreenKit.Label(screen, "Text_UnknownDeviceBody", "Vi kender ikke denne telefon endnu. Opret en ny profil, eller hent din gamle profil med din e-mail.",
            UiTheme.FontSize, UiTheme.TextSecondary, TextAnchor.MiddleCenter, 500f, height: 220f);
        // Carries the same object name and text key as the create button on "LoginForm", so a
        // changed text for that key concerns both screens.
        ScreenKit.Localize(ScreenKit.Button(screen, "Button_CreateAccount", "Opret ny profil", backend.RegisterWithDeviceLogin, 0f, 800f, 600f), "CreateAccount");
        // The name is looked up on tap, not now, so "LoginForm" need not exist yet, but the string
        // must match the name LoginFormScreen uses.
        ScreenKit.Localize(ScreenKit.Button(screen, "Button_RecoverAccount", "Jeg har en profil", () => CanvasController.GotoStatic("LoginForm"), 0f, 980f, 600f, color: UiTheme.SurfaceRaised), "RecoverAccount");
        return screen;
    }
}
