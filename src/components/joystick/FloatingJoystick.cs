using Marquee.Platform.UI;

namespace Tivora.MobileComponents;

/// <summary>A joystick whose background jumps to the touch-down point. Lifecycle as <see cref="Joystick"/>.</summary>
public class FloatingJoystick : Joystick
{
    public override void OnPointerDown(PointerEventData eventData)
    {
        if (background != null)
        {
            background.AnchoredPosition = ScreenPointToAnchoredPosition(eventData.Position);
        }

        base.OnPointerDown(eventData);
    }
}
