/*
 * Exercises BundleCache against a real temporary directory: storing bundles by name and version,
 * evicting old versions, keeping similar names apart and dropping damaged files. xUnit builds a
 * new instance for each test case, so each case gets its own directory from the field initializer,
 * and Dispose deletes it afterwards. The tests go through the cache's public methods and also
 * inspect or overwrite the files on disk.
 */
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
        // This second name shares the folder, so it shows later that a new quiz version evicts
        // only quiz files.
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
        // One file for quiz 8 and one for the other bundle: version 7 has left the disk, and the
        // slash in the other name made no subdirectory.
        Assert.Equal(2, Directory.GetFiles(cache.Folder).Length);
    }

    [Fact]
    public void Names_that_differ_only_in_unsafe_characters_do_not_share_a_file()
    {
        var cache = new BundleCache(_dir);
        cache.Put("a/b", 1, new byte[] { 1 });
        // Replacing the slash with an underscore alone would give both names the same file, and
        // this Put would overwrite the first.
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

    [Theory]
    [InlineData("flipped byte")]
    [InlineData("cut short")]
    [InlineData("no record")]
    public void A_cached_file_that_no_longer_matches_its_size_and_hash_is_dropped(string damage)
    {
        var cache = new BundleCache(_dir);
        byte[] bundle = Enumerable.Range(0, 1000).Select(i => (byte)i).ToArray();
        cache.Put("quiz", 3, bundle);
        string file = Assert.Single(Directory.GetFiles(_dir));
        byte[] stored = File.ReadAllBytes(file);
        switch (damage)
        {
            case "flipped byte":
                // A flipped byte leaves the length unchanged, so a size check alone would miss it.
                stored[^10] ^= 0xFF;
                File.WriteAllBytes(file, stored);
                break;
            case "cut short":
                File.WriteAllBytes(file, stored[..^100]);
                break;
            default:
                // The right content alone is not enough: a bare bundle, lacking what Put stores
                // with it, must also be refused.
                File.WriteAllBytes(file, bundle);
                break;
        }

        Assert.Null(cache.Get("quiz", 3));
        Assert.False(cache.IsCached("quiz", 3));
        // A dropped entry must not block storing the same version again.
        cache.Put("quiz", 3, bundle);
        Assert.Equal(bundle, cache.Get("quiz", 3));
    }
}
