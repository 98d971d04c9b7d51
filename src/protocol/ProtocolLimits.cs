namespace Marquee.GameProtocol;

/// <summary>Bounds the decoder enforces on untrusted input.</summary>
public sealed record ProtocolLimits
{
    /// <summary>Largest frame body (type byte and payload) accepted, in bytes.</summary>
    public int MaxFrameBytes { get; init; } = 64 * 1024;

    /// <summary>Deepest nesting of objects and arrays; the top object is depth 1.</summary>
    public int MaxDepth { get; init; } = 16;

    /// <summary>Longest key of a data object, in UTF-8 bytes.</summary>
    public int MaxKeyBytes { get; init; } = 255;

    public static ProtocolLimits Default { get; } = new();
}
