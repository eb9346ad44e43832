using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Tamblewick.Desktop;

/// <summary>
/// Catches left clicks whose press and release reach the window together (synthetic clicks from tools such as
/// xdotool), which raylib's polled button state never shows as pressed. It reads XInput2 raw button events on an X
/// connection of its own; every press raylib does see is matched off, and a press with its release that raylib
/// has not seen after a short while counts as a missed click. Only on Linux with an X display and libXi; where
/// those are missing it is never created.
/// </summary>
public sealed class RawClickWatcher : IDisposable
{
    private const int GenericEvent = 35;
    private const int XiRawButtonPress = 15;
    private const int XiRawButtonRelease = 16;
    private const int XiAllMasterDevices = 1;
    private const long MissedAfterMs = 60;

    private readonly IntPtr _display;
    private readonly int _xiOpcode;
    private readonly IntPtr _event = Marshal.AllocHGlobal(256);
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly List<PendingClick> _pending = new();
    private int _seenBeforeRaw;
    private bool _disposed;

    private RawClickWatcher(IntPtr display, int xiOpcode)
    {
        _display = display;
        _xiOpcode = xiOpcode;
    }

    /// <summary>A watcher on the X display the window uses, or none where raw events cannot be had.</summary>
    public static RawClickWatcher? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = XOpenDisplay(null);
            if (display == IntPtr.Zero) return null;
            int major = 2, minor = 2;
            if (!XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) ||
                XIQueryVersion(display, ref major, ref minor) != 0 || !SelectRawButtons(display))
            {
                XCloseDisplay(display);
                return null;
            }
            return new RawClickWatcher(display, opcode);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Reads the raw button events that arrived; presses count only while the pointer is over the window.</summary>
    public void Drain(bool pointerInWindow)
    {
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, _event);
            if (Marshal.ReadInt32(_event, 0) != GenericEvent || Marshal.ReadInt32(_event, 32) != _xiOpcode) continue;
            if (!XGetEventData(_display, _event)) continue;
            try
            {
                var kind = Marshal.ReadInt32(_event, 36);
                var data = Marshal.ReadIntPtr(_event, 48);
                if (Marshal.ReadInt32(data, 56) != 1) continue; // the left button only
                if (kind == XiRawButtonPress && pointerInWindow)
                {
                    if (_seenBeforeRaw > 0) _seenBeforeRaw--; // raylib already showed this press
                    else _pending.Add(new PendingClick(_clock.ElapsedMilliseconds));
                }
                else if (kind == XiRawButtonRelease && _pending.Count > 0) _pending[^1].Released = true;
            }
            finally
            {
                XFreeEventData(_display, _event);
            }
        }
    }

    /// <summary>raylib showed a press: it was not missed (its raw event may come later on this connection).</summary>
    public void PressSeen()
    {
        if (_pending.Count > 0) _pending.RemoveAt(0);
        else _seenBeforeRaw++;
    }

    /// <summary>A press is watched: whether raylib saw it is known only once <see cref="MissedAfterMs"/> have passed.</summary>
    public bool Watching => _pending.Count > 0;

    /// <summary>The clicks raylib missed (pressed and released, never seen as held), removed from the watch.</summary>
    public int TakeMissedClicks()
    {
        var now = _clock.ElapsedMilliseconds;
        var missed = _pending.Count(p => p.Released && now - p.PressedAt >= MissedAfterMs);
        _pending.RemoveAll(p => p.Released && now - p.PressedAt >= MissedAfterMs);
        return missed;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        XCloseDisplay(_display);
        Marshal.FreeHGlobal(_event);
    }

    private static unsafe bool SelectRawButtons(IntPtr display)
    {
        var bits = stackalloc byte[4];
        bits[XiRawButtonPress >> 3] |= 1 << (XiRawButtonPress & 7);
        bits[XiRawButtonRelease >> 3] |= 1 << (XiRawButtonRelease & 7);
        var mask = new XIEventMask { DeviceId = XiAllMasterDevices, MaskLength = 4, Mask = (IntPtr)bits };
        if (XISelectEvents(display, XDefaultRootWindow(display), ref mask, 1) != 0) return false;
        XFlush(display);
        return true;
    }

    private sealed class PendingClick(long pressedAt)
    {
        public long PressedAt { get; } = pressedAt;
        public bool Released { get; set; }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public IntPtr Mask;
    }

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(string? name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern ulong XDefaultRootWindow(IntPtr display);
    [DllImport("libX11.so.6")] private static extern bool XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XPending(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XNextEvent(IntPtr display, IntPtr evt);
    [DllImport("libX11.so.6")] private static extern bool XGetEventData(IntPtr display, IntPtr cookie);
    [DllImport("libX11.so.6")] private static extern void XFreeEventData(IntPtr display, IntPtr cookie);
    [DllImport("libXi.so.6")] private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport("libXi.so.6")] private static extern int XISelectEvents(IntPtr display, ulong window, ref XIEventMask masks, int count);
}
