namespace Marquee.Platform.Animation;

public enum AnimatorControllerParameterType
{
    Float = 1,
    Int = 3,
    Bool = 4,
    Trigger = 9,
}

/// <summary>A parameter of a controller and its starting value.</summary>
public sealed class AnimatorControllerParameter
{
    public string Name = "";

    public AnimatorControllerParameterType Type = AnimatorControllerParameterType.Bool;

    public float DefaultFloat;

    public int DefaultInt;

    public bool DefaultBool;
}

/// <summary>One layer: its states, the state it starts in, transitions allowed from any state, its weight.</summary>
public sealed class AnimatorControllerLayer
{
    public string Name = "Base Layer";

    /// <summary>Name of the state entered first (the first state when empty).</summary>
    public string DefaultState = "";

    public float DefaultWeight = 1f;

    public List<AnimatorState> States = new();

    public List<AnimatorStateTransition> AnyStateTransitions = new();

    public AnimatorState AddState(string name, AnimationClip? clip = null)
    {
        var state = new AnimatorState { Name = name, Clip = clip };
        States.Add(state);
        return state;
    }

    public AnimatorStateTransition AddAnyStateTransition(string destination)
    {
        var t = new AnimatorStateTransition { DestinationState = destination };
        AnyStateTransitions.Add(t);
        return t;
    }

    // A plain loop: transitions look their destination up every frame, and a lambda would allocate each time.
    public AnimatorState? FindState(string name)
    {
        foreach (AnimatorState s in States)
        {
            if (s.Name == name)
            {
                return s;
            }
        }

        return null;
    }

    public AnimatorState? EntryState => (DefaultState.Length > 0 ? FindState(DefaultState) : null) ?? (States.Count > 0 ? States[0] : null);
}

/// <summary>
/// The data of a state machine: parameters and layers of states joined by transitions. Plain data
/// (public fields, states named by text) so scene data can describe it; the <see cref="Animator"/> keeps
/// the running state. One controller may drive several animators.
/// </summary>
public sealed class AnimatorController
{
    public string Name = "";

    public List<AnimatorControllerParameter> Parameters = new();

    public List<AnimatorControllerLayer> Layers = new();

    public AnimatorControllerParameter AddParameter(string name, AnimatorControllerParameterType type)
    {
        var p = new AnimatorControllerParameter { Name = name, Type = type };
        Parameters.Add(p);
        return p;
    }

    public AnimatorControllerLayer AddLayer(string name)
    {
        var layer = new AnimatorControllerLayer { Name = name };
        Layers.Add(layer);
        return layer;
    }
}
