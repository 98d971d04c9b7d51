namespace Marquee.App.GameCenter;

/// <summary>The game-centre games that open with a code; written by the login answer.</summary>
public partial class EnterGameCenter
{
    /// <summary>Records {"code", "gameType"}; login answer "gameCenterGamesWithCodes" (kept when absent).</summary>
    public static List<object?>? GamesWithCode;
}
