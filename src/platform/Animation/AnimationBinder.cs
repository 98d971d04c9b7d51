/*
 * Turns clip curves into property writes in two phases, so that several clips can drive one member
 * without overwriting each other. Sample may be called for any number of clips; it only
 * accumulates into slots and lists the touched ones. Apply then ends the round: it reads, mixes
 * and writes each listed member and empties its slot for the next round. Bind and Resolve run on a
 * clip's first sample and find the target objects by path and type name. The static extension at
 * the end tells whether a target can still be used.
 */
namespace Marquee.Platform.Animation;

/// <summary>
/// Connects clips to the objects below one root and blends their samples: each frame, every sampled
/// curve adds its weighted value to the slot of the member it drives, then <see cref="Apply"/> writes
/// each touched member once (mixing with its current value where the weights add up to less than 1).
/// Bindings are resolved once per clip; <see cref="Reset"/> forgets them (after the tree changed).
/// Main thread only.
/// </summary>
internal sealed class AnimationBinder
{
    // Boxed once: an animated active flag is offered every frame.
    private static readonly object BoxedTrue = true;
    private static readonly object BoxedFalse = false;

    private readonly SceneObject _root;
    /// <summary>
    /// Keyed by target and accessor, so clips driving the same member meet in one slot; their sums
    /// could not blend otherwise.
    /// </summary>
    private readonly Dictionary<(object, PropertyAccessor), Slot> _slots = new();
    private readonly Dictionary<AnimationClip, BoundClip> _clips = new();
    private readonly List<Slot> _touched = new();
    /// <summary>
    /// Kept through Reset, so binding again does not repeat warnings already logged.
    /// </summary>
    private readonly HashSet<string> _warned = new();

    public AnimationBinder(SceneObject root)
    {
        _root = root;
    }

    /// <summary>
    /// Also drops samples not yet applied; the next Sample of each clip resolves its paths afresh.
    /// </summary>
    public void Reset()
    {
        _slots.Clear();
        _clips.Clear();
        _touched.Clear();
    }

    /// <summary>Adds the clip's values at clip time <paramref name="time"/> with this weight.</summary>
    public void Sample(AnimationClip clip, float time, float weight)
    {
        if (weight <= 0f)
        {
            return;
        }

        BoundClip bound = Bind(clip);
        foreach ((Slot slot, int channel, AnimationCurve curve) in bound.Floats)
        {
            // A binding can outlive its target, so liveness is checked at every sample rather than
            // only when binding.
            if (!slot.Target.IsAlive())
            {
                continue;
            }

            Touch(slot);
            if (slot.Accessor.IsDiscrete)
            {
                Offer(slot, curve.Evaluate(time) > 0.5f ? BoxedTrue : BoxedFalse, weight);
            }
            else
            {
                // Weights are kept per channel because one clip may drive only some channels of a
                // member.
                slot.Sum[channel] += curve.Evaluate(time) * weight;
                slot.Weight[channel] += weight;
            }
        }

        foreach ((Slot slot, ObjectCurveBinding curve) in bound.Objects)
        {
            if (slot.Target.IsAlive())
            {
                Touch(slot);
                Offer(slot, curve.Evaluate(time), weight);
            }
        }
    }

    /// <summary>Writes the blended values, mixed with the current ones by <paramref name="layerWeight"/>.</summary>
    public void Apply(float layerWeight)
    {
        Span<float> current = stackalloc float[4];
        foreach (Slot s in _touched)
        {
            try
            {
                if (s.Accessor.IsDiscrete)
                {
                    // A discrete value cannot be mixed, so the layer either writes it whole, from
                    // half weight up, or leaves the member alone.
                    if (s.DiscreteWeight > 0f && layerWeight >= 0.5f)
                    {
                        s.Accessor.Set(s.Target, s.Discrete);
                    }
                }
                else
                {
                    // The buffer is shared by all slots in the loop; clearing it keeps one
                    // member's channels from leaking into the next.
                    current.Clear();
                    s.Accessor.Read(s.Target, current);
                    for (int c = 0; c < 4; c++)
                    {
                        float w = s.Weight[c];
                        // No curve drove this channel, so the value just read is written back
                        // unchanged.
                        if (w <= 0f)
                        {
                            continue;
                        }

                        // Below a total weight of 1 the current value fills the rest; from 1 up
                        // the sum is averaged. Values 10 and 20 at weights 0.5 and 0.25 sum to 10;
                        // with a current 4, v is 10 + 4 * 0.25 = 11, and a layer weight of 0.5
                        // writes 7.5. At weights 1 and 1 the result is 30 / 2 = 15.
                        float v = w >= 1f ? s.Sum[c] / w : s.Sum[c] + (current[c] * (1f - w));
                        current[c] += (v - current[c]) * Math.Clamp(layerWeight, 0f, 1f);
                    }

                    s.Accessor.Write(s.Target, current);
                }
            }
            catch (Exception ex)
            {
                // One failing member is logged and the rest are still written.
                Log.Warning($"Animation of {s.Accessor.Name} on {s.Target}: {ex.Message}");
            }

            // Runs after a failure too, so stale sums never carry into the next round.
            s.Clear();
        }

        _touched.Clear();
    }

