namespace Marquee.Platform.SceneData;

/// <summary>
/// A scene source from a scene document: register it with the scene manager, or load it directly
/// (<c>Engine.Current.Scenes.Load(name, source, mode)</c>). The scene registry holds lifecycle calls
/// back around <see cref="Build"/>, so Awake runs once every setting and reference is applied.
/// </summary>
public sealed class SceneDataSource : ISceneSource
{
    private readonly Func<string> _json;

    public SceneDataSource(string json, IAssetResolver? assets = null, string sourceName = "scene")
        : this(() => json, assets, sourceName)
    {
        ArgumentNullException.ThrowIfNull(json);
    }

    /// <summary>A source whose text is fetched at each load (a bundle entry, a file).</summary>
    public SceneDataSource(Func<string> json, IAssetResolver? assets, string sourceName)
    {
        _json = json;
        Assets = assets;
        SourceName = sourceName;
    }

    public IAssetResolver? Assets { get; }

    /// <summary>Names the document in error messages (a scene path).</summary>
    public string SourceName { get; }

    public static SceneDataSource FromFile(string path, IAssetResolver? assets = null) =>
        new(() => File.ReadAllText(path), assets, path);

    public void Build(Scene scene) => SceneSerializer.Read(_json(), null, Assets, SourceName);
}
