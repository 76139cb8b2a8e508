/*
 * Builds the widgets used between fights: the slot bar for the spell pages and the dialogs for
 * short rest, long rest, conditions, casting and levelling up. PlayLayout.Build looks up the rest
 * card's widgets on the ability screen, which must already hold them, creates the others, and
 * returns them together in one PlayWidgets record, so callers need not search by name. Each dialog
 * record keeps the backdrop as its Panel, not the card its widgets were added to. Nothing here
 * reads or changes the character.
 */
using System.Globalization;
using Herobook.Ui;

namespace Herobook.Sheet;

/// <summary>The ability screen's card for rests and conditions.</summary>
public sealed record RestCard(Label HitDice, Button ShortRest, Button LongRest, Button Conditions, Label Summary);

/// <summary>
/// Text starts empty, and Die starts hidden with no options set, so a character with several kinds
/// of die needs the options filled in and the list activated.
/// </summary>
public sealed record ShortRestDialog(Panel Panel, Label Text, Dropdown Die, Button Spend, Button Done);

public sealed record LongRestDialog(Panel Panel, Label Text, Button Confirm, Button Cancel);

/// <summary>
/// Boxes follows Conditions.All, so Boxes[i] belongs to Conditions.All[i]. Concentration stays
/// outside that list, just as PlayState keeps it apart from its conditions. Level is the number
/// between Less and More; Exhaustion is the text below them.
/// </summary>
public sealed record ConditionsDialog(Panel Panel, IReadOnlyList<CheckBox> Boxes, Label Level, Label Exhaustion, Button Less, Button More, CheckBox Concentration, Button Done);

/// <summary>Asks which slot a spell of level 1 or higher is cast with, before it rolls.</summary>
public sealed record CastDialog(Panel Panel, Label Title, Label Text, IReadOnlyList<Button> Levels, Button Without, Button Cancel);

/// <summary>The slots of the spell page shown, as pips: a filled pip is a slot left.</summary>
public sealed record SlotBar(Panel Panel, Label Text, IReadOnlyList<Button> Pips);

/// <summary>One level taken: the class it goes to, its hit points, and the choices the level brings, each row shown
/// only when the level has it.</summary>
public sealed record LevelUpDialog(Panel Panel, Label Title, Dropdown Class, Label ClassNote, Button Average, Button Roll, Label HitPoints,
    Panel SubclassRow, Dropdown Subclass, Panel ImprovementRow, Dropdown Ability1, Dropdown Ability2,
    Panel SpellRow, Label SpellCaption, IReadOnlyList<Dropdown> Spells, Label Features, Label Problem, Button Confirm, Button Cancel);

/// <summary>What the sheet shows for play between fights: the rest card's widgets, the dialogs over the sheet,
/// and the slot bar above the spell pages (a panel of its own, so the spells screen's lists stay as they are).</summary>
public sealed record PlayWidgets(RestCard Card, ShortRestDialog ShortRest, LongRestDialog LongRest, ConditionsDialog Conditions, CastDialog Cast, SlotBar Slots,
    Button LevelUpButton, LevelUpDialog LevelUp);

public static class PlayLayout
{
    /// <summary>
    /// Each pip takes 76 of the bar's 1040 and the text gets what is left, so a tenth pip would cut
    /// the text's width from 306 to 230.
    /// </summary>
    public const int MaxPips = 9;

