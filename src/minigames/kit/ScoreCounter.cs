using System.Globalization;
using Marquee.Platform;
using Marquee.Platform.UI;

namespace Marquee.MiniGames.Kit;

/// <summary>A score with its text displays and a change event; refuses additions of 0 or less and subtractions of 0 or more.</summary>
public class ScoreCounter : Component
{
    public int Score;
    public Text?[] ScoreTextArray = [];
    public bool AbsoluteValues = true;
    public EventList<int> onScoreChangeEvent = new();

    public void AddToScore(int amount)
    {
        if (amount > 0)
        {
            SetScore(Score + amount);
        }
        else
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "amount was negative or zero. Will not be added to score. Amount: {0}", amount));
        }
    }

    public void SubtractFromScore(int amount)
    {
        if (amount < 0)
        {
            SetScore(Score + amount);
        }
        else
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "amount was positive or zero. Will not be subtracted from score. Amount: {0}", amount));
        }
    }

    public void SetScore(int newScore)
    {
        // int.MinValue has no positive counterpart; it stays at the largest score instead of overflowing.
        Score = newScore < 0 && AbsoluteValues ? (newScore == int.MinValue ? int.MaxValue : -newScore) : newScore;
        string text = Score.ToString(CultureInfo.InvariantCulture);
        foreach (Text? t in ScoreTextArray)
        {
            if (t != null)
            {
                t.Value = text;
            }
        }

        onScoreChangeEvent.Invoke(Score);
    }

    public int GetScore() => Score;
}
