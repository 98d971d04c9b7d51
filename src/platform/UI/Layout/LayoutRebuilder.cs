namespace Marquee.Platform.UI;

/// <summary>
/// Runs layout: per axis, sizes are calculated bottom-up through <see cref="ILayoutElement"/>s, then
/// set top-down by <see cref="ILayoutController"/>s (self controllers first); widths before heights so
/// wrapped text can report its height for the width it got. The UI system runs a pass over every root
/// canvas in the pre-draw stage (and before raycasts) whenever a rect or layout input changed;
/// <see cref="ForceRebuildLayoutImmediate"/> runs one at once. Main thread only.
/// </summary>
public static class LayoutRebuilder
{
    private static bool _dirty = true;
    private static int _passDepth;

    /// <summary>Raised after every layout pass (the frame's pass and each immediate rebuild).</summary>
    public static event Action? LayoutCompleted;

    public static bool IsDirty => _dirty;

    /// <summary>Asks for a layout pass before the next raycast or draw.</summary>
    public static void MarkAllDirty()
    {
        if (_passDepth == 0)
        {
            _dirty = true;
        }
    }

    public static void MarkLayoutForRebuild(RectTransform rect) => MarkAllDirty();

    /// <summary>Lays out the subtree of <paramref name="rect"/> now (after sizing the root canvases).</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        bool wasDirty = _dirty;
        UiSystem.Get()?.RefreshCanvases();
        BeginPass();
        try
        {
            Rebuild(rect);
        }
        finally
        {
            EndPass();
            _dirty = wasDirty && _dirty;
        }
    }

    internal static void BeginPass() => _passDepth++;

    internal static void EndPass()
    {
        _passDepth--;
        if (_passDepth == 0)
        {
            _dirty = false;
            LayoutCompleted?.Invoke();
        }
    }

    internal static void Rebuild(RectTransform root)
    {
        Calculate(root.Object, 0);
        SetLayout(root.Object, 0);
        Calculate(root.Object, 1);
        SetLayout(root.Object, 1);
    }

    private static void Calculate(SceneObject obj, int axis)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        IReadOnlyList<SceneObject> children = obj.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Calculate(children[i], axis);
        }

        IReadOnlyList<Component> comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is ILayoutElement e && comps[i].Enabled)
            {
                if (axis == 0)
                {
                    e.CalculateLayoutInputHorizontal();
                }
                else
                {
                    e.CalculateLayoutInputVertical();
                }
            }
        }
    }

    private static void SetLayout(SceneObject obj, int axis)
    {
        if (!obj.ActiveInHierarchy || obj.Transform is not RectTransform)
        {
            return;
        }

        IReadOnlyList<Component> comps = obj.Components;
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is ILayoutController c && comps[i].Enabled && (c is ILayoutSelfController) == (pass == 0))
                {
                    if (axis == 0)
                    {
                        c.SetLayoutHorizontal();
                    }
                    else
                    {
                        c.SetLayoutVertical();
                    }
                }
            }
        }

        IReadOnlyList<SceneObject> children = obj.Children;
        for (int i = 0; i < children.Count; i++)
        {
            SetLayout(children[i], axis);
        }
    }
}
