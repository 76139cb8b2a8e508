/*
 * Builds the roll log's card once, then refills it on demand. The constructor lays out the title,
 * the close button and a scrolling column; Show empties that column, adds a row for each record
 * and makes the panel visible. Nothing here watches the log, so a roll added while the dialog is
 * open appears only after another Show call.
 */
using System.Globalization;
using Herobook.Sheet;
using Herobook.Ui;

namespace Herobook.Rules;

/// <summary>The roll log's dialog over the sheet. It keeps what it builds and draws the rows itself.</summary>
public sealed class RollLogScreen
{
    public RollLogScreen(Widget sheet)
    {
        var card = SheetDialogsLayout.Dialog(sheet, "canvasRegistro", 1700);
        // The panel around the card is what Show turns on; the cast throws if the card's parent is
        // not a Panel.
        Panel = (Panel)card.Parent!;
        card.AddLabel("Roll log", 40, 30, 600, 70, 48, Style.Title);
        Close = card.AddButton("cerrarRegistro", "Close", 700, 30, 220, 80, Style.Primary, 36);
        card.Backdrop().Answers(Close, Close);
        var list = card.AddScroll("registroLista", 20, 130, 920, 1540, 1540);
        Rows = list.AddPanel("registroFilas", 20, 0, 880, 1540);
        // Rows are added at 0, 0 with heights of 150 or 230, so their placement is left to the
        // stack.
        Rows.Stack = 16;
    }

    public Panel Panel { get; }
    public Button Close { get; }
    public Panel Rows { get; }

    /// <summary>The log, newest first: what was rolled, when and by whom, the d20 face on its own, the totals
    /// large, a natural 20 or 1 and a critical hit called out, every die's face.</summary>
    public void Show(IReadOnlyList<RollRecord> rolls)
    {
        // The copy keeps the loop valid if Destroy takes a row out of Children meanwhile.
        foreach (var row in Rows.Children.ToList())
        {
            row.Destroy();
        }
        if (rolls.Count == 0)
        {
            Rows.AddLabel("No rolls yet. Every roll you make on this sheet, and every roll in your room, shows here.", 20, 0, 840, 120, 34, Style.Muted).Wrap = true;
        }
        // Reads the list backwards without reordering the log itself, which stays newest last.
        foreach (var r in rolls.Reverse())
        {
            if (r.Kind is RollKind.Rest or RollKind.Slot)
            {
                // A rest or a slot has no dice to show: what it did, in a short row.
                var plain = Rows.AddPanel("", 0, 0, 880, 150, Style.Card);
                plain.AddLabel(r.What, 24, 14, 560, 50, 36, Style.Heading).ShrinkToFit = true;
                plain.AddLabel(r.Time.ToLocalTime().ToString("HH:mm:ss", CultureInfo.InvariantCulture), 600, 18, 256, 40, 26, Style.Muted, TextAlign.Right);
                var text = plain.AddLabel(r.Text, 24, 70, 832, 70, 30, Style.Body);
                text.Wrap = true;
                text.ShrinkToFit = true;
                continue;
            }
            var row = Rows.AddPanel("", 0, 0, 880, 230, Style.Card);
            row.AddLabel(r.What, 24, 14, 560, 50, 36, Style.Heading).ShrinkToFit = true;
            var when = r.Time.ToLocalTime().ToString("HH:mm:ss", CultureInfo.InvariantCulture) + (r.Who.Length > 0 ? "  ·  " + r.Who : "");
            row.AddLabel(when, 600, 18, 256, 40, 26, Style.Muted, TextAlign.Right).ShrinkToFit = true;
            if (r.D20 is { } d)
            {
                row.AddLabel("d20", 24, 70, 110, 36, 26, Style.Muted, TextAlign.Center);
                row.AddLabel(Numbers.Plain(d), 24, 100, 110, 80, 64, r.Natural1 ? Style.Danger : Style.Big, TextAlign.Center);
            }
            // Read once, since a room roll's totals are matched out of its text on each access.
            var totals = r.Totals;
            var captions = r.TotalCaptions;
            // Only two columns fit, at 150 and 350, left of the note at 600; further totals in a
            // member's text are not shown.
            for (int i = 0; i < Math.Min(totals.Count, 2); i++)
            {
                row.AddLabel(Numbers.Plain(totals[i]), 150 + i * 200, 70, 190, 80, 64, Style.Big, TextAlign.Center).ShrinkToFit = true;
                row.AddLabel(i < captions.Length ? captions[i] : "", 150 + i * 200, 146, 190, 30, 24, Style.Muted, TextAlign.Center);
            }
            // A critical hit outranks the natural 20 behind it, so only one note appears.
            string note = r.Critical ? "Critical hit!" : r.Natural20 ? "Natural 20" : r.Natural1 ? "Natural 1" : "";
            if (note.Length > 0)
            {
                row.AddLabel(note, 600, 90, 256, 60, 34, r.Natural1 ? Style.Danger : Style.Heading, TextAlign.Right);
            }
            // Without known dice the roll's own text stands in, put on one line; otherwise it
            // reads like "Dice: d20 17  d6 4".
            var faces = r.Faces.Count == 0 ? r.Text.Replace('\n', ' ')
                : "Dice: " + string.Join("  ", r.Faces.Select(f => "d" + Numbers.Plain(f.Faces) + " " + Numbers.Plain(f.Value)));
            row.AddLabel(faces, 24, 176, 832, 40, 26, Style.Muted).ShrinkToFit = true;
        }
        Panel.SetActive(true);
    }
}
