using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Marquee.Platform.Video;

/// <summary>What the prober found out about a video: picture size, frames per second, frame count.</summary>
public readonly record struct VideoInfo(int Width, int Height, double FrameRate, long FrameCount);

/// <summary>
/// Runs Debian's ffmpeg and ffprobe programs (found on PATH, or in <see cref="Folder"/>). Addresses
/// are checked first: local files and http(s) URLs only, passed as one argument each (never through a
/// shell) and with the reading protocols limited to match, so an address from a scene or a server
/// cannot make the decoder open anything else. Threading: any thread.
/// </summary>
public static class Ffmpeg
{
    /// <summary>Seconds a network read may stall before the decoder gives up with an error.</summary>
    public const int NetworkTimeoutSeconds = 10;

    /// <summary>The folder holding ffmpeg and ffprobe; null looks them up on PATH.</summary>
    public static string? Folder { get; set; } = Environment.GetEnvironmentVariable("MARQUEE_FFMPEG_DIR");

    /// <summary>Why an address cannot be played, or null when it can (a file path or an http(s) URL).</summary>
    public static string? CheckAddress(string address)
    {
        if (string.IsNullOrWhiteSpace(address))
        {
            return "no video address";
        }

        if (Uri.TryCreate(address, UriKind.Absolute, out Uri? uri) && !uri.IsFile)
        {
            return uri.Scheme is "http" or "https" ? null : $"\"{uri.Scheme}\" addresses are not played (only files and http/https)";
        }

        string path = uri?.IsFile == true ? uri.LocalPath : address;
        if (path.Contains(':', StringComparison.Ordinal) && !Path.IsPathRooted(path))
        {
            // "concat:a|b", "pipe:0", "subfile,..." and the like name decoder protocols, not files.
            return $"\"{address}\" is neither a file nor an http/https URL";
        }

        return File.Exists(path) ? null : $"no video file \"{path}\"";
    }

    /// <summary>Reads a video's size, rate and length, or throws <see cref="VideoException"/> with a message for the player's error event.</summary>
    public static VideoInfo Probe(string address, CancellationToken cancel)
    {
        List<string> args = ["-v", "error", "-select_streams", "v:0", "-show_entries",
            "stream=width,height,r_frame_rate,avg_frame_rate,nb_frames,duration:format=duration", "-of", "json"];
        AddInput(args, address, seekSeconds: 0, inputFlag: false);
        (int code, string output, string error) = RunToEnd("ffprobe", args, TimeSpan.FromSeconds(NetworkTimeoutSeconds + 5), cancel);
        if (code != 0)
        {
            throw new VideoException($"Cannot open video \"{address}\": {FirstLine(error, "the prober failed")}");
        }

        try
        {
            using JsonDocument doc = JsonDocument.Parse(output);
            JsonElement streams = doc.RootElement.GetProperty("streams");
            if (streams.GetArrayLength() == 0)
            {
                throw new VideoException($"Cannot open video \"{address}\": it has no picture");
            }

            JsonElement s = streams[0];
            int width = s.GetProperty("width").GetInt32();
            int height = s.GetProperty("height").GetInt32();
            double rate = Rate(s, "avg_frame_rate") is > 0 and var avg ? avg : Rate(s, "r_frame_rate");
            if (width <= 0 || height <= 0 || rate <= 0)
            {
                throw new VideoException($"Cannot open video \"{address}\": no picture size or frame rate");
            }

            long frames = Number(s, "nb_frames") is > 0 and var n ? (long)n : 0;
            if (frames == 0)
            {
                double duration = Number(s, "duration") is > 0 and var d ? d
                    : doc.RootElement.TryGetProperty("format", out JsonElement f) ? Number(f, "duration") : 0;
                frames = (long)Math.Round(duration * rate);
            }

            return new VideoInfo(width, height, rate, frames);
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            throw new VideoException($"Cannot open video \"{address}\": unexpected prober answer ({ex.Message})");
        }
    }

