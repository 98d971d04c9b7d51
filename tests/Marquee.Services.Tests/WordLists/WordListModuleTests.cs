/*
 * Checks the word list that the services hand out per market, from the HTTP answer back to the
 * stored words. Each test case starts its own LocalServices; words are stored directly through
 * WordListModule.SetWords and read back through the address built by ListOf, so both ends must
 * agree on the market id. A market without stored words gets the demo list.
 */
using System.Net;
using Marquee.Services.Http;
using Marquee.Services.WordLists;

namespace Marquee.Services.Tests.WordLists;

/// <summary>The per-market word list served as plain text, one word per line.</summary>
public sealed class WordListModuleTests : IAsyncLifetime
{
    /// <summary>
    /// Market ids here are 24 hexadecimal digits; the malformed ones below break the length or the
    /// alphabet.
    /// </summary>
    private const string Market = "0a7ec7976ba14d03331df10e";
    private const string OtherMarket = "0268fa949ed00237b5361fca";

    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(10) };
    private LocalServices _services = null!;

    public async Task InitializeAsync() => _services = await LocalServices.StartAsync(new LocalServicesOptions { Log = _ => { } });

    public async Task DisposeAsync()
    {
        _http.Dispose();
        await _services.StopAsync();
    }

    private Uri ListOf(string market) => new(_services.WordListBaseAddress, market + "/txt-file");

    [Fact]
    public async Task A_market_without_its_own_words_gets_the_demo_list_one_word_per_line()
    {
        using HttpResponseMessage r = await _http.GetAsync(ListOf(Market));

        Assert.Equal(HttpStatusCode.OK, r.StatusCode);
        Assert.Equal("text/plain", r.Content.Headers.ContentType!.MediaType);
        string[] lines = (await r.Content.ReadAsStringAsync()).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The demo words are sorted ordinally before comparing, so the served order is checked as
        // well as the content.
        Assert.Equal(WordListModule.DemoWords.Order(StringComparer.Ordinal), lines);
    }

    [Fact]
    public async Task A_market_list_replaces_the_default_for_that_market_only_and_an_empty_one_falls_back()
    {
        // Trimming makes both "zonk" entries equal, the empty one is dropped and the rest is
        // sorted, which leaves "blarg" and "zonk", each followed by a newline.
        WordListModule.SetWords(_services.Database, Market, ["  zonk ", "blarg", "", "zonk"]);

        Assert.Equal("blarg\nzonk\n", await _http.GetStringAsync(ListOf(Market)));
        Assert.Contains("badword", await _http.GetStringAsync(ListOf(OtherMarket)), StringComparison.Ordinal);

        // Storing an empty list does not silence the market: it returns to the demo words,
        // recognised by "badword".
        WordListModule.SetWords(_services.Database, Market, []);
        Assert.Contains("badword", await _http.GetStringAsync(ListOf(Market)), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("0a7ec7976ba14d03331df10z")] // not hexadecimal
    [InlineData("0a7ec7976ba14d03331df10")] // too short
    [InlineData("0a7ec7976ba14d03331df10ee")] // too long
    [InlineData("..%2f..%2fmain.db%2f%2f%2f%2f%2f%2f")] // 24 characters, a path
    public async Task Anything_but_a_market_id_is_not_found(string market)
    {
        using HttpResponseMessage r = await _http.GetAsync(ListOf(market));
        Assert.Equal(HttpStatusCode.NotFound, r.StatusCode);
    }

    /// <summary>
    /// The id is checked before anything is stored, and Assert.Throws accepts exactly
    /// ArgumentException, not a type derived from it.
    /// </summary>
    [Fact]
    public void Setting_words_for_a_malformed_market_id_is_refused() =>
        Assert.Throws<ArgumentException>(() => WordListModule.SetWords(_services.Database, "x'; DROP TABLE", ["a"]));
}
