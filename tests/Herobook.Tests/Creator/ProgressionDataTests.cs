/*
 * Compares the level tables behind Progression and the spell lists behind ClassSpellsHigher with
 * expected values written out here. Theories pin single levels, mostly those where a value
 * changes, while loops over levels and class names check rules that hold for whole tables, such as
 * counts that do not fall. Spells are approached from two sides, by class and level through Of and
 * by name through All and Find, so that an entry missing from one side shows up against the other.
 * The tests share only constant lookup data and can run in any order.
 */
using System.Text.RegularExpressions;
using Herobook.Creator;

namespace Herobook.Tests.Creator;

/// <summary>Checks the level-up tables and the higher spell lists against the published rules.</summary>
public sealed partial class ProgressionDataTests
{
    /// <summary>
    /// Feeds the Classes theory data and the search for spells without a class. A class left out
    /// here is skipped by those tests without any failure.
    /// </summary>
    private static readonly string[] AllClasses =
        ["Barbarian", "Bard", "Cleric", "Druid", "Fighter", "Monk", "Paladin", "Ranger", "Rogue", "Sorcerer", "Warlock", "Wizard"];

    /// <summary>
    /// The empty string is the type of a spell that deals no damage, such as Hold Person with its
    /// 0D0. "Healing" counts as a type here and is tied to SpellUse.Heal further down.
    /// </summary>
    private static readonly HashSet<string> DamageTypes =
    [
        "", "Acid", "Bludgeoning", "Cold", "Fire", "Force", "Lightning", "Necrotic", "Piercing", "Poison", "Psychic", "Radiant",
        "Slashing", "Thunder", "Healing",
    ];

    /// <summary>
    /// Anchored at both ends, so "8D6" and "0D0" match but "10D6+40" does not: a flat extra belongs
    /// in FlatBonus. The D must be a capital.
    /// </summary>
    [GeneratedRegex(@"^[0-9]+D[0-9]+$")]
    private static partial Regex DicePattern();

    /// <summary>
    /// Gives one theory case per class, so a failure names the class that broke.
    /// </summary>
    public static TheoryData<string> Classes => new(AllClasses);

    // "4,3,2" -> a length-9 row with trailing zeros.
    private static int[] Row(string slots)
    {
        // Index k holds the slots of spell level k + 1. More than nine values would make CopyTo
        // throw.
        var row = new int[9];
        // Empty text has to be caught before the split: splitting "" yields one empty part, on
        // which int.Parse would throw. It becomes nine zeros instead, as the half casters need at
        // level 1.
        var parts = slots.Length == 0 ? [] : slots.Split(',').Select(int.Parse).ToArray();
        parts.CopyTo(row, 0);
        return row;
    }

    /// <summary>
    /// Unlisted levels are not pinned here, only bounded by their neighbours in
    /// Slots_never_shrink_as_levels_rise. Level 4, for example, may hold two or three second-level
    /// slots, since level 3 has 2 and level 5 has 3.
    /// </summary>
    [Theory]
    [InlineData(1, "2")]
    [InlineData(2, "3")]
    [InlineData(3, "4,2")]
    [InlineData(5, "4,3,2")]
    [InlineData(7, "4,3,3,1")]
    [InlineData(9, "4,3,3,3,1")]
    [InlineData(11, "4,3,3,3,2,1")]
    [InlineData(17, "4,3,3,3,2,1,1,1,1")]
    [InlineData(18, "4,3,3,3,3,1,1,1,1")]
    [InlineData(20, "4,3,3,3,3,2,2,1,1")]
    public void Full_caster_slots_match_the_table(int casterLevel, string expected) =>
        Assert.Equal(Row(expected), Progression.FullCasterSlots(casterLevel));

    /// <summary>
    /// From level 2 to 17 these rows equal the full caster's row at half the level, rounded up:
    /// level 5 gives 3 and so "4,2", level 9 gives 5 and so "4,3,2". Level 1 breaks the pattern,
    /// with no slots at all.
    /// </summary>
    [Theory]
    [InlineData(1, "")]
    [InlineData(2, "2")]
    [InlineData(3, "3")]
    [InlineData(5, "4,2")]
    [InlineData(9, "4,3,2")]
    [InlineData(13, "4,3,3,1")]
    [InlineData(17, "4,3,3,3,1")]
    [InlineData(20, "4,3,3,3,2")]
    public void Half_caster_slots_match_the_table_for_paladin_and_ranger(int level, string expected)
    {
        Assert.Equal(Row(expected), Progression.SlotsFor("Paladin", level));
        Assert.Equal(Row(expected), Progression.SlotsFor("Ranger", level));
    }

