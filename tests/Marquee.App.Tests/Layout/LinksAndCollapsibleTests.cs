/*
 * Exercises three pieces of list and text behaviour without a window: splitting text into plain
 * and link children, the accordion of collapsible items, and the stretch and pulse calculations.
 * Every test builds its objects under the canvas made in the constructor, then steps the shared
 * host, because parsing, layout and transitions take effect over frames. Expected values are
 * therefore read only after a known number of steps, and the step lengths decide whether an item
 * is seen midway or at rest.
 */
using System.Numerics;
using Marquee.App.Shell;
using Marquee.Platform;
using Marquee.Platform.Device;
using Marquee.Platform.Rendering;
using Marquee.Platform.UI;

namespace Marquee.App.Tests.Layout;

/// <summary>Link pieces of rich text and the accordion of collapsible items, headless on a 1:1 canvas.</summary>
public sealed class LinksAndCollapsibleTests
{
    private readonly HeadlessHost _host = new(1080, 1920);
    private readonly SceneObject _root;

    public LinksAndCollapsibleTests()
    {
        UiSystem.Install(_host.Engine);
        _root = UiFactory.CreateCanvas("Canvas").Object;
    }

    private Text Container()
    {
        Text t = UiFactory.CreateText(_root, "Body", string.Empty, 40, Color.White, TextAnchor.UpperLeft);
        t.RectTransform.SizeDelta = new Vector2(900f, 100f);
        return t;
    }

    /// <summary>
    /// Writes the container's children as one line in child order, marking a child L: when its name
    /// ends in _link and T: otherwise. A container without children gives an empty string, which is
    /// how the cases express text that was not split.
    /// </summary>
    private static string Pieces(Text container) => string.Join("|", container.Object.Children.Select(c =>
        (c.Name.EndsWith("_link", StringComparison.Ordinal) ? "L:" : "T:") + c.GetComponent<Text>()!.Value));

    /// <summary>
    /// In the bare address case the line break before the address is dropped, while the one after
    /// it stays at the start of the next plain piece. A link tag with no text still yields a link
    /// piece, shown as L: with nothing after it.
    /// </summary>
    [Theory]
    [InlineData("See <link=\"https://marquee.example/help\">our page</link> now", "T:See |L:our page|T: now")]
    [InlineData("Read more\nhttps://marquee.example/terms/v2\nThanks", "T:Read more|L:https://marquee.example/terms/v2|T:\nThanks")]
    [InlineData("No links here", "")]
    [InlineData("<link=\"https://a.example/x\"></link>", "L:")]
    public void Text_breaks_into_plain_and_link_pieces(string text, string pieces)
    {
        Text body = Container();
        RichTextWithLinks.ParseRichText(body, text, Color.Red, FontStyle.Bold);
        _host.StepFrames(2);
        Assert.Equal(pieces, Pieces(body));
        // The container's own text stays enabled only when there are no pieces; otherwise the same
        // words would be drawn twice, once by the container and once by its children.
        Assert.Equal(pieces.Length == 0, body.Enabled);

        // Parsing again (the text set again) leaves one set of pieces.
        RichTextWithLinks.ParseRichText(body, text, Color.Red, FontStyle.Bold);
        _host.StepFrames(2);
        Assert.Equal(pieces, Pieces(body));
    }

    [Fact]
    public void A_link_piece_opens_its_address_and_a_changed_text_is_parsed_again()
    {
        Uri? opened = null;
        // The handler is static, so the previous one is kept and put back in the finally; other
        // tests would otherwise call this test's lambda.
        Action<Uri>? before = UrlOpener.Handler;
        UrlOpener.Handler = u => opened = u;
        try
        {
            Text body = Container();
            RichTextWithLinks.ParseRichText(body, "Go <link=\"https://marquee.example/faq\">here</link>", Color.Red, FontStyle.Bold);
            _host.StepFrames(2);
            SceneObject link = body.Object.Children.Single(c => c.Name.EndsWith("_link", StringComparison.Ordinal));
            Assert.Equal(Color.Red, link.GetComponent<Text>()!.Color);
            Assert.Equal(FontStyle.Bold, link.GetComponent<Text>()!.FontStyle);
            link.GetComponent<Button>()!.Press();
            Assert.Equal("https://marquee.example/faq", opened?.AbsoluteUri);

            // A script address in a link tag is never opened.
            RichTextWithLinks.OpenLink("javascript:alert(1)");
            Assert.Equal("https://marquee.example/faq", opened?.AbsoluteUri);

            // Only the value is set here, with no call to ParseRichText: the container has to
            // notice the change itself during the next frames and replace the old pieces.
            body.Value = "Now https://marquee.example/x";
            _host.StepFrames(2);
            Assert.Equal("T:Now |L:https://marquee.example/x", Pieces(body));
        }
        finally
        {
            UrlOpener.Handler = before;
        }
    }

