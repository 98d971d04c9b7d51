/*
 * Keeps two maps that Add fills together, so Load goes from path to asset and PathOf goes back
 * from the same instance to its path.
 */
namespace Marquee.Platform.SceneData;

/// <summary>An <see cref="IAssetResolver"/> over a dictionary of path to asset (code-built content, tests).</summary>
public sealed class AssetTable : IAssetResolver
{
    private readonly Dictionary<string, object> _byPath = new(StringComparer.Ordinal);
    private readonly Dictionary<object, string> _byAsset = new(ReferenceEqualityComparer.Instance);

    public int Count => _byPath.Count;

    public AssetTable Add(string path, object asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        _byPath[path] = asset;
        // An asset added under a second path loads from both, but PathOf gives the later one.
        _byAsset[asset] = path;
        return this;
    }

    public object? Load(string path, Type type) =>
        _byPath.TryGetValue(path, out object? asset) && type.IsInstanceOfType(asset) ? asset : null;

    public string? PathOf(object asset) => _byAsset.TryGetValue(asset, out string? path) ? path : null;
}
