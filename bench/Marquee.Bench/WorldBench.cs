using System.Diagnostics;
using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.Rendering;

namespace Marquee.Bench;

/// <summary>
/// Headless frame cost of a 3D scene of 500 meshes (cubes, spheres, cylinders and capsules on a grid,
/// one in five transparent, every tenth off screen), a sun and four point lights, one perspective
/// camera that turns a little every frame so the culling and the sort really run. Reports the mean
/// frame time and the bytes allocated per frame in steady state. Run with "--world".
/// </summary>
public static class WorldBench
{
    private const int Meshes = 500;
    private const int Warmup = 300;
    private const int Measured = 2000;

    public static void Run()
    {
        Log.WriteToConsole = false;
        HeadlessHost host = new();
        Camera camera = Build();
        host.Step();

        for (int i = 0; i < Warmup; i++)
        {
            Frame(host, camera, i);
        }

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        long before = GC.GetAllocatedBytesForCurrentThread();
        int gen0 = GC.CollectionCount(0);
        Stopwatch watch = Stopwatch.StartNew();
        for (int i = 0; i < Measured; i++)
        {
            Frame(host, camera, Warmup + i);
        }

        watch.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        double ms = watch.Elapsed.TotalMilliseconds / Measured;
        Console.WriteLine($"3D scene: {Meshes} meshes, 5 lights, {Measured} frames after {Warmup} warm-up");
        Console.WriteLine($"frame time: {ms:0.000} ms ({1000.0 / ms:0} frames/s), meshes drawn in the last frame: {host.Renderer.MeshDraws}");
        Console.WriteLine($"allocated per frame: {(double)allocated / Measured:0.0} bytes ({allocated} bytes in total, {GC.CollectionCount(0) - gen0} gen0 collections)");
    }

    private static void Frame(HeadlessHost host, Camera camera, int i)
    {
        camera.Transform.EulerAngles = new Vector3(25, MathF.Sin(i * 0.01f) * 10f, 0);
        host.Step();
    }

    private static Camera Build()
    {
        var cam = new SceneObject("camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 14, -30);
        Camera camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 70;
        var sun = new SceneObject("sun").AddComponent<Light>();
        sun.Transform.EulerAngles = new Vector3(50, 30, 0);
        for (int i = 0; i < 4; i++)
        {
            Light lamp = new SceneObject($"lamp {i}").AddComponent<Light>();
            lamp.Type = LightType.Point;
            lamp.Transform.Position = new Vector3((i * 10) - 15, 3, 0);
        }

        PrimitiveType[] kinds = [PrimitiveType.Cube, PrimitiveType.Sphere, PrimitiveType.Cylinder, PrimitiveType.Capsule];
        var opaque = new Material[8];
        for (int m = 0; m < opaque.Length; m++)
        {
            opaque[m] = new Material("Standard") { Color = new Color(m / 8f, 0.5f, 1f - (m / 8f)) };
        }

        var glass = new Material("Transparent/Diffuse") { Color = new Color(0.5f, 0.8f, 1f, 0.5f) };
        for (int i = 0; i < Meshes; i++)
        {
            var obj = new SceneObject($"mesh {i}");
            int x = i % 25;
            int z = i / 25;
            // Every tenth mesh stands behind the camera, to be culled.
            obj.Transform.Position = i % 10 == 9 ? new Vector3(x, 0, -60 - z) : new Vector3((x - 12) * 1.6f, 0.5f, z * 1.6f);
            obj.AddComponent<MeshFilter>().Primitive = kinds[i % kinds.Length];
            obj.AddComponent<MeshRenderer>().SharedMaterial = i % 5 == 4 ? glass : opaque[i % opaque.Length];
        }

        return camera;
    }
}
