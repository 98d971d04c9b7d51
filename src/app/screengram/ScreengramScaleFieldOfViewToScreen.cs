using Marquee.Platform;
using Marquee.Platform.Rendering;

namespace Marquee.App.Screengram;

/// <summary>
/// Keeps a card scene's camera showing the same width (or height) of the scene on any phone screen:
/// the authored field of view holds along <see cref="PhoneView"/>, the other axis follows the screen's
/// shape. Once per frame; main thread.
/// </summary>
public class ScreengramScaleFieldOfViewToScreen : Component
{
    public PhoneDirection PhoneView = PhoneDirection.Vertical;

    /// <summary>Degrees along <see cref="PhoneView"/>.</summary>
    public float FieldOfView = 90f;

    public float halfWidth;

    public float halfHeight;

    public float fieldOfView;

    private Camera? _camera;

    public enum PhoneDirection
    {
        Vertical = 0,
        Horizontal = 1,
    }

    /// <summary>The camera's vertical field of view (degrees) for a screen of W x H pixels.</summary>
    public static float Fit(PhoneDirection view, float fieldOfViewDegrees, float width, float height, out float halfW, out float halfH)
    {
        float half = MathF.Tan(fieldOfViewDegrees * MathF.PI / 360f);
        if (view == PhoneDirection.Vertical)
        {
            halfH = half;
            halfW = halfH * width / height;
            return 2f * MathF.Atan(halfW) * 180f / MathF.PI;
        }

        halfW = half;
        halfH = halfW * height / width;
        return 2f * MathF.Atan(halfH) * 180f / MathF.PI;
    }

    protected override void Start() => _camera = GetComponent<Camera>();

    protected override void Update()
    {
        if (_camera == null || Screen.Width <= 0 || Screen.Height <= 0)
        {
            return;
        }

        fieldOfView = Fit(PhoneView, FieldOfView, Screen.Width, Screen.Height, out halfWidth, out halfHeight);
        _camera.FieldOfView = fieldOfView;
    }
}
