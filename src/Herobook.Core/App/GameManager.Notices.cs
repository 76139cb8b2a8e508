using Herobook.Platform;
using Herobook.Ui;

namespace Herobook.App;

/// <summary>Quiet notices: a write that failed but is not worth a message box each time (a roll's log line, the
/// party table, the theme) is told once, in one line under the title of the screen it belongs to, and the line
/// goes when that kind of write works again.</summary>
public sealed partial class GameManager
{
    public enum NoticeKind
    {
        RollLog,
        Party,
        /// <summary>The party table's file was kept under another name: said until the app ends.</summary>
        PartyKeptAside,
        /// <summary>A summary was refused because the table is full: said until someone is taken off.</summary>
        PartyFull,
        Theme,
        /// <summary>The side file beside the character file (expertise, class).</summary>
        Play,
    }

    private readonly Dictionary<NoticeKind, string> notices = [];

    /// <summary>The line each kind shows in: the sheet's for rolls, the party view's for the table, the menu's for the theme.</summary>
    private Label NoticeLabel(NoticeKind kind) => kind switch
    {
        NoticeKind.RollLog or NoticeKind.Play => ui.Sheet.Notice,
        NoticeKind.Party or NoticeKind.PartyKeptAside or NoticeKind.PartyFull => ui.Party.Notice,
        _ => ui.Menu.Notice,
    };

    /// <summary>The notices now shown, for tests and scripts.</summary>
    public string? NoticeText(NoticeKind kind) => notices.GetValueOrDefault(kind);

    /// <summary>Says that a kind of write failed; a second failure of the same kind changes nothing.</summary>
    private void Notice(NoticeKind kind, string text)
    {
        if (notices.ContainsKey(kind))
        {
            return;
        }
        notices[kind] = text;
        ShowNotices(NoticeLabel(kind));
    }

    private void ShowNotices(Label line)
    {
        line.Text = string.Join("  ", notices.Where(n => ReferenceEquals(NoticeLabel(n.Key), line)).Select(n => n.Value));
        // A strip of its own under a top bar, or the line itself under the menu's title.
        Widget shown = line.Parent is Panel strip && strip.Name == line.Name + "Strip" ? strip : line;
        shown.SetActive(line.Text.Length > 0);
    }

    /// <summary>A system message made short enough for one line: a full path in it becomes the name of the file the
    /// player knows (our temporary "Aria.rolls.tmp" is "Aria.rolls").</summary>
    public static string ShortReason(string message) =>
        QuotedPath().Replace(message, m =>
        {
            var name = Path.GetFileName(m.Groups[1].Value);
            return "'" + (name.EndsWith(SafeFiles.TempSuffix, StringComparison.Ordinal) ? name[..^SafeFiles.TempSuffix.Length] : name) + "'";
        });

    [System.Text.RegularExpressions.GeneratedRegex(@"'((?:/|[A-Za-z]:\\)[^']*)'")]
    private static partial System.Text.RegularExpressions.Regex QuotedPath();

    /// <summary>That kind of write worked: its notice goes.</summary>
    private void ClearNotice(NoticeKind kind)
    {
        if (notices.Remove(kind))
        {
            ShowNotices(NoticeLabel(kind));
        }
    }
}
