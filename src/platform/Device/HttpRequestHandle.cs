namespace Marquee.Platform.Device;

/// <summary>
/// A request in flight. <see cref="IsDone"/> and <see cref="Response"/> change only on the main thread
/// (when the frame loop hands the answer over), so routines can wait for <see cref="IsDone"/> safely.
/// </summary>
public sealed class HttpRequestHandle
{
    internal HttpRequestHandle(HttpRequest request)
    {
        Request = request;
    }

    public HttpRequest Request { get; }

    public bool IsDone { get; private set; }

    public HttpResponse? Response { get; private set; }

    internal CancellationTokenSource Cancellation { get; } = new();

    /// <summary>Gives up waiting; the answer is then reported as a network error.</summary>
    public void Abort()
    {
        if (!IsDone)
        {
            Cancellation.Cancel();
        }
    }

    internal void Complete(HttpResponse response)
    {
        Response = response;
        IsDone = true;
        Cancellation.Dispose();
    }
}
