/*
 * Checks the static helper functions on fixed inputs: easing curves, the custom string formatter,
 * text truncation, e-mail recognition and typed dictionary lookup. The tests build no scene and
 * step no engine; they call a helper and compare its result. The only shared state they change is
 * the current culture, which the formatter test replaces and then restores.
 */
using System.Globalization;
using Tivora.MobileComponents;

namespace Marquee.Components.Tests.Core;

using Util = Tivora.MobileComponents.Util;

public sealed class CoreHelpersTests
{
    /// <summary>
    /// The in-out rows cover both halves: the quadratic gives 2 * 0.25² = 0.125 at 0.25 and 1 - 2 *
    /// 0.25² = 0.875 at 0.75. The cast value 7 must hand t back unchanged.
    /// </summary>
    [Theory]
    [InlineData(0.5f, Interpolation.Type.EaseInOutQuad, 0.5f)]
    [InlineData(1f, Interpolation.Type.EaseInOutCubic, 1f)]
    [InlineData(0.25f, (Interpolation.Type)7, 0.25f)]
    [InlineData(0.25f, Interpolation.Type.EaseInOutQuad, 0.125f)]
    [InlineData(0.75f, Interpolation.Type.EaseInOutQuad, 0.875f)]
    [InlineData(0.25f, Interpolation.Type.EaseInOutCubic, 0.0625f)]
    [InlineData(0.75f, Interpolation.Type.EaseInOutCubic, 0.9375f)]
    [InlineData(0.5f, Interpolation.Type.EaseOutQuad, 0.75f)]
    [InlineData(0.5f, Interpolation.Type.EaseOutCubic, 0.875f)]
    [InlineData(0.5f, Interpolation.Type.EaseInCubic, 0.125f)]
    [InlineData(0.5f, Interpolation.Type.EaseInQuad, 0.25f)]
    public void Easing_curves_give_their_values(float t, Interpolation.Type type, float expected) =>
        Assert.Equal(expected, Interpolation.Interp(t, type), 5);

    /// <summary>
    /// T5 keeps five characters and adds the ellipsis only if something was cut, so "Hello" stays
    /// whole while T0 leaves the ellipsis alone. N0 falls through to the number's own formatting.
    /// </summary>
    [Theory]
    [InlineData("{0:U}", "abc", "ABC")]
    [InlineData("{0:L}", "AbC", "abc")]
    [InlineData("{0:T5}", "Hello world", "Hello\u2026")]
    [InlineData("{0:T5}", "Hello", "Hello")]
    [InlineData("{0:T0}", "x", "\u2026")]
    [InlineData("{0:N0}", 1234, "1,234")]
    [InlineData("{0}", 12, "12")]
    [InlineData("{0:U}", null, "")]
    public void Custom_format_codes_change_case_cut_or_fall_back_to_the_arguments_format(string format, object? arg, string expected)
    {
        // The separator in "1,234" comes from the current culture, so the result would otherwise
        // depend on the machine.
        CultureInfo saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            Assert.Equal(expected, string.Format(Util.CustomStringFormat, format, arg));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Theory]
    [InlineData("{0:Tx}")]
    [InlineData("{0:T-1}")]
    public void A_cut_length_that_is_no_whole_number_is_a_format_error(string format) =>
        Assert.Throws<FormatException>(() => string.Format(Util.CustomStringFormat, format, "text"));

    [Fact]
    public void The_formatter_is_only_offered_as_a_custom_formatter()
    {
        // Composite formatting asks its provider for ICustomFormatter. Number formatting asks for
        // NumberFormatInfo, and null there makes it use the current culture.
        Assert.Same(Util.CustomStringFormat, Util.CustomStringFormat.GetFormat(typeof(ICustomFormatter)));
        Assert.Null(Util.CustomStringFormat.GetFormat(typeof(NumberFormatInfo)));
    }

    /// <summary>
    /// The limit counts kept characters without the postfix, so a cut text can end up longer than
    /// max: "abc..." has six.
    /// </summary>
    [Theory]
    [InlineData("abcdef", 3, "...", "abc...")]
    [InlineData("abc", 3, "...", "abc")]
    [InlineData("", 0, "!", "")]
    public void Truncate_cuts_only_longer_texts(string s, int max, string postfix, string expected) =>
        Assert.Equal(expected, StringHelpers.Truncate(s, max, postfix));

    [Theory]
    [InlineData("  anna@example.com  ", true)]
    [InlineData("a@b.co", true)]
    [InlineData("anna@@example.com", false)]
    [InlineData("a@b@example.com", false)]
    [InlineData("@example.com", false)]
    [InlineData("anna@.example.com", false)]
    [InlineData("anna@example.com.", false)]
    [InlineData("anna@example", false)]
    [InlineData("   ", false)]
    [InlineData(null, false)]
    public void Email_addresses_are_recognised(string? s, bool expected) => Assert.Equal(expected, StringHelpers.IsEmailAddress(s));

    [Fact]
    public void TryGetValue_gives_the_default_for_absent_none_or_other_types()
    {
        var d = new Dictionary<string, object?> { ["n"] = 5, ["none"] = null, ["s"] = "x" };
        // A stored 0 and a missing key look the same to the caller, since both give 0.
        Assert.Equal(5, Util.TryGetValue<int>(d, "n"));
        Assert.Equal(0, Util.TryGetValue<int>(d, "missing"));
        Assert.Null(Util.TryGetValue<string>(d, "none"));
        Assert.Equal(0, Util.TryGetValue<int>(d, "s"));
    }
}
