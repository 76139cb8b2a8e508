using System.Globalization;
using Herobook.Platform;
using Herobook.Rules;

namespace Herobook.Chat;

/// <summary>One skill as a summary states it: "(P) Perception +5".</summary>
public sealed record PartySkill(string Name, string Bonus, bool Proficient);

/// <summary>One attack or spell as a summary states it: title, attack bonus, dice, damage bonus.</summary>
public sealed record PartyEntry(string Title, string AttackBonus, string Dice, string DamageBonus);

/// <summary>A character as a game master sees it, read from the summary a player handed over. Values stay the
/// text the player's sheet showed; only passive Perception is worked out here.</summary>
public sealed record PartyMember(
    string Name, IReadOnlyList<string> Scores, string ArmorClass, string Level, string HitPointMaximum, string CurrentHitPoints,
    string Speed, string Proficiency, string Initiative, string Race, string Class, string HitDice, string Player,
    IReadOnlyList<PartySkill> Skills, string Background, string Personality, IReadOnlyList<PartyEntry> Entries, string Summary)
{
    /// <summary>10 plus the Perception bonus, or null when the summary has no readable Perception.</summary>
    public int? PassivePerception =>
        Skills.FirstOrDefault(s => s.Name == "Perception") is { } p && Numbers.TryParse(p.Bonus.TrimStart('+'), out int b) ? 10 + b : null;

    public const int FieldCount = 23;
    public const int MaxChars = 32 * 1024;
    public const int MaxItems = 400;

    /// <summary>Reads a summary, or says why it is none. Nothing in it is trusted: a wrong field count, an
    /// oversized text, broken characters or an empty name all refuse it.</summary>
    public static PartyMember? Read(string summary, out string problem)
    {
        problem = "";
        if (summary.Length > MaxChars)
        {
            problem = "it is too long (" + Numbers.Plain(summary.Length) + " characters)";
            return null;
        }
        if (!WellFormed(summary))
        {
            problem = "it has broken characters";
            return null;
        }
        var f = summary.Split('|');
        if (f.Length != FieldCount || f[0] != "AA")
        {
            problem = "it has " + Numbers.Plain(f.Length) + " fields, not " + Numbers.Plain(FieldCount);
            return null;
        }
        var name = f[1].Trim();
        if (name.Length == 0)
        {
            problem = "it names no character";
            return null;
        }
        var skillItems = Items(f[19]);
        var entryItems = Items(f[22]);
        if (skillItems.Length > MaxItems || entryItems.Length > MaxItems)
        {
            problem = "it lists too many skills or entries";
            return null;
        }
        var skills = new List<PartySkill>();
        foreach (var s in skillItems)
        {
            bool prof = s.StartsWith("(P) ", StringComparison.Ordinal);
            var rest = prof || s.StartsWith("(-) ", StringComparison.Ordinal) ? s[4..] : s;
            int space = rest.LastIndexOf(' ');
            skills.Add(space > 0 ? new PartySkill(rest[..space], rest[(space + 1)..], prof) : new PartySkill(rest, "", prof));
        }
        var entries = new List<PartyEntry>();
        foreach (var e in entryItems)
        {
            // The title itself may hold " - " (name and damage type); the last three parts are the numbers.
            var parts = e.Split(" - ");
            entries.Add(parts.Length >= 4
                ? new PartyEntry(string.Join(" - ", parts[..^3]), parts[^3], parts[^2], parts[^1])
                : new PartyEntry(e, "", "", ""));
        }
        return new PartyMember(name, f[2..8], f[8], f[9], f[10], f[11], f[12], f[13], f[14], f[15], f[16], f[17], f[18],
            skills, f[20], f[21], entries, summary);
    }

    private static string[] Items(string field) => field.Split("~~", StringSplitOptions.RemoveEmptyEntries);

    /// <summary>No lone surrogate (text that no UTF-8 can carry) and no replacement character from a bad decode.</summary>
    private static bool WellFormed(string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (c == '\uFFFD' || char.IsLowSurrogate(c))
            {
                return false;
            }
            if (char.IsHighSurrogate(c))
            {
                if (i + 1 >= s.Length || !char.IsLowSurrogate(s[i + 1]))
                {
                    return false;
                }
                i++;
            }
        }
        return true;
    }
}

/// <summary>What a sheet that keeps its row up to date sends beside its summary: its conditions as the top bar reads
/// them, whether it concentrates, and whether its player has stopped sharing. The names are the user properties of
/// the publish; the summary itself keeps its fields.</summary>
public sealed record PartyLive(string Conditions, bool Concentrating, bool Stopped)
{
    public const string ConditionsProperty = "herobook-conditions";
    public const string ConcentrationProperty = "herobook-concentration";
    public const string SharingProperty = "herobook-sharing";
    public const string Live = "live", StoppedValue = "stopped";

