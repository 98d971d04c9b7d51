using System.Net;
using System.Net.Sockets;

namespace Marquee.Services.Http;

/// <summary>
/// Opens listening TCP sockets the way servers do: a port whose last connections are still in TIME-WAIT
/// is reused at once (a restart within a minute binds the same port), while a port another program really
/// listens on is refused, and then, when asked, a free port is taken instead. Thread-safe (no state).
/// </summary>
public static class ListenerSockets
{
    // SO_REUSEADDR alone: the managed ReuseAddress option also sets SO_REUSEPORT on Linux, which would let
    // two servers listen on one port and split its connections between them.
    private const int SolSocketLinux = 1;
    private const int SoReuseAddrLinux = 2;
    private const int SolSocketBsd = 0xffff;
    private const int SoReuseAddrBsd = 4;

    /// <summary>
    /// A socket bound to <paramref name="address"/>:<paramref name="port"/> and listening; when that port is
    /// taken and <paramref name="fallBackToFreePort"/> is set, one bound to a free port. Throws
    /// <see cref="SocketException"/> (AddressAlreadyInUse) when the port is taken and no fall-back is wanted.
    /// </summary>
    public static Socket Listen(IPAddress address, int port, bool fallBackToFreePort, int backlog = 1024)
    {
        ArgumentNullException.ThrowIfNull(address);
        try
        {
            return ListenOn(address, port, backlog);
        }
        catch (SocketException ex) when (ex.SocketErrorCode == SocketError.AddressAlreadyInUse && fallBackToFreePort && port != 0)
        {
            return ListenOn(address, 0, backlog);
        }
    }

    /// <summary>True when the exception (or one inside it) says the address is already in use.</summary>
    public static bool IsAddressInUse(Exception? ex)
    {
        for (Exception? e = ex; e != null; e = e.InnerException)
        {
            if (e is SocketException { SocketErrorCode: SocketError.AddressAlreadyInUse }
                || e.GetType().Name == "AddressInUseException")
            {
                return true;
            }
        }

        return false;
    }

    private static Socket ListenOn(IPAddress address, int port, int backlog)
    {
        var socket = new Socket(address.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            AllowTimeWaitReuse(socket);
            socket.Bind(new IPEndPoint(address, port));
            socket.Listen(backlog);
            return socket;
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    private static void AllowTimeWaitReuse(Socket socket)
    {
        if (OperatingSystem.IsWindows())
        {
            // Windows' SO_REUSEADDR would let another program take a listening port; TIME-WAIT never blocks a bind there.
            socket.ExclusiveAddressUse = true;
        }
        else if (OperatingSystem.IsLinux())
        {
            socket.SetRawSocketOption(SolSocketLinux, SoReuseAddrLinux, BitConverter.GetBytes(1));
        }
        else if (OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD())
        {
            socket.SetRawSocketOption(SolSocketBsd, SoReuseAddrBsd, BitConverter.GetBytes(1));
        }
    }
}
