using Marquee.GameProtocol;

namespace Marquee.Services.GameServer;

/// <summary>
/// A room on the server. Membership, variables and capacity change under the room's own lock; the
/// member array is replaced (never changed in place) so relays read it without locking.
/// </summary>
internal sealed class ServerRoom
{
    private readonly Dictionary<int, bool> spectatorById = [];

    private GameSession? owner;

    public ServerRoom(int id, string name, GameZone zone, GameSession owner, ushort maxPlayers, ushort maxSpectators, RoomFlags flags, DataObject variables)
    {
        Id = id;
        Name = name;
        Zone = zone;
        this.owner = owner;
        OwnerId = owner.UserId;
        OwnerName = owner.UserName;
        IsLive = owner.IsHost;
        OwnerCredential = owner.Credential;
        CreatorAddress = owner.Address;
        MaxPlayers = maxPlayers;
        MaxSpectators = maxSpectators;
        Flags = flags;
        Variables = variables;
    }

    public int Id { get; }
    public string Name { get; }
    public GameZone Zone { get; }

    /// <summary>The host: the only one who may address everybody, set variables, resize and kick.</summary>
    public int OwnerId { get; private set; }

    /// <summary>The host's session; null while a cinema host that dropped may still come back for the room.</summary>
    public GameSession? Owner => Volatile.Read(ref owner);

    public string OwnerName { get; private set; }

    /// <summary>Created by an authenticated cinema host (a live game); otherwise a test room.</summary>
    public bool IsLive { get; }

    /// <summary>The credential of a live room's host: only the same host may reclaim the room.</summary>
    public HostCredential? OwnerCredential { get; }

    public System.Net.IPAddress CreatorAddress { get; }

    /// <summary><see cref="Environment.TickCount64"/> when the host's connection dropped; 0 while it is there.</summary>
    public long OrphanedAt { get; private set; }

    public RoomFlags Flags { get; }

    public object Gate { get; } = new();
    public ushort MaxPlayers { get; set; }
    public ushort MaxSpectators { get; set; }
    public DataObject Variables { get; }
    public int PlayerCount { get; private set; }
    public int SpectatorCount { get; private set; }
    public bool Removed { get; set; }

    /// <summary>Current members; read without the lock.</summary>
    public GameSession[] Members { get; private set; } = [];

    /// <summary>Call under <see cref="Gate"/>: the host's connection is gone; the room waits for it.</summary>
    public void Orphan()
    {
        Volatile.Write(ref owner, null);
        OrphanedAt = Math.Max(1, Environment.TickCount64);
    }

    /// <summary>Call under <see cref="Gate"/>: the same host is back (on a new connection).</summary>
    public void Reclaim(GameSession host)
    {
        OwnerId = host.UserId;
        OwnerName = host.UserName;
        OrphanedAt = 0;
        Volatile.Write(ref owner, host);
    }

    /// <summary>Call under <see cref="Gate"/>.</summary>
    public bool IsFullFor(bool asSpectator) => asSpectator ? SpectatorCount >= MaxSpectators : PlayerCount >= MaxPlayers;

    /// <summary>Call under <see cref="Gate"/>.</summary>
    /// <param name="joining">The user about to join, listed last.</param>
    public RoomInfo Describe(UserInfo joining)
    {
        GameSession[] members = Members;
        var users = new UserInfo[members.Length + 1];
        for (int i = 0; i < members.Length; i++)
        {
            GameSession s = members[i];
            users[i] = new UserInfo(s.UserId, s.UserName, spectatorById[s.UserId]);
        }
        users[^1] = joining;
        return new RoomInfo(Id, Name, OwnerId, MaxPlayers, MaxSpectators, Flags, Variables, users);
    }

    /// <summary>Call under <see cref="Gate"/>.</summary>
    public void AddMember(GameSession session, bool asSpectator)
    {
        spectatorById[session.UserId] = asSpectator;
        if (asSpectator)
        {
            SpectatorCount++;
        }
        else
        {
            PlayerCount++;
        }
        Members = [.. Members, session];
    }

    /// <summary>Call under <see cref="Gate"/>; false when the session was not a member.</summary>
    public bool RemoveMember(GameSession session)
    {
        if (!spectatorById.Remove(session.UserId, out bool wasSpectator))
        {
            return false;
        }
        if (wasSpectator)
        {
            SpectatorCount--;
        }
        else
        {
            PlayerCount--;
        }
        Members = Array.FindAll(Members, m => m != session);
        return true;
    }

    /// <summary>Queues one frame to every member but <paramref name="except"/>.</summary>
    /// <remarks>
    /// Every member's queue gets the frame on the calling thread, so two broadcasts of one sender reach
    /// each member in the order sent. A large room's sends then run in parallel slices on the thread
    /// pool, so no member waits behind the whole room; a small room's go out inline.
    /// </remarks>
    public void Broadcast(byte[] frame, GameSession? except)
    {
        GameSession[] members = Members;
        if (members.Length <= BroadcastSlice)
        {
            foreach (GameSession member in members)
            {
                if (member != except)
                {
                    member.Send(frame);
                }
            }
            return;
        }
        foreach (GameSession member in members)
        {
            if (member != except)
            {
                member.SendHeld(frame);
            }
        }
        FanOutWorkers fanOut = Zone.Server.FanOut;
        int slice = Math.Max(BroadcastSlice, (members.Length + fanOut.Count - 1) / fanOut.Count);
        for (int start = 0; start < members.Length; start += slice)
        {
            fanOut.Post(members, start, Math.Min(start + slice, members.Length));
        }
    }

    /// <summary>Rooms up to this size send inline; larger ones in at least this many members per slice.</summary>
    private const int BroadcastSlice = 64;
}
