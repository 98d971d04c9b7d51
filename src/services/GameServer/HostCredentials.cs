using System.Security.Cryptography;
using System.Text;

namespace Marquee.Services.GameServer;

/// <summary>
/// A secret the game server accepts from a cinema-screen host at zone login, kept only as its SHA-256
/// verifier: the server's settings never hold the secret itself. <see cref="Name"/> (a cinema, or the
/// deployment) is what logs show; the secret and its verifier are never logged.
/// </summary>
public sealed record HostCredential(string Name, string Sha256)
{
    /// <summary>The verifier of <paramref name="secret"/> under <paramref name="name"/>.</summary>
    public static HostCredential For(string name, string secret)
    {
        ArgumentException.ThrowIfNullOrEmpty(secret);
        return new HostCredential(name, Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(secret))));
    }
}

/// <summary>Making, storing and checking host credentials. Thread-safe.</summary>
public static class HostCredentials
{
    /// <summary>File of the embedded default's generated credential, in its data folder (owner-only).</summary>
    public const string FileName = "host-credential";

    /// <summary>A new random credential: 32 bytes, URL-safe base64.</summary>
    public static string NewSecret() => Base64Url(RandomNumberGenerator.GetBytes(32));

    /// <summary>The accepted credential <paramref name="presented"/> stands for, or null. Constant time per verifier.</summary>
    public static HostCredential? Match(IReadOnlyList<HostCredential> known, string presented)
    {
        ArgumentNullException.ThrowIfNull(known);
        if (string.IsNullOrEmpty(presented))
        {
            return null;
        }
        byte[] hash = SHA256.HashData(Encoding.UTF8.GetBytes(presented));
        HostCredential? found = null;
        foreach (HostCredential k in known)
        {
            byte[] expected;
            try
            {
                expected = Convert.FromHexString(k.Sha256);
            }
            catch (FormatException)
            {
                continue;
            }
            if (CryptographicOperations.FixedTimeEquals(hash, expected))
            {
                found ??= k;
            }
        }
        return found;
    }

    /// <summary>
    /// The credential stored in <paramref name="folder"/>, made at the first call (a file only its owner
    /// may read). The embedded default hands it to its demo host and accepts its verifier.
    /// </summary>
    public static string LoadOrCreateSecret(string folder) => SecretFiles.LoadOrCreate(Path.Combine(folder, FileName), NewSecret);

    internal static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}

/// <summary>Small secret files readable by their owner only, created once and then read back.</summary>
internal static class SecretFiles
{
    private static readonly object Gate = new();

    public static string LoadOrCreate(string path, Func<string> make)
    {
        lock (Gate)
        {
            if (File.Exists(path))
            {
                string existing = File.ReadAllText(path).Trim();
                if (existing.Length > 0)
                {
                    return existing;
                }
            }
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            string secret = make();
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows())
            {
                options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            }
            using (var stream = new FileStream(path, options))
            using (var writer = new StreamWriter(stream))
            {
                writer.Write(secret);
            }
            return secret;
        }
    }
}
