/*
 * Tests ListenerSockets.Listen with real loopback sockets, covering a port that was just released
 * and a port that is still held. Each test first listens on port 0, so the system picks a free
 * port, and then asks for that same number again.
 */
using System.Net;
using System.Net.Sockets;
using Marquee.Services.Http;

namespace Marquee.Services.Tests.Http;

public sealed class ListenerSocketsTests
{
    [Fact]
    public void A_port_whose_last_connection_is_in_time_wait_is_listened_on_again()
    {
        // Declared outside the block because the first listener must be disposed before the port
        // is asked for again.
        int port;
        using (Socket first = ListenerSockets.Listen(IPAddress.Loopback, 0, fallBackToFreePort: false))
        {
            port = ((IPEndPoint)first.LocalEndPoint!).Port;
            using var client = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            client.Connect(IPAddress.Loopback, port);
            using Socket accepted = first.Accept();
            // The server side closes first, so its end of the connection waits in TIME-WAIT on that port.
            accepted.Shutdown(SocketShutdown.Both);
            accepted.Close();
            // Zero bytes means end of stream, so the client has seen the server's close before its
            // own socket is disposed.
            Assert.Equal(0, client.Receive(new byte[1]));
        }

        using Socket again = ListenerSockets.Listen(IPAddress.Loopback, port, fallBackToFreePort: false);
        Assert.Equal(port, ((IPEndPoint)again.LocalEndPoint!).Port);
    }

    [Fact]
    public void A_port_another_server_listens_on_is_refused_or_replaced_by_a_free_one()
    {
        using Socket holder = ListenerSockets.Listen(IPAddress.Loopback, 0, fallBackToFreePort: false);
        int taken = ((IPEndPoint)holder.LocalEndPoint!).Port;

        SocketException refused = Assert.Throws<SocketException>(() => ListenerSockets.Listen(IPAddress.Loopback, taken, fallBackToFreePort: false));
        // The socket error is wrapped as an inner exception, so the check has to look deeper than
        // the outer type.
        Assert.True(ListenerSockets.IsAddressInUse(new IOException("bind failed", refused)));

        using Socket other = ListenerSockets.Listen(IPAddress.Loopback, taken, fallBackToFreePort: true);
        int port = ((IPEndPoint)other.LocalEndPoint!).Port;
        Assert.NotEqual(taken, port);
        // Zero would mean the requested number was reported instead of the one really bound.
        Assert.NotEqual(0, port);
    }
}
