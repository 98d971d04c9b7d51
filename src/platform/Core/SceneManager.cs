/*
 * Keeps the list of loaded scenes for one engine and runs each load and unload, while a static
 * class forwards the same calls to the current engine's registry. A load finds or is given a
 * source, lets it fill a new scene, turns the root objects on, picks the active scene and then
 * raises the event. Async calls only queue work; RunPending later runs it through the same Load
 * and Unload. New root objects ask DefaultSceneForNewObjects where to go, which ties object
 * creation to the scene being built or active.
 */
namespace Marquee.Platform;

/// <summary>
/// The engine's scenes: named sources, the loaded scenes in load order, the active scene.
/// Loading builds the scene with lifecycle calls held back, then wakes its objects (Awake, OnEnable)
/// and raises <see cref="SceneLoaded"/>. Main thread only.
/// </summary>
public sealed class SceneRegistry
{
    private readonly Engine _engine;
    /// <summary>
    /// Names match by exact case, and registering a name again replaces its source.
    /// </summary>
    private readonly Dictionary<string, ISceneSource> _sources = new(StringComparer.Ordinal);
    /// <summary>
    /// A scene joins this list before its build starts, so it can appear here while IsLoaded is
    /// still false.
    /// </summary>
    private readonly List<Scene> _loaded = new();
    private readonly List<(Action Run, SceneOperation Op)> _pending = new();
    /// <summary>
    /// Goes up by one for each scene made, the default one included, so a failed build also uses up
    /// a handle.
    /// </summary>
    private int _nextHandle = 1;
    private Scene? _active;
    /// <summary>
    /// Set only while a source's Build runs; new roots go to this scene ahead of the active one.
    /// </summary>
    private Scene? _building;

    internal SceneRegistry(Engine engine) => _engine = engine;

    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    public event Action<Scene>? SceneUnloaded;

    public event Action<Scene?, Scene>? ActiveSceneChanged;

    public IReadOnlyList<Scene> Loaded => _loaded;

    public Scene? Active => _active;

    public void RegisterSource(string name, ISceneSource source) => _sources[name] = source;

    public void RegisterSource(string name, Action<Scene> build) => _sources[name] = new DelegateSceneSource(build);

    public void UnregisterSource(string name) => _sources.Remove(name);

    public bool HasSource(string name) => _sources.ContainsKey(name);

    /// <summary>
    /// Returns the earliest loaded match when several loads share the name, or null when none does.
    /// </summary>
    public Scene? GetByName(string name) => _loaded.Find(s => s.Name == name);

    public Scene Load(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!_sources.TryGetValue(name, out ISceneSource? source))
        {
            throw new InvalidOperationException($"Scene '{name}' is not known (no source registered)");
        }

