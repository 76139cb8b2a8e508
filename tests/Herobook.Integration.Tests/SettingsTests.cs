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
            var (config, root) = AppConfiguration.Build(["--Data:Folder=" + folder.Path, "--Ui:Width=700"]);
            var messaging = AppConfiguration.Messaging(config);
            var ui = Window.UiSettings.From(config);
            Assert.Equal(folder.Path, root);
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
}
