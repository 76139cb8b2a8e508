namespace Herobook.Rules;

/// <summary>What one hit of damage leaves: the hit points and temporary hit points after it, whether it killed the
/// character outright, and whether it struck a character already at 0 (a failed death save).</summary>
public readonly record struct DamageTaken(long Current, long Temporary, bool InstantDeath, bool FailedSave);

/// <summary>Damage and healing on the hit point fields. Sums are taken in 64 bits.</summary>
public static class HitPoints
{
    /// <summary>Temporary hit points take the damage first, then the hit points, which stop at 0. What is left
    /// over past 0 kills outright when it reaches the maximum; a character already at 0 takes all of it that
    /// way, and a blow that does not kill costs one death save. A temporary value of 0 or less absorbs nothing;
    /// the amount is 0 or more (a negative one is refused before).</summary>
    public static DamageTaken Damage(int maximum, int current, int temporary, int amount)
    {
        long absorbed = Math.Clamp(amount, 0, Math.Max(0, temporary));
        long rest = amount - absorbed;
        long left = temporary - absorbed;
        if (rest == 0)
        {
            return new(current, left, false, false);
        }
        if (current <= 0)
        {
            bool dead = rest >= maximum;
            return new(0, left, dead, !dead);
        }
        long after = current - rest;
        return after > 0 ? new(after, left, false, false) : new(0, left, -after >= maximum, false);
    }

    /// <summary>Healing raises the hit points up to the maximum.</summary>
    public static long Heal(int maximum, int current, int amount) => Math.Min(maximum, (long)current + amount);
}
