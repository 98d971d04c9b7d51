using System.Diagnostics;
using Marquee.Bench;
using Marquee.Platform;
using Marquee.Platform.Rendering;

// Headless frame cost of a scene of 2,000 objects, each with one Update component:
// mean time per frame and bytes allocated per frame in steady state.
// "--ui": the UI canvas benchmark instead (UiBench.cs); "--physics": the physics one (PhysicsBench.cs);
// "--world": the 3D scene (WorldBench.cs).
if (args.Contains("--ui"))
{
    UiBench.Run();
    return;
}

if (args.Contains("--physics"))
{
    PhysicsBench.Run();
    return;
}

if (args.Contains("--world"))
{
    WorldBench.Run();
    return;
}

const int Objects = 2000;
const int Warmup = 300;
const int Measured = 2000;

Log.WriteToConsole = false;
HeadlessHost host = new();
Scene scene = BenchScene.LoadScene(Objects);

host.StepFrames(Warmup);
GC.Collect();
GC.WaitForPendingFinalizers();
GC.Collect();

long before = GC.GetAllocatedBytesForCurrentThread();
int gen0 = GC.CollectionCount(0);
Stopwatch watch = Stopwatch.StartNew();
host.StepFrames(Measured);
watch.Stop();
long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

double msPerFrame = watch.Elapsed.TotalMilliseconds / Measured;
Console.WriteLine($"scene '{scene.Name}': {Objects} objects with Update, {Measured} frames after {Warmup} warm-up");
Console.WriteLine($"frame time: {msPerFrame:0.000} ms ({1000.0 / msPerFrame:0} frames/s)");
Console.WriteLine($"allocated per frame: {(double)allocated / Measured:0.0} bytes ({allocated} bytes in total, {GC.CollectionCount(0) - gen0} gen0 collections)");
Console.WriteLine($"updates run: {Spinner.Updates}");
