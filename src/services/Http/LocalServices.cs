using System.Net;
using Marquee.Services.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Marquee.Services.Http;

/// <summary>
/// The local stand-ins of the app's outside services, started in-process (by the app, by tests) or alone
/// (<c>dotnet run --project src/services</c>). One HTTP host on 127.0.0.1 carries every endpoint module;
/// other services (the game server) start beside it. Start with <see cref="StartAsync"/>; stop once with
/// <see cref="StopAsync"/> or dispose. Request handlers run on the host's thread pool.
/// </summary>
public sealed class LocalServices : IAsyncDisposable, IDisposable
{
    private readonly WebApplication _app;
    private readonly List<ILocalService> _services;
    private readonly string? _ownedDataFolder;
    private bool _stopped;

    private LocalServices(WebApplication app, ServiceDatabase db, string dataFolder, string? ownedDataFolder, List<ILocalService> services, Uri root)
    {
        _app = app;
        Database = db;
        DataFolder = dataFolder;
        _ownedDataFolder = ownedDataFolder;
        _services = services;
        RootAddress = root;
        MainBackendBaseAddress = new Uri(root, "api/");
        GameCenterBaseAddress = new Uri(root, "gamecenter/");
        ScreengramBaseAddress = new Uri(root, "screengram/");
        WordListBaseAddress = new Uri(root, "wordlists/");
    }

    /// <summary>"http://127.0.0.1:port/".</summary>
    public Uri RootAddress { get; }

    /// <summary>The main backend as the app sees it: "http://127.0.0.1:port/api/" (ends in "api/").</summary>
    public Uri MainBackendBaseAddress { get; }

    /// <summary>The game-centre service: "http://127.0.0.1:port/gamecenter/" (routes on <see cref="ServiceContext.GameCenter"/>).</summary>
    public Uri GameCenterBaseAddress { get; }

    /// <summary>The greeting-card service: "http://127.0.0.1:port/screengram/" (routes on <see cref="ServiceContext.Screengram"/>).</summary>
    public Uri ScreengramBaseAddress { get; }

    /// <summary>The host of the profanity word lists: "http://127.0.0.1:port/wordlists/" (routes on <see cref="ServiceContext.WordLists"/>).</summary>
    public Uri WordListBaseAddress { get; }

    public int HttpPort => RootAddress.Port;

    public ServiceDatabase Database { get; }

    public string DataFolder { get; }

    /// <summary>Every address to report, HTTP first, then each started service's.</summary>
    public IReadOnlyDictionary<string, string> Addresses
    {
        get
        {
            var all = new Dictionary<string, string>
            {
                ["http"] = RootAddress.AbsoluteUri,
                ["main-backend"] = MainBackendBaseAddress.AbsoluteUri,
                ["game-centre"] = GameCenterBaseAddress.AbsoluteUri,
                ["greeting-cards"] = ScreengramBaseAddress.AbsoluteUri,
                ["word-lists"] = WordListBaseAddress.AbsoluteUri,
            };
            foreach (ILocalService s in _services)
            {
                foreach (KeyValuePair<string, string> kv in s.Addresses)
                {
                    all[s.Name + ":" + kv.Key] = kv.Value;
                }
            }

            return all;
        }
    }

    public static async Task<LocalServices> StartAsync(LocalServicesOptions? options = null, CancellationToken cancel = default)
    {
        options ??= new LocalServicesOptions();
        Action<string> log = options.Log ?? (line => Console.WriteLine("[services] " + line));

        string? owned = null;
        string dataFolder = options.DataFolder ?? (owned = Path.Combine(Path.GetTempPath(), "marquee-services-" + Guid.NewGuid().ToString("N")));
        Directory.CreateDirectory(dataFolder);

        var db = new ServiceDatabase(Path.Combine(dataFolder, "main.db"));
        var modules = ServiceModules.BuiltIn().Concat(options.Modules).ToList();
        BaseSchema.Create(db);
        foreach (IEndpointModule m in modules)
        {
            m.CreateSchema(db);
        }

        if (options.SeedDemoData)
        {
            BaseSchema.SeedDemo(db);
            foreach (IEndpointModule m in modules)
            {
                m.Seed(db);
            }
        }

        WebApplicationBuilder builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            ContentRootPath = AppContext.BaseDirectory,
            EnvironmentName = "Production",
        });
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, options.HttpPort));
        // A stop (Ctrl+C, SIGTERM, the app closing) waits a moment for requests in flight, not for open streams.
        builder.WebHost.UseShutdownTimeout(TimeSpan.FromSeconds(1));
        builder.Services.AddRouting();
        WebApplication app = builder.Build();

        if (options.LogRequests)
        {
            app.Use(RequestLogging.Create(log));
        }

        app.Use(MarketPath.Invoke);
        app.Use(SharedHeaderMiddleware.Invoke);
        // Routing after the market prefix is off the path.
        app.UseRouting();
        RouteGroupBuilder api = app.MapGroup("/api");
        var context = new ServiceContext(db, dataFolder, log, api, app.MapGroup("/gamecenter"), app.MapGroup("/screengram"), app.MapGroup("/wordlists"));
        foreach (IEndpointModule m in modules)
        {
            m.Map(app, context);
        }

        try
        {
            await app.StartAsync(cancel).ConfigureAwait(false);
        }
        catch
        {
            // A port in use: nothing listens, so let the caller retry or report it without a lingering host.
            await app.DisposeAsync().ConfigureAwait(false);
            throw;
        }

        string bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        var root = new Uri(new Uri(bound.Replace("[::1]", "127.0.0.1", StringComparison.Ordinal)), "/");

        var started = new List<ILocalService>();
        var services = new LocalServices(app, db, dataFolder, owned, started, root);
        try
        {
            foreach (ILocalService s in options.Services)
            {
                await s.StartAsync(context, cancel).ConfigureAwait(false);
                started.Add(s);
            }
        }
        catch
        {
            await services.StopAsync(CancellationToken.None).ConfigureAwait(false);
            throw;
        }

        log("local services started: " + string.Join(", ", services.Addresses.Select(kv => kv.Key + "=" + kv.Value)) + " (modules: " + string.Join(", ", modules.Select(m => m.Name)) + ")");
        return services;
    }

    public async Task StopAsync(CancellationToken cancel = default)
    {
        if (_stopped)
        {
            return;
        }

        _stopped = true;
        for (int i = _services.Count - 1; i >= 0; i--)
        {
            await _services[i].StopAsync(cancel).ConfigureAwait(false);
            await _services[i].DisposeAsync().ConfigureAwait(false);
        }

        await _app.StopAsync(cancel).ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (_ownedDataFolder != null)
        {
            try
            {
                Directory.Delete(_ownedDataFolder, recursive: true);
            }
            catch (IOException)
            {
                // A file still held open by a late reader; the temp folder is left for the OS to clean.
            }
        }
    }

    public ValueTask DisposeAsync() => new(StopAsync());

    public void Dispose() => StopAsync().GetAwaiter().GetResult();
}
