using Marquee.Platform;

namespace Tivora.MobileComponents;

/// <summary>
/// Picks one child of a source, in order or at random (never the same twice in a row), when enabled,
/// on request or every <see cref="UpdateInterval"/> seconds. Lifecycle: scene component; picks in
/// OnEnable and Update. Main thread only.
/// </summary>
public class GetTransformChild : BaseComponent
{
    public enum SequenceMode
    {
        Random = 0,
        Sequential = 1,
    }

    public sealed class TransformEvent : EventList<Transform>
    {
    }

    public Transform? Source;

    public float UpdateInterval;

    public SequenceMode Mode = SequenceMode.Random;

    public TransformEvent OnUpdate = new();

    private float lastSetTime = float.MinValue;
    private int lastIndex = -1;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (Source == null && UpdateInterval > 0f)
        {
            Source = Transform;
        }

        if (Source != null)
        {
            UpdateNow();
        }
    }

    public void SetSource(Transform source)
    {
        Source = source;
        OnEnable();
    }

    public void UpdateNow()
    {
        lastSetTime = Time.Now;
        if (Source == null || !Source.IsAlive || Source.ChildCount == 0)
        {
            LogError("GetTransformChild.UpdateNow: the source has no children");
            return;
        }

        int count = Source.ChildCount;
        int step = Mode == SequenceMode.Sequential || count < 2 ? 1 : Random.Shared.Next(1, count);
        int index = ((Math.Max(lastIndex, -1) + step) % count + count) % count;
        Transform child = Source.GetChild(index);
        Log("GetTransformChild.UpdateNow " + Util.GetObjectScenePath(child.Object, '/'));
        lastIndex = index;
        OnUpdate.Invoke(child);
    }

    protected override void Update()
    {
        if (Source != null && UpdateInterval > 0f && Time.Now >= lastSetTime + UpdateInterval)
        {
            UpdateNow();
        }
    }
}
