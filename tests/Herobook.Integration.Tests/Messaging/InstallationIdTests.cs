/*
 * Checks how the app gets its installation id: made on the first start, kept in the settings file
 * and reused later, unless configuration supplies one or another instance holds the folder's lock.
 * Most tests run the app on a short script in a temporary folder and then inspect the settings
 * file and the log it left there. The others call the configuration and launcher code directly.
 */
using System.Text.Json.Nodes;
using Herobook.Launch;
using Herobook.Platform;
using Herobook.Script;
using Microsoft.Extensions.Configuration;

namespace Herobook.Integration.Tests.Messaging;

public class InstallationIdTests
{
    /// <summary>
    /// Gives null both when there is no settings file and when the file has no such key, so a test
    /// that needs to tell the two apart checks for the file itself.
    /// </summary>
    private static string? KeptId(TempFolder folder) =>
        File.Exists(folder.File(SettingsFile.Name))
            ? JsonNode.Parse(File.ReadAllText(folder.File(SettingsFile.Name)))?["Messaging"]?["InstallationId"]?.GetValue<string>()
            : null;

    /// <summary>
    /// Counts over the whole log, which runs in the same folder share, so the result covers every
    /// start so far. It throws if no log was written.
    /// </summary>
    private static int Made(TempFolder folder) =>
        File.ReadAllLines(folder.File("herobook.log")).Count(l => l.Contains("Made this installation's id", StringComparison.Ordinal));

    [Fact]
    public void TheFirstStart_MakesAnIdAndKeepsIt_BesideTheOtherSettings_AndLaterStartsUseIt()
    {
        using var folder = new TempFolder();
        // An unrelated setting is put there first, to show that saving the id adds to the file
        // instead of replacing it.
        folder.Write(SettingsFile.Name, """{ "Ui": { "Theme": "dark" } }""");
        var first = App.Script(folder, "quit\n");
        Assert.True(first.Code == 0, first.Err);
        var id = KeptId(folder);
        // An id is 32 lowercase hexadecimal digits. A missing id fails here too.
        Assert.Matches("^[0-9a-f]{32}$", id);
        var kept = File.ReadAllText(folder.File(SettingsFile.Name));
        Assert.Contains("\"Theme\": \"dark\"", kept, StringComparison.Ordinal);

        var second = App.Script(folder, "quit\n");
        Assert.True(second.Code == 0, second.Err);
        // Comparing the full text shows that the second start left the file unchanged, not merely
        // that the id is the same.
        Assert.Equal(kept, File.ReadAllText(folder.File(SettingsFile.Name)));
        Assert.Equal(1, Made(folder));
        // Not a secret, but no reason to write it into every log either.
        Assert.DoesNotContain(File.ReadAllLines(folder.File("herobook.log")), l => l.Contains(id!, StringComparison.Ordinal));
    }

    [Fact]
    public void AnIdGivenElsewhere_IsUsed_AndNothingIsWritten()
    {
        using var folder = new TempFolder();
        var r = App.Script(folder, "quit\n", "--Messaging:InstallationId=given-elsewhere");
        Assert.True(r.Code == 0, r.Err);
        Assert.False(File.Exists(folder.File(SettingsFile.Name)));
        // The log exists but has no line about a new id, so none was made and then discarded.
        Assert.Equal(0, Made(folder));
    }

    [Fact]
    public void AnAppWithoutTheFoldersLock_MakesAnIdForItsRunAlone_AndWritesNothing()
    {
        using var folder = new TempFolder();
        // The test holds the lock itself, standing in for a running instance, so the script run
        // has to stop with the folder-in-use code.
        using (var held = InstanceLock.TryAcquire(folder.Path))
        {
            Assert.NotNull(held);
            var r = App.Script(folder, "quit\n");
            Assert.Equal(ExitCodes.FolderInUse, r.Code);
        }
        Assert.False(File.Exists(folder.File(SettingsFile.Name)));

        // The window's path: a second window uses an id of its own and keeps none.
        var (config, root, _) = AppConfiguration.Build(["--Data:Folder=" + folder.Path]);
        var settings = new Launcher.Settings(config, root, AppConfiguration.Messaging(config), Window.UiSettings.From(config), null);
        var log = new MemoryLog();
        // The id exists only in the returned settings. With holdsLock false, neither the file nor
        // the log may show any trace of it.
        var run = Launcher.WithInstallationId(settings, holdsLock: false, log);
        Assert.Matches("^[0-9a-f]{32}$", run.Messaging.InstallationId);
        Assert.False(File.Exists(folder.File(SettingsFile.Name)));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void TheMessagingSettings_CarryTheInstallationIdUserNameAndCaFile()
    {
        // The spaces around abc123 are deliberate: the expected value below has none, so the id
        // must be trimmed when read.
        var config = new ConfigurationBuilder().AddCommandLine([
            "--Messaging:InstallationId= abc123 ", "--Messaging:UserName=gm", "--Messaging:CaFile=/etc/herobook/ca.pem",
            "--Messaging:Broker=mqtts://broker.example:8883"]).Build();
        var m = AppConfiguration.Messaging(config);
        Assert.Equal(("abc123", "gm", "/etc/herobook/ca.pem", "mqtts://broker.example:8883"), (m.InstallationId, m.UserName, m.CaFile, m.Broker));
        // With nothing configured, the three values are empty strings and not null.
        var empty = AppConfiguration.Messaging(new ConfigurationBuilder().Build());
        Assert.Equal(("", "", ""), (empty.InstallationId, empty.UserName, empty.CaFile));
    }
}
