using Marquee.App.LiveGame;
using Marquee.Tests.Shared;
using Marquee.Platform;
using Marquee.Platform.Assets;
using Marquee.Platform.Raylib;
using Marquee.Platform.Rendering;
using Marquee.Platform.UI;
using Marquee.Platform.Video;

namespace Marquee.App.Tests.LiveGames;

/// <summary>The GIF results grid of the quiz lobby's keyboard drawn in the window, each clip held on its first frame.</summary>
public sealed class GifKeyboardScreenshotTests : IAsyncLifetime
{
    private LiveGameApp _app = null!;

    public async Task InitializeAsync() => _app = await LiveGameApp.StartAsync();

    public async Task DisposeAsync()
    {
        Renderer.Reset(null);
        await _app.DisposeAsync();
        GifKeyboardTests.ResetKeyboardStatics();
    }

    [SkippableFact]
    public void The_results_grid_shows_the_playing_clips_under_the_input_line()
    {
        Skip.If(RaylibHost.DisplayProblem() is not null, RaylibHost.DisplayProblem());
        GifKeyboardTests.EnterLobbyAndOpen(_app);
        _app.Tap("GifButton");
        _app.Step(40);
        Input.Simulator.Type("cinema");
        // Hold every clip on its first frame (shown as soon as decoded, whatever the clock) so the picture does not depend on timing.
        _app.Until(
            () =>
            {
                foreach (VideoPlayer p in Players().Where(p => p.Frame == 0))
                {
                    p.PlaybackSpeed = 0f;
                }

                return Players().Length == 4 && Players().All(p => p.Frame == 0 && p.PlaybackSpeed == 0f && p.GetComponent<RawImage>()!.CurrentTint.A >= 0.999f);
            },
            "two clips from each service on their first frames",
            seconds: 20);
        _app.Step(5);

        // The window's render textures start empty: seek each held clip to its first frame again so it is drawn there.
        foreach (VideoPlayer p in Players())
        {
            p.Frame = 0;
        }

        ReferencePictures.AssertMatches(Shoot(), "gif-keyboard-results");
    }

    private static VideoPlayer[] Players() =>
        GifKeyboard.GifResultsContainer?.Children.Select(c => c.GetComponent<VideoPlayer>()).OfType<VideoPlayer>().ToArray() ?? [];

    private Texture Shoot()
    {
        string shot = Path.Combine(Path.GetTempPath(), "marquee-gifkeyboard-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            Assert.Equal(0, RaylibHost.Run(_app.Host.Engine, new RaylibOptions { ScreenshotPath = shot, Frames = 60, Width = 540, Height = 960 }));
            return Texture.Decode(File.ReadAllBytes(shot));
        }
        finally
        {
            File.Delete(shot);
        }
    }
}
