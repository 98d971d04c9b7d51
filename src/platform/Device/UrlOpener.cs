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

    /// <summary>
    /// Hands accepted addresses to the desktop's browser: MARQUEE_BROWSER (a program) when set, else the
    /// desktop's opener; as root on Linux, where chromium refuses to start sandboxed, chromium without its
    /// sandbox when it is installed. Each address is logged, and an opener that fails is logged too.
    /// </summary>
    public static void UseSystemBrowser()
    {
        Handler = uri =>
        {
            (string program, string[] args) = BrowserCommand();
            Log.Info("Open URL " + uri.AbsoluteUri + " with " + program);
            try
            {
                var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
                foreach (string a in args)
                {
                    psi.ArgumentList.Add(a);
                }

                psi.ArgumentList.Add(uri.AbsoluteUri);
                Process? p = Process.Start(psi);
                if (p != null)
                {
                    p.EnableRaisingEvents = true;
                    p.OutputDataReceived += (_, _) => { };
                    p.ErrorDataReceived += (_, _) => { };
                    p.BeginOutputReadLine();
                    p.BeginErrorReadLine();
                    p.Exited += (_, _) =>
                    {
                        if (p.ExitCode != 0)
                        {
                            Log.Warning("The browser " + program + " did not open " + uri.AbsoluteUri + " (exit code " + p.ExitCode + "); open the address by hand.");
                        }

                        p.Dispose();
                    };
                }
            }
            catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
            {
                Log.Warning("Could not open " + uri.AbsoluteUri + ": " + ex.Message);
            }
        };
    }

    private static (string Program, string[] Args) BrowserCommand()
    {
        if (Environment.GetEnvironmentVariable("MARQUEE_BROWSER") is { Length: > 0 } chosen)
        {
            return (chosen, []);
        }

        if (OperatingSystem.IsWindows())
        {
            return ("explorer", []);
        }

        if (OperatingSystem.IsMacOS())
        {
            return ("open", []);
        }

        const string Chromium = "/usr/bin/chromium";
        return Environment.UserName == "root" && File.Exists(Chromium)
            ? (Chromium, ["--no-sandbox", "--user-data-dir=" + Path.Combine(Path.GetTempPath(), "marquee-browser")])
            : ("xdg-open", []);
    }
}
