using System.Globalization;
using Marquee.Services.Http;

// Starts the local services alone: "--port N" (default 5080, 0 for a free one), "--data DIR".
var options = new LocalServicesOptions { HttpPort = 5080 };
for (int i = 0; i + 1 < args.Length; i++)
{
    switch (args[i])
    {
        case "--port":
            options.HttpPort = int.Parse(args[++i], CultureInfo.InvariantCulture);
            break;
        case "--data":
            options.DataFolder = args[++i];
            break;
    }
}

options.DataFolder ??= Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Marquee", "services");

await using LocalServices services = await LocalServices.StartAsync(options);
foreach (KeyValuePair<string, string> kv in services.Addresses)
{
    Console.WriteLine(kv.Key + ": " + kv.Value);
}

Console.WriteLine("data: " + services.DataFolder);
Console.WriteLine("Press Ctrl+C to stop.");
using var stop = new CancellationTokenSource();
Console.CancelKeyPress += (_, e) =>
{
    e.Cancel = true;
    stop.Cancel();
};
AppDomain.CurrentDomain.ProcessExit += (_, _) => stop.Cancel();
try
{
    await Task.Delay(Timeout.Infinite, stop.Token);
}
catch (OperationCanceledException)
{
    // Normal stop.
}
