namespace Herobook.Ui;

/// <summary>The named widgets under a root, indexed once on first use: the first widget of a name and a kind, in tree
/// order. Screens use it while they gather what they built; tests use the root's.</summary>
public sealed class WidgetIndex(Widget root, string owner)
{
    private Dictionary<string, List<Widget>>? byName;

    public T Get<T>(string name) where T : Widget
    {
        if (byName is null)
        {
            byName = new Dictionary<string, List<Widget>>(StringComparer.Ordinal);
            foreach (var w in root.Descendants().Where(w => w.Name.Length > 0))
            {
                (byName.TryGetValue(w.Name, out var list) ? list : byName[w.Name] = []).Add(w);
            }
        }
        return byName.TryGetValue(name, out var found) && found.OfType<T>().FirstOrDefault() is { } hit
            ? hit
            : throw new InvalidOperationException($"{owner} has no {typeof(T).Name} named '{name}'.");
    }
}
