using System.Diagnostics;
using System.Globalization;
using Microsoft.AspNetCore.Http;

namespace Marquee.Services.Http;

/// <summary>
/// One log line per request. Tokens, cookies and query values can carry identities, so the line shows
/// only the method, the path, the query's names, the status, the time and whether a token or which
/// cookie names came along, never their values.
/// </summary>
public static class RequestLogging
{
    public static Func<HttpContext, Func<Task>, Task> Create(Action<string> log)
    {
        ArgumentNullException.ThrowIfNull(log);
        return async (context, next) =>
        {
            long start = Stopwatch.GetTimestamp();
            try
            {
                await next().ConfigureAwait(false);
            }
            finally
            {
                double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                log(Describe(context.Request, context.Response.StatusCode, ms));
            }
        };
    }

    /// <summary>The masked description of a request.</summary>
    public static string Describe(HttpRequest request, int status, double milliseconds)
    {
        ArgumentNullException.ThrowIfNull(request);
        ClientHeaders h = ClientHeaders.Read(request);
        string query = request.Query.Count == 0 ? string.Empty : "?" + string.Join("&", request.Query.Keys.Select(k => k + "=*"));
        string auth = h.BearerToken == null ? string.Empty : " auth=" + MaskSecret(h.BearerToken);
        string cookies = h.Cookies.Count == 0 ? string.Empty : " cookies=" + string.Join(",", h.Cookies.Keys.Select(k => k + "=*"));
        return string.Format(CultureInfo.InvariantCulture, "HTTP {0} {1}{2} -> {3} ({4:0} ms){5}{6}", request.Method, request.Path.Value, query, status, milliseconds, auth, cookies);
    }

    /// <summary>A secret's stand-in for logs: its length only.</summary>
    public static string MaskSecret(string? secret) =>
        string.IsNullOrEmpty(secret) ? "(none)" : "***(" + secret.Length.ToString(CultureInfo.InvariantCulture) + " chars)";
}
