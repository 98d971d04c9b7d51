using System.Diagnostics;
using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.Rendering;
using Marquee.Platform.UI;

namespace Marquee.Bench;

/// <summary>
/// Headless frame cost of a UI canvas of 500 widgets: a scrolling list of 125 rows, each a rounded
/// panel, a label and a button with its own label, dragged up and down by a simulated finger every
/// frame (events, raycasts, scrolling, layout of moved rects, drawing). Reports the mean frame time and
/// the bytes allocated per frame in steady state. Run with "--ui".
/// </summary>
public static class UiBench
{
    private const int Rows = 125;
    private const int Warmup = 300;
    private const int Measured = 2000;

    public static void Run()
    {
        Log.WriteToConsole = false;
        HeadlessHost host = new();
        UiSystem.Install(host.Engine);
        ScrollRect scroll = Build();
        InputSimulator sim = host.Engine.Input.Simulator;
        host.Step();

        int frame = 0;
        void Frame()
        {
            // Flick the list: press low, drag up for two seconds (rows scroll by), release, let inertia
            // run; every third flick goes the other way so the list keeps moving.
            int phase = frame % 180;
            bool up = frame / 180 % 3 != 2;
            float y = up ? 860f - (phase * 6f) : 100f + (phase * 6f);
            if (phase == 0)
            {
                sim.PointerDown(new Vector2(270, y));
            }
            else if (phase < 120)
            {
                sim.PointerMove(new Vector2(270, y));
            }
            else if (phase == 120)
            {
                sim.PointerUp(new Vector2(270, y));
            }

            host.Step();
            frame++;
        }

        for (int i = 0; i < Warmup; i++)
        {
            Frame();
        }

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        long before = GC.GetAllocatedBytesForCurrentThread();
        int gen0 = GC.CollectionCount(0);
        long draws = host.Renderer.TotalDrawCalls;
        Stopwatch watch = Stopwatch.StartNew();
        for (int i = 0; i < Measured; i++)
        {
            Frame();
        }

        watch.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        double ms = watch.Elapsed.TotalMilliseconds / Measured;
        Console.WriteLine($"UI canvas: {Rows * 4} widgets in a scrolling list of {Rows} rows, {Measured} frames after {Warmup} warm-up, finger dragging");
        Console.WriteLine($"frame time: {ms:0.000} ms ({1000.0 / ms:0} frames/s), {(host.Renderer.TotalDrawCalls - draws) / (double)Measured:0} draw calls per frame");
        Console.WriteLine($"allocated per frame: {(double)allocated / Measured:0.0} bytes ({allocated} bytes in total, {GC.CollectionCount(0) - gen0} gen0 collections)");
        Console.WriteLine($"list position after the run: {scroll.VerticalNormalizedPosition:0.000}");
    }

    private static ScrollRect Build()
    {
        Canvas canvas = UiFactory.CreateCanvas("Canvas");
        ScrollRect scroll = UiFactory.CreateScrollView(canvas.Object, "List", vertical: true, horizontal: false, out RectTransform content);
        scroll.RectTransform().Stretch();
        VerticalLayoutGroup column = content.Object.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 16;
        column.Padding = new RectOffset(32, 32, 32, 32);
        column.ChildForceExpandHeight = false;
        content.Object.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (int i = 0; i < Rows; i++)
        {
            Image row = UiFactory.CreatePanel(content.Object, "Row" + i, UiTheme.Surface, UiTheme.CornerRadius);
            row.Object.AddComponent<LayoutElement>().PreferredHeight = 160;
            Text label = UiFactory.CreateText(row.Object, "Label", "Showing " + i + " · <b>Cinema</b> " + (i % 7), UiTheme.FontSize);
            label.RectTransform.Stretch(32, 0, 320, 0);
            Button b = UiFactory.CreateButton(row.Object, "Book", "Book");
            RectTransform br = b.RectTransform();
            br.AnchorMin = br.AnchorMax = new Vector2(1, 0.5f);
            br.SizeDelta = new Vector2(240, 100);
            br.AnchoredPosition = new Vector2(-152, 0);
        }

        return scroll;
    }
}
