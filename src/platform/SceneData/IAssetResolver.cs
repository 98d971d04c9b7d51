namespace Marquee.Platform.SceneData;

/// <summary>
/// Where scene data finds its assets (textures, sprites, fonts, audio clips, materials) by path, and
/// how a writer names an asset it meets. A bundle is one; <see cref="AssetTable"/> is a plain one.
/// </summary>
public interface IAssetResolver
{
    /// <summary>The asset at <paramref name="path"/> as <paramref name="type"/>, or null when there is none.</summary>
    object? Load(string path, Type type);

    /// <summary>The path this resolver knows <paramref name="asset"/> by, or null.</summary>
    string? PathOf(object asset);
}
