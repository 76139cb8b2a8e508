/*
 * Answers which spells of 2nd to 9th level a class can learn, and what one such spell does, from
 * two hand-written tables. One table holds a row per spell, built mostly through small factory
 * methods that fill in the fields shared by its kind; the other lists spell names by class and
 * level. Static initializers run in textual order, so the rows come first, then the name index
 * over them, then the class names, and last the resolved lists that need both. A reordered field
 * would be read while still null and make the type's initialization throw. After that, lookups
 * only read the finished dictionaries and resolve nothing again.
 */
namespace Herobook.Creator;

/// <summary>The spells of 2nd to 9th level of each spellcasting class, from the open reference lists, in the same
/// shape as <see cref="ClassSpells"/>: dice at the spell's lowest level, one damage type, how it lands.</summary>
public static class ClassSpellsHigher
{
    /// <summary>
    /// Short names keep the rows narrow enough to read as a table. Being constants, they need the
    /// members of Rules.Abilities to be compile-time constants too. The value ends up in
    /// SaveAbility, where -1 means that no save is made, so an ability index must not be negative.
    /// Nothing here checks the number: a wrong alias in a row compiles and simply names the wrong
    /// save. Int is needed for a single row, Feeblemind.
    /// </summary>
    private const int Str = Rules.Abilities.Strength, Dex = Rules.Abilities.Dexterity, Con = Rules.Abilities.Constitution,
        Int = Rules.Abilities.Intelligence, Wis = Rules.Abilities.Wisdom, Cha = Rules.Abilities.Charisma;

    /// <summary>
    /// These bounds do two jobs: they limit which levels the lookup accepts, and the lower one is
    /// the offset between a spell level and its position in a class's array. A class with spells up
    /// to 9th level therefore has 9 - 2 + 1 = 8 inner arrays, as Bard and Wizard do, while Paladin
    /// and Ranger stop at 5th level with four. Changing the lower bound without adding or removing
    /// the first inner array of each class would shift the lists by a level. Spells below 2nd level
    /// belong to ClassSpells.
    /// </summary>
    public const int LowestLevel = 2, HighestLevel = 9;

    /// <summary>
    /// Builds a row for a spell that rolls nothing, with "0D0" for the dice, an empty damage type
    /// and -1 for the save. The Utility use alone does not tell a reader that there are no dice,
    /// because D produces Utility rows too: Heat Metal carries 2D8 that way. Test the dice instead.
    /// This is also the only factory here that can set the ritual flag; the others pass false, so a
    /// ritual that calls for a save or an attack would need the full SpellInfo constructor.
    /// </summary>
    private static SpellInfo U(string name, int level, bool ritual = false) =>
        new(name, level, "0D0", "", SpellUse.Utility, -1, false, 0, ritual);

    /// <summary>
    /// Builds a row for a spell that lands by an attack roll, so it has no save ability, no added
    /// modifier and no flat bonus. Spiritual Weapon adds the spellcasting modifier to its 1D8,
    /// which this signature cannot express, and so its row calls the constructor directly. An
    /// attack need not deal damage: Ray of Enfeeblement and Contagion pass "0D0" and an empty type,
    /// which keeps the attack roll while leaving nothing to roll afterwards.
    /// </summary>
    private static SpellInfo A(string name, int level, string dice, string type) =>
        new(name, level, dice, type, SpellUse.Attack, -1, false, 0, false);

    /// <summary>
    /// Builds a row for a spell the target saves against. Most dice-free rows pass "0D0" with an
    /// empty type, but "0D0" does not prove that there is no damage: Guardian of Faith has those
    /// dice and a flat 20 Radiant. Where both are given they add up, so Disintegrate with 10D6 and
    /// flat 40 ranges from 10 + 40 = 50 to 60 + 40 = 100. The save and flat parameters are
    /// neighbouring ints, so the rows name the flat argument to keep the two from being confused.
    /// An empty type beside real dice, as for Glyph of Warding, means that the type varies.
    /// </summary>
    private static SpellInfo S(string name, int level, string dice, string type, int save, int flat = 0) =>
        new(name, level, dice, type, SpellUse.Save, save, false, flat, false);

