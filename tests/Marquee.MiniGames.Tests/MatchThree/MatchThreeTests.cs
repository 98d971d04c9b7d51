using System.Numerics;
using Marquee.MiniGames.MatchThree;
using Marquee.Platform;
using Marquee.Platform.UI;

namespace Marquee.MiniGames.Tests.MatchThree;

public class MatchThreeTests
{
    private const string Name = "MatchThree";

    private static MatchThreeController Board => SceneObject.FindObjectOfType<MatchThreeController>()!;

    private static Vector2 ScreenOf(string item) => MiniGameRun.Find(item).GetComponent<RectTransform>()!.ScreenRect.Center;

    /// <summary>Presses on one item and drags the pointer in steps towards a screen point, holding it there a while.</summary>
    private static void Drag(MiniGameRun run, Vector2 from, Vector2 to, int steps = 12)
    {
        Input.Simulator.PointerDown(from);
        run.Step();
        for (int i = 1; i <= steps; i++)
        {
            Input.Simulator.PointerMove(Vector2.Lerp(from, to, i / (float)steps));
            run.Step();
        }

        run.Step(40);
        Input.Simulator.PointerUp(to);
        run.Step(30);
    }

    [Fact]
    public void The_board_fills_from_the_start_button_swaps_neighbours_and_never_ends()
    {
        using var run = new MiniGameRun(Name);
        Assert.Empty(Board.activeItems);
        run.Tap("StartButton");
        run.Step();
        Assert.Equal(42, Board.currentNumber);
        Assert.Equal(42, Board.activeItems.Count);
        Assert.Equal(new Vector2(6, 7), Board.activeItems[^1].GridPlacement);

        // A mouse passing over items without a press picks nothing.
        foreach (string hovered in new[] { "(4.0, 2.0)", "(5.0, 2.0)", "(5.0, 3.0)" })
        {
            Input.Simulator.PointerMove(ScreenOf(hovered));
            run.Step(2);
        }

        Assert.False(Board.selectionActive);

        // Drag the first item onto its right neighbour: the two change places and names.
        SceneObject first = MiniGameRun.Find("(1.0, 1.0)");
        SceneObject second = MiniGameRun.Find("(2.0, 1.0)");
        Vector3 firstAt = first.Transform.LocalPosition;
        Vector3 secondAt = second.Transform.LocalPosition;
        Drag(run, ScreenOf("(1.0, 1.0)"), ScreenOf("(2.0, 1.0)"));
        Assert.Equal(("(2.0, 1.0)", "(1.0, 1.0)"), (first.Name, second.Name));
        Assert.Equal((secondAt, firstAt), (first.Transform.LocalPosition, second.Transform.LocalPosition));
        Assert.False(Board.selectionActive || Board.swapActive);
        Assert.False(first.FindDeep("Image_Active")!.ActiveSelf);

        // Dragged up off the board, the top-row item slides back to its place.
        SceneObject top = MiniGameRun.Find("(3.0, 1.0)");
        Vector3 topAt = top.Transform.LocalPosition;
        Drag(run, ScreenOf("(3.0, 1.0)"), ScreenOf("(3.0, 1.0)") + new Vector2(0, -300));
        Assert.Equal(topAt, top.Transform.LocalPosition);
        Assert.Equal("(3.0, 1.0)", top.Name);
        Assert.False(Board.selectionActive);

        // Minutes of play later nothing was reported to the host.
        run.Step(60 * 30);
        Assert.Empty(run.Saves);
    }

    [Fact]
    public void The_developer_check_removes_the_run_found_to_the_right_of_an_item()
    {
        using var run = new MiniGameRun(Name);
        run.Tap("StartButton");
        run.Step();

        // The top row all one kind; elsewhere no two neighbours alike.
        MatchThreeController board = Board;
        for (int i = 0; i < board.activeItems.Count; i++)
        {
            MatchThreeController.MatchItem m = board.activeItems[i];
            m.MatchID = m.GridPlacement.Y == 1 ? 4 : (int)(m.GridPlacement.X + m.GridPlacement.Y) % 4;
            board.activeItems[i] = m;
        }

        Input.Simulator.KeyDown(Key.H);
        run.Step(2);
        Input.Simulator.KeyUp(Key.H);
        run.Step();

        // The run is searched from (1, 1) to the right: the five items after it go, the first stays.
        Assert.Equal(37, board.activeItems.Count(m => m.Object is { IsAlive: true }));
        Assert.True(board.activeItems.Where(m => m.GridPlacement.Y == 1).All(m => m.Object!.IsAlive == (m.GridPlacement.X == 1)));
        Assert.Equal(42, board.activeItems.Count);
        Assert.Empty(run.Saves);
    }
}
