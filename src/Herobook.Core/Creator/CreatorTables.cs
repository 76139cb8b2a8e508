namespace Herobook.Creator;

/// <summary>One race of the race list: its panel, fixed increases (Str..Cha), speed, trait lines and which
/// skills its traits make the character proficient in.</summary>
public sealed record Race(string Key, string Caption, string Panel, int[] Increases, string Speed, string[] Lines, int[] TraitSkills, bool Small);

/// <summary>One class of the class list: its panel, saving throws, the skills it offers and how many, its hit die.</summary>
public sealed record CharacterClass(string Key, string Caption, string Panel, int[] Saves, int SkillCount, string[] Skills, int HitDie, string[] Pairs);

/// <summary>The creator's fixed tables, as typed data: races, ancestries, cantrips, classes, point-buy costs, option lists.</summary>
public static class CreatorTables
{
    public const string Placeholder = "...";
    public const int Perception = 11;
    public const int Intimidation = 7;

    // Trait lines that several races share; "T:" marks a heading that takes its one-sentence summary.
    private const string Dark = "T:Darkvision", Keen = "T:Keen Senses", Fey = "T:Fey Ancestry", Trance = "T:Trance",
        ElfWeapons = "T:Elf Weapon Training", Lucky = "T:Lucky", Brave = "T:Brave", Nimble = "T:Halfling Nimbleness";

    /// <summary>Races in list order (option n is entry n - 1).</summary>
    public static readonly Race[] Races =
    [
        new("Dragonborn", "Dragonborn", "canvasCreadorDragonborn", [2, 0, 0, 0, 0, 1], "30", ["Languages: Common, Draconic"], [], false),
        new("HillDwarf", "Hill Dwarf", "canvasCreadorDwarfHill", [0, 0, 2, 0, 1, 0], "25",
            [Dark, "T:Dwarven Resilience", "T:Dwarven Combat Training", "TOOL", "T:Stonecunning", "T:Dwarven Toughness", "Languages: Common, Dwarvish"], [], false),
        new("MountainDwarf", "Mountain Dwarf", "canvasCreadorDwarfMountain", [2, 0, 2, 0, 0, 0], "25",
            [Dark, "T:Dwarven Resilience", "T:Dwarven Combat Training", "TOOL", "T:Stonecunning", "T:Dwarven Armor Training", "Languages: Common, Dwarvish"], [], false),
        new("Eladrin", "Eladrin", "canvasCreadorElfEladrian", [0, 2, 0, 1, 0, 0], "30",
            [Dark, Keen, Fey, Trance, ElfWeapons, "T:Fey Step", "Languages: Common, Elvish"], [Perception], false),
        new("HighElf", "High Elf", "canvasCreadorElfHigh", [0, 2, 0, 1, 0, 0], "30",
            [Dark, Keen, Fey, Trance, ElfWeapons, "LANG:Languages: Common, Elvish, "], [Perception], false),
        new("WoodElf", "Wood Elf", "canvasCreadorElfWood", [0, 2, 0, 0, 1, 0], "35",
            [Dark, Keen, Fey, Trance, ElfWeapons, "T:Fleet of Foot", "T:Mask of the Wild", "Languages: Common, Elvish"], [Perception], false),
        // The Deep Gnome's +1 to Dexterity is the published rules' (the list once left it out).
        new("DeepGnome", "Deep Gnome", "canvasCreadorGnomeDeep", [0, 1, 0, 2, 0, 0], "25",
            ["N:Gnome Cunning", "T:Superior Darkvision", "N:Stone Camouflage", "Languages: Common, Gnomish"], [], true),
        new("RockGnome", "Rock Gnome", "canvasCreadorGnomeRock", [0, 0, 1, 2, 0, 0], "25",
            [Dark, "N:Gnome Cunning", "T:Artificer’s Lore", "T:Tinker", "Languages: Common, Gnomish"], [], true),
        new("HalfElf", "Half-Elf", "canvasCreadorHalfElf", [0, 0, 0, 0, 0, 2], "30", [Dark, Fey, "LANG:Languages: Common, Elvish, "], [], false),
        new("HalfOrc", "Half-Orc", "canvasCreadorHalfOrc", [2, 0, 1, 0, 0, 0], "30",
            [Dark, "T:Menacing", "T:Relentless Endurance", "T:Savage Attacks", "Languages: Common, Orc"], [Intimidation], false),
        new("HalflingLightfoot", "Halfling Lightfoot", "canvasCreadorHalflingLightfoot", [0, 2, 0, 0, 0, 1], "25",
            [Lucky, Brave, Nimble, "T:Naturally Stealthy", "Languages: Common, Halfling"], [], true),
        new("HalflingStout", "Halfling Stout", "canvasCreadorHalflingLightfoot", [0, 2, 1, 0, 0, 0], "25",
            [Lucky, Brave, Nimble, "T:Stout Resilience", "Languages: Common, Halfling"], [], true),
        new("Human", "Human", "canvasCreadorHuman", [1, 1, 1, 1, 1, 1], "30", ["LANG:Languages: Common, "], [], false),
        new("HumanVariant", "Human Variant", "canvasCreadorHumanVariant", [0, 0, 0, 0, 0, 0], "30", ["LANG:Languages: Common, "], [], false),
        new("Tiefling", "Tiefling", "canvasCreadorTiefling", [0, 0, 0, 1, 0, 2], "30",
            [Dark, "T:Hellish Resistance", "Infernal Legacy: Thaumaturgy(Cantrip)", "Languages: Common, Infernal"], [], false),
    ];

