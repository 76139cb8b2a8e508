/*
 * Drives the app through TestApp and then compares what the screen shows with the text or bytes on
 * disk, because the side file must hold expertise and class without the character file changing.
 * Most tests put files into the app's folder, act through buttons and fields, save with Guardar
 * and read the files back; a second TestApp on the same folder stands for a restart. The Library
 * helpers do the repeated menu steps. CountingFolder sits between the app and its real folder, so
 * that a test can tell a skipped write from one that wrote the same text again.
 */
using Herobook.App;
using Herobook.Sheet;
using Herobook.Ui;

namespace Herobook.Tests.Files;

/// <summary>The side file beside a character: expertise and class kept out of the character file, whose layout other
/// tools read; written with every save, read with the same care as every file, cloned and removed with it.</summary>
public class PlayStateTests
{
    /// <summary>
    /// Index into Play.Expertise, which follows the skill order and not the order in the file;
    /// index 0 is acrobatics, as the test with both skills shows.
    /// </summary>
    private const int Stealth = 16;

    private static string Read(TestApp app, string file) => File.ReadAllText(Path.Combine(app.Dir, file));

    [Fact]
    public void Expertise_DoublesTheProficiency_IsKeptBesideTheFile_AndLeavesTheCharacterFileAsItWas()
    {
        using var app = new TestApp([]);
        Library.Create(app, "Aria");
        app.Type("dexterityScore", "14");
        // Dexterity 14 gives +2 and the new character's proficiency adds 2, hence +4. Expertise
        // adds the 2 once more, hence +6 below.
        app.Check("stealthProficient").IsOn = true;
        Assert.Equal("+4", app.Text("stealthBonusLabel"));
        app.Gm.Guardar();
        // Taken after a save with the proficiency already ticked, so the later comparison can
        // differ only through the expertise mark.
        var before = Read(app, "Aria.txt");

        app.Click("stealthExpertise");
        Assert.Equal("+6", app.Text("stealthBonusLabel"));
        Assert.Equal(Style.Primary, app.Get<Button>("stealthExpertise").Style);
        app.Gm.Guardar();
        Assert.Equal(before, Read(app, "Aria.txt"));
        // Contains on an array compares whole elements, so the line must match exactly, with no
        // carriage return left at its end.
        var lines = Read(app, "Aria.play").Split('\n');
        Assert.Equal(PlayState.Header, lines[0]);
        Assert.Contains("expertise=stealth", lines);

        // Starts on the same folder with nothing carried over in memory, so the mark and the +6
        // can only come from disk.
        using var again = new TestApp(dir: app.Dir);
        Library.Open(again, 0);
        Assert.True(again.Gm.Play.Expertise[Stealth]);
        Assert.Equal("+6", again.Text("stealthBonusLabel"));
        Assert.Equal(Style.Primary, again.Get<Button>("stealthExpertise").Style);
    }

    [Fact]
    public void ExpertiseOnASkillWithoutProficiency_TicksIt_AndUntickingTheProficiencyTakesItAway()
    {
        using var app = new TestApp([]);
        Library.Create(app, "Aria");
        app.Type("dexterityScore", "14");
        // One click has to set both marks: 2 from dexterity plus twice the 2 of proficiency gives
        // +6. Without the tick, expertise would have nothing to double.
        app.Click("stealthExpertise");
        Assert.True(app.Check("stealthProficient").IsOn);
        Assert.Equal("+6", app.Text("stealthBonusLabel"));
        // Expertise may not outlive the proficiency it doubles, so both parts fall away and only
        // the +2 of dexterity is left.
        app.Check("stealthProficient").IsOn = false;
        Assert.False(app.Gm.Play.Expertise[Stealth]);
        Assert.Equal(Style.Tab, app.Get<Button>("stealthExpertise").Style);
        Assert.Equal("+2", app.Text("stealthBonusLabel"));
    }

    [Fact]
    public void KeysOfALaterVersion_AreKept_AndALaterHeaderStillReads()
    {
        using var app = new TestApp(["Aria"]);
        File.WriteAllText(Path.Combine(app.Dir, "Aria.txt"), "2\nAria\n");
        // The skills stand in reverse skill order here and are expected back as
        // acrobatics,stealth, since a save writes them by index. The keys without a matching check
        // on Play must come back unchanged.
        File.WriteAllText(Path.Combine(app.Dir, "Aria.play"), "herobook play 2\nclass=Rogue\nhitDiceSpent=1\nexpertise=stealth,acrobatics\nconditions=poisoned\n");
        Library.Open(app, 0);
        Assert.Equal("Rogue", app.Gm.Play.ClassKey);
        Assert.True(app.Gm.Play.Expertise[0] && app.Gm.Play.Expertise[Stealth]);
        app.Gm.Guardar();
        var lines = Read(app, "Aria.play").Split('\n');
        Assert.Contains("hitDiceSpent=1", lines);
        Assert.Contains("conditions=poisoned", lines);
        Assert.Contains("class=Rogue", lines);
        Assert.Contains("expertise=acrobatics,stealth", lines);
    }

