using Marquee.Platform;
using Marquee.Platform.Assets;
using Marquee.Platform.Tests.Rendering;
using Marquee.Tests.Shared;

namespace Marquee.MiniGames.Tests;

/// <summary>
/// Each game mid-play in the real window (under Xvfb in CI): started headless from its start button and
/// played a little by the same script as a person would, then a few frames drawn in the window and
/// compared with the committed reference picture.
/// </summary>
public class ScreenshotTests
{
    public static TheoryData<string> Games => new() { "BrickBreaker" };

    [SkippableTheory]
    [MemberData(nameof(Games))]
    public void A_game_in_play_matches_its_reference(string game)
    {
        WindowShots.SkipWithoutDisplay();
        using var run = new MiniGameRun(game);
        run.Tap("StartButton");
        PlayALittle(game, run);
        Texture shot = WindowShots.Capture(run.World.Engine, 3, game);
        ReferencePictures.AssertMatches(shot, game.ToLowerInvariant() + "-play");
    }

    /// <summary>What happens before the picture: only what comes out the same every run.</summary>
    private static void PlayALittle(string game, MiniGameRun run)
    {
        switch (game)
        {
            case "BrickBreaker":
                // The bricks have flown in; the ball waits on the paddle.
                run.Step(150);
                break;
        }
    }
}
