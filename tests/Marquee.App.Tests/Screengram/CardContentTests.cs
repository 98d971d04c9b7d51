/*
 * Guards the card bundles in the content folder against drifting from the code that authors them.
 * For each card type the test builds the expected bytes, optionally writes them, compares them
 * with the files on disk, then packs the folder into a bundle and loads its scene to check the
 * bindings. ContentRoot finds the folder by walking up from the test binaries.
 */
using Marquee.App.Shell;
using Marquee.Platform;
using Marquee.Platform.Bundles;
using Marquee.Platform.Rendering;
using Marquee.Platform.SceneData;
using Marquee.Platform.UI;

namespace Marquee.App.Tests.Screengram;

/// <summary>
/// The committed card bundles are what <see cref="CardContent"/> writes (MARQUEE_UPDATE_CONTENT=1 rewrites
/// them), and each loads back into a valid card scene: its component, its camera and its inputs.
/// </summary>
public sealed class CardContentTests
{
    public static TheoryData<string> Types => new() { "cardbirthday", "cardlove", "cardthanks" };

    [Theory]
    [MemberData(nameof(Types))]
    public void Committed_card_bundle_is_what_the_authoring_writes_and_loads_as_a_card_scene(string type)
    {
        var host = new HeadlessHost();
        AppBootstrap.Install(host.Engine);
        CardContent.Design design = CardContent.Cards.Single(c => c.Type == type);
        Dictionary<string, byte[]> files = CardContent.Build(design);
        string root = ContentRoot();
        if (Environment.GetEnvironmentVariable("MARQUEE_UPDATE_CONTENT") == "1")
        {
            // Writing comes before the comparison, so an updating run still goes through all the
            // checks below.
            foreach ((string path, byte[] bytes) in files)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(root, path))!);
                File.WriteAllBytes(Path.Combine(root, path), bytes);
            }
        }

        // A missing file counts as differing, and testing for it first keeps ReadAllBytes from
        // throwing. All differing paths are collected, so one failure names them together.
        var differing = files.Where(f => !File.Exists(Path.Combine(root, f.Key)) || !File.ReadAllBytes(Path.Combine(root, f.Key)).AsSpan().SequenceEqual(f.Value)).Select(f => f.Key).ToList();
        Assert.True(differing.Count == 0, "content differs from its authoring (MARQUEE_UPDATE_CONTENT=1 rewrites it): " + string.Join(", ", differing));

        // Packed from the folder on disk and not from the bytes in memory, so the load check
        // covers what is committed.
        byte[] bundle = BundleBuilder.FromFolder(Path.Combine(root, "cards", type), type, 1, "Assets/Cards/" + type + "/").Build();
        AssetBundle loaded = AssetBundle.LoadFromBytes(bundle);
        try
        {
            Scene scene = loaded.LoadScene(loaded.GetAllScenePaths()[0], LoadSceneMode.Additive);
            Assert.Equal(design.SceneName, scene.Name);
            // Inactive objects are searched too, and Single demands exactly one card component in
            // the whole scene.
            Marquee.App.Screengram.Screengram card = scene.RootObjects.SelectMany(o => o.GetComponentsInChildren<Marquee.App.Screengram.Screengram>(true)).Single();
            Camera camera = scene.RootObjects.Single(o => o.Name == "Camera_Screengram").GetComponent<Camera>()!;
            Assert.Same(camera, card.GetComponent<Canvas>()!.WorldCamera);
            Assert.NotNull(card.AvatarImage);
            Assert.Contains(card.InputTexts, t => t.Key == "Title" && t.Text != null);
            // Works both ways: a design without a photo must not have a bound photo input.
            Assert.Equal(design.Photo, card.InputImages.Any(i => i.Key == "Photo" && i.Image != null));
            SceneManager.UnloadScene(scene);
        }
        finally
        {
            // Unloads the bundle even when an assertion above fails, so it does not stay loaded
            // for the next case.
            loaded.Unload(true);
        }
    }

    private static string ContentRoot()
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Marquee.slnx")))
            {
                return Path.Combine(d.FullName, "content");
            }
        }

        throw new InvalidOperationException("repository root not found above the test build");
    }
}
