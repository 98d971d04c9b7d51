/*
 * Implements the object tree of a scene: parent and child links, component lists, searches,
 * messages and destroy requests. Three values are cached on each object, namely its parent, its
 * scene and whether it is active in the hierarchy, and any change to the tree must bring them up
 * to date. The usual order is to link the object with AttachChild or AddRoot, which also passes
 * the scene down, then call RecomputeActive, then let the engine's Lifecycle refresh the object.
 * Destroy requests go to Lifecycle as well, and MarkDead records the result over the subtree.
 */
using System.Text;

namespace Marquee.Platform;

/// <summary>
/// A node of a scene: a name, an active flag, a parent, ordered children and components, the first of
/// which is always its <see cref="Transform"/>. Main thread only. Objects created with no parent go
/// to the engine's active scene. <see cref="Destroy(SceneObject, float)"/> takes effect at the end of the frame.
/// </summary>
public sealed class SceneObject
{
    /// <summary>
    /// List order is sibling order, and depth-first searches follow it.
    /// </summary>
    private readonly List<SceneObject> _children = new();
    /// <summary>
    /// Slot 0 holds the transform; ReplaceTransform writes there directly, so nothing may be
    /// inserted before it.
    /// </summary>
    private readonly List<Component> _components = new();
    private SceneObject? _parent;
    private bool _activeSelf = true;
    /// <summary>
    /// Cached result of the own flag, the parent chain, the scene's loaded state and IsAlive. It
    /// goes stale unless RecomputeActive runs after one of these changes.
    /// </summary>
    private bool _activeInHierarchy;
    /// <summary>
    /// Kept equal through a whole subtree by SetScene, so children carry it as well as roots.
    /// </summary>
    private Scene? _scene;

    /// <summary>Unique in the process; <see cref="InstanceIds.Find"/> gives this object back while it lives.</summary>
    public int InstanceId { get; }

    /// <summary>
    /// Asking for a rect transform throws unless RectTransformFactory is set.
    /// </summary>
    public SceneObject(string name, SceneObject? parent = null, bool rectTransform = false)
    {
        InstanceId = InstanceIds.Register(this);
        Name = name;
        Transform t = rectTransform ? NewRectTransform() : new Transform();
        // The transform is in place before the object joins the tree, so other code that reaches
        // it through its parent or scene finds one.
        t.Attach(this);
        _components.Add(t);
        Transform = t;
        Engine engine = Engine.Current;
        if (parent != null)
        {
            parent.AttachChild(this, -1);
        }
        else
        {
            engine.Scenes.DefaultSceneForNewObjects().AddRoot(this, -1);
        }

        // Activity depends on the parent or scene just set, and the refresh depends on the
        // activity, so these two calls come last and in this order. In a scene still being built
        // the result is false until Load recomputes it.
        RecomputeActive();
        engine.Lifecycle.RefreshObject(this);
    }

    /// <summary>Made by the UI toolkit when it is loaded: the factory for <c>RectTransform</c>.</summary>
    public static Func<Transform>? RectTransformFactory { get; set; }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    public int Layer { get; set; }

