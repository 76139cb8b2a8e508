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
        PlayUi.ShortRest.Die.ValueChanged += _ => ShowShortRest("");
        PlayUi.ShortRest.Done.Click += _ => FinishShortRest();
        PlayUi.LongRest.Confirm.Click += _ => ConfirmLongRest();
        PlayUi.LongRest.Cancel.Click += _ => PlayUi.LongRest.Panel.SetActive(false);
        SheetUi.HitDice.EndEdit += _ => ShowHitDice();
    }

    /// <summary>The character's hit dice by kind, largest die first: one kind's count is the level (else the field's
    /// count); several kinds ("3d10+1d6") count as the field says. Null when the field does not read so.</summary>
    public IReadOnlyList<(int Count, int Faces)>? HitDicePool()
    {
        var terms = SheetUi.HitDice.Text.Split('+');
        var pool = new List<(int Count, int Faces)>();
        foreach (var term in terms)
        {
            var m = HitDicePattern().Match(term);
            if (!m.Success || !int.TryParse(m.Groups[1].Value, out int n) || !int.TryParse(m.Groups[2].Value, out int faces)
                || faces is < 1 or > DiceLimits.MaxFaces || n < 1)
            {
                return null;
            }
            pool.Add((n, faces));
        }
        if (pool.Count == 1 && Experience.LevelNumber(SheetUi.Level.Text) is { } level)
        {
            pool[0] = (level, pool[0].Faces);
        }
        // The same die in two terms is one kind.
        return [.. pool.GroupBy(t => t.Faces).Select(g => (g.Sum(t => t.Count), g.Key)).OrderByDescending(t => t.Item2)];
    }

    /// <summary>The character's hit dice as one total and the first (largest) die, or null.</summary>
    public (int Total, int Faces)? HitDiceOf() => HitDicePool() is { } pool ? (pool.Sum(t => t.Count), pool[0].Faces) : null;

    [GeneratedRegex(@"^\s*(\d{1,3})\s*[dD]\s*(\d{1,4})\s*$")]
    private static partial Regex HitDicePattern();

    /// <summary>How many of one die are spent; a count kept before kinds were told apart belongs to the largest die.</summary>
    private int SpentOf(int faces, IReadOnlyList<(int Count, int Faces)> pool)
    {
        if (play.SpentByDie.Count == 0 && play.HitDiceSpent > 0 && pool.Count > 0 && pool[0].Faces == faces)
        {
            return play.HitDiceSpent;
        }
        return play.SpentByDie.GetValueOrDefault(faces);
    }

    private int LeftOf((int Count, int Faces) kind, IReadOnlyList<(int Count, int Faces)> pool) => Math.Max(0, kind.Count - SpentOf(kind.Faces, pool));

    private void SetSpent(int faces, int spent, IReadOnlyList<(int Count, int Faces)> pool)
    {
        if (play.SpentByDie.Count == 0 && play.HitDiceSpent > 0)
        {
            // The old single count moves to the largest die before anything changes.
            play.SpentByDie[pool[0].Faces] = play.HitDiceSpent;
        }
        play.SpentByDie[faces] = Math.Max(0, spent);
        play.HitDiceSpent = play.SpentByDie.Values.Sum();
    }

    /// <summary>The rest card's hit-dice line.</summary>
    private void ShowHitDice()
    {
        if (HitDicePool() is not { } pool)
        {
            PlayUi.Card.HitDice.Text = "Hit dice: write them as 1d8, 3d10 and so on to spend them on a short rest.";
            return;
        }
        PlayUi.Card.HitDice.Text = pool.Count == 1
            ? "Hit dice: " + Numbers.Plain(LeftOf(pool[0], pool)) + " of " + Numbers.Plain(pool[0].Count) + " left (d" + Numbers.Plain(pool[0].Faces) + ")"
            : "Hit dice left: " + string.Join(", ", pool.Select(k => "d" + Numbers.Plain(k.Faces) + " " + Numbers.Plain(LeftOf(k, pool)) + " of " + Numbers.Plain(k.Count)));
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

    /// <summary>The die a spend takes: the one chosen in the list when there are several kinds.</summary>
    private (int Count, int Faces)? ChosenDie(IReadOnlyList<(int Count, int Faces)> pool)
    {
        if (pool.Count == 1)
        {
            return pool[0];
        }
        int at = PlayUi.ShortRest.Die.Value;
        return at >= 0 && at < pool.Count ? pool[at] : null;
    }

    private void ShowShortRest(string last)
    {
        var dialog = PlayUi.ShortRest;
        if (HitDicePool() is not { } pool)
        {
            dialog.Text.Text = "Write your hit dice (such as 1d8) in the Hit points card to spend them.";
            dialog.Spend.Interactable = false;
            dialog.Die.SetActive(false);
            return;
        }
        // Several kinds: the list asks which die this spend takes, with what is left of each.
        dialog.Die.SetActive(pool.Count > 1);
        int chosen = Math.Clamp(dialog.Die.Value, 0, pool.Count - 1);
        dialog.Die.SetOptions(pool.Select(k => "d" + Numbers.Plain(k.Faces) + ": " + Numbers.Plain(LeftOf(k, pool)) + " of " + Numbers.Plain(k.Count) + " left"));
        dialog.Die.SetValueWithoutNotify(chosen);
        var die = ChosenDie(pool) ?? pool[0];
        int left = LeftOf(die, pool);
        int allLeft = pool.Sum(k => LeftOf(k, pool));
        string con = ConModifier == 0 ? "" : " " + (ConModifier < 0 ? "- " + Numbers.Plain(-ConModifier) : "+ " + Numbers.Plain(ConModifier));
        dialog.Text.Text = (last.Length > 0 ? last + "\n" : "Hit points: " + SheetUi.CurrentHitPoints.Text + " of " + SheetUi.HitPointMaximum.Text + ".\n")
            + (allLeft == 0 ? "No hit dice left: a long rest brings back half of them."
                : left == 0 ? "No d" + Numbers.Plain(die.Faces) + " left: pick another die."
                : "Hit dice left: " + Numbers.Plain(left) + " of " + Numbers.Plain(die.Count) + ". Each rolls d" + Numbers.Plain(die.Faces) + con + " hit points back.");
        dialog.Spend.Interactable = left > 0;
    }

    /// <summary>One hit die: its roll plus the Constitution modifier (never less than 0) back into hit points, up to
    /// the maximum. The roll goes to the log and the room like any other.</summary>
    public void SpendHitDie()
    {
        if (HitDicePool() is not { } pool || ChosenDie(pool) is not { } die || LeftOf(die, pool) == 0)
        {
            return;
        }
        int faces = die.Faces;
        if (!Numbers.TryParse(SheetUi.HitPointMaximum.Text, out int maximum) || !Numbers.TryParse(SheetUi.CurrentHitPoints.Text, out int current))
        {
            ShowShortRest("Your maximum and current hit points must be numbers.");
            return;
        }
        BeginRoll(d20: false);
        int d = random.Roll(faces);
        int gained = Math.Max(0, d + ConModifier);
        int after = (int)Math.Max(current, Math.Min(maximum, (long)current + gained));
        SetSpent(faces, SpentOf(faces, pool) + 1, pool);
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
            int back = Math.Min(TotalSpent(), Math.Max(1, total / 2));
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
        if (HitDicePool() is { } pool)
        {
            back = Math.Min(TotalSpent(), Math.Max(1, pool.Sum(k => k.Count) / 2));
            // The largest dice come back first.
            int toGive = back;
            foreach (var kind in pool)
            {
                int spent = SpentOf(kind.Faces, pool);
                int given = Math.Min(spent, toGive);
                if (given > 0)
                {
                    SetSpent(kind.Faces, spent - given, pool);
                    toGive -= given;
                }
            }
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

    private int TotalSpent() => HitDicePool() is { } pool ? pool.Sum(k => SpentOf(k.Faces, pool)) : play.HitDiceSpent;

    /// <summary>A log entry with no dice: a rest, a slot spent.</summary>
    private void LogEvent(string what, string text, RollKind kind)
    {
        rollLog.Add(new RollRecord(scheduler.Time.GetUtcNow(), "", what, text, [], null, false, kind, []));
        SaveRollLog();
    }
}
