/*
 * Drives the guided creator from the new-character prompt through the race list and the race's own
 * choices to the class list. AbrirCreadorPersonaje registers the character first and resets what
 * an earlier run left; picking a race shows its texts, and SiguienteSelecconRaza2 turns the
 * choices into the character's lines, increases, skills, attacks and spells. That step rebuilds
 * its results from the race table each time, so going back and forth adds nothing twice.
 * RaceRefusal has to pass before it, since the later lookups subtract 1 from each pick. Cancelling
 * from the race list takes the registered character out again.
 */
using Herobook.Creator;
using Herobook.Platform;
using Herobook.Ui;

namespace Herobook.App;

/// <summary>The guided creator's start, race step and cancelling.</summary>
public sealed partial class GameManager
{
    public const string SelectRaceMessage = "Select a Race";
    public static readonly TimeSpan LayoutRefresh = TimeSpan.FromSeconds(0.001);

    private Label[] raceTexts = [];
    private Label[] classTexts = [];
    // The race's and the class's skill proficiencies, kept apart so that each step can clear its own.
    private readonly bool[] raceSkills = new bool[18];
    private readonly bool[] classSkills = new bool[18];
    private bool classNameListed;

    private Creator.CreatorScreen CreatorUi => ui.Creator;
    public Panel CanvasCreadorSelecionarRaza => CreatorUi.RaceStep;
    public Panel CanvasCreadorSelecionarRaza2 => CreatorUi.RaceDetail;
    public Panel CanvasCreadorSelecionarClase => CreatorUi.ClassStep;
    public Panel CanvasCreadorSelecionarClase2 => CreatorUi.ClassDetail;
    public Panel CanvasCreadorAbillity => CreatorUi.AbilityStep;

    private Dropdown RaceList => CreatorUi.RaceList;
    private Dropdown ClassList => CreatorUi.ClassList;

    partial void BindCreator();

    private void BindCreatorSteps()
    {
        // The description labels are found once, while every one is shown: the layout refresh hides their parent for a moment.
        var race = CanvasCreadorSelecionarRaza.All<Label>();
        // Takes every second label, indexes 1, 3, 5 up to 15, so adding or moving a label in the
        // race step shifts which ones receive the descriptions.
        raceTexts = [.. Enumerable.Range(0, 8).Select(i => race[2 * i + 1])];
        var cls = CanvasCreadorSelecionarClase.All<Label>();
        // Same pattern for the class step: indexes 1, 3, 5, 7 and 9.
        classTexts = [.. Enumerable.Range(0, 5).Select(i => cls[2 * i + 1])];

        ui.Menu.Guided.Click += _ => AbrirCreadorPersonaje();
        RaceList.ValueChanged += _ => CreadorSeleccionaRaza();
        CreatorUi.RaceNext.Click += _ => SiguienteSelecconRaza1();
        CreatorUi.RaceDetailNext.Click += _ => SiguienteSelecconRaza2();
        CreatorUi.RaceBack.Click += _ => AtrasRaza1();
        CreatorUi.RaceDetailBack.Click += _ => AtrasRaza2();
        foreach (var name in new[] { "habilidad1HalfElf", "habilidad2HalfElf" })
        {
            var list = CreatorUi.Choice(name);
            list.ValueChanged += _ => RefuseHalfElfCharisma(list);
        }
        BindCreator();
    }

    /// <summary>
    /// Marks one step as current and mutes the others, then sets the title and hint. Steps and
    /// StepLabels are indexed by the length of StepNames, so they need at least as many entries.
    /// </summary>
    private void ShowStep(int step, string title, string hint)
    {
        for (int i = 0; i < CreatorLayout.StepNames.Length; i++)
        {
            var panel = CreatorUi.Steps[i];
            panel.Style = i == step ? Style.Card : Style.Default;
            CreatorUi.StepLabels[i].Style = i == step ? Style.Heading : Style.Muted;
        }
        CreatorUi.Title.Text = title;
        CreatorUi.Hint.Text = hint;
    }

    private void ShowRaceList() => ShowStep(0, "Choose a race", "Each race gives ability increases, a speed and traits. Read about one by picking it.");

