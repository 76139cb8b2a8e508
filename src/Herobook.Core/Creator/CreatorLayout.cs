/*
 * Builds the whole widget tree of the guided creator once, up front, and leaves filling it and
 * switching between its panels to other code. Build adds one hidden frame and hangs the race,
 * class and ability screens on it. The class panels are generated: Recipe and Extras yield a
 * class's items in order, ClassDetails turns them into widgets and numbers the lists as it goes,
 * and Plan works out the same numbers without building anything. Recipe, Extras and Plan therefore
 * have to change together, because ClassListName turns those numbers into the names the lists are
 * found by.
 */
using System.Globalization;
using Herobook.Ui;

namespace Herobook.Creator;

/// <summary>The guided creator's panels: a frame with the step indicator, then the race list, the race details
/// with one panel per subrace, the class list, the class details with one panel per class, and the ability
/// scores with their three method panels. Label and list orders inside each panel are the ones the creator
/// reads by position, so every panel puts its position-bound labels first.</summary>
public static class CreatorLayout
{
    /// <summary>
    /// The content band runs from y 300 to 1700, so it is 1400 high. The 120-high buttons start 40
    /// below it and end at 1860, inside the 1920-high frame.
    /// </summary>
    public const float Top = 300, Bottom = 1700, ButtonsY = 1740;
    public static readonly string[] StepNames = ["Race", "Class", "Ability scores"];
    /// <summary>
    /// Runs parallel to CreatorContent.RaceSections, eight entries in the same order, so heading i
    /// belongs to the text Race returns at i.
    /// </summary>
    public static readonly string[] RaceHeadings = ["Introduction", "Ability score increase", "Age", "Alignment", "Size", "Speed", "Languages", "Racial traits"];
    /// <summary>
    /// Runs parallel to CreatorContent.ClassSections in the same way, with five entries.
    /// </summary>
    public static readonly string[] ClassHeadings = ["Introduction", "Hit points", "Proficiencies", "Starting equipment", "Class features"];
    /// <summary>
    /// The prompt takes index 0, so ability k of Rules.Abilities.Names is option k + 1. The other
    /// lists that open with a prompt are shifted by one too.
    /// </summary>
    public static readonly string[] AbilityOptions = ["Choose an ability", .. Rules.Abilities.Names];
    public static readonly string[] SkillOptions = ["Choose a skill", .. Rules.Skills.All.Select(s => s.Name)];
    public static readonly string[] Methods = ["Choose a method", "Standard array", "Rolling", "Point buy"];
    /// <summary>
    /// These are panel names and also the prefixes of the score labels inside each panel, as
    /// MethodPanel builds them, so changing one renames those labels too.
    /// </summary>
    public const string StandardPanel = "canvasCreadorAbilityStanArray", RollPanel = "canvasCreadorAbilityManual", BuyPanel = "canvasCreadorAbilityCompra";

    /// <summary>
    /// The screens are added in the order the player meets them. Of these, only the race list is
    /// added without shown: false, so it is the one in view when the frame is first shown.
    /// </summary>
    public static void Build(Widget root)
    {
        var frame = root.AddPanel("canvasCreadorPersonaje", 0, 0, 1080, 1920, Style.Screen, shown: false);
        for (int i = 0; i < StepNames.Length; i++)
        {
            // Cards are 320 wide and 340 apart: they start at x 40, 380 and 720, and the last ends
            // at 1040, which leaves the same 40 margin on both sides. A fourth step would not fit
            // at this width.
            var step = frame.AddPanel("creatorStep" + i, 40 + i * 340, 40, 320, 90, Style.Card);
            step.AddLabel((i + 1).ToString(CultureInfo.InvariantCulture) + "  " + StepNames[i], 0, 0, 320, 90, 36, Style.Muted, TextAlign.Center);
        }
        // Title and hint start empty and carry names so that each step can set its own wording;
        // shrinking keeps a long one on its fixed-height line.
        frame.AddLabel("", 40, 160, 1000, 80, 56, Style.Title, TextAlign.Left, "creatorTitle").ShrinkToFit = true;
        frame.AddLabel("", 40, 236, 1000, 44, 28, Style.Muted, TextAlign.Left, "creatorHint").ShrinkToFit = true;

        RaceList(frame);
        RaceDetails(frame);
        ClassList(frame);
        ClassDetails(frame);
        AbilityScores(frame);
    }

