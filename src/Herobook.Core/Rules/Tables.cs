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

    /// <summary>1..20 when the text is exactly that number in plain decimals, else null.</summary>
    public static int? LevelNumber(string levelText)
    {
        for (int level = 1; level <= 20; level++)
        {
            if (levelText == Numbers.Plain(level))
            {
                return level;
            }
        }
        return null;
    }
}
