/*
 * Builds the game master's widgets once, in the constructor, and keeps references to them, so that
 * later calls fill them without searching by name. ShowTable and ShowDetail each destroy the rows
 * they drew before and draw new ones from the data passed in; neither keeps that data, so a change
 * shows only when the method is called again. A tap on a table row hands the row's key to the
 * caller's callback, which has to find the member and call ShowDetail. The fixed buttons get no
 * Click handler here: whoever holds this object attaches them through the properties.
 */
using System.Globalization;
using Herobook.Rules;
using Herobook.Sheet;
using Herobook.Ui;

namespace Herobook.Chat;

/// <summary>The game master's screen: the master code on top, the party table under it, and a dialog with one
/// character in full. It keeps what it builds and draws the table's rows itself.</summary>
public sealed class PartyScreen
{
    /// <summary>
    /// ShowTable names a row with this and its position, as "masterFila0" for the first. The number
    /// tells the place in the current drawing, not the character.
    /// </summary>
    public const string RowPrefix = "masterFila";
    /// <summary>
    /// Has to hold the lowest line ShowTable puts on a row: the captions start at 196 and are 34
    /// high, so they end at 230.
    /// </summary>
    public const float RowHeight = 244;

    public PartyScreen(Widget root)
    {
        Panel = root.AddPanel("canvasMaster", 0, 0, 1080, 1920, Style.Screen, shown: false);
        var top = Panel.AddPanel("masterTopBar", 0, 0, 1080, SheetLayout.TopBar, Style.Bar);
        Back = top.AddButton("cerrarMaster", "Back", 16, 30, 170, 90, Style.Tab, 34, "back");
        top.AddLabel("Game master", 200, 30, 680, 90, 48, Style.Title, TextAlign.Center);
        Panel.Answers(null, Back);

        var code = Panel.AddPanel("masterCodeCard", 40, 180, 1000, 330, Style.Card);
        code.AddLabel("Your master code", 30, 20, 600, 50, 34, Style.Caption);
        NewCode = code.AddButton("nuevoCodigoMaster", "New code", 700, 16, 270, 80, Style.Tab, 32);
        CopyCode = code.AddButton("copiarCodigoMaster", "5th-", 30, 100, 940, 130, Style.Entry, 84, "crown");
        CopyCode.FirstLabel!.ShrinkToFit = true;
        CopyHint = code.AddLabel("", 30, 240, 940, 70, 28, Style.Muted, TextAlign.Center, "masterCopyHint");
        CopyHint.Wrap = true;

        Count = Panel.AddLabel("", 50, 530, 600, 60, 40, Style.Heading, TextAlign.Left, "masterCount");
        Status = Panel.AddLabel("", 50, 590, 980, 44, 28, Style.Muted, TextAlign.Left, "masterStatus");
        Status.ShrinkToFit = true;
        var list = Panel.AddScroll("masterLista", 40, 650, 1000, 1250, 1250);
        Rows = list.AddPanel("masterFilas", 0, 0, 1000, 1250);
        // ShowTable adds each row at 0, 0 and leaves it to this stacking to set them one under
        // another, 18 apart.
        Rows.Stack = 18;

        Notice = SheetLayout.NoticeStrip(Panel, "masterNotice");

        var detail = SheetDialogsLayout.Dialog(root, "canvasDetalleMaster", 1700);
        // Dialog hands back the panel that takes the contents. Its parent is the one to switch on
        // and off, so that is what Detail keeps; the cast throws if the parent is ever another
        // kind of widget.
        Detail = (Panel)detail.Parent!;
        DetailTitle = detail.AddLabel("", 40, 30, 620, 70, 48, Style.Title, TextAlign.Left, "masterDetailTitle");
        DetailTitle.ShrinkToFit = true;
        CloseDetail = detail.AddButton("cerrarDetalleMaster", "Close", 700, 30, 220, 80, Style.Primary, 36);
        detail.Backdrop().Answers(CloseDetail, CloseDetail);
        DetailList = detail.AddScroll("masterDetalleLista", 30, 130, 900, 1420, 1420);
        DetailRows = DetailList.AddPanel("masterDetalleFilas", 20, 0, 860, 1420);
        DetailRows.Stack = 16;
        RemoveFromTable = detail.AddButton("quitarDeMesa", "Remove from the table", 200, 1580, 560, 90, Style.Danger, 34);
    }

