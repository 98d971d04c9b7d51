using System.Numerics;

namespace Marquee.Platform.UI;

/// <summary>One graphic under a screen point, front-most first in <see cref="EventSystem.RaycastAll"/>.</summary>
public readonly record struct RaycastResult(Graphic Graphic, Canvas Canvas, Vector2 ScreenPosition)
{
    public SceneObject Object => Graphic.Object;
}

/// <summary>
/// Turns the frame's touches (the mouse is finger 0) into UI events, at the engine's EarlyUpdate stage:
/// each pointer is raycast through the canvases front-most first to the topmost raycast-target graphic
/// (groups that do not block raycasts, and masks, are respected); down/up/click go to the nearest
/// handler up from the hit, drags start once the pointer moved <see cref="DragThreshold"/> pixels from
/// the press and cancel the click, enter/exit follow the pointer, the wheel scrolls what is under the
/// mouse. Keeps the current selection. One per engine (made by <see cref="UiSystem.Install"/>); main thread only.
/// </summary>
public sealed class EventSystem : IFrameSystem
{
    private readonly UiSystem _ui;
    private readonly Dictionary<int, PointerEventData> _pointers = new();
    private readonly List<Graphic> _hits = new();
    private readonly List<int> _ended = new();
    private readonly BaseEventData _selectData;
    private SceneObject? _selected;
    private bool _selecting;
    private Vector2 _lastMouse;
    private bool _mouseSeen;

    internal EventSystem(UiSystem ui)
    {
        _ui = ui;
        _selectData = new BaseEventData(this);
    }

    /// <summary>The current engine's event system (installing the UI systems if need be).</summary>
    public static EventSystem Current => UiSystem.Install(Engine.Current).Events;

    /// <summary>Pixels a pressed pointer must move before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Seconds within which a second press on the same object counts as a double click.</summary>
    public float MultiClickTime { get; set; } = 0.3f;

    public bool Enabled { get; set; } = true;

    /// <summary>The selected UI object (the focused input field, the last pressed selectable), or null.</summary>
    public SceneObject? SelectedObject => _selected is { IsAlive: true } s ? s : null;

    public bool AlreadySelecting => _selecting;

    /// <summary>Pointers seen this frame or held (by finger id).</summary>
    public IReadOnlyDictionary<int, PointerEventData> Pointers => _pointers;

    /// <summary>Makes an object the selection: deselect then select handlers run.</summary>
    public void SetSelectedGameObject(SceneObject? selected)
    {
        if (_selecting || ReferenceEquals(selected, SelectedObject))
        {
            return;
        }

        _selecting = true;
        try
        {
            ExecuteEvents.Execute(SelectedObject, _selectData, ExecuteEvents.Deselect);
            _selected = selected;
            ExecuteEvents.Execute(selected, _selectData, ExecuteEvents.Select);
        }
        finally
        {
            _selecting = false;
        }
    }

    /// <summary>Whether a pointer (any when -1) is over a UI graphic that takes the pointer.</summary>
    public bool IsPointerOverUI(int pointerId = -1)
    {
        if (pointerId >= 0)
        {
            return _pointers.TryGetValue(pointerId, out PointerEventData? d) && d.PointerCurrentRaycast != null;
        }

        foreach (PointerEventData d in _pointers.Values)
        {
            if (d.PointerCurrentRaycast != null)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether a screen point lies over a UI graphic that takes the pointer (raycast now).</summary>
    public bool IsPointOverUI(Vector2 screenPoint) => Raycast(screenPoint) != null;

    /// <summary>Every raycast-target graphic under a point, front-most first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        _ui.EnsureLayout();
        foreach (Canvas c in _ui.CanvasesFrontFirst())
        {
            _hits.Clear();
            UiDrawer.RaycastCanvas(c, screenPoint, _hits);
            foreach (Graphic g in _hits)
            {
                results.Add(new RaycastResult(g, c, screenPoint));
            }
        }

        _hits.Clear();
    }

    /// <summary>The front-most raycast-target graphic under a point, or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        _ui.EnsureLayout();
        List<Canvas> canvases = _ui.CanvasesFrontFirst();
        for (int i = 0; i < canvases.Count; i++)
        {
            _hits.Clear();
            UiDrawer.RaycastCanvas(canvases[i], screenPoint, _hits);
            if (_hits.Count > 0)
            {
                Graphic top = _hits[0];
                _hits.Clear();
                return top;
            }
        }

        return null;
    }

