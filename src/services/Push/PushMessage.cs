using System.Text.Json.Nodes;

namespace Marquee.Services.Push;

/// <summary>
/// One push as the channel delivers it: an optional notification part (title and body, shown to the
/// player), text data pairs and an optional link. A push without title and body is a data message.
/// </summary>
public sealed record PushMessage(string? Title, string? Body, IReadOnlyDictionary<string, string> Data, string? Link = null)
{
    public const int MaxTextLength = 2000;

    public JsonObject ToJson()
    {
        var data = new JsonObject();
        foreach (KeyValuePair<string, string> kv in Data)
        {
            data[kv.Key] = kv.Value;
        }

        var o = new JsonObject { ["data"] = data };
        if (!string.IsNullOrEmpty(Title) || !string.IsNullOrEmpty(Body))
        {
            o["notification"] = new JsonObject { ["title"] = Title ?? string.Empty, ["body"] = Body ?? string.Empty };
        }

        if (!string.IsNullOrEmpty(Link))
        {
            o["link"] = Link;
        }

        return o;
    }
}