    [Theory]
    [InlineData("Bard")]
    [InlineData("Cleric")]
    [InlineData("Druid")]
    [InlineData("Sorcerer")]
    [InlineData("Wizard")]
    public void Full_casters_use_the_full_table_and_others_have_no_slots_of_their_own(string classKey)
    {
        for (int level = 1; level <= 20; level++)
        {
            Assert.Equal(Progression.FullCasterSlots(level), Progression.SlotsFor(classKey, level));
            // Warlock stands among the classes without slots because its own come from PactSlots.
            // The expected answer is a row of nine zeros, not null or an empty array.
            Assert.All(new[] { "Barbarian", "Fighter", "Monk", "Rogue", "Warlock" },
                other => Assert.Equal(new int[9], Progression.SlotsFor(other, level)));
        }
    }

    [Fact]
    public void Slots_never_shrink_as_levels_rise()
    {
        // A typo in one row of a table shows up as a count that drops and comes back.
        for (int level = 2; level <= 20; level++)
        {
            // Item1 is the level below and Item2 the current level, here and in the half-caster
            // pair.
            var full = (Progression.FullCasterSlots(level - 1), Progression.FullCasterSlots(level));
            var half = (Progression.SlotsFor("Paladin", level - 1), Progression.SlotsFor("Paladin", level));
            for (int k = 0; k < 9; k++)
            {
                Assert.True(full.Item2[k] >= full.Item1[k], $"full caster level {level}, spell level {k + 1}");
                Assert.True(half.Item2[k] >= half.Item1[k], $"half caster level {level}, spell level {k + 1}");
            }
            // Only the number of pact slots is compared here; their spell level is pinned by
            // Pact_slots_match_the_table.
            Assert.True(Progression.PactSlots(level).Count >= Progression.PactSlots(level - 1).Count);
        }
    }

    [Fact]
    public void A_returned_row_is_a_copy()
    {
        // Writes into one returned array and asks for the row again. If the table's own array were
        // handed out, the 99 would reach every later caller, other tests included.
        Progression.FullCasterSlots(5)[0] = 99;
        Assert.Equal(4, Progression.FullCasterSlots(5)[0]);
    }

    /// <summary>
    /// The slot level climbs to 5 at warlock level 9 and stays there; after that only the count
    /// grows, at 11 and 17. Levels 10 and 16 are the last before a change, so a threshold that is
    /// off by one fails.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(2, 2, 1)]
    [InlineData(3, 2, 2)]
    [InlineData(5, 2, 3)]
    [InlineData(8, 2, 4)]
    [InlineData(9, 2, 5)]
    [InlineData(10, 2, 5)]
    [InlineData(11, 3, 5)]
    [InlineData(16, 3, 5)]
    [InlineData(17, 4, 5)]
    [InlineData(20, 4, 5)]
    public void Pact_slots_match_the_table(int warlockLevel, int count, int slotLevel) =>
        Assert.Equal((count, slotLevel), Progression.PactSlots(warlockLevel));

    /// <summary>
    /// Full casters count whole, half casters count half rounded down, and each class is rounded by
    /// itself: Paladin 3 and Ranger 3 give 1 + 1 = 2, not 6 / 2 = 3. Ranger 1 adds nothing to
    /// Cleric 4 and Bard 2, which gives 6. Warlock levels add nothing either.
    /// </summary>
    [Theory]
    [InlineData("Wizard:3,Paladin:5", 5)]
    [InlineData("Fighter:3,Wizard:1", 1)]
    [InlineData("Warlock:5,Sorcerer:2", 2)]
    [InlineData("Paladin:3,Ranger:3", 2)]
    [InlineData("Ranger:1,Cleric:4,Bard:2", 6)]
    [InlineData("Warlock:7,Rogue:4", 0)]
    public void Multiclass_caster_level_counts_full_and_half_casters_only(string levels, int expected)
    {
        // Turns "Wizard:3,Paladin:5" into a map of class to level. Naming a class twice in one row
        // would throw in ToDictionary.
        var classLevels = levels.Split(',').Select(p => p.Split(':'))
            .ToDictionary(p => p[0], p => int.Parse(p[1]), StringComparer.Ordinal);
        Assert.Equal(expected, Progression.MulticlassCasterLevel(classLevels));
    }