    /// <summary>A list with its caption above it, naming what the list is for.</summary>
    private static Dropdown CaptionedList(Widget parent, string caption, string name, IEnumerable<string> options, float x, float y, float w)
    {
        // The caption is a label of the parent like any other, so it shifts the position of labels
        // added after it. That is why the list screens call this after their description column.
        // Caption and list together take 134: the list starts 44 down and is 90 high.
        parent.AddLabel(caption, x + 6, y, w, 40, 30, Style.Caption);
        var d = parent.Add(new Dropdown { Name = name, Rect = new Rect(x, y + 44, w, 90), FontSize = 40 });
        d.SetOptions(options);
        return d;
    }

    /// <summary>Headings and texts one under the other in a scrolling column: the texts never shrink.</summary>
    private static Panel DescriptionColumn(Widget parent, string scroll, string stack, string[] headings, float y, float h)
    {
        var view = parent.AddScroll(scroll, 20, y, 1040, h, h);
        var column = view.AddPanel(stack, 0, 0, 1040, h);
        // Stack places the children one under the other with this gap, which is why the labels
        // below all pass y 0.
        column.Stack = 18;
        foreach (var heading in headings)
        {
            column.AddLabel(heading, 30, 0, 980, 50, 36, Style.Heading);
            // Each heading adds exactly two labels, so heading i is label 2i and its text is 2i +
            // 1. An extra label in this loop would move every text the creator reads by position.
            var text = column.AddLabel(CreatorTables.Placeholder, 30, 0, 980, 44, 34, Style.Body);
            text.Wrap = true;
            // The height of 44 is only a start; the label grows with its wrapped text and the
            // column scrolls.
            text.Grow = true;
        }
        return column;
    }

    /// <summary>
    /// The parameters name the back button first, but Answers receives the next button first and
    /// the back button second. Keep that order when editing: both are plain buttons, so the
    /// compiler would not notice a swap.
    /// </summary>
    private static void NextAndBack(Panel panel, string back, string backCaption, string next, string nextCaption)
    {
        panel.Answers(panel.AddButton(next, nextCaption, 560, ButtonsY, 460, 120, Style.Primary, 44),
            panel.AddButton(back, backCaption, 60, ButtonsY, 460, 120, Style.Tab, 42));
    }

    private static void RaceList(Panel frame)
    {
        var list = frame.AddPanel("canvasCreadorSelecionarRaza", 0, 0, 1080, 1920);
        // The description labels come first, so that they are the panel's labels 0-15 (texts at 1, 3, ..., 15).
        DescriptionColumn(list, "raceScroll", "padreCrearRaza", RaceHeadings, Top + 150, Bottom - Top - 150);
        // Added after the sixteen description labels, so its caption becomes label 16 and leaves
        // their positions alone, although it is drawn above them. It fills y 300 to 434, and the
        // descriptions start at 450.
        CaptionedList(list, "Race", "creadorSeleccionaRaza", ["Choose a race", .. CreatorTables.Races.Select(r => r.Caption)], 40, Top, 1000);
        NextAndBack(list, "atrasRaza1", "Cancel", "siguienteSelecconRaza1", "Next");
    }

