using Marquee.Services.GameServer;
using Marquee.Services.Http;

namespace Marquee.Services.LiveGame;

/// <summary>
/// The game server as one of the local services: started after the HTTP host, stopped before it, and
/// registered so that the code check answers its address, port and zone. Port 0 picks a free one.
/// </summary>
public sealed class GameServerService : ILocalService
{
    private readonly GameServerOptions _options;
    private readonly string _zone;
    private readonly Dictionary<string, string> _addresses = new();
    private GameServerHost? _host;
    private ServiceContext? _context;

    public GameServerService(int port = 9933, string zone = "Marquee", GameServerOptions? options = null)
    {
        // A second run on one machine (or a port still held by another program) still starts: the code
        // check names the port actually listened on.
        _options = (options ?? new GameServerOptions { FallBackToFreePort = true }) with { Port = port };
        _zone = zone;
    }

    public string Name => "game-server";

    public IReadOnlyDictionary<string, string> Addresses => _addresses;

    /// <summary>The running server; none before start.</summary>
    public GameServerHost? Host => _host;

    public int Port => _host?.Port ?? 0;

    public string Zone => _zone;

    public async Task StartAsync(ServiceContext context, CancellationToken cancel)
    {
        ArgumentNullException.ThrowIfNull(context);
        GameServerOptions options = _options.Log == null ? _options with { Log = context.Log } : _options;
        // The code check signs join tickets with the key of the same data folder.
        options = options with
        {
            JoinTickets = options.JoinTickets ?? JoinTickets.ForDataFolder(context.DataFolder),
            HostCredentials = [.. options.HostCredentials, .. GameServerSettings.Load(context.DataFolder).HostCredentials],
        };
        var host = new GameServerHost(options);
        await host.StartAsync(cancel).ConfigureAwait(false);
        _host = host;
        _context = context;
        if (_options.Port != 0 && host.Port != _options.Port)
        {
            context.Log("game server: port " + _options.Port.ToString(System.Globalization.CultureInfo.InvariantCulture) + " is taken, listening on " + host.Port.ToString(System.Globalization.CultureInfo.InvariantCulture) + " instead");
        }

        string address = options.BindAddress.ToString();
        _addresses["tcp"] = address + ":" + host.Port.ToString(System.Globalization.CultureInfo.InvariantCulture);
        _addresses["zone"] = _zone;
        GameServerDirectory.Register(context, new GameServerEndpoint(address, host.Port, _zone));
    }

    public async Task StopAsync(CancellationToken cancel)
    {
        if (_context != null)
        {
            GameServerDirectory.Forget(_context);
        }

        if (_host != null)
        {
            await _host.StopAsync().ConfigureAwait(false);
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (_host != null)
        {
            await _host.DisposeAsync().ConfigureAwait(false);
            _host = null;
        }
    }
}
