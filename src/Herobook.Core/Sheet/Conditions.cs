namespace Herobook.Sheet;

/// <summary>The standard conditions and the levels of exhaustion, each with a one-line reminder of what it does.</summary>
public static class Conditions
{
    public sealed record Condition(string Key, string Name, string Reminder);

    public static readonly Condition[] All =
    [
        new("blinded", "Blinded", "You can't see. Attacks against you have advantage; yours have disadvantage."),
        new("charmed", "Charmed", "You can't attack the charmer, and it has advantage when it talks you round."),
        new("deafened", "Deafened", "You can't hear, and fail any check that needs hearing."),
        new("frightened", "Frightened", "Disadvantage on checks and attacks while you see the source; you can't move toward it."),
        new("grappled", "Grappled", "Your speed is 0 until you break free."),
        new("incapacitated", "Incapacitated", "No actions and no reactions."),
        new("invisible", "Invisible", "Nobody sees you: your attacks have advantage, attacks against you disadvantage."),
        new("paralyzed", "Paralyzed", "You can't move or act, you fail Strength and Dexterity saves, and close hits are critical."),
        new("petrified", "Petrified", "Turned to stone: you can't act, resist all damage and ignore poison and disease."),
        new("poisoned", "Poisoned", "Disadvantage on attack rolls and ability checks."),
        new("prone", "Prone", "Your attacks have disadvantage, close attacks on you advantage; standing costs half your speed."),
        new("restrained", "Restrained", "Speed 0; your attacks and Dexterity saves have disadvantage, attacks against you advantage."),
        new("stunned", "Stunned", "You can't move or act and barely speak; you fail Strength and Dexterity saves."),
        new("unconscious", "Unconscious", "You drop what you hold and fall prone, fail Strength and Dexterity saves, and close hits are critical."),
    ];

    public const int MaxExhaustion = 6;

    /// <summary>What each level of exhaustion adds to the ones below it, level 1 first.</summary>
    public static readonly string[] ExhaustionLevels =
    [
        "Disadvantage on ability checks.",
        "Your speed is halved.",
        "Disadvantage on attack rolls and saving throws.",
        "Your hit point maximum is halved.",
        "Your speed is 0.",
        "Death.",
    ];

    public static bool IsKnown(string key) => All.Any(c => c.Key == key);

    public static string NameOf(string key) => All.FirstOrDefault(c => c.Key == key)?.Name ?? key;

    /// <summary>What a level of exhaustion means, with the levels below it: "Level 2: ...".</summary>
    public static string ExhaustionReminder(int level) => level <= 0
        ? "No exhaustion. A long rest takes one level away."
        : "Level " + Rules.Numbers.Plain(level) + ": " + string.Join(" ", ExhaustionLevels.Take(level));

    /// <summary>The short line the top bar shows: "Poisoned, Prone · Exhaustion 2 · Concentrating", or "".</summary>
    public static string Summary(IEnumerable<string> conditions, int exhaustion, bool concentrating)
    {
        var parts = new List<string>();
        var names = All.Where(c => conditions.Contains(c.Key)).Select(c => c.Name).ToList();
        if (names.Count > 0)
        {
            parts.Add(string.Join(", ", names));
        }
        if (exhaustion > 0)
        {
            parts.Add("Exhaustion " + Rules.Numbers.Plain(exhaustion));
        }
        if (concentrating)
        {
            parts.Add("Concentrating");
        }
        return string.Join(" · ", parts);
    }

    /// <summary>The Constitution save a concentrating caster makes on taking damage: DC 10 or half the damage.</summary>
    public static int ConcentrationDc(long damage) => (int)Math.Max(10, Math.Min(int.MaxValue, damage / 2));
}
