namespace Herobook.Rules;

/// <summary>Ability modifier: (score - 10) / 2 rounded down, for every score, so a score past the table
/// (31, 0, -3) still gets the modifier the formula gives rather than none.</summary>
public static class Modifiers
{
    // Taken in 64 bits: the lowest score would overflow on the subtraction.
    public static int For(int score) => (int)Math.Floor((score - 10L) / 2.0);
}

/// <summary>Proficiency bonus by the level field's exact text.</summary>
public static class Proficiency
{
    /// <summary>The bonus text for "1".."20" written as plain decimals; null for any other text.</summary>
    public static string? ForLevelText(string levelText) =>
        Experience.LevelNumber(levelText) is { } level ? Numbers.Plain(2 + (level - 1) / 4) : null;
}

/// <summary>Levels by experience points, and the experience each level needs for the next.</summary>
public static class Experience
{
    /// <summary>Experience at which levels 1..20 start.</summary>
    private static readonly int[] Starts =
        [int.MinValue, 300, 900, 2700, 6500, 14000, 23000, 34000, 48000, 64000, 85000, 100000, 120000, 140000, 165000, 195000, 225000, 265000, 305000, 355000];

    private static readonly string[] NextTexts =
        ["300", "900", "2700", "6500", "14000", "23000", "34000", "48000", "64000", "85000", "100000", "120000", "140000", "165000", "195000", "225000", "265000", "305000", "355000", "999999"];

    public static int LevelFor(int xp)
    {
        int level = 1;
        for (int i = 1; i < Starts.Length; i++)
        {
            if (xp >= Starts[i])
            {
                level = i + 1;
            }
        }
        return level;
    }

    /// <summary>The next-level text for "1".."20" exactly; null for any other text ("07", " 5", "21").</summary>
    public static string? NextLevelText(string levelText) =>
        LevelNumber(levelText) is { } level ? NextTexts[level - 1] : null;

    /// <summary>The level whose next-level text this is ("14000" is level 5's), or null for any other text.</summary>
    public static int? LevelOfNextText(string nextText)
    {
        int at = Array.IndexOf(NextTexts, nextText);
        return at < 0 ? null : at + 1;
    }

    public const int MinLevel = 1, MaxLevel = 20;

    /// <summary>1..20 when the text is exactly that number in plain decimals, else null.</summary>
    public static int? LevelNumber(string levelText)
    {
        for (int level = MinLevel; level <= MaxLevel; level++)
        {
            if (levelText == Numbers.Plain(level))
            {
                return level;
            }
        }
        return null;
    }
}

/// <summary>Hit dice written as one die per level ("3d10" at level 3), which follow the level when it changes.</summary>
public static class HitDice
{
    /// <summary>The text for level to when text is exactly "&lt;from&gt;d&lt;faces&gt;" (d or D, kept as written);
    /// null for anything else, which is the player's own wording and stays.</summary>
    public static string? Follow(string text, int from, int to)
    {
        string count = Numbers.Plain(from);
        if (text.Length < count.Length + 2 || !text.StartsWith(count, StringComparison.Ordinal) || text[count.Length] is not ('d' or 'D'))
        {
            return null;
        }
        var faces = text.AsSpan(count.Length + 1);
        foreach (char c in faces)
        {
            if (!char.IsAsciiDigit(c))
            {
                return null;
            }
        }
        return Numbers.Plain(to) + text[count.Length..];
    }
}

/// <summary>What one death saving throw does, by its d20.</summary>
public enum DeathSaveResult
{
    Success,
    Failure,
    /// <summary>A natural 1: two failures.</summary>
    TwoFailures,
    /// <summary>A natural 20: the character regains 1 hit point and the saves start over.</summary>
    BackOnFeet,
}

public static class DeathSaves
{
    public static DeathSaveResult For(int d20) => d20 switch
    {
        20 => DeathSaveResult.BackOnFeet,
        1 => DeathSaveResult.TwoFailures,
        >= 10 => DeathSaveResult.Success,
        _ => DeathSaveResult.Failure,
    };
}
