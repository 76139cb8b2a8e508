/*
 * Works through raw Xlib calls: the arguments are parsed, the display opened, the target found by
 * Find, and one measurement made per sample. Each measurement compares byte copies from Strip, one
 * taken before the key and the rest polled after it, so whatever else changes inside the strip
 * ends the wait too. Results are printed in sample order first, because sorting them for the
 * percentiles loses that order. Exit code 2 means too few arguments, 1 no display or no window.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

// Time from a key press to its glyph on screen: the key goes in through XTest, as a keyboard's would, and a
// strip of the window around the focused field is read back until it changes.
//   key-latency WINDOW_NAME X Y W H SAMPLES QUIET_MS
// X Y W H: the strip to watch, in window pixels. Each sample types one letter, QUIET_MS after the last.
// Prints the latencies in milliseconds, one a line, then "p50 P p95 Q".
if (args.Length < 7)
{
    Console.Error.WriteLine("usage: key-latency NAME X Y W H SAMPLES QUIET_MS");
    return 2;
}
string name = args[0];
// The slice holds six numbers, arguments 1 to 6; a text that is no integer throws here, before the
// display is opened.
int[] n = [.. args[1..7].Select(a => int.Parse(a, CultureInfo.InvariantCulture))];
int x = n[0], y = n[1], w = n[2], h = n[3], samples = n[4], quiet = n[5];

var display = X.XOpenDisplay(null);
if (display == 0)
{
    Console.Error.WriteLine("no display");
    return 1;
}
var window = Find(display, X.XDefaultRootWindow(display), name);
if (window == 0)
{
    Console.Error.WriteLine($"no window named {name}");
    return 1;
}
string letters = "abcdefghijklmnopqrstuvwxyz";
var ms = new List<double>();
for (int i = 0; i < samples; i++)
{
    Thread.Sleep(quiet);
    var before = Strip(display, window, x, y, w, h);
    // For these letters the X keysym equals the character code, so 'a' goes in as 97. Neighbouring
    // samples type different letters, starting over after 26.
    uint key = X.XKeysymToKeycode(display, (ulong)letters[i % letters.Length]);
    var sw = Stopwatch.StartNew();
    X.XTestFakeKeyEvent(display, key, true, 0);
    X.XTestFakeKeyEvent(display, key, false, 0);
    X.XFlush(display);
    // With no change for two seconds the wait ends and the sample still counts, at 2000 ms or
    // slightly more.
    while (sw.Elapsed.TotalSeconds < 2)
    {
        var now = Strip(display, window, x, y, w, h);
        if (!now.AsSpan().SequenceEqual(before))
        {
            break;
        }
        Thread.SpinWait(2000);
    }
    ms.Add(sw.Elapsed.TotalMilliseconds);
}
foreach (var v in ms)
{
    Console.WriteLine(v.ToString("0.0", CultureInfo.InvariantCulture));
}
ms.Sort();
// With 10 samples p50 is index 5 and p95 index 9, the slowest; the Min keeps the index inside the
// list.
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"p50 {ms[ms.Count / 2]:0.0} p95 {ms[Math.Min(ms.Count - 1, (int)(ms.Count * 0.95))]:0.0}"));
return 0;

static byte[] Strip(nint display, nint window, int x, int y, int w, int h)
{
    var image = X.XGetImage(display, window, x, y, (uint)w, (uint)h, ~0UL, 2);
    if (image == 0)
    {
        return [];
    }
    try
    {
        // Offsets into the 64-bit XImage struct: the pixel pointer at 16, bytes_per_line at 44.
        // Rows may be padded, so the size comes from bytes_per_line and not from the width.
        var data = Marshal.ReadIntPtr(image, 16);
        int bytesPerLine = Marshal.ReadInt32(image, 44);
        var copy = new byte[bytesPerLine * h];
        Marshal.Copy(data, copy, 0, copy.Length);
        return copy;
    }
    finally
    {
        X.XDestroyImage(image);
    }
}

static nint Find(nint display, nint root, string name)
{
    // The window itself is tested before its children, so the search is depth first and the
    // outermost match on a branch wins.
    if (X.XFetchName(display, root, out var p) != 0 && p != 0)
    {
        var found = Marshal.PtrToStringAnsi(p);
        X.XFree(p);
        if (found == name)
        {
            return root;
        }
    }
    if (X.XQueryTree(display, root, out _, out _, out var children, out uint count) == 0)
    {
        return 0;
    }
    try
    {
        for (int i = 0; i < count; i++)
        {
            // Window ids are 8 bytes each in the returned array, which the finally block frees
            // even when a hit returns early.
            var child = Marshal.ReadIntPtr(children, i * 8);
            var hit = Find(display, child, name);
            if (hit != 0)
            {
                return hit;
            }
        }
    }
    finally
    {
        if (children != 0)
        {
            X.XFree(children);
        }
    }
    return 0;
}

internal static partial class X
{
    [DllImport("libX11.so.6")] public static extern nint XOpenDisplay(string? name);
    [DllImport("libX11.so.6")] public static extern nint XDefaultRootWindow(nint display);
    [DllImport("libX11.so.6")] public static extern int XFetchName(nint display, nint window, out nint name);
    [DllImport("libX11.so.6")] public static extern int XFree(nint data);
    [DllImport("libX11.so.6")] public static extern int XQueryTree(nint display, nint window, out nint root, out nint parent, out nint children, out uint count);
    [DllImport("libX11.so.6")] public static extern nint XGetImage(nint display, nint drawable, int x, int y, uint w, uint h, ulong planes, int format);
    [DllImport("libX11.so.6")] public static extern int XDestroyImage(nint image);
    [DllImport("libX11.so.6")] public static extern int XFlush(nint display);
    [DllImport("libX11.so.6")] public static extern byte XKeysymToKeycode(nint display, ulong keysym);
    [DllImport("libXtst.so.6")] public static extern int XTestFakeKeyEvent(nint display, uint keycode, bool isPress, ulong delay);
}
