using Herobook.Platform;

namespace Herobook.Sheet;

/// <summary>What the sheet keeps beyond the character file, whose layout other tools read and must not change:
/// a small versioned file beside it ("NAME.play"), one "key=value" a line after its header. Keys this version
/// does not know are kept as they were read and written back, so a newer version's state survives an older app.</summary>
public sealed class PlayState
{
    public const string Extension = ".play";
    public const string Header = "herobook play 1";
    private const string HeaderStem = "herobook play ";

    private readonly List<KeyValuePair<string, string>> unknown = [];

    /// <summary>Expertise marks, one per skill in skill order.</summary>
    public bool[] Expertise { get; } = new bool[18];

    /// <summary>The class key and subclass the creator chose ("" when the sheet was made by hand).</summary>
    public string ClassKey { get; set; } = "";
    public string Subclass { get; set; } = "";

    /// <summary>One class the character has levels in, and its subclass once chosen.</summary>
    public sealed record ClassLevel(string Key, int Levels, string Subclass);

    /// <summary>The levels taken in each class, first class first; empty for a sheet that never said.</summary>
    public List<ClassLevel> ClassLevels { get; } = [];

    /// <summary>The classes taken, with the creator's class at level 1 when the file knows no more.</summary>
    public List<ClassLevel> Classes() =>
        ClassLevels.Count > 0 ? ClassLevels : ClassKey.Length > 0 ? [new ClassLevel(ClassKey, 1, Subclass)] : [];

    /// <summary>The armor the creator put on the character ("" none) and whether it carries a shield, so that the
    /// armor class can follow Dexterity, Constitution or Wisdom as they change.</summary>
    public string Armor { get; set; } = "";
    public bool Shield { get; set; }

    /// <summary>Hit dice spent since the last long rest, all kinds together (what older versions read).</summary>
    public int HitDiceSpent { get; set; }

    /// <summary>Hit dice spent by the die's faces, for a character with several kinds ("3d10+1d6").</summary>
    public SortedDictionary<int, int> SpentByDie { get; } = [];

    /// <summary>The conditions on, by their keys in Conditions.All.</summary>
    public SortedSet<string> Conditions { get; } = new(StringComparer.Ordinal);

    /// <summary>Exhaustion level, 0 to 6.</summary>
    public int Exhaustion { get; set; }

    public bool Concentrating { get; set; }

    /// <summary>The last code the character was handed to, and whether the sheet keeps the master's row up to date.</summary>
    public string MasterCode { get; set; } = "";
    public bool Sharing { get; set; }

    public IEnumerable<string> Lines()
    {
        yield return Header;
        yield return "class=" + TextLines.Escape(ClassKey);
        yield return "subclass=" + TextLines.Escape(Subclass);
        yield return "expertise=" + string.Join(',', Rules.Skills.All.Where(s => Expertise[s.Position]).Select(s => s.Key));
        yield return "classLevels=" + string.Join(',', ClassLevels.Select(c => c.Key + ":" + Rules.Numbers.Plain(c.Levels) + ":" + c.Subclass));
        yield return "armor=" + TextLines.Escape(Armor);
        yield return "shield=" + (Shield ? "1" : "0");
        yield return "hitDiceSpent=" + Rules.Numbers.Plain(HitDiceSpent);
        yield return "hitDiceSpentBy=" + string.Join(',', SpentByDie.Where(p => p.Value > 0).Select(p => Rules.Numbers.Plain(p.Key) + ":" + Rules.Numbers.Plain(p.Value)));
        yield return "conditions=" + string.Join(',', Conditions);
        yield return "exhaustion=" + Rules.Numbers.Plain(Exhaustion);
        yield return "concentration=" + (Concentrating ? "1" : "0");
        yield return "masterCode=" + TextLines.Escape(MasterCode);
        yield return "sharing=" + (Sharing ? "1" : "0");
        foreach (var (key, value) in unknown)
        {
            yield return key + "=" + value;
        }
    }

    /// <summary>Reads what Lines wrote, or a later version's file; a file without the header is not ours to read.</summary>
    public static PlayState Read(IReadOnlyList<string> lines)
    {
        if (lines.Count == 0 || !lines[0].StartsWith(HeaderStem, StringComparison.Ordinal))
        {
            throw new UnreadableFileException("it does not start with \"" + Header + "\"");
        }
        var state = new PlayState();
        foreach (var line in lines.Skip(1))
        {
            int eq = line.IndexOf('=', StringComparison.Ordinal);
            if (eq <= 0)
            {
                continue;
            }
            string key = line[..eq], value = line[(eq + 1)..];
            switch (key)
            {
                case "class":
                    state.ClassKey = TextLines.Unescape(value);
                    break;
                case "subclass":
                    state.Subclass = TextLines.Unescape(value);
                    break;
                case "expertise":
                    foreach (var k in value.Split(',', StringSplitOptions.RemoveEmptyEntries))
                    {
                        if (Rules.Skills.All.FirstOrDefault(s => s.Key == k) is { } skill)
                        {
                            state.Expertise[skill.Position] = true;
                        }
                    }
                    break;
                case "hitDiceSpentBy":
                    foreach (var item in value.Split(',', StringSplitOptions.RemoveEmptyEntries))
                    {
                        var p = item.Split(':');
                        if (p.Length == 2 && Rules.Numbers.TryParse(p[0], out int faces) && Rules.Numbers.TryParse(p[1], out int count) && faces > 0 && count > 0)
                        {
                            state.SpentByDie[faces] = count;
                        }
                    }
                    break;
                case "classLevels":
                    foreach (var item in value.Split(',', StringSplitOptions.RemoveEmptyEntries))
                    {
                        var p = item.Split(':');
                        if (p.Length == 3 && Rules.Numbers.TryParse(p[1], out int levels) && levels is >= 1 and <= 20)
                        {
                            state.ClassLevels.Add(new ClassLevel(p[0], levels, p[2]));
                        }
                    }
                    break;
                case "hitDiceSpent" when Rules.Numbers.TryParse(value, out int spent) && spent >= 0:
                    state.HitDiceSpent = spent;
                    break;
                case "conditions":
                    foreach (var c in value.Split(',', StringSplitOptions.RemoveEmptyEntries).Where(Sheet.Conditions.IsKnown))
                    {
                        state.Conditions.Add(c);
                    }
                    break;
                case "exhaustion" when Rules.Numbers.TryParse(value, out int level):
                    state.Exhaustion = Math.Clamp(level, 0, Sheet.Conditions.MaxExhaustion);
                    break;
                case "concentration":
                    state.Concentrating = value == "1";
                    break;
                case "armor":
                    state.Armor = TextLines.Unescape(value);
                    break;
                case "shield":
                    state.Shield = value == "1";
                    break;
                case "masterCode":
                    state.MasterCode = TextLines.Unescape(value);
                    break;
                case "sharing":
                    state.Sharing = value == "1";
                    break;
                case "hitDiceSpent" or "exhaustion":
                    // A value this version cannot read is kept as it was.
                    state.unknown.Add(new(key, value));
                    break;
                default:
                    state.unknown.Add(new(key, value));
                    break;
            }
        }
        return state;
    }
}
