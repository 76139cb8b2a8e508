using Herobook.Chat;
using Herobook.Platform;
using Herobook.Ui;

namespace Herobook.App;

/// <summary>A live row at the game master's: after a hand-off, the sheet sends its summary again when what the master
/// watches changes (at most once a second, while the player shares). The summary keeps its fields for every reader;
/// conditions, concentration and a stop notice travel beside it as properties of the publish.</summary>
public sealed partial class GameManager
{
    /// <summary>Changes are sent at most this often.</summary>
    public static readonly TimeSpan ShareDelay = TimeSpan.FromSeconds(1);

    private ScheduledTimer? shareTimer;

    private CheckBox ShareBox => ui.Sheet.Dialogs.Master.Share;

    private void BindSharing()
    {
        ShareBox.ValueChanged += box => SetSharing(box.IsOn);
        SheetUi.ArmorClass.EndEdit += _ => SharedStateChanged();
        SheetUi.HitPointMaximum.EndEdit += _ => SharedStateChanged();
        SheetUi.CurrentHitPoints.EndEdit += _ => SharedStateChanged();
        SheetUi.TemporaryHitPoints.EndEdit += _ => SharedStateChanged();
    }

    private bool SharesLive => play.Sharing && CodigoMasterValido(play.MasterCode) && CanvasPersonaje.ActiveSelf;

    /// <summary>Something the master's row shows changed: it goes out within a second, once for however many changes.</summary>
    private void SharedStateChanged()
    {
        if (SharesLive)
        {
            shareTimer ??= scheduler.Once(ShareDelay, SendLive);
        }
    }

    private PartyLive LiveState(bool stopped) =>
        new(Sheet.Conditions.Summary(play.Conditions, play.Exhaustion, false), play.Concentrating, stopped);

    private void SendLive()
    {
        shareTimer = null;
        if (SharesLive)
        {
            Share(play.MasterCode, LiveState(stopped: false));
        }
    }

    private void Share(string code, PartyLive live)
    {
        var summary = CharacterSummary.Build(SheetUi);
        if (code == listening)
        {
            // This app's own table: straight in, as the hand-off itself does.
            ReceiveSummary(summary, messagingSettings.InstallationId, live);
            return;
        }
        Messaging.Publish(code, summary, live.Properties(), LogPublishError);
    }

    /// <summary>The switch on the hand-off panel: off tells the master's row at once that sharing stopped.</summary>
    public void SetSharing(bool on)
    {
        if (play.Sharing == on)
        {
            return;
        }
        play.Sharing = on;
        shareTimer?.Cancel();
        shareTimer = null;
        if (!on && CodigoMasterValido(play.MasterCode) && CanvasPersonaje.ActiveSelf)
        {
            Share(play.MasterCode, LiveState(stopped: true));
        }
        else if (on)
        {
            SharedStateChanged();
        }
    }

    /// <summary>A hand-off names the master the sheet keeps up to date, if the player shares.</summary>
    private void RememberMaster(string code)
    {
        play.MasterCode = code;
        play.Sharing = ShareBox.IsOn;
    }
}
