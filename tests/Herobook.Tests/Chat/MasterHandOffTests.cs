/*
 * Checks how a sheet is handed to a master: which codes are accepted, the exact text of the
 * summary and how long the hand-off keeps listening. Send types a code into the prompt and presses
 * the button; an accepted code is also the name of the channel the summary is published on. No
 * master app takes part, since the tests read the hub's Published list after a Pump. The summary
 * is one line of 23 fields parted by bars, with "~~" after each skill and entry inside a field.
 */
using Herobook.App;
using Herobook.Ui;

namespace Herobook.Tests.Chat;

public class MasterHandOffTests
{
    /// <summary>
    /// Needs an open sheet. It does not pump, so the caller must do so before looking at what the
    /// subscription caused.
    /// </summary>
    private static void Send(TestApp app, string code)
    {
        app.Click("abrirConexionMaster");
        app.Gm.CanvasConectarMaster.All<TextField>()[0].Text = code;
        app.Click("conectarMaster");
    }

    /// <summary>
    /// The refused codes fail one rule at a time: 9 long, 11 long, ten long with "5th" in the
    /// middle, and ten long in capitals, since the prefix is matched by case. The letters after it
    /// may be of either case.
    /// </summary>
    [Theory]
    [InlineData("5th-abc123", true)]
    [InlineData("5th-ABCDEF", true)]
    [InlineData("5th-abc12", false)]
    [InlineData("5th-abc1234", false)]
    [InlineData("ab5th-c123", false)]
    [InlineData("5TH-abc123", false)]
    [InlineData("", false)]
    public void TheCode_MustStartWith5thAndBeTenLong(string code, bool accepted)
    {
        using var table = new Table();
        var mara = table.Player("Mara");
        Send(mara, code);
        table.Pump();
        // The prompt closes on success and stays open on refusal, so the player can correct the
        // code.
        Assert.Equal(!accepted, mara.Gm.CanvasConectarMaster.ActiveSelf);
        if (accepted)
        {
            Assert.Contains(table.Hub.Published, p => p.Channel == code && p.Text.StartsWith("AA|Mara|", StringComparison.Ordinal));
        }
        else
        {
            Assert.Equal("ERROR: Code must start with 5th and be 10 in length.", mara.Gm.MessageText);
            Assert.Empty(table.Hub.Published);
        }
    }

    [Fact]
    public void TheSummary_OfAKnownSheet_IsExact()
    {
        using var table = new Table();
        var app = table.Player("Mara");
        foreach (var (field, value) in new[]
        {
            ("strengthScore", "8"), ("dexterityScore", "16"), ("constitutionScore", "14"), ("intelligenceScore", "12"),
            ("wisdomScore", "13"), ("charismaScore", "10"), ("generalField9", "15"), ("level", "3"), ("hitPointMaximum", "24"),
            ("currentHitPoints", "20"), ("speed", "35"), ("proficiencyBonus", "2"), ("initiativeBonus", "3"), ("race", "Wood Elf"),
            ("characterClass", "Ranger"), ("generalField22", "3d10"), ("generalField23", "Sam"), ("generalField4", "Outlander"),
            ("generalField5", "Neutral good"),
        })
        {
            app.Type(field, value);
        }
        // Proficiency adds the bonus of 2 to the ability modifier: dexterity 16 gives +3, so
        // Stealth shows +5, and wisdom 13 gives +1, so Perception shows +3. Strength 8 gives -1
        // for Athletics.
        app.Check("stealthProficient").IsOn = true;
        app.Check("perceptionProficient").IsOn = true;
        app.Gm.MiscFields[0].Text = "Quiet";
        GameManager.SetEntry(app.Gm.AttackEntries[0], "Longbow - Piercing", "5", "1D8", "+3");
        // A spell far down the list, with blank entries before it: the summary skips the blanks
        // and puts spells after attacks.
        app.Gm.WholeSheetPass(() => GameManager.SetEntry(app.Gm.SpellEntries[13], "Hunter's Mark - Magic", "0", "0D0", "+0"));

        Send(app, "5th-abc123");
        table.Pump();
        const string expected = "AA|Mara|8|16|14|12|13|10|15|3|24|20|35|2|3|Wood Elf|Ranger|3d10|Sam|"
            + "(-) Acrobatics +3~~(-) Animal Handling +1~~(-) Arcana +1~~(-) Athletics -1~~(-) Deception +0~~(-) History +1~~"
            + "(-) Insight +1~~(-) Intimidation +0~~(-) Investigation +1~~(-) Medicine +1~~(-) Nature +1~~(P) Perception +3~~"
            + "(-) Performance +0~~(-) Persuasion +0~~(-) Religion +1~~(-) Sleight of Hand +3~~(P) Stealth +5~~(-) Survival +1~~"
            + "|Outlander. Neutral good|Quiet|Longbow - Piercing - 5 - 1D8 - +3~~Hunter's Mark - Magic - 0 - 0D0 - +0~~";
        // The first publication is the one made at the send; another follows when the subscription
        // comes up.
        Assert.Equal(("5th-abc123", expected), table.Hub.Published[0]);
    }

    [Fact]
    public void ABlankSheet_EndsWithAnEmptyEntriesField_AndEachSendBuildsAFreshSummary()
    {
        using var table = new Table();
        var app = table.Player("Mara");
        Send(app, "5th-abc123");
        table.Pump();
        var first = table.Hub.Published[0].Text;
        // Two empty texts joined by ". " leave a lone ". ", followed by an empty text field and an
        // empty entries field. The bars stay, so the count is still 23.
        Assert.EndsWith("|. ||", first, StringComparison.Ordinal);
        Assert.Equal(23, first.Split('|').Length);

        app.Type("level", "4");
        int before = table.Hub.Published.Count;
        Send(app, "5th-abc123");
        table.Pump();
        // Summaries from the first send are skipped, so the level of 4, at index 9, must come from
        // one built after the edit.
        Assert.Contains(table.Hub.Published.Skip(before), p => p.Text.Split('|')[9] == "4");
    }

    [Fact]
    public void AHandOffListener_IsGoneOnceItsChannelIsLeft()
    {
        using var table = new Table();
        var app = table.Player("Mara");
        Send(app, "5th-abc123");
        table.Pump();
        int summaries = table.Hub.Published.Count(p => p.Channel == "5th-abc123");
        // A hand-off publishes its summary when a subscription comes up. Were its listener still
        // there, the tavern's subscription would set it off again, and the tavern would receive a
        // summary beside the arrival.
        Table.Join(app, "tavern");
        table.Pump();
        Assert.Equal(summaries, table.Hub.Published.Count(p => p.Channel == "5th-abc123"));
        Assert.Equal(["Connection successful: Mara"], table.Hub.Published.Where(p => p.Channel == "tavern").Select(p => p.Text));
    }

    [Fact]
    public void InfoMaster_ShowsItsTextExactly()
    {
        using var app = new TestApp();
        app.Gm.InfoMaster();
        // The apostrophes around the line break are part of the shown text, so they must stay for
        // the match to hold.
        Assert.Equal("Now you can send your character to the app for Masters (Orvantel).'\n'Just enter a code provided by the Master, the code must have the following form 5th-xxxxxx.", app.Gm.MessageText);
    }
}
