using Marquee.Platform;

namespace Marquee.App.GameCenter;

/// <summary>
/// Client of the game-centre service. Stand-in: only the signed call the developer reset uses; until the
/// game centre lands the call goes to <see cref="Transport"/> (tests) or answers 503 (no service).
/// A component of the game-centre scene; main thread.
/// </summary>
public partial class GameCenterBackend : Component
{
    /// <summary>Answer of a call: HTTP status and answer text.</summary>
    public delegate void GameCenterCallback(int statusCode, string? body);

    /// <summary>Where calls go while the real client is missing: (endpoint, JSON payload, callback).</summary>
    public static Action<string, string, GameCenterCallback>? Transport { get; set; }

    /// <summary>Sends the JSON payload to the service's endpoint and answers with (status, text).</summary>
    public void Call(string endpoint, string json, GameCenterCallback callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (Transport is { } t)
        {
            t(endpoint, json, callback);
            return;
        }

        Log.Warning("GameCenterBackend: no game-centre service, " + endpoint + " not sent");
        callback(503, null);
    }
}
