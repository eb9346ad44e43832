using System.Runtime.InteropServices;

namespace Tamblewick.Desktop;

/// <summary>
/// Ends the window's wait for events from another thread or after a timeout. raylib waits for the window's
/// events without a timeout and its library exports no way to post an empty event, so this sends a client message
/// of its own to the window on an X connection of its own: it reaches the window's event queue as any event does
/// and the wait returns. The window is found by this process's id (_NET_WM_PID). Only on X; where there is no
/// such window it is not created and the program polls the window's events instead.
/// </summary>
public sealed class WindowWake : IDisposable
{
    private const int ClientMessage = 33;
    private const int XEventSize = 192;
    private const ulong AnyPropertyType = 0;

    private readonly object _lock = new();
    private readonly IntPtr _display;
    private readonly ulong _message;
    private readonly Timer _timer;
    private readonly IntPtr _event = Marshal.AllocHGlobal(XEventSize);
    private bool _waiting;
    private bool _posted;
    private bool _disposed;

    private WindowWake(IntPtr display, ulong window, ulong message)
    {
        _display = display;
        Window = window;
        _message = message;
        FillMessage();
        _timer = new Timer(_ => Ring());
    }

    /// <summary>The window's X id.</summary>
    public ulong Window { get; }

    /// <summary>Messages sent to end a wait (for tests and traces).</summary>
    public long Sent { get; private set; }

    /// <summary>A wake for this process's window on the X display, or none where there is no X window to send to.</summary>
    public static WindowWake? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = XOpenDisplay(null);
            if (display == IntPtr.Zero) return null;
            var pid = XInternAtom(display, "_NET_WM_PID", true);
            var window = pid == 0 ? 0 : FindByProcess(display, XDefaultRootWindow(display), pid, Environment.ProcessId);
            if (window == 0)
            {
                XCloseDisplay(display);
                return null;
            }
            return new WindowWake(display, window, XInternAtom(display, "TAMBLEWICK_WAKE", false));
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>From any thread: ends the wait that runs now, or else the next one before it blocks.</summary>
    public void Post()
    {
        lock (_lock)
        {
            _posted = true;
            if (_waiting) Send();
        }
    }

    /// <summary>
    /// Runs <paramref name="waitForEvents"/> (which blocks until the window has an event) and ends it after the
    /// timeout or at a <see cref="Post"/>. False, without waiting, when a post came since the last wait: what it
    /// announced is answered by the loop's next turn.
    /// </summary>
    public bool Wait(TimeSpan timeout, Action waitForEvents)
    {
        lock (_lock)
        {
            if (_disposed || _posted)
            {
                _posted = false;
                return false;
            }
            _waiting = true;
        }
        _timer.Change(timeout, Timeout.InfiniteTimeSpan);
        try
        {
            waitForEvents();
        }
        finally
        {
            _timer.Change(Timeout.Infinite, Timeout.Infinite);
            lock (_lock) _waiting = _posted = false;
        }
        return true;
    }

    private void Ring()
    {
        lock (_lock)
            if (_waiting) Send();
    }

    /// <summary>One message ends one wait; under the lock.</summary>
    private void Send()
    {
        if (_disposed) return;
        _waiting = false;
        XSendEvent(_display, Window, false, 0, _event);
        XFlush(_display);
        Sent++;
    }

    /// <summary>The client message, the same every time: its type, window, message type and data format.</summary>
    private void FillMessage()
    {
        for (var i = 0; i < XEventSize; i += 8) Marshal.WriteInt64(_event, i, 0);
        Marshal.WriteInt32(_event, 0, ClientMessage);
        Marshal.WriteInt64(_event, 32, (long)Window);
        Marshal.WriteInt64(_event, 40, (long)_message);
        Marshal.WriteInt32(_event, 48, 32);
    }

    /// <summary>The first window under <paramref name="parent"/> whose _NET_WM_PID is the process id (a window manager may have framed it).</summary>
    private static ulong FindByProcess(IntPtr display, ulong parent, ulong pidAtom, int processId)
    {
        if (XQueryTree(display, parent, out _, out _, out var children, out var count) == 0) return 0;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var child = (ulong)Marshal.ReadInt64(children, i * 8);
                if (ProcessOf(display, child, pidAtom) == processId) return child;
            }
            for (var i = 0; i < count; i++)
                if (FindByProcess(display, (ulong)Marshal.ReadInt64(children, i * 8), pidAtom, processId) is var found and > 0)
                    return found;
            return 0;
        }
        finally
        {
            if (children != IntPtr.Zero) XFree(children);
        }
    }

    private static long ProcessOf(IntPtr display, ulong window, ulong pidAtom)
    {
        if (XGetWindowProperty(display, window, pidAtom, 0, 1, false, AnyPropertyType, out _, out var format, out var items, out _, out var data) != 0)
            return -1;
        try
        {
            return format == 32 && items == 1 ? Marshal.ReadInt64(data) : -1;
        }
        finally
        {
            if (data != IntPtr.Zero) XFree(data);
        }
    }

    public void Dispose()
    {
        lock (_lock)
        {
            if (_disposed) return;
            _disposed = true;
        }
        _timer.Dispose();
        XCloseDisplay(_display);
        Marshal.FreeHGlobal(_event);
    }

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(string? name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern ulong XDefaultRootWindow(IntPtr display);
    [DllImport("libX11.so.6")] private static extern ulong XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport("libX11.so.6")] private static extern int XQueryTree(IntPtr display, ulong window, out ulong root, out ulong parent, out IntPtr children, out uint count);
    [DllImport("libX11.so.6")] private static extern int XGetWindowProperty(IntPtr display, ulong window, ulong property, long offset, long length, bool delete, ulong type, out ulong actualType, out int format, out ulong items, out ulong bytesAfter, out IntPtr data);
    [DllImport("libX11.so.6")] private static extern int XSendEvent(IntPtr display, ulong window, bool propagate, long mask, IntPtr evt);
    [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XFree(IntPtr data);
}
