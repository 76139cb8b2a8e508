namespace Herobook.Creator;

public enum WeaponKind { SimpleMelee, SimpleRanged, MartialMelee, MartialRanged }

/// <summary>One weapon of the weapon table. Dice "1D8"; VersatileDice "" when not versatile; Ammunition names
/// what it shoots ("" none).</summary>
public sealed record Weapon(string Name, WeaponKind Kind, string Dice, string DamageType, bool Finesse, bool Thrown, bool TwoHanded, string VersatileDice, string Ammunition);

public enum ArmorKind { Light, Medium, Heavy, Shield }

/// <summary>Base armor class (shield: 2), the Strength it needs (0 none), stealth disadvantage.</summary>
public sealed record Armor(string Name, ArmorKind Kind, int Base, int StrengthNeeded, bool StealthDisadvantage);

/// <summary>One inventory item: a weapon's or armor's table name when it is one, else the item's name; Count how many.</summary>
public sealed record KitItem(string Name, int Count);

/// <summary>One option of a choice: its caption, the items it gives, and the proficiency it needs beyond the
/// class's own ("" none, "martial weapons", "heavy armor").</summary>
public sealed record KitOption(string Caption, KitItem[] Items, string Needs);

public sealed record KitChoice(string Caption, KitOption[] Options);

/// <summary>A class's starting equipment: choices in the order the rules list them, then what every member gets.</summary>
public sealed record ClassKit(string ClassKey, KitChoice[] Choices, KitItem[] Fixed);

/// <summary>Weapons, armor, packs and each class's starting equipment, from the open reference tables.</summary>
public static class StartingKit
{
    private const string Bolts = "Crossbow bolts", Arrows = "Arrows";

    private static Weapon W(string name, WeaponKind kind, string dice, string type, bool finesse = false, bool thrown = false,
        bool twoHanded = false, string versatile = "", string ammunition = "") =>
        new(name, kind, dice, type, finesse, thrown, twoHanded, versatile, ammunition);

