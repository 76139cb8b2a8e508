/*
 * Builds the attacks and spells screens as named widgets at fixed coordinates, with placeholder
 * texts that Entries.Set can overwrite. Both screens take their rows from EntryLayout.AddEntry and
 * their title and hint from AttacksScreenLayout.Header, so a change to either shows on both. Names
 * carry running numbers that follow build order, and Entries finds an entry's labels by position,
 * so the order of the Add calls matters as much as the coordinates.
 */
using Herobook.Ui;

namespace Herobook.Sheet;

/// <summary>An attack or spell entry: a card-like button with exactly four labels (title, attack bonus,
/// damage dice, damage bonus); the icons are images, so they never count as labels.</summary>
public static class EntryLayout
{
    /// <summary>
    /// Row pitch and scroll heights derive from this; the offsets inside an entry, and the 35 that
    /// centres a prepared mark, are fixed and need changing by hand.
    /// </summary>
    public const float Height = 150;

    public static Button AddEntry(Widget parent, string name, string title, float x, float y, float w)
    {
        var b = parent.Add(new Button { Name = name, Rect = new Rect(x, y, w, Height), Style = Style.Entry });
        // Title, attack bonus, dice and damage bonus must be added in this order, because
        // Entries.Set writes them as labels 0 to 3. A label inserted between them would put the
        // later texts in the wrong places.
        b.AddLabel(title, 28, 12, w - 56, 64, 44, Style.Heading, TextAlign.Left, "entryTitle").ShrinkToFit = true;
        b.Add(new Image { ImageName = "hit", Rect = new Rect(28, 88, 44, 44) });
        b.AddLabel("0", 82, 80, 200, 60, 40, Style.Value, TextAlign.Left, "entryAttackBonus");
        b.Add(new Image { ImageName = "dmg", Rect = new Rect(300, 88, 44, 44) });
        b.AddLabel("1D0", 354, 80, 260, 60, 40, Style.Value, TextAlign.Left, "entryDamageDice");
        b.AddLabel("+0", 620, 80, 260, 60, 40, Style.Value, TextAlign.Left, "entryDamageBonus");
        return b;
    }
}

public static class AttacksScreenLayout
{
    public static Panel Build(Widget screens)
    {
        var screen = screens.AddPanel("canvasAtaques", 0, 0, 1080, SheetLayout.ScreenHeight, Style.Screen);
        Header(screen, "Attacks", "attacksHint");
        const float top = 150, gap = 20;
        // The height gives each entry 150 plus a gap of 20, and one more gap so the last row has
        // the same margin as the first: three entries would need 3 * 170 + 20 = 530.
        var list = screen.AddScroll("attackList", 0, top, 1080, SheetLayout.ScreenHeight - top,
            SheetCounts.AttackEntries * (EntryLayout.Height + gap) + gap);
        for (int i = 0; i < SheetCounts.AttackEntries; i++)
        {
            EntryLayout.AddEntry(list, "attackEntry" + i, "Attack name", 30, gap + i * (EntryLayout.Height + gap), 1020);
        }
        // The edit-mode button is the screen's last button.
        screen.AddButton("modificarAtaque", "", 920, 20, 120, 110, Style.Tab, 30, "engranaje");
        return screen;
    }

    public const string RollHint = "Tap an entry to roll it, or the cog to edit them.";
    public const string EditHint = "Editing: tap an entry to change it. Tap the disk when done.";

    /// <summary>Title and hint of the attacks and spells screens, in the same place on both, with the gear beside.</summary>
    public static void Header(Widget screen, string title, string hint)
    {
        screen.AddLabel(title, 40, 20, 600, 70, 52, Style.Title);
        screen.AddLabel(RollHint, 40, 88, 860, 40, 28, Style.Muted, TextAlign.Left, hint).ShrinkToFit = true;
    }
}

public static class SpellsScreenLayout
{
    private static readonly string[][] PageFieldCaptions =
    [
        ["Spellcasting class", "Ability", "Save DC / attack"],
        ["Slots", "Used"],
    ];

    public static Panel Build(Widget screens)
    {
        var screen = screens.AddPanel("canvasCantrips", 0, 0, 1080, SheetLayout.ScreenHeight, Style.Screen);
        AttacksScreenLayout.Header(screen, "Spells", "spellsHint");
        float tabW = 1020f / SheetCounts.SpellPages;
        for (int p = 0; p < SheetCounts.SpellPages; p++)
        {
            screen.AddButton("cambioLvel" + p, p == 0 ? "C" : p.ToString(System.Globalization.CultureInfo.InvariantCulture),
                30 + p * tabW + 3, 145, tabW - 6, 90, Style.Tab, 40);
        }
        // These run on across pages, which keeps the names unique: the cantrip page takes
        // spellPageField0 to 2, level 1 takes 3 and 4. Marks begin only at level 1, so a mark's
        // number trails its entry's by one page of entries.
        int field = 0, entry = 0, mark = 0;
        // Below the level buttons and the slot bar.
        const float top = 345;
        for (int p = 0; p < SheetCounts.SpellPages; p++)
        {
            var page = screen.Add(new ScrollView
            {
                Name = "canvasLevel" + p,
                Rect = new Rect(0, top, 1080, SheetLayout.ScreenHeight - top),
                ActiveSelf = p == 0,
            });
            page.AddLabel(p == 0 ? "Cantrips" : "Level " + p, 40, 10, 500, 70, 48, Style.Title);
            var captions = PageFieldCaptions[p == 0 ? 0 : 1];
            // Shares 1000 units among the captions after taking out the 20-unit gaps: three fields
            // are 320 wide, two are 490.
            float fw = (1000f - 20 * (captions.Length - 1)) / captions.Length;
            for (int i = 0; i < captions.Length; i++)
            {
                page.AddCaptioned(captions[i], "spellPageField" + field++, "", 40 + i * (fw + 20), 90, fw, false, 20, 40);
            }
            float y = 250;
            bool marks = p > 0;
            for (int i = 0; i < SheetCounts.SpellEntriesPerPage; i++)
            {
                float x = marks ? 140 : 30;
                EntryLayout.AddEntry(page, "spellEntry" + entry++, "Spell name", x, y, 1050 - x);
                y += EntryLayout.Height + 16;
            }
            if (marks)
            {
                page.AddLabel("prepared", 20, 215, 120, 34, 24, Style.Muted, TextAlign.Center);
                // Prepared marks sit beside their entries.
                for (int i = 0; i < SheetCounts.SpellEntriesPerPage; i++)
                {
                    // The extra 35 centres an 80-high box on a 150-high entry. The 250 start and
                    // the Height + 16 pitch repeat those of the entry loop and must change with
                    // them.
                    page.AddCheck("spellMark" + mark++, "", 40, 250 + i * (EntryLayout.Height + 16) + 35, 80, 80);
                }
            }
            page.ContentHeight = y + 20;
        }
        // The edit-mode button is the screen's last button, in the header as on the attacks screen.
        screen.AddButton("modificarHechizo", "", 920, 20, 120, 110, Style.Tab, 30, "engranaje");
        return screen;
    }
}
