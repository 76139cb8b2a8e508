using System.Globalization;
using System.Text.RegularExpressions;
using Herobook.Platform;

namespace Herobook.Rules;

/// <summary>Whether a d20 roll takes one die, or two and keeps the higher or the lower.</summary>
public enum Advantage
{
    Normal,
    Advantage,
    Disadvantage,
}

/// <summary>The random source of the sheet's rolls: it remembers every face drawn since the roll began, and draws
/// a roll's first d20 twice under advantage or disadvantage, keeping the better or the worse.</summary>
public sealed class RollRecorder(IRandomSource inner) : IRandomSource
{
    private bool d20Roll;
    private bool d20Done;

    public List<(int Faces, int Value)> Faces { get; } = [];

    public Advantage Mode { get; set; }

    /// <summary>The two faces of an advantage or disadvantage draw, when this roll had one.</summary>
    public (int First, int Second, int Kept)? Pair { get; private set; }

    /// <summary>A roll begins: a d20 roll may take advantage on its first d20, other rolls never do.</summary>
    public void Begin(bool d20)
    {
        Faces.Clear();
        Pair = null;
        d20Roll = d20;
        d20Done = false;
    }

    public int Draw(int lower, int upperExclusive)
    {
        int v = inner.Draw(lower, upperExclusive);
        bool d20 = lower == 1 && upperExclusive == 21;
        if (d20 && d20Roll && !d20Done)
        {
            d20Done = true;
            if (Mode != Advantage.Normal)
            {
                int w = inner.Draw(lower, upperExclusive);
                int kept = Mode == Advantage.Advantage ? Math.Max(v, w) : Math.Min(v, w);
                Pair = (v, w, kept);
                Faces.Add((20, v));
                Faces.Add((20, w));
                return kept;
            }
        }
        Faces.Add((upperExclusive - lower, v));
        return v;
    }
}

/// <summary>What a roll was, as the roll itself says when it is made. Another member's roll is known only by its text.</summary>
public enum RollKind
{
    Room,
    Check,
    Attack,
    Initiative,
    DeathSave,
    Dice,
    /// <summary>An entry that calls for a save: its damage alone, with no d20.</summary>
    SaveDamage,
    /// <summary>A hit die spent on a short rest.</summary>
    HitDie,
    /// <summary>A short or a long rest: no dice, what it gave back.</summary>
    Rest,
    /// <summary>A spell slot spent or regained.</summary>
    Slot,
}

/// <summary>One roll as the log keeps it. Who is empty for this player's own rolls; Faces are the dice drawn
/// (faces, value), unknown for other members' rolls; D20 is the kept d20 face, if the roll had one. An own roll
/// carries its kind and its totals (check and save, to hit and damage, or one total) as it made them.</summary>
public sealed record RollRecord(DateTimeOffset Time, string Who, string What, string Text, IReadOnlyList<(int Faces, int Value)> Faces, int? D20, bool Critical,
    RollKind Kind = RollKind.Room, IReadOnlyList<long>? Made = null)
{
    public bool Natural20 => D20 == 20;
    public bool Natural1 => D20 == 1;

    /// <summary>The totals: as made for an own roll; for another member's, those its text states ("= 17"), in order,
    /// leaving out a number too big to read (another member's text can say anything).</summary>
    public IReadOnlyList<long> Totals => Made ?? [.. TotalPattern.Matches(Text)
        .Select(m => long.TryParse(m.Groups[1].Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long v) ? v : (long?)null)
        .OfType<long>()];

    /// <summary>What the totals are, for their captions.</summary>
    public string[] TotalCaptions => Kind switch
    {
        RollKind.Check => ["check", "save"],
        RollKind.Attack => ["to hit", "damage"],
        RollKind.SaveDamage => ["damage"],
        RollKind.Room => Text.Contains("\nD20 = ", StringComparison.Ordinal) || Text.Contains(" D20 = ", StringComparison.Ordinal) ? ["to hit", "damage"]
            : Text.Contains("Bonus: ", StringComparison.Ordinal) ? ["check", "save"]
            : SaveDc.InRollText.IsMatch(Text) ? ["damage"] : ["total"],
        _ => ["total"],
    };

    private static readonly Regex TotalPattern = new(@"= (-?\d+)", RegexOptions.CultureInvariant);
}

