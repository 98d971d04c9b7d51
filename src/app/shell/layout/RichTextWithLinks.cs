using System.Numerics;
using System.Text.RegularExpressions;
using Marquee.App.BackendClient;
using Marquee.Platform;
using Marquee.Platform.Device;
using Marquee.Platform.UI;

namespace Marquee.App.Shell;

/// <summary>
/// Turns a text with link tags ("&lt;link="address"&gt;shown&lt;/link&gt;") or bare web addresses into a
/// vertical stack of plain pieces and tappable link pieces; a tap opens the address in the system browser
/// (only http and https addresses leave the app). The container's text stays the source: when it changes,
/// the pieces are rebuilt after the frame's updates. Main thread.
/// </summary>
public sealed partial class RichTextWithLinks : Component
{
    public Color LinkColor = new(0.35f, 0.35f, 1f, 1f);

    public FontStyle LinkStyle = FontStyle.Normal;

    /// <summary>The text last parsed.</summary>
    public string? oldValueOfText;

    public Text? textComponent;

    /// <summary>A link tag (address in group 2, shown text in group 3) or a bare web address (group 4).</summary>
    public static Regex LinkRegex => LinkPattern();

    /// <summary>
    /// Sets the container's text and, when it holds links, shows it as plain and link pieces under the
    /// container (a container without this component gets one, which does the parsing when enabled).
    /// </summary>
    public static void ParseRichText(Text container, string richText, Color linkColor, FontStyle linkStyle)
    {
        ArgumentNullException.ThrowIfNull(container);
        richText ??= string.Empty;
        container.Value = richText;
        foreach (SceneObject old in container.Object.Children.Where(c => c.Name.EndsWith("_link", StringComparison.Ordinal) || c.Name.EndsWith("_text", StringComparison.Ordinal)).ToList())
        {
            old.SetActive(false);
            old.SetParent(null);
            SceneObject.Destroy(old);
        }

        MatchCollection matches = LinkRegex.Matches(richText);
        if (matches.Count == 0)
        {
            container.Enabled = true;
            return;
        }

        if (container.GetComponent<RichTextWithLinks>() is not { } links)
        {
            bool wasActive = container.Object.ActiveSelf;
            container.Object.SetActive(false);
            links = container.Object.AddComponent<RichTextWithLinks>();
            links.LinkColor = linkColor;
            links.LinkStyle = linkStyle;
            container.Object.SetActive(wasActive);
            if (!wasActive || !container.Object.ActiveInHierarchy)
            {
                // Parsed when the object is enabled; until then the pieces are made now so the layout is ready.
                links.textComponent = container;
                links.Build(container, richText, matches);
            }

            return;
        }

        links.LinkColor = linkColor;
        links.LinkStyle = linkStyle;
        links.Build(container, richText, matches);
    }

    /// <summary>Parses the own text element's text again.</summary>
    public void ParseText()
    {
        textComponent ??= GetComponent<Text>();
        if (textComponent == null)
        {
            return;
        }

        oldValueOfText = textComponent.Value;
        ParseRichText(textComponent, textComponent.Value, LinkColor, LinkStyle);
    }

    /// <summary>Opens a link piece's address in the system browser.</summary>
    public static void OpenLink(string url)
    {
        Analytics.LogEvent("OpenLink", "item_name", url);
        Log.Info("RichTextWithLinks.Open " + url);
        UrlOpener.Open(url);
    }

    protected override void OnEnable() => ParseText();

    protected override void LateUpdate()
    {
        if (textComponent != null && textComponent.Value != oldValueOfText)
        {
            ParseText();
        }
    }

    private void Build(Text container, string richText, MatchCollection matches)
    {
        oldValueOfText = richText;
        if (container.GetComponent<VerticalLayoutGroup>() is not { } layout)
        {
            layout = container.Object.AddComponent<VerticalLayoutGroup>();
        }

        layout.ChildControlWidth = true;
        layout.ChildForceExpandWidth = true;
        layout.ChildControlHeight = true;
        layout.ChildForceExpandHeight = false;
        if (container.GetComponent<ContentSizeFitter>() is not { } fitter)
        {
            fitter = container.Object.AddComponent<ContentSizeFitter>();
        }

        fitter.VerticalFit = FitMode.PreferredSize;
        container.Enabled = false;

        int at = 0;
        foreach (Match m in matches)
        {
            string before = richText[at..m.Index];
            if (before.EndsWith('\n'))
            {
                before = before[..^1];
            }

            if (before.Length > 0)
            {
                Piece(container, before, null);
            }

            bool tag = m.Groups[2].Success;
            Piece(container, tag ? m.Groups[3].Value : m.Groups[4].Value, tag ? m.Groups[2].Value : m.Groups[4].Value);
            at = m.Index + m.Length;
        }

        string rest = richText[at..];
        if (rest.EndsWith('\n'))
        {
            rest = rest[..^1];
        }

        if (rest.Length > 0)
        {
            Piece(container, rest, null);
        }
    }

    /// <summary>A plain piece (no address) or a link piece under the container, styled like it.</summary>
    private void Piece(Text container, string text, string? address)
    {
        var rt = new SceneObject(container.Object.Name + (address == null ? "_text" : "_link"), container.Object).AddComponent<RectTransform>();
        rt.LocalPosition = Vector3.Zero;
        rt.LocalScale = Vector3.One;
        Text t = rt.Object.AddComponent<Text>();
        t.Font = container.Font;
        t.FontSize = container.FontSize;
        t.Alignment = container.Alignment;
        t.AlignByGeometry = container.AlignByGeometry;
        t.Material = container.Material;
        t.HorizontalOverflow = container.HorizontalOverflow;
        t.VerticalOverflow = container.VerticalOverflow;
        t.SupportRichText = container.SupportRichText;
        t.LineSpacing = container.LineSpacing;
        t.ResizeTextForBestFit = container.ResizeTextForBestFit;
        t.ResizeTextMinSize = container.ResizeTextMinSize;
        t.ResizeTextMaxSize = container.ResizeTextMaxSize;
        t.FontStyle = address == null ? container.FontStyle : LinkStyle;
        t.Color = address == null ? container.Color : LinkColor;
        t.Value = text;
        rt.Object.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        if (address != null)
        {
            Button b = rt.Object.AddComponent<Button>();
            b.TargetGraphic = t;
            b.OnClick.AddListener(() => OpenLink(address));
        }

        if (container.GetComponent<Shadow>() is { } effect)
        {
            Shadow copy = effect is Outline ? rt.Object.AddComponent<Outline>() : rt.Object.AddComponent<Shadow>();
            copy.EffectColor = effect.EffectColor;
            copy.UseGraphicAlpha = effect.UseGraphicAlpha;
        }
    }

    [GeneratedRegex("""(<link="(.*?)">(.*?)</link>)|(https?://(?:[?=%\-_\w]+?[./])+[?=%\-_\w]+/?)""", RegexOptions.Singleline)]
    private static partial Regex LinkPattern();
}
