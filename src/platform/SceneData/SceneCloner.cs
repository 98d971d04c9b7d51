using System.Numerics;
using System.Text.Json.Nodes;

namespace Marquee.Platform.SceneData;

/// <summary>
/// Copies a template object and its subtree through the scene serializer: the copy gets the same
/// settings and scene-bound event listeners (not listeners added by code, nor private state).
/// References within the template's subtree point to the matching copies; references outside it
/// stay as they were; assets are shared. The copy goes under the parent as its last child (or to
/// the root of the active scene) and is named after the template with "(Clone)" appended. Awake
/// and OnEnable of the copy run once it is complete, before Instantiate returns. Main thread only.
/// </summary>
public static class SceneCloner
{
    public static SceneObject Instantiate(SceneObject template, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        var externals = new List<object>();
        var assets = new CloneAssets();
        string source = "clone of " + template.Name;
        JsonObject doc = Document(template, assets, externals, source);
        SceneObject copy;
        using (Engine.Current.DeferLifecycle())
        {
            copy = SceneSerializer.Read(doc, parent, assets, externals, source)[0];
            copy.Name = template.Name + "(Clone)";
        }

        return copy;
    }

    /// <summary>A copy placed at a world position and rotation.</summary>
    public static SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        var externals = new List<object>();
        var assets = new CloneAssets();
        string source = "clone of " + template.Name;
        JsonObject doc = Document(template, assets, externals, source);
        SceneObject copy;
        using (Engine.Current.DeferLifecycle())
        {
            copy = SceneSerializer.Read(doc, parent, assets, externals, source)[0];
            copy.Name = template.Name + "(Clone)";
            copy.Transform.Position = position;
            copy.Transform.Rotation = rotation;
        }

        return copy;
    }

    /// <summary>Copies the component's object and returns the copy's matching component.</summary>
    public static T Instantiate<T>(T template, SceneObject? parent = null)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(template);
        int index = IndexOf(template);
        SceneObject copy = Instantiate(template.Object, parent);
        return (T)copy.Components[index];
    }

    /// <summary>Through text, so the reader sees exactly what a file would give it.</summary>
    private static JsonObject Document(SceneObject template, CloneAssets assets, List<object> externals, string source) =>
        SceneReader.Parse(SceneSerializer.WriteDocument(new[] { template }, assets, externals, source).ToJsonString(), source);

    private static int IndexOf(Component c)
    {
        IReadOnlyList<Component> all = c.Object.Components;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] == c)
            {
                return i;
            }
        }

        throw new InvalidOperationException($"{c} is not on its object");
    }

    /// <summary>Hands assets across by identity: the copy shares the template's assets.</summary>
    private sealed class CloneAssets : IAssetResolver
    {
        private readonly List<object> _assets = new();

        public object? Load(string path, Type type) =>
            int.TryParse(path, out int i) && i >= 0 && i < _assets.Count && type.IsInstanceOfType(_assets[i]) ? _assets[i] : null;

        public string? PathOf(object asset)
        {
            int i = _assets.FindIndex(a => ReferenceEquals(a, asset));
            if (i < 0)
            {
                i = _assets.Count;
                _assets.Add(asset);
            }

            return i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}
