/*
 * Builds the keyboard's object tree once and hands it to the component that uses it. Build puts a
 * GifKeyboard object under the app root, adds a switched-off holder below it, and stores the panel
 * from BuildTemplate in the component's GifKeyboardTemplate. BuildTemplate depends only on the
 * parent it is given and sets sizes and places in fixed layout units, so the numbers of panel,
 * rows and grid have to be changed together.
 */
using System.Numerics;
using Marquee.App.Shell;
using Marquee.Platform;
using Marquee.Platform.UI;

namespace Marquee.App.LiveGame;

/// <summary>
/// Adds the GIF and text keyboard to the main scene with its panel template (kept under an inactive holder,
/// copied over the current screen on open): the input line, the mode buttons, a close button and the 3 × 3
/// results grid. Adds no screen.
/// </summary>
public sealed class GifKeyboardBuilder : IScreenBuilder
{
    public IReadOnlyCollection<string> ScreenNames => [];

    public void Build(MainSceneContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var keyboardObject = new SceneObject("GifKeyboard", context.AppRoot);
        var holder = new SceneObject("Templates", keyboardObject);
        holder.AddComponent<RectTransform>();
        // Switched off before the template is built below it, so the panel is never active in the
        // scene itself.
        holder.SetActive(false);
        GifKeyboard keyboard = keyboardObject.AddComponent<GifKeyboard>();
        keyboard.GifKeyboardTemplate = BuildTemplate(holder);
    }

    public static SceneObject BuildTemplate(SceneObject parent)
    {
        Image panel = UiFactory.CreatePanel(parent, "GifKeyboardPanel", UiTheme.Surface, UiTheme.PanelRadius);
        RectTransform rt = panel.RectTransform;
        // Both anchors lie on the parent's bottom edge, from left to right. The zero width in
        // SizeDelta therefore means full parent width, while the height stays 1150.
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = new Vector2(1f, 0f);
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(0f, 1150f);
        rt.AnchoredPosition = Vector2.Zero;

        InputField line = UiFactory.CreateInputField(panel.Object, "InputLine");
        ScreenKit.PlaceTop(line.RectTransform(), -60f, 90f, 880f, 120f);
        ScreenKit.Button(panel.Object, "CloseButton", "X", () => { }, 470f, 90f, 110f, 110f, UiTheme.SurfaceRaised);

        var menu = new SceneObject("GifTextMenu", panel.Object);
        ScreenKit.PlaceTop(menu.AddComponent<RectTransform>(), 0f, 230f, 1000f, 110f);
        ScreenKit.Button(menu, "TextButton", "Aa", () => { }, -250f, 55f, 460f, 100f, UiTheme.SurfaceRaised);
        ScreenKit.Button(menu, "GifButton", "GIF", () => { }, 250f, 55f, 460f, 100f, UiTheme.SurfaceRaised);

        var results = new SceneObject("GifResults", panel.Object);
        ScreenKit.PlaceTop(results.AddComponent<RectTransform>(), 0f, 710f, 1020f, 780f);
        var container = new SceneObject("GifResultsContainer", results);
        container.AddComponent<RectTransform>().Stretch();
        GridLayoutGroup grid = container.AddComponent<GridLayoutGroup>();
        // Three columns fill the results area exactly: 3 × 330 + 2 × 15 = 1020 wide. Three rows
        // give 3 × 250 + 2 × 15 = 780, its height.
        grid.CellSize = new Vector2(330f, 250f);
        grid.Spacing = new Vector2(15f, 15f);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        return panel.Object;
    }
}