    /// <summary>The new-character prompt's guided creator: registers the character and opens the race list.</summary>
    public void AbrirCreadorPersonaje()
    {
        var name = NewNameField.Text;
        // Checked before anything is cleared, so a refused name leaves the prompt and the present
        // state as they were.
        if (!CheckNewName(name))
        {
            return;
        }
        LimpiarPersonaje();
        if (!RegistrarPersonaje(name))
        {
            return;
        }
        CanvasCreadorPersonaje.SetActive(true);
        // Hides only direct children with this name prefix; the race step is then switched on
        // alone, whichever step the last run stopped at.
        foreach (var p in CanvasCreadorPersonaje.Children.OfType<Panel>().Where(p => p.Name.StartsWith("canvasCreador", StringComparison.Ordinal)))
        {
            p.SetActive(false);
        }
        CanvasCreadorSelecionarRaza.SetActive(true);
        CanvasCrear.SetActive(false);
        CanvasPrincipal.SetActive(false);
        ShowRaceList();
        ListaAtaques = [];
        ListaSpell = [];
        BoolSkill = new bool[18];
        Array.Clear(raceSkills);
        Array.Clear(classSkills);
        classNameListed = false;
        classChoices = null;
        foreach (var box in CanvasCreadorPersonaje.Descendants().OfType<CheckBox>())
        {
            // Every box starts ticked, set silently so that no change handler runs during the
            // reset.
            box.SetIsOnWithoutNotify(true);
        }
        // A new character starts with no hit-point value and every choice of an earlier run undone.
        CreadorVida = 0;
        // RaceList is left out because it is reset at the end, where its change handler has to
        // run.
        foreach (var d in CanvasCreadorPersonaje.Descendants().OfType<Dropdown>().Where(d => !ReferenceEquals(d, RaceList)))
        {
            d.SetValueWithoutNotify(0);
        }
        foreach (var c in CreatorTables.Classes)
        {
            CreatorUi.HitPoints(c).Text = "";
        }
        foreach (var l in CanvasCreadorPersonaje.Descendants().OfType<Label>().Where(l => l.Name.StartsWith("problem", StringComparison.Ordinal)))
        {
            l.Text = "";
        }
        // Nothing of an earlier run shows: no method panel, no rolled values, no class description.
        SeleccionarAbilityScore();
        foreach (var rolled in CreatorUi.Rolled)
        {
            rolled.Text = Dash;
        }
        foreach (var text in classTexts)
        {
            text.Text = CreatorTables.Placeholder;
        }
        // The race handler must run in both cases to reset the lists and texts. At 0 already,
        // assigning 0 would be no change to report, so it is called directly; otherwise the
        // assignment raises ValueChanged, which calls it.
        if (RaceList.Value == 0)
        {
            CreadorSeleccionaRaza();
        }
        else
        {
            RaceList.Value = 0;
        }
    }

    /// <summary>
    /// Option 0 means no race yet, so option 1 is Races[0]; a value past the table also gives null.
    /// </summary>
    private Race? PickedRace => RaceList.Value is > 0 and var v && v <= CreatorTables.Races.Length ? CreatorTables.Races[v - 1] : null;

    /// <summary>The race list's selection changed: fresh lists, the race's descriptions and fixed increases.</summary>
    public void CreadorSeleccionaRaza()
    {
        // The results of the previous pick are replaced here, so increases are added to zeros and
        // never pile up from race to race.
        ListaCreadorPersonaje = [];
        AbilityScoreCreador = new int[6];
        TotalAbilityScoreCreador = [10, 10, 10, 10, 10, 10];
        var race = PickedRace;
        // Eight placeholders match the eight labels in raceTexts; a race's own texts must number
        // at least as many, as the loop indexes them by label.
        var texts = race is null ? Enumerable.Repeat(CreatorTables.Placeholder, 8).ToArray() : CreatorContent.Race(race.Key);
        for (int i = 0; i < raceTexts.Length; i++)
        {
            raceTexts[i].Text = texts[i];
        }
        if (race is not null)
        {
            for (int k = 0; k < 6; k++)
            {
                AbilityScoreCreador[k] += race.Increases[k];
            }
        }
        // Zero tells Refresh that this is a new refresh and not the second pass of one under way.
        ContAct = 0;
        Espera();
    }

