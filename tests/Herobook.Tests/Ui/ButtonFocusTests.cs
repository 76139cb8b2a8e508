/*
 * Checks how a Navigator orders focus stops and routes keys, first on a small dialog whose tree
 * order differs from its screen order, then on prompts of a full TestApp. Keys go in through Key,
 * and Current or Focused is read back. Stops are worked out from the tree as it stands, so showing
 * or hiding a widget changes them. Refresh brings the focus in line after a panel opens or closes,
 * so tests call it between changing the screen and reading the focus.
 */
using Herobook.Ui;

namespace Herobook.Tests.Ui;

/// <summary>Buttons, boxes and lists in the focus order, on a small tree of their own and on the app's prompts.</summary>
public class ButtonFocusTests
{
    /// <summary>A dialog laid out out of tree order: two fields in a row, a box, a hidden and a disabled button, then
    /// Save and Cancel side by side; Save is the panel's Enter and Cancel its Escape. Presses are counted by name.</summary>
    private sealed class Form
    {
        public Panel Root { get; } = new() { Name = "root", Rect = new Rect(0, 0, 1080, 1920) };
        public Navigator Nav { get; }
        public Dictionary<string, int> Presses { get; } = [];
        public Panel Card { get; }
        public Button Hidden { get; }
        public CheckBox Box { get; }

        public Form()
        {
            var back = Root.AddPanel("dialog", 0, 0, 1080, 1920, Style.Overlay);
            back.Modal = true;
            Card = back.AddPanel("card", 60, 400, 960, 1000, Style.Dialog);
            // Cancel is added before save, and second before first, so a navigator that followed
            // tree order would fail.
            var cancel = Button("cancel", 500, 800);
            var save = Button("save", 60, 800);
            Card.AddField("second", "", 500, 100, 400, 90);
            Card.AddField("first", "", 60, 100, 400, 90);
            Box = Card.AddCheck("box", "Shared", 60, 300, 840, 80);
            Hidden = Button("hidden", 60, 500);
            Hidden.SetActive(false);
            // This button does have a click handler from the helper, so being disabled is the one
            // reason it is skipped.
            Button("disabled", 500, 500).Interactable = false;
            // Added without the helper, so it has no handler; it is visible and enabled but must
            // not be a stop.
            Card.AddButton("inert", "No handler", 60, 650, 400, 100);
            back.Answers(save, cancel);
            Nav = new Navigator(Root);
        }

        private Button Button(string name, float x, float y)
        {
            var b = Card.AddButton(name, name, x, y, 400, 120);
            b.Click += _ => Presses[name] = Presses.GetValueOrDefault(name) + 1;
            return b;
        }

        /// <summary>
        /// Presses Tab the given number of times and returns the name focused after each press, or
        /// an empty string when nothing has the focus. The focus carries over from one walk to the
        /// next.
        /// </summary>
        public List<string> Walk(int steps, bool shift = false)
        {
            var seen = new List<string>();
            for (int i = 0; i < steps; i++)
            {
                Nav.Key(NavKey.Tab, shift);
                seen.Add(Nav.Current?.Name ?? "");
            }
            return seen;
        }
    }

    [Fact]
    public void Tab_GoesThroughFieldsBoxesAndButtonsInReadingOrder_SkippingHiddenDisabledAndInert()
    {
        var form = new Form();
        Assert.Equal(["first", "second", "box", "save", "cancel"], form.Nav.Stops().Select(w => w.Name));
        // The sixth step wraps from cancel to first, so the backward walk starts at first and
        // wraps straight to cancel.
        Assert.Equal(["first", "second", "box", "save", "cancel", "first"], form.Walk(6));
        Assert.Equal(["cancel", "save", "box", "second"], form.Walk(4, shift: true));
    }

    [Fact]
    public void AButtonShownAgain_JoinsTheOrderInItsPlace()
    {
        var form = new Form();
        form.Hidden.SetActive(true);
        // The button sits at y 500, between the box at 300 and save at 800, so it belongs there
        // although it was added last but two.
        Assert.Equal(["first", "second", "box", "hidden", "save", "cancel"], form.Nav.Stops().Select(w => w.Name));
    }

    /// <summary>
    /// The cancel rows with Enter matter most: save is the panel's Enter answer, yet the focused
    /// button must win. Comparing whole dictionaries also rules out a second press.
    /// </summary>
    [Theory]
    [InlineData(NavKey.Enter, "cancel")]
    [InlineData(NavKey.Space, "cancel")]
    [InlineData(NavKey.Enter, "save")]
    [InlineData(NavKey.Space, "save")]
    public void EnterOrSpace_OnAFocusedButton_PressesThatButtonOnly(NavKey key, string button)
    {
        var form = new Form();
        form.Nav.FocusOn(form.Root.Get<Button>(button));
        Assert.True(form.Nav.Key(key));
        Assert.Equal(new Dictionary<string, int> { [button] = 1 }, form.Presses);
    }

