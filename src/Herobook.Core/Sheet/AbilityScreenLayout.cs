/*
 * Builds the ability screen's widget tree and returns its panel; it attaches no handlers and keeps
 * no state. Build lays seven cards down one scroll view, then adds fields, labels, check boxes and
 * buttons as siblings of those cards, placed by each card's top constant plus an offset. The
 * Fields table supplies the text fields, and its Kind column picks how each one is made and
 * styled. Creation order matters for fields and check boxes, because CharacterFile stores them as
 * bare lines without names and CharacterFileReaders cuts older layouts by counting from the end of
 * each list.
 */
using Herobook.Rules;
using Herobook.Ui;

namespace Herobook.Sheet;

/// <summary>The ability screen: identity, combat numbers, the six abilities, hit points, death saves
/// and the quick d20. Widgets are created in file order; their places on screen are free.</summary>
public static class AbilityScreenLayout
{
    // Card tops inside the scrolled content.
    private const float Identity = 20, Combat = 700, Scores = 1040, Hp = 2140, Rest = 2590, Death = 3070, Quick = 3370;
    /// <summary>
    /// The last card ends at 3370 + 370 = 3740, which leaves 30 units below it. This must grow when
    /// a card is added or made taller, or the bottom of the content lies outside the scrolled
    /// height.
    /// </summary>
    public const float ContentHeight = 3770;
    /// <summary>
    /// One ability's row: the score field is 130 high and starts 10 down, so 20 units separate it
    /// from the next row.
    /// </summary>
    private const float RowH = 160;

    /// <summary>
    /// The first 100 units of the card hold its heading and the column captions. Row 0 starts at
    /// 1140 and row 5 at 1940, ending at 2100, just inside the card's end at 2120.
    /// </summary>
    private static float ScoreRowY(int k) => Scores + 100 + k * RowH;

    /// <summary>
    /// Read twice for each field in Build: once to choose the Add call with its size and alignment,
    /// once to choose the style.
    /// </summary>
    private enum Kind
    {
        /// <summary>
        /// The default for a FieldSpec that names no kind; both switches reach it through their
        /// last arm, as would a new kind given no arm of its own.
        /// </summary>
        Plain,
        Stat,
        Score,
        Name,
    }

    /// <summary>
    /// One row of the Fields table, with X and Y measured in the scrolled content rather than from
    /// the card. Caption is read only for Stat and Plain; Name and Score go through AddField, so a
    /// caption written there would never show.
    /// </summary>
    private sealed record FieldSpec(string Name, string Caption, string Placeholder, bool Integer, float X, float Y, float W, int Limit, Kind Kind = Kind.Plain);

    // Stat boxes: four columns of 235 units.
    private static float Col(int i) => 40 + i * 250;

    /// <summary>Text fields 0-23 in file order, with their places. The reset copies each placeholder in as
    /// the field's value, so free-text fields that have a caption keep an empty one.</summary>
    private static readonly FieldSpec[] Fields =
    [
        new("characterName", "", "Character name", false, 40, Identity + 70, 1000, 60, Kind.Name),
        new("level", "Level", "1", true, 40, Identity + 200, 170, 3),
        new("characterClass", "Class", "", false, 230, Identity + 200, 400, 40),
        new("race", "Race", "", false, 650, Identity + 200, 390, 40),
        new("generalField4", "Background", "", false, 40, Identity + 350, 490, 40),
        new("generalField5", "Alignment", "", false, 550, Identity + 350, 490, 40),
        new("proficiencyBonus", "Proficiency", "2", true, Col(3), Combat + 80, 235, 3, Kind.Stat),
        new("experiencePoints", "Experience", "0", true, 40, Identity + 500, 320, 9),
        new("hitPointMaximum", "Maximum", "10", true, Col(0), Hp + 80, 235, 6, Kind.Stat),
        new("generalField9", "Armor class", "10", false, Col(0), Combat + 80, 235, 4, Kind.Stat),
        new("initiativeBonus", "Initiative", "0", true, Col(1), Combat + 80, 235, 4, Kind.Stat),
        new("speed", "Speed", "30", false, Col(2), Combat + 80, 235, 6, Kind.Stat),
        new("strengthScore", "", "10", true, 40, ScoreRowY(0) + 10, 170, 3, Kind.Score),
        new("dexterityScore", "", "10", true, 40, ScoreRowY(1) + 10, 170, 3, Kind.Score),
        new("constitutionScore", "", "10", true, 40, ScoreRowY(2) + 10, 170, 3, Kind.Score),
        new("intelligenceScore", "", "10", true, 40, ScoreRowY(3) + 10, 170, 3, Kind.Score),
        new("wisdomScore", "", "10", true, 40, ScoreRowY(4) + 10, 170, 3, Kind.Score),
        new("charismaScore", "", "10", true, 40, ScoreRowY(5) + 10, 170, 3, Kind.Score),
        new("generalField18", "Temporary", "0", false, Col(2), Hp + 80, 235, 6, Kind.Stat),
        new("currentHitPoints", "Current", "10", true, Col(1), Hp + 80, 235, 6, Kind.Stat),
        // Empty placeholder: the reset copies it in, and an empty amount counts as 0.
        new("hitPointChange", "Amount", "", true, 40, Hp + 260, 300, 6),
        new("nextLevelExperience", "Next level", "300", false, 380, Identity + 500, 300, 9),
        // Room for several classes' dice ("3d10+1d6").
        new("generalField22", "Hit dice", "1d8", false, Col(3), Hp + 80, 235, 24, Kind.Stat),
        new("generalField23", "Player", "", false, 700, Identity + 500, 340, 40),
    ];

