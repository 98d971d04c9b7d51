/*
 * Checks that bundles are built, loaded, used and unloaded correctly, and that malformed or
 * oversized ones are refused. Most tests pack entries with BundleBuilder, load the bytes through
 * AssetBundle.LoadFromBytes and then ask the bundle or SceneManager for scenes and assets.
 * Archives the builder would not produce come from Zip and Manifest, and oversized images from
 * BlackPng. Loaded bundles sit in a static list keyed by name, so Dispose unloads them all; a
 * bundle left behind would make a later load of the same name fail.
 */
using System.IO.Compression;
using Marquee.Platform.Assets;
using Marquee.Platform.Bundles;
using Marquee.Platform.SceneData;
using Marquee.Platform.Tests.SceneData;

namespace Marquee.Platform.Tests.Bundles;

public sealed class AssetBundleTests : IDisposable
{
    /// <summary>
    /// The picture is named by its path in the bundle, so loading the scene also has to resolve an
    /// asset.
    /// </summary>
    private const string QuizScene = """
        { "name": "Quiz", "objects": [ { "name": "QuizRoot", "components": [
            { "type": "SdSettings", "Picture": "Assets/Games/Quiz/logo.png", "Label": "quiz" } ] } ] }
        """;

    /// <summary>
    /// It has no scene name, so the loaded scene is named after its file: Extra.scene.json becomes
    /// "Extra".
    /// </summary>
    private const string ExtraScene = """{ "objects": [ { "name": "ExtraRoot" } ] }""";

    private readonly Engine _engine = new();

    /// <summary>
    /// Scene data names component types as text; the assembly that holds SdSettings has to be
    /// allowed before such a scene can load.
    /// </summary>
    public AssetBundleTests() => SceneTypeRegistry.AllowAssembly(typeof(SdSettings).Assembly);

    public void Dispose() => AssetBundle.UnloadAllAssetBundles(true);

    /// <summary>
    /// A real 4 by 2 image, so the decoded size can be checked.
    /// </summary>
    private static byte[] Png()
    {
        var t = new Texture(4, 2);
        t.Fill(Color.Red);
        return t.EncodeToPng();
    }

    /// <summary>
    /// The order of the AddScene calls is the order in which the bundle lists its scenes. The
    /// version can be changed to make a second bundle of the same name.
    /// </summary>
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

        // The short name works because loading the bundle registered its scenes with the scene
        // manager.
        Scene quiz = SceneManager.LoadScene("Quiz", LoadSceneMode.Additive);
        Assert.Equal(2, SceneManager.SceneCount);
        // An additive load keeps the first scene in place and puts the new one after it.
        Assert.Same(main.Scene, SceneManager.GetSceneAt(0));
        SdSettings s = quiz.RootObjects[0].GetComponent<SdSettings>()!;
        Texture logo = bundle.LoadAsset<Texture>("Assets/Games/Quiz/logo.png")!;
        // The scene and the bundle must share one texture instance, so that unloading the bundle
        // releases the one the scene uses.
        Assert.Same(logo, s.Picture);
        Assert.Equal((4, 2), (logo.Width, logo.Height));

        Sprite sprite = bundle.LoadAsset<Sprite>("Assets/Games/Quiz/logo.sprite.json")!;
        Assert.Same(logo, sprite.Texture);
        Assert.Equal(1f, sprite.Border.Left);
        // Asking for a sprite at a texture's path wraps that same texture in a sprite.
        Assert.Same(logo, bundle.LoadAsset<Sprite>("Assets/Games/Quiz/logo.png")!.Texture);
        // An unknown path gives null; only an unloaded bundle throws.
        Assert.Null(bundle.LoadAsset<Texture>("Assets/none.png"));

        Scene extra = bundle.LoadScene("Assets/Games/Quiz/Extra.scene.json", LoadSceneMode.Additive);
        Assert.Equal("Extra", extra.Name);
        Assert.Equal(3, SceneManager.SceneCount);

