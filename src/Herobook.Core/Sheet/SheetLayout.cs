using Herobook.Chat;
using Herobook.Rules;
using Herobook.Ui;

namespace Herobook.Sheet;

/// <summary>The sheet's measures, its screens and tabs, and the notice strip that screens share.</summary>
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
}
