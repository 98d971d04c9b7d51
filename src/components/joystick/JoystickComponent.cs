using Marquee.Platform.Assets;
using Marquee.Platform.UI;

namespace Tivora.MobileComponents;

/// <summary>
/// Configures a <see cref="VariableJoystick"/> from scene settings and scene event lists: its mode, its
/// axes (with the matching background picture) and its snapping. Lifecycle: scene component acting at
/// Start and on calls; no network role. Main thread only.
/// </summary>
public class JoystickComponent : BaseComponent
{
    public enum AxisSnap
    {
        None = 0,
        X = 1,
        Y = 2,
    }

    public VariableJoystick? TargetJoystick;

    public JoystickType Type;

    public AxisOptions AxisOption;

    public AxisSnap SnapType;

    public Sprite? AxisSpriteBoth;

    public Sprite? AxisSpriteHorizontal;

    public Sprite? AxisSpriteVertical;

    protected override void Start()
    {
        if (TargetJoystick == null)
        {
            return;
        }

        TargetJoystick.SetMode(Type);
        SetAxisOptions(AxisOption);
        TargetJoystick.snapX = SnapType == AxisSnap.X;
        TargetJoystick.snapY = SnapType == AxisSnap.Y;
    }

    public void SetAxisType(JoystickType type) => TargetJoystick?.SetMode(type);

    public void SetAxisOptions(AxisOptions type)
    {
        if (TargetJoystick == null)
        {
            return;
        }

        Sprite? sprite = type switch
        {
            AxisOptions.Both => AxisSpriteBoth,
            AxisOptions.Horizontal => AxisSpriteHorizontal,
            AxisOptions.Vertical => AxisSpriteVertical,
            _ => throw new ArgumentException("Unknown AxisOptions Type '" + type + "'", nameof(type)),
        };
        TargetJoystick.axisOptions = type;
        if (TargetJoystick.background?.GetComponent<Image>() is { } image)
        {
            image.Sprite = sprite;
        }
    }

    public void SnapX(bool value)
    {
        if (TargetJoystick != null)
        {
            TargetJoystick.snapX = value;
        }
    }

    public void SnapY(bool value)
    {
        if (TargetJoystick != null)
        {
            TargetJoystick.snapY = value;
        }
    }
}