    /// <summary>The subrace panels, each once (the two halflings share one).</summary>
    public static IEnumerable<string> RacePanels => Races.Select(r => r.Panel).Distinct();

    /// <summary>Draconic ancestries: the trait line and the breath weapon's title, option n at entry n - 1.</summary>
    public static readonly (string Line, string Attack)[] Ancestries =
    [
        ("Draconic Ancestry: Black", "Breath Weapon - Acid"),
        ("Draconic Ancestry: Blue", "Breath Weapon - Lightning"),
        ("Draconic Ancestry: Brass", "Breath Weapon - Fire"),
        ("Draconic Ancestry: Bronze", "Breath Weapon - Lightning"),
        ("Draconic Ancestry: Copper", "Breath Weapon - Acid"),
        ("Draconic Ancestry: Gold", "Breath Weapon - Fire"),
        ("Draconic Ancestry: Green", "Breath Weapon - Poison"),
        ("Draconic Ancestry: Red", "Breath Weapon - Fire"),
        ("Draconic Ancestry: Silver", "Breath Weapon - Cold"),
        ("Draconic Ancestry: White", "Breath Weapon - Cold"),
    ];

    public static readonly string[] AncestryCaptions =
        ["Black (acid)", "Blue (lightning)", "Brass (fire)", "Bronze (lightning)", "Copper (acid)", "Gold (fire)", "Green (poison)", "Red (fire)", "Silver (cold)", "White (cold)"];

    /// <summary>The High Elf's cantrips: title and first-level damage dice, option n at entry n - 1.</summary>
    public static readonly (string Title, string Dice)[] Cantrips =
    [
        ("Acid Splash", "1D6"), ("Blade Ward", "0D0"), ("Booming Blade", "1D8"), ("Chill Touch - Necrotic", "1D8"),
        ("Control Flames", "0D0"), ("Create Bonfire - Fire", "1D8"), ("Dancing Lights", "0D0"), ("Encode Thoughts", "0D0"),
        ("Fire Bolt - Fire", "1D10"), ("Friends", "0D0"), ("Frostbite - Cold", "1D6"),
        // At first level the blade's fire adds no dice of its own; the lure deals 1d8 to a creature it pulls in.
        ("Green Flame Blade - Fire", "0D0"), ("Gust", "0D0"), ("Infestation - Poison", "1D6"), ("Light", "0D0"),
        ("Lightning Lure", "1D8"), ("Mage Hand", "0D0"), ("Mending", "0D0"), ("Message", "0D0"), ("Mind Sliver", "1D6"),
        ("Minor Illusion", "0D0"), ("Mold Earth", "0D0"), ("Poison Spray - Poison", "1D12"), ("Prestidigitation", "0D0"),
        ("Ray of Frost - Cold", "1D8"), ("Shape Water", "0D0"), ("Shocking Grasp - Lightning", "1D8"), ("Sword Burst", "1D6"),
        ("Thunderclap - Thunder", "1D6"), ("Toll the Dead - Necrotic", "1D8"),
    ];

