using System.Collections;

namespace Marquee.Platform;

/// <summary>
/// Base of every behaviour attached to a <see cref="SceneObject"/>.
/// Lifecycle, all on the main thread and in this order for one component:
/// <c>Awake</c> once, when the component first exists on an object that is active in the hierarchy
/// (immediately on <c>AddComponent</c>, or later when an inactive object is activated);
/// <c>OnEnable</c> each time it becomes enabled and active; <c>Start</c> once, before its first
/// <c>FixedUpdate</c>/<c>Update</c> (the frame after it was created); then per frame
/// <c>FixedUpdate</c> (0..n times, fixed rate), <c>Update</c>, <c>LateUpdate</c>;
/// <c>OnDisable</c> when disabled, deactivated or destroyed; <c>OnDestroy</c> once, at the end of
/// the frame in which it was destroyed. Per-frame methods run only while active and enabled.
/// <c>OnTeardown</c> runs once for every destroyed component (also one whose object never woke, so it
/// never had <c>Awake</c> or <c>OnDestroy</c>), after <c>OnDestroy</c>: release there what was taken
/// for the component before it woke, such as subscriptions made when its scene loaded.
/// </summary>
public abstract partial class Component
{
    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;
    internal bool DestroyQueued;
    internal bool Destroyed;
    private bool _enabled = true;
    private SceneObject? _object;

    protected Component()
    {
        InstanceId = InstanceIds.Register(this);
    }

    /// <summary>Unique in the process; <see cref="InstanceIds.Find"/> gives this component back while it lives.</summary>
    public int InstanceId { get; }

    /// <summary>The object this component is attached to.</summary>
    public SceneObject Object => _object ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");

    public Transform Transform => Object.Transform;

    public string Name
    {
        get => Object.Name;
        set => Object.Name = value;
    }

    /// <summary>False once the component (or its object) has been destroyed.</summary>
    public bool IsAlive => !Destroyed && _object != null;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (_object != null && !Destroyed)
            {
                Engine.Current.Lifecycle.RefreshComponent(this);
            }
        }
    }

    public bool IsActiveAndEnabled => _enabled && !Destroyed && _object != null && _object.ActiveInHierarchy && Awoken;

    public string Tag => Object.Tag;

    internal void Attach(SceneObject obj) => _object = obj;

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>Once when the component is destroyed (object destroyed or scene unloaded), whether or not it ever woke.</summary>
    protected internal virtual void OnTeardown()
    {
    }

    protected internal virtual void OnApplicationFocus(bool focused)
    {
    }

    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    public T? GetComponent<T>()
        where T : class => Object.GetComponent<T>();

    public T[] GetComponents<T>()
        where T : class => Object.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => Object.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class => Object.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class => Object.GetComponentInParent<T>(includeInactive);

    public bool CompareTag(string tag) => Object.Tag == tag;

    /// <summary>Starts a routine; it runs at once up to its first yield, then once per frame.</summary>
    public Routine StartRoutine(IEnumerator routine, string? name = null) =>
        Engine.Current.Routines.Start(this, routine, name);

    /// <summary>Starts the parameterless routine method of this name (so it can be stopped by name).</summary>
    [SceneData.NotBindable]
    public Routine StartRoutine(string methodName)
    {
        IEnumerator routine = MethodCache.InvokeRoutine(this, methodName)
            ?? throw new MissingMethodException(GetType().Name, methodName);
        return Engine.Current.Routines.Start(this, routine, methodName);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine != null)
        {
            Engine.Current.Routines.Stop(routine);
        }
    }

    public void StopRoutine(string name) => Engine.Current.Routines.StopByName(this, name);

    public void StopAllRoutines() => Engine.Current.Routines.StopAll(this);

    /// <summary>Calls the parameterless method of this name after <paramref name="delay"/> scaled seconds.</summary>
    [SceneData.NotBindable]
    public void Invoke(string methodName, float delay) => Engine.Current.Invokes.Add(this, methodName, delay, -1f);

    [SceneData.NotBindable]
    public void InvokeRepeating(string methodName, float delay, float repeatRate) =>
        Engine.Current.Invokes.Add(this, methodName, delay, repeatRate > 0 ? repeatRate : throw new ArgumentOutOfRangeException(nameof(repeatRate)));

    public void CancelInvoke() => Engine.Current.Invokes.Cancel(this, null);

    public void CancelInvoke(string methodName) => Engine.Current.Invokes.Cancel(this, methodName);

    public bool IsInvoking(string methodName) => Engine.Current.Invokes.IsInvoking(this, methodName);

    /// <summary>Calls the method of this name on every component of this object; no receiver is required.</summary>
    [SceneData.NotBindable]
    public void SendMessage(string methodName, object? argument = null) => Object.SendMessage(methodName, argument);

    [SceneData.NotBindable]
    public void BroadcastMessage(string methodName, object? argument = null) => Object.BroadcastMessage(methodName, argument);

    [SceneData.NotBindable]
    public void SendMessageUpwards(string methodName, object? argument = null) => Object.SendMessageUpwards(methodName, argument);

    public override string ToString() => _object == null ? GetType().Name : $"{_object.Name} ({GetType().Name})";
}