    /// <summary>
    /// The details panel holds only the two buttons. The panels per race are its siblings in the
    /// frame, not its children, so a race's panel has to be shown and hidden separately from it.
    /// </summary>
    private static void RaceDetails(Panel frame)
    {
        var details = frame.AddPanel("canvasCreadorSelecionarRaza2", 0, 0, 1080, 1920, Style.Default, shown: false);
        NextAndBack(details, "atrasRaza2", "Back", "siguienteSelecconRaza2", "Next");
        foreach (var key in CreatorTables.RacePanels)
        {
            // First throws if no race names this panel, so each entry of RacePanels needs a race
            // in CreatorTables.Races. If several share a panel, the earliest one decides the
            // languages offered.
            string[] languages = ["Choose a language", .. CreatorTables.LanguagesFor(CreatorTables.Races.First(r => r.Panel == key))];
            var p = frame.AddPanel(key, 0, Top, 1080, Bottom - Top, Style.Default, shown: false);
            float y = 0;
            // Adds a list at the running y and moves y on by 170, the 134 a captioned list takes
            // plus a gap of 36. The calls below thus set both the order on screen and the order of
            // the lists in the panel.
            void List(string caption, string name, IEnumerable<string> options)
            {
                CaptionedList(p, caption, name, options, 40, y, 1000);
                y += 170;
            }
            switch (key)
            {
                case "canvasCreadorDragonborn":
                    List("Draconic ancestry (your breath weapon's damage)", "ancestroDragonborn", Options("Choose an ancestry", CreatorTables.AncestryCaptions));
                    break;
                case "canvasCreadorDwarfHill":
                case "canvasCreadorDwarfMountain":
                    // The suffix is what follows the common prefix of the panel name, so
                    // canvasCreadorDwarfHill gives herramientaDwarfHill and the two dwarf panels
                    // get distinct list names.
                    List("Tool proficiency", "herramienta" + key["canvasCreador".Length..], Options("Choose a tool", CreatorTables.DwarfTools));
                    break;
                case "canvasCreadorElfHigh":
                    List("Cantrip from the wizard's list", "cantripElfHigh", Options("Choose a cantrip", CreatorTables.Cantrips.Select(c => c.Title)));
                    List("Extra language", "idiomaElfHigh", languages);
                    break;
                // Five lists make this the tallest race panel: they use 850 of the 1400 available,
                // and the problem label follows at y 850.
                case "canvasCreadorHalfElf":
                    List("First +1 (not Charisma, which already rises by 2)", "habilidad1HalfElf", AbilityOptions);
                    List("Second +1", "habilidad2HalfElf", AbilityOptions);
                    List("First skill", "skill1HalfElf", SkillOptions);
                    List("Second skill", "skill2HalfElf", SkillOptions);
                    List("Extra language", "idiomaHalfElf", languages);
                    break;
                case "canvasCreadorHuman":
                    List("Extra language", "idiomaHuman", languages);
                    break;
                // The language comes before the skill here, while the half-elf's skills come
                // before the language. Code that reads the lists by position depends on each
                // panel's own order.
                case "canvasCreadorHumanVariant":
                    List("First +1", "habilidad1HumanVariant", AbilityOptions);
                    List("Second +1", "habilidad2HumanVariant", AbilityOptions);
                    List("Extra language", "idiomaHumanVariant", languages);
                    List("Skill", "skillHumanVariant", SkillOptions);
                    break;
                // Takes in each panel not named above, so a new race with choices needs its own
                // case or the player is told there are none. The 130 keeps the problem label clear
                // of the 120-high text.
                default:
                    p.AddLabel("This race has no choices to make. Next goes on to your class.", 40, y, 1000, 120, 38, Style.Body).Wrap = true;
                    y += 130;
                    break;
            }
            // Empty until there is something to report, and placed under whatever the case added.
            // The name is cut by prefix length alone: the prefix itself is not checked, and a
            // shorter key would throw.
            p.AddLabel("", 40, y, 1000, 60, 32, Style.Danger, TextAlign.Left, "problem" + key["canvasCreador".Length..]);
        }
    }

    private static string[] Options(string placeholder, IEnumerable<string> options) => [placeholder, .. options];

    private static void ClassList(Panel frame)
    {
        var list = frame.AddPanel("canvasCreadorSelecionarClase", 0, 0, 1080, 1920, Style.Default, shown: false);
        // Description labels first: the class list's labels 0-9, texts at 1, 3, 5, 7, 9.
        DescriptionColumn(list, "classScroll", "padreCrearClase", ClassHeadings, Top + 150, Bottom - Top - 150);
        // Its caption becomes label 10, after the five heading-and-text pairs.
        CaptionedList(list, "Class", "creadorSeleccionaClase", ["Choose a class", .. CreatorTables.Classes.Select(c => c.Caption)], 40, Top, 1000);
        NextAndBack(list, "atrasClase", "Back", "siguienteSeleccionarClase1", "Next");
    }

