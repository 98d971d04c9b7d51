using Marquee.Platform.Bundles;

namespace Marquee.Platform.Tests.Bundles;

public sealed class BundleCacheTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("bundle-cache").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void Put_get_and_a_new_version_evicts_the_old_one()
    {
        var cache = new BundleCache(Path.Combine(_dir, "cache"));
        Assert.False(cache.IsCached("quiz", 7));
        Assert.Null(cache.Get("quiz", 7));

        cache.Put("quiz", 7, new byte[] { 7 });
        cache.Put("AssetBundles_Android/other", 1, new byte[] { 1 });
        Assert.True(cache.IsCached("quiz", 7));
        Assert.Equal(new byte[] { 7 }, cache.Get("quiz", 7));
        Assert.Null(cache.Get("quiz", 8));

        cache.Put("quiz", 8, new byte[] { 8 });
        Assert.False(cache.IsCached("quiz", 7));
        Assert.Equal(new byte[] { 8 }, cache.Get("quiz", 8));
        Assert.Equal(new[] { 8u }, cache.CachedVersions("quiz"));
        Assert.Equal(new byte[] { 1 }, cache.Get("AssetBundles_Android/other", 1));

        // Rewriting a version replaces it whole, and no temporary files stay behind.
        cache.Put("quiz", 8, new byte[] { 9, 9 });
        Assert.Equal(new byte[] { 9, 9 }, cache.Get("quiz", 8));
        Assert.Empty(Directory.GetFiles(cache.Folder, "*.tmp"));
        Assert.Equal(2, Directory.GetFiles(cache.Folder).Length);
    }

    [Fact]
    public void Names_that_differ_only_in_unsafe_characters_do_not_share_a_file()
    {
        var cache = new BundleCache(_dir);
        cache.Put("a/b", 1, new byte[] { 1 });
        cache.Put("a_b", 1, new byte[] { 2 });
        cache.Put("Quiz", 1, new byte[] { 3 });
        Assert.Equal(new byte[] { 1 }, cache.Get("a/b", 1));
        Assert.Equal(new byte[] { 2 }, cache.Get("a_b", 1));
        Assert.Null(cache.Get("quiz", 1));

        cache.Remove("a/b");
        Assert.False(cache.IsCached("a/b", 1));
        Assert.True(cache.IsCached("a_b", 1));
        Assert.All(Directory.GetFiles(_dir), f => Assert.StartsWith(_dir, Path.GetFullPath(f), StringComparison.Ordinal));
    }
}
