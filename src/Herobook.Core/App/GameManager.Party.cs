using System.Globalization;
using Herobook.Chat;
using Herobook.Platform;
using Herobook.Rules;
using Herobook.Ui;
using Microsoft.Extensions.Logging;

namespace Herobook.App;

/// <summary>The game master's side of the hand-off: a master code, its channel listened to, and every summary
/// that arrives turned into a row of the party table, kept in a file of its own.</summary>
public sealed partial class GameManager
{
    /// <summary>Letters and digits that cannot be mistaken for each other when read out at the table.</summary>
    public const string CodeAlphabet = "abcdefghjkmnpqrstuvwxyz23456789";
    public const string CopiedText = "Copied. Players tap the crown on their sheet and enter this code.";
    public const string CopyHintText = "Tap the code to copy it. Players tap the crown on their sheet and enter it.";

    private readonly PartyTable party = new();
    private bool partyLoaded;
    private bool partyUnreadable;
    private string listening = "";
    private (string Name, string Sender)? partyDetail;
    private ScheduledTimer? partySave;

    /// <summary>Summaries that arrive are written at most this often, so a flood of them cannot stall the window.</summary>
    public static readonly TimeSpan PartySaveDelay = TimeSpan.FromSeconds(1);

    public PartyTable Party => party;

    /// <summary>Raised when the app wants a text on the system clipboard; the host puts it there.</summary>
    public event Action<string>? CopyRequested;

    private PartyScreen PartyUi => ui.Party;

    private void BindMaster()
    {
        ui.Menu.Master.Click += _ => AbrirMaster();
        PartyUi.Back.Click += _ => CerrarMaster();
        PartyUi.CopyCode.Click += _ => CopiarCodigoMaster();
        PartyUi.NewCode.Click += _ => NuevoCodigoMaster();
        PartyUi.CloseDetail.Click += _ => CerrarDetalleMaster();
        PartyUi.RemoveFromTable.Click += _ => QuitarDeMesa();
    }

    private Panel CanvasMaster => PartyUi.Panel;

    /// <summary>A fresh code: the prefix players' apps check and six letters and digits.</summary>
    public string NewMasterCode()
    {
        var c = new char[MasterCodeLength - MasterCodePrefix.Length];
        for (int i = 0; i < c.Length; i++)
        {
            c[i] = CodeAlphabet[random.Draw(0, CodeAlphabet.Length)];
        }
        return MasterCodePrefix + new string(c);
    }

    /// <summary>Opens the party view. The table and its code come back from the file; a table without a code
    /// gets a fresh one. Its channel is listened to from now on, on every screen, until the app ends.</summary>
    public void AbrirMaster()
    {
        LoadParty();
        if (!CodigoMasterValido(party.Code))
        {
            party.Code = NewMasterCode();
            SaveParty();
        }
        Listen(party.Code);
        CanvasPrincipal.SetActive(false);
        CanvasMaster.SetActive(true);
        PartyUi.CopyHint.Text = CopyHintText;
        ShowParty();
    }

    public void CerrarMaster()
    {
        FlushParty();
        CerrarDetalleMaster();
        CanvasMaster.SetActive(false);
        CanvasPrincipal.SetActive(true);
    }

    public void CopiarCodigoMaster()
    {
        CopyRequested?.Invoke(party.Code);
        PartyUi.CopyHint.Text = CopiedText;
    }

    /// <summary>A new code for a new table: players who had the old one can no longer reach this one.</summary>
    public void NuevoCodigoMaster()
    {
        party.Code = NewMasterCode();
        SaveParty();
        Listen(party.Code);
        PartyUi.CopyHint.Text = CopyHintText;
        ShowParty();
    }

    private void Listen(string code)
    {
        if (listening == code)
        {
            return;
        }
        if (listening.Length == 0)
        {
            Messaging.AddListener(OnMasterEvent);
        }
        else
        {
            Messaging.Unsubscribe([listening], [listening], LogUnsubscribe);
        }
        listening = code;
        PartyUi.Status.Text = "Connecting…";
        Messaging.Subscribe([code]);
    }

    private void OnMasterEvent(MessagingEvent e)
    {
        if (e.Status is { } s && s.Channels.Contains(listening))
        {
            PartyUi.Status.Text = s.Category == StatusCategory.Disconnected
                ? ConnectionLostText(s)
                : "Listening. Characters appear here as players send them.";
        }
        if (e.Message is { Own: false } m && m.Channel == listening)
        {
            ReceiveSummary(m.Payload, m.Sender, PartyLive.From(m));
        }
    }

