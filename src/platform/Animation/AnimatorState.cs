namespace Marquee.Platform.Animation;

/// <summary>A state of a layer: the clip it plays, its speed, tag and transitions out.</summary>
public sealed class AnimatorState
{
    /// <summary>Length used by states without a clip (seconds).</summary>
    public const float EmptyStateLength = 1f;

    public string Name = "";

    public string Tag = "";

    public AnimationClip? Clip;

    public float Speed = 1f;

    /// <summary>When set, a float parameter multiplying <see cref="Speed"/>.</summary>
    public string SpeedParameter = "";

    public List<AnimatorStateTransition> Transitions = new();

    public float Length => Clip is { } c && c.Duration > 0f ? c.Duration : EmptyStateLength;

    public bool Loops => Clip?.IsLooping ?? false;

    public AnimatorStateTransition AddTransition(string destination)
    {
        var t = new AnimatorStateTransition { DestinationState = destination };
        Transitions.Add(t);
        return t;
    }

    public override string ToString() => Name;
}

public enum AnimatorConditionMode
{
    /// <summary>A bool is true or a trigger is set.</summary>
    If = 1,

    IfNot = 2,

    Greater = 3,

    Less = 4,

    Equals = 6,

    NotEqual = 7,
}

public sealed class AnimatorCondition
{
    public AnimatorConditionMode Mode = AnimatorConditionMode.If;

    public string Parameter = "";

    public float Threshold;
}

/// <summary>
/// A way out of a state: taken when all conditions hold and, with <see cref="HasExitTime"/>, when the
/// state's normalised time passes <see cref="ExitTime"/> (each loop when it is below 1). It cross-fades over
/// <see cref="Duration"/> (seconds, or a fraction of the source state's length without
/// <see cref="HasFixedDuration"/>), starting the destination at <see cref="Offset"/> (normalised).
/// A transition with neither conditions nor exit time is never taken.
/// </summary>
public sealed class AnimatorStateTransition
{
    public string DestinationState = "";

    public bool HasExitTime;

    public float ExitTime = 1f;

    public float Duration;

    public bool HasFixedDuration = true;

    public float Offset;

    /// <summary>For any-state transitions: whether it may re-enter the state already playing.</summary>
    public bool CanTransitionToSelf = true;

    public List<AnimatorCondition> Conditions = new();

    public AnimatorStateTransition When(AnimatorConditionMode mode, string parameter, float threshold = 0f)
    {
        Conditions.Add(new AnimatorCondition { Mode = mode, Parameter = parameter, Threshold = threshold });
        return this;
    }
}