    /// <summary>
    /// The pass now waiting, or null when none is. The race and class refreshes share it, together
    /// with ContAct, so only one of them runs at a time.
    /// </summary>
    private ScheduledTimer? refreshTimer;

    /// <summary>One pass of the layout refresh: the descriptions' parent is hidden and shown once, a millisecond apart.</summary>
    public void Espera() => Refresh(PadreCrearRaza, Espera);

    /// <summary>
    /// The same two passes for the class descriptions' parent; it hands itself over as the
    /// follow-up.
    /// </summary>
    public void EsperaClase() => Refresh(PadreCrearClase, EsperaClase);

    private void Refresh(Panel parent, Action again)
    {
        // A pick while an earlier refresh waits replaces it: two refreshes sharing one counter would toggle the
        // parent three times and leave the descriptions hidden.
        if (refreshTimer is not null && ContAct == 0)
        {
            // The cancelled refresh may have been between its passes with its parent hidden, and
            // it may belong to the other step, so both parents are shown before starting over.
            refreshTimer.Cancel();
            PadreCrearRaza.SetActive(true);
            PadreCrearClase.SetActive(true);
        }
        refreshTimer = scheduler.Once(LayoutRefresh, () =>
        {
            // Cleared as soon as the pass fires, so a later pick does not take a finished refresh
            // for a waiting one.
            refreshTimer = null;
            ContAct++;
            parent.SetActive(!parent.ActiveSelf);
            // A shown parent is hidden in the first pass, with ContAct at 1, which schedules
            // another. The second pass shows it with ContAct at 2 and the chain stops.
            if (ContAct <= 1)
            {
                again();
            }
        });
    }

    public void SiguienteSelecconRaza1()
    {
        CanvasCreadorSelecionarRaza.SetActive(false);
        CanvasCreadorSelecionarRaza2.SetActive(true);
        // The panels were already swapped above, so with no race picked they are swapped back
        // after the message.
        if (PickedRace is not { } race)
        {
            MostrarMensaje(SelectRaceMessage);
            CanvasCreadorSelecionarRaza.SetActive(true);
            CanvasCreadorSelecionarRaza2.SetActive(false);
            return;
        }
        CreatorUi.PanelOf(race.Panel).SetActive(true);
        ShowStep(0, race.Caption + " choices", "Make this race's choices, then Next.");
    }

    /// <summary>
    /// The selected option's number, where 0 means nothing chosen; tables are therefore read at
    /// Pick minus 1.
    /// </summary>
    private int Pick(string list) => CreatorUi.Choice(list).Value;

    private string PickCaption(string list) => CreatorUi.Choice(list).Caption;

    /// <summary>Half-elves already add 2 to Charisma; a +1 there is refused where it is picked.</summary>
    private void RefuseHalfElfCharisma(Dropdown list)
    {
        var problem = CreatorUi.HalfElfProblem;
        // Option 6 is Charisma. Falling back to 0 makes the refused pick count as not chosen, so
        // RaceRefusal will still ask for it.
        if (list.Value == 6)
        {
            list.SetValueWithoutNotify(0);
            problem.Text = "Charisma already rises by 2: pick another ability.";
        }
        else
        {
            problem.Text = "";
        }
    }

