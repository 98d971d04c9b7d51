using System.Net.Http.Json;
using Marquee.App.BackendClient;
using Marquee.CinemaHost;
using Marquee.Platform;
using Marquee.Platform.Device;
using Marquee.Services.GameServer;
using Marquee.Services.Http;
using Marquee.Services.LiveGame;

namespace Marquee.App;

/// <summary>How the embedded default starts.</summary>
public sealed record EmbeddedOptions
{
    /// <summary>Where the services keep their database; none: "services" in the persistent data folder.</summary>
    public string? DataFolder { get; init; }

    /// <summary>Game-server port; 0 picks a free one (the code check tells the app which).</summary>
    public int GameServerPort { get; init; } = 9933;

    /// <summary>Starts the demo quiz host on <see cref="LiveGames.DemoCode"/>.</summary>
    public bool StartDemoHost { get; init; } = true;

    /// <summary>The demo host's quiz; none: the built-in one.</summary>
    public QuizDefinition? Quiz { get; init; }

    /// <summary>Room settings of the demo game.</summary>
    public HostRoomOptions Room { get; init; } = new() { GameType = "Quiz", ResumeScreen = "Lobby" };

    /// <summary>Registers this device's account before the app's first login, so it goes straight home.</summary>
    public bool RegisterDevice { get; init; } = true;

    public Action<string>? Log { get; init; }
}

/// <summary>
/// The embedded default: the local services (main backend, bundle host, game server) and the demo quiz
/// host, in-process on loopback, with the app's addresses pointed at them. Start before the app's main
/// scene; dispose when the app ends. The demo host ticks on its own thread (it owns all of its state).
/// </summary>
public sealed class EmbeddedServices : IAsyncDisposable
{
    private readonly CancellationTokenSource _stop = new();
    private Thread? _hostThread;

    private EmbeddedServices(LocalServices services, GameServerService gameServer)
    {
        Services = services;
        GameServer = gameServer;
    }

    public LocalServices Services { get; }

    public GameServerService GameServer { get; }

    /// <summary>The credential of this data folder's cinema hosts (the demo host's, and one started beside it).</summary>
    public string HostCredential { get; private init; } = "";

    /// <summary>The demo quiz host (none when not started); ticked on its own thread.</summary>
    public QuizHost? DemoHost { get; private set; }

    /// <summary>The embedded race host on <see cref="LiveGames.RaceDemoCode"/>, when demo hosts were started.</summary>
    public RaceHost? RaceHost { get; private set; }

    /// <summary>The embedded arena host on <see cref="LiveGames.ArenaDemoCode"/>, when demo hosts were started.</summary>
    public ArenaHost? ArenaHost { get; private set; }

    /// <summary>The embedded AR shooter host on <see cref="LiveGames.ShooterDemoCode"/>, when demo hosts were started.</summary>
    public ShooterHost? ShooterHost { get; private set; }

    /// <summary>True when the program is told to use other services (a "--services URL" argument or MARQUEE_SERVICES_URL).</summary>
    public static string? ExternalServicesUrl(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        for (int i = 0; i + 1 < args.Count; i++)
        {
            if (args[i] == "--services")
            {
                return args[i + 1];
            }
        }

        string? env = Environment.GetEnvironmentVariable("MARQUEE_SERVICES_URL");
        return string.IsNullOrWhiteSpace(env) ? null : env;
    }

    public static async Task<EmbeddedServices> StartAsync(EmbeddedOptions? options = null)
    {
        options ??= new EmbeddedOptions();
        Action<string> log = options.Log ?? (line => Marquee.Platform.Log.Info("[services] " + line));
        string dataFolder = options.DataFolder ?? Path.Combine(DataFolders.Persistent, "services");

        // The demo host's credential is made once in the data folder; the game server accepts its verifier.
        string hostCredential = HostCredentials.LoadOrCreateSecret(dataFolder);
        GameServerService gameServer = new(options.GameServerPort, "Marquee", new GameServerOptions
        {
            HostCredentials = [Marquee.Services.GameServer.HostCredential.For("embedded demo host", hostCredential)],

            // Another program on 9933 (a second app, the services run alone) must not stop this start.
            FallBackToFreePort = true,
        });
        var serviceOptions = new LocalServicesOptions
        {
            DataFolder = dataFolder,
            Log = log,
        };
        serviceOptions.Services.Add(gameServer);
        LocalServices services = await LocalServices.StartAsync(serviceOptions).ConfigureAwait(false);
        var embedded = new EmbeddedServices(services, gameServer) { HostCredential = hostCredential };
        LocalServicesBinding.UseLocalServices(services);
        if (options.RegisterDevice)
        {
            await RegisterDeviceAsync(services).ConfigureAwait(false);
        }

        if (options.StartDemoHost)
        {
            embedded.StartHost(options, log);
        }

        return embedded;
    }

