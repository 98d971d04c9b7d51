using System.Globalization;
using System.Text.Json;
using Marquee.GameProtocol;

namespace Marquee.CinemaHost;

/// <summary>What one script step does.</summary>
public enum HostStepKind
{
    /// <summary>Wait until at least <see cref="HostStep.Count"/> phones are in the room.</summary>
    WaitForPhones,

    /// <summary>Wait <see cref="HostStep.Seconds"/> of host time.</summary>
    WaitSeconds,

    /// <summary>Wait until a phone has sent the variable <see cref="HostStep.Key"/> (with <see cref="HostStep.Text"/> when given).</summary>
    WaitForKey,

    /// <summary>Wait until a phone has sent the private text <see cref="HostStep.Text"/>.</summary>
    WaitForText,

    /// <summary>Object message <see cref="HostStep.Message"/> to <see cref="HostStep.To"/>.</summary>
    Send,

    /// <summary>Private text <see cref="HostStep.Text"/> to each phone of <see cref="HostStep.To"/>.</summary>
    Private,

    /// <summary>Set (<see cref="HostStep.Flag"/>) or remove the room variable "RoomIsFull".</summary>
    RoomIsFull,

    /// <summary>Write <see cref="HostStep.Text"/> to the host's output.</summary>
    Log,
}

/// <summary>One step of a host script.</summary>
public sealed record HostStep(HostStepKind Kind)
{
    public int Count { get; init; }

    public double Seconds { get; init; }

    public string? Key { get; init; }

    public string? Text { get; init; }

    public bool Flag { get; init; }

    public DataObject? Message { get; init; }

    /// <summary>"all" (every phone), "players", "spectators", "sender" (the phone heard from last) or a user name.</summary>
    public string To { get; init; } = "all";
}

/// <summary>
/// A host script: room options and an ordered list of steps, read from JSON. Format:
/// <code>
/// { "room": { "gameType": "quiz", "ar": false, "resumeScreen": "Lobby", "isTest": true,
///             "roomIsFull": false, "maxPlayers": 500, "maxSpectators": 50, "syncKey": "sync" },
///   "steps": [
///     { "waitForPhones": 1 },
///     { "waitForKey": "name" },              // optionally with "value": "Anna"
///     { "waitSeconds": 1.5 },
///     { "send": { "goto": "Question" } },    // "to": "all" | "players" | "spectators" | "sender" | user name
///     { "send": { "addCredits": 10 }, "to": "sender" },
///     { "send": { "buddy": "Anna", "buddyBkid": 7 } },
///     { "private": "goto Results" },
///     { "waitForText": "/shake" },
///     { "roomIsFull": true },
///     { "log": "done" } ] }
/// </code>
/// Values of "send": text, true/false, whole numbers as int, other numbers as float, arrays of whole
/// numbers as int arrays, other number arrays as float arrays, nested objects as objects; a one-key
/// object { "long" | "float" | "double" | "int" | "text" | "floatArray" | "intArray" | "doubleArray": v }
/// forces the type.
/// </summary>
public sealed class HostScript
{
    public HostRoomOptions Room { get; init; } = new();

    public IReadOnlyList<HostStep> Steps { get; init; } = [];

    public static HostScript Load(string path) => Parse(File.ReadAllText(path));

    public static HostScript Parse(string json)
    {
        using JsonDocument doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        JsonElement root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("A host script is a JSON object");
        }

        HostRoomOptions room = root.TryGetProperty("room", out JsonElement r) ? ParseRoom(r) : new HostRoomOptions();
        var steps = new List<HostStep>();
        if (root.TryGetProperty("steps", out JsonElement s))
        {
            if (s.ValueKind != JsonValueKind.Array)
            {
                throw new FormatException("\"steps\" is a list");
            }

            int i = 0;
            foreach (JsonElement step in s.EnumerateArray())
            {
                steps.Add(ParseStep(step, i++));
            }
        }

