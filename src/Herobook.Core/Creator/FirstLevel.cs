using Herobook.Rules;

namespace Herobook.Creator;

/// <summary>How a class picks its first-level spells: a fixed number known, prepared from the whole class list
/// each day, or written into a spellbook and some of them prepared.</summary>
public enum SpellPick { Known, Prepared, Spellbook }

/// <summary>A spellcasting class at first level: its ability, how many cantrips and spells it picks, its slots.</summary>
public sealed record Caster(int Ability, int Cantrips, int Spells, SpellPick Pick, int Slots, bool Pact);

/// <summary>A first-level subclass: its name, the features line the creator writes, what it adds.</summary>
public sealed record Subclass(string Name, string Line, string[] AlwaysPrepared, string[] ExtraSpells, string[] Proficiencies);

/// <summary>The four labels of an attack or spell entry, as the creator writes them.</summary>
public sealed record EntryValues(string Title, string AttackBonus, string Dice, string DamageBonus);

/// <summary>The first-level rules the creator applies to what the player chose: spellcasting, subclasses, armor class,
/// weapon attacks. Numbers are the game's; every sentence is ours.</summary>
public static class FirstLevel
{
    public const int Proficiency = 2;

    /// <summary>Prepared casters may list a few spells for their first day; the sheet marks as many as they prepare.</summary>
    public const int PreparedLists = 4;

    public static readonly IReadOnlyDictionary<string, Caster> Casters = new Dictionary<string, Caster>(StringComparer.Ordinal)
    {
        ["Bard"] = new(Abilities.Charisma, 2, 4, SpellPick.Known, 2, false),
        ["Cleric"] = new(Abilities.Wisdom, 3, PreparedLists, SpellPick.Prepared, 2, false),
        ["Druid"] = new(Abilities.Wisdom, 2, PreparedLists, SpellPick.Prepared, 2, false),
        ["Sorcerer"] = new(Abilities.Charisma, 4, 2, SpellPick.Known, 2, false),
        ["Warlock"] = new(Abilities.Charisma, 2, 2, SpellPick.Known, 1, true),
        ["Wizard"] = new(Abilities.Intelligence, 3, 6, SpellPick.Spellbook, 2, false),
    };

    public static Caster? CasterOf(string classKey) => Casters.GetValueOrDefault(classKey);

    /// <summary>The subclass choice a class makes at first level (the sorcerer's origin has its own list), with its options.</summary>
    public static readonly IReadOnlyDictionary<string, (string Caption, Subclass[] Options)> Subclasses =
        new Dictionary<string, (string, Subclass[])>(StringComparer.Ordinal)
        {
            ["Cleric"] = ("Divine domain",
            [
                new("Life Domain",
                    "Divine Domain: Life Domain. You wear heavy armor, Bless and Cure Wounds are always prepared for you, and a healing spell of 1st level or higher restores 2 + the spell's level extra hit points (Disciple of Life).",
                    ["Bless", "Cure Wounds"], [], ["heavy armor"]),
            ]),
            ["Warlock"] = ("Otherworldly patron",
            [
                new("The Fiend",
                    "Otherworldly Patron: The Fiend. Burning Hands and Command join the spells you may learn, and when you bring a hostile creature to 0 hit points you gain temporary hit points equal to your Charisma modifier + your warlock level (Dark One's Blessing).",
                    [], ["Burning Hands", "Command"], []),
            ]),
        };

    /// <summary>The features line of a sorcerous origin.</summary>
    public static string OriginLine(string origin) => origin switch
    {
        CreatorTables.DraconicBloodline =>
            "Sorcerous Origin: Draconic Bloodline. You speak, read and write Draconic, your hit point maximum rises by 1 per sorcerer level, and without armor your armor class is 13 + your Dexterity modifier (Draconic Resilience).",
        "Wild Magic" => "Sorcerous Origin: Wild Magic. Your spells may set off surges of wild magic, and once per long rest Tides of Chaos gives you advantage on one roll.",
        _ => "Sorcerous Origin: " + origin + ".",
    };

    /// <summary>Save DC and attack bonus of a caster with this ability modifier.</summary>
    public static int SaveDc(int modifier) => 8 + Proficiency + modifier;

