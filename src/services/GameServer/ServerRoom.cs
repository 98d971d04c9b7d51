using Marquee.GameProtocol;

namespace Marquee.Services.GameServer;

/// <summary>
/// A room on the server. Membership, variables and capacity change under the room's own lock; the
/// member array is replaced (never changed in place) so relays read it without locking.
/// </summary>
internal sealed class ServerRoom
{
    private readonly Dictionary<int, bool> spectatorById = [];

    public ServerRoom(int id, string name, GameZone zone, GameSession owner, ushort maxPlayers, ushort maxSpectators, RoomFlags flags, DataObject variables)
    {
        Id = id;
        Name = name;
        Zone = zone;
        Owner = owner;
        OwnerId = owner.UserId;
        MaxPlayers = maxPlayers;
        MaxSpectators = maxSpectators;
        Flags = flags;
        Variables = variables;
    }

    public int Id { get; }
    public string Name { get; }
    public GameZone Zone { get; }

    /// <summary>The creator: the only one who may address everybody, set variables, resize and kick.</summary>
    public int OwnerId { get; }
    public GameSession Owner { get; }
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

    /// <summary>Call under <see cref="Gate"/>.</summary>
    public bool IsFullFor(bool asSpectator) => asSpectator ? SpectatorCount >= MaxSpectators : PlayerCount >= MaxPlayers;

    /// <summary>Call under <see cref="Gate"/>.</summary>
    public RoomInfo Describe()
    {
        var users = new UserInfo[Members.Length];
        for (int i = 0; i < users.Length; i++)
        {
            GameSession s = Members[i];
            users[i] = new UserInfo(s.UserId, s.UserName, spectatorById[s.UserId]);
        }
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
    /// A large room is split into a few slices sent in parallel on the thread pool, each slice trying
    /// non-blocking sends inline: far fewer thread-pool hops than one per member, yet no member waits
    /// behind the whole room.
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
                    member.Send(frame, inline: true);
                }
            }
            return;
        }
        for (int start = 0; start < members.Length; start += BroadcastSlice)
        {
            var slice = new BroadcastSliceWork(members, start, Math.Min(start + BroadcastSlice, members.Length), frame, except);
            ThreadPool.UnsafeQueueUserWorkItem(slice, preferLocal: false);
        }
    }

    private const int BroadcastSlice = 48;

    private sealed class BroadcastSliceWork(GameSession[] members, int start, int end, byte[] frame, GameSession? except) : IThreadPoolWorkItem
    {
        public void Execute()
        {
            for (int i = start; i < end; i++)
            {
                if (members[i] != except)
                {
                    members[i].Send(frame, inline: true);
                }
            }
        }
    }
}
