using System.Globalization;
using Marquee.Platform;

namespace Marquee.MiniGames.Kit;

/// <summary>A floating score label (a template copied where points were won).</summary>
public class ScoreFeedback : Component
{
    public TextLabel? scoreLabel;

    public virtual void SetScore(int score, string preceed)
    {
        if (scoreLabel != null)
        {
            scoreLabel.Text = preceed + score.ToString(CultureInfo.InvariantCulture);
        }
    }
}