    [Fact]
    public void EnterInAField_StillAnswersThePanelsConfirm()
    {
        var form = new Form();
        form.Nav.Focus(form.Root.Get<TextField>("second"));
        form.Nav.Key(NavKey.Enter);
        Assert.Equal(new Dictionary<string, int> { ["save"] = 1 }, form.Presses);
    }

    [Fact]
    public void SpaceOnAFocusedBox_TicksIt_AndEscapeOnAButtonCancels()
    {
        var form = new Form();
        // Three steps from no focus pass first and second and land on the box.
        form.Walk(3);
        Assert.Same(form.Box, form.Nav.Current);
        form.Nav.Key(NavKey.Space);
        Assert.True(form.Box.IsOn);
        // Enter on a box toggles it like Space instead of confirming the panel, as the missing
        // save press in the last check shows.
        form.Nav.Key(NavKey.Enter);
        Assert.False(form.Box.IsOn);
        // Moves on to save, so Escape must press cancel although another button has the focus.
        form.Walk(1);
        form.Nav.Key(NavKey.Escape);
        Assert.Equal(new Dictionary<string, int> { ["cancel"] = 1 }, form.Presses);
        Assert.Null(form.Nav.Current);
    }

    [Fact]
    public void AFocusedButtonThatIsHidden_LosesTheFocus()
    {
        var form = new Form();
        // The first Refresh puts the focus in the dialog's first field, giving a known start
        // before it is moved.
        form.Nav.Refresh();
        Assert.Equal("first", form.Nav.Focused?.Name);
        form.Hidden.SetActive(true);
        form.Nav.FocusOn(form.Hidden);
        form.Hidden.SetActive(false);
        form.Nav.Refresh();
        Assert.Null(form.Nav.Current);
        // With nothing focused Space reports false, meaning unhandled, and the focus does not jump
        // to a neighbouring button.
        Assert.False(form.Nav.Key(NavKey.Space));
        Assert.Empty(form.Presses);
    }

    [Fact]
    public void TheNewCharacterPrompt_ReachesTheGuidedCreatorFromTheKeyboard()
    {
        using var app = new TestApp([]);
        var nav = app.Gm.Navigator;
        app.Click("annadir");
        // Puts the focus in the prompt's name field, which the next step relies on to be non-null.
        nav.Refresh();
        nav.Focused!.SetTextByUser("Aria");
        nav.Key(NavKey.Tab);
        Assert.Equal("crearPersonaje", nav.Current?.Name);
        nav.Key(NavKey.Tab);
        Assert.Equal("abrirCreadorPersonaje", nav.Current?.Name);
        nav.Key(NavKey.Enter);
        Assert.True(app.Gm.CanvasCreadorPersonaje.ActiveSelf);
        Assert.False(app.Gm.CanvasPersonaje.ActiveSelf);
        Assert.Equal(["Aria"], app.Gm.ListaPersonajes);
    }

    [Fact]
    public void AButtonThatOpenedAPrompt_HasTheFocusBackWhenItCloses()
    {
        using var app = new TestApp(["Aria"]);
        var nav = app.Gm.Navigator;
        nav.Refresh();
        // Tabs until the button is reached, so the test does not depend on how many stops come
        // before it.
        while (nav.Current?.Name != "annadir")
        {
            Assert.True(nav.Key(NavKey.Tab));
        }
        nav.Key(NavKey.Enter);
        nav.Refresh();
        Assert.Equal("nombreNuevo", nav.Focused?.Name);
        // Escape closes the prompt, and the Refresh after it hands the focus back to the button
        // that opened it.
        nav.Key(NavKey.Escape);
        nav.Refresh();
        Assert.Equal("annadir", nav.Current?.Name);
    }

    /// <summary>
    /// The key must close the message instead of pressing the button beneath; the main screen
    /// staying active is the check for that.
    /// </summary>
    [Theory]
    [InlineData(NavKey.Space)]
    [InlineData(NavKey.Enter)]
    public void AMessageBoxOverAFocusedButton_TakesTheKey_ThenGivesTheFocusBack(NavKey key)
    {
        using var app = new TestApp([]);
        var nav = app.Gm.Navigator;
        nav.Refresh();
        var help = app.Get<Button>("abrirInfo");
        nav.FocusOn(help);
        app.Gm.MostrarMensaje("Hello");
        nav.Refresh();
        Assert.True(nav.Key(key));
        Assert.False(app.Gm.CanvasError.ActiveSelf);
        Assert.True(app.Gm.CanvasPrincipal.ActiveSelf);
        nav.Refresh();
        Assert.Same(help, nav.Current);
    }

    [Fact]
    public void TheMenuUnderAnOpenScreen_IsNoPartOfTheOrder()
    {
        using var app = new TestApp(["Aria"]);
        app.Get<Button>("Personajes0").Press();
        var names = app.Gm.Navigator.Stops().Select(w => w.Name).ToList();
        // One button from the open sheet and one from the menu are enough to tell which screen
        // supplies the stops.
        Assert.Contains("abrirArchivo", names);
        Assert.DoesNotContain("annadir", names);
    }
}
