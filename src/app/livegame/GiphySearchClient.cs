using System.Globalization;
using System.Text.Json;
using Marquee.Platform.Device;

namespace Marquee.App.LiveGame;

/// <summary>One "/giphy" search result: its id, the preview rendition (MP4 address and size) and the full-size MP4.</summary>
public sealed record GiphyItem(string Id, string PreviewMp4, int PreviewWidth, int PreviewHeight, string OriginalMp4);

/// <summary>
/// The "/giphy" service's search call: GET "v1/gifs/search" with the key, query, limit, offset, rating and
/// language. The answer is read into <see cref="GiphyItem"/>s; a failed call or an unreadable answer gives none.
/// The key travels only in the request and is never logged. The callback runs on the main thread.
/// </summary>
public static class GiphySearchClient
{
    public static void Search(string baseAddress, string apiKey, string query, int limit, int offset, string rating, string lang, Action<IReadOnlyList<GiphyItem>?> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        var uri = new Uri(baseAddress.TrimEnd('/') + "/v1/gifs/search?api_key=" + Uri.EscapeDataString(apiKey)
            + "&q=" + Uri.EscapeDataString(query) + "&limit=" + limit.ToString(CultureInfo.InvariantCulture)
            + "&offset=" + offset.ToString(CultureInfo.InvariantCulture) + "&rating=" + Uri.EscapeDataString(rating)
            + "&lang=" + Uri.EscapeDataString(lang));
        HttpService.Shared.Send(HttpRequest.Get(uri), response => done(response.IsSuccess ? Parse(response.Text) : null));
    }

    /// <summary>The items of an answer; none when it is not a search answer.</summary>
    public static IReadOnlyList<GiphyItem>? Parse(string body)
    {
        try
        {
            using JsonDocument doc = JsonDocument.Parse(body);
            if (!doc.RootElement.TryGetProperty("data", out JsonElement data) || data.ValueKind != JsonValueKind.Array)
            {
                return null;
            }

            var items = new List<GiphyItem>();
            foreach (JsonElement d in data.EnumerateArray())
            {
                if (d.ValueKind != JsonValueKind.Object || !d.TryGetProperty("images", out JsonElement images) || images.ValueKind != JsonValueKind.Object)
                {
                    continue;
                }

                JsonElement preview = Child(images, "preview");
                JsonElement original = Child(images, "original");
                items.Add(new GiphyItem(Text(d, "id"), Text(preview, "mp4"), Number(preview, "width"), Number(preview, "height"), Text(original, "mp4")));
            }

            return items;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static JsonElement Child(JsonElement e, string name) =>
        e.TryGetProperty(name, out JsonElement c) && c.ValueKind == JsonValueKind.Object ? c : default;

    private static string Text(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out JsonElement v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? string.Empty : string.Empty;

    // The service writes sizes as texts; numbers are read too.
    private static int Number(JsonElement e, string name)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty(name, out JsonElement v))
        {
            return 0;
        }

        return v.ValueKind switch
        {
            JsonValueKind.Number when v.TryGetInt32(out int n) => n,
            JsonValueKind.String when int.TryParse(v.GetString(), NumberStyles.None, CultureInfo.InvariantCulture, out int n) => n,
            _ => 0,
        };
    }
}
