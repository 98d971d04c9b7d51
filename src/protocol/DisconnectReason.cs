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
    /// <summary>The socket closed without a reason from the other side.</summary>
    public const string Unknown = "unknown";
    /// <summary>Prefix of a protocol fault; the decoder's reason follows.</summary>
    public const string ProtocolErrorPrefix = "protocol error: ";
}
