using Marquee.Platform;
using Marquee.Platform.Rendering;
using Marquee.Platform.UI;

namespace Marquee.App.Shell;

/// <summary>
/// Shows a scroll bar's handle only while the list moves: each value change fades the handle in to
/// <see cref="m_MaxAlpha"/> over <see cref="m_FadeSpeed"/> and puts off the fade-out by
/// <see cref="m_FadeDelay"/> seconds. Sits on the scroll bar; fades run on real time; main thread only.
/// </summary>
public sealed class FadingScrollbar : Component
{
    public float m_FadeSpeed = 0.2f;
    public float m_FadeDelay = 2f;

    /// <summary>The shown handle's alpha on a 0 to 255 scale.</summary>
    public int m_MaxAlpha = 180;

    private Scrollbar? _bar;
    private Graphic? _handle;

    protected override void Start()
    {
        _bar = GetComponent<Scrollbar>();
        if (_bar == null)
        {
            Log.Error("FadingScrollbar: no Scrollbar on " + Object.Name);
            return;
        }

        _handle = _bar.TargetGraphic ?? _bar.HandleRect?.GetComponent<Graphic>();
        if (_handle != null)
        {
            _handle.Enabled = true;
        }

        ColorBlock c = _bar.Colors;
        Color shown = Shown(c.NormalColor);
        _bar.Colors = c with
        {
            NormalColor = new Color(c.NormalColor.R, c.NormalColor.G, c.NormalColor.B, 0f),
            HighlightedColor = shown,
            PressedColor = shown,
        };
        _bar.OnValueChanged.AddListener(OnValueChanged);
        Invoke(nameof(FadeOut), m_FadeDelay);
    }

    protected override void OnDestroy() => _bar?.OnValueChanged.RemoveListener(OnValueChanged);

    public void OnValueChanged(float _)
    {
        if (_bar == null)
        {
            return;
        }

        _handle?.CrossFadeColor(Shown(_bar.Colors.NormalColor), m_FadeSpeed, ignoreTimeScale: true, useAlpha: true);
        CancelInvoke(nameof(FadeOut));
        Invoke(nameof(FadeOut), m_FadeDelay);
    }

    public void FadeOut() => _handle?.CrossFadeAlpha(0f, m_FadeSpeed, ignoreTimeScale: true);

    private Color Shown(Color rgb) => new(rgb.R, rgb.G, rgb.B, Math.Clamp(m_MaxAlpha, 0, 255) / 255f);
}
