/*
 * Plays one fixed script through the app twice and compares what each run recorded. Run builds a
 * fresh AppHarness, steps it frame by frame through screen changes, key taps and Back, and notes
 * the renderer's draw-call count after each step. It returns those counts with the log lines, and
 * the test requires both lists to match in order.
 */
using Marquee.App.Shell;

namespace Marquee.App.Tests.Shell;

/// <summary>The main scene run headless with a manual clock and the same inputs twice draws and logs the same.</summary>
public sealed class HeadlessDeterminismTests
{
    [Fact]
    public void Two_runs_with_the_same_inputs_draw_the_same_items_and_log_the_same_lines()
    {
        (List<int> draws, List<string> lines) first = Run();
        (List<int> draws, List<string> lines) second = Run();

        // Logs come first, so a divergence that reaches both lists fails with readable text rather
        // than a bare number.
        Assert.Equal(first.lines, second.lines);
        Assert.Equal(first.draws, second.draws);
    }

    private static (List<int> Draws, List<string> Lines) Run()
    {
        var draws = new List<int>();
        using var app = new AppHarness(featureScreens: true);
        // One count per step gives 240 + 5 × 120 + 4 × 20 + 300 = 1220 entries.
        for (int i = 0; i < 240; i++)
        {
            app.Step();
            draws.Add(app.Host.Renderer.DrawCalls);
        }

        foreach (string screen in new[] { "MenuSettings", "ReadyToPlay", "MenuFriends", "MenuPrizes", "ReadyToPlay" })
        {
            CanvasController.GotoStatic(screen);
            for (int i = 0; i < 120; i++)
            {
                app.Step();
                draws.Add(app.Host.Renderer.DrawCalls);
            }
        }

        foreach (string key in new[] { "Key1", "Key2", "Key3", "Key4" })
        {
            app.Tap(key);
            for (int i = 0; i < 20; i++)
            {
                app.Step();
                draws.Add(app.Host.Renderer.DrawCalls);
            }
        }

        app.Back();
        for (int i = 0; i < 300; i++)
        {
            app.Step();
            draws.Add(app.Host.Renderer.DrawCalls);
        }

        List<string> lines;
        // The log list is copied under its own lock, so a writer holding that lock cannot change
        // it mid-enumeration.
        lock (app.Logs)
        {
            lines = app.Logs.Select(l => l.Level + " " + l.Text).ToList();
        }

        return (draws, lines);
    }
}
