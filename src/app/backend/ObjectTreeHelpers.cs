using System.Text;
using Marquee.Platform;

namespace Marquee.App.BackendClient;

/// <summary>The app's scene-tree helpers (equal to the component library's). Main thread.</summary>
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

    /// <summary>The scene's name, then separator and name of each object from the root down to obj.</summary>
    public static string GetScenePath(SceneObject obj, char separator)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var names = new Stack<string>();
        for (SceneObject? o = obj; o != null; o = o.Parent)
        {
            names.Push(o.Name);
        }

        var sb = new StringBuilder(obj.Scene?.Name ?? string.Empty);
        foreach (string n in names)
        {
            sb.Append(separator).Append(n);
        }

        return sb.ToString();
    }
}