        return new HostScript { Room = room, Steps = steps };
    }

    private static HostRoomOptions ParseRoom(JsonElement r)
    {
        var o = new HostRoomOptions();
        if (r.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("\"room\" is an object");
        }

        foreach (JsonProperty p in r.EnumerateObject())
        {
            o = p.Name switch
            {
                "gameType" => o with { GameType = p.Value.GetString() ?? "" },
                "ar" => o with { AR = p.Value.GetBoolean() },
                "resumeScreen" => o with { ResumeScreen = p.Value.GetString() ?? "" },
                "isTest" => o with { IsTest = p.Value.GetBoolean() },
                "roomIsFull" => o with { RoomIsFull = p.Value.GetBoolean() },
                "maxPlayers" => o with { MaxPlayers = p.Value.GetInt32() },
                "maxSpectators" => o with { MaxSpectators = p.Value.GetInt32() },
                "syncKey" => o with { SyncKey = p.Value.GetString() ?? "sync" },
                _ => throw new FormatException("Unknown room setting \"" + p.Name + "\""),
            };
        }

        return o;
    }

    private static HostStep ParseStep(JsonElement e, int index)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("Step " + index + " is not an object");
        }

        string to = e.TryGetProperty("to", out JsonElement t) ? t.GetString() ?? "all" : "all";
        foreach (JsonProperty p in e.EnumerateObject())
        {
            HostStep? step = p.Name switch
            {
                "waitForPhones" => new HostStep(HostStepKind.WaitForPhones) { Count = p.Value.GetInt32() },
                "waitSeconds" => new HostStep(HostStepKind.WaitSeconds) { Seconds = p.Value.GetDouble() },
                "waitForKey" => new HostStep(HostStepKind.WaitForKey)
                {
                    Key = p.Value.GetString(),
                    Text = e.TryGetProperty("value", out JsonElement v) ? v.ToString() : null,
                },
                "waitForText" => new HostStep(HostStepKind.WaitForText) { Text = p.Value.GetString() },
                "send" => new HostStep(HostStepKind.Send) { Message = ToObject(p.Value, "step " + index), To = to },
                "private" => new HostStep(HostStepKind.Private) { Text = p.Value.GetString(), To = to },
                "roomIsFull" => new HostStep(HostStepKind.RoomIsFull) { Flag = p.Value.GetBoolean() },
                "log" => new HostStep(HostStepKind.Log) { Text = p.Value.GetString() },
                _ => null,
            };
            if (step != null)
            {
                return step;
            }
        }

        throw new FormatException("Step " + index + " has no known action");
    }

    /// <summary>A JSON object as a typed data object (rules in the class summary).</summary>
    public static DataObject ToObject(JsonElement e, string where)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException(where + ": a message is a JSON object");
        }

        var o = new DataObject();
        foreach (JsonProperty p in e.EnumerateObject())
        {
            Put(o, p.Name, p.Value, where);
        }

        return o;
    }

    private static void Put(DataObject o, string key, JsonElement v, string where)
    {
        switch (v.ValueKind)
        {
            case JsonValueKind.String:
                o.PutUtfString(key, v.GetString());
                break;
            case JsonValueKind.True:
            case JsonValueKind.False:
                o.PutBool(key, v.GetBoolean());
                break;
            case JsonValueKind.Null:
                o.PutNull(key);
                break;
            case JsonValueKind.Number:
                if (v.TryGetInt32(out int i))
                {
                    o.PutInt(key, i);
                }
                else
                {
                    o.PutFloat(key, v.GetSingle());
                }

                break;
            case JsonValueKind.Array:
                PutArray(o, key, v, where);
                break;
            case JsonValueKind.Object:
                if (!PutTyped(o, key, v, where))
                {
                    o.PutDataObject(key, ToObject(v, where));
                }

                break;
            default:
                throw new FormatException(where + ": value of \"" + key + "\" is not supported");
        }
    }

    private static void PutArray(DataObject o, string key, JsonElement v, string where)
    {
        JsonElement[] items = [.. v.EnumerateArray()];
        if (items.Any(x => x.ValueKind != JsonValueKind.Number))
        {
            throw new FormatException(where + ": array \"" + key + "\" must hold numbers");
        }

        if (items.All(x => x.TryGetInt32(out _)))
        {
            o.PutIntArray(key, [.. items.Select(x => x.GetInt32())]);
        }
        else
        {
            o.PutFloatArray(key, [.. items.Select(x => x.GetSingle())]);
        }
    }

    private static bool PutTyped(DataObject o, string key, JsonElement v, string where)
    {
        JsonProperty[] props = [.. v.EnumerateObject()];
        if (props.Length != 1)
        {
            return false;
        }

        JsonElement x = props[0].Value;
        try
        {
            switch (props[0].Name)
            {
                case "int": o.PutInt(key, x.GetInt32()); return true;
                case "long": o.PutLong(key, x.GetInt64()); return true;
                case "float": o.PutFloat(key, x.GetSingle()); return true;
                case "double": o.PutDouble(key, x.GetDouble()); return true;
                case "text": o.PutUtfString(key, x.GetString()); return true;
                case "intArray": o.PutIntArray(key, [.. x.EnumerateArray().Select(a => a.GetInt32())]); return true;
                case "floatArray": o.PutFloatArray(key, [.. x.EnumerateArray().Select(a => a.GetSingle())]); return true;
                case "doubleArray": o.PutDoubleArray(key, [.. x.EnumerateArray().Select(a => a.GetDouble())]); return true;
                default: return false;
            }
        }
        catch (Exception ex) when (ex is InvalidOperationException or FormatException)
        {
            throw new FormatException(where + ": \"" + key + "\" is not a " + props[0].Name.ToString(CultureInfo.InvariantCulture), ex);
        }
    }
}