    public static int SpellAttack(int modifier) => Proficiency + modifier;

    /// <summary>The three fields of the cantrip page: class, ability, "DC / attack".</summary>
    public static string[] SpellcastingFields(string className, int ability, int modifier) =>
        [className, Abilities.Names[ability], Numbers.Plain(SaveDc(modifier)) + " / " + BonusText.Signed(SpellAttack(modifier))];

    /// <summary>An entry's to-hit text for a spell that asks for a save: "DC 13 DEX".</summary>
    public static string SaveText(int dc, int ability) => "DC " + Numbers.Plain(dc) + " " + Abilities.Short[ability];

    /// <summary>A spell as an entry: its title with the damage type, to-hit or save, dice and bonus.</summary>
    public static EntryValues SpellEntry(SpellInfo spell, int modifier)
    {
        string title = spell.DamageType.Length > 0 ? spell.Name + Rules.EntryText.Separator + spell.DamageType : spell.Name;
        string toHit = spell.Use switch
        {
            SpellUse.Attack => Numbers.Plain(SpellAttack(modifier)),
            SpellUse.Save when spell.SaveAbility >= 0 => SaveText(SaveDc(modifier), spell.SaveAbility),
            _ => "0",
        };
        int bonus = (spell.AddsModifier ? modifier : 0) + spell.FlatBonus;
        return new EntryValues(title, toHit, spell.Dice, BonusText.Signed(bonus));
    }

    /// <summary>Armor class at first level: the best of the armor worn and the class's own defence, and a shield's 2.</summary>
    public static int ArmorClass(string classKey, bool draconic, int[] modifiers, Armor? armor, bool shield)
    {
        int dex = modifiers[Abilities.Dexterity];
        int unarmored = classKey switch
        {
            "Barbarian" => 10 + dex + modifiers[Abilities.Constitution],
            // A monk's defence holds only without armor and without a shield.
            "Monk" when !shield => 10 + dex + modifiers[Abilities.Wisdom],
            "Sorcerer" when draconic => 13 + dex,
            _ => 10 + dex,
        };
        int worn = armor?.Kind switch
        {
            ArmorKind.Light => armor.Base + dex,
            ArmorKind.Medium => armor.Base + Math.Min(dex, 2),
            ArmorKind.Heavy => armor.Base,
            _ => int.MinValue,
        };
        return Math.Max(unarmored, worn) + (shield ? 2 : 0);
    }

    /// <summary>The modifier a weapon attacks with: Dexterity for ranged weapons, the better of the two for finesse
    /// (and for a monk's simple weapons and shortsword), Strength otherwise.</summary>
    public static int WeaponModifier(Weapon w, int[] modifiers, bool monk)
    {
        int str = modifiers[Abilities.Strength], dex = modifiers[Abilities.Dexterity];
        bool ranged = w.Kind is WeaponKind.SimpleRanged or WeaponKind.MartialRanged;
        bool monkWeapon = monk && (w.Name == "Shortsword" || (w.Kind == WeaponKind.SimpleMelee && !w.TwoHanded));
        return ranged ? dex : w.Finesse || monkWeapon ? Math.Max(str, dex) : str;
    }

    /// <summary>A weapon as an attack entry; every weapon of a class's starting equipment is one it is proficient with.</summary>
    public static EntryValues WeaponEntry(Weapon w, int[] modifiers, bool monk)
    {
        int mod = WeaponModifier(w, modifiers, monk);
        return new EntryValues(w.Name + Rules.EntryText.Separator + w.DamageType, Numbers.Plain(Proficiency + mod), w.Dice, BonusText.Signed(mod));
    }

    /// <summary>A monk strikes with fists and feet using the better of Strength and Dexterity, for a d4.</summary>
    public static EntryValues UnarmedStrike(int[] modifiers)
    {
        int mod = Math.Max(modifiers[Abilities.Strength], modifiers[Abilities.Dexterity]);
        return new EntryValues("Unarmed Strike" + Rules.EntryText.Separator + "Bludgeoning", Numbers.Plain(Proficiency + mod), "1D4", BonusText.Signed(mod));
    }
}
