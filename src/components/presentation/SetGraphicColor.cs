using Marquee.Platform;
using Marquee.Platform.UI;

namespace Tivora.MobileComponents;

/// <summary>
/// Sets a UI graphic's colour from an HTML colour text, at once or faded over
/// <see cref="CrossfadeDuration"/> seconds of scaled time (the fade keeps the alpha). Lifecycle: scene
/// component; a fade runs in Update. Main thread only.
/// </summary>
public class SetGraphicColor : BaseComponent
{
    public Graphic? Receiver;

    public float CrossfadeDuration = 0.2f;

    private Color fadeFrom;
    private Color fadeTo;
    private float fadeStart;
    private bool fading;

    public void SetColor(string html)
    {
        if (!Parse(html, out Color c) || Receiver == null)
        {
            return;
        }

        Log("SetColor \"" + html + "\"");
        fading = false;
        Receiver.Color = c;
    }

    public void CrossfadeColor(string html)
    {
        if (!Parse(html, out Color c) || Receiver == null)
        {
            return;
        }

        Log("CrossfadeColor \"" + html + "\"");
        fadeFrom = Receiver.Color;
        fadeTo = c.WithAlpha(fadeFrom.A);
        fadeStart = Time.Now;
        fading = true;
        if (!(CrossfadeDuration > 0f))
        {
            Receiver.Color = fadeTo;
            fading = false;
        }
    }

    protected override void Update()
    {
        if (!fading || Receiver == null)
        {
            return;
        }

        float t = (Time.Now - fadeStart) / CrossfadeDuration;
        Receiver.Color = Color.Lerp(fadeFrom, fadeTo, t);
        fading = t < 1f;
    }

    private bool Parse(string html, out Color c)
    {
        if (HtmlColor.TryParse(html, out c))
        {
            return true;
        }

        LogError("Unable to parse string as color: \"" + html + "\"");
        return false;
    }
}
