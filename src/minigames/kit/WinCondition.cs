using Marquee.Platform;
using Tivora.MobileComponents.GC;

namespace Marquee.MiniGames.Kit;

/// <summary>Ends a kit-built game with its score counter's score (the first one in the loaded scenes when none is set; 0 without any).</summary>
public class WinCondition : Component
{
    public ScoreCounter? scoreCounter;

    public void EndGame()
    {
        scoreCounter ??= SceneObject.FindObjectOfType<ScoreCounter>();
        GC_GameManager.EndGame(scoreCounter?.Score ?? 0);
    }
}
