using System.Globalization;
using PdfSharp.Drawing;
using PdfSharp.Pdf;

namespace Herobook.Print;

/// <summary>A sheet on paper: page 1 the numbers (identity, abilities, saves and skills, combat, hit points, attacks,
/// the equipment), then the personality and the long texts, then the spellcasting. Long texts run on to further
/// pages. Text is drawn as text in the window's own TrueType faces, embedded.</summary>
public sealed class SheetPdf : ISheetPdfWriter
{
    /// <summary>A filled mark for proficient, prepared, spent; a hollow one otherwise.</summary>
    public const string On = "\u25CF", Off = "\u25CB";
    public const string SlotLeft = "\u25A1", SlotUsed = "\u25A0";

    private const double Gap = 8;
    private const double RowH = 12.4;

    private readonly PdfFonts fonts;
    private readonly Lock gate = new();
    private string[]? families;

    /// <summary>Checks that each font is a TrueType file it can read; the files themselves are read, and the PDF
    /// library started, at the first print, so a window that never prints never holds them.</summary>
    public SheetPdf(PdfFonts fonts)
    {
        foreach (var path in new[] { fonts.Regular, fonts.Bold, fonts.Title })
        {
            FontCheck.Check(path);
        }
        this.fonts = fonts;
    }

    private string[] Families()
    {
        lock (gate)
        {
            return families ??= [FontFiles.Register(fonts.Regular), FontFiles.Register(fonts.Bold), FontFiles.Register(fonts.Title)];
        }
    }

    public byte[] Write(PrintedSheet sheet, Paper paper)
    {
        var s = sheet;
        using var doc = new PdfDocument();
        doc.Info.Title = s.Name.Length > 0 ? s.Name : "Character";
        doc.Info.Creator = "Herobook";
        doc.Info.Subject = "Character sheet";
        using var p = new Pages(doc, paper, Families(), pg => RunningHead(pg, s));
        p.NewPage();
        var inventoryLeft = FirstPage(p, s);
        p.NewPage();
        if (inventoryLeft.Count > 0)
        {
            Heading(p, "Equipment (continued)", p.Left, p.Y, p.ContentWidth);
            p.Y += 18;
            FlowColumns(p, inventoryLeft, p.Left, p.ContentWidth, 2, continued: "Equipment (continued)");
            p.Y += Gap;
        }
        StoryPages(p, s);
        if (s.HasSpellcasting)
        {
            p.NewPage();
            SpellPages(p, s);
        }
        p.Footers(s.Name);
        using var ms = new MemoryStream();
        doc.Save(ms, false);
        return ms.ToArray();
    }

    private static string Subtitle(PrintedSheet s) =>
        string.Join(" \u00B7 ", new[] { s.Race, Join(s.Class, s.Level) }.Where(t => t.Length > 0));

    private static string Join(string a, string b) => (a + " " + b).Trim();

    private static void RunningHead(Pages p, PrintedSheet s)
    {
        var name = p.Fit(s.Name, Face.Title, 12, p.ContentWidth * 0.6);
        p.Text(s.Name, name, Ink.Heading, p.Left, p.Y);
        var sub = p.Fit(Subtitle(s), Face.Regular, 8, p.ContentWidth * 0.38);
        p.Text(Subtitle(s), sub, Ink.Muted, p.Left, p.Y + 3, p.ContentWidth, XStringAlignment.Far);
        p.Rule(p.Left, p.Y + 18, p.Right, Ink.Gold, 1);
        p.Y += 26;
    }

    /// <summary>A section heading in the title face, maroon, with a gold rule under it.</summary>
    private static void Heading(Pages p, string text, double x, double y, double w, double size = 9)
    {
        p.Text(text.ToUpperInvariant(), p.Font(Face.Title, size), Ink.Heading, x, y);
        p.Rule(x, y + size + 4, x + w, Ink.Gold, 0.8);
    }

    /// <summary>A labelled value in a pale box: the caption small above, the value fitted to the box.</summary>
    private static void Field(Pages p, string caption, string value, double x, double y, double w, double h = 25)
    {
        p.Box(x, y, w, h, Ink.Field, 3);
        p.Text(caption.ToUpperInvariant(), p.Font(Face.Regular, 5.8), Ink.Muted, x + 5, y + 3);
        p.Text(value, p.Fit(value, Face.Bold, 9.5, w - 10), Ink.Text, x + 5, y + 11.5);
    }

