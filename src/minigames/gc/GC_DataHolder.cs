using Marquee.Platform;

/// <summary>
/// A list of scene objects that one mini-game scene hands to another by name. Names are unique in the
/// list. Lifecycle: Awake makes it <see cref="instance"/>. Main thread only.
/// </summary>
public class GC_DataHolder : Component
{
    public static GC_DataHolder? instance;

    [Marquee.Platform.SceneData.SceneIgnore]
    public List<SceneObject> objects = new();

    /// <summary>Keeps the object; refuses none and a name already kept.</summary>
    public void Add(SceneObject? go)
    {
        if (go == null)
        {
            Log.Error("GC_DataHolder Add: go was null");
            return;
        }

        if (objects.Exists(o => o.Name == go.Name))
        {
            Log.Error("GC_DataHolder Add: an object named " + go.Name + " already exists in the shared list");
            return;
        }

        objects.Add(go);
    }

    /// <summary>Takes the first kept object of that name out of the list; none when there is none.</summary>
    public SceneObject? TakeAndRemove(string name)
    {
        int i = objects.FindIndex(o => o.Name == name);
        if (i < 0)
        {
            return null;
        }

        SceneObject go = objects[i];
        objects.RemoveAt(i);
        return go;
    }

    protected override void Awake() => instance = this;
}
