namespace Herobook.Platform;

/// <summary>Uniform integers in [lower, upper); equal bounds give the lower bound.</summary>
public interface IRandomSource
{
    int Draw(int lower, int upperExclusive);
}

public static class Dice
{
    /// <summary>One die of the given faces: 1..faces; a die of 0 faces (or fewer) gives 1.</summary>
    public static int Roll(this IRandomSource rng, int faces) => faces <= 1 ? 1 : rng.Draw(1, faces + 1);

    public static int D20(this IRandomSource rng) => rng.Roll(20);
}

/// <summary>The process-wide generator; never seeded unless a script asks for it.</summary>
// The one place in Core where the generator may be made; dice, not security.
#pragma warning disable RS0030, CA5394
public sealed class SystemRandomSource : IRandomSource
{
    private readonly Random random;

    public SystemRandomSource(int? seed = null)
    {
        random = seed is { } s ? new Random(s) : Random.Shared;
    }

    public int Draw(int lower, int upperExclusive) =>
        upperExclusive <= lower ? lower : random.Next(lower, upperExclusive);
}
#pragma warning restore RS0030, CA5394
