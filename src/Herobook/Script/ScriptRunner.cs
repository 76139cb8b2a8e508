/*
 * Plays a parsed script against the widget tree, one line at a time, and turns the result into an
 * exit code. Run passes each line to Execute, which picks the action by verb and finds widgets
 * through WidgetLocator, while waits, screenshots, keys and focus go to the host. After a line
 * succeeds, the host is pumped so the app can react before the next one. What a script asks to see
 * goes to output; failures go to error, prefixed with script name and line number.
 */
using System.Globalization;
using Herobook.App;
using Herobook.Ui;

namespace Herobook.Script;

/// <summary>Runs script commands against the controller's widget tree, the way a player would press them.</summary>
internal sealed class ScriptRunner(GameManager gm, IScriptHost host, TextWriter output, TextWriter error, string scriptName)
{
    private Widget Root => gm.Root;

    /// <summary>Quit is the window closing, so an open sheet is saved first.</summary>
    public bool QuitByScript { get; private set; }

    /// <summary>
    /// Stops at the first line that fails. Running out of lines and quit both return Ok, so a
    /// caller tells them apart by QuitByScript.
    /// </summary>
    public int Run(IReadOnlyList<ScriptLine> lines)
    {
        foreach (var line in lines)
        {
            // Checked before each line: once the session has ended, the remaining lines are
            // skipped and the result is still Ok.
            if (host.Ended)
            {
                return ExitCodes.Ok;
            }
            try
            {
                if (!Execute(line))
                {
                    return ExitCodes.ExpectFailed;
                }
            }
            catch (ScriptException e)
            {
                error.WriteLine($"{scriptName}:{e.Line}: {e.Message}");
                return ExitCodes.ScriptError;
            }
            if (line.Verb == Verb.Quit)
            {
                QuitByScript = true;
                return ExitCodes.Ok;
            }
            host.Pump();
        }
        return ExitCodes.Ok;
    }

    /// <summary>Runs one command; false when an expectation failed.</summary>
    private bool Execute(ScriptLine line)
    {
        switch (line.Verb)
        {
            case Verb.Click:
                Find<Button>(line).Press();
                break;
            case Verb.Type:
                TypeInto(Find<TextField>(line), line.Text);
                break;
            case Verb.Tick:
                var box = Find<CheckBox>(line);
                // A disabled control is left as it is without an error, and the script goes on;
                // select, type and focus do the same.
                if (box.Interactable)
                {
                    box.IsOn = line.On;
                }
                break;
            case Verb.Select:
                var list = Find<Dropdown>(line);
                // Tested before Interactable, so a number past the end is an error even on a
                // disabled list. With 3 options, 2 is the last one accepted.
                if (line.Index >= list.Options.Count)
                {
                    throw new ScriptException(line.Number, $"'{line.Target}' has {list.Options.Count} options; there is no number {line.Index}");
                }
                if (list.Interactable)
                {
                    list.Value = line.Index;
                }
                break;
            case Verb.Wait:
                host.Wait(TimeSpan.FromSeconds(line.Seconds));
                break;
            case Verb.Settle:
                host.Settle(TimeSpan.FromSeconds(line.Seconds));
                break;
            case Verb.Screenshot:
                // A non-null result is the reason for failure. It is only reported; the script
                // continues and its exit code is unaffected.
                if (host.Screenshot(line.Text) is { } why)
                {
                    error.WriteLine($"{scriptName}:{line.Number}: screenshot skipped: {why}");
                }
                break;
            case Verb.Dump:
                Dump(line.Target.Length == 0 ? Root : WidgetLocator.Find(Root, line.Target, typeof(Widget), line.Number));
                break;
            case Verb.Expect:
                return Expect(line);
            case Verb.Message:
                // Prints an empty line when no message is shown, so each message command yields
                // exactly one line to read.
                output.WriteLine(gm.CanvasError.ActiveInHierarchy ? gm.MessageText.Replace("\n", "\\n", StringComparison.Ordinal) : "");
                break;
            case Verb.Quit:
                break;
            case Verb.Key:
                // The text must be a key of KeyNames; there is no fallback here.
                var (key, shift) = ScriptLine.KeyNames[line.Text];
                host.Key(key, shift);
                break;
            case Verb.Focus:
                var field = Find<TextField>(line);
                if (field.Interactable)
                {
                    host.Focus(field);
                }
                break;
            case Verb.Focused:
                output.WriteLine(gm.Navigator.Current?.Name ?? "");
                break;
        }
        // Skipped by expect, which returns its own result, and by a command that throws.
        gm.Navigator.Refresh();
        return true;
    }

