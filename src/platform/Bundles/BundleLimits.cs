namespace Marquee.Platform.Bundles;

/// <summary>
/// Caps on what a bundle may hold. Bundles come over the network, so an archive that would unpack
/// into more than this (or that compresses suspiciously well, the mark of a zip bomb), an image that
/// claims more pixels than a phone screen could use, or asset references that nest without end are refused.
/// </summary>
public sealed record BundleLimits
{
    public static BundleLimits Default { get; } = new();

    public long MaxArchiveBytes { get; init; } = 256L * 1024 * 1024;

    public int MaxEntries { get; init; } = 4096;

    public long MaxEntryBytes { get; init; } = 64L * 1024 * 1024;

    /// <summary>Most bytes all entries of one bundle unpack to together.</summary>
    public long MaxTotalBytes { get; init; } = 256L * 1024 * 1024;

    /// <summary>
    /// Largest uncompressed/compressed size ratio, checked for each entry above <see cref="RatioCheckBytes"/>
    /// and for the running total of all entries once it passes that size, so many small entries of
    /// zeros are caught like one large one.
    /// </summary>
    public double MaxCompressionRatio { get; init; } = 200;

    public long RatioCheckBytes { get; init; } = 1024 * 1024;

    /// <summary>Longest side of a texture the bundle decodes.</summary>
    public int MaxTextureSide { get; init; } = Assets.Texture.MaxDecodeSide;

    /// <summary>Most pixels of a texture the bundle decodes.</summary>
    public long MaxTexturePixels { get; init; } = Assets.Texture.MaxDecodePixels;

    /// <summary>Longest chain of assets naming assets (a material's sprite's texture is 2).</summary>
    public int MaxReferenceDepth { get; init; } = 16;
}
