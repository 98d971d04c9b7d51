/*
 * Builds the code entry screen and stores its input field on the Backend, whose sign-in method the
 * confirm button calls.
 */
using Marquee.App.BackendClient;
using Marquee.Platform;
using Marquee.Platform.UI;

namespace Marquee.App.Shell.Screens;

/// <summary>"VerifyEmail": type the 6-digit code from the mail to log in with the recovered profile.</summary>
public static class VerifyEmailScreen
{
    public static SceneObject Build(SceneObject parent, Backend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        SceneObject screen = LoginScreens.Screen(parent, "VerifyEmail");
        ScreenKit.Label(screen, "Text_VerifyTitle", "Tjek din e-mail", UiTheme.TitleSize, UiTheme.TextPrimary, TextAnchor.MiddleCenter, 300f, bold: true);
        ScreenKit.Label(screen, "Text_VerifyBody", "Skriv den sekscifrede kode, vi har sendt dig.", UiTheme.FontSize, UiTheme.TextSecondary, TextAnchor.MiddleCenter, 460f, height: 160f);
        InputField code = LoginScreens.Field(screen, "IF_RecoverAccountCode", "123456", ContentType.IntegerNumber, 640f);
        // The body text and the placeholder also show six digits, so a new code length means
        // changing all three.
        code.CharacterLimit = 6;
        // The confirm handler is passed no text; this reference is how the backend gets at the
        // typed code.
        backend.IF_RecoverAccountCode = code;
        ScreenKit.Localize(ScreenKit.Button(screen, "Button_ConfirmCode", "Log ind", backend.SignInWithVerificationCode, 0f, 840f, 600f), "ConfirmCode");
        // Sends nothing itself: it leads back to "LoginForm", where the send button requests
        // another code.
        ScreenKit.Localize(ScreenKit.Button(screen, "Button_NewCode", "Send en ny kode", () => CanvasController.GotoStatic("LoginForm"), 0f, 1020f, 600f, color: UiTheme.SurfaceRaised), "NewCode");
        return screen;
    }
}
