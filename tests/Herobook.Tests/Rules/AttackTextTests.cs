/*
 * Checks the text side of attack entries without any screen. EntryText converts between the six
 * dialog fields and the four stored labels, and the two directions have to undo each other for a
 * well-formed entry. EntryRoll reads those labels into numbers or refuses them, then writes the
 * result as an attack with a d20 or as a saving throw with a DC. The same labels feed both
 * classes, so a change to their format has to be made in step.
 */
using Herobook.Rules;

namespace Herobook.Tests.Rules;

public class AttackTextTests
{
    /// <summary>
    /// Arguments follow the dialog order, faces before count, which is the reverse of the "2D6"
    /// label.
    /// </summary>
    private static EntryDialogFields Dialog(string name = "", string type = "", string attack = "", string faces = "", string count = "", string damage = "") =>
        new(name, type, attack, faces, count, damage);

    /// <summary>
    /// Blank fields get defaults: to hit 0, one die, one face and a bonus of +0. A typed count of 0
    /// is kept. A bonus gets a plus only when it has no sign yet, and a save is rewritten as "DC 13
    /// DEX" whatever its case or spacing.
    /// </summary>
    [Theory]
    [InlineData("", "", "", "", "", "", " - ", "0", "1D1", "+0")]
    [InlineData("Club", "", "", "", "2", "", "Club - ", "0", "2D1", "+0")]
    [InlineData("Club", "", "", "6", "", "", "Club - ", "0", "1D6", "+0")]
    [InlineData("Ray of Frost", "Cold Fire", "+5", "8", "1", "3", "Ray of Frost - ColdFire", "+5", "1D8", "+3")]
    [InlineData("Axe", "Slashing", "4", "12", "1", "-2", "Axe - Slashing", "4", "1D12", "-2")]
    [InlineData("Axe", "Slashing", "4", "12", "1", "+3", "Axe - Slashing", "4", "1D12", "+3")]
    [InlineData("Axe", "Slashing", "4", "12", "1", "-", "Axe - Slashing", "4", "1D12", "+-")]
    [InlineData("Breath Weapon", "Acid", "DC 13 DEX", "6", "2", "", "Breath Weapon - Acid", "DC 13 DEX", "2D6", "+0")]
    [InlineData("Breath Weapon", "Acid", " dc 13  dex ", "6", "2", "", "Breath Weapon - Acid", "DC 13 DEX", "2D6", "+0")]
    [InlineData("Web", "", "DC13 str", "1", "0", "", "Web - ", "DC 13 STR", "0D1", "+0")]
    public void ConfirmingADialog_WritesTheEntryLabels(string name, string type, string attack, string faces, string count, string damage,
        string title, string attackLabel, string dice, string damageLabel)
    {
        var entry = EntryText.FromDialog(Dialog(name, type, attack, faces, count, damage));
        Assert.Equal(new EntryLabels(title, attackLabel, dice, damageLabel), entry);
    }

    /// <summary>
    /// The last spaced " - " wins over a bare hyphen, so "Axe - Fire-Cold" keeps Fire-Cold whole.
    /// Only without it does a bare hyphen split the title, and a title with no hyphen is all name.
    /// </summary>
    [Theory]
    [InlineData("Longsword - Slashing", "Longsword", "Slashing")]
    [InlineData("Half-Orc Axe - Slashing", "Half-Orc Axe", "Slashing")]
    [InlineData("Axe - Fire-Cold", "Axe", "Fire-Cold")]
    [InlineData(" - ", "", "")]
    [InlineData("Dagger - ", "Dagger", "")]
    [InlineData(" - Fire", "", "Fire")]
    [InlineData("Fire-Bolt", "Fire", "Bolt")]
    [InlineData("Fire -Bolt", "Fire", "Bolt")]
    [InlineData("Attack name", "Attack name", "")]
    public void TitleSplit_TakesNameAndTypeApartAtTheLastSeparator(string title, string name, string type) =>
        Assert.Equal((name, type), EntryText.SplitTitle(title));

    /// <summary>
    /// The parts next to the last D count, so "1D2D3" gives 2 and 3.
    /// </summary>
    [Theory]
    [InlineData("2D6", "2", "6")]
    [InlineData("1D0", "1", "0")]
    [InlineData("8", "", "8")]
    [InlineData("1D2D3", "2", "3")]
    [InlineData("D4", "", "4")]
    public void DiceSplit_GivesCountAndFaces_AndAnEmptyCountWithoutD(string dice, string count, string faces) =>
        Assert.Equal((count, faces), EntryText.SplitDice(dice));

