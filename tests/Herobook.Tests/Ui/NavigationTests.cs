/*
 * Drives the whole app without a window: a TestApp opens characters and clicks widgets by name,
 * then keys go to the game manager's navigator and the tests read back the focus, the open
 * canvases and the label texts. Where a click has just opened a prompt or dialog, the tests call
 * Refresh before reading the focus or sending a key, so that the navigator works on the new
 * canvas. The last class leaves the keyboard aside and checks what a sheet keeps or drops across
 * saving, loading and creating a character. Each test builds its own TestApp, so nothing carries
 * over between tests.
 */
using Herobook.App;
using Herobook.Ui;

namespace Herobook.Tests.Ui;

public class FocusOrderTests
{
    /// <summary>
    /// Leaves the app on the character sheet, which takes two steps: AbrirPersonaje picks the
    /// character and the abrirArchivo click opens the sheet. The caller owns the returned app and
    /// disposes of it.
    /// </summary>
    private static TestApp Sheet()
    {
        var app = new TestApp(["Aria"]);
        app.Gm.AbrirPersonaje("Aria");
        app.Click("abrirArchivo");
        return app;
    }

    /// <summary>
    /// Order() lists text fields alone. Tab also stops at the boxes and buttons between them, which
    /// is why strengthSaveProficient is missing here although Tab reaches it.
    /// </summary>
    [Fact]
    public void TheAbilityScreen_TabsInReadingOrder_NotFileOrder()
    {
        using var app = Sheet();
        Assert.Equal(
        [
            "characterName", "level", "characterClass", "race", "generalField4", "generalField5",
            "experiencePoints", "nextLevelExperience", "generalField23",
            "generalField9", "initiativeBonus", "speed", "proficiencyBonus",
            "strengthScore", "dexterityScore", "constitutionScore", "intelligenceScore", "wisdomScore", "charismaScore",
            "hitPointMaximum", "currentHitPoints", "generalField18", "generalField22", "hitPointChange",
        ], app.Gm.Navigator.Order().Select(f => f.Name));
    }

    /// <summary>
    /// Attacks and spells share the same six field names, so one expected order serves both; only
    /// the save and cancel buttons differ.
    /// </summary>
    [Theory]
    [InlineData("modificarAtaque", "abrirAtaques")]
    [InlineData("modificarHechizo", "abrirCantrips")]
    public void BothEntryDialogs_TabInReadingOrder_AndStayInside(string gear, string screen)
    {
        using var app = Sheet();
        app.Click(screen);
        // The gear comes before the entry: it switches the list to editing, and pressing an entry
        // then opens the dialog.
        app.Click(gear);
        (screen == "abrirAtaques" ? app.Gm.AttackEntries[0] : app.Gm.SpellEntries[0]).Press();
        var nav = app.Gm.Navigator;
        nav.Refresh();
        string[] order = ["dialogName", "dialogDamageType", "dialogAttackBonus", "dialogDamageBonus", "dialogDiceCount", "dialogDieFaces"];
        Assert.Equal(order, nav.Order().Select(f => f.Name));
        // Nothing was focused by hand, so this shows that Refresh puts the caret in the first
        // field of a newly opened dialog.
        Assert.Equal("dialogName", nav.Focused?.Name);
        // The dialog's buttons follow its fields, below them; the order still never leaves the dialog.
        string save = gear == "modificarAtaque" ? "crearAtaque" : "crearSpell";
        string cancel = gear == "modificarAtaque" ? "cancelarNuevoAtaque" : "cancelarNuevoSpell";
        var seen = new List<string>();
        // Eight presses make one full round of six fields and two buttons. The caret starts on
        // dialogName, so the round records the other five fields, save, cancel, and then
        // dialogName again.
        for (int i = 0; i < order.Length + 2; i++)
        {
            nav.Key(NavKey.Tab);
            // Current is read here because the round passes over buttons; Focused is used where a
            // text field is expected.
            seen.Add(nav.Current!.Name);
        }
        Assert.Equal([.. order.Skip(1), save, cancel, order[0]], seen);
        // Going backwards from the first field wraps to cancel. Two more steps pass save and end
        // on dialogDieFaces, the last field.
        nav.Key(NavKey.Tab, shift: true);
        Assert.Equal(cancel, nav.Current!.Name);
        nav.Key(NavKey.Tab, shift: true);
        nav.Key(NavKey.Tab, shift: true);
        Assert.Equal(order[^1], nav.Focused!.Name);
    }

