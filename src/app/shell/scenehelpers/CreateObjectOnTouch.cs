using System.Numerics;
using Marquee.Platform;

namespace Marquee.App.Shell;

/// <summary>
/// Touch effects: each call puts a copy of <see cref="Template"/> at the pointer under the container,
/// named with <see cref="prefix"/>; disabling removes them (and only them). Main thread only.
/// </summary>
public sealed class CreateObjectOnTouch : Component
{
    public Transform? CreatedObjectsContainer;
    public SceneObject? Template;
    public string prefix = "TouchEffect_";

    public void CreateObjectAtTouchPosition()
    {
        if (Template == null)
        {
            Log.Warning("CreateObjectOnTouch: no template to create on " + Object.Name);
            return;
        }

        Transform container = CreatedObjectsContainer ??= Transform;
        Template.Transform.LocalPosition = Vector3.Zero;
        Vector2 p = Input.MousePosition;
        SceneObject copy = Marquee.Platform.SceneData.Objects.Instantiate(Template, new Vector3(p.X, p.Y, 0f), Quaternion.Identity, container.Object);
        copy.Name = prefix + copy.Name;
    }

    protected override void OnDisable()
    {
        Transform container = CreatedObjectsContainer ?? Transform;
        foreach (Transform t in container.GetComponentsInChildren<Transform>(true))
        {
            if (t != container && t.Object.Name.StartsWith(prefix, StringComparison.Ordinal))
            {
                SceneObject.Destroy(t.Object);
            }
        }
    }
}
