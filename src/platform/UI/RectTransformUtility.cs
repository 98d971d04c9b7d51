using System.Numerics;

namespace Marquee.Platform.UI;

/// <summary>Min/max box of rect corners in some space (y up).</summary>
public readonly record struct UiBounds(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;

    public Vector3 Size => Max - Min;
}

/// <summary>Conversions between screen points (pixels, origin top-left) and rect spaces.</summary>
public static class RectTransformUtility
{
    /// <summary>The point of the rect's local plane (y up) under a screen point; false if it cannot be mapped.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector2 localPoint)
    {
        rect.EnsureRect();
        Canvas? canvas = RectTransform.RootCanvasOf(rect);
        Vector3 world = Canvas.ScreenToWorld(canvas, screenPoint, rect);
        Vector3 local = rect.InverseTransformPoint(world);
        localPoint = new Vector2(local.X, local.Y);
        return float.IsFinite(local.X) && float.IsFinite(local.Y);
    }

    /// <summary>Same, for callers that pass the event's camera (screen canvases ignore it).</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, object? camera, out Vector2 localPoint) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, out localPoint);

    /// <summary>The world point on the rect's plane under a screen point.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector3 worldPoint)
    {
        bool ok = ScreenPointToLocalPointInRectangle(rect, screenPoint, out Vector2 local);
        worldPoint = rect.TransformPoint(new Vector3(local, 0f));
        return ok;
    }

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint) => rect.ContainsScreenPoint(screenPoint);

    /// <summary>Screen pixels (origin top-left) of a world point of a UI tree.</summary>
    public static Vector2 WorldToScreenPoint(RectTransform? within, Vector3 world) =>
        Canvas.WorldToScreen(within == null ? null : RectTransform.RootCanvasOf(within), world);

    /// <summary>Bounds of a child's rect corners in the local space of <paramref name="root"/>.</summary>
    public static UiBounds CalculateRelativeRectTransformBounds(RectTransform root, RectTransform child)
    {
        root.EnsureRect();
        Span<Vector3> c = stackalloc Vector3[4];
        child.GetWorldCorners(c);
        Matrix4x4 toRoot = root.WorldToLocal;
        Vector3 min = new(float.MaxValue);
        Vector3 max = new(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            Vector3 p = Vector3.Transform(c[i], toRoot);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        return new UiBounds(min, max);
    }

    /// <summary>Bounds of a rect and all its active descendants' rects, in its own local space.</summary>
    public static UiBounds CalculateRelativeRectTransformBounds(RectTransform trans)
    {
        Vector3 min = new(float.MaxValue);
        Vector3 max = new(float.MinValue);
        foreach (RectTransform rt in trans.GetComponentsInChildren<RectTransform>())
        {
            UiBounds b = CalculateRelativeRectTransformBounds(trans, rt);
            min = Vector3.Min(min, b.Min);
            max = Vector3.Max(max, b.Max);
        }

        return new UiBounds(min, max);
    }
}