    /// <summary>
    /// The desktop program's options: "--no-demo-host" (or MARQUEE_DEMO_HOST=0) leaves code 1234 free for a
    /// host started as its own program (src/cinemahost "--quiz").
    /// </summary>
    public static EmbeddedOptions OptionsFrom(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        bool noHost = args.Contains("--no-demo-host") || Environment.GetEnvironmentVariable("MARQUEE_DEMO_HOST") == "0";
        return new EmbeddedOptions { StartDemoHost = !noHost };
    }

    /// <summary>Blocking start for the desktop program's main thread.</summary>
    public static EmbeddedServices Start(EmbeddedOptions? options = null) => StartAsync(options).GetAwaiter().GetResult();

    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync().ConfigureAwait(false);
        _hostThread?.Join(TimeSpan.FromSeconds(5));
        await Services.StopAsync().ConfigureAwait(false);
        _stop.Dispose();
    }

    private void StartHost(EmbeddedOptions options, Action<string> log)
    {
        // What the host sends is detail: one line each at debug level; its other news (room ready, phones) stays in the log.
        var host = new ScriptedHost(LiveGames.DemoCode, options.Room)
        {
            Output = line =>
            {
                if (line.StartsWith("send", StringComparison.Ordinal) || line.StartsWith("from ", StringComparison.Ordinal))
                {
                    Marquee.Platform.Log.Debug("[services] host: " + OneLine(line));
                }
                else
                {
                    log("host: " + line);
                }
            },
            HostCredential = HostCredential,
        };
        // The cinema's quiz speaks the market's language.
        var quiz = new QuizHost(host, options.Quiz ?? QuizDefinition.Demo(Tivora.MobileComponents.Util.GetRegionDefaultLanguage()));
        DemoHost = quiz;
        host.Start("127.0.0.1", GameServer.Port, GameServer.Zone);
        var raceHost = new ScriptedHost(LiveGames.RaceDemoCode, new HostRoomOptions { GameType = RaceHost.GameType, ResumeScreen = RaceHost.PlayScreen })
        {
            Output = line => log("race host: " + line),
            HostCredential = HostCredential,
        };
        var race = new RaceHost(raceHost);
        RaceHost = race;
        raceHost.Start("127.0.0.1", GameServer.Port, GameServer.Zone);
        var arenaHost = new ScriptedHost(LiveGames.ArenaDemoCode, new HostRoomOptions { GameType = ArenaHost.GameType, ResumeScreen = ArenaHost.PlayScreen })
        {
            Output = line => log("arena host: " + line),
            HostCredential = HostCredential,
        };
        var arena = new ArenaHost(arenaHost);
        ArenaHost = arena;
        arenaHost.Start("127.0.0.1", GameServer.Port, GameServer.Zone);
        var shooterHost = new ScriptedHost(LiveGames.ShooterDemoCode, new HostRoomOptions { GameType = ShooterHost.GameType, AR = true, ResumeScreen = ShooterHost.PlayScreen })
        {
            Output = line => log("shooter host: " + line),
            HostCredential = HostCredential,
        };
        var shooter = new ShooterHost(shooterHost);
        ShooterHost = shooter;
        shooterHost.Start("127.0.0.1", GameServer.Port, GameServer.Zone);
        CancellationToken stop = _stop.Token;
        _hostThread = new Thread(() =>
        {
            try
            {
                while (!stop.IsCancellationRequested && host.State != HostState.Failed)
                {
                    quiz.Tick();
                    if (raceHost.State != HostState.Failed)
                    {
                        race.Tick();
                    }

                    if (arenaHost.State != HostState.Failed)
                    {
                        arena.Tick();
                    }

                    if (shooterHost.State != HostState.Failed)
                    {
                        shooter.Tick();
                    }

                    Thread.Sleep(15);
                }

                if (host.State == HostState.Failed)
                {
                    log("demo host stopped: " + host.Error);
                }
            }
            finally
            {
                quiz.Dispose();
                host.Dispose();
                race.Dispose();
                raceHost.Dispose();
                arena.Dispose();
                arenaHost.Dispose();
                shooter.Dispose();
                shooterHost.Dispose();
            }
        })
        { IsBackground = true, Name = "Demo quiz host" };
        _hostThread.Start();
    }

    /// <summary>Creates (or finds) this device's account, as the "create" choice of the unknown-device screen would.</summary>
    private static async Task RegisterDeviceAsync(LocalServices services)
    {
        if (string.IsNullOrEmpty(MyPrefs.DeviceId))
        {
            MyPrefs.DeviceId = Backend.NewDeviceId();
        }

        using var http = new HttpClient { BaseAddress = services.MainBackendBaseAddress, Timeout = TimeSpan.FromSeconds(10) };
        using HttpResponseMessage response = await http.PostAsJsonAsync("token/login", new { deviceId = MyPrefs.DeviceId, noCreate = false }).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode)
        {
            Marquee.Platform.Log.Warning("Embedded services: the device could not be registered (" + (int)response.StatusCode + ")");
        }
    }

    /// <summary>A multi-line dump as one line.</summary>
    private static string OneLine(string text) =>
        string.Join(' ', text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
}
