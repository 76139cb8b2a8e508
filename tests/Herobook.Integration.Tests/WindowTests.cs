using Herobook.Platform;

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