    /// <summary>
    /// The first case fails on its header, the second on its content under a good header. Each
    /// character is cast to one byte, so \xff reaches the disk as a lone FF; writing it as text
    /// would encode it as two valid bytes and the case would test nothing.
    /// </summary>
    [Theory]
    [InlineData("not our file\nexpertise=stealth\n")]
    [InlineData("herobook play 1\nclass=Bard\xff\n")]
    public void AnUnreadableSideFile_IsNeverWrittenOver_AndThePlayerIsTold(string content)
    {
        using var app = new TestApp(["Aria"]);
        File.WriteAllText(Path.Combine(app.Dir, "Aria.txt"), "2\nAria\n");
        var path = Path.Combine(app.Dir, "Aria.play");
        // The second case holds a byte that is not UTF-8.
        File.WriteAllBytes(path, [.. content.Select(ch => (byte)ch)]);
        var before = File.ReadAllBytes(path);
        Library.Open(app, 0);
        Assert.StartsWith("Expertise marks are not kept: Aria.play could not be read", app.Gm.NoticeText(GameManager.NoticeKind.Play), StringComparison.Ordinal);
        // The save still reports success, because the sheet itself was written; only the side file
        // is left out.
        Assert.True(app.Gm.Guardar());
        Assert.Equal(before, File.ReadAllBytes(path));
    }

    [Fact]
    public void ACloneTakesTheSideFileAlong_AndARemovalTakesItAway()
    {
        using var app = new TestApp(["Aria"]);
        File.WriteAllText(Path.Combine(app.Dir, "Aria.txt"), "2\nAria\n");
        File.WriteAllText(Path.Combine(app.Dir, "Aria.play"), PlayState.Header + "\nclass=Rogue\n");
        Library.Clone(app, 0, "Brom");
        Assert.Equal(PlayState.Header + "\nclass=Rogue\n", Read(app, "Brom.play"));

        app.Get<Button>("Personajes0").Press();
        // The first press asks, the second removes.
        app.Click("remove");
        app.Click("remove");
        Assert.False(File.Exists(Path.Combine(app.Dir, "Aria.play")));
        Assert.True(File.Exists(Path.Combine(app.Dir, "Brom.play")));
    }
}

/// <summary>Counts the writes of each file, passing everything on.</summary>
internal sealed class CountingFolder(Herobook.Platform.IDataFolder inner) : Herobook.Platform.IDataFolder
{
    /// <summary>
    /// A file that was never written through WriteLines has no entry, so indexing it throws instead
    /// of giving 0.
    /// </summary>
    public Dictionary<string, int> Writes { get; } = [];
    public string Root => inner.Root;
    public bool Exists(string fileName) => inner.Exists(fileName);
    public IReadOnlyList<string> ReadLines(string fileName) => inner.ReadLines(fileName);
    public string ReadAllText(string fileName) => inner.ReadAllText(fileName);
    public void WriteLines(string fileName, IEnumerable<string> lines)
    {
        // Counted before the write is passed on, so a write that throws counts as well.
        Writes[fileName] = Writes.GetValueOrDefault(fileName) + 1;
        inner.WriteLines(fileName, lines);
    }
    /// <summary>
    /// Not counted: only WriteLines feeds Writes.
    /// </summary>
    public void WriteAllText(string fileName, string text) => inner.WriteAllText(fileName, text);
    public void Delete(string fileName) => inner.Delete(fileName);
    public void Move(string fileName, string newName) => inner.Move(fileName, newName);
    public string PathOf(string fileName) => inner.PathOf(fileName);
}

public class PlayStateWriteTests
{
    [Fact]
    public void ASaveThatChangesNothingBesideTheSheet_DoesNotWriteTheSideFileAgain()
    {
        // The wrapper is handed out through the callback while TestApp is being built, which is
        // why counting is null before that and asserted non-null later.
        CountingFolder? counting = null;
        using var app = new TestApp([], wrapFolder: f => counting = new CountingFolder(f));
        Library.Create(app, "Aria");
        app.Gm.Guardar();
        app.Gm.Guardar();
        app.Type("level", "2");
        app.Gm.Guardar();
        // The sheet is written each time; its side file once, until something it holds changes.
        Assert.True(counting!.Writes["Aria.txt"] >= 3);
        // Creating the character and three saves, one of them after a level change, may write the
        // side file only once. A condition is part of its content, so setting one brings the count
        // to 2.
        Assert.Equal(1, counting.Writes["Aria.play"]);
        app.Gm.SetCondition("poisoned", true);
        app.Gm.Guardar();
        Assert.Equal(2, counting.Writes["Aria.play"]);
        Assert.Contains("conditions=poisoned", File.ReadAllText(Path.Combine(app.Dir, "Aria.play")), StringComparison.Ordinal);
    }
}
