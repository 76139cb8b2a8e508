using Herobook.Ui;

namespace Herobook.Sheet;

/// <summary>Attack and spell entries: a button with four labels (title, attack bonus, damage dice, damage bonus).</summary>
public static class Entries
{
    public const string AttackResetTitle = "Attack name";
    public const string SpellResetTitle = "Spell name";

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Button, List<Label>> LabelCache = new();

    /// <summary>An entry's labels in order; an entry never changes its labels, so they are found once.</summary>
    public static List<Label> LabelsOf(Button entry) => LabelCache.GetValue(entry, e => e.All<Label>());

    public static void Set(Button entry, string title, string attackBonus, string dice, string damageBonus)
    {
        var l = LabelsOf(entry);
        l[0].Text = title;
        l[1].Text = attackBonus;
        l[2].Text = dice;
        l[3].Text = damageBonus;
    }

    public static string[] Texts(Button entry) => [.. LabelsOf(entry).Take(SheetCounts.EntryLabels).Select(l => l.Text)];
}