    /// <summary>The extra languages a race may pick: none it already speaks.</summary>
    public static string[] LanguagesFor(Race race) =>
        [.. Languages.Where(l => !race.Lines.Any(line => line.StartsWith("LANG:", StringComparison.Ordinal) && line.Contains(" " + l + ",", StringComparison.Ordinal)))];

    /// <summary>How a cantrip of the High Elf's list is cast: a spell attack, a save of one ability, or neither.
    /// The open tables know most of them; the rest are listed here.</summary>
    public static (SpellUse Use, int Save) CantripUse(string title)
    {
        var name = Rules.EntryText.SplitTitle(title).Name;
        if (ClassSpells.Find(name) is { } known)
        {
            return (known.Use, known.SaveAbility);
        }
        return name switch
        {
            "Create Bonfire" or "Sword Burst" => (SpellUse.Save, Rules.Abilities.Dexterity),
            "Frostbite" or "Infestation" or "Thunderclap" => (SpellUse.Save, Rules.Abilities.Constitution),
            "Mind Sliver" => (SpellUse.Save, Rules.Abilities.Intelligence),
            "Toll the Dead" => (SpellUse.Save, Rules.Abilities.Wisdom),
            "Lightning Lure" => (SpellUse.Save, Rules.Abilities.Strength),
            // The two blade cantrips strike with the weapon's own attack.
            _ => (SpellUse.Utility, -1),
        };
    }

    public static readonly string[] Languages =
        ["Dwarvish", "Elvish", "Giant", "Gnomish", "Goblin", "Halfling", "Orc", "Abyssal", "Celestial", "Draconic", "Deep Speech", "Infernal", "Primordial", "Sylvan", "Undercommon"];

    /// <summary>The tools a dwarf may know.</summary>
    public static readonly string[] DwarfTools = ["Smith's tools", "Brewer's supplies", "Mason's tools"];

    public static readonly string[] ArtisanTools =
    [
        "Alchemist's supplies", "Brewer's supplies", "Calligrapher's supplies", "Carpenter's tools", "Cartographer's tools",
        "Cobbler's tools", "Cook's utensils", "Glassblower's tools", "Jeweler's tools", "Leatherworker's tools", "Mason's tools",
        "Painter's supplies", "Potter's tools", "Smith's tools", "Tinker's tools", "Weaver's tools", "Woodcarver's tools",
    ];

    public static readonly string[] Instruments = ["Bagpipes", "Drum", "Dulcimer", "Flute", "Lute", "Lyre", "Horn", "Pan flute", "Shawm", "Viol"];

    public static readonly string[] FightingStyles = ["Archery", "Defense", "Dueling", "Great Weapon Fighting", "Protection", "Two-Weapon Fighting"];

    public static readonly string[] FavoredEnemies =
    [
        "Favored enemy: Aberrations", "Favored enemy: Beasts", "Favored enemy: Celestials", "Favored enemy: Constructs",
        "Favored enemy: Dragons", "Favored enemy: Elementals", "Favored enemy: Fey", "Favored enemy: Fiends", "Favored enemy: Giants",
        "Favored enemy: Monstrosities", "Favored enemy: Oozes", "Favored enemy: Plants", "Favored enemy: Undead",
        "Favored enemy: Humanoids (two races)",
    ];

    public static readonly string[] FavoredTerrains =
    [
        "Favored terrain: Arctic", "Favored terrain: Coast", "Favored terrain: Desert", "Favored terrain: Forest",
        "Favored terrain: Grassland", "Favored terrain: Mountain", "Favored terrain: Swamp", "Favored terrain: Underdark",
    ];

    public static readonly string[] Expertise = [.. Rules.Skills.All.Select(s => "Expertise: " + s.Name), "Expertise: Thieves' Tools"];

    public const string DraconicBloodline = "Draconic Bloodline";

    public static readonly string[] SorcerousOrigins =
        [DraconicBloodline, "Wild Magic", "Divine Soul", "Shadow Magic", "Storm Sorcery", "Aberrant Mind", "Clockwork Soul"];

