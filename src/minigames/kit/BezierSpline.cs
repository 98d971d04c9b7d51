/*
 * Edits and samples a chain of cubic curves. SetControlPoint, SetControlPointMode, AddCurve and
 * turning Loop on lead to EnforceMode, which rewrites the handle opposite the one it treats as
 * fixed. The sampling methods pass t to Locate, which picks the curve, and hand its four points to
 * Bezier. Both sides rely on n curves having 3n + 1 points and n + 1 modes. Writing the public
 * arrays or the loop field directly skips the joint rules.
 */
using System.Numerics;
using Marquee.Platform;

namespace Marquee.MiniGames.Kit;

/// <summary>
/// Cubic curves joined end to start (3n + 1 points in local space) with a mode per joint that keeps its
/// tangents free, aligned or mirrored, optionally closed into a loop. Points are offsets from the object
/// (rotated and scaled); <see cref="GetWorldPoint"/> adds its position.
/// </summary>
public class BezierSpline : Component
{
    public Vector3[] points = [new(0, 0, 0), new(1, 1, 0), new(2, 0, 0), new(3, 0, 0)];
    public BezierControlPointMode[] modes = [BezierControlPointMode.Mirrored, BezierControlPointMode.Mirrored];
    public bool loop;

    public bool Loop
    {
        get => loop;
        set
        {
            loop = value;
            if (value && points.Length >= 4 && modes.Length > 0)
            {
                modes[^1] = modes[0];
                // Point 0 gets its own value, so delta is zero; with loop already true, the call
                // still copies it onto the last point and enforces the shared joint.
                SetControlPoint(0, points[0]);
            }
        }
    }

    public int CurveCount => (points.Length - 1) / 3;

    public int ControlPointCount => points.Length;

    public Vector3 GetControlPoint(int index) => points[index];

    /// <summary>
    /// A handle shares its joint's mode: indexes 2, 3 and 4 all give 1, the joint at point 3.
    /// </summary>
    public BezierControlPointMode GetControlPointMode(int index) => modes[(index + 1) / 3];

    public void SetControlPointMode(int index, BezierControlPointMode mode)
    {
        int modeIndex = (index + 1) / 3;
        modes[modeIndex] = mode;
        if (loop)
        {
            if (modeIndex == 0)
            {
                modes[^1] = mode;
            }
            else if (modeIndex == modes.Length - 1)
            {
                modes[0] = mode;
            }
        }

        EnforceMode(index);
    }

    public void SetControlPoint(int index, Vector3 point)
    {
        if (index % 3 == 0)
        {
            // Measured before the point is overwritten, so a moved joint carries its handles by
            // the same offset.
            Vector3 delta = point - points[index];
            if (loop)
            {
                if (index == 0)
                {
                    // In a loop the first and last points are one joint, whose handles are
                    // points[1] and points[^2].
                    points[1] += delta;
                    points[^2] += delta;
                    points[^1] = point;
                }
                else if (index == points.Length - 1)
                {
                    points[0] = point;
                    points[1] += delta;
                    points[index - 1] += delta;
                }
                else
                {
                    points[index - 1] += delta;
                    points[index + 1] += delta;
                }
            }
            else
            {
                if (index > 0)
                {
                    points[index - 1] += delta;
                }

                if (index + 1 < points.Length)
                {
                    points[index + 1] += delta;
                }
            }
        }

        points[index] = point;
        EnforceMode(index);
    }

    public Vector3 GetPoint(float t)
    {
        int i = Locate(ref t);
        return Transform.TransformPoint(Bezier.GetPoint(points[i], points[i + 1], points[i + 2], points[i + 3], t)) - Transform.Position;
    }

    public Vector3 GetWorldPoint(float t) => GetPoint(t) + Transform.Position;

    /// <summary>
    /// The derivative is by the t within one curve, so it is not multiplied by CurveCount.
    /// </summary>
    public Vector3 GetVelocity(float t)
    {
        int i = Locate(ref t);
        return Transform.TransformPoint(Bezier.GetFirstDerivative(points[i], points[i + 1], points[i + 2], points[i + 3], t)) - Transform.Position;
    }

    public Vector3 GetDirection(float t) => Bezier.Normalized(GetVelocity(t));

    public void AddCurve()
    {
        Vector3 last = points[^1];
        Array.Resize(ref points, points.Length + 3);
        points[^3] = last + new Vector3(1f, 0f, 0f);
        points[^2] = last + new Vector3(2f, 0f, 0f);
        points[^1] = last + new Vector3(3f, 0f, 0f);
        Array.Resize(ref modes, modes.Length + 1);
        modes[^1] = modes[^2];
        // This is the old end joint, now an inner one: going from 4 to 7 points, index 3 keeps
        // handle 2 and recomputes the new handle 4.
        EnforceMode(points.Length - 4);
        if (loop)
        {
            points[^1] = points[0];
            modes[^1] = modes[0];
            EnforceMode(0);
        }
    }

    private int Locate(ref float t)
    {
        if (t >= 1f)
        {
            t = 1f;
            // Without this case t = 1 would select a curve past the last one and index beyond the
            // array.
            return points.Length - 4;
        }

        // With 7 points, 0.75 becomes 1.5: curve 1, starting at point 3, with a local t of 0.5.
        t = Math.Clamp(t, 0f, 1f) * CurveCount;
        int i = (int)t;
        t -= i;
        return i * 3;
    }

    private void EnforceMode(int index)
    {
        int modeIndex = (index + 1) / 3;
        if (modeIndex >= modes.Length)
        {
            return;
        }

        BezierControlPointMode mode = modes[modeIndex];
        // The ends of an open spline have only one handle, so there is nothing to match.
        if (mode == BezierControlPointMode.Free || (!loop && (modeIndex == 0 || modeIndex == modes.Length - 1)))
        {
            return;
        }

        int middle = modeIndex * 3;
        int fixedIndex;
        int enforcedIndex;
        // The touched handle stays fixed and the opposite one follows; for the joint itself, the
        // incoming handle is kept.
        if (index <= middle)
        {
            fixedIndex = middle - 1;
            if (fixedIndex < 0)
            {
                // Wraps to the second-last point, because the last one duplicates point 0 in a
                // loop.
                fixedIndex = points.Length - 2;
            }

            enforcedIndex = middle + 1;
            if (enforcedIndex >= points.Length)
            {
                enforcedIndex = 1;
            }
        }
        else
        {
            fixedIndex = middle + 1;
            if (fixedIndex >= points.Length)
            {
                fixedIndex = 1;
            }

            enforcedIndex = middle - 1;
            if (enforcedIndex < 0)
            {
                enforcedIndex = points.Length - 2;
            }
        }

        Vector3 middlePoint = points[middle];
        Vector3 tangent = middlePoint - points[fixedIndex];
        if (mode == BezierControlPointMode.Aligned)
        {
            // Aligned keeps the opposite handle's own length and takes only the direction;
            // Mirrored copies both.
            tangent = Bezier.Normalized(tangent) * Vector3.Distance(middlePoint, points[enforcedIndex]);
        }

        points[enforcedIndex] = middlePoint + tangent;
    }
}
