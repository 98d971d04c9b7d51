using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.Rendering;
using Marquee.Platform.UI;

namespace Tivora.MobileComponents;

/// <summary>
/// Points its UI arrow towards a 3D point and tells whether the point is in the centre of the screen
/// area (<see cref="OnCenter"/>) or off it (<see cref="OnHorizon"/>); optionally rides the parent
/// rectangle's border. Lifecycle: scene component on a UI rectangle; takes its references in OnEnable,
/// works in LateUpdate. Main thread only.
/// </summary>
public class AnchorRotationFrom3D : BaseComponent
{
    public Transform? PositionSource;

    public Vector3 OffsetInSourceSpace;

    public float CenterRadius = 50f;

    public bool ProjectOnRect;

    public EventList OnCenter = new();

    public EventList OnHorizon = new();

    private RectTransform? myRectTransform;
    private RectTransform? parentRectTransform;
    private Camera? canvasCamera;
    private bool isInCenter;
    private bool isRun;

    /// <summary>Where an element at the point's direction from the centre meets the rectangle's border. Pure.</summary>
    public static Vector2 ProjectOnBorder(Rect rect, Vector2 p)
    {
        float cx = rect.X + (rect.Width * 0.5f), cy = rect.Y + (rect.Height * 0.5f);
        float left = rect.X, right = rect.X + rect.Width, bottom = rect.Y, top = rect.Y + rect.Height;
        float a = p.X, b = p.Y;
        if (b == 0f)
        {
            return new Vector2(a < 0f ? left : right, cy);
        }

        float y = b < 0f ? bottom : top;
        float x = cx + ((y - cy) * a / b);
        if (x < left && a != 0f)
        {
            return new Vector2(left, cy + ((left - cx) * b / a));
        }

        if (x > right && a != 0f)
        {
            return new Vector2(right, cy + ((right - cx) * b / a));
        }

        return new Vector2(x, y);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        myRectTransform = Transform as RectTransform;
        parentRectTransform = Transform.Parent as RectTransform;
        canvasCamera = Rotations.CanvasCameraOf(this);
        isRun = false;
    }

    protected override void LateUpdate()
    {
        Camera? cam = Camera.Main;
        if (cam == null || PositionSource == null || !PositionSource.IsAlive || myRectTransform == null || parentRectTransform == null)
        {
            return;
        }

        Vector3 screen = cam.WorldToScreenPoint(PositionSource.TransformPoint(OffsetInSourceSpace));
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(parentRectTransform, new Vector2(screen.X, screen.Y), canvasCamera, out Vector2 localPoint))
        {
            return;
        }

        Vector2 d;
        bool inCenter;
        if (ProjectOnRect)
        {
            Rect r = parentRectTransform.Rect;
            Vector2 onBorder = ProjectOnBorder(r, localPoint);
            Transform.LocalPosition = new Vector3(onBorder, 0f);
            d = localPoint;
            inCenter = r.Contains(localPoint);
        }
        else
        {
            d = localPoint - myRectTransform.AnchoredPosition;
            inCenter = d.Length() < CenterRadius;
        }

        if (inCenter && (!isRun || !isInCenter))
        {
            Log("AnchorRotationFrom3D.OnCenter\n" + Util.GetEventPersistentListenersInfo(OnCenter));
            OnCenter.Invoke();
        }
        else if (!inCenter && (!isRun || isInCenter))
        {
            Log("AnchorRotationFrom3D.OnHorizon\n" + Util.GetEventPersistentListenersInfo(OnHorizon));
            OnHorizon.Invoke();
        }

        isInCenter = inCenter;
        isRun = true;
        if (d.LengthSquared() > 0f)
        {
            Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(-d.X, d.Y));
        }
    }
}
