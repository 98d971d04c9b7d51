/*
 * Exercises the two GIF search routes and the clip route over real HTTP. xUnit creates a new
 * instance of the class for each test case, so InitializeAsync starts a fresh server for each
 * theory row and DisposeAsync stops it again. The theory checks only status codes for good and bad
 * keys and clip names, while the fact parses the JSON answers and checks field names, value types
 * and result order.
 */
using System.Net;
using System.Text.Json;
using Marquee.Services.Http;

namespace Marquee.Services.Tests.Gifs;

/// <summary>The two local GIF search services: keys handed out by the login answer, their answer shapes and the clip files.</summary>
public sealed class GifSearchModuleTests : IAsyncLifetime
{
    /// <summary>
    /// The timeout turns a server that hangs into a failed test after ten seconds.
    /// </summary>
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(10) };
    private LocalServices _services = null!;

    public async Task InitializeAsync() => _services = await LocalServices.StartAsync(new LocalServicesOptions { Log = _ => { } });

    public async Task DisposeAsync()
    {
        // The client goes first, so its kept-alive connections are closed before the server is
        // asked to stop.
        _http.Dispose();
        await _services.StopAsync();
    }

    /// <summary>
    /// The refusals differ by service: the giphy route answers 403 for a missing key or the other
    /// service's key, the tenor route 401 for a wrong one. In the last row %2F keeps "..", "quiz"
    /// and "bundle.json" in one path segment, so the client does not collapse the dots before
    /// sending.
    /// </summary>
    [Theory]
    [InlineData("giphy/v1/gifs/search?api_key=local-giphy-demo&q=popcorn&limit=9&offset=0&rating=g&lang=en", HttpStatusCode.OK)]
    [InlineData("giphy/v1/gifs/search?api_key=local-tenor-demo&q=popcorn", HttpStatusCode.Forbidden)]
    [InlineData("giphy/v1/gifs/search?q=popcorn", HttpStatusCode.Forbidden)]
    [InlineData("tenor/v1/search?q=popcorn&locale=en&limit=9&contentfilter=high&media_filter=tinymp4&key=local-tenor-demo", HttpStatusCode.OK)]
    [InlineData("tenor/v1/search?q=popcorn&key=wrong", HttpStatusCode.Unauthorized)]
    [InlineData("gifs/clips/popcorn.mp4", HttpStatusCode.OK)]
    [InlineData("gifs/clips/gifs.json", HttpStatusCode.NotFound)]
    [InlineData("gifs/clips/..%2Fquiz%2Fbundle.json", HttpStatusCode.NotFound)]
    public async Task Only_keys_the_login_answer_hands_out_and_listed_clips_are_served(string path, HttpStatusCode expected)
    {
        using HttpResponseMessage r = await _http.GetAsync(new Uri(_services.RootAddress, path));
        Assert.Equal(expected, r.StatusCode);
    }

    [Fact]
    public async Task Both_answers_carry_the_fields_the_keyboard_reads_with_matching_clips_first()
    {
        using JsonDocument giphy = JsonDocument.Parse(await _http.GetStringAsync(new Uri(_services.RootAddress, "giphy/v1/gifs/search?api_key=local-giphy-demo&q=cheer&limit=9&offset=0&rating=g&lang=en")));
        JsonElement g = giphy.RootElement.GetProperty("data")[0];
        Assert.Equal("cheerBox03", g.GetProperty("id").GetString());
        Assert.EndsWith("/gifs/clips/cheer.mp4", g.GetProperty("images").GetProperty("preview").GetProperty("mp4").GetString(), StringComparison.Ordinal);
        // Width is a JSON string here; GetString would throw if the answer carried the number 180.
        Assert.Equal("180", g.GetProperty("images").GetProperty("preview").GetProperty("width").GetString());
        Assert.False(string.IsNullOrEmpty(g.GetProperty("images").GetProperty("original").GetProperty("mp4").GetString()));

        using JsonDocument tenor = JsonDocument.Parse(await _http.GetStringAsync(new Uri(_services.RootAddress, "tenor/v1/search?q=zzz&locale=en&limit=2&key=local-tenor-demo")));
        JsonElement[] results = tenor.RootElement.GetProperty("results").EnumerateArray().ToArray();
        // The query "zzz" must still bring as many results as limit asks for, here two.
        Assert.Equal(2, results.Length);
        JsonElement tiny = results[0].GetProperty("media")[0].GetProperty("tinymp4");
        // Unlike the width above, the dimensions are JSON numbers, and GetInt32 throws on a
        // string.
        Assert.Equal(480, tiny.GetProperty("dims")[0].GetInt32());
        Assert.True(tiny.GetProperty("size").GetInt64() > 0);
    }
}
