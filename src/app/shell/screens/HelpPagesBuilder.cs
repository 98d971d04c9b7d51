/*
 * Builds two scrolling text pages and hands their empty content rects, with a header and a body
 * template, to the AppTextManager found under the app root. Build makes both screens through Page,
 * enters them in the text groups, then creates the templates under an inactive holder. No list
 * items are made here; the manager gets what it needs to add them. The manager and the
 * TextGroupReferences are looked up, not created, and if one is absent its step is skipped without
 * a log line.
 */
using System.Numerics;
using Marquee.Platform;
using Marquee.Platform.UI;

namespace Marquee.App.Shell.Screens;

/// <summary>
/// The help (FAQ) page "MenuHelpFAQ" and the terms page "MenuTerms": long scrolling lists that the app
/// texts fill with collapsible items (a header button over a body of rich text with links). Runs after
/// the app-text objects are made, so it hands them its containers and item templates.
/// </summary>
public sealed class HelpPagesBuilder : IScreenBuilder
{
    public IReadOnlyCollection<string> ScreenNames => ["MenuHelpFAQ", "MenuTerms"];

    /// <summary>
    /// Has to place this builder after whatever creates the AppTextManager and TextGroupReferences,
    /// because Build searches for them just once.
    /// </summary>
    public int Order => 1001;

    public void Build(MainSceneContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        SceneObject help = Page(context, "MenuHelpFAQ", "Hjælp", out RectTransform helpContent);
        SceneObject terms = Page(context, "MenuTerms", "Vilkår", out RectTransform termsContent);
        TextGroupReferences? groups = context.AppRoot.GetComponentInChildren<TextGroupReferences>(true);
        foreach (SceneObject page in new[] { help, terms })
        {
            // Object and name go in as a pair, so a page's entries keep matching positions in the
            // two lists.
            groups?.TextGroupGOsList.Add(page);
            groups?.TextGroupNamesList.Add(page.Name);
        }

        // Templates stay under an inactive holder so that the navigator never takes them for screens.
        SceneObject holder = new("HelpTemplates", context.AppRoot);
        holder.SetActive(false);
        RectTransform holderRect = holder.AddComponent<RectTransform>();
        holderRect.SizeDelta = new Vector2(ScreenKit.ReferenceWidth, 400f);
        // Templates are built only when a manager can take them; otherwise the holder stays
        // behind, inactive and empty.
        if (context.AppRoot.GetComponentInChildren<AppTextManager>(true) is { } manager)
        {
            manager.InfoTextContentParent = helpContent.Object;
            manager.TermsTextContentParent = termsContent.Object;
            manager.HelpTextButtonHeaderTemplate = HeaderTemplate(holder);
            manager.HelpTextInfoTemplate = BodyTemplate(holder);
        }
    }

    /// <summary>
    /// Returns the screen, and through the out parameter the rect inside the scroll view. Items
    /// must be parented to that rect, since it carries the layout group.
    /// </summary>
    private static SceneObject Page(MainSceneContext context, string name, string title, out RectTransform content)
    {
        SceneObject screen = context.CreateScreen(name).Object;
        ScreenKit.BackButton(screen);
        ScreenKit.Label(screen, "Text_Title", title, UiTheme.TitleSize, UiTheme.TextPrimary, TextAnchor.MiddleCenter, 110f, 700f, 120f, bold: true);
        ScrollRect scroll = UiFactory.CreateScrollView(screen, name + "Scroll", vertical: true, horizontal: false, out content);
        RectTransform rt = (RectTransform)scroll.Transform;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        // With the anchors stretched over the whole screen, these offsets act as margins: 40 at
        // each side, 220 at the top for the title, and the bar's height plus 20 at the bottom so
        // that the list ends above the navigation bar.
        rt.OffsetMin = new Vector2(40f, Navigation.NavigationBarBuilder.BarHeight + 20f);
        rt.OffsetMax = new Vector2(-40f, -220f);
        UiFactory.AddVerticalScrollbar(scroll).Object.AddComponent<FadingScrollbar>();
        var layout = content.Object.AddComponent<VerticalLayoutGroup>();
        layout.Padding = new RectOffset(0, 0, 10, 40);
        layout.Spacing = 12f;
        layout.ChildControlWidth = true;
        layout.ChildForceExpandWidth = true;
        // Rows get their own preferred height and no share of spare space, so a closed body can
        // take 0 and the next header moves up to it.
        layout.ChildControlHeight = true;
        layout.ChildForceExpandHeight = false;
        // Makes the content as tall as its rows together; the scroll range follows from that
        // height.
        content.Object.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        return screen;
    }

    private static SceneObject HeaderTemplate(SceneObject holder)
    {
        Button header = UiFactory.CreateButton(holder, "HelpHeader", string.Empty, color: UiTheme.SurfaceRaised);
        // The page's layout group sizes rows by preferred height, so the header states its 120
        // here.
        header.Object.AddComponent<LayoutElement>().PreferredHeight = 120f;
        header.Object.AddComponent<LocalizedKey>();
        // An open item's header stays at the top while its long answer scrolls under it.
        header.Object.AddComponent<PersistentHeaderLayoutElement>();
        if (header.GetComponentInChildren<Text>(true) is { } label)
        {
            label.Alignment = TextAnchor.MiddleLeft;
            label.FontStyle = FontStyle.Bold;
            // The side insets of 36 equal the body template's side padding, which lines up header
            // and answer text.
            label.RectTransform.Stretch(36f, 0f, 36f, 0f);
        }

        return header.Object;
    }

    /// <summary>
    /// Uses two nested rects: the outer one has the height the list sees, the inner one measures
    /// itself from its text. The item can therefore be closed at height 0 while the text keeps its
    /// full height.
    /// </summary>
    private static SceneObject BodyTemplate(SceneObject holder)
    {
        RectTransform body = UiFactory.CreateRect("HelpInfo", holder, ScreenKit.ReferenceWidth, 0f);
        body.Object.AddComponent<LayoutElement>().PreferredHeight = 0f;
        // Clips the inner rect; without it the text of a closed item would be drawn over the rows
        // below.
        body.Object.AddComponent<RectMask2D>();
        body.Object.AddComponent<CollapsibleContainer>();
        RectTransform content = UiFactory.CreateRect("Content", body.Object, ScreenKit.ReferenceWidth, 100f);
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        // Anchors and pivot at the top edge let the text hang from the top of the body, so it
        // stays in place while the body's height changes.
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = new Vector2(0f, 100f);
        content.AnchoredPosition = Vector2.Zero;
        var layout = content.Object.AddComponent<VerticalLayoutGroup>();
        layout.Padding = new RectOffset(36, 36, 16, 16);
        layout.ChildControlWidth = true;
        layout.ChildForceExpandWidth = true;
        layout.ChildControlHeight = true;
        layout.ChildForceExpandHeight = false;
        content.Object.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        Text text = UiFactory.CreateText(content.Object, "Text", string.Empty, UiTheme.FontSize, UiTheme.TextSecondary, TextAnchor.UpperLeft);
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        text.SupportRichText = true;
        return body.Object;
    }
}
