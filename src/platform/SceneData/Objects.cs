using System.Numerics;

namespace Marquee.Platform.SceneData;

/// <summary>
/// The short way for components to copy templates: <c>Objects.Instantiate(template, parent)</c>.
/// Same behaviour as <see cref="SceneCloner"/>.
/// </summary>
public static class Objects
{
    public static SceneObject Instantiate(SceneObject template, SceneObject? parent = null) =>
        SceneCloner.Instantiate(template, parent);

    public static SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, SceneObject? parent = null) =>
        SceneCloner.Instantiate(template, position, rotation, parent);

    public static T Instantiate<T>(T template, SceneObject? parent = null)
        where T : Component => SceneCloner.Instantiate(template, parent);

    /// <summary>Copies under the given transform's object, matching the habit of passing transforms around.</summary>
    public static T Instantiate<T>(T template, Transform? parent)
        where T : Component => SceneCloner.Instantiate(template, parent?.Object);

    public static SceneObject Instantiate(SceneObject template, Transform? parent) =>
        SceneCloner.Instantiate(template, parent?.Object);
}
