using System.Text.RegularExpressions;
using Herobook.Platform;
using Herobook.Rules;
using Herobook.Sheet;
using Herobook.Ui;

namespace Herobook.App;

/// <summary>Between fights: hit dice and short rests, long rests, and the entries they leave in the roll log.</summary>
public sealed partial class GameManager
{
    private PlayWidgets PlayUi => SheetUi.Play;

    private void BindRest()
    {
        PlayUi.Card.ShortRest.Click += _ => ShortRest();
        PlayUi.Card.LongRest.Click += _ => LongRest();
        PlayUi.ShortRest.Spend.Click += _ => SpendHitDie();
        PlayUi.ShortRest.Done.Click += _ => FinishShortRest();
        PlayUi.LongRest.Confirm.Click += _ => ConfirmLongRest();
        PlayUi.LongRest.Cancel.Click += _ => PlayUi.LongRest.Panel.SetActive(false);
        SheetUi.HitDice.EndEdit += _ => ShowHitDice();
        SheetUi.Level.EndEdit += _ => ShowHitDice();
        SheetUi.Experience.EndEdit += _ => ShowHitDice();
    }

    /// <summary>The character's hit dice: how many in all (the level, else the field's count) and their die, or null
    /// when the field is not of the form "3d10".</summary>
    public (int Total, int Faces)? HitDiceOf()
    {
        var m = HitDicePattern().Match(SheetUi.HitDice.Text);
        if (!m.Success || !int.TryParse(m.Groups[2].Value, out int faces) || faces is < 1 or > DiceLimits.MaxFaces)
        {
            return null;
        }
        int total = Experience.LevelNumber(SheetUi.Level.Text) ?? (int.TryParse(m.Groups[1].Value, out int n) ? n : 0);
        return total > 0 ? (total, faces) : null;
    }

    [GeneratedRegex(@"^\s*(\d{1,3})\s*[dD]\s*(\d{1,4})\s*$")]
    private static partial Regex HitDicePattern();

    private int HitDiceLeft(int total) => Math.Max(0, total - play.HitDiceSpent);

    /// <summary>The rest card's hit-dice line.</summary>
    private void ShowHitDice()
    {
        PlayUi.Card.HitDice.Text = HitDiceOf() is var (total, faces)
            ? "Hit dice: " + Numbers.Plain(HitDiceLeft(total)) + " of " + Numbers.Plain(total) + " left (d" + Numbers.Plain(faces) + ")"
            : "Hit dice: write them as 1d8, 3d10 and so on to spend them on a short rest.";
    }

    private int ConModifier => HabNum[Abilities.Constitution];

    /// <summary>Opens the short rest: hit dice are spent one at a time, each roll shown.</summary>
    public void ShortRest()
    {
        shortRestGained = 0;
        shortRestDice = 0;
        PlayUi.ShortRest.Panel.SetActive(true);
        ShowShortRest("");
    }

    private int shortRestGained, shortRestDice;

    private void ShowShortRest(string last)
    {
        var dialog = PlayUi.ShortRest;
        if (HitDiceOf() is not var (total, faces))
        {
            dialog.Text.Text = "Write your hit dice (such as 1d8) in the Hit points card to spend them.";
            dialog.Spend.Interactable = false;
            return;
        }
        int left = HitDiceLeft(total);
        string con = ConModifier == 0 ? "" : " " + (ConModifier < 0 ? "- " + Numbers.Plain(-ConModifier) : "+ " + Numbers.Plain(ConModifier));
        dialog.Text.Text = (last.Length > 0 ? last + "\n" : "Hit points: " + SheetUi.CurrentHitPoints.Text + " of " + SheetUi.HitPointMaximum.Text + ".\n")
            + (left > 0
                ? "Hit dice left: " + Numbers.Plain(left) + " of " + Numbers.Plain(total) + ". Each rolls d" + Numbers.Plain(faces) + con + " hit points back."
                : "No hit dice left: a long rest brings back half of them.");
        dialog.Spend.Interactable = left > 0;
    }

