using Herobook.Chat;
using Herobook.Ui;
using Microsoft.Extensions.Logging;

namespace Herobook.App;

public sealed partial class GameManager
{
    public const string ArrivalPrefix = "Connection successful: ";
    public const string PresenceLogPrefix = "In Example, SubscribeCallback in presence";
    /// <summary>The longest line a room takes; anything longer is a peer misbehaving.</summary>
    public const int MaxPayloadChars = 64 * 1024;

    private RoomListener? roomListener;
    private readonly RoomMembers members = new();
    // Whether the room's presence is up: the join went out and the members line means something.
    private bool presenceUp;
    // The name the room last heard from us, so a rename is told once.
    private string announcedName = "";
    // A room was left with the Leave button while this sheet stayed open: the next room's lines start under a marker.
    private bool roomLeftOnSheet;

    public const string MarkerPrefix = "— Joined ";

    /// <summary>Where a new room begins in the log, under the lines of the room before it; shown here only, never sent.</summary>
    public static string JoinedMarker(string room) => MarkerPrefix + room + " —";

    /// <summary>A log line drawn as a notice rather than as someone's line: an arrival, a departure, a new room.</summary>
    public static bool IsNoticeLine(string text) =>
        text.StartsWith(ArrivalPrefix, StringComparison.Ordinal) || text.EndsWith(": Out", StringComparison.Ordinal)
        || text.StartsWith(MarkerPrefix, StringComparison.Ordinal);

    partial void BindChat()
    {
        ui.Sheet.JoinRoom.Click += _ => CrearSalaChat();
        ui.Sheet.SendLine.Click += _ => EnviarTexto();
        ui.Sheet.LineField.Entered += _ => EnviarTexto();
        CanvasChat.Get<Button>("salirSala").Click += _ => LeaveRoom();
        ui.TopBar.Master.Click += _ => AbrirConexionMaster();
        var master = ui.Sheet.Dialogs.Master;
        master.Close.Click += _ => CerrarConexionMaster();
        master.Info.Click += _ => InfoMaster();
        master.Send.Click += _ => ConectarMaster();
    }

    private TextField RoomNameField => ui.Sheet.RoomName;
    private TextField MessageField => ui.Sheet.LineField;
    public ChatLog ChatLog => ui.Sheet.RoomLog;
    private Label RoomNameProblem => CanvasCrearChat.Get<Label>("roomNameProblem");
    private Label MembersLine => CanvasChat.Get<Label>("chatMembers");

    /// <summary>The others in the room as the room screen lists them.</summary>
    public RoomMembers Members => members;

    /// <summary>The chat tab: the room-name prompt outside a room, the room as it was left inside one.</summary>
    public void AbrirChat()
    {
        foreach (var s in sheetScreens)
        {
            s.SetActive(false);
        }
        if (Chat.Length == 0)
        {
            CanvasChat.SetActive(false);
            CanvasCrearChat.SetActive(true);
            RoomNameField.Text = "";
            RoomNameProblem.Text = "";
        }
        else
        {
            CanvasCrearChat.SetActive(false);
            CanvasChat.SetActive(true);
        }
    }

    /// <summary>Joins the room typed in the prompt: its channel is the name exactly as typed. A name of blanks alone
    /// joins nothing: the prompt stays, saying why.</summary>
    public void CrearSalaChat()
    {
        var room = RoomNameField.Text;
        if (string.IsNullOrWhiteSpace(room))
        {
            // Such a room would take lines that nobody, not even this player, ever sees.
            RoomNameProblem.Text = ChatLayout.EmptyNameProblem;
            return;
        }
        RoomNameProblem.Text = "";
        if (Chat.Length > 0)
        {
            // One room at a time: the old one hears that this player went.
            SalirDeSala();
            roomLeftOnSheet = true;
        }
        DropRoomListener();
        bool marker = roomLeftOnSheet && Enumerable.Range(0, ChatLog.Count).Any(i => ChatLog[i].Text.Length > 0);
        roomLeftOnSheet = false;
        Chat = room;
        if (marker)
        {
            ChatLog.Append(JoinedMarker(room), false);
        }
        var labels = CanvasChat.All<Label>();
        // The title names the room now joined; appending to it would keep naming rooms already left.
        labels[ChatLayout.TitleLabel].Text = ChatLayout.TitleCaption + " " + Chat;
        roomListener = new RoomListener(this, Chat, labels);
        Messaging.AddListener(roomListener.OnEvent);
        labels[ChatLayout.StatusLabel].Text = "Joining…";
        Messaging.Subscribe([Chat], presence: true);
        ShowMembers();
        ShowYou();
        CanvasChat.SetActive(true);
        CanvasCrearChat.SetActive(false);
    }

