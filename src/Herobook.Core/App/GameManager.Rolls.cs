using System.Globalization;
using Herobook.Platform;
using Herobook.Rules;
using Herobook.Sheet;
using Herobook.Ui;
using Microsoft.Extensions.Logging;

namespace Herobook.App;

/// <summary>The roll log and the advantage switch: every roll of the sheet is recorded with its dice, kept in a
/// file of its own beside the character's, and shown in a log; a d20 roll may take two dice.</summary>
public sealed partial class GameManager
{
    public static readonly string[] AdvantageCaptions = TopBar.AdvantageCaptions;

    private RollRecorder recorder = null!;
    private readonly RollLog rollLog = new();

    public RollLog Rolls => rollLog;

    public Advantage AdvantageMode => recorder.Mode;

    /// <summary>The switch stays where it is after a roll instead of going back to normal.</summary>
    public bool AdvantagePinned { get; private set; }

    private void BindRolls()
    {
        ui.TopBar.Advantage.Click += _ => CambiarVentaja();
        ui.TopBar.Pin.Click += _ => FijarVentaja();
        ui.TopBar.RollLog.Click += _ => AbrirRegistro();
        ui.MessageBox.RollLog.Click += _ => AbrirRegistro();
        ui.RollLog.Close.Click += _ => CerrarRegistro();
        ShowAdvantage();
    }

    /// <summary>Normal, then advantage, then disadvantage, then normal again.</summary>
    public void CambiarVentaja()
    {
        recorder.Mode = (Advantage)(((int)recorder.Mode + 1) % 3);
        ShowAdvantage();
    }

    public void FijarVentaja()
    {
        AdvantagePinned = !AdvantagePinned;
        ShowAdvantage();
    }

    private void ShowAdvantage() => ui.TopBar.ShowAdvantage(recorder.Mode, AdvantagePinned);

    private void BeginRoll(bool d20) => recorder.Begin(d20);

    /// <summary>Ends a roll: the text gains a line with both faces when two d20 were drawn (after the usual text,
    /// so that a peer reading the usual text still reads it), the roll goes into the log, and the switch
    /// returns to normal unless pinned. Returns the text to show and send.</summary>
    private string FinishRoll(string what, string text, RollKind kind, long[] totals, bool d20 = true)
    {
        if (recorder.Pair is { } p)
        {
            text += "\n(" + (recorder.Mode == Advantage.Advantage ? "advantage" : "disadvantage") + ": "
                + Numbers.Plain(p.First) + " and " + Numbers.Plain(p.Second) + ", kept " + Numbers.Plain(p.Kept) + ")";
        }
        int? face = recorder.Pair?.Kept ?? (recorder.Faces.FirstOrDefault(f => f.Faces == 20) is { Faces: 20 } first ? first.Value : null);
        bool critical = kind == RollKind.Attack && face == 20;
        rollLog.Add(new RollRecord(scheduler.Time.GetUtcNow(), "", what, text, [.. recorder.Faces], d20 ? face : null, critical, kind, totals));
        SaveRollLog();
        if (d20 && !AdvantagePinned && recorder.Mode != Advantage.Normal)
        {
            recorder.Mode = Advantage.Normal;
            ShowAdvantage();
        }
        return text;
    }

    /// <summary>Shows a roll's text in the message box, with a way to the log.</summary>
    private void ShowRoll(string text)
    {
        MostrarMensaje(text);
        ui.MessageBox.RollLog.SetActive(true);
    }

    private string RollLogFile(string name) => name + RollLog.Extension;

    /// <summary>Why the open character's roll log could not be read; while set it is never written, so the
    /// rolls in it are not lost to the next roll.</summary>
    private string? rollLogUnreadable;

    /// <summary>Reads the open character's log; a missing one is an empty log, an unreadable one is kept as it is.</summary>
    private void LoadRollLog()
    {
        // What was waiting belonged to the sheet that was left, which wrote it then.
        rollLogSave?.Cancel();
        rollLogSave = null;
        rollLog.Clear();
        rollLogUnreadable = null;
        ClearNotice(NoticeKind.RollLog);
        if (NombreArchivo is not { } name)
        {
            return;
        }
        try
        {
            var file = RollLogFile(name);
            if (folder.Exists(file))
            {
                rollLog.Load(folder.ReadLines(file));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            rollLogUnreadable = e.Message;
            log.LogWarning("Reading the roll log of {Name} failed: {Reason}", name, e.Message);
            Notice(NoticeKind.RollLog, "Rolls are not kept: the roll log could not be read (" + ShortReason(e.Message) + ").");
        }
    }

    private ScheduledTimer? rollLogSave;

    /// <summary>Other members' rolls are written at most this often, so a flood in the room cannot stall the window.</summary>
    public static readonly TimeSpan RollLogSaveDelay = TimeSpan.FromSeconds(1);

    private void SaveRollLogSoon() => rollLogSave ??= scheduler.Once(RollLogSaveDelay, () =>
    {
        rollLogSave = null;
        SaveRollLog();
    });

    /// <summary>A write that is still waiting is done now, before the sheet is left or the app closes.</summary>
    private void FlushRollLog()
    {
        if (rollLogSave is not null)
        {
            SaveRollLog();
        }
    }

    private void SaveRollLog()
    {
        rollLogSave?.Cancel();
        rollLogSave = null;
        if (NombreArchivo is not { } name || !CanvasPersonaje.ActiveSelf || rollLogUnreadable is not null)
        {
            return;
        }
        try
        {
            folder.WriteLines(RollLogFile(name), rollLog.Lines());
            ClearNotice(NoticeKind.RollLog);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.LogWarning("Saving the roll log of {Name} failed: {Reason}", name, e.Message);
            Notice(NoticeKind.RollLog, "Rolls are not kept: " + ShortReason(e.Message));
        }
    }

    private void DeleteRollLog(string name) => DeleteQuietly(RollLogFile(name));

    /// <summary>Another member's roll, as the room carries it, goes into the log marked with who rolled.</summary>
    private void LogRoomRoll(string payload)
    {
        // Our rolls are a line or two; a long line is chat, and keeping it would make every save of the log heavy.
        if (payload.Length <= RollLog.MaxRoomRollChars && RollLog.FromRoom(payload) is { } r)
        {
            rollLog.Add(new RollRecord(scheduler.Time.GetUtcNow(), r.Who, r.What, r.Text, [], null, false));
            SaveRollLogSoon();
        }
    }

    /// <summary>The log, newest first, in its dialog.</summary>
    public void AbrirRegistro()
    {
        SalirError();
        ui.RollLog.Show(rollLog.Rolls);
    }

    public void CerrarRegistro() => ui.RollLog.Panel.SetActive(false);
}
