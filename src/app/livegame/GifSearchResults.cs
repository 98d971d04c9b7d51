/*
 * Gives System.Text.Json the shape of a search answer, nested from results through media to the
 * tinymp4 rendition; properties missing from the answer stay null or 0, so readers must check each
 * level.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Marquee.App.LiveGame;

public partial class GifKeyboard
{
    /// <summary>The "/tenor" search answer: the results with their tiny MP4 renditions.</summary>
    public sealed class TenorResults
    {
        [JsonPropertyName("results")]
        public List<TenorResult>? results { get; set; }
    }

    public sealed class TenorResult
    {
        [JsonPropertyName("id")]
        public string? id { get; set; }

        [JsonPropertyName("media")]
        public List<TenorMedia>? media { get; set; }
    }

    public sealed class TenorMedia
    {
        [JsonPropertyName("tinymp4")]
        public TenorRendition? tinymp4 { get; set; }
    }

    public sealed class TenorRendition
    {
        [JsonPropertyName("size")]
        public int size { get; set; }

        /// <summary>
        /// Deserializing does not enforce a length, so check for null and count before indexing.
        /// </summary>
        [JsonPropertyName("dims")]
        public int[]? dims { get; set; }

        [JsonPropertyName("duration")]
        public float duration { get; set; }

        [JsonPropertyName("url")]
        public string? url { get; set; }
    }

    /// <summary>
    /// Lets numbers arrive quoted: a size of "1234" reads as 1234. Without these options such an
    /// answer throws a JsonException.
    /// </summary>
    internal static readonly JsonSerializerOptions SearchJson = new() { NumberHandling = JsonNumberHandling.AllowReadingFromString };
}
