using System.Text.Json;
using System.Text.Json.Nodes;

namespace Marquee.Platform.SceneData;

/// <summary>
/// Reads and writes scene documents (docs/scene-format.md) by reflection on components' public
/// settings. Reading holds lifecycle calls back until every object, setting and reference is in
/// place, so Awake and OnEnable see the finished objects. Main thread only (it builds objects).
/// </summary>
public static class SceneSerializer
{
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    /// <summary>Writes the trees under <paramref name="roots"/> as one document.</summary>
    /// <exception cref="SceneDataException">A reference leads outside the trees, or an asset has no path.</exception>
    public static string Write(IReadOnlyList<SceneObject> roots, IAssetResolver? assets = null, string? sceneName = null)
    {
        ArgumentNullException.ThrowIfNull(roots);
        return new SceneWriter(assets, null, sceneName ?? "scene").Write(roots, sceneName).ToJsonString(Indented);
    }

    /// <summary>Writes a loaded scene's root objects, named after the scene.</summary>
    public static string WriteScene(Scene scene, IAssetResolver? assets = null) =>
        Write(scene.RootObjects, assets, scene.Name);

    /// <summary>
    /// Builds the document's objects under <paramref name="parent"/> (or at the root of the scene
    /// being built, else of the active scene) and returns its top-level objects.
    /// </summary>
    /// <exception cref="SceneDataException">The document is malformed, names an unknown or disallowed type,
    /// an unknown field, a missing object or asset; nothing of it is left behind.</exception>
    public static IReadOnlyList<SceneObject> Read(string json, SceneObject? parent = null, IAssetResolver? assets = null, string sourceName = "scene")
    {
        ArgumentNullException.ThrowIfNull(json);
        JsonObject doc = SceneReader.Parse(json, sourceName);
        return Read(doc, parent, assets, null, sourceName);
    }

    /// <summary>The document's "name", if it has one (without building anything).</summary>
    public static string? ReadName(string json, string sourceName = "scene") =>
        SceneReader.Parse(json, sourceName)["name"] is JsonValue v && v.TryGetValue(out string? name) ? name : null;

    internal static IReadOnlyList<SceneObject> Read(JsonObject doc, SceneObject? parent, IAssetResolver? assets, IReadOnlyList<object>? externals, string sourceName)
    {
        using (Engine.Current.DeferLifecycle())
        {
            return new SceneReader(assets, externals, sourceName).Read(doc, parent);
        }
    }

    internal static JsonObject WriteDocument(IReadOnlyList<SceneObject> roots, IAssetResolver? assets, List<object>? externals, string sourceName) =>
        new SceneWriter(assets, externals, sourceName).Write(roots, null);
}