    /// <summary>A big number with its caption centred above: armor class, hit points and the like.</summary>
    private static void Stat(Pages p, string caption, string value, double x, double y, double w, double h)
    {
        p.Box(x, y, w, h, Ink.Field, 4);
        var cap = p.Fit(caption.ToUpperInvariant(), Face.Regular, 5.8, w - 6, 4.5);
        p.Text(caption.ToUpperInvariant(), cap, Ink.Muted, x, y + 4, w, XStringAlignment.Center);
        p.Text(value, p.Fit(value, Face.Bold, 15, w - 8), Ink.Text, x, y + h / 2 - 4, w, XStringAlignment.Center);
    }

    private static void Card(Pages p, string title, double x, double y, double w, double h)
    {
        p.Box(x, y, w, h, Ink.Card, 6);
        Heading(p, title, x + 7, y + 6, w - 14, 8.5);
    }

    /// <summary>Page 1; gives back the inventory lines that did not fit, for the next page.</summary>
    private static List<string> FirstPage(Pages p, PrintedSheet s)
    {
        double L = p.Left, W = p.ContentWidth;
        // Header: the name, and six fields in two rows.
        p.Text(s.Name, p.Fit(s.Name, Face.Title, 22, W * 0.7), Ink.Heading, L, p.Y);
        p.Text("CHARACTER SHEET", p.Font(Face.Title, 7), Ink.Gold, L, p.Y + 8, W, XStringAlignment.Far);
        p.Rule(L, p.Y + 30, p.Right, Ink.Gold, 1.4);
        double fy = p.Y + 36, fw = (W - 2 * 6) / 3;
        string xp = s.NextLevel.Length > 0 && s.Experience.Length > 0 ? $"{s.Experience} (next level at {s.NextLevel})" : s.Experience;
        (string, string)[] fields =
        [
            ("Class and level", Join(s.Class, s.Level.Length > 0 ? "(level " + s.Level + ")" : "")), ("Race", s.Race), ("Background", s.Background),
            ("Alignment", s.Alignment), ("Player", s.Player), ("Experience", xp),
        ];
        for (int i = 0; i < fields.Length; i++)
        {
            Field(p, fields[i].Item1, fields[i].Item2, L + i % 3 * (fw + 6), fy + i / 3 * 30, fw);
        }
        double top = fy + 2 * 30 + 6;

        // Column A: the six abilities, then proficiency and passive Perception.
        const double aw = 100, ah = 58, astep = 63;
        for (int k = 0; k < s.Abilities.Count; k++)
        {
            var a = s.Abilities[k];
            double y = top + k * astep;
            p.Box(L, y, aw, ah, Ink.Card, 6);
            p.Text(a.Name.ToUpperInvariant(), p.Font(Face.Title, 7), Ink.Heading, L, y + 5, aw, XStringAlignment.Center);
            p.Text(a.Modifier, p.Fit(a.Modifier, Face.Bold, 19, aw - 10), Ink.Text, L, y + 15, aw, XStringAlignment.Center);
            double pw = 36;
            p.Box(L + (aw - pw) / 2, y + ah - 17, pw, 13, Ink.Field, 6.5, Ink.Gold);
            p.Text(a.Score, p.Fit(a.Score, Face.Bold, 8.5, pw - 6), Ink.Text, L + (aw - pw) / 2, y + ah - 15.5, pw, XStringAlignment.Center);
        }
        double ay = top + 6 * astep;
        Badge(p, "Proficiency bonus", s.Proficiency, L, ay, aw);
        Badge(p, "Passive Wisdom (Perception)", s.PassivePerception, L, ay + 34, aw);
        double bottom = ay + 34 + 28;

        // Column B: saving throws, skills, hit dice and death saves.
        double bx = L + aw + 10, bw = 192;
        double saveH = 20 + 6 * RowH + 4;
        Card(p, "Saving throws", bx, top, bw, saveH);
        for (int k = 0; k < s.Abilities.Count; k++)
        {
            var a = s.Abilities[k];
            MarkRow(p, a.SaveProficient ? On : Off, a.Save, a.Name, "", bx, top + 20 + k * RowH, bw);
        }
        double sy = top + saveH + Gap;
        double skillH = 20 + s.Skills.Count * RowH + 14;
        Card(p, "Skills", bx, sy, bw, skillH);
        for (int i = 0; i < s.Skills.Count; i++)
        {
            var k = s.Skills[i];
            MarkRow(p, k.Expertise ? On + On : k.Proficient ? On : Off, k.Bonus, k.Name, k.Ability, bx, sy + 20 + i * RowH, bw);
        }
        p.Text($"{On} proficient   {On}{On} expertise (twice the bonus)", p.Font(Face.Regular, 6), Ink.Muted, bx + 7, sy + skillH - 11);
        double dy = sy + skillH + Gap, dh = bottom - dy;
        Card(p, "Hit dice and death saves", bx, dy, bw, dh);
        var small = p.Font(Face.Regular, 7.5);
        p.OnBaseline("Hit dice", small, Ink.Soft, bx + 7, dy + 28);
        string spent = s.HitDiceSpent > 0 ? $"  ({s.HitDiceSpent.ToString(CultureInfo.InvariantCulture)} spent)" : "";
        p.OnBaseline(s.HitDice + spent, p.Fit(s.HitDice + spent, Face.Bold, 9, bw - 70), Ink.Text, bx + 62, dy + 28);
        p.OnBaseline("Successes", small, Ink.Soft, bx + 7, dy + 41);
        p.OnBaseline(Marks(s.DeathSuccesses, 3), p.Font(Face.Regular, 9), Ink.Heading, bx + 62, dy + 41);
        p.OnBaseline("Failures", small, Ink.Soft, bx + 7, dy + 54);
        p.OnBaseline(Marks(s.DeathFailures, 3), p.Font(Face.Regular, 9), Ink.Heading, bx + 62, dy + 54);

        // Column C: armor class, initiative, speed, hit points, attacks.
        double cx = bx + bw + 10, cw = p.Right - cx, third = (cw - 12) / 3;
        Stat(p, "Armor class", s.ArmorClass, cx, top, third, 44);
        Stat(p, "Initiative", s.Initiative, cx + third + 6, top, third, 44);
        Stat(p, "Speed", s.Speed, cx + 2 * (third + 6), top, third, 44);
        double hy = top + 44 + Gap;
        Card(p, "Hit points", cx, hy, cw, 66);
        double hw = (cw - 14 - 8) / 3;
        Stat(p, "Maximum", s.HitPointMaximum, cx + 7, hy + 20, hw, 40);
        Stat(p, "Current", s.HitPointsCurrent, cx + 7 + hw + 4, hy + 20, hw, 40);
        Stat(p, "Temporary", s.HitPointsTemporary, cx + 7 + 2 * (hw + 4), hy + 20, hw, 40);
        double ty = hy + 66 + Gap;
        Card(p, "Attacks", cx, ty, cw, bottom - ty);
        Attacks(p, s.Attacks, cx + 7, ty + 20, cw - 14, bottom - 4);

        // Equipment across the foot of the page.
        double ey = bottom + Gap;
        Card(p, "Equipment", L, ey, W, p.Bottom - ey);
        double ly = ey + 21;
        var label = p.Font(Face.Regular, 7.5);
        const double lw = 118;
        foreach (var (coin, amount) in s.Coins)
        {
            p.Text(coin, label, Ink.Soft, L + 8, ly);
            p.Text(amount.Length > 0 ? amount : "0", p.Fit(amount, Face.Bold, 8, lw - 36), Ink.Text, L + 30, ly);
            ly += 10.5;
        }
        ly += 3;
        foreach (var (caption, v) in new[] { ("Carried", s.WeightCarried), ("Capacity", s.Capacity) }.Where(t => t.Item2.Length > 0))
        {
            p.Text(caption, label, Ink.Soft, L + 8, ly);
            p.Text(v, p.Fit(v, Face.Bold, 8, lw - 52), Ink.Text, L + 52, ly);
            ly += 10.5;
        }
        if (s.Attuned.Count > 0)
        {
            ly += 3;
            p.Text("Attuned", label, Ink.Soft, L + 8, ly);
            ly += 10;
            foreach (var item in s.Attuned)
            {
                p.Text(item, p.Fit(item, Face.Bold, 7.5, lw - 12, 5), Ink.Text, L + 12, ly);
                ly += 9.5;
            }
        }
        double ix = L + lw + 8, iw = p.Right - 8 - ix;
        p.G.DrawLine(new XPen(Ink.Edge, 0.5), ix - 6, ey + 22, ix - 6, p.Bottom - 6);
        var lines = InventoryLines(p, s.Inventory, (iw - 12) / 2);
        p.Y = ey + 21;
        return FillColumns(p, lines, ix, iw, 2, p.Bottom - 5);
    }

