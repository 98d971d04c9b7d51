using Marquee.Platform.SceneData;

namespace Marquee.Platform.Bundles;

/// <summary>
/// Loaders for asset kinds the bundle does not know itself ("audio", say): a function from the
/// entry's bytes and path to the asset. Registered once at start-up by the subsystem that owns the
/// type; <see cref="Register{T}"/> also makes scene data treat members of T as asset references.
/// </summary>
public static class AssetLoaders
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, Func<byte[], string, IAssetResolver?, object>> Loaders = new(StringComparer.Ordinal);

    /// <summary>The kinds a bundle loads itself; they cannot be replaced.</summary>
    public static IReadOnlyCollection<string> BuiltInKinds { get; } = new[] { "texture", "sprite", "font", "material", "model", "shader", "video", "text", "bytes" };

    static AssetLoaders()
    {
        // Sounds are part of the platform, so bundles read them without anyone registering first.
        Loaders["audio"] = static (bytes, path, _) => Audio.AudioClip.Decode(bytes, path);
        SceneTypeRegistry.RegisterAssetType(typeof(Audio.AudioClip));

    }

    public static void Register(string kind, Func<byte[], string, object> loader)
    {
        ArgumentNullException.ThrowIfNull(loader);
        RegisterLoader(kind, (bytes, path, _) => loader(bytes, path));
    }

    public static void Register<T>(string kind, Func<byte[], string, T> loader)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(loader);
        RegisterLoader(kind, (bytes, path, _) => loader(bytes, path));
        SceneTypeRegistry.RegisterAssetType(typeof(T));
    }

    /// <summary>
    /// A loader that reads other assets of the same bundle through the resolver it is given (a sound
    /// description naming its clip). It must only ask for assets of other kinds, so loads never cycle.
    /// </summary>
    public static void Register<T>(string kind, Func<byte[], string, IAssetResolver?, T> loader)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(loader);
        RegisterLoader(kind, (bytes, path, assets) => loader(bytes, path, assets));
        SceneTypeRegistry.RegisterAssetType(typeof(T));
    }

    public static bool IsRegistered(string kind)
    {
        lock (Gate)
        {
            return Loaders.ContainsKey(kind);
        }
    }

    internal static Func<byte[], string, IAssetResolver?, object>? Find(string kind)
    {
        lock (Gate)
        {
            return Loaders.GetValueOrDefault(kind);
        }
    }

    private static void RegisterLoader(string kind, Func<byte[], string, IAssetResolver?, object> loader)
    {
        ArgumentException.ThrowIfNullOrEmpty(kind);
        ArgumentNullException.ThrowIfNull(loader);
        if (BuiltInKinds.Contains(kind))
        {
            throw new ArgumentException($"\"{kind}\" is a built-in asset kind", nameof(kind));
        }

        lock (Gate)
        {
            Loaders[kind] = loader;
        }
    }
}
