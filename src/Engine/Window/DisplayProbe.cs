using System.Runtime.InteropServices;

namespace Storyloom.Engine;

/// <summary>
/// Tells, before the window opens, whether there is a display to open it on. Raylib's window layer on Linux speaks
/// X11 only and, when it cannot reach a display, logs two warnings and then crashes the process; asking X11 first
/// lets the game stop with a clear message instead.
/// </summary>
public static class DisplayProbe
{
    /// <summary>The line shown when there is no display.</summary>
    public const string NoDisplayAdvice = "run with --headless, or under a virtual screen (xvfb-run).";

    /// <summary>True when a window can be opened; otherwise <paramref name="reason"/> says why.</summary>
    public static bool CanOpenWindow(out string reason) =>
        CanOpenWindow(Environment.GetEnvironmentVariable("DISPLAY"), OperatingSystem.IsWindows() || OperatingSystem.IsMacOS(), TryOpenX11, out reason);

    /// <summary>The decision itself, with the platform and the X11 connection handed in.</summary>
    internal static bool CanOpenWindow(string? display, bool systemWindows, Func<string, bool?> tryOpenX11, out string reason)
    {
        reason = "";
        if (systemWindows) return true; // the system's own window server is always there
        if (string.IsNullOrWhiteSpace(display))
        {
            reason = "no display: DISPLAY is not set";
            return false;
        }
        switch (tryOpenX11(display))
        {
            case null:
                reason = "no display: the X11 library (libX11.so.6) is not installed";
                return false;
            case false:
                reason = $"no display: cannot connect to the X server at DISPLAY={display}";
                return false;
            default:
                return true;
        }
    }

    /// <summary>The probe's connection, kept open: when the last client of an X server closes, the server resets,
    /// and a window opened during the reset fails the same way as with no display at all.</summary>
    private static IntPtr s_connection;

    /// <summary>Connects to the X server once; null when Xlib itself cannot be loaded.</summary>
    private static bool? TryOpenX11(string display)
    {
        if (s_connection != IntPtr.Zero) return true;
        // Left loaded: the window layer loads the same library right after.
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return null;
        if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open)) return null;
        s_connection = Connect(open, display);
        return s_connection != IntPtr.Zero;
    }

    private static unsafe IntPtr Connect(IntPtr open, string display)
    {
        var name = Marshal.StringToCoTaskMemUTF8(display);
        try
        {
            return ((delegate* unmanaged<IntPtr, IntPtr>)open)(name);
        }
        finally { Marshal.FreeCoTaskMem(name); }
    }
}
