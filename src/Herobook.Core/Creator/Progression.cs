namespace Herobook.Creator;

public enum CasterKind { None, Full, Half, Pact }

/// <summary>One class's growth from level 1 to 20.</summary>
/// <remarks>Per-level arrays are indexed by class level - 1. PrerequisiteAbilities are ability indexes that need 13 to
/// multiclass into or out of the class; PrerequisiteAny means one of them is enough.</remarks>
public sealed record ClassProgression(
    string ClassKey,
    int HitDie,
    int[] ImprovementLevels,
    int SubclassLevel,
    string SubclassCaption,
    string[] Subclasses,
    CasterKind Caster,
    int[] CantripsKnown,
    int[] SpellsKnown,
    int SpellbookPerLevel,
    int[] PrerequisiteAbilities,
    bool PrerequisiteAny
);

/// <summary>Class growth tables from the open reference rules: hit dice, improvements, subclasses, spell slots.</summary>
public static class Progression
{
    private const int Str = Rules.Abilities.Strength, Dex = Rules.Abilities.Dexterity, Int = Rules.Abilities.Intelligence,
        Wis = Rules.Abilities.Wisdom, Cha = Rules.Abilities.Charisma;

    public const int MaxLevel = 20;

    // Fresh arrays per class, so no two records share one a caller could change.
    private static int[] Improvements => [4, 8, 12, 16, 19];
    private static int[] None20 => new int[MaxLevel];

    // Cantrip counts step up at 4th and 10th level for every class that has them.
    private static int[] Cantrips(int first) =>
        Enumerable.Range(1, MaxLevel).Select(l => first + (l >= 4 ? 1 : 0) + (l >= 10 ? 1 : 0)).ToArray();

    private static readonly ClassProgression[] Classes =
    [
        new("Barbarian", 12, Improvements, 3, "Primal path", ["Path of the Berserker"], CasterKind.None,
            None20, None20, 0, [Str], false),
        new("Bard", 8, Improvements, 3, "Bard college", ["College of Lore"], CasterKind.Full,
            Cantrips(2), [4, 5, 6, 7, 8, 9, 10, 11, 12, 14, 15, 15, 16, 18, 19, 19, 20, 22, 22, 22], 0, [Cha], false),
        new("Cleric", 8, Improvements, 1, "Divine domain", ["Life Domain"], CasterKind.Full,
            Cantrips(3), None20, 0, [Wis], false),
        new("Druid", 8, Improvements, 2, "Druid circle", ["Circle of the Land"], CasterKind.Full,
            Cantrips(2), None20, 0, [Wis], false),
        new("Fighter", 10, [4, 6, 8, 12, 14, 16, 19], 3, "Martial archetype", ["Champion"], CasterKind.None,
            None20, None20, 0, [Str, Dex], true),
        new("Monk", 8, Improvements, 3, "Monastic tradition", ["Way of the Open Hand"], CasterKind.None,
            None20, None20, 0, [Dex, Wis], false),
        new("Paladin", 10, Improvements, 3, "Sacred oath", ["Oath of Devotion"], CasterKind.Half,
            None20, None20, 0, [Str, Cha], false),
        new("Ranger", 10, Improvements, 3, "Ranger archetype", ["Hunter"], CasterKind.Half,
            None20, [0, 2, 3, 3, 4, 4, 5, 5, 6, 6, 7, 7, 8, 8, 9, 9, 10, 10, 11, 11], 0, [Dex, Wis], false),
        new("Rogue", 8, [4, 8, 10, 12, 16, 19], 3, "Roguish archetype", ["Thief"], CasterKind.None,
            None20, None20, 0, [Dex], false),
        new("Sorcerer", 6, Improvements, 1, "Sorcerous origin", ["Draconic Bloodline"], CasterKind.Full,
            Cantrips(4), [2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 12, 13, 13, 14, 14, 15, 15, 15, 15], 0, [Cha], false),
        new("Warlock", 8, Improvements, 1, "Otherworldly patron", ["The Fiend"], CasterKind.Pact,
            Cantrips(2), [2, 3, 4, 5, 6, 7, 8, 9, 10, 10, 11, 11, 12, 12, 13, 13, 14, 14, 15, 15], 0, [Cha], false),
        new("Wizard", 6, Improvements, 2, "Arcane tradition", ["School of Evocation"], CasterKind.Full,
            Cantrips(3), None20, 2, [Int], false),
    ];

    private static readonly Dictionary<string, ClassProgression> ByKey = Classes.ToDictionary(c => c.ClassKey, StringComparer.Ordinal);

