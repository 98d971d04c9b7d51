using System.Globalization;
using System.Numerics;
using Marquee.Components.Net;
using Marquee.GameProtocol;
using Marquee.Platform;
using Marquee.Platform.Physics;
using Marquee.Platform.SceneData;

namespace Tivora.MobileComponents;

/// <summary>
/// Makes copies of a template below itself: from scene event lists, or by the host's replicated
/// <see cref="Key"/>, which names the copies (numbered names are sorted in). It routes the host's
/// per-copy variables ("_instance", "_instances") to the networked components of the named copy and
/// can push the last copy with an impulse. Host data is bounded: at most <see cref="MaxHostCopies"/>
/// copies made by the host live below it at once. Lifecycle: networked scene component; copies live
/// until the scene or another component destroys them. Main thread only.
/// </summary>
public class SpawnComponent : ReplicatedComponent
{
    public sealed class SpawnEvent : EventList<SceneObject>
    {
    }

    /// <summary>Most copies made by host messages that live below one component at a time.</summary>
    public const int MaxHostCopies = 256;

    public SceneObject? Template;

    /// <summary>Most copies made before <see cref="Reload"/>; 0 means no limit.</summary>
    public int Capacity;

    /// <summary>Frame of a 2D impulse's axes and point of a 3D impulse; none means this component's transform.</summary>
    public Transform? ImpulseAlign;

    /// <summary>Radius of the random offset added to the impulse point.</summary>
    public float RandomImpulsePosition;

    /// <summary>The host's spawn key; also the name "_spawn" addresses this component by.</summary>
    public string Key = string.Empty;

    public SpawnEvent OnSpawn = new();

    public EventList OnEmpty = new();

    /// <summary>The last copy made.</summary>
    [SceneIgnore]
    public SceneObject? Current { get; private set; }

    /// <summary>Copies made since creation or the last <see cref="Reload"/>.</summary>
    [SceneIgnore]
    public int NumSpawns { get; private set; }

    /// <summary>Every copy made, which <see cref="DestroyInstances"/> removes.</summary>
    [SceneIgnore]
    public List<SceneObject> Instances { get; } = [];

    private readonly List<SceneObject> hostCopies = [];

    public void Spawn()
    {
        Log("Spawn " + TemplateName);
        Make(Transform.Position, Transform.Rotation, raise: true);
    }

    public void SpawnAt(Vector3 worldPosition)
    {
        Log("SpawnAt {0} {1}", TemplateName, worldPosition);
        Make(worldPosition, Transform.Rotation, raise: true);
    }

    /// <summary>A copy at the source's pose; a body on the copy takes over the source's velocity.</summary>
    public void SpawnAt(Transform sourceTransform)
    {
        if (sourceTransform == null)
        {
            return;
        }

        Log("SpawnAt {0} {1} {2}", TemplateName, sourceTransform.Position, sourceTransform.EulerAngles);
        SceneObject? copy = Make(sourceTransform.Position, sourceTransform.Rotation, raise: true);
        Rigidbody? sourceBody = sourceTransform.Object.GetComponentInParent<Rigidbody>(includeInactive: true);
        Rigidbody? copyBody = copy?.GetComponentInChildren<Rigidbody>(includeInactive: true);
        if (sourceBody != null && copyBody != null)
        {
            copyBody.Velocity = sourceBody.Velocity;
        }
    }

    /// <summary>Destroys every copy this component made that still exists.</summary>
    public void DestroyInstances()
    {
        int count = 0;
        foreach (SceneObject o in Instances)
        {
            if (o.IsAlive)
            {
                SceneObject.Destroy(o);
                count++;
            }
        }

        Instances.Clear();
        hostCopies.Clear();
        Log("DestroyInstances destroyed {0} instances", count);
    }

    public void Reload()
    {
        Log("SpawnComponent.Reload");
        NumSpawns = 0;
    }

    public void SetCapacity(int newCapacity)
    {
        Log("SpawnComponent.SetCapacity ({0})", newCapacity);
        Capacity = newCapacity;
    }

    /// <summary>Pushes the last copy: its 2D body directly, else as a 3D impulse along the align frame's right and up axes.</summary>
    public void Impulse(Vector2 force)
    {
        if (Current?.GetComponent<Rigidbody2D>() is { } body2D)
        {
            Log("SpawnComponent.Impulse 2D ({0})", force);
            body2D.AddForce(force, ForceMode2D.Impulse);
            return;
        }

        Transform frame = ImpulseAlign ?? Transform;
        Impulse((force.X * frame.Right) + (force.Y * frame.Up));
    }

    /// <summary>Pushes the last copy's 3D body at the align frame's position plus a random offset.</summary>
    public void Impulse(Vector3 force)
    {
        Vector3 point = (ImpulseAlign ?? Transform).Position + (RandomInsideUnitSphere() * RandomImpulsePosition);
        Log("SpawnComponent.Impulse ({0}) at position ({1})", force, point);
        if (Current?.GetComponent<Rigidbody>() is { } body)
        {
            body.AddForceAtPosition(force, point, ForceMode.Impulse);
        }
    }

