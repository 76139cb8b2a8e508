/*
 * Checks when a single setting may be written into the settings file and when the file must be
 * left untouched. Put returns null once it has written, or else the reason it did not, so each
 * refusal is checked twice: by its words and by the file's unchanged text. Every test has a fresh
 * temporary folder, which Dispose removes.
 */
using Herobook.Platform;

namespace Herobook.Tests.Platform;

public sealed class SettingsFileTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("hb-settings-").FullName;

    private string PathOf => Path.Combine(dir, SettingsFile.Name);

    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// The first two rows repeat a section or a key, and the third has a number where Put needs a
    /// section to hold Theme.
    /// </summary>
    [Theory]
    [InlineData("""{ "Ui": { "Width": 600 }, "Ui": { "Height": 900 } }""", "Duplicate")]
    [InlineData("""{ "Ui": { "Theme": "light", "Theme": "dark" } }""", "Duplicate")]
    [InlineData("""{ "Ui": 3 }""", "that is not a section")]
    public void AFileItCannotMakeSenseOf_IsLeftAsItIs_WithTheReason(string text, string reason)
    {
        File.WriteAllText(PathOf, text);
        var problem = SettingsFile.Put(new DataFolder(dir), "Ui", "Theme", "dark");
        Assert.Contains(reason, problem, StringComparison.Ordinal);
        Assert.Equal(text, File.ReadAllText(PathOf));
    }

    [Fact]
    public void AFileThatStartUpCouldNotRead_IsNeverRewritten_EvenOnceItReads()
    {
        using var other = new TempDir();
        File.WriteAllText(PathOf, "{ broken");
        // The refusal is kept for this path with its reason, which Put later repeats after its own
        // words.
        SettingsFile.KeepAsItIs(PathOf, "it was broken");
        // Mended while the app runs: still left alone until the next start.
        File.WriteAllText(PathOf, "{}");

        var problem = SettingsFile.Put(new DataFolder(dir), "Ui", "Theme", "dark");
        Assert.Equal("settings.json could not be read at start-up, so it was left as it is: it was broken", problem);
        Assert.Equal("{}", File.ReadAllText(PathOf));
        // Another folder's file is its own matter.
        Assert.Null(SettingsFile.Put(new DataFolder(other.Path), "Ui", "Theme", "dark"));
    }

    private sealed class TempDir : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("hb-settings-").FullName;

        public void Dispose() => Directory.Delete(Path, true);
    }
}
