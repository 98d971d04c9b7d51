/*
 * Turns a controller asset into running per-layer playback and writes the blended result to the
 * object's tree. Public calls first pass through EnsureBuilt, which runs Rebind when the
 * controller reference has changed, copying parameters and creating one LayerRun per layer.
 * Advance then works in two passes: StepLayer moves the clocks, fires events and picks transitions
 * for each layer, and afterwards each visible layer is sampled and applied through the shared
 * AnimationBinder. Parameters are shared by the layers, so a trigger used by one layer is already
 * cleared when a later layer is stepped. LayerRun owns the clocks and the "fresh" flags that let
 * events and exit points lying exactly on a start time count once.
 */
using System.Numerics;

namespace Marquee.Platform.Animation;

public enum AnimatorUpdateMode
{
    /// <summary>Advances with scaled game time.</summary>
    Normal,

    /// <summary>Advances with real time, ignoring the time scale.</summary>
    UnscaledTime,
}

/// <summary>
/// Used here only as a key for stored goal values; Advance does not read them, so setting a goal
/// does not change the pose.
/// </summary>
public enum AvatarIKGoal
{
    LeftFoot = 0,
    RightFoot = 1,
    LeftHand = 2,
    RightHand = 3,
}

public enum AvatarIKHint
{
    LeftKnee = 0,
    RightKnee = 1,
    LeftElbow = 2,
    RightElbow = 3,
}

/// <summary>
/// Runs an <see cref="AnimatorController"/> on its object's tree: per layer a current state (and a next
/// one while cross-fading), parameters, transitions, clip sampling and animation events. Each Update it
/// advances by the frame's game time (or real time with <see cref="AnimatorUpdateMode.UnscaledTime"/>)
/// times <see cref="Speed"/>, takes at most one transition per layer, fires the events passed and writes
/// the sampled properties. Enabling it (again) starts every layer in its entry state with the parameters
/// at their defaults, which is how a scene restarts its animations. Lifecycle as <see cref="Component"/>;
/// main thread only.
/// </summary>
public sealed class Animator : Component
{
    public AnimatorController? Controller;

    /// <summary>
    /// Scales the step for all layers, on top of each state's own speed. Zero freezes the clocks,
    /// but Advance still checks transitions and writes the pose.
    /// </summary>
    public float Speed = 1f;

    public AnimatorUpdateMode UpdateMode = AnimatorUpdateMode.Normal;

    /// <summary>Keep states and parameters when disabled and enabled again.</summary>
    public bool KeepStateOnDisable;

    /// <summary>
    /// Runtime copies of the controller's parameters, keyed by case-sensitive name. Rebind refills
    /// them from the defaults, so values set earlier are lost when the controller is replaced.
    /// </summary>
    private readonly Dictionary<string, Parameter> _parameters = new(StringComparer.Ordinal);
    /// <summary>
    /// Maps StringToHash ids back to names for the int overloads. If two names share a hash, the
    /// one listed later in the controller wins.
    /// </summary>
    private readonly Dictionary<int, string> _parameterNames = new();
    private readonly Dictionary<AvatarIKGoal, IKGoal> _ik = new();
    private readonly Dictionary<AvatarIKHint, Vector3> _ikHints = new();
    /// <summary>
    /// Messages already logged by this instance. Rebind does not clear it, so a repeated mistake in
    /// a per-frame call logs once.
    /// </summary>
    private readonly HashSet<string> _warned = new();
    private LayerRun[] _layers = Array.Empty<LayerRun>();
    private AnimationBinder? _binder;
    /// <summary>
    /// The controller that _layers and _parameters were built from. Comparing it with Controller is
    /// how a swapped controller is noticed; parameters or layers added to the same controller
    /// object need an explicit Rebind.
    /// </summary>
    private AnimatorController? _builtFor;

    /// <summary>
    /// Read from the controller itself, so it neither needs nor triggers a build.
    /// </summary>
    public int LayerCount => Controller?.Layers.Count ?? 0;

    /// <summary>Whether a controller is set and its layers are running.</summary>
    public bool IsInitialized => _builtFor != null && _builtFor == Controller;