        return Load(name, source, mode);
    }

    /// <summary>Loads a scene from an explicit source (a bundle's scene data, say).</summary>
    public Scene Load(string name, ISceneSource source, LoadSceneMode mode)
    {
        if (mode == LoadSceneMode.Single)
        {
            // Iterates over a copy because Unload removes each scene from _loaded.
            foreach (Scene s in _loaded.ToArray())
            {
                Unload(s);
            }
        }

        var scene = new Scene(name, _nextHandle++) { Path = name };
        _loaded.Add(scene);
        using (_engine.Lifecycle.Defer())
        {
            // A builder may itself load a scene, so the outer one is kept and put back when the
            // inner build ends or throws.
            Scene? outer = _building;
            _building = scene;
            try
            {
                source.Build(scene);
            }
            catch
            {
                // A failed build leaves no half-made scene behind: its roots are destroyed, it
                // leaves the list, and the exception goes on to the caller, or into Error for an
                // async load.
                foreach (SceneObject root in scene.RootList.ToArray())
                {
                    _engine.Lifecycle.DestroyNow(root);
                }

                _loaded.Remove(scene);
                throw;
            }
            finally
            {
                _building = outer;
            }

            // Must come before RecomputeActive, because a root counts as active only if its scene
            // is loaded; roots made during the build were computed as inactive.
            scene.IsLoaded = true;
            foreach (SceneObject root in scene.RootList)
            {
                root.RecomputeActive();
                _engine.Lifecycle.RefreshObject(root);
            }
        }

        // An additive load takes over as active scene only when there is none.
        if (_active == null || mode == LoadSceneMode.Single)
        {
            SetActive(scene);
        }

        SceneLoaded?.Invoke(scene, mode);
        return scene;
    }

    /// <summary>Loads on the next frame; the operation finishes once the scene is loaded (or failed).</summary>
    public SceneOperation LoadAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) =>
        Defer(op => op.Scene = Load(name, mode));

    public SceneOperation LoadAsync(string name, ISceneSource source, LoadSceneMode mode) =>
        Defer(op => op.Scene = Load(name, source, mode));

    public void Unload(Scene scene)
    {
        // Unloading a scene that is not in the list does nothing and raises no event.
        if (!_loaded.Remove(scene))
        {
            return;
        }

        foreach (SceneObject root in scene.RootList.ToArray())
        {
            _engine.Lifecycle.DestroyNow(root);
        }

        scene.IsLoaded = false;
        _engine.Lifecycle.Compact();
        if (_active == scene)
        {
            // Cleared first, so handlers get null as the old scene. With A active and B also
            // loaded, unloading A raises (null, B); unloading B after that raises no change, as
            // nothing is left to activate.
            _active = null;
            if (_loaded.Count > 0)
            {
                SetActive(_loaded[0]);
            }
        }

        SceneUnloaded?.Invoke(scene);
    }

    public SceneOperation UnloadAsync(Scene scene) => Defer(op =>
    {
        // Set before the unload, so the operation names its scene even if Unload throws.
        op.Scene = scene;
        Unload(scene);
    });

    public void SetActive(Scene scene)
    {
        Scene? old = _active;
        _active = scene;
        // The field is already updated here, so a handler that reads Active sees the new scene.
        if (old != scene)
        {
            ActiveSceneChanged?.Invoke(old, scene);
        }
    }

    /// <summary>The scene new root objects go to: the active one, else a default one made on demand.</summary>
    internal Scene DefaultSceneForNewObjects()
    {
        // The scene being built wins, so objects made during an additive load do not land in the
        // active scene.
        if (_building != null)
        {
            return _building;
        }

        if (_active != null)
        {
            return _active;
        }

        // Marked loaded at once so its objects can be active as soon as they are made; neither
        // SceneLoaded nor ActiveSceneChanged is raised for it.
        var scene = new Scene("Default", _nextHandle++) { IsLoaded = true };
        _loaded.Add(scene);
        _active = scene;
        return scene;
    }

    internal void RunPending()
    {
        if (_pending.Count == 0)
        {
            return;
        }

        // The queue is copied and cleared first, so operations queued by this batch or its
        // Completed handlers wait for the next call.
        var batch = _pending.ToArray();
        _pending.Clear();
        foreach ((Action run, SceneOperation op) in batch)
        {
            try
            {
                run();
            }
            catch (Exception ex)
            {
                // One failure does not stop the batch. The operation still finishes, so waiters go
                // on and must check Error.
                op.Error = ex.Message;
                Log.Error($"Scene operation failed: {ex.Message}");
            }

            op.Finish();
        }
    }

    private SceneOperation Defer(Action<SceneOperation> work)
    {
        var op = new SceneOperation();
        _pending.Add((() => work(op), op));
        return op;
    }
}

/// <summary>Static access to the current engine's <see cref="SceneRegistry"/>.</summary>
public static class SceneManager
{
    /// <summary>
    /// Looked up on each use, so calls and event subscriptions go to whichever engine is current at
    /// that moment.
    /// </summary>
    private static SceneRegistry R => Engine.Current.Scenes;

    public static event Action<Scene, LoadSceneMode>? SceneLoaded
    {
        add => R.SceneLoaded += value;
        remove => R.SceneLoaded -= value;
    }

    public static event Action<Scene>? SceneUnloaded
    {
        add => R.SceneUnloaded += value;
        remove => R.SceneUnloaded -= value;
    }

    public static IReadOnlyList<Scene> LoadedScenes => R.Loaded;

    public static int SceneCount => R.Loaded.Count;

    public static Scene? ActiveScene => R.Active;

    public static Scene GetSceneAt(int index) => R.Loaded[index];

    public static Scene? GetSceneByName(string name) => R.GetByName(name);

    public static void RegisterSource(string name, ISceneSource source) => R.RegisterSource(name, source);

    public static void RegisterSource(string name, Action<Scene> build) => R.RegisterSource(name, build);

    public static Scene LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => R.Load(name, mode);

    public static SceneOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) => R.LoadAsync(name, mode);

    public static void UnloadScene(Scene scene) => R.Unload(scene);

    public static SceneOperation UnloadSceneAsync(Scene scene) => R.UnloadAsync(scene);

    public static void SetActiveScene(Scene scene) => R.SetActive(scene);
}
