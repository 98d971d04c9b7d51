using Microsoft.AspNetCore.Http;

namespace Marquee.Services.Http;

/// <summary>
/// Each market reaches its own backend in the real world; here one host serves them all, and a market's
/// app addresses it under "/m/{market}/" (for example "/m/EN/api/token/login"). The prefix is taken off
/// before routing and the market kept for the request; a request without it is the demo market's.
/// </summary>
public static class MarketPath
{
    private const string ItemKey = "marquee.market";

    /// <summary>The market of the request: its "/m/{market}" prefix, else the demo market.</summary>
    public static string Of(HttpContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        return context.Items.TryGetValue(ItemKey, out object? m) && m is string market ? market : Storage.BaseSchema.DemoMarket;
    }

    /// <summary>Middleware: moves a valid "/m/XX" prefix (two capital letters) into the path base.</summary>
    public static Task Invoke(HttpContext context, Func<Task> next)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(next);
        string path = context.Request.Path.Value ?? string.Empty;
        if (path.Length >= 6 && path.StartsWith("/m/", StringComparison.Ordinal) && path[5] == '/' && char.IsAsciiLetterUpper(path[3]) && char.IsAsciiLetterUpper(path[4]))
        {
            context.Items[ItemKey] = path.Substring(3, 2);
            context.Request.PathBase = context.Request.PathBase.Add(new PathString(path[..5]));
            context.Request.Path = new PathString(path[5..]);
        }

        return next();
    }
}
