namespace Marquee.Platform.UI;

public enum EventTriggerType
{
    PointerEnter,
    PointerExit,
    PointerDown,
    PointerUp,
    PointerClick,
    Drag,
    Scroll,
    Select,
    Deselect,
    InitializePotentialDrag,
    BeginDrag,
    EndDrag,
}

/// <summary>One binding of an <see cref="EventTrigger"/>: which event, and the listeners it calls with the event data.</summary>
public sealed class EventTriggerEntry
{
    public EventTriggerType EventId { get; set; }

    public EventList<BaseEventData> Callback { get; set; } = new();
}

/// <summary>
/// Lets scene data bind pointer events of an object to methods: each entry's listeners are called
/// with the event data (a <see cref="PointerEventData"/> for pointer events). Like any drag handler it
/// takes the drags that start on its object. Main thread only.
/// </summary>
public sealed class EventTrigger : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, ISelectHandler, IDeselectHandler
{
    public List<EventTriggerEntry> Triggers { get; set; } = new();

    /// <summary>The entry's listeners for an event, created when missing (for code that binds at run time).</summary>
    public EventList<BaseEventData> Get(EventTriggerType id)
    {
        foreach (EventTriggerEntry e in Triggers)
        {
            if (e.EventId == id)
            {
                return e.Callback;
            }
        }

        EventTriggerEntry added = new() { EventId = id };
        Triggers.Add(added);
        return added.Callback;
    }

    public void OnPointerEnter(PointerEventData eventData) => Fire(EventTriggerType.PointerEnter, eventData);

    public void OnPointerExit(PointerEventData eventData) => Fire(EventTriggerType.PointerExit, eventData);

    public void OnPointerDown(PointerEventData eventData) => Fire(EventTriggerType.PointerDown, eventData);

    public void OnPointerUp(PointerEventData eventData) => Fire(EventTriggerType.PointerUp, eventData);

    public void OnPointerClick(PointerEventData eventData) => Fire(EventTriggerType.PointerClick, eventData);

    public void OnInitializePotentialDrag(PointerEventData eventData) => Fire(EventTriggerType.InitializePotentialDrag, eventData);

    public void OnBeginDrag(PointerEventData eventData) => Fire(EventTriggerType.BeginDrag, eventData);

    public void OnDrag(PointerEventData eventData) => Fire(EventTriggerType.Drag, eventData);

    public void OnEndDrag(PointerEventData eventData) => Fire(EventTriggerType.EndDrag, eventData);

    public void OnScroll(PointerEventData eventData) => Fire(EventTriggerType.Scroll, eventData);

    public void OnSelect(BaseEventData eventData) => Fire(EventTriggerType.Select, eventData);

    public void OnDeselect(BaseEventData eventData) => Fire(EventTriggerType.Deselect, eventData);

    private void Fire(EventTriggerType id, BaseEventData data)
    {
        for (int i = 0; i < Triggers.Count; i++)
        {
            if (Triggers[i].EventId == id)
            {
                Triggers[i].Callback.Invoke(data);
            }
        }
    }
}
