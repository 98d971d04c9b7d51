/*
 * Draws a fixed scene through the real window for five frames, saves a screenshot and checks
 * chosen pixels of it. The draw callback runs inside RaylibHost.Run and shares the frame counter
 * and the measured text size with the test body, which reads the size after the run. Shapes sit in
 * separate areas of the 540 by 960 window, so each sampled pixel tests one feature. Text has no
 * exact expected pixels, so it is judged by counting bright pixels and comparing two lines.
 */
using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.Assets;
using Marquee.Platform.Raylib;
using Marquee.Platform.Rendering;

namespace Marquee.Platform.Tests.Rendering;

/// <summary>Opens the real window (under Xvfb in CI), draws known shapes and reads the screenshot back.</summary>
public class RaylibWindowTests
{
    private static readonly Color Background = Color.FromRgba(10, 20, 30);

    [SkippableFact]
    public void Screenshot_shows_clipped_shapes_textures_render_textures_and_latin_text()
    {
        Skip.If(RaylibHost.DisplayProblem() is not null, RaylibHost.DisplayProblem());

        string path = Path.Combine(Path.GetTempPath(), $"marquee-window-{Guid.NewGuid():N}.png");
        Renderer.Reset(null);
        Engine engine = new();
        Renderer.ClearColor = Background;

        Texture checker = new(2, 2) { Filter = TextureFilter.Point };
        checker.SetPixel(0, 0, Color.Red);
        checker.SetPixel(1, 0, Color.Green);
        checker.SetPixel(0, 1, Color.Blue);
        checker.SetPixel(1, 1, Color.White);
        checker.Apply();
        // Starts red and turns green in the third frame, after it has already been drawn, so a
        // green pixel in the shot proves that Apply refreshes a texture in use.
        Texture changing = new(1, 1) { Filter = TextureFilter.Point };
        changing.SetPixel(0, 0, Color.Red);
        using RenderTexture rt = new(50, 50);
        int frames = 0;
        Vector2 textSize = default;

        Renderer.Draws.Add(0, r =>
        {
            frames++;
            if (frames == 3)
            {
                changing.SetPixel(0, 0, Color.Green);
                changing.Apply();
            }

            r.PushClip(new Rect(0, 0, 100, 100));
            // Nested clips intersect: x 50 to 100 and y 0 to 100 stay open. The samples at (25,
            // 50) and (75, 120) each fall outside one of the two clips.
            r.PushClip(new Rect(50, 0, 200, 200));
            r.DrawRect(new Rect(0, 0, 200, 200), Color.Red);
            r.PopClip();
            r.PopClip();

            r.DrawTexture(checker, new Rect(0, 0, 2, 2), new Rect(200, 0, 100, 100), Color.White);
            r.DrawTexture(changing, new Rect(0, 0, 1, 1), new Rect(320, 0, 40, 40), Color.White);

            r.BeginRenderTexture(rt, Color.Blue);
            // Fills just the top half, so a render texture drawn upside down would swap the green
            // and blue samples.
            r.DrawRect(new Rect(0, 0, 50, 25), Color.Green);
            r.EndRenderTexture();
            r.DrawRenderTexture(rt, new Rect(0, 0, 50, 50), new Rect(400, 0, 100, 100), Color.White);

            // The two triangles list their corners in opposite directions, and both must be filled
            // whatever their winding.
            r.DrawPolygon([new(20, 150), new(80, 150), new(50, 200)], Color.Yellow);
            r.DrawPolygon([new(120, 150), new(150, 200), new(180, 150)], Color.Yellow);

            r.DrawText(null, "æøå", new Vector2(20, 300), 48, Color.White);
            // Reference line for the fallback check: if the font lacked the accented letters, both
            // lines would look much the same.
            r.DrawText(null, "???", new Vector2(20, 400), 48, Color.White);
            textSize = r.Metrics.MeasureText(null, "æøå", 48);
        });

        int code = RaylibHost.Run(engine, new RaylibOptions { ScreenshotPath = path, Frames = 5, Title = "window test" });
        Assert.Equal(0, code);
        Texture shot = Texture.Decode(File.ReadAllBytes(path));
        File.Delete(path);
        Assert.Equal((540, 960), (shot.Width, shot.Height));

        AssertNear(Color.Red, shot.GetPixel(75, 50));
        AssertNear(Background, shot.GetPixel(25, 50));
        AssertNear(Background, shot.GetPixel(75, 120));

        AssertNear(Color.Red, shot.GetPixel(225, 25));
        AssertNear(Color.Green, shot.GetPixel(275, 25));
        AssertNear(Color.Blue, shot.GetPixel(225, 75));
        AssertNear(Color.White, shot.GetPixel(275, 75));
        AssertNear(Color.Green, shot.GetPixel(340, 20));

        AssertNear(Color.Green, shot.GetPixel(450, 25));
        AssertNear(Color.Blue, shot.GetPixel(450, 75));

        AssertNear(Color.Yellow, shot.GetPixel(50, 165));
        AssertNear(Color.Yellow, shot.GetPixel(150, 165));

        bool[] accented = Ink(shot, 300);
        bool[] fallback = Ink(shot, 400);
        int inkA = accented.Count(b => b);
        Assert.True(inkA > 200, $"only {inkA} text pixels for æøå");
        int differing = accented.Zip(fallback).Count(p => p.First != p.Second);
        Assert.True(differing > inkA / 3, $"æøå looks like the fallback glyphs ({differing} of {inkA} pixels differ)");

        int inkRight = 0;
        for (int y = 300; y < 360; y++)
        {
            for (int x = 0; x < 540; x++)
            {
                if (IsInk(shot.GetPixel(x, y)))
                {
                    inkRight = Math.Max(inkRight, x);
                }
            }
        }

        // Ties measuring to drawing: the text starts at x = 20, so its rightmost bright pixel must
        // lie between 80% of the measured width and 2 pixels past its end.
        Assert.InRange(inkRight, 20 + (textSize.X * 0.8f), 20 + textSize.X + 2);
    }

    /// <summary>
    /// Needs a high value in all three channels, which white text has and the dark background does
    /// not.
    /// </summary>
    private static bool IsInk(Color c) => c.R > 0.6f && c.G > 0.6f && c.B > 0.6f;

    /// <summary>
    /// Flags 70 rows from 5 pixels above the text position. Both lines are drawn at the same x, so
    /// equal indexes in two results mean the same spot in the line.
    /// </summary>
    private static bool[] Ink(Texture shot, int top)
    {
        bool[] ink = new bool[540 * 70];
        for (int y = 0; y < 70; y++)
        {
            for (int x = 0; x < 540; x++)
            {
                ink[(y * 540) + x] = IsInk(shot.GetPixel(x, top - 5 + y));
            }
        }

        return ink;
    }

    /// <summary>
    /// Compares the worst channel, ignoring alpha; 0.05 allows about 12 steps of 255.
    /// </summary>
    private static void AssertNear(Color expected, Color actual)
    {
        float d = MathF.Max(MathF.Max(MathF.Abs(expected.R - actual.R), MathF.Abs(expected.G - actual.G)), MathF.Abs(expected.B - actual.B));
        Assert.True(d < 0.05f, $"expected {expected.ToHex()}, got {actual.ToHex()}");
    }
}
