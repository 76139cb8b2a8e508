using Herobook.Chat;
using Herobook.Creator;
using Herobook.Help;
using Herobook.Rules;
using Herobook.Sheet;
using Herobook.Ui;

namespace Herobook.App;

/// <summary>Builds the whole widget tree: every panel of the app under one root, in drawing order.</summary>
public static class AppLayout
{
    public const float Width = 1080, Height = 1920;

    public static AppRoot Build()
    {
        var root = new AppRoot { Name = "root", Rect = new Rect(0, 0, Width, Height), Style = Style.Screen };
        root.Menu = new MenuScreen(root);
        root.Help = new HelpScreen(root);
        root.Creator = new CreatorScreen(root);
        root.Sheet = new SheetScreen(root);
        root.Party = new PartyScreen(root);
        root.MessageBox = new MessageBox(root);
        return root;
    }
}

/// <summary>The root of the widget tree and the screens built under it, each holding what it made.</summary>
public sealed class AppRoot : Panel
{
    private WidgetIndex? index;

    /// <summary>The first widget of the built tree with the name and kind (menu entries, made later, are not in it),
    /// for tests and tools that address widgets by the names the docs give.</summary>
    public T Widget<T>(string name) where T : Widget => (index ??= new WidgetIndex(this, "The app")).Get<T>(name);

    public MenuScreen Menu { get; internal set; } = null!;
    public HelpScreen Help { get; internal set; } = null!;
    public CreatorScreen Creator { get; internal set; } = null!;
    public MessageBox MessageBox { get; internal set; } = null!;
    public PartyScreen Party { get; internal set; } = null!;
    public SheetScreen Sheet { get; internal set; } = null!;
    public TopBar TopBar => Sheet.TopBar;
    public RollLogScreen RollLog => Sheet.RollLog;
}
