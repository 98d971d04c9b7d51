using System.Runtime.InteropServices;

namespace Marquee.Platform.Raylib;

/// <summary>
/// Counts the X server's raw presses and releases of the primary mouse button on a connection of its own.
/// The window library keeps only the button's state at each poll, so a click whose press and release
/// reach the window between two polls (a fast touchpad tap, a scripted click) leaves no trace there; the
/// raw events still say it happened. Linux with an X display only; where the X input extension is missing
/// <see cref="TryOpen"/> answers null and nothing changes. Main thread only; dispose with the window.
/// </summary>
internal sealed partial class X11ClickWatcher : IDisposable
{
    private const int GenericEvent = 35;
    private const int XIAllMasterDevices = 1;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;
    private const int PrimaryButton = 1;

    // Offsets in the 64-bit layouts of XGenericEventCookie and XIRawEvent.
    private const int CookieExtensionOffset = 32;
    private const int CookieEvtypeOffset = 36;
    private const int CookieDataOffset = 48;
    private const int RawDetailOffset = 56;
    private const int XEventSize = 192;

    private readonly IntPtr _display;
    private readonly int _opcode;
    private readonly IntPtr _event = Marshal.AllocHGlobal(XEventSize);

    private X11ClickWatcher(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>Presses of the primary button counted since the last <see cref="Drain"/>.</summary>
    public int Presses { get; private set; }

    /// <summary>Releases of the primary button counted since the last <see cref="Drain"/>.</summary>
    public int Releases { get; private set; }

    public static X11ClickWatcher? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }

        try
        {
            IntPtr display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                return null;
            }

            // 2.1 or later: raw events reach the root window even while the window holds the pointer grab of a press.
            int major = 2;
            int minor = 2;
            if (XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0
                || XIQueryVersion(display, ref major, ref minor) != 0 || (major, minor) is (< 2, _) or (2, < 1) || !SelectRawButtons(display))
            {
                XCloseDisplay(display);
                return null;
            }

            return new X11ClickWatcher(display, opcode);
        }
        catch (DllNotFoundException)
        {
            return null;
        }
        catch (EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Reads every waiting event and adds its presses and releases to the counts.</summary>
    public void Read()
    {
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, _event);
            if (Marshal.ReadInt32(_event) != GenericEvent || Marshal.ReadInt32(_event, CookieExtensionOffset) != _opcode)
            {
                continue;
            }

            int type = Marshal.ReadInt32(_event, CookieEvtypeOffset);
            if ((type != XIRawButtonPress && type != XIRawButtonRelease) || XGetEventData(_display, _event) == 0)
            {
                continue;
            }

            IntPtr data = Marshal.ReadIntPtr(_event, CookieDataOffset);
            if (data != IntPtr.Zero && Marshal.ReadInt32(data, RawDetailOffset) == PrimaryButton)
            {
                if (type == XIRawButtonPress)
                {
                    Presses++;
                }
                else
                {
                    Releases++;
                }
            }

            XFreeEventData(_display, _event);
        }
    }

    /// <summary>Reads what is waiting, then hands out the counts and starts again from zero.</summary>
    public (int Presses, int Releases) Drain()
    {
        Read();
        (int, int) counts = (Presses, Releases);
        Presses = 0;
        Releases = 0;
        return counts;
    }

    public void Dispose()
    {
        XCloseDisplay(_display);
        Marshal.FreeHGlobal(_event);
    }

    private static bool SelectRawButtons(IntPtr display)
    {
        // One mask byte per 8 event types; raw press and release are bits 15 and 16.
        IntPtr bits = Marshal.AllocHGlobal(4);
        IntPtr mask = Marshal.AllocHGlobal(16);
        try
        {
            Marshal.WriteInt32(bits, (1 << XIRawButtonPress) | (1 << XIRawButtonRelease));
            Marshal.WriteInt32(mask, 0, XIAllMasterDevices);
            Marshal.WriteInt32(mask, 4, 4);
            Marshal.WriteIntPtr(mask, 8, bits);
            bool ok = XISelectEvents(display, XDefaultRootWindow(display), mask, 1) == 0;
            XFlush(display);
            return ok;
        }
        finally
        {
            Marshal.FreeHGlobal(mask);
            Marshal.FreeHGlobal(bits);
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XPending(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XNextEvent(IntPtr display, IntPtr eventReturn);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetEventData(IntPtr display, IntPtr cookie);

    [LibraryImport("libX11.so.6")]
    private static partial void XFreeEventData(IntPtr display, IntPtr cookie);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libXi.so.6")]
    private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [LibraryImport("libXi.so.6")]
    private static partial int XISelectEvents(IntPtr display, IntPtr window, IntPtr masks, int count);
}
