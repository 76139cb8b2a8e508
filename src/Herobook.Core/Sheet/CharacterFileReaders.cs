using Herobook.Ui;

namespace Herobook.Sheet;

/// <summary>The three readers, over the sheet's ordered lists. Each fills what its layout holds, in order, and stops
/// where the file ends; the load resets the sheet first, so fields the file does not reach show the blank sheet.</summary>
public static class CharacterFileReaders
{
    /// <summary>Layout "2": the cursor stands after the header.</summary>
    public static void ReadCurrent(SheetScreen gm, LineCursor c)
    {
        bool ok = c.Texts(gm.AbilityFields, unescape: false);
        ok = ok && BoxesEntriesAndSpells(gm, c, gm.AbilityChecks);
        _ = ok && c.Texts(gm.EquipmentFields, unescape: true)
            && c.Long(gm.EquipmentText) && c.Long(gm.TraitsText) && c.Long(gm.FeaturesText)
            && c.Texts(gm.MiscFields, unescape: true)
            && c.Long(gm.NotesText);
    }

    /// <summary>Layout "1": no long texts, and the ability screen without its last five fields and six boxes.</summary>
    public static void ReadEarlier(SheetScreen gm, LineCursor c)
    {
        var fields = gm.AbilityFields;
        var checks = gm.AbilityChecks;
        bool ok = c.Texts(fields.Take(fields.Count - 5), unescape: false);
        ok = ok && BoxesEntriesAndSpells(gm, c, checks.Take(checks.Count - 6));
        _ = ok && c.Texts(gm.EquipmentFields, unescape: true)
            && c.Texts(gm.MiscFields, unescape: true)
            && OlderNotes(gm, c);
    }

    /// <summary>The middle that layouts "2" and "1" share: ability and skill boxes, attacks, then every spell page.</summary>
    private static bool BoxesEntriesAndSpells(SheetScreen gm, LineCursor c, IEnumerable<CheckBox> abilityBoxes)
    {
        bool ok = c.Checks(abilityBoxes) && c.Checks(gm.SkillChecks) && c.Entries(gm.AttackEntryLabels);
        return ok && c.Texts(gm.AllSpellPageFields, unescape: false) && c.Entries(gm.AllSpellEntryLabels) && c.Checks(gm.AllSpellMarks);
    }

    /// <summary>The header-less layout: every second ability box, half the attack entries, the
    /// 151-line spell block, no equipment and no long texts.</summary>
    public static void ReadOldest(SheetScreen gm, LineCursor c)
    {
        var fields = gm.AbilityFields;
        bool ok = c.Texts(fields.Take(fields.Count - 6), unescape: true);
        var checks = gm.AbilityChecks;
        ok = ok && c.Checks(checks.Where((_, i) => i % 2 == 0)) && c.Checks(gm.SkillChecks);
        int n = gm.Attacks.All<Button>().Count / 2;
        ok = ok && c.Entries([.. gm.AttackEntryLabels.Take(n)]);
        ok = ok && ReadSpellBlock(gm, c) && c.Checks(gm.AllSpellMarks);
        _ = ok && c.Texts(gm.MiscFields, unescape: true) && OlderNotes(gm, c);
    }

    /// <summary>The older layouts end with the notes screen's short fields, which this sheet has none of:
    /// every line left goes into the notes text, one a line, so nothing a player wrote is lost.</summary>
    private static bool OlderNotes(SheetScreen gm, LineCursor c)
    {
        c.Texts(gm.NotesFields, unescape: true);
        var rest = new List<string>();
        while (c.TryNext(out var line))
        {
            if (line.Length > 0)
            {
                rest.Add(CharacterFile.Unescape(line));
            }
        }
        if (rest.Count > 0)
        {
            gm.NotesText.Text = string.Join('\n', rest);
        }
        return true;
    }

    /// <summary>Counted lines 79-229: page fields at fixed counts, every other line the title of the next spell entry.</summary>
    private static bool ReadSpellBlock(SheetScreen gm, LineCursor c)
    {
        var pageFields = gm.AllSpellPageFields;
        var entries = gm.AllSpellEntryLabels;
        int entry = 0;
        for (int counted = 79; counted <= 229; counted++)
        {
            if (!c.TryNext(out var v))
            {
                return false;
            }
            int field = OldestFieldAt(counted);
            if (field >= 0)
            {
                if (field < pageFields.Count)
                {
                    pageFields[field].Text = v;
                }
            }
            else if (entry < entries.Count)
            {
                entries[entry++][0].Text = v;
            }
        }
        return true;
    }

    /// <summary>The spell page field a counted line goes to, or -1 for an entry title.</summary>
    public static int OldestFieldAt(int counted)
    {
        if (counted is >= 79 and <= 81)
        {
            return counted - 79;
        }
        // Pages 1-9 start at 95, 110, ... 215, each with two fields.
        int offset = counted - 95;
        if (offset >= 0 && offset % 15 < 2 && offset / 15 < 9)
        {
            return 3 + (offset / 15) * 2 + offset % 15;
        }
        return -1;
    }
}