    /// <summary>
    /// One entry of a class panel. The switch in ClassDetails has no default case, so a new kind of
    /// item without a case there would silently draw nothing.
    /// </summary>
    private abstract record Item;
    /// <summary>
    /// Pair is an index into the class's Pairs, so Recipe may only use numbers that class has;
    /// Rogue and Wizard go up to 3 and need four pairs. A number too high throws while the panels
    /// are being built.
    /// </summary>
    private sealed record PairItem(int Pair) : Item;
    /// <summary>
    /// The only kind of item that uses up a list number. Pairs, notes and checks can be added
    /// between lists without renumbering them.
    /// </summary>
    private sealed record ListItem(string Caption, string[] Options) : Item;
    private sealed record NoteItem(string Text, Style Style) : Item;
    private sealed record CheckItem(string Name, string Caption) : Item;

    /// <summary>
    /// The number n counts from 1 and appears only in the caption; the list's own number comes from
    /// its place in the panel.
    /// </summary>
    private static ListItem Skill(CharacterClass c, int n) => new("Skill " + n, ["Choose a skill", .. c.Skills]);

    /// <summary>What each class panel holds after its first seven labels, in order: heading-and-text pairs
    /// (two labels), lists with their captions (one label), notes (one label).</summary>
    private static Item[] Recipe(CharacterClass c)
    {
        // The opening shared by every class except Bard, which puts its instruments before its
        // skills. It makes the two skill lists numbers 0 and 1.
        var two = new Item[] { new PairItem(0), Skill(c, 1), Skill(c, 2) };
        // The order of the lists here decides their numbers. For Ranger the three skills are 0 to
        // 2, favored enemy is 3 and favored terrain 4, so the lists from Extras start at 5. For
        // Bard the instruments are 0 to 2 and the skills 3 to 5. Inserting a list renumbers those
        // after it, those from Extras included.
        return c.Key switch
        {
            "Bard" =>
            [
                new PairItem(0), new NoteItem("Musical instruments", Style.Heading),
                new ListItem("Instrument 1", ["Choose an instrument", .. CreatorTables.Instruments]),
                new ListItem("Instrument 2", ["Choose an instrument", .. CreatorTables.Instruments]),
                new ListItem("Instrument 3", ["Choose an instrument", .. CreatorTables.Instruments]),
                new NoteItem("Skills", Style.Heading), Skill(c, 1), Skill(c, 2), Skill(c, 3), new PairItem(1),
            ],
            "Fighter" => [.. two, new PairItem(1), new ListItem("Fighting style", ["Choose a style", .. CreatorTables.FightingStyles]), new PairItem(2)],
            "Monk" =>
            [
                .. two, new ListItem("Artisan's tool or musical instrument", ["Choose a tool or instrument", .. CreatorTables.ArtisanTools, .. CreatorTables.Instruments]),
                new PairItem(1), new PairItem(2),
            ],
            "Ranger" =>
            [
                .. two, Skill(c, 3), new PairItem(1), new ListItem("Favored enemy", ["Choose an enemy", .. CreatorTables.FavoredEnemies]),
                new PairItem(2), new ListItem("Favored terrain", ["Choose a terrain", .. CreatorTables.FavoredTerrains]),
            ],
            "Rogue" =>
            [
                .. two, Skill(c, 3), Skill(c, 4), new PairItem(1),
                new ListItem("Expertise 1", ["Choose an expertise", .. CreatorTables.Expertise]),
                new ListItem("Expertise 2", ["Choose an expertise", .. CreatorTables.Expertise]),
                new PairItem(2), new PairItem(3),
            ],
            "Sorcerer" => [.. two, new PairItem(1), new PairItem(2), new ListItem("Sorcerous origin", ["Choose an origin", .. CreatorTables.SorcerousOrigins])],
            "Warlock" =>
            [
                .. two, new PairItem(1), new NoteItem("Hit points at 1st level", Style.Heading),
                new NoteItem("The number in the hit-point box goes into your features too.", Style.Muted), new PairItem(2),
            ],
            "Wizard" => [.. two, new PairItem(1), new PairItem(2), new PairItem(3)],
            _ => [.. two, new PairItem(1), new PairItem(2)],
        };
    }

