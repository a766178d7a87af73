using System.Numerics;
using System.Runtime.InteropServices;
using Kindtown.Engine.Input;

namespace Kindtown.Desktop;

/// <summary>
/// Every press and release of the left mouse button over our window, in order, as the X server saw them, however
/// short, and every notch of the wheel: read on a second X connection of our own, on a thread of its own.
/// </summary>
/// <remarks>
/// <para>Why this way. The window library keeps only the button's state, which the host reads once a frame, so a
/// press and a release between two frames (a touchpad's tap-to-click sends them microseconds apart) never
/// happened for it, and of several wheel notches within one frame it keeps one. Its own event callbacks cannot
/// be chained either: the library inside the graphics library exports none of its symbols. The X server's input extension (XInput 2.1 and later) sends raw button events
/// to every client that selects them on the root window, also while another client holds a grab; they come on
/// our own connection, in the server's order, one per press and one per release, and none is ever merged.</para>
/// <para>Raw events tell neither where the pointer was nor which window it was over. So the pointer is asked for
/// (its place in our window) as each event is read, at once on this thread; and the events of our own window's
/// borders (enter and leave, also those a grab by another client makes) tell whether the pointer is over our
/// window and not over another one in front of it or held by another program. A press counts only then; the
/// release of a counted press always counts, wherever it happens, as the window's own implicit grab delivers
/// it. Keyboard focus is not asked for: a click on a window in the background focuses it and is a click too.</para>
/// <para>When this source is open the host takes presses and releases from it, and from the window library's
/// state only a press the server never reported (<see cref="PointerMerge"/>), so no click is counted twice;
/// where it cannot open (no X display, an X server without XInput 2.1, another platform) or its connection
/// breaks, the host reads the per-frame state as before.</para>
/// <para>Raw events number the buttons as the device does; the pointer's button mapping (a left-handed mouse)
/// is applied here, as the server applies it for the window's own events.</para>
/// </remarks>
internal sealed unsafe class X11PointerEvents : IDisposable
{
    private const string X11 = "libX11.so.6", Xi = "libXi.so.6";

    private const int GenericEvent = 35, EnterNotify = 7, LeaveNotify = 8, Expose = 12, DestroyNotify = 17, ClientMessage = 33;
    private const int NotifyNormal = 0, NotifyUngrab = 2;
    private const long EnterWindowMask = 1 << 4, LeaveWindowMask = 1 << 5, ExposureMask = 1 << 15, StructureNotifyMask = 1 << 17;
    private const int XI_RawButtonPress = 15, XI_RawButtonRelease = 16;
    private const int XIAllMasterDevices = 1;
    private const int LeftButton = 1, WheelAway = 4, WheelToward = 5;

    private readonly IntPtr _display;
    private readonly ulong _window;
    private readonly int _opcode;
    private readonly Thread _reader;
    private readonly object _lock = new();
    private readonly List<PointerEvent> _queue = new();
    private int _notches; // wheel notches since the last drain, away from the user positive (guarded by _lock)
    private volatile bool _stopping;
    private volatile bool _broken;
    private volatile bool _exposed;
    private readonly int _wakeFd;  // written to when the wake time changes, so the reader looks at it at once
    private readonly ulong _wakeAtom;
    private long _wakeAt = long.MaxValue; // when to wake the window library's wait, in stopwatch ticks (Interlocked)
    private bool _inside;   // the pointer is over our window (reader thread only)
    private bool _held;     // a press over our window has not been released yet (reader thread only)
    private Vector2 _lastAt; // where the last counted event was (reader thread only)

    private X11PointerEvents(IntPtr display, ulong window, int opcode, bool inside)
    {
        _display = display;
        _window = window;
        _opcode = opcode;
        _inside = inside;
        _wakeFd = eventfd(0, EfdNonBlock | EfdCloexec);
        _wakeAtom = XInternAtom(display, "KINDTOWN_WAKE", 0);
        _reader = new Thread(ReadLoop) { IsBackground = true, Name = "pointer events" };
        _reader.Start();
    }

    /// <summary>Whether the connection has broken (the host then reads the per-frame state again).</summary>
    public bool Broken => _broken;

