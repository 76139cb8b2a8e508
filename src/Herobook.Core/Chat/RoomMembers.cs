using System.Text;

namespace Herobook.Chat;

/// <summary>The others in a room, by installation id, in the order they came. What arrives is a stranger's text: the
/// list and every name are bounded, so a flood of made-up arrivals cannot grow the screen or the memory.</summary>
public sealed class RoomMembers
{
    public const int Capacity = 50;
    public const int MaxNameLength = 40;
    /// <summary>About what the room screen's members line holds at its size; further names are counted.</summary>
    public const int LineBudget = 64;
    public const string NoName = "(no name)";
    public const string Alone = "Nobody else here yet";
    public const string Prefix = "With you";

    private readonly List<(string Id, string Name)> members = [];

    public int Count => members.Count;

    public IEnumerable<string> Names => members.Select(m => m.Name);

    /// <summary>Adds a member or renames one already listed; false when nothing changed, or the list is full.</summary>
    public bool Put(string id, string name)
    {
        name = Clean(name);
        int i = members.FindIndex(m => m.Id == id);
        if (i >= 0)
        {
            if (members[i].Name == name)
            {
                return false;
            }
            members[i] = (id, name);
            return true;
        }
        if (members.Count >= Capacity)
        {
            return false;
        }
        members.Add((id, name));
        return true;
    }

    public bool Remove(string id) => members.RemoveAll(m => m.Id == id) > 0;

    public void Clear() => members.Clear();

    /// <summary>A name as the list shows it: one line, no control characters, at most MaxNameLength.</summary>
    public static string Clean(string name)
    {
        var sb = new StringBuilder(Math.Min(name.Length, MaxNameLength + 1));
        foreach (var c in name)
        {
            if (sb.Length > MaxNameLength)
            {
                break;
            }
            sb.Append(char.IsControl(c) || char.IsWhiteSpace(c) ? ' ' : c);
        }
        var s = sb.ToString().Trim();
        if (s.Length > MaxNameLength)
        {
            // Never cut a character that takes two code units in half.
            int cut = MaxNameLength - 1;
            if (char.IsHighSurrogate(s[cut - 1]))
            {
                cut--;
            }
            s = s[..cut].TrimEnd() + "…";
        }
        return s.Length == 0 ? NoName : s;
    }

    /// <summary>The members line: "With you (2): Mara, Brom", the names that fit and then how many more.</summary>
    public string Line()
    {
        if (members.Count == 0)
        {
            return Alone;
        }
        var head = Prefix + " (" + members.Count + "): ";
        var all = head + string.Join(", ", Names);
        if (all.Length <= LineBudget)
        {
            return all;
        }
        var sb = new StringBuilder(head);
        for (int i = 0; i < members.Count; i++)
        {
            var name = members[i].Name;
            var more = " and " + (members.Count - i) + " more";
            bool last = i == members.Count - 1;
            if (i > 0 && sb.Length + 2 + name.Length + (last ? 0 : more.Length) > LineBudget)
            {
                sb.Append(more);
                break;
            }
            sb.Append(i > 0 ? ", " : "").Append(name);
        }
        return sb.ToString();
    }
}
