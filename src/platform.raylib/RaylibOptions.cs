using System.Globalization;

namespace Marquee.Platform.Raylib;

/// <summary>
/// How the desktop program runs, from its command line:
/// <c>--screenshot FILE</c> (write a PNG of frame N, then exit), <c>--frames N</c> (stop after N frames),
/// <c>--headless</c> (no window; the engine steps with the headless renderer),
/// <c>--size WxH</c> (window size, default 540x960), <c>--title TEXT</c>.
/// Other arguments are kept in <see cref="Rest"/> for the app.
/// </summary>
public sealed class RaylibOptions
{
    public int Width { get; set; } = 540;

    public int Height { get; set; } = 960;

    public string Title { get; set; } = "Marquee";

    public int TargetFps { get; set; } = 60;

    public bool Resizable { get; set; } = true;

    public string? ScreenshotPath { get; set; }

    /// <summary>Frames to run before exiting; null runs until the window closes. With a screenshot, defaults to 3.</summary>
    public int? Frames { get; set; }

    public bool Headless { get; set; }

    public List<string> Rest { get; } = new();

    /// <exception cref="ArgumentException">A known option lacks its value or has a malformed one.</exception>
    public static RaylibOptions Parse(IReadOnlyList<string> args)
    {
        RaylibOptions o = new();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            switch (a)
            {
                case "--screenshot":
                    o.ScreenshotPath = Value(args, ref i, a);
                    break;
                case "--frames":
                    o.Frames = PositiveInt(Value(args, ref i, a), a);
                    break;
                case "--headless":
                    o.Headless = true;
                    break;
                case "--title":
                    o.Title = Value(args, ref i, a);
                    break;
                case "--size":
                    string v = Value(args, ref i, a);
                    string[] parts = v.Split('x', 'X');
                    if (parts.Length != 2)
                    {
                        throw new ArgumentException($"{a} expects WIDTHxHEIGHT, got \"{v}\"");
                    }

                    o.Width = PositiveInt(parts[0], a);
                    o.Height = PositiveInt(parts[1], a);
                    break;
                default:
                    o.Rest.Add(a);
                    break;
            }
        }

        if (o.ScreenshotPath is not null && o.Frames is null)
        {
            o.Frames = 3;
        }

        return o;
    }

    private static string Value(IReadOnlyList<string> args, ref int i, string name)
    {
        if (i + 1 >= args.Count)
        {
            throw new ArgumentException($"{name} needs a value");
        }

        return args[++i];
    }

    private static int PositiveInt(string s, string name) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0
            ? n
            : throw new ArgumentException($"{name} expects a positive whole number, got \"{s}\"");
}