    public Panel Panel { get; }
    public Button Back { get; }
    public Button NewCode { get; }
    public Button CopyCode { get; }
    public Label CopyHint { get; }
    public Label Count { get; }
    public Label Status { get; }
    public Panel Rows { get; }
    public Label Notice { get; }
    public Panel Detail { get; }
    public Label DetailTitle { get; }
    public Button CloseDetail { get; }
    public ScrollView DetailList { get; }
    public Panel DetailRows { get; }
    public Button RemoveFromTable { get; }

    /// <summary>The code, and a row per character: who they are, then the numbers a game master asks for most. A tap
    /// on a row opens it.</summary>
    public void ShowTable(PartyTable table, Action<(string Name, string Sender)> open, DateTimeOffset now)
    {
        CopyCode.FirstLabel!.Text = table.Code;
        Count.Text = table.Rows.Count switch
        {
            0 => "No characters yet",
            1 => "1 character",
            var n => Numbers.Plain(n) + " characters",
        };
        var list = Rows;
        // Walks a copy of the children, so that destroying one cannot upset the loop.
        foreach (var old in list.Children.ToList())
        {
            old.Destroy();
        }
        // The hint goes in the same panel as the rows, so the next call clears it with them.
        if (table.Rows.Count == 0)
        {
            list.AddLabel("When a player sends their character to this code, it shows here with its armor class, hit points and more.",
                30, 0, 960, 160, 36, Style.Muted, TextAlign.Center).Wrap = true;
        }
        for (int i = 0; i < table.Rows.Count; i++)
        {
            var r = table.Rows[i];
            var (m, time) = (r.Member, r.Time);
            var row = list.AddButton(RowPrefix + Numbers.Plain(i), "", 0, 0, 1000, RowHeight, Style.Entry, 30);
            // A local made anew on each pass, so each row's handler keeps its own key; capturing i
            // would give every handler its final value. The key also still names the same
            // character if the table changes before the tap.
            var key = r.Key;
            row.Click += _ => open(key);
            // With a shared name the label narrows from 700 to 420 and ends at 448, which leaves
            // room for the note from 460 to 730, before the time at 740.
            bool shared = table.NameShared(r);
            row.AddLabel(m.Name, 28, 16, shared ? 420 : 700, 60, 46, Style.Heading).ShrinkToFit = true;
            if (shared)
            {
                // Two senders, one name: the master sees that they are two, and can look at both.
                row.AddLabel("same name, another sender", 460, 26, 270, 36, 26, Style.Danger, TextAlign.Right).ShrinkToFit = true;
            }
            // A plain hand-off has no live text and shows its arrival time on the local clock
            // instead. The age is worked out at the moment of drawing, so "12 s ago" stands still
            // until the table is drawn again.
            row.AddLabel(LiveText(r, now) ?? time.ToLocalTime().ToString("HH:mm", CultureInfo.InvariantCulture), 740, 22, 232, 40, 28,
                r.Live is { Stopped: true } ? Style.Danger : Style.Muted, TextAlign.Right).ShrinkToFit = true;
            // Blank parts are dropped before joining, so no separator is left hanging: race "Elf",
            // class "Wizard", level "3" and no player give "Elf  ·  Wizard level 3".
            var who = string.Join("  ·  ", new[] { m.Race, Joined(m.Class, m.Level.Length > 0 ? "level " + m.Level : ""), m.Player.Length > 0 ? "played by " + m.Player : "" }
                .Where(s => s.Trim().Length > 0));
            // A row that stopped sharing goes to the else branch even if it still carries
            // conditions, since they are no longer kept up to date. "Concentrating" is added only
            // when the conditions do not already say it: "Poisoned" becomes "Poisoned ·
            // Concentrating", while "Concentrating" stays as it is.
            if (r.Live is { Stopped: false } live && (live.Conditions.Length > 0 || live.Concentrating))
            {
                // What is on the character now matters more than who they are: it takes the second line.
                var state = string.Join(" · ", new[] { live.Conditions, live.Concentrating && !live.Conditions.Contains("Concentrating", StringComparison.Ordinal) ? "Concentrating" : "" }
                    .Where(s => s.Length > 0));
                row.AddLabel(state, 28, 80, 944, 44, 30, Style.Danger, TextAlign.Left, "masterCondiciones" + Numbers.Plain(i)).ShrinkToFit = true;
            }
            else
            {
                row.AddLabel(who, 28, 80, 944, 44, 30, Style.Muted).ShrinkToFit = true;
            }
            // The two arrays are read by the same index, so they must keep the same order and
            // length. The hit point check below also counts on HP being at index 1.
            string[] caps = ["AC", "HP", "Speed", "Init", "Prof", "Passive"];
            string[] vals = [m.ArmorClass, m.CurrentHitPoints + "/" + m.HitPointMaximum, m.Speed, m.Initiative, m.Proficiency,
                m.PassivePerception is { } pp ? Numbers.Plain(pp) : "—"];
            for (int k = 0; k < caps.Length; k++)
            {
                // Six columns of 155, each 161 after the last: the sixth starts at 821 and ends at
                // 976, inside the row's 1000. For the style, 13 of 27 hit points stands out (26 is
                // at most 27) and 14 does not; text that is not a number keeps the usual style.
                float x = 16 + k * 161;
                // Hit points at half or less stand out: that is who needs help first.
                var style = k == 1 && Numbers.TryParse(m.CurrentHitPoints, out int cur) && Numbers.TryParse(m.HitPointMaximum, out int max) && cur * 2 <= max
                    ? Style.Danger : Style.Big;
                row.AddLabel(vals[k], x, 132, 155, 66, 50, style, TextAlign.Center).ShrinkToFit = true;
                row.AddLabel(caps[k], x, 196, 155, 34, 26, Style.Muted, TextAlign.Center);
            }
        }
    }

