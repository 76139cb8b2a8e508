using Herobook.Rules;
using Herobook.Ui;

namespace Herobook.Sheet;

/// <summary>The sheet's top bar: back, the character's name, the advantage switch and its pin, the roll log and
/// the hand-off to a game master, and Print once the app can write a PDF. It keeps what it builds and shows the switch's state itself.</summary>
public sealed class TopBar
{
    public static readonly string[] AdvantageCaptions = ["Normal roll", "Advantage", "Disadvantage"];

    public TopBar(Widget sheet)
    {
        Panel = sheet.AddPanel("sheetTopBar", 0, 0, 1080, SheetLayout.TopBar, Style.Bar);
        Back = Panel.AddButton("atras", "Back", 16, 30, 170, 90, Style.Tab, 34, "back");
        Title = Panel.AddLabel("", 196, 30, 282, 90, 44, Style.Title, TextAlign.Center, "sheetTitle");
        Title.ShrinkToFit = true;
        // The advantage switch is on the bar, so it is in sight on every screen that rolls a d20.
        Advantage = Panel.AddButton("cambiarVentaja", AdvantageCaptions[0], 586, 30, 220, 90, Style.Tab, 28);
        Advantage.FirstLabel!.ShrinkToFit = true;
        Pin = Panel.AddButton("fijarVentaja", "", 812, 38, 70, 74, Style.Tab, 24, "pin");
        RollLog = Panel.AddButton("abrirRegistro", "", 890, 30, 80, 90, Style.Tab, 24, "scroll");
        Master = Panel.AddButton("abrirConexionMaster", "", 978, 30, 86, 90, Style.Tab, 24, "crown");
        // A strip along the bar's foot, under the buttons, wide enough for several conditions.
        Conditions = Panel.AddLabel("", 20, 119, 1040, 30, 25, Style.Danger, TextAlign.Center, "sheetConditions");
        Conditions.ShrinkToFit = true;
        Conditions.SetActive(false);
        // Between the name and the switch; hidden until printing is set up, and last in the bar's order.
        Print = Panel.AddButton("imprimir", "Print", 484, 30, 96, 90, Style.Tab, 28);
        Print.FirstLabel!.ShrinkToFit = true;
        Print.SetActive(false);
    }

    /// <summary>The conditions on, along the bar's foot, while any is.</summary>
    public void ShowConditions(string summary)
    {
        Conditions.Text = summary;
        Conditions.SetActive(summary.Length > 0);
    }

    public Label Conditions { get; }

    public Panel Panel { get; }
    public Button Back { get; }
    public Label Title { get; }
    public Button Advantage { get; }
    public Button Pin { get; }
    public Button RollLog { get; }
    public Button Master { get; }
    /// <summary>Writes the open sheet as a PDF.</summary>
    public Button Print { get; }

    /// <summary>The switch names the mode of the next d20 and wears its colour; the pin lights while it holds.</summary>
    public void ShowAdvantage(Advantage mode, bool pinned)
    {
        Advantage.FirstLabel!.Text = AdvantageCaptions[(int)mode];
        Advantage.Tint = mode switch
        {
            Rules.Advantage.Advantage => Tint.Green,
            Rules.Advantage.Disadvantage => Tint.Warning,
            _ => Tint.White,
        };
        Pin.Tint = pinned ? Tint.Held : Tint.White;
        // The tint alone was hard to see on the dark bar: a pinned pin also stands out as a filled button.
        Pin.Style = pinned ? Style.Primary : Style.Tab;
    }
}
