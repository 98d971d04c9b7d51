/*
 * Finds the components of a scene object that implement a handler interface and calls them through
 * a delegate supplied by the caller. Execute works on one object, while ExecuteHierarchy first
 * lets GetEventHandler climb the parents until CanHandle accepts one, then runs Execute there. The
 * delegates at the end pair each interface with its method and cast the event data where the
 * method needs pointer data. Scratch lists are shared through a static pool without locking, which
 * is why calls must stay on one thread.
 */
namespace Marquee.Platform.UI;

/// <summary>
/// Delivers UI events to the handler components of an object (every enabled, active component of the
/// object that implements the handler interface), or of the nearest parent that has one (bubbling).
/// A throwing handler is logged and the others still run. Main thread only.
/// </summary>
public static class ExecuteEvents
{
    /// <summary>
    /// Spare lists for Execute. A stack rather than a single list, because a handler may itself
    /// raise an event: the nested call then takes another list while the outer one is still being
    /// walked.
    /// </summary>
    private static readonly Stack<List<Component>> Pool = new();

    /// <summary>Calls <paramref name="call"/> on each T handler of <paramref name="target"/>; true if any ran.</summary>
    public static bool Execute<T>(SceneObject? target, BaseEventData data, Action<T, BaseEventData> call)
        where T : class, IEventSystemHandler
    {
        // Null, destroyed and inactive targets all end here, with no handler called.
        if (target is not { IsAlive: true, ActiveInHierarchy: true })
        {
            return false;
        }

        List<Component> list = Pool.Count > 0 ? Pool.Pop() : new List<Component>(4);
        try
        {
            // Handlers are collected before the first one is called, so a handler may add or
            // remove components without disturbing the loop. A component disabled by an earlier
            // handler of the same event is still called.
            IReadOnlyList<Component> cList = target.Components;
            for (int cIndex = 0; cIndex < cList.Count; cIndex++)
            {
                Component c = cList[cIndex];
                if (c is T && c.IsActiveAndEnabled)
                {
                    list.Add(c);
                }
            }

            foreach (Component c in list)
            {
                try
                {
                    call((c as T)!, data);
                }
                catch (Exception ex)
                {
                    Log.Error($"{typeof(T).Name} on '{c.Object.Name}': {ex}");
                }
            }

            // Counts the handlers found, so the result is true even when each of them threw.
            return list.Count > 0;
        }
        finally
        {
            // Emptied before going back, since Execute expects a popped list to be empty and a
            // pooled one should not keep components alive.
            list.Clear();
            Pool.Push(list);
        }
    }

    /// <summary>The first object from <paramref name="start"/> upwards with an enabled T handler.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? start)
        where T : class, IEventSystemHandler
    {
        // An inactive object is passed over but the climb goes on through its parents. A null
        // start gives null.
        for (SceneObject? o = start; o != null; o = o.Parent)
        {
            if (CanHandle<T>(o))
            {
                return o;
            }
        }

        return null;
    }

    public static bool CanHandle<T>(SceneObject obj)
        where T : class, IEventSystemHandler
    {
        if (!obj.ActiveInHierarchy)
        {
            return false;
        }

        IReadOnlyList<Component> cList = obj.Components;
        for (int cIndex = 0; cIndex < cList.Count; cIndex++)
        {
            Component c = cList[cIndex];
            if (c is T && c.IsActiveAndEnabled)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Executes on the nearest handler from <paramref name="start"/> upwards; returns that object.</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? start, BaseEventData data, Action<T, BaseEventData> call)
        where T : class, IEventSystemHandler
    {
        // Only the nearest handling object gets the event, and handlers further up are not tried,
        // even if this one fails.
        SceneObject? target = GetEventHandler<T>(start);
        if (target != null)
        {
            Execute(target, data, call);
        }

        return target;
    }

    /// <summary>
    /// Data of another type fails the cast, and Execute logs that as a handler error. Static
    /// lambdas held in fields avoid allocating a delegate per event.
    /// </summary>
    public static readonly Action<IPointerDownHandler, BaseEventData> PointerDown = static (h, d) => h.OnPointerDown((PointerEventData)d);
    public static readonly Action<IPointerUpHandler, BaseEventData> PointerUp = static (h, d) => h.OnPointerUp((PointerEventData)d);
    public static readonly Action<IPointerClickHandler, BaseEventData> PointerClick = static (h, d) => h.OnPointerClick((PointerEventData)d);
    public static readonly Action<IPointerEnterHandler, BaseEventData> PointerEnter = static (h, d) => h.OnPointerEnter((PointerEventData)d);
    public static readonly Action<IPointerExitHandler, BaseEventData> PointerExit = static (h, d) => h.OnPointerExit((PointerEventData)d);
    public static readonly Action<IInitializePotentialDragHandler, BaseEventData> InitializePotentialDrag = static (h, d) => h.OnInitializePotentialDrag((PointerEventData)d);
    public static readonly Action<IBeginDragHandler, BaseEventData> BeginDrag = static (h, d) => h.OnBeginDrag((PointerEventData)d);
    public static readonly Action<IDragHandler, BaseEventData> Drag = static (h, d) => h.OnDrag((PointerEventData)d);
    public static readonly Action<IEndDragHandler, BaseEventData> EndDrag = static (h, d) => h.OnEndDrag((PointerEventData)d);
    public static readonly Action<IScrollHandler, BaseEventData> Scroll = static (h, d) => h.OnScroll((PointerEventData)d);
    /// <summary>
    /// Selection handlers take the base data, so no cast is needed here or for Deselect.
    /// </summary>
    public static readonly Action<ISelectHandler, BaseEventData> Select = static (h, d) => h.OnSelect(d);
    public static readonly Action<IDeselectHandler, BaseEventData> Deselect = static (h, d) => h.OnDeselect(d);
}
