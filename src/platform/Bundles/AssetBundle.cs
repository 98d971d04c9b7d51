using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Marquee.Platform.Assets;
using Marquee.Platform.Rendering;
using Marquee.Platform.SceneData;

namespace Marquee.Platform.Bundles;

/// <summary>
/// A loaded bundle: a zip of scene documents and assets with a manifest (docs/scene-format.md).
/// Loading checks the whole archive and registers its scenes with the scene manager by name
/// ("Assets/Games/Quiz/Quiz.scene.json" loads as "Quiz"); assets are decoded on first request and
/// kept until <see cref="Unload"/>. Only one bundle of a name is loaded at a time. Scene data in a
/// bundle resolves component types through <see cref="SceneTypeRegistry"/> only: a bundle carries no code.
/// Main thread only.
/// </summary>
public sealed class AssetBundle : IAssetResolver
{
    private static readonly List<AssetBundle> LoadedBundles = new();
    private readonly Dictionary<string, byte[]> _entries;
    private readonly Dictionary<string, string> _kinds = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> _loaded = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _sceneByName = new(StringComparer.Ordinal);
    private readonly List<string> _registeredScenes = new();
    private readonly BundleLimits _limits;
    private SceneRegistry? _registry;

    private AssetBundle(BundleManifest manifest, Dictionary<string, byte[]> entries, BundleLimits limits)
    {
        Manifest = manifest;
        _entries = entries;
        _limits = limits;
        foreach (BundleAsset a in manifest.Assets)
        {
            if (!entries.ContainsKey(a.Path))
            {
                throw new BundleException($"Bundle \"{manifest.Name}\": the manifest lists asset \"{a.Path}\", which is not in the archive");
            }

            _kinds[a.Path] = a.Kind;
        }

        foreach (string scene in manifest.Scenes)
        {
            if (!entries.ContainsKey(scene))
            {
                throw new BundleException($"Bundle \"{manifest.Name}\": the manifest lists scene \"{scene}\", which is not in the archive");
            }

            if (!_sceneByName.TryAdd(SceneFormat.SceneNameOf(scene), scene))
            {
                throw new BundleException($"Bundle \"{manifest.Name}\": two scenes are named \"{SceneFormat.SceneNameOf(scene)}\"");
            }
        }

        CheckReferences();
    }

    public BundleManifest Manifest { get; }

    public string Name => Manifest.Name;

    public uint Version => Manifest.Version;

    public bool IsUnloaded { get; private set; }

    /// <summary>Assets decoded so far and still held.</summary>
    public int LoadedAssetCount => _loaded.Count;

    public static IReadOnlyList<AssetBundle> GetAllLoadedBundles() => LoadedBundles.ToArray();

    /// <exception cref="BundleException">
    /// Not a zip, an unsafe entry, past a limit, a bad manifest, assets that name each other in a cycle or
    /// too deep, or a bundle of this name is loaded.
    /// </exception>
    public static AssetBundle LoadFromBytes(byte[] data, BundleLimits? limits = null)
    {
        ArgumentNullException.ThrowIfNull(data);
        limits ??= BundleLimits.Default;
        Dictionary<string, byte[]> entries = BundleArchive.Read(data, limits);
        if (!entries.TryGetValue(BundleManifest.FileName, out byte[]? manifestBytes))
        {
            throw new BundleException($"The bundle has no {BundleManifest.FileName}");
        }

        var bundle = new AssetBundle(BundleManifest.Parse(manifestBytes), entries, limits);
        if (LoadedBundles.Exists(b => b.Name == bundle.Name))
        {
            throw new BundleException($"A bundle named \"{bundle.Name}\" is already loaded; unload it first");
        }

        bundle.RegisterScenes();
        LoadedBundles.Add(bundle);
        return bundle;
    }

    public static AssetBundle LoadFromFile(string path, BundleLimits? limits = null)
    {
        var info = new FileInfo(path);
        long max = (limits ?? BundleLimits.Default).MaxArchiveBytes;
        if (info.Exists && info.Length > max)
        {
            throw new BundleException($"The bundle file {path} is {info.Length} bytes, more than the limit of {max}");
        }

        return LoadFromBytes(File.ReadAllBytes(path), limits);
    }

