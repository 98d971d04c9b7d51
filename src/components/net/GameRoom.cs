/*
 * Holds the client's picture of one joined room: its users, variables and capacity.
 * GameServerClient builds it from the server's join message, fills in the users, and then changes
 * it through the internal members as further messages are dispatched. Nothing here sends to the
 * server, so changing this object does not change the room for others.
 */
using Marquee.GameProtocol;

namespace Marquee.Components.Net;

/// <summary>A room this client has joined. Read and changed on the thread that calls <see cref="GameServerClient.ProcessEvents"/>.</summary>
public sealed class GameRoom
{
    private readonly List<GameUser> users = [];
    private readonly DataObject variables;

    internal GameRoom(RoomInfo info)
    {
        Id = info.Id;
        Name = info.Name;
        OwnerId = info.OwnerId;
        MaxPlayers = info.MaxPlayers;
        MaxSpectators = info.MaxSpectators;
        Permissions = info.Flags;
        variables = info.Variables;
    }

    public int Id { get; }

    public string Name { get; }

    /// <summary>User id of the room's creator, the only user players may address.</summary>
    public int OwnerId { get; }

    public int MaxPlayers { get; internal set; }

    public int MaxSpectators { get; internal set; }

    public RoomFlags Permissions { get; }

    /// <summary>
    /// This is the live list: it follows later joins and exits, and must not be enumerated across a
    /// change. PlayerList and SpectatorList build a new list on each call.
    /// </summary>
    public IReadOnlyList<GameUser> UserList => users;

    public IReadOnlyList<GameUser> PlayerList => users.FindAll(u => u.IsPlayer);

    public IReadOnlyList<GameUser> SpectatorList => users.FindAll(u => u.IsSpectator);

    public int UserCount => users.Count;

    public int PlayerCount => users.Count(u => u.IsPlayer);

    public int SpectatorCount => users.Count(u => u.IsSpectator);

    public bool ContainsVariable(string name) => variables.ContainsKey(name);

    /// <summary>
    /// Null when the room has no variable of that name.
    /// </summary>
    public RoomVariable? GetVariable(string name) => variables.ContainsKey(name) ? RoomVariable.From(variables, name) : null;

    public IReadOnlyList<RoomVariable> GetVariables() => [.. variables.GetKeys().Select(k => RoomVariable.From(variables, k))];

    public GameUser? GetUserById(int id) => users.Find(u => u.Id == id);

    public GameUser? GetUserByName(string name) => users.Find(u => u.Name == name);

    public bool ContainsUser(GameUser user) => users.Contains(user);

    public override string ToString() => $"{Name} (id {Id}, {users.Count} users)";

    /// <summary>
    /// A user already listed is skipped, so repeated news of the same user does not raise the
    /// counts.
    /// </summary>
    internal void AddUser(GameUser user)
    {
        if (!users.Contains(user))
        {
            users.Add(user);
        }
    }

    internal void RemoveUser(GameUser user) => users.Remove(user);

    /// <summary>Applies an update; a null value removes the variable. Returns the names changed.</summary>
    internal string[] ApplyVariables(DataObject changed)
    {
        // Names of removed variables are returned as well: an update with score = 5 and round =
        // null stores score, drops round and returns both names.
        string[] keys = changed.GetKeys();
        foreach (string key in keys)
        {
            if (changed.IsNull(key))
            {
                variables.RemoveElement(key);
            }
            else
            {
                variables.PutFrom(changed, key);
            }
        }
        return keys;
    }
}