    /// <summary>
    /// Invariant digits keep widget names such as slotPip3 the same under any culture.
    /// </summary>
    private static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    public static PlayWidgets Build(Panel sheet, Panel screens, Panel ability)
    {
        // These are found, not made, so a widget renamed on the ability screen must be renamed
        // here too.
        var card = new RestCard(ability.Get<Label>("hitDiceLeft"), ability.Get<Button>("shortRest"), ability.Get<Button>("longRest"),
            ability.Get<Button>("openConditions"), ability.Get<Label>("conditionsSummary"));

        // Under the spell pages' level buttons; the pages start lower to leave it room.
        var bar = screens.AddPanel("slotBar", 20, 245, 1040, 90, Style.Card, shown: false);
        var pips = new List<Button>();
        for (int i = 0; i < MaxPips; i++)
        {
            pips.Add(bar.AddButton("slotPip" + N(i), "", 20 + i * 76, 12, 66, 66, Style.Primary, 24));
        }
        // Starts 10 past the pips' columns, at 20 + 9 * 76 + 10 = 714. The 50 in the width is that
        // 20 and 10 plus a right margin of 20, giving 306 and an end at 1020.
        var slotText = bar.AddLabel("", 20 + MaxPips * 76 + 10, 0, 1040 - (50 + MaxPips * 76), 90, 32, Style.Body, TextAlign.Right, "slotsText");
        slotText.ShrinkToFit = true;

        var shortCard = SheetDialogsLayout.Dialog(sheet, "shortRestDialog", 620);
        shortCard.AddLabel("Short rest", 60, 40, 840, 70, 48, Style.Title, TextAlign.Center);
        var shortText = shortCard.AddLabel("", 60, 130, 840, 200, 36, Style.Body, TextAlign.Center, "shortRestText");
        shortText.Wrap = true;
        // Which die to spend, for a character with several kinds; hidden otherwise.
        var die = shortCard.Add(new Dropdown { Name = "shortRestDie", Rect = new Rect(60, 340, 840, 90), FontSize = 40 });
        die.SetActive(false);
        var spend = shortCard.AddButton("spendHitDie", "Spend a hit die", 60, 440, 400, 120, Style.Primary, 40);
        var shortDone = shortCard.AddButton("finishShortRest", "Done", 500, 440, 400, 120, Style.Tab, 40);
        // The confirming button goes first and the dismissing one second, an order the later
        // dialogs share.
        shortCard.Backdrop().Answers(spend, shortDone);

        var longCard = SheetDialogsLayout.Dialog(sheet, "longRestDialog", 760);
        longCard.AddLabel("Long rest?", 60, 40, 840, 70, 48, Style.Title, TextAlign.Center);
        var longText = longCard.AddLabel("", 60, 130, 840, 420, 34, Style.Body, TextAlign.Left, "longRestText");
        longText.Wrap = true;
        var rest = longCard.AddButton("confirmLongRest", "Rest", 60, 580, 400, 120, Style.Primary, 42);
        var notNow = longCard.AddButton("cancelLongRest", "Not now", 500, 580, 400, 120, Style.Tab, 42);
        longCard.Backdrop().Answers(rest, notNow);

        var condCard = SheetDialogsLayout.Dialog(sheet, "conditionsDialog", 1700);
        condCard.AddLabel("Conditions", 40, 30, 640, 70, 48, Style.Title);
        var condDone = condCard.AddButton("closeConditions", "Done", 700, 30, 220, 80, Style.Primary, 36);
        condCard.Backdrop().Answers(condDone, condDone);
        // Each condition takes 108; the 100 and 300 cover what follows. With n conditions the
        // exhaustion block starts at 140 + 108n and its text ends 240 lower, at 380 + 108n,
        // leaving 20 spare. A changed step of y below must be matched in this sum.
        var list = condCard.AddScroll("conditionsList", 0, 130, 960, 1550, 100 + Conditions.All.Length * 108 + 300);
        var boxes = new List<CheckBox>();
        float y = 10;
        foreach (var c in Conditions.All)
        {
            boxes.Add(list.AddCheck("condition" + c.Name, c.Name, 40, y, 420, 60, 36));
            var reminder = list.AddLabel(c.Reminder, 90, y + 56, 830, 44, 26, Style.Muted);
            reminder.ShrinkToFit = true;
            y += 108;
        }
        var concentration = list.AddCheck("concentrating", "Concentrating on a spell", 40, y, 840, 60, 36);
        list.AddLabel("Damage asks for a Constitution save: DC 10, or half the damage if that is more.", 90, y + 56, 830, 44, 26, Style.Muted).ShrinkToFit = true;
        y += 130;
        list.AddLabel("Exhaustion", 40, y, 400, 60, 36, Style.Heading);
        var less = list.AddButton("exhaustionDown", "-", 560, y - 5, 110, 80, Style.Tab, 44);
        var more = list.AddButton("exhaustionUp", "+", 810, y - 5, 110, 80, Style.Tab, 44);
        var level = list.AddLabel("", 680, y, 120, 70, 44, Style.Big, TextAlign.Center, "exhaustionLevel");
        var exhaustion = list.AddLabel("", 40, y + 90, 880, 150, 28, Style.Muted, TextAlign.Left, "exhaustionText");
        exhaustion.Wrap = true;

        var castCard = SheetDialogsLayout.Dialog(sheet, "castDialog", 1000);
        var castTitle = castCard.AddLabel("", 60, 40, 840, 70, 44, Style.Title, TextAlign.Center, "castTitle");
        castTitle.ShrinkToFit = true;
        var castText = castCard.AddLabel("", 60, 120, 840, 100, 32, Style.Body, TextAlign.Center, "castText");
        castText.Wrap = true;
        var levels = new List<Button>();
        for (int l = 1; l <= 9; l++)
        {
            int i = l - 1;
            // Three to a row, with i / 3 rounding down before it is multiplied. Level 5 has i = 4,
            // so x = 60 + 290 = 350 and y = 250 + 150 = 400. In the list a level sits at its
            // number minus one.
            levels.Add(castCard.AddButton("castLevel" + N(l), "Level " + N(l), 60 + i % 3 * 290, 250 + i / 3 * 150, 260, 120, Style.Primary, 34));
        }
        var without = castCard.AddButton("castWithoutSlot", "Roll without a slot", 60, 720, 840, 100, Style.Tab, 34);
        var cancelCast = castCard.AddButton("cancelCast", "Cancel", 60, 850, 840, 100, Style.Tab, 34);
        // No single button means yes here, since a cast can go ahead with any of nine levels or
        // without a slot, so the confirming place is null.
        castCard.Backdrop().Answers(null, cancelCast);

        var levelUp = LevelUp(sheet);

        return new PlayWidgets(card,
            new ShortRestDialog(shortCard.Backdrop(), shortText, die, spend, shortDone),
            new LongRestDialog(longCard.Backdrop(), longText, rest, notNow),
            new ConditionsDialog(condCard.Backdrop(), boxes, level, exhaustion, less, more, concentration, condDone),
            new CastDialog(castCard.Backdrop(), castTitle, castText, levels, without, cancelCast),
            new SlotBar(bar, slotText, pips), ability.Get<Button>("levelUp"), levelUp);
    }

