namespace Herobook.Creator;

public enum SpellUse { Utility, Attack, Save, Heal }

/// <summary>One spell as the sheet needs it: level, first-level dice, damage type, how it lands.</summary>
/// <remarks>Dice are the spell's at first character level ("1D10", "3D4"; "0D0" when it deals nothing).
/// DamageType is "Fire", "Cold", ... ("" for none; "Healing" for a heal). SaveAbility is an ability index for
/// Save spells, -1 otherwise. AddsModifier: the caster's spellcasting modifier is added to the dice.
/// FlatBonus: a fixed number added. Ritual marks ritual spells.</remarks>
public sealed record SpellInfo(string Name, int Level, string Dice, string DamageType, SpellUse Use, int SaveAbility, bool AddsModifier, int FlatBonus, bool Ritual);

/// <summary>The cantrips and 1st-level spells of each spellcasting class, from the open reference lists.</summary>
public static class ClassSpells
{
    private const int Str = Rules.Abilities.Strength, Dex = Rules.Abilities.Dexterity, Con = Rules.Abilities.Constitution,
        Wis = Rules.Abilities.Wisdom, Cha = Rules.Abilities.Charisma;

    private static SpellInfo U(string name, int level, bool ritual = false) =>
        new(name, level, "0D0", "", SpellUse.Utility, -1, false, 0, ritual);

    private static SpellInfo A(string name, int level, string dice, string type) =>
        new(name, level, dice, type, SpellUse.Attack, -1, false, 0, false);

    private static SpellInfo S(string name, int level, string dice, string type, int save) =>
        new(name, level, dice, type, SpellUse.Save, save, false, 0, false);

    /// <summary>Every spell of the tables, cantrips first, each alphabetically.</summary>
    public static IReadOnlyList<SpellInfo> All { get; } =
    [
        S("Acid Splash", 0, "1D6", "Acid", Dex),
        A("Chill Touch", 0, "1D8", "Necrotic"),
        U("Dancing Lights", 0),
        U("Druidcraft", 0),
        A("Eldritch Blast", 0, "1D10", "Force"),
        A("Fire Bolt", 0, "1D10", "Fire"),
        U("Guidance", 0),
        U("Light", 0),
        U("Mage Hand", 0),
        U("Mending", 0),
        U("Message", 0),
        U("Minor Illusion", 0),
        S("Poison Spray", 0, "1D12", "Poison", Con),
        U("Prestidigitation", 0),
        A("Produce Flame", 0, "1D8", "Fire"),
        A("Ray of Frost", 0, "1D8", "Cold"),
        U("Resistance", 0),
        S("Sacred Flame", 0, "1D8", "Radiant", Dex),
        // The club or staff itself becomes a d8 weapon that hits with the caster's spellcasting ability.
        new("Shillelagh", 0, "1D8", "Bludgeoning", SpellUse.Utility, -1, true, 0, false),
        A("Shocking Grasp", 0, "1D8", "Lightning"),
        U("Spare the Dying", 0),
        U("Thaumaturgy", 0),
        U("True Strike", 0),
        S("Vicious Mockery", 0, "1D4", "Psychic", Wis),

        U("Alarm", 1, ritual: true),
        S("Animal Friendship", 1, "0D0", "", Wis),
        S("Bane", 1, "0D0", "", Cha),
        U("Bless", 1),
        S("Burning Hands", 1, "3D6", "Fire", Dex),
        S("Charm Person", 1, "0D0", "", Wis),
        // Both roll hit points the spell can affect, not damage.
        new("Color Spray", 1, "6D10", "", SpellUse.Utility, -1, false, 0, false),
        S("Command", 1, "0D0", "", Wis),
        U("Comprehend Languages", 1, ritual: true),
        U("Create or Destroy Water", 1),
        new("Cure Wounds", 1, "1D8", "Healing", SpellUse.Heal, -1, true, 0, false),
        U("Detect Evil and Good", 1),
        U("Detect Magic", 1, ritual: true),
        U("Detect Poison and Disease", 1, ritual: true),
        U("Disguise Self", 1),
        // Extra dice on the caster's weapon hits rather than a roll of its own.
        new("Divine Favor", 1, "1D4", "Radiant", SpellUse.Utility, -1, false, 0, false),
        S("Entangle", 1, "0D0", "", Str),
        U("Expeditious Retreat", 1),
        S("Faerie Fire", 1, "0D0", "", Dex),
        // Temporary hit points, so no damage type.
        new("False Life", 1, "1D4", "", SpellUse.Utility, -1, false, 4, false),
        U("Feather Fall", 1),
        U("Find Familiar", 1, ritual: true),
        U("Floating Disk", 1, ritual: true),
        U("Fog Cloud", 1),
        U("Goodberry", 1),
        S("Grease", 1, "0D0", "", Dex),
        A("Guiding Bolt", 1, "4D6", "Radiant"),
        new("Healing Word", 1, "1D4", "Healing", SpellUse.Heal, -1, true, 0, false),
        U("Heroism", 1),
        S("Hideous Laughter", 1, "0D0", "", Wis),
        // The extra die takes the type of the weapon that hits.
        new("Hunter's Mark", 1, "1D6", "", SpellUse.Utility, -1, false, 0, false),
        U("Identify", 1, ritual: true),
        U("Illusory Script", 1, ritual: true),
        A("Inflict Wounds", 1, "3D10", "Necrotic"),
        U("Jump", 1),
        U("Longstrider", 1),
        U("Mage Armor", 1),
        // The darts never miss, so there is no attack roll to make.
        new("Magic Missile", 1, "3D4", "Force", SpellUse.Utility, -1, false, 3, false),
        U("Protection from Evil and Good", 1),
        U("Purify Food and Drink", 1, ritual: true),
        // Attackers save against the caster's DC before they can strike the ward.
        S("Sanctuary", 1, "0D0", "", Wis),
        U("Shield", 1),
        U("Shield of Faith", 1),
        U("Silent Image", 1),
        new("Sleep", 1, "5D8", "", SpellUse.Utility, -1, false, 0, false),
        U("Speak with Animals", 1, ritual: true),
        S("Thunderwave", 1, "2D8", "Thunder", Con),
        U("Unseen Servant", 1, ritual: true),
    ];

