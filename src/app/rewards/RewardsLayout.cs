using System.Numerics;
using Marquee.App.Shell;
using Marquee.Platform;
using Marquee.Platform.UI;

namespace Marquee.App.Rewards;

/// <summary>Layout pieces the rewards screens share: their lists and the slide-to-confirm bar.</summary>
internal static class RewardsLayout
{
    public static ScrollRect List(SceneObject screen, string name, float top, out RectTransform content) =>
        ScreenKit.VerticalList(screen, name, top, 30f, out content);

    /// <summary>
    /// A slide-to-confirm bar 900 wide: the handle travels 750 along an inner track (the handle's parent),
    /// the white bar shrinks behind it and the hint fades. <paramref name="yFromTop"/> below 0 centres it.
    /// </summary>
    public static SwipeBar SwipeBar(SceneObject parent, string name, string hint, float yFromTop)
    {
        Image bar = UiFactory.CreatePanel(parent, name, new Color(0f, 0f, 0f, 0.35f), 65);
        if (yFromTop >= 0f)
        {
            ScreenKit.PlaceTop(bar.RectTransform, 0f, yFromTop, Rewards.SwipeBar.FullBarWidth, 130f);
        }
        else
        {
            ScreenKit.PlaceCentre(bar.RectTransform, 0f, 0f, Rewards.SwipeBar.FullBarWidth, 130f);
        }

        Image white = UiFactory.CreatePanel(bar.Object, "WhiteBar", new Color(1f, 1f, 1f, 0.9f), 65);
        white.RectTransform.AnchorMin = white.RectTransform.AnchorMax = white.RectTransform.Pivot = new Vector2(1f, 0.5f);
        white.RectTransform.SizeDelta = new Vector2(Rewards.SwipeBar.FullBarWidth, 130f);
        Text text = UiFactory.CreateText(bar.Object, "SwipeText", hint + "  ›››", UiTheme.FontSize, UiTheme.Primary, TextAnchor.MiddleCenter);
        text.RectTransform.Stretch(140f, 0f, 0f, 0f);
        // The track is the rect the handle's centre moves in: from 75 to 825 along the bar.
        RectTransform track = UiFactory.CreateRect("Track", bar.Object);
        track.AnchorMin = track.AnchorMax = new Vector2(0f, 0.5f);
        track.Pivot = new Vector2(0f, 0.5f);
        track.SizeDelta = new Vector2(Rewards.SwipeBar.Travel, 0f);
        track.AnchoredPosition = new Vector2(75f, 0f);
        Image handle = UiFactory.CreateRect("SwipeHandle", track.Object, 130f, 130f).Object.AddComponent<Image>();
        handle.Sprite = UiSprites.Circle(128);
        handle.Color = UiTheme.Primary;
        Text arrow = UiFactory.CreateText(handle.Object, "Arrow", "›", UiTheme.TitleSize, Color.White, TextAnchor.MiddleCenter);
        arrow.RectTransform.Stretch();
        arrow.RaycastTarget = false;
        handle.RectTransform.AnchorMin = handle.RectTransform.AnchorMax = new Vector2(0f, 0.5f);
        SwipeBar swipe = bar.Object.AddComponent<SwipeBar>();
        swipe.SwipeHandle = handle.RectTransform;
        swipe.WhiteBar = white.RectTransform;
        swipe.SwipeTextToFade = text;
        EventTrigger trigger = handle.Object.AddComponent<EventTrigger>();
        trigger.Get(EventTriggerType.Drag).AddListener(e => swipe.OnDragHandle((PointerEventData)e));
        return swipe;
    }
}