    /// <summary>The subrace panel's refusal, if any: null to go on. Each known sentence stands where it is right,
    /// and what else is missing is said under it, one line each.</summary>
    private string? RaceRefusal(Race race)
    {
        var lines = new List<string>();
        bool Unset(string list) => Pick(list) == 0;
        void Need(string list, string line)
        {
            if (Unset(list))
            {
                lines.Add(line);
            }
        }
        void Different(string a, string b, string line)
        {
            // Two unset lists are equal too, both 0, and must not be reported as a clash; Need
            // covers them. Testing one list is enough, since equal picks are both set or both
            // unset.
            if (!Unset(a) && Pick(a) == Pick(b))
            {
                lines.Add(line);
            }
        }
        // A race without a case here has no choices to check, so its list stays empty and the
        // result is null.
        switch (race.Key)
        {
            case "Dragonborn":
                Need("ancestroDragonborn", "Select a Draconic Ancestry");
                break;
            case "HillDwarf":
            case "MountainDwarf":
                // The list's name is built from the panel's: "canvasCreador" is cut off and the
                // remainder put after "herramienta". Renaming either widget breaks the lookup.
                Need("herramienta" + race.Panel["canvasCreador".Length..], "Select a Tool Proficiency");
                break;
            case "HighElf":
                if (Unset("cantripElfHigh") || Unset("idiomaElfHigh"))
                {
                    lines.Add("Select a Cantrip and Language");
                }
                break;
            case "HalfElf":
                Different("habilidad1HalfElf", "habilidad2HalfElf", "You can only select one of them");
                Different("skill1HalfElf", "skill2HalfElf", "You can only select one of them");
                // Both clashes use the same sentence, so clashing abilities and clashing skills
                // together would show it twice. At this point the list holds clashes only, which
                // is why the explanation below can depend on its count; the missing choices are
                // added afterwards.
                lines = [.. lines.Distinct()];
                if (lines.Count > 0)
                {
                    lines.Add("Your two +1s go to two different abilities, and your two skills are two different skills.");
                }
                Need("habilidad1HalfElf", "Choose the first ability for a +1.");
                Need("habilidad2HalfElf", "Choose the second ability for a +1.");
                Need("skill1HalfElf", "Choose your first skill.");
                Need("skill2HalfElf", "Choose your second skill.");
                Need("idiomaHalfElf", "You must select a Language");
                break;
            case "Human":
                Need("idiomaHuman", "You must select a Language");
                break;
            case "HumanVariant":
                Need("idiomaHumanVariant", "You must select a Language");
                Need("habilidad1HumanVariant", "Choose the first ability for a +1.");
                Need("habilidad2HumanVariant", "Choose the second ability for a +1.");
                Different("habilidad1HumanVariant", "habilidad2HumanVariant", "Your two +1s go to two different abilities.");
                Need("skillHumanVariant", "Choose a skill.");
                break;
        }
        return lines.Count == 0 ? null : string.Join('\n', lines);
    }

    /// <summary>Collects the race step afresh (a second pass replaces the first) and opens the class list.</summary>
    public void SiguienteSelecconRaza2()
    {
        if (PickedRace is not { } race)
        {
            return;
        }
        // Past this point each needed pick is at least 1 and the half-elf and variant human
        // abilities differ, which the index arithmetic below relies on.
        if (RaceRefusal(race) is { } refusal)
        {
            MostrarMensaje(refusal);
            return;
        }
        ListaAtaques = [];
        // The race's name comes first and its speed second, followed by the trait lines in table
        // order.
        var lines = new List<string> { race.Key == "Dragonborn" ? "Dragonborn" : RaceList.Caption, race.Speed };
        foreach (var line in race.Lines)
        {
            lines.Add(TraitLine(race, line));
        }
        if (race.Key == "Dragonborn")
        {
            // Option 1 is Ancestries[0]. The ancestry becomes the last line, and its attack the
            // only entry in the attack list just emptied.
            var (ancestry, attack) = CreatorTables.Ancestries[Pick("ancestroDragonborn") - 1];
            lines.Add(ancestry);
            ListaAtaques.Add([attack, "0", "2D6", "0"]);
        }
        ListaCreadorPersonaje = lines;
        // The rebuilt list holds no class name, so the flag goes back with it.
        classNameListed = false;

        // A copy, because the +1s below would otherwise be written into the shared race table and
        // grow with each pass.
        AbilityScoreCreador = [.. race.Increases];
        Array.Clear(raceSkills);
        foreach (var s in race.TraitSkills)
        {
            raceSkills[s] = true;
        }
        // Only these two races choose abilities and skills; the others get nulls and an empty
        // array, so both steps below do nothing for them.
        var (ability1, ability2, skills) = race.Key switch
        {
            "HalfElf" => ("habilidad1HalfElf", "habilidad2HalfElf", new[] { "skill1HalfElf", "skill2HalfElf" }),
            "HumanVariant" => ("habilidad1HumanVariant", "habilidad2HumanVariant", new[] { "skillHumanVariant" }),
            _ => (null, null, Array.Empty<string>()),
        };
        if (ability1 is not null && ability2 is not null)
        {
            // Option 1 raises index 0, so picks 1 and 3 add one each to indexes 0 and 2, on top of
            // the race's fixed increases.
            AbilityScoreCreador[Pick(ability1) - 1]++;
            AbilityScoreCreador[Pick(ability2) - 1]++;
        }
        foreach (var s in skills)
        {
            raceSkills[Pick(s) - 1] = true;
        }
        // Merges in the class skills as they stand, so redoing the race step keeps them.
        ComposeSkills();

        // Each row is five texts beginning with the spell's level; a race without a case clears
        // whatever an earlier pass left.
        ListaSpell = race.Key switch
        {
            "Eladrin" => [["2", "Misty Step", "0", "0D0", "0"]],
            "Tiefling" => [["0", "Thaumaturgy", "0", "0D0", "0"]],
            "HighElf" => [SeleccionarCantrip(Pick("cantripElfHigh"))],
            _ => [],
        };

        // Hidden now so that another race's panel, opened after going back, does not appear
        // together with this one.
        CreatorUi.PanelOf(race.Panel).SetActive(false);
        CanvasCreadorSelecionarRaza2.SetActive(false);
        CanvasCreadorSelecionarClase.SetActive(true);
        ShowClassList();
    }

