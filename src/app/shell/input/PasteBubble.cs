using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.UI;

namespace Marquee.App.Shell;

/// <summary>The paste bubble's template: a screen-wide holder that takes no taps, and the bubble "PasteBubble" with its label and button.</summary>
public static class PasteBubble
{
    public static SceneObject BuildTemplate(SceneObject popupRoot)
    {
        ArgumentNullException.ThrowIfNull(popupRoot);
        RectTransform holder = UiFactory.CreateFill("InputAidTemplates", popupRoot);
        holder.Object.SetActive(false);
        RectTransform overlay = UiFactory.CreateFill("PasteOverlay", holder.Object);
        Image panel = UiFactory.CreatePanel(overlay.Object, "PasteBubble", UiTheme.SurfaceRaised, UiTheme.CornerRadius);
        RectTransform bubble = panel.RectTransform;
        bubble.SizeDelta = new Vector2(240f, 96f);
        bubble.Pivot = Vector2.Zero;
        Button button = UiFactory.CreateButton(bubble.Object, "Button_Paste", "Sæt ind", null, Color.Clear);
        button.RectTransform().Stretch();
        return overlay.Object;
    }
}
