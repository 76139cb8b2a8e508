using Herobook.Chat;
using Herobook.Rules;
using Herobook.Ui;

namespace Herobook.Sheet;

/// <summary>The character sheet: its top bar, the eight screens, the tab bar and the dialogs over it. It keeps what
/// it builds and the ordered lists that the character file, the summary and the rules read, each found once: the
/// file's line order is exactly the order of these lists.</summary>
public sealed class SheetScreen
{
    public SheetScreen(Widget root)
    {
        Panel = root.AddPanel("canvasPersonaje", 0, 0, 1080, 1920, Style.Screen, shown: false);
        TopBar = new TopBar(Panel);

        var screens = Panel.AddPanel("sheetScreens", 0, SheetLayout.TopBar, 1080, SheetLayout.ScreenHeight);
        Ability = AbilityScreenLayout.Build(screens);
        Skills = SkillsScreenLayout.Build(screens);
        Attacks = AttacksScreenLayout.Build(screens);
        Spells = SpellsScreenLayout.Build(screens);
        Equipment = EquipmentScreenLayout.Build(screens);
        Misc = MiscScreenLayout.Build(screens);
        Notes = NotesScreenLayout.Build(screens);
        Dice = DiceScreenLayout.Build(screens);
        ChatLayout.Build(screens);
        ChatPrompt = screens.Find<Panel>("canvasCrearChat")!;
        Chat = screens.Find<Panel>("canvasChat")!;
        Notice = SheetLayout.NoticeStrip(Panel, "sheetNotice");

        var bar = Panel.AddPanel("sheetTabBar", 0, 1920 - SheetLayout.TabBar, 1080, SheetLayout.TabBar, Style.Bar);
        float w = 1080f / SheetLayout.Tabs.Length;
        var tabs = new List<(string, Button)>();
        for (int i = 0; i < SheetLayout.Tabs.Length; i++)
        {
            var t = SheetLayout.Tabs[i];
            var b = bar.AddButton(t.Operation, "", i * w + 3, 12, w - 6, SheetLayout.TabBar - 24, Style.Tab, 28, t.Icon);
            b.AddLabel(t.Caption, 0, SheetLayout.TabBar - 24 - 50, w - 6, 44, 25, Style.Tab, TextAlign.Center).ShrinkToFit = true;
            tabs.Add((t.Operation, b));
        }
        Tabs = tabs;

        Dialogs = SheetDialogsLayout.Build(Panel);
        Play = PlayLayout.Build(Panel, screens, Ability);
        RollLog = new RollLogScreen(Panel);

        Levels = [.. Enumerable.Range(0, SheetCounts.SpellPages).Select(i => Spells.Find<Panel>("canvasLevel" + i)!)];
        Screens = [Ability, Skills, Attacks, Spells, Equipment, Misc, Notes, Dice];

        AbilityFields = Ability.All<TextField>();
        AbilityChecks = Ability.All<CheckBox>();
        SkillChecks = Skills.All<CheckBox>();
        AttackEntries = [.. Attacks.All<Button>().SkipLast(1)];
        EquipmentFields = Equipment.All<TextField>();
        MiscFields = Misc.All<TextField>();
        NotesFields = Notes.All<TextField>();
        EquipmentText = Equipment.All<Label>()[SheetCounts.EquipmentTextLabel];
        TraitsText = Misc.All<Label>()[SheetCounts.TraitsTextLabel];
        FeaturesText = Misc.All<Label>()[SheetCounts.FeaturesTextLabel];
        NotesText = Notes.All<Label>()[SheetCounts.NotesTextLabel];
        // The spell lists span all ten pages, as a pass with every page shown finds them; then page 0 shows alone.
        foreach (var p in Levels)
        {
            p.SetActive(true);
        }
        AllSpellPageFields = Spells.All<TextField>();
        AllSpellEntries = [.. Spells.All<Button>().Skip(SheetCounts.SpellPages).SkipLast(1)];
        AllSpellMarks = Spells.All<CheckBox>();
        ShowSpellPage(0);
        AttackEntryLabels = [.. AttackEntries.Select(e => Entries.LabelsOf(e).ToArray())];
        PageSelectors = [.. Spells.All<Button>().Take(SheetCounts.SpellPages)];
        AllSpellEntryLabels = [.. AllSpellEntries.Select(e => Entries.LabelsOf(e).ToArray())];

        foreach (var s in Screens.Skip(1))
        {
            s.SetActive(false);
        }
        var chatTab = tabs[^1].Item2;
        TabPages = [.. Screens.Select((s, i) => (tabs[i].Item2, s)), (chatTab, Chat), (chatTab, ChatPrompt),
            .. Levels.Select((p, i) => (PageSelectors[i], p))];

        ScoreFields = [.. Abilities.Keys.Select(k => Field(k + "Score"))];
        ModifierLabels = [.. Abilities.Keys.Select(k => Named<Label>(k + "ModifierLabel"))];
        SaveLabels = [.. Abilities.Keys.Select(k => Named<Label>(k + "SaveLabel"))];
        SkillBonusLabels = [.. Rules.Skills.All.Select(s => Named<Label>(s.Key + "BonusLabel"))];
        ProficiencyField = Field("proficiencyBonus");

        // The controls that the rules and the screens' operations are bound to, found once, here.
        General = Named<Panel>("canvasGeneral");
        AbilityRolls = [.. Enumerable.Range(0, 6).Select(k => Named<Button>("lanzarHab" + k.ToString(System.Globalization.CultureInfo.InvariantCulture)))];
        QuickD20 = Named<Button>("lanzarDado20");
        ArmorClass = Named<TextField>("generalField9");
        TemporaryHitPoints = Named<TextField>("generalField18");
        HitDice = Named<TextField>("generalField22");
        ExpertiseMarks = [.. Rules.Skills.All.Select(s => Named<Button>(s.Key + "Expertise"))];
        SkillRolls = [.. Rules.Skills.All.Select(s => Named<Button>(Rules.Skills.RollOperations[s.Ability] + s.Position.ToString(System.Globalization.CultureInfo.InvariantCulture)))];
        D20Hint = Named<Label>("d20Hint");
        Initiative = Named<Button>("lanzarIniciativa");
        RollDice = Named<Button>("lanzarDados");
        Heal = Named<Button>("hpSuma");
        Damage = Named<Button>("hpResta");
        DeathSave = Named<Button>("lanzamientoMuerte");
        Inspiration = Named<Button>("inspirationButton");
        AttacksEdit = Named<Button>("modificarAtaque");
        SpellsEdit = Named<Button>("modificarHechizo");
        AttacksHint = Named<Label>("attacksHint");
        SpellsHint = Named<Label>("spellsHint");
        EditEquipment = Named<Button>("abrirEditarTextoEquipo");
        EditNotes = Named<Button>("abrirEditarTextoNote");
        EditTraits = Named<Button>("abrirEditarTextoMisc20");
        EditFeatures = Named<Button>("abrirEditarTextoMisc22");
        EquipmentBox = Named<Panel>("equipmentBox");
        TraitsBox = Named<Panel>("traitsBox");
        FeaturesBox = Named<Panel>("featuresBox");
        NotesBox = Named<Panel>("notesBox");
        JoinRoom = Named<Button>("crearSalaChat");
        SendLine = Named<Button>("enviarTexto");
        LineField = Named<TextField>("mensajeChat");
        RoomLog = Named<ChatLog>("chatLog");
        RoomName = Named<TextField>("nombreSala");
        CharacterName = Field("characterName");
        Level = Field("level");
        CharacterClass = Field("characterClass");
        Race = Field("race");
        Experience = Field("experiencePoints");
        NextLevelExperience = Field("nextLevelExperience");
        HitPointMaximum = Field("hitPointMaximum");
        CurrentHitPoints = Field("currentHitPoints");
        HitPointChange = Field("hitPointChange");
        InitiativeBonus = Field("initiativeBonus");
        Speed = Field("speed");
        D20CheckResult = Named<Label>("d20CheckResultLabel");
        D20SaveResult = Named<Label>("d20SaveResultLabel");
        DeathSuccesses = [.. Enumerable.Range(1, 3).Select(i => Named<CheckBox>("deathSaveSuccess" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)))];
        DeathFailures = [.. Enumerable.Range(1, 3).Select(i => Named<CheckBox>("deathSaveFailure" + i.ToString(System.Globalization.CultureInfo.InvariantCulture)))];
        DiceCounts = [.. DiceScreenLayout.Kinds.Select(k => Field("d" + k.ToString(System.Globalization.CultureInfo.InvariantCulture) + "Count"))];
        DiceTotals = [.. DiceScreenLayout.Kinds.Select(k => Named<Label>("d" + k.ToString(System.Globalization.CultureInfo.InvariantCulture) + "Total"))];
        DiceBonus = Field("diceBonus");
        CustomDieCount = Field("customDieCount");
        CustomDieFaces = Field("customDieFaces");
        CustomDieTotal = Named<Label>("customDieTotal");
        DiceGrandTotal = Named<Label>("diceGrandTotal");
        You = Named<Label>("chatYou");
    }

    /// <summary>Inspiration lights its button while the character has it.</summary>
    public void ShowInspiration(bool on) => Inspiration.Tint = on ? Tint.Green : Tint.White;

    public TextField RoomName { get; }
    public TextField CharacterName { get; }
    public TextField Level { get; }
    public TextField CharacterClass { get; }
    public TextField Race { get; }
    public TextField Experience { get; }
    public TextField NextLevelExperience { get; }
    public TextField HitPointMaximum { get; }
    public TextField CurrentHitPoints { get; }
    public TextField HitPointChange { get; }
    public TextField InitiativeBonus { get; }
    public TextField ArmorClass { get; }
    public TextField TemporaryHitPoints { get; }
    public TextField HitDice { get; }
    public TextField Speed { get; }
    public Label D20CheckResult { get; }
    public Label D20SaveResult { get; }
    public IReadOnlyList<CheckBox> DeathSuccesses { get; }
    public IReadOnlyList<CheckBox> DeathFailures { get; }
    /// <summary>The dice screen: a count field and a total label per kind of die (DiceScreenLayout.Kinds), then the rest.</summary>
    public IReadOnlyList<TextField> DiceCounts { get; }
    public IReadOnlyList<Label> DiceTotals { get; }
    public TextField DiceBonus { get; }
    public TextField CustomDieCount { get; }
    public TextField CustomDieFaces { get; }
    public Label CustomDieTotal { get; }
    public Label DiceGrandTotal { get; }
    /// <summary>The room's line that says under which name this player speaks.</summary>
    public Label You { get; }

    public Panel General { get; }
    public IReadOnlyList<Button> AbilityRolls { get; }
    public Button QuickD20 { get; }
    /// <summary>Each skill's roll button, in skill order.</summary>
    public IReadOnlyList<Button> SkillRolls { get; }
    /// <summary>Each skill's expertise mark, in skill order.</summary>
    public IReadOnlyList<Button> ExpertiseMarks { get; }

    /// <summary>A mark shows whether the skill has expertise.</summary>
    public void ShowExpertise(int skill, bool on) => ExpertiseMarks[skill].Style = on ? Style.Primary : Style.Tab;
    public Label D20Hint { get; }
    public Button Initiative { get; }
    public Button RollDice { get; }
    public Button Heal { get; }
    public Button Damage { get; }
    public Button DeathSave { get; }
    public Button Inspiration { get; }
    public Button AttacksEdit { get; }
    public Button SpellsEdit { get; }
    public Label AttacksHint { get; }
    public Label SpellsHint { get; }
    public Button EditEquipment { get; }
    public Button EditNotes { get; }
    public Button EditTraits { get; }
    public Button EditFeatures { get; }
    public Panel EquipmentBox { get; }
    public Panel TraitsBox { get; }
    public Panel FeaturesBox { get; }
    public Panel NotesBox { get; }
    public Button JoinRoom { get; }
    public Button SendLine { get; }
    public TextField LineField { get; }
    public ChatLog RoomLog { get; }

    /// <summary>The six score fields, in ability order.</summary>
    public IReadOnlyList<TextField> ScoreFields { get; }
    /// <summary>Each ability's modifier and saving-throw labels, in ability order.</summary>
    public IReadOnlyList<Label> ModifierLabels { get; }
    public IReadOnlyList<Label> SaveLabels { get; }
    /// <summary>One bonus label per skill, in skill order.</summary>
    public IReadOnlyList<Label> SkillBonusLabels { get; }
    public TextField ProficiencyField { get; }

    public Panel Panel { get; }
    public TopBar TopBar { get; }
    public SheetDialogs Dialogs { get; }
    /// <summary>Rests, conditions, slots and the cast prompt.</summary>
    public PlayWidgets Play { get; }
    public RollLogScreen RollLog { get; }
    public Label Notice { get; }
    public Panel Ability { get; }
    public Panel Skills { get; }
    public Panel Attacks { get; }
    public Panel Spells { get; }
    public Panel Equipment { get; }
    public Panel Misc { get; }
    public Panel Notes { get; }
    public Panel Dice { get; }

    /// <summary>The eight screens, in tab order.</summary>
    public IReadOnlyList<Panel> Screens { get; }

    /// <summary>The spell-level pages canvasLevel0 to canvasLevel9.</summary>
    public IReadOnlyList<Panel> Levels { get; }

    public Panel ChatPrompt { get; }
    public Panel Chat { get; }

    /// <summary>The spells screen's ten page selectors, in page order.</summary>
    public IReadOnlyList<Button> PageSelectors { get; }

    /// <summary>Each tab with the page it shows (the chat tab shows the room and its prompt alike, each selector its
    /// spell page), so a view can mark the tab of what is shown.</summary>
    public IReadOnlyList<(Button Tab, Panel Page)> TabPages { get; }

    /// <summary>The tab bar's buttons with the operation each one runs, in order: the eight screens, then the room.</summary>
    public IReadOnlyList<(string Operation, Button Tab)> Tabs { get; }

    public List<TextField> AbilityFields { get; }
    public List<CheckBox> AbilityChecks { get; }
    public List<CheckBox> SkillChecks { get; }
    /// <summary>Every button of the attacks screen but the last (the edit-mode button).</summary>
    public List<Button> AttackEntries { get; }
    /// <summary>The spell pages' fields, entries and marks on all ten pages, page by page.</summary>
    public List<TextField> AllSpellPageFields { get; }
    public List<Button> AllSpellEntries { get; }
    public List<CheckBox> AllSpellMarks { get; }
    /// <summary>Each entry's labels (title, attack bonus, damage dice, damage bonus), beside the entry lists.</summary>
    public IReadOnlyList<Label[]> AttackEntryLabels { get; }
    public IReadOnlyList<Label[]> AllSpellEntryLabels { get; }
    public List<TextField> EquipmentFields { get; }
    public List<TextField> MiscFields { get; }
    public List<TextField> NotesFields { get; }
    public Label EquipmentText { get; }
    public Label TraitsText { get; }
    public Label FeaturesText { get; }
    public Label NotesText { get; }

    private WidgetIndex? index;

    /// <summary>A widget of the sheet by its name (the first of that kind, in tree order), for the summary and the rules
    /// that address fields by the names the sheet gives them.</summary>
    public T Named<T>(string name) where T : Widget => (index ??= new WidgetIndex(Panel, "The sheet")).Get<T>(name);

    public TextField Field(string name) => Named<TextField>(name);

    /// <summary>The spell page shown now (0 when none is).</summary>
    public int ShownSpellPage => Math.Max(0, Levels.ToList().FindIndex(p => p.ActiveSelf));

    public void ShowSpellPage(int n)
    {
        for (int i = 0; i < Levels.Count; i++)
        {
            Levels[i].SetActive(i == n);
        }
    }
}
