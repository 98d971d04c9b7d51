using System.Globalization;
using Marquee.App.BackendClient;
using Marquee.Platform;
using Marquee.Platform.UI;

namespace Marquee.App.Shell;

/// <summary>
/// The bar's count badges and the server's switched-off menus. The alert table and the switched-off
/// names are static: the login answer may fill them before the bar exists, and they last for the run.
/// </summary>
public partial class NavigationBar
{
    public const string AnimationGroupName = "AnimGrpWithOffset";

    private static readonly Dictionary<MenuButtonType, int> Alerts = new();
    private static readonly HashSet<string> Disabled = new(StringComparer.Ordinal);

    /// <summary>The alert counts by menu type (only positive counts are kept).</summary>
    public static IReadOnlyDictionary<MenuButtonType, int> ButtonAlerts => Alerts;

    /// <summary>Menu type names switched off by the server.</summary>
    public static IReadOnlyCollection<string> DisabledMenuButtonTypes => Disabled;

    /// <summary>The server path that clears a type's count; none for types without a server count.</summary>
    public static string? ResetPathFor(MenuButtonType type) => type switch
    {
        MenuButtonType.Messages => "user/resetnotifications",
        MenuButtonType.Trailerquiz => "user/resetnotifications/?resetNewVideoGames=true",
        MenuButtonType.MyPrizes => "user/resetnotifications/?resetNewPrices=true",
        _ => null,
    };

    /// <summary>Merges counts into the alert table (0 or less removes a type) and refreshes the main-menu badges.</summary>
    public static void SetButtonAlerts(Dictionary<MenuButtonType, int> alerts)
    {
        ArgumentNullException.ThrowIfNull(alerts);
        foreach (KeyValuePair<MenuButtonType, int> kv in alerts)
        {
            if (kv.Value <= 0)
            {
                Alerts.Remove(kv.Key);
            }
            else
            {
                Alerts[kv.Key] = kv.Value;
            }
        }

        if (Instance is { IsAlive: true } bar)
        {
            bar.RefreshMainMenuBadges();
        }
    }

    /// <summary>Switches off every sub-menu button of that type name (exact, case-sensitive); an empty name does nothing.</summary>
    public static void DisableMenuButtonOfTypeStatic(string buttonTypeName)
    {
        if (string.IsNullOrEmpty(buttonTypeName))
        {
            return;
        }

        if (Enum.GetNames<MenuButtonType>().Contains(buttonTypeName, StringComparer.Ordinal))
        {
            Disabled.Add(buttonTypeName);
        }

        if (Instance is { IsAlive: true } bar)
        {
            bar.MarkDisabled(buttonTypeName);
        }
    }

    /// <summary>Empties the alert table and the switched-off types (tests, a new run).</summary>
    public static void ResetLoginState()
    {
        Alerts.Clear();
        Disabled.Clear();
    }

    /// <summary>Clears one type's count, tells the server for the counted kinds, and hides the focused button's badge.</summary>
    public void RemoveAlertOnSubMenuButtonIfAny(MenuButtonType buttonType)
    {
        if (Alerts.Remove(buttonType) && ResetPathFor(buttonType) is { } path)
        {
            // Fire and forget: the badge is gone whatever the server answers.
            Backend.Get(path, null, null, 10);
        }

        if (_subMenuButtonInFocus is { IsAlive: true } focused && focused.ChildCount > 1 && focused.GetChild(1).ChildCount > 1)
        {
            focused.GetChild(1).GetChild(1).SetActive(false);
        }
    }

    /// <summary>Sets each category's badge to the sum of its enabled buttons' counts, and runs the attention animation of buttons with a badge.</summary>
    public void RefreshMainMenuBadges()
    {
        foreach (MainMenuCategory c in MainMenuArray)
        {
            if (c.GOReference is not { ChildCount: > 1 } go || go.GetChild(1).ChildCount < 2)
            {
                continue;
            }

            SceneObject badge = go.GetChild(1).GetChild(1);
            int[] counts = (c.SubMenuButtons ?? [])
                .Where(b => !b.Disabled)
                .Select(b => b.ButtonType)
                .Distinct()
                .Where(Alerts.ContainsKey)
                .Select(t => Alerts[t])
                .ToArray();
            if (counts.Length == 0)
            {
                badge.SetActive(false);
                continue;
            }

            int sum = counts.Sum();
            Log.Info("Sum of notifications in " + c.ButtonLabel + ": " + sum.ToString(CultureInfo.InvariantCulture));
            badge.SetActive(true);
            if (badge.GetComponentInChildren<Text>(includeInactive: true) is { } t)
            {
                t.Value = sum.ToString(CultureInfo.InvariantCulture);
            }
        }

        if (MainMenuContainer == null)
        {
            return;
        }

        foreach (SceneObject child in MainMenuContainer.Children)
        {
            if (child.Find(AnimationGroupName + "/" + _badgeName) is { } badge && child.ChildCount > 1 &&
                child.GetChild(1).GetComponent<BadgeAttention>() is { } anim)
            {
                anim.Enabled = badge.ActiveSelf;
            }
        }
    }

    private void ApplyDisabledTypes()
    {
        foreach (string name in Disabled)
        {
            MarkDisabled(name);
        }
    }

    private void MarkDisabled(string name)
    {
        foreach (MainMenuCategory c in MainMenuArray)
        {
            SubMenuButton[] buttons = c.SubMenuButtons ?? [];
            for (int i = 0; i < buttons.Length; i++)
            {
                if (string.Equals(buttons[i].ButtonType.ToString(), name, StringComparison.Ordinal) && !buttons[i].Disabled)
                {
                    buttons[i].Disabled = true;
                    Log.Info("NavigationBar Disabled " + name);
                }
            }
        }
    }
}
