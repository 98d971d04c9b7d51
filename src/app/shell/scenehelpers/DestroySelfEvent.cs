using Marquee.Platform;

namespace Marquee.App.Shell;

/// <summary>Scene-bound destruction of its own object, a given one, or the referenced one.</summary>
public sealed class DestroySelfEvent : Component
{
    public SceneObject? ObjectToDestroy;

    public void DestroySelf() => SceneObject.Destroy(Object);

    public void DestroyGO(SceneObject go) => SceneObject.Destroy(go);

    public void DestroyReference()
    {
        if (ObjectToDestroy == null)
        {
            Log.Warning("DestroySelfEvent: no object to destroy on " + Object.Name);
            return;
        }

        SceneObject.Destroy(ObjectToDestroy);
    }
}
