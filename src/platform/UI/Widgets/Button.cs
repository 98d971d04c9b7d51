namespace Marquee.Platform.UI;

/// <summary>A selectable that raises <see cref="OnClick"/> when clicked (pressed and released on it without a drag) while interactable from press to release.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public EventList OnClick { get; set; } = new();

    /// <summary>The label dimmed together with the background while the button is disabled (none: only the background).</summary>
    public Graphic? Label { get; set; }

    /// <summary>How much of the label shows while disabled.</summary>
    public float DisabledLabelAlpha { get; set; } = 0.45f;

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        // A press that began while the button took no input (a screen still changing, answers still locked)
        // is not a click, even when the button takes input again by the time the finger lifts.
        if (eventData.Button == PointerButton.Left && PressBeganInteractable)
        {
            Press();
        }
    }

    protected override void OnStateApplied(SelectionState state) =>
        Label?.CrossFadeColor(state == SelectionState.Disabled ? new Color(1f, 1f, 1f, DisabledLabelAlpha) : Color.White, 0f);

    /// <summary>Clicks from code (the same checks as a tap).</summary>
    public void Press()
    {
        if (IsInteractable())
        {
            OnClick.Invoke();
        }
    }
}
