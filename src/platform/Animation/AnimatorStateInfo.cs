namespace Marquee.Platform.Animation;

/// <summary>A snapshot of a layer's current (or next) state.</summary>
public readonly struct AnimatorStateInfo
{
    public AnimatorStateInfo(string layerName, string name, string tag, float normalizedTime, float length, float speed, bool loop)
    {
        LayerName = layerName;
        Name = name;
        Tag = tag;
        NormalizedTime = normalizedTime;
        Length = length;
        Speed = speed;
        Loop = loop;
    }

    /// <summary>The state's name ("" when there is none).</summary>
    public string Name { get; }

    public string LayerName { get; }

    public string Tag { get; }

    /// <summary>Time in the state divided by its length: 1 is the end of the first pass; it keeps growing.</summary>
    public float NormalizedTime { get; }

    /// <summary>Length of the state in seconds (0 when there is none).</summary>
    public float Length { get; }

    public float Speed { get; }

    public bool Loop { get; }

    public int ShortNameHash => Animator.StringToHash(Name ?? "");

    /// <summary>Hash of "Layer.State".</summary>
    public int FullPathHash => Animator.StringToHash($"{LayerName}.{Name}");

    public int TagHash => Animator.StringToHash(Tag ?? "");

    /// <summary>Whether the state is called this (short name or "Layer.State").</summary>
    public bool IsName(string name) => !string.IsNullOrEmpty(Name) && (name == Name || name == $"{LayerName}.{Name}");

    public bool IsTag(string tag) => !string.IsNullOrEmpty(Name) && tag == Tag;

    public override string ToString() => $"{LayerName}.{Name} @ {NormalizedTime:0.###}";
}
