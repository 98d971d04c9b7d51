using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;

namespace Marquee.Services.Login;

/// <summary>One mail the local services "sent".</summary>
public sealed record OutboxMail(DateTimeOffset SentUtc, string To, string Subject, string Body);

/// <summary>
/// Stand-in of the mail server: every mail is appended as one JSON line to "outbox.jsonl" in the data
/// folder and listed on the page "/dev/outbox" (loopback only, like the whole host). Thread-safe.
/// </summary>
public sealed class MailOutbox
{
    public const string FileName = "outbox.jsonl";
    private static readonly object Gate = new();
    private readonly string _path;

    public MailOutbox(string dataFolder)
    {
        _path = Path.Combine(dataFolder, FileName);
    }

    public void Send(OutboxMail mail)
    {
        string line = JsonSerializer.Serialize(mail) + "\n";
        lock (Gate)
        {
            File.AppendAllText(_path, line, Encoding.UTF8);
        }
    }

    /// <summary>Every mail of the data folder, oldest first.</summary>
    public static IReadOnlyList<OutboxMail> Read(string dataFolder)
    {
        string path = Path.Combine(dataFolder, FileName);
        string[] lines;
        lock (Gate)
        {
            if (!File.Exists(path))
            {
                return [];
            }

            lines = File.ReadAllLines(path, Encoding.UTF8);
        }

        return lines.Where(l => l.Length > 0).Select(l => JsonSerializer.Deserialize<OutboxMail>(l)!).ToList();
    }

    /// <summary>The outbox page: newest mail first, every value HTML-encoded.</summary>
    public static string RenderPage(IReadOnlyList<OutboxMail> mails)
    {
        var sb = new StringBuilder("<!DOCTYPE html><html><head><meta charset=\"utf-8\"><title>Outbox</title></head><body><h1>Outbox</h1>");
        if (mails.Count == 0)
        {
            sb.Append("<p>No mail yet.</p>");
        }

        foreach (OutboxMail m in mails.Reverse())
        {
            sb.Append("<article><h2>").Append(WebUtility.HtmlEncode(m.Subject)).Append("</h2><p>To: ")
              .Append(WebUtility.HtmlEncode(m.To)).Append(" &middot; ")
              .Append(WebUtility.HtmlEncode(m.SentUtc.UtcDateTime.ToString("u", CultureInfo.InvariantCulture)))
              .Append("</p><pre>").Append(WebUtility.HtmlEncode(m.Body)).Append("</pre></article>");
        }

        return sb.Append("</body></html>").ToString();
    }
}
