/*
 * Checks the dropdown helpers and the lookup of a character's text line. The sorting test needs no
 * engine and calls DropdownOptionComparer through Sorted, under a Danish culture that it restores
 * afterwards. The other two build their UI under the canvas of an AppHarness and step it once, so
 * that the layout is ready before they measure it.
 */
using System.Globalization;
using System.Numerics;
using Marquee.App.Shell;
using Marquee.App.Tests.Shell;
using Marquee.Platform;
using Marquee.Platform.UI;

namespace Marquee.App.Tests.InputAids;

public sealed class DropdownAidsTests
{
    private static List<string?> Sorted(params string?[] texts)
    {
        List<OptionData> options = texts.Select(t => new OptionData { Text = t }).ToList();
        options.Sort(DropdownOptionComparer.instance);
        return options.Select(o => o.Text).ToList();
    }

    [Fact]
    public void Options_sort_by_their_numbers_then_by_the_culture_and_a_missing_text_first()
    {
        // The culture is ambient state, so the finally block restores it even when an assertion
        // fails.
        CultureInfo before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("da-DK");
            // The numbers are compared as values; plain text order would put "Sal 10" before "Sal
            // 2".
            Assert.Equal(new List<string?> { "Sal 1", "Sal 2", "Sal 10" }, Sorted("Sal 10", "Sal 2", "Sal 1"));
            Assert.Equal(new List<string?> { null, "Sal -5", "Sal 3" }, Sorted("Sal 3", null, "Sal -5"));

            // Danish puts Å after Z; a plain character order would not.
            Assert.Equal(new List<string?> { "Zoo", "Ålborg" }, Sorted("Ålborg", "Zoo"));
            Assert.Equal(new List<string?> { "Bio", "Sal 2" }, Sorted("Sal 2", "Bio"));
            // The 20-digit number is larger than a 64-bit integer can hold; it must still sort
            // without an exception, and after 1.
            Assert.Equal(new List<string?> { "Sal 1", "Sal 99999999999999999999" }, Sorted("Sal 99999999999999999999", "Sal 1"));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }

        DropdownOptionComparer c = DropdownOptionComparer.instance;
        // Two missing texts are equal and share hash code 0, as the contract between Equals and
        // GetHashCode demands. Equality is case-sensitive.
        Assert.True(c.Equals(new OptionData(), new OptionData()));
        Assert.False(c.Equals(new OptionData("a"), new OptionData("A")));
        Assert.Equal(0, c.GetHashCode(new OptionData()));
        Assert.Equal(0, c.Compare(new OptionData(), new OptionData()));
    }

    [Theory]
    [InlineData(100f, 160f)]
    [InlineData(900f, 900f)]
    public void A_dropdown_list_reaches_the_panel_bottom_and_is_at_least_160(float topAbovePanelBottom, float height)
    {
        using var app = new AppHarness();
        SceneObject panel = new("MenuDropdowns", app.Find("Canvas")!, rectTransform: true);
        var prt = (RectTransform)panel.Transform;
        prt.AnchorMin = Vector2.Zero;
        prt.AnchorMax = Vector2.One;
        prt.SizeDelta = Vector2.Zero;
        panel.AddComponent<CanvasGroup>();
        Dropdown d = UiFactory.CreateDropdown(panel, "Dropdown_Cinema", ["Sal 1", "Sal 2"]);
        RectTransform rt = d.RectTransform();
        // Anchored to the panel's bottom with the pivot on its own top edge, the dropdown's Y
        // position is the height of its top above that bottom. The list should get this height,
        // but no less than 160: 100 gives 160, 900 stays 900.
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0f);
        rt.Pivot = new Vector2(0.5f, 1f);
        rt.AnchoredPosition = new Vector2(0f, topAbovePanelBottom);
        RectTransform list = UiFactory.CreateRect("Template", d.Object, 600f, 300f);
        list.AnchorMin = new Vector2(0f, 0f);
        list.AnchorMax = new Vector2(1f, 0f);
        list.Pivot = new Vector2(0.5f, 1f);
        list.Object.SetActive(false);
        d.Template = list;
        app.Step();

        UIExtensions.MaximizeHeight(d);
        Assert.Equal(height, d.Template!.Rect.Height, 1);
    }

    [Fact]
    public void A_character_belongs_to_the_line_that_starts_at_or_before_it()
    {
        using var app = new AppHarness();
        Text t = UiFactory.CreateText(app.Find("Canvas")!, "Lines", "one\ntwo\nthree", 40);
        t.RectTransform.SizeDelta = new Vector2(600f, 400f);
        app.Step();
        TextLayout layout = t.Layout;
        Assert.Equal(3, layout.Lines.Count);
        Assert.Equal([0, 0, 1, 2, 2], new[] { 0, 3, 4, 8, 13 }.Select(i => CanvasController.DetermineCharacterLine(i, layout)));
    }
}
