using Marquee.Platform;

namespace Marquee.App.Shell;

/// <summary>
/// The navigation bar. Only what the login answer calls is declared here: the alert table and the
/// switched-off menu types (the bar extends this partial class and shows them). Main thread.
/// </summary>
public partial class NavigationBar : Component
{
    private static readonly Dictionary<MenuButtonType, int> Alerts = new();
    private static readonly HashSet<string> Disabled = new(StringComparer.Ordinal);

    /// <summary>The alert counts by menu type.</summary>
    public static IReadOnlyDictionary<MenuButtonType, int> ButtonAlerts => Alerts;

    /// <summary>Menu type names switched off by the server.</summary>
    public static IReadOnlyCollection<string> DisabledMenuButtonTypes => Disabled;

    /// <summary>Merges counts into the alert table.</summary>
    public static void SetButtonAlerts(Dictionary<MenuButtonType, int> alerts)
    {
        ArgumentNullException.ThrowIfNull(alerts);
        foreach (KeyValuePair<MenuButtonType, int> kv in alerts)
        {
            Alerts[kv.Key] = kv.Value;
        }
    }

    /// <summary>Switches off every menu button of that type name (exact, case-sensitive); an empty name does nothing.</summary>
    public static void DisableMenuButtonOfTypeStatic(string buttonTypeName)
    {
        if (string.IsNullOrEmpty(buttonTypeName))
        {
            return;
        }

        if (Enum.TryParse(buttonTypeName, ignoreCase: false, out MenuButtonType _))
        {
            Log.Info("NavigationBar disable menu button of type " + buttonTypeName);
            Disabled.Add(buttonTypeName);
        }
    }

    /// <summary>Empties the alert table and the switched-off types (tests, a new run).</summary>
    public static void ResetLoginState()
    {
        Alerts.Clear();
        Disabled.Clear();
    }
}
