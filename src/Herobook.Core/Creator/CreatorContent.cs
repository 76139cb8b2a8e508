using System.Reflection;

namespace Herobook.Creator;

/// <summary>The creator's long texts, kept as one plain text file per race and per class (embedded in the
/// assembly) so they can be read and corrected without touching code. A file is a run of sections, each
/// started by a line "## name"; a class file's "## pair HEADING" sections are its panel's heading-and-text pairs.</summary>
public static class CreatorContent
{
    public static readonly string[] RaceSections = ["intro", "increase", "age", "alignment", "size", "speed", "languages", "traits"];
    public static readonly string[] ClassSections = ["intro", "hitpoints", "proficiencies", "equipment", "features"];

    // Shared by every controller in the process (several run at once in the tests), so filled safely.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Dictionary<string, string>> Cache = new(StringComparer.Ordinal);
    private static readonly Lazy<Dictionary<string, string>> Traits = new(() => Read("Traits").Split('\n').Where(l => l.Contains('|', StringComparison.Ordinal))
        .Select(l => l.Split('|', 2)).ToDictionary(p => p[0].Trim(), p => p[1].Trim(), StringComparer.Ordinal));

    /// <summary>The race's eight description texts, in label order.</summary>
    public static string[] Race(string key) => [.. RaceSections.Select(s => Section("Races." + key, s))];

    /// <summary>The class's five description texts, in label order.</summary>
    public static string[] Class(string key) => [.. ClassSections.Select(s => Section("Classes." + key, s))];

    /// <summary>The text of one of the class panel's heading-and-text pairs.</summary>
    public static string Pair(string key, string heading) => Section("Classes." + key, "pair " + heading);

    /// <summary>The one-sentence summary written after a trait's heading.</summary>
    public static string Trait(string heading)
    {
        return Traits.Value.TryGetValue(heading, out var s) ? s : "";
    }

    private static string Section(string file, string name)
    {
        var sections = Cache.GetOrAdd(file, f => Parse(Read(f)));
        return sections.TryGetValue(name, out var text) ? text : CreatorTables.Placeholder;
    }

    public static Dictionary<string, string> Parse(string text)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        string? current = null;
        var body = new List<string>();
        foreach (var raw in text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n'))
        {
            if (raw.StartsWith("## ", StringComparison.Ordinal))
            {
                Close();
                current = raw[3..].Trim();
                continue;
            }
            body.Add(raw.TrimEnd());
        }
        Close();
        return result;

        void Close()
        {
            if (current is not null)
            {
                result[current] = string.Join('\n', body).Trim('\n', ' ');
            }
            body.Clear();
        }
    }

    private static string Read(string name)
    {
        var asm = typeof(CreatorContent).Assembly;
        using var stream = asm.GetManifestResourceStream("Herobook.Creator.Content." + name + ".txt");
        if (stream is null)
        {
            return "";
        }
        using var reader = new StreamReader(stream, System.Text.Encoding.UTF8);
        return reader.ReadToEnd();
    }

    /// <summary>Every embedded content file, for the tests that check each one is whole.</summary>
    public static IEnumerable<string> Files() =>
        typeof(CreatorContent).Assembly.GetManifestResourceNames().Where(n => n.StartsWith("Herobook.Creator.Content.", StringComparison.Ordinal));
}
