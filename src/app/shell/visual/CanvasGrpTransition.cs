using System.Collections;
using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.UI;

namespace Marquee.App.Shell;

/// <summary>
/// Fades a panel's canvas group in (after a delay, sliding in from one side of the canvas) or out. Fades
/// are independent routines; interactivity is left as it is. Main thread only.
/// </summary>
public sealed class CanvasGrpTransition : Component
{
    public enum Sides
    {
        DoNotSlide = 0,
        Left = 1,
        Right = 2,
        Top = 3,
        Bottom = 4,
    }

    public CanvasGroup? CanvasGrpToFade;

    /// <summary>The wait before a fade-in, in units of <see cref="FadeDuration"/>.</summary>
    public float FadeInDelay = 1f;
    public float FadeDuration = 1f;
    public Sides side = Sides.DoNotSlide;
    public Vector2 inside;
    public Vector2 globalPosition;
    public Vector2 outside;

    private RectTransform? _rect;
    private Canvas? _canvas;

    /// <summary>The offset that puts a panel just outside the canvas on one side.</summary>
    public static Vector2 OffsetToOutside(Sides side, Vector2 size, Vector2 pivot, Vector2 canvasSize, Vector2 globalPosition)
    {
        float b = globalPosition.X + (canvasSize.X / 2f), a = globalPosition.Y + (canvasSize.Y / 2f);
        return side switch
        {
            Sides.Left => new Vector2(-b - (size.X * (1f - pivot.X)), 0f),
            Sides.Right => new Vector2((size.X * pivot.X) + (canvasSize.X - b), 0f),
            Sides.Top => new Vector2(0f, (size.Y * pivot.Y) + (canvasSize.Y - a)),
            Sides.Bottom => new Vector2(0f, -a - (size.Y * (1f - pivot.Y))),
            _ => Vector2.Zero,
        };
    }

    protected override void Start()
    {
        FadeDuration = Math.Clamp(FadeDuration, 0.01f, 10f);
        FadeInDelay *= FadeDuration;
        // Sizes are read once, so the canvas must be laid out first.
        UiSystem.Get()?.EnsureLayout();
        _rect = Transform as RectTransform;
        _canvas = GetComponentInParent<Canvas>();
        globalPosition = Vector2.Zero;
        for (Transform? t = Transform; t != null && t.Object.GetComponent<Canvas>() == null; t = t.Parent)
        {
            globalPosition += new Vector2(t.LocalPosition.X, t.LocalPosition.Y);
        }

        inside = new Vector2(Transform.LocalPosition.X, Transform.LocalPosition.Y);
        Vector2 canvasSize = _canvas?.Transform is RectTransform c ? c.Rect.Size : Vector2.Zero;
        outside = inside + (_rect is { } r ? OffsetToOutside(side, r.Rect.Size, r.Pivot, canvasSize, globalPosition) : Vector2.Zero);
    }

    public void StartFadeIn() => StartRoutine(E_Fade(0f, 1f, FadeInDelay, slide: true));

    public void StartFadeOut() => StartRoutine(E_Fade(1f, 0f, 0f, slide: false));

    private IEnumerator E_Fade(float from, float to, float delay, bool slide)
    {
        if (delay > 0f)
        {
            yield return new WaitForSecondsRealtime(delay);
        }

        if (CanvasGrpToFade != null)
        {
            CanvasGrpToFade.Alpha = from;
        }

        float t = 0f;
        while (true)
        {
            t += Time.DeltaTime / FadeDuration;
            float s = Math.Clamp(t, 0f, 1f);
            float e = (3f * s * s) - (2f * s * s * s);
            if (CanvasGrpToFade != null)
            {
                CanvasGrpToFade.Alpha = (e * to) + ((1f - e) * from);
            }

            // A fade-out keeps the panel where it is rather than jumping out and sliding back.
            if (slide && side != Sides.DoNotSlide)
            {
                Vector2 p = Vector2.Lerp(outside, inside, s);
                Transform.LocalPosition = new Vector3(p, 0f);
            }

            yield return null;
            if (t >= 1f)
            {
                break;
            }
        }

        if (CanvasGrpToFade != null)
        {
            CanvasGrpToFade.Alpha = to;
        }
    }
}
