/*
 * Puts one app-text document on the running app. SetAppText is the way in: it checks the
 * document's market, then passes each part that is present to its own step. Screen texts go to
 * Text elements matched by object name and, through reflection, to string fields matched by class
 * and field name; the navigation bar gets its labels through a method looked up by name. Help and
 * terms items are rebuilt from two templates held by the live component, so that step does nothing
 * while no component exists. Native texts are handed to SetNativeText last, for LocalizeString to
 * look up.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using AppTextStruct;
using Marquee.App.BackendClient;
using Marquee.Platform;
using Marquee.Platform.UI;
using Tivora.MobileComponents;

namespace Marquee.App.Shell;

/// <summary>Applying a document: scene text groups, <c>Loc_</c> fields, navigation bar labels, help pages, native texts.</summary>
public partial class AppTextManager
{
    /// <summary>Container of the help (FAQ) page.</summary>
    public SceneObject? InfoTextContentParent;

    /// <summary>Container of the terms page.</summary>
    public SceneObject? TermsTextContentParent;

    /// <summary>Item header template: a button with a text element and a <see cref="LocalizedKey"/>; named "Help...".</summary>
    public SceneObject? HelpTextButtonHeaderTemplate;

    /// <summary>Item body template: a text element; named "Help...".</summary>
    public SceneObject? HelpTextInfoTemplate;

    /// <summary>Applies a document of the app's market; a missing or unknown market name throws to the caller.</summary>
    public static void SetAppText(AppText apptext)
    {
        ArgumentNullException.ThrowIfNull(apptext);
        string? market = apptext.Market;
        // The name is compared exactly because Enum.Parse alone also accepts numeric strings: "3"
        // would parse without being a market name. Past this check the parse below cannot fail.
        if (market == null || !Enum.GetNames<Util.APIRegion>().Contains(market, StringComparer.Ordinal))
        {
            throw new ArgumentException("AppText document has no valid market: " + (market ?? "(none)"), nameof(apptext));
        }

        Util.APIRegion region = Enum.Parse<Util.APIRegion>(market);
        // A valid market other than the app's own is no exception: the method returns with nothing
        // changed, and logs it when traffic logging is on.
        if (region != Util.GetRegion())
        {
            if (Backend.LogTraffic)
            {
                Log.Error("Backend Region != marketId in downloaded/loaded GenerelAppText! Will not set text: Backend Region: " + Util.GetRegion() + " - File Region: " + market);
            }

            return;
        }

        // The three parts are independent. A part that is null leaves what an earlier document
        // applied in place, so a document with help alone does not clear the screen texts.
        if (apptext.AppTextDictionary != null)
        {
            if (Backend.LogTraffic)
            {
                Log.Info("Setting generel text with AppText file. Language: " + apptext.LanguageCode);
            }

            SetValuesForTextComponentsInScene(apptext.AppTextDictionary);
            SetLocVariablesWithReflection(apptext.AppTextDictionary);
        }

        if (apptext.HelpText != null)
        {
            if (Backend.LogTraffic)
            {
                Log.Info("Setting help text with AppText file ");
            }

            CreateAndSetTextInHelpMenu(apptext.HelpText);
        }

        if (apptext.NativeText != null)
        {
            SetNativeText(apptext.LanguageCode, apptext.NativeText);
        }
    }

    /// <summary>Applies a style to a text element: size, registered font, HTML colour, local position.</summary>
    public static Text SetStyleOfText(Text text, TextStyle style)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(style);
        // Unset style values mean "keep what the element has": a size of 0 or less, an empty font
        // or colour, and a null position each leave that property untouched.
        if (style.Size > 0)
        {
            text.FontSize = style.Size;
        }

        // A font name without a registered font yields null here, and the element keeps its
        // current font.
        if (!string.IsNullOrEmpty(style.Font) && AppTextFonts.GetAppTextFont(style.Font) is { } font)
        {
            text.Font = font;
            Log.Info("Applied font " + font.Name + " to " + Util.GetObjectScenePath(text.Object, '/'));
        }

        if (!string.IsNullOrEmpty(style.ColorCode))
        {
            // An unreadable code is left alone rather than painting the text an arbitrary colour.
            if (Color.TryFromHex("#" + style.ColorCode, out Color c))
            {
                text.Color = c;
            }
            else
            {
                Log.Warning("TextStyle ColorCode is not a colour: " + style.ColorCode);
            }
        }

        // X and Y replace the local position rather than shifting it, and Z is reset to 0.
        // Elements without a RectTransform are skipped.
        if (style.Position != null && text.Transform is RectTransform rt)
        {
            rt.LocalPosition = new Vector3(style.Position.X, style.Position.Y, 0f);
        }

        return text;
    }

    /// <summary>
    /// Pairs each registered group object with the document group of the same name and passes its
    /// prefixed Text elements to SetText. Renaming a group object therefore cuts it off from its
    /// texts.
    /// </summary>
    private static void SetValuesForTextComponentsInScene(Dictionary<string, Dictionary<string, TextData>> groups)
    {
        List<SceneObject?>? groupObjects = TextGroupReferences.GetAppTextGroups();
        if (groupObjects == null)
        {
            Log.Error("TextGroupReferences instance was not loaded. Aborting SetValuesForTextComponentsInScene");
            return;
        }

        StringBuilder log = new();
        int lines = 0;
        foreach (SceneObject? groupObject in groupObjects)
        {
            // The pattern covers both a null list entry and an object that is no longer alive; the
            // remaining groups are still processed.
            if (groupObject is not { IsAlive: true })
            {
                Log.Warning("AppTextHandler: a text group object is missing and has no text elements");
                continue;
            }

            Text[] elements = groupObject.GetComponentsInChildren<Text>(true)
                .Where(t => t.Object.Name.StartsWith(appTextPrefix, StringComparison.Ordinal)).ToArray();
            if (!groups.TryGetValue(groupObject.Name, out Dictionary<string, TextData>? group))
            {
                // A document need not name every screen (the built-in ones name few): detail, not a fault.
                Log.Debug("AppTextHandler: Text group " + groupObject.Name + " did not have a dictionary matching that name...");
                continue;
            }

            lines += SetText(log, elements, group);
        }

        Log.Debug(string.Format(CultureInfo.InvariantCulture, "Localized {0} text components:\n{1}", lines, log));
    }

    /// <summary>
    /// Returns how many elements received a text and appends one line for each to the log. Elements
    /// whose key is absent, or whose entry has no text, keep their value and are not counted.
    /// </summary>
    private static int SetText(StringBuilder log, Text[] textElements, Dictionary<string, TextData> group)
    {
        int lines = 0;
        foreach (Text element in textElements)
        {
            // The key is the object name without its prefix: "Text_Title" looks up "Title". The
            // slice relies on the caller having filtered by that prefix.
            string key = element.Object.Name[appTextPrefix.Length..];
            if (!group.TryGetValue(key, out TextData? entry) || entry?.TextValue == null)
            {
                continue;
            }

            // An empty string passes the null check above and blanks the element; null leaves it
            // alone.
            element.Value = entry.TextValue;
            log.AppendFormat(CultureInfo.InvariantCulture, "Localized text component \"{0}\" as \"{1}\"\n",
                Util.GetObjectScenePath(element.Object, '/'), entry.TextValue.Replace("\n", "\\n", StringComparison.Ordinal));
            lines++;
            if (entry.TextStyle != null)
            {
                // The text is already set at this point, so a style that throws costs this element
                // its styling but neither its text nor the elements after it.
                try
                {
                    SetStyleOfText(element, entry.TextStyle);
                }
                catch (Exception ex)
                {
                    Log.Error("Failed to style " + Util.GetObjectScenePath(element.Object, '/') + ": " + ex.Message);
                }
            }
        }

        return lines;
    }

    /// <summary>Every class of the app that takes texts in its fields, loaded or not.</summary>
    private static readonly Lazy<HashSet<string>> KnownTextClasses = new(() => new HashSet<string>(
        typeof(AppTextManager).Assembly.GetTypes().Where(t => typeof(ILocTextTag).IsAssignableFrom(t) && !t.IsInterface).Select(t => t.Name),
        StringComparer.Ordinal));

    /// <summary>The class name a group fills ("SmartfoxClient" is the old name of the live game's group).</summary>
    internal static string ClassNameOfGroup(string group) => group == "SmartfoxClient" ? "GameController" : group;

    /// <summary>
    /// Fills the "Loc_" fields of live components from groups named after their class, then hands
    /// the navigation bar its labels. The bar is handled after the loop because it is reached by a
    /// method call instead of by fields.
    /// </summary>
    private static void SetLocVariablesWithReflection(Dictionary<string, Dictionary<string, TextData>> groups)
    {
        ILocTextTag[] candidates = SceneObject.FindObjectsOfType<ILocTextTag>(true);
        // Used solely to pick the log level below: a group that belongs to a screen is not
        // expected to have a class.
        HashSet<string> sceneGroups = new((TextGroupReferences.GetAppTextGroups() ?? []).Where(g => g is { IsAlive: true }).Select(g => g!.Name), StringComparer.Ordinal);
        foreach ((string groupName, Dictionary<string, TextData> group) in groups)
        {
            string className = ClassNameOfGroup(groupName);
            // Matches the simple class name without namespace and takes the first hit, so with
            // several live instances of a class one is filled.
            ILocTextTag? target = candidates.FirstOrDefault(c => c.GetType().Name == className);
            if (target == null)
            {
                // Groups of scene objects share the map with class groups, so this is expected for them and
                // for classes whose feature is not loaded; only a name that is neither is worth a warning.
                bool expected = sceneGroups.Contains(groupName) || KnownTextClasses.Value.Contains(className) || groupName == "NavigationBar";
                Log.Write(expected ? LogLevel.Debug : LogLevel.Warning, "WARNING: Localization for " + className + " not found");
                continue;
            }

            foreach (FieldInfo field in LocFields(target.GetType()))
            {
                string key = field.Name[locVariableNamePrefix.Length..];
                // A key that is present with a null entry or text sets the field to null, whereas
                // a missing key leaves the field as it was and logs a warning.
                if (group.TryGetValue(key, out TextData? entry))
                {
                    field.SetValue(target, entry?.TextValue);
                }
                else
                {
                    Log.Warning("WARNING: Localization for " + className + "." + field.Name + " not found");
                }
            }

            // Called after the field loop so that the component sees the complete set of new
            // texts.
            if (target is ILocTextProcessTag process)
            {
                process.LocTextUpdate();
            }
        }

        NavigationBar? bar = SceneObject.FindObjectOfType<NavigationBar>(true);
        if (bar == null)
        {
            return;
        }

        if (!groups.TryGetValue("NavigationBar", out Dictionary<string, TextData>? labels))
        {
            Log.Debug("WARNING: Localization for NavigationBar not found");
            return;
        }

        Dictionary<string, string?> texts = labels.ToDictionary(kv => kv.Key, kv => kv.Value?.TextValue, StringComparer.Ordinal);
        // Stored before the call below, so the labels can be read from the property even when the
        // bar has no such method.
        NavigationBarLabels = texts;

        // The bar takes its labels through SetTextInMainMenuArray once it has one.
        MethodInfo? set = bar.GetType().GetMethod("SetTextInMainMenuArray", BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static);
        // Without the method this does nothing. A static method takes no target, hence the null.
        set?.Invoke(set.IsStatic ? null : bar, [texts]);
    }

    /// <summary>The navigation bar labels of the document applied last.</summary>
    public static IReadOnlyDictionary<string, string?> NavigationBarLabels { get; private set; } = new Dictionary<string, string?>();

    /// <summary>The class's text fields: instance string fields, public or not, named "Loc_...".</summary>
    internal static IEnumerable<FieldInfo> LocFields(Type type) =>
        type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Where(f => f.FieldType == typeof(string) && f.Name.StartsWith(locVariableNamePrefix, StringComparison.Ordinal));

    private static void CreateAndSetTextInHelpMenu(HelpText helpText)
    {
        AppTextManager? manager = instance;
        if (manager == null)
        {
            return;
        }

        if (helpText.HelpTextList != null)
        {
            CreateCollapsibleContainersWithText(helpText.HelpTextList, manager.InfoTextContentParent, helpText);
        }

        if (helpText.TermsTextList != null)
        {
            CreateCollapsibleContainersWithText(helpText.TermsTextList, manager.TermsTextContentParent, helpText);
        }
    }

    private static void CreateCollapsibleContainersWithText(List<HelpTextData> items, SceneObject? parent, HelpText helpText)
    {
        AppTextManager? manager = instance;
        // Checked before anything is removed: with a missing container or template the existing
        // items stay on the page.
        if (parent == null || manager?.HelpTextButtonHeaderTemplate == null || manager.HelpTextInfoTemplate == null)
        {
            return;
        }

        // Old items leave the container now so that the new ones take their places in this frame.
        foreach (SceneObject old in Descendants(parent).Where(o => o.Name.StartsWith("Help", StringComparison.Ordinal)).ToList())
        {
            // The loop runs over a list copied beforehand, since detaching objects changes the
            // very child collections that Descendants walks.
            old.SetActive(false);
            old.SetParent(null);
            SceneObject.Destroy(old);
        }

        // The first child left after the cleanup, if there is one, keeps its place and the items
        // follow it. With a title and a footer left, items start at 1 and the footer moves behind
        // them; in an empty container they start at 0.
        int position = Math.Min(1, parent.Children.Count);
        // Higher priority comes first and ties keep document order: priorities 1, 5, 5 give
        // second, third, first. A null item sorts as 0 and is skipped below.
        foreach (HelpTextData item in items.Select((it, i) => (it, i)).OrderByDescending(p => p.it?.Priority ?? 0).ThenBy(p => p.i).Select(p => p.it))
        {
            if (item == null || item.IsDefault)
            {
                Log.Warning("HelpTextData item was null/default when trying to create Collapsible containers with FAQ/TERMS text");
                continue;
            }

            if (string.IsNullOrEmpty(item.HeaderTextValue) || string.IsNullOrEmpty(item.ContainerTextValue))
            {
                Log.Warning(string.Format(CultureInfo.InvariantCulture, "In HelpText item: Either Body or Header was null/empty. HelpText key: {0}", item.Key));
                continue;
            }

            SceneObject header = Marquee.Platform.SceneData.Objects.Instantiate(manager.HelpTextButtonHeaderTemplate, parent);
            SceneObject body = Marquee.Platform.SceneData.Objects.Instantiate(manager.HelpTextInfoTemplate, parent);
            // Keeping the template's name in front lets the next cleanup find these objects by
            // their "Help" prefix; a template named otherwise would leave its old items on the
            // page.
            header.Name = manager.HelpTextButtonHeaderTemplate.Name + "_" + item.HeaderTextValue;
            body.Name = manager.HelpTextInfoTemplate.Name + "_" + item.HeaderTextValue;
            if (header.GetComponentInChildren<Text>(true) is { } headerText)
            {
                headerText.Value = item.HeaderTextValue;
                if (helpText.HeaderStyle != null)
                {
                    SetStyleOfText(headerText, helpText.HeaderStyle);
                }
            }

            if (header.GetComponentInChildren<LocalizedKey>(true) is { } localizedKey)
            {
                localizedKey.Key = item.Key;
            }

            if (body.GetComponentInChildren<Text>(true) is { } bodyText)
            {
                bodyText.SupportRichText = true;
                if (helpText.ContentStyle != null)
                {
                    SetStyleOfText(bodyText, helpText.ContentStyle);
                }

                Color linkColor = MarketSpecificContent.Instance?.ColorThemeForRegion ?? UiTheme.Primary;
                RichTextWithLinks.ParseRichText(bodyText, item.ContainerTextValue, linkColor, FontStyle.Bold);
            }

            if (header.GetComponentInChildren<Button>(true) is { } button)
            {
                // Declared inside the loop, so each button's handler holds its own body and
                // container. A body without a CollapsibleContainer is simply switched on and off.
                CollapsibleContainer? collapsible = body.GetComponent<CollapsibleContainer>();
                button.OnClick.AddListener(() =>
                {
                    if (collapsible != null)
                    {
                        collapsible.Toggle();
                    }
                    else
                    {
                        body.SetActive(!body.ActiveSelf);
                    }
                });
            }

            // Each header is directly followed by its body: from 1, the first pair takes 1 and 2,
            // the next 3 and 4. Skipped items use up no position.
            header.SetSiblingIndex(position++);
            body.SetSiblingIndex(position++);
            // Items start collapsed, with the header visible whatever the active state of the
            // template.
            body.SetActive(false);
            header.SetActive(true);
        }
    }

    /// <summary>
    /// Walks depth-first, each parent before its children, without the starting object. It is
    /// evaluated lazily, so copy the result before changing the tree.
    /// </summary>
    private static IEnumerable<SceneObject> Descendants(SceneObject o)
    {
        foreach (SceneObject c in o.Children)
        {
            yield return c;
            foreach (SceneObject d in Descendants(c))
            {
                yield return d;
            }
        }
    }
}
