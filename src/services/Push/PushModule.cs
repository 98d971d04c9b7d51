/*
 * Carries pushes from the backend to connected devices and offers a form for sending test ones.
 * Map builds one PushHub per service context, and the route handlers capture that hub, so they
 * share its tokens, topics and waiting pushes. A device first gets a token, then opens the stream
 * with it; binding the token to an account or a topic is what lets a send reach it. Sends put
 * messages into the hub, and the stream handler takes them out through the token's channel reader
 * and writes them as event frames. Other modules reach the same hub through HubOf, which finds it
 * once Map has run for that context.
 */
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using Marquee.Services.Http;
using Marquee.Services.Social;
using Marquee.Services.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Marquee.Services.Push;

/// <summary>
/// The local push channel, in place of a platform push service: "POST /push/v1/register" hands a device
/// its token, "GET /push/v1/stream" (header "X-Push-Token") is the device's long-lived server-sent event
/// stream, "POST /push/v1/topics" subscribes and unsubscribes topics. The main backend's
/// "PUT user/updatedevice" binds a token to the signed-in account. "/dev/push" is a developer page that
/// sends a push (and a message-centre entry) to an account or a topic, as "/dev/outbox" shows mails.
/// </summary>
public sealed class PushModule : IEndpointModule
{
    /// <summary>
    /// Both the stream and the topic route read the device token from this header; the account
    /// binding takes it from the JSON body instead.
    /// </summary>
    public const string TokenHeader = "X-Push-Token";
    public const string StreamPath = "/push/v1/stream";

    /// <summary>How often an idle stream says it is alive (a comment line), so dead peers are noticed.</summary>
    public static readonly TimeSpan KeepAlive = TimeSpan.FromSeconds(15);

    /// <summary>
    /// Shared by the whole process, so several running contexts can each have their own hub. Map
    /// writes it and HubOf reads it, both under a lock on the dictionary itself, because Dictionary
    /// does not allow reads during a write.
    /// </summary>
    private static readonly Dictionary<ServiceContext, PushHub> Hubs = new();

    public string Name => "push";

    /// <summary>The push switchboard of a running set of services (other modules send through it).</summary>
    public static PushHub? HubOf(ServiceContext context)
    {
        // Gives null when Map has not yet run for the context, so callers must be ready for that.
        lock (Hubs)
        {
            return Hubs.TryGetValue(context, out PushHub? h) ? h : null;
        }
    }

    // The message-centre table it writes to is made by MessagesModule, which every start maps too.
    public void CreateSchema(ServiceDatabase db) => PushHub.CreateSchema(db);