    private static void Badge(Pages p, string caption, string value, double x, double y, double w)
    {
        p.Box(x, y, w, 28, Ink.Card, 6);
        p.Box(x + 4, y + 4, 26, 20, Ink.Field, 4, Ink.Gold);
        p.Text(value, p.Fit(value, Face.Bold, 10, 22), Ink.Text, x + 4, y + 8, 26, XStringAlignment.Center);
        var f = p.Font(Face.Regular, 6);
        var lines = p.Wrap(caption.ToUpperInvariant(), f, w - 40);
        double ty = y + 14 - lines.Count * 7.6 / 2;
        foreach (var l in lines)
        {
            p.Text(l, f, Ink.Soft, x + 34, ty);
            ty += 7.6;
        }
    }

    private static string Marks(int on, int of) => string.Concat(Enumerable.Range(0, of).Select(i => i < on ? On : Off));

    /// <summary>A save or skill row: its mark, its bonus, its name and, for a skill, the ability it uses.</summary>
    private static void MarkRow(Pages p, string mark, string bonus, string name, string ability, double x, double y, double w)
    {
        double baseline = y + 8;
        p.OnBaseline(mark, p.Font(Face.Regular, 7), Ink.Heading, x + 7, baseline);
        p.OnBaseline(bonus, p.Font(Face.Bold, 8.5), Ink.Text, x + 20, baseline, 26, XStringAlignment.Far);
        p.OnBaseline(name, p.Fit(name, Face.Regular, 8.5, w - 90), Ink.Text, x + 52, baseline);
        if (ability.Length > 0)
        {
            p.OnBaseline(ability, p.Font(Face.Regular, 6.5), Ink.Muted, x, baseline, w - 8, XStringAlignment.Far);
        }
        p.Rule(x + 50, y + RowH - 1.5, x + w - 8, Ink.ParchmentLow, 0.5);
    }

