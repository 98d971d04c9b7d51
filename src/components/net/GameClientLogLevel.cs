namespace Marquee.Components.Net;

/// <summary>Levels of the game-server client's own log lines.</summary>
public enum GameClientLogLevel
{
    Debug = 0,
    Info = 1,
    Warning = 2,
    Error = 3,
}
