/*
 * Checks the light and dark palettes and the button that switches between them. Two tests work on
 * contrast ratios alone; the others click the button in a test app and read back its palette and
 * the settings file. They write that file after the app has started, so the switch has to work
 * with what is on disk at the click.
 */
using System.Text.Json.Nodes;
using Herobook.Platform;
using Herobook.Ui;

namespace Herobook.Tests.App;

public class ThemeTests
{
    [Theory]
    [InlineData(Palette.LightName)]
    [InlineData(Palette.DarkName)]
    public void EveryTextOnItsGround_ReadsAtFourAndAHalfToOne(string name)
    {
        var p = Palette.Named(name);
        // Pairs below 4.5 are collected rather than asserted one by one, so a failure names them
        // all with their ratios.
        var faint = p.TextPairs().Select(t => (t.What, Ratio: Palette.Contrast(t.Text, t.Ground))).Where(t => t.Ratio < 4.5).ToList();
        Assert.True(faint.Count == 0, name + ": " + string.Join(", ", faint.Select(f => $"{f.What} {f.Ratio:0.00}")));
    }

    /// <summary>
    /// Black on white gives (1 + 0.05) / (0 + 0.05) = 21, and a colour on itself gives 1. Ratios
    /// are compared to two decimals.
    /// </summary>
    [Theory]
    [InlineData(0x000000u, 0xFFFFFFu, 21.0)]
    [InlineData(0x777777u, 0xFFFFFFu, 4.48)]
    [InlineData(0x123456u, 0x123456u, 1.0)]
    public void Contrast_FollowsTheRelativeLuminanceFormula(uint a, uint b, double ratio) =>
        Assert.Equal(ratio, Palette.Contrast(a, b), 2);

    [Fact]
    public void TheSwitch_ChangesTheLook_AndKeepsItInSettings_BesideEveryOtherSetting()
    {
        using var app = new TestApp();
        // The comment, the trailing commas and the lower-case "ui" must all be accepted, and the
        // theme must go into that section, not a second one named "Ui".
        File.WriteAllText(Path.Combine(app.Dir, SettingsFile.Name), """
            // the player's own notes
            { "Messaging": { "Broker": "mqtt://table.local" }, "ui": { "Width": 600, }, }
            """);
        var seen = new List<Palette>();
        app.Gm.ThemeChanged += seen.Add;
        // The button names the look it switches to, so it reads "Dark" while the light palette is
        // in use.
        Assert.Equal("Dark", app.Get<Button>("cambiarTema").FirstLabel!.Text);

        app.Click("cambiarTema");
        Assert.Equal([Palette.Dark], seen);
        Assert.Equal("Light", app.Get<Button>("cambiarTema").FirstLabel!.Text);
        // Parse with default options rejects comments and trailing commas, so the rewritten file
        // has to be strict JSON.
        var json = JsonNode.Parse(File.ReadAllText(Path.Combine(app.Dir, SettingsFile.Name)))!;
        Assert.Equal("mqtt://table.local", (string?)json["Messaging"]!["Broker"]);
        Assert.Equal(600, (int)json["ui"]!["Width"]!);
        Assert.Equal("dark", (string?)json["ui"]!["Theme"]);
        Assert.Null(json["Ui"]);

        app.Click("cambiarTema");
        Assert.Equal(Palette.Light, app.Gm.Palette);
        Assert.Equal("light", (string?)JsonNode.Parse(File.ReadAllText(Path.Combine(app.Dir, SettingsFile.Name)))!["ui"]!["Theme"]);
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("""{ "Ui": "dark" }""")]
    public void ASettingsFileThatDoesNotRead_IsLeftAsItIs_AndTheLookStillChanges(string text)
    {
        // The cases are text that does not parse, a root that is an array, and a "Ui" that is a
        // string where a section is needed.
        using var app = new TestApp();
        var path = Path.Combine(app.Dir, SettingsFile.Name);
        File.WriteAllText(path, text);
        app.Click("cambiarTema");
        Assert.Equal(Palette.Dark, app.Gm.Palette);
        Assert.Equal(text, File.ReadAllText(path));
        Assert.Contains(app.Log.Lines, l => l.StartsWith("The theme was not kept: settings.json", StringComparison.Ordinal));
    }

    [Fact]
    public void WithoutASettingsFile_OneIsWritten()
    {
        using var app = new TestApp();
        app.Click("cambiarTema");
        Assert.Equal("dark", (string?)JsonNode.Parse(File.ReadAllText(Path.Combine(app.Dir, SettingsFile.Name)))!["Ui"]!["Theme"]);
    }
}
