using Herobook.Launch;

namespace Herobook.Integration.Tests;

public class SettingsTests
{
    [Fact]
    public void Layers_AppSettingsThenFolderFileThenEnvironmentThenCommandLine()
    {
        using var folder = new TempFolder();
        folder.Write("settings.json", """
            { "Messaging": { "ClientId": "from-folder", "SubscribeKey": "folder-sub" }, "Ui": { "Width": 600, "Height": 1000 } }
            """);
        const string env = "HEROBOOK_Messaging__SubscribeKey";
        const string envWidth = "HEROBOOK_Ui__Width";
        Environment.SetEnvironmentVariable(env, "env-sub");
        Environment.SetEnvironmentVariable(envWidth, "650");
        try
        {
            var (config, root, problem) = AppConfiguration.Build(["--Data:Folder=" + folder.Path, "--Ui:Width=700"]);
            var messaging = AppConfiguration.Messaging(config);
            var ui = Window.UiSettings.From(config);
            Assert.Equal(folder.Path, root);
            Assert.Null(problem);
            Assert.Equal("embedded", messaging.Broker);         // only beside the executable
            Assert.Equal("from-folder", messaging.ClientId);     // the folder's file beats the executable's
            Assert.Equal("env-sub", messaging.SubscribeKey);     // the environment beats both files
            Assert.Equal(700, ui.Width);                         // the command line beats everything
            Assert.Equal(1000, ui.Height);
        }
        finally
        {
            Environment.SetEnvironmentVariable(env, null);
            Environment.SetEnvironmentVariable(envWidth, null);
        }
    }

    [Theory]
    [InlineData("""{ "Ui": { "Theme": "dark" } }""", "Light")]
    [InlineData("""{ "Ui": { "Theme": "DARK" } }""", "Light")]
    [InlineData("""{ "Ui": { "Theme": "purple" } }""", "Dark")]
    [InlineData("{}", "Dark")]
    public void TheThemeInTheFolderSettings_IsTheLookTheAppStartsWith(string settings, string switchSays)
    {
        using var folder = new TempFolder();
        folder.Write("settings.json", settings);
        var r = App.Script(folder, "expect cambiarTema " + switchSays + "\n");
        Assert.True(r.Code == 0, r.Err);
    }

    /// <summary>Makes settings.json one way of being unreadable; returns how it should look afterwards.</summary>
    private static Func<string> Unreadable(TempFolder folder, string how)
    {
        var path = folder.File("settings.json");
        switch (how)
        {
            case "fifo":
                using (var p = System.Diagnostics.Process.Start("mkfifo", [path]))
                {
                    p.WaitForExit();
                }
                return () => Platform.SafeFiles.KindOf(path).ToString()!;
            case "folder":
                Directory.CreateDirectory(path);
                return () => Platform.SafeFiles.KindOf(path).ToString()!;
        }
        byte[] bytes = how switch
        {
            "not json" => "{ \"Ui\": { \"Theme\": dark } }"u8.ToArray(),
            "not utf-8" => [.. "{ \"Ui\": { \"Theme\": \""u8, 0xC3, 0x28, .. "\" } }"u8],
            "not an object" => "[ \"Ui\", \"Theme\" ]"u8.ToArray(),
            // The theme switch alone would read this one; the settings would not.
            "a name twice" => "{ \"Ui\": { \"Width\": 600 }, \"ui\": { \"width\": 900 } }"u8.ToArray(),
            "too large" => [.. "{ \"Ui\": { \"Theme\": \"dark\" } }"u8, .. Enumerable.Repeat((byte)' ', (int)Platform.FileBounds.SettingsBytes)],
            _ => throw new ArgumentException(how),
        };
        File.WriteAllBytes(path, bytes);
        return () => Convert.ToHexString(File.ReadAllBytes(path));
    }