    /// <summary>
    /// Typing alone is not the end of an edit; leaving the field is what makes the sheet
    /// recalculate.
    /// </summary>
    [Fact]
    public void LeavingAFieldByTab_RunsItsHandlers()
    {
        using var app = Sheet();
        var nav = app.Gm.Navigator;
        nav.Focus(app.Gm.Field("strengthScore"));
        app.Gm.Field("strengthScore").SetTextByUser("18");
        nav.Key(NavKey.Tab);
        // The score's save box and roll button sit in its row, between it and the next score.
        Assert.Equal("strengthSaveProficient", nav.Current!.Name);
        // A score of 18 gives (18 - 10) / 2 = 4, shown with its sign.
        Assert.Equal("+4", app.Text("strengthModifierLabel"));
        // Two presses are needed: the first goes from the save box to the roll button, the second
        // to the next score.
        nav.Key(NavKey.Tab);
        nav.Key(NavKey.Tab);
        Assert.Equal("dexterityScore", nav.Focused!.Name);
        // Arriving by Tab selects the content, so that typing replaces the old score instead of
        // adding to it.
        Assert.True(nav.SelectAll);
    }
}

public class DialogKeyTests
{
    /// <summary>
    /// Stays on the main menu with the given characters; with no arguments the list is empty.
    /// </summary>
    private static TestApp Menu(params string[] list)
    {
        var app = new TestApp(list);
        return app;
    }

    private static void Refresh(TestApp app) => app.Gm.Navigator.Refresh();

    [Fact]
    public void TheNewCharacterPrompt_TakesTheCaret_EnterCreates_EscapeCancels()
    {
        using var app = Menu();
        var nav = app.Gm.Navigator;
        app.Click("annadir");
        Refresh(app);
        Assert.Equal("nombreNuevo", nav.Focused?.Name);
        nav.Key(NavKey.Escape);
        Assert.False(app.Gm.CanvasCrear.ActiveSelf);
        Assert.True(app.Gm.CanvasPrincipal.ActiveSelf);

        app.Click("annadir");
        Refresh(app);
        nav.Focused!.SetTextByUser("Aria");
        nav.Key(NavKey.Enter);
        Assert.True(app.Gm.CanvasPersonaje.ActiveSelf);
        // The list is compared whole, so this also proves that the prompt cancelled earlier
        // created nothing.
        Assert.Equal(["Aria"], app.Gm.ListaPersonajes);
    }

