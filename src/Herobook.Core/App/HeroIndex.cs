using System.Globalization;
using Herobook.Platform;
using Herobook.Sheet;

namespace Herobook.App;

/// <summary>Class and level of each listed character, for the hero list, kept in a small file beside the list so that
/// the menu need not read every character file at start-up. It is only a cache: an entry whose file changed since
/// (another size or time), a missing or unreadable index, or one of another version is read again from the files.</summary>
public sealed class HeroIndex(IDataFolder folder)
{
    public const string FileName = "Personajes.index";
    private const string Header = "herobook index 1";

    private sealed record Entry(long Length, long Ticks, string Class, string Level);

    private readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    private bool loaded;

    /// <summary>How many character files the last Details calls had to read, for the tests.</summary>
    public int FilesRead { get; private set; }

    /// <summary>"Wizard · level 3" for a listed character, or "" when its file says nothing readable. Names whose
    /// entries were read afresh are written back, at most once per call of Save.</summary>
    public string Details(string name)
    {
        Load();
        var file = name + ".txt";
        var stamp = folder.Stamp(file);
        if (stamp is { Length: < 0 })
        {
            // No file at all (a creation never saved, or a hand-made list): nothing to show, nothing to read.
            dirty |= entries.Remove(name);
            return "";
        }
        if (stamp is { } s && entries.TryGetValue(name, out var known) && known.Length == s.Length && known.Ticks == s.LastWriteTicks)
        {
            return Text(known);
        }
        var fresh = Read(file, stamp);
        if (fresh is null)
        {
            dirty |= entries.Remove(name);
            return "";
        }
        entries[name] = fresh;
        dirty |= stamp is not null;
        return Text(fresh);
    }

    private bool dirty;

    /// <summary>Writes what changed; a cache that cannot be written is simply read again next time.</summary>
    public void Save(IEnumerable<string> listed)
    {
        var keep = listed.ToHashSet(StringComparer.Ordinal);
        foreach (var gone in entries.Keys.Where(k => !keep.Contains(k)).ToList())
        {
            entries.Remove(gone);
            dirty = true;
        }
        if (!dirty)
        {
            return;
        }
        dirty = false;
        try
        {
            folder.WriteLines(FileName, Lines());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only a cache: nothing is lost.
        }
    }

    private IEnumerable<string> Lines()
    {
        yield return Header;
        foreach (var (name, e) in entries)
        {
            yield return string.Join('\t', TextLines.Escape(name), Plain(e.Length), Plain(e.Ticks), TextLines.Escape(e.Class), TextLines.Escape(e.Level));
        }
    }

    private static string Plain(long v) => v.ToString(CultureInfo.InvariantCulture);

    private static string Text(Entry e)
    {
        string level = e.Level.Length > 0 ? "level " + e.Level : "";
        return e.Class.Length == 0 ? (level.Length > 0 ? "Level " + e.Level : "") : level.Length == 0 ? e.Class : e.Class + " · " + level;
    }

    private Entry? Read(string file, (long Length, long LastWriteTicks)? stamp)
    {
        try
        {
            if (!folder.Exists(file))
            {
                return null;
            }
            FilesRead++;
            var lines = folder.ReadLines(file);
            int at = CharacterFile.NameLine(lines);
            if (lines.Count <= at + 2)
            {
                return new Entry(stamp?.Length ?? -1, stamp?.LastWriteTicks ?? -1, "", "");
            }
            // Short, one line each: what the menu shows, not the file's whole text.
            static string Field(string s) => (s.Length > 60 ? s[..60] : s).Replace('~', ' ').Trim();
            return new Entry(stamp?.Length ?? -1, stamp?.LastWriteTicks ?? -1, Field(lines[at + 2]), Field(lines[at + 1]));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private void Load()
    {
        if (loaded)
        {
            return;
        }
        loaded = true;
        try
        {
            if (!folder.Exists(FileName))
            {
                return;
            }
            var lines = folder.ReadLines(FileName);
            if (lines.Count == 0 || lines[0] != Header)
            {
                return;
            }
            foreach (var line in lines.Skip(1))
            {
                var p = line.Split('\t');
                if (p.Length == 5 && long.TryParse(p[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long length)
                    && long.TryParse(p[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long ticks))
                {
                    entries[TextLines.Unescape(p[0])] = new Entry(length, ticks, TextLines.Unescape(p[3]), TextLines.Unescape(p[4]));
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An index that cannot be read is built again from the files.
            entries.Clear();
        }
    }
}
