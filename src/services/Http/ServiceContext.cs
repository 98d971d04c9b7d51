using Marquee.Services.Storage;
using Microsoft.AspNetCore.Routing;

namespace Marquee.Services.Http;

/// <summary>What every module and service gets: the database, the data folder, the log and the route groups.</summary>
public sealed class ServiceContext
{
    internal ServiceContext(ServiceDatabase database, string dataFolder, Action<string> log, IEndpointRouteBuilder mainBackend, IEndpointRouteBuilder gameCenter, IEndpointRouteBuilder screengram, IEndpointRouteBuilder wordLists)
    {
        Database = database;
        DataFolder = dataFolder;
        Log = log;
        MainBackend = mainBackend;
        GameCenter = gameCenter;
        Screengram = screengram;
        WordLists = wordLists;
    }

    public ServiceDatabase Database { get; }

    public string DataFolder { get; }

    /// <summary>The services' log line writer (never give it secrets; see <see cref="RequestLogging"/>).</summary>
    public Action<string> Log { get; }

    /// <summary>The route group of the main backend ("/api"); paths mapped here are what the app calls relative to its base address.</summary>
    public IEndpointRouteBuilder MainBackend { get; }

    /// <summary>The route group of the game-centre service ("/gamecenter").</summary>
    public IEndpointRouteBuilder GameCenter { get; }

    /// <summary>The route group of the greeting-card service ("/screengram").</summary>
    public IEndpointRouteBuilder Screengram { get; }

    /// <summary>The route group of the profanity word lists ("/wordlists"; a list is "/wordlists/{marketId}/txt-file").</summary>
    public IEndpointRouteBuilder WordLists { get; }
}
