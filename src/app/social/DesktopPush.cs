using System.Globalization;
using Marquee.Platform.Device;
using Marquee.Platform.Device.Push;

namespace Marquee.App.Social;

/// <summary>
/// The desktop's push messaging: the local services' push channel beside the main backend (its
/// "push/v1/" next to "api/"), a device token kept in the data folder, the notification permission as
/// the app's own prompt, and the icon badge shown in the window title. Installed once at start-up.
/// </summary>
public static class DesktopPush
{
    /// <summary>The push channel's address for a main-backend base address ("http://host:port/api/").</summary>
    public static Uri ChannelFor(Uri mainBackendBase)
    {
        ArgumentNullException.ThrowIfNull(mainBackendBase);
        return new Uri(mainBackendBase, "../push/v1/");
    }

    /// <param name="setTitle">Puts a text in the window title (none when there is no window).</param>
    public static void Install(string mainBackendBase, Action<string>? setTitle)
    {
        var client = new LocalPushClient(ChannelFor(new Uri(mainBackendBase)), Path.Combine(DataFolders.Persistent, "push-token.txt"))
        {
            PermissionPrompt = AndroidPermissionBridge.AskNotificationsAsync,
        };
        PushClient.Current = client;
        if (setTitle != null)
        {
            Notifications.IconBadgeChanged += count => setTitle(count > 0 ? string.Format(CultureInfo.InvariantCulture, "Marquee ({0})", count) : "Marquee");
        }
    }
}
