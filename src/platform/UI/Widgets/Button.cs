namespace Marquee.Platform.UI;

/// <summary>A selectable that raises <see cref="OnClick"/> when clicked (pressed and released on it without a drag) while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public EventList OnClick { get; set; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left)
        {
            Press();
        }
    }

    /// <summary>Clicks from code (the same checks as a tap).</summary>
    public void Press()
    {
        if (IsInteractable())
        {
            OnClick.Invoke();
        }
    }
}
