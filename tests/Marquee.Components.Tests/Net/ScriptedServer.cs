using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Marquee.GameProtocol;

namespace Marquee.Components.Tests.Net;

/// <summary>
/// A stand-in game server on loopback that says exactly what a test tells it to: it accepts one client,
/// records every frame the client sends, and can end the connection gracefully or with a reset.
/// </summary>
internal sealed class ScriptedServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly List<(MessageType Type, byte[] Payload)> received = [];
    private Socket? peer;
    private Task? reader;

    public ScriptedServer()
    {
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    public int Port { get; }

    /// <summary>The client closed its side (the read loop saw the end of the stream or an error).</summary>
    public bool ClientClosed { get; private set; }

    public List<(MessageType Type, byte[] Payload)> Received()
    {
        lock (received)
        {
            return [.. received];
        }
    }

    /// <summary>Accepts the client (bounded wait) and starts recording what it sends.</summary>
    public void Accept()
    {
        Task<Socket> accept = listener.AcceptSocketAsync();
        Assert.True(accept.Wait(5000), "no client connected");
        peer = accept.Result;
        peer.NoDelay = true;
        reader = Task.Run(ReadLoop);
    }

    public void Send(byte[] bytes) => peer!.Send(bytes);

    /// <summary>Hello with the frame limit, then the login answer for user 7.</summary>
    public void Greet(int maxFrameBytes = 64 * 1024)
    {
        Send(Frames.Hello(maxFrameBytes));
        Send(Frames.LoginOk(7, "Guest#7", "Marquee"));
    }

    public void WaitForFrames(int count)
    {
        var sw = Stopwatch.StartNew();
        while (Received().Count < count)
        {
            Assert.True(sw.ElapsedMilliseconds < 5000, "the client did not send " + count + " frames");
            Thread.Sleep(1);
        }
    }

    /// <summary>Waits (bounded) until the client has closed its side.</summary>
    public void WaitClientClosed()
    {
        Assert.True(reader!.Wait(5000), "the client kept the connection open");
    }

    /// <summary>Ends the connection: gracefully, or with a reset (nothing more is delivered).</summary>
    public void Close(bool reset)
    {
        if (reset)
        {
            peer!.LingerState = new LingerOption(true, 0);
        }
        else
        {
            peer!.Shutdown(SocketShutdown.Send);
        }
        peer.Close();
    }

    public void Dispose()
    {
        peer?.Dispose();
        listener.Stop();
    }

    private void ReadLoop()
    {
        var buffer = new FrameReceiveBuffer(1 << 20);
        try
        {
            while (true)
            {
                int n = peer!.Receive(buffer.GetWriteMemory().Span);
                if (n == 0)
                {
                    break;
                }
                buffer.Advance(n);
                while (buffer.TryReadFrame(out MessageType type, out ReadOnlySpan<byte> payload, out _) == FrameStatus.Frame)
                {
                    lock (received)
                    {
                        received.Add((type, payload.ToArray()));
                    }
                }
            }
        }
        catch (SocketException)
        {
        }
        catch (ObjectDisposedException)
        {
        }
        ClientClosed = true;
    }
}
