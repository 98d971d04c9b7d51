using Marquee.Platform;

namespace Marquee.App.Rewards;

/// <summary>What the login answer asks of the trailer quizzes (stand-in until the quiz lands).</summary>
public partial class VideoQuizController
{
    /// <summary>Every quiz controller of the loaded scenes loads its collections; there are none yet.</summary>
    public static void GetQuizCollections()
    {
        int count = SceneObject.FindObjectsOfType<VideoQuizController>(true).Length;
        if (count > 0)
        {
            Log.Info("VideoQuizController.GetQuizCollections: " + count + " quiz controllers, collections load with the quiz");
        }
    }

    /// <summary>
    /// Opens a trailer quiz: the collection at the quiz, or the first quiz when none is named. Stand-in
    /// until the quiz lands: its front page.
    /// </summary>
    public static void OpenStatic(string? collection, string? quizId)
    {
        Log.Info("VideoQuizController.OpenStatic " + collection + " " + quizId);
        Shell.CanvasController.GotoStatic(Shell.MenuButtonEventHandler.TrailerQuizFrontPage);
    }
}
