/*
 * Checks the frame cycle of the headless host and renderer without a window. Drawables are
 * registered in the static Renderer.Draws, either by a Box component or as a callback with an
 * order number; each host step then runs them in order between the start and end of a frame. The
 * renderer counts calls and, with Record on, keeps the frame's commands, which the tests compare
 * by kind, colour, clip or target. A frame's first command is its clear, which is why several
 * checks skip one.
 */
using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.Assets;
using Marquee.Platform.Rendering;

namespace Marquee.Platform.Tests.Rendering;

public class HeadlessRendererTests
{
    /// <summary>
    /// Joins the draw list when enabled and leaves it when disabled, so deactivating its object
    /// takes it out of the frame. Its colour identifies it in the recorded commands.
    /// </summary>
    private sealed class Box : Component, IDrawable
    {
        public int DrawOrder { get; set; }

        public Color Color { get; set; } = Color.White;

        public Action<IRenderer>? Extra { get; set; }

        public void Draw(IRenderer renderer)
        {
            renderer.DrawRect(new Rect(Transform.Position.X, Transform.Position.Y, 10, 10), Color);
            Extra?.Invoke(renderer);
        }

        protected internal override void OnEnable() => Renderer.Draws.Add(this);

        protected internal override void OnDisable() => Renderer.Draws.Remove(this);
    }

    private static Box AddBox(string name, int order, Color color)
    {
        Box b = new SceneObject(name).AddComponent<Box>();
        // The order is assigned after the component is added, so the list has to respect orders
        // that change later, as the move from -1 to 10 in the first test also requires.
        b.DrawOrder = order;
        b.Color = color;
        return b;
    }

    [Fact]
    public void Frames_draw_registered_objects_by_order_then_registration_and_follow_activation()
    {
        HeadlessHost host = new();
        host.Renderer.Record = true;
        Box late = AddBox("late", 5, Color.Red);
        Box first = AddBox("first", -1, Color.Green);
        AddBox("tie", 5, Color.Blue);

        host.Step();
        // One clear plus three rectangles. "late" and "tie" share order 5, so the one registered
        // first is drawn first.
        Assert.Equal(4, host.Renderer.DrawCalls);
        Assert.Equal(DrawKind.Clear, host.Renderer.Commands[0].Kind);
        Assert.Equal([Color.Green, Color.Red, Color.Blue], host.Renderer.Commands.Skip(1).Select(c => c.Color));

        late.Object.SetActive(false);
        first.DrawOrder = 10;
        host.Step();
        Assert.Equal([Color.Blue, Color.Green], host.Renderer.Commands.Skip(1).Select(c => c.Color));
        Assert.Equal(2, host.Renderer.FramesDrawn);
        // Four calls in the first frame and three in the second, since one box is inactive.
        Assert.Equal(7, host.Renderer.TotalDrawCalls);
    }

    [Fact]
    public void Removing_and_adding_while_drawing_is_safe_and_a_throwing_drawable_does_not_stop_the_frame()
    {
        HeadlessHost host = new();
        host.Renderer.Record = true;
        List<string> logged = new();
        Action<LogLevel, string> sink = (_, m) => logged.Add(m);
        Log.AddSink(sink);
        bool prev = Log.WriteToConsole;
        Log.WriteToConsole = false;
        try
        {
            Box victim = AddBox("victim", 2, Color.Red);
            IDrawable? added = null;
            // Runs first, at order 0, and changes the list while it is being walked. The ??= adds
            // the circle only once, although this callback runs in every frame.
            Renderer.Draws.Add(0, r =>
            {
                Renderer.Draws.Remove(victim);
                added ??= Renderer.Draws.Add(1, rr => rr.DrawCircle(Vector2.Zero, 1, Color.Yellow));
            });
            Renderer.Draws.Add(1, _ => throw new InvalidOperationException("broken drawable"));
            AddBox("survivor", 3, Color.Green);

            host.Step();
            // The removed victim is skipped in the same frame, while the circle has to wait for
            // the next one. The exception is logged and the survivor still gets its turn.
            Assert.Equal([DrawKind.Clear, DrawKind.Rect], host.Renderer.Commands.Select(c => c.Kind));
            Assert.Contains(logged, m => m.Contains("broken drawable"));

            host.Step();
            Assert.Equal([DrawKind.Clear, DrawKind.Circle, DrawKind.Rect], host.Renderer.Commands.Select(c => c.Kind));
            // The two callbacks, the circle and the survivor; the throwing callback stays
            // registered.
            Assert.Equal(4, Renderer.Draws.Count);
        }
        finally
        {
            // The log is static, so its sink and console setting are put back even if an assertion
            // fails.
            Log.RemoveSink(sink);
            Log.WriteToConsole = prev;
        }
    }

