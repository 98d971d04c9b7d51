using System.Globalization;
using System.Net;

namespace Marquee.Services.Http;

/// <summary>
/// The options of the local services run as their own program: "--port N" (0 for a free one), the ASP.NET
/// conventions "--urls URL" and ASPNETCORE_URLS (one loopback http address), "--data DIR". Without any of
/// the port options the default port is tried and a free one taken when it is in use; a port that was
/// asked for is not silently replaced.
/// </summary>
public sealed record ServicesCommandLine
{
    public const int DefaultHttpPort = 5080;

    public int HttpPort { get; init; } = DefaultHttpPort;

    /// <summary>True when the port came from "--port", "--urls" or ASPNETCORE_URLS.</summary>
    public bool PortGiven { get; init; }

    public string? DataFolder { get; init; }

    public int GameServerPort { get; init; } = 9933;

    /// <summary>Reads the arguments and the ASPNETCORE_URLS value; throws <see cref="ArgumentException"/> with a one-line reason.</summary>
    public static ServicesCommandLine Parse(IReadOnlyList<string> args, string? aspNetCoreUrls)
    {
        ArgumentNullException.ThrowIfNull(args);
        var result = new ServicesCommandLine();
        string? urls = string.IsNullOrWhiteSpace(aspNetCoreUrls) ? null : aspNetCoreUrls;
        int? port = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string? inline = null;
            int eq = arg.IndexOf('=', StringComparison.Ordinal);
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 0)
            {
                inline = arg[(eq + 1)..];
                arg = arg[..eq];
            }

            switch (arg)
            {
                case "--port":
                    port = PortValue(inline ?? Value(args, ref i, arg), arg);
                    break;
                case "--game-port":
                    result = result with { GameServerPort = PortValue(inline ?? Value(args, ref i, arg), arg) };
                    break;
                case "--urls":
                    urls = inline ?? Value(args, ref i, arg);
                    break;
                case "--data":
                    result = result with { DataFolder = inline ?? Value(args, ref i, arg) };
                    break;
            }
        }

        if (port is { } explicitPort)
        {
            return result with { HttpPort = explicitPort, PortGiven = true };
        }

        return urls == null ? result : result with { HttpPort = PortOfUrls(urls), PortGiven = true };
    }

    /// <summary>The port of the first address of a ";"-separated list; only plain http on loopback is served.</summary>
    private static int PortOfUrls(string urls)
    {
        string first = urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault() ?? string.Empty;
        // "*" and "+" stand for every address; the local services serve this machine only.
        string parsable = first.Replace("://*", "://0.0.0.0", StringComparison.Ordinal).Replace("://+", "://0.0.0.0", StringComparison.Ordinal);
        if (!Uri.TryCreate(parsable, UriKind.Absolute, out Uri? uri) || uri.Scheme != Uri.UriSchemeHttp)
        {
            throw new ArgumentException($"--urls needs an http address such as http://127.0.0.1:5080, not \"{first}\"");
        }

        bool loopback = uri.IsLoopback || (IPAddress.TryParse(uri.Host.Trim('[', ']'), out IPAddress? ip) && IPAddress.IsLoopback(ip));
        if (!loopback)
        {
            throw new ArgumentException($"The local services listen on 127.0.0.1 only, not on {uri.Host}");
        }

        return uri.Port;
    }

    private static int PortValue(string text, string name)
    {
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n > IPEndPoint.MaxPort)
        {
            throw new ArgumentException($"{name} needs a port number (0-65535), not \"{text}\"");
        }

        return n;
    }

    private static string Value(IReadOnlyList<string> args, ref int i, string name)
    {
        if (i + 1 >= args.Count)
        {
            throw new ArgumentException(name + " needs a value");
        }

        return args[++i];
    }
}
