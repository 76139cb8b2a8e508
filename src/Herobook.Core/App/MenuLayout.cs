/*
 * Adds the main menu, the new-character dialog, a character's action screen, the clone prompt and
 * the message box to a given root widget. Both methods return nothing and attach no click
 * handlers; what they leave behind is a widget tree whose controls carry name strings such as
 * "annadir" or "cloneProblem". Build makes the menu and its prompts, while BuildMessageBox stands
 * apart so that a caller can run it once the other panels exist. Positions are fixed numbers,
 * relative to the parent widget, for screens of 1080 by 1920.
 */
using Herobook.Sheet;
using Herobook.Ui;

namespace Herobook.App;

/// <summary>The main menu, the library prompts and the message box.</summary>
public static class MenuLayout
{
    /// <summary>
    /// The template button is 15 units shorter than this: 125 - 15 = 110. MenuScreen declares its
    /// own constant of the same name, so a change here does not reach it.
    /// </summary>
    public const float EntryHeight = 125;
    public const float ContainerStartHeight = 20;

    public static void Build(Widget root)
    {
        var menu = root.AddPanel("canvasPrincipal", 0, 0, 1080, 1920, Style.Screen);
        menu.AddLabel("Herobook", 60, 90, 960, 130, 110, Style.Title, TextAlign.Center, "appTitle");
        menu.AddLabel("Your heroes", 60, 220, 960, 56, 40, Style.Muted, TextAlign.Center);
        // A quiet line for a problem that is not worth a message box (a setting that could not be kept).
        menu.AddLabel("", 60, 276, 960, 40, 28, Style.Danger, TextAlign.Center, "menuNotice").Hidden().ShrinkToFit = true;
        // Fits between the notice line, which ends at 276 + 40 = 316, and the New character button
        // at 1610: the list runs from 320 to 1570.
        var list = menu.AddScroll("menuList", 40, 320, 1000, 1250, ContainerStartHeight);
        list.AddPanel("padrePersonaje", 0, 0, 1000, ContainerStartHeight);
        // A child of the scroll area beside padrePersonaje, not inside it, so it is not one of the
        // entries.
        list.AddLabel("No characters yet. Tap New character to make your first.", 40, 200, 920, 120, 36, Style.Muted, TextAlign.Center, "menuEmpty").Wrap = true;

        // The entry template: cloned once per character, never shown itself.
        var template = menu.AddButton("botonPersonaje", "Name", 0, 0, 1000, EntryHeight - 15, Style.Entry, 52, "hero");
        // Leaves 110 units on the left for the picture and 30 on the right: 110 + 860 = 970 of the
        // button's 1000.
        template.FirstLabel!.Rect = new Rect(110, 0, 860, EntryHeight - 15);
        template.FirstLabel.Align = TextAlign.Left;
        template.FirstLabel.ShrinkToFit = true;
        template.FirstLabel.Style = Style.Heading;
        template.SetActive(false);

        menu.AddButton("annadir", "New character", 60, 1610, 960, 130, Style.Primary, 48);
        // These three share the width between the 60-unit margins with gaps of 20: 60 to 350, 370
        // to 710 and 730 to 1020. Widening one means moving its neighbours.
        menu.AddButton("abrirInfo", "Help", 60, 1770, 290, 110, Style.Tab, 38);
        menu.AddButton("abrirMaster", "Game master", 370, 1770, 340, 110, Style.Tab, 38, "crown");
        menu.AddButton("salir", "Quit", 730, 1770, 290, 110, Style.Tab, 38);
        menu.AddButton("cambiarTema", "Dark", 860, 40, 180, 80, Style.Tab, 30, "moon");

        var create = SheetDialogsLayout.Dialog(root, "canvasCrear", 700);
        create.AddLabel("New character", 60, 50, 840, 70, 48, Style.Title, TextAlign.Center);
        create.AddCaptioned("Name", "nombreNuevo", "Name your hero", 60, 160, 840, false, 60, 48);
        create.AddLabel("", 66, 300, 834, 44, 30, Style.Danger, TextAlign.Left, "createProblem").ShrinkToFit = true;
        var blank = create.AddButton("crearPersonaje", "Blank sheet", 60, 370, 410, 120, Style.Primary, 40);
        create.AddButton("abrirCreadorPersonaje", "Guided creator", 490, 370, 410, 120, Style.Primary, 40);
        var cancel = create.AddButton("cancelarPersonaje", "Cancel", 60, 520, 840, 110, Style.Tab, 40);
        // Two buttons create a character, but only Blank sheet can be the confirming answer; the
        // second argument is the way out.
        create.Backdrop().Answers(blank, cancel);

        var actions = root.AddPanel("canvasAbrir", 0, 0, 1080, 1920, Style.Screen, shown: false);
        actions.AddLabel("", 60, 200, 960, 140, 80, Style.Title, TextAlign.Center, "selectedName").ShrinkToFit = true;
        actions.AddLabel("What would you like to do?", 60, 350, 960, 60, 38, Style.Muted, TextAlign.Center);
        var open = actions.AddButton("abrirArchivo", "Open", 140, 560, 800, 140, Style.Primary, 48);
        actions.AddButton("clonar", "Clone", 140, 740, 800, 130, Style.Tab, 44);
        actions.AddButton("remove", "Remove", 140, 910, 800, 130, Style.Danger, 44);
        // Back is created inside the call, so it is already a child of the panel when it is
        // registered as the second answer.
        actions.Answers(open, actions.AddButton("atrasAbrir", "Back", 140, 1640, 800, 120, Style.Tab, 40));

        var clone = root.AddPanel("canvasClonar", 0, 0, 1080, 1920, Style.Screen, shown: false);
        clone.AutoFocus = true;
        clone.AddLabel("Clone character", 60, 200, 960, 100, 64, Style.Title, TextAlign.Center, "cloneTitle").ShrinkToFit = true;
        clone.AddLabel("The copy gets every value of the original.", 60, 310, 960, 60, 34, Style.Muted, TextAlign.Center);
        clone.AddCaptioned("Name of the copy", "nombreClon", "New name", 140, 460, 800, false, 60, 48);
        clone.AddLabel("", 140, 600, 800, 60, 32, Style.Danger, TextAlign.Left, "cloneProblem");
        clone.Answers(clone.AddButton("confirmarClonar", "Make copy", 140, 700, 800, 130, Style.Primary, 44),
            clone.AddButton("cancelarClonar", "Cancel", 140, 870, 800, 120, Style.Tab, 40));
    }

    /// <summary>The message box goes last so it draws over every other panel.</summary>
    public static void BuildMessageBox(Widget root)
    {
        var card = SheetDialogsLayout.Dialog(root, "canvasError", 680);
        card.AddLabel("", 60, 50, 840, 460, 48, Style.Body, TextAlign.Center, "errorText").Wrap = true;
        var ok = card.AddButton("salirError", "OK", 280, 530, 400, 110, Style.Primary, 44);
        // Shown under a roll's result only: the way to every roll so far.
        card.AddButton("abrirRegistroMensaje", "Roll log", 700, 550, 220, 80, Style.Tab, 30).SetActive(false);
        // OK is both the confirming and the cancelling answer, since there is nothing to choose
        // between.
        card.Backdrop().Answers(ok, ok).SpaceConfirms = true;
    }
}
