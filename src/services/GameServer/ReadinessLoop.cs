using System.Collections.Concurrent;
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Marquee.Services.GameServer;

/// <summary>
/// A few reader threads, each waiting on its own epoll set for any of its connections to become
/// readable, then reading each ready socket without blocking and handling its frames right there. One
/// wait serves every connection that became ready meanwhile, so a message costs about one read and no
/// thread-pool hop or thread wake-up of its own. Linux on x64 only (<see cref="IsSupported"/>); elsewhere
/// each connection reads with its own async loop.
/// Lifecycle: created by the server at start, <see cref="Dispose"/> at stop. Threading: <see cref="Add"/>
/// and <see cref="Remove"/> from any thread; <see cref="GameSession.OnReadable"/> runs on the session's
/// reader thread only.
/// </summary>
internal sealed class ReadinessLoop : IDisposable
{
    private const uint EpollIn = 0x001;
    private const uint EpollRdHup = 0x2000;
    private const int EpollCtlAdd = 1;
    private const int EpollCtlDel = 2;
    private const int MaxEvents = 512;
    private const int GatherBelow = 32;
    private const uint GatherMicroseconds = 300;

    private readonly Reader[] readers;
    private int next;

    public ReadinessLoop(int threads)
    {
        readers = new Reader[Math.Max(1, threads)];
        for (int i = 0; i < readers.Length; i++)
        {
            readers[i] = new Reader(i);
        }
    }

    /// <summary>Readiness waits through epoll need Linux; the event layout below is the x64 one.</summary>
    public static bool IsSupported => OperatingSystem.IsLinux() && RuntimeInformation.ProcessArchitecture == Architecture.X64;

    /// <summary>Starts watching the session's socket; false when the kernel refused (the caller reads another way).</summary>
    public bool Add(GameSession session)
    {
        Reader reader = readers[(int)((uint)Interlocked.Increment(ref next) % (uint)readers.Length)];
        return reader.Add(session);
    }

    /// <summary>Stops watching; call before the socket is closed.</summary>
    public static void Remove(GameSession session) => session.Reader?.Remove(session);

    public void Dispose()
    {
        foreach (Reader r in readers)
        {
            r.Dispose();
        }
    }

    [StructLayout(LayoutKind.Sequential, Pack = 4)]
    private struct EpollEvent
    {
        public uint Events;
        public long Data;
    }

    /// <summary>One reader thread and its epoll set.</summary>
    internal sealed class Reader : IDisposable
    {
        private readonly ConcurrentDictionary<long, GameSession> sessions = new();
        private readonly int epoll;
        private readonly Thread thread;
        private long nextToken;
        private volatile bool stopping;

        public Reader(int index)
        {
            epoll = EpollCreate1(0);
            if (epoll < 0)
            {
                throw new InvalidOperationException("epoll_create1 failed: " + Marshal.GetLastPInvokeError());
            }
            thread = new Thread(Run) { IsBackground = true, Name = "Game server reader " + index };
            thread.Start();
        }

        public bool Add(GameSession session)
        {
            long token = Interlocked.Increment(ref nextToken);
            session.Reader = this;
            session.ReaderToken = token;
            sessions[token] = session;
            var ev = new EpollEvent { Events = EpollIn | EpollRdHup, Data = token };
            if (EpollCtl(epoll, EpollCtlAdd, (int)session.Socket.Handle, ref ev) != 0)
            {
                sessions.TryRemove(token, out _);
                session.Reader = null;
                return false;
            }
            return true;
        }

        public void Remove(GameSession session)
        {
            if (!sessions.TryRemove(session.ReaderToken, out _))
            {
                return;
            }
            var ev = default(EpollEvent);
            try
            {
                _ = EpollCtl(epoll, EpollCtlDel, (int)session.Socket.Handle, ref ev);
            }
            catch (ObjectDisposedException)
            {
                // Closing the socket took it out of the set already.
            }
        }

        public void Dispose()
        {
            stopping = true;
            thread.Join(TimeSpan.FromSeconds(2));
            _ = Close(epoll);
        }

        private void Run()
        {
            var events = new EpollEvent[MaxEvents];
            while (!stopping)
            {
                int n = EpollWait(epoll, events, MaxEvents, 100);
                for (int i = 0; i < n; i++)
                {
                    if (sessions.TryGetValue(events[i].Data, out GameSession? session))
                    {
                        session.OnReadable();
                    }
                }
                if (n is > 0 and < GatherBelow)
                {
                    // Busy but not swamped: let a few more connections become ready, so one wait (and one
                    // wake-up of this thread) serves several messages instead of one each.
                    _ = USleep(GatherMicroseconds);
                }
            }
        }
    }

    [DllImport("libc", EntryPoint = "epoll_create1", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int EpollCreate1(int flags);

    [DllImport("libc", EntryPoint = "epoll_ctl", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int EpollCtl(int epfd, int op, int fd, ref EpollEvent ev);

    [DllImport("libc", EntryPoint = "epoll_wait", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int EpollWait(int epfd, [Out] EpollEvent[] events, int maxEvents, int timeoutMs);

    [DllImport("libc", EntryPoint = "usleep", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int USleep(uint microseconds);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int Close(int fd);
}