    /// <summary>
    /// Builds a healing row and sets the type to "Healing", so callers cannot vary it. The
    /// addsModifier argument has no default, which makes a new row state whether the caster's
    /// modifier counts: it does for Mass Cure Wounds and does not for Regenerate, whose 4D8 and
    /// flat 15 restore 19 to 47. Heal and Mass Heal have no dice at all and put the whole amount,
    /// 70 and 700, in the flat bonus. Code that skips a spell on seeing "0D0" would lose both.
    /// </summary>
    private static SpellInfo H(string name, int level, string dice, bool addsModifier, int flat = 0) =>
        new(name, level, dice, "Healing", SpellUse.Heal, -1, addsModifier, flat, false);

    // Damage that lands with no attack roll and no save, the way Magic Missile is written.
    private static SpellInfo D(string name, int level, string dice, string type) =>
        new(name, level, dice, type, SpellUse.Utility, -1, false, 0, false);

    /// <summary>Every spell of 2nd to 9th level on any class list, by level, each level alphabetically.</summary>
    public static IReadOnlyList<SpellInfo> All { get; } =
    [
        A("Acid Arrow", 2, "4D4", "Acid"),
        U("Aid", 2),
        U("Alter Self", 2),
        U("Animal Messenger", 2, ritual: true),
        U("Arcane Lock", 2),
        U("Arcanist's Magic Aura", 2),
        U("Augury", 2, ritual: true),
        U("Barkskin", 2),
        S("Blindness/Deafness", 2, "0D0", "", Con),
        U("Blur", 2),
        // Extra dice on the caster's next weapon hit rather than a roll of its own.
        D("Branding Smite", 2, "2D6", "Radiant"),
        S("Calm Emotions", 2, "0D0", "", Cha),
        U("Continual Flame", 2),
        U("Darkness", 2),
        U("Darkvision", 2),
        U("Detect Thoughts", 2),
        U("Enhance Ability", 2),
        U("Enlarge/Reduce", 2),
        S("Enthrall", 2, "0D0", "", Wis),
        U("Find Steed", 2),
        U("Find Traps", 2),
        A("Flame Blade", 2, "3D6", "Fire"),
        S("Flaming Sphere", 2, "2D6", "Fire", Dex),
        U("Gentle Repose", 2, ritual: true),
        S("Gust of Wind", 2, "0D0", "", Str),
        // The save only decides whether the object is dropped; the burn always lands.
        D("Heat Metal", 2, "2D8", "Fire"),
        S("Hold Person", 2, "0D0", "", Wis),
        U("Invisibility", 2),
        U("Knock", 2),
        U("Lesser Restoration", 2),
        U("Levitate", 2),
        U("Locate Animals or Plants", 2, ritual: true),
        U("Locate Object", 2),
        U("Magic Mouth", 2, ritual: true),
        U("Magic Weapon", 2),
        U("Mirror Image", 2),
        U("Misty Step", 2),
        S("Moonbeam", 2, "2D10", "Radiant", Con),
        U("Pass without Trace", 2),
        H("Prayer of Healing", 2, "2D8", addsModifier: true),
        U("Protection from Poison", 2),
        A("Ray of Enfeeblement", 2, "0D0", ""),
        U("Rope Trick", 2),
        // Each ray rolls on its own; this is one ray.
        A("Scorching Ray", 2, "2D6", "Fire"),
        U("See Invisibility", 2),
        S("Shatter", 2, "3D8", "Thunder", Con),
        U("Silence", 2, ritual: true),
        U("Spider Climb", 2),
        // Per 5 feet moved through the area, with no save.
        D("Spike Growth", 2, "2D4", "Piercing"),
        new("Spiritual Weapon", 2, "1D8", "Force", SpellUse.Attack, -1, true, 0, false),
        S("Suggestion", 2, "0D0", "", Wis),
        U("Warding Bond", 2),
        S("Web", 2, "0D0", "", Dex),
        S("Zone of Truth", 2, "0D0", "", Cha),

        U("Animate Dead", 3),
        U("Beacon of Hope", 3),
        S("Bestow Curse", 3, "0D0", "", Wis),
        U("Blink", 3),
        S("Call Lightning", 3, "3D10", "Lightning", Dex),
        U("Clairvoyance", 3),
        U("Conjure Animals", 3),
        U("Counterspell", 3),
        U("Create Food and Water", 3),
        U("Daylight", 3),
        U("Dispel Magic", 3),
        S("Fear", 3, "0D0", "", Wis),
        S("Fireball", 3, "8D6", "Fire", Dex),
        U("Fly", 3),
        U("Gaseous Form", 3),
        // The caster picks acid, cold, fire, lightning or thunder when drawing the glyph.
        S("Glyph of Warding", 3, "5D8", "", Dex),
        U("Haste", 3),
        S("Hypnotic Pattern", 3, "0D0", "", Wis),
        S("Lightning Bolt", 3, "8D6", "Lightning", Dex),
        U("Magic Circle", 3),
        U("Major Image", 3),
        H("Mass Healing Word", 3, "1D4", addsModifier: true),
        U("Meld into Stone", 3, ritual: true),
        U("Nondetection", 3),
        U("Phantom Steed", 3, ritual: true),
        U("Plant Growth", 3),
        U("Protection from Energy", 3),
        U("Remove Curse", 3),
        U("Revivify", 3),
        U("Sending", 3),
        S("Sleet Storm", 3, "0D0", "", Dex),
        S("Slow", 3, "0D0", "", Wis),
        U("Speak with Dead", 3),
        U("Speak with Plants", 3),
        // Radiant for a good or neutral caster, necrotic for an evil one.
        S("Spirit Guardians", 3, "3D8", "Radiant", Wis),
        S("Stinking Cloud", 3, "0D0", "", Con),
        U("Tiny Hut", 3, ritual: true),
        U("Tongues", 3),
        A("Vampiric Touch", 3, "3D6", "Necrotic"),
        U("Water Breathing", 3, ritual: true),
        U("Water Walk", 3, ritual: true),
        S("Wind Wall", 3, "3D8", "Bludgeoning", Str),

        U("Arcane Eye", 4),
        S("Banishment", 4, "0D0", "", Cha),
        S("Black Tentacles", 4, "3D6", "Bludgeoning", Dex),
        S("Blight", 4, "8D8", "Necrotic", Con),
        S("Compulsion", 4, "0D0", "", Wis),
        S("Confusion", 4, "0D0", "", Wis),
        U("Conjure Minor Elementals", 4),
        U("Conjure Woodland Beings", 4),
        U("Control Water", 4),
        U("Death Ward", 4),
        U("Dimension Door", 4),
        U("Divination", 4, ritual: true),
        S("Dominate Beast", 4, "0D0", "", Wis),
        U("Fabricate", 4),
        // The hound bites with the caster's spell attack bonus.
        A("Faithful Hound", 4, "4D8", "Piercing"),
        U("Fire Shield", 4),
        U("Freedom of Movement", 4),
        U("Giant Insect", 4),
        U("Greater Invisibility", 4),
        S("Guardian of Faith", 4, "0D0", "Radiant", Dex, flat: 20),
        U("Hallucinatory Terrain", 4),
        // The 4d6 cold that comes with the hail does not fit the one dice field.
        S("Ice Storm", 4, "2D8", "Bludgeoning", Dex),
        U("Locate Creature", 4),
        S("Phantasmal Killer", 4, "4D10", "Psychic", Wis),
        S("Polymorph", 4, "0D0", "", Wis),
        U("Private Sanctum", 4),
        S("Resilient Sphere", 4, "0D0", "", Dex),
        U("Secret Chest", 4),
        U("Stone Shape", 4),
        U("Stoneskin", 4),
        S("Wall of Fire", 4, "5D8", "Fire", Dex),

        U("Animate Objects", 5),
        U("Antilife Shell", 5),
        // The clenched fist, the hand's only damaging use.
        A("Arcane Hand", 5, "4D8", "Force"),
        U("Awaken", 5),
        S("Cloudkill", 5, "5D8", "Poison", Con),
        U("Commune", 5, ritual: true),
        U("Commune with Nature", 5, ritual: true),
        S("Cone of Cold", 5, "8D8", "Cold", Con),
        U("Conjure Elemental", 5),
        U("Contact Other Plane", 5, ritual: true),
        A("Contagion", 5, "0D0", ""),
        U("Creation", 5),
        U("Dispel Evil and Good", 5),
        S("Dominate Person", 5, "0D0", "", Wis),
        U("Dream", 5),
        // As much radiant again comes with the fire.
        S("Flame Strike", 5, "4D6", "Fire", Dex),
        S("Geas", 5, "0D0", "", Wis),
        U("Greater Restoration", 5),
        U("Hallow", 5),
        S("Hold Monster", 5, "0D0", "", Wis),
        S("Insect Plague", 5, "4D10", "Piercing", Con),
        U("Legend Lore", 5),
        H("Mass Cure Wounds", 5, "3D8", addsModifier: true),
        U("Mislead", 5),
        S("Modify Memory", 5, "0D0", "", Wis),
        U("Passwall", 5),
        S("Planar Binding", 5, "0D0", "", Cha),
        U("Raise Dead", 5),
        U("Reincarnate", 5),
        S("Scrying", 5, "0D0", "", Wis),
        U("Seeming", 5),
        U("Telekinesis", 5),
        U("Telepathic Bond", 5, ritual: true),
        U("Teleportation Circle", 5),
        U("Tree Stride", 5),
        U("Wall of Force", 5),
        U("Wall of Stone", 5),

        S("Blade Barrier", 6, "6D10", "Slashing", Dex),
        S("Chain Lightning", 6, "10D8", "Lightning", Dex),
        S("Circle of Death", 6, "8D6", "Necrotic", Con),
        U("Conjure Fey", 6),
        U("Contingency", 6),
        U("Create Undead", 6),
        S("Disintegrate", 6, "10D6", "Force", Dex, flat: 40),
        S("Eyebite", 6, "0D0", "", Wis),
        U("Find the Path", 6),
        S("Flesh to Stone", 6, "0D0", "", Con),
        U("Forbiddance", 6, ritual: true),
        S("Freezing Sphere", 6, "10D6", "Cold", Con),
        U("Globe of Invulnerability", 6),
        U("Guards and Wards", 6),
        S("Harm", 6, "14D6", "Necrotic", Con),
        H("Heal", 6, "0D0", addsModifier: false, flat: 70),
        U("Heroes' Feast", 6),
        U("Instant Summons", 6),
        // The dancer saves with its own action to stop, not when the spell lands.
        S("Irresistible Dance", 6, "0D0", "", Wis),
        S("Magic Jar", 6, "0D0", "", Cha),
        S("Mass Suggestion", 6, "0D0", "", Wis),
        U("Move Earth", 6),
        U("Planar Ally", 6),
        U("Programmed Illusion", 6),
        S("Sunbeam", 6, "6D8", "Radiant", Con),
        U("Transport via Plants", 6),
        U("True Seeing", 6),
        S("Wall of Ice", 6, "10D6", "Cold", Dex),
        S("Wall of Thorns", 6, "7D8", "Piercing", Dex),
        U("Wind Walk", 6),
        U("Word of Recall", 6),

        A("Arcane Sword", 7, "3D10", "Force"),
        U("Conjure Celestial", 7),
        S("Delayed Blast Fireball", 7, "12D6", "Fire", Dex),
        S("Divine Word", 7, "0D0", "", Cha),
        U("Etherealness", 7),
        S("Finger of Death", 7, "7D8", "Necrotic", Con, flat: 30),
        S("Fire Storm", 7, "7D10", "Fire", Dex),
        U("Forcecage", 7),
        U("Magnificent Mansion", 7),
        U("Mirage Arcane", 7),
        U("Plane Shift", 7),
        // Each ray colour deals its own type, so none is written.
        S("Prismatic Spray", 7, "10D6", "", Dex),
        U("Project Image", 7),
        H("Regenerate", 7, "4D8", addsModifier: false, flat: 15),
        U("Resurrection", 7),
        S("Reverse Gravity", 7, "0D0", "", Dex),
        U("Sequester", 7),
        U("Simulacrum", 7),
        U("Symbol", 7),
        U("Teleport", 7),

        U("Animal Shapes", 8),
        U("Antimagic Field", 8),
        S("Antipathy/Sympathy", 8, "0D0", "", Wis),
        U("Clone", 8),
        U("Control Weather", 8),
        U("Demiplane", 8),
        S("Dominate Monster", 8, "0D0", "", Wis),
        U("Earthquake", 8),
        S("Feeblemind", 8, "4D6", "Psychic", Int),
        U("Glibness", 8),
        U("Holy Aura", 8),
        S("Incendiary Cloud", 8, "10D8", "Fire", Dex),
        U("Maze", 8),
        U("Mind Blank", 8),
        U("Power Word Stun", 8),
        S("Sunburst", 8, "12D6", "Radiant", Con),

        U("Astral Projection", 9),
        U("Foresight", 9),
        U("Gate", 9),
        S("Imprisonment", 9, "0D0", "", Wis),
        // A pool of 700 hit points shared out among the creatures healed.
        H("Mass Heal", 9, "0D0", addsModifier: false, flat: 700),
        // As much bludgeoning again comes with the fire.
        S("Meteor Swarm", 9, "20D6", "Fire", Dex),
        U("Power Word Kill", 9),
        U("Prismatic Wall", 9),
        U("Shapechange", 9),
        U("Storm of Vengeance", 9),
        U("Time Stop", 9),
        S("True Polymorph", 9, "0D0", "", Wis),
        U("True Resurrection", 9),
        S("Weird", 9, "4D10", "Psychic", Wis),
        U("Wish", 9),
    ];