    /// <summary>The Leave button: the room hears "Out" as it does when the sheet is left, and the room-name prompt
    /// comes back with the sheet still open. The log keeps the old room's lines; the next room's start under a marker.</summary>
    public void LeaveRoom()
    {
        bool was = Chat.Length > 0;
        SalirDeSala();
        roomLeftOnSheet = was;
        CanvasChat.SetActive(false);
        CanvasCrearChat.SetActive(true);
        RoomNameField.Text = "";
        RoomNameProblem.Text = "";
    }

    /// <summary>The room panel says under which name this player's lines go out; a rename in a room is told to
    /// the others' member lists.</summary>
    private void ShowYou()
    {
        var name = NomPersonaje ?? "";
        ui.Sheet.You.Text = Chat.Length > 0 ? "You are " + name : "";
        if (presenceUp && Chat.Length > 0 && name != announcedName)
        {
            announcedName = name;
            Messaging.PublishPresence(Chat, PresenceKind.Here, name);
        }
    }

    /// <summary>The members line: the others in the room once its presence is up, nothing before.</summary>
    private void ShowMembers()
    {
        bool shown = presenceUp && Chat.Length > 0;
        MembersLine.Text = shown ? members.Line() : "";
        CanvasChat.Get<Image>("chatMembersIcon").SetActive(shown);
    }

    /// <summary>Says to the room that this player is in it and asks who else is; the list starts again from the answers.</summary>
    private void AnnounceJoin()
    {
        presenceUp = true;
        members.Clear();
        announcedName = NomPersonaje ?? "";
        Messaging.PublishPresence(Chat, PresenceKind.Join, announcedName);
        ShowMembers();
    }

    /// <summary>Someone's presence in the room: a join is added and answered, an answer added, a leave removed. Our
    /// own announcements, and those naming no installation, say nothing about the others.</summary>
    private void OnPresence(PresenceEvent p)
    {
        if (p.Own || p.Uuid.Length == 0 || p.Uuid == messagingSettings.InstallationId || Chat.Length == 0)
        {
            return;
        }
        bool changed = p.Event switch
        {
            PresenceKind.Join or PresenceKind.Here => members.Put(p.Uuid, p.Name),
            PresenceKind.Leave => members.Remove(p.Uuid),
            _ => false,
        };
        if (p.Event == PresenceKind.Join)
        {
            Messaging.PublishPresence(Chat, PresenceKind.Here, NomPersonaje ?? "");
        }
        if (changed)
        {
            ShowMembers();
        }
    }

    /// <summary>The send button (and Enter in the message field): the field's text goes to the room, then the field empties.</summary>
    public void EnviarTexto()
    {
        EnviarMensaje(MessageField.Text);
        MessageField.Text = "";
    }

    /// <summary>Hands a text to the open room: the chat name, ": " and the text on one line.
    /// With no room open it sends nothing, so every roll can simply hand its text over.</summary>
    public void EnviarMensaje(string str)
    {
        if (Chat.Length == 0)
        {
            return;
        }
        var line = (NomPersonaje ?? "") + ": " + str.Replace('\n', ' ').Replace('\r', ' ');
        Messaging.Publish(Chat, line, LogPublish);
    }

    private void LogPublish(PublishResult r)
    {
        if (r.Error)
        {
            log.LogInformation("{Error} {Info}", r.Error, r.ErrorInfo);
        }
        else
        {
            log.LogInformation("Publish Timetoken: {Timetoken}", r.Timetoken);
        }
    }