    /// <summary>Opens the source for the window the graphics library made in this process (call on the main
    /// thread, after the window is open). Null, with the reason, where it is not available.</summary>
    public static X11PointerEvents? TryOpen(out string why)
    {
        why = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) { why = "not an X11 platform"; return null; }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) { why = "no X display"; return null; }
        IntPtr display = IntPtr.Zero;
        try
        {
            ErrorTrap.Install();
            display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) { why = "cannot open the X display"; return null; }
            ErrorTrap.Watch(display);
            if (XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0)
            { why = "the X server has no input extension"; return Close(display); }
            int major = 2, minor = 1;
            if (XIQueryVersion(display, ref major, ref minor) != 0 || major < 2 || major == 2 && minor < 1)
            { why = $"the X server's input extension is {major}.{minor}, raw events during grabs need 2.1"; return Close(display); }
            ulong window = FindOurWindow(display);
            if (window == 0) { why = "our window is not on the X display (a Wayland window?)"; return Close(display); }

            ulong root = XDefaultRootWindow(display);
            byte* bits = stackalloc byte[4];
            new Span<byte>(bits, 4).Clear();
            bits[XI_RawButtonPress >> 3] |= 1 << (XI_RawButtonPress & 7);
            bits[XI_RawButtonRelease >> 3] |= 1 << (XI_RawButtonRelease & 7);
            var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLen = 4, Mask = bits };
            XISelectEvents(display, root, &mask, 1);
            // Enter, leave and exposure on our own window are not exclusive: selecting them beside the window library's
            // own selection changes nothing for it.
            XSelectInput(display, window, EnterWindowMask | LeaveWindowMask | ExposureMask | StructureNotifyMask);
            bool inside = PointerIn(display, window, out _);
            XSync(display, 0);
            if (ErrorTrap.Take(display) is { } error) { why = $"the X server refused the selection (error {error})"; return Close(display); }
            return new X11PointerEvents(display, window, opcode, inside);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            why = $"the X libraries are missing: {e.Message}";
            if (display != IntPtr.Zero) Close(display);
            return null;
        }
    }

    private static X11PointerEvents? Close(IntPtr display)
    {
        ErrorTrap.Forget(display);
        XCloseDisplay(display);
        return null;
    }

    /// <summary>Moves the events read since the last call into the list, oldest first, and returns the wheel
    /// notches turned over our window since then.</summary>
    public int Drain(List<PointerEvent> into)
    {
        lock (_lock)
        {
            into.AddRange(_queue);
            _queue.Clear();
            int notches = _notches;
            _notches = 0;
            return notches;
        }
    }

    /// <summary>Whether part of the window was uncovered since the last call (its picture must be drawn again).</summary>
    public bool TakeExposed()
    {
        if (!_exposed) return false;
        _exposed = false;
        return true;
    }

    /// <summary>Whether this source can end the window library's wait for events (<see cref="WakeAt"/>).</summary>
    public bool CanWake => _wakeFd >= 0 && _wakeAtom != 0 && !_broken;

    /// <summary>
    /// Ends the window library's wait for events at a time (stopwatch ticks; now or earlier: at once): a message
    /// sent to our window, which the library counts as an event and ignores. The window library reads its events on
    /// a connection of its own and cannot be woken from another thread any other way. Any thread may call it.
    /// </summary>
    public void WakeAt(long ticks)
    {
        Interlocked.Exchange(ref _wakeAt, ticks);
        Signal();
    }

    /// <summary>Takes back a wake that has not happened yet.</summary>
    public void CancelWake() => Interlocked.Exchange(ref _wakeAt, long.MaxValue);

    private void Signal()
    {
        if (_wakeFd < 0) return;
        ulong one = 1;
        _ = write(_wakeFd, &one, 8);
    }

    /// <summary>Sends the wake message if it is due; the milliseconds to the next one otherwise (at most 100).</summary>
    private int WakeIfDue()
    {
        long at = Interlocked.Read(ref _wakeAt);
        if (at == long.MaxValue) return 100;
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        if (at > now)
            return (int)Math.Clamp((at - now) * 1000 / System.Diagnostics.Stopwatch.Frequency + 1, 1, 100);
        if (Interlocked.CompareExchange(ref _wakeAt, long.MaxValue, at) != at) return 0;
        var ev = stackalloc byte[XEventSize];
        new Span<byte>(ev, XEventSize).Clear();
        *(int*)ev = ClientMessage;
        *(ulong*)(ev + 32) = _window;         // window
        *(ulong*)(ev + 40) = _wakeAtom;       // message_type
        *(int*)(ev + 48) = 32;                // format
        // With no event mask the message goes to the client that made the window: the window library.
        XSendEvent(_display, _window, 0, 0, ev);
        XFlush(_display);
        return 100;
    }

    // ---- the reader thread -------------------------------------------------------------------------

    private void ReadLoop()
    {
        int fd = XConnectionNumber(_display);
        var ev = stackalloc byte[XEventSize];
        var fds = stackalloc PollFd[2];
        try
        {
            while (!_stopping)
            {
                int timeout = WakeIfDue();
                if (XPending(_display) == 0)
                {
                    fds[0] = new PollFd { Fd = fd, Events = PollIn };
                    fds[1] = new PollFd { Fd = _wakeFd, Events = PollIn };
                    int r = poll(fds, _wakeFd >= 0 ? 2UL : 1UL, timeout);
                    if (r < 0) continue;
                    if ((fds[0].Revents & (PollErr | PollHup)) != 0) { _broken = true; return; }
                    if (_wakeFd >= 0 && (fds[1].Revents & PollIn) != 0)
                    {
                        ulong count;
                        _ = read(_wakeFd, &count, 8);
                    }
                    // Reading also notices a connection the server has closed.
                    if (XPending(_display) == 0) continue;
                }
                while (!_stopping && XPending(_display) > 0)
                {
                    XNextEvent(_display, ev);
                    Handle(ev);
                }
                if (ErrorTrap.Take(_display) is not null && !WindowAlive()) { _broken = true; return; }
            }
        }
        catch (Exception)
        {
            _broken = true;
        }
    }

    private void Handle(byte* ev)
    {
        int type = *(int*)ev;
        switch (type)
        {
            case EnterNotify when *(ulong*)(ev + 32) == _window:
            {
                // Not of mode "grab": that is a grab for our window taken while the pointer is elsewhere.
                int mode = *(int*)(ev + 80);
                if (mode is NotifyNormal or NotifyUngrab) _inside = true;
                break;
            }
            case LeaveNotify when *(ulong*)(ev + 32) == _window:
                // Also of mode "grab" (another client has taken the pointer: its presses are not ours) and
                // "ungrab" (a grab ended with the pointer outside).
                _inside = false;
                break;
            case Expose when *(ulong*)(ev + 32) == _window:
                _exposed = true;
                break;
            case DestroyNotify when *(ulong*)(ev + 32) == _window:
                _broken = true;
                _stopping = true;
                break;
            case GenericEvent:
            {
                var cookie = (XGenericEventCookie*)ev;
                if (cookie->Extension != _opcode) break;
                if (cookie->EvType is not (XI_RawButtonPress or XI_RawButtonRelease)) break;
                if (XGetEventData(_display, cookie) == 0) break;
                try
                {
                    var raw = (XIRawEvent*)cookie->Data;
                    bool press = cookie->EvType == XI_RawButtonPress;
                    switch (MappedButton(raw->Detail))
                    {
                        case LeftButton: Button(press); break;
                        // A wheel notch is a press and a release of its button: the press counts, over our window.
                        case WheelAway when press && _inside: Turn(1); break;
                        case WheelToward when press && _inside: Turn(-1); break;
                    }
                }
                finally { XFreeEventData(_display, cookie); }
                break;
            }
        }
    }

    private void Button(bool press)
    {
        if (press)
        {
            if (!_inside || _held) return;
            if (!PointerIn(_display, _window, out var at)) return;
            _held = true;
            _lastAt = at;
            Add(new PointerEvent(PointerChange.Press, at));
        }
        else
        {
            if (!_held) return;
            _held = false;
            // Outside the window is a place too (a drag let go beyond its edge); on another screen it is not.
            if (QueryPointer(_display, _window, out var at)) _lastAt = at;
            Add(new PointerEvent(PointerChange.Release, _lastAt));
        }
    }

    /// <summary>The button a device's button number stands for after the pointer's mapping.</summary>
    private int MappedButton(int physical)
    {
        if (physical < 1 || physical > 255) return physical;
        byte* map = stackalloc byte[256];
        int n = XGetPointerMapping(_display, map, 256);
        return physical <= n ? map[physical - 1] : physical;
    }

    /// <summary>Raised on the reader thread when a press, a release or a wheel notch has been queued: these come on our
    /// own connection, and may come after the window library has already read its copy of them, so a host that rests
    /// must hear of them from here.</summary>
    public event Action? Arrived;

    private void Add(PointerEvent e)
    {
        lock (_lock) _queue.Add(e);
        Arrived?.Invoke();
    }

    private void Turn(int notches)
    {
        lock (_lock) _notches += notches;
        Arrived?.Invoke();
    }

    /// <summary>Where the pointer is in the window's pixels; false when it is on another screen.</summary>
    private static bool QueryPointer(IntPtr display, ulong window, out Vector2 at)
    {
        bool sameScreen = XQueryPointer(display, window, out _, out _, out _, out _, out int x, out int y, out _) != 0;
        at = new Vector2(x, y);
        return sameScreen;
    }

    /// <summary>Where the pointer is in the window, and whether that is inside it.</summary>
    private static bool PointerIn(IntPtr display, ulong window, out Vector2 at)
    {
        if (!QueryPointer(display, window, out at)) return false;
        if (XGetGeometry(display, window, out _, out _, out _, out uint w, out uint h, out _, out _) == 0) return false;
        return at.X >= 0 && at.Y >= 0 && at.X < w && at.Y < h;
    }

    private bool WindowAlive() => XGetGeometry(_display, _window, out _, out _, out _, out _, out _, out _, out _) != 0 && ErrorTrap.Take(_display) is null;

    /// <summary>The top-level window of this process: the one whose _NET_WM_PID is our process id.</summary>
    private static ulong FindOurWindow(IntPtr display)
    {
        ulong pidAtom = XInternAtom(display, "_NET_WM_PID", 1);
        if (pidAtom == 0) return 0;
        int pid = Environment.ProcessId;
        var pending = new Stack<ulong>();
        pending.Push(XDefaultRootWindow(display));
        while (pending.Count > 0)
        {
            ulong w = pending.Pop();
            if (PidOf(display, w, pidAtom) == pid && IsViewable(display, w)) return w;
            if (XQueryTree(display, w, out _, out _, out var children, out uint n) == 0) continue;
            for (uint i = 0; i < n; i++) pending.Push(children[i]);
            if (children != null) XFree(children);
        }
        return 0;
    }

    private static long PidOf(IntPtr display, ulong window, ulong atom)
    {
        const ulong XA_CARDINAL = 6;
        if (XGetWindowProperty(display, window, atom, 0, 1, 0, XA_CARDINAL, out _, out int format, out ulong items,
                out _, out var data) != 0 || data == null) return -1;
        try { return format == 32 && items == 1 ? (long)*(ulong*)data : -1; }
        finally { XFree(data); }
    }

    private static bool IsViewable(IntPtr display, ulong window)
    {
        var attrs = stackalloc byte[XWindowAttributesSize];
        if (XGetWindowAttributes(display, window, attrs) == 0) return false;
        return *(int*)(attrs + MapStateOffset) == 2; // IsViewable
    }

    public void Dispose()
    {
        _stopping = true;
        Signal();
        if (_reader.IsAlive) _reader.Join(1000);
        if (!_reader.IsAlive) Close(_display);
        if (_wakeFd >= 0) close(_wakeFd);
    }

    // ---- Xlib and XInput -----------------------------------------------------------------------------

    private const int XEventSize = 192, XWindowAttributesSize = 136, MapStateOffset = 92;
    private const short PollIn = 1, PollErr = 8, PollHup = 16;

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask { public int DeviceId; public int MaskLen; public byte* Mask; }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int Type; public ulong Serial; public int SendEvent; public IntPtr Display;
        public int Extension; public int EvType; public uint Cookie; public void* Data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEvent
    {
        public int Type; public ulong Serial; public int SendEvent; public IntPtr Display;
        public int Extension; public int EvType; public ulong Time; public int DeviceId; public int SourceId;
        public int Detail; public int Flags;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct PollFd { public int Fd; public short Events; public short Revents; }

    [DllImport("libc", SetLastError = true)] private static extern int poll(PollFd* fds, ulong n, int timeout);
    [DllImport("libc", SetLastError = true)] private static extern int eventfd(uint initval, int flags);
    [DllImport("libc", SetLastError = true)] private static extern nint read(int fd, void* buf, nuint count);
    [DllImport("libc", SetLastError = true)] private static extern nint write(int fd, void* buf, nuint count);
    [DllImport("libc", SetLastError = true)] private static extern int close(int fd);
    private const int EfdNonBlock = 0x800, EfdCloexec = 0x80000;
    [DllImport(X11)] private static extern int XSendEvent(IntPtr display, ulong window, int propagate, long mask, byte* ev);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern ulong XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern int XConnectionNumber(IntPtr display);
    [DllImport(X11)] private static extern int XPending(IntPtr display);
    [DllImport(X11)] private static extern int XNextEvent(IntPtr display, byte* ev);
    [DllImport(X11)] private static extern int XSync(IntPtr display, int discard);
    [DllImport(X11)] private static extern int XFree(void* data);
    [DllImport(X11)] private static extern int XSelectInput(IntPtr display, ulong window, long mask);
    [DllImport(X11)] private static extern int XGetEventData(IntPtr display, XGenericEventCookie* cookie);
    [DllImport(X11)] private static extern void XFreeEventData(IntPtr display, XGenericEventCookie* cookie);
    [DllImport(X11)] private static extern ulong XInternAtom(IntPtr display, string name, int onlyIfExists);
    [DllImport(X11)] private static extern int XGetWindowAttributes(IntPtr display, ulong window, byte* attributes);
    [DllImport(X11)] private static extern int XGetPointerMapping(IntPtr display, byte* map, int count);

    [DllImport(X11)]
    private static extern int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [DllImport(X11)]
    private static extern int XQueryPointer(IntPtr display, ulong window, out ulong root, out ulong child, out int rootX,
        out int rootY, out int winX, out int winY, out uint mask);

    [DllImport(X11)]
    private static extern int XGetGeometry(IntPtr display, ulong drawable, out ulong root, out int x, out int y,
        out uint width, out uint height, out uint border, out uint depth);

    [DllImport(X11)]
    private static extern int XQueryTree(IntPtr display, ulong window, out ulong root, out ulong parent, out ulong* children, out uint count);

    [DllImport(X11)]
    private static extern int XGetWindowProperty(IntPtr display, ulong window, ulong property, long offset, long length,
        int delete, ulong type, out ulong actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out byte* data);

    [DllImport(Xi)] private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] private static extern int XISelectEvents(IntPtr display, ulong window, XIEventMask* masks, int count);

    /// <summary>
    /// Xlib's default answer to a protocol error is to end the process. Errors on our own connection (a window
    /// gone while we ask about it) are noted here instead; errors on any other connection (the window library's)
    /// go to whatever handler was there before, as if this one were not installed.
    /// </summary>
    private static class ErrorTrap
    {
        private static readonly object Lock = new();
        private static readonly Dictionary<IntPtr, int> Errors = new();
        private static IntPtr s_previous;
        private static bool s_installed;

        public static void Install()
        {
            lock (Lock)
            {
                if (s_installed) return;
                s_previous = XSetErrorHandler(&OnError);
                s_installed = true;
            }
        }

        public static void Watch(IntPtr display)
        {
            lock (Lock) Errors[display] = 0;
        }

        public static void Forget(IntPtr display)
        {
            lock (Lock) Errors.Remove(display);
        }

        /// <summary>The first error code on the connection since the last call, if any.</summary>
        public static int? Take(IntPtr display)
        {
            lock (Lock)
            {
                if (!Errors.TryGetValue(display, out int code) || code == 0) return null;
                Errors[display] = 0;
                return code;
            }
        }

        [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
        private static int OnError(IntPtr display, byte* error)
        {
            lock (Lock)
            {
                if (Errors.TryGetValue(display, out int code))
                {
                    if (code == 0) Errors[display] = error[32]; // XErrorEvent.error_code
                    return 0;
                }
            }
            var previous = s_previous;
            return previous == IntPtr.Zero ? 0 : ((delegate* unmanaged[Cdecl]<IntPtr, byte*, int>)previous)(display, error);
        }

        [DllImport(X11)] private static extern IntPtr XSetErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, byte*, int> handler);
    }
}
