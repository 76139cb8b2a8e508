using Herobook.Sheet;
using Herobook.Ui;
using Microsoft.Extensions.Logging;

namespace Herobook.App;

/// <summary>The sheet's state beyond the character file (expertise, the class the creator chose): read with the
/// sheet, written with every save, cloned and removed with the character.</summary>
public sealed partial class GameManager
{
    private PlayState play = new();

    /// <summary>Why the open character's side file could not be read; while set it is never written.</summary>
    private string? playUnreadable;

    /// <summary>The open sheet's side state, for tests and the creator.</summary>
    public PlayState Play => play;

    private static string PlayFile(string name) => name + PlayState.Extension;

    private void BindPlay()
    {
        for (int i = 0; i < SheetUi.ExpertiseMarks.Count; i++)
        {
            int skill = i;
            SheetUi.ExpertiseMarks[i].Click += _ => ToggleExpertise(skill);
            // Expertise doubles a proficiency: without the proficiency there is nothing to double.
            SkillChecks[i].ValueChanged += box =>
            {
                if (!box.IsOn && play.Expertise[skill])
                {
                    SetExpertise(skill, false);
                }
            };
        }
    }

    /// <summary>The expertise mark of a skill: on also ticks the proficiency it doubles.</summary>
    public void ToggleExpertise(int skill)
    {
        bool on = !play.Expertise[skill];
        SetExpertise(skill, on);
        if (on && !SkillChecks[skill].IsOn)
        {
            // The box's own handler recomputes the bonus.
            SkillChecks[skill].IsOn = true;
        }
    }

    private void SetExpertise(int skill, bool on)
    {
        play.Expertise[skill] = on;
        SheetUi.ShowExpertise(skill, on);
        ToggleSkill(Rules.Skills.All[skill].Ability);
    }

    private void ShowPlayState()
    {
        for (int i = 0; i < play.Expertise.Length; i++)
        {
            SheetUi.ShowExpertise(i, play.Expertise[i]);
        }
        ShowHitDice();
        ShowConditions();
        ShowSlots();
        ShowLevelUpButton();
    }

    /// <summary>A blank sheet starts with no side state.</summary>
    private string? playOnDiskName;

    private void ResetPlayState()
    {
        ClearPlayState();
        ShowPlayState();
    }

    private void ClearPlayState()
    {
        play = new PlayState();
        playUnreadable = null;
        playOnDisk = null;
        ClearNotice(NoticeKind.Play);
    }

    /// <summary>Reads the open character's side file; a missing one is a fresh state, an unreadable one is kept as it
    /// is and never written over.</summary>
    private void LoadPlayState()
    {
        // Shown once, at the end, whatever the file held.
        ClearPlayState();
        if (NombreArchivo is not { } name)
        {
            ShowPlayState();
            return;
        }
        try
        {
            var file = PlayFile(name);
            if (folder.Exists(file))
            {
                play = PlayState.Read(folder.ReadLines(file));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            playUnreadable = e.Message;
            log.LogWarning("Reading the side file of {Name} failed: {Reason}", name, e.Message);
            Notice(NoticeKind.Play, "Expertise marks are not kept: " + PlayFile(name) + " could not be read (" + ShortReason(e.Message) + ").");
        }
        ShowPlayState();
    }

    /// <summary>What the side file holds on disk, as this app last read or wrote it; null when unknown.</summary>
    private string? playOnDisk;

    private void SavePlayState(string name)
    {
        if (playUnreadable is not null)
        {
            return;
        }
        // Most saves change nothing beside the sheet: the side file is written only when its lines differ, which
        // spares every autosave a second durable write.
        var lines = string.Join('\n', play.Lines());
        if (lines == playOnDisk && playOnDiskName == name)
        {
            return;
        }
        try
        {
            folder.WriteLines(PlayFile(name), play.Lines());
            playOnDisk = lines;
            playOnDiskName = name;
            ClearNotice(NoticeKind.Play);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            playOnDisk = null;
            log.LogWarning("Saving the side file of {Name} failed: {Reason}", name, e.Message);
            Notice(NoticeKind.Play, "Expertise marks are not kept: " + ShortReason(e.Message));
        }
    }

    /// <summary>A clone takes the side file along; a side file that cannot be read stays behind, and the copy starts fresh.</summary>
    private void ClonePlayState(string from, string to)
    {
        try
        {
            if (folder.Exists(PlayFile(from)))
            {
                var lines = folder.ReadLines(PlayFile(from));
                PlayState.Read(lines);
                folder.WriteLines(PlayFile(to), lines);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.LogWarning("Copying the side file of {Name} failed: {Reason}", from, e.Message);
        }
    }
}
