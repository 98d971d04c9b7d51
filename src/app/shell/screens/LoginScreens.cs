using Marquee.App.BackendClient;
using Marquee.Platform;
using Marquee.Platform.UI;

namespace Marquee.App.Shell.Screens;

/// <summary>
/// Builds the account screens of the main scene ("LoginForm", "UnknownDevice", "VerifyEmail",
/// "SelectAvatar") under the screens' parent and wires their fields and buttons to the backend object.
/// Screens start inactive; the navigator opens them by name. Main thread.
/// </summary>
public static class LoginScreens
{
    /// <summary>The screen names, as the login opens them.</summary>
    public static readonly IReadOnlyList<string> Names = ["LoginForm", "UnknownDevice", "VerifyEmail", "SelectAvatar"];

    public static void Build(SceneObject screensParent, Backend backend)
    {
        ArgumentNullException.ThrowIfNull(screensParent);
        ArgumentNullException.ThrowIfNull(backend);
        LoginFormScreen.Build(screensParent, backend);
        UnknownDeviceScreen.Build(screensParent, backend);
        VerifyEmailScreen.Build(screensParent, backend);
        SelectAvatarScreen.Build(screensParent);
    }

    internal static SceneObject Screen(SceneObject parent, string name)
    {
        CanvasGroup group = ScreenKit.CreateScreen(parent, name, UiTheme.Background);
        group.Object.SetActive(false);
        return group.Object;
    }

    internal static InputField Field(SceneObject parent, string name, string placeholder, ContentType type, float yFromTop)
    {
        InputField field = UiFactory.CreateInputField(parent, name, placeholder, type);
        ScreenKit.PlaceTop(field.RectTransform(), 0f, yFromTop, 840f, 130f);
        if (field.Placeholder != null)
        {
            // "IF_RegisterUsername" takes the screen's text "RegisterUsernamePlaceholder".
            field.Placeholder.Object.Name = AppTextManager.appTextPrefix + (name.StartsWith("IF_", StringComparison.Ordinal) ? name[3..] : name) + "Placeholder";
        }

        return field;
    }
}