    private static void Attacks(Pages p, IReadOnlyList<PrintedEntry> attacks, double x, double y, double w, double bottom)
    {
        var head = p.Font(Face.Regular, 6);
        double hitW = 40, dmgW = 58, nameW = w - hitW - dmgW - 6;
        p.Text("NAME", head, Ink.Muted, x, y);
        p.Text("TO HIT", head, Ink.Muted, x + nameW, y, hitW, XStringAlignment.Center);
        p.Text("DAMAGE", head, Ink.Muted, x + nameW + hitW + 6, y);
        y += 10;
        var nameFont = p.Font(Face.Regular, 8.5);
        foreach (var a in attacks)
        {
            var names = p.Wrap(a.Title, nameFont, nameW - 2);
            double h = Math.Max(1, names.Count) * 10.5 + 2;
            if (y + h > bottom)
            {
                break;
            }
            for (int i = 0; i < names.Count; i++)
            {
                p.Text(names[i], nameFont, Ink.Text, x, y + i * 10.5);
            }
            p.Text(a.ToHit, p.Fit(a.ToHit, Face.Bold, 8.5, hitW), Ink.Text, x + nameW, y, hitW, XStringAlignment.Center);
            p.Text(a.Damage, p.Fit(a.Damage, Face.Bold, 8.5, dmgW), Ink.Text, x + nameW + hitW + 6, y);
            y += h;
            p.Rule(x, y - 1.5, x + w, Ink.ParchmentLow, 0.5);
        }
        // Ruled rows down to the card's foot, to write more on.
        for (y += 12.5; y < bottom - 2; y += 12.5)
        {
            p.Rule(x, y - 1.5, x + w, Ink.ParchmentLow, 0.5);
        }
    }