    private static readonly string[] AllSkills = [.. Rules.Skills.All.Select(s => s.Name)];

    /// <summary>Classes in list order (option n is entry n - 1; the class index of the hit-point button is n - 1).</summary>
    public static readonly CharacterClass[] Classes =
    [
        new("Barbarian", "Barbarian", "canvasCreadorBarbarian", [0, 2], 2,
            ["Animal Handling", "Athletics", "Intimidation", "Nature", "Perception", "Survival"], 12, ["Proficiencies", "Rage", "Unarmored Defense"]),
        new("Bard", "Bard", "canvasCreadorBard", [1, 5], 3, AllSkills, 8, ["Spellcasting", "Bardic Inspiration"]),
        new("Cleric", "Cleric", "canvasCreadorCleric", [4, 5], 2,
            ["History", "Insight", "Medicine", "Persuasion", "Religion"], 8, ["Proficiencies", "Spellcasting", "Divine Domain"]),
        new("Druid", "Druid", "canvasCreadorDruid", [3, 4], 2,
            ["Arcana", "Animal Handling", "Insight", "Medicine", "Nature", "Perception", "Religion", "Survival"], 8, ["Proficiencies", "Druidic", "Spellcasting"]),
        new("Fighter", "Fighter", "canvasCreadorFighter", [0, 2], 2,
            ["Acrobatics", "Animal Handling", "Athletics", "History", "Insight", "Intimidation", "Perception", "Survival"], 10,
            ["Proficiencies", "Fighting Style", "Second Wind"]),
        new("Monk", "Monk", "canvasCreadorMonk", [0, 1], 2,
            ["Acrobatics", "Athletics", "History", "Insight", "Religion", "Stealth"], 8, ["Proficiencies", "Unarmored Defense", "Martial Arts"]),
        new("Paladin", "Paladin", "canvasCreadorPaladin", [4, 5], 2,
            ["Athletics", "Insight", "Intimidation", "Medicine", "Persuasion", "Religion"], 10, ["Proficiencies", "Divine Sense", "Lay on Hands"]),
        new("Ranger", "Ranger", "canvasCreadorRanger", [0, 1], 3,
            ["Animal Handling", "Athletics", "Insight", "Investigation", "Nature", "Perception", "Stealth", "Survival"], 10,
            ["Proficiencies", "Favored Enemy", "Natural Explorer"]),
        new("Rogue", "Rogue", "canvasCreadorRogue", [1, 3], 4,
            ["Acrobatics", "Athletics", "Deception", "Insight", "Intimidation", "Investigation", "Perception", "Performance", "Persuasion",
                "Sleight of Hand", "Stealth"], 8, ["Proficiencies", "Expertise", "Sneak Attack", "Thieves' Cant"]),
        new("Sorcerer", "Sorcerer", "canvasCreadorSorcerer", [2, 5], 2,
            ["Arcana", "Deception", "Insight", "Intimidation", "Persuasion", "Religion"], 6, ["Proficiencies", "Spellcasting", "Sorcerous Origin"]),
        new("Warlock", "Warlock", "canvasCreadorWarlock", [4, 5], 2,
            ["Arcana", "Deception", "History", "Intimidation", "Investigation", "Nature", "Religion"], 8, ["Proficiencies", "Otherworldly Patron", "Pact Magic"]),
        new("Wizard", "Wizard", "canvasCreadorWizard", [3, 4], 2,
            ["Arcana", "History", "Insight", "Investigation", "Medicine", "Religion"], 6, ["Proficiencies", "Spellcasting", "Arcane Recovery", "Ritual Casting"]),
    ];

    /// <summary>Point-buy cost of a list's option (score 8 + option).</summary>
    public static readonly int[] PointBuyCost = [0, 1, 2, 3, 4, 5, 7, 9];

    public const int PointBudget = 27;

    public static readonly int[] StandardArray = [15, 14, 13, 12, 10, 8];

    /// <summary>Skill name to its position on the skills screen, or -1.</summary>
    public static int SkillPosition(string name) => Array.IndexOf(AllSkills, name);
}
