/*
 * Builds the dice roller's panel: a grid of cells made from Kinds, then a card for a custom die
 * and one for the bonus, the roll button and the grand total. Nothing is rolled or wired up here.
 * Inputs, results and the button carry names, while plain captions and cards have none. Each
 * card's contents are its children, so their offsets count from that card's corner.
 */
using Herobook.Rules;
using Herobook.Ui;

namespace Herobook.Sheet;

/// <summary>The free dice roller: a count per die kind, a custom die, a bonus and the totals.</summary>
public static class DiceScreenLayout
{
    /// <summary>
    /// Faces per die, in display order. Each number also forms widget names, 20 giving "d20Count"
    /// and "d20Total", so a repeated number would produce duplicate names.
    /// </summary>
    public static readonly int[] Kinds = [2, 3, 4, 5, 6, 8, 10, 12, 16, 20, 50, 100];

    /// <summary>Counts take at most three characters, so no roll can freeze the window.</summary>
    public const int CountLimit = DiceLimits.CountDigits;
    /// <summary>
    /// Shares its number with the rules through DiceLimits, like the count limit.
    /// </summary>
    public const int FacesLimit = DiceLimits.FacesDigits;
    public const int BonusLimit = 6;

    public static Panel Build(Widget screens)
    {
        var screen = screens.AddPanel("canvasDados", 0, 0, 1080, SheetLayout.ScreenHeight, Style.Screen);
        screen.AddLabel("Dice", 40, 20, 600, 70, 52, Style.Title);
        screen.AddLabel("Set how many of each die, then roll them all.", 40, 88, 1000, 40, 28, Style.Muted);
        const float top = 150, cellW = 330, cellH = 200, gap = 15;
        for (int i = 0; i < Kinds.Length; i++)
        {
            // Three cells to a row, using integer division: d12 is at index 7, so column 1 and row
            // 2, giving x = 30 + 345 = 375 and y = 150 + 430 = 580.
            float x = 30 + (i % 3) * (cellW + gap), y = top + (i / 3) * (cellH + gap);
            string d = "d" + Kinds[i].ToString(System.Globalization.CultureInfo.InvariantCulture);
            var cell = screen.AddPanel("", x, y, cellW, cellH, Style.Card);
            cell.AddLabel(d, 20, 10, 140, 60, 44, Style.Heading);
            cell.AddField(d + "Count", "0", 20, 90, 140, 90, true, CountLimit, 48, TextAlign.Center);
            // Three digits of d100 can reach 999 x 100 = 99900, so the total shrinks to stay in
            // its 140 units.
            cell.AddLabel("0", 170, 90, 140, 90, 52, Style.Big, TextAlign.Center, d + "Total").ShrinkToFit = true;
            cell.AddLabel("total", 170, 20, 140, 50, 26, Style.Muted, TextAlign.Center);
        }
        // The 4 is the row count of twelve kinds in threes, giving 1010; a thirteenth kind would
        // open a fifth row underneath this card unless it is raised.
        float cy = top + 4 * (cellH + gap);
        var custom = screen.AddPanel("", 30, cy, 1020, 200, Style.Card);
        custom.AddLabel("Custom die", 20, 10, 400, 60, 40, Style.Heading);
        custom.AddField("customDieCount", "0", 20, 90, 200, 90, true, CountLimit, 48, TextAlign.Center);
        custom.AddLabel("D", 225, 90, 60, 90, 48, Style.Heading, TextAlign.Center);
        custom.AddField("customDieFaces", "0", 290, 90, 260, 90, true, FacesLimit, 48, TextAlign.Center);
        custom.AddLabel("total", 620, 20, 380, 50, 26, Style.Muted, TextAlign.Center);
        custom.AddLabel("0", 620, 90, 380, 90, 52, Style.Big, TextAlign.Center, "customDieTotal").ShrinkToFit = true;

        // The custom card's 200 units plus the same 15-unit gap as the grid.
        float by = cy + 215;
        var bonus = screen.AddPanel("", 30, by, 1020, 230, Style.Card);
        bonus.AddLabel("Bonus", 20, 10, 300, 50, 34, Style.Caption);
        bonus.AddField("diceBonus", "0", 20, 70, 250, 100, true, BonusLimit, 48, TextAlign.Center);
        bonus.AddButton("lanzarDados", "Roll all", 300, 70, 340, 130, Style.Primary, 46);
        bonus.AddLabel("grand total", 660, 10, 340, 50, 26, Style.Muted, TextAlign.Center);
        bonus.AddLabel("0", 660, 60, 340, 150, 80, Style.Big, TextAlign.Center, "diceGrandTotal").ShrinkToFit = true;
        return screen;
    }
}
