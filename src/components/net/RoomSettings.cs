using Marquee.GameProtocol;

namespace Marquee.Components.Net;

/// <summary>What a create-room request asks for. Capacities travel as 16-bit numbers.</summary>
public sealed class RoomSettings
{
    public RoomSettings(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public int MaxPlayers { get; set; } = 10;

    public int MaxSpectators { get; set; }

    public IList<RoomVariable> Variables { get; } = new List<RoomVariable>();

    /// <summary>Name change off; password-state change, public messages and resizing on.</summary>
    public RoomFlags Permissions { get; set; } = RoomFlags.PasswordStateChange | RoomFlags.PublicMessages | RoomFlags.Resizing;
}
