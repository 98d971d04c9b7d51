/*
 * Adds a longer stay and a board-wide blast to the ordinary target. Explode picks the pattern,
 * Blast stores the multiplier and shows the explosion, and Strike then hits the target of each
 * hole reached. The class does not call Explode from its own hit; that is left to code that has
 * the board's columns. Since OnHit marks a target before raising its event, targets that blast
 * each other cannot loop for ever.
 */
using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.SceneData;

namespace Marquee.MiniGames.SequenceWhackAMole;

/// <summary>
/// The plus target: stays up <see cref="extraDelay"/> longer, and when hit strikes the targets in line
/// with its hole (its row and column on a grid board, its diagonals on an offset board), sparing bad
/// targets and skipping empty holes; a struck plus target blasts in its turn. Main thread only.
/// </summary>
public class WhackAMole_PlusHittable : WhackAMole_Hittable
{
    public float extraDelay = 1f;
    public SceneObject? explodeTemplate;
    /// <summary>
    /// Written by Blast and read by Strike, so it must be set before any hole is struck.
    /// </summary>
    public int multiplier;

    /// <summary>
    /// The extra stay is scaled too: a delay of 2 with extraDelay 1 and timeScale 0.5 gives 1.5
    /// seconds.
    /// </summary>
    public override void DespawnAfterDelay(float delay, float timeScale) => ScheduleDespawn((extraDelay + delay) * timeScale);

    public void Explode(WhackAMole_Column[] holes, (int X, int Y) startHole, int multiplier, bool isGrid)
    {
        if (isGrid)
        {
            ExplodePlus(holes, startHole, multiplier);
        }
        else
        {
            ExplodeX(holes, startHole, multiplier);
        }
    }

    /// <summary>
    /// Here X is a column index and Y a row index. On a 3 by 3 board a start at (0, 1) strikes (1,
    /// 1), (2, 1), (0, 2) and (0, 0); the start hole itself is not visited.
    /// </summary>
    public void ExplodePlus(WhackAMole_Column[] holes, (int X, int Y) startHole, int multiplier)
    {
        ArgumentNullException.ThrowIfNull(holes);
        Blast(multiplier);
        (int x, int y) = startHole;
        if (x + 1 <= 2)
        {
            for (int i = x + 1; i < holes.Length; i++)
            {
                Strike(HoleAt(holes, i, y));
            }
        }

        if (x - 1 >= 0)
        {
            // The cap keeps the walk inside the array when the start column lies beyond the last
            // one.
            for (int i = Math.Min(x - 1, holes.Length - 1); i >= 0; i--)
            {
                Strike(HoleAt(holes, i, y));
            }
        }

        if (y + 1 <= 2 && x >= 0 && x < holes.Length)
        {
            for (int j = y + 1; j < Rows(holes, x); j++)
            {
                Strike(HoleAt(holes, x, j));
            }
        }

        if (y - 1 >= 0 && x >= 0 && x < holes.Length)
        {
            for (int j = Math.Min(y - 1, Rows(holes, x) - 1); j >= 0; j--)
            {
                Strike(HoleAt(holes, x, j));
            }
        }
    }

    /// <summary>
    /// Here X is compared with each hole's XId, not with the column index, while Y is still the row
    /// index. Column 0 supplies the row count for the whole board.
    /// </summary>
    public void ExplodeX(WhackAMole_Column[] holes, (int X, int Y) startHole, int multiplier)
    {
        ArgumentNullException.ThrowIfNull(holes);
        Blast(multiplier);
        (int x, int y) = startHole;
        if (y != 0)
        {
            Diagonals(holes, x, y - 1, goingDown: true);
        }

        if (y < Rows(holes, 0) - 1)
        {
            Diagonals(holes, x, y + 1, goingDown: false);
        }
    }

    /// <summary>
    /// Does not call Blast, so the strikes use the multiplier stored last.
    /// </summary>
    public void ExplodeLeft(WhackAMole_Column[] holes, (int X, int Y) currentHole, bool goingDown) => Walk(holes, currentHole, goingDown, -1);

    public void ExplodeRight(WhackAMole_Column[] holes, (int X, int Y) currentHole, bool goingDown) => Walk(holes, currentHole, goingDown, 1);

    /// <summary>
    /// A missing or null column counts as having no rows, which lets HoleAt index without further
    /// checks.
    /// </summary>
    private static int Rows(WhackAMole_Column[] holes, int column) =>
        column >= 0 && column < holes.Length ? holes[column]?.holes.Length ?? 0 : 0;

    private static WhackAMole_Hole? HoleAt(WhackAMole_Column[] holes, int column, int row) =>
        row >= 0 && row < Rows(holes, column) ? holes[column].holes[row] : null;

    /// <summary>One diagonal step from the start row: every column whose hole in the next row sits one to the left or right.</summary>
    private void Diagonals(WhackAMole_Column[] holes, int x, int row, bool goingDown)
    {
        for (int c = 0; c < holes.Length; c++)
        {
            if (HoleAt(holes, c, row) is not { IsAlive: true } hole)
            {
                continue;
            }

            if (hole.XId == x - 1)
            {
                ExplodeLeft(holes, (x - 1, row), goingDown);
            }
            else if (hole.XId == x + 1)
            {
                ExplodeRight(holes, (x + 1, row), goingDown);
            }
        }
    }

    /// <summary>
    /// Strikes the current hole first, then moves diagonally. From a start at (2, 2) going down,
    /// Diagonals finds XId 1 in row 1; the walk strikes it, then XId 0 in row 0, and stops at that
    /// edge.
    /// </summary>
    private void Walk(WhackAMole_Column[] holes, (int X, int Y) currentHole, bool goingDown, int step)
    {
        ArgumentNullException.ThrowIfNull(holes);

        // Each step moves one row towards an edge, so the walk ends within the board's row count.
        (int x, int y) = currentHole;
        while (true)
        {
            for (int c = 0; c < holes.Length; c++)
            {
                if (HoleAt(holes, c, y) is { IsAlive: true } hole && hole.XId == x)
                {
                    Strike(hole);
                }
            }

            if ((y == 0 && goingDown) || y >= Rows(holes, 0) - 1 && !goingDown || y < 0 || y >= Rows(holes, 0))
            {
                return;
            }

            int next = goingDown ? y - 1 : y + 1;
            bool found = false;
            for (int c = 0; c < holes.Length && !found; c++)
            {
                // A gap in the diagonal ends the walk, whereas a hole without a target does not.
                found = HoleAt(holes, c, next) is { IsAlive: true } h && h.XId == x + step;
            }

            if (!found)
            {
                return;
            }

            (x, y) = (x + step, next);
        }
    }

    private void Blast(int multiplier)
    {
        this.multiplier = multiplier;
        if (explodeTemplate != null)
        {
            Quaternion rotation = col?.Transform.Rotation ?? Transform.Rotation;
            Objects.Instantiate(explodeTemplate, Transform.Position - Transform.Up, rotation, Object.Parent);
        }
    }

    /// <summary>
    /// Targets already hit or with their collider off ignore the call in OnHit, so reaching a hole
    /// twice scores once.
    /// </summary>
    private void Strike(WhackAMole_Hole? hole)
    {
        if (hole is { IsAlive: true, Hitable: { IsAlive: true } target } && target is not WhackAMole_BadHittable)
        {
            target.OnHit(hole.Transform.Position - hole.Transform.Forward, multiplier);
        }
    }
}
