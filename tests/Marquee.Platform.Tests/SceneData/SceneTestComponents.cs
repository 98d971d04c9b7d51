/*
 * Supplies the component and value types that the scene serializer tests write, read and bind
 * events to. SdSettings carries the values, SdCounter is the target of references and listener
 * calls, and SdProbe copies its settings during Awake so that a test can tell whether they had
 * been applied by then.
 */
using System.Numerics;
using Marquee.Platform.Assets;

namespace Marquee.Platform.Tests.SceneData;

public enum SdMood
{
    Calm,
    Happy,
    Angry,
}

public class SdLevel
{
    public string Title = "";
    public int Points;
    public List<float> Times = new();
}

public struct SdRange
{
    public float Min;
    public float Max;
}

/// <summary>A component with one setting of every supported kind.</summary>
public sealed class SdSettings : Component
{
    public int Count;
    public long Big;
    public float Speed;
    public double Precise;
    public bool Flag;
    public string? Label;
    public SdMood Mood;
    public Vector2 Offset;
    public Vector3 Direction;
    public Vector4 Extra;
    public Quaternion Turn = Quaternion.Identity;
    public Color Tint = Color.White;
    public Rect Area;
    public int[] Numbers = Array.Empty<int>();
    public List<string> Names = new();
    public List<SdLevel> Levels = new();
    public SdRange Range;
    public SceneObject? Target;
    public SdCounter? Counter;
    public Texture? Picture;
    public EventList OnDone { get; } = new();

    /// <summary>
    /// The private setter keeps this from being a setting: a document that names Hidden is
    /// rejected, and a listener may not call set_Hidden.
    /// </summary>
    public int Hidden { get; private set; }

    /// <summary>
    /// A delegate is no scene data; the sample leaves it null and is still written without error.
    /// </summary>
    public Action? NotData;

    public float Scale { get; set; } = 1f;
}

public sealed class SdCounter : Component
{
    public int Total;

    public string Last = "";

    public void Add(int amount) => Total += amount;

    public void Say(string text) => Last = text;

    public void Bump() => Total++;
}

/// <summary>Records what it saw in Awake and OnEnable.</summary>
public sealed class SdProbe : Component
{
    public int Value;
    public SceneObject? Other;
    public SdCounter? Counter;

    /// <summary>
    /// Starts at -1 so that an Awake that never ran differs from one that saw the default Value of
    /// 0.
    /// </summary>
    public int SeenValue { get; private set; } = -1;

    public bool SawOther { get; private set; }

    public bool SawCounterObject { get; private set; }

    public int Awakes { get; private set; }

    public int Enables { get; private set; }

    protected internal override void Awake()
    {
        Awakes++;
        SeenValue = Value;
        SawOther = Other != null;
        // Also asks for the counter's owner, so a counter not yet attached to an object would
        // count as unseen.
        SawCounterObject = Counter != null && Counter.Object != null;
    }

    protected internal override void OnEnable() => Enables++;
}