    [Fact]
    public void TheClonePrompt_SaysWhatItCopies_TakesTheCaret_AndExplainsATakenName()
    {
        using var app = Menu("Thalia Brightwood", "Brom");
        var nav = app.Gm.Navigator;
        // Personajes0 is the button of the first character in the list, here Thalia Brightwood, as
        // the prompt's title confirms.
        app.Get<Button>("Personajes0").Press();
        app.Click("clonar");
        Refresh(app);
        Assert.Equal("Clone Thalia Brightwood as:", app.Get<Label>("cloneTitle").Text);
        Assert.Equal("nombreClon", nav.Focused?.Name);
        // Brom is the other character in the list, so the name clashes. The prompt must stay open
        // and explain it in its own label, without raising the separate message box.
        nav.Focused!.SetTextByUser("Brom");
        nav.Key(NavKey.Enter);
        Assert.True(app.Gm.CanvasClonar.ActiveSelf);
        Assert.Equal("That name is taken.", app.Get<Label>("cloneProblem").Text);
        Assert.False(app.Gm.CanvasError.ActiveSelf);

        // Focus is set by name so that the retry does not depend on where the refused Enter left
        // the caret.
        nav.Focus(app.Get<TextField>("nombreClon"));
        nav.Focused!.SetTextByUser("Thalia Copy");
        nav.Key(NavKey.Enter);
        Assert.True(app.Gm.CanvasPrincipal.ActiveSelf);
        Assert.Contains("Thalia Copy", app.Gm.ListaPersonajes);

        app.Get<Button>("Personajes0").Press();
        app.Click("clonar");
        Refresh(app);
        // Escape goes back one level at a time: from the clone prompt to the character's canvas,
        // then from there to the main menu.
        nav.Key(NavKey.Escape);
        Assert.True(app.Gm.CanvasAbrir.ActiveSelf);
        nav.Key(NavKey.Escape);
        Assert.True(app.Gm.CanvasPrincipal.ActiveSelf);
    }

    [Theory]
    [InlineData(NavKey.Enter, true)]
    [InlineData(NavKey.Escape, false)]
    public void TheLeaveConfirmation_EnterLeaves_EscapeStays(NavKey key, bool leaves)
    {
        using var app = Menu("Aria");
        app.Gm.AbrirPersonaje("Aria");
        app.Click("abrirArchivo");
        app.Click("atras");
        Refresh(app);
        app.Gm.Navigator.Key(key);
        // One expression covers both keys: the menu shows after Enter and stays hidden after
        // Escape. The confirmation itself closes either way.
        Assert.Equal(leaves, app.Gm.CanvasPrincipal.ActiveSelf);
        Assert.False(app.Gm.CanvasMensaje.ActiveSelf);
    }

    [Theory]
    [InlineData(NavKey.Enter, "Dagger - Piercing")]
    [InlineData(NavKey.Escape, "Attack name")]
    public void TheAttackDialog_EnterSaves_EscapeCancels(NavKey key, string title)
    {
        using var app = Menu("Aria");
        app.Gm.AbrirPersonaje("Aria");
        app.Click("abrirArchivo");
        app.Click("abrirAtaques");
        app.Click("modificarAtaque");
        app.Gm.AttackEntries[0].Press();
        Refresh(app);
        var nav = app.Gm.Navigator;
        nav.Focused!.SetTextByUser("Dagger");
        // Tab moves from the name to the damage type, so the next text lands in the second field.
        nav.Key(NavKey.Tab);
        nav.Focused!.SetTextByUser("Piercing");
        nav.Key(key);
        Assert.False(app.Gm.CanvasCrearAtaque.ActiveSelf);
        // The first text of an entry joins name and damage type, giving "Dagger - Piercing". After
        // Escape it still reads "Attack name", so neither typed value reached the entry.
        Assert.Equal(title, GameManager.EntryTexts(app.Gm.AttackEntries[0])[0]);
    }

    [Fact]
    public void ALongTextEditor_EnterIsALineBreak_EscapeAndCtrlEnterCloseAndKeepTheText()
    {
        using var app = Menu("Aria");
        app.Gm.AbrirPersonaje("Aria");
        app.Click("abrirArchivo");
        app.Click("abrirNote");
        app.Click("abrirEditarTextoNote");
        Refresh(app);
        var nav = app.Gm.Navigator;
        Assert.Equal("notesEditor", nav.Focused?.Name);
        nav.Focused!.SetTextByUser("Owes Brom 5 gp");
        // False means that the navigator did not take the key, which leaves Enter to the editor as
        // a line break.
        Assert.False(nav.Key(NavKey.Enter));
        Assert.True(app.Gm.CanvasEditarTextoNote.ActiveSelf);
        // Escape keeps the text here, unlike in the attack dialog, where it discards what was
        // typed.
        nav.Key(NavKey.Escape);
        Assert.False(app.Gm.CanvasEditarTextoNote.ActiveSelf);
        Assert.Equal("Owes Brom 5 gp", app.Gm.NotesText.Text);

        app.Click("abrirEditarTextoNote");
        Refresh(app);
        nav.Focused!.SetTextByUser("Owes Brom 6 gp");
        nav.Key(NavKey.Enter, ctrl: true);
        Assert.Equal("Owes Brom 6 gp", app.Gm.NotesText.Text);
    }

