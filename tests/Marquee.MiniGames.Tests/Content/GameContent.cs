/*
 * Collects a mini-game's files in memory while keeping a table from each live asset object to its
 * asset path. The asset methods create or take an object, register it in that table and store its
 * bytes, so that later JSON can refer to it by path. Order therefore matters: a shader comes
 * before its materials, a clip before the Sound that uses it, and Scene after the assets its
 * objects refer to. Nothing touches the disk until WriteTo.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Marquee.MiniGames.Kit;
using Marquee.Platform;
using Marquee.Platform.Assets;
using Marquee.Platform.Rendering;
using Marquee.Platform.SceneData;
using Marquee.Platform.UI;
using Marquee.Tests.Shared;

namespace Marquee.MiniGames.Tests.Content;

/// <summary>
/// Authors one mini-game's committed content: the bundle folder "content/minigames/&lt;type&gt;/" (bundle.json,
/// the scene, settings assets, materials, pictures, sounds) and its game-centre entry and pictures. The
/// files are data; this only writes them, so a designer's change shows as a diff in review.
/// </summary>
internal sealed class GameContent
{
    /// <summary>
    /// Maps live objects to their asset paths. PathOf gives null for an object not yet registered,
    /// which AddSprite and Scene use to decide whether something still has to be written.
    /// </summary>
    private readonly AssetTable _assets = new();
    /// <summary>
    /// Keyed by path under the content folder. Ordinal sorting keeps the order independent of
    /// culture and of the order in which assets were added.
    /// </summary>
    private readonly SortedDictionary<string, byte[]> _files = new(StringComparer.Ordinal);

    /// <summary>
    /// For "MemoryPairs" the prefix is "Assets/Games/MemoryPairs/" and the folder
    /// "minigames/memorypairs/". The first names assets inside JSON, the second places files on
    /// disk, and bundle.json records the prefix.
    /// </summary>
    public GameContent(string name, uint version)
    {
        Name = name;
        Version = version;
        Prefix = "Assets/Games/" + name + "/";
        BundleFolder = "minigames/" + name.ToLowerInvariant() + "/";
        AddFile(BundleFolder + "bundle.json", "{\n  \"version\": " + version.ToString(CultureInfo.InvariantCulture) + ",\n  \"prefix\": \"" + Prefix + "\"\n}\n");
    }

    public string Name { get; }

    public uint Version { get; }

    /// <summary>
    /// Start of the asset paths used for references; it keeps the name's case and ends in a slash.
    /// </summary>
    public string Prefix { get; }

    /// <summary>
    /// Where the files go, relative to the content folder; the lower-cased counterpart of Prefix.
    /// </summary>
    public string BundleFolder { get; }

    /// <summary>Relative paths under "content/" and their bytes.</summary>
    public IReadOnlyDictionary<string, byte[]> Files => _files;

    /// <summary>
    /// The "type" entry comes from the type argument and not from the object's run-time type. Call
    /// it with a variable of the concrete type, or the file names the base class.
    /// </summary>
    public T Asset<T>(T asset, string file)
        where T : SettingsAsset
    {
        asset.AssetName = file;
        var o = new JsonObject { ["type"] = typeof(T).Name };
        foreach ((string key, JsonNode? value) in AssetSettings(asset))
        {
            o[key] = value;
        }

        Add(file + SettingsAssets.FileSuffix, asset, Json(o));
        return asset;
    }

    /// <summary>
    /// The colour is set on the live material and written as "_Color", so object and file agree. A
    /// render queue is written just for shaders whose name starts with "Unlit/Transparent".
    /// </summary>
    public Material Material(string file, Color color, string shader = "Unlit/Color")
    {
        var m = new Material(shader) { Color = color };
        var o = new JsonObject
        {
            ["shader"] = shader,
            ["properties"] = new JsonObject { ["_Color"] = new JsonObject { ["color"] = new JsonArray(color.R, color.G, color.B, color.A) } },
        };
        if (shader.StartsWith("Unlit/Transparent", StringComparison.Ordinal))
        {
            o["renderQueue"] = 3000;
        }

        Add(file + ".material.json", m, Json(o));
        return m;
    }

    /// <summary>A GLSL shader of the bundle: "&lt;file&gt;.vert", "&lt;file&gt;.frag" and "&lt;file&gt;.shader.json" naming them.</summary>
    public Shader Shader(string file, string name, string vertex, string fragment)
    {
        var shader = new Shader(name, vertex, fragment);
        // The two sources are stored as plain files without an asset entry; the JSON names them by
        // path, and that JSON's path is what stands for the shader.
        AddFile(BundleFolder + file + ".vert", vertex);
        AddFile(BundleFolder + file + ".frag", fragment);
        var o = new JsonObject { ["name"] = name, ["vertex"] = Prefix + file + ".vert", ["fragment"] = Prefix + file + ".frag" };
        Add(file + ".shader.json", shader, Json(o));
        return shader;
    }

    /// <summary>A material of one of the bundle's shaders with colour, float and vector properties.</summary>
    public Material Material(string file, Shader shader, params (string Name, object Value)[] properties)
    {
        var m = new Material(shader);
        var props = new JsonObject();
        foreach ((string name, object value) in properties)
        {
            // The value's exact boxed type picks the property kind. A literal 1 is an int and ends
            // in the exception, so write 1f for a float property.
            switch (value)
            {
                case Color c:
                    m.SetColor(name, c);
                    props[name] = new JsonObject { ["color"] = new JsonArray(c.R, c.G, c.B, c.A) };
                    break;
                case float f:
                    m.SetFloat(name, f);
                    props[name] = new JsonObject { ["float"] = f };
                    break;
                case System.Numerics.Vector4 v:
                    m.SetVector(name, v);
                    props[name] = new JsonObject { ["vector"] = new JsonArray(v.X, v.Y, v.Z, v.W) };
                    break;
                default:
                    throw new ArgumentException("no material property kind for " + value.GetType().Name, nameof(properties));
            }
        }

        // The shader is written as its asset path, so it must have been made by Shader on this
        // same instance; for an unregistered one PathOf has no path to give.
        Add(file + ".material.json", m, Json(new JsonObject { ["shader"] = _assets.PathOf(shader), ["properties"] = props }));
        return m;
    }

    public Marquee.Platform.Audio.AudioClip Tone(string file, float seconds, float startHz, float endHz, float volume = 0.4f)
    {
        // The clip is decoded from the very bytes that get written, so the object in the scene and
        // the file hold the same sound. The pitch runs from startHz to endHz, for example 500 to
        // 700 for the card's spawn sound.
        byte[] wav = Wav.Tone(seconds, startHz, endHz, volume);
        var clip = Marquee.Platform.Audio.AudioClip.Decode(wav, file + ".wav");
        Add(file + ".wav", clip, wav);
        return clip;
    }

    /// <summary>A text file of the bundle (questions, levels, word lists), written as UTF-8.</summary>
    public TextAsset Text(string file, string text)
    {
        // The asset's name loses the extension while its path and file keep it: "levels.txt" is
        // named "levels".
        var asset = new TextAsset(Path.GetFileNameWithoutExtension(file), text);
        Add(file, asset, text);
        return asset;
    }

    /// <summary>A sound made elsewhere (WAV bytes), written as "&lt;file&gt;.wav".</summary>
    public Marquee.Platform.Audio.AudioClip Sound(string file, byte[] wav)
    {
        var clip = Marquee.Platform.Audio.AudioClip.Decode(wav, file + ".wav");
        Add(file + ".wav", clip, wav);
        return clip;
    }

    public Sprite Picture(string file, Texture texture, SpriteBorder border = default)
    {
        // Registers the texture as well as the sprite, so callers may keep just the Texture and
        // still have it resolve to a path in the scene.
        Sprite sprite = Marquee.Platform.Assets.Sprite.Create(texture, border);
        AddSprite(file, sprite);
        return sprite;
    }

    /// <summary>A game-centre picture (cover or logo) under "gamecenter/graphics/".</summary>
    public void GraphicsPicture(string relative, Texture texture) => AddFile("gamecenter/graphics/" + relative, texture.EncodeToPng());

    /// <summary>
    /// The file name keeps the case of Name, unlike the bundle folder:
    /// "gamecenter/games/MatchThree.json".
    /// </summary>
    public void GameCentreEntry(JsonObject entry) => AddFile("gamecenter/games/" + Name + ".json", Json(entry));

    /// <summary>The scene document of the roots, with every picture drawn by the UI kit written beside it.</summary>
    public void Scene(params SceneObject[] roots)
    {
        // Sprites the UI kit made for panels and buttons are not registered yet, and the
        // serializer looks up paths in the table, so they are added before it runs. Inactive
        // children are included because many screens start hidden.
        foreach (SceneObject root in roots)
        {
            foreach (Image image in root.GetComponentsInChildren<Image>(includeInactive: true))
            {
                // Skips images without a sprite and sprites that already have a path. When several
                // images share one sprite, the first adds it and the rest pass by.
                if (image.Sprite is { } s && _assets.PathOf(s) == null)
                {
                    // A slash in the sprite's name would turn into a subfolder, so it becomes a
                    // dash.
                    AddSprite("ui-" + s.Name.Replace('/', '-'), s);
                }
            }
        }

        AddFile(BundleFolder + Name + SceneFormat.FileSuffix, SceneSerializer.Write(roots, _assets, Name) + "\n");
    }

    /// <summary>Writes every file under the content folder.</summary>
    public void WriteTo(string contentFolder)
    {
        // Existing files are overwritten, but files from an earlier run that are no longer
        // produced stay on disk and have to be deleted by hand.
        foreach ((string path, byte[] bytes) in _files)
        {
            string file = Path.Combine(contentFolder, path);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, bytes);
        }
    }

    /// <summary>
    /// A settings type without an arm here yields no settings, so its file holds just the "type"
    /// entry; add an arm with each new type. A Sound refers to its clip by path, so the clip must
    /// be registered first.
    /// </summary>
    private IEnumerable<(string, JsonNode?)> AssetSettings(SettingsAsset asset) => asset switch
    {
        IntVariable v => [("InitialValue", v.InitialValue)],
        Sound s => [("Name", s.Name), ("MinPitch", s.MinPitch), ("MaxPitch", s.MaxPitch), ("Volume", s.Volume), ("Audio", s.Audio == null ? null : _assets.PathOf(s.Audio))],
        Marquee.MiniGames.SequenceWhackAMole.IWhackAMole_Sequence q => SequenceSettings(q),
        _ => [],
    };

    /// <summary>A spawn sequence's tuning: its public numbers, names and positions, not its run-time state.</summary>
    private static IEnumerable<(string, JsonNode?)> SequenceSettings(object sequence)
    {
        // Fields that change during play, left out by exact name. A new public run-time field of a
        // supported type has to be added here, or it ends up in the content.
        string[] runTime = ["hits", "timeScale", "objectsToSpawn", "pairs", "spawns"];
        // Reflection promises no field order, so the fields are sorted by metadata token. That
        // keeps the JSON keys in a steady order and the diffs small.
        foreach (System.Reflection.FieldInfo f in sequence.GetType().GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance).OrderBy(f => f.MetadataToken))
        {
            if (runTime.Contains(f.Name))
            {
                continue;
            }

            // Null and values of other types match no case and are left out silently.
            switch (f.GetValue(sequence))
            {
                case int i: yield return (f.Name, i); break;
                case float v: yield return (f.Name, v); break;
                case string t: yield return (f.Name, t); break;
                case System.Numerics.Vector3 p: yield return (f.Name, new JsonArray(p.X, p.Y, p.Z)); break;
            }
        }
    }

    private static string Json(JsonNode node) => node.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n";

    /// <summary>
    /// Writes the texture first because the sprite's JSON needs its path. A texture that is already
    /// registered is not written again: the sprite then points at the earlier picture, and no PNG
    /// of its own name appears.
    /// </summary>
    private void AddSprite(string file, Sprite sprite)
    {
        string png = Prefix + file + ".png";
        if (_assets.PathOf(sprite.Texture) == null)
        {
            Add(file + ".png", sprite.Texture, sprite.Texture.EncodeToPng(), png);
        }

        var o = new JsonObject { ["texture"] = _assets.PathOf(sprite.Texture) };
        if (sprite.HasBorder)
        {
            SpriteBorder b = sprite.Border;
            o["border"] = new JsonArray(b.Left, b.Top, b.Right, b.Bottom);
        }

        Add(file + ".sprite.json", sprite, Json(o));
    }

    private void Add(string file, object asset, string text) => Add(file, asset, Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Keeps table and files in step: the object is registered under Prefix + file and its bytes go
    /// to BundleFolder + file. A given assetPath replaces the first of the two but not the second.
    /// </summary>
    private void Add(string file, object asset, byte[] bytes, string? assetPath = null)
    {
        string path = assetPath ?? Prefix + file;
        _assets.Add(path, asset);
        AddFile(BundleFolder + file, bytes);
    }

    /// <summary>
    /// Encoding.UTF8.GetBytes writes no byte order mark, so text files start with their first
    /// character.
    /// </summary>
    private void AddFile(string relative, string text) => AddFile(relative, Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// The indexer replaces an earlier entry without complaint, so two assets given the same file
    /// name leave just the later bytes.
    /// </summary>
    private void AddFile(string relative, byte[] bytes) => _files[relative] = bytes;
}