    /// <summary>One hit die: its roll plus the Constitution modifier (never less than 0) back into hit points, up to
    /// the maximum. The roll goes to the log and the room like any other.</summary>
    public void SpendHitDie()
    {
        if (HitDiceOf() is not var (total, faces) || HitDiceLeft(total) == 0)
        {
            return;
        }
        if (!Numbers.TryParse(SheetUi.HitPointMaximum.Text, out int maximum) || !Numbers.TryParse(SheetUi.CurrentHitPoints.Text, out int current))
        {
            ShowShortRest("Your maximum and current hit points must be numbers.");
            return;
        }
        BeginRoll(d20: false);
        int d = random.Roll(faces);
        int gained = Math.Max(0, d + ConModifier);
        int after = (int)Math.Max(current, Math.Min(maximum, (long)current + gained));
        play.HitDiceSpent++;
        string text = "Hit die: 1D" + Numbers.Plain(faces) + (ConModifier < 0 ? " - " + Numbers.Plain(-ConModifier) : " + " + Numbers.Plain(ConModifier))
            + " = " + Numbers.Plain(gained) + " (hit points " + Numbers.Plain(current) + " to " + Numbers.Plain(after) + ")";
        FinishRoll("Hit die", text, RollKind.HitDie, [gained], d20: false);
        EnviarMensaje(text);
        SheetUi.CurrentHitPoints.Text = Numbers.Plain(after);
        shortRestGained += after - current;
        shortRestDice++;
        ShowHitDice();
        ShowShortRest(text);
        SharedStateChanged();
    }

    /// <summary>The end of a short rest: a warlock's pact slots come back, and the log says what the rest gave.</summary>
    public void FinishShortRest()
    {
        PlayUi.ShortRest.Panel.SetActive(false);
        bool pact = IsWarlock();
        if (pact)
        {
            RegainAllSlots();
        }
        string text = "Short rest: " + Numbers.Plain(shortRestDice) + (shortRestDice == 1 ? " hit die" : " hit dice") + " spent, "
            + Numbers.Plain(shortRestGained) + " hit points back" + (pact ? ", pact slots regained" : "") + ".";
        LogEvent("Short rest", text, RollKind.Rest);
    }

    private bool IsWarlock() => play.ClassKey == "Warlock"
        || SheetUi.CharacterClass.Text.Contains("Warlock", StringComparison.OrdinalIgnoreCase);

    /// <summary>Asks before a long rest, saying what it will do.</summary>
    public void LongRest()
    {
        var lines = new List<string>();
        if (Numbers.TryParse(SheetUi.HitPointMaximum.Text, out int maximum))
        {
            lines.Add("Hit points back to your maximum of " + Numbers.Plain(maximum) + " (now " + SheetUi.CurrentHitPoints.Text + ").");
        }
        lines.Add("Temporary hit points to 0.");
        if (HitDiceOf() is var (total, _))
        {
            int back = Math.Min(play.HitDiceSpent, Math.Max(1, total / 2));
            lines.Add(back > 0
                ? Numbers.Plain(back) + (back == 1 ? " spent hit die" : " spent hit dice") + " back (half your " + Numbers.Plain(total) + ", at least one)."
                : "Your hit dice are all there already.");
        }
        lines.Add("Every spell slot back.");
        lines.Add("Death saves cleared.");
        if (play.Exhaustion > 0)
        {
            lines.Add("Exhaustion down to " + Numbers.Plain(play.Exhaustion - 1) + ".");
        }
        PlayUi.LongRest.Text.Text = string.Join("\n", lines.Select(l => "• " + l));
        PlayUi.LongRest.Panel.SetActive(true);
    }

    /// <summary>The long rest itself: hit points, temporary hit points, half the hit dice, slots, death saves, a level of exhaustion.</summary>
    public void ConfirmLongRest()
    {
        PlayUi.LongRest.Panel.SetActive(false);
        if (Numbers.TryParse(SheetUi.HitPointMaximum.Text, out int maximum))
        {
            SheetUi.CurrentHitPoints.Text = Numbers.Plain(maximum);
        }
        SheetUi.TemporaryHitPoints.Text = "0";
        int back = 0;
        if (HitDiceOf() is var (total, _))
        {
            back = Math.Min(play.HitDiceSpent, Math.Max(1, total / 2));
            play.HitDiceSpent -= back;
        }
        RegainAllSlots();
        foreach (var box in SheetUi.DeathSuccesses.Concat(SheetUi.DeathFailures))
        {
            box.IsOn = false;
        }
        bool tired = play.Exhaustion > 0;
        if (tired)
        {
            play.Exhaustion--;
        }
        ShowHitDice();
        ShowConditions();
        LogEvent("Long rest", "Long rest: hit points to the maximum, " + Numbers.Plain(back) + (back == 1 ? " hit die" : " hit dice")
            + " back, every slot back" + (tired ? ", exhaustion down to " + Numbers.Plain(play.Exhaustion) : "") + ".", RollKind.Rest);
        SharedStateChanged();
    }

    /// <summary>A log entry with no dice: a rest, a slot spent.</summary>
    private void LogEvent(string what, string text, RollKind kind)
    {
        rollLog.Add(new RollRecord(scheduler.Time.GetUtcNow(), "", what, text, [], null, false, kind, []));
        SaveRollLog();
    }
}
