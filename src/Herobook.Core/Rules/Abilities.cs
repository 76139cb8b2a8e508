namespace Herobook.Rules;

/// <summary>The six abilities in their fixed order, used by every six-element array.</summary>
public static class Abilities
{
    public const int Strength = 0, Dexterity = 1, Constitution = 2, Intelligence = 3, Wisdom = 4, Charisma = 5;

    public static readonly string[] Names = ["Strength", "Dexterity", "Constitution", "Intelligence", "Wisdom", "Charisma"];
    public static readonly string[] Short = ["STR", "DEX", "CON", "INT", "WIS", "CHA"];
    /// <summary>Lower camel case stems of the sheet's widget names (strengthScore, strengthSaveLabel, ...).</summary>
    public static readonly string[] Keys = ["strength", "dexterity", "constitution", "intelligence", "wisdom", "charisma"];
}

public sealed record Skill(int Position, string Name, string Key, int Ability);

/// <summary>The 18 skills alphabetically, each with the ability whose modifier it uses.</summary>
public static class Skills
{
    public static readonly IReadOnlyList<Skill> All =
    [
        new(0, "Acrobatics", "acrobatics", Abilities.Dexterity),
        new(1, "Animal Handling", "animalHandling", Abilities.Wisdom),
        new(2, "Arcana", "arcana", Abilities.Intelligence),
        new(3, "Athletics", "athletics", Abilities.Strength),
        new(4, "Deception", "deception", Abilities.Charisma),
        new(5, "History", "history", Abilities.Intelligence),
        new(6, "Insight", "insight", Abilities.Wisdom),
        new(7, "Intimidation", "intimidation", Abilities.Charisma),
        new(8, "Investigation", "investigation", Abilities.Intelligence),
        new(9, "Medicine", "medicine", Abilities.Wisdom),
        new(10, "Nature", "nature", Abilities.Intelligence),
        new(11, "Perception", "perception", Abilities.Wisdom),
        new(12, "Performance", "performance", Abilities.Charisma),
        new(13, "Persuasion", "persuasion", Abilities.Charisma),
        new(14, "Religion", "religion", Abilities.Intelligence),
        new(15, "Sleight of Hand", "sleightOfHand", Abilities.Dexterity),
        new(16, "Stealth", "stealth", Abilities.Dexterity),
        new(17, "Survival", "survival", Abilities.Wisdom),
    ];

    private static readonly Skill[][] ByAbility = [.. Enumerable.Range(0, 6).Select(a => All.Where(s => s.Ability == a).ToArray())];

    /// <summary>The skills of one ability, in skill order.</summary>
    public static IReadOnlyList<Skill> Of(int ability) => ByAbility[ability];

    /// <summary>The skill roll operation of each ability, by ability index (lanzarStr ... lanzarCha).</summary>
    public static readonly string[] RollOperations = ["lanzarStr", "lanzarDex", "lanzarCons", "lanzarInt", "lanzarWis", "lanzarCha"];
}
