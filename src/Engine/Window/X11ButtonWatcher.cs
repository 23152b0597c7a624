using System.Runtime.InteropServices;

namespace Storyloom.Engine;

/// <summary>
/// Counts mouse button presses and releases as the X server sends them (XInput2 raw events on a connection of our
/// own). The window layer only samples each button's state once a poll, so a press and release that arrive in the
/// same poll (a quick touchpad tap) leave no trace there; these counts let <see cref="TapRecovery"/> put the tap back.
/// Raw events are not tied to a window: the caller counts them only while the pointer is over the game window.
/// </summary>
internal sealed unsafe class X11ButtonWatcher : IDisposable
{
    private const int GenericEvent = 35;
    private const int XIAllMasterDevices = 1;
    private const int XIRawButtonPress = 15, XIRawButtonRelease = 16;

    private readonly IntPtr _display;
    private readonly int _opcode;
    private readonly delegate* unmanaged<IntPtr, int> _pending;
    private readonly delegate* unmanaged<IntPtr, byte*, int> _nextEvent;
    private readonly delegate* unmanaged<IntPtr, byte*, int> _getEventData;
    private readonly delegate* unmanaged<IntPtr, byte*, void> _freeEventData;
    private readonly delegate* unmanaged<IntPtr, int> _close;
    private bool _disposed;

    private X11ButtonWatcher(IntPtr display, int opcode, IntPtr x11, IntPtr xi)
    {
        _display = display;
        _opcode = opcode;
        _pending = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XPending");
        _nextEvent = (delegate* unmanaged<IntPtr, byte*, int>)NativeLibrary.GetExport(x11, "XNextEvent");
        _getEventData = (delegate* unmanaged<IntPtr, byte*, int>)NativeLibrary.GetExport(x11, "XGetEventData");
        _freeEventData = (delegate* unmanaged<IntPtr, byte*, void>)NativeLibrary.GetExport(x11, "XFreeEventData");
        _close = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
    }

    /// <summary>A watcher on the display the window uses, or null where there is no X11 with XInput 2 (then taps
    /// are as the window reports them).</summary>
    public static X11ButtonWatcher? TryStart()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() || IntPtr.Size != 8) return null; // offsets below are 64-bit
        try
        {
            if (!NativeLibrary.TryLoad("libX11.so.6", out var x11) || !NativeLibrary.TryLoad("libXi.so.6", out var xi)) return null;
            var open = (delegate* unmanaged<IntPtr, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var close = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
            var queryExtension = (delegate* unmanaged<IntPtr, byte*, int*, int*, int*, int>)NativeLibrary.GetExport(x11, "XQueryExtension");
            var defaultRoot = (delegate* unmanaged<IntPtr, nuint>)NativeLibrary.GetExport(x11, "XDefaultRootWindow");
            var flush = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XFlush");
            var queryVersion = (delegate* unmanaged<IntPtr, int*, int*, int>)NativeLibrary.GetExport(xi, "XIQueryVersion");
            var selectEvents = (delegate* unmanaged<IntPtr, nuint, XIEventMask*, int, int>)NativeLibrary.GetExport(xi, "XISelectEvents");

            var display = open(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            int opcode, firstEvent, firstError;
            var name = "XInputExtension\0"u8;
            int found;
            fixed (byte* n = name) found = queryExtension(display, n, &opcode, &firstEvent, &firstError);
            int major = 2, minor = 2; // 2.1 and up sends raw events of the master pointer, once per click
            if (found == 0 || queryVersion(display, &major, &minor) != 0)
            {
                close(display);
                return null;
            }
            byte* bits = stackalloc byte[4];
            new Span<byte>(bits, 4).Clear();
            bits[XIRawButtonPress >> 3] |= (byte)(1 << (XIRawButtonPress & 7));
            bits[XIRawButtonRelease >> 3] |= (byte)(1 << (XIRawButtonRelease & 7));
            var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = bits };
            selectEvents(display, defaultRoot(display), &mask, 1);
            flush(display);
            return new X11ButtonWatcher(display, opcode, x11, xi);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Adds the presses and releases of buttons 0 (left), 1 (right), 2 (middle) read since the last call.</summary>
    public void Read(Span<int> presses, Span<int> releases)
    {
        if (_disposed) return;
        byte* ev = stackalloc byte[192]; // sizeof(XEvent)
        while (_pending(_display) > 0)
        {
            _nextEvent(_display, ev);
            if (*(int*)ev != GenericEvent || *(int*)(ev + CookieExtension) != _opcode) continue;
            if (_getEventData(_display, ev) == 0) continue;
            try
            {
                int type = *(int*)(ev + CookieEvType);
                var raw = *(byte**)(ev + CookieData);
                int button = ButtonIndex(*(int*)(raw + RawDetail));
                if (button < 0) continue;
                if (type == XIRawButtonPress) presses[button]++;
                else if (type == XIRawButtonRelease) releases[button]++;
            }
            finally { _freeEventData(_display, ev); }
        }
    }

    /// <summary>X11 buttons 1 left, 2 middle, 3 right (4 and up are the wheel) as the engine's 0, 2, 1.</summary>
    internal static int ButtonIndex(int x11Button) => x11Button switch { 1 => 0, 2 => 2, 3 => 1, _ => -1 };

    // XGenericEventCookie on 64-bit: type, serial, send_event, display, extension, evtype, cookie, data.
    private const int CookieExtension = 32, CookieEvType = 36, CookieData = 48;
    // XIRawEvent: ... extension, evtype (as above), time at 40, deviceid 48, sourceid 52, detail 56.
    private const int RawDetail = 56;

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _close(_display);
    }
}
