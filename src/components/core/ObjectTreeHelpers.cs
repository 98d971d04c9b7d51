using Marquee.Platform;

namespace Tivora.MobileComponents;

/// <summary>Scene-tree helpers of the component library. Main thread.</summary>
public static class ObjectTreeHelpers
{
    /// <summary>Activates the object and every parent up to the root.</summary>
    public static void EnsureActive(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        for (SceneObject? o = obj; o != null; o = o.Parent)
        {
            o.SetActive(true);
        }
    }

    /// <summary>The scene's name, then the separator and name of each object from the root down to obj.</summary>
    public static string GetScenePath(SceneObject obj, char separator) => Util.GetObjectScenePath(obj, separator);
}
