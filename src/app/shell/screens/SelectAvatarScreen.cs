using Marquee.App.BackendClient;
using Marquee.Platform;
using Marquee.Platform.UI;

namespace Marquee.App.Shell.Screens;

/// <summary>
/// "SelectAvatar": for now a list of the login answer's avatar names and a button on to the home screen;
/// the avatar and name choice itself replaces it.
/// </summary>
public static class SelectAvatarScreen
{
    public static SceneObject Build(SceneObject parent)
    {
        SceneObject screen = LoginScreens.Screen(parent, "SelectAvatar");
        ScreenKit.Label(screen, "Text_SelectAvatarTitle", "Vælg din avatar", UiTheme.TitleSize, UiTheme.TextPrimary, TextAnchor.MiddleCenter, 260f, bold: true);
        Text list = ScreenKit.Label(screen, "Text_AvatarOptions", string.Empty, UiTheme.FontSize, UiTheme.TextSecondary, TextAnchor.UpperCenter, 760f, height: 700f);
        screen.AddComponent<AvatarListRefresher>().List = list;
        ScreenKit.Button(screen, "Button_AvatarContinue", "Fortsæt", Backend.GotoReadyToPlay, 0f, 1500f, 600f);
        return screen;
    }

    /// <summary>Shows the current avatar options each time the screen opens.</summary>
    public sealed class AvatarListRefresher : Component
    {
        public Text? List;

        protected override void OnEnable()
        {
            if (List == null)
            {
                return;
            }

            IEnumerable<string> titles = (Backend.AvatarOptions ?? [])
                .OfType<Dictionary<string, object?>>()
                .Select(o => o.TryGetValue("title", out object? t) ? t as string : null)
                .Where(t => t != null)!;
            List.Value = string.Join("\n", titles.Select(t => t == Backend.AvatarIdentifier ? "> " + t + " <" : t));
        }
    }
}
