namespace Marquee.Platform;

/// <summary>A loaded (or loading) scene: a name and its ordered root objects.</summary>
public sealed class Scene
{
    internal Scene(string name, int handle)
    {
        Name = name;
        Handle = handle;
    }

    public string Name { get; }

    /// <summary>Unique per load, so two loads of one scene name can be told apart.</summary>
    public int Handle { get; }

    public bool IsLoaded { get; internal set; }

    /// <summary>Where the scene came from: the source name, or a bundle's scene path.</summary>
    public string Path { get; internal set; } = string.Empty;

    public IReadOnlyList<SceneObject> RootObjects => RootList;

    internal List<SceneObject> RootList { get; } = new();

    public int RootCount => RootList.Count;

    internal void AddRoot(SceneObject obj, int index)
    {
        if (index < 0 || index > RootList.Count)
        {
            RootList.Add(obj);
        }
        else
        {
            RootList.Insert(index, obj);
        }

        obj.SetScene(this);
    }

    public override string ToString() => Name;
}

public enum LoadSceneMode
{
    Single,
    Additive,
}

/// <summary>Builds a scene's objects: a C# builder, or scene data read from a file or bundle.</summary>
public interface ISceneSource
{
    void Build(Scene scene);
}

/// <summary>A scene source from a C# builder function.</summary>
public sealed class DelegateSceneSource(Action<Scene> build) : ISceneSource
{
    public void Build(Scene scene) => build(scene);
}

/// <summary>A load or unload that finishes on a later frame; routines can yield it.</summary>
public sealed class SceneOperation : YieldInstruction, IAsyncWait
{
    public bool IsDone { get; internal set; }

    public Scene? Scene { get; internal set; }

    public string? Error { get; internal set; }

    public event Action<SceneOperation>? Completed;

    internal void Finish()
    {
        IsDone = true;
        Completed?.Invoke(this);
    }
}
