/*
 * Answers size queries for one object by scanning its components on each call; nothing is cached.
 * The axis methods pick a width or height method, and those call Get with a property number: 0 to
 * 2 for minimum, preferred and flexible width, 3 to 5 for the same heights. Get then lets the
 * enabled layout elements compete by priority. IsIgnored is a separate check.
 */
namespace Marquee.Platform.UI;

/// <summary>Reads the combined layout sizes of an object's <see cref="ILayoutElement"/>s.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) =>
        axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);

    public static float GetPreferredSize(RectTransform rect, int axis) =>
        axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);

    public static float GetFlexibleSize(RectTransform rect, int axis) =>
        axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => Get(rect, 0, 0f);

    /// <summary>
    /// Taking the larger of minimum and preferred keeps the result from falling below the minimum:
    /// minimum 80 with preferred 50 gives 80.
    /// </summary>
    public static float GetPreferredWidth(RectTransform rect) => MathF.Max(Get(rect, 0, 0f), Get(rect, 1, 0f));

    public static float GetFlexibleWidth(RectTransform rect) => Get(rect, 2, 0f);

    public static float GetMinHeight(RectTransform rect) => Get(rect, 3, 0f);

    public static float GetPreferredHeight(RectTransform rect) => MathF.Max(Get(rect, 3, 0f), Get(rect, 4, 0f));

    public static float GetFlexibleHeight(RectTransform rect) => Get(rect, 5, 0f);

    public static bool IsIgnored(SceneObject obj)
    {
        IReadOnlyList<Component> cList = obj.Components;
        for (int cIndex = 0; cIndex < cList.Count; cIndex++)
        {
            Component c = cList[cIndex];
            // A disabled component's request to be ignored doesn't count.
            if (c is ILayoutIgnorer { IgnoreLayout: true } && c.Enabled)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The highest priority wins even with a smaller value, and equal priorities take the larger:
    /// 30 and 50 at priority 0 give 50, but adding 20 at priority 1 gives 20. With no usable value
    /// the fallback is returned.
    /// </summary>
    private static float Get(RectTransform rect, int property, float fallback)
    {
        float best = fallback;
        int bestPriority = int.MinValue;
        IReadOnlyList<Component> cList = rect.Object.Components;
        for (int cIndex = 0; cIndex < cList.Count; cIndex++)
        {
            Component c = cList[cIndex];
            if (c is not ILayoutElement e || !c.Enabled)
            {
                continue;
            }

            float v = property switch
            {
                0 => e.MinWidth,
                1 => e.PreferredWidth,
                2 => e.FlexibleWidth,
                3 => e.MinHeight,
                4 => e.PreferredHeight,
                _ => e.FlexibleHeight,
            };
            // A negative value means the element has no opinion, so it is skipped before its
            // priority can displace another's.
            if (v < 0f)
            {
                continue;
            }

            int p = e.LayoutPriority;
            if (p > bestPriority)
            {
                best = v;
                bestPriority = p;
            }
            else if (p == bestPriority && v > best)
            {
                best = v;
            }
        }

        return best;
    }
}