    [Theory]
    [InlineData("not json", "is an invalid start of a value")]
    [InlineData("not utf-8", "it is not UTF-8 text")]
    [InlineData("not an object", "must be an object")]
    [InlineData("a name twice", "duplicate key")]
    [InlineData("too large", "more than the 1 MB")]
    [InlineData("fifo", "it is a pipe, not a regular file")]
    [InlineData("folder", "it is a folder, not a regular file")]
    public void AnUnreadableFolderSettingsFile_StartsWithTheDefaults_SaysWhy_AndIsNeverRewritten(string how, string reason)
    {
        using var folder = new TempFolder();
        var state = Unreadable(folder, how);
        var before = state();
        // The other layers still count: the command line asks for the dark look, so the switch offers the light one.
        var r = App.Script(folder, "message\nclick salirError\nexpect cambiarTema Light\nclick cambiarTema\nexpect cambiarTema Dark\nquit\n",
            "--Ui:Theme=dark");
        Assert.True(r.Code == 0, r.Err);
        var shown = r.Out.Split('\n')[0];
        Assert.StartsWith(Launcher.UnreadableSettingsMessage, shown, StringComparison.Ordinal);
        Assert.Contains(reason, shown, StringComparison.Ordinal);
        Assert.Equal(before, state());
        Assert.Contains(File.ReadAllLines(folder.File("herobook.log")), l => l.Contains("The theme was not kept", StringComparison.Ordinal));
    }

    [Fact]
    public void AnUnreadableCharacterListToo_BothAreSaid()
    {
        using var folder = new TempFolder();
        File.WriteAllBytes(folder.File("Personajes.txt"), [0x41, 0xFF, 0x0A]);
        folder.Write("settings.json", "{ nope");
        var r = App.Script(folder, "message\n");
        Assert.True(r.Code == 0, r.Err);
        var shown = r.Out.Split('\n')[0];
        Assert.Contains("not UTF-8", shown.Split(Launcher.UnreadableSettingsMessage)[0], StringComparison.Ordinal);
        Assert.Contains(Launcher.UnreadableSettingsMessage, shown, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("")]
    [InlineData(" \n\t\n")]
    public void AnEmptyFolderSettingsFile_HoldsNoSettings_AndTheSwitchWritesIntoIt(string text)
    {
        using var folder = new TempFolder();
        folder.Write("settings.json", text);
        var r = App.Script(folder, "message\nclick cambiarTema\n");
        Assert.True(r.Code == 0, r.Err);
        Assert.Equal("\n", r.Out);
        Assert.Contains("\"Theme\": \"dark\"", File.ReadAllText(folder.File("settings.json")), StringComparison.Ordinal);
    }

    [Fact]
    public void DataFolder_IsNeverTakenFromTheFolderSettings()
    {
        using var folder = new TempFolder();
        using var elsewhere = new TempFolder();
        folder.Write("settings.json", $$"""{ "Data": { "Folder": "{{elsewhere.Path}}" }, "Ui": { "Width": 610 } }""");
        var (config, root, problem) = AppConfiguration.Build(["--Data:Folder=" + folder.Path]);
        Assert.Null(problem);
        Assert.Equal(folder.Path, root);
        Assert.Equal(folder.Path, config["Data:Folder"]);
        Assert.Equal("610", config["Ui:Width"]);
    }
}

/// <summary>The same in the real window under Xvfb (skipped without one outside CI).</summary>
[Collection(OwnDisplay.Name)]
public sealed class WindowSettingsTests(WindowTests.DisplayFixture display)
{
    [SkippableFact]
    public void AnUnreadableFolderSettingsFile_IsSaidInTheWindowsMessageBox()
    {
        if (display.Display is null)
        {
            Assert.False(string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase),
                "CI must run the window tests, but: " + display.Reason);
            Skip.If(true, display.Reason);
        }
        using var folder = new TempFolder();
        folder.Write("settings.json", "{ \"Ui\": { \"Theme\": dark } }");
        var script = folder.Write("s.txt", "message\nclick salirError\nclick cambiarTema\nquit\n");
        var r = Executable.Run(["--script", script, "--Data:Folder=" + folder.Path], new Dictionary<string, string?> { ["DISPLAY"] = display.Display!.Name });
        Assert.True(r.Code == 0, r.Err);
        Assert.StartsWith(Launcher.UnreadableSettingsMessage + "'d' is an invalid start of a value", r.Out, StringComparison.Ordinal);
        Assert.Equal("{ \"Ui\": { \"Theme\": dark } }", File.ReadAllText(folder.File("settings.json")));
    }
}
