using System.Text;
using Herobook.Sheet;
using Herobook.Ui;

namespace Herobook.Chat;

/// <summary>The one-string summary of the open sheet that a game master's app reads: fields split by "|",
/// the skills and the entries each ended by "~~". Values go out as they stand on the sheet, but for a typed "|",
/// which would make a summary of more fields than a reader takes: it goes out as a look-alike.</summary>
public static class CharacterSummary
{
    public const char BarLookAlike = '\u2223';

    private static string Clean(string value) => value.Replace('|', BarLookAlike);

    private static readonly string[] Fields =
    [
        "characterName", "strengthScore", "dexterityScore", "constitutionScore", "intelligenceScore", "wisdomScore",
        "charismaScore", "generalField9", "level", "hitPointMaximum", "currentHitPoints", "speed", "proficiencyBonus",
        "initiativeBonus", "race", "characterClass", "generalField22", "generalField23",
    ];

    public static string Build(SheetScreen gm)
    {
        var sb = new StringBuilder("AA");
        foreach (var f in Fields)
        {
            sb.Append('|').Append(Clean(gm.Field(f).Text));
        }
        sb.Append('|');
        foreach (var s in Rules.Skills.All)
        {
            var box = gm.SkillChecks[s.Position];
            sb.Append(box.IsOn ? "(P) " : "(-) ").Append(Clean(box.Caption)).Append(' ').Append(Clean(gm.Named<Label>(s.Key + "BonusLabel").Text)).Append("~~");
        }
        sb.Append('|').Append(Clean(gm.Field("generalField4").Text)).Append(". ").Append(Clean(gm.Field("generalField5").Text));
        sb.Append('|').Append(Clean(gm.MiscFields[0].Text));
        sb.Append('|');
        foreach (var e in gm.AttackEntries)
        {
            Entry(sb, e, Entries.AttackResetTitle);
        }
        foreach (var e in gm.AllSpellEntries)
        {
            Entry(sb, e, Entries.SpellResetTitle);
        }
        return sb.ToString();
    }

    private static void Entry(StringBuilder sb, Button entry, string unused)
    {
        var t = Entries.Texts(entry).Select(Clean).ToArray();
        if (t[0] == unused)
        {
            return;
        }
        sb.Append(t[0]).Append(" - ").Append(t[1]).Append(" - ").Append(t[2]).Append(" - ").Append(t[3]).Append("~~");
    }
}