    public Transform Transform { get; private set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy;

    public SceneObject? Parent => _parent;

    public IReadOnlyList<SceneObject> Children => _children;

    public int ChildCount => _children.Count;

    public IReadOnlyList<Component> Components => _components;

    public Scene? Scene => _scene;

    /// <summary>False once destroyed (at the end of the frame of the destroy call).</summary>
    public bool IsAlive { get; private set; } = true;

    internal bool DestroyQueued { get; set; }

    public int SiblingIndex
    {
        // A root is counted among its scene's roots; a root without a scene gives 0.
        get => _parent != null ? _parent._children.IndexOf(this) : _scene?.RootList.IndexOf(this) ?? 0;
        set => SetSiblingIndex(value);
    }

    /// <summary>"Scene/Root/Child": the object's path in its scene.</summary>
    public string ScenePath
    {
        get
        {
            var sb = new StringBuilder();
            AppendPath(sb, this);
            if (_scene != null || Root._scene != null)
            {
                sb.Insert(0, (Root._scene?.Name ?? string.Empty) + "/");
            }

            return sb.ToString();
        }
    }

    public SceneObject Root
    {
        get
        {
            SceneObject o = this;
            while (o._parent != null)
            {
                o = o._parent;
            }

            return o;
        }
    }

    public SceneObject GetChild(int index) => _children[index];

    public void SetActive(bool active)
    {
        // Stops repeated calls from walking the subtree and refreshing it again.
        if (_activeSelf == active)
        {
            return;
        }

        _activeSelf = active;
        // Descendants keep their own flag. Turning a parent off leaves a child's ActiveSelf true
        // while its ActiveInHierarchy becomes false, so turning the parent on again restores the
        // earlier state.
        RecomputeActive();
        Engine.Current.Lifecycle.RefreshObject(this);
    }

    public void SetParent(SceneObject? parent, int index = -1, bool keepWorldPosition = false)
    {
        // The same parent with a negative index means no change; with an index of 0 or more the
        // call goes on and reorders the object.
        if (parent == _parent && index < 0)
        {
            return;
        }

        // Walks up from the new parent, which also catches an object being parented to itself. It
        // runs before Detach, so a refused call leaves the tree as it was.
        for (SceneObject? p = parent; p != null; p = p._parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant '{parent!.Name}'");
            }
        }

        // Has to be read while the old parent is still linked, since the world matrix is built
        // from the parent chain.
        System.Numerics.Matrix4x4 world = Transform.LocalToWorld;
        // Removing first means the index counts the remaining siblings: in A, B, C, moving A to
        // index 2 under the same parent gives B, C, A.
        Detach();
        // Without a parent the object becomes a root of the scene it already belongs to, not of
        // the active scene; the default is used only if it has none.
        if (parent != null)
        {
            parent.AttachChild(this, index);
        }
        else
        {
            (_scene ?? Engine.Current.Scenes.DefaultSceneForNewObjects()).AddRoot(this, index);
        }

        // Runs after the new parent is linked because the local values are worked out against it.
        // With no rotation or scaling, world x 7 under a parent at x 3 becomes local x 4.
        if (keepWorldPosition)
        {
            Transform.SetWorldMatrix(world);
        }

        // The local values may be unchanged, but the cached world matrix of the object and its
        // descendants still depends on the new parent.
        Transform.MarkDirty();
        RecomputeActive();
        Engine.Current.Lifecycle.RefreshObject(this);
    }

