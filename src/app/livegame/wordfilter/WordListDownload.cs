using System.Net.Http.Headers;
using Marquee.Platform;
using Marquee.Platform.Core;

namespace Marquee.App.LiveGame.WordFilter;

/// <summary>
/// One GET of a word list with a time-out and a size bound. The request runs on the thread pool; its
/// outcome is handed to the main thread through <see cref="MainThreadQueue.Shared"/>, so <see cref="IsDone"/>
/// and the results change only when the frame loop drains it (safe to poll from a routine).
/// </summary>
public sealed class WordListDownload : IAsyncWait
{
    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        UseCookies = false,
        AllowAutoRedirect = false,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
    })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    private WordListDownload()
    {
    }

    public bool IsDone { get; private set; }

    /// <summary>No answer at all (refused, unreachable, timed out).</summary>
    public bool IsConnectionError { get; private set; }

    /// <summary>The HTTP status; 0 for a connection error.</summary>
    public int StatusCode { get; private set; }

    public string Error { get; private set; } = string.Empty;

    /// <summary>The list text of a successful answer; none otherwise.</summary>
    public string? Text { get; private set; }

    public static WordListDownload Start(string url, TimeSpan timeout, long maxBytes)
    {
        var d = new WordListDownload();
        _ = Task.Run(async () =>
        {
            (bool connection, int status, string error, string? text) = await Fetch(url, timeout, maxBytes).ConfigureAwait(false);
            MainThreadQueue.Shared.Post(() =>
            {
                d.IsConnectionError = connection;
                d.StatusCode = status;
                d.Error = error;
                d.Text = text;
                d.IsDone = true;
            });
        });
        return d;
    }

    private static async Task<(bool Connection, int Status, string Error, string? Text)> Fetch(string url, TimeSpan timeout, long maxBytes)
    {
        using var cancel = new CancellationTokenSource(timeout);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, new Uri(url));
            request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("text/plain"));
            using HttpResponseMessage answer = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
            int status = (int)answer.StatusCode;
            if (!answer.IsSuccessStatusCode)
            {
                return (false, status, answer.ReasonPhrase ?? string.Empty, null);
            }

            if (answer.Content.Headers.ContentLength > maxBytes)
            {
                return (false, status, "word list larger than " + maxBytes + " bytes", null);
            }

            // Read at most one byte past the bound, so an unannounced oversized body is caught without holding it.
            await using Stream body = await answer.Content.ReadAsStreamAsync(cancel.Token).ConfigureAwait(false);
            using var kept = new MemoryStream();
            byte[] buffer = new byte[16 * 1024];
            int n;
            while ((n = await body.ReadAsync(buffer, cancel.Token).ConfigureAwait(false)) > 0)
            {
                kept.Write(buffer, 0, n);
                if (kept.Length > maxBytes)
                {
                    return (false, status, "word list larger than " + maxBytes + " bytes", null);
                }
            }

            return (false, status, string.Empty, System.Text.Encoding.UTF8.GetString(kept.GetBuffer(), 0, (int)kept.Length));
        }
        catch (OperationCanceledException)
        {
            return (true, 0, "Request timeout", null);
        }
        catch (Exception ex) when (ex is HttpRequestException or IOException or UriFormatException or InvalidOperationException)
        {
            return (true, 0, ex.Message, null);
        }
    }
}
