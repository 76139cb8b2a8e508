/*
 * Builds the menu, its prompts and the message box, and keeps references to the widgets that other
 * code needs. All the building happens in the two constructors, which fill get-only properties
 * once; GameManager then takes its panels from them and attaches behaviour, as BindTheme does with
 * the Theme button. The clone and rename screens come from one helper, NamePrompt, which differs
 * only in names and texts between them. MessageBox is a class of its own so that it can be
 * constructed after the other panels. Texts that depend on a character or a problem start out
 * empty here.
 */
using Herobook.Sheet;
using Herobook.Ui;

namespace Herobook.App;

/// <summary>The main menu and the library's prompts: new character, a character's actions, the clone prompt. It
/// keeps what it builds.</summary>
public sealed class MenuScreen
{
    public const float EntryHeight = 125;
    /// <summary>
    /// Also reaches GameManager, which reads the height of Entries as its padreStartHeight while it
    /// is being constructed.
    /// </summary>
    public const float ContainerStartHeight = 20;

    public MenuScreen(Widget root)
    {
        // GameManager.Start activates this panel near its end, after the character list has been
        // read.
        Panel = root.AddPanel("canvasPrincipal", 0, 0, 1080, 1920, Style.Screen);
        Panel.AddLabel("Herobook", 60, 90, 960, 130, 110, Style.Title, TextAlign.Center, "appTitle");
        Panel.AddLabel("Your heroes", 60, 220, 960, 56, 40, Style.Muted, TextAlign.Center);
        // A quiet line for a problem that is not worth a message box (a setting that could not be kept).
        Notice = Panel.AddLabel("", 60, 276, 960, 40, 28, Style.Danger, TextAlign.Center, "menuNotice").Hidden();
        // Set in its own statement because an assignment chained onto the line above would yield
        // the bool, not the label that Notice has to hold.
        Notice.ShrinkToFit = true;
        var list = Panel.AddScroll("menuList", 40, 320, 1000, 1250, ContainerStartHeight);
        Entries = list.AddPanel("padrePersonaje", 0, 0, 1000, ContainerStartHeight);
        // Belongs to the scroll area and not to Entries, so changes to the children of Entries
        // leave it in place.
        Empty = list.AddLabel("No characters yet. Tap New character to make your first.", 40, 200, 920, 120, 36, Style.Muted, TextAlign.Center, "menuEmpty");
        Empty.Wrap = true;

        // The entry template: cloned once per character, never shown itself.
        EntryTemplate = Panel.AddButton("botonPersonaje", "Name", 0, 0, 1000, EntryHeight - 15, Style.Entry, 52, "hero");
        // FirstLabel is the button's caption, and it is set up before heroDetails is added as a
        // second label. The name's box has the full height of 110, and the details line occupies
        // 68 to 106 of it, so a change to one has to take account of the other.
        EntryTemplate.FirstLabel!.Rect = new Rect(110, 0, 860, EntryHeight - 15);
        EntryTemplate.FirstLabel.Align = TextAlign.Left;
        EntryTemplate.FirstLabel.ShrinkToFit = true;
        EntryTemplate.FirstLabel.Style = Style.Heading;
        // Class and level under the name, when the character has them.
        EntryTemplate.AddLabel("", 112, 68, 860, 38, 31, Style.Muted, TextAlign.Left, "heroDetails").ShrinkToFit = true;
        // The template hangs on the menu panel at 0, 0 and not in the list, so if it were active
        // it would show as a stray "Name" button at the top of the screen.
        EntryTemplate.SetActive(false);

        Add = Panel.AddButton("annadir", "New character", 60, 1610, 960, 130, Style.Primary, 48);
        Help = Panel.AddButton("abrirInfo", "Help", 60, 1770, 290, 110, Style.Tab, 38);
        Master = Panel.AddButton("abrirMaster", "Game master", 370, 1770, 340, 110, Style.Tab, 38, "crown");
        Quit = Panel.AddButton("salir", "Quit", 730, 1770, 290, 110, Style.Tab, 38);
        // Caption and picture match the default light palette, since the switch names the look it
        // leads to. BindTheme sets both again through ShowTheme, which relies on the button having
        // a caption label.
        Theme = Panel.AddButton("cambiarTema", "Dark", 860, 40, 180, 80, Style.Tab, 30, "moon");

        var create = SheetDialogsLayout.Dialog(root, "canvasCrear", 700);
        // Dialog returns the inner card, while showing and hiding concerns the whole dialog, so
        // the card's parent is kept. The cast throws if that parent is not a Panel.
        NewPrompt = (Panel)create.Parent!;
        create.AddLabel("New character", 60, 50, 840, 70, 48, Style.Title, TextAlign.Center);
        NewName = create.AddCaptioned("Name", "nombreNuevo", "Name your hero", 60, 160, 840, false, 60, 48);
        NewProblem = create.AddLabel("", 66, 300, 834, 44, 30, Style.Danger, TextAlign.Left, "createProblem");
        NewProblem.ShrinkToFit = true;
        Blank = create.AddButton("crearPersonaje", "Blank sheet", 60, 370, 410, 120, Style.Primary, 40);
        Guided = create.AddButton("abrirCreadorPersonaje", "Guided creator", 490, 370, 410, 120, Style.Primary, 40);
        CancelNew = create.AddButton("cancelarPersonaje", "Cancel", 60, 520, 840, 110, Style.Tab, 40);
        // Guided is left out: the answers are one confirming and one cancelling button, and Blank
        // is the confirming one.
        create.Backdrop().Answers(Blank, CancelNew);

        Actions = root.AddPanel("canvasAbrir", 0, 0, 1080, 1920, Style.Screen, shown: false);
        SelectedName = Actions.AddLabel("", 60, 200, 960, 140, 80, Style.Title, TextAlign.Center, "selectedName");
        SelectedName.ShrinkToFit = true;
        Actions.AddLabel("What would you like to do?", 60, 350, 960, 60, 38, Style.Muted, TextAlign.Center);
        Open = Actions.AddButton("abrirArchivo", "Open", 140, 560, 800, 140, Style.Primary, 48);
        Clone = Actions.AddButton("clonar", "Clone", 140, 740, 800, 130, Style.Tab, 44);
        // The secondary buttons follow a step of 170, 130 high with a gap of 40: Clone at 740,
        // Rename at 910, Remove at 1080. Another action would go at 1250, still clear of Back at
        // 1640.
        Rename = Actions.AddButton("renombrar", "Rename", 140, 910, 800, 130, Style.Tab, 44);
        Remove = Actions.AddButton("remove", "Remove", 140, 1080, 800, 130, Style.Danger, 44);
        BackFromActions = Actions.AddButton("atrasAbrir", "Back", 140, 1640, 800, 120, Style.Tab, 40);
        Actions.Answers(Open, BackFromActions);

        (ClonePrompt, CloneTitle, CloneName, CloneProblem, ConfirmClone, CancelClone) = NamePrompt(root, "canvasClonar", "clone", "Clone character",
            "The copy gets every value of the original.", "Name of the copy", "nombreClon", "confirmarClonar", "Make copy", "cancelarClonar");
        (RenamePrompt, RenameTitle, RenameName, RenameProblem, ConfirmRename, CancelRename) = NamePrompt(root, "canvasRenombrar", "rename", "Rename character",
            "Its file, roll log and notes move with it.", "New name", "nombreRenombrar", "confirmarRenombrar", "Rename", "cancelarRenombrar");
    }

