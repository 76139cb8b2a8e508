/*
 * Checks the starting equipment and spell tables that the creator draws on. Some tests walk all
 * twelve classes or a whole table and hold the entries to general rules, such as unique names and
 * well-formed dice. Others compare chosen rows, field by field, with expected values, or check
 * that names used in kits and class lists can be resolved by the lookups. ItemsOf and ListedSpells
 * flatten the nested kits and lists for the walks, and weapons and spells share one dice pattern
 * and one set of damage types.
 */
using System.Text.RegularExpressions;
using Herobook.Creator;

namespace Herobook.Tests.Creator;

/// <summary>Checks the creator's spell and equipment tables against the published rules.</summary>
public sealed partial class CreatorDataTests
{
    /// <summary>
    /// The classes that must have cantrips at first level. Paladin and Ranger are absent although
    /// they have first-level spells, because their cantrip lists must be empty.
    /// </summary>
    private static readonly string[] Casters = ["Bard", "Cleric", "Druid", "Sorcerer", "Warlock", "Wizard"];
    /// <summary>
    /// These are the keys passed to StartingKit.For and ClassSpells. The walks cover only what is
    /// named here, so a class added to the tables goes unchecked until it is added here too.
    /// </summary>
    private static readonly string[] AllClasses =
        ["Barbarian", "Bard", "Cleric", "Druid", "Fighter", "Monk", "Paladin", "Ranger", "Rogue", "Sorcerer", "Warlock", "Wizard"];

    // Kit items that are neither weapons, armor, packs nor ammunition.
    private static readonly HashSet<string> Gear =
    [
        "Holy symbol", "Druidic focus", "Thieves' tools", "Spellbook", "Component pouch", "Arcane focus", "Quiver",
        "Lute", "Bagpipes", "Drum", "Dulcimer", "Flute", "Horn", "Lyre", "Pan flute", "Shawm", "Viol",
    ];

    /// <summary>
    /// The empty type is for entries without one, such as Sleep, and "Healing" is among them
    /// because healing spells carry it in the same field.
    /// </summary>
    private static readonly HashSet<string> DamageTypes =
    [
        "", "Acid", "Bludgeoning", "Cold", "Fire", "Force", "Lightning", "Necrotic", "Piercing", "Poison", "Psychic", "Radiant",
        "Slashing", "Thunder", "Healing",
    ];

    /// <summary>
    /// Wants a capital D with digits on both sides: "1D10" matches, "1d10" and "D6" do not. "0D0"
    /// matches as well, and is how the table writes a spell without dice.
    /// </summary>
    [GeneratedRegex(@"^[0-9]+D[0-9]+$")]
    private static partial Regex DicePattern();

    /// <summary>
    /// Joins the items of options that exclude one another with the fixed ones, so the result is
    /// what a kit could grant, not what one character receives.
    /// </summary>
    private static IEnumerable<KitItem> ItemsOf(ClassKit kit) => kit.Choices.SelectMany(c => c.Options).SelectMany(o => o.Items).Concat(kit.Fixed);

    /// <summary>
    /// A spell shared by several classes comes out once for each of them, so a caller needs
    /// Distinct before comparing with ClassSpells.All.
    /// </summary>
    private static IEnumerable<SpellInfo> ListedSpells() =>
        AllClasses.SelectMany(c => ClassSpells.Cantrips(c).Concat(ClassSpells.FirstLevel(c)));

    [Fact]
    public void Every_kit_item_is_a_table_weapon_armor_pack_ammunition_or_known_gear()
    {
        // Read from the weapon table itself, so ammunition in a kit must be spelled as some weapon
        // names it: "Arrows" passes because the Longbow asks for it.
        var ammunition = StartingKit.Weapons.Select(w => w.Ammunition).Where(a => a != "").ToHashSet();
        // The class travels with the item name so that a failure shows which kit holds the unknown
        // item. A weapon or armor lookup that finds nothing gives null, a pack lookup an empty
        // string.
        var unknown = AllClasses.SelectMany(c => ItemsOf(StartingKit.For(c)).Select(i => (c, i.Name)))
            .Where(p => StartingKit.WeaponNamed(p.Name) is null && StartingKit.ArmorNamed(p.Name) is null
                && StartingKit.PackContents(p.Name) == "" && !ammunition.Contains(p.Name) && !Gear.Contains(p.Name))
            .ToList();
        Assert.Empty(unknown);
    }

