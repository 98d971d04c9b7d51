using System.Globalization;
using System.Text.RegularExpressions;

namespace Marquee.Platform.CameraFeed;

public enum CameraFeedKind
{
    /// <summary>A generated picture (colour bars and a grid) of the requested size.</summary>
    TestPicture,

    /// <summary>A PNG or JPEG file, shown as a still picture.</summary>
    ImageFile,

    /// <summary>A video file, looping at its own pace.</summary>
    VideoFile,

    /// <summary>A V4L2 camera (/dev/videoN) read through ffmpeg.</summary>
    Device,
}

/// <summary>
/// Where the desktop's camera picture comes from. Chosen by the MARQUEE_CAMERA setting:
/// "test" (the default), "image:PATH", "video:PATH" or "v4l2:/dev/videoN", optionally followed by
/// ";rotate=DEGREES" and ";mirrored" to play a phone camera's reported orientation.
/// </summary>
public sealed partial record CameraFeedSource(CameraFeedKind Kind, string Path = "", int RotationAngle = 0, bool VerticallyMirrored = false)
{
    public static CameraFeedSource TestPicture { get; } = new(CameraFeedKind.TestPicture);

    /// <summary>The source new feeds use; from MARQUEE_CAMERA at start-up, settable (tests, options).</summary>
    public static CameraFeedSource Current { get; set; } = FromSetting(Environment.GetEnvironmentVariable("MARQUEE_CAMERA"));

    /// <summary>Reads a setting text; an empty or unreadable one gives the test picture (with a warning for the latter).</summary>
    public static CameraFeedSource FromSetting(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return TestPicture;
        }

        if (!TryParse(text, out CameraFeedSource? source, out string? problem))
        {
            Log.Warning($"Camera source \"{text}\" not used ({problem}); showing the test picture");
            return TestPicture;
        }

        return source!;
    }

    public static bool TryParse(string text, out CameraFeedSource? source, out string? problem)
    {
        source = null;
        string[] parts = text.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0)
        {
            problem = "empty";
            return false;
        }

        int rotation = 0;
        bool mirrored = false;
        foreach (string option in parts.Skip(1))
        {
            if (option == "mirrored")
            {
                mirrored = true;
            }
            else if (option.StartsWith("rotate=", StringComparison.Ordinal) && int.TryParse(option[7..], NumberStyles.Integer, CultureInfo.InvariantCulture, out int r))
            {
                rotation = r;
            }
            else
            {
                problem = $"unknown option \"{option}\"";
                return false;
            }
        }

        string main = parts[0];
        int colon = main.IndexOf(':', StringComparison.Ordinal);
        string kind = colon < 0 ? main : main[..colon];
        string path = colon < 0 ? "" : main[(colon + 1)..];
        (CameraFeedKind? k, problem) = kind switch
        {
            "test" => (CameraFeedKind.TestPicture, null),
            "image" or "video" when path.Length == 0 => ((CameraFeedKind?)null, $"\"{kind}:\" needs a file"),
            "image" => (CameraFeedKind.ImageFile, null),
            "video" => (CameraFeedKind.VideoFile, null),
            // Only device nodes reach the decoder's arguments, never another path or option.
            "v4l2" when DeviceName().IsMatch(path) => (CameraFeedKind.Device, null),
            "v4l2" => ((CameraFeedKind?)null, "a device is /dev/videoN"),
            _ => ((CameraFeedKind?)null, $"unknown kind \"{kind}\" (test, image, video, v4l2)"),
        };
        if (k is null)
        {
            return false;
        }

        source = new CameraFeedSource(k.Value, path, rotation, mirrored);
        return true;
    }

    [GeneratedRegex(@"^/dev/video[0-9]{1,3}$")]
    private static partial Regex DeviceName();
}