    /// <summary>The scene paths in manifest order (the first is the bundle's main scene).</summary>
    public string[] GetAllScenePaths() => Manifest.Scenes.ToArray();

    public string[] GetAllAssetNames() => Manifest.Assets.Select(a => a.Path).ToArray();

    public bool Contains(string path) => _kinds.ContainsKey(path) || Manifest.Scenes.Contains(path);

    /// <summary>The scene document at a scene path or by scene name, as text.</summary>
    public string GetSceneJson(string pathOrName) => Encoding.UTF8.GetString(_entries[ScenePath(pathOrName)]);

    /// <summary>Builds the scene (by path or name) through the scene manager, alone or on top of the loaded ones.</summary>
    /// <exception cref="SceneDataException">The scene document is faulty; nothing of it stays loaded.</exception>
    public Scene LoadScene(string pathOrName, LoadSceneMode mode = LoadSceneMode.Single)
    {
        string path = ScenePath(pathOrName);
        return Engine.Current.Scenes.Load(SceneFormat.SceneNameOf(path), SourceFor(path), mode);
    }

    /// <summary>Loads on the next frame; routines can yield the operation.</summary>
    public SceneOperation LoadSceneAsync(string pathOrName, LoadSceneMode mode = LoadSceneMode.Single)
    {
        string path = ScenePath(pathOrName);
        return Engine.Current.Scenes.LoadAsync(SceneFormat.SceneNameOf(path), SourceFor(path), mode);
    }

    public T? LoadAsset<T>(string path)
        where T : class => LoadAsset(path, typeof(T)) as T;

    /// <summary>
    /// The asset at <paramref name="path"/> as <paramref name="type"/>, decoded on first use, or null
    /// when the bundle has none. A texture can be asked for as a whole-image sprite, a sprite as its texture, a text as a <see cref="TextAsset"/>.
    /// </summary>
    /// <exception cref="BundleException">The entry cannot be decoded or its kind has no loader.</exception>
    public object? LoadAsset(string path, Type type)
    {
        ObjectDisposedException.ThrowIf(IsUnloaded, this);
        object? asset = LoadRaw(path);
        if (asset == null || type.IsInstanceOfType(asset))
        {
            return asset;
        }

        if (type == typeof(Sprite) && asset is Texture texture)
        {
            string key = path + "#sprite";
            if (!_loaded.TryGetValue(key, out object? sprite))
            {
                _loaded[key] = sprite = Sprite.Create(texture);
            }

            return sprite;
        }

        if (type == typeof(TextAsset) && asset is string text)
        {
            string key = path + "#text";
            if (!_loaded.TryGetValue(key, out object? wrapped))
            {
                _loaded[key] = wrapped = new TextAsset(Path.GetFileNameWithoutExtension(path), text);
            }

            return wrapped;
        }

        return type == typeof(Texture) && asset is Sprite s ? s.Texture : null;
    }

    object? IAssetResolver.Load(string path, Type type) => LoadAsset(path, type);

    public string? PathOf(object asset)
    {
        foreach ((string path, object a) in _loaded)
        {
            if (ReferenceEquals(a, asset))
            {
                return path.EndsWith("#sprite", StringComparison.Ordinal) ? path[..^7] : path.EndsWith("#text", StringComparison.Ordinal) ? path[..^5] : path;
            }
        }

        return null;
    }

    /// <summary>
    /// Forgets the bundle and its scene names. With <paramref name="unloadAllLoadedObjects"/>, every
    /// asset loaded from it is released too (textures, fonts, sounds: their GPU and audio copies).
    /// Scenes already built from it stay until they are unloaded.
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (IsUnloaded)
        {
            return;
        }

        IsUnloaded = true;
        LoadedBundles.Remove(this);
        foreach (string name in _registeredScenes)
        {
            _registry?.UnregisterSource(name);
        }

