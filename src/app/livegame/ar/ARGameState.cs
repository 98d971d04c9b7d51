using System.Globalization;
using System.Text;
using System.Text.Json;
using Vantrel.GameComponents;

namespace Marquee.App.LiveGame;

/// <summary>
/// The AR game state on the wire: the save body and the reading of a saved state. A state from the server
/// is untrusted: a body over <see cref="MaxStateBytes"/>, one that is not a JSON object, or a value of the
/// wrong type or range reads as absent (0 or false); counts below zero read as 0.
/// </summary>
public static class ARGameState
{
    public const int MaxStateBytes = 4096;

    /// <summary>{"gameType": ..., "stateSerialized": the state's JSON text, "gameTime": seconds with two decimals}.</summary>
    public static string SaveBody(string gameType, string stateJson, float gameTime)
    {
        double seconds = double.IsFinite(gameTime) && gameTime > 0 ? gameTime : 0;
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("gameType", gameType);
            w.WriteString("stateSerialized", stateJson);
            w.WritePropertyName("gameTime");
            w.WriteRawValue(seconds.ToString("0.00", CultureInfo.InvariantCulture));
            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>{"Score":..,"Progress":..,"WonGame":..} in that order.</summary>
    public static string ToJson(ARGameProxy.GameData data) => string.Create(CultureInfo.InvariantCulture,
        $"{{\"Score\":{data.Score},\"Progress\":{data.Progress},\"WonGame\":{(data.WonGame ? "true" : "false")}}}");

    /// <summary>Reads a saved state; false (and zeros) when the body is no bounded JSON object.</summary>
    public static bool TryParse(string? body, out ARGameProxy.GameData data)
    {
        data = default;
        if (string.IsNullOrWhiteSpace(body) || Encoding.UTF8.GetByteCount(body) > MaxStateBytes)
        {
            return false;
        }

        try
        {
            using var doc = JsonDocument.Parse(body, new JsonDocumentOptions { MaxDepth = 8 });
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return false;
            }

            data = new ARGameProxy.GameData
            {
                Score = Count(root, "Score"),
                Progress = Count(root, "Progress"),
                WonGame = root.TryGetProperty("WonGame", out JsonElement won) && won.ValueKind == JsonValueKind.True,
            };
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static int Count(JsonElement root, string key) =>
        root.TryGetProperty(key, out JsonElement v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) && n > 0 ? n : 0;
}