    /// <summary>A summary from the channel: read, put into the table and kept; anything that does not read as a
    /// summary is logged and left out.</summary>
    public void ReceiveSummary(string payload, string sender = "", PartyLive? live = null)
    {
        LoadParty();
        if (PartyMember.Read(payload, out var problem) is not { } member)
        {
            log.LogWarning("A character summary was left out: {Problem}", problem);
            return;
        }
        if (!party.Put(member, scheduler.Time.GetUtcNow(), sender, live))
        {
            log.LogWarning("A character summary was left out: the party table is full ({Count} characters); {Name} from sender '{Sender}' was refused",
                PartyTable.Capacity, member.Name, sender);
            Notice(NoticeKind.PartyFull, $"The table is full ({Numbers.Plain(PartyTable.Capacity)} characters), so {member.Name} was not added. Take someone off to make room.");
            return;
        }
        SavePartySoon();
        if (CanvasMaster.ActiveSelf)
        {
            ShowParty();
            if (partyDetail == (member.Name, sender))
            {
                AbrirDetalleMaster(member.Name, sender);
            }
        }
    }

    /// <summary>Writes the table within a second, once for however many summaries came in that time.</summary>
    private void SavePartySoon() => partySave ??= scheduler.Once(PartySaveDelay, () =>
    {
        partySave = null;
        SaveParty();
    });

    /// <summary>A save that is still waiting is done now (the view is left, the app closes).</summary>
    private void FlushParty()
    {
        if (partySave is not null)
        {
            SaveParty();
        }
    }

    private void LoadParty()
    {
        if (partyLoaded)
        {
            return;
        }
        partyLoaded = true;
        try
        {
            if (folder.Exists(PartyTable.FileName))
            {
                var lines = folder.ReadLines(PartyTable.FileName);
                int skipped = party.Load(lines);
                bool table = PartyTable.IsTable(lines);
                if (skipped > 0 || (!table && lines.Any(l => l.Length > 0)))
                {
                    KeepPartyFileAside(table ? $"{skipped} of its lines did not read" : $"{PartyTable.FileName} was not a party table");
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Writing over a table that could not be read would lose it.
            partyUnreadable = true;
            log.LogWarning("Reading the party table failed: {Reason}", e.Message);
            Notice(NoticeKind.Party, "Changes are not kept: the party table could not be read (" + ShortReason(e.Message) + ").");
        }
    }

    /// <summary>The next save would drop what did not read: the file is first kept under a free name of its own.</summary>
    private void KeepPartyFileAside(string why)
    {
        for (int n = 1; n < 1000; n++)
        {
            var aside = PartyTable.FileName + ".unread-" + n.ToString(CultureInfo.InvariantCulture);
            if (FileThere(aside))
            {
                continue;
            }
            try
            {
                folder.Move(PartyTable.FileName, aside);
                log.LogWarning("The party table was kept as {Aside}: {Why}", aside, why);
                Notice(NoticeKind.PartyKeptAside, $"The old table is kept as {aside}: {why}.");
                // What did read, the code among it, is in a file of its own again at once.
                SaveParty();
                return;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.LogWarning("Keeping the party table aside failed: {Reason}", e.Message);
                break;
            }
        }
        // Nowhere to keep it: then it is not written over either.
        partyUnreadable = true;
        Notice(NoticeKind.Party, $"Changes are not kept, and {PartyTable.FileName} is left as it is: {why}.");
    }

    private void SaveParty()
    {
        partySave?.Cancel();
        partySave = null;
        if (partyUnreadable)
        {
            return;
        }
        try
        {
            folder.WriteLines(PartyTable.FileName, party.Lines());
            ClearNotice(NoticeKind.Party);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.LogWarning("Saving the party table failed: {Reason}", e.Message);
            Notice(NoticeKind.Party, "Changes to the table are not kept: " + ShortReason(e.Message));
        }
    }

    private void ShowParty()
    {
        PartyUi.ShowTable(party, key => AbrirDetalleMaster(key.Name, key.Sender), scheduler.Time.GetUtcNow());
        // "Updated N s ago" goes on counting while the view is open and a row is live.
        if (partyTick is null && CanvasMaster.ActiveSelf && party.Rows.Any(r => r.Live is { Stopped: false }))
        {
            partyTick = scheduler.Once(PartyTick, () =>
            {
                partyTick = null;
                if (CanvasMaster.ActiveSelf)
                {
                    ShowParty();
                }
            });
        }
    }

    private ScheduledTimer? partyTick;
    public static readonly TimeSpan PartyTick = TimeSpan.FromSeconds(5);

    /// <summary>One character in full, from one sender.</summary>
    public void AbrirDetalleMaster(string name, string sender = "")
    {
        if (party.Find((name, sender))?.Member is not { } m)
        {
            return;
        }
        partyDetail = (name, sender);
        PartyUi.ShowDetail(m);
    }

    public void CerrarDetalleMaster()
    {
        partyDetail = null;
        PartyUi.Detail.SetActive(false);
    }

    /// <summary>Takes the open character off the table; a new summary from them brings the row back.</summary>
    public void QuitarDeMesa()
    {
        if (partyDetail is { } key)
        {
            party.Remove(key);
            ClearNotice(NoticeKind.PartyFull);
            SaveParty();
            CerrarDetalleMaster();
            ShowParty();
        }
    }
}
