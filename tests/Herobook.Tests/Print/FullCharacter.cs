/*
 * Builds the one filled-in character that the print tests share, along with the expected texts to
 * look for in the PDF. Open starts a test app, sets up printing, opens the sheet and calls Fill,
 * which writes the widgets and saves nothing. The arrays are both the input of Fill and the
 * expectation of the tests, so a change here moves both sides. Values that the tests spell out
 * themselves, such as the scores, have to be changed there too.
 */
using Herobook.App;
using Herobook.Print;

namespace Herobook.Tests.Print;

/// <summary>A fifth-level high-elf wizard with every screen of the sheet filled, made through the controller as a
/// player would, and printing set up with the DejaVu faces.</summary>
internal static class FullCharacter
{
    public const string Name = "Thalia";

    /// <summary>
    /// Damage is what the sheet should print from dice and bonus, 1D6 and -1 giving 1D6-1; Fill
    /// does not enter it.
    /// </summary>
    public static readonly (string Title, string ToHit, string Dice, string Bonus, string Damage)[] Attacks =
    [
        ("Quarterstaff - Bludgeoning", "2", "1D6", "-1", "1D6-1"),
        ("Light crossbow - Piercing", "6", "1D8", "+3", "1D8+3"),
        ("Dagger - Piercing", "6", "1D4", "+3", "1D4+3"),
    ];

    /// <summary>Level, title, to-hit as the sheet has it, dice, bonus, prepared.</summary>
    public static readonly (int Level, string Title, string ToHit, string Dice, string Bonus, bool Prepared)[] Spells =
    [
        (0, "Fire Bolt - Fire", "7", "2D10", "+0", false),
        (0, "Mage Hand", "0", "0D0", "+0", false),
        (0, "Ray of Frost - Cold", "7", "2D8", "+0", false),
        (1, "Magic Missile - Force", "0", "3D4", "+3", true),
        (1, "Shield", "0", "0D0", "+0", true),
        (1, "Sleep", "0", "5D8", "+0", false),
        (2, "Misty Step", "0", "0D0", "+0", true),
        (2, "Scorching Ray - Fire", "7", "2D6", "+0", false),
        (3, "Fireball - Fire", "DC 15 DEX", "8D6", "+0", true),
        (3, "Counterspell", "0", "0D0", "+0", false),
    ];

    public static readonly string[] Personality =
    [
        "I quote old scrolls at the worst moments.",
        "Knowledge is the path to power and self-improvement.",
        "The library of Saltmere took me in when nobody else would.",
        "I overlook obvious solutions in favour of complicated ones.",
    ];

    /// <summary>
    /// Numbers start at 1 and have at least two digits, so 160 lines end with "Item 160". The goods
    /// repeat every eight lines: Item 01 takes index 1, "ink and quill", and Item 08 wraps to index
    /// 0, "spellbook".
    /// </summary>
    public static string[] Inventory(int count) =>
        [.. Enumerable.Range(1, count).Select(i => $"Item {i:00}: " + Goods[i % Goods.Length])];

    private static readonly string[] Goods =
        ["spellbook", "ink and quill", "component pouch", "rope, hempen (50 feet)", "bedroll", "rations (1 day)", "waterskin", "tinderbox"];

    public static PdfFonts Fonts()
    {
        const string dir = "/usr/share/fonts/truetype/dejavu";
        var fonts = new PdfFonts(Path.Combine(dir, "DejaVuSans.ttf"), Path.Combine(dir, "DejaVuSans-Bold.ttf"), Path.Combine(dir, "DejaVuSerif-Bold.ttf"));
        // Checked here so that a machine without the fonts fails with the package to install, not
        // with a print error later on.
        Assert.True(File.Exists(fonts.Regular), "The tests print with DejaVu: apt-get install fonts-dejavu-core");
        return fonts;
    }

    /// <summary>
    /// Made at first use and then shared by the tests that print with the ordinary faces, so the
    /// fonts need not be set up for each one.
    /// </summary>
    private static SheetPdf? writer;
    public static SheetPdf Writer => writer ??= new SheetPdf(Fonts());

    /// <summary>The app with the sheet open and printing into a folder of its own under the test folder.</summary>
    public static TestApp Open(int inventoryLines = 30, Paper paper = Paper.A4, string features = "")
    {
        var app = new TestApp([Name]);
        // The "printed" folder lies inside the app's own test folder, so each test's PDF is kept
        // apart although the writer is shared.
        app.Gm.UsePrinting(new PrintSettings(Writer, Path.Combine(app.Dir, "printed"), paper));
        app.Gm.AbrirPersonaje(Name);
        app.Click("abrirArchivo");
        Fill(app, inventoryLines, features);
        return app;
    }

