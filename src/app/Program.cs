using Marquee.App.Demo;
using Marquee.Platform;
using Marquee.Platform.Raylib;
using Marquee.Platform.Rendering;

// The desktop program: parse the window options, build the first scene, run it in a window
// (or headless with --headless, for machines without a display).
RaylibOptions options;
try
{
    options = RaylibOptions.Parse(args);
}
catch (ArgumentException ex)
{
    Console.Error.WriteLine(ex.Message);
    return 2;
}

if (options.Headless)
{
    HeadlessHost host = new(options.Width, options.Height);
    DemoScene.Load();
    int frames = host.Run(options.Frames ?? 60);
    Log.Info($"Ran {frames} frames headless, {host.Renderer.TotalDrawCalls} draw calls");
    return 0;
}

Engine engine = new();
Screen.Width = options.Width;
Screen.Height = options.Height;
DemoScene.Load();
return RaylibHost.Run(engine, options);
