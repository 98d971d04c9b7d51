/*
 * Starts the app on loopback, moves the quiz slideshow to its second page and compares a shot of
 * it with a stored picture, skipping the test where Raylib reports a display problem.
 */
using Marquee.App.Rewards;
using Marquee.App.Shell;
using Marquee.App.Tests.LiveGames;
using Marquee.App.Tests.Social;
using Marquee.Platform.Raylib;
using Marquee.Platform.Rendering;
using Marquee.Tests.Shared;

namespace Marquee.App.Tests.Prizes;

/// <summary>The trailer quizzes as a slideshow in the real window: a card between the arrows, its dot lit, compared with a reference picture.</summary>
public sealed class QuizListScreenshotTests
{
    [SkippableFact]
    public async Task The_quiz_slideshow_on_its_second_page()
    {
        Skip.If(RaylibHost.DisplayProblem() is not null, RaylibHost.DisplayProblem());
        await using LiveGameApp app = await RewardsApp.StartAsync();
        try
        {
            VideoQuizController quiz = Marquee.Platform.SceneObject.FindObjectsOfType<VideoQuizController>(true).Single();
            app.Until(() => quiz.QuizList is { Count: > 0 }, "the quiz collection");
            VideoQuizController.OpenStatic(null, null);
            app.UntilShown(MenuButtonEventHandler.TrailerQuizFrontPage);
            app.Until(() => quiz.Slideshow!.PageCount == 3 && !CanvasController.IsCanvasOpen("PopupLoading"), "the quiz pages");
            // Index 1 is the middle of three pages, so both arrows have a page to lead to.
            quiz.Slideshow!.SetIndex(1);
            // 40 frames of 1/30 s give the page about 1.3 s of app time to come to rest.
            app.Host.StepFrames(40, 1f / 30f);
            ReferencePictures.AssertMatches(SocialScreenshotTests.Shoot(app.Host.Engine, "quizlist"), "rewards-quiz-slideshow");
        }
        finally
        {
            Renderer.Reset(null);
        }
    }
}
