using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.UI;

namespace Tivora.MobileComponents;

/// <summary>
/// Screen points (pixels, origin top-left, y down) against the y-up world and local planes of a UI tree,
/// shared by the touch components. Main thread only.
/// </summary>
internal static class UiPoints
{
    /// <summary>The root canvas above a component's object, or null outside a canvas.</summary>
    public static Canvas? CanvasOf(Component c) => c.Object.GetComponentInParent<Canvas>(includeInactive: true)?.RootCanvas;

    /// <summary>The world point on the plane of <paramref name="plane"/> under a screen point.</summary>
    public static Vector3 ScreenToWorld(Transform plane, Vector2 screen) => Canvas.ScreenToWorld(CanvasOf(plane), screen, plane);

    /// <summary>A transform's world position, a rect's brought up to date first.</summary>
    public static Vector3 PositionOf(Transform t)
    {
        (t as RectTransform)?.ForceUpdateRectTransform();
        return t.Position;
    }

    /// <summary>The screen point of a transform's world position.</summary>
    public static Vector2 WorldToScreen(Transform t)
    {
        // A rect moved this frame places its transform only when asked.
        return Canvas.WorldToScreen(CanvasOf(t), PositionOf(t));
    }

    /// <summary>The local point of a rect under a screen point (y up); false when it cannot be mapped.</summary>
    public static bool ToLocal(RectTransform rect, Vector2 screen, out Vector2 local) =>
        RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, screen, out local);

    /// <summary>The screen position of a finger by its index in this frame's touches, else the fallback (the mouse or the event's own position).</summary>
    public static Vector2 TouchOrFallback(int index, Vector2 fallback) =>
        index >= 0 && index < Input.TouchCount ? Input.GetTouch(index).Position : fallback;

    /// <summary>Vector equality of the platform: the squared length of the difference is below 1e-10.</summary>
    public static bool SameVector(Vector2 a, Vector2 b) => (a - b).LengthSquared() < 1e-10f;

    /// <summary>Rotation about the forward axis of a transform, in 0..360 degrees.</summary>
    public static float RollDegrees(Transform t) => t.LocalEulerAngles.Z;

    /// <summary>Finite or zero: a value from input arithmetic never carries NaN or infinity into a send.</summary>
    public static float Finite(float v) => float.IsFinite(v) ? v : 0f;
}
