using System.Diagnostics;
using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.Physics;

namespace Marquee.Bench;

/// <summary>
/// 1,000 3D bodies and 1,000 2D bodies (each world on its own engine) dropped onto a floor: time and
/// bytes allocated per physics step while they fall and bounce, and once they have settled. One
/// engine frame of exactly one fixed step is one physics step.
/// </summary>
internal static class PhysicsBench
{
    private const int Bodies = 1000;
    private const float Step = 0.02f;

    public static void Run()
    {
        Log.WriteToConsole = false;
        Measure("3D", Build3D);
        Measure("2D", Build2D);
    }

    private static void Measure(string name, Action build)
    {
        // A first run warms the code up (the runtime compiles hot methods again after their first calls).
        Run(build, out _, out _);
        Run(build, out (double Ms, double Bytes) falling, out (double Ms, double Bytes) settled);
        Console.WriteLine($"{name}: {Bodies} bodies onto a floor, falling and landing (steps 5-105): {falling.Ms:0.000} ms/step, {falling.Bytes:0} B/step; settled (steps 500-1500): {settled.Ms:0.000} ms/step, {settled.Bytes:0} B/step");
    }

    private static void Run(Action build, out (double Ms, double Bytes) falling, out (double Ms, double Bytes) settled)
    {
        var engine = new Engine { FixedDeltaTime = Step };
        build();

        // The first steps make the engine bodies.
        engine.StepFrames(5, Step);
        falling = Time(engine, 100);
        engine.StepFrames(395, Step);
        settled = Time(engine, 1000);
    }

    private static (double Ms, double Bytes) Time(Engine engine, int steps)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Stopwatch watch = Stopwatch.StartNew();
        engine.StepFrames(steps, Step);
        watch.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        return (watch.Elapsed.TotalMilliseconds / steps, (double)allocated / steps);
    }

    private static void Build3D()
    {
        var floor = new SceneObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(100, 1, 100);
        var random = new Random(14);
        for (int i = 0; i < Bodies; i++)
        {
            var body = new SceneObject("Body" + i);
            body.Transform.Position = new Vector3(((i % 32) - 16) * 1.5f, 1f + (random.NextSingle() * 6f), ((i / 32) - 16) * 1.5f);
            if (i % 2 == 0)
            {
                body.AddComponent<BoxCollider>().Size = new Vector3(0.8f);
            }
            else
            {
                body.AddComponent<SphereCollider>().Radius = 0.4f;
            }

            body.AddComponent<Rigidbody>();
        }
    }

    private static void Build2D()
    {
        var floor = new SceneObject("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider2D>().Size = new Vector2(400, 1);
        var random = new Random(14);
        for (int i = 0; i < Bodies; i++)
        {
            var body = new SceneObject("Body" + i);
            body.Transform.Position = new Vector3(((i % 200) - 100) * 1.5f, 1f + ((i / 200) * 1.5f) + (random.NextSingle() * 0.5f), 0f);
            if (i % 2 == 0)
            {
                body.AddComponent<BoxCollider2D>().Size = new Vector2(0.8f);
            }
            else
            {
                body.AddComponent<CircleCollider2D>().Radius = 0.4f;
            }

            body.AddComponent<Rigidbody2D>();
        }
    }
}