    private static void ClassDetails(Panel frame)
    {
        var details = frame.AddPanel("canvasCreadorSelecionarClase2", 0, 0, 1080, 1920, Style.Default, shown: false);
        NextAndBack(details, "atrasClase2", "Back", "siguienteSeleccionarClase2", "Next");
        for (int i = 0; i < CreatorTables.Classes.Length; i++)
        {
            var c = CreatorTables.Classes[i];
            // One scrolling view per class, all in the same place and all inactive, so the chosen
            // class's view has to be switched on by its Panel name. The content sits in an inner
            // panel because that is what does the stacking.
            var view = frame.Add(new ScrollView { Name = c.Panel, Rect = new Rect(0, Top, 1080, Bottom - Top), ActiveSelf = false });
            var p = view.AddPanel("", 0, 0, 1080, Bottom - Top);
            p.Stack = 14;
            // Labels 0-6.
            p.AddLabel(c.Caption, 40, 0, 1000, 70, 48, Style.Title);
            p.AddLabel("Your first-level choices", 40, 0, 1000, 44, 30, Style.Muted);
            p.AddLabel("Hit points", 40, 0, 1000, 50, 36, Style.Heading);
            // Field and button share this row panel because direct children of the stack would be
            // placed one under the other.
            var hp = p.AddPanel("", 0, 0, 1080, 110);
            // The value follows from the class; the player reads it here rather than typing it.
            hp.AddField("vida" + c.Key, "d" + c.HitDie.ToString(CultureInfo.InvariantCulture), 40, 0, 300, 100, false, 20, 48, TextAlign.Center).Interactable = false;
            // Named by the class's position in CreatorTables.Classes, unlike the field, which is
            // named by its key. Reordering the classes therefore changes which class a button name
            // belongs to.
            hp.AddButton("lanzarDadoClase" + i.ToString(CultureInfo.InvariantCulture), "d" + c.HitDie.ToString(CultureInfo.InvariantCulture) + " at its maximum",
                370, 0, 460, 100, Style.Tab, 40);
            p.AddLabel("At 1st level you take the die's maximum; your Constitution modifier is added once your scores are set.", 40, 0, 1000, 44, 28, Style.Muted).Wrap = true;
            p.AddLabel("Choices", 40, 0, 1000, 50, 36, Style.Heading);
            // A skill list of 18 entries is taken to mean any skill. The 18 is written out rather
            // than read from Rules.Skills.All, so the two have to agree.
            p.AddLabel("Pick " + c.SkillCount.ToString(CultureInfo.InvariantCulture) + " different skills" + (c.Skills.Length == 18 ? " (any)." : " from the class's list."),
                40, 0, 1000, 44, 28, Style.Muted);
            // Counts lists only and runs on from Recipe into Extras without restarting. Plan
            // relies on exactly this numbering.
            int list = 0;
            foreach (var item in Recipe(c).Concat(Extras(c)))
            {
                switch (item)
                {
                    case PairItem pair:
                        p.AddLabel(c.Pairs[pair.Pair], 40, 0, 1000, 50, 34, Style.Heading);
                        // Starts empty, to be filled with the pair's text, and grows to fit it.
                        var text = p.AddLabel("", 40, 0, 1000, 44, 32, Style.Body);
                        text.Wrap = true;
                        text.Grow = true;
                        break;
                    case ListItem l:
                        // The row makes caption and dropdown a single child of the stack; its 134
                        // is the height CaptionedList needs.
                        var row = p.AddPanel("", 0, 0, 1080, 134);
                        CaptionedList(row, l.Caption, ClassListName(c, list++), l.Options, 40, 0, 1000);
                        break;
                    case NoteItem n:
                        var note = p.AddLabel(n.Text, 40, 0, 1000, 50, n.Style == Style.Heading ? 36 : 28, n.Style);
                        note.Wrap = true;
                        note.Grow = true;
                        break;
                    case CheckItem check:
                        // Ticked from the start, so the equipment counts as taken unless the
                        // player clears it.
                        p.AddCheck(check.Name, check.Caption, 40, 0, 1000, 90, 36).IsOn = true;
                        break;
                }
            }
        }
    }

