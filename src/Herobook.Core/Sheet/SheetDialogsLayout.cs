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
        // Free text: a number, or a save such as "DC 13 DEX"; the dialog checks it on save.
        ("dialogAttackBonus", "Attack bonus", false),
        ("dialogDieFaces", "Die faces", true),
        ("dialogDiceCount", "Dice count", true),
        ("dialogDamageBonus", "Damage bonus", true),
    ];

    /// <summary>Builds every dialog of the sheet, in drawing order, and returns them.</summary>
    public static SheetDialogs Build(Widget sheet)
    {
        var leave = Dialog(sheet, "canvasMensaje", 430);
        leave.AddLabel("Leave this character?", 60, 50, 840, 70, 48, Style.Title, TextAlign.Center);
        var saved = leave.AddLabel("Your sheet has been saved.", 60, 140, 840, 50, 34, Style.Muted, TextAlign.Center);
        var confirmLeave = leave.AddButton("confirmarAtras", "Leave", 60, 250, 400, 120, Style.Primary, 42);
        var stay = leave.AddButton("cancelarAtras", "Stay", 500, 250, 400, 120, Style.Tab, 42);
        leave.Backdrop().Answers(confirmLeave, stay);

        var equipment = Editor(sheet, "canvasEditarTextoEquipo", "Inventory", "equipmentEditor", "cerrarEditarTextoEquipo");
        var misc = Editor(sheet, "canvasEditarTextoMisc", "Racial traits", "miscEditor", "cerrarEditarTextoMisc");
        var notes = Editor(sheet, "canvasEditarTextoNote", "Notes", "notesEditor", "cerrarEditarTextoNote");

        var attack = EntryDialog(sheet, "canvasCrearAtaque", "Attack", "crearAtaque", "cancelarNuevoAtaque");
        var spell = EntryDialog(sheet, "canvasCrearSpell", "Spell", "crearSpell", "cancelarNuevoSpell");

        var master = Dialog(sheet, "canvasConectarMaster", 820);
        master.AddLabel("Send to your game master", 60, 50, 840, 70, 44, Style.Title, TextAlign.Center);
        // Room for more than a code, so that a code typed too long is refused rather than cut to another master's.
        var code = master.AddCaptioned("Master code", "masterCode", "5th-xxxxxx", 60, 170, 840, false, 40, 48);
        var send = master.AddButton("conectarMaster", "Send", 60, 640, 400, 120, Style.Primary, 42);
        var close = master.AddButton("cerrarConexionMaster", "Close", 500, 640, 400, 120, Style.Tab, 42);
        master.Backdrop().Answers(send, close);
        var info = master.AddButton("infoMaster", "What is this?", 60, 340, 840, 90, Style.Tab, 34);
        // Outside the sheet's screens, so this box is no part of the character file.
        var share = master.AddCheck("shareLive", "Keep my row up to date", 60, 460, 840, 80, 36);
        share.IsOn = true;
        master.AddLabel("Hit points, armor class, conditions and slots follow as they change, until you untick this.", 60, 545, 840, 60, 26, Style.Muted).Wrap = true;

        return new SheetDialogs(
            new LeaveDialog(leave.Backdrop(), saved, confirmLeave, stay),
            equipment, misc, notes, attack, spell,
            new MasterPrompt(master.Backdrop(), code, send, close, info, share));
    }

    /// <summary>A modal card centred on the canvas, behind which the sheet dims.</summary>
    public static Panel Dialog(Widget parent, string name, float h)
    {
        var back = parent.AddPanel(name, 0, 0, 1080, 1920, Style.Overlay, shown: false);
        back.Modal = true;
        return back.AddPanel(name + "Card", 60, (1920 - h) / 2, 960, h, Style.Dialog);
    }

    private static TextEditor Editor(Widget sheet, string panel, string title, string field, string close)
    {
        var card = Dialog(sheet, panel, 1500);
        var caption = card.AddLabel(title, 40, 30, 640, 70, 48, Style.Title, TextAlign.Left, field + "Title");
        caption.ShrinkToFit = true;
        // There is no cancel: closing always writes the text back, so Escape is Done too.
        var done = card.AddButton(close, "Done", 700, 30, 220, 80, Style.Primary, 36);
        card.Backdrop().Answers(done, done);
        var f = card.AddField(field, "", 40, 140, 880, 1320, false, 0, 38);
        f.Multiline = true;
        return new TextEditor(card.Backdrop(), caption, f, done);
    }

    private static EntryDialog EntryDialog(Widget sheet, string panel, string title, string confirm, string cancel)
    {
        var card = Dialog(sheet, panel, 920);
        card.AddLabel(title, 60, 40, 840, 70, 48, Style.Title);
        // Places of the six fields, which keep their file order in the tree.
        (float X, float Y, float W)[] at = [(60, 130, 840), (60, 280, 840), (60, 430, 410), (490, 580, 410), (60, 580, 410), (490, 430, 410)];
        var fields = new List<TextField>();
        for (int i = 0; i < EntryFields.Length; i++)
        {
            var (name, caption, integer) = EntryFields[i];
            // The dice count is bounded like the dice screen's, so no entry can ask for a roll that freezes the window.
            int limit = i < 2 ? 40 : name switch
            {
                "dialogDiceCount" => DiceScreenLayout.CountLimit,
                "dialogAttackBonus" => Rules.EntryText.AttackBonusLimit,
                _ => DiceScreenLayout.FacesLimit,
            };
            fields.Add(card.AddCaptioned(caption, name, "", at[i].X, at[i].Y, at[i].W, integer, limit, 44));
        }
        var save = card.AddButton(confirm, "Save", 60, 760, 400, 120, Style.Primary, 42);
        var back = card.AddButton(cancel, "Cancel", 500, 760, 400, 120, Style.Tab, 42);
        card.Backdrop().Answers(save, back);
        return new EntryDialog(card.Backdrop(), fields, save, back);
    }
}

/// <summary>The dialogs over the sheet, each with what it holds.</summary>
public sealed record SheetDialogs(LeaveDialog Leave, TextEditor EquipmentEditor, TextEditor MiscEditor, TextEditor NotesEditor,
    EntryDialog Attack, EntryDialog Spell, MasterPrompt Master);

/// <summary>The confirmation after Back: the line that says whether the sheet was saved, leave and stay.</summary>
public sealed record LeaveDialog(Panel Panel, Label Saved, Button Confirm, Button Cancel);

/// <summary>A long-text editor: its title, its one field and Done.</summary>
public sealed record TextEditor(Panel Panel, Label Title, TextField Field, Button Done);

/// <summary>The attack or spell dialog: its six fields in file order (name, damage type, attack bonus, die faces, dice
/// count, damage bonus), save and cancel.</summary>
public sealed record EntryDialog(Panel Panel, IReadOnlyList<TextField> Fields, Button Save, Button Cancel);

/// <summary>The master-code prompt.</summary>
public sealed record MasterPrompt(Panel Panel, TextField Code, Button Send, Button Close, Button Info, CheckBox Share);
