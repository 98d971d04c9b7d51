using Microsoft.AspNetCore.Http;

namespace Marquee.Services.Http;

/// <summary>
/// The headers every app request carries ("Accept-Language", "X-App-Version", "Authorization: Bearer",
/// "Cookie"), read once per request by <see cref="SharedHeaderMiddleware"/> and kept on the request.
/// </summary>
public sealed class ClientHeaders
{
    private const string ItemKey = "Marquee.ClientHeaders";

    public string? Language { get; init; }

    public string? AppVersion { get; init; }

    /// <summary>The bearer token without its "Bearer " prefix; none without one.</summary>
    public string? BearerToken { get; init; }

    /// <summary>Cookies of the request by name (the last one wins on repeats).</summary>
    public IReadOnlyDictionary<string, string> Cookies { get; init; } = new Dictionary<string, string>();

    /// <summary>The value of the session cookie the services hand out.</summary>
    public string? SessionId => Cookies.TryGetValue(SharedHeaderMiddleware.SessionCookie, out string? v) ? v : null;

    public static ClientHeaders Of(HttpContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (context.Items.TryGetValue(ItemKey, out object? o) && o is ClientHeaders h)
        {
            return h;
        }

        h = Read(context.Request);
        context.Items[ItemKey] = h;
        return h;
    }

    internal static ClientHeaders Read(HttpRequest request)
    {
        string? auth = request.Headers.Authorization.ToString();
        string? token = auth.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase) ? auth[7..].Trim() : null;
        var cookies = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (string? header in request.Headers.Cookie)
        {
            foreach (string piece in (header ?? string.Empty).Split(';'))
            {
                int eq = piece.IndexOf('=', StringComparison.Ordinal);
                if (eq > 0)
                {
                    cookies[piece[..eq].Trim()] = piece[(eq + 1)..].Trim();
                }
            }
        }

        string language = request.Headers.AcceptLanguage.ToString();
        string version = request.Headers["X-App-Version"].ToString();
        return new ClientHeaders
        {
            Language = language.Length == 0 ? null : language,
            AppVersion = version.Length == 0 ? null : version,
            BearerToken = string.IsNullOrEmpty(token) ? null : token,
            Cookies = cookies,
        };
    }
}
