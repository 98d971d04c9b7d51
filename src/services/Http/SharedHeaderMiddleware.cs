using System.Security.Cryptography;
using Microsoft.AspNetCore.Http;

namespace Marquee.Services.Http;

/// <summary>
/// Reads the shared client headers of every request and gives a main-backend caller without a session
/// cookie a new one ("Set-Cookie"), which the app then sends back on every request.
/// </summary>
public static class SharedHeaderMiddleware
{
    public const string SessionCookie = "mq_session";

    public static async Task Invoke(HttpContext context, Func<Task> next)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(next);
        ClientHeaders headers = ClientHeaders.Of(context);
        if (headers.SessionId == null && context.Request.Path.StartsWithSegments("/api", StringComparison.Ordinal))
        {
            string id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
            context.Response.OnStarting(() =>
            {
                context.Response.Headers.Append("Set-Cookie", SessionCookie + "=" + id + "; Path=/; HttpOnly; SameSite=Lax");
                return Task.CompletedTask;
            });
        }

        await next().ConfigureAwait(false);
    }
}