    /// <summary>Starts ffmpeg decoding to raw RGBA frames of the given size on its standard output.</summary>
    /// <param name="loopInput">start over at the end, for ever</param>
    /// <param name="paced">read at the video's own rate (a live picture) instead of as fast as it is taken</param>
    public static Process StartDecoder(string address, int width, int height, double seekSeconds, bool loopInput = false, bool paced = false)
    {
        List<string> args = ["-nostdin", "-v", "error"];
        if (loopInput)
        {
            args.AddRange(["-stream_loop", "-1"]);
        }

        if (paced)
        {
            args.Add("-re");
        }

        // Each decoding thread holds a frame back: two keep a stalled stream's picture close to what arrived.
        args.AddRange(["-threads", "2"]);
        AddInput(args, address, seekSeconds, inputFlag: true);
        args.AddRange(["-an", "-sn", "-vf", $"scale={width}:{height}", "-f", "rawvideo", "-pix_fmt", "rgba", "pipe:1"]);
        return Start("ffmpeg", args, redirectOutput: true);
    }

    /// <summary>Starts ffmpeg with arguments made by the caller (a camera device); output raw RGBA frames.</summary>
    internal static Process StartRaw(IEnumerable<string> args) => Start("ffmpeg", args, redirectOutput: true);

    internal static string FirstLine(string text, string fallback)
    {
        string? line = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault();
        return string.IsNullOrEmpty(line) ? fallback : line;
    }

    private static void AddInput(List<string> args, string address, double seekSeconds, bool inputFlag)
    {
        bool network = Uri.TryCreate(address, UriKind.Absolute, out Uri? uri) && !uri.IsFile;
        if (network)
        {
            args.AddRange(["-rw_timeout", (NetworkTimeoutSeconds * 1_000_000).ToString(CultureInfo.InvariantCulture),
                "-protocol_whitelist", "http,https,tcp,tls,crypto"]);
        }
        else
        {
            args.AddRange(["-protocol_whitelist", "file"]);
            address = uri?.IsFile == true ? uri.LocalPath : Path.GetFullPath(address);
        }

        if (seekSeconds > 0)
        {
            args.AddRange(["-ss", seekSeconds.ToString("0.###", CultureInfo.InvariantCulture)]);
        }

        if (inputFlag)
        {
            args.Add("-i");
        }

        args.Add(address);
    }

    private static Process Start(string program, IEnumerable<string> args, bool redirectOutput)
    {
        string exe = Folder is { Length: > 0 } dir ? Path.Combine(dir, program) : program;
        var psi = new ProcessStartInfo(exe)
        {
            RedirectStandardOutput = redirectOutput,
            RedirectStandardError = true,
            RedirectStandardInput = false,
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        foreach (string a in args)
        {
            psi.ArgumentList.Add(a);
        }

        try
        {
            return Process.Start(psi) ?? throw new VideoException($"The {program} program did not start");
        }
        catch (Win32Exception)
        {
            throw new VideoException($"The {program} program is not installed (looked for \"{exe}\"); install the ffmpeg package");
        }
    }

    private static (int Code, string Output, string Error) RunToEnd(string program, List<string> args, TimeSpan timeout, CancellationToken cancel)
    {
        using Process p = Start(program, args, redirectOutput: true);
        Task<string> output = p.StandardOutput.ReadToEndAsync(cancel);
        Task<string> error = p.StandardError.ReadToEndAsync(cancel);
        try
        {
            if (!p.WaitForExitAsync(cancel).Wait(timeout, cancel))
            {
                p.Kill();
                throw new VideoException($"The {program} program did not answer within {timeout.TotalSeconds:0} s");
            }
        }
        catch (OperationCanceledException)
        {
            p.Kill();
            throw;
        }

        return (p.ExitCode, output.Result, error.Result);
    }

    private static double Rate(JsonElement s, string name)
    {
        string? text = s.TryGetProperty(name, out JsonElement v) ? v.GetString() : null;
        string[] parts = (text ?? "").Split('/');
        return parts.Length == 2 && double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double a)
            && double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out double b) && b > 0 ? a / b : 0;
    }

    private static double Number(JsonElement s, string name) =>
        s.TryGetProperty(name, out JsonElement v) && v.ValueKind == JsonValueKind.String
        && double.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out double d) ? d : 0;
}

/// <summary>A video that cannot be opened or decoded; the message is what the player's error event carries.</summary>
public sealed class VideoException(string message) : Exception(message);