    /// <summary>Where each kind of choice stands among a class panel's lists, by list number.</summary>
    public sealed record PanelPlan(int FirstLevelLists, int? Subclass, int[] Cantrips, int[] Spells, int[] Kit);

    /// <summary>The numbers of a class panel's lists by what they choose, in the order Extras adds them after the
    /// first-level lists.</summary>
    public static PanelPlan Plan(CharacterClass c)
    {
        // The number n is the next free list number throughout this method. The steps that move it
        // on must stay in the order Extras yields: subclass, cantrips, spells, kit.
        int n = Recipe(c).Count(i => i is ListItem);
        int first = n;
        // Uses the current number and then moves on. Null means the class has no subclass list and
        // no number is used up.
        int? subclass = FirstLevel.Subclasses.ContainsKey(c.Key) ? n++ : null;
        var caster = FirstLevel.CasterOf(c.Key);
        // Hands out the next count numbers and moves n past them; a count of 0 gives an empty
        // array. With two first-level lists, a subclass, 4 cantrips and 2 spells, the subclass is
        // 2, the cantrips are 3 to 6, the spells 7 and 8, and the kit starts at 9.
        int[] Take(int count)
        {
            var lists = Enumerable.Range(n, count).ToArray();
            n += count;
            return lists;
        }
        var cantrips = Take(caster?.Cantrips ?? 0);
        var spells = Take(caster?.Spells ?? 0);
        var kit = Take(StartingKit.For(c.Key).Choices.Length);
        return new PanelPlan(first, subclass, cantrips, spells, kit);
    }

    public static string KitCheckName(CharacterClass c) => "equipo" + c.Key;

    /// <summary>
    /// Stands at index 0 in place of the prompt in the optional prepared-spell lists, so leaving
    /// such a list alone is a valid answer and the real spells still start at 1.
    /// </summary>
    public const string NoSpell = "No spell";

    /// <summary>The spells a class may pick at first level; a warlock's patron may add to them.</summary>
    public static IEnumerable<string> FirstLevelSpellNames(CharacterClass c) =>
        ClassSpells.FirstLevel(c.Key).Select(s => s.Name)
            .Concat(FirstLevel.Subclasses.TryGetValue(c.Key, out var sub) ? sub.Options.SelectMany(o => o.ExtraSpells) : [])
            .Distinct();

