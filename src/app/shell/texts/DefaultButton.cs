using Marquee.Platform;
using Marquee.Platform.UI;

namespace Marquee.App.Shell;

/// <summary>A button that takes the market's theme colour. Remembers its first child's rectangle and first text when it wakes.</summary>
public sealed class DefaultButton : Component, IMarketSpecificColor
{
    public bool useMarketSpecificColor = true;

    public float Width = 110f;

    public float Height = 110f;

    public RectTransform? buttonRectTransform;

    public Text? buttonText;

    public bool UseMarketSpecificColor => useMarketSpecificColor;

    protected override void Awake()
    {
        if (Object.Children.Count > 0)
        {
            buttonRectTransform = Object.Children[0].Transform as RectTransform;
        }

        buttonText = GetComponentInChildren<Text>(true);
        if (buttonRectTransform == null || buttonText == null)
        {
            Log.Warning("DefaultButton " + Object.Name + " has no child rectangle or text");
        }
    }

    /// <summary>The first button below gets the colour as its normal and highlighted colours.</summary>
    public void SetColor(Color newColor)
    {
        if (GetComponentInChildren<Button>(true) is { } button)
        {
            button.Colors = button.Colors with { NormalColor = newColor, HighlightedColor = newColor };
        }
    }
}