    [Fact]
    public void Table_items_in_kits_use_the_tables_exact_spelling()
    {
        // The creator may look names up exactly, so a case slip would lose the item's statistics.
        foreach (var item in AllClasses.SelectMany(c => ItemsOf(StartingKit.For(c))))
        {
            // An item that a lookup finds must match the table's name to the letter. One that
            // neither lookup finds passes here and is left to the test above.
            if (StartingKit.WeaponNamed(item.Name) is { } w) Assert.Equal(w.Name, item.Name);
            if (StartingKit.ArmorNamed(item.Name) is { } a) Assert.Equal(a.Name, item.Name);
            Assert.True(item.Count >= 1, $"{item.Name} has count {item.Count}");
        }
    }

    [Fact]
    public void Every_choice_offers_at_least_two_distinct_nonempty_options()
    {
        foreach (var kit in AllClasses.Select(StartingKit.For))
        {
            // Single throws when the kit's key is not one of the twelve names, so a misspelled key
            // fails before its choices are looked at.
            Assert.Equal(kit.ClassKey, AllClasses.Single(c => c == kit.ClassKey));
            foreach (var choice in kit.Choices)
            {
                Assert.True(choice.Options.Length >= 2, $"{kit.ClassKey} {choice.Caption}");
                Assert.Equal(choice.Options.Length, choice.Options.Select(o => o.Caption).Distinct().Count());
                Assert.All(choice.Options, o => Assert.NotEmpty(o.Items));
            }
            // Captions must be unique within a kit because a choice is found by its caption; the
            // any-weapon test below does so with Assert.Single.
            Assert.Equal(kit.Choices.Length, kit.Choices.Select(c => c.Caption).Distinct().Count());
        }
    }

    [Fact]
    public void Only_the_clerics_warhammer_and_chain_mail_ask_for_extra_proficiency()
    {
        // The ordinal sort makes the comparison independent of the order of classes and options.
        // "Cleric:Chain mail" comes before "Cleric:Warhammer" because C sorts before W.
        var needs = AllClasses.SelectMany(c => StartingKit.For(c).Choices.SelectMany(ch => ch.Options)
            .Where(o => o.Needs != "").Select(o => $"{c}:{o.Caption}:{o.Needs}")).Order(StringComparer.Ordinal);
        Assert.Equal(["Cleric:Chain mail:heavy armor", "Cleric:Warhammer:martial weapons"], needs);
    }

    /// <summary>
    /// A row gives the number of choices and one fixed item with its count. An empty item, as for
    /// the Fighter, means the kit has no fixed items at all; in the other rows the kit may hold
    /// further items that are not checked.
    /// </summary>
    [Theory]
    [InlineData("Barbarian", 2, "Explorer's pack", 1)]
    [InlineData("Barbarian", 2, "Javelin", 4)]
    [InlineData("Bard", 3, "Dagger", 1)]
    [InlineData("Cleric", 4, "Holy symbol", 1)]
    [InlineData("Druid", 2, "Druidic focus", 1)]
    [InlineData("Fighter", 5, "", 0)]
    [InlineData("Monk", 2, "Dart", 10)]
    [InlineData("Paladin", 4, "Chain mail", 1)]
    [InlineData("Ranger", 3, "Arrows", 20)]
    [InlineData("Rogue", 3, "Dagger", 2)]
    [InlineData("Sorcerer", 3, "Dagger", 2)]
    [InlineData("Warlock", 4, "Leather", 1)]
    [InlineData("Wizard", 3, "Spellbook", 1)]
    public void Kit_has_the_rules_choice_count_and_fixed_item(string cls, int choices, string item, int count)
    {
        var kit = StartingKit.For(cls);
        Assert.Equal(choices, kit.Choices.Length);
        if (item == "") Assert.Empty(kit.Fixed);
        else Assert.Equal(count, Assert.Single(kit.Fixed, i => i.Name == item).Count);
    }

