using System.Globalization;

namespace Herobook.Rules;

/// <summary>How typed numbers are read: signed 32-bit, blanks around, one leading sign, invariant culture.</summary>
public static class Numbers
{
    private const NumberStyles Style = NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign;

    public static bool TryParse(string? text, out int value) =>
        int.TryParse(text, Style, CultureInfo.InvariantCulture, out value);

    /// <summary>Like TryParse, but an empty field counts as 0.</summary>
    public static bool TryParseOrZero(string? text, out int value)
    {
        if (string.IsNullOrEmpty(text))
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
    public static string Signed(long value) => value < 0 ? Numbers.Plain(value) : "+" + Numbers.Plain(value);
}

/// <summary>Bounds that keep every roll short: at most 999 dice of at most 999999 faces.</summary>
public static class DiceLimits
{
    public const int MaxCount = 999;
    public const int MaxFaces = 999_999;
    /// <summary>Field lengths that hold those bounds.</summary>
    public const int CountDigits = 3;
    public const int FacesDigits = 6;
}