    public void Map(IEndpointRouteBuilder routes, ServiceContext context)
    {
        ArgumentNullException.ThrowIfNull(routes);
        ArgumentNullException.ThrowIfNull(context);
        var hub = new PushHub(context.Database);
        lock (Hubs)
        {
            // The indexer replaces an existing entry where Add would throw, so mapping the same
            // context again makes HubOf return the newer hub.
            Hubs[context] = hub;
        }

        // Needs no account: the new token belongs to nobody until "/user/updatedevice" binds it.
        routes.MapPost("/push/v1/register", () => SocialAccess.Json(new JsonObject { ["token"] = hub.NewToken() }));

        routes.MapGet(StreamPath, async (HttpContext http) =>
        {
            // A missing header becomes an empty string here, so the check below handles it like
            // any other token.
            string token = http.Request.Headers[TokenHeader].ToString();
            if (!hub.IsKnown(token))
            {
                // This handler writes its response itself and returns no result object, so the
                // status has to be set before the first write.
                http.Response.StatusCode = 401;
                return;
            }

            // Headers go out with the first write, so they must be set before the greeting below.
            http.Response.ContentType = "text/event-stream";
            http.Response.Headers.CacheControl = "no-cache";
            // A line starting with a colon is a comment in an event stream and raises no event.
            // Writing and flushing it at once lets the device see an open stream before any push
            // exists.
            await http.Response.WriteAsync(": connected\n\n", http.RequestAborted).ConfigureAwait(false);
            await http.Response.Body.FlushAsync(http.RequestAborted).ConfigureAwait(false);
            System.Threading.Channels.ChannelReader<PushMessage> reader = hub.Reader(token);
            try
            {
                while (!http.RequestAborted.IsCancellationRequested)
                {
                    // Made anew on each pass, so the keep-alive time counts from the last frame
                    // written. It is cancelled either by that timer or by the request ending, and
                    // the filter on the catch below tells the two apart.
                    using var wait = CancellationTokenSource.CreateLinkedTokenSource(http.RequestAborted);
                    wait.CancelAfter(KeepAlive);
                    string frame;
                    try
                    {
                        PushMessage push = await reader.ReadAsync(wait.Token).ConfigureAwait(false);
                        // ToJsonString writes one line and escapes line breaks inside strings, so
                        // a title or body with a newline cannot end the data field early. The
                        // blank line at the end is what makes the client deliver the event.
                        frame = "event: push\ndata: " + push.ToJson().ToJsonString() + "\n\n";
                    }
                    catch (OperationCanceledException) when (!http.RequestAborted.IsCancellationRequested)
                    {
                        // Only the timer ran out, so no push was taken; the comment frame makes
                        // the connection carry traffic. When the request itself has ended, the
                        // filter is false and the outer catch ends the loop.
                        frame = ": alive\n\n";
                    }

                    await http.Response.WriteAsync(frame, http.RequestAborted).ConfigureAwait(false);
                    await http.Response.Body.FlushAsync(http.RequestAborted).ConfigureAwait(false);
                }
            }
            catch (OperationCanceledException)
            {
                // The device went away; its next pushes wait for the next stream.
            }
            catch (IOException)
            {
            }
        });

        routes.MapPost("/push/v1/topics", async (HttpContext http) =>
        {
            string token = http.Request.Headers[TokenHeader].ToString();
            if (!hub.IsKnown(token))
            {
                return Results.StatusCode(401);
            }

            (JsonObject? body, IResult? refusal) = await JsonBody.ReadAsync<JsonObject>(http).ConfigureAwait(false);
            if (body == null)
            {
                return refusal!;
            }

            string? topic = JsonBody.Text(body, "topic");
            // Subscribing is the default: a body with just a topic subscribes, and so does a
            // "subscribe" value that is not a boolean. Only a JSON false unsubscribes.
            bool subscribe = body["subscribe"] is JsonValue v && v.TryGetValue(out bool b) ? b : true;
            return topic != null && hub.SetTopic(token, topic, subscribe) ? Results.Text("{}", "application/json") : Results.Text("bad topic", statusCode: 400);
        });

        context.MainBackend.MapPut("/user/updatedevice", async (HttpContext http) =>
        {
            if (!SocialAccess.TryAccount(context, http, out long account))
            {
                return Results.StatusCode(401);
            }

            (JsonObject? body, IResult? refusal) = await JsonBody.ReadAsync<JsonObject>(http).ConfigureAwait(false);
            if (body == null)
            {
                return refusal!;
            }

            // The indexer gives null both for a missing key and for a JSON null, so the key is
            // tested on its own: null is a request to unregister, a missing key is an error.
            if (!body.ContainsKey("notificationId"))
            {
                return Results.Text("notificationId required", statusCode: 400);
            }

            string? token = JsonBody.Text(body, "notificationId");
            // A null token with a node present means the value was there but was not usable text,
            // for example a number. Without this test it would pass as an unregister request.
            if (token == null && body["notificationId"] != null)
            {
                return Results.Text("notificationId must be text or null", statusCode: 400);
            }

            if (!hub.Register(account, token))
            {
                return Results.Text("unknown device token", statusCode: 404);
            }

            context.Log("push: device " + (token == null ? "unregistered" : "registered") + " for account " + SocialAccess.Id(account));
            return Results.Text("{}", "application/json; charset=utf-8");
        });

        routes.MapGet("/dev/push", (HttpContext http) => Results.Content(DevPage(http.Request.Query["sent"].ToString()), "text/html; charset=utf-8"));
        routes.MapPost("/dev/push", async (HttpContext http) =>
        {
            // ReadFormAsync throws on a body that is not a form, so the content type is checked
            // first.
            if (!http.Request.HasFormContentType)
            {
                return Results.Text("form expected", statusCode: 415);
            }

            IFormCollection form = await http.Request.ReadFormAsync(http.RequestAborted).ConfigureAwait(false);
            // An absent field gives an empty string, not null, which is why the code below tests
            // lengths.
            string Field(string name) => Bound(form[name].ToString().Trim());
            var data = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (string key in new[] { "credits_total", "avatar_id" })
            {
                if (Field(key).Length > 0)
                {
                    data[key] = Field(key);
                }
            }

            string title = Field("title");
            string text = Field("body");
            string link = Field("link");
            int sent;
            // The account wins when both fields are filled. Text that is not a number counts as no
            // account, so the topic is tried next.
            if (long.TryParse(Field("account"), NumberStyles.Integer, CultureInfo.InvariantCulture, out long account))
            {
                // A push to a player is also an entry of the player's message centre, which opening the push shows.
                long id = MessageStore.Add(context.Database, account, new MessageEntry(Header: title.Length > 0 ? title : null, Body: text.Length > 0 ? text : null, DeepLink: link.Length > 0 ? link : null));
                // Added before the send, so the push carries the id of the entry just stored. A
                // topic push has no entry and therefore no id.
                data["id"] = SocialAccess.Id(id);
                sent = hub.SendToAccount(account, new PushMessage(title, text, data, link));
            }
            else if (Field("topic").Length > 0)
            {
                sent = hub.SendToTopic(Field("topic"), new PushMessage(title, text, data, link));
            }
            else
            {
                return Results.Text("an account id or a topic is needed", statusCode: 400);
            }

            context.Log("push: developer page sent a push to " + sent.ToString(CultureInfo.InvariantCulture) + " device(s)");
            // Redirecting to the GET page means that reloading the browser shows the count again
            // instead of sending the push twice.
            return Results.Redirect("/dev/push?sent=" + sent.ToString(CultureInfo.InvariantCulture));
        });
    }