    private static void Offer(Slot slot, object? value, float weight)
    {
        // The heaviest offer wins; on equal weights the strict comparison keeps the one sampled
        // first.
        if (weight > slot.DiscreteWeight)
        {
            slot.Discrete = value;
            slot.DiscreteWeight = weight;
        }
    }

    private void Touch(Slot slot)
    {
        // The flag keeps a slot in the list once, however many curves or clips sample it.
        if (!slot.Touched)
        {
            slot.Touched = true;
            _touched.Add(slot);
        }
    }

    private BoundClip Bind(AnimationClip clip)
    {
        if (_clips.TryGetValue(clip, out BoundClip? bound))
        {
            return bound;
        }

        bound = new BoundClip();
        foreach (FloatCurveBinding b in clip.Curves)
        {
            string member = b.Property;
            int channel = 0;
            int dot = member.LastIndexOf('.');
            // Splits off a channel suffix only if ChannelIndex knows it: where it accepts "y",
            // "LocalPosition.y" becomes member "LocalPosition" with that channel. Otherwise the
            // whole string stays the member name, on channel 0.
            if (dot > 0 && PropertyAccessor.ChannelIndex(member[(dot + 1)..]) is int ch and >= 0)
            {
                channel = ch;
                member = member[..dot];
            }

            // A channel beyond the accessor's width is left out; the minimum of 1 still lets
            // channel 0 through when the width is 0.
            if (Resolve(clip, b.Path, b.Type, member) is { } slot && channel < Math.Max(1, slot.Accessor.Width))
            {
                bound.Floats.Add((slot, channel, b.Curve));
            }
        }

        foreach (ObjectCurveBinding b in clip.ObjectCurves)
        {
            if (Resolve(clip, b.Path, b.Type, b.Property) is { } slot)
            {
                bound.Objects.Add((slot, b));
            }
        }

        // Bindings that failed to resolve are cached as absent too, so a target created later is
        // picked up only after Reset.
        _clips[clip] = bound;
        return bound;
    }

    private Slot? Resolve(AnimationClip clip, string path, string typeName, string member)
    {
        // An empty path means the root itself.
        SceneObject? obj = string.IsNullOrEmpty(path) ? _root : _root.Find(path);
        object? target = obj == null ? null : FindTarget(obj, typeName);
        PropertyAccessor? accessor = target == null ? null : PropertyAccessor.For(target.GetType(), member);
        if (target == null || accessor == null)
        {
            // Missing targets are normal while a tree is being built; say so once per binding.
            string key = $"{clip.Name}|{path}|{typeName}|{member}";
            if (_warned.Add(key))
            {
                Log.Warning($"Animation clip '{clip.Name}' on '{_root.Name}': nothing to animate at '{path}' {typeName}.{member}");
            }

            return null;
        }

        if (!_slots.TryGetValue((target, accessor), out Slot? slot))
        {
            slot = new Slot(target, accessor);
            _slots[(target, accessor)] = slot;
        }

        return slot;
    }

    private static object? FindTarget(SceneObject obj, string typeName)
    {
        if (typeName is "SceneObject" or "GameObject" or "")
        {
            return obj;
        }

        foreach (Component c in obj.Components)
        {
            // Walks up the base types so that a clip naming a base class also finds a derived
            // component; the first match in component order is taken.
            for (Type? t = c.GetType(); t != null && t != typeof(object); t = t.BaseType)
            {
                if (t.Name == typeName || t.FullName == typeName)
                {
                    return c;
                }
            }
        }

        return null;
    }

    private sealed class BoundClip
    {
        public List<(Slot Slot, int Channel, AnimationCurve Curve)> Floats { get; } = new();

        public List<(Slot Slot, ObjectCurveBinding Curve)> Objects { get; } = new();
    }

    private sealed class Slot(object target, PropertyAccessor accessor)
    {
        public object Target { get; } = target;

        public PropertyAccessor Accessor { get; } = accessor;

        public float[] Sum { get; } = new float[4];

        public float[] Weight { get; } = new float[4];

        public object? Discrete { get; set; }

        public float DiscreteWeight { get; set; }

        public bool Touched { get; set; }

        /// <summary>
        /// Empties the slot but keeps it and its arrays for reuse, since bound clips hold
        /// references to it.
        /// </summary>
        public void Clear()
        {
            Array.Clear(Sum);
            Array.Clear(Weight);
            Discrete = null;
            DiscreteWeight = 0f;
            Touched = false;
        }
    }
}

internal static class AnimationTargetExtensions
{
    /// <summary>
    /// Slot targets are typed as object, so the check is made by runtime type; anything that is
    /// neither a component nor a scene object counts as alive.
    /// </summary>
    public static bool IsAlive(this object target) => target switch
    {
        Component c => c.IsAlive,
        SceneObject o => o.IsAlive,
        _ => true,
    };
}