    private static readonly Dictionary<string, SpellInfo> ByName = All.ToDictionary(s => s.Name, StringComparer.Ordinal);

    private static readonly Dictionary<string, string[]> CantripNames = new(StringComparer.Ordinal)
    {
        ["Bard"] = ["Dancing Lights", "Light", "Mage Hand", "Mending", "Message", "Minor Illusion", "Prestidigitation", "True Strike", "Vicious Mockery"],
        ["Cleric"] = ["Guidance", "Light", "Mending", "Resistance", "Sacred Flame", "Spare the Dying", "Thaumaturgy"],
        ["Druid"] = ["Druidcraft", "Guidance", "Mending", "Poison Spray", "Produce Flame", "Resistance", "Shillelagh"],
        ["Sorcerer"] = ["Acid Splash", "Chill Touch", "Dancing Lights", "Fire Bolt", "Light", "Mage Hand", "Mending", "Message",
            "Minor Illusion", "Poison Spray", "Prestidigitation", "Ray of Frost", "Shocking Grasp", "True Strike"],
        ["Warlock"] = ["Chill Touch", "Eldritch Blast", "Mage Hand", "Minor Illusion", "Poison Spray", "Prestidigitation", "True Strike"],
        ["Wizard"] = ["Acid Splash", "Chill Touch", "Dancing Lights", "Fire Bolt", "Light", "Mage Hand", "Mending", "Message",
            "Minor Illusion", "Poison Spray", "Prestidigitation", "Ray of Frost", "Shocking Grasp", "True Strike"],
    };

