using System.Globalization;
using System.Text.RegularExpressions;
using Herobook.Platform;

namespace Herobook.Rules;

/// <summary>A saving throw that an entry calls for in place of an attack roll, written "DC 13 DEX".</summary>
public sealed record SaveDc(int Dc, int Ability)
{
    private static readonly Regex Form = new(@"^\s*DC\s*(\d{1,9})\s+(STR|DEX|CON|INT|WIS|CHA)\s*$",
        RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);

    /// <summary>Where a save's roll text names it before its damage: "\nDC 13 DEX | " on the sheet, " DC 13 DEX | "
    /// once the room has put the text on one line.</summary>
    public static readonly Regex InRollText = new(@"[\n ]DC \d{1,9} (?:STR|DEX|CON|INT|WIS|CHA) \| ",
        RegexOptions.CultureInvariant | RegexOptions.RightToLeft);

    /// <summary>Reads "DC 13 DEX" in any case, with blanks around; the DC is a plain number.</summary>
    public static bool TryParse(string? text, out SaveDc save)
    {
        save = null!;
        var m = Form.Match(text ?? "");
        if (!m.Success)
        {
            return false;
        }
        save = new SaveDc(int.Parse(m.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture),
            Array.IndexOf(Abilities.Short, m.Groups[2].Value.ToUpperInvariant()));
        return true;
    }

    public override string ToString() => "DC " + Numbers.Plain(Dc) + " " + Abilities.Short[Ability];
}

/// <summary>An entry read for rolling: d20 plus attack bonus to hit, the dice plus damage bonus for damage,
/// with the dice doubled on a natural 20. An entry that calls for a save rolls its damage only: the targets
/// roll against its DC, so there is no d20 and no critical. Totals are taken in 64 bits, so no label can
/// overflow them.</summary>
public sealed record EntryRoll(EntryLabels Entry, int AttackBonus, int Count, int Faces, int DamageBonus, SaveDc? Save = null)
{
    /// <summary>Reads the entry's numbers; false when any label isn't a number (or, for the attack bonus, a save),
    /// or the dice pass the dice screen's bounds (a roll that long would freeze the window), so the roll is abandoned.</summary>
    public static bool TryRead(EntryLabels entry, out EntryRoll roll)
    {
        roll = null!;
        SaveDc? save = SaveDc.TryParse(entry.AttackBonus, out var s) ? s : null;
        int bonus = 0;
        if ((save is null && !Numbers.TryParse(entry.AttackBonus, out bonus)) || !Numbers.TryParse(entry.DamageBonus, out int damage))
        {
            return false;
        }
        var parts = entry.Dice.Split('D');
        int count = 1;
        foreach (var part in parts.SkipLast(1))
        {
            if (!Numbers.TryParse(part, out count))
            {
                return false;
            }
        }
        if (!Numbers.TryParse(parts[^1], out int faces) || count > DiceLimits.MaxCount || faces > DiceLimits.MaxFaces)
        {
            return false;
        }
        roll = new EntryRoll(entry, bonus, count, faces, damage, save);
        return true;
    }

    /// <summary>Draws the d20 (none for a save), then the damage dice, and gives the result text with its totals;
    /// a save has no to-hit total.</summary>
    public (string Text, long? ToHit, long Damage) Roll(IRandomSource random)
    {
        if (Save is not null)
        {
            long rolled = Dice(random, Count);
            return (SaveText(rolled), null, rolled + DamageBonus);
        }
        int d = random.D20();
        bool critical = d == 20;
        long sum = Dice(random, critical ? 2L * Count : Count);
        return (Text(d, sum), (critical ? 20L : d) + AttackBonus, sum + DamageBonus);
    }

    private long Dice(IRandomSource random, long dice)
    {
        long sum = 0;
        for (long i = 0; i < dice; i++)
        {
            sum += random.Roll(Faces);
        }
        return sum;
    }

    /// <summary>The result text for a d20 of d and a dice total of sum.</summary>
    public string Text(int d, long sum)
    {
        string damage = Numbers.Plain(sum + DamageBonus);
        if (d == 20)
        {
            return Entry.Title + "\nD20 = " + Numbers.Plain(AttackBonus + 20L) + " | " + Numbers.Plain(2L * Count) + "D"
                + Numbers.Plain(Faces) + " + " + Numbers.Plain(DamageBonus) + " = " + damage;
        }
        return Entry.Title + "\nD20 = " + Numbers.Plain((long)d + AttackBonus) + " | " + Entry.Dice + Entry.DamageBonus + " = " + damage;
    }

    /// <summary>The result text of a save's damage, which says the DC in place of a d20: "DC 13 DEX | 2D6+0 = 7".
    /// The bonus is signed whatever the label holds, so a label of "0" cannot read as another die ("2D60").</summary>
    public string SaveText(long sum) =>
        Entry.Title + "\n" + Save + " | " + Entry.Dice + BonusText.Signed(DamageBonus) + " = " + Numbers.Plain(sum + DamageBonus);
}
