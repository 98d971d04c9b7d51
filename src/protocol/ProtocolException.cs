namespace Marquee.GameProtocol;

/// <summary>Input that breaks the game protocol; <see cref="Exception.Message"/> is the reason sent to the peer.</summary>
public sealed class ProtocolException : Exception
{
    public ProtocolException(string reason) : base(reason)
    {
    }

    public ProtocolException()
    {
    }

    public ProtocolException(string message, Exception innerException) : base(message, innerException)
    {
    }
}