    /// <summary>
    /// Serves the search by name and also resolves the class lists below, so it has to stay between
    /// All and Lists. Names must be unique across all eight levels, since ToDictionary throws on a
    /// repeated key, and that would make the whole type unusable from its first use. A class list
    /// that names a spell with no row fails in the same way, through the indexer in Lists. Matching
    /// is ordinal: "Fireball" is found, "fireball" is not, and punctuation counts, as in
    /// "Blindness/Deafness" or "Heroes' Feast". Cantrips and 1st-level spells have no entry here,
    /// so "Fire Bolt" gives null from Find.
    /// </summary>
    private static readonly Dictionary<string, SpellInfo> ByName = All.ToDictionary(s => s.Name, StringComparer.Ordinal);

    // Names by class, entry 0 for 2nd level up to the class's last level.
    private static readonly Dictionary<string, string[][]> Names = new(StringComparer.Ordinal)
    {
        ["Bard"] =
        [
            ["Animal Messenger", "Blindness/Deafness", "Calm Emotions", "Detect Thoughts", "Enhance Ability", "Enthrall", "Heat Metal",
                "Hold Person", "Invisibility", "Knock", "Lesser Restoration", "Locate Animals or Plants", "Locate Object", "Magic Mouth",
                "See Invisibility", "Shatter", "Silence", "Suggestion", "Zone of Truth"],
            ["Bestow Curse", "Clairvoyance", "Dispel Magic", "Fear", "Glyph of Warding", "Hypnotic Pattern", "Major Image", "Nondetection",
                "Plant Growth", "Sending", "Speak with Dead", "Speak with Plants", "Stinking Cloud", "Tiny Hut", "Tongues"],
            ["Compulsion", "Confusion", "Dimension Door", "Freedom of Movement", "Greater Invisibility", "Hallucinatory Terrain",
                "Locate Creature", "Polymorph"],
            ["Animate Objects", "Awaken", "Dominate Person", "Dream", "Geas", "Greater Restoration", "Hold Monster", "Legend Lore",
                "Mass Cure Wounds", "Mislead", "Modify Memory", "Planar Binding", "Raise Dead", "Scrying", "Seeming", "Teleportation Circle"],
            ["Eyebite", "Find the Path", "Guards and Wards", "Irresistible Dance", "Mass Suggestion", "Programmed Illusion", "True Seeing"],
            ["Arcane Sword", "Etherealness", "Forcecage", "Magnificent Mansion", "Mirage Arcane", "Project Image", "Regenerate",
                "Resurrection", "Symbol", "Teleport"],
            ["Dominate Monster", "Feeblemind", "Glibness", "Mind Blank", "Power Word Stun"],
            ["Foresight", "Power Word Kill", "True Polymorph"],
        ],
        ["Cleric"] =
        [
            ["Aid", "Augury", "Blindness/Deafness", "Calm Emotions", "Continual Flame", "Enhance Ability", "Find Traps", "Gentle Repose",
                "Hold Person", "Lesser Restoration", "Locate Object", "Prayer of Healing", "Protection from Poison", "Silence",
                "Spiritual Weapon", "Warding Bond", "Zone of Truth"],
            ["Animate Dead", "Beacon of Hope", "Bestow Curse", "Clairvoyance", "Create Food and Water", "Daylight", "Dispel Magic",
                "Glyph of Warding", "Magic Circle", "Mass Healing Word", "Meld into Stone", "Protection from Energy", "Remove Curse",
                "Revivify", "Sending", "Speak with Dead", "Spirit Guardians", "Tongues", "Water Walk"],
            ["Banishment", "Control Water", "Death Ward", "Divination", "Freedom of Movement", "Guardian of Faith", "Locate Creature",
                "Stone Shape"],
            ["Commune", "Contagion", "Dispel Evil and Good", "Flame Strike", "Geas", "Greater Restoration", "Hallow", "Insect Plague",
                "Legend Lore", "Mass Cure Wounds", "Planar Binding", "Raise Dead", "Scrying"],
            ["Blade Barrier", "Create Undead", "Find the Path", "Forbiddance", "Harm", "Heal", "Heroes' Feast", "Planar Ally",
                "True Seeing", "Word of Recall"],
            ["Conjure Celestial", "Divine Word", "Etherealness", "Fire Storm", "Plane Shift", "Regenerate", "Resurrection", "Symbol"],
            ["Antimagic Field", "Control Weather", "Earthquake", "Holy Aura"],
            ["Astral Projection", "Gate", "Mass Heal", "True Resurrection"],
        ],
        ["Druid"] =
        [
            ["Animal Messenger", "Barkskin", "Darkvision", "Enhance Ability", "Find Traps", "Flame Blade", "Flaming Sphere", "Gust of Wind",
                "Heat Metal", "Hold Person", "Lesser Restoration", "Locate Animals or Plants", "Locate Object", "Moonbeam",
                "Pass without Trace", "Protection from Poison", "Spike Growth"],
            ["Call Lightning", "Conjure Animals", "Daylight", "Dispel Magic", "Meld into Stone", "Plant Growth", "Protection from Energy",
                "Sleet Storm", "Speak with Plants", "Water Breathing", "Water Walk", "Wind Wall"],
            ["Blight", "Confusion", "Conjure Minor Elementals", "Conjure Woodland Beings", "Control Water", "Dominate Beast",
                "Freedom of Movement", "Giant Insect", "Hallucinatory Terrain", "Ice Storm", "Locate Creature", "Polymorph", "Stone Shape",
                "Stoneskin", "Wall of Fire"],
            ["Antilife Shell", "Awaken", "Commune with Nature", "Conjure Elemental", "Contagion", "Geas", "Greater Restoration",
                "Insect Plague", "Mass Cure Wounds", "Planar Binding", "Reincarnate", "Scrying", "Tree Stride", "Wall of Stone"],
            ["Conjure Fey", "Find the Path", "Heal", "Heroes' Feast", "Move Earth", "Sunbeam", "Transport via Plants", "Wall of Thorns",
                "Wind Walk"],
            ["Fire Storm", "Mirage Arcane", "Plane Shift", "Regenerate", "Reverse Gravity"],
            ["Animal Shapes", "Antipathy/Sympathy", "Control Weather", "Earthquake", "Feeblemind", "Sunburst"],
            ["Foresight", "Shapechange", "Storm of Vengeance", "True Resurrection"],
        ],
        ["Paladin"] =
        [
            ["Aid", "Branding Smite", "Find Steed", "Lesser Restoration", "Locate Object", "Magic Weapon", "Protection from Poison",
                "Zone of Truth"],
            ["Create Food and Water", "Daylight", "Dispel Magic", "Magic Circle", "Remove Curse", "Revivify"],
            ["Banishment", "Death Ward", "Locate Creature"],
            ["Dispel Evil and Good", "Geas", "Raise Dead"],
        ],
        ["Ranger"] =
        [
            ["Animal Messenger", "Barkskin", "Darkvision", "Find Traps", "Lesser Restoration", "Locate Animals or Plants", "Locate Object",
                "Pass without Trace", "Protection from Poison", "Silence", "Spike Growth"],
            ["Conjure Animals", "Daylight", "Nondetection", "Plant Growth", "Protection from Energy", "Speak with Plants",
                "Water Breathing", "Water Walk", "Wind Wall"],
            ["Conjure Woodland Beings", "Freedom of Movement", "Locate Creature", "Stoneskin"],
            ["Commune with Nature", "Tree Stride"],
        ],
        ["Sorcerer"] =
        [
            ["Alter Self", "Blindness/Deafness", "Blur", "Darkness", "Darkvision", "Detect Thoughts", "Enhance Ability", "Enlarge/Reduce",
                "Gust of Wind", "Hold Person", "Invisibility", "Knock", "Levitate", "Mirror Image", "Misty Step", "Scorching Ray",
                "See Invisibility", "Shatter", "Spider Climb", "Suggestion", "Web"],
            ["Blink", "Clairvoyance", "Counterspell", "Daylight", "Dispel Magic", "Fear", "Fireball", "Fly", "Gaseous Form", "Haste",
                "Hypnotic Pattern", "Lightning Bolt", "Major Image", "Protection from Energy", "Sleet Storm", "Slow", "Stinking Cloud",
                "Tongues", "Water Breathing", "Water Walk"],
            ["Banishment", "Blight", "Confusion", "Dimension Door", "Dominate Beast", "Greater Invisibility", "Ice Storm", "Polymorph",
                "Stoneskin", "Wall of Fire"],
            ["Animate Objects", "Cloudkill", "Cone of Cold", "Creation", "Dominate Person", "Hold Monster", "Insect Plague", "Seeming",
                "Telekinesis", "Teleportation Circle", "Wall of Stone"],
            ["Chain Lightning", "Circle of Death", "Disintegrate", "Eyebite", "Globe of Invulnerability", "Mass Suggestion", "Move Earth",
                "Sunbeam", "True Seeing"],
            ["Delayed Blast Fireball", "Etherealness", "Finger of Death", "Fire Storm", "Plane Shift", "Prismatic Spray", "Reverse Gravity",
                "Teleport"],
            ["Dominate Monster", "Earthquake", "Incendiary Cloud", "Power Word Stun", "Sunburst"],
            ["Gate", "Meteor Swarm", "Power Word Kill", "Time Stop", "Wish"],
        ],
        ["Warlock"] =
        [
            ["Darkness", "Enthrall", "Hold Person", "Invisibility", "Mirror Image", "Misty Step", "Ray of Enfeeblement", "Shatter",
                "Spider Climb", "Suggestion"],
            ["Counterspell", "Dispel Magic", "Fear", "Fly", "Gaseous Form", "Hypnotic Pattern", "Magic Circle", "Major Image",
                "Remove Curse", "Tongues", "Vampiric Touch"],
            ["Banishment", "Blight", "Dimension Door", "Hallucinatory Terrain"],
            ["Contact Other Plane", "Dream", "Hold Monster", "Scrying"],
            // 6th to 9th are the mystic arcanum choices.
            ["Circle of Death", "Conjure Fey", "Create Undead", "Eyebite", "Flesh to Stone", "Mass Suggestion", "True Seeing"],
            ["Etherealness", "Finger of Death", "Forcecage", "Plane Shift"],
            ["Demiplane", "Dominate Monster", "Feeblemind", "Glibness", "Power Word Stun"],
            ["Astral Projection", "Foresight", "Imprisonment", "Power Word Kill", "True Polymorph"],
        ],
        ["Wizard"] =
        [
            ["Acid Arrow", "Alter Self", "Arcane Lock", "Arcanist's Magic Aura", "Blindness/Deafness", "Blur", "Continual Flame", "Darkness",
                "Darkvision", "Detect Thoughts", "Enlarge/Reduce", "Flaming Sphere", "Gentle Repose", "Gust of Wind", "Hold Person",
                "Invisibility", "Knock", "Levitate", "Locate Object", "Magic Mouth", "Magic Weapon", "Mirror Image", "Misty Step",
                "Ray of Enfeeblement", "Rope Trick", "Scorching Ray", "See Invisibility", "Shatter", "Spider Climb", "Suggestion", "Web"],
            ["Animate Dead", "Bestow Curse", "Blink", "Clairvoyance", "Counterspell", "Dispel Magic", "Fear", "Fireball", "Fly",
                "Gaseous Form", "Glyph of Warding", "Haste", "Hypnotic Pattern", "Lightning Bolt", "Magic Circle", "Major Image",
                "Nondetection", "Phantom Steed", "Protection from Energy", "Remove Curse", "Sending", "Sleet Storm", "Slow",
                "Stinking Cloud", "Tiny Hut", "Tongues", "Vampiric Touch", "Water Breathing"],
            ["Arcane Eye", "Banishment", "Black Tentacles", "Blight", "Confusion", "Conjure Minor Elementals", "Control Water",
                "Dimension Door", "Fabricate", "Faithful Hound", "Fire Shield", "Greater Invisibility", "Hallucinatory Terrain", "Ice Storm",
                "Locate Creature", "Phantasmal Killer", "Polymorph", "Private Sanctum", "Resilient Sphere", "Secret Chest", "Stone Shape",
                "Stoneskin", "Wall of Fire"],
            ["Animate Objects", "Arcane Hand", "Cloudkill", "Cone of Cold", "Conjure Elemental", "Contact Other Plane", "Creation",
                "Dominate Person", "Dream", "Geas", "Hold Monster", "Legend Lore", "Mislead", "Modify Memory", "Passwall", "Planar Binding",
                "Scrying", "Seeming", "Telekinesis", "Telepathic Bond", "Teleportation Circle", "Wall of Force", "Wall of Stone"],
            ["Chain Lightning", "Circle of Death", "Contingency", "Create Undead", "Disintegrate", "Eyebite", "Flesh to Stone",
                "Freezing Sphere", "Globe of Invulnerability", "Guards and Wards", "Instant Summons", "Irresistible Dance", "Magic Jar",
                "Mass Suggestion", "Move Earth", "Programmed Illusion", "Sunbeam", "True Seeing", "Wall of Ice"],
            ["Arcane Sword", "Delayed Blast Fireball", "Etherealness", "Finger of Death", "Forcecage", "Magnificent Mansion",
                "Mirage Arcane", "Plane Shift", "Prismatic Spray", "Project Image", "Reverse Gravity", "Sequester", "Simulacrum", "Symbol",
                "Teleport"],
            ["Antimagic Field", "Antipathy/Sympathy", "Clone", "Control Weather", "Demiplane", "Dominate Monster", "Feeblemind",
                "Incendiary Cloud", "Maze", "Mind Blank", "Power Word Stun", "Sunburst"],
            ["Astral Projection", "Foresight", "Gate", "Imprisonment", "Meteor Swarm", "Power Word Kill", "Prismatic Wall", "Shapechange",
                "Time Stop", "True Polymorph", "Weird", "Wish"],
        ],
    };

