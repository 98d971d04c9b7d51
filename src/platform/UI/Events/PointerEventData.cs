using System.Numerics;

namespace Marquee.Platform.UI;

/// <summary>Data of a UI event; a handler may mark it <see cref="Used"/>.</summary>
public class BaseEventData
{
    public BaseEventData(EventSystem eventSystem) => EventSystem = eventSystem;

    public EventSystem EventSystem { get; }

    public bool Used { get; private set; }

    public SceneObject? SelectedObject => EventSystem.SelectedObject;

    public void Use() => Used = true;

    internal void Reset() => Used = false;
}

public enum PointerButton
{
    Left,
    Right,
    Middle,
}

/// <summary>
/// One pointer (a finger, or the mouse as finger 0) as the event system tracks it. Positions are screen
/// pixels, origin top-left (as <see cref="Input"/> gives them). Kept per pointer id between frames.
/// </summary>
public sealed class PointerEventData : BaseEventData
{
    public PointerEventData(EventSystem eventSystem)
        : base(eventSystem)
    {
    }

    /// <summary>The finger id (0 is also the mouse).</summary>
    public int PointerId { get; set; }

    public Vector2 Position { get; set; }

    /// <summary>Movement since the previous event of this pointer.</summary>
    public Vector2 Delta { get; set; }

    public Vector2 PressPosition { get; set; }

    /// <summary>The world point of the press on its graphic's plane.</summary>
    public Vector3 PointerPressWorldPosition { get; set; }

    public PointerButton Button { get; set; }

    /// <summary>Presses in quick succession at the same object (double tap = 2).</summary>
    public int ClickCount { get; set; }

    /// <summary>Unscaled time of the last click.</summary>
    public double ClickTime { get; set; }

    /// <summary>Scroll amount of an IScrollHandler event (wheel notches, y up = away from the user).</summary>
    public Vector2 ScrollDelta { get; set; }

    public bool IsDragging { get; set; }

    /// <summary>Whether the release may still be a click (false once a drag began).</summary>
    public bool EligibleForClick { get; set; }

    public bool UseDragThreshold { get; set; } = true;

    /// <summary>The object under the pointer (the topmost hit graphic's object).</summary>
    public SceneObject? PointerCurrentRaycast { get; set; }

    /// <summary>The object that received the press (the press handler found from the hit).</summary>
    public SceneObject? PointerPress { get; set; }

    /// <summary>The object first hit by the press, whether or not it handles presses.</summary>
    public SceneObject? RawPointerPress { get; set; }

    /// <summary>The object dragged (the drag handler found from the press).</summary>
    public SceneObject? PointerDrag { get; set; }

    /// <summary>The object the pointer is over (entered).</summary>
    public SceneObject? PointerEnter { get; set; }

    /// <summary>Objects that received enter and not yet exit.</summary>
    public List<SceneObject> Hovered { get; } = new();

    /// <summary>Camera of the pressed canvas (null for screen canvases).</summary>
    public Rendering.Camera? PressEventCamera { get; set; }

    /// <summary>Camera of the canvas under the pointer (null for screen canvases).</summary>
    public Rendering.Camera? EnterEventCamera { get; set; }

    /// <summary>Whether the pointer is held down.</summary>
    public bool IsPressed { get; internal set; }

    internal SceneObject? LastPress { get; set; }

    public bool IsPointerMoving => Delta.LengthSquared() > 0f;

    public override string ToString() =>
        $"Pointer {PointerId} at {Position} press {PressPosition} over {PointerEnter?.Name ?? "-"} press {PointerPress?.Name ?? "-"} drag {PointerDrag?.Name ?? "-"}";
}