    /// <summary>"updated 12 s ago" for a live row, "stopped sharing" once its player has; null for a plain hand-off.</summary>
    public static string? LiveText(PartyRow r, DateTimeOffset now)
    {
        if (r.Live is not { } live)
        {
            return null;
        }
        if (live.Stopped)
        {
            return "stopped sharing";
        }
        // A row time ahead of now gives a negative age, which shows as 0 s. Parts are cut, not
        // rounded: 59.9 seconds reads "59 s", 60 and 119 seconds both read "1 min", and from 60
        // minutes on the local clock time takes over.
        var ago = now - r.Time;
        return ago.TotalSeconds < 60 ? "updated " + Numbers.Plain((int)Math.Max(0, ago.TotalSeconds)) + " s ago"
            : ago.TotalMinutes < 60 ? "updated " + Numbers.Plain((int)ago.TotalMinutes) + " min ago"
            : "updated " + r.Time.ToLocalTime().ToString("HH:mm", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Joins with one space only when both sides have text, so a level without a class reads "level
    /// 3" with no space before it.
    /// </summary>
    private static string Joined(string a, string b) => a.Trim().Length == 0 ? b : b.Length == 0 ? a : a + " " + b;

    /// <summary>One character in full: abilities, skills (proficient ones marked), then attacks and spells.</summary>
    public void ShowDetail(PartyMember m)
    {
        DetailTitle.Text = m.Name;
        var list = DetailRows;
        foreach (var old in list.Children.ToList())
        {
            old.Destroy();
        }
        string[] abbrev = ["STR", "DEX", "CON", "INT", "WIS", "CHA"];
        var abilities = list.AddPanel("", 0, 0, 860, 150, Style.Card);
        for (int k = 0; k < 6; k++)
        {
            // Scores must hold at least six texts in the order of abbrev; PartyMember.Read takes
            // exactly six. A score that is not a number is still shown, with an empty modifier
            // under it.
            var score = m.Scores[k];
            var mod = Numbers.TryParse(score, out int s) ? BonusText.Signed(Modifiers.For(s)) : "";
            abilities.AddLabel(abbrev[k], 10 + k * 140, 12, 140, 34, 26, Style.Muted, TextAlign.Center);
            abilities.AddLabel(score, 10 + k * 140, 44, 140, 60, 46, Style.Big, TextAlign.Center).ShrinkToFit = true;
            abilities.AddLabel(mod, 10 + k * 140, 104, 140, 34, 28, Style.Caption, TextAlign.Center);
        }
        // Rows made here are sized here: a summary's texts are short, and a long one shrinks to its box.
        if (m.PassivePerception is { } pp)
        {
            list.AddLabel("Passive Perception " + Numbers.Plain(pp), 10, 0, 840, 48, 34, Style.Body).ShrinkToFit = true;
        }
        if (m.HitDice.Length > 0)
        {
            list.AddLabel("Hit dice " + m.HitDice, 10, 0, 840, 48, 34, Style.Body).ShrinkToFit = true;
        }
        // The trim serves the test only: a background of just dots and spaces counts as empty, and
        // any other is shown untrimmed.
        if (m.Background.Trim(' ', '.').Length > 0)
        {
            list.AddLabel(m.Background, 10, 0, 840, 48, 34, Style.Body).ShrinkToFit = true;
        }
        if (m.Personality.Length > 0)
        {
            list.AddLabel(m.Personality, 10, 0, 840, 96, 32, Style.Muted).Wrap = true;
        }
        list.AddLabel("Skills", 10, 0, 840, 56, 40, Style.Heading);
        // Two skills share a line, and adding 1 before halving gives an odd last one its own: 5
        // skills make 3 lines, so 20 + 3 * 46 = 158 high.
        var skills = list.AddPanel("", 0, 0, 860, 20 + (m.Skills.Count + 1) / 2 * 46, Style.Card);
        for (int k = 0; k < m.Skills.Count; k++)
        {
            var sk = m.Skills[k];
            // Even positions go left and odd ones right: k = 3 lands at x 440, y 56, on the second
            // line.
            float x = k % 2 == 0 ? 20 : 440, y = 10 + k / 2 * 46;
            skills.AddLabel((sk.Proficient ? "• " : "") + sk.Name, x, y, 300, 44, 30, sk.Proficient ? Style.Heading : Style.Body).ShrinkToFit = true;
            skills.AddLabel(sk.Bonus, x + 300, y, 100, 44, 30, Style.Value, TextAlign.Right);
        }
        list.AddLabel("Attacks and spells", 10, 0, 840, 56, 40, Style.Heading);
        if (m.Entries.Count == 0)
        {
            list.AddLabel("None on the sheet.", 10, 0, 840, 50, 32, Style.Muted);
        }
        foreach (var e in m.Entries)
        {
            var card = list.AddPanel("", 0, 0, 860, 110, Style.Card);
            card.AddLabel(e.Title, 20, 8, 820, 50, 34, Style.Heading).ShrinkToFit = true;
            // The damage bonus shows only beside dice. An entry that Read could not split has its
            // whole text as title and empty numbers, so this line stays blank.
            var numbers = (e.AttackBonus.Length > 0 ? e.AttackBonus + " to hit" : "") + (e.Dice.Length > 0 ? "   ·   " + e.Dice + " " + e.DamageBonus : "");
            card.AddLabel(numbers, 20, 58, 820, 44, 30, Style.Body).ShrinkToFit = true;
        }
        Detail.SetActive(true);
        // The scroll view is reused for each character, so without this the next one could open
        // where the last was left.
        DetailList.ScrollTo(0);
    }
}
