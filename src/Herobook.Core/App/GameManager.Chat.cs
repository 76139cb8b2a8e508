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

    partial void BindChat()
    {
        ui.Sheet.JoinRoom.Click += _ => CrearSalaChat();
        ui.Sheet.SendLine.Click += _ => EnviarTexto();
        ui.Sheet.LineField.Entered += _ => EnviarTexto();
        ui.TopBar.Master.Click += _ => AbrirConexionMaster();
        var master = ui.Sheet.Dialogs.Master;
        master.Close.Click += _ => CerrarConexionMaster();
        master.Info.Click += _ => InfoMaster();
        master.Send.Click += _ => ConectarMaster();
    }

    private TextField RoomNameField => ui.Sheet.RoomName;
    private TextField MessageField => ui.Sheet.LineField;
    public ChatLog ChatLog => ui.Sheet.RoomLog;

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
        }
        else
        {
            CanvasCrearChat.SetActive(false);
            CanvasChat.SetActive(true);
        }
    }

    /// <summary>Joins the room typed in the prompt: its channel is the name exactly as typed.</summary>
    public void CrearSalaChat()
    {
        // One room at a time: a listener left from an empty join goes before the next one comes.
        DropRoomListener();
        Chat = RoomNameField.Text;
        var labels = CanvasChat.All<Label>();
        // The title names the room now joined; appending to it would keep naming rooms already left.
        labels[ChatLayout.TitleLabel].Text = ChatLayout.TitleCaption + " " + Chat;
        if (Chat.Length > 0)
        {
            roomListener = new RoomListener(this, Chat, labels);
            Messaging.AddListener(roomListener.OnEvent);
            labels[ChatLayout.StatusLabel].Text = "Joining…";
            Messaging.Subscribe([Chat]);
        }
        else
        {
            // An empty name joins nothing: nothing is subscribed and nothing will be sent.
            labels[ChatLayout.StatusLabel].Text = "Not in a room: open Chat again and type a room name";
        }
        ShowYou();
        CanvasChat.SetActive(true);
        CanvasCrearChat.SetActive(false);
    }

    /// <summary>The room panel says under which name this player's lines go out.</summary>
    private void ShowYou() => ui.Sheet.You.Text =
        Chat.Length > 0 ? "You are " + (NomPersonaje ?? "") : "";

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

    /// <summary>The leave step of the sheet's back button: "Out" to the room, then one unsubscription.</summary>
    private void SalirDeSala()
    {
        if (Chat.Length > 0)
        {
            EnviarMensaje("Out");
            var room = Chat;
            Messaging.Unsubscribe([room], [room], LogUnsubscribe);
        }
        DropRoomListener();
        Chat = "";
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
                    }
                    texto[ChatLayout.StatusLabel].Text = "In the room";
                }
                else if (s.Category == StatusCategory.Reconnected)
                {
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
            if (e.Presence is { } p && p.Channel == channel)
            {
                gm.LogPresence(p);
            }
        }
    }
}
