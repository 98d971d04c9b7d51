using Marquee.Platform;

namespace Marquee.MiniGames.WhackAMole;

/// <summary>The board's background: a tap on it during a round is a wrong hit. Main thread only.</summary>
public class WhackAMoleHitPlane : Component
{
    public void Tap()
    {
        if (WhackAMoleController.GetRoundState())
        {
            WhackAMoleController.WrongHit();
        }
    }
}