    /// <summary>A screen that asks for a name: title, a line under it, the field, its problem line, confirm and cancel.</summary>
    private static (Panel, Label, TextField, Label, Button, Button) NamePrompt(Widget root, string panel, string stem, string title, string subtitle,
        string caption, string field, string confirm, string confirmCaption, string cancel)
    {
        var p = root.AddPanel(panel, 0, 0, 1080, 1920, Style.Screen, shown: false);
        p.AutoFocus = true;
        // The stem gives each prompt its own label names: "clone" leads to "cloneTitle" and
        // "cloneProblem", "rename" to "renameTitle" and "renameProblem".
        var t = p.AddLabel(title, 60, 200, 960, 100, 64, Style.Title, TextAlign.Center, stem + "Title");
        t.ShrinkToFit = true;
        p.AddLabel(subtitle, 60, 310, 960, 60, 34, Style.Muted, TextAlign.Center);
        var f = p.AddCaptioned(caption, field, "New name", 140, 460, 800, false, 60, 48);
        var problem = p.AddLabel("", 140, 600, 800, 60, 32, Style.Danger, TextAlign.Left, stem + "Problem");
        var ok = p.AddButton(confirm, confirmCaption, 140, 700, 800, 130, Style.Primary, 44);
        var no = p.AddButton(cancel, "Cancel", 140, 870, 800, 120, Style.Tab, 40);
        p.Answers(ok, no);
        // The order must match the deconstructions in the constructor. Title and problem are both
        // Labels, and confirm and cancel are both Buttons, so swapping either pair would still
        // compile and mix up the widgets.
        return (p, t, f, problem, ok, no);
    }