    [Fact]
    public void Clips_nest_by_intersection_and_are_recorded_with_each_draw()
    {
        HeadlessHost host = new();
        host.Renderer.Record = true;
        Renderer.Draws.Add(0, r =>
        {
            r.PushClip(new Rect(0, 0, 100, 100));
            r.DrawRect(new Rect(10, 10, 5, 5), Color.White);
            r.PushClip(new Rect(50, 80, 100, 100));
            r.DrawRect(new Rect(0, 0, 40, 40), Color.White);
            r.PushClip(new Rect(500, 500, 10, 10));
            r.DrawRect(new Rect(0, 0, 40, 40), Color.White);
            r.PopClip();
            r.PopClip();
            r.DrawRect(new Rect(0, 0, 1, 1), Color.White);
            r.PopClip();
            r.DrawRect(new Rect(0, 0, 1, 1), Color.White);
        });

        host.Step();
        DrawCommand[] rects = host.Renderer.Commands.Where(c => c.Kind == DrawKind.Rect).ToArray();
        Assert.Equal(new Rect(0, 0, 100, 100), rects[0].Clip);
        // The overlap of 0 to 100 with the second clip runs from x 50 to 100 and y 80 to 100,
        // hence 50 by 20. The rectangle drawn there ends at 40, so it is recorded but not visible.
        Assert.Equal(new Rect(50, 80, 50, 20), rects[1].Clip);
        Assert.False(rects[1].IsVisible);
        // Clips that do not overlap give an empty clip, which differs from null, the value for no
        // clipping at all.
        Assert.True(rects[2].Clip!.Value.IsEmpty);
        Assert.Equal(new Rect(0, 0, 100, 100), rects[3].Clip);
        Assert.Null(rects[4].Clip);
        Assert.Null(host.Renderer.CurrentClip);
    }

    [Fact]
    public void Misuse_fails_loudly()
    {
        // The order of calls matters: each one is wrong for the state the renderer is in, first
        // outside a frame, then inside one, then after it has ended.
        HeadlessRenderer r = new();
        Assert.Throws<InvalidOperationException>(() => r.DrawRect(default, Color.White));
        r.BeginFrame(Color.Black);
        Assert.Throws<InvalidOperationException>(r.PopClip);
        Assert.Throws<InvalidOperationException>(r.EndRenderTexture);
        Assert.Throws<InvalidOperationException>(() => r.BeginFrame(Color.Black));
        r.EndFrame();
        Assert.Throws<InvalidOperationException>(r.EndFrame);
    }

    [Fact]
    public void Render_textures_take_the_draws_between_begin_and_end()
    {
        HeadlessHost host = new(300, 200);
        host.Renderer.Record = true;
        using RenderTexture rt = new(64, 32) { Name = "rt" };
        int insideWidth = 0;
        Renderer.Draws.Add(0, r =>
        {
            r.BeginRenderTexture(rt, Color.Clear);
            // While a render texture is the target, Width reports the texture's 64 rather than the
            // screen's 300.
            insideWidth = r.Width;
            r.DrawRect(new Rect(0, 0, 4, 4), Color.Red);
            r.EndRenderTexture();
            r.DrawRenderTexture(rt, new Rect(0, 0, 64, 32), new Rect(10, 10, 128, 64), Color.White);
        });

        host.Step();
        Assert.Equal(64, insideWidth);
        Assert.Equal(300, host.Renderer.Width);
        DrawCommand[] cmds = host.Renderer.Commands.ToArray();
        // Beginning the texture records a clear of its own, so the targets are the screen clear,
        // the texture's clear and rectangle, and the final draw back on the screen.
        Assert.Equal([null, rt, rt, null], cmds.Select(c => c.Target));
        Assert.Equal(DrawKind.RenderTexture, cmds[3].Kind);
        Texture read = host.Renderer.ReadPixels(rt);
        Assert.Equal((64, 32), (read.Width, read.Height));
    }

    [Theory]
    [InlineData("", 0, 0, 0)]
    [InlineData("abcd", 0, 4 * 0.55 * 20, 24)]
    [InlineData("abcd", 2, (4 * 0.55 * 20) + 6, 24)]
    [InlineData("ab\nabcde", 0, 5 * 0.55 * 20, 48)]
    [InlineData("æøå…", 1, (4 * 0.55 * 20) + 3, 24)]
    public void Headless_text_measures_deterministically(string text, float spacing, double width, double height)
    {
        Vector2 size = HeadlessFontMetrics.Instance.MeasureText(null, text, 20f, spacing);
        Assert.Equal((float)width, size.X, 3);
        Assert.Equal((float)height, size.Y, 3);
    }

    [Fact]
    public void Host_steps_the_engine_with_its_manual_clock_and_tracks_screen_size()
    {
        HeadlessHost host = new(540, 960);
        host.StepFrames(3, 0.5f);
        // The clock moves only by the steps given: 3 * 0.5 = 1.5 seconds.
        Assert.Equal(1.5, host.Clock.Seconds, 6);
        Assert.Equal(3, Time.FrameCount);
        Assert.Equal(3, host.Renderer.FramesDrawn);

        host.Resize(1080, 1920);
        host.Step();
        Assert.Equal((1080, 1920), (Screen.Width, Screen.Height));
        Assert.Equal(1080, host.Renderer.Width);

        host.DrawEnabled = false;
        host.Step();
        // Three frames plus the one after the resize; the step with drawing switched off adds
        // none.
        Assert.Equal(4, host.Renderer.FramesDrawn);

        host.ShouldClose = true;
        Assert.Equal(0, host.Run(10));
    }
}
