/*
 * Checks the class and level shown for each hero in the main menu, and the cache file they may
 * come from. Each test uses a first app to get a folder, fills it with a list and three character
 * files, then opens a second app over it, so the files are there before that one starts.
 */
using Herobook.App;
using Herobook.Ui;

namespace Herobook.Tests.App;

/// <summary>The hero list shows each character's class and level from a cache beside the list, which is never
/// trusted over the character files.</summary>
public class HeroListTests
{
    private static string Details(TestApp app, int entry) => app.Get<Button>("Personajes" + entry).All<Label>()[1].Text;

    private static TestApp With(string dir)
    {
        // Aria's file gives "Wizard · level 3", Brom's blank class line leaves "Level 1", and
        // New's empty file gives an empty text.
        File.WriteAllText(Path.Combine(dir, GameManager.ListFile), "Aria\nBrom\nNew\n");
        File.WriteAllText(Path.Combine(dir, "Aria.txt"), "2\nAria\n3\nWizard\n");
        File.WriteAllText(Path.Combine(dir, "Brom.txt"), "2\nBrom\n1\n\n");
        File.WriteAllText(Path.Combine(dir, "New.txt"), "");
        return new TestApp(dir: dir);
    }

    [Fact]
    public void EachHeroShowsItsClassAndLevel_AndAStartWithAGoodCacheReadsNoCharacterFile()
    {
        using var first = new TestApp([]);
        using var app = With(first.Dir);
        Assert.Equal(["Wizard · level 3", "Level 1", ""], Enumerable.Range(0, 3).Select(i => Details(app, i)));
        Assert.Equal("Aria", app.Get<Button>("Personajes0").Text);
        Assert.True(File.Exists(Path.Combine(app.Dir, HeroIndex.FileName)));

        // A third app over the same folder finds the cache already written; a count of zero files
        // read shows that its details came from there.
        using var again = new TestApp(dir: app.Dir);
        Assert.Equal("Wizard · level 3", Details(again, 0));
        Assert.Equal(0, again.Gm.HeroIndex.FilesRead);
    }

    [Theory]
    [InlineData("not an index at all\n")]
    [InlineData("herobook index 1\nAria\t1\t2\tBard\t9\n")]
    public void AStaleOrForeignCache_IsReadAgainFromTheFiles(string index)
    {
        using var first = new TestApp([]);
        // The second case names Aria a Bard of level 9, so seeing Wizard and 3 proves that the
        // character file won.
        File.WriteAllText(Path.Combine(first.Dir, HeroIndex.FileName), index);
        using var app = With(first.Dir);
        Assert.Equal("Wizard · level 3", Details(app, 0));
    }

    [Fact]
    public void LeavingASheet_ShowsWhatItSaysNow()
    {
        using var first = new TestApp([]);
        using var app = With(first.Dir);
        app.Get<Button>("Personajes0").Press();
        app.Click("abrirArchivo");
        app.Type("level", "4");
        app.Click("atras");
        app.Click("confirmarAtras");
        Assert.Equal("Wizard · level 4", Details(app, 0));
    }
}
