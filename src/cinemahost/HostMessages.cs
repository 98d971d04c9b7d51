using Marquee.Components.Net;
using Marquee.GameProtocol;

namespace Marquee.CinemaHost;

/// <summary>One object message a phone sent (its frame's batch of variables).</summary>
public sealed record ReceivedBatch(GameUser Sender, DataObject Message, double HostTime);

/// <summary>One private text command a phone sent.</summary>
public sealed record ReceivedText(GameUser Sender, string Text, double HostTime);

/// <summary>A phone in the host's room and the latest value of every variable it has sent.</summary>
public sealed class HostPhone
{
    internal HostPhone(GameUser user)
    {
        User = user;
    }

    public GameUser User { get; }

    /// <summary>Latest value per key over all batches (a later batch replaces a key).</summary>
    public DataObject Variables { get; } = new();

    /// <summary>Number of object messages received from this phone.</summary>
    public int BatchCount { get; internal set; }

    public bool HasLeft { get; internal set; }
}
