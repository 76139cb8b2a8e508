using Herobook.Ui;

namespace Herobook.Sheet;

/// <summary>Panels that open over the sheet: leave confirmation, long-text editors, entry dialogs, master prompt.</summary>
public static class SheetDialogsLayout
{
    /// <summary>The six fields of both entry dialogs, in order.</summary>
    public static readonly (string Name, string Caption, bool Integer)[] EntryFields =
    [
        ("dialogName", "Name", false),
        ("dialogDamageType", "Damage type", false),
        ("dialogAttackBonus", "Attack bonus", true),
        ("dialogDieFaces", "Die faces", true),
        ("dialogDiceCount", "Dice count", true),
        ("dialogDamageBonus", "Damage bonus", true),
    ];

    public static void Build(Widget sheet)
    {
        var leave = Dialog(sheet, "canvasMensaje", 430);
        leave.AddLabel("Leave this character?", 60, 50, 840, 70, 48, Style.Title, TextAlign.Center);
        leave.AddLabel("Your sheet has been saved.", 60, 140, 840, 50, 34, Style.Muted, TextAlign.Center);
        leave.Backdrop().Answers(leave.AddButton("confirmarAtras", "Leave", 60, 250, 400, 120, Style.Primary, 42),
            leave.AddButton("cancelarAtras", "Stay", 500, 250, 400, 120, Style.Tab, 42));

        Editor(sheet, "canvasEditarTextoEquipo", "Inventory", "equipmentEditor", "cerrarEditarTextoEquipo");
        Editor(sheet, "canvasEditarTextoMisc", "Racial traits", "miscEditor", "cerrarEditarTextoMisc");
        Editor(sheet, "canvasEditarTextoNote", "Notes", "notesEditor", "cerrarEditarTextoNote");

        EntryDialog(sheet, "canvasCrearAtaque", "Attack", "crearAtaque", "cancelarNuevoAtaque");
        EntryDialog(sheet, "canvasCrearSpell", "Spell", "crearSpell", "cancelarNuevoSpell");


        var master = Dialog(sheet, "canvasConectarMaster", 700);
        master.AddLabel("Send to your game master", 60, 50, 840, 70, 44, Style.Title, TextAlign.Center);
        // Room for more than a code, so that a code typed too long is refused rather than cut to another master's.
        master.AddCaptioned("Master code", "masterCode", "5th-xxxxxx", 60, 170, 840, false, 40, 48);
        master.Backdrop().Answers(master.AddButton("conectarMaster", "Send", 60, 520, 400, 120, Style.Primary, 42),
            master.AddButton("cerrarConexionMaster", "Close", 500, 520, 400, 120, Style.Tab, 42));
        master.AddButton("infoMaster", "What is this?", 60, 340, 840, 90, Style.Tab, 34);
    }

    /// <summary>A modal card centred on the canvas, behind which the sheet dims.</summary>
    public static Panel Dialog(Widget parent, string name, float h)
    {
        var back = parent.AddPanel(name, 0, 0, 1080, 1920, Style.Overlay, shown: false);
        back.Modal = true;
        return back.AddPanel(name + "Card", 60, (1920 - h) / 2, 960, h, Style.Dialog);
    }

    private static void Editor(Widget sheet, string panel, string title, string field, string close)
    {
        var card = Dialog(sheet, panel, 1500);
        card.AddLabel(title, 40, 30, 640, 70, 48, Style.Title, TextAlign.Left, field + "Title").ShrinkToFit = true;
        // There is no cancel: closing always writes the text back, so Escape is Done too.
        var done = card.AddButton(close, "Done", 700, 30, 220, 80, Style.Primary, 36);
        card.Backdrop().Answers(done, done);
        var f = card.AddField(field, "", 40, 140, 880, 1320, false, 0, 38);
        f.Multiline = true;
    }

    private static void EntryDialog(Widget sheet, string panel, string title, string confirm, string cancel)
    {
        var card = Dialog(sheet, panel, 920);
        card.AddLabel(title, 60, 40, 840, 70, 48, Style.Title);
        // Places of the six fields, which keep their file order in the tree.
        (float X, float Y, float W)[] at = [(60, 130, 840), (60, 280, 840), (60, 430, 410), (490, 580, 410), (60, 580, 410), (490, 430, 410)];
        for (int i = 0; i < EntryFields.Length; i++)
        {
            var (name, caption, integer) = EntryFields[i];
            // The dice count is bounded like the dice screen's, so no entry can ask for a roll that freezes the window.
            int limit = i < 2 ? 40 : name == "dialogDiceCount" ? DiceScreenLayout.CountLimit : DiceScreenLayout.FacesLimit;
            card.AddCaptioned(caption, name, "", at[i].X, at[i].Y, at[i].W, integer, limit, 44);
        }
        card.Backdrop().Answers(card.AddButton(confirm, "Save", 60, 760, 400, 120, Style.Primary, 42),
            card.AddButton(cancel, "Cancel", 500, 760, 400, 120, Style.Tab, 42));
    }
}
