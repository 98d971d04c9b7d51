namespace Marquee.Platform.UI;

/// <summary>
/// A group setting for an object and everything under it: an alpha multiplied into every graphic,
/// whether its selectables take input (<see cref="Interactable"/>), and whether its graphics can be hit
/// by the pointer at all (<see cref="BlocksRaycasts"/>). Groups multiply down the tree unless one
/// <see cref="IgnoreParentGroups"/>. Read each frame by drawing and raycasting; main thread only.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;

    public bool IgnoreParentGroups { get; set; }

    /// <summary>Whether the object's groups (up to one that ignores its parents) all allow input.</summary>
    public static bool AllowsInput(SceneObject obj)
    {
        for (SceneObject? o = obj; o != null; o = o.Parent)
        {
            IReadOnlyList<Component> cList = o.Components;
            for (int cIndex = 0; cIndex < cList.Count; cIndex++)
            {
                Component c = cList[cIndex];
                if (c is CanvasGroup { Enabled: true } g)
                {
                    if (!g.Interactable)
                    {
                        return false;
                    }

                    if (g.IgnoreParentGroups)
                    {
                        return true;
                    }
                }
            }
        }

        return true;
    }

    /// <summary>The alpha the object's graphics are drawn with (product of its groups).</summary>
    public static float EffectiveAlpha(SceneObject obj)
    {
        float a = 1f;
        for (SceneObject? o = obj; o != null; o = o.Parent)
        {
            IReadOnlyList<Component> cList = o.Components;
            for (int cIndex = 0; cIndex < cList.Count; cIndex++)
            {
                Component c = cList[cIndex];
                if (c is CanvasGroup { Enabled: true } g)
                {
                    a *= g.Alpha;
                    if (g.IgnoreParentGroups)
                    {
                        return a;
                    }
                }
            }
        }

        return a;
    }
}