    /// <summary>
    /// A stable 32-bit hash of a name (FNV-1a over its UTF-16 units), the same in every run; parameters
    /// and states can be addressed by it.
    /// </summary>
    public static int StringToHash(string name)
    {
        // The multiplication is meant to wrap modulo 2^32, and the final cast may give a negative
        // id; a checked context would throw instead.
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in name)
            {
                // XOR comes before the multiply. Swapping the two would change the resulting ids
                // and break any that callers have stored.
                h = (h ^ c) * 16777619;
            }

            return (int)h;
        }
    }

    /// <summary>Starts every layer in its entry state from time 0 and resets the parameters.</summary>
    public void Rebind()
    {
        // Recorded even when null, so EnsureBuilt does not rebuild on each call while no
        // controller is set; IsInitialized still reports false then.
        _builtFor = Controller;
        _binder ??= new AnimationBinder(Object);
        _binder.Reset();
        _parameters.Clear();
        _parameterNames.Clear();
        if (Controller == null)
        {
            _layers = Array.Empty<LayerRun>();
            return;
        }

        foreach (AnimatorControllerParameter p in Controller.Parameters)
        {
            // Each parameter has separate float, int and bool slots and all three are filled,
            // whatever its type. A duplicate name overwrites the earlier entry.
            _parameters[p.Name] = new Parameter(p.Type)
            {
                Float = p.DefaultFloat,
                Int = p.DefaultInt,
                Bool = p.DefaultBool,
            };
            _parameterNames[StringToHash(p.Name)] = p.Name;
        }

        _layers = new LayerRun[Controller.Layers.Count];
        for (int i = 0; i < _layers.Length; i++)
        {
            AnimatorControllerLayer data = Controller.Layers[i];
            // The base layer has weight 1 whatever its DefaultWeight says, matching SetLayerWeight
            // and Advance, which also treat layer 0 as full weight.
            _layers[i] = new LayerRun(data) { Weight = i == 0 ? 1f : data.DefaultWeight };
            // A layer without an entry state stays idle, any-state transitions included, until
            // Play or CrossFade gives it a current state.
            if (data.EntryState is { } entry)
            {
                _layers[i].Enter(entry, 0f);
            }
        }
    }

    // ---- parameters ----

    public void SetBool(string name, bool value) => Set(name, AnimatorControllerParameterType.Bool, p => p.Bool = value);

    /// <summary>
    /// The int overloads resolve the id to a name and reuse the string version, so type checks and
    /// warnings are the same for both.
    /// </summary>
    public void SetBool(int id, bool value) => SetBool(NameOf(id), value);

    public void SetInteger(string name, int value) => Set(name, AnimatorControllerParameterType.Int, p => p.Int = value);

    public void SetInteger(int id, int value) => SetInteger(NameOf(id), value);

    public void SetFloat(string name, float value) => Set(name, AnimatorControllerParameterType.Float, p => p.Float = value);

    public void SetFloat(int id, float value) => SetFloat(NameOf(id), value);

    /// <summary>Sets a trigger: it stays set until a transition uses it (once) or it is reset.</summary>
    public void SetTrigger(string name) => Set(name, AnimatorControllerParameterType.Trigger, p => p.Bool = true);

    public void SetTrigger(int id) => SetTrigger(NameOf(id));

    public void ResetTrigger(string name) => Set(name, AnimatorControllerParameterType.Trigger, p => p.Bool = false);

    public void ResetTrigger(int id) => ResetTrigger(NameOf(id));

    /// <summary>
    /// Getters do not check the type or warn: a missing parameter gives the default, and a trigger
    /// reads as its set flag.
    /// </summary>
    public bool GetBool(string name) => Get(name)?.Bool ?? false;

    public bool GetBool(int id) => GetBool(NameOf(id));

    public int GetInteger(string name) => Get(name)?.Int ?? 0;

    public int GetInteger(int id) => GetInteger(NameOf(id));

    public float GetFloat(string name) => Get(name)?.Float ?? 0f;

    public float GetFloat(int id) => GetFloat(NameOf(id));

    /// <summary>Whether a trigger is set and not yet used.</summary>
    public bool IsTriggerSet(string name) => Get(name) is { Type: AnimatorControllerParameterType.Trigger, Bool: true };

    public bool HasParameter(string name)
    {
        EnsureBuilt();
        return _parameters.ContainsKey(name);
    }

    // ---- states ----

    /// <summary>
    /// Switches to a state at once (any transition is dropped) and plays it from
    /// <paramref name="normalizedTime"/> (0 = its start). The name is the state's or "Layer.State";
    /// layer -1 searches every layer. An unknown state logs a warning and changes nothing.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        EnsureBuilt();
        if (!FindState(stateName, layer, out int li, out AnimatorState? state))
        {
            Warn($"Animator.Play: state '{stateName}' not found on '{Object.ScenePath}'");
            return;
        }

        // Normalized time becomes seconds here: 0.5 in a 2-second state starts at 1 second. Events
        // exactly at that point fire in the next Advance, because Enter marks the state fresh.
        _layers[li].Enter(state!, normalizedTime * state!.Length);
    }

    /// <summary>
    /// An unmatched hash is passed on as decimal text, so the string overload does the failing and
    /// its warning shows the number.
    /// </summary>
    public void Play(int stateNameHash, int layer = -1, float normalizedTime = 0f) =>
        Play(StateNameOf(stateNameHash, layer) ?? stateNameHash.ToString(System.Globalization.CultureInfo.InvariantCulture), layer, normalizedTime);

    /// <summary>Cross-fades to a state over <paramref name="duration"/> seconds.</summary>
    public void CrossFade(string stateName, float duration, int layer = -1, float normalizedTime = 0f)
    {
        EnsureBuilt();
        if (!FindState(stateName, layer, out int li, out AnimatorState? state))
        {
            Warn($"Animator.CrossFade: state '{stateName}' not found on '{Object.ScenePath}'");
            return;
        }

        // With a duration of zero or less, or no current state, this switches at once. During a
        // fade the current state stays and the fade target is replaced, with the fade starting
        // again from zero.
        _layers[li].StartTransition(state!, duration, normalizedTime * state!.Length);
    }

    /// <summary>
    /// A negative layer searches all layers, as in Play.
    /// </summary>
    public bool HasState(int layer, int stateHash) => StateNameOf(stateHash, layer) != null;

    public AnimatorStateInfo GetCurrentStateInfo(int layer)
    {
        EnsureBuilt();
        return layer >= 0 && layer < _layers.Length ? _layers[layer].CurrentInfo(this) : default;
    }

    /// <summary>The state being faded to, or an empty info (length 0) when the layer is not in a transition.</summary>
    public AnimatorStateInfo GetNextStateInfo(int layer)
    {
        EnsureBuilt();
        return layer >= 0 && layer < _layers.Length ? _layers[layer].NextInfo(this) : default;
    }

    public bool IsInTransition(int layer)
    {
        EnsureBuilt();
        return layer >= 0 && layer < _layers.Length && _layers[layer].Next != null;
    }

    public string GetLayerName(int layer) => Controller is { } c && layer >= 0 && layer < c.Layers.Count ? c.Layers[layer].Name : "";

    public int GetLayerIndex(string name) => Controller?.Layers.FindIndex(l => l.Name == name) ?? -1;

    public float GetLayerWeight(int layer)
    {
        EnsureBuilt();
        return layer >= 0 && layer < _layers.Length ? _layers[layer].Weight : 0f;
    }

    public void SetLayerWeight(int layer, float weight)
    {
        EnsureBuilt();
        // Layer 0 and out-of-range indices are ignored silently; the base layer cannot be faded
        // out.
        if (layer > 0 && layer < _layers.Length)
        {
            _layers[layer].Weight = Math.Clamp(weight, 0f, 1f);
        }
    }

    // ---- inverse kinematics: kept for scenes that set goals; there are no skeletons to solve. ----

    public void SetIKPosition(AvatarIKGoal goal, Vector3 position) => IK(goal).Position = position;

    public void SetIKRotation(AvatarIKGoal goal, Quaternion rotation) => IK(goal).Rotation = rotation;

    public void SetIKPositionWeight(AvatarIKGoal goal, float weight) => IK(goal).PositionWeight = Math.Clamp(weight, 0f, 1f);

    public void SetIKRotationWeight(AvatarIKGoal goal, float weight) => IK(goal).RotationWeight = Math.Clamp(weight, 0f, 1f);

    public void SetIKHintPosition(AvatarIKHint hint, Vector3 position) => _ikHints[hint] = position;

    public Vector3 GetIKPosition(AvatarIKGoal goal) => IK(goal).Position;

    public Quaternion GetIKRotation(AvatarIKGoal goal) => IK(goal).Rotation;

    public float GetIKPositionWeight(AvatarIKGoal goal) => IK(goal).PositionWeight;

    public float GetIKRotationWeight(AvatarIKGoal goal) => IK(goal).RotationWeight;

    /// <summary>
    /// An unset hint reads as zero and, unlike the goal getters, reading it creates no entry.
    /// </summary>
    public Vector3 GetIKHintPosition(AvatarIKHint hint) => _ikHints.TryGetValue(hint, out Vector3 v) ? v : Vector3.Zero;

    /// <summary>Advances by <paramref name="deltaSeconds"/> (before <see cref="Speed"/>) and writes the pose; Update calls it.</summary>
    public void Advance(float deltaSeconds)
    {
        EnsureBuilt();
        if (_binder == null)
        {
            return;
        }

        float dt = deltaSeconds * Speed;
        // All layers are stepped before any is sampled, so the pose written below already reflects
        // this step's transitions. Layers run in index order, which decides who gets a shared
        // trigger first.
        foreach (LayerRun layer in _layers)
        {
            StepLayer(layer, dt);
        }

        for (int i = 0; i < _layers.Length; i++)
        {
            LayerRun layer = _layers[i];
            // A layer with no weight is left out of the pose only; it was still stepped above, so
            // its clock, events and transitions carry on.
            if (layer.Current == null || (i > 0 && layer.Weight <= 0f))
            {
                continue;
            }

            // The two weights add up to 1: 0.1 seconds into a 0.4-second fade gives w = 0.25, so
            // the current state is sampled at 0.75 and the next at 0.25.
            float w = layer.Next == null ? 0f : layer.FadeWeight;
            Sample(layer.Current, layer.Time, 1f - w);
            if (layer.Next != null)
            {
                Sample(layer.Next, layer.NextTime, w);
            }

            // Applied once per layer, after both of its samples and in index order, so the base
            // layer is written before the layers above it.
            _binder.Apply(i == 0 ? 1f : layer.Weight);
        }
    }

    protected internal override void OnEnable()
    {
        // Keeping state only works if the layers were built for the present controller; the first
        // enable, or one after a controller swap, still starts over.
        if (!KeepStateOnDisable || !IsInitialized)
        {
            // The zero-length Advance that follows also fires events at time 0 and may take a
            // transition, so both can happen during enabling.
            Rebind();
            // Entry states show their first frame at once.
            Advance(0f);
        }
    }

    protected internal override void Update() =>
        Advance(UpdateMode == AnimatorUpdateMode.UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);

    /// <summary>
    /// A state without a clip adds nothing, and zero weight is skipped, as for the next state at
    /// the very start of a fade. State times run on unwrapped; WrapTime maps them into the clip.
    /// </summary>
    private void Sample(AnimatorState state, float time, float weight)
    {
        if (state.Clip is { } clip && weight > 0f)
        {
            _binder!.Sample(clip, clip.WrapTime(time), weight);
        }
    }

    /// <summary>
    /// Moves one layer by dt, already scaled by Speed. Either a fade is advanced or a new
    /// transition is looked for, not both, so a running fade is not interrupted by other
    /// transitions, though Play and CrossFade can still replace it.
    /// </summary>
    private void StepLayer(LayerRun layer, float dt)
    {
        if (layer.Current == null)
        {
            return;
        }

        float prev = layer.Time;
        layer.Time += dt * StateSpeed(layer.Current);
        FireEvents(layer.Current, prev, layer.Time, ref layer.FreshCurrent);
        if (layer.Next != null)
        {
            float prevNext = layer.NextTime;
            layer.NextTime += dt * StateSpeed(layer.Next);
            FireEvents(layer.Next, prevNext, layer.NextTime, ref layer.FreshNext);
            // The absolute value lets a fade finish when playback runs backwards. State speeds are
            // left out, so the fade takes its duration in animator time however fast the states
            // play.
            layer.FadeElapsed += Math.Abs(dt);
            if (layer.FadeElapsed >= layer.FadeDuration)
            {
                layer.FinishTransition();
            }

            return;
        }

        if (ChooseTransition(layer, prev) is { } chosen)
        {
            AnimatorStateTransition t = chosen.Transition;
            // Only the chosen transition's triggers are cleared; those tested by rejected
            // transitions stay set for later steps.
            ConsumeTriggers(t);
            // A non-fixed duration is a fraction of the state being left: 0.25 of a 2-second state
            // is a 0.5-second fade. The offset below is a fraction of the destination's length
            // instead.
            float duration = t.HasFixedDuration ? t.Duration : t.Duration * layer.Current.Length;
            layer.StartTransition(chosen.Destination, duration, t.Offset * chosen.Destination.Length);
            if (layer.Next == null)
            {
                // An instant switch: the new state's events at its start fire now.
                FireEvents(layer.Current, layer.Time, layer.Time, ref layer.FreshCurrent);
            }
        }
    }

    /// <summary>
    /// Passes on events in (from, to], plus any exactly at from while fresh is set. Clearing the
    /// flag afterwards stops the next step, which begins at this to, from firing them again. A
    /// backwards step fires nothing, since FireBetween returns when to is below from.
    /// </summary>
    private void FireEvents(AnimatorState state, float from, float to, ref bool fresh)
    {
        if (state.Clip is { } clip)
        {
            AnimationEventDispatcher.FireBetween(clip, Object, from, to, fresh);
        }

        fresh = false;
    }

    /// <summary>
    /// Returns the first usable transition in list order, any-state ones before the state's own, or
    /// null. List order is therefore priority.
    /// </summary>
    private (AnimatorStateTransition Transition, AnimatorState Destination)? ChooseTransition(LayerRun layer, float prevTime)
    {
        AnimatorState current = layer.Current!;
        foreach (AnimatorStateTransition t in layer.Data.AnyStateTransitions)
        {
            AnimatorState? dest = layer.Data.FindState(t.DestinationState);
            // An any-state transition needs at least one condition, since it would otherwise be
            // taken whenever no fade is running. Its exit time is not looked at.
            if (dest != null && (t.CanTransitionToSelf || dest != current) && t.Conditions.Count > 0 && ConditionsHold(t))
            {
                return (t, dest);
            }
        }

        float len = current.Length;
        // Normalized times are unwrapped, so 2.5 is halfway through the third pass. A state of no
        // length stays at 0 and cannot reach a positive exit time.
        float prevNorm = len > 0 ? prevTime / len : 0f;
        float norm = len > 0 ? layer.Time / len : 0f;
        foreach (AnimatorStateTransition t in current.Transitions)
        {
            // With neither an exit time nor a condition, nothing would say when to leave, so the
            // transition is ignored.
            if (!t.HasExitTime && t.Conditions.Count == 0)
            {
                continue;
            }

            // The exit point must be crossed in this very step, and the conditions below must hold
            // in that same step.
            if (t.HasExitTime && !PassedExitTime(t.ExitTime, prevNorm, norm, layer.FreshExit))
            {
                continue;
            }

            if (ConditionsHold(t) && layer.Data.FindState(t.DestinationState) is { } dest)
            {
                return (t, dest);
            }
        }

        // Cleared only after a full check without a result; when a transition is taken, entering
        // the new state sets it again.
        layer.FreshExit = false;
        return null;
    }

    /// <summary>
    /// Tells whether the step from prevNorm to norm crossed the exit point. With fresh set, a step
    /// starting exactly on the point counts too, so an exit time of 0 works for a state just
    /// entered at 0.
    /// </summary>
    private static bool PassedExitTime(float exit, float prevNorm, float norm, bool fresh)
    {
        // An exit time of 1 or more is a single point on the unwrapped clock: 2 is crossed once,
        // at the end of the second pass.
        if (exit >= 1f || norm < 1f)
        {
            return (prevNorm < exit || (fresh && prevNorm <= exit)) && norm >= exit;
        }

        // Below 1 the exit point comes round every pass.
        float k = MathF.Ceiling(prevNorm - exit);
        // The first exit point at or after prevNorm. For exit 0.75 and prevNorm 1.9, k =
        // ceil(1.15) = 2 and the point is 2.75, so a step to 2.8 passes it. The floor of 0 keeps
        // the point from falling before the first pass.
        float point = exit + Math.Max(0f, k);
        return (point > prevNorm || (fresh && point == prevNorm)) && point <= norm;
    }

    /// <summary>
    /// All conditions must hold; an empty list holds, and a condition on an unknown parameter fails
    /// without a warning.
    /// </summary>
    private bool ConditionsHold(AnimatorStateTransition t)
    {
        foreach (AnimatorCondition c in t.Conditions)
        {
            if (!_parameters.TryGetValue(c.Parameter, out Parameter? p))
            {
                return false;
            }

            // Values are compared as floats, with bools and triggers as 1 or 0, so any mode can be
            // used with any type. Equals and NotEqual compare exactly, without tolerance.
            float v = p.Type switch
            {
                AnimatorControllerParameterType.Float => p.Float,
                AnimatorControllerParameterType.Int => p.Int,
                _ => p.Bool ? 1f : 0f,
            };
            bool ok = c.Mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > c.Threshold,
                AnimatorConditionMode.Less => v < c.Threshold,
                AnimatorConditionMode.Equals => v == c.Threshold,
                AnimatorConditionMode.NotEqual => v != c.Threshold,
                _ => false,
            };
            if (!ok)
            {
                return false;
            }
        }

        return true;
    }

    private void ConsumeTriggers(AnimatorStateTransition t)
    {
        foreach (AnimatorCondition c in t.Conditions)
        {
            if (_parameters.TryGetValue(c.Parameter, out Parameter? p) && p.Type == AnimatorControllerParameterType.Trigger)
            {
                p.Bool = false;
            }
        }
    }

    /// <summary>
    /// The parameter multiplies the state's own speed and is read from its float slot; an unknown
    /// name counts as 1. A negative result plays backwards.
    /// </summary>
    private float StateSpeed(AnimatorState s) =>
        s.Speed * (s.SpeedParameter.Length > 0 && _parameters.TryGetValue(s.SpeedParameter, out Parameter? p) ? p.Float : 1f);

    /// <summary>
    /// Returns the first match in layer order; a negative layer means all of them. On failure
    /// layerIndex is -1 and state is null.
    /// </summary>
    private bool FindState(string name, int layer, out int layerIndex, out AnimatorState? state)
    {
        layerIndex = -1;
        state = null;
        string shortName = name;
        string? layerName = null;
        // The last dot splits the name, so "A.B.Run" means state "Run" in layer "A.B".
        int dot = name.LastIndexOf('.');
        for (int i = 0; i < _layers.Length; i++)
        {
            if (layer >= 0 && i != layer)
            {
                continue;
            }

            AnimatorControllerLayer data = _layers[i].Data;
            if (dot > 0 && name[..dot] == data.Name)
            {
                layerName = data.Name;
                shortName = name[(dot + 1)..];
            }

            // The whole text is tried as a state name first, so state names may contain dots; the
            // short part counts only in the layer named by the prefix.
            state = data.FindState(name) ?? (layerName == data.Name ? data.FindState(shortName) : null);
            if (state != null)
            {
                layerIndex = i;
                return true;
            }
        }

        return false;
    }

    private string? StateNameOf(int hash, int layer)
    {
        EnsureBuilt();
        for (int i = 0; i < _layers.Length; i++)
        {
            if (layer >= 0 && i != layer)
            {
                continue;
            }

            foreach (AnimatorState s in _layers[i].Data.States)
            {
                // Accepts the hash of the bare name or of "Layer.State". Hashes are computed on
                // each call, so the cost grows with the number of states.
                if (StringToHash(s.Name) == hash || StringToHash($"{_layers[i].Data.Name}.{s.Name}") == hash)
                {
                    return s.Name;
                }
            }
        }

        return null;
    }

    private string NameOf(int id)
    {
        EnsureBuilt();
        // An unknown id becomes text such as "#123", so setters warn with a readable id and
        // getters fall back to their defaults.
        return _parameterNames.TryGetValue(id, out string? n) ? n : $"#{id}";
    }

    private Parameter? Get(string name)
    {
        EnsureBuilt();
        return _parameters.TryGetValue(name, out Parameter? p) ? p : null;
    }

    /// <summary>
    /// The shared path of the setters: the delegate runs only if the parameter exists and its type
    /// fits; otherwise it warns and changes nothing.
    /// </summary>
    private void Set(string name, AnimatorControllerParameterType type, Action<Parameter> set)
    {
        EnsureBuilt();
        if (!_parameters.TryGetValue(name, out Parameter? p))
        {
            Warn($"Animator on '{Object.ScenePath}': parameter '{name}' does not exist");
            return;
        }

        // SetBool may also drive a trigger, since both use the bool slot, but SetTrigger on a
        // plain bool is refused.
        bool compatible = p.Type == type || (type == AnimatorControllerParameterType.Bool && p.Type == AnimatorControllerParameterType.Trigger);
        if (!compatible)
        {
            Warn($"Animator on '{Object.ScenePath}': parameter '{name}' is a {p.Type}, not a {type}");
            return;
        }

        set(p);
    }

    private void EnsureBuilt()
    {
        if (_builtFor != Controller || _binder == null)
        {
            Rebind();
        }
    }

    private void Warn(string message)
    {
        if (_warned.Add(message))
        {
            Log.Warning(message);
        }
    }

    /// <summary>
    /// Creates the goal on first use, for reads as well, so getters return default values rather
    /// than failing.
    /// </summary>
    private IKGoal IK(AvatarIKGoal goal)
    {
        if (!_ik.TryGetValue(goal, out IKGoal? g))
        {
            g = new IKGoal();
            _ik[goal] = g;
        }

        return g;
    }

    private sealed class Parameter(AnimatorControllerParameterType type)
    {
        public AnimatorControllerParameterType Type { get; } = type;

        public float Float { get; set; }

        public int Int { get; set; }

        public bool Bool { get; set; }
    }

    private sealed class IKGoal
    {
        public Vector3 Position { get; set; }

        /// <summary>
        /// Starts as identity because a default Quaternion is all zeros, which is not a rotation.
        /// </summary>
        public Quaternion Rotation { get; set; } = Quaternion.Identity;

        public float PositionWeight { get; set; }

        public float RotationWeight { get; set; }
    }

    /// <summary>
    /// Playback state of one layer. Next is non-null exactly while a fade runs, and NextTime and
    /// the fade fields only matter then. Times are unwrapped seconds.
    /// </summary>
    private sealed class LayerRun(AnimatorControllerLayer data)
    {
        /// <summary>
        /// A field rather than a property because FireEvents takes it by ref; the same goes for
        /// FreshNext.
        /// </summary>
        public bool FreshCurrent;
        public bool FreshNext;

        public AnimatorControllerLayer Data { get; } = data;

        public float Weight { get; set; } = 1f;

        public AnimatorState? Current { get; private set; }

        public float Time { get; set; }

        public AnimatorState? Next { get; private set; }

        public float NextTime { get; set; }

        public float FadeElapsed { get; set; }

        public float FadeDuration { get; private set; }

        /// <summary>Set while the current state has not yet been checked for its exit time.</summary>
        public bool FreshExit { get; set; }

        public float FadeWeight => FadeDuration <= 0f ? 1f : Math.Clamp(FadeElapsed / FadeDuration, 0f, 1f);

        /// <summary>
        /// Makes the state current at once and drops any fade. Both fresh flags are set so that
        /// events and exit points exactly at the start time still count.
        /// </summary>
        public void Enter(AnimatorState state, float time)
        {
            Current = state;
            Time = time;
            Next = null;
            FadeElapsed = 0f;
            FreshCurrent = true;
            FreshExit = true;
        }

        public void StartTransition(AnimatorState state, float duration, float time)
        {
            if (duration <= 0f || Current == null)
            {
                Enter(state, time);
                return;
            }

            Next = state;
            NextTime = time;
            FadeElapsed = 0f;
            FadeDuration = duration;
            FreshNext = true;
        }

        public void FinishTransition()
        {
            Current = Next;
            Time = NextTime;
            Next = null;
            FadeElapsed = 0f;
            // Carries over whether the state's start events are still due. StepLayer has normally
            // fired them during the fade, and setting this to true would repeat events at the
            // current time.
            FreshCurrent = FreshNext;
            FreshExit = true;
        }

        public AnimatorStateInfo CurrentInfo(Animator a) => Info(a, Current, Time);

        public AnimatorStateInfo NextInfo(Animator a) => Next == null ? default : Info(a, Next, NextTime);

        /// <summary>
        /// Normalized time is unwrapped, and the reported speed includes the speed parameter but
        /// not the animator's own Speed.
        /// </summary>
        private AnimatorStateInfo Info(Animator a, AnimatorState? s, float time) => s == null
            ? default
            : new AnimatorStateInfo(Data.Name, s.Name, s.Tag, s.Length > 0 ? time / s.Length : 0f, s.Length, a.StateSpeed(s), s.Loops);
    }
}
