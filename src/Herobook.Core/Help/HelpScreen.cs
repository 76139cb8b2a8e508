/*
 * Builds the help widgets in its constructor and keeps references to the outer panel, the pages
 * and both buttons, so that a caller can work with them without a lookup by name. Titles and
 * bodies come from HelpTexts, matched to the page names by index.
 */
using Herobook.Ui;

namespace Herobook.Help;

/// <summary>The four help pages, shown one at a time in a cycle. It keeps what it builds.</summary>
public sealed class HelpScreen
{
    public static readonly string[] PageNames = ["canvasInfoCrear", "canvasInfoAbility", "canvasInfoSkill", "canvasInfoArmor"];

    public HelpScreen(Widget root)
    {
        // Assigned first because the pages and buttons below are added to it. It starts hidden, so
        // page 0, though marked shown, appears once this panel is shown.
        Panel = root.AddPanel("canvasInfo", 0, 0, 1080, 1920, Style.Screen, shown: false);
        var pages = new List<Panel>();
        for (int i = 0; i < PageNames.Length; i++)
        {
            var (title, body) = HelpTexts.All[i];
            var page = Panel.AddPanel(PageNames[i], 0, 0, 1080, 1700, Style.Default, shown: i == 0);
            page.AddLabel(title, 60, 80, 960, 100, 64, Style.Title);
            page.AddLabel($"{i + 1} of {PageNames.Length}", 60, 180, 960, 50, 32, Style.Muted);
            var card = page.AddPanel("", 40, 260, 1000, 1100, Style.Card);
            card.AddLabel(body, 40, 40, 920, 1020, 44, Style.Body).Wrap = true;
            pages.Add(page);
        }
        Pages = pages;
        Back = Panel.AddButton("atrasInfo", "Back", 60, 1740, 440, 120, Style.Tab, 42);
        Next = Panel.AddButton("siguienteInfo", "Next", 580, 1740, 440, 120, Style.Primary, 42);
        Panel.Answers(Next, Back);
    }

    public Panel Panel { get; }

    /// <summary>canvasInfoCrear, canvasInfoAbility, canvasInfoSkill and canvasInfoArmor, in their order.</summary>
    public IReadOnlyList<Panel> Pages { get; }
    public Button Back { get; }
    public Button Next { get; }
}