        SceneManager.UnloadScene(quiz);
        // Passing true also disposes the assets that were loaded from the bundle, and its scenes
        // can no longer be found by name.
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
        // The name alone decides: version 8 is refused while version 7 is loaded.
        var ex = Assert.Throws<BundleException>(() => AssetBundle.LoadFromBytes(QuizBundle(8)));
        Assert.Contains("already loaded", ex.Message, StringComparison.Ordinal);

        Texture logo = bundle.LoadAsset<Texture>("Assets/Games/Quiz/logo.png")!;
        // Passing false drops the bundle but leaves its loaded assets usable by whoever holds
        // them.
        bundle.Unload(false);
        Assert.False(logo.IsDisposed);
    }

    [Fact]
    public void Unknown_kinds_load_through_registered_loaders()
    {
        AssetBundle bundle = AssetBundle.LoadFromBytes(new BundleBuilder("haptics", 1)
            .AddAsset("Assets/buzz.pattern", "haptic-pattern", new byte[] { 1, 2, 3 })
            .Build());
        // The bundle itself loads with an unknown kind inside; the error comes only when that
        // asset is asked for.
        var ex = Assert.Throws<BundleException>(() => bundle.LoadAsset<object>("Assets/buzz.pattern"));
        Assert.Contains("no loader for asset kind \"haptic-pattern\"", ex.Message, StringComparison.Ordinal);

        // Registering afterwards is enough: the failed attempt is not remembered, and the next
        // request calls this loader with the three bytes and the path.
        AssetLoaders.Register("haptic-pattern", (bytes, path) => $"{path}:{bytes.Length}");
        Assert.Equal("Assets/buzz.pattern:3", bundle.LoadAsset<string>("Assets/buzz.pattern"));
    }

    [Fact]
    public void A_text_entry_is_named_by_scene_data_as_a_text_asset()
    {
        const string scene = """
            { "name": "Words", "objects": [ { "name": "Root", "components": [
                { "type": "SdTextHolder", "Words": "Assets/Games/Words/words.txt" } ] } ] }
            """;
        AssetBundle bundle = AssetBundle.LoadFromBytes(new BundleBuilder("words", 1)
            .AddScene("Assets/Games/Words/Words.scene.json", scene)
            .AddAsset("Assets/Games/Words/words.txt", "text", "BIO\nÆBLE\n"u8.ToArray())
            .Build());
        Scene loaded = bundle.LoadScene("Words", LoadSceneMode.Additive);
        TextAsset words = loaded.RootObjects[0].GetComponent<SdTextHolder>()!.Words!;
        // The asset is named after its file without the extension, and the UTF-8 text comes
        // through unchanged, with its line ends.
        Assert.Equal(("words", "BIO\nÆBLE\n"), (words.Name, words.Text));
        Assert.Same(words, bundle.LoadAsset<TextAsset>("Assets/Games/Words/words.txt"));
        // The lookup also works backwards, from a loaded asset to its path.
        Assert.Equal("Assets/Games/Words/words.txt", bundle.PathOf(words));
        // The same entry can be read as a plain string as well as a TextAsset.
        Assert.Equal("BIO\nÆBLE\n", bundle.LoadAsset<string>("Assets/Games/Words/words.txt"));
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
        // The missing picture does not stop the bundle from loading; it is found when the scene is
        // built.
        AssetBundle bundle = AssetBundle.LoadFromBytes(data);
        var ex = Assert.Throws<SceneDataException>(() => bundle.LoadScene("Broken", LoadSceneMode.Additive));
        // The message names the scene's path, so the faulty file can be found from the error.
        Assert.Contains("Assets/Broken.scene.json", ex.Message, StringComparison.Ordinal);
        // A failed load must not leave a half-built scene behind.
        Assert.Null(SceneManager.GetSceneByName("Broken"));
    }

    /// <summary>
    /// Each kind selects an archive in the test below and is paired with a part of the message it
    /// must cause, so a refusal for another reason does not pass.
    /// </summary>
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
        // The limits are small so that tiny archives can exceed one at a time.
        var limits = new BundleLimits { MaxEntryBytes = 1000, MaxTotalBytes = 1500, MaxEntries = 5, RatioCheckBytes = 100, MaxCompressionRatio = 50 };
        // The sizes single out one limit each: 1001 bytes is over 1000 for one entry; 800 + 800 =
        // 1600 is over 1500 in total with each entry allowed; six files and the manifest make
        // seven entries against five; 900 zeros are within the size limit but compress by more
        // than 50 to 1.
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
        // A refused archive must not stay in the list of loaded bundles.
        Assert.Empty(AssetBundle.GetAllLoadedBundles());
    }

    /// <summary>
    /// The check happens when an asset is added, so a bad path fails before Build. The double slash
    /// counts as well, since it leaves an empty segment.
    /// </summary>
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
            // Only B is listed, so it comes first, and the unlisted A follows it.
            File.WriteAllText(Path.Combine(dir, "scenes.txt"), "B.scene.json\n");
            File.WriteAllBytes(Path.Combine(dir, "img", "logo.png"), Png());
            File.WriteAllText(Path.Combine(dir, "notes.md"), "not packed");

            AssetBundle bundle = AssetBundle.LoadFromBytes(BundleBuilder.FromFolder(dir, "folder", 3, "Assets/Games/Folder/").Build());
            Assert.Equal(new[] { "Assets/Games/Folder/B.scene.json", "Assets/Games/Folder/A.scene.json" }, bundle.GetAllScenePaths());
            // Neither notes.md nor scenes.txt shows up as an asset; the image keeps its subfolder
            // below the given prefix.
            Assert.Equal(new[] { "Assets/Games/Folder/img/logo.png" }, bundle.GetAllAssetNames());
            Assert.Equal("BRoot", bundle.LoadScene("B", LoadSceneMode.Additive).RootObjects[0].Name);
        }
        finally
        {
            // Removes the temporary folder even when an assert above fails.
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// A bar separates several parts of a message, each of which must appear.
    /// </summary>
    public static TheoryData<string, string> CyclicBundles => new()
    {
        { "self", "cycle: Assets/a.sprite.json -> Assets/a.sprite.json" },
        { "material", "in a cycle|Assets/m.mat.json -> Assets/s.sprite.json" },
        { "deep", "nest deeper than 16" },
    };

    [Theory]
    [MemberData(nameof(CyclicBundles))]
    public void Assets_that_name_each_other_in_a_cycle_or_too_deep_are_refused_at_load(string kind, string message)
    {
        var b = new BundleBuilder("cyclic", 1).AddScene("Assets/S.scene.json", """
            { "objects": [ { "name": "R", "components": [ { "type": "SdSettings", "Picture": "Assets/a.sprite.json" } ] } ] }
            """);
        switch (kind)
        {
            case "self":
                b.AddSprite("Assets/a.sprite.json", "Assets/a.sprite.json");
                break;
            case "material":
                // The loop runs between the second sprite and the material, and the first sprite
                // only leads into it. A check that looks only for a return to its starting asset
                // would miss this.
                b.AddSprite("Assets/a.sprite.json", "Assets/s.sprite.json")
                    .AddSprite("Assets/s.sprite.json", "Assets/m.mat.json")
                    .AddAsset("Assets/m.mat.json", "material", """{ "properties": { "_MainTex": { "texture": "Assets/s.sprite.json" } } }"""u8.ToArray());
                break;
            default:
                // A straight chain with no cycle: a names s1, each sprite names the next, and s20
                // names the image. That is well over the depth of 16.
                b.AddAsset("Assets/logo.png", "texture", Png()).AddSprite("Assets/a.sprite.json", "Assets/s1.sprite.json");
                for (int i = 1; i <= 20; i++)
                {
                    b.AddSprite($"Assets/s{i}.sprite.json", i == 20 ? "Assets/logo.png" : $"Assets/s{i + 1}.sprite.json");
                }

                break;
        }

        // The refusal comes while loading the bundle, before any asset is asked for, so following
        // the references cannot recurse without end later.
        var ex = Assert.Throws<BundleException>(() => AssetBundle.LoadFromBytes(b.Build()));
        Assert.All(message.Split('|'), part => Assert.Contains(part, ex.Message, StringComparison.Ordinal));
        Assert.Empty(AssetBundle.GetAllLoadedBundles());
        // The bundle's scene must not have been registered either.
        Assert.False(_engine.Scenes.HasSource("S"));
    }

    [Fact]
    public void A_chain_of_references_within_the_depth_loads()
    {
        var b = new BundleBuilder("chain", 1).AddAsset("Assets/logo.png", "texture", Png())
            .AddAsset("Assets/m.mat.json", "material", """{ "properties": { "_MainTex": { "texture": "Assets/s1.sprite.json" } } }"""u8.ToArray());
        // The material, ten sprites and the image stay below the limit of 16, the counterpart to
        // the chain that is refused.
        for (int i = 1; i <= 10; i++)
        {
            b.AddSprite($"Assets/s{i}.sprite.json", i == 10 ? "Assets/logo.png" : $"Assets/s{i + 1}.sprite.json");
        }

        AssetBundle bundle = AssetBundle.LoadFromBytes(b.Build());
        // The material's texture is followed through all ten sprites to the image, and it is the
        // same instance the bundle returns for that path.
        Assert.Same(bundle.LoadAsset<Texture>("Assets/logo.png"), bundle.LoadAsset<Marquee.Platform.Rendering.Material>("Assets/m.mat.json")!.GetTexture("_MainTex"));
    }

    [Fact]
    public void A_texture_claiming_more_pixels_than_the_cap_is_refused_before_decoding()
    {
        // 16384 x 16384 at one bit a pixel: tens of kilobytes that would decode to 1 GiB of RGBA.
        byte[] bomb = BlackPng(16384, 16384);
        // Confirms that the file is small, so the refusal must come from the claimed dimensions
        // and not from the byte size.
        Assert.True(bomb.Length < 100_000);
        AssetBundle bundle = AssetBundle.LoadFromBytes(new BundleBuilder("pixels", 1).AddAsset("Assets/bomb.png", "texture", bomb).Build());
        // Counts bytes allocated on this thread. Decoding would need about 1 GiB, so staying under
        // 16 MiB shows that the size was checked first.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var ex = Assert.Throws<BundleException>(() => bundle.LoadAsset<Texture>("Assets/bomb.png"));
        Assert.Contains("16384x16384, more than the limit of 4096 pixels a side", ex.Message, StringComparison.Ordinal);
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 16 * 1024 * 1024);
    }

    /// <summary>
    /// Both limits are inclusive: 4096 a side passes and 4097 does not, in either direction. 100 by
    /// 100 is exactly 10,000 pixels, while 100 by 101 is 10,100 and fails although both sides are
    /// short.
    /// </summary>
    [Theory]
    [InlineData(4096, 1, 4096, 4096L * 4096, true)]
    [InlineData(4097, 1, 4096, 4096L * 4096, false)]
    [InlineData(1, 4097, 4096, 4096L * 4096, false)]
    [InlineData(100, 100, 4096, 10_000, true)]
    [InlineData(100, 101, 4096, 10_000, false)]
    public void Texture_decoding_holds_the_side_and_pixel_caps(int width, int height, int maxSide, long maxPixels, bool decodes)
    {
        byte[] png = BlackPng(width, height);
        if (decodes)
        {
            Texture t = Texture.Decode(png, "t", maxSide, maxPixels);
            Assert.Equal((width, height), (t.Width, t.Height));
        }
        else
        {
            Assert.Contains("more than the limit", Assert.Throws<FormatException>(() => Texture.Decode(png, "t", maxSide, maxPixels)).Message, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Many_small_entries_of_zeros_are_refused_like_one_large_one()
    {
        // Each entry is 1 MiB, at the per-entry check's threshold; together they compress a thousand to one.
        byte[] data = Zip(Enumerable.Range(0, 40).Select(i => ($"Assets/z{i}.bin", new byte[1024 * 1024]))
            .Prepend(("manifest.json", Manifest())).ToArray());
        // 40 MiB of zeros must pack into under 100 kB, or the ratio would not be what is being
        // tested.
        Assert.True(data.Length < 100_000);
        // No limits are passed, so the defaults have to catch this.
        var ex = Assert.Throws<BundleException>(() => AssetBundle.LoadFromBytes(data));
        Assert.Contains("compress", ex.Message, StringComparison.Ordinal);
        Assert.Empty(AssetBundle.GetAllLoadedBundles());
    }

    /// <summary>A one-bit greyscale PNG of zeros, built by hand so its size costs nothing to hold.</summary>
    private static byte[] BlackPng(int width, int height)
    {
        using var raw = new MemoryStream();
        // The inner block closes the compressor, which writes the end of the stream; reading raw
        // before that would give an incomplete image.
        using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            // A filter byte of 0 and then eight pixels to a byte, rounded up: a width of 100 needs
            // 13 bytes, so the row is 14 long.
            var row = new byte[1 + ((width + 7) / 8)];
            for (int y = 0; y < height; y++)
            {
                z.Write(row);
            }
        }

        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        // The header is 13 bytes: width and height as big-endian integers, then five single bytes,
        // of which only the bit depth is not zero.
        var ihdr = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 1; // bit depth; colour type 0 (grey), deflate, no filter method, no interlace
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// Writes one PNG chunk. The length counts the data alone, while the checksum covers the type
    /// and the data together, which is why those two are joined first.
    /// </summary>
    private static void Chunk(Stream png, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        png.Write(word);
        byte[] typed = [.. System.Text.Encoding.ASCII.GetBytes(type), .. data];
        png.Write(typed);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(word, Crc32(typed));
        png.Write(word);
    }

    /// <summary>
    /// The CRC-32 that PNG uses, worked out bit by bit with the lowest bit first; a wrong value
    /// could make a decoder reject the chunk.
    /// </summary>
    private static uint Crc32(byte[] bytes)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in bytes)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++)
            {
                // If the bit shifted out is 1, the reversed polynomial is mixed in.
                crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
            }
        }

        return ~crc;
    }

    /// <summary>
    /// The argument goes into the JSON array as it stands, so a caller has to supply the quotes
    /// around a path. With two dollar signs, single braces are plain text.
    /// </summary>
    private static byte[] Manifest(string scenes = "") => System.Text.Encoding.UTF8.GetBytes($$"""{ "name": "t", "version": 1, "scenes": [{{scenes}}], "assets": [] }""");

    /// <summary>
    /// Random bytes hardly compress, so the size limits are reached without setting off the ratio
    /// check. Seeding with the length gives the same bytes on every run.
    /// </summary>
    private static byte[] Noise(int length)
    {
        var bytes = new byte[length];
        new Random(length).NextBytes(bytes);
        return bytes;
    }

    /// <summary>
    /// Writes the names exactly as given, including ones the builder refuses.
    /// </summary>
    private static byte[] Zip(params (string Name, byte[] Data)[] entries)
    {
        using var ms = new MemoryStream();
        // Disposing the archive writes its directory, so this block must end before the bytes are
        // taken; leaveOpen keeps the memory stream usable.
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

/// <summary>A component naming a text file of its bundle.</summary>
public sealed class SdTextHolder : Component
{
    /// <summary>
    /// Filled from the path in the scene data, which names a "text" entry of the bundle.
    /// </summary>
    public TextAsset? Words;
}
