/*
 * Checks the start-up scene: a loading text in the market's language stays up while a task runs,
 * and a callback fires when the task ends. The test holds the task open through a completion
 * source, so it decides at which frame the work is done.
 */
using Marquee.App.Shell;
using Marquee.Platform;
using Marquee.Platform.Rendering;
using Marquee.Platform.UI;
using Tivora.MobileComponents;

namespace Marquee.App.Tests.Shell;

public sealed class StartupSceneTests
{
    [Theory]
    [InlineData(Util.APIRegion.DK, "Indlæser ...")]
    [InlineData(Util.APIRegion.EN, "Loading ...")]
    public void The_loading_look_shows_from_the_first_frame_until_the_start_up_work_is_done(Util.APIRegion market, string text)
    {
        Util.ResetServiceSettings();
        Util.SetMarket(market);
        var host = new HeadlessHost();
        var work = new TaskCompletionSource();
        // Counting the calls, rather than setting a flag, also catches a callback that fires again
        // in a later frame.
        int done = 0;
        Scene scene = StartupScene.Load(work.Task, _ => done++);
        try
        {
            // A single step, because the text must already be there in the very first frame.
            host.Step();
            Text shown = SceneObject.FindObjectsOfType<Text>().Single(t => t.Object.Name == "StartupText");
            Assert.Equal(text, shown.Value);
            Assert.True(shown.Object.ActiveInHierarchy);
            Assert.True(host.Renderer.TotalDrawCalls > 0, "the first frame drew nothing");

            host.StepFrames(5);
            Assert.Equal(0, done);
            work.SetResult();
            host.StepFrames(3);
            Assert.Equal(1, done);
        }
        finally
        {
            SceneManager.UnloadScene(scene);
            Renderer.Reset(null);
            Util.ResetServiceSettings();
        }
    }
}
