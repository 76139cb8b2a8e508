using Herobook.Chat;
using Herobook.Rules;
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

    /// <summary>The tab bar: the eight screens, then the room.</summary>
    public static readonly (string Panel, string Operation, string Caption, string Icon)[] Tabs =
        [.. Screens, ("canvasChat", "abrirChat", "Chat", "chat")];

    /// <summary>A quiet line just under the top bar for a problem that is not worth a message box each time (a roll
    /// that could not be logged); it shows only while it has something to say.</summary>
    public static Label NoticeStrip(Widget screen, string name)
    {
        var strip = screen.AddPanel(name + "Strip", 16, TopBar + 8, 1048, 64, Style.Card, shown: false);
        var line = strip.AddLabel("", 20, 6, 1008, 52, 30, Style.Danger, TextAlign.Center, name);
        line.ShrinkToFit = true;
        return line;
    }

    public static Panel Build(App.AppRoot root)
    {
        var sheet = root.AddPanel("canvasPersonaje", 0, 0, 1080, 1920, Style.Screen, shown: false);

        root.TopBar = new Sheet.TopBar(sheet);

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
        NoticeStrip(sheet, "sheetNotice");

        var tabs = sheet.AddPanel("sheetTabBar", 0, 1920 - TabBar, 1080, TabBar, Style.Bar);
        float w = 1080f / Tabs.Length;
        for (int i = 0; i < Tabs.Length; i++)
        {
            var b = tabs.AddButton(Tabs[i].Operation, "", i * w + 3, 12, w - 6, TabBar - 24, Style.Tab, 28, Tabs[i].Icon);
            b.AddLabel(Tabs[i].Caption, 0, TabBar - 24 - 50, w - 6, 44, 25, Style.Tab, TextAlign.Center).ShrinkToFit = true;
        }

        SheetDialogsLayout.Build(sheet);
        root.RollLog = new RollLogScreen(sheet);
        return sheet;
    }
}