    /// <summary>
    /// The result is the highest spell level with a slot, or 0 without slots: Ranger 9 has "4,3,2"
    /// and so reaches 3. Warlock must be answered from its pact slots, since its SlotsFor row is
    /// all zeros.
    /// </summary>
    [Theory]
    [InlineData("Wizard", 1, 1)]
    [InlineData("Wizard", 4, 2)]
    [InlineData("Cleric", 17, 9)]
    [InlineData("Bard", 20, 9)]
    [InlineData("Paladin", 1, 0)]
    [InlineData("Paladin", 2, 1)]
    [InlineData("Ranger", 9, 3)]
    [InlineData("Ranger", 17, 5)]
    [InlineData("Warlock", 4, 2)]
    [InlineData("Warlock", 20, 5)]
    [InlineData("Fighter", 20, 0)]
    public void Highest_spell_level_follows_the_slots(string classKey, int level, int expected) =>
        Assert.Equal(expected, Progression.HighestSpellLevel(classKey, level));

    /// <summary>
    /// The expected values follow 2 + (level - 1) / 4 in whole numbers: 16 gives 2 + 3 = 5 and 17
    /// gives 2 + 4 = 6.
    /// </summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(4, 2)]
    [InlineData(5, 3)]
    [InlineData(9, 4)]
    [InlineData(16, 5)]
    [InlineData(17, 6)]
    [InlineData(20, 6)]
    public void Proficiency_bonus_rises_every_four_levels(int level, int expected) =>
        Assert.Equal(expected, Progression.ProficiencyBonus(level));

    [Theory]
    [MemberData(nameof(Classes))]
    public void Every_class_improves_at_4_8_12_16_and_19_with_only_the_known_extras(string classKey)
    {
        var levels = Progression.For(classKey).ImprovementLevels;
        // Both sides are sorted before comparing, so the stored order is free, but a level listed
        // twice still fails. Fighter must come out as 4, 6, 8, 12, 14, 16, 19.
        int[] extras = classKey switch { "Fighter" => [6, 14], "Rogue" => [10], _ => [] };
        Assert.Equal(new[] { 4, 8, 12, 16, 19 }.Concat(extras).Order(), levels.Order());
    }

    [Theory]
    [MemberData(nameof(Classes))]
    public void Per_level_arrays_cover_twenty_levels_and_never_shrink(string classKey)
    {
        var p = Progression.For(classKey);
        // Catches an entry that is registered under another class's name.
        Assert.Equal(classKey, p.ClassKey);
        // The lengths are checked before the loop, which indexes up to 19; index i belongs to
        // level i + 1.
        Assert.Equal(20, p.CantripsKnown.Length);
        Assert.Equal(20, p.SpellsKnown.Length);
        for (int i = 1; i < 20; i++)
        {
            Assert.True(p.CantripsKnown[i] >= p.CantripsKnown[i - 1], $"{classKey} cantrips at level {i + 1}");
            Assert.True(p.SpellsKnown[i] >= p.SpellsKnown[i - 1], $"{classKey} spells known at level {i + 1}");
        }
        Assert.NotEmpty(p.Subclasses);
        Assert.NotEmpty(p.PrerequisiteAbilities);
        // Abilities are indices from 0 to 5, in the order Strength, Dexterity, Constitution,
        // Intelligence, Wisdom, Charisma.
        Assert.All(p.PrerequisiteAbilities, a => Assert.InRange(a, 0, 5));
    }

    [Theory]
    [InlineData("Barbarian", 12, 3, "None", 0, 0, 0)]
    [InlineData("Bard", 8, 3, "Full", 2, 4, 0)]
    [InlineData("Cleric", 8, 1, "Full", 3, 0, 0)]
    [InlineData("Druid", 8, 2, "Full", 2, 0, 0)]
    [InlineData("Fighter", 10, 3, "None", 0, 0, 0)]
    [InlineData("Monk", 8, 3, "None", 0, 0, 0)]
    [InlineData("Paladin", 10, 3, "Half", 0, 0, 0)]
    [InlineData("Ranger", 10, 3, "Half", 0, 0, 0)]
    [InlineData("Rogue", 8, 3, "None", 0, 0, 0)]
    [InlineData("Sorcerer", 6, 1, "Full", 4, 2, 0)]
    [InlineData("Warlock", 8, 1, "Pact", 2, 2, 0)]
    [InlineData("Wizard", 6, 2, "Full", 3, 0, 2)]
    public void First_level_facts_per_class(string classKey, int hitDie, int subclassLevel, string caster, int cantrips, int known, int book)
    {
        // Index 0 of the arrays is level 1. A known count of 0 need not last: Ranger has 0 here
        // and 2 at level 2, while Wizard stays at 0 and gains two spellbook entries per level
        // instead. Enum.Parse is case-sensitive and throws on a caster name that does not exist.
        var p = Progression.For(classKey);
        Assert.Equal((hitDie, subclassLevel, Enum.Parse<CasterKind>(caster), cantrips, known, book),
            (p.HitDie, p.SubclassLevel, p.Caster, p.CantripsKnown[0], p.SpellsKnown[0], p.SpellbookPerLevel));
    }

