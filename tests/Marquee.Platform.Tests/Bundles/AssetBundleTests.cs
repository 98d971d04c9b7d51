using System.IO.Compression;
using Marquee.Platform.Assets;
using Marquee.Platform.Bundles;
using Marquee.Platform.SceneData;
using Marquee.Platform.Tests.SceneData;

namespace Marquee.Platform.Tests.Bundles;

public sealed class AssetBundleTests : IDisposable
{
    private const string QuizScene = """
        { "name": "Quiz", "objects": [ { "name": "QuizRoot", "components": [
            { "type": "SdSettings", "Picture": "Assets/Games/Quiz/logo.png", "Label": "quiz" } ] } ] }
        """;

    private const string ExtraScene = """{ "objects": [ { "name": "ExtraRoot" } ] }""";

    private readonly Engine _engine = new();

    public AssetBundleTests() => SceneTypeRegistry.AllowAssembly(typeof(SdSettings).Assembly);

    public void Dispose() => AssetBundle.UnloadAllAssetBundles(true);

    private static byte[] Png()
    {
        var t = new Texture(4, 2);
        t.Fill(Color.Red);
        return t.EncodeToPng();
    }

    private static byte[] QuizBundle(uint version = 7) => new BundleBuilder("quiz", version)
        .AddScene("Assets/Games/Quiz/Quiz.scene.json", QuizScene)
        .AddScene("Assets/Games/Quiz/Extra.scene.json", ExtraScene)
        .AddAsset("Assets/Games/Quiz/logo.png", "texture", Png())
        .AddSprite("Assets/Games/Quiz/logo.sprite.json", "Assets/Games/Quiz/logo.png", new Rect(0, 0, 2, 2), border: new SpriteBorder(1, 0, 0, 0))
        .AddAsset("Assets/Games/Quiz/beep.wav", "audio", new byte[] { 1, 2, 3 })
        .Build();

    [Fact]
    public void Bundle_lists_scenes_loads_one_additively_and_unload_releases_its_assets()
    {
        var main = new SceneObject("Main");
        AssetBundle bundle = AssetBundle.LoadFromBytes(QuizBundle());

        Assert.Equal(("quiz", 7u), (bundle.Name, bundle.Version));
        Assert.Equal(new[] { "Assets/Games/Quiz/Quiz.scene.json", "Assets/Games/Quiz/Extra.scene.json" }, bundle.GetAllScenePaths());
        Assert.Contains(bundle, AssetBundle.GetAllLoadedBundles());

        Scene quiz = SceneManager.LoadScene("Quiz", LoadSceneMode.Additive);
        Assert.Equal(2, SceneManager.SceneCount);
        Assert.Same(main.Scene, SceneManager.GetSceneAt(0));
        SdSettings s = quiz.RootObjects[0].GetComponent<SdSettings>()!;
        Texture logo = bundle.LoadAsset<Texture>("Assets/Games/Quiz/logo.png")!;
        Assert.Same(logo, s.Picture);
        Assert.Equal((4, 2), (logo.Width, logo.Height));

        Sprite sprite = bundle.LoadAsset<Sprite>("Assets/Games/Quiz/logo.sprite.json")!;
        Assert.Same(logo, sprite.Texture);
        Assert.Equal(1f, sprite.Border.Left);
        Assert.Same(logo, bundle.LoadAsset<Sprite>("Assets/Games/Quiz/logo.png")!.Texture);
        Assert.Null(bundle.LoadAsset<Texture>("Assets/none.png"));

        Scene extra = bundle.LoadScene("Assets/Games/Quiz/Extra.scene.json", LoadSceneMode.Additive);
        Assert.Equal("Extra", extra.Name);
        Assert.Equal(3, SceneManager.SceneCount);

        SceneManager.UnloadScene(quiz);
        bundle.Unload(true);
        Assert.True(logo.IsDisposed);
        Assert.Empty(AssetBundle.GetAllLoadedBundles());
        Assert.False(_engine.Scenes.HasSource("Quiz"));
        Assert.Throws<ObjectDisposedException>(() => bundle.LoadAsset<Texture>("Assets/Games/Quiz/logo.png"));

        // The same bundle can be loaded again once unloaded.
        AssetBundle.LoadFromBytes(QuizBundle()).Unload(false);
    }

