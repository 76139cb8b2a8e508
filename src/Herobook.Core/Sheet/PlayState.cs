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

    public IEnumerable<string> Lines()
    {
        yield return Header;
        yield return "class=" + TextLines.Escape(ClassKey);
        yield return "subclass=" + TextLines.Escape(Subclass);
        yield return "expertise=" + string.Join(',', Rules.Skills.All.Where(s => Expertise[s.Position]).Select(s => s.Key));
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
                default:
                    state.unknown.Add(new(key, value));
                    break;
            }
        }
        return state;
    }
}