    /// <summary>
    /// An empty first, as in the Fighter row, skips the check of the leading option. That option
    /// need not be a weapon of the kind: the Paladin's list opens with a Shield.
    /// </summary>
    [Theory]
    [InlineData("Barbarian", "Weapon", "Greataxe", WeaponKind.MartialMelee)]
    [InlineData("Fighter", "Weapon", "", WeaponKind.MartialMelee)]
    [InlineData("Paladin", "Other hand", "Shield", WeaponKind.MartialRanged)]
    [InlineData("Sorcerer", "Weapon", "Light crossbow and 20 bolts", WeaponKind.SimpleRanged)]
    [InlineData("Druid", "Weapon", "Scimitar", WeaponKind.SimpleMelee)]
    public void Any_weapon_choices_offer_every_weapon_of_the_kind_once(string cls, string caption, string first, WeaponKind kind)
    {
        var choice = Assert.Single(StartingKit.For(cls).Choices, c => c.Caption == caption);
        if (first != "") Assert.Equal(first, choice.Options[0].Caption);
        // The pattern accepts only an option with exactly one item of count 1. A bundle such as
        // "Light crossbow and 20 bolts" does not satisfy it, so the plain Light crossbow must be
        // offered as well.
        foreach (var w in StartingKit.Weapons.Where(w => w.Kind == kind))
            Assert.Single(choice.Options, o => o.Items is [{ Count: 1 } item] && item.Name == w.Name);
    }

    /// <summary>
    /// The whole weapon is compared, so one wrong field fails the row. The Longsword shows how
    /// versatile is written: 1D8 as its dice, 1D10 as its versatile dice, and not marked
    /// two-handed.
    /// </summary>
    [Theory]
    [InlineData("Greataxe", WeaponKind.MartialMelee, "1D12", "Slashing", false, false, true, "", "")]
    [InlineData("Rapier", WeaponKind.MartialMelee, "1D8", "Piercing", true, false, false, "", "")]
    [InlineData("Dagger", WeaponKind.SimpleMelee, "1D4", "Piercing", true, true, false, "", "")]
    [InlineData("Longsword", WeaponKind.MartialMelee, "1D8", "Slashing", false, false, false, "1D10", "")]
    [InlineData("Light crossbow", WeaponKind.SimpleRanged, "1D8", "Piercing", false, false, true, "", "Crossbow bolts")]
    [InlineData("Longbow", WeaponKind.MartialRanged, "1D8", "Piercing", false, false, true, "", "Arrows")]
    [InlineData("Greatsword", WeaponKind.MartialMelee, "2D6", "Slashing", false, false, true, "", "")]
    [InlineData("Spear", WeaponKind.SimpleMelee, "1D6", "Piercing", false, true, false, "1D8", "")]
    [InlineData("Mace", WeaponKind.SimpleMelee, "1D6", "Bludgeoning", false, false, false, "", "")]
    public void Weapon_matches_the_table(string name, WeaponKind kind, string dice, string type, bool finesse, bool thrown,
        bool twoHanded, string versatile, string ammunition)
    {
        Assert.Equal(new Weapon(name, kind, dice, type, finesse, thrown, twoHanded, versatile, ammunition), StartingKit.WeaponNamed(name));
    }

    /// <summary>
    /// The Shield's 2 is a bonus on top of other protection, while the other numbers are a base
    /// armor class. A strength of 0 means there is no minimum.
    /// </summary>
    [Theory]
    [InlineData("Chain mail", ArmorKind.Heavy, 16, 13, true)]
    [InlineData("Scale mail", ArmorKind.Medium, 14, 0, true)]
    [InlineData("Leather", ArmorKind.Light, 11, 0, false)]
    [InlineData("Plate", ArmorKind.Heavy, 18, 15, true)]
    [InlineData("Breastplate", ArmorKind.Medium, 14, 0, false)]
    [InlineData("Shield", ArmorKind.Shield, 2, 0, false)]
    public void Armor_matches_the_table(string name, ArmorKind kind, int ac, int strength, bool stealth)
    {
        Assert.Equal(new Armor(name, kind, ac, strength, stealth), StartingKit.ArmorNamed(name));
    }

