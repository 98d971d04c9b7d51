/*
 * Collects a game's bundle in memory and writes it to disk on request. Material, Tone and Picture
 * each create a live object for the scene, register it in the asset table under its bundle path
 * and keep its file bytes under the same relative name. Scene goes last: it registers the UI
 * sprites still lacking a path and then serializes the roots, with the asset table at hand for
 * their references. WriteTo puts the collected bytes under a content folder. Art draws the simple
 * textures that Picture can encode.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Marquee.Platform;
using Marquee.Platform.Assets;
using Marquee.Platform.Audio;
using Marquee.Platform.Rendering;
using Marquee.Platform.SceneData;
using Marquee.Platform.UI;

namespace Marquee.App.Tests.ARGames.Content;

/// <summary>
/// Authors one AR game's committed bundle folder "content/argames/&lt;type&gt;/": bundle.json, the scene,
/// materials, pictures and sounds. The files are data; this only writes them, so a change shows as a
/// diff in review.
/// </summary>
internal sealed class ARGameContent
{
    /// <summary>
    /// Maps live objects to bundle paths. An asset has to be in here before Scene runs, since the
    /// serializer is given this table.
    /// </summary>
    private readonly AssetTable _assets = new();
    /// <summary>
    /// Sorted ordinally so that files are listed in the same order on every machine. Adding a path
    /// a second time replaces its bytes.
    /// </summary>
    private readonly SortedDictionary<string, byte[]> _files = new(StringComparer.Ordinal);

    public ARGameContent(string name, uint version)
    {
        Name = name;
        // For "ARShooter" the asset prefix is "Assets/ARGames/ARShooter/", while the folder on
        // disk is the lower-case "argames/arshooter/".
        Prefix = "Assets/ARGames/" + name + "/";
        Folder = "argames/" + name.ToLowerInvariant() + "/";
        AddFile("bundle.json", "{\n  \"version\": " + version.ToString(CultureInfo.InvariantCulture) + ",\n  \"prefix\": \"" + Prefix + "\"\n}\n");
    }

    public string Name { get; }

    public string Prefix { get; }

    public string Folder { get; }

    /// <summary>Relative paths under "content/" and their bytes.</summary>
    public IReadOnlyDictionary<string, byte[]> Files => _files;

    public Material Material(string file, Color color, string shader = "Standard")
    {
        var m = new Material(shader) { Color = color };
        var o = new JsonObject
        {
            ["shader"] = shader,
            ["properties"] = new JsonObject { ["_Color"] = new JsonObject { ["color"] = new JsonArray(color.R, color.G, color.B, color.A) } },
        };
        // The queue goes into the file for names such as "Unlit/Transparent";
        // "Transparent/Diffuse" does not begin that way and gets none.
        if (shader.StartsWith("Unlit/Transparent", StringComparison.Ordinal))
        {
            o["renderQueue"] = 3000;
        }

        Add(file + ".material.json", m, Json(o));
        return m;
    }

    public AudioClip Tone(string file, float seconds, float startHz, float endHz, float volume = 0.4f)
    {
        byte[] wav = Marquee.Tests.Shared.Wav.Tone(seconds, startHz, endHz, volume);
        // Decodes the very bytes that are written, so the clip in the scene and the file cannot
        // drift apart.
        AudioClip clip = AudioClip.Decode(wav, file + ".wav");
        Add(file + ".wav", clip, wav);
        return clip;
    }

    public Texture Picture(string file, Texture texture)
    {
        // The texture is encoded at this moment, so all drawing on it has to be finished before
        // the call.
        Add(file + ".png", texture, texture.EncodeToPng());
        return texture;
    }

    /// <summary>The scene document of the roots, with every picture drawn by the UI kit written beside it.</summary>
    public void Scene(params SceneObject[] roots)
    {
        foreach (SceneObject root in roots)
        {
            // Inactive objects are included because screens and effects often start switched off,
            // and their sprites need files too.
            foreach (Image image in root.GetComponentsInChildren<Image>(includeInactive: true))
            {
                // A sprite that already has a path is skipped, so one shared by several images is
                // written once.
                if (image.Sprite is { } s && _assets.PathOf(s) == null)
                {
                    // A slash in the sprite's name would otherwise create a subfolder.
                    string file = "ui-" + s.Name.Replace('/', '-');
                    // The texture is registered before the sprite because the sprite's JSON names
                    // its path. A texture already added keeps its own file: the shooter's "arrow"
                    // sprite becomes ui-arrow.sprite.json and points at arrow.png.
                    if (_assets.PathOf(s.Texture) == null)
                    {
                        Add(file + ".png", s.Texture, s.Texture.EncodeToPng());
                    }

                    var o = new JsonObject { ["texture"] = _assets.PathOf(s.Texture) };
                    if (s.HasBorder)
                    {
                        o["border"] = new JsonArray(s.Border.Left, s.Border.Top, s.Border.Right, s.Border.Bottom);
                    }

                    Add(file + ".sprite.json", s, Json(o));
                }
            }
        }

        AddFile(Name + SceneFormat.FileSuffix, SceneSerializer.Write(roots, _assets, Name) + "\n");
    }

    public void WriteTo(string contentFolder)
    {
        foreach ((string path, byte[] bytes) in _files)
        {
            string file = Path.Combine(contentFolder, path);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, bytes);
        }
    }

    private static string Json(JsonNode node) => node.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n";

    private void Add(string file, object asset, string text) => Add(file, asset, Encoding.UTF8.GetBytes(text));

    private void Add(string file, object asset, byte[] bytes)
    {
        // One relative name feeds both the table path and the file path, which keeps references in
        // the scene and files on disk in step.
        _assets.Add(Prefix + file, asset);
        AddFile(file, bytes);
    }

    private void AddFile(string relative, string text) => AddFile(relative, Encoding.UTF8.GetBytes(text));

    private void AddFile(string relative, byte[] bytes) => _files[Folder + relative] = bytes;
}

/// <summary>Pictures drawn from plain shapes.</summary>
internal sealed class Art
{
    public Art(int width, int height, Color background)
    {
        Texture = new Texture(width, height);
        Rect(0, 0, width, height, background);
    }

    public Texture Texture { get; }

    public Art Rect(int x, int y, int w, int h, Color c)
    {
        // The loops are clamped to the texture, so a rectangle may reach over an edge and only its
        // visible part is drawn.
        for (int j = Math.Max(0, y); j < Math.Min(Texture.Height, y + h); j++)
        {
            for (int i = Math.Max(0, x); i < Math.Min(Texture.Width, x + w); i++)
            {
                Texture.SetPixel(i, j, c);
            }
        }

        return this;
    }

    public Art Circle(float cx, float cy, float r, Color c)
    {
        for (int j = (int)(cy - r - 1); j <= cy + r + 1; j++)
        {
            for (int i = (int)(cx - r - 1); i <= cx + r + 1; i++)
            {
                // Tests the pixel's centre, hence the 0.5. With centre (8, 8) and radius 1, pixel
                // (7, 7) is 0.5 away squared and is drawn, while (6, 7) gives 2.5 and is not.
                // Pixels outside the texture are skipped.
                if (i >= 0 && j >= 0 && i < Texture.Width && j < Texture.Height &&
                    ((i + 0.5f - cx) * (i + 0.5f - cx)) + ((j + 0.5f - cy) * (j + 0.5f - cy)) <= r * r)
                {
                    Texture.SetPixel(i, j, c);
                }
            }
        }

        return this;
    }
}
