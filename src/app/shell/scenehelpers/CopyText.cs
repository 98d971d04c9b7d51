using System.Globalization;
using Marquee.App.LiveGame;
using Marquee.Platform;
using Marquee.Platform.UI;

namespace Marquee.App.Shell;

/// <summary>Copies a text into another element, or the live game's total score (scene-bound).</summary>
public sealed class CopyText : Component
{
    public Text? Title;
    public Text? Target;

    public void SetText()
    {
        if (Target != null)
        {
            Target.Value = Title?.Value ?? string.Empty;
        }
    }

    public void SetTotalScore()
    {
        if (Target != null)
        {
            Target.Value = GameController.TotalScore.ToString(CultureInfo.InvariantCulture);
        }
    }
}
