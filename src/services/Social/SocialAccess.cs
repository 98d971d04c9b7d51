/*
 * Finds the signed-in account of a request and turns loosely typed JSON and query values into
 * whole numbers, answering null instead of throwing when a value does not fit. Numbers and times
 * are read and written with the invariant culture, so the host's locale cannot change them.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Marquee.Services.Http;
using Marquee.Services.Login;
using Microsoft.AspNetCore.Http;

namespace Marquee.Services.Social;

/// <summary>What the social routes share: the signed-in account of a request and typed reads of small bodies.</summary>
internal static class SocialAccess
{
    public static bool TryAccount(ServiceContext context, HttpContext http, out long accountId)
    {
        // Set first because the && below skips TryAuthenticate when the context has no LoginAuth.
        accountId = 0;
        return LoginAuth.Of(context) is { } auth && auth.TryAuthenticate(http, out accountId, out _);
    }

    /// <summary>A whole number read from a JSON number or a decimal text; null otherwise.</summary>
    public static long? Long(JsonObject? o, string key)
    {
        if (o == null || !o.TryGetPropertyValue(key, out JsonNode? n) || n is not JsonValue v)
        {
            return null;
        }

        if (v.TryGetValue(out long l))
        {
            return l;
        }

        // Below 1e15 a double holds whole numbers exactly, so the cast loses nothing: 5.0 gives 5,
        // while 5.5 falls through and ends as null.
        if (v.TryGetValue(out double d) && d == Math.Floor(d) && Math.Abs(d) < 1e15)
        {
            return (long)d;
        }

        return v.TryGetValue(out string? s) && long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out long p) ? p : null;
    }

    public static long? QueryLong(HttpContext http, string key) =>
        long.TryParse(http.Request.Query[key].ToString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out long v) ? v : null;

    public static string Now() => DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture);

    public static IResult Json(JsonNode node) => Results.Text(node.ToJsonString(), "application/json; charset=utf-8");

    public static string Id(long id) => id.ToString(CultureInfo.InvariantCulture);
}