    /// <summary>
    /// T steers the search only for a numbered address: panel/0 is the first T under panel. A name
    /// can lead to a widget of another type, hence the cast check.
    /// </summary>
    private T Find<T>(ScriptLine line) where T : Widget
    {
        var w = WidgetLocator.Find(Root, line.Target, typeof(T), line.Number);
        return w as T ?? throw new ScriptException(line.Number,
            $"'{line.Target}' is a {w.GetType().Name}, not a {typeof(T).Name}");
    }

    /// <summary>Replaces the text as a player would: select all, then type each character through the same
    /// edit rules as the window (a character the field refuses is dropped), then end the edit.</summary>
    private static void TypeInto(TextField f, string text)
    {
        if (!f.Interactable)
        {
            return;
        }
        var buffer = new Input.EditBuffer(f.Text, f.Accepts, f.Multiline);
        buffer.SelectAll();
        // With no characters to type, nothing would replace the selection, so Backspace deletes
        // it.
        if (text.Length == 0)
        {
            buffer.Backspace();
        }
        // Goes by rune, not char, so a surrogate pair such as an emoji is inserted whole.
        foreach (var rune in text.EnumerateRunes())
        {
            buffer.Insert(rune.ToString());
        }
        f.SetTextByUser(buffer.Text);
        f.SubmitEdit();
    }

    /// <summary>
    /// A mismatch returns false and ends the run with ExpectFailed; a widget without text throws
    /// and ends it with ScriptError. The comparison is exact, including case.
    /// </summary>
    private bool Expect(ScriptLine line)
    {
        var w = WidgetLocator.Find(Root, line.Target, typeof(Label), line.Number);
        string? actual = TextOf(w);
        if (actual is null)
        {
            throw new ScriptException(line.Number, $"'{line.Target}' is a {w.GetType().Name}, which has no text to expect");
        }
        if (actual == line.Text)
        {
            return true;
        }
        error.WriteLine($"{scriptName}:{line.Number}: expect {line.Target}: wanted \"{Escape(line.Text)}\", got \"{Escape(actual)}\"");
        return false;
    }

    /// <summary>The text that expect compares: a field's or label's text, a button's first label, on/off, an option index.</summary>
    public static string? TextOf(Widget w) => w switch
    {
        TextField f => f.Text,
        Label l => l.Text,
        Button b => b.Text,
        CheckBox c => c.IsOn ? "on" : "off",
        Dropdown d => d.Value.ToString(CultureInfo.InvariantCulture),
        _ => null,
    };

    private void Dump(Widget from)
    {
        // Indentation is relative to the starting widget: if it lies at depth 3, a grandchild at
        // depth 5 gets 4 spaces.
        int baseDepth = Depth(from);
        foreach (var w in from.All<Widget>())
        {
            var indent = new string(' ', 2 * (Depth(w) - baseDepth));
            var name = w.Name.Length == 0 ? "-" : w.Name;
            output.WriteLine($"{indent}{w.GetType().Name} {name}{State(w)}");
        }
    }

    /// <summary>
    /// Unlike TextOf, this shows captions and image names too. Only fields and buttons carry the
    /// disabled mark.
    /// </summary>
    private static string State(Widget w) => w switch
    {
        TextField f => $" \"{Escape(f.Text)}\"" + (f.Interactable ? "" : " disabled"),
        Label l => $" \"{Escape(l.Text)}\"",
        Button b => $" \"{Escape(b.Text)}\"" + (b.Interactable ? "" : " disabled"),
        CheckBox c => (c.IsOn ? " on" : " off") + (c.Caption.Length > 0 ? $" \"{Escape(c.Caption)}\"" : ""),
        Dropdown d => $" {d.Value} \"{Escape(d.Caption)}\"",
        Image i => $" [{i.ImageName}]",
        _ => "",
    };

    private static int Depth(Widget w)
    {
        int d = 0;
        for (var p = w.Parent; p is not null; p = p.Parent)
        {
            d++;
        }
        return d;
    }

    /// <summary>
    /// Backslashes are doubled first; done later, that would also double the ones added for
    /// newlines and quotes. A line break between a and b comes out as a\nb, on one line.
    /// </summary>
    private static string Escape(string s) =>
        s.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\n", "\\n", StringComparison.Ordinal).Replace("\"", "\\\"", StringComparison.Ordinal);
}
