namespace Marquee.Platform.Animation;

/// <summary>
/// What one float curve of a clip drives: the object at <see cref="Path"/> below the animated root
/// ("" the root itself, "a/b" a descendant), the component type by name ("Transform", "SceneObject" for
/// the active flag, or any component type or base type name) and the property: a public field or
/// property by name (case does not matter), with ".x/.y/.z/.w" or ".r/.g/.b/.a" for one channel of a
/// vector or colour. Examples: "localPosition.x", "localEulerAngles.z", "localScale.y", "color.a",
/// "active", "enabled".
/// </summary>
public sealed class FloatCurveBinding
{
    public string Path = "";

    public string Type = "Transform";

    public string Property = "";

    public AnimationCurve Curve = new();
}

/// <summary>A key of an object-reference curve (for example a sprite): the value holds from its time on.</summary>
public sealed class ObjectKeyframe
{
    public float Time;

    public object? Value;
}

/// <summary>An object-reference curve (sprite swaps and the like): bound like <see cref="FloatCurveBinding"/>.</summary>
public sealed class ObjectCurveBinding
{
    public string Path = "";

    public string Type = "SpriteRenderer";

    public string Property = "Sprite";

    public List<ObjectKeyframe> Keys = new();

    /// <summary>The value of the last key at or before time (the first key's before it).</summary>
    public object? Evaluate(float time)
    {
        object? value = Keys.Count > 0 ? Keys[0].Value : null;
        foreach (ObjectKeyframe k in Keys)
        {
            if (k.Time <= time)
            {
                value = k.Value;
            }
        }

        return value;
    }
}
