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
        if (Experience.NextLevelText(SheetUi.Level.Text) is { } next)
        {
            SheetUi.NextLevelExperience.Text = next;
        }
        CalcularProficiency();
    }

    private bool ReadHitPoints(out int maximum, out int current, out int amount)
    {
        amount = 0;
        current = 0;
        return Numbers.TryParse(SheetUi.HitPointMaximum.Text, out maximum)
            && Numbers.TryParse(SheetUi.CurrentHitPoints.Text, out current)
            && Numbers.TryParseOrZero(SheetUi.HitPointChange.Text, out amount);
    }

    /// <summary>Heal: up to the maximum; a negative amount lowers the hit points. A result past 32 bits changes nothing.</summary>
    public void HpSuma()
    {
        if (!ReadHitPoints(out int maximum, out int current, out int amount))
        {
            return;
        }
        long healed = Math.Min(maximum, (long)current + amount);
        if (healed < int.MinValue)
        {
            return;
        }
        SheetUi.CurrentHitPoints.Text = Numbers.Plain(healed);
        SheetUi.HitPointChange.Text = "";
    }

    /// <summary>Damage: not below 0; an amount of one and a half times the maximum or more is instant death.
    /// A result past 32 bits changes nothing.</summary>
    public void HpResta()
    {
        if (!ReadHitPoints(out int maximum, out int current, out int amount))
        {
            return;
        }
        long left = Math.Max(0, (long)current - amount);
        if (left > int.MaxValue)
        {
            return;
        }
        SheetUi.CurrentHitPoints.Text = Numbers.Plain(left);
        SheetUi.HitPointChange.Text = "";
        if (maximum * 1.5 <= amount)
        {
            MostrarMensaje("Instant Death");
        }
    }

    /// <summary>Death saving throw: 10 or more ticks a success, 9 or less a failure; boxes are never cleared here.</summary>
    public void LanzamientoMuerte()
    {
        BeginRoll(d20: true);
        int d = random.D20();
        // The face is the whole result, shown as the d20; there is no total beside it.
        ShowRoll(FinishRoll("Death saving throw", "Death saving throw: " + Numbers.Plain(d), RollKind.DeathSave, []));
        var boxes = d >= 10 ? SheetUi.DeathSuccesses : SheetUi.DeathFailures;
        CheckBox b1 = boxes[0], b2 = boxes[1], b3 = boxes[2];
        if (!b1.IsOn)
        {
            b1.IsOn = true;
        }
        else if (!b2.IsOn)
        {
            b2.IsOn = true;
        }
        else
        {
            b3.IsOn = true;
        }
    }

    public void Inspiracion()
    {
        Insp = !Insp;
        SheetUi.ShowInspiration(Insp);
    }
}
