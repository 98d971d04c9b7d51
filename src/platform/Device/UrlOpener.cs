using System.Diagnostics;

namespace Marquee.Platform.Device;

/// <summary>
/// Opens web addresses outside the app. Only http and https are ever handed on: other schemes (file,
/// javascript, custom ones from server texts) are refused and logged. By default the address is only
/// logged and remembered; the desktop program installs the system browser with <see cref="UseSystemBrowser"/>.
/// Main thread.
/// </summary>
public static class UrlOpener
{
    /// <summary>Receives every accepted address.</summary>
    public static Action<Uri>? Handler { get; set; }

    /// <summary>The last accepted address (diagnostics and tests).</summary>
    public static Uri? LastOpened { get; private set; }

    /// <summary>True when the address was accepted and handed on.</summary>
    public static bool Open(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url.Trim(), UriKind.Absolute, out Uri? uri) ||
            (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning("Refused to open address '" + url + "': only http and https addresses are opened.");
            return false;
        }

        LastOpened = uri;
        if (Handler is { } h)
        {
            h(uri);
        }
        else
        {
            Log.Info("Open URL " + uri.AbsoluteUri);
        }

        return true;
    }

    /// <summary>Hands accepted addresses to the desktop's default browser.</summary>
    public static void UseSystemBrowser()
    {
        Handler = uri =>
        {
            try
            {
                string opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
                var psi = new ProcessStartInfo(opener) { UseShellExecute = false };
                psi.ArgumentList.Add(uri.AbsoluteUri);
                using Process? p = Process.Start(psi);
            }
            catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
            {
                Log.Warning("Could not open " + uri.AbsoluteUri + ": " + ex.Message);
            }
        };
    }
}
