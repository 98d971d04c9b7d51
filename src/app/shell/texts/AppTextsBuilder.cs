using Marquee.Platform;
using Marquee.Platform.UI;
using Tivora.MobileComponents;

namespace Marquee.App.Shell;

/// <summary>
/// Adds the app-text objects to the main scene: the document manager, the text groups (every screen and
/// popup built so far is one, named like its group), the font registry, the language controller with the
/// market's built-in documents, and the market's theme colour. Runs after the feature screens are built.
/// </summary>
public sealed class AppTextsBuilder : IScreenBuilder
{
    public IReadOnlyCollection<string> ScreenNames => [];

    public int Order => 1000;

    public void Build(MainSceneContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        SceneObject root = new("AppText", context.AppRoot);
        root.AddComponent<AppTextManager>();
        TextGroupReferences groups = root.AddComponent<TextGroupReferences>();
        foreach (SceneObject screen in context.ScreensRoot.Children.Concat(context.PopupRoot.Children))
        {
            groups.TextGroupGOsList.Add(screen);
            groups.TextGroupNamesList.Add(screen.Name);
        }

        root.AddComponent<AppTextFonts>();
        MarketSpecificContent market = root.AddComponent<MarketSpecificContent>();
        market.ColorThemeForRegion = UiTheme.Primary;
        market.TextColor = MarketSpecificContent.TextColorFor(UiTheme.Primary);

        LanguageController language = root.AddComponent<LanguageController>();
        language.SetTextAssets(BuiltInAppTexts.ForMarket(Util.GetRegion()));
    }
}