    /// <summary>
    /// Sets how many spell lists LevelUpDialog.Spells holds; the row's height follows, at 60 + 6 *
    /// 140 = 900.
    /// </summary>
    public const int MaxSpellPicks = 6;

    /// <summary>
    /// Puts the choices in scrolling rows and keeps the title, problem text and buttons fixed
    /// around them. The subclass, improvement and spell rows are returned so they can be hidden for
    /// a level without them.
    /// </summary>
    private static LevelUpDialog LevelUp(Panel sheet)
    {
        var card = SheetDialogsLayout.Dialog(sheet, "levelUpDialog", 1720);
        var title = card.AddLabel("", 40, 30, 880, 70, 48, Style.Title, TextAlign.Left, "levelUpTitle");
        title.ShrinkToFit = true;
        var view = card.AddScroll("levelUpScroll", 0, 120, 960, 1400, 1400);
        var stack = view.AddPanel("levelUpRows", 0, 0, 960, 1400);
        // Rows are added at y 0 and rely on Stack to set them one below another, 16 apart, in the
        // order added. All six together need 1910 + 5 * 16 = 1990, more than the 1400 in view, so
        // the stack sits in a scroll.
        stack.Stack = 16;
        // A caption and its list take 134 from y: 40, a gap of 4, then 90. That is why the class
        // note starts at 140 and the second ability at 200, after the first ends at 194.
        Dropdown List(Panel row, string caption, string name, IEnumerable<string> options, float y = 0)
        {
            row.AddLabel(caption, 46, y, 870, 40, 30, Style.Caption);
            var d = row.Add(new Dropdown { Name = name, Rect = new Rect(40, y + 44, 880, 90), FontSize = 40 });
            d.SetOptions(options);
            return d;
        }
        var classRow = stack.AddPanel("", 0, 0, 960, 200);
        var cls = List(classRow, "Class for this level", "levelUpClass", ["Choose a class"]);
        var note = classRow.AddLabel("", 46, 140, 870, 56, 28, Style.Muted, TextAlign.Left, "levelUpClassNote");
        note.Wrap = true;
        note.ShrinkToFit = true;

        var hpRow = stack.AddPanel("", 0, 0, 960, 220);
        hpRow.AddLabel("Hit points", 46, 0, 870, 50, 36, Style.Heading);
        var average = hpRow.AddButton("levelUpAverage", "Take the average", 40, 56, 420, 100, Style.Primary, 36);
        var roll = hpRow.AddButton("levelUpRoll", "Roll the die", 500, 56, 420, 100, Style.Tab, 36);
        var hp = hpRow.AddLabel("", 46, 166, 870, 50, 32, Style.Body, TextAlign.Left, "levelUpHitPoints");
        hp.ShrinkToFit = true;

        var subRow = stack.AddPanel("", 0, 0, 960, 140);
        var sub = List(subRow, "Subclass", "levelUpSubclass", ["Choose one"]);

        var asiRow = stack.AddPanel("", 0, 0, 960, 330);
        asiRow.AddLabel("Ability score improvement: two +1s, or the same ability twice for +2 (20 at most)", 46, 0, 870, 60, 28, Style.Muted).Wrap = true;
        // The prompt takes index 0, so entry k of Rules.Abilities.Names is option k + 1. Both
        // lists offer the same abilities, because picking one twice is how it gets +2.
        string[] abilities = ["Choose an ability", .. Rules.Abilities.Names];
        var a1 = List(asiRow, "First +1", "levelUpAbility1", abilities, 60);
        var a2 = List(asiRow, "Second +1", "levelUpAbility2", abilities, 200);

        var spellRow = stack.AddPanel("", 0, 0, 960, 60 + MaxSpellPicks * 140);
        var spellCaption = spellRow.AddLabel("New spells", 46, 0, 870, 50, 36, Style.Heading, TextAlign.Left, "levelUpSpellCaption");
        spellCaption.ShrinkToFit = true;
        var spells = new List<Dropdown>();
        for (int i = 0; i < MaxSpellPicks; i++)
        {
            // Holds only its prompt until the spells on offer are set through
            // LevelUpDialog.Spells.
            var d = spellRow.Add(new Dropdown { Name = "levelUpSpell" + N(i), Rect = new Rect(40, 60 + i * 140, 880, 90), FontSize = 40 });
            d.SetOptions(["Choose a spell"]);
            spells.Add(d);
        }

        var featureRow = stack.AddPanel("", 0, 0, 960, 120);
        featureRow.AddLabel("What this level brings", 46, 0, 870, 50, 36, Style.Heading);
        var features = featureRow.AddLabel("", 46, 56, 870, 60, 30, Style.Body, TextAlign.Left, "levelUpFeatures");
        features.Wrap = true;
        features.Grow = true;

        // Belongs to the card, not the stack, so it stays in view however far the rows are
        // scrolled. It starts at 1520, where the scroll ends, and stops 10 above the buttons.
        var problem = card.AddLabel("", 40, 1520, 880, 60, 30, Style.Danger, TextAlign.Left, "levelUpProblem");
        problem.Wrap = true;
        problem.ShrinkToFit = true;
        var confirm = card.AddButton("confirmLevelUp", "Take the level", 40, 1590, 430, 110, Style.Primary, 38);
        var cancel = card.AddButton("cancelLevelUp", "Not now", 490, 1590, 430, 110, Style.Tab, 38);
        card.Backdrop().Answers(null, cancel);
        return new LevelUpDialog(card.Backdrop(), title, cls, note, average, roll, hp, subRow, sub, asiRow, a1, a2, spellRow, spellCaption, spells,
            features, problem, confirm, cancel);
    }
}
