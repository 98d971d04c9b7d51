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
}
