using Marquee.Services.Storage;
using Microsoft.AspNetCore.Routing;

namespace Marquee.Services.Http;

/// <summary>
/// One group of HTTP endpoints of the local services (main backend features, game centre, greeting cards).
/// A module creates its own tables, seeds its demo rows and maps its routes; <see cref="LocalServices"/>
/// calls the three steps once, in that order, at start-up, before the host listens.
/// </summary>
public interface IEndpointModule
{
    /// <summary>Short name for the start-up log.</summary>
    string Name { get; }

    /// <summary>Creates the module's tables (idempotent: "CREATE TABLE IF NOT EXISTS").</summary>
    void CreateSchema(ServiceDatabase db)
    {
    }

    /// <summary>Adds demo rows when they are missing (idempotent).</summary>
    void Seed(ServiceDatabase db)
    {
    }

    /// <summary>Maps the module's routes; main-backend routes go under <see cref="ServiceContext.MainBackend"/>.</summary>
    void Map(IEndpointRouteBuilder routes, ServiceContext context);
}
