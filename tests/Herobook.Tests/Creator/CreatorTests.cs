/*
 * Runs the guided character creator through its own buttons and dropdowns: race, race choices,
 * class, class choices, ability scores and then the finished sheet. Walk holds the shared steps.
 * Its Race and Class press Next without checking the outcome, so the same helpers serve tests that
 * finish and tests that expect a refusal. The flow tests follow the numbers onto the sheet, the
 * refusal tests look at the message and the panel the player is left on, and the last class checks
 * labels and content texts.
 */
using Herobook.App;
using Herobook.Creator;
using Herobook.Ui;

namespace Herobook.Tests.Creator;

/// <summary>Drives the guided creator the way a player would, one list and button at a time.</summary>
internal static class Walk
{
    /// <summary>
    /// Leaves the app on the race list with the name already accepted. The caller owns the returned
    /// app and must dispose of it; list holds the characters that exist beforehand, none by
    /// default.
    /// </summary>
    public static TestApp Start(string name = "Hero", string[]? list = null)
    {
        var app = new TestApp(list ?? []);
        app.Click("annadir");
        app.Gm.CanvasCrear.All<TextField>()[0].Text = name;
        app.Click("abrirCreadorPersonaje");
        return app;
    }

    /// <summary>
    /// Option 0 is the unchosen state of a list, so real choices start at 1.
    /// </summary>
    public static void Pick(this TestApp app, string list, int option) => app.Get<Dropdown>(list).Value = option;

    /// <summary>
    /// The + 1 steps over the unchosen entry. A key that is not in the table gives -1 + 1 = 0,
    /// which picks nothing and raises no error.
    /// </summary>
    public static int RaceOption(string key) => Array.FindIndex(CreatorTables.Races, r => r.Key == key) + 1;

    /// <summary>
    /// Counts like RaceOption. Whoever needs the index into CreatorTables.Classes, or the number at
    /// the end of a hit die button's name, must subtract 1 again.
    /// </summary>
    public static int ClassOption(string key) => Array.FindIndex(CreatorTables.Classes, c => c.Key == key) + 1;

    /// <summary>
    /// The first Next opens the choices of the picked race and the second one submits them. Called
    /// without choices, it leaves them open, which is how the refusal tests provoke their messages.
    /// </summary>
    public static void Race(this TestApp app, string key, params (string List, int Option)[] choices)
    {
        app.Pick("creadorSeleccionaRaza", RaceOption(key));
        app.Click("siguienteSelecconRaza1");
        foreach (var (l, o) in choices)
        {
            app.Pick(l, o);
        }
        app.Click("siguienteSelecconRaza2");
    }

    /// <summary>Picks the class and, in its lists, the given options (skills by name).</summary>
    public static void Class(this TestApp app, string key, bool pressHitDie, params object[] options)
    {
        app.Pick("creadorSeleccionaClase", ClassOption(key));
        app.Click("siguienteSeleccionarClase1");
        int index = ClassOption(key) - 1;
        if (pressHitDie)
        {
            // The button names count classes from 0, hence the index and not the dropdown option.
            app.Click("lanzarDadoClase" + index);
        }
        var c = CreatorTables.Classes[index];
        for (int i = 0; i < options.Length; i++)
        {
            var list = app.Get<Dropdown>(CreatorLayout.ClassListName(c, i));
            // A string is looked up by its text and a number is used as the option itself. Text
            // that is not in the list gives -1, and an object of another type fails at the cast.
            list.Value = options[i] is string s ? list.Options.ToList().IndexOf(s) : (int)options[i];
        }
        // Must come after the named options are set and before Next: the number of options tells
        // it which lists to leave alone.
        app.FillTheRest(c, options.Length);
        app.Click("siguienteSeleccionarClase2");
    }