    public void Run(FrameStage stage)
    {
        if (stage == FrameStage.EarlyUpdate && Enabled)
        {
            Process();
        }
    }

    private void Process()
    {
        IReadOnlyList<Touch> touches = Input.Touches;
        bool mouseTouched = false;
        for (int i = 0; i < touches.Count; i++)
        {
            Touch t = touches[i];
            mouseTouched |= t.FingerId == 0;
            ProcessTouch(t);
        }

        Vector2 mouse = Input.MousePosition;
        if (mouse != _lastMouse)
        {
            _mouseSeen = true;
            _lastMouse = mouse;
        }

        if (!mouseTouched && _mouseSeen)
        {
            PointerEventData m = GetPointer(0);
            m.Reset();
            m.Delta = mouse - m.Position;
            m.Position = mouse;
            SceneObject? over = Raycast(mouse)?.Object;
            m.PointerCurrentRaycast = over;
            HandleEnterExit(m, over);
        }

        Vector2 scroll = Input.ScrollDelta;
        if (scroll != Vector2.Zero)
        {
            PointerEventData m = GetPointer(0);
            m.Reset();
            m.ScrollDelta = scroll;
            ExecuteEvents.ExecuteHierarchy(Raycast(mouse)?.Object, m, ExecuteEvents.Scroll);
            m.ScrollDelta = Vector2.Zero;
        }

        foreach (int id in _ended)
        {
            _pointers.Remove(id);
        }

        _ended.Clear();
    }

    private PointerEventData GetPointer(int id)
    {
        if (!_pointers.TryGetValue(id, out PointerEventData? d))
        {
            d = new PointerEventData(this) { PointerId = id };
            _pointers[id] = d;
        }

        return d;
    }

