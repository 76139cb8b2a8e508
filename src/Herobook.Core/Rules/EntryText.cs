namespace Herobook.Rules;

/// <summary>The four labels of an attack or spell entry, in label order.</summary>
public sealed record EntryLabels(string Title, string AttackBonus, string Dice, string DamageBonus)
{
    public static EntryLabels From(IReadOnlyList<string> texts) => new(texts[0], texts[1], texts[2], texts[3]);
}

/// <summary>The six fields of an entry dialog, named by what they hold.</summary>
public sealed record EntryDialogFields(string Name, string DamageType, string AttackBonus, string DieFaces, string DiceCount, string DamageBonus)
{
    /// <summary>The texts in the dialog's field order: name, type, attack bonus, faces, count, damage bonus.</summary>
    public string[] InFieldOrder() => [Name, DamageType, AttackBonus, DieFaces, DiceCount, DamageBonus];

    public static EntryDialogFields FromFieldOrder(IReadOnlyList<string> texts) =>
        new(texts[0], texts[1], texts[2], texts[3], texts[4], texts[5]);
}

/// <summary>Moving an entry's labels into its dialog and back. The two directions are built so that
/// confirming an untouched dialog gives back the entry it was filled from.</summary>
public static class EntryText
{
    public const string Separator = " - ";

    /// <summary>Splits a title into name and damage type. The dialog writes the type with no blanks, so the
    /// last " - " is always its own separator; a title without one splits at its last "-", dropping a blank
    /// beside it. A title without any "-" is all name.</summary>
    public static (string Name, string Type) SplitTitle(string title)
    {
        int at = title.LastIndexOf(Separator, StringComparison.Ordinal);
        if (at >= 0)
        {
            return (title[..at], title[(at + Separator.Length)..]);
        }
        at = title.LastIndexOf('-');
        if (at < 0)
        {
            return (title, "");
        }
        string name = title[..at], type = title[(at + 1)..];
        if (name.EndsWith(' '))
        {
            name = name[..^1];
        }
        if (type.StartsWith(' '))
        {
            type = type[1..];
        }
        return (name, type);
    }

    /// <summary>Splits a dice label at its capital "D"s: the count is the text before the last one (back to the
    /// one before it, if any), the faces the text after it. Without a "D" the count is empty.</summary>
    public static (string Count, string Faces) SplitDice(string dice)
    {
        var parts = dice.Split('D');
        return parts.Length == 1 ? ("", parts[0]) : (parts[^2], parts[^1]);
    }

    public static EntryDialogFields ToDialog(EntryLabels entry)
    {
        var (name, type) = SplitTitle(entry.Title);
        var (count, faces) = SplitDice(entry.Dice);
        // The entry keeps its bonus sign in front; the field holds just the number, so it can be confirmed as is.
        string damage = entry.DamageBonus.StartsWith('+') ? entry.DamageBonus[1..] : entry.DamageBonus;
        return new EntryDialogFields(name, type, entry.AttackBonus, faces, count, damage);
    }

    public static EntryLabels FromDialog(EntryDialogFields dialog) => new(
        Title(dialog.Name, dialog.DamageType),
        AttackBonus(dialog.AttackBonus),
        Dice(dialog.DiceCount, dialog.DieFaces),
        DamageBonus(dialog.DamageBonus));

    /// <summary>Longest to-hit text the dialog takes: a save such as "DC 999 CON", or a number.</summary>
    public const int AttackBonusLimit = 10;

    /// <summary>An empty to-hit field is 0; a save is written the one way the sheet shows it ("dc 13 dex" becomes
    /// "DC 13 DEX"); a number stays as typed.</summary>
    public static string AttackBonus(string typed)
    {
        if (typed.Length == 0)
        {
            return "0";
        }
        return SaveDc.TryParse(typed, out var save) ? save.ToString() : typed;
    }

    /// <summary>Whether the dialog can take a to-hit text: empty, a number, or a save such as "DC 13 DEX".</summary>
    public static bool AttackBonusReads(string typed) =>
        typed.Length == 0 || Numbers.TryParse(typed, out _) || SaveDc.TryParse(typed, out _);

    /// <summary>Name as typed, the separator, and the type with its blanks taken out.</summary>
    public static string Title(string name, string type) =>
        name + Separator + string.Concat(type.Where(c => !char.IsWhiteSpace(c)));

    /// <summary>An empty count or faces field counts as one.</summary>
    public static string Dice(string count, string faces) =>
        (count.Length == 0 ? "1" : count) + "D" + (faces.Length == 0 ? "1" : faces);

    /// <summary>A number gets the sheet's bonus form ("+3", "-2"), which the roll reads back; other text
    /// keeps the plus sign in front and stays unrollable, as it was typed.</summary>
    public static string DamageBonus(string typed)
    {
        if (typed.Length == 0)
        {
            return "+0";
        }
        return Numbers.TryParse(typed, out int value) ? BonusText.Signed(value) : "+" + typed;
    }
}
