/*
 * Builds the equipment, details and notes screens: headings, short captioned fields, and long
 * texts in scrolling cards. Each Build adds its panel to the given parent and returns it with the
 * fields blank. The numbers in the trailing comments are label positions in build order, where a
 * button's caption counts too, so a label or button inserted midway renumbers those after it. All
 * three screens make their long texts with EquipmentScreenLayout.LongText.
 */
using Herobook.Ui;

namespace Herobook.Sheet;

/// <summary>Coins, load, attuned items and the long inventory text (the screen's label 17).</summary>
public static class EquipmentScreenLayout
{
    public static Panel Build(Widget screens)
    {
        var screen = screens.AddPanel("canvasEquipos", 0, 0, 1080, SheetLayout.ScreenHeight, Style.Screen);
        var s = screen.AddScroll("equipmentScroll", 0, 0, 1080, SheetLayout.ScreenHeight, 1900);
        s.AddLabel("Equipment", 40, 20, 600, 70, 52, Style.Title);                 // label 0
        s.AddLabel("Coins", 40, 110, 600, 50, 36, Style.Heading);                   // 1
        string[] coins = ["CP", "SP", "EP", "GP", "PP"];
        for (int i = 0; i < coins.Length; i++)                                       // 2-6
        {
            // Columns 202 apart and 190 wide leave 12 between them; PP, the last, runs from 848 to
            // 1038. The caption is also part of the widget name, as in coinGP, so changing it
            // renames the field.
            s.AddCaptioned(coins[i], "coin" + coins[i], "", 40 + i * 202, 160, 190, true, 9, 42, 90, TextAlign.Center);
        }
        s.AddLabel("Load", 40, 320, 600, 50, 36, Style.Heading);                    // 7
        s.AddCaptioned("Weight carried", "weightCarried", "", 40, 370, 490, false, 12); // 8
        s.AddCaptioned("Capacity", "carryCapacity", "", 550, 370, 490, false, 12);     // 9
        s.AddLabel("Attuned items", 40, 530, 600, 50, 36, Style.Heading);           // 10
        for (int i = 0; i < 3; i++)                                                  // 11-13
        {
            s.AddCaptioned("Item " + (i + 1), "attunedItem" + i, "", 40, 580 + i * 140, 1000, false, 60);
        }
        s.AddLabel("Inventory", 40, 1010, 600, 50, 36, Style.Heading);              // 14
        s.AddButton("abrirEditarTextoEquipo", "Edit", 840, 1000, 200, 70, Style.Tab, 32); // 15
        s.AddLabel("Everything you carry, one thing a line.", 40, 1060, 800, 40, 28, Style.Muted); // 16
        // The box ends at 1880, 20 short of the scroll's 1900, so a taller box needs a taller
        // scroll.
        LongText(s, "equipmentBox", "equipmentText", 20, 1100, 1040, 780, 36);          // 17
        return screen;
    }

    /// <summary>A long text in a card of its own that scrolls, never shrinking its text; a tap opens its editor.</summary>
    public static Label LongText(Widget parent, string box, string label, float x, float y, float w, float h, float size)
    {
        // Content starts exactly as high as the card, so an empty text has nothing to scroll. The
        // label is inset 30 at the sides and 20 above and below: for the inventory, 980 by 740 in
        // a card of 1040 by 780.
        var view = parent.Add(new ScrollView { Name = box, Rect = new Rect(x, y, w, h), Style = Style.Card, ContentHeight = h });
        var text = view.AddLabel("", 30, 20, w - 60, h - 40, size, Style.Body, TextAlign.Left, label);
        text.Wrap = true;
        text.Grow = true;
        return text;
    }
}

