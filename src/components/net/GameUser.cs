namespace Marquee.Components.Net;

/// <summary>A user known to the client. Read and changed on the thread that calls <see cref="GameServerClient.ProcessEvents"/>.</summary>
public sealed class GameUser
{
    public GameUser(int id, string name, bool isSpectator, bool isItMe)
    {
        Id = id;
        Name = name;
        IsSpectator = isSpectator;
        IsItMe = isItMe;
    }

    public int Id { get; }

    public string Name { get; }

    /// <summary>Joined its room as a spectator (as last reported by the server).</summary>
    public bool IsSpectator { get; internal set; }

    public bool IsPlayer => !IsSpectator;

    /// <summary>This client's own user.</summary>
    public bool IsItMe { get; }

    public override string ToString() => $"{Name} (id {Id}{(IsSpectator ? ", spectator" : "")})";
}
