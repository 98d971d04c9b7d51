using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.Rendering;
using Marquee.Platform.UI;

namespace Tivora.MobileComponents;

/// <summary>
/// The on-screen joystick: a round background with a handle that follows the finger. Every drag (also
/// the one a press starts) sends <see cref="Direction"/> to the host under <see cref="DragKey"/> as two
/// floats in -1..1, and a release sends [0, 0]. The variants differ in where the background sits.
/// Lifecycle: networked UI component; Start sets up the rectangles, pointer events of its object drive it.
/// Main thread only.
/// </summary>
public class Joystick : ReplicatedComponent, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public string DragKey = "OnHandleDrag";

    public float handleRange = 1f;

    public float deadZone;

    public AxisOptions axisOptions = AxisOptions.Both;

    public bool snapX;

    public bool snapY;

    public RectTransform? background;

    public RectTransform? handle;

    public Vector2 input;

    protected RectTransform? baseRect;

    protected Canvas? canvas;

    protected Camera? cam;

    public float Horizontal => snapX ? SnapFloat(input.X, AxisOptions.Horizontal) : input.X;

    public float Vertical => snapY ? SnapFloat(input.Y, AxisOptions.Vertical) : input.Y;

    public Vector2 Direction => new(Horizontal, Vertical);

    public float HandleRange
    {
        get => handleRange;
        set => handleRange = MathF.Abs(value);
    }

    public float DeadZone
    {
        get => deadZone;
        set => deadZone = MathF.Abs(value);
    }

    public AxisOptions AxisOptions
    {
        get => axisOptions;
        set => axisOptions = value;
    }

    public bool SnapX
    {
        get => snapX;
        set => snapX = value;
    }

    public bool SnapY
    {
        get => snapY;
        set => snapY = value;
    }

    protected override void Start()
    {
        HandleRange = handleRange;
        DeadZone = deadZone;
        baseRect = Transform as RectTransform;
        canvas = Object.GetComponentInParent<Canvas>(includeInactive: true);
        if (canvas == null)
        {
            LogError("The Joystick is not placed inside a canvas");
        }

        if (background != null)
        {
            background.Pivot = new Vector2(0.5f);
        }

        if (handle != null)
        {
            handle.AnchorMin = new Vector2(0.5f);
            handle.AnchorMax = new Vector2(0.5f);
            handle.Pivot = new Vector2(0.5f);
            handle.AnchoredPosition = Vector2.Zero;
        }
    }

    public virtual void OnPointerDown(PointerEventData eventData) => OnDrag(eventData);

    public void OnDrag(PointerEventData eventData)
    {
        cam = canvas is { RenderMode: RenderMode.ScreenSpaceCamera } c ? c.WorldCamera : null;
        if (background == null)
        {
            return;
        }

        Vector2 position = UiPoints.WorldToScreen(background);
        Vector2 radius = background.SizeDelta * 0.5f;
        float scale = canvas?.RootCanvas.ScaleFactor ?? 1f;

        // Screen y grows downwards, the joystick's up is +y.
        Vector2 delta = eventData.Position - position;
        delta.Y = -delta.Y;
        input = new Vector2(Over(delta.X, radius.X * scale), Over(delta.Y, radius.Y * scale));
        if (axisOptions == AxisOptions.Horizontal)
        {
            input.Y = 0f;
        }
        else if (axisOptions == AxisOptions.Vertical)
        {
            input.X = 0f;
        }

        float magnitude = input.Length();
        HandleInput(magnitude, magnitude > 0f ? input / magnitude : Vector2.Zero, radius, cam);
        if (handle != null)
        {
            handle.AnchoredPosition = input * radius * handleRange;
        }
    }

    /// <summary>Keeps the deflection inside the unit circle and the dead zone at zero, then sends it.</summary>
    protected virtual void HandleInput(float magnitude, Vector2 normalised, Vector2 radius, Camera? cam)
    {
        if (magnitude > deadZone)
        {
            if (magnitude > 1f)
            {
                input = normalised;
            }
        }
        else
        {
            input = Vector2.Zero;
        }

        SendDirection();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        input = Vector2.Zero;
        if (handle != null)
        {
            handle.AnchoredPosition = Vector2.Zero;
        }

        SendDirection();
    }

    private void SendDirection()
    {
        Vector2 d = Direction;
        Send(DragKey, [d.X, d.Y]);
    }

    private float SnapFloat(float value, AxisOptions snapAxis)
    {
        if (value == 0f)
        {
            return 0f;
        }

        if (axisOptions == AxisOptions.Both)
        {
            float angle = input.LengthSquared() > 0f
                ? MathF.Acos(Math.Clamp(Vector2.Dot(Vector2.Normalize(input), Vector2.UnitY), -1f, 1f)) * MathUtil.Rad2Deg
                : 0f;
            if (snapAxis == AxisOptions.Horizontal)
            {
                return angle is < 22.5f or > 157.5f ? 0f : MathF.Sign(value);
            }

            return angle is > 67.5f and < 112.5f ? 0f : MathF.Sign(value);
        }

        return MathF.Sign(value);
    }

    /// <summary>The screen point as an anchored position of the background inside the joystick's rectangle; zero when it cannot be mapped.</summary>
    protected Vector2 ScreenPointToAnchoredPosition(Vector2 screenPosition)
    {
        if (baseRect == null || background == null || !UiPoints.ToLocal(baseRect, screenPosition, out Vector2 local))
        {
            return Vector2.Zero;
        }

        Vector2 size = baseRect.SizeDelta;
        return local - (background.AnchorMax * size) + (baseRect.Pivot * size);
    }

    /// <summary>A ratio that stays finite: a background of no size gives no deflection.</summary>
    private static float Over(float value, float by) => by > 0f ? value / by : 0f;
}
