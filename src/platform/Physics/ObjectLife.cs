namespace Marquee.Platform.Physics;

/// <summary>Where an object is in its life, as the worlds see it between frames.</summary>
internal static class ObjectLife
{
    /// <summary>An object on its way out: destroyed (it goes at the frame's end) or below one that is.</summary>
    public static bool IsPendingDestroy(SceneObject obj)
    {
        for (SceneObject? o = obj; o != null; o = o.Parent)
        {
            if (o.DestroyQueued || !o.IsAlive)
            {
                return true;
            }
        }

        return false;
    }
}