    private static string Bound(string s) => s.Length > PushMessage.MaxTextLength ? s[..PushMessage.MaxTextLength] : s;

    private static string DevPage(string sent)
    {
        var sb = new StringBuilder("<!DOCTYPE html><html><head><meta charset=\"utf-8\"><title>Send a push</title></head><body><h1>Send a push</h1>");
        // Only the parsed number is written to the page, never the query text itself: "3" shows a
        // line, while "abc" or an empty value shows none.
        if (int.TryParse(sent, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
        {
            sb.Append("<p>Sent to ").Append(n.ToString(CultureInfo.InvariantCulture)).Append(" device(s).</p>");
        }

        sb.Append("<form method=\"post\" action=\"/dev/push\">");
        foreach ((string name, string label) in new[]
        {
            ("account", "Player id (or leave empty and give a topic)"), ("topic", "Topic"), ("title", "Title"), ("body", "Text"),
            ("link", "Link (e.g. marquee://open/notifications)"), ("credits_total", "New coin total"), ("avatar_id", "New avatar id"),
        })
        {
            // The input names must stay equal to the names the POST handler passes to Field, or a
            // filled field is read as empty.
            sb.Append("<p><label>").Append(WebUtility.HtmlEncode(label)).Append("<br><input name=\"").Append(name).Append("\" size=\"60\"></label></p>");
        }

        sb.Append("<p><button type=\"submit\">Send</button></p></form></body></html>");
        return sb.ToString();
    }
}