    /// <summary>The inventory, one thing a line; a line wider than its column goes on, indented, on the next.</summary>
    private static List<string> InventoryLines(Pages p, string text, double width)
    {
        var font = p.Font(Face.Regular, 8.5);
        var lines = new List<string>();
        foreach (var item in text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n').Select(l => l.Trim()))
        {
            if (item.Length == 0)
            {
                continue;
            }
            var wrapped = p.Wrap(item, font, width);
            lines.Add(wrapped[0]);
            lines.AddRange(wrapped.Skip(1).Select(l => "\u2003" + l));
        }
        return lines;
    }

    private const double ListLine = 10.6;

    /// <summary>Fills columns from the cursor down to bottom, balanced when everything fits; gives back the rest.</summary>
    private static List<string> FillColumns(Pages p, List<string> lines, double x, double w, int columns, double bottom)
    {
        var font = p.Font(Face.Regular, 8.5);
        int rows = (int)Math.Floor((bottom - p.Y) / ListLine);
        if (rows <= 0)
        {
            return lines;
        }
        int take = Math.Min(lines.Count, rows * columns);
        // Balanced columns when everything fits, full ones when not.
        int perColumn = Math.Max(1, (int)Math.Ceiling(take / (double)columns));
        double colW = (w - (columns - 1) * 12) / columns;
        for (int i = 0; i < take; i++)
        {
            int c = i / perColumn, r = i % perColumn;
            p.Text(lines[i], font, Ink.Text, x + c * (colW + 12), p.Y + r * ListLine);
        }
        p.Y += Math.Min(perColumn, rows) * ListLine;
        return lines.Skip(take).ToList();
    }

    /// <summary>Columns on as many pages as they take, each new page under the heading again.</summary>
    private static void FlowColumns(Pages p, List<string> lines, double x, double w, int columns, string continued)
    {
        while ((lines = FillColumns(p, lines, x, w, columns, p.Bottom)).Count > 0)
        {
            p.NewPage();
            Heading(p, continued, p.Left, p.Y, p.ContentWidth);
            p.Y += 18;
        }
    }

    private static void StoryPages(Pages p, PrintedSheet s)
    {
        p.Text("Personality and story", p.Font(Face.Title, 15), Ink.Heading, p.Left, p.Y);
        p.Y += 26;
        foreach (var t in s.Personality)
        {
            Paragraphs(p, t.Heading, t.Text, blankLines: 2);
        }
        p.Need(52);
        Heading(p, "Appearance", p.Left, p.Y, p.ContentWidth);
        p.Y += 17;
        double w = (p.ContentWidth - 5 * 6) / 6;
        for (int i = 0; i < s.Looks.Count; i++)
        {
            Field(p, s.Looks[i].Caption, s.Looks[i].Value, p.Left + i * (w + 6), p.Y, w);
        }
        p.Y += 25 + 12;
        foreach (var t in s.Texts.Where(t => t.Text.Trim().Length > 0))
        {
            Paragraphs(p, t.Heading, t.Text, blankLines: 0);
        }
    }

    /// <summary>A heading and its text, wrapped to the page and run on to the next page under the heading again; an
    /// empty text leaves ruled lines to write on.</summary>
    private static void Paragraphs(Pages p, string heading, string text, int blankLines)
    {
        var font = p.Font(Face.Regular, 9);
        double lh = Pages.LineHeight(font);
        var lines = text.Trim().Length > 0 ? p.Wrap(text.Trim(), font, p.ContentWidth) : [];
        p.Need(17 + lh * Math.Max(1, Math.Min(lines.Count, 2)));
        Heading(p, heading, p.Left, p.Y, p.ContentWidth);
        p.Y += 17;
        if (lines.Count == 0)
        {
            for (int i = 0; i < blankLines; i++)
            {
                p.Rule(p.Left, p.Y + lh, p.Right, Ink.Edge, 0.4);
                p.Y += lh + 2;
            }
        }
        foreach (var line in lines)
        {
            if (p.Need(lh))
            {
                Heading(p, heading + " (continued)", p.Left, p.Y, p.ContentWidth);
                p.Y += 17;
            }
            p.Text(line, font, Ink.Text, p.Left, p.Y);
            p.Y += lh;
        }
        p.Y += 9;
    }

    private static void SpellPages(Pages p, PrintedSheet s)
    {
        p.Text("Spellcasting", p.Font(Face.Title, 15), Ink.Heading, p.Left, p.Y);
        p.Y += 26;
        double w = (p.ContentWidth - 3 * 6) / 4;
        (string, string)[] head = [("Spellcasting class", s.SpellcastingClass), ("Spellcasting ability", s.SpellcastingAbility),
            ("Spell save DC", s.SpellSaveDc), ("Spell attack bonus", s.SpellAttack)];
        for (int i = 0; i < head.Length; i++)
        {
            Field(p, head[i].Item1, head[i].Item2, p.Left + i * (w + 6), p.Y, w, 28);
        }
        p.Y += 28 + 14;
        foreach (var level in s.SpellLevels.Where(l => l.Spells.Count > 0 || (l.Level > 0 && l.Slots.Length > 0 && l.Slots != "0")))
        {
            SpellLevel(p, level);
        }
    }

    private static string LevelName(int level) => level == 0 ? "Cantrips" : "Level " + level.ToString(CultureInfo.InvariantCulture);

    private static void SpellLevel(Pages p, PrintedSpellLevel level)
    {
        var font = p.Font(Face.Regular, 8.5);
        double L = p.Left, W = p.ContentWidth, markW = level.Level > 0 ? 16 : 0, hitW = 74, dmgW = 80;
        double nameW = W - markW - hitW - dmgW - 16;
        void Bar(string title)
        {
            p.Box(L, p.Y, W, 17, Ink.Parchment, 3, Ink.Edge);
            p.Text(title, p.Font(Face.Title, 9), Ink.Heading, L + 6, p.Y + 3.5);
            if (level.Level > 0 && level.Slots.Length > 0)
            {
                int slots = Rules.Numbers.TryParse(level.Slots, out int n) ? Math.Clamp(n, 0, 20) : 0;
                int used = Rules.Numbers.TryParse(level.Used, out int u) ? Math.Clamp(u, 0, slots) : 0;
                string boxes = string.Concat(Enumerable.Range(0, slots).Select(i => i < used ? SlotUsed : SlotLeft));
                string says = $"Slots {level.Slots}, used {(level.Used.Length > 0 ? level.Used : "0")}   {boxes}";
                p.Text(says, p.Font(Face.Regular, 8), Ink.Soft, L, p.Y + 4, W - 6, XStringAlignment.Far);
            }
            p.Y += 20;
            var head = p.Font(Face.Regular, 6);
            if (markW > 0)
            {
                p.Text("PREP.", head, Ink.Muted, L + 1, p.Y);
            }
            p.Text("SPELL", head, Ink.Muted, L + markW + 6, p.Y);
            p.Text("TO HIT / SAVE", head, Ink.Muted, L + markW + 6 + nameW + 8, p.Y);
            p.Text("DAMAGE", head, Ink.Muted, L + markW + 6 + nameW + 8 + hitW + 2, p.Y);
            p.Y += 10;
        }
        p.Need(17 + 10 + 3 + 12 * Math.Min(2, Math.Max(1, level.Spells.Count)));
        Bar(LevelName(level.Level));
        foreach (var spell in level.Spells)
        {
            var names = p.Wrap(spell.Title, font, nameW);
            double h = names.Count * 10.6 + 2.5;
            if (p.Need(h))
            {
                Bar(LevelName(level.Level) + " (continued)");
            }
            if (markW > 0)
            {
                p.OnBaseline(spell.Prepared ? On : Off, p.Font(Face.Regular, 8), Ink.Heading, L + 4, p.Y + font.Size * 0.93);
            }
            for (int i = 0; i < names.Count; i++)
            {
                p.Text(names[i], font, Ink.Text, L + markW + 6, p.Y + i * 10.6);
            }
            double hx = L + markW + 6 + nameW + 8;
            p.Text(spell.ToHit, p.Fit(spell.ToHit, Face.Bold, 8.5, hitW - 4), Ink.Text, hx, p.Y);
            p.Text(spell.Damage, p.Fit(spell.Damage, Face.Bold, 8.5, dmgW), Ink.Text, hx + hitW + 2, p.Y);
            p.Y += h;
            p.Rule(L + markW + 4, p.Y - 1.5, L + W, Ink.ParchmentLow, 0.5);
        }
        if (level.Spells.Count == 0)
        {
            p.Text("No spells of this level on the sheet.", p.Font(Face.Regular, 7.5), Ink.Muted, L + markW + 6, p.Y);
            p.Y += 11;
        }
        p.Y += 10;
    }
}
