using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text.Json;

namespace Marquee.Services.Login;

/// <summary>
/// Settings of the login service, read from "login-settings.json" in the data folder when present:
/// token and code lifetimes, the code attempt limit and the token signing key. A missing key is generated
/// once per data folder and kept in "login-signing.key" (never logged). Tests may register a manual clock
/// for their data folder with <see cref="UseClock"/>.
/// </summary>
public sealed class LoginSettings
{
    public const string FileName = "login-settings.json";
    public const string KeyFileName = "login-signing.key";

    private static readonly ConcurrentDictionary<string, TimeProvider> Clocks = new(StringComparer.Ordinal);

    /// <summary>How long a bearer token is accepted (longer than the app's renewal interval of 1500 s).</summary>
    public int TokenLifetimeSeconds { get; set; } = 7200;

    /// <summary>How long an e-mailed recovery code is accepted.</summary>
    public int CodeLifetimeSeconds { get; set; } = 600;

    /// <summary>Wrong tries after which a recovery code is void.</summary>
    public int MaxCodeAttempts { get; set; } = 5;

    /// <summary>Base64 of the HS256 key; none means the per-folder key file.</summary>
    public string? SigningKey { get; set; }

    /// <summary>The settings of a data folder (defaults where the file is missing or unreadable).</summary>
    public static LoginSettings Load(string dataFolder)
    {
        string path = Path.Combine(dataFolder, FileName);
        if (!File.Exists(path))
        {
            return new LoginSettings();
        }

        try
        {
            return JsonSerializer.Deserialize<LoginSettings>(File.ReadAllText(path)) ?? new LoginSettings();
        }
        catch (JsonException)
        {
            return new LoginSettings();
        }
    }

    /// <summary>Writes the settings file of a data folder (tests, set-up scripts).</summary>
    public void Save(string dataFolder) =>
        File.WriteAllText(Path.Combine(dataFolder, FileName), JsonSerializer.Serialize(this));

    /// <summary>The signing key: the setting, else the folder's key file, created with a random key when absent.</summary>
    public byte[] ResolveSigningKey(string dataFolder)
    {
        if (!string.IsNullOrWhiteSpace(SigningKey))
        {
            return Convert.FromBase64String(SigningKey);
        }

        string path = Path.Combine(dataFolder, KeyFileName);
        if (File.Exists(path))
        {
            byte[] stored = Convert.FromBase64String(File.ReadAllText(path).Trim());
            if (stored.Length >= 32)
            {
                return stored;
            }
        }

        byte[] key = RandomNumberGenerator.GetBytes(32);
        File.WriteAllText(path, Convert.ToBase64String(key));
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }

        return key;
    }

    /// <summary>Lets the login service of that data folder read time from <paramref name="clock"/> (tests).</summary>
    public static void UseClock(string dataFolder, TimeProvider clock) => Clocks[Path.GetFullPath(dataFolder)] = clock;

    /// <summary>Forgets a clock registered with <see cref="UseClock"/>.</summary>
    public static void ForgetClock(string dataFolder) => Clocks.TryRemove(Path.GetFullPath(dataFolder), out _);

    internal static TimeProvider ClockFor(string dataFolder) =>
        Clocks.TryGetValue(Path.GetFullPath(dataFolder), out TimeProvider? c) ? c : TimeProvider.System;
}
