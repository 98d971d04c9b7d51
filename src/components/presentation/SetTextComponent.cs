using Marquee.Platform.UI;

namespace Tivora.MobileComponents;

/// <summary>Shows a text, or one of a list of texts by position, on the text element of its own object. Lifecycle: plain scene component. Main thread only.</summary>
public class SetTextComponent : BaseComponent
{
    public List<string> Texts = [];

    public void SetText(string text)
    {
        if (GetComponent<Text>() is { } label)
        {
            Log("SetTextComponent.SetText " + text);
            label.Value = text ?? string.Empty;
        }
    }

    /// <summary>Shows <see cref="Texts"/>[i] with i clamped into the list; nothing for an empty list.</summary>
    public void SetTextIndex(int i)
    {
        if (Texts.Count == 0)
        {
            LogError("SetTextComponent.SetTextIndex: no texts");
            return;
        }

        SetText(Texts[Math.Clamp(i, 0, Texts.Count - 1)]);
    }
}