    /// <summary>The live state a message carried, or null for a plain hand-off.</summary>
    public static PartyLive? From(ChannelMessage m) => m.Property(SharingProperty) switch
    {
        Live => new PartyLive(Bounded(m.Property(ConditionsProperty)), m.Property(ConcentrationProperty) == "1", false),
        StoppedValue => new PartyLive(Bounded(m.Property(ConditionsProperty)), false, true),
        _ => null,
    };

    // Another installation's text: kept to one short line.
    private static string Bounded(string s) => s.Length > 200 ? s[..200] : s;

    public Dictionary<string, string> Properties() => new(StringComparer.Ordinal)
    {
        [SharingProperty] = Stopped ? StoppedValue : Live,
        [ConditionsProperty] = Conditions,
        [ConcentrationProperty] = Concentrating ? "1" : "0",
    };
}

/// <summary>One row of the party table: a character, when its summary came, and which installation sent it; Live
/// when the sheet keeps it up to date (kept in memory only).</summary>
public sealed record PartyRow(PartyMember Member, DateTimeOffset Time, string Sender, PartyLive? Live = null)
{
    /// <summary>What names a row: the character's name from one sender. Another sender's character of the same
    /// name is another row, so that nobody holding the code can replace a player's row.</summary>
    public (string Name, string Sender) Key => (Member.Name, Sender);
}

/// <summary>The party a game master has received: one row per character and sender, in the order they first came,
/// a later summary from the same sender replacing the earlier. Kept in a file of its own: the master code on the
/// second line, then one summary a line with the time it came and its sender.</summary>
public sealed class PartyTable
{
    public const string FileName = "party.master";
    public const int Capacity = 100;
    private const string Header = "herobook party 2";
    // Tables from before senders were kept: every row reads with no sender.
    private const string FirstHeader = "herobook party 1";

    private readonly List<PartyRow> rows = [];

    public IReadOnlyList<PartyRow> Rows => rows;

    public string Code { get; set; } = "";

    /// <summary>Adds or replaces a row; false when the table is full and the row is new.</summary>
    public bool Put(PartyMember m, DateTimeOffset time, string sender = "", PartyLive? live = null)
    {
        int i = rows.FindIndex(r => r.Member.Name == m.Name && r.Sender == sender);
        if (i >= 0)
        {
            rows[i] = new PartyRow(m, time, sender, live);
            return true;
        }
        if (rows.Count >= Capacity)
        {
            return false;
        }
        rows.Add(new PartyRow(m, time, sender, live));
        return true;
    }

    public PartyRow? Find((string Name, string Sender) key) => rows.FirstOrDefault(r => r.Key == key);

    public void Remove((string Name, string Sender) key) => rows.RemoveAll(r => r.Key == key);

    /// <summary>Whether another row has the same character name (from another sender).</summary>
    public bool NameShared(PartyRow row) => rows.Any(r => r.Member.Name == row.Member.Name && r.Sender != row.Sender);

    public IEnumerable<string> Lines()
    {
        yield return Header;
        yield return Code;
        foreach (var r in rows)
        {
            yield return r.Time.ToString("o", CultureInfo.InvariantCulture) + "\t" + TextLines.Escape(r.Sender) + "\t" + TextLines.Escape(r.Member.Summary);
        }
    }

    /// <summary>Whether the lines begin as a table that Lines wrote (now or before senders were kept).</summary>
    public static bool IsTable(IReadOnlyList<string> lines) => lines.Count >= 2 && lines[0] is Header or FirstHeader;

    /// <summary>Reads what Lines wrote; a line that does not read again as a summary is skipped and counted.</summary>
    public int Load(IReadOnlyList<string> lines)
    {
        rows.Clear();
        Code = "";
        if (!IsTable(lines))
        {
            return lines.Count(l => l.Length > 0);
        }
        bool senders = lines[0] == Header;
        Code = lines[1];
        int skipped = 0;
        foreach (var line in lines.Skip(2))
        {
            var parts = line.Split('\t');
            if (parts.Length != (senders ? 3 : 2)
                || !DateTimeOffset.TryParse(parts[0], CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var time)
                || PartyMember.Read(TextLines.Unescape(parts[^1]), out _) is not { } m
                || !Put(m, time, senders ? TextLines.Unescape(parts[1]) : ""))
            {
                skipped += line.Length > 0 ? 1 : 0;
            }
        }
        return skipped;
    }
}