    /// <summary>
    /// Opening a dialog and saving it untouched must not alter the entry. The bonus shows this
    /// best: "+12" is displayed as "12" and regains its plus.
    /// </summary>
    [Theory]
    [InlineData("Longsword - Slashing", "5", "1D8", "+3")]
    [InlineData("Half-Orc Axe - Slashing", "0", "2D6", "-2")]
    [InlineData(" - ", "0", "1D1", "+0")]
    [InlineData("Fire Bolt - Fire", "+5", "2D10", "+0")]
    [InlineData("Dagger - ", "-1", "1D4", "+12")]
    [InlineData("Breath Weapon - Acid", "DC 13 DEX", "2D6", "+0")]
    [InlineData("Poison Spray - Poison", "DC 12 CON", "1D12", "+0")]
    public void UnchangedEdit_GivesBackTheSameEntry(string title, string attack, string dice, string damage)
    {
        var entry = new EntryLabels(title, attack, dice, damage);
        Assert.Equal(entry, EntryText.FromDialog(EntryText.ToDialog(entry)));
    }

    [Fact]
    public void Filling_DropsTheBonusPlus_AndRepairsAnEntryStoredWithTwoSigns()
    {
        Assert.Equal(Dialog("Axe", "Slashing", "5", "8", "1", "3"), EntryText.ToDialog(new("Axe - Slashing", "5", "1D8", "+3")));
        // Dropping the plus for display turns "+-2" into "-2", which is then saved with its one
        // sign.
        var twoSigns = new EntryLabels("Axe - Slashing", "5", "1D8", "+-2");
        Assert.Equal("-2", EntryText.FromDialog(EntryText.ToDialog(twoSigns)).DamageBonus);
    }

    /// <summary>
    /// The sum passed in already covers the dice rolled, doubled ones included, so only the bonus
    /// is added: 10 + 3 = 13. A 20 doubles the printed count and puts spaces around the plus.
    /// </summary>
    [Theory]
    [InlineData(12, 4, "Longsword - Slashing\nD20 = 17 | 1D8+3 = 7")]
    [InlineData(20, 10, "Longsword - Slashing\nD20 = 25 | 2D8 + 3 = 13")]
    public void RollText_ForNormalAndCriticalHits(int d20, long sum, string text)
    {
        Assert.True(EntryRoll.TryRead(new("Longsword - Slashing", "5", "1D8", "+3"), out var roll));
        Assert.Equal(text, roll.Text(d20, sum));
    }

    /// <summary>
    /// Totals need more than an int: 2147483647 + 20 = 2147483667. A critical always prints a plus
    /// before the bonus, giving "4D6 + -2", while a normal hit prints "1D8-2".
    /// </summary>
    [Theory]
    [InlineData("Axe - ", "2147483647", "1D8", "+2147483647", 20, 16, "Axe - \nD20 = 2147483667 | 2D8 + 2147483647 = 2147483663")]
    [InlineData("Axe - ", "-2147483648", "1D8", "-2", 1, 8, "Axe - \nD20 = -2147483647 | 1D8-2 = 6")]
    [InlineData("Bolt - ", "0", "0D0", "+0", 20, 0, "Bolt - \nD20 = 20 | 0D0 + 0 = 0")]
    [InlineData("Bolt - ", "0", "2D6", "-2", 20, 20, "Bolt - \nD20 = 20 | 4D6 + -2 = 18")]
    public void RollText_NeverOverflows_AndPrintsNegativeBonuses(string title, string attack, string dice, string damage, int d20, long sum, string text)
    {
        Assert.True(EntryRoll.TryRead(new(title, attack, dice, damage), out var roll));
        Assert.Equal(text, roll.Text(d20, sum));
    }

