using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.Rendering;
using Marquee.Platform.UI;

namespace Tivora.MobileComponents;

/// <summary>
/// Places its UI element over a 3D point (fading it out as the point comes closer than the camera's
/// near plane), optionally kept on screen and level with the horizon. Lifecycle: scene component on a
/// UI rectangle; takes its references in Start, places in LateUpdate. Main thread only.
/// </summary>
public class AnchorPositionFrom3D : BaseComponent
{
    public Transform? PositionSource;

    public Vector3 OffsetInSourceSpace;

    public Vector2 OffsetInRectTransform;

    public bool StayOnScreen;

    public bool AlignWithWorldAxis;

    private RectTransform? myRectTransform;
    private RectTransform? parentRectTransform;
    private Camera? canvasCamera;
    private CanvasGroup? canvasGroup;

    public void SetStayOnScreen(bool stayOnScreen) => StayOnScreen = stayOnScreen;

    protected override void Start()
    {
        base.Start();
        myRectTransform = Transform as RectTransform;
        parentRectTransform = Transform.Parent as RectTransform;
        canvasCamera = Rotations.CanvasCameraOf(this);
        canvasGroup = GetComponent<CanvasGroup>();
    }

    protected override void LateUpdate()
    {
        Camera? cam = Camera.Main;
        if (PositionSource == null || !PositionSource.IsAlive || cam == null || myRectTransform == null || parentRectTransform == null)
        {
            return;
        }

        Vector3 screen = cam.WorldToScreenPoint(PositionSource.TransformPoint(OffsetInSourceSpace));
        float a = cam.NearClipPlane > 0f ? screen.Z / cam.NearClipPlane : screen.Z;
        if (a < 1f && canvasGroup != null)
        {
            canvasGroup.Alpha = Math.Clamp(a, 0f, 1f);
        }

        if (a < 0f)
        {
            return;
        }

        if (RectTransformUtility.ScreenPointToLocalPointInRectangle(parentRectTransform, new Vector2(screen.X, screen.Y), canvasCamera, out Vector2 local))
        {
            myRectTransform.AnchoredPosition = local + OffsetInRectTransform;
        }

        if (StayOnScreen)
        {
            // Screen pixels, origin top-left; anchored positions are y up.
            Rect r = myRectTransform.ScreenRect;
            float dx = MathF.Max(0f, -r.X) - MathF.Max(0f, r.X + r.Width - Screen.Width);
            float dy = MathF.Max(0f, r.Y + r.Height - Screen.Height) - MathF.Max(0f, -r.Y);
            myRectTransform.AnchoredPosition += new Vector2(dx, dy);
        }

        if (AlignWithWorldAxis)
        {
            Vector3 own = Transform.EulerAngles;
            float roll = (canvasCamera ?? cam).Transform.EulerAngles.Z;
            Transform.LocalRotation = MathUtil.FromEulerDegrees(new Vector3(own.X, own.Y, -roll));
        }
    }
}