    /// <summary>
    /// Adds the screen under the given parent. Everything but the scroll view itself goes into the
    /// scroll view, so the offsets below may run past the screen's height.
    /// </summary>
    public static Panel Build(Widget screens)
    {
        var screen = screens.AddPanel("canvasHabilidades", 0, 0, 1080, SheetLayout.ScreenHeight, Style.Screen);
        var general = screen.Add(new ScrollView
        {
            Name = "canvasGeneral",
            Rect = new Rect(0, 0, 1080, SheetLayout.ScreenHeight),
            ContentHeight = ContentHeight,
        });

        // Card backgrounds and headings first, so they sit under the controls.
        Card(general, "Character", Identity, 660);
        // Each height stops 20 units short of the next card's top: 700 + 320 = 1020, and Abilities
        // starts at 1040. Changing a height therefore means moving every top constant after it.
        Card(general, "Combat", Combat, 320);
        Card(general, "Abilities", Scores, 1080);
        Card(general, "Hit points", Hp, 430);
        Card(general, "Between fights", Rest, 460);
        Card(general, "Death saves", Death, 280);
        Card(general, "Quick d20", Quick, 370);

        // Inspiration is the screen's first button.
        general.AddButton("inspirationButton", "Inspiration", 740, Combat + 12, 300, 60, Style.Tab, 32, "star");

        // New fields can't simply be appended or inserted. With 24 fields the layout "1" reader
        // fills the first 24 - 5 = 19, up to generalField18, and the oldest reader the first 18,
        // up to charismaScore; a 25th would shift both cuts. The name must also stay first, where
        // CharacterFile.WithName replaces it.
        foreach (var f in Fields)
        {
            TextField field = f.Kind switch
            {
                Kind.Name => general.AddField(f.Name, f.Placeholder, f.X, f.Y, f.W, 110, f.Integer, f.Limit, 60),
                Kind.Score => general.AddField(f.Name, f.Placeholder, f.X, f.Y, f.W, 130, f.Integer, f.Limit, 64, TextAlign.Center),
                Kind.Stat => general.AddCaptioned(f.Caption, f.Name, f.Placeholder, f.X, f.Y, f.W, f.Integer, f.Limit, 56, 110, TextAlign.Center),
                _ => general.AddCaptioned(f.Caption, f.Name, f.Placeholder, f.X, f.Y, f.W, f.Integer, f.Limit, 42),
            };
            // Several classes' dice ("3d10+1d6") fit their box.
            field.ShrinkToFit = f.Name == "generalField22";
            // Set for every kind, so the style comes from this switch whichever Add call made the
            // field.
            field.Style = f.Kind switch
            {
                Kind.Name => Style.Title,
                Kind.Score or Kind.Stat => Style.Big,
                _ => Style.Default,
            };
        }

        // Column captions and, per ability, the modifier and saving-throw labels.
        general.AddLabel("score", 40, Scores + 60, 170, 36, 26, Style.Muted, TextAlign.Center);
        general.AddLabel("modifier", 230, Scores + 60, 150, 36, 26, Style.Muted, TextAlign.Center);
        general.AddLabel("proficient in save", 400, Scores + 60, 330, 36, 26, Style.Muted, TextAlign.Left);
        general.AddLabel("save", 740, Scores + 60, 110, 36, 26, Style.Muted, TextAlign.Center);
        for (int k = 0; k < 6; k++)
        {
            float y = ScoreRowY(k);
            // "+0" agrees with the starting score of 10, for which Modifiers.For gives 0. Row k is
            // tied to its score field by position alone, so Abilities.Keys has to run in the same
            // order as the six score rows in Fields.
            general.AddLabel("+0", 230, y + 10, 150, 130, 60, Style.Big, TextAlign.Center, Abilities.Keys[k] + "ModifierLabel");
            general.AddLabel("+0", 740, y + 25, 110, 100, 46, Style.Value, TextAlign.Center, Abilities.Keys[k] + "SaveLabel");
        }

        // Check boxes in file order: saving throws 0-5 (their captions name the abilities in roll texts),
        // death-save successes 6-8 and failures 9-11, then the quick-d20 selectors 12-17.
        for (int k = 0; k < 6; k++)
        {
            // Only the key goes into the widget's name; the box shares its row, and its 25-unit
            // offset, with the save label and the Roll button.
            general.AddCheck(Abilities.Keys[k] + "SaveProficient", Abilities.Names[k], 400, ScoreRowY(k) + 25, 330, 100, 40);
        }
        // All three successes are created before any failure, although the two rows are drawn one
        // above the other; mixing them in one loop would swap marks in saved files.
        for (int i = 0; i < 3; i++)
        {
            general.AddCheck("deathSaveSuccess" + (i + 1), "", 300 + i * 110, Death + 80, 90, 80);
        }
        for (int i = 0; i < 3; i++)
        {
            general.AddCheck("deathSaveFailure" + (i + 1), "", 300 + i * 110, Death + 175, 90, 80);
        }
        // These six have to stay last. The layout "1" reader takes all but the last six of the 18
        // boxes, so a box created after them would make it read one selector from a line that
        // holds a skill box.
        for (int k = 0; k < 6; k++)
        {
            general.AddCheck("d20Selector" + k, Abilities.Short[k], 40 + k * 168, Quick + 120, 160, 80, 34);
        }
        general.AddLabel("Successes", 60, Death + 80, 230, 80, 34, Style.Caption);
        general.AddLabel("Failures", 60, Death + 175, 230, 80, 34, Style.Caption);

        // Roll buttons.
        for (int k = 0; k < 6; k++)
        {
            // The name ends in the ability's index, 0 to 5, not its key, so reordering the
            // abilities changes which one a button name stands for.
            general.AddButton("lanzarHab" + k, "Roll", 870, ScoreRowY(k) + 25, 170, 100, Style.Primary, 38);
        }
        // Belongs under the Initiative box, hence the same column and width; it ends at 1005,
        // inside the Combat card's end at 1020.
        general.AddButton("lanzarIniciativa", "Roll", Col(1), Combat + 245, 235, 60, Style.Tab, 32);
        // Heal and Damage stand in one row with the Amount field, which spans 40 to 340; the
        // buttons take 380 to 690 and 730 to 1040.
        general.AddButton("hpSuma", "Heal", 380, Hp + 302, 310, 100, Style.Primary, 40);
        general.AddButton("hpResta", "Damage", 730, Hp + 302, 310, 100, Style.Danger, 40);
        general.AddButton("lanzamientoMuerte", "Roll save", 680, Death + 100, 340, 130, Style.Primary, 40);
        general.AddButton("lanzarDado20", "Roll d20", 40, Quick + 230, 330, 110, Style.Primary, 40);
        // Rests and conditions: buttons and labels only, so the screen's saved fields and boxes stay as they are.
        general.AddLabel("", 40, Rest + 70, 1000, 50, 34, Style.Body, TextAlign.Left, "hitDiceLeft");
        general.AddButton("shortRest", "Short rest", 40, Rest + 140, 310, 100, Style.Tab, 38);
        general.AddButton("longRest", "Long rest", 380, Rest + 140, 310, 100, Style.Tab, 38);
        general.AddButton("openConditions", "Conditions", 730, Rest + 140, 310, 100, Style.Tab, 38);
        general.AddButton("levelUp", "Level up", 40, Rest + 330, 1000, 100, Style.Tab, 38);
        var summary = general.AddLabel("No conditions.", 40, Rest + 255, 1000, 50, 30, Style.Muted, TextAlign.Left, "conditionsSummary");
        // Several conditions can apply at once, and the label has only one 50-unit line between
        // the rest buttons and Level up.
        summary.ShrinkToFit = true;
        general.AddLabel("Tick one ability, then roll.", 40, Quick + 70, 1000, 40, 28, Style.Muted, TextAlign.Left, "d20Hint");
        general.AddLabel("Check", 400, Quick + 228, 120, 55, 28, Style.Muted);
        general.AddLabel("Save", 400, Quick + 288, 120, 55, 28, Style.Muted);
        // Both result labels start empty and are named, so a roll's text can be put in them later;
        // they line up with the Check and Save captions to their left.
        general.AddLabel("", 520, Quick + 228, 520, 55, 34, Style.Value, TextAlign.Left, "d20CheckResultLabel");
        general.AddLabel("", 520, Quick + 288, 520, 55, 34, Style.Value, TextAlign.Left, "d20SaveResultLabel");
        return screen;
    }

    /// <summary>
    /// The heading is a child of the card, so 24 and 14 count from the card's corner. The card is
    /// 1040 wide from x 20, leaving equal margins on the 1080-wide screen.
    /// </summary>
    private static void Card(Widget parent, string title, float y, float h)
    {
        var card = parent.AddPanel("", 20, y, 1040, h, Style.Card);
        card.AddLabel(title, 24, 14, 700, 50, 36, Style.Heading);
    }
}