    [Theory]
    [InlineData("Bard", 4, 3, 7)]
    [InlineData("Bard", 10, 4, 14)]
    [InlineData("Bard", 18, 4, 22)]
    [InlineData("Cleric", 10, 5, 0)]
    [InlineData("Druid", 9, 3, 0)]
    [InlineData("Ranger", 2, 0, 2)]
    [InlineData("Ranger", 20, 0, 11)]
    [InlineData("Sorcerer", 10, 6, 11)]
    [InlineData("Sorcerer", 20, 6, 15)]
    [InlineData("Warlock", 11, 4, 11)]
    [InlineData("Warlock", 19, 4, 15)]
    [InlineData("Wizard", 4, 4, 0)]
    public void Cantrips_and_spells_known_at_later_levels(string classKey, int level, int cantrips, int known)
    {
        var p = Progression.For(classKey);
        // The arrays start at level 1, so Bard 10 reads index 9.
        Assert.Equal((cantrips, known), (p.CantripsKnown[level - 1], p.SpellsKnown[level - 1]));
    }

    /// <summary>
    /// The flag matters only where two abilities are listed: Fighter needs either of its two, while
    /// Monk, Paladin and Ranger need both.
    /// </summary>
    [Theory]
    [InlineData("Fighter", "0,1", true)]
    [InlineData("Monk", "1,4", false)]
    [InlineData("Paladin", "0,5", false)]
    [InlineData("Ranger", "1,4", false)]
    [InlineData("Wizard", "3", false)]
    [InlineData("Bard", "5", false)]
    public void Multiclass_prerequisites(string classKey, string abilities, bool any)
    {
        var p = Progression.For(classKey);
        Assert.Equal(abilities.Split(',').Select(int.Parse).Order(), p.PrerequisiteAbilities.Order());
        Assert.Equal(any, p.PrerequisiteAny);
    }

    [Fact]
    public void An_unknown_class_is_refused()
    {
        // Assert.Throws wants the exact type, so a subclass of ArgumentException would fail this
        // line. The 21 below is the first level past the table.
        Assert.Throws<ArgumentException>(() => Progression.For("Artificer"));
        Assert.Throws<ArgumentOutOfRangeException>(() => Progression.FullCasterSlots(21));
    }

    [Theory]
    [MemberData(nameof(Classes))]
    public void Spell_lists_have_no_duplicates_the_right_levels_and_alphabetical_order(string classKey)
    {
        for (int level = 2; level <= 9; level++)
        {
            var list = ClassSpellsHigher.Of(classKey, level);
            // An empty list passes all three checks, as it does for Fighter; whether a list should
            // have entries is tested in the next theory.
            Assert.All(list, s => Assert.Equal(level, s.Level));
            Assert.Equal(list.Count, list.Select(s => s.Name).Distinct().Count());
            // Ordinal order goes by character code, so a space sorts before any letter: "Fire
            // Shield" comes before "Fireball".
            Assert.Equal(list.Select(s => s.Name).Order(StringComparer.Ordinal), list.Select(s => s.Name));
        }
    }

    /// <summary>
    /// A last level of 1 means the class has no spells here, so each level from 2 up must give an
    /// empty list. Paladin's 5 demands entries at 2 to 5 and none at 6 to 9.
    /// </summary>
    [Theory]
    [InlineData("Bard", 9)]
    [InlineData("Cleric", 9)]
    [InlineData("Druid", 9)]
    [InlineData("Sorcerer", 9)]
    [InlineData("Warlock", 9)]
    [InlineData("Wizard", 9)]
    [InlineData("Paladin", 5)]
    [InlineData("Ranger", 5)]
    [InlineData("Barbarian", 1)]
    [InlineData("Fighter", 1)]
    [InlineData("Monk", 1)]
    [InlineData("Rogue", 1)]
    public void Each_class_has_spells_up_to_its_last_level_and_none_above(string classKey, int lastLevel)
    {
        for (int level = 2; level <= 9; level++)
        {
            if (level <= lastLevel) Assert.NotEmpty(ClassSpellsHigher.Of(classKey, level));
            else Assert.Empty(ClassSpellsHigher.Of(classKey, level));
        }
        // A level past the tables gives an empty list, not an exception.
        Assert.Empty(ClassSpellsHigher.Of(classKey, 10));
    }