    /// <summary>
    /// Builds a closed item: preferred height 0 and inactive, with the component added before the
    /// object is switched off. The content hangs from the item's top edge and stretches across its
    /// width, so its SizeDelta has 0 for the width and the real height for Y.
    /// </summary>
    private CollapsibleContainer Item(SceneObject list, string name, float contentHeight)
    {
        RectTransform item = UiFactory.CreateRect(name, list, 900f, 0f);
        item.Object.AddComponent<LayoutElement>().PreferredHeight = 0f;
        RectTransform content = UiFactory.CreateRect("Content", item.Object, 900f, contentHeight);
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = new Vector2(0f, contentHeight);
        CollapsibleContainer c = item.Object.AddComponent<CollapsibleContainer>();
        item.Object.SetActive(false);
        return c;
    }

    [Fact]
    public void Opening_an_item_closes_its_open_sibling_and_heights_ease_to_the_content()
    {
        RectTransform list = UiFactory.CreateRect("List", _root, 900f, 1600f);
        VerticalLayoutGroup layout = list.Object.AddComponent<VerticalLayoutGroup>();
        layout.ChildControlHeight = true;
        layout.ChildForceExpandHeight = false;
        CollapsibleContainer a = Item(list.Object, "A", 300f);
        CollapsibleContainer b = Item(list.Object, "B", 500f);
        float Height(CollapsibleContainer c) => c.GetComponent<LayoutElement>()!.PreferredHeight;
        _host.StepFrames(2);

        a.Toggle();
        Assert.True(a.Object.ActiveSelf);
        // Three steps of 0.05 s stop 0.15 s into the opening, so the height must lie strictly
        // between 0 and its final 310.
        _host.StepFrames(3, 0.05f);
        Assert.InRange(Height(a), 0.1f, 309.9f);

        // A second request during the transition is ignored.
        a.Expand();
        a.Collapse();
        _host.StepFrames(10, 0.05f);
        // The final height is the content's plus 10: 300 gives 310 here, and 500 gives 510 for the
        // second item below.
        Assert.Equal(310f, Height(a), 1);
        Assert.True(a.IsExpanded);

        // Only b is toggled, yet a must end at height 0 and inactive. Twelve steps give 0.6 s,
        // enough for both transitions to finish.
        b.Toggle();
        _host.StepFrames(12, 0.05f);
        Assert.Equal((0f, 510f), (Height(a), Height(b)));
        Assert.False(a.Object.ActiveSelf);

        b.Toggle();
        _host.StepFrames(12, 0.05f);
        Assert.False(b.IsExpanded || b.Object.ActiveSelf);
    }

    [Fact]
    public void Pulling_a_list_past_its_top_stretches_the_elastic_element_and_a_pulse_folds_back()
    {
        ScrollRect scroll = UiFactory.CreateScrollView(_root, "Scroll", vertical: true, horizontal: false, out RectTransform content);
        RectTransform banner = UiFactory.CreateRect("Banner", content.Object, 900f, 100f);
        ElasticLayoutElement elastic = banner.Object.AddComponent<ElasticLayoutElement>();
        _host.StepFrames(2);

        // The position is set by hand, so OnScroll is called directly. A pull of 20 units past the
        // top scales the 100-unit banner to 1.2, while a position of 30, scrolled the ordinary
        // way, leaves it at 1.
        content.AnchoredPosition = new Vector2(0f, -20f);
        elastic.OnScroll(Vector2.Zero);
        Assert.Equal(1.2f, banner.LocalScale.X, 3);
        content.AnchoredPosition = new Vector2(0f, 30f);
        elastic.OnScroll(Vector2.Zero);
        Assert.Equal(Vector3.One, banner.LocalScale);
        Assert.NotNull(scroll);

        // With a length of 0.5 the value climbs to 0.5 at the midpoint and falls again, so 0.75
        // gives 0.25 and 1 gives 0.
        Assert.Equal([0f, 0.25f, 0.5f, 0.25f, 0f], new[] { 0f, 0.25f, 0.5f, 0.75f, 1f }.Select(t => HighlightAnimation.PingPong(t, 0.5f)));
    }
}