    /// <summary>Every weapon of the weapon table, in its order.</summary>
    public static readonly Weapon[] Weapons =
    [
        W("Club", WeaponKind.SimpleMelee, "1D4", "Bludgeoning"),
        W("Dagger", WeaponKind.SimpleMelee, "1D4", "Piercing", finesse: true, thrown: true),
        W("Greatclub", WeaponKind.SimpleMelee, "1D8", "Bludgeoning", twoHanded: true),
        W("Handaxe", WeaponKind.SimpleMelee, "1D6", "Slashing", thrown: true),
        W("Javelin", WeaponKind.SimpleMelee, "1D6", "Piercing", thrown: true),
        W("Light hammer", WeaponKind.SimpleMelee, "1D4", "Bludgeoning", thrown: true),
        W("Mace", WeaponKind.SimpleMelee, "1D6", "Bludgeoning"),
        W("Quarterstaff", WeaponKind.SimpleMelee, "1D6", "Bludgeoning", versatile: "1D8"),
        W("Sickle", WeaponKind.SimpleMelee, "1D4", "Slashing"),
        W("Spear", WeaponKind.SimpleMelee, "1D6", "Piercing", thrown: true, versatile: "1D8"),
        W("Light crossbow", WeaponKind.SimpleRanged, "1D8", "Piercing", twoHanded: true, ammunition: Bolts),
        W("Dart", WeaponKind.SimpleRanged, "1D4", "Piercing", finesse: true, thrown: true),
        W("Shortbow", WeaponKind.SimpleRanged, "1D6", "Piercing", twoHanded: true, ammunition: Arrows),
        W("Sling", WeaponKind.SimpleRanged, "1D4", "Bludgeoning", ammunition: "Sling bullets"),
        W("Battleaxe", WeaponKind.MartialMelee, "1D8", "Slashing", versatile: "1D10"),
        W("Flail", WeaponKind.MartialMelee, "1D8", "Bludgeoning"),
        W("Glaive", WeaponKind.MartialMelee, "1D10", "Slashing", twoHanded: true),
        W("Greataxe", WeaponKind.MartialMelee, "1D12", "Slashing", twoHanded: true),
        W("Greatsword", WeaponKind.MartialMelee, "2D6", "Slashing", twoHanded: true),
        W("Halberd", WeaponKind.MartialMelee, "1D10", "Slashing", twoHanded: true),
        // One-handed except when not mounted, which the table marks as special rather than two-handed.
        W("Lance", WeaponKind.MartialMelee, "1D12", "Piercing"),
        W("Longsword", WeaponKind.MartialMelee, "1D8", "Slashing", versatile: "1D10"),
        W("Maul", WeaponKind.MartialMelee, "2D6", "Bludgeoning", twoHanded: true),
        W("Morningstar", WeaponKind.MartialMelee, "1D8", "Piercing"),
        W("Pike", WeaponKind.MartialMelee, "1D10", "Piercing", twoHanded: true),
        W("Rapier", WeaponKind.MartialMelee, "1D8", "Piercing", finesse: true),
        W("Scimitar", WeaponKind.MartialMelee, "1D6", "Slashing", finesse: true),
        W("Shortsword", WeaponKind.MartialMelee, "1D6", "Piercing", finesse: true),
        W("Trident", WeaponKind.MartialMelee, "1D6", "Piercing", thrown: true, versatile: "1D8"),
        W("War pick", WeaponKind.MartialMelee, "1D8", "Piercing"),
        W("Warhammer", WeaponKind.MartialMelee, "1D8", "Bludgeoning", versatile: "1D10"),
        W("Whip", WeaponKind.MartialMelee, "1D4", "Slashing", finesse: true),
        // A flat 1 point of damage, written as a one-sided die so it still reads as dice.
        W("Blowgun", WeaponKind.MartialRanged, "1D1", "Piercing", ammunition: "Blowgun needles"),
        W("Hand crossbow", WeaponKind.MartialRanged, "1D6", "Piercing", ammunition: Bolts),
        W("Heavy crossbow", WeaponKind.MartialRanged, "1D10", "Piercing", twoHanded: true, ammunition: Bolts),
        W("Longbow", WeaponKind.MartialRanged, "1D8", "Piercing", twoHanded: true, ammunition: Arrows),
        // The net restrains instead of dealing damage.
        W("Net", WeaponKind.MartialRanged, "0D0", "", thrown: true),
    ];

    /// <summary>Every armor of the armor table, and the shield.</summary>
    public static readonly Armor[] Armors =
    [
        new("Padded", ArmorKind.Light, 11, 0, true),
        new("Leather", ArmorKind.Light, 11, 0, false),
        new("Studded leather", ArmorKind.Light, 12, 0, false),
        new("Hide", ArmorKind.Medium, 12, 0, false),
        new("Chain shirt", ArmorKind.Medium, 13, 0, false),
        new("Scale mail", ArmorKind.Medium, 14, 0, true),
        new("Breastplate", ArmorKind.Medium, 14, 0, false),
        new("Half plate", ArmorKind.Medium, 15, 0, true),
        new("Ring mail", ArmorKind.Heavy, 14, 0, true),
        new("Chain mail", ArmorKind.Heavy, 16, 13, true),
        new("Splint", ArmorKind.Heavy, 17, 15, true),
        new("Plate", ArmorKind.Heavy, 18, 15, true),
        new("Shield", ArmorKind.Shield, 2, 0, false),
    ];

