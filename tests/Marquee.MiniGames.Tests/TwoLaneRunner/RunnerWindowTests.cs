using System.Numerics;
using Marquee.MiniGames.TwoLaneRunner;
using Marquee.Platform;
using Marquee.Platform.Assets;
using Marquee.Platform.Rendering;
using Marquee.Platform.Tests.Rendering;
using Marquee.Tests.Shared;

namespace Marquee.MiniGames.Tests.TwoLaneRunner;

/// <summary>The runner mid-play in the real window (under Xvfb in CI): the GLSL bend draws the road where its CPU twin says.</summary>
public sealed class RunnerWindowTests : IDisposable
{
    public void Dispose() => TwoLaneRunnerController.ResetStatics();

    [SkippableFact]
    public void Mid_play_the_road_bends_away_as_the_CPU_twin_says_and_matches_its_reference()
    {
        WindowShots.SkipWithoutDisplay();
        TwoLaneRunnerController.Random = new Random(7);
        using var run = new MiniGameRun("TwoLaneRunner");
        run.Step(10);

        // A steady bend to the right and a little up, so the picture is the same every run.
        PathMover path = MiniGameRun.Find("Path").GetComponent<PathMover>()!;
        for (int i = 0; i < path.curves.Count; i++)
        {
            path.curves[i] = new Vector4(path.curveRadius, 0.2f, i == 0 ? 0.25f : 0f, 0f);
        }

        path.currentLength = path.ArcLength(0.2f);
        path.SetPath();
        run.Tap("StartButton");
        run.Step(60 + 45);
        Assert.True(TwoLaneRunnerController.GameStarted && !TwoLaneRunnerController.GameEnded);

        Texture shot = WindowShots.Capture(run.World.Engine, 3, "TwoLaneRunner");
        MeshRenderer road = TwoLaneRunnerController.instance!.activeSectionList[^1].FindDeep("Road")!.GetComponent<MeshRenderer>()!;
        Camera cam = Camera.Main!;
        int onRoad = 0, offRoad = 0, samples = 0;
        for (float z = 30f; z <= 60f; z += 2f)
        {
            Vector3 straight = new(0.5f, 0f, z);
            Vector3 bent = cam.WorldToScreenPoint(road.DrawnPosition(straight));
            Vector3 unbent = cam.WorldToScreenPoint(straight);
            samples++;
            onRoad += Asphalt(shot, bent) ? 1 : 0;
            offRoad += Asphalt(shot, unbent) ? 0 : 1;
        }

        Assert.True(onRoad >= samples * 0.8, $"the drawn road lies where the CPU bend puts it: {onRoad} of {samples}");
        Assert.True(offRoad >= samples * 0.8, $"and not on the straight line: {offRoad} of {samples}");
        ReferencePictures.AssertMatches(shot, "twolanerunner-play");
    }

    // The road's dark blue-grey, lit and faded a little towards the sky.
    private static bool Asphalt(Texture shot, Vector3 screen)
    {
        int x = (int)screen.X, y = (int)screen.Y;
        if (x < 0 || y < 0 || x >= shot.Width || y >= shot.Height)
        {
            return false;
        }

        (byte r, byte g, byte b, _) = shot.GetPixel(x, y).ToBytes();
        return r < 110 && g < 115 && b < 130 && b >= r && Math.Abs(r - g) < 20;
    }
}
