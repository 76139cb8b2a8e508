using Herobook.Platform;
using Herobook.Rendering;

namespace Herobook.Integration.Tests;

/// <summary>The real window under Xvfb. Outside CI these skip, saying why, when no display can be had; in CI
/// (CI=true) a missing display fails them.</summary>
public sealed class WindowTests : IClassFixture<WindowTests.DisplayFixture>
{
    public sealed class DisplayFixture : IDisposable
    {
        public DisplayFixture() => (Display, Reason) = XDisplay.Start();

        public XDisplay? Display { get; }
        public string Reason { get; }

        public void Dispose() => Display?.Dispose();
    }

    private readonly DisplayFixture fixture;

    public WindowTests(DisplayFixture fixture) => this.fixture = fixture;

    private string DisplayOrSkip()
    {
        if (fixture.Display is { } d)
        {
            return d.Name;
        }
        bool ci = string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);
        Assert.False(ci, "CI must run the window tests, but: " + fixture.Reason);
        Skip.If(true, fixture.Reason);
        return "";
    }

    [SkippableTheory]
    [InlineData("script", 540, 960, "")]
    [InlineData("frames", 1080, 1920, "")]
    // No TrueType font at all: raylib's built-in one must still draw everything.
    [InlineData("script", 540, 960, "builtin")]
    public void Screenshot_OfAnOpenSheet_HasTheWindowsSizeAndRealContent(string mode, int width, int height, string font)
    {
        var display = DisplayOrSkip();
        using var folder = new TempFolder();
        var png = folder.File("shot.png");
        // Waiting in real time and settling the queue run the window's own loop between commands.
        var script = folder.Write("smoke.txt", "click annadir\ntype nombreNuevo Smoke\nclick crearPersonaje\ntype characterName Smoke Test\n" +
            "wait 0.2\nsettle 1\nexpect characterName Smoke Test\n" + (mode == "script" ? $"screenshot {png}\n" : "") + "quit\n");
        var args = new List<string> { "--script", script, "--Data:Folder=" + folder.Path, $"--Ui:Width={width}", $"--Ui:Height={height}", "--Ui:Font=" + font };
        if (mode == "frames")
        {
            args.AddRange(["--screenshot", png, "--frames", "3"]);
        }
        var r = Executable.Run(args, new Dictionary<string, string?> { ["DISPLAY"] = display });
        Assert.True(r.Code == 0, $"exit {r.Code}: {r.Err}");
        Assert.True(File.Exists(folder.File("Smoke.txt")), "the sheet was not created");

        var image = Png.Read(png);
        Assert.Equal((width, height), (image.Width, image.Height));
        var colours = new Dictionary<uint, int>();
        for (int y = 0; y < image.Height; y += 2)
        {
            for (int x = 0; x < image.Width; x += 2)
            {
                var c = image.Rgb(x, y);
                colours[c] = colours.GetValueOrDefault(c) + 1;
            }
        }
        int samples = colours.Values.Sum();
        // Text, cards and bars give many colours; the commonest (the page) must not be nearly everything.
        Assert.True(colours.Count > 50, $"only {colours.Count} colours");
        Assert.True(colours.Values.Max() < samples * 0.9, "the picture is almost one flat colour");
        // The sheet's dark top bar is there, the pale page below it.
        Assert.True(Luma(image.Rgb(width / 2, 4)) < 90, "no dark top bar");
        Assert.True(Luma(image.Rgb(width / 2, height / 2)) > 150, "no pale page");
    }

    /// <summary>The open window carries the icon that ships beside the app: the window system holds a 256 x 256
    /// picture whose pixels are the PNG's (read back with x11-utils, which CI installs).</summary>
    [SkippableFact]
    public void TheWindow_CarriesTheIconThatShipsBesideTheApp()
    {
        var display = DisplayOrSkip();
        string? xprop = XDisplay.FindOnPath("xprop"), xwininfo = XDisplay.FindOnPath("xwininfo");
        bool ci = string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);
        Assert.False(ci && (xprop is null || xwininfo is null), "CI must have xprop and xwininfo (x11-utils)");
        Skip.If(xprop is null || xwininfo is null, "xprop and xwininfo (x11-utils) are not installed");
        var icon = Png.Read(Path.Combine(AppContext.BaseDirectory, "herobook.png"));
        Assert.Equal((256, 256, 4), (icon.Width, icon.Height, icon.Channels));

        using var folder = new TempFolder();
        var script = folder.Write("icon.txt", "wait 4\nquit\n");
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display };
        var run = Task.Run(() => Executable.Run(["--script", script, "--Data:Folder=" + folder.Path], env));
        string? window = null, held = null;
        // The window shows a moment before its icon is set: wait for both.
        for (int i = 0; i < 80 && held is null && !run.IsCompleted; i++)
        {
            Thread.Sleep(100);
            var tree = Tool(xwininfo!, display, "-root", "-tree");
            window ??= tree.Split('\n').Select(l => l.Trim()).FirstOrDefault(l => l.Contains("\"Herobook\": (", StringComparison.Ordinal))?.Split(' ')[0];
            if (window is not null)
            {
                // Width, height, then the pixels row by row as ARGB: the middle one is pixel (128, 128).
                var answer = Tool(xprop!, display, "-id", window, "-f", "_NET_WM_ICON", "32x", "=$0,$1,$32898\n", "_NET_WM_ICON").Trim();
                held = answer.Contains('=', StringComparison.Ordinal) ? answer : null;
            }
        }
        Assert.True(window is not null, "the window never showed: " + (run.IsCompleted ? run.Result.Err : ""));
        uint middle = 0xFF000000 | icon.Rgb(128, 128);
        Assert.Equal($"_NET_WM_ICON(CARDINAL)=0x100,0x100,0x{middle:x8}", held);
        Assert.Equal(0, run.Result.Code);
    }

    private static string Tool(string path, string display, params string[] args)
    {
        var psi = new System.Diagnostics.ProcessStartInfo(path) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add("-display");
        psi.ArgumentList.Add(display);
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        using var p = System.Diagnostics.Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output;
    }

    /// <summary>A pointer swept down the hero list lights each row it crosses and draws only what changed: when it
    /// stops, the window must hold the picture a whole redraw gives (one row lit, none left over), which a
    /// scroll down and back up then forces. Read back with xwd (x11-apps) and moved with xdotool, both in CI.</summary>
    [SkippableFact]
    public void APointerSweep_LeavesThePictureAWholeRedrawGives()
    {
        var display = DisplayOrSkip();
        string? xdotool = XDisplay.FindOnPath("xdotool"), xwd = XDisplay.FindOnPath("xwd"), xwininfo = XDisplay.FindOnPath("xwininfo");
        bool ci = string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);
        Assert.False(ci && (xdotool is null || xwd is null || xwininfo is null), "CI must have xdotool, xwd (x11-apps) and xwininfo");
        Skip.If(xdotool is null || xwd is null || xwininfo is null, "xdotool, xwd (x11-apps) or xwininfo is not installed");

        using var folder = new TempFolder();
        folder.Write("Personajes.txt", string.Join("\n", Enumerable.Range(1, 40).Select(i => $"Hero {i}")) + "\n");
        var psi = new System.Diagnostics.ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { Executable.Dll, "--Data:Folder=" + folder.Path, "--Messaging:EmbeddedPort=0" })
        {
            psi.ArgumentList.Add(a);
        }
        psi.Environment["DISPLAY"] = display;
        using var app = System.Diagnostics.Process.Start(psi)!;
        var err = app.StandardError.ReadToEndAsync();
        try
        {
            string? window = null;
            for (int i = 0; i < 100 && window is null && !app.HasExited; i++)
            {
                Thread.Sleep(100);
                var tree = Tool(xwininfo!, display, "-root", "-tree");
                window = tree.Split('\n').Select(l => l.Trim()).FirstOrDefault(l => l.Contains("\"Herobook\": (", StringComparison.Ordinal))?.Split(' ')[0];
            }
            Assert.True(window is not null, "the window never showed: " + (app.HasExited ? err.Result : ""));
            Thread.Sleep(1500);
            // One xdotool process moves the pointer down the rows at about a real mouse's rate, and stops on one.
            var moves = new System.Text.StringBuilder();
            for (int i = 0; i < 240; i++)
            {
                moves.Append($"mousemove --window {window} 270 {170 + (i * 9) % 560}\nsleep 0.004\n");
            }
            moves.Append($"mousemove --window {window} 270 390\nsleep 0.6\n");
            RunTool(xdotool!, display, moves.ToString(), "-");
            var swept = Dump(xwd!, display, window!);
            RunTool(xdotool!, display, $"mousemove --window {window} 270 390\nclick 5\nsleep 0.4\nclick 4\nsleep 0.6\n", "-");
            var redrawn = Dump(xwd!, display, window!);
            Assert.True(swept.Length > 540 * 960, $"the window dump holds {swept.Length} bytes");
            // The kept picture is drawn into a texture and the whole redraw into the window, and a software renderer
            // may round a glyph's edge one step apart in the two; a row left lit differs by far more.
            int differing = swept.Zip(redrawn).Count(p => Math.Abs(p.First - p.Second) > 2);
            Assert.True(differing == 0, $"{differing} bytes of the swept picture differ from a whole redraw");
        }
        finally
        {
            if (!app.HasExited)
            {
                app.Kill(entireProcessTree: true);
            }
            app.WaitForExit();
        }
    }

    private static byte[] Dump(string xwd, string display, string window)
    {
        var psi = new System.Diagnostics.ProcessStartInfo(xwd) { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "-display", display, "-id", window, "-silent" })
        {
            psi.ArgumentList.Add(a);
        }
        using var p = System.Diagnostics.Process.Start(psi)!;
        using var bytes = new MemoryStream();
        p.StandardOutput.BaseStream.CopyTo(bytes);
        p.WaitForExit();
        return bytes.ToArray();
    }

    private static void RunTool(string path, string display, string input, params string[] args)
    {
        var psi = new System.Diagnostics.ProcessStartInfo(path) { RedirectStandardInput = true, UseShellExecute = false };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        psi.Environment["DISPLAY"] = display;
        using var p = System.Diagnostics.Process.Start(psi)!;
        p.StandardInput.Write(input);
        p.StandardInput.Close();
        p.WaitForExit();
    }

    /// <summary>A name with a dragon in it: the dragon is drawn from a font that has it (or as a box where none
    /// has), never as the question mark raylib puts in for a glyph its font lacks; so is a code point no font has.</summary>
    [SkippableFact]
    public void AGlyphTheFontLacks_IsNeverDrawnAsAQuestionMark()
    {
        var display = DisplayOrSkip();
        using var folder = new TempFolder();
        string[] names = ["Smaug ?", "Smaug \U0001F409", "Smaug \U0010FFFD"];
        var script = "click annadir\ntype nombreNuevo Glyphs\nclick crearPersonaje\n";
        for (int i = 0; i < names.Length; i++)
        {
            script += $"type characterName {names[i]}\nwait 0.2\nscreenshot {folder.File($"name{i}.png")}\n";
        }
        var r = Executable.Run(["--script", folder.Write("glyphs.txt", script + "quit\n"), "--Data:Folder=" + folder.Path],
            new Dictionary<string, string?> { ["DISPLAY"] = display });
        Assert.True(r.Code == 0, $"exit {r.Code}: {r.Err}");
        var shots = names.Select((_, i) => Png.Read(folder.File($"name{i}.png"))).ToArray();
        // The name field of the default window: canvas (40, 240, 1000, 110) at half scale.
        int Differ(Png a, Png b)
        {
            int n = 0;
            for (int y = 120; y < 175; y++)
            {
                for (int x = 20; x < 520; x++)
                {
                    uint p = a.Rgb(x, y), q = b.Rgb(x, y);
                    int d = Math.Abs((int)(p >> 16) - (int)(q >> 16)) + Math.Abs((int)(p >> 8 & 255) - (int)(q >> 8 & 255)) + Math.Abs((int)(p & 255) - (int)(q & 255));
                    n += d > 60 ? 1 : 0;
                }
            }
            return n;
        }
        Assert.True(Differ(shots[0], shots[1]) > 30, "the dragon was drawn as a question mark");
        Assert.True(Differ(shots[0], shots[2]) > 30, "a code point no font has was drawn as a question mark");
        bool emoji = Fallbacks.SystemFiles().Any(p => FontFile.Load(p) is { HasOutlines: true } f && f.Has(0x1F409));
        if (emoji)
        {
            Assert.True(Differ(shots[1], shots[2]) > 30, "the dragon was drawn as a box though a font here has it");
        }
    }

    private static int Luma(uint rgb) => (int)((rgb >> 16 & 0xFF) * 3 + (rgb >> 8 & 0xFF) * 6 + (rgb & 0xFF)) / 10;

    [SkippableFact]
    public void NoDisplay_ExitsWithAClearReason()
    {
        Skip.If(!OperatingSystem.IsLinux(), "the display check is for Linux");
        using var folder = new TempFolder();
        var r = Executable.Run(["--screenshot", folder.File("x.png"), "--Data:Folder=" + folder.Path],
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(1, r.Code);
        Assert.Contains("no display", r.Err, StringComparison.Ordinal);
    }

    [Fact]
    public void SecondInstance_OnTheSameFolder_SaysSoAndWritesNothing()
    {
        using var folder = new TempFolder();
        // This test process holds the folder as a running app would.
        using var held = InstanceLock.TryAcquire(folder.Path);
        Assert.NotNull(held);
        var script = Path.Combine(Path.GetTempPath(), "herobook-second-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllText(script, "click annadir\ntype nombreNuevo Intruder\nclick crearPersonaje\n");
        try
        {
            var r = Executable.Run(["--headless", "--script", script, "--Data:Folder=" + folder.Path]);
            Assert.Equal(3, r.Code);
            Assert.Contains("already open with the data folder", r.Err, StringComparison.Ordinal);
            Assert.Equal([InstanceLock.FileName], Directory.GetFiles(folder.Path).Select(Path.GetFileName));
        }
        finally
        {
            File.Delete(script);
        }
    }
}