    [Theory]
    [InlineData(NavKey.Enter)]
    [InlineData(NavKey.Escape)]
    [InlineData(NavKey.Space)]
    public void TheMessageBox_ClosesOnEnterEscapeAndSpace(NavKey key)
    {
        using var app = Menu();
        app.Gm.MostrarMensaje("Hello");
        Refresh(app);
        // True reports the key as handled, the opposite of Enter in a long text editor.
        Assert.True(app.Gm.Navigator.Key(key));
        Assert.False(app.Gm.CanvasError.ActiveSelf);
    }

    [Fact]
    public void TheMessageBox_ClosesOnAClickBesideIt()
    {
        using var app = Menu();
        app.Gm.MostrarMensaje("Hello");
        // Pressing the canvas itself stands for a click on the area around the box.
        app.Gm.CanvasError.Press();
        Assert.False(app.Gm.CanvasError.ActiveSelf);
    }

    [Fact]
    public void TheRoomAndMasterPrompts_AnswerEnter_AndTheMasterPromptEscape()
    {
        // The test keeps its own reference to the hub so that it can read what the app published.
        var hub = new Herobook.Chat.InMemoryMessagingHub();
        using var app = new TestApp(["Aria"], hub: hub);
        app.Gm.AbrirPersonaje("Aria");
        app.Click("abrirArchivo");
        var nav = app.Gm.Navigator;
        app.Click("abrirChat");
        Refresh(app);
        Assert.Equal("nombreSala", nav.Focused?.Name);
        nav.Focused!.SetTextByUser("tavern");
        nav.Key(NavKey.Enter);
        Assert.Equal("tavern", app.Gm.Chat);

        nav.Focus(app.Get<TextField>("mensajeChat"));
        nav.Focused!.SetTextByUser("hello");
        nav.Key(NavKey.Enter);
        // After sending, the box is emptied but keeps the caret, so the next message can be typed
        // at once.
        Assert.Equal("mensajeChat", nav.Focused?.Name);
        Assert.Equal("", nav.Focused!.Text);
        // The sender shown is the text "Character name", not "Aria", the name the character was
        // opened by.
        Assert.Contains(("tavern", "Character name: hello"), hub.Published);

        app.Click("abrirConexionMaster");
        Refresh(app);
        Assert.Equal("masterCode", nav.Focused?.Name);
        nav.Focused!.SetTextByUser("5th-abc123");
        nav.Key(NavKey.Enter);
        Assert.False(app.Gm.CanvasConectarMaster.ActiveSelf);
        Assert.Contains(hub.Published, p => p.Channel == "5th-abc123");
        app.Click("abrirConexionMaster");
        Refresh(app);
        nav.Key(NavKey.Escape);
        Assert.False(app.Gm.CanvasConectarMaster.ActiveSelf);
    }
}

