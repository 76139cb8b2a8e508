using System.Globalization;

namespace Herobook.Rules;

/// <summary>How typed numbers are read: signed 32-bit, blanks around, one leading sign, invariant culture.</summary>
public static class Numbers
{
    private const NumberStyles Style = NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign;

    public static bool TryParse(string? text, out int value) =>
        int.TryParse(text, Style, CultureInfo.InvariantCulture, out value);

    /// <summary>Like TryParse, but an empty field (blanks only) counts as 0.</summary>
    public static bool TryParseOrZero(string? text, out int value)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            value = 0;
            return true;
        }
        return TryParse(text, out value);
    }

    public static string Plain(int value) => value.ToString(CultureInfo.InvariantCulture);
    public static string Plain(long value) => value.ToString(CultureInfo.InvariantCulture);
}

/// <summary>The sheet's bonus form: "-2" below zero, "+0" and "+3" otherwise.</summary>
public static class BonusText
{
    public static string Signed(int value) => value < 0 ? Numbers.Plain(value) : "+" + Numbers.Plain(value);
}
