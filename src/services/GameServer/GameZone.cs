using System.Collections.Concurrent;

namespace Marquee.Services.GameServer;

/// <summary>A zone: its own set of user names and rooms. Thread-safe.</summary>
internal sealed class GameZone
{
    public GameZone(string name, GameServerHost server)
    {
        Name = name;
        Server = server;
    }

    public GameServerHost Server { get; }

    public string Name { get; }

    /// <summary>Names are unique regardless of case, so "host1234" cannot pose as "Host1234".</summary>
    public ConcurrentDictionary<string, GameSession> UsersByName { get; } = new(StringComparer.OrdinalIgnoreCase);

    public ConcurrentDictionary<string, ServerRoom> RoomsByName { get; } = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Rooms created without the host role; bounded so that room capacity stays for hosts.</summary>
    public int TestRoomCount;
}
