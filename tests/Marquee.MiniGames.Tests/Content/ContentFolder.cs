/*
 * Walks up from the test binaries' directory to the first one holding Marquee.slnx and returns its
 * content subfolder, without checking that this exists; reaching the drive's root without a match
 * throws.
 */
namespace Marquee.MiniGames.Tests;

/// <summary>The repository's content folder, found above the test build.</summary>
internal static class ContentFolder
{
    public static string Path
    {
        get
        {
            for (DirectoryInfo? d = new(AppContext.BaseDirectory); d != null; d = d.Parent)
            {
                if (File.Exists(System.IO.Path.Combine(d.FullName, "Marquee.slnx")))
                {
                    return System.IO.Path.Combine(d.FullName, "content");
                }
            }

            throw new InvalidOperationException("repository root not found above the test build");
        }
    }
}
