using Herobook.Ui;

namespace Herobook.Sheet;

/// <summary>The sheet: a top bar, the eight screens, the tab bar and the dialogs that open over it.</summary>
public static class SheetLayout
{
    public const float TopBar = 150;
    public const float TabBar = 170;
    public const float ScreenHeight = 1920 - TopBar - TabBar;

    /// <summary>The eight screens with the operation of the tab that shows each, in tab order.</summary>
    public static readonly (string Panel, string Operation, string Caption, string Icon)[] Screens =
    [
        ("canvasHabilidades", "abrirHabilidades", "Sheet", "shield"),
        ("canvasSkills", "abrirSkills", "Skills", "star"),
        ("canvasAtaques", "abrirAtaques", "Attacks", "sword"),
        ("canvasCantrips", "abrirCantrips", "Spells", "spark"),
        ("canvasEquipos", "abrirEquipos", "Gear", "bag"),
        ("canvasMisc", "abrirMisc", "Details", "scroll"),
        ("canvasNote", "abrirNote", "Notes", "quill"),
        ("canvasDados", "abrirDados", "Dice", "d20"),
    ];

    public static Panel Build(Widget root)
    {
        var sheet = root.AddPanel("canvasPersonaje", 0, 0, 1080, 1920, Style.Screen, shown: false);

        var top = sheet.AddPanel("sheetTopBar", 0, 0, 1080, TopBar, Style.Bar);
        top.AddButton("atras", "Back", 20, 30, 200, 90, Style.Tab, 36, "back");
        top.AddLabel("", 240, 30, 600, 90, 48, Style.Title, TextAlign.Center, "sheetTitle").ShrinkToFit = true;

        var screens = sheet.AddPanel("sheetScreens", 0, TopBar, 1080, ScreenHeight);
        AbilityScreenLayout.Build(screens);
        SkillsScreenLayout.Build(screens).SetActive(false);
        AttacksScreenLayout.Build(screens).SetActive(false);
        SpellsScreenLayout.Build(screens).SetActive(false);
        EquipmentScreenLayout.Build(screens).SetActive(false);
        MiscScreenLayout.Build(screens).SetActive(false);
        NotesScreenLayout.Build(screens).SetActive(false);
        DiceScreenLayout.Build(screens).SetActive(false);
        ChatLayout.Build(screens);

        var tabs = sheet.AddPanel("sheetTabBar", 0, 1920 - TabBar, 1080, TabBar, Style.Bar);
        float w = 1080f / Screens.Length;
        for (int i = 0; i < Screens.Length; i++)
        {
            var b = tabs.AddButton(Screens[i].Operation, "", i * w + 4, 12, w - 8, TabBar - 24, Style.Tab, 28, Screens[i].Icon);
            b.AddLabel(Screens[i].Caption, 0, TabBar - 24 - 50, w - 8, 44, 26, Style.Tab, TextAlign.Center);
        }

        SheetDialogsLayout.Build(sheet);
        return sheet;
    }
}
