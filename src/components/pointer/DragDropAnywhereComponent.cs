using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.UI;

namespace Tivora.MobileComponents;

/// <summary>
/// A virtual stick that springs up wherever the first finger lands: the ring moves to the touch-down
/// point, the knob follows the finger within <see cref="Radius"/>, and the deflection (-1..1 per axis,
/// at most length 1) goes to the host at most once per <see cref="updateInterval"/> after input.
/// Lifecycle: networked component polling the first touch once per frame in Update. Main thread only.
/// </summary>
public class DragDropAnywhereComponent : ReplicatedComponent
{
    public string variableNameX = "x";

    public string variableNameY = "y";

    public float updateInterval = 0.1f;

    /// <summary>Key of a bool sent true at touch down and false at touch up; empty sends nothing.</summary>
    public string onDragStartedKey = string.Empty;

    /// <summary>Stick radius in screen units. At 0 or below a drag gives the full deflection in its direction.</summary>
    public float Radius;

    public RectTransform? circleTransform;

    public RectTransform? analogStickTransform;

    public Vector3 startPos;

    public Vector3 lastInputPos;

    public float lastUpdateTimer;

    public bool sendPosition;

    protected override void OnEnable()
    {
        startPos = UiPoints.PositionOf(Transform);
        lastUpdateTimer = 0f;
    }

    protected override void Update()
    {
        if (Input.TouchCount > 0)
        {
            Touch touch = Input.GetTouch(0);
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    TouchDown(touch.Position);
                    break;
                case TouchPhase.Moved:
                    Drag(touch.Position);
                    break;
                case TouchPhase.Ended:
                    TouchUp();
                    break;
            }
        }

        lastUpdateTimer += Time.DeltaTime;
        if (sendPosition && lastUpdateTimer >= updateInterval)
        {
            lastUpdateTimer = 0f;
            sendPosition = false;
            Send(variableNameX, lastInputPos.X);
            Send(variableNameY, lastInputPos.Y);
        }
    }

    private Vector3 WorldOf(Vector2 screen) => UiPoints.ScreenToWorld(circleTransform ?? Transform, screen);

    private void TouchDown(Vector2 screen)
    {
        sendPosition = true;
        lastInputPos = Vector3.Zero;
        Vector3 p = WorldOf(screen);
        Place(p, p);
        if (!string.IsNullOrEmpty(onDragStartedKey))
        {
            Send(onDragStartedKey, true);
        }
    }

    private void Drag(Vector2 screen)
    {
        sendPosition = true;
        Vector3 ring = circleTransform != null ? UiPoints.PositionOf(circleTransform) : startPos;
        Vector3 d3 = WorldOf(screen) - ring;
        Vector2 d = new(d3.X, d3.Y);
        Vector2 v = Deflection(d, Radius);
        if (analogStickTransform != null)
        {
            analogStickTransform.Position = ring + (new Vector3(v, 0f) * MathF.Max(Radius, 0f));
        }

        lastInputPos = new Vector3(v, 0f);
    }

    private void TouchUp()
    {
        sendPosition = true;
        lastInputPos = Vector3.Zero;
        Place(startPos, startPos);
        if (!string.IsNullOrEmpty(onDragStartedKey))
        {
            Send(onDragStartedKey, false);
        }
    }

    private void Place(Vector3 ring, Vector3 knob)
    {
        if (circleTransform != null)
        {
            circleTransform.Position = ring;
        }

        if (analogStickTransform != null)
        {
            analogStickTransform.Position = knob;
        }
    }

    /// <summary>Offset d over the radius, each axis clamped to -1..1 and the whole pulled back onto the unit circle.</summary>
    public static Vector2 Deflection(Vector2 d, float radius)
    {
        Vector2 unit = d.Length() < 1e-5f ? Vector2.Zero : Vector2.Normalize(d);
        if (radius <= 0f)
        {
            return unit;
        }

        Vector2 v = Vector2.Clamp(d / radius, new Vector2(-1f), Vector2.One);
        return v.Length() > 1f ? unit : v;
    }
}
