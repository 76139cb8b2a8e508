using Herobook.Chat;
using Herobook.Ui;

namespace Herobook.App;

public sealed partial class GameManager
{
    public const string MasterCodePrefix = "5th-";
    public const int MasterCodeLength = 10;
    public const string BadCodeMessage = "ERROR: Code must start with 5th and be 10 in length.";
    public const string MasterInfoText = "Now you can send your character to the app for Masters (Orvantel).'\n'Just enter a code provided by the Master, the code must have the following form 5th-xxxxxx.";

    private TextField MasterCodeField => CanvasConectarMaster.All<TextField>()[0];

    public void AbrirConexionMaster()
    {
        CanvasConectarMaster.SetActive(true);
        MasterCodeField.Text = "";
    }

    public void CerrarConexionMaster() => CanvasConectarMaster.SetActive(false);

    public void InfoMaster() => MostrarMensaje(MasterInfoText);

    public static bool CodigoMasterValido(string code) =>
        code.StartsWith(MasterCodePrefix, StringComparison.Ordinal) && code.Length == MasterCodeLength;

    /// <summary>Sends the open sheet's summary to the channel that the master's code names, and leaves it at once.</summary>
    public void ConectarMaster()
    {
        var cad = CharacterSummary.Build(this);
        var ifd2 = MasterCodeField;
        var code = ifd2.Text;
        if (!CodigoMasterValido(code))
        {
            MostrarMensaje(BadCodeMessage);
            return;
        }
        if (code == listening)
        {
            // The code is this app's own party table: the summary goes straight in, and the channel that the
            // table listens on is not left.
            ReceiveSummary(cad);
            CanvasConectarMaster.SetActive(false);
            return;
        }
        var listener = new MasterListener(this, ifd2, cad, code);
        Messaging.AddListener(listener.OnEvent);
        Messaging.Subscribe([code]);
        Messaging.Publish(code, cad, LogPublish);
        Messaging.Unsubscribe([code], [code], r =>
        {
            LogUnsubscribe(r);
            // Its channel is left: the listener has nothing more to hear.
            Messaging.RemoveListener(listener.OnEvent);
        });
        CanvasConectarMaster.SetActive(false);
    }

    /// <summary>A hand-off's listener: when its own channel's subscription comes up, it sends its summary again
    /// to the channel that the code field names then.</summary>
    private sealed class MasterListener(GameManager gm, TextField ifd2, string cad, string channel)
    {
        public void OnEvent(MessagingEvent e)
        {
            if (e.Status is { Category: StatusCategory.Connected } s && s.Channels.Contains(channel))
            {
                gm.Messaging.Publish(ifd2.Text, cad, gm.LogPublishError);
            }
            if (e.Presence is { } p && p.Channel == channel)
            {
                gm.LogPresence(p);
            }
        }
    }
}
