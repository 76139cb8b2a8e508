namespace Herobook.Rules;

/// <summary>The pieces every roll text is built from. Sums are taken in 64 bits, so no typed bonus
/// can overflow into a wrong total.</summary>
public static class RollText
{
    /// <summary>"a + b = a+b", e.g. "12 + 3 = 15" or "12 + -1 = 11".</summary>
    public static string Sum(long a, long b) => Numbers.Plain(a) + " + " + Numbers.Plain(b) + " = " + Numbers.Plain(a + b);
}
