namespace Tivora.MobileComponents;

/// <summary>A joystick whose background stays where the scene put it. Lifecycle as <see cref="Joystick"/>.</summary>
public class FixedJoystick : Joystick
{
}
