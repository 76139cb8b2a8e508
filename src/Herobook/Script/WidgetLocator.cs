using System.Globalization;
using Herobook.Ui;

namespace Herobook.Script;

/// <summary>Finds a script's widget: NAME (the first shown one), PARENT/NAME (under PARENT), or PARENT/N
/// (the N-th widget of the command's kind in PARENT's layout order, from 0). Parents may nest: a/b/c.</summary>
internal static class WidgetLocator
{
    public static Widget Find(Widget root, string address, Type kind, int line)
    {
        var parts = address.Split('/');
        if (parts.Any(p => p.Length == 0))
        {
            throw new ScriptException(line, $"bad widget address '{address}'");
        }
        Widget scope = root;
        for (int i = 0; i < parts.Length; i++)
        {
            bool last = i == parts.Length - 1;
            if (last && i > 0 && int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out int n))
            {
                var ofKind = scope.All<Widget>().Where(kind.IsInstanceOfType).ToList();
                if (n >= ofKind.Count)
                {
                    throw new ScriptException(line,
                        $"'{ParentPath(parts, i)}' has {ofKind.Count} shown {KindName(kind)}(s); there is no number {n}");
                }
                return ofKind[n];
            }
            var found = FirstShown(scope, parts[i]);
            scope = found ?? throw new ScriptException(line,
                i == 0 ? $"no shown widget named '{parts[i]}'" : $"no shown widget named '{parts[i]}' under '{ParentPath(parts, i)}'");
        }
        return scope;
    }

    /// <summary>The first widget of the name in layout order whose whole ancestry is shown.</summary>
    private static Widget? FirstShown(Widget scope, string name) =>
        scope.All<Widget>().FirstOrDefault(w => !ReferenceEquals(w, scope) && w.Name == name && w.ActiveInHierarchy);

    private static string ParentPath(string[] parts, int upTo) => string.Join('/', parts.Take(upTo));

    public static string KindName(Type kind) => kind == typeof(Widget) ? "widget" : kind.Name;
}
