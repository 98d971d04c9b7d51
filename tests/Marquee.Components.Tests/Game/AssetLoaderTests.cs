/*
 * Runs AssetLoader against downloads that the test controls: the OnLoadAssetBundle hook logs each
 * URL and returns a request that stays open until the test finishes or fails it. A test creates
 * loaders, steps frames so that they ask for their bundle, settles the pending request and steps
 * again so that the loaders can react. The loader's bookkeeping is static and would carry over
 * between tests, so the constructor empties it and Dispose removes the hook.
 */
using System.Numerics;
using Marquee.Platform;
using Tivora.MobileComponents;
using LibUtil = Tivora.MobileComponents.Util;

namespace Marquee.Components.Tests.Game;

public sealed class AssetLoaderTests : IDisposable
{
    private readonly List<string> downloads = [];
    /// <summary>
    /// Holds the newest request for each URL; a repeated download replaces the entry, so a test
    /// always settles the latest one.
    /// </summary>
    private readonly Dictionary<string, FakeRequest> pending = [];

    public AssetLoaderTests()
    {
        // The instance is discarded because creating it also sets Engine.Current, which the tests
        // step.
        _ = new Engine();
        Log.WriteToConsole = false;
        Marquee.Platform.SceneData.SceneTypeRegistry.AllowAssembly(typeof(AssetLoader).Assembly);
        // A leftover template would let a loader skip its download, and a leftover loading mark
        // would make it wait for a request that no longer exists.
        AssetLoader.LoadedAssetBundles.Clear();
        AssetLoader.LoadedAssets.Clear();
        AssetLoader.LoadingAssetBundles.Clear();
        AssetLoader.LoadingAssets.Clear();
        LibUtil.OnLoadAssetBundle = url =>
        {
            downloads.Add(url);
            var request = new FakeRequest();
            pending[url] = request;
            return request;
        };
    }

    public void Dispose() => LibUtil.OnLoadAssetBundle = null;

    private static AssetLoader Loader(string url, string asset)
    {
        // The fields are filled in after the component is added, which works because loading only
        // begins once frames are stepped. Position and scale are unusual values, so an instance
        // placed with defaults would be noticed.
        var loader = new SceneObject("Loader_" + asset).AddComponent<AssetLoader>();
        loader.AssetBundleURL = url;
        loader.AssetName = asset;
        loader.InstanceTag = "Spawned";
        loader.InstanceLocalPosition = new Vector3(1, 2, 3);
        loader.InstanceLocalScale = Vector3.One * 2;
        loader.InstanceLocalRotation = Quaternion.Identity;
        return loader;
    }

    private static SceneObject Template(string name)
    {
        var t = new SceneObject(name);
        t.SetActive(false);
        return t;
    }

    [Fact]
    public void Two_loaders_of_one_bundle_download_it_once_and_place_their_own_templates()
    {
        var bundle = new FakeBundle { ["Hat"] = Template("Hat"), ["Cape"] = Template("Cape") };
        AssetLoader hat = Loader("bundles/costumes", "Hat");
        AssetLoader cape = Loader("bundles/costumes", "Cape");
        SceneObject? spawned = null;
        hat.OnSpawn.AddListener(o => spawned = o);

        Engine.Current.StepFrames(3);
        // Both loaders have run by now with the request still open, so the single entry shows that
        // one waits for the other's download.
        Assert.Equal(["bundles/costumes"], downloads);
        pending["bundles/costumes"].Finish(bundle);
        Engine.Current.StepFrames(5);

        // Checked again after finishing: the waiting loader must take its template from the bundle
        // already fetched.
        Assert.Equal(["bundles/costumes"], downloads);
        Assert.NotNull(hat.Instance);
        Assert.NotNull(cape.Instance);
        Assert.Same(hat.Instance, spawned);
        Assert.Same(hat.Object, hat.Instance!.Parent);
        Assert.Equal("Spawned", hat.Instance.Tag);
        Assert.Equal(new Vector3(1, 2, 3), hat.Instance.Transform.LocalPosition);
        Assert.Equal(Vector3.One * 2, hat.Instance.Transform.LocalScale);
        Assert.StartsWith("Cape", cape.Instance!.Name, StringComparison.Ordinal);
        Assert.True(pending["bundles/costumes"].Disposed);
    }

    [Fact]
    public void A_template_loaded_before_is_placed_without_a_download()
    {
        // Loaded templates are keyed by asset name alone, so the bundle URL plays no part in this
        // lookup.
        AssetLoader.LoadedAssets["Hat"] = Template("Hat");
        AssetLoader hat = Loader("bundles/costumes", "Hat");
        Engine.Current.StepFrames(2);
        Assert.Empty(downloads);
        Assert.NotNull(hat.Instance);
    }

    [Fact]
    public void A_failed_download_releases_its_marks_so_the_next_loader_does_not_wait_forever()
    {
        AssetLoader first = Loader("bundles/missing", "Hat");
        // Stepping before the second loader exists makes the first one the owner of the download.
        Engine.Current.StepFrames(2);
        AssetLoader second = Loader("bundles/missing", "Hat");
        Engine.Current.StepFrames(2);
        Assert.Single(downloads); // the second waits for the first
        pending["bundles/missing"].Fail("404");
        // These frames let the waiting loader see that the marks are gone and send its own
        // request. That request replaces the pending entry, so the next Fail reaches it and not
        // the first one.
        Engine.Current.StepFrames(3);

        Assert.Null(first.Instance);
        Assert.Equal(2, downloads.Count); // the second loader tries on its own
        pending["bundles/missing"].Fail("404");
        Engine.Current.StepFrames(3);
        Assert.Null(second.Instance);
        Assert.Empty(AssetLoader.LoadingAssetBundles);
        Assert.Empty(AssetLoader.LoadingAssets);
    }

    private sealed class FakeRequest : AssetBundleRequest
    {
        private bool done;
        private string? error;
        private IAssetBundle? bundle;

        public bool Disposed { get; private set; }

        public override bool IsDone => done;

        public override string? Error => error;

        public override IAssetBundle? Bundle => bundle;

        public void Finish(IAssetBundle b)
        {
            // The result is stored before the request counts as done, so whoever sees IsDone can
            // read the outcome.
            bundle = b;
            done = true;
        }

        public void Fail(string e)
        {
            error = e;
            done = true;
        }

        public override void Dispose()
        {
            Disposed = true;
            base.Dispose();
        }
    }

    private sealed class FakeBundle : Dictionary<string, SceneObject>, IAssetBundle
    {
        /// <summary>
        /// The lookup is complete at once, and a name missing from the bundle gives null instead of
        /// throwing.
        /// </summary>
        public AssetLoadRequest LoadAssetAsync(string name) => AssetLoadRequest.Completed(TryGetValue(name, out SceneObject? t) ? t : null);
    }
}