    // Resolved and sorted once, so a misordered name list cannot break the alphabetical promise.
    private static readonly Dictionary<string, SpellInfo[][]> Lists = Names.ToDictionary(
        p => p.Key,
        p => p.Value.Select(names => names.Select(n => ByName[n]).OrderBy(s => s.Name, StringComparer.Ordinal).ToArray()).ToArray(),
        StringComparer.Ordinal);

    /// <summary>The class's spells of one level from 2nd to 9th, alphabetically; empty for a level the class never
    /// gets, for non-casters and for levels outside 2 to 9.</summary>
    public static IReadOnlyList<SpellInfo> Of(string classKey, int spellLevel)
    {
        // The order of the two tests matters. The range test comes first, so a level such as 0, 1
        // or 10 returns an empty list without looking at the class key, while a null key with a
        // level in range makes TryGetValue throw. The lower bound is also what keeps the index
        // below from going negative: level 1 would give -1, and the later length check only covers
        // the upper end. An unknown key, including a known class in different letter case such as
        // "wizard", gives an empty list rather than an exception. Past this line byLevel is set.
        if (spellLevel is < LowestLevel or > HighestLevel || !Lists.TryGetValue(classKey, out var byLevel)) return [];
        // Position alone ties a list to its level: 2 becomes 0, 5 becomes 3 and 9 becomes 7. The
        // Level stored in the spell rows is not consulted, so a name placed in the wrong inner
        // array would be offered at that array's level whatever its row says. For the same reason
        // a class that gained nothing at some middle level would need an empty inner array there
        // to hold the place of the later ones.
        int index = spellLevel - LowestLevel;
        // Classes whose lists end early are handled here, not by the range test. Paladin has four
        // inner arrays, so level 5 gives index 3 and returns Dispel Evil and Good, Geas and Raise
        // Dead, while level 6 gives index 4, which is not below 4, and yields an empty list.
        // Callers can therefore loop over the levels from 2 to 9 for any class without checking
        // for null. A filled result is the array built during initialization, not a copy: repeated
        // calls return the same instance, and its SpellInfo objects are the ones found in All and
        // returned by Find.
        return index < byLevel.Length ? byLevel[index] : [];
    }

    /// <summary>A spell of 2nd to 9th level by exact name, or null.</summary>
    public static SpellInfo? Find(string name) => ByName.GetValueOrDefault(name);
}