    /// <summary>The leave step of the sheet's back button and the Leave button: "Out" to the room, the leave to its
    /// member lists, then one unsubscription.</summary>
    private void SalirDeSala()
    {
        if (Chat.Length > 0)
        {
            EnviarMensaje("Out");
            var room = Chat;
            Messaging.PublishPresence(room, PresenceKind.Leave, NomPersonaje ?? "");
            Messaging.Unsubscribe([room], [room], LogUnsubscribe);
        }
        DropRoomListener();
        Chat = "";
        presenceUp = false;
        roomLeftOnSheet = false;
        members.Clear();
        ShowMembers();
    }

    private void DropRoomListener()
    {
        if (roomListener is not null)
        {
            Messaging.RemoveListener(roomListener.OnEvent);
            roomListener = null;
        }
    }

    private void LogUnsubscribe(UnsubscribeResult r)
    {
        if (r.Error)
        {
            log.LogInformation("Unsubscribe Error: {Status} {Data} {Category}", r.StatusCode, r.ErrorData, r.Category);
        }
        else
        {
            log.LogInformation("DateTime {Now}, In Unsubscribe, result: {Result}", scheduler.Time.GetUtcNow().UtcDateTime, r.Message);
        }
    }

    /// <summary>The line a room or the party view shows while the broker cannot be reached: why, when the client knows.</summary>
    public static string ConnectionLostText(MessagingStatus s) =>
        s.Error && s.ErrorData.Length > 0 ? "Cannot reach the broker: " + s.ErrorData + ". Trying again…" : "Connection lost, trying again…";

    private void LogPresence(PresenceEvent p) =>
        log.LogInformation("{Prefix}{Channel}{Occupancy}{Event}", PresenceLogPrefix, p.Channel, p.Occupancy, p.Event);

    private void LogPublishError(PublishResult r)
    {
        if (r.Error)
        {
            log.LogInformation("{Error} {Info}", r.Error, r.ErrorInfo);
        }
    }

    /// <summary>What one room's listener does with the events of its own channel.</summary>
    private sealed class RoomListener(GameManager gm, string channel, IReadOnlyList<Label> texto)
    {
        public void OnEvent(MessagingEvent e)
        {
            if (e.Status is { } s && s.Channels.Contains(channel))
            {
                if (s.Category == StatusCategory.Connected)
                {
                    if (gm.Chat.Length > 0)
                    {
                        gm.Messaging.Publish(gm.Chat, ArrivalPrefix + (gm.NomPersonaje ?? ""), gm.LogPublishError);
                        gm.AnnounceJoin();
                    }
                    texto[ChatLayout.StatusLabel].Text = "In the room";
                }
                else if (s.Category == StatusCategory.Reconnected)
                {
                    // While away, the others may have heard this connection's last will, and left unheard: both
                    // lists start again.
                    if (gm.Chat.Length > 0)
                    {
                        gm.AnnounceJoin();
                    }
                    texto[ChatLayout.StatusLabel].Text = "In the room (connection back)";
                }
                else if (s.Category == StatusCategory.Disconnected)
                {
                    texto[ChatLayout.StatusLabel].Text = ConnectionLostText(s);
                }
            }
            if (e.Message is { } m && m.Channel == channel)
            {
                if (m.Payload.Length > MaxPayloadChars)
                {
                    gm.log.LogWarning("A message of {Length} characters on {Channel} was not shown", m.Payload.Length, channel);
                }
                else if (texto[ChatLayout.LogLabel] is ChatLog log)
                {
                    log.Append(m.Payload, m.Own);
                    if (!m.Own)
                    {
                        gm.LogRoomRoll(m.Payload);
                    }
                }
                else
                {
                    texto[ChatLayout.LogLabel].Text += "\n" + m.Payload;
                }
            }
            // A last will names no room: it concerns the one this listener shows if that lists its sender.
            if (e.Presence is { } p && (p.Channel == channel || (p.Channel.Length == 0 && p.Event == PresenceKind.Leave)))
            {
                gm.LogPresence(p);
                gm.OnPresence(p);
            }
        }
    }
}
