using System.Globalization;
using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.Assets;
using Marquee.Platform.Rendering;
using Marquee.Platform.UI;

namespace Tivora.MobileComponents;

/// <summary>
/// Zooms a picture with two fingers and moves it with one inside its parent (the viewport), keeping the
/// viewport always covered; <see cref="Crop"/> reports the visible part as a normalised rectangle (y up
/// from the lower-left corner) and, for scene listeners, as a cropped copy of the picture.
/// Lifecycle: scene UI component working in Update. Main thread only.
/// </summary>
public class PinchZoomAndPan : BaseComponent
{
    public float _minZoom = 0.1f;

    public float _maxZoom = 10f;

    /// <summary>The picture zoomed and moved; none uses this component's own rectangle.</summary>
    public RectTransform? content;

    public EventList<Rect> OnCropUV = new();

    public EventList<Texture> OnCropTexture = new();

    public bool _isPinching;

    public bool _isPanning;

    public float _lastPinchDist;

    public RectTransform? parentRT;

    public Camera? cam;

    public Vector2 _pivotOffset;

    protected override void OnEnable()
    {
        content ??= Transform as RectTransform;
        parentRT = content?.Parent as RectTransform;
        Canvas? canvas = content?.Object.GetComponentInParent<Canvas>(includeInactive: true);
        cam = canvas != null && canvas.RenderMode != RenderMode.ScreenSpaceOverlay ? canvas.WorldCamera : null;
    }

    protected override void Update()
    {
        if (content == null || parentRT == null)
        {
            return;
        }

        Vector2 size = content.Rect.Size;
        int touches = Input.TouchCount;
        if (touches > 0 && Input.GetTouch(0).Phase is not (TouchPhase.Ended or TouchPhase.Canceled))
        {
            Follow(size, touches);
        }
        else
        {
            _isPinching = false;
            _isPanning = false;
            _lastPinchDist = 0f;
        }

        Cover();
    }

    private void Follow(Vector2 size, int touches)
    {
        Vector2 p1 = Input.GetTouch(0).Position;
        Vector2 p2 = touches >= 2 ? Input.GetTouch(1).Position : p1;
        Rect r = content!.Rect;
        if (r.Width <= 0f || r.Height <= 0f || !UiPoints.ToLocal(content, (p1 + p2) * 0.5f, out Vector2 l))
        {
            return;
        }

        Vector2 held = new(l.X / r.Width, l.Y / r.Height);

        // A gesture that starts or changes between one and two fingers holds the point now under them.
        if (!_isPanning || (!_isPinching && touches >= 2) || (_isPinching && touches == 1))
        {
            _pivotOffset = held;
        }

        float s = content.LocalScale.X;
        content.LocalPosition += new Vector3(size.X * (held.X - _pivotOffset.X) * s, size.Y * (held.Y - _pivotOffset.Y) * s, 0f);

        if (touches >= 2)
        {
            float d = Distance(p1, p2) * s;
            if (_lastPinchDist > 0f && float.IsFinite(d))
            {
                float scale = Math.Clamp(s * d / _lastPinchDist, _minZoom, _maxZoom);
                SetScale(scale, scale);
            }

            _lastPinchDist = d;
            _isPinching = true;
        }
        else
        {
            _lastPinchDist = 0f;
            _isPinching = false;
        }

        _isPanning = true;
    }

    /// <summary>Distance of two screen points as local points of the content.</summary>
    public float Distance(Vector2 pos1, Vector2 pos2)
    {
        if (content == null || !UiPoints.ToLocal(content, pos1, out Vector2 a) || !UiPoints.ToLocal(content, pos2, out Vector2 b))
        {
            return 0f;
        }

        return Vector2.Distance(a, b);
    }

    private void Cover()
    {
        (UiBounds bounds, Rect rect) = Measure();
        Vector3 b = bounds.Size;
        if (b.X <= 0f || b.Y <= 0f)
        {
            return;
        }

        if (b.X < rect.Width || b.Y < rect.Height)
        {
            float factor = MathF.Max(rect.Width / b.X, rect.Height / b.Y);
            Vector3 s = content!.LocalScale;
            SetScale(s.X * factor, s.Y * factor);
            (bounds, rect) = Measure();
        }

        Vector3 shift = Vector3.Zero;
        if (bounds.Min.X > rect.X)
        {
            shift.X = rect.X - bounds.Min.X;
        }
        else if (bounds.Max.X < rect.XMax)
        {
            shift.X = rect.XMax - bounds.Max.X;
        }

        if (bounds.Min.Y > rect.Y)
        {
            shift.Y = rect.Y - bounds.Min.Y;
        }
        else if (bounds.Max.Y < rect.YMax)
        {
            shift.Y = rect.YMax - bounds.Max.Y;
        }

        content!.LocalPosition += shift;
    }

    // The depth scale stays 1: a flat scale would leave no way back from screen points to the picture.
    private void SetScale(float x, float y) => content!.LocalScale = new Vector3(x, y, 1f);

    private (UiBounds Bounds, Rect Rect) Measure()
    {
        content!.ForceUpdateRectTransform();
        return (RectTransformUtility.CalculateRelativeRectTransformBounds(parentRT!, content), parentRT!.Rect);
    }

    /// <summary>Reports the visible part of the picture.</summary>
    public void Crop()
    {
        if (content == null || parentRT == null)
        {
            return;
        }

        (UiBounds bounds, Rect rect) = Measure();
        Vector3 b = bounds.Size;
        if (b.X <= 0f || b.Y <= 0f)
        {
            return;
        }

        var uv = new Rect((rect.X - bounds.Min.X) / b.X, (rect.Y - bounds.Min.Y) / b.Y, rect.Width / b.X, rect.Height / b.Y);
        Log(string.Format(CultureInfo.InvariantCulture, "Cropping coordinates: {0:0.##},{1:0.##},{2:0.##},{3:0.##}", uv.X, uv.Y, uv.Width, uv.Height));
        OnCropUV.Invoke(uv);
        if (OnCropTexture.PersistentCount == 0 || Picture() is not { } picture)
        {
            return;
        }

        // The rectangle counts from the bottom row up; the picture's rows are stored from the top.
        float x = Math.Clamp(uv.X, 0f, 1f);
        float y = Math.Clamp(uv.Y, 0f, 1f);
        float w = Math.Clamp(uv.Width, 0f, 1f - x);
        float h = Math.Clamp(uv.Height, 0f, 1f - y);
        Util.CropTexture(picture, new Rect(x, 1f - y - h, w, h), mipChain: true, readable: true, out Texture cropped);
        Log(string.Format(CultureInfo.InvariantCulture, "Created cropped Texture2D with dimensions: {0}x{1}", cropped.Width, cropped.Height));
        OnCropTexture.Invoke(cropped);
    }

    private Texture? Picture()
    {
        if (content!.GetComponentInChildren<RawImage>(includeInactive: true) is { } raw)
        {
            return raw.Texture;
        }

        return content.GetComponentInChildren<Image>(includeInactive: true)?.ActiveSprite?.Texture;
    }
}
