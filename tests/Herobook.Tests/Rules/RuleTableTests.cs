/*
 * Checks the rule lookups behind a character sheet by feeding boundary values to static helpers
 * and comparing the results. The theories share no state, so their order does not matter. Two
 * kinds of input are kept apart: numbers are computed or parsed with some leniency, while levels
 * arrive as text and must match a table entry character for character.
 */
using Herobook.Rules;

namespace Herobook.Tests.Rules;

public class RuleTableTests
{
    /// <summary>
    /// The expected value is floor(score / 2) - 5, so 9 gives 4 - 5 = -1 and -3 gives -2 - 5 = -7,
    /// where truncating division would give -6. Subtracting 10 first in 32 bits would overflow on
    /// the int.MinValue row.
    /// </summary>
    [Theory]
    [InlineData(1, -5)]
    [InlineData(2, -4)]
    [InlineData(3, -4)]
    [InlineData(8, -1)]
    [InlineData(9, -1)]
    [InlineData(10, 0)]
    [InlineData(11, 0)]
    [InlineData(12, 1)]
    [InlineData(29, 9)]
    [InlineData(30, 10)]
    [InlineData(0, -5)]
    [InlineData(31, 10)]
    [InlineData(32, 11)]
    [InlineData(-3, -7)]
    [InlineData(-4, -7)]
    [InlineData(int.MaxValue, 1073741818)]
    [InlineData(int.MinValue, -1073741829)]
    public void Modifier_FollowsTheTable_AndTheSameFormulaOutside1To30(int score, int modifier) =>
        Assert.Equal(modifier, Modifiers.For(score));

    [Theory]
    [InlineData(-2, "-2")]
    [InlineData(0, "+0")]
    [InlineData(7, "+7")]
    [InlineData(int.MinValue, "-2147483648")]
    public void SignedBonus_HasAPlusForZeroAndUp(int value, string text) => Assert.Equal(text, BonusText.Signed(value));

    [Theory]
    [InlineData("12", true, 12)]
    [InlineData(" 12 ", true, 12)]
    [InlineData("+5", true, 5)]
    [InlineData("-0", true, 0)]
    [InlineData("-7", true, -7)]
    [InlineData("", false, 0)]
    [InlineData("   ", false, 0)]
    [InlineData("twelve", false, 0)]
    [InlineData("12.5", false, 0)]
    [InlineData("1,000", false, 0)]
    [InlineData("++5", false, 0)]
    [InlineData("2147483647", true, int.MaxValue)]
    [InlineData("2147483648", false, 0)]
    [InlineData("-2147483649", false, 0)]
    public void Numbers_ReadSigned32BitWithBlanksAround(string text, bool ok, int value)
    {
        Assert.Equal(ok, Numbers.TryParse(text, out int v));
        // Refused text compares 0 with 0, so the value TryParse leaves in v on failure is not
        // pinned here.
        Assert.Equal(value, ok ? v : 0);
    }

    [Theory]
    [InlineData("", true, 0)]
    [InlineData("  ", false, 0)]
    [InlineData("4", true, 4)]
    [InlineData("x", false, 0)]
    public void NumbersOrZero_CountOnlyAnEmptyFieldAsZero(string text, bool ok, int value)
    {
        Assert.Equal(ok, Numbers.TryParseOrZero(text, out int v));
        // Here the out value is checked on refusal too, and must be 0.
        Assert.Equal(value, v);
    }

    /// <summary>
    /// The bonus is 2 + (level - 1) / 4 in whole numbers: 12 gives 4 and 13 gives 5. The lookup is
    /// by text, so "05" gives null although it parses as 5.
    /// </summary>
    [Theory]
    [InlineData("1", "2")]
    [InlineData("4", "2")]
    [InlineData("5", "3")]
    [InlineData("8", "3")]
    [InlineData("9", "4")]
    [InlineData("12", "4")]
    [InlineData("13", "5")]
    [InlineData("16", "5")]
    [InlineData("17", "6")]
    [InlineData("20", "6")]
    [InlineData("0", null)]
    [InlineData("21", null)]
    [InlineData("", null)]
    [InlineData(" 5", null)]
    [InlineData("05", null)]
    [InlineData("+5", null)]
    public void Proficiency_MatchesTheLevelTextExactly(string level, string? bonus) =>
        Assert.Equal(bonus, Proficiency.ForLevelText(level));

    /// <summary>
    /// A level starts exactly on its threshold: 299 is still level 1 and 300 is level 2. Totals
    /// below zero stay at 1, and totals past 355000 stay at 20.
    /// </summary>
    [Theory]
    [InlineData(-50, 1)]
    [InlineData(0, 1)]
    [InlineData(299, 1)]
    [InlineData(300, 2)]
    [InlineData(899, 2)]
    [InlineData(6500, 5)]
    [InlineData(100000, 12)]
    [InlineData(354999, 19)]
    [InlineData(355000, 20)]
    [InlineData(10_000_000, 20)]
    [InlineData(int.MinValue, 1)]
    public void Level_IsTheHighestRowTheExperienceReaches(int xp, int level) => Assert.Equal(level, Experience.LevelFor(xp));

    /// <summary>
    /// The result is the total that starts the following level, so "19" gives the 355000 at which
    /// LevelFor returns 20. Level 20 has nothing above it and still returns a number; null is kept
    /// for text outside the table.
    /// </summary>
    [Theory]
    [InlineData("1", "300")]
    [InlineData("5", "14000")]
    [InlineData("11", "100000")]
    [InlineData("19", "355000")]
    [InlineData("20", "999999")]
    [InlineData("07", null)]
    [InlineData("21", null)]
    [InlineData("", null)]
    public void NextLevel_FollowsTheExperienceTable(string level, string? next) => Assert.Equal(next, Experience.NextLevelText(level));
}