    /// <summary>The lists after the ones a test names (subclass, spells, equipment) take their first options, each
    /// spell a different one, so a test says only what it is about.</summary>
    public static void FillTheRest(this TestApp app, CharacterClass c, int given)
    {
        var plan = CreatorLayout.Plan(c);
        // A subclass's own spells come with it, so they are never a pick.
        var given_by_subclass = FirstLevel.Subclasses.Values.SelectMany(v => v.Options).SelectMany(o => o.AlwaysPrepared).ToHashSet();
        // The numbers are positions among the class's lists, as ClassListName takes them. The
        // groups hold the plan's own arrays because the tests below recognise spells and equipment
        // by comparing array references; a copy would no longer be recognised.
        int[][] groups = [plan.Subclass is { } s ? [s] : [], plan.Cantrips, plan.Spells, plan.Kit];
        foreach (var group in groups)
        {
            // Counting restarts for each group at 1, the first real option. Three cantrip lists
            // therefore take options 1, 2 and 3.
            int next = 1;
            foreach (int at in group)
            {
                var list = app.Get<Dropdown>(CreatorLayout.ClassListName(c, at));
                if (group == plan.Spells)
                {
                    // Moves past spells that a subclass grants by itself. Indexing by next assumes
                    // that the lists of the group show their options in the same order.
                    while (given_by_subclass.Contains(list.Options[next]))
                    {
                        next++;
                    }
                }
                // A list the test named stays as it is even when it was given 0, otherwise the
                // refusal of an unset list could not be tested. A list that already has a value
                // from an earlier visit is kept too.
                if (at >= given && list.Value == 0)
                {
                    // Equipment lists are separate choices, so each can take option 1, whereas
                    // cantrips and spells must differ from one another.
                    list.Value = group == plan.Kit ? 1 : next;
                }
                next++;
            }
        }
    }

