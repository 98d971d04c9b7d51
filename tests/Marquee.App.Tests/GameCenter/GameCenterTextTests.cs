/*
 * Writes an app-text file with a single Danish text, opens the game centre and checks that this
 * text is used while a key absent from the file keeps its default.
 */
using Marquee.App.GameCenter;
using Marquee.App.Shell;

namespace Marquee.App.Tests.GameCentre;

/// <summary>The game centre's texts come from the cached app texts of the language when the scene opens.</summary>
public sealed class GameCenterTextTests
{
    [Fact]
    public void Server_texts_replace_the_defaults_and_missing_keys_keep_theirs()
    {
        using var app = new AppHarness();
        // Has to come before OpenStatic, because the texts are read as the scene opens.
        AppTextManager.WriteToJsonFileOnDisk(
            "{\"Market\":\"DK\",\"AppTextDictionary\":{\"GameCenterLocText\":{\"AreYouSureYouWantToQuit\":{\"TextValue\":\"Vil du stoppe spillet?\"}}}}",
            AppTextManager.LiveKey);
        EnterGameCenter.OpenStatic();
        Assert.True(app.WaitUntil(() => EnterGameCenter.IsGameCenterLoaded && GameCenterLocText.Instance != null));
        Assert.Equal("Vil du stoppe spillet?", GameCenterLocText.Instance!.Loc_AreYouSureYouWantToQuit);
        Assert.Equal("Loading", GameCenterLocText.Instance.Loc_Loading);
        // An unknown key gives null and a log line, not an exception.
        Assert.Null(GameCenterLocText.GetLocTextWithKey("NoSuchKey"));
        Assert.True(app.Logged("GameCenterLocText did not find text with key NoSuchKey"));
        EnterGameCenter.CloseIfActive();
    }
}
