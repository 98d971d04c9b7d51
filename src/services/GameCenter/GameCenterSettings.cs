using System.Security.Cryptography;
using System.Text.Json;

namespace Marquee.Services.GameCenter;

/// <summary>
/// Settings of the game-centre service in its data folder ("gamecenter-settings.json"). The signing key
/// is the shared secret the app signs sessions with and salts its device credential with: the setting,
/// else "MARQUEE_GAMECENTER_KEY", else the folder's key file, created with a random key when absent.
/// </summary>
public sealed class GameCenterSettings
{
    public const string FileName = "gamecenter-settings.json";
    public const string KeyFileName = "gamecenter-signing.key";
    public const string KeyEnvironmentVariable = "MARQUEE_GAMECENTER_KEY";

    /// <summary>Seconds a bearer token of the settings call stays valid.</summary>
    public int TokenLifetimeSeconds { get; set; } = 3600;

    /// <summary>The shared signing key (16 letters and digits); none: environment, then the key file.</summary>
    public string? SigningKey { get; set; }

    /// <summary>Where the game entries, pictures and front-page settings live; none: "content/gamecenter" found next to the program.</summary>
    public string? ContentFolder { get; set; }

    public static GameCenterSettings Load(string dataFolder)
    {
        string path = Path.Combine(dataFolder, FileName);
        try
        {
            return File.Exists(path) ? JsonSerializer.Deserialize<GameCenterSettings>(File.ReadAllText(path)) ?? new() : new();
        }
        catch (JsonException)
        {
            return new GameCenterSettings();
        }
    }

    public void Save(string dataFolder) => File.WriteAllText(Path.Combine(dataFolder, FileName), JsonSerializer.Serialize(this));

    /// <summary>The signing key of this data folder (see the class summary).</summary>
    public string ResolveSigningKey(string dataFolder)
    {
        if (!string.IsNullOrWhiteSpace(SigningKey))
        {
            return SigningKey;
        }

        if (Environment.GetEnvironmentVariable(KeyEnvironmentVariable) is { Length: > 0 } fromEnvironment)
        {
            return fromEnvironment;
        }

        Directory.CreateDirectory(dataFolder);
        string path = Path.Combine(dataFolder, KeyFileName);
        if (File.Exists(path) && File.ReadAllText(path).Trim() is { Length: >= 16 } stored)
        {
            return stored;
        }

        string key = RandomNumberGenerator.GetString("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789", 16);
        File.WriteAllText(path, key);
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }

        return key;
    }
}
