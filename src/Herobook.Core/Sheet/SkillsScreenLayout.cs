using Herobook.Rules;
using Herobook.Ui;

namespace Herobook.Sheet;

/// <summary>Eighteen skill rows: proficiency box (captioned with the skill's name), ability, bonus, roll.</summary>
public static class SkillsScreenLayout
{
    public const string ExpertiseCaption = "x2";

    public static Panel Build(Widget screens)
    {
        var screen = screens.AddPanel("canvasSkills", 0, 0, 1080, SheetLayout.ScreenHeight, Style.Screen);
        screen.AddLabel("Skills", 40, 20, 600, 70, 52, Style.Title);
        screen.AddLabel("Tick a skill you are proficient in; x2 marks expertise (twice your proficiency).", 40, 88, 1000, 40, 28, Style.Muted).ShrinkToFit = true;
        const float top = 140, row = 80;
        screen.AddPanel("", 20, top - 10, 1040, row * Skills.All.Count + 20, Style.Card);
        foreach (var s in Skills.All)
        {
            float y = top + s.Position * row;
            screen.AddCheck(s.Key + "Proficient", s.Name, 40, y, 480, row, 38);
            // Expertise is a button, not a check box: the skills screen's check boxes are the file's, and expertise
            // lives beside the character file.
            screen.AddButton(s.Key + "Expertise", ExpertiseCaption, 522, y + 10, 84, row - 20, Style.Tab, 30);
            screen.AddLabel(Abilities.Short[s.Ability], 610, y, 120, row, 28, Style.Muted, TextAlign.Center);
            screen.AddLabel("+0", 740, y, 130, row, 42, Style.Value, TextAlign.Center, s.Key + "BonusLabel");
            screen.AddButton(Skills.RollOperations[s.Ability] + s.Position, "Roll", 890, y + 8, 150, row - 16, Style.Tab, 32);
        }
        return screen;
    }
}