    // Rows by level 1..20, columns spell levels 1..9; trailing zeros left out.
    private static readonly int[][] FullTable =
    [
        [2], [3], [4, 2], [4, 3], [4, 3, 2], [4, 3, 3], [4, 3, 3, 1], [4, 3, 3, 2], [4, 3, 3, 3, 1], [4, 3, 3, 3, 2],
        [4, 3, 3, 3, 2, 1], [4, 3, 3, 3, 2, 1], [4, 3, 3, 3, 2, 1, 1], [4, 3, 3, 3, 2, 1, 1], [4, 3, 3, 3, 2, 1, 1, 1],
        [4, 3, 3, 3, 2, 1, 1, 1], [4, 3, 3, 3, 2, 1, 1, 1, 1], [4, 3, 3, 3, 3, 1, 1, 1, 1], [4, 3, 3, 3, 3, 2, 1, 1, 1],
        [4, 3, 3, 3, 3, 2, 2, 1, 1],
    ];

    // Paladin and ranger share this table; they have no slots at 1st level.
    private static readonly int[][] HalfTable =
    [
        [], [2], [3], [3], [4, 2], [4, 2], [4, 3], [4, 3], [4, 3, 2], [4, 3, 2],
        [4, 3, 3], [4, 3, 3], [4, 3, 3, 1], [4, 3, 3, 1], [4, 3, 3, 2], [4, 3, 3, 2], [4, 3, 3, 3, 1], [4, 3, 3, 3, 1],
        [4, 3, 3, 3, 2], [4, 3, 3, 3, 2],
    ];

    /// <summary>The class's table; throws for a key that is not one of the twelve classes.</summary>
    public static ClassProgression For(string classKey) =>
        ByKey.TryGetValue(classKey, out var p) ? p : throw new ArgumentException($"Unknown class '{classKey}'.", nameof(classKey));

    /// <summary>Full-caster slots by caster level: entry k is the number of slots of spell level k + 1 (length 9).
    /// Level 0 has none.</summary>
    public static int[] FullCasterSlots(int casterLevel) => Row(FullTable, casterLevel);

    /// <summary>A single-class caster's slots at a class level (length 9). Warlocks get zeros: pact slots are separate.</summary>
    public static int[] SlotsFor(string classKey, int classLevel) => For(classKey).Caster switch
    {
        CasterKind.Full => Row(FullTable, classLevel),
        CasterKind.Half => Row(HalfTable, classLevel),
        _ => Row([], 0),
    };

    /// <summary>A warlock's pact slots at a warlock level: how many and their spell level; (0, 0) at level 0.</summary>
    public static (int Count, int Level) PactSlots(int warlockLevel)
    {
        CheckLevel(warlockLevel);
        if (warlockLevel == 0) return (0, 0);
        int count = warlockLevel switch { 1 => 1, <= 10 => 2, <= 16 => 3, _ => 4 };
        return (count, Math.Min(5, (warlockLevel + 1) / 2));
    }

    /// <summary>Multiclass caster level: full caster levels plus half of each half caster's levels, rounded down per
    /// class; warlock and non-caster levels do not count.</summary>
    public static int MulticlassCasterLevel(IReadOnlyDictionary<string, int> classLevels)
    {
        int total = 0;
        foreach (var (key, level) in classLevels)
        {
            total += For(key).Caster switch
            {
                CasterKind.Full => level,
                CasterKind.Half => level / 2,
                _ => 0,
            };
        }
        return total;
    }

    /// <summary>The highest spell level a single-class caster has slots for at a class level (0 when none). For a
    /// warlock this is the pact slot level; the once-a-day arcanum spells of 6th to 9th level are not counted.</summary>
    public static int HighestSpellLevel(string classKey, int classLevel)
    {
        if (For(classKey).Caster == CasterKind.Pact) return PactSlots(classLevel).Level;
        var slots = SlotsFor(classKey, classLevel);
        return Array.FindLastIndex(slots, n => n > 0) + 1;
    }

    /// <summary>Proficiency bonus by character level: +2 at 1st, one more every four levels.</summary>
    public static int ProficiencyBonus(int characterLevel)
    {
        if (characterLevel is < 1 or > MaxLevel) throw new ArgumentOutOfRangeException(nameof(characterLevel));
        return 2 + (characterLevel - 1) / 4;
    }

    // A fresh array each time, so a caller changing it cannot change the table.
    private static int[] Row(int[][] table, int level)
    {
        CheckLevel(level);
        var row = new int[9];
        if (level > 0) table[level - 1].CopyTo(row, 0);
        return row;
    }

    private static void CheckLevel(int level)
    {
        if (level is < 0 or > MaxLevel) throw new ArgumentOutOfRangeException(nameof(level), level, "Levels run from 0 to 20.");
    }
}