    public override void OnObjectMessage(DataObject dataObj, GameUser sender)
    {
        if (!HostMessage.IsFromHost(sender))
        {
            return;
        }

        if (!string.IsNullOrEmpty(Key) && dataObj.ContainsKey(Key))
        {
            if (dataObj.GetDataType(Key) == DataType.Null)
            {
                Make(Transform.Position, Transform.Rotation, raise: true);
                return;
            }

            if (HostMessage.TryGetString(dataObj, Key, out string names))
            {
                SpawnFromHost(names);
            }
        }

        if (dataObj.ContainsKey("_spawn") && (!HostMessage.TryGetString(dataObj, "_spawn", out string target) || target != Key))
        {
            return;
        }

        if (dataObj.GetDataType("_instance") == DataType.DataObject)
        {
            Route(dataObj.GetDataObject("_instance")!, sender);
        }
        else if (dataObj.GetDataType("_instances") == DataType.DataArray)
        {
            DataArray list = dataObj.GetDataArray("_instances")!;
            for (int i = 0; i < list.Size; i++)
            {
                if (list.GetDataType(i) == DataType.DataObject)
                {
                    Route(list.GetDataObject(i)!, sender);
                }
            }
        }
    }

    private string TemplateName => Template?.Name ?? "(no template)";

    private static bool TryNumberSuffix(string name, out int n)
    {
        n = 0;
        int underscore = name.LastIndexOf('_');
        return underscore > 0 && int.TryParse(name.AsSpan(underscore + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out n);
    }

    private static Vector3 RandomInsideUnitSphere()
    {
        while (true)
        {
            var v = new Vector3((Random.Shared.NextSingle() * 2f) - 1f, (Random.Shared.NextSingle() * 2f) - 1f, (Random.Shared.NextSingle() * 2f) - 1f);
            if (v.LengthSquared() <= 1f)
            {
                return v;
            }
        }
    }

    private SceneObject? Make(Vector3 position, Quaternion rotation, bool raise)
    {
        if (Capacity != 0 && NumSpawns >= Capacity)
        {
            Log("Spawn.OnEmpty\n" + Util.GetEventPersistentListenersInfo(OnEmpty));
            OnEmpty.Invoke();
            return null;
        }

        if (Template == null)
        {
            LogError("SpawnComponent has no Template");
            return null;
        }

        Log("SpawnAt {0} {1} OnSpawn\n{2}", TemplateName, position, Util.GetEventPersistentListenersInfo(OnSpawn));
        SceneObject copy = SceneCloner.Instantiate(Template, position, rotation, Object);
        Current = copy;
        Instances.RemoveAll(o => !o.IsAlive);
        Instances.Add(copy);
        NumSpawns++;
        if (raise)
        {
            OnSpawn.Invoke(copy);
        }

        return copy;
    }

    private void SpawnFromHost(string names)
    {
        foreach (string piece in names.Split(','))
        {
            hostCopies.RemoveAll(o => !o.IsAlive);
            if (hostCopies.Count >= MaxHostCopies)
            {
                LogError("SpawnComponent " + Key + ": the host asked for more than " + MaxHostCopies + " copies; the rest of the list is dropped");
                return;
            }

            SceneObject? copy = Make(Transform.Position, Transform.Rotation, raise: false);
            if (copy == null)
            {
                return;
            }

            hostCopies.Add(copy);
            if (!string.IsNullOrWhiteSpace(piece))
            {
                copy.Name = piece;
                SortIn(copy, piece);
            }
            else
            {
                Log("Spawned from host: " + Util.GetObjectScenePath(copy, '/'));
            }

            if (SmartfoxClient.Instance != null)
            {
                foreach (ReplicatedComponent rc in copy.GetComponentsInChildren<ReplicatedComponent>(includeInactive: true))
                {
                    rc.InitReplication();
                }
            }

            Log("OnSpawn " + piece + "\n" + (Util.IsDevModeActive ? Util.GetEventPersistentListenersInfo(OnSpawn) : string.Empty));
            OnSpawn.Invoke(copy);
        }
    }

    private void SortIn(SceneObject copy, string name)
    {
        if (!TryNumberSuffix(name, out int n))
        {
            Log("Spawned from host: " + Util.GetObjectScenePath(copy, '/'));
            return;
        }

        for (int i = 0; i < Object.ChildCount; i++)
        {
            SceneObject child = Object.GetChild(i);
            if (child != copy && TryNumberSuffix(child.Name, out int m) && m > n)
            {
                copy.SetSiblingIndex(i);
                Log("Spawned from host insert-sorted at {0}: {1}", i, Util.GetObjectScenePath(copy, '/'));
                return;
            }
        }

        Log("Spawned from host: " + Util.GetObjectScenePath(copy, '/'));
    }

    private void Route(DataObject instance, GameUser sender)
    {
        if (!HostMessage.TryGetString(instance, "_name", out string name) || string.IsNullOrEmpty(name))
        {
            LogError("SpawnComponent instance not found: " + (name ?? string.Empty));
            return;
        }

        SceneObject? copy = Object.Find(name);
        if (copy == null || copy == Object)
        {
            LogError("SpawnComponent instance not found: " + name);
            return;
        }

        instance.RemoveElement("_name");
        if (Util.IsDevModeActive)
        {
            Log("Routing instance properties to " + Util.GetObjectScenePath(copy, '/') + " : " + instance.GetDump());
        }

        foreach (ReplicatedComponent rc in copy.GetComponentsInChildren<ReplicatedComponent>(includeInactive: true))
        {
            rc.OnObjectMessage(instance, sender);
        }
    }
}
