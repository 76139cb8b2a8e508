using Herobook.Chat;
using Herobook.Ui;

namespace Herobook.App;

public sealed partial class GameManager
{
    public const string MasterCodePrefix = "5th-";
    public const int MasterCodeLength = 10;
    public const string BadCodeMessage = "ERROR: Code must start with 5th and be 10 in length.";
    public const string MasterInfoText = "Now you can send your character to the app for Masters (Orvantel).'\n'Just enter a code provided by the Master, the code must have the following form 5th-xxxxxx.";

    private TextField MasterCodeField => ui.Sheet.Dialogs.Master.Code;

    public void AbrirConexionMaster()
    {
        CanvasConectarMaster.SetActive(true);
        // The last code this character was sent to, so a second hand-off to the same table is one tap.
        MasterCodeField.Text = play.MasterCode;
        ShareBox.SetIsOnWithoutNotify(play.MasterCode.Length == 0 || play.Sharing);
    }

    public void CerrarConexionMaster() => CanvasConectarMaster.SetActive(false);

    public void InfoMaster() => MostrarMensaje(MasterInfoText);

    public static bool CodigoMasterValido(string code) =>
        code.StartsWith(MasterCodePrefix, StringComparison.Ordinal) && code.Length == MasterCodeLength;

    /// <summary>Sends the open sheet's summary to the channel that the master's code names, and leaves it at once.
    /// The player hears when it has gone, or why it did not.</summary>
    public void ConectarMaster()
    {
        var cad = CharacterSummary.Build(SheetUi);
        var code = MasterCodeField.Text;
        if (!CodigoMasterValido(code))
        {
            MostrarMensaje(BadCodeMessage);
            return;
        }
        CanvasConectarMaster.SetActive(false);
        RememberMaster(code);
        if (code == listening)
        {
            // The code is this app's own party table: the summary goes straight in, and the channel that the
            // table listens on is not left.
            ReceiveSummary(cad, messagingSettings.InstallationId, play.Sharing ? LiveState(stopped: false) : null);
            MostrarMensaje(SentMessage(code));
            return;
        }
        if (code == Chat)
        {
            // The room listens on this channel: the hand-off only publishes, so the room is not cut.
            PublishHandOff(code, cad, r => HandOffDone(code, r));
            return;
        }
        var listener = new MasterListener(this, cad, code, play.Sharing ? LiveState(stopped: false).Properties() : null);
        Messaging.AddListener(listener.OnEvent);
        Messaging.Subscribe([code]);
        PublishHandOff(code, cad, r => HandOffDone(code, r));
        Messaging.Unsubscribe([code], [code], r =>
        {
            LogUnsubscribe(r);
            // Its channel is left: the listener has nothing more to hear.
            Messaging.RemoveListener(listener.OnEvent);
        });
    }

    public static string SentMessage(string code) => "Sent to " + code + ".";

    /// <summary>A hand-off that goes on sharing says so beside the summary, so the master's row shows it live from the start.</summary>
    private void PublishHandOff(string code, string cad, Action<PublishResult> done)
    {
        if (play.Sharing)
        {
            Messaging.Publish(code, cad, LiveState(stopped: false).Properties(), done);
        }
        else
        {
            Messaging.Publish(code, cad, done);
        }
    }

    private void HandOffDone(string code, PublishResult r)
    {
        LogPublish(r);
        MostrarMensaje(r.Error ? "Your character was not sent to " + code + ": " + r.ErrorInfo : SentMessage(code));
    }

    /// <summary>A hand-off's listener: when its own channel's subscription comes up, it sends its summary again, to
    /// the code it was sent to (a code typed since then is another hand-off's).</summary>
    private sealed class MasterListener(GameManager gm, string cad, string channel, IReadOnlyDictionary<string, string>? live)
    {
        public void OnEvent(MessagingEvent e)
        {
            if (e.Status is { Category: StatusCategory.Connected } s && s.Channels.Contains(channel))
            {
                // Sent again as it was sent first, live state and all, so the second copy does not undo the first.
                if (live is not null)
                {
                    gm.Messaging.Publish(channel, cad, live, gm.LogPublishError);
                }
                else
                {
                    gm.Messaging.Publish(channel, cad, gm.LogPublishError);
                }
            }
            if (e.Presence is { } p && p.Channel == channel)
            {
                gm.LogPresence(p);
            }
        }
    }
}
