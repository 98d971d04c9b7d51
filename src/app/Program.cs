using Marquee.App;
using Marquee.App.Demo;
using Marquee.Platform;
using Marquee.Platform.Device;
using Marquee.Platform.Raylib;
using Marquee.Platform.Rendering;

// The desktop program: parse the window options, build the first scene (the app's main scene, or
// "--scene demo" / "--scene gallery"), run it in a window (or headless with --headless).
RaylibOptions options;
string scene;
try
{
    options = RaylibOptions.Parse(args);
    scene = SceneOption(options.Rest);
}
catch (ArgumentException ex)
{
    Console.Error.WriteLine(ex.Message);
    return 2;
}

if (options.Headless)
{
    HeadlessHost host = new(options.Width, options.Height);
    if (!Load(host.Engine, scene))
    {
        return 2;
    }

    int frames = host.Run(options.Frames ?? 60);
    Log.Info($"Ran {frames} frames headless, {host.Renderer.TotalDrawCalls} draw calls");
    return 0;
}

Engine engine = new();
Screen.Width = options.Width;
Screen.Height = options.Height;
if (!Load(engine, scene))
{
    return 2;
}

return RaylibHost.Run(engine, options);

static string SceneOption(List<string> rest)
{
    int i = rest.IndexOf("--scene");
    if (i < 0)
    {
        return "main";
    }

    if (i + 1 >= rest.Count)
    {
        throw new ArgumentException("--scene needs a value (main, demo or gallery)");
    }

    return rest[i + 1].ToLowerInvariant();
}

static bool Load(Engine engine, string scene)
{
    switch (scene)
    {
        case "main":
            // "--market XX" and the service-address overrides; links open in the desktop's browser;
            // the log also goes to a file in the data folder.
            Tivora.MobileComponents.Util.ApplyCommandLine(Environment.GetCommandLineArgs());
            UrlOpener.UseSystemBrowser();
            LogFile.Attach(Path.Combine(DataFolders.Persistent, "marquee.log"));

            // The embedded default: local services, game server and demo quiz host on loopback, unless
            // "--services URL" (or MARQUEE_SERVICES_URL) points the app at other services; "--no-demo-host"
            // leaves the demo code to a host run as its own program.
            if (EmbeddedServices.ExternalServicesUrl(Environment.GetCommandLineArgs()) is { } external)
            {
                Tivora.MobileComponents.Util.ServiceBaseOverride = external;
            }
            else
            {
                EmbeddedServices.Start(EmbeddedServices.OptionsFrom(Environment.GetCommandLineArgs()));
            }

            AppBootstrap.Start(engine);
            return true;
        case "demo":
            DemoScene.Load();
            return true;
        case "gallery":
            Marquee.App.Gallery.GalleryScene.Load();
            return true;
        default:
            Console.Error.WriteLine($"Unknown scene \"{scene}\" (main, demo or gallery)");
            return false;
    }
}