    [Fact]
    public void Weapon_and_armor_tables_are_whole_and_well_formed()
    {
        Assert.Equal(37, StartingKit.Weapons.Length);
        Assert.Equal(13, StartingKit.Armors.Length);
        // Enum.GetValues goes by numeric value, so these counts depend on the order of WeaponKind
        // and must move with it. They add up to the 37 above: 10 + 4 + 18 + 5.
        Assert.Equal([10, 4, 18, 5], Enum.GetValues<WeaponKind>().Select(k => StartingKit.Weapons.Count(w => w.Kind == k)));
        Assert.All(StartingKit.Weapons, w =>
        {
            Assert.Matches(DicePattern(), w.Dice);
            Assert.Contains(w.DamageType, DamageTypes);
            Assert.True(w.VersatileDice == "" || DicePattern().IsMatch(w.VersatileDice), w.Name);
            // Versatile dice are for a weapon that may be held in one hand or two, so they
            // contradict a weapon that needs both.
            Assert.False(w.TwoHanded && w.VersatileDice != "", w.Name);
        });
        Assert.Equal(StartingKit.Weapons.Length, StartingKit.Weapons.Select(w => w.Name).Distinct().Count());
    }

    [Fact]
    public void Every_pack_in_a_kit_has_contents()
    {
        // The space in " pack" matters: it picks "Explorer's pack" but not a word that merely ends
        // in those letters, such as "backpack".
        var packs = AllClasses.SelectMany(c => ItemsOf(StartingKit.For(c))).Select(i => i.Name).Where(n => n.EndsWith(" pack", StringComparison.Ordinal)).Distinct().ToList();
        Assert.Equal(7, packs.Count);
        Assert.All(packs, p => Assert.NotEqual("", StartingKit.PackContents(p)));
        Assert.Equal("backpack, bedroll, mess kit, tinderbox, 10 torches, 10 days of rations, waterskin, 50 feet of hempen rope",
            StartingKit.PackContents("Explorer's pack"));
        // An unknown pack gives an empty string and no exception, and the test of unknown kit
        // items relies on that.
        Assert.Equal("", StartingKit.PackContents("Adventurer's pack"));
    }

    /// <summary>
    /// The save column is an ability index from 0 for Strength to 5 for Charisma, or -1 for no
    /// save: Entangle has 0, Burning Hands 1, Vicious Mockery 4. Magic Missile's three darts of
    /// 1D4+1 are stored as 3D4 with a flat 3.
    /// </summary>
    [Theory]
    [InlineData("Fire Bolt", 0, "1D10", "Fire", SpellUse.Attack, -1, false, 0, false)]
    [InlineData("Sacred Flame", 0, "1D8", "Radiant", SpellUse.Save, 1, false, 0, false)]
    [InlineData("Vicious Mockery", 0, "1D4", "Psychic", SpellUse.Save, 4, false, 0, false)]
    [InlineData("Poison Spray", 0, "1D12", "Poison", SpellUse.Save, 2, false, 0, false)]
    [InlineData("Eldritch Blast", 0, "1D10", "Force", SpellUse.Attack, -1, false, 0, false)]
    [InlineData("Cure Wounds", 1, "1D8", "Healing", SpellUse.Heal, -1, true, 0, false)]
    [InlineData("Healing Word", 1, "1D4", "Healing", SpellUse.Heal, -1, true, 0, false)]
    [InlineData("Magic Missile", 1, "3D4", "Force", SpellUse.Utility, -1, false, 3, false)]
    [InlineData("Burning Hands", 1, "3D6", "Fire", SpellUse.Save, 1, false, 0, false)]
    [InlineData("Thunderwave", 1, "2D8", "Thunder", SpellUse.Save, 2, false, 0, false)]
    [InlineData("Inflict Wounds", 1, "3D10", "Necrotic", SpellUse.Attack, -1, false, 0, false)]
    [InlineData("Sleep", 1, "5D8", "", SpellUse.Utility, -1, false, 0, false)]
    [InlineData("Detect Magic", 1, "0D0", "", SpellUse.Utility, -1, false, 0, true)]
    [InlineData("Entangle", 1, "0D0", "", SpellUse.Save, 0, false, 0, false)]
    public void Spell_matches_the_rules(string name, int level, string dice, string type, SpellUse use, int save, bool adds, int flat, bool ritual)
    {
        Assert.Equal(new SpellInfo(name, level, dice, type, use, save, adds, flat, ritual), ClassSpells.Find(name));
    }

