using Herobook.Platform;
using Herobook.Rules;
using Herobook.Ui;

namespace Herobook.App;

public sealed partial class GameManager
{
    partial void BindLevels()
    {
        SheetUi.Experience.EndEdit += _ => CalcularLevel();
        SheetUi.Level.EndEdit += _ => SiguienteNivel();
        SheetUi.Heal.Click += _ => HpSuma();
        SheetUi.Damage.Click += _ => HpResta();
        SheetUi.DeathSave.Click += _ => LanzamientoMuerte();
        SheetUi.Inspiration.Click += _ => Inspiracion();
    }

    /// <summary>Level from experience, then the next-level experience and proficiency.</summary>
    public void CalcularLevel()
    {
        if (!Numbers.TryParse(SheetUi.Experience.Text, out int xp))
        {
            return;
        }
        SheetUi.Level.Text = Numbers.Plain(Experience.LevelFor(xp));
        SiguienteNivel();
    }

    public void SiguienteNivel()
    {
        if (RefuseLevel())
        {
            return;
        }
        FollowLevel();
        if (Experience.NextLevelText(SheetUi.Level.Text) is { } next)
        {
            SheetUi.NextLevelExperience.Text = next;
        }
        CalcularProficiency();
        // What follows the level on the rest card: the hit dice and the level-up button.
        ShowHitDice();
        ShowLevelUpButton();
    }

    /// <summary>The level the sheet was at before an edit. The next-level field is written for every level the
    /// app takes, and a file keeps the two together, so it names that level; null once the player typed over it.</summary>
    private int? LevelBefore() => Experience.LevelOfNextText(SheetUi.NextLevelExperience.Text);

    /// <summary>A level typed past 1-20 is refused: the field goes back to the level it held, or to level 1 when
    /// that cannot be told. Text that is no number is left to the rest of the chain, which ignores it.</summary>
    private bool RefuseLevel()
    {
        if (!Numbers.TryParse(SheetUi.Level.Text, out int level) || level is >= Experience.MinLevel and <= Experience.MaxLevel)
        {
            return false;
        }
        SheetUi.Level.Text = Numbers.Plain(LevelBefore() ?? Experience.MinLevel);
        MostrarMensaje("There is no level " + Numbers.Plain(level) + ": levels run from "
            + Numbers.Plain(Experience.MinLevel) + " to " + Numbers.Plain(Experience.MaxLevel) + ".");
        return true;
    }

    private bool ReadHitPoints(out int maximum, out int current, out int amount)
    {
        amount = 0;
        current = 0;
        return Numbers.TryParse(SheetUi.HitPointMaximum.Text, out maximum)
            && Numbers.TryParse(SheetUi.CurrentHitPoints.Text, out current)
            && Numbers.TryParseOrZero(SheetUi.HitPointChange.Text, out amount);
    }

    public const string NegativeHealing = "Healing cannot be negative: use Damage to take hit points away.";
    public const string NegativeDamage = "Damage cannot be negative: use Heal to give hit points back.";
    public const string TemporaryNotANumber = "Temporary hit points must be a number (or empty for none) before damage can come off them.";

    /// <summary>Heal: up to the maximum, never touching temporary hit points. A character brought up from 0
    /// starts the death saves over. A negative amount is refused and stays in the field.</summary>
    public void HpSuma()
    {
        if (!ReadHitPoints(out int maximum, out int current, out int amount))
        {
            return;
        }
        if (amount < 0)
        {
            MostrarMensaje(NegativeHealing);
            return;
        }
        long healed = HitPoints.Heal(maximum, current, amount);
        SheetUi.CurrentHitPoints.Text = Numbers.Plain(healed);
        SheetUi.HitPointChange.Text = "";
        if (current <= 0 && healed > 0)
        {
            ClearDeathSaves();
        }
        SharedStateChanged();
    }

    /// <summary>Damage: temporary hit points first, then the hit points, not below 0. Damage left over past 0 that
    /// reaches the maximum is instant death; damage to a character already at 0 is a failed death save. A negative
    /// amount is refused and stays in the field.</summary>
    public void HpResta()
    {
        if (!ReadHitPoints(out int maximum, out int current, out int amount))
        {
            return;
        }
        if (amount < 0)
        {
            MostrarMensaje(NegativeDamage);
            return;
        }
        // An empty temporary field holds none.
        var temporaryField = SheetUi.TemporaryHitPoints;
        if (!Numbers.TryParseOrZero(temporaryField.Text, out int temporary))
        {
            MostrarMensaje(TemporaryNotANumber);
            return;
        }
        var taken = HitPoints.Damage(maximum, current, temporary, amount);
        SheetUi.CurrentHitPoints.Text = Numbers.Plain(taken.Current);
        if (taken.Temporary != temporary)
        {
            temporaryField.Text = Numbers.Plain(taken.Temporary);
        }
        SheetUi.HitPointChange.Text = "";
        if (taken.InstantDeath)
        {
            MostrarMensaje("Instant Death");
        }
        else if (taken.FailedSave)
        {
            TickDeathSave(SheetUi.DeathFailures);
        }
        else
        {
            RemindConcentration(amount);
        }
        SharedStateChanged();
    }

    /// <summary>Death saving throw: 10 or more ticks a success, 9 or less a failure, a natural 1 two failures.
    /// A natural 20 brings a character at 0 back with 1 hit point and clears every box.</summary>
    public void LanzamientoMuerte()
    {
        BeginRoll(d20: true);
        int d = random.D20();
        var result = DeathSaves.For(d);
        string note = result switch
        {
            DeathSaveResult.BackOnFeet => "\nA natural 20: you are back on your feet with 1 hit point.",
            DeathSaveResult.TwoFailures => "\nA natural 1 counts as two failures.",
            _ => "",
        };
        // The face is the whole result, shown as the d20; there is no total beside it.
        ShowRoll(FinishRoll("Death saving throw", "Death saving throw: " + Numbers.Plain(d) + note, RollKind.DeathSave, []));
        switch (result)
        {
            case DeathSaveResult.BackOnFeet:
                // Only a character who is down regains the hit point; one above 0 keeps what they have.
                if (!Numbers.TryParse(SheetUi.CurrentHitPoints.Text, out int current) || current <= 0)
                {
                    SheetUi.CurrentHitPoints.Text = "1";
                }
                ClearDeathSaves();
                break;
            case DeathSaveResult.TwoFailures:
                TickDeathSave(SheetUi.DeathFailures);
                TickDeathSave(SheetUi.DeathFailures);
                break;
            case DeathSaveResult.Success:
                TickDeathSave(SheetUi.DeathSuccesses);
                break;
            default:
                TickDeathSave(SheetUi.DeathFailures);
                break;
        }
    }

    /// <summary>Ticks the first free box of three; with all three ticked nothing changes.</summary>
    private static void TickDeathSave(IReadOnlyList<CheckBox> boxes)
    {
        if (boxes.FirstOrDefault(b => !b.IsOn) is { } free)
        {
            free.IsOn = true;
        }
    }

    private void ClearDeathSaves()
    {
        foreach (var b in SheetUi.DeathSuccesses.Concat(SheetUi.DeathFailures))
        {
            b.IsOn = false;
        }
    }

    public void Inspiracion()
    {
        Insp = !Insp;
        SheetUi.ShowInspiration(Insp);
    }
}
