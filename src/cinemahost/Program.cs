using System.Globalization;
using Marquee.CinemaHost;

// The scripted cinema-screen host as a console program:
//   dotnet run --project src/cinemahost -- --code 1234 --script file.json [--host 127.0.0.1] [--port 9933] [--zone BasicExamples]
// It runs until the script has finished (and --stay was not given) or Ctrl+C.
return HostProgram.Run(args);

/// <summary>Command-line entry of the scripted host.</summary>
internal static class HostProgram
{
    public static int Run(string[] args)
    {
        string? code = null;
        string? scriptPath = null;
        string host = "127.0.0.1";
        int port = 9933;
        string zone = "BasicExamples";
        bool stay = false;
        try
        {
            for (int i = 0; i < args.Length; i++)
            {
                switch (args[i])
                {
                    case "--code": code = args[++i]; break;
                    case "--script": scriptPath = args[++i]; break;
                    case "--host": host = args[++i]; break;
                    case "--port": port = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                    case "--zone": zone = args[++i]; break;
                    case "--stay": stay = true; break;
                    default: return Usage("unknown argument " + args[i]);
                }
            }
        }
        catch (Exception ex) when (ex is IndexOutOfRangeException or FormatException or OverflowException)
        {
            return Usage("bad arguments");
        }

        if (code is not { Length: > 0 })
        {
            return Usage("--code is required");
        }

        HostScript script;
        try
        {
            script = scriptPath == null ? new HostScript() : HostScript.Load(scriptPath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException or System.Text.Json.JsonException or InvalidOperationException)
        {
            Console.Error.WriteLine("Cannot read the script: " + ex.Message);
            return 2;
        }

        stay |= scriptPath == null;
        using var cancel = new CancellationTokenSource();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            cancel.Cancel();
        };

        using var sh = new ScriptedHost(code, script.Room) { Output = line => Console.WriteLine("[host " + code + "] " + line) };
        sh.Start(host, port, zone);
        sh.Play(script);
        while (!cancel.IsCancellationRequested)
        {
            sh.Tick();
            if (sh.State == HostState.Failed)
            {
                Console.Error.WriteLine("Host stopped: " + sh.Error);
                return 1;
            }

            if (sh.IsReady && sh.Script!.IsDone && !stay)
            {
                Console.WriteLine("[host " + code + "] script finished");
                return 0;
            }

            Thread.Sleep(16);
        }

        return 0;
    }

    private static int Usage(string why)
    {
        Console.Error.WriteLine(why);
        Console.Error.WriteLine("usage: --code CODE [--script FILE.json] [--host ADDRESS] [--port N] [--zone NAME] [--stay]");
        return 64;
    }
}