    /// <summary>What the creator adds to each class panel after the first-level choices: the subclass, the spells,
    /// the starting equipment.</summary>
    private static IEnumerable<Item> Extras(CharacterClass c)
    {
        // The same test as in Plan. If one of the two changed alone, every later number in the
        // plan would point at the wrong list.
        if (FirstLevel.Subclasses.TryGetValue(c.Key, out var sub))
        {
            yield return new ListItem(sub.Caption, ["Choose one", .. sub.Options.Select(o => o.Name)]);
        }
        if (FirstLevel.CasterOf(c.Key) is { } caster)
        {
            yield return new NoteItem("Spells", Style.Heading);
            // The last arm here serves Prepared, while the last arm of the caption switch below
            // serves Known. A new SpellPick value would get the wording of two different kinds
            // unless both switches are extended.
            yield return new NoteItem(caster.Pick switch
            {
                SpellPick.Known => "Pick " + Count(caster.Cantrips) + " different cantrips and the " + Count(caster.Spells) + " 1st-level spells you know.",
                SpellPick.Spellbook => "Pick " + Count(caster.Cantrips) + " different cantrips and the " + Count(caster.Spells)
                    + " 1st-level spells of your spellbook. You prepare your Intelligence modifier + 1 of them, from the first down.",
                _ => "Pick " + Count(caster.Cantrips) + " different cantrips. You prepare your Wisdom modifier + 1 spells each day from the whole list: pick the first ones here, from the first down.",
            }, Style.Muted);
            var cantrips = ClassSpells.Cantrips(c.Key).Select(s => s.Name).ToArray();
            for (int i = 0; i < caster.Cantrips; i++)
            {
                yield return new ListItem("Cantrip " + Count(i + 1), ["Choose a cantrip", .. cantrips]);
            }
            // Every spell list of the class offers the same names. They include the extra spells
            // of all its subclass options, because the panel is built before the player has chosen
            // one.
            var spells = FirstLevelSpellNames(c).ToArray();
            for (int i = 0; i < caster.Spells; i++)
            {
                string caption = caster.Pick switch
                {
                    SpellPick.Spellbook => "Spellbook spell ",
                    SpellPick.Prepared => "Prepared spell ",
                    _ => "1st-level spell ",
                };
                // A preparing class may have more lists than spells to prepare, since the number
                // depends on Wisdom. With a modifier of +2 it prepares 3, so the lists after the
                // third can stay on No spell. The first list still asks for a choice.
                bool optional = caster.Pick == SpellPick.Prepared && i > 0;
                yield return new ListItem(caption + Count(i + 1) + (optional ? " (if you prepare that many)" : ""), [optional ? NoSpell : "Choose a spell", .. spells]);
            }
        }
        var kit = StartingKit.For(c.Key);
        // A kit without choices adds nothing at all, neither heading nor checkbox, even if it has
        // fixed items. Plan agrees, because its Kit array is then empty.
        if (kit.Choices.Length > 0)
        {
            yield return new NoteItem("Starting equipment", Style.Heading);
            yield return new CheckItem(KitCheckName(c), "Take the class's starting equipment");
            yield return new NoteItem(kit.Fixed.Length > 0 ? "You also get: " + string.Join(", ", kit.Fixed.Select(ItemText)) + "." : "Pick one of each.", Style.Muted);
            // One list per choice in the kit's own order, so entry j of the plan's Kit is the list
            // for Choices[j].
            foreach (var choice in kit.Choices)
            {
                yield return new ListItem(choice.Caption, ["Choose one", .. choice.Options.Select(o => o.Caption)]);
            }
        }
    }

    /// <summary>An item as the inventory names it: "Handaxe (2)", "Leather armor".</summary>
    public static string ItemText(KitItem item)
    {
        // True for body armor whose name does not already say it is armor. "Leather" becomes
        // "Leather armor", while "Chain mail", "Breastplate" and "Chain shirt" stay as they are. A
        // shield, or an item that ArmorNamed does not find, fails the pattern and keeps its name.
        bool bareArmor = StartingKit.ArmorNamed(item.Name) is { Kind: not ArmorKind.Shield }
            && !new[] { "mail", "plate", "shirt" }.Any(w => item.Name.Contains(w, StringComparison.OrdinalIgnoreCase));
        string name = bareArmor ? item.Name + " armor" : item.Name;
        return item.Count > 1 ? name + " (" + Count(item.Count) + ")" : name;
    }