    /// <summary>One trait line of a race: a heading with its summary, a tool or language line, or a fixed text.</summary>
    private string TraitLine(Race race, string line)
    {
        // T: and N: both look up the trait by the name after the prefix and differ only in
        // spacing: T: puts a space after the colon, N: none.
        if (line.StartsWith("T:", StringComparison.Ordinal))
        {
            return line[2..] + ": " + CreatorContent.Trait(line[2..]);
        }
        if (line.StartsWith("N:", StringComparison.Ordinal))
        {
            return line[2..] + ":" + CreatorContent.Trait(line[2..]);
        }
        if (line == "TOOL")
        {
            return "Tool Proficiency: " + PickCaption("herramienta" + race.Panel["canvasCreador".Length..]);
        }
        if (line.StartsWith("LANG:", StringComparison.Ordinal))
        {
            // Drops the five characters of "LANG:" and joins the remainder directly to the chosen
            // language, so the table text must bring its own spacing.
            return line[5..] + PickCaption("idioma" + race.Panel["canvasCreador".Length..]);
        }
        return line;
    }

    /// <summary>The five texts of cantrip option x (1 to 30): level "0", title, "0", dice, "0".</summary>
    public string[] SeleccionarCantrip(int x)
    {
        // Options count from 1 and the table from 0; an x of 0 would throw, which RaceRefusal
        // prevents for the high elf by requiring a cantrip.
        var (title, dice) = CreatorTables.Cantrips[x - 1];
        return ["0", title, "0", dice, "0"];
    }

    private void ComposeSkills()
    {
        BoolSkill = new bool[18];
        for (int i = 0; i < 18; i++)
        {
            // A skill given by both race and class stays on when only one of them is cleared.
            BoolSkill[i] = raceSkills[i] || classSkills[i];
        }
    }

    public void AtrasRaza2()
    {
        CanvasCreadorSelecionarRaza.SetActive(true);
        CanvasCreadorSelecionarRaza2.SetActive(false);
        // All race panels are hidden, not just the picked one. The race itself stays selected in
        // the list.
        foreach (var p in CreatorTables.RacePanels)
        {
            CreatorUi.PanelOf(p).SetActive(false);
        }
        ShowRaceList();
    }

    /// <summary>Back on the race list cancels the creator: the name leaves the list and the file goes.</summary>
    public void AtrasRaza1()
    {
        CanvasCreadorSelecionarRaza.SetActive(false);
        CanvasCreadorPersonaje.SetActive(false);
        var name = NombreArchivo ?? "";
        // A name that is not listed gives -1; then neither the list nor a file is touched and only
        // the menu is rebuilt.
        int at = ListaPersonajes.IndexOf(name);
        if (at >= 0)
        {
            ListaPersonajes.RemoveAt(at);
            // As for a removal: the list first, and the file only once no list names it.
            if (WriteList())
            {
                DeleteQuietly(CharacterFileName(name));
            }
            else
            {
                // The list could not be written, so the name returns to its old position and the
                // file stays: the character is still there in the rebuilt menu.
                ListaPersonajes.Insert(at, name);
            }
        }
        CrearBotonesMenuPrincipal();
        CanvasPrincipal.SetActive(true);
    }
}
