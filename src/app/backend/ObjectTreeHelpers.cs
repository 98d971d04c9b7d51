using Marquee.Platform;

namespace Marquee.App.BackendClient;

/// <summary>The app's scene-tree helpers: the component library's, reached from the app's namespace. Main thread.</summary>
public static class ObjectTreeHelpers
{
    /// <summary>Activates the object and every parent up to the root.</summary>
    public static void EnsureActive(SceneObject obj) => Tivora.MobileComponents.ObjectTreeHelpers.EnsureActive(obj);

    /// <summary>The scene's name, then separator and name of each object from the root down to obj.</summary>
    public static string GetScenePath(SceneObject obj, char separator) => Tivora.MobileComponents.ObjectTreeHelpers.GetScenePath(obj, separator);
}
