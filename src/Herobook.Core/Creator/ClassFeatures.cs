namespace Herobook.Creator;

/// <summary>A class's features by level, read from its text's "features" section, where each starts "Level N: Name"
/// and its text follows until a blank line.</summary>
public static class ClassFeatures
{
    public sealed record Feature(int Level, string Name, string Text);

    public static IReadOnlyList<Feature> Of(string classKey)
    {
        var text = CreatorContent.Class(classKey)[4];
        var features = new List<Feature>();
        foreach (var block in text.Replace("\r\n", "\n", StringComparison.Ordinal).Split("\n\n", StringSplitOptions.RemoveEmptyEntries))
        {
            var lines = block.Trim().Split('\n', 2);
            var head = lines[0];
            const string prefix = "Level ";
            int colon = head.IndexOf(':', StringComparison.Ordinal);
            if (!head.StartsWith(prefix, StringComparison.Ordinal) || colon < 0
                || !int.TryParse(head[prefix.Length..colon], out int level))
            {
                continue;
            }
            features.Add(new Feature(level, head[(colon + 1)..].Trim(), lines.Length > 1 ? lines[1].Trim().Replace('\n', ' ') : ""));
        }
        return features;
    }

    /// <summary>The features a class gains at one of its levels.</summary>
    public static IEnumerable<Feature> At(string classKey, int level) => Of(classKey).Where(f => f.Level == level);
}
