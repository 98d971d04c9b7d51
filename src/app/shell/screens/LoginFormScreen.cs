/*
 * Lays out the e-mail recovery form and the button for a new profile, and stores the input field,
 * the send button and its panel on the Backend, whose methods handle the input.
 */
using Marquee.App.BackendClient;
using Marquee.Platform;
using Marquee.Platform.UI;

namespace Marquee.App.Shell.Screens;

/// <summary>"LoginForm": recover a profile by e-mail, or create a new one. Opened after a logout.</summary>
public static class LoginFormScreen
{
    public static SceneObject Build(SceneObject parent, Backend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        SceneObject screen = LoginScreens.Screen(parent, "LoginForm");
        ScreenKit.Label(screen, "Text_LoginTitle", "Log ind", UiTheme.TitleSize, UiTheme.TextPrimary, TextAnchor.MiddleCenter, 260f, bold: true);
        ScreenKit.Label(screen, "Text_LoginIntro", "Har du allerede en profil? Skriv din e-mail, så sender vi dig en kode.",
            UiTheme.FontSize, UiTheme.TextSecondary, TextAnchor.MiddleCenter, 420f, height: 160f);
        InputField email = LoginScreens.Field(screen, "IF_RecoverAccountEmail", "din@email.dk", ContentType.EmailAddress, 600f);
        email.OnValueChanged.AddListener(backend.OnRecoveryEmailChanged);
        backend.IF_RecoverAccountEmail = email;

        Button send = ScreenKit.Localize(ScreenKit.Button(screen, "Button_SendRecoveryCode", "Send kode", backend.RecoverAccountViaEmail, 0f, 780f, 600f), "SendRecoveryCode");
        CanvasGroup panel = send.Object.AddComponent<CanvasGroup>();
        // Hidden and disabled are set separately, because alpha 0 alone would leave an invisible
        // button that can still be tapped. Nothing in this method turns either back on, so both
        // references go to the backend.
        panel.Alpha = 0f;
        send.Interactable = false;
        backend.Button_SendRecoveryCode = send;
        backend.SendRecoveryCodePanel = panel;

        ScreenKit.Label(screen, "Text_OrCreate", "Ny her?", UiTheme.FontSize, UiTheme.TextSecondary, TextAnchor.MiddleCenter, 1040f);
        // The handler is bound to the instance passed in; a Backend created later would not
        // receive these taps.
        ScreenKit.Localize(ScreenKit.Button(screen, "Button_CreateAccount", "Opret ny profil", backend.RegisterWithDeviceLogin, 0f, 1180f, 600f, color: UiTheme.SurfaceRaised), "CreateAccount");
        return screen;
    }
}