    private static readonly Dictionary<string, string> Packs = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Burglar's pack"] = "backpack, bag of 1,000 ball bearings, 10 feet of string, bell, 5 candles, crowbar, hammer, 10 pitons, " +
            "hooded lantern, 2 flasks of oil, 5 days of rations, tinderbox, waterskin, 50 feet of hempen rope",
        ["Diplomat's pack"] = "chest, 2 cases for maps and scrolls, set of fine clothes, bottle of ink, ink pen, lamp, 2 flasks of oil, " +
            "5 sheets of paper, vial of perfume, sealing wax, soap",
        ["Dungeoneer's pack"] = "backpack, crowbar, hammer, 10 pitons, 10 torches, tinderbox, 10 days of rations, waterskin, 50 feet of hempen rope",
        ["Entertainer's pack"] = "backpack, bedroll, 2 costumes, 5 candles, 5 days of rations, waterskin, disguise kit",
        ["Explorer's pack"] = "backpack, bedroll, mess kit, tinderbox, 10 torches, 10 days of rations, waterskin, 50 feet of hempen rope",
        ["Priest's pack"] = "backpack, blanket, 10 candles, tinderbox, alms box, 2 blocks of incense, censer, vestments, 2 days of rations, waterskin",
        ["Scholar's pack"] = "backpack, book of lore, bottle of ink, ink pen, 10 sheets of parchment, little bag of sand, small knife",
    };

    /// <summary>The pack names PackContents knows.</summary>
    public static IEnumerable<string> PackNames => Packs.Keys;

    private static readonly string[] Instruments = ["Lute", "Bagpipes", "Drum", "Dulcimer", "Flute", "Horn", "Lyre", "Pan flute", "Shawm", "Viol"];

    private static KitItem I(string name, int count = 1) => new(name, count);

    private static KitOption O(string caption, params KitItem[] items) => new(caption, items, "");

    private static KitOption One(string name) => O(name, I(name));

    private static KitOption Pack(string name) => O(name, I(name));

    /// <summary>The named options, then one per weapon of the given kinds that no named option already offers alone.</summary>
    private static KitChoice Pick(string caption, KitOption[] named, params WeaponKind[] kinds) =>
        new(caption, [.. named, .. Weapons.Where(w => kinds.Contains(w.Kind) && !named.Any(o => o.Caption == w.Name)).Select(w => One(w.Name))]);

    private static readonly WeaponKind[] Simple = [WeaponKind.SimpleMelee, WeaponKind.SimpleRanged];
    private static readonly WeaponKind[] Martial = [WeaponKind.MartialMelee, WeaponKind.MartialRanged];

    private static readonly KitOption CrossbowAndBolts = O("Light crossbow and 20 bolts", I("Light crossbow"), I(Bolts, 20));
    private static readonly KitOption LeatherArmor = O("Leather armor", I("Leather"));
    private static readonly KitOption TwoHandaxes = O("Two handaxes", I("Handaxe", 2));

    private static KitChoice Packs2(string a, string b) => new("Pack", [Pack(a), Pack(b)]);

    private static KitChoice Focus() => new("Focus", [One("Component pouch"), One("Arcane focus")]);

    // "A martial weapon and a shield, or two martial weapons": the first weapon, then the shield or a second one.
    private static KitChoice[] MartialPair() =>
    [
        Pick("Weapon", [], Martial),
        Pick("Other hand", [O("Shield", I("Shield"))], Martial),
    ];

    private static readonly ClassKit[] Kits =
    [
        new("Barbarian",
        [
            Pick("Weapon", [One("Greataxe")], WeaponKind.MartialMelee),
            Pick("Second weapon", [TwoHandaxes], Simple),
        ], [I("Explorer's pack"), I("Javelin", 4)]),
        new("Bard",
        [
            Pick("Weapon", [One("Rapier"), One("Longsword")], Simple),
            Packs2("Diplomat's pack", "Entertainer's pack"),
            new("Instrument", [.. Instruments.Select(One)]),
        ], [I("Leather"), I("Dagger")]),
        new("Cleric",
        [
            new("Weapon", [One("Mace"), One("Warhammer") with { Needs = "martial weapons" }]),
            new("Armor", [One("Scale mail"), LeatherArmor, One("Chain mail") with { Needs = "heavy armor" }]),
            Pick("Second weapon", [CrossbowAndBolts], Simple),
            Packs2("Priest's pack", "Explorer's pack"),
        ], [I("Shield"), I("Holy symbol")]),
        new("Druid",
        [
            Pick("Shield or weapon", [O("Wooden shield", I("Shield"))], Simple),
            Pick("Weapon", [One("Scimitar")], WeaponKind.SimpleMelee),
        ], [I("Leather"), I("Explorer's pack"), I("Druidic focus")]),
        new("Fighter",
        [
            new("Armor", [One("Chain mail"), O("Leather armor, longbow and 20 arrows", I("Leather"), I("Longbow"), I(Arrows, 20))]),
            .. MartialPair(),
            new("Ranged", [CrossbowAndBolts, TwoHandaxes]),
            Packs2("Dungeoneer's pack", "Explorer's pack"),
        ], []),
        new("Monk",
        [
            Pick("Weapon", [One("Shortsword")], Simple),
            Packs2("Dungeoneer's pack", "Explorer's pack"),
        ], [I("Dart", 10)]),
        new("Paladin",
        [
            .. MartialPair(),
            Pick("Second weapon", [O("Five javelins", I("Javelin", 5))], WeaponKind.SimpleMelee),
            Packs2("Priest's pack", "Explorer's pack"),
        ], [I("Chain mail"), I("Holy symbol")]),
        new("Ranger",
        [
            new("Armor", [One("Scale mail"), LeatherArmor]),
            // The rules allow two simple melee weapons; a matched pair keeps it to one pick.
            new("Weapons", [O("Two shortswords", I("Shortsword", 2)),
                .. Weapons.Where(w => w.Kind == WeaponKind.SimpleMelee).Select(w => O("Two " + w.Name.ToLowerInvariant() + "s", I(w.Name, 2)))]),
            Packs2("Dungeoneer's pack", "Explorer's pack"),
        ], [I("Longbow"), I("Quiver"), I(Arrows, 20)]),
        new("Rogue",
        [
            new("Weapon", [One("Rapier"), One("Shortsword")]),
            new("Second weapon", [O("Shortbow and 20 arrows", I("Shortbow"), I("Quiver"), I(Arrows, 20)), One("Shortsword")]),
            new("Pack", [Pack("Burglar's pack"), Pack("Dungeoneer's pack"), Pack("Explorer's pack")]),
        ], [I("Leather"), I("Dagger", 2), I("Thieves' tools")]),
        new("Sorcerer",
        [
            Pick("Weapon", [CrossbowAndBolts], Simple),
            Focus(),
            Packs2("Dungeoneer's pack", "Explorer's pack"),
        ], [I("Dagger", 2)]),
        new("Warlock",
        [
            Pick("Weapon", [CrossbowAndBolts], Simple),
            Focus(),
            Packs2("Scholar's pack", "Dungeoneer's pack"),
            // Every warlock also gets a simple weapon of their choice, so it is asked like the others.
            Pick("Second weapon", [], Simple),
        ], [I("Leather"), I("Dagger", 2)]),
        new("Wizard",
        [
            new("Weapon", [One("Quarterstaff"), One("Dagger")]),
            Focus(),
            Packs2("Scholar's pack", "Explorer's pack"),
        ], [I("Spellbook")]),
    ];

    /// <summary>The class's starting equipment; a class the tables do not know gets none.</summary>
    public static ClassKit For(string classKey) =>
        Array.Find(Kits, k => k.ClassKey == classKey) ?? new ClassKit(classKey, [], []);

    public static Weapon? WeaponNamed(string name) =>
        Array.Find(Weapons, w => string.Equals(w.Name, name, StringComparison.OrdinalIgnoreCase));

    public static Armor? ArmorNamed(string name) =>
        Array.Find(Armors, a => string.Equals(a.Name, name, StringComparison.OrdinalIgnoreCase));

    /// <summary>The contents line of an equipment pack, or "" if unknown.</summary>
    public static string PackContents(string packName) => Packs.GetValueOrDefault(packName) ?? "";
}