    [Fact]
    public void Higher_spells_are_well_formed_and_apart_from_the_first_level_tables()
    {
        // Find looks a spell up by name alone, so names must be unique across all levels, not just
        // within one list.
        Assert.Equal(ClassSpellsHigher.All.Count, ClassSpellsHigher.All.Select(s => s.Name).Distinct().Count());
        foreach (var s in ClassSpellsHigher.All)
        {
            Assert.InRange(s.Level, 2, 9);
            Assert.Matches(DicePattern(), s.Dice);
            Assert.Contains(s.DamageType, DamageTypes);
            // Holds in both directions: a save spell must name its ability, and any other spell
            // must carry -1. The healing check below works the same way.
            Assert.Equal(s.Use == SpellUse.Save, s.SaveAbility >= 0);
            Assert.InRange(s.SaveAbility, -1, 5);
            Assert.Equal(s.Use == SpellUse.Heal, s.DamageType == "Healing");
            // A name in both tables would make the two Find methods disagree about its level.
            Assert.Null(ClassSpells.Find(s.Name));
            // Same compares references, so Find must return the very entry that All lists, not an
            // equal one.
            Assert.Same(s, ClassSpellsHigher.Find(s.Name));
        }
        // Gives the null checks in the loop their weight: a ClassSpells.Find that found nothing at
        // all would pass them too.
        Assert.NotNull(ClassSpells.Find("Cure Wounds"));
        Assert.Null(ClassSpellsHigher.Find("Cure Wounds"));
    }

    [Fact]
    public void Every_listed_spell_belongs_to_some_class()
    {
        // The second argument of Range is a count, so this covers levels 2 to 9. A spell in All
        // that no class can reach fails below.
        var listed = AllClasses.SelectMany(c => Enumerable.Range(2, 8).SelectMany(l => ClassSpellsHigher.Of(c, l))).Select(s => s.Name).ToHashSet();
        Assert.All(ClassSpellsHigher.All, s => Assert.Contains(s.Name, listed));
    }

    [Theory]
    [InlineData("Fireball", 3, "8D6", "Fire", SpellUse.Save, 1, false, 0)]
    [InlineData("Lightning Bolt", 3, "8D6", "Lightning", SpellUse.Save, 1, false, 0)]
    [InlineData("Cone of Cold", 5, "8D8", "Cold", SpellUse.Save, 2, false, 0)]
    [InlineData("Scorching Ray", 2, "2D6", "Fire", SpellUse.Attack, -1, false, 0)]
    [InlineData("Spiritual Weapon", 2, "1D8", "Force", SpellUse.Attack, -1, true, 0)]
    [InlineData("Mass Cure Wounds", 5, "3D8", "Healing", SpellUse.Heal, -1, true, 0)]
    [InlineData("Shatter", 2, "3D8", "Thunder", SpellUse.Save, 2, false, 0)]
    [InlineData("Disintegrate", 6, "10D6", "Force", SpellUse.Save, 1, false, 40)]
    [InlineData("Finger of Death", 7, "7D8", "Necrotic", SpellUse.Save, 2, false, 30)]
    [InlineData("Feeblemind", 8, "4D6", "Psychic", SpellUse.Save, 3, false, 0)]
    [InlineData("Hold Person", 2, "0D0", "", SpellUse.Save, 4, false, 0)]
    public void Spot_checked_spells(string name, int level, string dice, string type, SpellUse use, int save, bool adds, int flat)
    {
        var s = ClassSpellsHigher.Find(name);
        // Makes a misspelt or missing name fail here as an assertion instead of as a null
        // reference on the next line.
        Assert.NotNull(s);
        Assert.Equal((level, dice, type, use, save, adds, flat), (s.Level, s.Dice, s.DamageType, s.Use, s.SaveAbility, s.AddsModifier, s.FlatBonus));
    }

    /// <summary>
    /// A false row proves something only if the spell exists. Fireball and Cone of Cold are both
    /// found by the spot checks above, so their absence is about the class list and not the data.
    /// </summary>
    [Theory]
    [InlineData("Bard", 3, "Tiny Hut", true)]
    [InlineData("Wizard", 3, "Fireball", true)]
    [InlineData("Cleric", 3, "Fireball", false)]
    [InlineData("Paladin", 2, "Branding Smite", true)]
    [InlineData("Warlock", 5, "Cone of Cold", false)]
    [InlineData("Ranger", 5, "Tree Stride", true)]
    [InlineData("Druid", 8, "Sunburst", true)]
    [InlineData("Cleric", 9, "Mass Heal", true)]
    public void Spells_sit_on_the_right_class_lists(string classKey, int level, string name, bool listed) =>
        Assert.Equal(listed, ClassSpellsHigher.Of(classKey, level).Any(s => s.Name == name));
}
