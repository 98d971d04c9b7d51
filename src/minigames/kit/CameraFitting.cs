using Marquee.Platform;
using Marquee.Platform.Rendering;

namespace Marquee.MiniGames.Kit;

/// <summary>Sets its camera's vertical field of view once, so that it shows <see cref="horizontalFOV"/> degrees across.</summary>
public class CameraHorizontalLock : Component
{
    public float horizontalFOV = 40f;
    public Camera? mainCam;

    public static float CalcVertivalFOV(float hFOVInDeg, float aspectRatio) =>
        2f * MathF.Atan(MathF.Tan(hFOVInDeg * MathF.PI / 360f) / aspectRatio) * 180f / MathF.PI;

    protected override void Awake()
    {
        mainCam ??= GetComponent<Camera>() ?? GameCamera.Of(this);
        if (mainCam != null)
        {
            mainCam.FieldOfView = CalcVertivalFOV(horizontalFOV, mainCam.Aspect);
        }
    }
}

/// <summary>Each frame, fits its camera's vertical field of view to the screen from a vertical or horizontal angle.</summary>
public class ScaleFieldOfViewToScreen : Component
{
    public enum PhoneDirection
    {
        Vertical = 0,
        Horizontal = 1,
    }

    public PhoneDirection PhoneView;
    public float FieldOfView = 90f;
    public float halfWidth;
    public float halfHeight;
    public float fieldOfView;

    private Camera? targetCamera;

    /// <summary>The vertical field of view, in degrees, for a screen of that size.</summary>
    public float Fit(float width, float height)
    {
        float half = MathF.Tan(FieldOfView * MathF.PI / 360f);
        float result;
        if (PhoneView == PhoneDirection.Vertical)
        {
            halfHeight = half;
            halfWidth = halfHeight * width / height;
            result = 2f * MathF.Atan(halfWidth);
        }
        else
        {
            halfWidth = half;
            halfHeight = halfWidth * height / width;
            result = 2f * MathF.Atan(halfHeight);
        }

        fieldOfView = result * 180f / MathF.PI;
        return fieldOfView;
    }

    protected override void Start() => targetCamera = GetComponent<Camera>();

    protected override void Update()
    {
        float fov = Fit(Screen.Width, Screen.Height);
        if (targetCamera != null)
        {
            targetCamera.FieldOfView = fov;
        }
    }
}
