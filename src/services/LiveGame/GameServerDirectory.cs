using System.Runtime.CompilerServices;
using Marquee.Services.Http;

namespace Marquee.Services.LiveGame;

/// <summary>Where phones reach the game server: address, port and zone.</summary>
public sealed record GameServerEndpoint(string Address, int Port, string Zone);

/// <summary>
/// The game server started with a run of the local services, so the code check names the port it
/// actually listens on (tests use free ports). Thread-safe.
/// </summary>
public static class GameServerDirectory
{
    private static readonly ConditionalWeakTable<ServiceContext, GameServerEndpoint> ByContext = new();

    public static void Register(ServiceContext context, GameServerEndpoint endpoint) => ByContext.AddOrUpdate(context, endpoint);

    public static void Forget(ServiceContext context) => ByContext.Remove(context);

    public static GameServerEndpoint? Of(ServiceContext context) => ByContext.TryGetValue(context, out GameServerEndpoint? e) ? e : null;
}