public class FreshSheetTests
{
    [Fact]
    public void TildeTyped_ComesBackAsSeen_AfterASaveAndALoad()
    {
        using var app = new TestApp(["Aria"]);
        app.Gm.AbrirPersonaje("Aria");
        app.Click("abrirArchivo");
        var ideals = app.Gm.MiscFields[1];
        ideals.SetTextByUser("Honour ~ Duty");
        app.Click("abrirEquipos");
        app.Click("abrirEditarTextoEquipo");
        app.Gm.CanvasEditarTextoEquipo.All<TextField>()[0].SetTextByUser("Rope~50 ft");
        app.Click("cerrarEditarTextoEquipo");
        // The reference is what the widgets show before leaving, not the typed text, so the test
        // holds even if a field displays the tilde as another character.
        var seen = (ideals.Text, app.Gm.EquipmentText.Text);
        app.Click("atras");
        app.Click("confirmarAtras");
        app.Gm.AbrirPersonaje("Aria");
        app.Click("abrirArchivo");
        Assert.Equal(seen, (app.Gm.MiscFields[1].Text, app.Gm.EquipmentText.Text));
        // Equality alone would pass if the tilde had already become a line break before saving, so
        // that is ruled out separately.
        Assert.DoesNotContain('\n', seen.Item1 + seen.Item2);
    }

    [Fact]
    public void ANewSheetAfterAFullOne_StartsAtTheTop_WithInspirationAndTheRollersEmpty()
    {
        using var app = new TestApp(["Full"]);
        app.Gm.AbrirPersonaje("Full");
        app.Click("abrirArchivo");
        app.Click("inspirationButton");
        Assert.True(app.Gm.Insp);
        app.Get<ScrollView>("canvasGeneral").ScrollTo(2000);
        app.Get<ScrollView>("miscScroll").ScrollTo(900);
        app.Gm.AbilityChecks[12].IsOn = true;
        // Dice results are queued before the click that rolls them: one value for the d20, then
        // three for the three d6.
        app.Dice.Push(15);
        app.Click("lanzarDado20");
        app.Type("d6Count", "3");
        app.Dice.Push(1, 2, 3);
        app.Click("lanzarDados");
        // Proves that there was a result to clear; otherwise the empty labels checked below would
        // show nothing.
        Assert.NotEqual("", app.Text("d20CheckResultLabel"));
        app.Click("atras");
        app.Click("confirmarAtras");

        app.Click("annadir");
        app.Gm.CanvasCrear.All<TextField>()[0].Text = "Fresh";
        app.Click("crearPersonaje");
        Assert.False(app.Gm.Insp);
        Assert.Equal(Tint.White, app.Get<Button>("inspirationButton").Tint);
        Assert.All(app.Gm.CanvasPersonaje.Descendants().OfType<ScrollView>(), sv => Assert.Equal(0, sv.ScrollY));
        Assert.Equal(("", ""), (app.Text("d20CheckResultLabel"), app.Text("d20SaveResultLabel")));
        Assert.Equal("", app.Gm.Field("d6Count").Text);
        // The queued 1, 2 and 3 add up to 6, so a total left over from the first character would
        // not read 0.
        Assert.Equal("0", app.Text("d6Total"));
        Assert.Equal("0", app.Text("diceGrandTotal"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void TheQuickD20_WithoutExactlyOneAbility_SaysPickOne(int ticked)
    {
        using var app = new TestApp(["Aria"]);
        app.Gm.AbrirPersonaje("Aria");
        app.Click("abrirArchivo");
        // A roll first, so there are results that the refused roll must not seem to have made.
        app.Gm.AbilityChecks[12].IsOn = true;
        app.Dice.Push(11);
        app.Click("lanzarDado20");
        Assert.NotEqual("", app.Text("d20CheckResultLabel"));
        // Unticking first lets the loop set the exact number: none for 0, boxes 12 and 13 for 2.
        app.Gm.AbilityChecks[12].IsOn = false;
        for (int i = 0; i < ticked; i++)
        {
            app.Gm.AbilityChecks[12 + i].IsOn = true;
        }
        app.Click("lanzarDado20");
        Assert.Equal(GameManager.D20PickOne, app.Get<Label>("d20Hint").Text);
        // The refused roll also clears the earlier results, so the hint never stands beside an old
        // number.
        Assert.Equal(("", ""), (app.Text("d20CheckResultLabel"), app.Text("d20SaveResultLabel")));
    }
}