    public Button Rename { get; }
    public Panel RenamePrompt { get; }
    public Label RenameTitle { get; }
    public TextField RenameName { get; }
    public Label RenameProblem { get; }
    public Button ConfirmRename { get; }
    public Button CancelRename { get; }

    public Panel Panel { get; }
    public Label Notice { get; }
    /// <summary>
    /// GameManager exposes this as PadrePersonaje, the container for the character buttons.
    /// </summary>
    public Panel Entries { get; }
    public Label Empty { get; }
    public Button EntryTemplate { get; }
    public Button Add { get; }
    public Button Help { get; }
    public Button Master { get; }
    public Button Quit { get; }
    public Button Theme { get; }

    /// <summary>
    /// The outer panel of the dialog, not the card that holds the field and buttons below.
    /// </summary>
    public Panel NewPrompt { get; }
    public TextField NewName { get; }
    public Label NewProblem { get; }
    public Button Blank { get; }
    public Button Guided { get; }
    public Button CancelNew { get; }

    public Panel Actions { get; }
    public Label SelectedName { get; }
    public Button Open { get; }
    public Button Clone { get; }
    public Button Remove { get; }
    public Button BackFromActions { get; }

    public Panel ClonePrompt { get; }
    public Label CloneTitle { get; }
    public TextField CloneName { get; }
    public Label CloneProblem { get; }
    public Button ConfirmClone { get; }
    public Button CancelClone { get; }
}

/// <summary>The message box: one text over whatever is shown, its OK, and a way to the roll log under a roll. It is
/// built last so that it draws over every other panel.</summary>
public sealed class MessageBox
{
    public MessageBox(Widget root)
    {
        var card = SheetDialogsLayout.Dialog(root, "canvasError", 680);
        // The card's parent again, which GameManager exposes as CanvasError.
        Panel = (Panel)card.Parent!;
        Text = card.AddLabel("", 60, 50, 840, 460, 48, Style.Body, TextAlign.Center, "errorText");
        Text.Wrap = true;
        Ok = card.AddButton("salirError", "OK", 280, 530, 400, 110, Style.Primary, 44);
        // Shown under a roll's result only: the way to every roll so far.
        RollLog = card.AddButton("abrirRegistroMensaje", "Roll log", 700, 550, 220, 80, Style.Tab, 30);
        // Starts hidden so that an ordinary message offers OK alone; code that shows a roll has to
        // activate it.
        RollLog.SetActive(false);
        card.Backdrop().Answers(Ok, Ok).SpaceConfirms = true;
    }

    public Panel Panel { get; }
    public Label Text { get; }
    public Button Ok { get; }
    public Button RollLog { get; }
}