    public static void Fill(TestApp app, int inventoryLines, string features)
    {
        foreach (var (field, value) in new[]
        {
            ("characterName", Name), ("characterClass", "Wizard"), ("race", "High Elf"), ("generalField4", "Sage"),
            ("generalField5", "Neutral good"), ("generalField23", "Robin"), ("experiencePoints", "6500"), ("level", "5"),
            ("strengthScore", "8"), ("dexterityScore", "16"), ("constitutionScore", "14"), ("intelligenceScore", "18"),
            ("wisdomScore", "12"), ("charismaScore", "10"), ("generalField9", "13"), ("speed", "30"),
            ("hitPointMaximum", "32"), ("currentHitPoints", "27"), ("generalField18", "5"),
        })
        {
            app.Type(field, value);
        }
        // With level 5 the proficiency bonus is +3, so this save becomes 4 + 3 = +7, and the
        // Wisdom save 1 + 3 = +4.
        app.Check("intelligenceSaveProficient").IsOn = true;
        app.Check("wisdomSaveProficient").IsOn = true;
        foreach (var skill in new[] { "arcana", "history", "investigation", "perception" })
        {
            app.Check(skill + "Proficient").IsOn = true;
        }
        // Expertise in Arcana, as the side file keeps it.
        app.Click("arcanaExpertise");
        app.Check("deathSaveSuccess1").IsOn = true;
        app.Check("deathSaveFailure1").IsOn = true;
        app.Check("deathSaveFailure2").IsOn = true;
        for (int i = 0; i < Attacks.Length; i++)
        {
            var a = Attacks[i];
            GameManager.SetEntry(app.Gm.AttackEntries[i], a.Title, a.ToHit, a.Dice, a.Bonus);
        }
        app.Gm.WholeSheetPass(() =>
        {
            var fields = app.Gm.SpellPageFields;
            fields[0].Text = "Wizard";
            fields[1].Text = "Intelligence";
            fields[2].Text = "15 / +7";
            // Slots and used for levels 1 to 3.
            (string, string)[] slots = [("4", "1"), ("3", "0"), ("2", "2")];
            for (int l = 0; l < slots.Length; l++)
            {
                // Each level has two fields in a row from index 3 on, slots and then used: level 1
                // takes 3 and 4, level 3 takes 7 and 8.
                fields[3 + l * 2].Text = slots[l].Item1;
                fields[4 + l * 2].Text = slots[l].Item2;
            }
            // Counts the spells placed so far at each level, so that Spells need not be sorted by
            // level.
            var next = new int[10];
            foreach (var s in Spells)
            {
                // Each level owns 13 entries in one flat list. Shield, the second spell of level
                // 1, lands at 1 x 13 + 1 = 14.
                int at = s.Level * 13 + next[s.Level]++;
                GameManager.SetEntry(app.Gm.SpellEntries[at], s.Title, s.ToHit, s.Dice, s.Bonus);
                // Cantrips have no prepared mark, so the marks start at level 1 and run 13 behind
                // the entries: Shield's entry 14 has mark 1.
                if (s.Level > 0)
                {
                    app.Gm.SpellMarks[at - 13].SetIsOnWithoutNotify(s.Prepared);
                }
            }
        });
        string[] coins = ["12", "45", "0", "150", "3"];
        for (int i = 0; i < coins.Length; i++)
        {
            app.Gm.EquipmentFields[i].Text = coins[i];
        }
        app.Gm.EquipmentFields[5].Text = "38 lb";
        app.Gm.EquipmentFields[6].Text = "120 lb";
        app.Gm.EquipmentFields[7].Text = "Ring of Protection";
        // One item to a line; the inventory tests look for each of these lines whole in the PDF.
        app.Gm.EquipmentText.Text = string.Join("\n", Inventory(inventoryLines));
        for (int i = 0; i < Personality.Length; i++)
        {
            // The misc fields are filled by position: 0 to 3 the personality texts, 4 to 9 the
            // looks, 10 to 12 the three single texts below.
            app.Gm.MiscFields[i].Text = Personality[i];
        }
        string[] looks = ["142", "5 ft 6 in", "120 lb", "Violet", "Pale", "Silver"];
        for (int i = 0; i < looks.Length; i++)
        {
            app.Gm.MiscFields[4 + i].Text = looks[i];
        }
        app.Gm.MiscFields[10].Text = "Ilsen";
        app.Gm.MiscFields[11].Text = "The Keepers of the Tome";
        app.Gm.MiscFields[12].Text = "Researcher: I know where to find lore.";
        app.Gm.TraitsText.Text = "Darkvision 60 ft.\nFey Ancestry.\nTrance.\nLanguages: Common, Elvish, Draconic.";
        // An empty argument means the three standard lines, one of which, "Sculpt Spells.", the
        // section test looks for.
        app.Gm.FeaturesText.Text = features.Length > 0 ? features : "Arcane Recovery.\nEvocation Savant.\nSculpt Spells.";
        app.Gm.NotesText.Text = "Owes the harbourmaster 20 gp.";
    }
}
