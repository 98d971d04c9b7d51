using System.Net.Sockets;
using System.Text;
using Marquee.Platform;
using Marquee.Platform.Core;

namespace Marquee.App.BackendClient;

/// <summary>
/// One running app per data folder: the first start listens on a local socket in its data folder (a file
/// only its user can reach); a later start hands its link (or none) over that socket and ends, and the
/// running app follows the link as if it had been opened with it. A link is outside input: at most
/// <see cref="DeepLink.MaxLinkLength"/> bytes of one text line are read per connection, within
/// <see cref="ReadTimeout"/>, one connection at a time. The listener reads on a worker thread and hands
/// each link to the main thread through <see cref="MainThreadQueue"/>.
/// </summary>
public sealed class LinkHandOver : IDisposable
{
    /// <summary>The socket's file name in the data folder.</summary>
    public const string SocketFileName = "links.sock";

    /// <summary>Longest wait for a connection's line (and for the running app's answer).</summary>
    public static readonly TimeSpan ReadTimeout = TimeSpan.FromSeconds(2);

    private readonly Socket _socket;
    private readonly string _path;
    private readonly Action<string?> _onLink;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;

    private LinkHandOver(Socket socket, string path, Action<string?> onLink)
    {
        _socket = socket;
        _path = path;
        _onLink = onLink;
        _loop = Task.Run(AcceptLoop);
    }

    /// <summary>The socket of a data folder.</summary>
    public static string SocketPath(string dataFolder) => Path.Combine(dataFolder, SocketFileName);

    /// <summary>
    /// Hands the link (none: the program was only started again) to the app running on this socket; true
    /// when a running app took it.
    /// </summary>
    public static bool TryHandOver(string socketPath, string? link)
    {
        if (!File.Exists(socketPath))
        {
            return false;
        }

        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.SendTimeout = socket.ReceiveTimeout = (int)ReadTimeout.TotalMilliseconds;
            socket.Connect(new UnixDomainSocketEndPoint(socketPath));
            socket.Send(Encoding.UTF8.GetBytes((link ?? string.Empty) + "\n"));
            var answer = new byte[3];
            int read = socket.Receive(answer);
            return read >= 2 && answer[0] == (byte)'O' && answer[1] == (byte)'K';
        }
        catch (SocketException)
        {
            return false;
        }
    }

    /// <summary>
    /// Listens on the socket (a stale file of an ended app is replaced); each link handed over reaches
    /// <paramref name="onLink"/> on the main thread. None when the socket cannot be made (another app
    /// got it first, or the path is too long for a local socket).
    /// </summary>
    public static LinkHandOver? Listen(string socketPath, Action<string?> onLink)
    {
        ArgumentNullException.ThrowIfNull(onLink);
        var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            if (File.Exists(socketPath))
            {
                File.Delete(socketPath);
            }

            socket.Bind(new UnixDomainSocketEndPoint(socketPath));
            if (!OperatingSystem.IsWindows())
            {
                File.SetUnixFileMode(socketPath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            }

            socket.Listen(4);
            return new LinkHandOver(socket, socketPath, onLink);
        }
        catch (Exception ex) when (ex is SocketException or IOException or ArgumentException or UnauthorizedAccessException)
        {
            Log.Warning("Link hand-over not available: " + ex.Message);
            socket.Dispose();
            return null;
        }
    }

    /// <summary>Reads one line of at most <paramref name="limit"/> bytes; none when it is longer, not text, or does not end in time.</summary>
    public static string? ReadLine(Socket socket, int limit)
    {
        ArgumentNullException.ThrowIfNull(socket);
        var buffer = new byte[limit + 1];
        int length = 0;
        while (length < buffer.Length)
        {
            int read = socket.Receive(buffer, length, buffer.Length - length, SocketFlags.None);
            if (read == 0)
            {
                break;
            }

            int end = Array.IndexOf(buffer, (byte)'\n', length, read);
            length += read;
            if (end >= 0)
            {
                try
                {
                    string line = new UTF8Encoding(false, true).GetString(buffer, 0, end);
                    return line.Any(char.IsControl) ? null : line;
                }
                catch (DecoderFallbackException)
                {
                    return null;
                }
            }
        }

        return null;
    }

    public void Dispose()
    {
        _stop.Cancel();
        _socket.Dispose();
        _loop.Wait(ReadTimeout);
        _stop.Dispose();
        try
        {
            File.Delete(_path);
        }
        catch (IOException)
        {
        }
    }

    private void AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            Socket client;
            try
            {
                client = _socket.Accept();
            }
            catch (Exception ex) when (ex is SocketException or ObjectDisposedException)
            {
                return;
            }

            using (client)
            {
                try
                {
                    client.ReceiveTimeout = client.SendTimeout = (int)ReadTimeout.TotalMilliseconds;
                    string? line = ReadLine(client, DeepLink.MaxLinkLength);
                    if (line == null)
                    {
                        client.Send("NO\n"u8.ToArray());
                        continue;
                    }

                    string? link = line.Length == 0 ? null : line;
                    MainThreadQueue.Shared.Post(() => _onLink(link));
                    client.Send("OK\n"u8.ToArray());
                }
                catch (SocketException)
                {
                    // A caller that went away or took too long; the next one is served.
                }
            }
        }
    }
}
