namespace Marquee.GameProtocol;

/// <summary>Reason texts of a lost connection.</summary>
public static class DisconnectReason
{
    /// <summary>The client itself asked to disconnect.</summary>
    public const string Manual = "manual";
    public const string Kick = "kick";
    public const string Shutdown = "shutdown";
    public const string Flood = "flood";
    public const string SlowReader = "slow reader";
    public const string LoginTimeout = "login timeout";
    public const string ServerFull = "server full";
    /// <summary>Too many connections from one address.</summary>
    public const string AddressLimit = "address limit";
    /// <summary>Too many joins of rooms that do not exist (or refused joins): codes are not scanned here.</summary>
    public const string RoomScan = "room scan";
    /// <summary>Logged in but never joined a room, or joined and silent past the keep-alive interval.</summary>
    public const string Idle = "idle";
    /// <summary>The same cinema host logged in again on a new connection.</summary>
    public const string Replaced = "replaced";
    /// <summary>The socket closed without a reason from the other side.</summary>
    public const string Unknown = "unknown";
    /// <summary>Prefix of a protocol fault; the decoder's reason follows.</summary>
    public const string ProtocolErrorPrefix = "protocol error: ";
}