    private void ProcessTouch(Touch t)
    {
        PointerEventData d = GetPointer(t.FingerId);
        d.Reset();
        d.Delta = t.Phase == TouchPhase.Began ? Vector2.Zero : t.Position - d.Position;
        d.Position = t.Position;
        Graphic? hit = Raycast(t.Position);
        SceneObject? over = hit?.Object;
        d.PointerCurrentRaycast = over;

        if (t.Phase == TouchPhase.Began)
        {
            ProcessPress(d, over, hit);
        }

        HandleEnterExit(d, over);
        if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled)
        {
            ProcessRelease(d, over, t.Phase == TouchPhase.Canceled);
            if (t.FingerId != 0)
            {
                HandleEnterExit(d, null);
                _ended.Add(t.FingerId);
            }
        }
        else
        {
            ProcessDrag(d);
        }
    }

    private void ProcessPress(PointerEventData d, SceneObject? over, Graphic? hit)
    {
        d.EligibleForClick = true;
        d.IsDragging = false;
        d.UseDragThreshold = true;
        d.IsPressed = true;
        d.PressPosition = d.Position;
        d.PressEventCamera = hit?.Canvas?.RootCanvas.WorldCamera;
        d.EnterEventCamera = d.PressEventCamera;
        if (hit != null)
        {
            RectTransformUtility.ScreenPointToWorldPointInRectangle(hit.RectTransform, d.Position, out Vector3 w);
            d.PointerPressWorldPosition = w;
        }

        // Pressing anything that is not the selection (or a child of it) drops the selection.
        SceneObject? selectable = ExecuteEvents.GetEventHandler<ISelectHandler>(over);
        if (!ReferenceEquals(selectable, SelectedObject))
        {
            SetSelectedGameObject(null);
        }

        SceneObject? pressed = ExecuteEvents.ExecuteHierarchy(over, d, ExecuteEvents.PointerDown)
            ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);

        double now = Time.UnscaledTime;
        if (pressed != null && ReferenceEquals(pressed, d.PointerPress ?? d.LastPress) && now - d.ClickTime < MultiClickTime)
        {
            d.ClickCount++;
        }
        else
        {
            d.ClickCount = 1;
        }

        d.ClickTime = now;
        d.PointerPress = pressed;
        d.LastPress = pressed;
        d.RawPointerPress = over;
        d.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
        if (d.PointerDrag != null)
        {
            ExecuteEvents.Execute(d.PointerDrag, d, ExecuteEvents.InitializePotentialDrag);
        }
    }

    private void ProcessDrag(PointerEventData d)
    {
        if (!d.IsPressed || d.PointerDrag == null)
        {
            return;
        }

        if (!d.IsDragging)
        {
            bool moved = !d.UseDragThreshold || Vector2.Distance(d.PressPosition, d.Position) >= DragThreshold;
            if (!moved)
            {
                return;
            }

            ExecuteEvents.Execute(d.PointerDrag, d, ExecuteEvents.BeginDrag);
            d.IsDragging = true;
        }

        if (d.PointerPress != null && !ReferenceEquals(d.PointerPress, d.PointerDrag))
        {
            ExecuteEvents.Execute(d.PointerPress, d, ExecuteEvents.PointerUp);
            d.EligibleForClick = false;
            d.PointerPress = null;
            d.RawPointerPress = null;
        }

        if (d.Delta != Vector2.Zero && d.PointerDrag != null)
        {
            ExecuteEvents.Execute(d.PointerDrag, d, ExecuteEvents.Drag);
        }
    }

    private void ProcessRelease(PointerEventData d, SceneObject? over, bool canceled)
    {
        ProcessDrag(d);
        d.IsPressed = false;
        ExecuteEvents.Execute(d.PointerPress, d, ExecuteEvents.PointerUp);
        SceneObject? clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        if (!canceled && d.PointerPress != null && ReferenceEquals(d.PointerPress, clickHandler) && d.EligibleForClick)
        {
            ExecuteEvents.Execute(d.PointerPress, d, ExecuteEvents.PointerClick);
        }

        if (d.PointerDrag != null && d.IsDragging)
        {
            ExecuteEvents.Execute(d.PointerDrag, d, ExecuteEvents.EndDrag);
        }

        d.EligibleForClick = false;
        d.PointerPress = null;
        d.RawPointerPress = null;
        d.IsDragging = false;
        d.PointerDrag = null;
    }

    private static void HandleEnterExit(PointerEventData d, SceneObject? target)
    {
        if (ReferenceEquals(target, d.PointerEnter) && (target == null || target.IsAlive))
        {
            return;
        }

        if (target == null || d.PointerEnter == null || !d.PointerEnter.IsAlive)
        {
            for (int i = d.Hovered.Count - 1; i >= 0; i--)
            {
                ExecuteEvents.Execute(d.Hovered[i], d, ExecuteEvents.PointerExit);
            }

            d.Hovered.Clear();
            d.PointerEnter = null;
            if (target == null)
            {
                return;
            }
        }

        SceneObject? common = CommonAncestor(d.PointerEnter, target);
        for (SceneObject? o = d.PointerEnter; o != null && !ReferenceEquals(o, common); o = o.Parent)
        {
            ExecuteEvents.Execute(o, d, ExecuteEvents.PointerExit);
            d.Hovered.Remove(o);
        }

        d.PointerEnter = target;
        for (SceneObject? o = target; o != null && !ReferenceEquals(o, common); o = o.Parent)
        {
            ExecuteEvents.Execute(o, d, ExecuteEvents.PointerEnter);
            d.Hovered.Add(o);
        }
    }

    private static SceneObject? CommonAncestor(SceneObject? a, SceneObject? b)
    {
        for (SceneObject? x = a; x != null; x = x.Parent)
        {
            for (SceneObject? y = b; y != null; y = y.Parent)
            {
                if (ReferenceEquals(x, y))
                {
                    return x;
                }
            }
        }

        return null;
    }
}
