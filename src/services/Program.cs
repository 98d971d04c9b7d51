using System.Runtime.InteropServices;
using Marquee.Services.Http;
using Marquee.Services.LiveGame;

// Starts the local services alone, the same set the app embeds: main backend, bundle host and game server
// (9933, or a free port when that one is taken). Options in ServicesCommandLine. Ctrl+C or SIGTERM stops
// them cleanly (exit 0); a start that fails prints one line and exits 1.
ServicesCommandLine command;
try
{
    command = ServicesCommandLine.Parse(args, Environment.GetEnvironmentVariable("ASPNETCORE_URLS"));
}
catch (ArgumentException ex)
{
    Console.Error.WriteLine("marquee-services: " + ex.Message);
    return 2;
}

string dataFolder = command.DataFolder ?? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Marquee", "services");
using var stop = new CancellationTokenSource();
using PosixSignalRegistration sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
using PosixSignalRegistration sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
using PosixSignalRegistration sigquit = PosixSignalRegistration.Create(PosixSignal.SIGQUIT, Stop);

LocalServices services;
try
{
    services = await StartAsync(command.HttpPort, stop.Token);
}
catch (Exception ex) when (ListenerSockets.IsAddressInUse(ex) && !command.PortGiven)
{
    Console.WriteLine($"Port {command.HttpPort} is in use; taking a free port instead.");
    try
    {
        services = await StartAsync(0, stop.Token);
    }
    catch (Exception again) when (again is IOException or System.Net.Sockets.SocketException or UnauthorizedAccessException or InvalidOperationException)
    {
        Console.Error.WriteLine("marquee-services: could not start: " + again.Message);
        return 1;
    }
}
catch (Exception ex) when (ex is IOException or System.Net.Sockets.SocketException or UnauthorizedAccessException or InvalidOperationException or OperationCanceledException)
{
    Console.Error.WriteLine(ListenerSockets.IsAddressInUse(ex)
        ? $"marquee-services: port {command.HttpPort} is already in use; choose another with --port N (0 for a free one)"
        : "marquee-services: could not start: " + ex.Message);
    return 1;
}

await using (services)
{
    foreach (KeyValuePair<string, string> kv in services.Addresses)
    {
        Console.WriteLine(kv.Key + ": " + kv.Value);
    }

    Console.WriteLine("data: " + services.DataFolder);
    Console.WriteLine("Press Ctrl+C to stop.");
    try
    {
        await Task.Delay(Timeout.Infinite, stop.Token);
    }
    catch (OperationCanceledException)
    {
        // Ctrl+C or SIGTERM: stop below.
    }

    Console.WriteLine("Stopping.");
}

return 0;

Task<LocalServices> StartAsync(int httpPort, CancellationToken cancel)
{
    var options = new LocalServicesOptions { HttpPort = httpPort, DataFolder = dataFolder };
    options.Services.Add(new GameServerService(command.GameServerPort));
    return LocalServices.StartAsync(options, cancel);
}

void Stop(PosixSignalContext context)
{
    // The default handling would end the process at once, before the services close their sockets.
    context.Cancel = true;
    stop.Cancel();
}