    [Fact]
    public void A_bundle_of_a_loaded_name_is_refused_and_unload_without_objects_keeps_assets()
    {
        AssetBundle bundle = AssetBundle.LoadFromBytes(QuizBundle());
        var ex = Assert.Throws<BundleException>(() => AssetBundle.LoadFromBytes(QuizBundle(8)));
        Assert.Contains("already loaded", ex.Message, StringComparison.Ordinal);

        Texture logo = bundle.LoadAsset<Texture>("Assets/Games/Quiz/logo.png")!;
        bundle.Unload(false);
        Assert.False(logo.IsDisposed);
    }

    [Fact]
    public void Unknown_kinds_load_through_registered_loaders()
    {
        AssetBundle bundle = AssetBundle.LoadFromBytes(new BundleBuilder("haptics", 1)
            .AddAsset("Assets/buzz.pattern", "haptic-pattern", new byte[] { 1, 2, 3 })
            .Build());
        var ex = Assert.Throws<BundleException>(() => bundle.LoadAsset<object>("Assets/buzz.pattern"));
        Assert.Contains("no loader for asset kind \"haptic-pattern\"", ex.Message, StringComparison.Ordinal);

        AssetLoaders.Register("haptic-pattern", (bytes, path) => $"{path}:{bytes.Length}");
        Assert.Equal("Assets/buzz.pattern:3", bundle.LoadAsset<string>("Assets/buzz.pattern"));
    }

