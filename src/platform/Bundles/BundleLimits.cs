namespace Marquee.Platform.Bundles;

/// <summary>
/// Caps on what a bundle may hold. Bundles come over the network, so an archive that would unpack
/// into more than this (or that compresses suspiciously well, the mark of a zip bomb) is refused.
/// </summary>
public sealed record BundleLimits
{
    public static BundleLimits Default { get; } = new();

    public long MaxArchiveBytes { get; init; } = 256L * 1024 * 1024;

    public int MaxEntries { get; init; } = 4096;

    public long MaxEntryBytes { get; init; } = 64L * 1024 * 1024;

    public long MaxTotalBytes { get; init; } = 512L * 1024 * 1024;

    /// <summary>Largest uncompressed/compressed size ratio for entries above <see cref="RatioCheckBytes"/>.</summary>
    public double MaxCompressionRatio { get; init; } = 200;

    public long RatioCheckBytes { get; init; } = 1024 * 1024;
}