/// <summary>A character's rolls, newest last, at most Capacity of them; kept in a file of its own beside the
/// character file (never inside it), one roll a line.</summary>
public sealed class RollLog
{
    public const int Capacity = 300;
    public const string Extension = ".rolls";
    public const int MaxRoomRollChars = 1000;

    private readonly List<RollRecord> rolls = [];

    public IReadOnlyList<RollRecord> Rolls => rolls;

    public void Add(RollRecord r)
    {
        rolls.Add(r);
        if (rolls.Count > Capacity)
        {
            rolls.RemoveRange(0, rolls.Count - Capacity);
        }
    }

    public void Clear() => rolls.Clear();

    // A roll's parts are tab-separated; tabs and carriage returns inside them are not worth keeping.
    private static string Escape(string s) => TextLines.Escape(s.Replace('\t', ' ').Replace("\r", "", StringComparison.Ordinal));

    public IEnumerable<string> Lines() => rolls.Select(r => string.Join('\t',
        r.Time.ToString("o", CultureInfo.InvariantCulture), Escape(r.Who), Escape(r.What), Escape(r.Text),
        string.Join(',', r.Faces.Select(f => string.Create(CultureInfo.InvariantCulture, $"{f.Faces}:{f.Value}"))),
        r.D20?.ToString(CultureInfo.InvariantCulture) ?? "", r.Critical ? "1" : "0",
        r.Kind.ToString(), r.Made is { } made ? string.Join(',', made.Select(t => t.ToString(CultureInfo.InvariantCulture))) : ""));

    /// <summary>Reads what Lines wrote; a line that does not read is skipped.</summary>
    public void Load(IEnumerable<string> lines)
    {
        rolls.Clear();
        foreach (var line in lines)
        {
            var p = line.Split('\t');
            // Logs written before rolls kept their kind have seven parts; those rolls are read from their text.
            if (p.Length is not (7 or 9) || !DateTimeOffset.TryParse(p[0], CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var time))
            {
                continue;
            }
            var kind = RollKind.Room;
            List<long>? made = null;
            if (p.Length == 9 && Enum.TryParse(p[7], out RollKind k) && Enum.IsDefined(k))
            {
                kind = k;
                made = [];
                foreach (var t in p[8].Split(',', StringSplitOptions.RemoveEmptyEntries))
                {
                    if (long.TryParse(t, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long v))
                    {
                        made.Add(v);
                    }
                }
                made = kind == RollKind.Room ? null : made;
            }
            var faces = new List<(int, int)>();
            foreach (var f in p[4].Split(',', StringSplitOptions.RemoveEmptyEntries))
            {
                var fv = f.Split(':');
                if (fv.Length == 2 && int.TryParse(fv[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)
                    && int.TryParse(fv[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v))
                {
                    faces.Add((n, v));
                }
            }
            int? d20 = int.TryParse(p[5], NumberStyles.Integer, CultureInfo.InvariantCulture, out int d) ? d : null;
            Add(new RollRecord(time, TextLines.Unescape(p[1]), TextLines.Unescape(p[2]), TextLines.Unescape(p[3]), faces, d20, p[6] == "1", kind, made));
        }
    }

    /// <summary>Another member's roll as the room carries it ("Name: Strength: Bonus: 12 + 3 = 15 Save: ...",
    /// "Name: Longbow - Piercing D20 = 17 | ..." or "Name: Breath Weapon - Acid DC 13 DEX | 2D6+0 = 7"),
    /// or null for a chat line that is no roll.</summary>
    public static (string Who, string What, string Text)? FromRoom(string payload)
    {
        int colon = payload.IndexOf(": ", StringComparison.Ordinal);
        if (colon <= 0)
        {
            return null;
        }
        var who = payload[..colon];
        var text = payload[(colon + 2)..];
        var save = SaveDc.InRollText.Match(text);
        bool attack = text.Contains(" D20 = ", StringComparison.Ordinal);
        bool roll = attack || save.Success || text.Contains(": Bonus: ", StringComparison.Ordinal);
        if (!roll || !text.Contains(" = ", StringComparison.Ordinal))
        {
            return null;
        }
        int end = text.IndexOf(':', StringComparison.Ordinal);
        var what = attack ? text[..text.IndexOf(" D20 = ", StringComparison.Ordinal)]
            : save.Success ? text[..save.Index]
            : text[..Math.Max(0, end)];
        return (who, what, text);
    }
}
