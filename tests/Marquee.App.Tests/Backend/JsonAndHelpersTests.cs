/*
 * Pins down the small helpers that the backend client relies on: JSON reading and writing, typed
 * dictionary reads, cookie merging, text checks, the clipboard facade and log masking. Most tests
 * feed a literal input to one static helper and compare the exact result, so the expected strings
 * define the format. The JSON reader's output matters to the dictionary tests, because whole
 * numbers arrive as long and others as double, and the typed reads depend on that boxed type. Only
 * the clipboard test touches shared state, which it empties before and after.
 */
using Marquee.App.BackendClient;

namespace Marquee.App.Tests.BackendClient;

public sealed class JsonAndHelpersTests
{
    /// <summary>
    /// Gives the serializer an enum value to write; the expected JSON holds the member name
    /// "Happy", not the number 1.
    /// </summary>
    private enum Mood
    {
        Calm,
        Happy,
    }

    /// <summary>
    /// The text decides the type, not the value: "4.0" stays a double although it is whole. The
    /// last row has neither point nor exponent but exceeds long.MaxValue, so it falls back to a
    /// double.
    /// </summary>
    [Theory]
    [InlineData("42", 42L)]
    [InlineData("-7", -7L)]
    [InlineData("9223372036854775807", long.MaxValue)]
    [InlineData("4.0", 4.0)]
    [InlineData("1e3", 1000.0)]
    [InlineData("1E-2", 0.01)]
    [InlineData("-0.5", -0.5)]
    [InlineData("92233720368547758070", 9.223372036854776E+19)]
    public void Numbers_are_64_bit_integers_unless_their_text_has_a_point_or_exponent(string text, object expected)
    {
        object? value = JsonTree.Deserialize(text);
        Assert.Equal(expected.GetType(), value!.GetType());
        Assert.Equal(expected, value);
    }

