using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.Animation;
using Marquee.Platform.Rendering;
using Marquee.Platform.SceneData;
using PlatformLog = Marquee.Platform.Log;

namespace Tivora.MobileComponents;

/// <summary>
/// A pool of inactive copies of an effect template, made once when the component wakes; each spawn
/// activates a free copy (or the one that expires soonest) at a pose for the effect's duration.
/// Controllers register under the template's name so effects can be spawned by name; a spawn by name
/// only ever reaches a live controller. Lifecycle: scene component with its own creation step in
/// Awake (its <see cref="BaseComponent.VerboseDebug"/> is kept as the scene sets it); frees expired
/// copies in Update. Main thread only.
/// </summary>
public class EffectController : BaseComponent
{
    private static readonly Dictionary<string, EffectController> Controllers = new(StringComparer.Ordinal);

    public SceneObject? Template;

    /// <summary>Seconds a spawned effect stays active; 0 or less: taken from the template.</summary>
    public float Duration;

    public int NumInstances = 20;

    private float[] timeToKill = [];
    private SceneObject[] pool = [];

    /// <summary>The pooled copies (tests and tools).</summary>
    public IReadOnlyList<SceneObject> Pool => pool;

    /// <summary>The live controller registered under a template name, or none (logged).</summary>
    public static EffectController? GetController(string templateName)
    {
        if (templateName != null && Controllers.TryGetValue(templateName, out EffectController? c) && c.IsAlive)
        {
            return c;
        }

        PlatformLog.Error("No active EffectController for " + templateName);
        return null;
    }

    public static void Spawn(string templateName, Vector3 position, Quaternion rotation) =>
        GetController(templateName)?.Spawn(position, rotation);

    public void Spawn(Transform location)
    {
        if (location != null)
        {
            Spawn(location.Position, location.Rotation);
        }
    }

    public void Spawn(SceneObject location)
    {
        if (location != null)
        {
            Spawn(location.Transform);
        }
    }

    public void Spawn(Vector3 worldPosition) => Spawn(worldPosition, Quaternion.Identity);

    public void Spawn(Vector3 position, Quaternion rotation)
    {
        if (pool.Length == 0)
        {
            return;
        }

        int slot = -1;
        int soonest = 0;
        for (int i = 0; i < pool.Length; i++)
        {
            if (timeToKill[i] == float.MaxValue)
            {
                slot = i;
                break;
            }

            if (timeToKill[i] < timeToKill[soonest])
            {
                soonest = i;
            }
        }

        if (slot < 0)
        {
            slot = soonest;
            PlatformLog.Warning(Object.Name + " EffectController exhausted. You should increase NumInstance next time round!");
        }

        timeToKill[slot] = Time.Now + Duration;
        SceneObject copy = pool[slot];
        if (!copy.IsAlive)
        {
            return;
        }

        copy.Transform.LocalPosition = position;
        copy.Transform.LocalRotation = rotation;
        copy.SetActive(true);
    }

    protected override void Awake()
    {
        Transform.Position = Vector3.Zero;
        Transform.Rotation = Quaternion.Identity;
        Transform.LocalScale = Vector3.One;
        int count = Math.Max(NumInstances, 0);
        timeToKill = new float[count];
        if (Template == null)
        {
            return;
        }

        Register();
        Log("EffectController Setting up a stack of {0} {1} instances at {2}", count, Template.Name, ScenePath);
        pool = new SceneObject[count];
        for (int i = 0; i < count; i++)
        {
            SceneObject copy = SceneCloner.Instantiate(Template, Object);
            copy.SetActive(false);
            pool[i] = copy;
        }

        float found = TemplateDuration(Template);
        if (!(Duration > 0f))
        {
            Duration = found;
        }
    }

    protected override void Update()
    {
        float now = Time.Now;
        for (int i = 0; i < pool.Length; i++)
        {
            if (timeToKill[i] < now)
            {
                timeToKill[i] = float.MaxValue;
                if (pool[i].IsAlive)
                {
                    pool[i].SetActive(false);
                }
            }
        }
    }

    private void Register()
    {
        string name = Template!.Name;
        if (Controllers.TryGetValue(name, out EffectController? existing) && existing != this && existing.IsAlive)
        {
            LogError("EffectController: another live controller already pools " + name + "; spawns by name go to that one");
            return;
        }

        Controllers[name] = this;
    }

    private float TemplateDuration(SceneObject template)
    {
        if (template.GetComponentInChildren<ParticleSystem>(includeInactive: true) is { } particles)
        {
            Log("EffectController ParticleSystem main duration of {0}: {1}", template.Name, particles.Duration);
            return particles.Duration;
        }

        if (template.GetComponentInChildren<Animator>(includeInactive: true) is { } animator)
        {
            // The next state's length, else the current one's (a state machine that is not fading has no next state).
            float length = animator.GetNextStateInfo(0).Length;
            if (!(length > 0f))
            {
                length = animator.GetCurrentStateInfo(0).Length;
            }

            if (length > 0f)
            {
                Log("EffectController Animator duration of {0}: {1}", template.Name, length);
                return length;
            }
        }

        PlatformLog.Warning("EffectController Returning default duration of 1 for effect " + template.Name);
        return 1f;
    }
}
