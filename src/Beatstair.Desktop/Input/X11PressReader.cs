using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using Beatstair.Engine.Input;
using Beatstair.Engine.Platform;

namespace Beatstair.Desktop.Input;

/// <summary>
/// Every key and pointer-button press of the X display with the server's own time, read on a thread of its own
/// over a second X connection (XInput2 raw events, which XTEST-injected presses raise too). The server stamps an
/// event in milliseconds of the monotonic clock when it takes it in, so the time does not depend on when a frame
/// gets to look, and a press released within one frame is still there. The libraries are loaded on first use;
/// without them, without a display or without XInput2 <see cref="TryOpen"/> gives null and says why.
/// Raw events are the whole display's: the caller keeps only those that reach its window.
/// </summary>
public sealed unsafe partial class X11PressReader : IDisposable
{
    /// <summary>Pointer buttons come after the keys in the channel numbering.</summary>
    public const int ButtonChannelBase = 256;

    private const string LibX11 = "libX11.so.6";
    private const string LibXi = "libXi.so.6";

    private const int GenericEvent = 35;
    private const int PropertyNotify = 28;
    private const int XI_RawKeyPress = 13;
    private const int XI_RawKeyRelease = 14;
    private const int XI_RawButtonPress = 15;
    private const int XI_RawButtonRelease = 16;
    private const int XIAllMasterDevices = 1;
    private const long PropertyChangeMask = 1L << 22;

    private readonly nint _display;
    private readonly int _opcode;
    private readonly long _skewMs;
    private readonly ConcurrentQueue<StampedEvent> _events = new();
    private readonly Thread _thread;
    private volatile bool _stop;

    /// <summary>Raw key codes to the game's keys (<see cref="Key.None"/> for the rest).</summary>
    private readonly Key[] _keys = new Key[256];

    private X11PressReader(nint display, int opcode, long skewMs)
    {
        _display = display;
        _opcode = opcode;
        _skewMs = skewMs;
        MapKeys();
        _thread = new Thread(Run) { IsBackground = true, Name = "X11 press times", Priority = ThreadPriority.AboveNormal };
        _thread.Start();
    }

    /// <summary>Milliseconds the server's clock runs behind the game's (0 when they are the same clock).</summary>
    public long ServerClockSkewMs => _skewMs;

