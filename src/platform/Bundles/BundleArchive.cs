/*
 * Turns the bytes of a zip into a dictionary from entry path to unpacked bytes, held wholly in
 * memory. Control runs from the archive's size and entry count to each entry in turn: name,
 * claimed sizes, running totals, and only then decompression. Limits are judged on the sizes the
 * zip headers claim, and ReadEntry afterwards holds the stream to that claim. The first failure
 * throws, so a caller gets the complete set of entries or none.
 */
using System.IO.Compression;

namespace Marquee.Platform.Bundles;

/// <summary>Unpacks a bundle's zip into memory, refusing unsafe names and anything past the limits.</summary>
internal static class BundleArchive
{
    public static Dictionary<string, byte[]> Read(byte[] data, BundleLimits limits)
    {
        if (data.Length > limits.MaxArchiveBytes)
        {
            throw new BundleException($"The bundle is {data.Length} bytes, more than the limit of {limits.MaxArchiveBytes}");
        }

        ZipArchive zip;
        try
        {
            zip = new ZipArchive(new MemoryStream(data, writable: false), ZipArchiveMode.Read);
        }
        catch (InvalidDataException ex)
        {
            throw new BundleException($"The bundle is not a zip archive: {ex.Message}", ex);
        }

        using (zip)
        {
            if (zip.Entries.Count > limits.MaxEntries)
            {
                throw new BundleException($"The bundle has {zip.Entries.Count} entries, more than the limit of {limits.MaxEntries}");
            }

            // Ordinal keys make paths case-sensitive: "a.png" and "A.png" are two entries, not a
            // duplicate.
            var entries = new Dictionary<string, byte[]>(StringComparer.Ordinal);
            long total = 0;
            long compressedTotal = 0;
            foreach (ZipArchiveEntry entry in zip.Entries)
            {
                string name = entry.FullName;
                BundlePaths.Check(name, "Bundle entry");
                // Directory entries carry no data, so they are left out of the result, though they
                // count towards MaxEntries and their names are checked.
                if (name.EndsWith('/'))
                {
                    continue;
                }

                // Must come before ReadEntry, which allocates a buffer of the claimed length.
                CheckSize(entry, limits);
                total += entry.Length;
                compressedTotal += entry.CompressedLength;
                if (total > limits.MaxTotalBytes)
                {
                    throw new BundleException($"The bundle unpacks to more than the limit of {limits.MaxTotalBytes} bytes");
                }

                // Many small entries of zeros are a bomb too: the running total must compress no better than one entry may.
                if (total > limits.RatioCheckBytes && total > compressedTotal * limits.MaxCompressionRatio)
                {
                    throw new BundleException($"The bundle is refused: its entries up to \"{name}\" compress {total / Math.Max(1, compressedTotal)} to 1, more than {limits.MaxCompressionRatio} to 1");
                }

                if (!entries.TryAdd(name, ReadEntry(entry, limits)))
                {
                    throw new BundleException($"Bundle entry \"{name}\" appears twice");
                }
            }

            return entries;
        }
    }

    private static void CheckSize(ZipArchiveEntry entry, BundleLimits limits)
    {
        if (entry.Length > limits.MaxEntryBytes)
        {
            throw new BundleException($"Bundle entry \"{entry.FullName}\" is {entry.Length} bytes, more than the limit of {limits.MaxEntryBytes}");
        }

        // Multiplying avoids dividing by a compressed size of zero. With a ratio limit of 100, an
        // entry of 20,000 compressed bytes may claim up to 2,000,000; entries no larger than
        // RatioCheckBytes skip this test.
        if (entry.Length > limits.RatioCheckBytes && entry.Length > entry.CompressedLength * limits.MaxCompressionRatio)
        {
            throw new BundleException($"Bundle entry \"{entry.FullName}\" is refused: it compresses {entry.Length / Math.Max(1, entry.CompressedLength)} to 1, more than {limits.MaxCompressionRatio} to 1");
        }
    }

    /// <summary>Reads no more than the entry claims (nor the cap): a lying header cannot inflate past it.</summary>
    private static byte[] ReadEntry(ZipArchiveEntry entry, BundleLimits limits)
    {
        long cap = Math.Min(entry.Length, limits.MaxEntryBytes);
        var buffer = new byte[cap];
        try
        {
            using Stream s = entry.Open();
            int read = 0;
            // A read may return fewer bytes than asked, so a 1,000-byte entry can arrive as 600
            // and then 400; an empty entry skips the loop.
            while (read < cap)
            {
                int n = s.Read(buffer, read, (int)Math.Min(int.MaxValue, cap - read));
                if (n == 0)
                {
                    throw new BundleException($"Bundle entry \"{entry.FullName}\" is shorter than its header says");
                }

                read += n;
            }

            // The buffer is full here, so one more byte proves the data runs past the claimed
            // length.
            if (s.ReadByte() >= 0)
            {
                throw new BundleException($"Bundle entry \"{entry.FullName}\" is longer than its header says");
            }
        }
        catch (InvalidDataException ex)
        {
            throw new BundleException($"Bundle entry \"{entry.FullName}\" is corrupt: {ex.Message}", ex);
        }

        return buffer;
    }
}