    private static readonly Dictionary<string, string[]> FirstLevelNames = new(StringComparer.Ordinal)
    {
        ["Bard"] = ["Animal Friendship", "Bane", "Charm Person", "Comprehend Languages", "Cure Wounds", "Detect Magic", "Disguise Self",
            "Faerie Fire", "Feather Fall", "Healing Word", "Heroism", "Hideous Laughter", "Identify", "Illusory Script", "Longstrider",
            "Silent Image", "Sleep", "Speak with Animals", "Thunderwave", "Unseen Servant"],
        ["Cleric"] = ["Bane", "Bless", "Command", "Create or Destroy Water", "Cure Wounds", "Detect Evil and Good", "Detect Magic",
            "Detect Poison and Disease", "Guiding Bolt", "Healing Word", "Inflict Wounds", "Protection from Evil and Good",
            "Purify Food and Drink", "Sanctuary", "Shield of Faith"],
        ["Druid"] = ["Animal Friendship", "Charm Person", "Create or Destroy Water", "Cure Wounds", "Detect Magic", "Detect Poison and Disease",
            "Entangle", "Faerie Fire", "Fog Cloud", "Goodberry", "Healing Word", "Jump", "Longstrider", "Purify Food and Drink",
            "Speak with Animals", "Thunderwave"],
        ["Paladin"] = ["Bless", "Command", "Cure Wounds", "Detect Evil and Good", "Detect Magic", "Detect Poison and Disease", "Divine Favor",
            "Heroism", "Protection from Evil and Good", "Purify Food and Drink", "Shield of Faith"],
        ["Ranger"] = ["Alarm", "Animal Friendship", "Cure Wounds", "Detect Magic", "Detect Poison and Disease", "Fog Cloud", "Goodberry",
            "Hunter's Mark", "Jump", "Longstrider", "Speak with Animals"],
        ["Sorcerer"] = ["Burning Hands", "Charm Person", "Color Spray", "Comprehend Languages", "Detect Magic", "Disguise Self",
            "Expeditious Retreat", "False Life", "Feather Fall", "Fog Cloud", "Jump", "Mage Armor", "Magic Missile", "Shield",
            "Silent Image", "Sleep", "Thunderwave"],
        ["Warlock"] = ["Charm Person", "Comprehend Languages", "Expeditious Retreat", "Illusory Script", "Protection from Evil and Good", "Unseen Servant"],
        ["Wizard"] = ["Alarm", "Burning Hands", "Charm Person", "Color Spray", "Comprehend Languages", "Detect Magic", "Disguise Self",
            "Expeditious Retreat", "False Life", "Feather Fall", "Find Familiar", "Floating Disk", "Fog Cloud", "Grease", "Hideous Laughter",
            "Identify", "Illusory Script", "Jump", "Longstrider", "Mage Armor", "Magic Missile", "Protection from Evil and Good", "Shield",
            "Silent Image", "Sleep", "Thunderwave", "Unseen Servant"],
    };

    // Resolved once, sorted here so a misordered name list cannot break the alphabetical promise.
    private static readonly Dictionary<string, SpellInfo[]> CantripLists = Resolve(CantripNames);
    private static readonly Dictionary<string, SpellInfo[]> FirstLevelLists = Resolve(FirstLevelNames);

    private static Dictionary<string, SpellInfo[]> Resolve(Dictionary<string, string[]> names) =>
        names.ToDictionary(p => p.Key, p => p.Value.Select(n => ByName[n]).OrderBy(s => s.Name, StringComparer.Ordinal).ToArray(), StringComparer.Ordinal);

    /// <summary>The class's cantrips, alphabetically; empty for classes with none.</summary>
    public static IReadOnlyList<SpellInfo> Cantrips(string classKey) => CantripLists.GetValueOrDefault(classKey) ?? [];

    /// <summary>The class's 1st-level spells, alphabetically; empty for classes with none at 1st level.</summary>
    public static IReadOnlyList<SpellInfo> FirstLevel(string classKey) => FirstLevelLists.GetValueOrDefault(classKey) ?? [];

    /// <summary>Any spell of the tables by exact name, or null.</summary>
    public static SpellInfo? Find(string name) => ByName.GetValueOrDefault(name);
}
