using Marquee.Services.GameServer;

namespace Marquee.Components.Tests.Net;

/// <summary>The cinema-host credential of the test game servers (only a login with it may host a live room).</summary>
internal static class TestHostCredential
{
    public const string Secret = "components-test-host-credential";

    /// <summary>A game server on a free port that accepts <see cref="Secret"/>.</summary>
    public static GameServerOptions ServerOptions() => new() { Port = 0, HostCredentials = [HostCredential.For("test cinema", Secret)] };
}
