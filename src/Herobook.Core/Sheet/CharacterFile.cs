using Herobook.Ui;

namespace Herobook.Sheet;

/// <summary>The character file: one value per line in the sheet's layout order. Layout "2" is written;
/// "1" and the header-less oldest layout are only read.</summary>
public static class CharacterFile
{
    public const string Current = "2";
    public const string Earlier = "1";

    /// <summary>Line breaks in a short field: both kinds become "~".</summary>
    public static string EscapeField(string v) => v.Replace('\n', '~').Replace('\r', '~');

    /// <summary>Line breaks in a long text: LF becomes "~", CR is dropped, so CRLF is one "~".</summary>
    public static string EscapeLong(string v) => v.Replace('\n', '~').Replace("\r", "", StringComparison.Ordinal);

    /// <summary>Values kept as they are may never carry a line break into the file: each break becomes a blank.</summary>
    public static string AsIs(string v) => v.Replace("\r\n", " ", StringComparison.Ordinal).Replace('\r', ' ').Replace('\n', ' ');

    public static string Unescape(string v) => v.Replace('~', '\n');

    private static string Bool(CheckBox c) => c.IsOn ? "True" : "False";

    /// <summary>The current layout's lines, in order. The spell groups cover all ten pages, and the shown page stays.</summary>
    public static List<string> Write(SheetScreen sheet)
    {
        var lines = new List<string> { Current };
        lines.AddRange(sheet.AbilityFields.Select(f => EscapeField(f.Text)));
        lines.AddRange(sheet.AbilityChecks.Select(Bool));
        lines.AddRange(sheet.SkillChecks.Select(Bool));
        foreach (var labels in sheet.AttackEntryLabels)
        {
            AddEntry(lines, labels);
        }
        lines.AddRange(sheet.AllSpellPageFields.Select(f => AsIs(f.Text)));
        foreach (var labels in sheet.AllSpellEntryLabels)
        {
            AddEntry(lines, labels);
        }
        lines.AddRange(sheet.AllSpellMarks.Select(Bool));
        lines.AddRange(sheet.EquipmentFields.Select(f => EscapeField(f.Text)));
        lines.Add(EscapeLong(sheet.EquipmentText.Text));
        lines.Add(EscapeLong(sheet.TraitsText.Text));
        lines.Add(EscapeLong(sheet.FeaturesText.Text));
        lines.AddRange(sheet.MiscFields.Select(f => EscapeField(f.Text)));
        lines.Add(EscapeLong(sheet.NotesText.Text));
        return lines;
    }

    private static void AddEntry(List<string> lines, Label[] labels)
    {
        for (int i = 0; i < SheetCounts.EntryLabels; i++)
        {
            lines.Add(AsIs(labels[i].Text));
        }
    }

    /// <summary>How many lines the current layout writes for this sheet.</summary>
    public static int LineCount(SheetScreen sheet) => 1 + sheet.AbilityFields.Count + sheet.AbilityChecks.Count + sheet.SkillChecks.Count
        + SheetCounts.EntryLabels * (sheet.AttackEntries.Count + sheet.AllSpellEntries.Count) + sheet.AllSpellPageFields.Count
        + sheet.AllSpellMarks.Count + sheet.EquipmentFields.Count + 3 + sheet.MiscFields.Count + 1;

    /// <summary>Which layout a file has, by its first line.</summary>
    public static string LayoutOf(IReadOnlyList<string> lines) =>
        lines.Count > 0 && lines[0] is Current or Earlier ? lines[0] : "";

    /// <summary>Where a file keeps the sheet's name field: after the header in the two layouts that have one, first
    /// in the oldest. Every layout holds the name, the level and the class as its first three fields.</summary>
    public static int NameLine(IReadOnlyList<string> lines) => LayoutOf(lines).Length > 0 ? 1 : 0;

    /// <summary>The file's lines with the sheet's name set to name; with onlyIf, only when the name was that (a
    /// name the player chose for the sheet stays). An empty file, a sheet never saved, stays empty.</summary>
    public static IReadOnlyList<string> WithName(IReadOnlyList<string> lines, string name, string? onlyIf)
    {
        int at = NameLine(lines);
        if (lines.Count <= at || (onlyIf is not null && lines[at] != EscapeField(onlyIf)))
        {
            return lines;
        }
        var copy = lines.ToList();
        copy[at] = EscapeField(name);
        return copy;
    }
}

/// <summary>Hands out a file's lines one by one; once they run out, every fill stops and the rest keeps its content.</summary>
public sealed class LineCursor
{
    private readonly IReadOnlyList<string> lines;
    private int next;

    public LineCursor(IReadOnlyList<string> lines, int start = 0)
    {
        this.lines = lines;
        next = start;
    }

    public bool TryNext(out string line)
    {
        if (next >= lines.Count)
        {
            line = "";
            return false;
        }
        line = lines[next++];
        return true;
    }

    /// <summary>Gives each target the next line, in order; false once the lines ran out.</summary>
    public bool Fill<T>(IEnumerable<T> targets, Action<T, string> set)
    {
        foreach (var t in targets)
        {
            if (!TryNext(out var line))
            {
                return false;
            }
            set(t, line);
        }
        return true;
    }

    public bool Texts(IEnumerable<TextField> fields, bool unescape) =>
        Fill(fields, (f, v) => f.Text = unescape ? CharacterFile.Unescape(v) : v);

    public bool Checks(IEnumerable<CheckBox> boxes) => Fill(boxes, (c, v) => c.SetIsOnWithoutNotify(v == "True"));

    public bool Long(Label label) => Fill([label], (l, v) => l.Text = CharacterFile.Unescape(v));

    /// <summary>Each entry's four labels, from the entry lists' labels.</summary>
    public bool Entries(IReadOnlyList<Label[]> entries)
    {
        for (int e = 0; e < entries.Count; e++)
        {
            var labels = entries[e];
            for (int i = 0; i < SheetCounts.EntryLabels; i++)
            {
                if (!TryNext(out var v))
                {
                    return false;
                }
                labels[i].Text = v;
            }
        }
        return true;
    }
}