    private static string Count(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Turns a list number into the widget's name, so number 2 for Fighter, its fighting style, is
    /// lista2Fighter. Numbers from Plan must go through here to reach the lists ClassDetails made.
    /// </summary>
    public static string ClassListName(CharacterClass c, int list) => "lista" + list.ToString(CultureInfo.InvariantCulture) + c.Key;

    private static void AbilityScores(Panel frame)
    {
        var step = frame.AddPanel("canvasCreadorAbillity", 0, 0, 1080, 1920, Style.Default, shown: false);
        CaptionedList(step, "Method", "seleccionarAbilityScore", Methods, 40, Top, 1000);
        step.Answers(step.AddButton("siguienteAbilityScore", "Finish", 560, ButtonsY, 460, 120, Style.Primary, 44),
            step.AddButton("atrasAbilityScore", "Back", 60, ButtonsY, 460, 120, Style.Tab, 42));
        MethodPanel(step, StandardPanel, "seleccionarStandarArray", ["--", .. CreatorTables.StandardArray.Select(v => v.ToString(CultureInfo.InvariantCulture))]);
        // The rolled values do not exist yet, so these lists hold only the empty mark until their
        // options are set again after a roll.
        var roll = MethodPanel(step, RollPanel, "seleccionarManual", ["--"]);
        roll.AddButton("lanzarAbilitarManual", "Roll 4d6 six times", 40, 1000, 500, 110, Style.Primary, 40);
        for (int k = 0; k < 6; k++)
        {
            // Two rows of three, to the right of the roll button, which ends at x 540. For k = 4
            // the column is 1 and the row is 1, giving x 730 and y 1060.
            roll.AddLabel("--", 580 + (k % 3) * 150, 990 + (k / 3) * 70, 140, 64, 40, Style.Big, TextAlign.Center, "rolled" + k.ToString(CultureInfo.InvariantCulture));
        }
        // The scores 8 to 15. Unlike the other two methods there is no empty mark in front, so
        // option 0 is already a score and option i stands for 8 + i.
        var buy = MethodPanel(step, BuyPanel, "seleccionarPagoPuntos", [.. Enumerable.Range(8, 8).Select(v => v.ToString(CultureInfo.InvariantCulture))]);
        buy.AddLabel("Points left", 40, 1010, 400, 60, 40, Style.Heading);
        buy.AddLabel(CreatorTables.PointBudget.ToString(CultureInfo.InvariantCulture), 440, 990, 300, 100, 72, Style.Big, TextAlign.Left, "puntosRestantes");
        // Belongs to the step rather than to one method, so all three share it. It starts at 1590,
        // just under the lowest rolled number, which ends at 1584, and stops 10 above the buttons.
        var problem = step.AddLabel("", 40, 1590, 1000, 140, 34, Style.Danger, TextAlign.Left, "problemScores");
        problem.Wrap = true;
    }

    /// <summary>Six rows, one per ability: name, value list, racial increase, chosen value, total and modifier.</summary>
    private static Panel MethodPanel(Panel step, string name, string listPrefix, string[] options)
    {
        var p = step.AddPanel(name, 0, Top + 160, 1080, 1200, Style.Default, shown: false);
        string[] captions = ["Ability", "Value", "Race", "Chosen", "Total", "Mod"];
        // The left edges of the columns, one per caption. The rows below repeat these numbers as
        // literals, so moving a column means changing both places.
        float[] xs = [40, 270, 520, 650, 790, 930];
        for (int i = 0; i < captions.Length; i++)
        {
            p.AddLabel(captions[i], xs[i], 0, 130, 44, 28, Style.Muted, i == 0 ? TextAlign.Left : TextAlign.Center);
        }
        for (int k = 0; k < 6; k++)
        {
            string n = k.ToString(CultureInfo.InvariantCulture);
            // Rows are 150 apart, and the last ends at 60 + 750 + 110 = 920. The roll and
            // point-buy controls start at 990 or lower for that reason.
            float y = 60 + k * 150;
            p.AddLabel(Rules.Abilities.Names[k], 40, y, 230, 110, 38, Style.Body);
            var list = p.Add(new Dropdown { Name = listPrefix + n, Rect = new Rect(270, y + 10, 230, 90), FontSize = 40 });
            list.SetOptions(options);
            // The panel's name in front keeps the labels of the three methods apart, as in
            // canvasCreadorAbilityCompraTotal3; the digit is the ability's index from 0, as in
            // Rules.Abilities.Names.
            p.AddLabel("+0", 520, y, 130, 110, 40, Style.Value, TextAlign.Center, name + "Race" + n);
            p.AddLabel("--", 650, y, 140, 110, 40, Style.Value, TextAlign.Center, name + "Chosen" + n);
            p.AddLabel("--", 790, y, 140, 110, 48, Style.Big, TextAlign.Center, name + "Total" + n);
            p.AddLabel("--", 930, y, 130, 110, 40, Style.Value, TextAlign.Center, name + "Mod" + n);
        }
        return p;
    }
}
