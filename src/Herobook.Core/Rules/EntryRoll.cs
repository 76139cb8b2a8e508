using Herobook.Platform;

namespace Herobook.Rules;

/// <summary>An entry read for rolling: d20 plus attack bonus to hit, the dice plus damage bonus for damage,
/// with the dice doubled on a natural 20. Totals are taken in 64 bits, so no label can overflow them.</summary>
public sealed record EntryRoll(EntryLabels Entry, int AttackBonus, int Count, int Faces, int DamageBonus)
{
    /// <summary>Reads the entry's numbers; false when any label isn't a number, or the dice pass the dice
    /// screen's bounds (a roll that long would freeze the window), so the roll is abandoned.</summary>
    public static bool TryRead(EntryLabels entry, out EntryRoll roll)
    {
        roll = null!;
        if (!Numbers.TryParse(entry.AttackBonus, out int bonus) || !Numbers.TryParse(entry.DamageBonus, out int damage))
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
        roll = new EntryRoll(entry, bonus, count, faces, damage);
        return true;
    }

    /// <summary>Draws the d20, then the damage dice, and gives the result text with its two totals.</summary>
    public (string Text, long ToHit, long Damage) Roll(IRandomSource random)
    {
        int d = random.D20();
        bool critical = d == 20;
        long dice = critical ? 2L * Count : Count;
        long sum = 0;
        for (long i = 0; i < dice; i++)
        {
            sum += random.Roll(Faces);
        }
        return (Text(d, sum), (critical ? 20L : d) + AttackBonus, sum + DamageBonus);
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
}
