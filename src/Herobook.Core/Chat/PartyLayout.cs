/*
 * Builds the game master's screen and its detail dialog as widgets under a given root, and returns
 * nothing: whatever fills them later has to find them by the names set here, such as "masterFilas"
 * for the panel that takes the rows. The screen starts hidden, and the labels for the count, the
 * status and the copy hint start empty. Build keeps no state, so a second call on one root adds a
 * second set of widgets.
 */
using Herobook.Sheet;
using Herobook.Ui;

namespace Herobook.Chat;

/// <summary>The game master's screen: the master code on top, the party table under it, and a dialog with one
/// character in full.</summary>
public static class PartyLayout
{
    public const string RowPrefix = "masterFila";
    public const float RowHeight = 244;

    public static void Build(Widget root)
    {
        var screen = root.AddPanel("canvasMaster", 0, 0, 1080, 1920, Style.Screen, shown: false);
        var top = screen.AddPanel("masterTopBar", 0, 0, 1080, SheetLayout.TopBar, Style.Bar);
        var back = top.AddButton("cerrarMaster", "Back", 16, 30, 170, 90, Style.Tab, 34, "back");
        top.AddLabel("Game master", 200, 30, 680, 90, 48, Style.Title, TextAlign.Center);
        screen.Answers(null, back);

        var code = screen.AddPanel("masterCodeCard", 40, 180, 1000, 330, Style.Card);
        code.AddLabel("Your master code", 30, 20, 600, 50, 34, Style.Caption);
        code.AddButton("nuevoCodigoMaster", "New code", 700, 16, 270, 80, Style.Tab, 32);
        var copy = code.AddButton("copiarCodigoMaster", "5th-", 30, 100, 940, 130, Style.Entry, 84, "crown");
        copy.FirstLabel!.ShrinkToFit = true;
        code.AddLabel("", 30, 240, 940, 70, 28, Style.Muted, TextAlign.Center, "masterCopyHint").Wrap = true;

        screen.AddLabel("", 50, 530, 600, 60, 40, Style.Heading, TextAlign.Left, "masterCount");
        screen.AddLabel("", 50, 590, 980, 44, 28, Style.Muted, TextAlign.Left, "masterStatus").ShrinkToFit = true;
        // The list starts at 650 and is 1250 high, so it ends at 1900, 20 short of the screen's
        // 1920. Moving the labels above it means changing both numbers.
        var list = screen.AddScroll("masterLista", 40, 650, 1000, 1250, 1250);
        list.AddPanel("masterFilas", 0, 0, 1000, 1250).Stack = 18;

        SheetLayout.NoticeStrip(screen, "masterNotice");

        var detail = SheetDialogsLayout.Dialog(root, "canvasDetalleMaster", 1700);
        detail.AddLabel("", 40, 30, 620, 70, 48, Style.Title, TextAlign.Left, "masterDetailTitle").ShrinkToFit = true;
        var close = detail.AddButton("cerrarDetalleMaster", "Close", 700, 30, 220, 80, Style.Primary, 36);
        detail.Backdrop().Answers(close, close);
        var rows = detail.AddScroll("masterDetalleLista", 30, 130, 900, 1420, 1420);
        rows.AddPanel("masterDetalleFilas", 20, 0, 860, 1420).Stack = 16;
        detail.AddButton("quitarDeMesa", "Remove from the table", 200, 1580, 560, 90, Style.Danger, 34);
    }
}