    public void SetSiblingIndex(int index)
    {
        List<SceneObject> list = _parent != null ? _parent._children : _scene!.RootList;
        list.Remove(this);
        // Clamped after the removal, so int.MaxValue puts the object last: for A, B, C, moving A
        // gives index 2 and B, C, A. A negative index means first here, whereas SetParent takes it
        // as last.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public T AddComponent<T>()
        where T : Component => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.FullName} is not a concrete component type", nameof(type));
        }

        // An object has one transform, so asking for a transform type swaps the present one
        // instead of adding a second.
        if (typeof(Transform).IsAssignableFrom(type))
        {
            return ReplaceTransform(type);
        }

        // Needs a constructor without parameters, which may be non-public.
        var c = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        // The component knows its object and is in the list before Lifecycle hears of it, so
        // callbacks started from there can use both.
        c.Attach(this);
        _components.Add(c);
        Engine.Current.Lifecycle.ComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (Component c in _components)
        {
            // A component marked Destroyed can still be in the list, so lookups skip it. T may be
            // an interface, as the test is on the instance.
            if (c is T t && !c.Destroyed)
            {
                return t;
            }
        }

        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (Component c in _components)
        {
            if (type.IsInstanceOfType(c) && !c.Destroyed)
            {
                return c;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        // Null when the method returns false, despite the non-null type of the out parameter.
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        foreach (Component c in _components)
        {
            if (c is T t && !c.Destroyed)
            {
                list.Add(t);
            }
        }

        return list.ToArray();
    }

    /// <summary>First component of type T on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        // Cuts off the whole subtree, which loses nothing because no descendant of an inactive
        // object is active in the hierarchy.
        if (!includeInactive && !_activeInHierarchy)
        {
            return null;
        }

        T? own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }

        foreach (SceneObject child in _children)
        {
            T? found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class
    {
        for (SceneObject? o = this; o != null; o = o._parent)
        {
            // An inactive object is passed over but the walk goes on, since an ancestor above it
            // may still be active.
            if (includeInactive || o._activeInHierarchy)
            {
                T? found = o.GetComponent<T>();
                if (found != null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        // Results run from this object up to the root, nearest first.
        for (SceneObject? o = this; o != null; o = o._parent)
        {
            if (includeInactive || o._activeInHierarchy)
            {
                list.AddRange(o.GetComponents<T>());
            }
        }

        return list.ToArray();
    }

    /// <summary>Finds a descendant by a "/"-separated path of child names ("Panel/Button/Label").</summary>
    public SceneObject? Find(string path)
    {
        SceneObject? current = this;
        // Empty parts are dropped, so "a//b" equals "a/b" and an empty path returns this object.
        // Inactive children match too.
        foreach (string part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            SceneObject? next = null;
            foreach (SceneObject child in current._children)
            {
                if (child.Name == part)
                {
                    // Only the first child of each name is followed. With two children named
                    // "Panel", a "Button" under the second is not found by "Panel/Button".
                    next = child;
                    break;
                }
            }

            if (next == null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    /// <summary>Depth-first search of the subtree (including this object) for an object of this name.</summary>
    public SceneObject? FindDeep(string name)
    {
        // Activity is not checked here, unlike in FindDeepActive.
        if (Name == name)
        {
            return this;
        }

        foreach (SceneObject child in _children)
        {
            SceneObject? found = child.FindDeep(name);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    public bool IsChildOf(SceneObject ancestor)
    {
        // Starts at the object itself, so an object counts as a child of itself.
        for (SceneObject? o = this; o != null; o = o._parent)
        {
            if (o == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    [SceneData.NotBindable]
    public void SendMessage(string methodName, object? argument = null)
    {
        // Works on a copy so a called method can add or remove components without breaking the
        // loop. Inactive objects get the message too when called directly.
        foreach (Component c in _components.ToArray())
        {
            MethodCache.CallByName(c, methodName, argument);
        }
    }

    /// <summary>Calls the method on this object and all of its active descendants.</summary>
    [SceneData.NotBindable]
    public void BroadcastMessage(string methodName, object? argument = null)
    {
        if (!_activeInHierarchy)
        {
            return;
        }

        SendMessage(methodName, argument);
        // The copy lets receivers change the child list. Each child checks its own activity when
        // reached, so one switched off by an earlier receiver is skipped.
        foreach (SceneObject child in _children.ToArray())
        {
            child.BroadcastMessage(methodName, argument);
        }
    }

    [SceneData.NotBindable]
    public void SendMessageUpwards(string methodName, object? argument = null)
    {
        // The next parent is read after the call, so a receiver that moves the object changes
        // which ancestors follow.
        for (SceneObject? o = this; o != null; o = o._parent)
        {
            o.SendMessage(methodName, argument);
        }
    }

    /// <summary>Destroys the object and its subtree at the end of the frame (or after a scaled delay).</summary>
    public static void Destroy(SceneObject? obj, float delay = 0f)
    {
        if (obj != null)
        {
            Engine.Current.Lifecycle.QueueDestroy(obj, null, delay);
        }
    }

    /// <summary>Destroys a component at the end of the frame (or after a scaled delay).</summary>
    public static void Destroy(Component? component, float delay = 0f)
    {
        // The transform must stay for as long as its object does; null passes this test and is
        // then ignored.
        if (component is Transform)
        {
            throw new InvalidOperationException("A transform cannot be destroyed without its object");
        }

        if (component != null)
        {
            Engine.Current.Lifecycle.QueueDestroy(null, component, delay);
        }
    }

    /// <summary>Destroys now, outside the frame's deferred pass (tools and tests).</summary>
    public static void DestroyImmediate(SceneObject obj) => Engine.Current.Lifecycle.DestroyNow(obj);

    /// <summary>All components of type T in every loaded scene, in scene order, depth first.</summary>
    public static T[] FindObjectsOfType<T>(bool includeInactive = false)
        where T : class
    {
        // One list is filled across all roots, which avoids building an array for each.
        var list = new List<T>();
        foreach (Scene scene in Engine.Current.Scenes.Loaded)
        {
            foreach (SceneObject root in scene.RootList)
            {
                root.CollectInChildren(list, includeInactive);
            }
        }

        return list.ToArray();
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false)
        where T : class
    {
        // Collects all matches before taking the first, so it costs as much as FindObjectsOfType.
        T[] all = FindObjectsOfType<T>(includeInactive);
        return all.Length > 0 ? all[0] : null;
    }

    /// <summary>The first active object of this name (or "a/b" path from a root) in the loaded scenes.</summary>
    public static SceneObject? FindInScenes(string nameOrPath)
    {
        // Splits at the first slash only: "a/b/c" gives "a", which must be a root's name, and
        // "b/c", which Find resolves below it. A name without a slash may match at any depth.
        string[] parts = nameOrPath.Split('/', 2);
        foreach (Scene scene in Engine.Current.Scenes.Loaded)
        {
            foreach (SceneObject root in scene.RootList)
            {
                if (parts.Length == 2)
                {
                    // An inactive match does not end the search; the remaining roots are tried.
                    if (root.Name == parts[0] && root.Find(parts[1]) is { ActiveInHierarchy: true } hit)
                    {
                        return hit;
                    }
                }
                else if (root.FindDeepActive(nameOrPath) is { } found)
                {
                    return found;
                }
            }
        }

        return null;
    }

    public override string ToString() => Name;

    internal void CollectInChildren<T>(List<T> list, bool includeInactive)
        where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
        {
            return;
        }

        // Own components are added before those of children, which gives the depth-first order
        // callers rely on for the first match.
        foreach (Component c in _components)
        {
            if (c is T t && !c.Destroyed)
            {
                list.Add(t);
            }
        }

        foreach (SceneObject child in _children)
        {
            child.CollectInChildren(list, includeInactive);
        }
    }

    internal void SetScene(Scene? scene)
    {
        _scene = scene;
        foreach (SceneObject child in _children)
        {
            child.SetScene(scene);
        }
    }

    internal void RecomputeActive()
    {
        // A root takes its scene's loaded state in place of a parent's, and counts as active if it
        // has no scene. An enabled root in a scene still being built is therefore inactive.
        bool parentActive = _parent?._activeInHierarchy ?? (_scene?.IsLoaded ?? true);
        _activeInHierarchy = _activeSelf && parentActive && IsAlive;
        // Children read the value just stored above, so the parent must be computed first. No
        // lifecycle calls are made here; callers follow up with RefreshObject.
        foreach (SceneObject child in _children)
        {
            child.RecomputeActive();
        }
    }

    internal void MarkDead()
    {
        // Final for the object: RecomputeActive also tests IsAlive, so later changes cannot make
        // it active again. Links to parent, children and components are left in place.
        IsAlive = false;
        InstanceIds.Forget(InstanceId);
        _activeInHierarchy = false;
        foreach (SceneObject child in _children)
        {
            child.MarkDead();
        }
    }

    internal void Detach()
    {
        if (_parent != null)
        {
            _parent._children.Remove(this);
            _parent = null;
        }
        else
        {
            // The scene field is kept, which lets SetParent put the object back among the roots of
            // the same scene.
            _scene?.RootList.Remove(this);
        }
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    private static Transform NewRectTransform() =>
        (RectTransformFactory ?? throw new InvalidOperationException("No RectTransform type is registered"))();

    private static void AppendPath(StringBuilder sb, SceneObject o)
    {
        if (o._parent != null)
        {
            // Recurses to the root before writing, so names come out from the top down, as in
            // "Root/Child".
            AppendPath(sb, o._parent);
            sb.Append('/');
        }

        sb.Append(o.Name);
    }

    private SceneObject? FindDeepActive(string name)
    {
        // An inactive object hides its whole subtree from the search.
        if (!_activeInHierarchy)
        {
            return null;
        }

        if (Name == name)
        {
            return this;
        }

        foreach (SceneObject child in _children)
        {
            if (child.FindDeepActive(name) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    private void AttachChild(SceneObject child, int index)
    {
        // Only links the child, so a caller that moves an object must detach it first and
        // recompute its activity afterwards.
        child._parent = this;
        // A negative index, or one past the end, appends.
        if (index < 0 || index > _children.Count)
        {
            _children.Add(child);
        }
        else
        {
            _children.Insert(index, child);
        }

        // Passes this object's scene to the child's whole subtree, which matters when it comes
        // from another scene.
        child.SetScene(_scene);
    }

    private Transform ReplaceTransform(Type type)
    {
        // Compares the exact type, so a derived transform is still replaced when the base type is
        // asked for.
        if (Transform.GetType() == type)
        {
            return Transform;
        }

        var t = (Transform)Activator.CreateInstance(type, nonPublic: true)!;
        t.Attach(this);
        // Position, rotation and scale carry over, so the swap does not reset the object's
        // placement.
        t.CopyLocalFrom(Transform);
        // Overwrites slot 0 and the property together, so component lookups and Transform agree on
        // the same instance.
        _components[0] = t;
        Transform = t;
        Engine.Current.Lifecycle.ComponentAdded(t);
        return t;
    }
}
