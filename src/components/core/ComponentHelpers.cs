using Marquee.Platform;

namespace Tivora.MobileComponents;

/// <summary>Helpers over components. Main thread.</summary>
public static class ComponentHelpers
{
    /// <summary>True when the component's object or one of its parents carries the tag "EditorOnly".</summary>
    public static bool IsEditorOnly(Component c)
    {
        ArgumentNullException.ThrowIfNull(c);
        for (SceneObject? o = c.Object; o != null; o = o.Parent)
        {
            if (o.Tag == "EditorOnly")
            {
                return true;
            }
        }

        return false;
    }

    public static void EnsureActive(Component c)
    {
        ArgumentNullException.ThrowIfNull(c);
        ObjectTreeHelpers.EnsureActive(c.Object);
    }
}
