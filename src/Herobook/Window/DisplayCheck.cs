using System.Runtime.InteropServices;

namespace Herobook.Window;

/// <summary>raylib crashes instead of failing when there is no X display, so on Linux the display is tried first.</summary>
internal static class DisplayCheck
{
    /// <summary>Why no window can be opened here, or null when one can.</summary>
    public static unsafe string? Problem()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return "no display (DISPLAY is not set); run under a desktop or Xvfb, or use --headless";
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            return "libX11 is not installed, so no window can be opened";
        }
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
            {
                return null;
            }
            var d = ((delegate* unmanaged<IntPtr, IntPtr>)open)(IntPtr.Zero);
            if (d == IntPtr.Zero)
            {
                return $"cannot open the display {display}";
            }
            ((delegate* unmanaged<IntPtr, int>)close)(d);
            return null;
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }
}
