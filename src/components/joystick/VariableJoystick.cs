using System.Numerics;
using Marquee.Platform.Rendering;
using Marquee.Platform.UI;

namespace Tivora.MobileComponents;

/// <summary>
/// A joystick that is fixed, floating or dynamic as <see cref="joystickType"/> says, switchable at run
/// time with <see cref="SetMode"/>. Lifecycle as <see cref="Joystick"/>.
/// </summary>
public class VariableJoystick : Joystick
{
    public float moveThreshold = 1f;

    public JoystickType joystickType = JoystickType.Fixed;

    /// <summary>The background's anchored position when the scene started.</summary>
    public Vector2 fixedPosition;

    private bool started;

    public float MoveThreshold
    {
        get => moveThreshold;
        set => moveThreshold = MathF.Abs(value);
    }

    protected override void Start()
    {
        base.Start();
        fixedPosition = background?.AnchoredPosition ?? Vector2.Zero;
        started = true;
        SetMode(joystickType);
    }

    public void SetMode(JoystickType joystickType)
    {
        this.joystickType = joystickType;

        // Before the scene starts the fixed position is not known yet; Start puts it back then.
        if (joystickType == JoystickType.Fixed && started && background != null)
        {
            background.AnchoredPosition = fixedPosition;
        }
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (joystickType != JoystickType.Fixed && background != null)
        {
            background.AnchoredPosition = ScreenPointToAnchoredPosition(eventData.Position);
        }

        base.OnPointerDown(eventData);
    }

    protected override void HandleInput(float magnitude, Vector2 normalised, Vector2 radius, Camera? cam)
    {
        if (joystickType == JoystickType.Dynamic)
        {
            DynamicJoystick.DragBackground(background, magnitude, normalised, radius, MathF.Abs(moveThreshold));
        }

        base.HandleInput(magnitude, normalised, radius, cam);
    }
}
