/*
 * Builds two full-screen panels under the widget it is given: a prompt for a room name, and the
 * room with its log, text field and buttons. Both start hidden, so other code has to show them and
 * handle their clicks. Widgets are told apart by name, but some room labels also have a position
 * constant, which ties those constants to the order of the Add calls.
 */
using Herobook.Sheet;
using Herobook.Ui;

namespace Herobook.Chat;

/// <summary>The room panels, shown inside the sheet in place of a screen: the room-name prompt and the room.</summary>
public static class ChatLayout
{
    public const string TitleCaption = "Room";
    /// <summary>
    /// Positions follow the order in which Build adds the room's labels. Position 2 is the hint,
    /// which has no constant, and the log counts as 4 although it sits inside the scroll view.
    /// </summary>
    public const int TitleLabel = 0;
    public const int StatusLabel = 1;
    public const int YouLabel = 3;
    public const int LogLabel = 4;
    public const float LogTop = 196, InputTop = SheetLayout.ScreenHeight - 150;
    public const string EmptyNameProblem = "Type a room name to join.";

    public static void Build(Widget screens)
    {
        var create = screens.AddPanel("canvasCrearChat", 0, 0, 1080, SheetLayout.ScreenHeight, Style.Screen, shown: false);
        create.AddLabel("Join a room", 40, 20, 800, 70, 52, Style.Title);
        var card = create.AddPanel("", 20, 120, 1040, 620, Style.Card);
        card.AddLabel("Everyone who types the same room name is in the same room. You see each other's lines, "
            + "and the rolls you make on this sheet are shared with the room.", 40, 30, 960, 180, 34, Style.Body).Wrap = true;
        card.AddCaptioned("Room name", "nombreSala", "tavern", 40, 240, 960, false, 60, 48, 100);
        // Starts empty and fills the gap between the field and the Join button: 388 + 44 = 432, 8
        // above the button's top at 440.
        card.AddLabel("", 46, 388, 954, 44, 30, Style.Danger, TextAlign.Left, "roomNameProblem").ShrinkToFit = true;
        create.AutoFocus = true;
        create.Confirm = card.AddButton("crearSalaChat", "Join", 40, 440, 960, 120, Style.Primary, 44);

        var chat = screens.AddPanel("canvasChat", 0, 0, 1080, SheetLayout.ScreenHeight, Style.Screen, shown: false);
        // Label order matters: the title is label 0 and the log label 4.
        var title = chat.AddLabel(TitleCaption, 40, 20, 780, 70, 52, Style.Title, TextAlign.Left, "chatTitle");
        // The title's box ends at 40 + 780 = 820, short of the Leave button at 860, so a longer
        // title must shrink to stay inside it.
        title.ShrinkToFit = true;
        chat.AddLabel("", 40, 95, 640, 44, 28, Style.Muted, TextAlign.Left, "chatStatus");
        chat.AddLabel("Rolls from the sheet are shared here", 40, InputTop - 56, 1000, 44, 26, Style.Muted, TextAlign.Left, "chatHint");
        chat.AddLabel("", 600, 95, 440, 44, 28, Style.Muted, TextAlign.Right, "chatYou").ShrinkToFit = true;
        // The 70 taken off the height leaves room for the hint, which runs from 56 to 12 above the
        // input row.
        var view = chat.AddScroll("chatLogView", 20, LogTop, 1040, InputTop - LogTop - 70);
        view.Add(new ChatLog { Name = "chatLog", Rect = new Rect(0, 0, 1040, InputTop - LogTop - 70), FontSize = 36, Style = Style.Body, Wrap = true });
        var field = chat.AddField("mensajeChat", "Say something to the room", 20, InputTop, 790, 120, false, 500, 40);
        field.KeepFocusOnEnter = true;
        chat.AddButton("enviarTexto", "Send", 830, InputTop, 230, 120, Style.Primary, 42);
        // Added last so that the labels above keep their places.
        chat.AddButton("salirSala", "Leave", 860, 22, 180, 68, Style.Tab, 32);
        // Icon and member names share a row from 142 to 182, just above LogTop at 196; the icon
        // starts inactive and the names empty.
        chat.Add(new Image { Name = "chatMembersIcon", ImageName = "hero", Rect = new Rect(36, 142, 40, 40) }).SetActive(false);
        chat.AddLabel("", 84, 142, 956, 40, 28, Style.Caption, TextAlign.Left, "chatMembers").ShrinkToFit = true;
    }
}
