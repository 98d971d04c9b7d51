namespace Marquee.Platform.Animation;

/// <summary>
/// A named call made when playback passes <see cref="Time"/> (clip seconds): the method
/// <see cref="FunctionName"/> on every component of the animated object that has it. A one-parameter
/// method gets the parameter of its type (string, float, int, bool from the int, the object, or this event).
/// </summary>
public sealed class AnimationEvent
{
    public float Time;

    public string FunctionName = "";

    public string StringParameter = "";

    public float FloatParameter;

    public int IntParameter;

    public object? ObjectParameter;

    public override string ToString() => $"{FunctionName}@{Time}";
}
