using Marquee.Platform;

namespace Tivora.MobileComponents;

/// <summary>
/// A bundle download handed out by the host app's <see cref="Util.OnLoadAssetBundle"/> function. The
/// loader polls it once per frame on the main thread until <see cref="IsDone"/>, then reads the
/// result and disposes it.
/// </summary>
public abstract class AssetBundleRequest : IDisposable
{
    public abstract bool IsDone { get; }

    /// <summary>Set when the download failed; null on success.</summary>
    public abstract string? Error { get; }

    /// <summary>The bundle, once done without error.</summary>
    public abstract IAssetBundle? Bundle { get; }

    public virtual void Dispose() => GC.SuppressFinalize(this);
}

/// <summary>A downloaded bundle from which templates are loaded by name.</summary>
public interface IAssetBundle
{
    /// <summary>Starts loading the template of that name; the result may arrive on a later frame.</summary>
    AssetLoadRequest LoadAssetAsync(string name);
}

/// <summary>The load of one template from a bundle; a routine can yield it.</summary>
public sealed class AssetLoadRequest : IAsyncWait
{
    /// <summary>A load that has already finished (found or not).</summary>
    public static AssetLoadRequest Completed(SceneObject? asset) => new() { Asset = asset, IsDone = true };

    public bool IsDone { get; private set; }

    /// <summary>The template; null when the bundle has no template of that name.</summary>
    public SceneObject? Asset { get; private set; }

    public void Finish(SceneObject? asset)
    {
        Asset = asset;
        IsDone = true;
    }
}

/// <summary>The host app's function that starts a bundle download for a relative address.</summary>
public delegate AssetBundleRequest? AssetBundleEvent(string assetURL);

public static partial class Util
{
    /// <summary>Installed by a host app that serves bundles to <see cref="AssetLoader"/>; this app installs none.</summary>
    public static AssetBundleEvent? OnLoadAssetBundle { get; set; }

    /// <summary>The request that the installed function gives for the address, or null when none is installed.</summary>
    public static AssetBundleRequest? DownloadAssetBundle(string relativeAssetURL) => OnLoadAssetBundle?.Invoke(relativeAssetURL);
}
