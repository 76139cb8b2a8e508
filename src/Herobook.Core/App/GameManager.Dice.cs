using Herobook.Platform;
using Herobook.Rules;
using Herobook.Sheet;
using Herobook.Ui;

namespace Herobook.App;

public sealed partial class GameManager
{
    partial void BindDice()
    {
        for (int k = 0; k < 6; k++)
        {
            int ability = k;
            SheetUi.AbilityRolls[k].Click += _ => LanzarHab(ability);
        }
        foreach (var s in Rules.Skills.All)
        {
            int position = s.Position, ability = s.Ability;
            SheetUi.SkillRolls[position].Click += _ => LanzarSkill(ability, position);
        }
        SheetUi.QuickD20.Click += _ => LanzarDado20();
        SheetUi.Initiative.Click += _ => LanzarIniciativa();
        SheetUi.RollDice.Click += _ => LanzarDados();
    }

    /// <summary>Ability check and saving throw of ability x with one d20.</summary>
    public void LanzarHab(int x)
    {
        BeginRoll(d20: true);
        int d = random.D20();
        int m = HabNum[x];
        var box = SaveBox(x);
        long s = box.IsOn ? (long)m + Profi : m;
        string message = FinishRoll(box.Caption, box.Caption + ":\nBonus: " + RollText.Sum(d, m) + "\nSave: " + RollText.Sum(d, s),
            RollKind.Check, [(long)d + m, d + s]);
        ShowRoll(message);
        EnviarMensaje(message);
    }

    public void LanzarStr(int x) => LanzarSkill(Abilities.Strength, x);
    public void LanzarDex(int x) => LanzarSkill(Abilities.Dexterity, x);
    public void LanzarCons(int x) => LanzarSkill(Abilities.Constitution, x);
    public void LanzarInt(int x) => LanzarSkill(Abilities.Intelligence, x);
    public void LanzarWis(int x) => LanzarSkill(Abilities.Wisdom, x);
    public void LanzarCha(int x) => LanzarSkill(Abilities.Charisma, x);

    /// <summary>Skill roll: the modifier comes first, then the die; the second line adds proficiency when ticked.</summary>
    private void LanzarSkill(int ability, int x)
    {
        var box = SkillChecks[x];
        long p = box.IsOn ? Profi : 0;
        BeginRoll(d20: true);
        int d = random.D20();
        int m = HabNum[ability];
        LanzarMensajeskill(box.Caption, RollText.Sum(m, d), RollText.Sum(m + p, d), [(long)m + d, m + p + d]);
    }

    private void LanzarMensajeskill(string str, string str1, string str2, long[] totals)
    {
        string message = FinishRoll(str, str + ":\nBonus: " + str1 + "\nSave: " + str2, RollKind.Check, totals);
        ShowRoll(message);
        EnviarMensaje(message);
    }

    /// <summary>Selector position among the ability screen's check boxes to ability.</summary>
    private static int HabilidadSeleccionada(int x) => x - SheetCounts.FirstSelectorCheck;

    /// <summary>A d20 for the one ability ticked among the selectors; the result goes to the labels and the room.</summary>
    public void LanzarDado20()
    {
        var checks = AbilityChecks;
        var ticked = Enumerable.Range(SheetCounts.FirstSelectorCheck, 6).Where(i => checks[i].IsOn).ToList();
        D20Hint(ticked.Count != 1);
        if (ticked.Count != 1)
        {
            return;
        }
        int a = HabilidadSeleccionada(ticked[0]);
        BeginRoll(d20: true);
        int d = random.D20();
        int m = HabNum[a];
        string check = RollText.Sum(m, d);
        long saveBonus = SaveBox(a).IsOn ? (long)m + Profi : m;
        string save = SaveBox(a).IsOn ? RollText.Sum(saveBonus, d) : check;
        SheetUi.D20CheckResult.Text = check;
        SheetUi.D20SaveResult.Text = save;
        EnviarMensaje(FinishRoll(SaveBox(a).Caption, SaveBox(a).Caption + ": Bonus: " + check + " | Save: " + save,
            RollKind.Check, [(long)m + d, saveBonus + d]));
    }

    public const string D20HintText = "Tick one ability, then roll.";
    public const string D20PickOne = "Pick one ability";

    /// <summary>The quick d20 says so when it cannot roll, rather than doing nothing.</summary>
    private void D20Hint(bool refused)
    {
        var hint = SheetUi.D20Hint;
        hint.Text = refused ? D20PickOne : D20HintText;
        hint.Style = refused ? Style.Danger : Style.Muted;
        if (refused)
        {
            // The last results belong to a roll that is not this one.
            SheetUi.D20CheckResult.Text = "";
            SheetUi.D20SaveResult.Text = "";
        }
    }

    /// <summary>Initiative: shown in the message box only, never sent to the room.</summary>
    public void LanzarIniciativa()
    {
        if (!Numbers.TryParseOrZero(SheetUi.InitiativeBonus.Text, out int b))
        {
            return;
        }
        BeginRoll(d20: true);
        int d = random.D20();
        ShowRoll(FinishRoll("Initiative", "Initiative:\n" + RollText.Sum(d, b), RollKind.Initiative, [(long)d + b]));
    }

    /// <summary>The free dice roller: every kind's sum into its label, and the grand total with the bonus.</summary>
    public void LanzarDados()
    {
        int kinds = DiceScreenLayout.Kinds.Length;
        var counts = new int[kinds];
        for (int i = 0; i < kinds; i++)
        {
            if (!ReadDiceField(SheetUi.DiceCounts[i], DiceLimits.MaxCount, out counts[i]))
            {
                return;
            }
        }
        if (!ReadDiceField(SheetUi.DiceBonus, int.MaxValue, out int bonus)
            || !ReadDiceField(SheetUi.CustomDieCount, DiceLimits.MaxCount, out int customCount)
            || !ReadDiceField(SheetUi.CustomDieFaces, DiceLimits.MaxFaces, out int customFaces)
            || customFaces < 0)
        {
            return;
        }

        BeginRoll(d20: false);
        long total = bonus;
        for (int i = 0; i < kinds; i++)
        {
            long sum = RollSum(counts[i], DiceScreenLayout.Kinds[i]);
            SheetUi.DiceTotals[i].Text = Numbers.Plain(sum);
            total += sum;
        }
        long custom = RollSum(customCount, customFaces);
        SheetUi.CustomDieTotal.Text = Numbers.Plain(custom);
        total += custom;
        SheetUi.DiceGrandTotal.Text = Numbers.Plain(total);
        if (recorder.Faces.Count > 0)
        {
            FinishRoll("Dice", "Dice: " + string.Join(" + ", recorder.Faces.GroupBy(f => f.Faces).Select(g => Numbers.Plain(g.Count()) + "d" + Numbers.Plain(g.Key)))
                + (bonus != 0 ? " + " + Numbers.Plain(bonus) : "") + " = " + Numbers.Plain(total), RollKind.Dice, [total], d20: false);
        }
    }

    /// <summary>Reads a dice-screen field (empty counts as 0); a count past the field's bound is refused like a non-number.</summary>
    private static bool ReadDiceField(TextField field, int max, out int value) =>
        Numbers.TryParseOrZero(field.Text, out value) && value <= max;

    /// <summary>Sum of count dice of the given faces; a count below 1 rolls nothing.</summary>
    private long RollSum(int count, int faces)
    {
        long sum = 0;
        for (int i = 0; i < count; i++)
        {
            sum += random.Roll(faces);
        }
        return sum;
    }
}
