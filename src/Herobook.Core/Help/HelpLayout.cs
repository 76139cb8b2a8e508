/*
 * Builds a full-screen help panel that starts hidden, gives it one child panel per help text with
 * the first one shown, and puts Back and Next beneath them.
 */
using Herobook.Ui;

namespace Herobook.Help;

/// <summary>The four help pages, shown one at a time in a cycle.</summary>
public static class HelpLayout
{
    /// <summary>
    /// Order matters: Build pairs entry i with HelpTexts.All[i], so a name without a text throws an
    /// index error, and a text without a name gets no page.
    /// </summary>
    public static readonly string[] Pages = ["canvasInfoCrear", "canvasInfoAbility", "canvasInfoSkill", "canvasInfoArmor"];

    public static void Build(Widget root)
    {
        var info = root.AddPanel("canvasInfo", 0, 0, 1080, 1920, Style.Screen, shown: false);
        for (int i = 0; i < Pages.Length; i++)
        {
            var (title, body) = HelpTexts.All[i];
            var page = info.AddPanel(Pages[i], 0, 0, 1080, 1700, Style.Default, shown: i == 0);
            page.AddLabel(title, 60, 80, 960, 100, 64, Style.Title);
            page.AddLabel($"{i + 1} of {Pages.Length}", 60, 180, 960, 50, 32, Style.Muted);
            var card = page.AddPanel("", 40, 260, 1000, 1100, Style.Card);
            card.AddLabel(body, 40, 40, 920, 1020, 44, Style.Body).Wrap = true;
        }
        var back = info.AddButton("atrasInfo", "Back", 60, 1740, 440, 120, Style.Tab, 42);
        info.Answers(info.AddButton("siguienteInfo", "Next", 580, 1740, 440, 120, Style.Primary, 42), back);
    }
}