    [Fact]
    public void Parsing_gives_maps_lists_texts_booleans_and_no_value()
    {
        var map = (Dictionary<string, object?>)JsonTree.Deserialize("{\"a\":[1,\"x\",true,null,{\"b\":2.5}],\"c\":false}")!;
        var list = (List<object?>)map["a"]!;
        // Take(4) leaves out the nested map at index 4, which the next assertion checks by key.
        Assert.Equal(new object?[] { 1L, "x", true, null }, list.Take(4));
        Assert.Equal(2.5, ((Dictionary<string, object?>)list[4]!)["b"]);
        Assert.Equal(false, map["c"]);
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => JsonTree.Deserialize("{broken"));
    }

    [Fact]
    public void Writing_uses_member_names_digits_and_shortest_reals()
    {
        var body = new Dictionary<string, object?>
        {
            ["gender"] = Mood.Happy,
            ["n"] = 3,
            ["big"] = long.MinValue,
            ["f"] = 0.1f,
            ["d"] = 1.0 / 3,
            ["list"] = new List<object?> { "s", null, true },
            ["text"] = "æ\"",
        };
        string json = Backend.SerializeJSON(body);
        Assert.Equal("{\"gender\":\"Happy\",\"n\":3,\"big\":-9223372036854775808,\"f\":0.1,\"d\":0.3333333333333333,\"list\":[\"s\",null,true],\"text\":\"\\u00E6\\u0022\"}", json);
        var back = (Dictionary<string, object?>)Backend.DeserializeJSON(json)!;
        Assert.Equal("æ\"", back["text"]);
        Assert.Equal(1.0 / 3, back["d"]);
    }

    [Fact]
    public void DictionaryHelper_reads_with_and_without_defaults()
    {
        var m = (Dictionary<string, object?>)JsonTree.Deserialize("{\"s\":\"t\",\"nul\":null,\"b\":true,\"l\":5000000000,\"i\":7,\"r\":1.5}")!;

        Assert.True(DictionaryHelper.ContainsNonNull(m, "s"));
        Assert.False(DictionaryHelper.ContainsNonNull(m, "nul"));
        Assert.False(DictionaryHelper.ContainsNonNull(m, "missing"));

        Assert.Equal("t", DictionaryHelper.GetValueOrDefault<string>(m, "s"));
        Assert.Null(DictionaryHelper.GetValueOrDefault<string>(m, "missing"));
        Assert.Equal("dflt", DictionaryHelper.GetValueOrDefault(m, "missing", "dflt"));
        // A key that is present with null is not a missing key: the default is ignored. A string
        // read then gives null, while the bool and int reads below throw because null cannot be
        // unboxed.
        Assert.Null(DictionaryHelper.GetValueOrDefault(m, "nul", "dflt"));
        Assert.Throws<InvalidCastException>(() => DictionaryHelper.GetValueOrDefault<string>(m, "b"));

        Assert.True(DictionaryHelper.GetValueOrDefault<bool>(m, "b"));
        Assert.False(DictionaryHelper.GetValueOrDefault<bool>(m, "missing"));
        Assert.True(DictionaryHelper.GetValueOrDefault(m, "missing", true));
        Assert.Throws<InvalidCastException>(() => DictionaryHelper.GetValueOrDefault<bool>(m, "nul"));
        Assert.Throws<InvalidCastException>(() => DictionaryHelper.GetValueOrDefault<bool>(m, "s"));

        Assert.Equal(5000000000L, DictionaryHelper.GetValueOrDefault<long>(m, "l"));
        Assert.Equal(0L, DictionaryHelper.GetValueOrDefault<long>(m, "missing"));
        Assert.Equal(9L, DictionaryHelper.GetValueOrDefault(m, "missing", 9L));
        // The stored 1.5 is a boxed double, and a long read does not round or convert it.
        Assert.Throws<InvalidCastException>(() => DictionaryHelper.GetValueOrDefault<long>(m, "r"));

        Assert.Equal(7, DictionaryHelper.GetValueOrDefault(m, "i", -1));
        Assert.Equal(-1, DictionaryHelper.GetValueOrDefault(m, "missing", -1));
        // An int read of a larger long wraps instead of throwing: 5000000000 - 4294967296 =
        // 705032704. The default of -1 is not used, since the key exists.
        Assert.Equal(unchecked((int)5000000000L), DictionaryHelper.GetValueOrDefault(m, "l", -1));
        Assert.Throws<InvalidCastException>(() => DictionaryHelper.GetValueOrDefault(m, "nul", -1));
    }

    /// <summary>
    /// Only the part before the first semicolon of the new cookie counts, so Path and HttpOnly are
    /// dropped. A segment starting with the same name is replaced in place, otherwise the pair is
    /// appended; input without "=" leaves the current value as it was. Segments are not trimmed: in
    /// "a=0; b=2" the second one starts with a space, so "b=3" does not match it and is added at
    /// the end.
    /// </summary>
    [Theory]
    [InlineData("a=1", "a=0;b=2", "a=1;b=2")]
    [InlineData("a=1", "b=2", "b=2;a=1")]
    [InlineData("a=1", null, "a=1")]
    [InlineData("novalue", "b=2", "b=2")]
    [InlineData("novalue", null, null)]
    [InlineData("a=1; Path=/; HttpOnly", "a=0;b=2", "a=1;b=2")]
    [InlineData("mq_session=s1; Path=/; HttpOnly; SameSite=Lax", null, "mq_session=s1")]
    [InlineData("=x; Path=/", "b=2", "b=2;=x")]
    [InlineData("b=3", "a=0; b=2", "a=0; b=2;b=3")]
    [InlineData("ab=9", "a=0;ab=1", "a=0;ab=9")]
    public void Cookies_merge_by_name_prefix(string setCookie, string? current, string? expected)
    {
        Assert.Equal(expected, Backend.MergeCookie(current, setCookie));
    }

    /// <summary>
    /// Outer spaces are ignored. There must be one at sign with text before it, and the domain
    /// needs a dot that is neither its first nor its last character.
    /// </summary>
    [Theory]
    [InlineData("  someone@example.org  ", true)]
    [InlineData("a@b.c", true)]
    [InlineData("a@b@c.org", false)]
    [InlineData("@example.org", false)]
    [InlineData("a@.example.org", false)]
    [InlineData("a@example.org.", false)]
    [InlineData("a@exampleorg", false)]
    [InlineData("   ", false)]
    [InlineData(null, false)]
    public void IsEmailAddress_checks_one_at_sign_and_a_dotted_domain(string? text, bool expected)
    {
        Assert.Equal(expected, StringHelpers.IsEmailAddress(text));
    }

    /// <summary>
    /// The limit counts only the kept text, not the postfix, so a limit of 4 gives "0123..." with 7
    /// characters. Text exactly at the limit is unchanged.
    /// </summary>
    [Theory]
    [InlineData("abcdef", 3, "...", "abc...")]
    [InlineData("abc", 3, "...", "abc")]
    [InlineData("0123456789", 4, "...", "0123...")]
    [InlineData("", 0, "x", "")]
    public void Truncate_cuts_and_appends_the_postfix_only_when_too_long(string text, int max, string postfix, string expected)
    {
        Assert.Equal(expected, StringHelpers.Truncate(text, max, postfix));
    }

    [Fact]
    public void The_clipboard_facade_reports_text_after_it_was_set()
    {
        Marquee.Platform.Device.SystemClipboard.Text = string.Empty;
        Assert.False(Clipboard.HasString());
        Clipboard.SetText("REF-123");
        Assert.True(Clipboard.HasString());
        Assert.Equal("REF-123", Clipboard.GetText());
        Marquee.Platform.Device.SystemClipboard.Text = string.Empty;
    }

    /// <summary>
    /// The mask keeps the length of the value without its quotes. A masked number turns into a
    /// quoted string so the body remains valid JSON, and null is left as it is.
    /// </summary>
    [Theory]
    [InlineData("{\"deviceId\":\"D-123\",\"deviceModel\":\"Pixel\"}", "{\"deviceId\":\"***(5 chars)\",\"deviceModel\":\"Pixel\"}")]
    [InlineData("{\"advertisingId\": null, \"accessToken\":\"abc.def\"}", "{\"advertisingId\": null, \"accessToken\":\"***(7 chars)\"}")]
    [InlineData("{\"recoveryCode\":123456,\"noCreate\":true}", "{\"recoveryCode\":\"***(6 chars)\",\"noCreate\":true}")]
    [InlineData("{\"_g\":\"gif-key\",\"_t\":\"tenor\",\"_x\":\"plain\"}", "{\"_g\":\"***(7 chars)\",\"_t\":\"***(5 chars)\",\"_x\":\"plain\"}")]
    public void Log_masking_hides_ids_and_tokens_in_bodies(string json, string expected)
    {
        Assert.Equal(expected, BackendLogMask.MaskJson(json));
    }

    [Fact]
    public void Log_masking_hides_sensitive_query_values()
    {
        // The path segment 1234 and the age stay readable; only values under sensitive query names
        // are replaced.
        Assert.Equal("user/checkgame/1234?age=30&advertisingId=***(4 chars)&installId=***(2 chars)",
            BackendLogMask.MaskUrl("user/checkgame/1234?age=30&advertisingId=AD-1&installId=I9"));
    }

    /// <summary>
    /// Two rules apply: the name, as for sessionKey, or the shape of the value. "whatever" is not a
    /// sensitive name, yet its 32 hex digits are masked because they look like a GUID without
    /// hyphens.
    /// </summary>
    [Theory]
    [InlineData("?age=31&instl=0f8fad5b-d9cb-469f-a165-70867728950e&device=Desk", "?age=31&instl=***(36 chars)&device=Desk")]
    [InlineData("user/x?whatever=0f8fad5bd9cb469fa16570867728950e", "user/x?whatever=***(32 chars)")]
    [InlineData("user/x?sessionKey=abc&userId=7&idfa=z&carrier=Tele", "user/x?sessionKey=***(3 chars)&userId=***(1 chars)&idfa=***(1 chars)&carrier=Tele")]
    public void Log_masking_hides_ids_by_name_rule_and_by_value_shape(string url, string expected) =>
        Assert.Equal(expected, BackendLogMask.MaskUrl(url));

    [Fact]
    public void Log_masking_hides_a_token_under_any_json_key()
    {
        // The key "t" says nothing, so the three dot-separated parts of the value must give the
        // token away. The check looks only for the absence of its start, not for an exact mask.
        string masked = BackendLogMask.MaskJson("{\"t\":\"eyJhbGciOiJIUzI1NiJ9.eyJzdWIiOjF9.abc123\",\"name\":\"Anna\"}");
        Assert.DoesNotContain("eyJ", masked, StringComparison.Ordinal);
        Assert.Contains("\"name\":\"Anna\"", masked, StringComparison.Ordinal);
    }
}