    /// <summary>
    /// The D must be upper case and a bonus may have one sign only. A count of 1000 or 1000000
    /// faces is just past the limit, and 2147483648 does not fit an int.
    /// </summary>
    [Theory]
    [InlineData("x", "1D8", "+3")]
    [InlineData("5", "1d8", "+3")]
    [InlineData("5", "xD8", "+3")]
    [InlineData("5", "1D", "+3")]
    [InlineData("5", "1D8", "++3")]
    [InlineData("5", "1D8", "+-2")]
    [InlineData("5", "1000D6", "+0")]
    [InlineData("5", "1D1000000", "+0")]
    [InlineData("5", "1D2147483648", "+0")]
    public void EntriesThatDoNotReadAsNumbersOrPassTheDiceBounds_AreUnrollable(string attack, string dice, string damage) =>
        Assert.False(EntryRoll.TryRead(new("Axe - ", attack, dice, damage), out _));

    /// <summary>
    /// 999 and 999999 are the largest values accepted. Without a D the label is the face count of a
    /// single die, and a negative count is still read.
    /// </summary>
    [Theory]
    [InlineData("999D999999", 999, 999999)]
    [InlineData("8", 1, 8)]
    [InlineData("-3D6", -3, 6)]
    public void DiceWithinTheBounds_AreRead(string dice, int count, int faces)
    {
        Assert.True(EntryRoll.TryRead(new("Axe - ", "0", dice, "+0"), out var roll));
        Assert.Equal((count, faces), (roll.Count, roll.Faces));
    }
    /// <summary>
    /// The ability is stored as its index in Abilities.Short, from 0 for STR to 5 for CHA, and the
    /// text is rebuilt from it. With a sum of 7 and +1 the total is 8.
    /// </summary>
    [Theory]
    [InlineData("DC 13 DEX", 13, 1)]
    [InlineData("dc 8 wis", 8, 4)]
    [InlineData(" DC 21  CHA ", 21, 5)]
    [InlineData("DC13 STR", 13, 0)]
    public void ASaveLabel_ReadsAsItsDcAndAbility(string label, int dc, int ability)
    {
        Assert.True(EntryRoll.TryRead(new("Breath Weapon - Acid", label, "2D6", "+1"), out var roll));
        Assert.Equal(new SaveDc(dc, ability), roll.Save);
        Assert.Equal("Breath Weapon - Acid\nDC " + dc + " " + Abilities.Short[ability] + " | 2D6+1 = 8", roll.SaveText(7));
    }

    /// <summary>
    /// 1234567890 would fit an int and is still refused, so a DC has a tighter limit. The dialog's
    /// check must agree with the reader, or it would accept entries that cannot roll.
    /// </summary>
    [Theory]
    [InlineData("DC 13")]
    [InlineData("DC 13 DEXTERITY")]
    [InlineData("DC -3 DEX")]
    [InlineData("DC 1.5 DEX")]
    [InlineData("13 DEX")]
    [InlineData("DC 13 DEX STR")]
    [InlineData("DC 1234567890 DEX")]
    public void TextThatIsNoSave_LeavesTheEntryUnrollable(string label)
    {
        Assert.False(EntryRoll.TryRead(new("Breath Weapon - Acid", label, "2D6", "+1"), out _));
        Assert.False(EntryText.AttackBonusReads(label));
    }

    /// <summary>
    /// An unsigned bonus is given a plus, so "3" prints as 2D6+3 and totals 7 + 3 = 10.
    /// </summary>
    [Theory]
    [InlineData("+1", "2D6+1 = 8")]
    [InlineData("-2", "2D6-2 = 5")]
    [InlineData("0", "2D6+0 = 7")]
    [InlineData("3", "2D6+3 = 10")]
    public void ASaveText_SignsItsDamageBonus(string damage, string text)
    {
        Assert.True(EntryRoll.TryRead(new("Breath Weapon - Acid", "DC 12 DEX", "2D6", damage), out var roll));
        Assert.Equal("Breath Weapon - Acid\nDC 12 DEX | " + text, roll.SaveText(7));
    }

    [Fact]
    public void ASaveRoll_DrawsNoD20_AndHasNoToHitTotal()
    {
        Assert.True(EntryRoll.TryRead(new("Breath Weapon - Acid", "DC 13 DEX", "2D6", "+1"), out var roll));
        // Two sixes make 12 + 1 = 13 with no doubling. The to-hit total is null, and each draw has
        // the exclusive bound 7 of a d6.
        var dice = new ScriptedDice(6, 6);
        var made = roll.Roll(dice);
        Assert.Equal(("Breath Weapon - Acid\nDC 13 DEX | 2D6+1 = 13", (long?)null, 13L), made);
        Assert.Equal([(1, 7), (1, 7)], dice.Draws);
    }
}
