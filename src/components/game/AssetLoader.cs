using System.Collections;
using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.SceneData;

namespace Tivora.MobileComponents;

/// <summary>
/// Downloads an asset bundle through the host app's download function and places a copy of one of its
/// templates below this object. Bundles and templates are kept for the whole run and shared by all
/// loaders, so each bundle is downloaded once and each template loaded once. Lifecycle: the work is a
/// routine started in Start. Main thread only.
/// </summary>
public class AssetLoader : BaseComponent
{
    /// <summary>Raised with the placed copy.</summary>
    public sealed class SpawnEvent : EventList<SceneObject>
    {
    }

    /// <summary>Relative address of the bundle.</summary>
    public string AssetBundleURL = string.Empty;

    /// <summary>Template to place.</summary>
    public string AssetName = string.Empty;

    /// <summary>Tag given to the copy.</summary>
    public string InstanceTag = string.Empty;

    public Vector3 InstanceLocalPosition;

    public Vector3 InstanceLocalScale;

    public Quaternion InstanceLocalRotation;

    public SpawnEvent OnSpawn = new();

    public static Dictionary<string, IAssetBundle> LoadedAssetBundles { get; } = new();

    public static Dictionary<string, SceneObject> LoadedAssets { get; } = new();

    public static HashSet<string> LoadingAssetBundles { get; } = new();

    public static HashSet<string> LoadingAssets { get; } = new();

    /// <summary>The copy this loader placed, once placed.</summary>
    public SceneObject? Instance { get; private set; }

    protected override void Start()
    {
        base.Start();
        StartRoutine(E_Load());
    }

    private IEnumerator E_Load()
    {
        string url = AssetBundleURL ?? string.Empty;
        string name = AssetName ?? string.Empty;
        while (LoadingAssetBundles.Contains(url) || LoadingAssets.Contains(name))
        {
            yield return null;
        }

        if (!LoadedAssets.TryGetValue(name, out SceneObject? template) || !template.IsAlive)
        {
            template = null;
            if (!LoadedAssetBundles.TryGetValue(url, out IAssetBundle? bundle))
            {
                Log("AssetLoader downloading assetbundle " + url + " for " + name + " ...");
                LoadingAssetBundles.Add(url);
                LoadingAssets.Add(name);
                AssetBundleRequest? request = Util.DownloadAssetBundle(url);
                yield return null;
                while (request != null && !request.IsDone)
                {
                    yield return null;
                }

                if (request == null || request.Error != null || request.Bundle == null)
                {
                    LogError("AssetLoader download error: " + (request == null ? "no download function installed" : request.Error ?? "no bundle"));
                    request?.Dispose();

                    // Release the marks so that loaders waiting for the same address or name do not wait forever.
                    LoadingAssetBundles.Remove(url);
                    LoadingAssets.Remove(name);
                    yield break;
                }

                bundle = request.Bundle;
                LoadingAssetBundles.Remove(url);
                LoadedAssetBundles[url] = bundle;
                request.Dispose();
            }

            Log("AssetLoader loading " + name + " ...");
            LoadingAssets.Add(name);
            AssetLoadRequest load = bundle.LoadAssetAsync(name);
            yield return load;
            LoadingAssets.Remove(name);
            if (load.Asset != null)
            {
                template = load.Asset;
                LoadedAssets[name] = template;
            }
            else
            {
                LogError("AssetLoader DownloaderHandler returned null");
            }
        }

        if (template != null)
        {
            Log("AssetLoader spawning " + name);
            SceneObject copy = Objects.Instantiate(template, Object);
            copy.Tag = InstanceTag;
            copy.Layer = Object.Layer;
            copy.Transform.LocalPosition = InstanceLocalPosition;
            copy.Transform.LocalRotation = InstanceLocalRotation;
            copy.Transform.LocalScale = InstanceLocalScale;
            Instance = copy;
            OnSpawn.Invoke(copy);
        }
    }
}