    /// <summary>
    /// The false rows matter as much as the true ones: a spell can be correct in the table and
    /// still sit on the wrong class's list.
    /// </summary>
    [Theory]
    [InlineData("Cleric", "Sacred Flame", true)]
    [InlineData("Wizard", "Sacred Flame", false)]
    [InlineData("Warlock", "Eldritch Blast", true)]
    [InlineData("Sorcerer", "Eldritch Blast", false)]
    [InlineData("Druid", "Shillelagh", true)]
    [InlineData("Bard", "Vicious Mockery", true)]
    [InlineData("Ranger", "Hunter's Mark", true)]
    [InlineData("Paladin", "Divine Favor", true)]
    [InlineData("Bard", "Cure Wounds", true)]
    [InlineData("Wizard", "Cure Wounds", false)]
    [InlineData("Wizard", "Find Familiar", true)]
    [InlineData("Cleric", "Guiding Bolt", true)]
    [InlineData("Druid", "Guiding Bolt", false)]
    public void Spell_belongs_to_the_right_class(string cls, string spell, bool listed)
    {
        var lists = ClassSpells.Cantrips(cls).Concat(ClassSpells.FirstLevel(cls)).Select(s => s.Name);
        Assert.Equal(listed, lists.Contains(spell));
    }

    [Fact]
    public void Save_spells_name_an_ability_and_no_other_spell_does()
    {
        Assert.All(ClassSpells.All, s =>
        {
            if (s.Use == SpellUse.Save) Assert.InRange(s.SaveAbility, 0, 5);
            else Assert.Equal(-1, s.SaveAbility);
            Assert.Matches(DicePattern(), s.Dice);
            Assert.Contains(s.DamageType, DamageTypes);
            // Comparing the two conditions checks both directions: a healing spell must have the
            // type "Healing", and nothing else may have it.
            Assert.Equal(s.Use == SpellUse.Heal, s.DamageType == "Healing");
            Assert.False(s.Ritual && s.Level == 0, s.Name);
        });
    }

    [Fact]
    public void Class_lists_are_alphabetical_unique_found_by_name_and_of_their_level()
    {
        foreach (var cls in AllClasses)
        {
            foreach (var (list, level) in new[] { (ClassSpells.Cantrips(cls), 0), (ClassSpells.FirstLevel(cls), 1) })
            {
                var names = list.Select(s => s.Name).ToList();
                Assert.Equal(names.Order(StringComparer.Ordinal), names);
                Assert.Equal(names.Count, names.Distinct().Count());
                // Assert.Same asks for the identical object, so the class lists must share their
                // entries with Find and not hold equal copies.
                Assert.All(list, s => { Assert.Equal(level, s.Level); Assert.Same(s, ClassSpells.Find(s.Name)); });
            }
        }
        Assert.Equal(ClassSpells.All.Count, ClassSpells.All.Select(s => s.Name).Distinct().Count());
        // Every spell of the tables sits on some class list, so none is unreachable.
        Assert.Equal(ClassSpells.All.Select(s => s.Name).Order(StringComparer.Ordinal),
            ListedSpells().Select(s => s.Name).Distinct().Order(StringComparer.Ordinal));
        // The lookup is case-sensitive, and a name it does not know gives null.
        Assert.Null(ClassSpells.Find("fire bolt"));
    }

    [Fact]
    public void Casters_have_cantrips_and_the_others_none()
    {
        foreach (var cls in AllClasses)
        {
            Assert.Equal(Casters.Contains(cls), ClassSpells.Cantrips(cls).Count > 0);
            // Four classes have no first-level spells. Paladin and Ranger lie in between: no
            // cantrips by the line above, but a first-level list here.
            Assert.Equal(cls is not ("Barbarian" or "Fighter" or "Monk" or "Rogue"), ClassSpells.FirstLevel(cls).Count > 0);
        }
        // A class name the tables do not know gives an empty list and no exception.
        Assert.Empty(ClassSpells.Cantrips("Artificer"));
    }
}