/// <summary>Personality, appearance, allegiance and two long texts: traits (label 20) and features (label 22).</summary>
public static class MiscScreenLayout
{
    public static Panel Build(Widget screens)
    {
        var screen = screens.AddPanel("canvasMisc", 0, 0, 1080, SheetLayout.ScreenHeight, Style.Screen);
        var s = screen.AddScroll("miscScroll", 0, 0, 1080, SheetLayout.ScreenHeight, 3000);
        s.AddLabel("Details", 40, 20, 600, 70, 52, Style.Title);                    // label 0
        s.AddLabel("Personality", 40, 110, 600, 50, 36, Style.Heading);             // 1
        string[] personality = ["Personality traits", "Ideals", "Bonds", "Flaws"];
        // Only spaces are dropped to make the names, so "Personality traits" becomes
        // miscPersonalitytraits, with a small t.
        for (int i = 0; i < personality.Length; i++)                                 // 2-5
        {
            // A line of the file each, which nothing downstream bounds: room for a few sentences.
            s.AddCaptioned(personality[i], "misc" + personality[i].Replace(" ", "", StringComparison.Ordinal), "", 40, 160 + i * 140, 1000, false, 1000);
        }
        s.AddLabel("Appearance", 40, 730, 600, 50, 36, Style.Heading);              // 6
        string[] looks = ["Age", "Height", "Weight", "Eyes", "Skin", "Hair"];
        for (int i = 0; i < looks.Length; i++)                                       // 7-12
        {
            // Fills three columns row by row: Skin, at index 4, has remainder 1 and quotient 1, so
            // it lands at x 380 and y 920.
            s.AddCaptioned(looks[i], "misc" + looks[i], "", 40 + (i % 3) * 340, 780 + (i / 3) * 140, 320, false, 20);
        }
        s.AddLabel("Allegiance", 40, 1070, 600, 50, 36, Style.Heading);             // 13
        s.AddCaptioned("Deity", "miscDeity", "", 40, 1120, 490, false, 80);          // 14
        s.AddCaptioned("Allies and organizations", "miscAllies", "", 550, 1120, 490, false, 300); // 15
        s.AddCaptioned("Background feature", "miscBackgroundFeature", "", 40, 1260, 1000, false, 300); // 16
        s.AddLabel("Traits and languages", 40, 1410, 700, 50, 36, Style.Heading);   // 17
        s.AddLabel("Racial traits, languages and the like.", 40, 1460, 780, 40, 28, Style.Muted); // 18
        s.AddButton("abrirEditarTextoMisc20", "Edit", 840, 1400, 200, 70, Style.Tab, 32); // 19
        EquipmentScreenLayout.LongText(s, "traitsBox", "traitsText", 20, 1500, 1040, 660, 34); // 20
        s.AddLabel("Features and proficiencies", 40, 2180, 760, 50, 36, Style.Heading); // 21
        EquipmentScreenLayout.LongText(s, "featuresBox", "featuresText", 20, 2240, 1040, 720, 34); // 22
        // Added after label 22, so its caption does not shift featuresText. Placed before the
        // text, as the other Edit button is, it would push that text to 23.
        s.AddButton("abrirEditarTextoMisc22", "Edit", 840, 2170, 200, 70, Style.Tab, 32);
        return screen;
    }
}

/// <summary>The notes screen: one long text (label 1); it has no short fields, so nothing typed here is left unsaved.</summary>
public static class NotesScreenLayout
{
    public static Panel Build(Widget screens)
    {
        var screen = screens.AddPanel("canvasNote", 0, 0, 1080, SheetLayout.ScreenHeight, Style.Screen);
        screen.AddLabel("Notes", 40, 20, 600, 70, 52, Style.Title);                 // label 0
        // The 140 is the 120 above the box plus a margin of 20 below it. This text has to come
        // straight after the title to be label 1, so the Edit button follows it.
        EquipmentScreenLayout.LongText(screen, "notesBox", "notesText", 20, 120, 1040, SheetLayout.ScreenHeight - 140, 36); // 1
        screen.AddButton("abrirEditarTextoNote", "Edit", 840, 20, 200, 70, Style.Tab, 32);
        return screen;
    }
}
