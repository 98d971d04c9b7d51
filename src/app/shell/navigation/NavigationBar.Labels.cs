/*
 * Carries the bar's texts between a string dictionary and the menu records. Writing changes the
 * records and the label objects that the main-menu and navigation buttons already have; sub-menu
 * objects get their text from the records when BuildSubMenu creates them. Reading gathers the
 * record labels into a new dictionary and leaves the bar unchanged.
 */
using Marquee.Platform;
using Marquee.Platform.UI;

namespace Marquee.App.Shell;

/// <summary>The bar's labels from the app-text group "NavigationBar": category keys are the category buttons' names, button keys the type names.</summary>
public partial class NavigationBar
{
    public void SetTextInMainMenuArray(Dictionary<string, string> StringsDir)
    {
        ArgumentNullException.ThrowIfNull(StringsDir);
        for (int c = 0; c < MainMenuArray.Length; c++)
        {
            string key = MainMenuArray[c].GOReference?.Name ?? string.Empty;
            if (!StringsDir.TryGetValue(key, out string? text) || string.IsNullOrEmpty(text))
            {
                Log.Warning(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Could not find key in strings dictionary for MainMenuCatagory {0}", key));
                // Skips the inner loop too, so the category's sub-menu buttons also keep their
                // present labels.
                continue;
            }

            MainMenuArray[c].ButtonLabel = text;
            if (MainMenuArray[c].GOReference is { ChildCount: > 0 } go && go.GetChild(0).GetComponent<Text>() is { } label)
            {
                label.Value = text;
            }

            // Writes through this reference reach the category's own array; a null array becomes
            // an empty one and the loop does nothing.
            SubMenuButton[] buttons = MainMenuArray[c].SubMenuButtons ?? [];
            for (int i = 0; i < buttons.Length; i++)
            {
                if (StringsDir.TryGetValue(buttons[i].ButtonType.ToString(), out string? t) && !string.IsNullOrEmpty(t))
                {
                    // Changes only the record: a sub-menu row already built keeps its old text
                    // until CreateButton runs again.
                    buttons[i].ButtonLabel = t;
                }
            }
        }

        // Unlike the loops above, an empty text is accepted here and replaces the label.
        if (StringsDir.TryGetValue(DefaultHomeButton.ButtonType.ToString(), out string? home))
        {
            DefaultHomeButton.ButtonLabel = home;
        }

        CloseButton = WithLabel(CloseButton, StringsDir);
        GoBackButton = WithLabel(GoBackButton, StringsDir);
    }

    /// <summary>The present labels under the same keys (a key that occurs twice is an error of the menu data).</summary>
    public Dictionary<string, string> GetTextFromMainMenuArray()
    {
        Dictionary<string, string> d = new(StringComparer.Ordinal);
        foreach (MainMenuCategory c in MainMenuArray)
        {
            d.Add(c.GOReference?.Name ?? string.Empty, c.ButtonLabel ?? string.Empty);
        }

        foreach (MainMenuCategory c in MainMenuArray)
        {
            foreach (SubMenuButton b in c.SubMenuButtons ?? [])
            {
                d.Add(b.ButtonType.ToString(), b.ButtonLabel ?? string.Empty);
            }
        }

        // Shares one key space with the loop above, so Add throws if a category already holds a
        // button of this type.
        d.Add(DefaultHomeButton.ButtonType.ToString(), DefaultHomeButton.ButtonLabel ?? string.Empty);
        d.Add(CloseButton.ButtonType.ToString(), CloseButton.ButtonLabel ?? string.Empty);
        d.Add(GoBackButton.ButtonType.ToString(), GoBackButton.ButtonLabel ?? string.Empty);
        return d;
    }

    /// <summary>
    /// Callers must store the returned button back in its field, so that the new label is kept even
    /// if NavButton is copied by value.
    /// </summary>
    private static NavButton WithLabel(NavButton b, Dictionary<string, string> texts)
    {
        if (texts.TryGetValue(b.ButtonType.ToString(), out string? t))
        {
            b.ButtonLabel = t;
            if (b.TextRef != null)
            {
                b.TextRef.Value = t;
            }
        }

        return b;
    }
}