    /// <summary>The reader for the display named by DISPLAY, or null with the reason in <paramref name="why"/>.</summary>
    public static X11PressReader? TryOpen(out string why)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            why = "no X display";
            return null;
        }
        try
        {
            nint display = XOpenDisplay(null);
            if (display == 0)
            {
                why = "the X display could not be opened";
                return null;
            }
            int opcode, ev, err;
            fixed (byte* name = "XInputExtension\0"u8)
            {
                if (XQueryExtension(display, name, &opcode, &ev, &err) == 0)
                {
                    _ = XCloseDisplay(display);
                    why = "the X server has no XInput extension";
                    return null;
                }
            }
            int major = 2, minor = 1;
            if (XIQueryVersion(display, &major, &minor) != 0 || major < 2)
            {
                _ = XCloseDisplay(display);
                why = "the X server's XInput is older than 2.1";
                return null;
            }
            long skew = MeasureSkew(display);
            if (!SelectRawPresses(display))
            {
                _ = XCloseDisplay(display);
                why = "the X server refused to send raw presses";
                return null;
            }
            why = "";
            return new X11PressReader(display, opcode, skew);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            why = $"the X libraries could not be loaded ({e.Message})";
            return null;
        }
    }

    /// <summary>Moves what the thread has read since the last call into <paramref name="into"/>, keeping key events
    /// only when <paramref name="keepKeys"/> and button events only when <paramref name="keepButtons"/>.</summary>
    public void Drain(PressStamper into, bool keepKeys, bool keepButtons)
    {
        while (_events.TryDequeue(out var e))
            if (e.Channel >= ButtonChannelBase ? keepButtons : keepKeys) into.Add(e);
    }

    /// <summary>Waits, at most <paramref name="seconds"/>, for the reading thread to bring anything new. The server
    /// sends a press to both connections at once, so when the frame's poll has one the thread has not, it is at
    /// most a moment behind.</summary>
    public void WaitForEvents(double seconds)
    {
        long until = System.Diagnostics.Stopwatch.GetTimestamp() + (long)(seconds * System.Diagnostics.Stopwatch.Frequency);
        while (_events.IsEmpty && System.Diagnostics.Stopwatch.GetTimestamp() < until) Thread.Yield();
    }

    /// <summary>Same clock or not: the server's time of a property change against the game's clock read just after.
    /// The server stamps with the monotonic clock (sometimes its coarse form, a millisecond behind), so a gap of a
    /// few milliseconds is the round trip and truncation, not skew.</summary>
    private static long MeasureSkew(nint display)
    {
        nuint root = XDefaultRootWindow(display);
        nuint window = XCreateSimpleWindow(display, root, 0, 0, 1, 1, 0, 0, 0);
        // Xlib requests return nothing worth reading here: a failed one reaches the error handler later, and a
        // missing reply only leaves the clocks taken as equal (below).
        _ = XSelectInput(display, window, (nint)PropertyChangeMask);
        long before = HostTime.Milliseconds;
        byte data = 0;
        _ = XChangeProperty(display, window, 39 /* WM_NAME */, 31 /* STRING */, 8, 0, &data, 0);
        var e = stackalloc byte[EventBytes];
        long serverMs = -1;
        // The reply comes at once; a server that does not answer within a second leaves the clocks as assumed equal.
        for (int i = 0; i < 1000 && serverMs < 0; i++)
        {
            while (XPending(display) > 0)
            {
                _ = XNextEvent(display, e);
                if (*(int*)e == PropertyNotify) serverMs = (long)*(ulong*)(e + 48) & 0xFFFFFFFFL;
            }
            if (serverMs < 0) Thread.Sleep(1);
        }
        long after = HostTime.Milliseconds;
        _ = XDestroyWindow(display, window);
        _ = XFlush(display);
        if (serverMs < 0) return 0;
        long ours = ((before + after) / 2) & 0xFFFFFFFFL;
        long skew = (int)(uint)(ours - serverMs);
        return Math.Abs(skew) <= 20 ? 0 : skew;
    }

    /// <summary>Asks for raw presses on the root window; false when the server says no (nothing would come).</summary>
    private static bool SelectRawPresses(nint display)
    {
        var mask = stackalloc byte[3];
        mask[0] = 0; mask[1] = 0; mask[2] = 0;
        Set(mask, XI_RawKeyPress); Set(mask, XI_RawKeyRelease);
        Set(mask, XI_RawButtonPress); Set(mask, XI_RawButtonRelease);
        var m = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = 3, mask = mask };
        if (XISelectEvents(display, XDefaultRootWindow(display), &m, 1) != 0) return false;
        _ = XFlush(display);
        return true;

        static void Set(byte* bits, int ev) => bits[ev >> 3] |= (byte)(1 << (ev & 7));
    }

    private void MapKeys()
    {
        void Map(Key key, uint keysym)
        {
            byte code = XKeysymToKeycode(_display, keysym);
            if (code != 0) _keys[code] = key;
        }
        Map(Key.Escape, 0xff1b); Map(Key.Space, 0x20); Map(Key.Enter, 0xff0d); Map(Key.Enter, 0xff8d);
        Map(Key.Left, 0xff51); Map(Key.Up, 0xff52); Map(Key.Right, 0xff53); Map(Key.Down, 0xff54);
        Map(Key.F11, 0xffc8); Map(Key.Backspace, 0xff08); Map(Key.Tab, 0xff09); Map(Key.Delete, 0xffff);
        Map(Key.Home, 0xff50); Map(Key.End, 0xff57);
        for (int i = 0; i < 26; i++) Map(Key.A + i, (uint)('a' + i));
        for (int i = 0; i < 10; i++) Map(Key.D0 + i, (uint)('0' + i));
        Map(Key.Period, 0x2e); Map(Key.Minus, 0x2d); Map(Key.Slash, 0x2f); Map(Key.Comma, 0x2c); Map(Key.Semicolon, 0x3b);
        Map(Key.LeftShift, 0xffe1); Map(Key.LeftControl, 0xffe3);
    }

    private const int EventBytes = 192;

    private void Run()
    {
        int fd = XConnectionNumber(_display);
        var e = stackalloc byte[EventBytes];
        var fds = new PollFd { fd = fd, events = 1 /* POLLIN */ };
        while (!_stop)
        {
            while (!_stop && XPending(_display) > 0)
            {
                _ = XNextEvent(_display, e);
                Handle(e);
            }
            fds.revents = 0;
            // A signal or an error only ends the wait early; the loop looks again.
            _ = poll(&fds, 1, 50);
        }
    }

    private void Handle(byte* e)
    {
        // XGenericEventCookie: type, serial, send_event, display, extension, evtype, cookie, data.
        if (*(int*)e != GenericEvent || *(int*)(e + 32) != _opcode) return;
        if (XGetEventData(_display, e) == 0) return;
        try
        {
            byte* raw = *(byte**)(e + 48);
            // XIRawEvent: ..., evtype at 36, time at 40, deviceid, sourceid, detail at 56.
            int evtype = *(int*)(raw + 36);
            long serverMs = (long)(*(ulong*)(raw + 40) & 0xFFFFFFFFUL);
            int detail = *(int*)(raw + 56);
            int channel;
            switch (evtype)
            {
                case XI_RawKeyPress:
                case XI_RawKeyRelease:
                    if ((uint)detail >= 256 || _keys[detail] == Key.None) return;
                    channel = (int)_keys[detail];
                    break;
                case XI_RawButtonPress:
                case XI_RawButtonRelease:
                    channel = ButtonChannelBase + detail;
                    break;
                default:
                    return;
            }
            bool down = evtype is XI_RawKeyPress or XI_RawButtonPress;
            _events.Enqueue(new StampedEvent(channel, down, ToHostSeconds(serverMs)));
        }
        finally
        {
            XFreeEventData(_display, e);
        }
    }

    /// <summary>The server's 32-bit millisecond stamp on the game's clock, at the middle of its millisecond. A
    /// stamp that reads as in the future or more than a few seconds old (a server on another clock after all)
    /// is taken as now.</summary>
    private double ToHostSeconds(long serverMs)
    {
        long nowMs = HostTime.Milliseconds;
        long serverNow = (nowMs - _skewMs) & 0xFFFFFFFFL;
        long ageMs = (int)(uint)(serverNow - serverMs);
        if (ageMs < -2 || ageMs > 5000) return HostTime.Seconds;
        return (nowMs - ageMs + 0.5) / 1000.0;
    }

    public void Dispose()
    {
        _stop = true;
        // A reader still blocked after half a second keeps its connection rather than lose it under itself.
        if (_thread.Join(500)) _ = XCloseDisplay(_display);
    }

    // Native layouts, not records: their fields are internal so nothing takes them for stored data.
    [StructLayout(LayoutKind.Sequential)]
    // Fields internal, not public: a native call's layout, not a record, so the record listing leaves it out.
    private struct XIEventMask
    {
        internal int deviceid;
        internal int mask_len;
        internal byte* mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct PollFd
    {
        internal int fd;
        internal short events;
        internal short revents;
    }

    [LibraryImport(LibX11)] private static partial nint XOpenDisplay(byte* name);
    [LibraryImport(LibX11)] private static partial int XCloseDisplay(nint display);
    [LibraryImport(LibX11)] private static partial nuint XDefaultRootWindow(nint display);
    [LibraryImport(LibX11)] private static partial int XQueryExtension(nint display, byte* name, int* opcode, int* ev, int* err);
    [LibraryImport(LibX11)] private static partial byte XKeysymToKeycode(nint display, nuint keysym);
    [LibraryImport(LibX11)] private static partial int XPending(nint display);
    [LibraryImport(LibX11)] private static partial int XNextEvent(nint display, byte* ev);
    [LibraryImport(LibX11)] private static partial int XGetEventData(nint display, byte* cookie);
    [LibraryImport(LibX11)] private static partial void XFreeEventData(nint display, byte* cookie);
    [LibraryImport(LibX11)] private static partial int XConnectionNumber(nint display);
    [LibraryImport(LibX11)] private static partial int XFlush(nint display);
    [LibraryImport(LibX11)] private static partial nuint XCreateSimpleWindow(nint display, nuint parent, int x, int y, uint w, uint h, uint border, nuint borderPixel, nuint background);
    [LibraryImport(LibX11)] private static partial int XDestroyWindow(nint display, nuint window);
    [LibraryImport(LibX11)] private static partial int XSelectInput(nint display, nuint window, nint mask);
    [LibraryImport(LibX11)] private static partial int XChangeProperty(nint display, nuint window, nuint property, nuint type, int format, int mode, byte* data, int elements);
    [LibraryImport(LibXi)] private static partial int XIQueryVersion(nint display, int* major, int* minor);
    [LibraryImport(LibXi)] private static partial int XISelectEvents(nint display, nuint window, XIEventMask* masks, int count);
    [LibraryImport("libc")] private static partial int poll(PollFd* fds, nuint count, int timeout);
}
