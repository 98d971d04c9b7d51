using Marquee.App.LiveGame.WordFilter;

namespace Marquee.App.Tests.WordFilter;

/// <summary>What the word expression rejects: listed whole words in any case, and web-address-like words.</summary>
public sealed class ProfanityExpressionTests
{
    private static readonly System.Text.RegularExpressions.Regex Words =
        ProfanityExpression.Compile(ProfanityExpression.ParseList("badword\nrude thing\na+b\nÆblegrød\n"));

    [Theory]
    [InlineData("nice film tonight", false)]
    [InlineData("what a badword", true)]
    [InlineData("BADWORD", true)] // letter case does not hide a word
    [InlineData("BaDwOrD!", true)]
    [InlineData("badwords everywhere", false)] // only whole words
    [InlineData("notbadword", false)]
    [InlineData("bad word", false)]
    [InlineData("such a RUDE THING", true)] // an entry of two words
    [InlineData("aab", false)] // entries are literal text, not patterns
    [InlineData("x a+b y", true)] // a listed entry holding a symbol matches as written
    [InlineData("ÆBLEGRØD", true)] // case folding beyond ASCII
    [InlineData("visit example.com", true)]
    [InlineData("EXAMPLE.COM", true)]
    [InlineData("shop.co.uk today", true)]
    [InlineData("site.dkfoo", true)] // letters after the ending still count
    [InlineData("x.io", true)]
    [InlineData("mr.smith", false)] // a dot before letters that start no listed ending
    [InlineData("file.txt", false)]
    [InlineData("hello . com", false)] // no run of non-blanks before the dot
    [InlineData(".com", false)]
    [InlineData("", false)]
    public void Listed_words_and_addresses_are_rejected(string text, bool rejected) =>
        Assert.Equal(rejected, ProfanityExpression.Rejects(Words, text));

    [Fact]
    public void Blank_lines_are_skipped_and_an_empty_list_still_checks_addresses()
    {
        var blanks = ProfanityExpression.Compile(ProfanityExpression.ParseList("\n  \nbadword\n\r\n"));
        Assert.False(ProfanityExpression.Rejects(blanks, "hello world"));
        Assert.True(ProfanityExpression.Rejects(blanks, "badword"));

        var none = ProfanityExpression.Compile(ProfanityExpression.ParseList("\n\n"));
        Assert.False(ProfanityExpression.Rejects(none, "hello world"));
        Assert.True(ProfanityExpression.Rejects(none, "see foo.net"));
    }

    [Fact]
    public void The_list_is_trimmed_deduplicated_and_bounded()
    {
        string overlong = new('x', ProfanityExpression.MaxEntryLength + 1);
        List<string> parsed = ProfanityExpression.ParseList("  one \nONE\n" + overlong + "\ntwo\r\n");
        Assert.Equal(["one", "two"], parsed);

        string many = string.Join("\n", Enumerable.Range(0, ProfanityExpression.MaxEntries + 50).Select(i => "w" + i));
        Assert.Equal(ProfanityExpression.MaxEntries, ProfanityExpression.ParseList(many).Count);
    }

    [Fact]
    public void The_expression_text_has_the_address_part_then_the_escaped_words()
    {
        Assert.Equal(
            "(?:" + ProfanityExpression.AddressPart + @"|\b(?:one|a\+b)\b)",
            ProfanityExpression.Build(["one", "a+b"]));
    }
}
