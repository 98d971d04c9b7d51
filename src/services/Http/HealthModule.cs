/*
 * Reports health by running a real query on each request, so the "ok" answer is built only after
 * the database has replied.
 */
using Marquee.Services.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Marquee.Services.Http;

/// <summary>"GET /api/health" (and "/health"): the services run and the database answers.</summary>
public sealed class HealthModule : IEndpointModule
{
    public string Name => "health";

    public void Map(IEndpointRouteBuilder routes, ServiceContext context)
    {
        IResult Health()
        {
            // A query that throws leaves the handler before any status is written.
            long markets = context.Database.QueryScalar<long>("SELECT COUNT(*) FROM markets");
            return Results.Json(new Dictionary<string, object?>
            {
                ["status"] = "ok",
                ["markets"] = markets,
                ["time"] = DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ssZ", System.Globalization.CultureInfo.InvariantCulture),
            });
        }

        routes.MapGet("/health", Health);
        // MainBackend is the "/api" group, so this becomes "/api/health".
        context.MainBackend.MapGet("/health", Health);
    }
}
