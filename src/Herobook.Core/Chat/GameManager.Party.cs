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

    private void BindMaster()
    {
        OnClick("abrirMaster", AbrirMaster);
        OnClick("cerrarMaster", CerrarMaster);
        OnClick("copiarCodigoMaster", CopiarCodigoMaster);
        OnClick("nuevoCodigoMaster", NuevoCodigoMaster);
        OnClick("cerrarDetalleMaster", CerrarDetalleMaster);
        OnClick("quitarDeMesa", QuitarDeMesa);
    }

    private Panel CanvasMaster => Panel("canvasMaster");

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
        Named<Label>("masterCopyHint").Text = CopyHintText;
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
        Named<Label>("masterCopyHint").Text = CopiedText;
    }

    /// <summary>A new code for a new table: players who had the old one can no longer reach this one.</summary>
    public void NuevoCodigoMaster()
    {
        party.Code = NewMasterCode();
        SaveParty();
        Listen(party.Code);
        Named<Label>("masterCopyHint").Text = CopyHintText;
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
        Named<Label>("masterStatus").Text = "Connecting…";
        Messaging.Subscribe([code]);
    }

    private void OnMasterEvent(MessagingEvent e)
    {
        if (e.Status is { } s && s.Channels.Contains(listening))
        {
            Named<Label>("masterStatus").Text = s.Category == StatusCategory.Disconnected
                ? "Connection lost, trying again…"
                : "Listening. Characters appear here as players send them.";
        }
        if (e.Message is { Own: false } m && m.Channel == listening)
        {
            ReceiveSummary(m.Payload, m.Sender);
        }
    }

    /// <summary>A summary from the channel: read, put into the table and kept; anything that does not read as a
    /// summary is logged and left out.</summary>
    public void ReceiveSummary(string payload, string sender = "")
    {
        LoadParty();
        if (PartyMember.Read(payload, out var problem) is not { } member)
        {
            log.LogWarning("A character summary was left out: {Problem}", problem);
            return;
        }
        if (!party.Put(member, scheduler.Time.GetUtcNow(), sender))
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

    /// <summary>The code, and a row per character: who they are, then the numbers a game master asks for most.</summary>
    private void ShowParty()
    {
        Named<Button>("copiarCodigoMaster").FirstLabel!.Text = party.Code;
        Named<Label>("masterCount").Text = party.Rows.Count switch
        {
            0 => "No characters yet",
            1 => "1 character",
            var n => Numbers.Plain(n) + " characters",
        };
        var list = Panel("masterFilas");
        foreach (var old in list.Children.ToList())
        {
            old.Destroy();
        }
        if (party.Rows.Count == 0)
        {
            list.AddLabel("When a player sends their character to this code, it shows here with its armor class, hit points and more.",
                30, 0, 960, 160, 36, Style.Muted, TextAlign.Center).Wrap = true;
        }
        for (int i = 0; i < party.Rows.Count; i++)
        {
            var r = party.Rows[i];
            var (m, time) = (r.Member, r.Time);
            var row = list.AddButton(PartyLayout.RowPrefix + Numbers.Plain(i), "", 0, 0, 1000, PartyLayout.RowHeight, Style.Entry, 30);
            var key = r.Key;
            row.Click += _ => AbrirDetalleMaster(key.Name, key.Sender);
            bool shared = party.NameShared(r);
            row.AddLabel(m.Name, 28, 16, shared ? 420 : 700, 60, 46, Style.Heading).ShrinkToFit = true;
            if (shared)
            {
                // Two senders, one name: the master sees that they are two, and can look at both.
                row.AddLabel("same name, another sender", 460, 26, 270, 36, 26, Style.Danger, TextAlign.Right).ShrinkToFit = true;
            }
            row.AddLabel(time.ToLocalTime().ToString("HH:mm", CultureInfo.InvariantCulture), 740, 22, 232, 40, 28, Style.Muted, TextAlign.Right);
            var who = string.Join("  ·  ", new[] { m.Race, Joined(m.Class, m.Level.Length > 0 ? "level " + m.Level : ""), m.Player.Length > 0 ? "played by " + m.Player : "" }
                .Where(s => s.Trim().Length > 0));
            row.AddLabel(who, 28, 80, 944, 44, 30, Style.Muted).ShrinkToFit = true;
            string[] caps = ["AC", "HP", "Speed", "Init", "Prof", "Passive"];
            string[] vals = [m.ArmorClass, m.CurrentHitPoints + "/" + m.HitPointMaximum, m.Speed, m.Initiative, m.Proficiency,
                m.PassivePerception is { } pp ? Numbers.Plain(pp) : "—"];
            for (int k = 0; k < caps.Length; k++)
            {
                float x = 16 + k * 161;
                // Hit points at half or less stand out: that is who needs help first.
                var style = k == 1 && Numbers.TryParse(m.CurrentHitPoints, out int cur) && Numbers.TryParse(m.HitPointMaximum, out int max) && cur * 2 <= max
                    ? Style.Danger : Style.Big;
                row.AddLabel(vals[k], x, 132, 155, 66, 50, style, TextAlign.Center).ShrinkToFit = true;
                row.AddLabel(caps[k], x, 196, 155, 34, 26, Style.Muted, TextAlign.Center);
            }
        }
    }

    private static string Joined(string a, string b) => a.Trim().Length == 0 ? b : b.Length == 0 ? a : a + " " + b;

    /// <summary>One character in full: abilities, skills (proficient ones marked), then attacks and spells.</summary>
    public void AbrirDetalleMaster(string name, string sender = "")
    {
        if (party.Find((name, sender))?.Member is not { } m)
        {
            return;
        }
        partyDetail = (name, sender);
        Named<Label>("masterDetailTitle").Text = m.Name;
        var list = Panel("masterDetalleFilas");
        foreach (var old in list.Children.ToList())
        {
            old.Destroy();
        }
        string[] abbrev = ["STR", "DEX", "CON", "INT", "WIS", "CHA"];
        var abilities = list.AddPanel("", 0, 0, 860, 150, Style.Card);
        for (int k = 0; k < 6; k++)
        {
            var score = m.Scores[k];
            var mod = Numbers.TryParse(score, out int s) ? BonusText.Signed(Modifiers.For(s)) : "";
            abilities.AddLabel(abbrev[k], 10 + k * 140, 12, 140, 34, 26, Style.Muted, TextAlign.Center);
            abilities.AddLabel(score, 10 + k * 140, 44, 140, 60, 46, Style.Big, TextAlign.Center).ShrinkToFit = true;
            abilities.AddLabel(mod, 10 + k * 140, 104, 140, 34, 28, Style.Caption, TextAlign.Center);
        }
        // Rows made here are sized here: a summary's texts are short, and a long one shrinks to its box.
        if (m.PassivePerception is { } pp)
        {
            list.AddLabel("Passive Perception " + Numbers.Plain(pp), 10, 0, 840, 48, 34, Style.Body).ShrinkToFit = true;
        }
        if (m.HitDice.Length > 0)
        {
            list.AddLabel("Hit dice " + m.HitDice, 10, 0, 840, 48, 34, Style.Body).ShrinkToFit = true;
        }
        if (m.Background.Trim(' ', '.').Length > 0)
        {
            list.AddLabel(m.Background, 10, 0, 840, 48, 34, Style.Body).ShrinkToFit = true;
        }
        if (m.Personality.Length > 0)
        {
            list.AddLabel(m.Personality, 10, 0, 840, 96, 32, Style.Muted).Wrap = true;
        }
        list.AddLabel("Skills", 10, 0, 840, 56, 40, Style.Heading);
        var skills = list.AddPanel("", 0, 0, 860, 20 + (m.Skills.Count + 1) / 2 * 46, Style.Card);
        for (int k = 0; k < m.Skills.Count; k++)
        {
            var sk = m.Skills[k];
            float x = k % 2 == 0 ? 20 : 440, y = 10 + k / 2 * 46;
            skills.AddLabel((sk.Proficient ? "• " : "") + sk.Name, x, y, 300, 44, 30, sk.Proficient ? Style.Heading : Style.Body).ShrinkToFit = true;
            skills.AddLabel(sk.Bonus, x + 300, y, 100, 44, 30, Style.Value, TextAlign.Right);
        }
        list.AddLabel("Attacks and spells", 10, 0, 840, 56, 40, Style.Heading);
        if (m.Entries.Count == 0)
        {
            list.AddLabel("None on the sheet.", 10, 0, 840, 50, 32, Style.Muted);
        }
        foreach (var e in m.Entries)
        {
            var card = list.AddPanel("", 0, 0, 860, 110, Style.Card);
            card.AddLabel(e.Title, 20, 8, 820, 50, 34, Style.Heading).ShrinkToFit = true;
            var numbers = (e.AttackBonus.Length > 0 ? e.AttackBonus + " to hit" : "") + (e.Dice.Length > 0 ? "   ·   " + e.Dice + " " + e.DamageBonus : "");
            card.AddLabel(numbers, 20, 58, 820, 44, 30, Style.Body).ShrinkToFit = true;
        }
        Panel("canvasDetalleMaster").SetActive(true);
        Named<ScrollView>("masterDetalleLista").ScrollTo(0);
    }

    public void CerrarDetalleMaster()
    {
        partyDetail = null;
        Panel("canvasDetalleMaster").SetActive(false);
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
