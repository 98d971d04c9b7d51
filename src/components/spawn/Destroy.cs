using System.Collections;
using System.Globalization;
using Marquee.Platform;

namespace Tivora.MobileComponents;

/// <summary>
/// Removes its own object after a (randomised) delay of scaled game time, or objects, components and
/// children on request; an object that is already gone is passed over. Lifecycle: scene component;
/// the delayed removal starts in Start and ends with the object. Main thread only.
/// </summary>
public class Destroy : BaseComponent
{
    public float Delay;

    /// <summary>Up to this many seconds more, chosen at random.</summary>
    public float DelayRandomSpread;

    protected override void Start()
    {
        base.Start();
        if (Delay > 0f || DelayRandomSpread > 0f)
        {
            StartRoutine(DestroyLater());
        }
    }

    public void DestroyNow()
    {
        Log("Destroy.DestroyNow");
        SceneObject.Destroy(Object);
    }

    public void DestroyNow(SceneObject objectToDestroy)
    {
        if (objectToDestroy == null || !objectToDestroy.IsAlive)
        {
            return;
        }

        Log("Destroy.DestroyNow (" + Util.GetObjectScenePath(objectToDestroy, '/') + ")");
        SceneObject.Destroy(objectToDestroy);
    }

    /// <summary>Destroys a component (its object's transform: the whole object).</summary>
    public void DestroyNow(Component objectToDestroy)
    {
        if (objectToDestroy == null || !objectToDestroy.IsAlive)
        {
            return;
        }

        if (objectToDestroy is Transform t)
        {
            DestroyNow(t.Object);
            return;
        }

        Log("Destroy.DestroyNow (" + objectToDestroy.GetType().Name + ")");
        SceneObject.Destroy(objectToDestroy);
    }

    public void DestroyChildrenNow(Component parent)
    {
        if (parent == null || !parent.IsAlive)
        {
            return;
        }

        SceneObject[] children = [.. parent.Object.Children];
        foreach (SceneObject child in children)
        {
            SceneObject.Destroy(child);
        }

        Log("Destroy.DestroyChildrenNow ({0}) destroyed {1} children", Util.GetObjectScenePath(parent.Object, '/'), children.Length);
    }

    private IEnumerator DestroyLater()
    {
        float delay = MathF.Max(Delay, 0f) + (Random.Shared.NextSingle() * MathF.Max(DelayRandomSpread, 0f));
        Log("Destroy in " + delay.ToString("0.###", CultureInfo.InvariantCulture) + " s: " + ScenePath);
        yield return new WaitForSeconds(delay);
        Log("Destroy.Delayed " + ScenePath);
        SceneObject.Destroy(Object);
    }
}
