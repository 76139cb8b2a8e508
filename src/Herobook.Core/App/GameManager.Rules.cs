using Herobook.Rules;
using Herobook.Ui;

namespace Herobook.App;

public sealed partial class GameManager
{
    private static readonly string[] ScoreFields = [.. Abilities.Keys.Select(k => k + "Score")];

    partial void BindRules()
    {
        for (int k = 0; k < 6; k++)
        {
            int ability = k;
            SheetUi.ScoreFields[k].EndEdit += _ => ScoreChanged(ability);
            SaveBox(k).ValueChanged += _ => SaveToggled(ability);
        }
        foreach (var s in Rules.Skills.All)
        {
            int ability = s.Ability;
            SkillChecks[s.Position].ValueChanged += _ => ToggleSkill(ability);
        }
        SheetUi.ProficiencyField.EndEdit += _ => InputFieldProfi();
    }

    private CheckBox SaveBox(int ability) => AbilityChecks[ability];

    /// <summary>The modifier of a score: (score - 10) / 2 rounded down.</summary>
    public int Modificador(int x) => Modifiers.For(x);

    public void InputField1() => ScoreChanged(Abilities.Strength);
    public void InputField2() => ScoreChanged(Abilities.Dexterity);
    public void InputField3() => ScoreChanged(Abilities.Constitution);
    public void InputField4() => ScoreChanged(Abilities.Intelligence);
    public void InputField5() => ScoreChanged(Abilities.Wisdom);
    public void InputField6() => ScoreChanged(Abilities.Charisma);

    public void Toggle1() => SaveToggled(Abilities.Strength);
    public void Toggle2() => SaveToggled(Abilities.Dexterity);
    public void Toggle3() => SaveToggled(Abilities.Constitution);
    public void Toggle4() => SaveToggled(Abilities.Intelligence);
    public void Toggle5() => SaveToggled(Abilities.Wisdom);
    public void Toggle6() => SaveToggled(Abilities.Charisma);

    public void ToggleSkillStr() => ToggleSkill(Abilities.Strength);
    public void ToggleSkillDex() => ToggleSkill(Abilities.Dexterity);
    public void ToggleSkillInt() => ToggleSkill(Abilities.Intelligence);
    public void ToggleSkillWis() => ToggleSkill(Abilities.Wisdom);
    public void ToggleSkillCha() => ToggleSkill(Abilities.Charisma);

    private void ScoreChanged(int k)
    {
        if (!Numbers.TryParse(SheetUi.ScoreFields[k].Text, out int score))
        {
            return;
        }
        FollowDexterity(k, score);
        FollowArmorClass(k, score);
        HabNum[k] = Modificador(score);
        SheetUi.ModifierLabels[k].Text = BonusText.Signed(HabNum[k]);
        WriteSave(k);
        ToggleSkill(k);
    }

    private void SaveToggled(int k)
    {
        WriteSave(k);
        ToggleSkill(k);
    }

    private void WriteSave(int k) =>
        SheetUi.SaveLabels[k].Text = BonusLabel(HabNum[k], SaveBox(k).IsOn);

    /// <summary>Recomputes the bonus labels of one ability's skills; Constitution has none.</summary>
    private void ToggleSkill(int ability)
    {
        var boxes = SkillChecks;
        foreach (var s in Rules.Skills.Of(ability))
        {
            // Expertise adds the proficiency twice.
            long proficiency = boxes[s.Position].IsOn ? (play.Expertise[s.Position] ? 2L : 1L) * Profi : 0;
            SheetUi.SkillBonusLabels[s.Position].Text = BonusText.Signed(HabNum[s.Ability] + proficiency);
        }
    }

    /// <summary>Modifier plus proficiency when ticked, as bonus text; summed in 64 bits so a huge bonus shows its true value.</summary>
    private string BonusLabel(int modifier, bool proficient) =>
        BonusText.Signed(modifier + (proficient ? (long)Profi : 0));

    /// <summary>Rebuilds every derived value from the fields, as a load does: the six scores, then proficiency.</summary>
    public void RecomputeDerived()
    {
        // The same result as inputField1 to inputField6 and then inputFieldProfi, each label written once: a score
        // that is no number keeps its modifier, and a proficiency that is no number leaves the saves and skills of
        // those abilities as they were.
        Span<bool> read = stackalloc bool[6];
        for (int k = 0; k < 6; k++)
        {
            if (Numbers.TryParse(SheetUi.ScoreFields[k].Text, out int score))
            {
                read[k] = true;
                HabNum[k] = Modificador(score);
                SheetUi.ModifierLabels[k].Text = BonusText.Signed(HabNum[k]);
            }
        }
        bool proficiency = Numbers.TryParse(SheetUi.ProficiencyField.Text, out int p);
        if (proficiency)
        {
            Profi = p;
        }
        for (int k = 0; k < 6; k++)
        {
            if (proficiency || read[k])
            {
                WriteSave(k);
                ToggleSkill(k);
            }
        }
    }

    public void InputFieldProfi()
    {
        if (!Numbers.TryParse(SheetUi.ProficiencyField.Text, out int p))
        {
            return;
        }
        Profi = p;
        Toggle1();
        Toggle2();
        Toggle3();
        Toggle4();
        Toggle5();
        Toggle6();
        ToggleSkillCha();
        ToggleSkillDex();
        ToggleSkillInt();
        ToggleSkillStr();
        ToggleSkillWis();
    }

    /// <summary>Writes the level's proficiency bonus into its field, then lets the field's handler
    /// update every proficient save and skill, as an edit of the field would.</summary>
    public void CalcularProficiency()
    {
        if (Proficiency.ForLevelText(SheetUi.Level.Text) is not { } bonus)
        {
            return;
        }
        SheetUi.ProficiencyField.Text = bonus;
        InputFieldProfi();
    }
}