    [Fact]
    public void Sounds_load_without_registration()
    {
        AssetBundle bundle = AssetBundle.LoadFromBytes(QuizBundle());
        // The fixture's three bytes are no real sound: the platform's decoder says so.
        Exception ex = Assert.ThrowsAny<Exception>(() => bundle.LoadAsset<Marquee.Platform.Audio.AudioClip>("Assets/Games/Quiz/beep.wav"));
        Assert.DoesNotContain("no loader", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_faulty_scene_in_a_bundle_fails_its_load_and_leaves_nothing()
    {
        byte[] data = new BundleBuilder("broken", 1)
            .AddScene("Assets/Broken.scene.json", """{ "objects": [ { "name": "R", "components": [ { "type": "SdSettings", "Picture": "Assets/missing.png" } ] } ] }""")
            .Build();
        AssetBundle bundle = AssetBundle.LoadFromBytes(data);
        var ex = Assert.Throws<SceneDataException>(() => bundle.LoadScene("Broken", LoadSceneMode.Additive));
        Assert.Contains("Assets/Broken.scene.json", ex.Message, StringComparison.Ordinal);
        Assert.Null(SceneManager.GetSceneByName("Broken"));
    }

    public static TheoryData<string, string> RefusedArchives => new()
    {
        { "dotdot", "contains \"..\"" },
        { "absolute", "is absolute" },
        { "drive", "is absolute" },
        { "backslash", "contains a backslash" },
        { "oversize", "more than the limit of 1000" },
        { "total", "unpacks to more than the limit" },
        { "entries", "entries, more than the limit of 5" },
        { "bomb", "compresses" },
        { "notzip", "not a zip archive" },
        { "nomanifest", "has no manifest.json" },
        { "missingscene", "which is not in the archive" },
        { "badmanifest", "manifest is malformed" },
    };

    [Theory]
    [MemberData(nameof(RefusedArchives))]
    public void Unsafe_or_oversized_archives_are_refused(string kind, string message)
    {
        var limits = new BundleLimits { MaxEntryBytes = 1000, MaxTotalBytes = 1500, MaxEntries = 5, RatioCheckBytes = 100, MaxCompressionRatio = 50 };
        byte[] data = kind switch
        {
            "dotdot" => Zip(("manifest.json", Manifest()), ("Assets/../../evil.txt", "x"u8.ToArray())),
            "absolute" => Zip(("manifest.json", Manifest()), ("/etc/evil", "x"u8.ToArray())),
            "drive" => Zip(("manifest.json", Manifest()), ("C:/evil", "x"u8.ToArray())),
            "backslash" => Zip(("manifest.json", Manifest()), ("Assets\\..\\evil", "x"u8.ToArray())),
            "oversize" => Zip(("manifest.json", Manifest()), ("Assets/big.bin", Noise(1001))),
            "total" => Zip(("manifest.json", Manifest()), ("Assets/a.bin", Noise(800)), ("Assets/b.bin", Noise(800))),
            "entries" => Zip(Enumerable.Range(0, 6).Select(i => ($"Assets/{i}.txt", new byte[1])).Prepend(("manifest.json", Manifest())).ToArray()),
            "bomb" => Zip(("manifest.json", Manifest()), ("Assets/zeros.bin", new byte[900])),
            "notzip" => "this is not a zip"u8.ToArray(),
            "nomanifest" => Zip(("Assets/a.txt", "x"u8.ToArray())),
            "missingscene" => Zip(("manifest.json", Manifest("\"Assets/Gone.scene.json\""))),
            _ => Zip(("manifest.json", "{ not json"u8.ToArray())),
        };

        var ex = Assert.Throws<BundleException>(() => AssetBundle.LoadFromBytes(data, limits));
        Assert.Contains(message, ex.Message, StringComparison.Ordinal);
        Assert.Empty(AssetBundle.GetAllLoadedBundles());
    }

    [Theory]
    [InlineData("../x.png")]
    [InlineData("/x.png")]
    [InlineData("a\\b.png")]
    [InlineData("a//b.png")]
    public void The_builder_refuses_unsafe_paths(string path) =>
        Assert.Throws<BundleException>(() => new BundleBuilder("b", 1).AddAsset(path, "bytes", new byte[1]));

    [Fact]
    public void Builder_packs_a_content_folder_with_scene_order()
    {
        string dir = Directory.CreateTempSubdirectory("bundle-src").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "img"));
            File.WriteAllText(Path.Combine(dir, "A.scene.json"), ExtraScene);
            File.WriteAllText(Path.Combine(dir, "B.scene.json"), ExtraScene.Replace("ExtraRoot", "BRoot", StringComparison.Ordinal));
            File.WriteAllText(Path.Combine(dir, "scenes.txt"), "B.scene.json\n");
            File.WriteAllBytes(Path.Combine(dir, "img", "logo.png"), Png());
            File.WriteAllText(Path.Combine(dir, "notes.md"), "not packed");

            AssetBundle bundle = AssetBundle.LoadFromBytes(BundleBuilder.FromFolder(dir, "folder", 3, "Assets/Games/Folder/").Build());
            Assert.Equal(new[] { "Assets/Games/Folder/B.scene.json", "Assets/Games/Folder/A.scene.json" }, bundle.GetAllScenePaths());
            Assert.Equal(new[] { "Assets/Games/Folder/img/logo.png" }, bundle.GetAllAssetNames());
            Assert.Equal("BRoot", bundle.LoadScene("B", LoadSceneMode.Additive).RootObjects[0].Name);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    private static byte[] Manifest(string scenes = "") => System.Text.Encoding.UTF8.GetBytes($$"""{ "name": "t", "version": 1, "scenes": [{{scenes}}], "assets": [] }""");

    private static byte[] Noise(int length)
    {
        var bytes = new byte[length];
        new Random(length).NextBytes(bytes);
        return bytes;
    }

    private static byte[] Zip(params (string Name, byte[] Data)[] entries)
    {
        using var ms = new MemoryStream();
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach ((string name, byte[] data) in entries)
            {
                using Stream s = zip.CreateEntry(name).Open();
                s.Write(data);
            }
        }

        return ms.ToArray();
    }
}
