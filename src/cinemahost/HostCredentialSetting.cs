using Marquee.Platform.Device;

namespace Marquee.CinemaHost;

/// <summary>
/// Where the host program finds its credential: a file named on the command line, else the settings
/// MARQUEE_HOST_CREDENTIAL_FILE (a file) or MARQUEE_HOST_CREDENTIAL (the secret), else the file the
/// app's embedded services made ("services/host-credential" in the app's data folder). The secret is
/// read, never printed.
/// </summary>
public static class HostCredentialSetting
{
    public const string FileVariable = "MARQUEE_HOST_CREDENTIAL_FILE";
    public const string SecretVariable = "MARQUEE_HOST_CREDENTIAL";

    /// <summary>The credential, or null when none is configured anywhere.</summary>
    public static string? Read(string? commandLineFile)
    {
        string? file = commandLineFile ?? Environment.GetEnvironmentVariable(FileVariable);
        if (!string.IsNullOrWhiteSpace(file))
        {
            return NonEmpty(File.ReadAllText(file));
        }

        string? secret = Environment.GetEnvironmentVariable(SecretVariable);
        if (!string.IsNullOrWhiteSpace(secret))
        {
            return secret.Trim();
        }

        string embedded = Path.Combine(DataFolders.Persistent, "services", "host-credential");
        return File.Exists(embedded) ? NonEmpty(File.ReadAllText(embedded)) : null;
    }

    private static string? NonEmpty(string text) => text.Trim() is { Length: > 0 } t ? t : null;
}
