namespace Marquee.Services.Http;

/// <summary>How to start <see cref="LocalServices"/>.</summary>
public sealed class LocalServicesOptions
{
    /// <summary>The HTTP port on 127.0.0.1; 0 picks a free one (tests).</summary>
    public int HttpPort { get; set; }

    /// <summary>Where the database and files live; none gives a fresh temp folder removed at stop.</summary>
    public string? DataFolder { get; set; }

    /// <summary>Adds the demo market and demo rows of every module.</summary>
    public bool SeedDemoData { get; set; } = true;

    /// <summary>Endpoint modules mapped after the built-in ones (<see cref="ServiceModules.BuiltIn"/>).</summary>
    public List<IEndpointModule> Modules { get; } = new();

    /// <summary>Non-HTTP services (the game server) started with the host.</summary>
    public List<ILocalService> Services { get; } = new();

    /// <summary>Receives the services' log lines; none writes them to the console.</summary>
    public Action<string>? Log { get; set; }

    /// <summary>Logs one line per request (method, path, status, time; secrets masked).</summary>
    public bool LogRequests { get; set; } = true;
}
