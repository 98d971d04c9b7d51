using Marquee.App;
using Marquee.App.Demo;
using Marquee.Platform;
using Marquee.Platform.Device;
using Marquee.Platform.Raylib;
using Marquee.Platform.Rendering;

// The desktop program: parse the window options, build the first scene (the app's main scene, or
// "--scene demo" / "--scene gallery"), run it in a window (or headless with --headless). Ctrl+C and
// SIGTERM close it like the window's close button: exit 0 once the services and settings are put away.
RaylibOptions options;
string scene;
string? link;
try
{
    options = RaylibOptions.Parse(args);
    scene = SceneOption(options.Rest);
    link = DesktopLinks.LinkOption(options.Rest);
}
catch (ArgumentException ex)
{
    Console.Error.WriteLine(ex.Message);
    return 2;
}

// One app per data folder: a second start hands its link ("--link URL") to the running one and ends.
if (scene == "main" && DesktopLinks.HandOverToRunningApp(link))
{
    Console.WriteLine("Marquee is running already; " + (link == null ? "it keeps running." : "the link was handed to it."));
    return 0;
}

using var stopSignal = new AppStopSignal(RaylibHost.RequestClose);
EmbeddedStart? embedded = null;
try
{
    if (options.Headless)
    {
        HeadlessHost host = new(options.Width, options.Height);
        if (!Load(host.Engine, scene, () => host.ShouldClose = true, out embedded))
        {
            return 2;
        }

        int budget = options.Frames ?? 60;
        int frames = 0;
        while (frames < budget && !stopSignal.Requested && !host.ShouldClose && !AppBootstrap.QuitRequested)
        {
            host.Step();
            frames++;
        }

        Log.Info($"Ran {frames} frames headless, {host.Renderer.TotalDrawCalls} draw calls");
        return embedded?.Failed == true ? 1 : 0;
    }

    Engine engine = new();
    Screen.Width = options.Width;
    Screen.Height = options.Height;
    if (!Load(engine, scene, RaylibHost.RequestClose, out embedded))
    {
        return 2;
    }

    int exit = RaylibHost.Run(engine, options);
    return embedded?.Failed == true ? 1 : exit;
}
finally
{
    DesktopLinks.Stop();
    embedded?.Shutdown();
    if (SettingsStore.Default.IsDirty)
    {
        SettingsStore.Default.Save();
    }
}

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

static bool Load(Engine engine, string scene, Action close, out EmbeddedStart? embedded)
{
    embedded = null;
    switch (scene)
    {
        case "main":
            // "--market XX" and the service-address overrides; links open in the desktop's browser;
            // the log also goes to a file in the data folder.
            Tivora.MobileComponents.Util.ApplyCommandLine(Environment.GetCommandLineArgs());
            Marquee.App.GameCenter.GameCenterBackend.ApplyCommandLine(Environment.GetCommandLineArgs());
            UrlOpener.UseSystemBrowser();
            LogFile.Attach(Path.Combine(DataFolders.Persistent, "marquee.log"));

            // The embedded default: local services, game server and demo quiz host on loopback, unless
            // "--services URL" (or MARQUEE_SERVICES_URL) points the app at other services; "--no-demo-host"
            // leaves the demo code to a host run as its own program.
            if (EmbeddedServices.ExternalServicesUrl(Environment.GetCommandLineArgs()) is { } external)
            {
                // A bare loopback address is the local services run alone: each market has its path there.
                Tivora.MobileComponents.Util.ServiceBaseOverride =
                    Uri.TryCreate(external, UriKind.Absolute, out Uri? bare) && bare.IsLoopback && bare.AbsolutePath == "/"
                        ? Marquee.App.BackendClient.LocalServicesBinding.MarketBase(bare)
                        : external;
                StartApp(engine);
                return true;
            }

            // The window shows the app's loading look from its first frame while the services start.
            embedded = EmbeddedStart.Begin(EmbeddedServices.OptionsFrom(Environment.GetCommandLineArgs()));
            EmbeddedStart start = embedded;
            Marquee.App.Shell.StartupScene.Load(start.Task, _ =>
            {
                if (start.Failed)
                {
                    close();
                    return;
                }

                StartApp(engine);
            });
            return true;
        case "demo":
            DemoScene.Load();
            return true;
        case "gallery":
            Marquee.App.Gallery.GalleryScene.Load();
            return true;
        case "world":
            Marquee.App.World.WorldScene.Load();
            return true;
        case "prizewheel":
            Marquee.App.Rewards.PrizeWheelScene.Load();
            return true;
        default:
            // A mini-game of the content folder on its own ("--scene brickbreaker"), as the "--market" build.
            Tivora.MobileComponents.Util.ApplyCommandLine(Environment.GetCommandLineArgs());
            if (Marquee.App.GameCenter.StandaloneMiniGame.Exists(scene) && Marquee.App.GameCenter.StandaloneMiniGame.Load(engine, scene))
            {
                return true;
            }

            Console.Error.WriteLine($"Unknown scene \"{scene}\" (main, demo, gallery, world, prizewheel or a mini-game of content/minigames)");
            return false;
    }
}

// Pushes come over the services' push channel; the icon badge shows in the window title.
static void StartApp(Engine engine)
{
    if (Tivora.MobileComponents.Util.ServiceBaseOverride != null)
    {
        Marquee.App.Social.DesktopPush.Install(Tivora.MobileComponents.Util.GetRegionBaseUri(false, false), title => RaylibHost.Title = title);
    }

    AppBootstrap.Start(engine);
    DesktopLinks.Listen(DesktopLinks.LinkOption(Environment.GetCommandLineArgs()));
    if (TextHarvestRun.Requested(Environment.GetCommandLineArgs()))
    {
        TextHarvestRun.Begin(Marquee.App.Gallery.CloseOnBackKey.CloseProgram);
    }
}
