using System.Numerics;
using Marquee.Platform.Rendering;
using Marquee.Platform.UI;

namespace Tivora.MobileComponents;

/// <summary>
/// A joystick whose background jumps to the touch-down point and is dragged along when the finger pulls
/// past <see cref="moveThreshold"/> background radii. Lifecycle as <see cref="Joystick"/>.
/// </summary>
public class DynamicJoystick : Joystick
{
    public float moveThreshold = 1f;

    public float MoveThreshold
    {
        get => moveThreshold;
        set => moveThreshold = MathF.Abs(value);
    }

    protected override void Start()
    {
        MoveThreshold = moveThreshold;
        base.Start();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (background != null)
        {
            background.AnchoredPosition = ScreenPointToAnchoredPosition(eventData.Position);
        }

        base.OnPointerDown(eventData);
    }

    protected override void HandleInput(float magnitude, Vector2 normalised, Vector2 radius, Camera? cam)
    {
        DragBackground(background, magnitude, normalised, radius, moveThreshold);
        base.HandleInput(magnitude, normalised, radius, cam);
    }

    /// <summary>Moves the background by the part of the pull beyond the threshold.</summary>
    internal static void DragBackground(RectTransform? background, float magnitude, Vector2 normalised, Vector2 radius, float threshold)
    {
        if (background != null && magnitude > threshold)
        {
            background.AnchoredPosition += normalised * (magnitude - threshold) * radius;
        }
    }
}
