/*
 * Offers three ways to place a copy of the template, meant to be called from outside, since
 * nothing here runs by itself. Each does nothing when the template or its target is null.
 */
using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.SceneData;

namespace Marquee.MiniGames.Kit;

/// <summary>Copies its template under its container at an object's, a transform's or its own position.</summary>
public class InstantiateObject : Component
{
    public SceneObject? Template;
    public SceneObject? Container;

    public void InstantiateAtObjectPosition(SceneObject target)
    {
        if (Template != null && target != null)
        {
            Objects.Instantiate(Template, target.Transform.Position, Template.Transform.Rotation, Container);
        }
    }

    public void InstantiateAtTransformPosition(Transform target)
    {
        if (Template != null && target != null)
        {
            // Unlike the other two methods, this one ignores the template's own rotation and
            // places the copy unrotated.
            Objects.Instantiate(Template, target.Position, Quaternion.Identity, Container);
        }
    }

    public void InstantiateOnSelf()
    {
        if (Template != null)
        {
            Objects.Instantiate(Template, Transform.Position, Template.Transform.Rotation, Container);
        }
    }
}