    /// <summary>
    /// Option 1 is the standard array. Values are given from Strength to Charisma and found in each
    /// list by their text, so the test does not depend on their position in it.
    /// </summary>
    public static void Standard(this TestApp app, params int[] values)
    {
        app.Pick("seleccionarAbilityScore", 1);
        for (int k = 0; k < values.Length; k++)
        {
            var list = app.Get<Dropdown>("seleccionarStandarArray" + k);
            list.Value = list.Options.ToList().IndexOf(values[k].ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }
}

public class CreatorFlowTests
{
    [Fact]
    public void AHillDwarfFighter_WithFourteenConstitution_HasSixteen_AndFourteenHitPoints()
    {
        using var app = Walk.Start();
        app.Race("HillDwarf", ("herramientaDwarfHill", 1));
        app.Class("Fighter", pressHitDie: true, "Acrobatics", "Athletics", 1);
        // The fighter's d10 counts at its maximum. This is the die alone, before Constitution is
        // known.
        Assert.Equal("10", app.Gm.Field("vidaFighter").Text);
        app.Standard(13, 15, 14, 12, 10, 8);
        // The suffix 2 is Constitution, counted from 0: 14 from the array and the dwarf's 2 make
        // 16, a modifier of +3.
        Assert.Equal(["16", "+3"], new[] { app.Get<Label>("canvasCreadorAbilityStanArrayTotal2").Text, app.Get<Label>("canvasCreadorAbilityStanArrayMod2").Text });
        app.Click("siguienteAbilityScore");

        var gm = app.Gm;
        Assert.True(gm.CanvasPersonaje.ActiveSelf && gm.CanvasHabilidades.ActiveSelf);
        Assert.False(gm.CanvasCreadorPersonaje.ActiveSelf);
        Assert.Equal("16", gm.Field("constitutionScore").Text);
        // 10 for the die, 3 for Constitution 16, 1 for Dwarven Toughness.
        Assert.Equal(("14", "14"), (gm.Field("hitPointMaximum").Text, gm.Field("currentHitPoints").Text));
        // The initiative of 2 comes from Dexterity 15, and the proficiency bonus is the
        // first-level 2.
        Assert.Equal(["Fighter", "Hill Dwarf", "25", "2", "2", "Hero"],
            new[] { gm.Field("characterClass").Text, gm.Field("race").Text, gm.Field("speed").Text, gm.Field("proficiencyBonus").Text, gm.Field("initiativeBonus").Text, gm.Field("characterName").Text });
        // Constitution's +3 and proficiency 2 make +5. Athletics below has Strength 13 (+1) and
        // the same 2, hence +3.
        Assert.Equal("+5", app.Text("constitutionSaveLabel"));
        Assert.Equal("+3", app.Text("athleticsBonusLabel"));
        // The fighter's first options: chain mail and a shield.
        Assert.Equal(("18", "1d10"), (gm.Field("generalField9").Text, gm.Field("generalField22").Text));
        Assert.StartsWith("Darkvision: ", gm.TraitsText.Text, StringComparison.Ordinal);
        Assert.Contains("\nTool Proficiency: Smith's tools\n", gm.TraitsText.Text, StringComparison.Ordinal);
        Assert.StartsWith("\nProficiencies: ", gm.FeaturesText.Text, StringComparison.Ordinal);
        Assert.Contains("\nAcrobatics\nAthletics\nFighting Style: ", gm.FeaturesText.Text, StringComparison.Ordinal);
        Assert.Contains("\nArchery\nSecond Wind: ", gm.FeaturesText.Text, StringComparison.Ordinal);
        // Finishing the creator leaves the sheet with automatic saving on, and the file is already
        // on disk when the next line reads it.
        Assert.NotNull(gm.AutoSave);
        var file = File.ReadAllLines(Path.Combine(app.Dir, "Hero.txt"));
        Assert.Equal("2", file[0]);
        Assert.Equal("Fighter", file[3]);
    }

    [Fact]
    public void ABlackDragonborn_GetsItsTraitList_AndABreathWeaponFromConstitution()
    {
        using var app = Walk.Start();
        app.Race("Dragonborn", ("ancestroDragonborn", 1));
        Assert.Equal(["Dragonborn", "30", "Languages: Common, Draconic", "Draconic Ancestry: Black"], app.Gm.ListaCreadorPersonaje);
        // The breath weapon is collected before the ability scores exist, so its first and last
        // numbers are still 0. They are worked out when the sheet is made, as the check of the
        // attack entry below shows.
        Assert.Equal([["Breath Weapon - Acid", "0", "2D6", "0"]], app.Gm.ListaAtaques);
        app.Class("Barbarian", pressHitDie: false, "Athletics", "Survival");
        // Constitution is 14 (+2), and a Dragonborn adds nothing to it. That gives the 2 in the
        // save's DC and, with the barbarian's 12, the 14 hit points.
        app.Standard(15, 10, 14, 8, 12, 13);
        app.Click("siguienteAbilityScore");
        // A black dragon's breath asks for a Dexterity save against 8 + 2 + Constitution's 2.
        Assert.Equal(["Breath Weapon - Acid", "DC 12 DEX", "2D6", "+0"], GameManager.EntryTexts(app.Gm.AttackEntries[0]));
        // The button was never pressed: the die's maximum, not what another screen left behind.
        Assert.Equal("14", app.Gm.Field("hitPointMaximum").Text);
        // The class now stands at index 2, where the languages line stood after the race step, so
        // positions in this list depend on how far the walk has come.
        Assert.Equal("Barbarian", app.Gm.ListaCreadorPersonaje![2]);
    }

    [Fact]
    public void AHalfElfFighter_HasFourSkillsTicked_WithTheProficiencyInTheirBonuses()
    {
        using var app = Walk.Start();
        // Abilities 1 and 2 are Strength and Dexterity. In the alphabetical skill list 7 is
        // Insight and 17 is Stealth.
        app.Race("HalfElf", ("habilidad1HalfElf", 1), ("habilidad2HalfElf", 2), ("skill1HalfElf", 7), ("skill2HalfElf", 17), ("idiomaHalfElf", 1));
        app.Class("Fighter", pressHitDie: true, "Athletics", "Perception", 2);
        // No way of setting the scores was chosen, so they start from 10: the two raised abilities
        // reach 11 and Charisma, with its 2, reaches 12.
        app.Click("siguienteAbilityScore");
        var ticked = app.Gm.SkillChecks.Select((c, i) => (c, i)).Where(x => x.c.IsOn).Select(x => Herobook.Rules.Skills.All[x.i].Name);
        Assert.Equal(["Athletics", "Insight", "Perception", "Stealth"], ticked);
        // Strength 11 (+0) and Dexterity 11 (+0) from the two +1s; proficiency 2.
        Assert.Equal(["+2", "+2", "+2", "+2"], new[] { "athletics", "insight", "perception", "stealth" }.Select(s => app.Text(s + "BonusLabel")));
        // Acrobatics rests on Dexterity like Stealth but is not proficient, which shows that the
        // +2 above is the proficiency and not the ability.
        Assert.Equal("+0", app.Text("acrobaticsBonusLabel"));
        Assert.Equal("12", app.Gm.Field("charismaScore").Text);
    }

    [Fact]
    public void BackAndNextAgain_LeavesTheSameStateAsOnePass()
    {
        using var app = Walk.Start();
        app.Race("HighElf", ("cantripElfHigh", 9), ("idiomaElfHigh", 3));
        app.Class("Wizard", pressHitDie: true, "Arcana", "History");
        // Taken as text, so it keeps the values of this moment even if the lists behind it are
        // changed in place later.
        var once = Snapshot(app.Gm);

        app.Click("atrasAbilityScore");
        app.Click("atrasClase");
        // Nothing is picked again: the lists keep their choices on the way back, and the same
        // answers are collected a second time. A step that only added to the lists would show up
        // here as doubled entries.
        app.Click("siguienteSelecconRaza1");
        app.Click("siguienteSelecconRaza2");
        app.Click("siguienteSeleccionarClase1");
        app.Click("siguienteSeleccionarClase2");
        Assert.Equal(once, Snapshot(app.Gm));

        // Another race after Back leaves nothing of the first: no cantrip, no elf's Perception.
        app.Click("atrasAbilityScore");
        app.Click("atrasClase");
        app.Race("HillDwarf", ("herramientaDwarfHill", 2));
        Assert.Empty(app.Gm.ListaSpell!);
        Assert.False(app.Gm.BoolSkill![CreatorTables.Perception]);
    }

    /// <summary>
    /// Joins the creator's working lists into one string, so a single comparison covers them all
    /// and a failure shows the difference. The lists must exist, so it belongs after the class
    /// step.
    /// </summary>
    private static string Snapshot(GameManager gm) => string.Join("|",
        string.Join(",", gm.ListaCreadorPersonaje!), string.Join(",", gm.ListaCreadorPersonaje2!), string.Join(",", gm.AbilityScoreCreador!),
        string.Join(",", gm.BoolSkill!), string.Join(",", gm.BoolSalvada!), string.Join(",", gm.ListaSpell!.Select(s => string.Join("/", s))),
        string.Join(",", gm.ListaAtaques!.Select(s => string.Join("/", s))));

    [Fact]
    public void Cancelling_TakesTheNameOffTheMenuTheListAndTheDisk()
    {
        using var app = Walk.Start("Gone", ["Kept"]);
        // The file and the list entry are made as soon as the creator opens, before a race is
        // chosen. Cancelling therefore has to remove both, as well as the menu button.
        Assert.True(File.Exists(Path.Combine(app.Dir, "Gone.txt")));
        Assert.Equal(["Kept", "Gone"], app.Gm.ListaPersonajes);
        app.Click("atrasRaza1");
        Assert.True(app.Gm.CanvasPrincipal.ActiveSelf);
        Assert.False(app.Gm.CanvasCreadorPersonaje.ActiveSelf);
        Assert.Equal(["Kept"], app.Gm.ListaPersonajes);
        Assert.Equal("Kept\n", File.ReadAllText(Path.Combine(app.Dir, GameManager.ListFile)));
        Assert.False(File.Exists(Path.Combine(app.Dir, "Gone.txt")));
        Assert.Single(app.Gm.PadrePersonaje.Children);
    }

    /// <summary>
    /// The page number is the spell's level, so Eladrin's Misty Step is looked for on page 2. The
    /// race's spell must come before those FillTheRest picks for the wizard, as only the first
    /// entry is read.
    /// </summary>
    [Theory]
    [InlineData("HighElf", 0, "Fire Bolt - Fire", "2", "1D10")]
    [InlineData("Eladrin", 2, "Misty Step", "0", "0D0")]
    [InlineData("Tiefling", 0, "Thaumaturgy", "0", "0D0")]
    public void ARaceSpell_LandsInTheFirstEntryOfItsPage(string race, int page, string title, string toHit, string dice)
    {
        using var app = Walk.Start();
        if (race == "HighElf")
        {
            app.Race(race, ("cantripElfHigh", 9), ("idiomaElfHigh", 1));
        }
        else
        {
            app.Race(race);
        }
        app.Class("Wizard", pressHitDie: true, "Arcana", "History");
        app.Click("siguienteAbilityScore");
        var entry = app.Gm.CanvasLevel[page].All<Button>()[0];
        // A high elf's Fire Bolt attacks with proficiency and Intelligence 11 (+0).
        Assert.Equal([title, toHit, dice, "+0"], GameManager.EntryTexts(entry));
    }

    [Fact]
    public void PointBuy_PastItsPoints_IsRefused_AndFinishesOnceBackWithin()
    {
        using var app = Walk.Start();
        app.Race("Human", ("idiomaHuman", 1));
        // The bard's first three lists are set by option number and its skills by name, so that
        // all six named lists are filled before the scores are reached.
        app.Class("Bard", pressHitDie: true, 1, 2, 3, "Arcana", "Deception", "Insight");
        app.Pick("seleccionarAbilityScore", 3);
        Assert.Equal("27", app.Get<Label>("puntosRestantes").Text);
        for (int k = 0; k < 6; k++)
        {
            // Option 7 is a score of 15 and costs 9 points. Six of them cost 54, which leaves 27 -
            // 54 = -27.
            app.Pick("seleccionarPagoPuntos" + k, 7);
        }
        Assert.Equal("-27", app.Get<Label>("puntosRestantes").Text);
        app.Click("siguienteAbilityScore");
        // The overspending is allowed while choosing and is refused only at Next, which leaves the
        // player on the same panel.
        Assert.True(app.Gm.CanvasCreadorAbillity.ActiveSelf);
        Assert.StartsWith("You have spent 54 points, and point buy gives 27.", app.Gm.MessageText, StringComparison.Ordinal);

        // 15, 15, 15 and three 8s spend exactly 27.
        for (int k = 3; k < 6; k++)
        {
            app.Pick("seleccionarPagoPuntos" + k, 0);
        }
        Assert.Equal("0", app.Get<Label>("puntosRestantes").Text);
        app.Click("siguienteAbilityScore");
        // The variantless human adds 1 to every ability, so 15 becomes 16 and 8 becomes 9.
        Assert.Equal(["16", "16", "16", "9", "9", "9"],
            new[] { "strength", "dexterity", "constitution", "intelligence", "wisdom", "charisma" }.Select(a => app.Gm.Field(a + "Score").Text));
    }

    [Fact]
    public void ChoosingPointBuy_StoresWhatItShows_AndAnUnchosenAbilityKeepsItsIncrease()
    {
        using var buy = Walk.Start();
        buy.Race("HillDwarf", ("herramientaDwarfHill", 1));
        buy.Class("Fighter", pressHitDie: true, "Acrobatics", "Athletics", 1);
        // Picking point buy alone stores 8 for each ability without touching its lists. The
        // dwarf's increases come on top: Constitution 8 + 2 = 10 and Wisdom 8 + 1 = 9.
        buy.Pick("seleccionarAbilityScore", 3);
        Assert.Equal("10", buy.Get<Label>("canvasCreadorAbilityCompraTotal2").Text);
        buy.Click("siguienteAbilityScore");
        Assert.Equal(["8", "10", "9"], new[] { "strength", "constitution", "wisdom" }.Select(a => buy.Gm.Field(a + "Score").Text));

        // Here no method is chosen, so the base is 10 instead of 8, and the same increases give 12
        // and 11.
        using var skip = Walk.Start();
        skip.Race("HillDwarf", ("herramientaDwarfHill", 1));
        skip.Class("Fighter", pressHitDie: true, "Acrobatics", "Athletics", 1);
        skip.Click("siguienteAbilityScore");
        Assert.Equal(["10", "12", "11"], new[] { "strength", "constitution", "wisdom" }.Select(a => skip.Gm.Field(a + "Score").Text));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void FirstLevelHitPoints_AreTheDiesMaximum_HoweverOftenTheButtonIsPressed(int presses)
    {
        using var app = Walk.Start();
        app.Race("HalfOrc");
        // A barbarian's button first, then back to a wizard: the wizard's own die counts.
        app.Pick("creadorSeleccionaClase", Walk.ClassOption("Barbarian"));
        app.Click("siguienteSeleccionarClase1");
        app.Click("lanzarDadoClase0");
        Assert.Equal("12", app.Gm.Field("vidaBarbarian").Text);
        app.Click("atrasClase2");
        app.Pick("creadorSeleccionaClase", Walk.ClassOption("Wizard"));
        app.Click("siguienteSeleccionarClase1");
        int wizard = Walk.ClassOption("Wizard") - 1;
        for (int i = 0; i < presses; i++)
        {
            app.Click("lanzarDadoClase" + wizard);
        }
        Assert.Equal("6", app.Gm.Field("vidaWizard").Text);
        // The button shows the maximum without drawing from the dice, which is why pressing it
        // once, twice or not at all gives the same result.
        Assert.Empty(app.Dice.Draws);
        app.Class("Wizard", pressHitDie: false, "Arcana", "History");
        app.Standard(8, 13, 14, 15, 12, 10);
        app.Click("siguienteAbilityScore");
        // 6 for the die and 2 for Constitution 15 (14 and the half-orc's 1).
        Assert.Equal(("8", "8"), (app.Gm.Field("hitPointMaximum").Text, app.Gm.Field("currentHitPoints").Text));
    }

    /// <summary>
    /// One app first opens an old character and its text editor number 20, then creates a new one.
    /// The test guards against the editor's number surviving in shared state and ending up as the
    /// new character's hit points.
    /// </summary>
    [Fact]
    public void TheTraitsEditorsPosition_NeverBecomesHitPoints()
    {
        using var app = new TestApp(["Old"]);
        app.Gm.AbrirPersonaje("Old");
        app.Click("abrirArchivo");
        app.Click("abrirMisc");
        app.Click("abrirEditarTextoMisc20");
        app.Click("cerrarEditarTextoMisc");
        app.Click("atras");
        app.Click("confirmarAtras");
        app.Click("annadir");
        app.Gm.CanvasCrear.All<TextField>()[0].Text = "New";
        app.Click("abrirCreadorPersonaje");
        app.Race("Human", ("idiomaHuman", 1));
        app.Class("Wizard", pressHitDie: false, "Arcana", "History");
        app.Click("siguienteAbilityScore");
        // A wizard's d6, Constitution 11 (+0): 6, not 20.
        Assert.Equal("6", app.Gm.Field("hitPointMaximum").Text);
    }

    /// <summary>
    /// The class step picks only Arcana and History, so the tick that is checked can come from
    /// nowhere but the race.
    /// </summary>
    [Theory]
    [InlineData("WoodElf", "perception")]
    [InlineData("Eladrin", "perception")]
    [InlineData("HalfOrc", "intimidation")]
    public void RacialTraits_TickTheirSkills(string race, string skill)
    {
        using var app = Walk.Start();
        app.Race(race);
        app.Class("Wizard", pressHitDie: true, "Arcana", "History");
        app.Click("siguienteAbilityScore");
        Assert.True(app.Check(skill + "Proficient").IsOn);
    }

    [Fact]
    public void TheDraconicSorcerer_GetsOneMoreHitPoint()
    {
        using var app = Walk.Start();
        app.Race("Human", ("idiomaHuman", 1));
        app.Class("Sorcerer", pressHitDie: true, "Arcana", "Deception", CreatorTables.DraconicBloodline);
        app.Click("siguienteAbilityScore");
        // d6 maximum 6, Constitution 11 (+0), draconic resilience 1.
        Assert.Equal("7", app.Gm.Field("hitPointMaximum").Text);
        Assert.Contains("\n6\nSorcerous Origin: Draconic Bloodline. ", app.Gm.FeaturesText.Text, StringComparison.Ordinal);
        // Draconic resilience: 13 + Dexterity 11 (+0) without armor.
        Assert.Equal("13", app.Gm.Field("generalField9").Text);
        // The choice must reach the play state as well as the text, so that the sheet knows the
        // subclass by name after the creator has closed.
        Assert.Equal("Draconic Bloodline", app.Gm.Play.Subclass);
    }
}

/// <summary>
/// What the creator does with an incomplete or contradictory answer: which message it gives, and
/// that the player stays where the answer can be corrected.
/// </summary>
public class CreatorRefusalTests
{
    [Theory]
    [InlineData("Dragonborn", "Select a Draconic Ancestry")]
    [InlineData("HillDwarf", "Select a Tool Proficiency")]
    [InlineData("MountainDwarf", "Select a Tool Proficiency")]
    [InlineData("HighElf", "Select a Cantrip and Language")]
    [InlineData("HalfElf", "Choose the first ability for a +1.")]
    [InlineData("Human", "You must select a Language")]
    [InlineData("HumanVariant", "You must select a Language")]
    public void ARaceWithAChoiceLeftOpen_IsRefusedAndCollectsNothing(string race, string message)
    {
        using var app = Walk.Start();
        app.Race(race);
        Assert.True(app.Gm.CanvasError.ActiveSelf);
        // The first line names what is missing first; more may follow under it.
        Assert.Equal(message, app.Gm.MessageText.Split('\n')[0]);
        // The choices panel stays open and nothing has been collected, so a second attempt starts
        // from an empty list and not from half an answer.
        Assert.True(app.Gm.CanvasCreadorSelecionarRaza2.ActiveSelf);
        Assert.False(app.Gm.CanvasCreadorSelecionarClase.ActiveSelf);
        Assert.Empty(app.Gm.ListaCreadorPersonaje!);
    }

    [Fact]
    public void NextWithoutARace_SaysSelectARace()
    {
        using var app = Walk.Start();
        app.Click("siguienteSelecconRaza1");
        Assert.Equal(GameManager.SelectRaceMessage, app.Gm.MessageText);
        Assert.True(app.Gm.CanvasCreadorSelecionarRaza.ActiveSelf);
        Assert.False(app.Gm.CanvasCreadorSelecionarRaza2.ActiveSelf);
        // Headings and texts alternate, so the odd labels from 1 to 15 are the eight texts, which
        // still show "..." while no race is picked.
        Assert.Equal(Enumerable.Repeat("...", 8), app.Gm.CanvasCreadorSelecionarRaza.All<Label>().Where((_, i) => i % 2 == 1 && i < 16).Select(l => l.Text));
    }

    [Fact]
    public void AHalfElfsCharismaPick_IsRefusedWhereItIsMade()
    {
        using var app = Walk.Start();
        app.Pick("creadorSeleccionaRaza", Walk.RaceOption("HalfElf"));
        app.Click("siguienteSelecconRaza1");
        // Option 6 is Charisma. The list jumps back to 0 at once, yet keeps its seven options, the
        // unchosen one and six abilities, so Charisma is turned down when picked and not hidden.
        app.Pick("habilidad1HalfElf", 6);
        Assert.Equal(0, app.Get<Dropdown>("habilidad1HalfElf").Value);
        Assert.Equal(7, app.Get<Dropdown>("habilidad1HalfElf").Options.Count);
        Assert.StartsWith("Charisma already rises by 2", app.Get<Label>("problemHalfElf").Text, StringComparison.Ordinal);
    }

    /// <summary>
    /// A null message means the answers are accepted. The second bard list may repeat the first, as
    /// the row with 1, 1, 2 shows, but skills and expertise picks may not repeat. Expertise also
    /// needs one of the chosen skills or thieves' tools.
    /// </summary>
    [Theory]
    [InlineData("Barbarian", new object[] { "Athletics", "Athletics" }, GameManager.DifferentSkillsMessage)]
    [InlineData("Barbarian", new object[] { "Athletics", 0 }, "Choose a skill in each of the 2 skill lists.")]
    [InlineData("Bard", new object[] { 1, 1, 2, "Arcana", "History", "Insight" }, null)]
    [InlineData("Rogue", new object[] { "Stealth", "Acrobatics", "Insight", "Stealth", "Expertise: Stealth", "Expertise: Insight" }, GameManager.DifferentSkillsMessage)]
    [InlineData("Rogue", new object[] { "Stealth", "Acrobatics", "Insight", "Deception", "Expertise: Stealth", "Expertise: Thieves' Tools" }, null)]
    [InlineData("Rogue", new object[] { "Stealth", "Acrobatics", "Insight", "Deception", "Expertise: Stealth", "Expertise: Stealth" }, "Your two expertise picks must differ.")]
    [InlineData("Rogue", new object[] { "Stealth", "Acrobatics", "Insight", "Deception", "Expertise: Stealth", "Expertise: Arcana" },
        "Expertise in Arcana needs proficiency in it: pick one of your skills, or thieves' tools.")]
    [InlineData("Fighter", new object[] { "Athletics", "Perception", 0 }, "Choose your fighting style.")]
    public void TheClassPanel_WantsEveryListSet_AndSaysWhatIsWrong(string cls, object[] options, string? message)
    {
        using var app = Walk.Start();
        app.Race("HalfOrc");
        app.Class(cls, pressHitDie: true, options);
        // Exactly one of the two panels may be open: the ability scores after an accepted answer,
        // or the error after a refused one.
        Assert.Equal(message is null, app.Gm.CanvasCreadorAbillity.ActiveSelf);
        Assert.Equal(message is not null, app.Gm.CanvasError.ActiveSelf);
        if (message is not null)
        {
            Assert.Equal(message, app.Gm.MessageText.Split('\n')[0]);
        }
    }

    /// <summary>
    /// Unlike the race list, which answers with a message, the class list ignores Next while
    /// nothing is picked.
    /// </summary>
    [Fact]
    public void TheClassListsNextWithoutAClass_StaysSilently()
    {
        using var app = Walk.Start();
        app.Race("HalfOrc");
        app.Click("siguienteSeleccionarClase1");
        Assert.True(app.Gm.CanvasCreadorSelecionarClase.ActiveSelf);
        Assert.False(app.Gm.CanvasError.ActiveSelf);
    }

    [Theory]
    [InlineData("Bard", true, false)]
    [InlineData("Monk", true, false)]
    [InlineData("Ranger", true, false)]
    [InlineData("Paladin", false, false)]
    public void SavingThrows_FollowTheClass(string cls, bool strOrDex, bool unused)
    {
        _ = unused;
        using var app = Walk.Start();
        app.Race("HalfOrc");
        app.Pick("creadorSeleccionaClase", Walk.ClassOption(cls));
        app.Click("siguienteSeleccionarClase1");
        var saves = CreatorTables.Classes[Walk.ClassOption(cls) - 1].Saves;
        // The saving throws are set as soon as the class panel opens, before its lists are filled.
        // Six flags are built from the class's table, true where the ability index is among its
        // Saves.
        Assert.Equal(Enumerable.Range(0, 6).Select(saves.Contains), app.Gm.BoolSalvada);
        Assert.Equal(strOrDex, saves.Any(s => s < 2));
    }
}

/// <summary>
/// Checks that labels stand at the positions the creator reads them from, and that the content
/// texts behind them are present.
/// </summary>
public class CreatorLayoutAndContentTests
{
    [Fact]
    public void ThePickedRacesTexts_StandAtTheOddLabels_AndTheRefreshHidesAndShowsTheirParentOnce()
    {
        using var app = Walk.Start();
        app.Pick("creadorSeleccionaRaza", Walk.RaceOption("WoodElf"));
        var labels = app.Gm.CanvasCreadorSelecionarRaza.All<Label>();
        Assert.Equal(CreatorContent.Race("WoodElf"), Enumerable.Range(0, 8).Select(i => labels[2 * i + 1].Text));
        // Label 11 is the text at i = 5, since 2 * 5 + 1 = 11.
        Assert.Contains("35 feet", labels[11].Text, StringComparison.Ordinal);
        // The refresh takes two scheduled steps, so the clock is moved twice: the first hides the
        // parent and the second shows it again. The empty scheduler at the end proves that it does
        // not repeat.
        app.Clock.Advance(TimeSpan.FromMilliseconds(1));
        app.Scheduler.RunDue();
        Assert.False(app.Gm.PadreCrearRaza.ActiveSelf);
        app.Clock.Advance(TimeSpan.FromMilliseconds(1));
        app.Scheduler.RunDue();
        Assert.True(app.Gm.PadreCrearRaza.ActiveSelf);
        Assert.Equal(0, app.Scheduler.Count);
    }

    [Fact]
    public void EveryClassPanel_HasItsPairsWhereItsFeatureLinesReadThem()
    {
        using var app = Walk.Start();
        app.Race("HalfOrc");
        foreach (var c in CreatorTables.Classes)
        {
            app.Pick("creadorSeleccionaClase", Walk.ClassOption(c.Key));
            app.Click("siguienteSeleccionarClase1");
            var labels = app.Get<ScrollView>(c.Panel).All<Label>();
            var headings = labels.Select(l => l.Text).ToList();
            foreach (var pair in c.Pairs)
            {
                int at = headings.IndexOf(pair);
                // IndexOf gives -1 for a missing heading, which fails here together with one found
                // among the first seven labels. The heading's text is expected in the label right
                // after it.
                Assert.True(at >= 7, c.Key + " " + pair);
                Assert.False(string.IsNullOrWhiteSpace(labels[at + 1].Text), c.Key + " " + pair);
            }
            // Returns to the class list so that the next turn of the loop can pick another class.
            app.Click("atrasClase2");
        }
    }

    [Fact]
    public void EveryContentFile_IsWhole()
    {
        foreach (var r in CreatorTables.Races)
        {
            var texts = CreatorContent.Race(r.Key);
            // "..." counts as missing text, with Human as the one race allowed to have it, at
            // index 7 as checked below.
            Assert.All(texts, t => Assert.False(string.IsNullOrWhiteSpace(t) || (t == "..." && r.Key != "Human"), r.Key));
            Assert.Contains("p.", texts[0], StringComparison.Ordinal);
        }
        Assert.Equal("...", CreatorContent.Race("Human")[7]);
        foreach (var c in CreatorTables.Classes)
        {
            Assert.All(CreatorContent.Class(c.Key), t => Assert.NotEqual("...", t));
            Assert.Contains("Level 20", CreatorContent.Class(c.Key)[4], StringComparison.Ordinal);
            Assert.All(c.Pairs, p => Assert.NotEqual("...", CreatorContent.Pair(c.Key, p)));
        }
        // Keeps the lines whose second character is a colon and cuts off the first two characters,
        // so "X:Name" gives "Name", the heading under which the trait's text must be found.
        foreach (var heading in CreatorTables.Races.SelectMany(r => r.Lines).Where(l => l.Length > 2 && l[1] == ':').Select(l => l[2..]))
        {
            Assert.False(string.IsNullOrWhiteSpace(CreatorContent.Trait(heading)), heading);
        }
    }

    [Fact]
    public void TheCreatorOpensFromTheNewCharacterPrompt_AndRefusesABadName()
    {
        using var app = new TestApp(["Taken"]);
        app.Click("annadir");
        app.Gm.CanvasCrear.All<TextField>()[0].Text = "Taken";
        app.Click("abrirCreadorPersonaje");
        // The known sentence first, and the reason under it.
        Assert.Equal(GameManager.BadNameMessage, app.Gm.MessageText.Split('\n')[0]);
        // The reason must be on a second line; without one, reading index 1 would throw and fail
        // the test as well.
        Assert.NotEqual("", app.Gm.MessageText.Split('\n')[1]);
        Assert.False(app.Gm.CanvasCreadorPersonaje.ActiveSelf);
        Assert.True(app.Gm.CanvasCrear.ActiveSelf);
    }
}
