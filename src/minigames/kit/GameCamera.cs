using Marquee.Platform;
using Marquee.Platform.Rendering;

namespace Marquee.MiniGames.Kit;

/// <summary>
/// The camera a game's touches go through: the enabled "MainCamera" of the game's own scene. Loaded by
/// the game centre over the app, <see cref="Camera.Main"/> is the app's own camera (enabled first), whose
/// rays and world points do not pass where the player sees the board; it is only the fallback for a scene
/// without a main camera of its own. Main thread only.
/// </summary>
public static class GameCamera
{
    public static Camera? Of(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        foreach (SceneObject root in component.Object.Scene?.RootObjects ?? [])
        {
            foreach (Camera c in root.GetComponentsInChildren<Camera>())
            {
                if (c.Enabled && c.Object.ActiveInHierarchy && c.Object.Tag == Camera.MainCameraTag)
                {
                    return c;
                }
            }
        }

        return Camera.Main;
    }

    /// <summary>The cached camera while it is alive and enabled, else the scene's camera found again.</summary>
    public static Camera? Cached(Component component, ref Camera? cache)
    {
        if (cache is not { IsAlive: true, Enabled: true })
        {
            cache = Of(component);
        }

        return cache;
    }
}
