using Marquee.Platform.Assets;
using Xunit;

namespace Marquee.Tests.Shared;

/// <summary>
/// Compares a screenshot with a committed reference picture (tests/TEST-PROJECT/References/NAME.png,
/// the project this file is compiled into) channel by channel with a tolerance. On a mismatch it writes the shot and a diff picture (differing pixels red
/// over a dimmed copy) next to the temp folder and names them in the failure. With
/// MARQUEE_UPDATE_REFERENCES=1, or when the reference does not exist yet, it writes the shot as the new
/// reference into the source tree (a missing one still fails, so a new picture is always looked at).
/// </summary>
internal static class ReferencePictures
{
    public static void AssertMatches(Texture shot, string name, int channelTolerance = 24, double maxDifferingFraction = 0.01)
    {
        string source = SourcePath(name, typeof(ReferencePictures).Assembly);
        bool update = Environment.GetEnvironmentVariable("MARQUEE_UPDATE_REFERENCES") == "1";
        if (update || !File.Exists(source))
        {
            Directory.CreateDirectory(Path.GetDirectoryName(source)!);
            File.WriteAllBytes(source, shot.EncodeToPng());
            Assert.True(update, $"No reference picture {name}.png yet: wrote {source}; look at it and commit it");
            return;
        }

        Texture reference = Texture.Decode(File.ReadAllBytes(source), name);
        Assert.True((reference.Width, reference.Height) == (shot.Width, shot.Height),
            $"{name}: shot is {shot.Width}x{shot.Height}, reference {reference.Width}x{reference.Height}");

        ReadOnlySpan<byte> a = shot.RawPixels;
        ReadOnlySpan<byte> b = reference.RawPixels;
        var diff = new Texture(shot.Width, shot.Height);
        Span<byte> d = diff.RawPixels;
        int differing = 0;
        for (int i = 0; i < a.Length; i += 4)
        {
            bool off = Math.Abs(a[i] - b[i]) > channelTolerance || Math.Abs(a[i + 1] - b[i + 1]) > channelTolerance || Math.Abs(a[i + 2] - b[i + 2]) > channelTolerance;
            if (off)
            {
                differing++;
            }

            d[i] = off ? (byte)255 : (byte)(b[i] / 3);
            d[i + 1] = off ? (byte)0 : (byte)(b[i + 1] / 3);
            d[i + 2] = off ? (byte)0 : (byte)(b[i + 2] / 3);
            d[i + 3] = 255;
        }

        double fraction = (double)differing / (shot.Width * shot.Height);
        if (fraction > maxDifferingFraction)
        {
            string stem = Path.Combine(Path.GetTempPath(), $"marquee-{name}-{Guid.NewGuid():N}");
            File.WriteAllBytes(stem + "-shot.png", shot.EncodeToPng());
            File.WriteAllBytes(stem + "-diff.png", diff.EncodeToPng());
            Assert.Fail($"{name}: {fraction:P2} of the pixels differ by more than {channelTolerance} (allowed {maxDifferingFraction:P2}); see {stem}-shot.png and {stem}-diff.png");
        }
    }

    private static string SourcePath(string name, System.Reflection.Assembly tests)
    {
        DirectoryInfo? dir = new(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Marquee.slnx")))
        {
            dir = dir.Parent;
        }

        string root = dir?.FullName ?? throw new InvalidOperationException("repository root not found above the test build");
        string project = tests.GetName().Name!;
        return Path.Combine(root, "tests", project, "References", name + ".png");
    }
}