        _registeredScenes.Clear();
        if (unloadAllLoadedObjects)
        {
            foreach (object asset in _loaded.Values)
            {
                if (asset is IDisposable d)
                {
                    try
                    {
                        d.Dispose();
                    }
                    catch (Exception ex)
                    {
                        Log.Warning($"Bundle {Name}: releasing {asset} failed: {ex.Message}");
                    }
                }
            }
        }

        _loaded.Clear();
    }

    /// <summary>Unloads every loaded bundle (app shutdown, tests).</summary>
    public static void UnloadAllAssetBundles(bool unloadAllObjects)
    {
        foreach (AssetBundle b in LoadedBundles.ToArray())
        {
            b.Unload(unloadAllObjects);
        }
    }

    public override string ToString() => $"AssetBundle({Name} v{Version})";

    private void RegisterScenes()
    {
        if (!Engine.HasCurrent)
        {
            return;
        }

        _registry = Engine.Current.Scenes;
        foreach ((string name, _) in _sceneByName)
        {
            if (_registry.HasSource(name))
            {
                throw new BundleException($"Bundle \"{Name}\": a scene named \"{name}\" is already known");
            }
        }

        foreach ((string name, string path) in _sceneByName)
        {
            _registry.RegisterSource(name, SourceFor(path));
            _registeredScenes.Add(name);
        }
    }

    private SceneDataSource SourceFor(string path) =>
        new(() =>
        {
            ObjectDisposedException.ThrowIf(IsUnloaded, this);
            return Encoding.UTF8.GetString(_entries[path]);
        }, this, path);

    private string ScenePath(string pathOrName)
    {
        ObjectDisposedException.ThrowIf(IsUnloaded, this);
        if (Manifest.Scenes.Contains(pathOrName))
        {
            return pathOrName;
        }

        return _sceneByName.TryGetValue(pathOrName, out string? path)
            ? path
            : throw new ArgumentException($"Bundle \"{Name}\" has no scene \"{pathOrName}\"", nameof(pathOrName));
    }

    private object? LoadRaw(string path)
    {
        if (_loaded.TryGetValue(path, out object? asset))
        {
            return asset;
        }

        if (!_kinds.TryGetValue(path, out string? kind))
        {
            return null;
        }

        byte[] data = _entries[path];
        try
        {
            asset = kind switch
            {
                "texture" => Texture.Decode(data, path, _limits.MaxTextureSide, _limits.MaxTexturePixels),
                "sprite" => ReadSprite(data, path),
                "font" => new Font(Path.GetFileNameWithoutExtension(path), data),
                "material" => ReadMaterial(data, path),
                "model" => GltfImporter.Read(data, path, file => _entries.GetValueOrDefault(Sibling(path, file))),
                "shader" => ReadShader(data, path),
                "video" => new Video.VideoClip(path, data),
                "text" => Encoding.UTF8.GetString(data),
                "bytes" => data.Clone(),
                _ => (AssetLoaders.Find(kind) ?? throw new BundleException($"Bundle \"{Name}\": no loader for asset kind \"{kind}\" of \"{path}\""))(data, path, this),
            };
        }
        catch (Exception ex) when (ex is FormatException or JsonException or ArgumentException or InvalidOperationException)
        {
            throw new BundleException($"Bundle \"{Name}\": asset \"{path}\" ({kind}) cannot be loaded: {ex.Message}", ex);
        }

        _loaded[path] = asset;
        return asset;
    }

    /// <summary>
    /// Refuses a bundle whose sprites and materials name each other in a cycle (a sprite whose texture is
    /// itself, material to sprite to material) or in chains past <see cref="BundleLimits.MaxReferenceDepth"/>.
    /// Decoding one decodes what it names first, so either would recurse until the stack overflows, which
    /// no handler can catch. These are the only assets that name others (see ReadSprite, ReadMaterial);
    /// entries that do not parse are left to fail when they are loaded.
    /// </summary>
    private void CheckReferences()
    {
        var named = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        foreach ((string path, string kind) in _kinds)
        {
            if (kind is "sprite" or "material" && NamedAssets(_entries[path], kind) is { Count: > 0 } refs)
            {
                named[path] = refs;
            }
        }

        var cleared = new HashSet<string>(StringComparer.Ordinal);
        var chain = new List<string>();
        foreach (string start in named.Keys)
        {
            Walk(start);
        }

        void Walk(string path)
        {
            if (cleared.Contains(path) || !named.TryGetValue(path, out List<string>? refs))
            {
                return;
            }

            if (chain.Contains(path) || chain.Count >= _limits.MaxReferenceDepth)
            {
                throw ReferenceFault(chain.Append(path));
            }

            chain.Add(path);
            foreach (string next in refs)
            {
                Walk(next);
            }

            chain.RemoveAt(chain.Count - 1);
            cleared.Add(path);
        }
    }

    /// <summary>The asset paths a sprite ("texture") or a material (its "texture" properties) names.</summary>
    private static List<string>? NamedAssets(byte[] data, string kind)
    {
        try
        {
            if (JsonNode.Parse(data) is not JsonObject o)
            {
                return null;
            }

            var refs = new List<string>();
            if (kind == "sprite" && o["texture"] is JsonValue t && t.TryGetValue(out string? texture))
            {
                refs.Add(texture);
            }

            if (kind == "material" && o["properties"] is JsonObject properties)
            {
                foreach ((_, JsonNode? p) in properties)
                {
                    if (p is JsonObject { Count: 1 } one && one["texture"] is JsonValue v && v.TryGetValue(out string? tp))
                    {
                        refs.Add(tp);
                    }
                }
            }

            return refs;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or ArgumentException)
        {
            return null;
        }
    }

    private BundleException ReferenceFault(IEnumerable<string> chain)
    {
        List<string> paths = chain.ToList();
        int first = paths.IndexOf(paths[^1]);
        return first < paths.Count - 1
            ? new BundleException($"Bundle \"{Name}\": assets name each other in a cycle: {string.Join(" -> ", paths.Skip(first))}")
            : new BundleException($"Bundle \"{Name}\": asset references nest deeper than {_limits.MaxReferenceDepth}: {string.Join(" -> ", paths)}");
    }

    /// <summary>A sprite entry: {"texture": path, "rect": [x,y,w,h], "pivot": [x,y], "border": [l,t,r,b], "pixelsPerUnit": n}.</summary>
    private Sprite ReadSprite(byte[] data, string path)
    {
        JsonObject o = JsonNode.Parse(data) as JsonObject ?? throw new FormatException("a sprite is a JSON object");
        string texturePath = o["texture"]?.GetValue<string>() ?? throw new FormatException("a sprite needs a \"texture\"");
        Texture texture = LoadAsset<Texture>(texturePath) ?? throw new FormatException($"no texture \"{texturePath}\"");
        float[] rect = Floats(o["rect"], 4) ?? new float[] { 0, 0, texture.Width, texture.Height };
        float[] pivot = Floats(o["pivot"], 2) ?? new[] { 0.5f, 0.5f };
        float[] border = Floats(o["border"], 4) ?? new float[4];
        float ppu = o["pixelsPerUnit"]?.GetValue<float>() ?? 100f;
        return new Sprite(texture, new Rect(rect[0], rect[1], rect[2], rect[3]), new Vector2(pivot[0], pivot[1]), ppu,
            new SpriteBorder(border[0], border[1], border[2], border[3]))
        { Name = Path.GetFileNameWithoutExtension(path) };
    }

    /// <summary>A material entry: {"shader", "renderQueue", "keywords": [...], "properties": {"_Color": {"color": [r,g,b,a]}, ...}}.</summary>
    private Material ReadMaterial(byte[] data, string path)
    {
        JsonObject o = JsonNode.Parse(data) as JsonObject ?? throw new FormatException("a material is a JSON object");
        string shaderName = o["shader"]?.GetValue<string>() ?? "Default";
        // "shader" is a built-in or registered shader's name, or the path of a shader in this bundle.
        Material m = _kinds.GetValueOrDefault(shaderName) == "shader"
            ? new Material(LoadAsset<Shader>(shaderName)!) { Name = Path.GetFileNameWithoutExtension(path) }
            : new Material(shaderName) { Name = Path.GetFileNameWithoutExtension(path) };
        if (o["renderQueue"] is { } queue)
        {
            m.RenderQueue = queue.GetValue<int>();
        }

        if (o["keywords"] is JsonArray keywords)
        {
            foreach (JsonNode? k in keywords)
            {
                m.EnableKeyword(k?.GetValue<string>() ?? throw new FormatException("a keyword must be a text"));
            }
        }

        if (o["properties"] is JsonObject properties)
        {
            foreach ((string name, JsonNode? node) in properties)
            {
                if (node is not JsonObject p || p.Count != 1)
                {
                    throw new FormatException($"property \"{name}\" must be one of {{\"color\"|\"float\"|\"int\"|\"vector\"|\"texture\": value}}");
                }

                (string kind, JsonNode? value) = p.First();
                switch (kind)
                {
                    case "color":
                        float[] c = Floats(value, 4) ?? throw new FormatException($"property \"{name}\": a colour is [r, g, b, a]");
                        m.SetColor(name, new Color(c[0], c[1], c[2], c[3]));
                        break;
                    case "float":
                        m.SetFloat(name, value?.GetValue<float>() ?? 0f);
                        break;
                    case "int":
                        m.SetInt(name, value?.GetValue<int>() ?? 0);
                        break;
                    case "vector":
                        float[] v = Floats(value, 4) ?? throw new FormatException($"property \"{name}\": a vector is [x, y, z, w]");
                        m.SetVector(name, new Vector4(v[0], v[1], v[2], v[3]));
                        break;
                    case "texture":
                        string? tp = value?.GetValue<string>();
                        m.SetTexture(name, tp == null ? null : LoadAsset<Texture>(tp) ?? throw new FormatException($"no texture \"{tp}\""));
                        break;
                    default:
                        throw new FormatException($"property \"{name}\" has unknown kind \"{kind}\"");
                }
            }
        }

        return m;
    }

    /// <summary>
    /// A shader entry: {"name", "vertex": path, "fragment": path} (GLSL files of this bundle) or
    /// "vertexSource"/"fragmentSource" with the GLSL inline, and an optional "renderQueue". Loading it
    /// registers it under its name, so materials that name it find it.
    /// </summary>
    private Shader ReadShader(byte[] data, string path)
    {
        JsonObject o = JsonNode.Parse(data) as JsonObject ?? throw new FormatException("a shader is a JSON object");
        string name = o["name"]?.GetValue<string>() ?? Path.GetFileNameWithoutExtension(Path.GetFileNameWithoutExtension(path));
        string vertex = Glsl(o, "vertex");
        string fragment = Glsl(o, "fragment");
        int queue = o["renderQueue"]?.GetValue<int>() ?? Shader.GeometryQueue;
        var shader = new Shader(name, vertex, fragment, queue);
        Shader.Register(shader);
        return shader;

        string Glsl(JsonObject json, string stage)
        {
            if (json[stage + "Source"]?.GetValue<string>() is { Length: > 0 } inline)
            {
                return inline;
            }

            string file = json[stage]?.GetValue<string>() ?? throw new FormatException($"a shader needs \"{stage}\" (a GLSL file) or \"{stage}Source\"");
            return _entries.TryGetValue(file, out byte[]? bytes) ? Encoding.UTF8.GetString(bytes) : throw new FormatException($"no GLSL file \"{file}\"");
        }
    }

    /// <summary>A file named by an entry, relative to that entry's folder (as glTF names its buffers and images).</summary>
    private static string Sibling(string entry, string file)
    {
        int slash = entry.LastIndexOf('/');
        return slash < 0 ? file : entry[..(slash + 1)] + Uri.UnescapeDataString(file);
    }

    private static float[]? Floats(JsonNode? node, int count)
    {
        if (node == null)
        {
            return null;
        }

        if (node is not JsonArray a || a.Count != count)
        {
            throw new FormatException($"expected an array of {count} numbers");
        }

        return a.Select(x => x?.GetValue<float>() ?? throw new FormatException("expected a number")).ToArray();
    }
}
