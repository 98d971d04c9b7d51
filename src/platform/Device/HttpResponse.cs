using System.Text;

namespace Marquee.Platform.Device;

/// <summary>
/// The outcome of one request: either an answer of the server (any status) or a network error
/// (no connection, time-out), in which case <see cref="StatusCode"/> is 0 and <see cref="Error"/> says why.
/// </summary>
public sealed class HttpResponse
{
    private readonly Dictionary<string, List<string>> _headers;

    private HttpResponse(int status, byte[] body, Dictionary<string, List<string>> headers, string? error, bool timedOut)
    {
        StatusCode = status;
        Body = body;
        _headers = headers;
        Error = error;
        TimedOut = timedOut;
    }

    /// <summary>The HTTP status; 0 for a network error.</summary>
    public int StatusCode { get; }

    public byte[] Body { get; }

    /// <summary>The body decoded as UTF-8.</summary>
    public string Text => Encoding.UTF8.GetString(Body);

    /// <summary>Why the request did not reach an answer; none when it did.</summary>
    public string? Error { get; }

    public bool IsNetworkError => Error != null;

    public bool TimedOut { get; }

    public bool IsSuccess => !IsNetworkError && StatusCode is >= 200 and < 300;

    /// <summary>Header names as received (case-insensitive lookup).</summary>
    public IEnumerable<string> HeaderNames => _headers.Keys;

    public static HttpResponse FromAnswer(int status, byte[] body, IEnumerable<KeyValuePair<string, IEnumerable<string>>> headers)
    {
        var map = new Dictionary<string, List<string>>(StringComparer.OrdinalIgnoreCase);
        foreach (KeyValuePair<string, IEnumerable<string>> h in headers)
        {
            if (!map.TryGetValue(h.Key, out List<string>? list))
            {
                list = new List<string>();
                map[h.Key] = list;
            }

            list.AddRange(h.Value);
        }

        return new HttpResponse(status, body, map, null, false);
    }

    public static HttpResponse FromNetworkError(string error, bool timedOut) =>
        new(0, Array.Empty<byte>(), new Dictionary<string, List<string>>(StringComparer.OrdinalIgnoreCase), error, timedOut);

    /// <summary>Every value of a header (e.g. one per "Set-Cookie" line); empty when absent.</summary>
    public IReadOnlyList<string> GetHeaderValues(string name) =>
        _headers.TryGetValue(name, out List<string>? list) ? list : Array.Empty<string>();

    /// <summary>A header's values joined by ", " as HTTP combines repeated headers; none when absent.</summary>
    public string? GetHeader(string name) =>
        _headers.TryGetValue(name, out List<string>? list) && list.Count > 0 ? string.Join(", ", list) : null;
}
