/*
 * Loads the gallery and demo scenes without the main app and drives them frame by frame on a
 * headless host. Each test creates the host first, loads a scene, steps a few frames so its
 * objects exist and are laid out, and then checks the result. The scene is unloaded and the
 * renderer reset even when an assertion fails, as both are shared static state.
 */
using Marquee.Platform;
using Marquee.Platform.Rendering;
using Marquee.Platform.UI;

namespace Marquee.App.Tests.Shell;

public sealed class StandaloneScenesTests
{
    [Theory]
    [InlineData("gallery")]
    [InlineData("demo")]
    public void The_back_key_closes_the_gallery_and_the_demo(string scene)
    {
        var host = new HeadlessHost();
        Scene loaded = scene == "gallery" ? Gallery.GalleryScene.Load() : Demo.DemoScene.Load();
        try
        {
            host.StepFrames(3);
            Assert.False(host.ShouldClose);
            host.Engine.Input.Simulator.KeyDown(Key.Escape);
            // The key press is simulated between frames, so it takes a step for the scene to see
            // it and ask the host to close.
            host.StepFrames(2);
            Assert.True(host.ShouldClose);
        }
        finally
        {
            SceneManager.UnloadScene(loaded);
            Renderer.Reset(null);
        }
    }

    [Fact]
    public void The_gallery_shows_its_disabled_button_with_a_dimmed_label()
    {
        var host = new HeadlessHost();
        Scene loaded = Gallery.GalleryScene.Load();
        try
        {
            host.StepFrames(3);
            Button off = SceneObject.FindObjectsOfType<Button>().Single(b => b.Object.Name == "Off");
            Assert.True(off.Label!.CurrentTint.A < 0.6f);
        }
        finally
        {
            SceneManager.UnloadScene(loaded);
            Renderer.Reset(null);
        }
    }
}
