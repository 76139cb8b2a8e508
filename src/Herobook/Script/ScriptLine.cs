/*
 * Turns script text into a list of typed commands and refuses malformed ones. ParseAll feeds each
 * line that is neither blank nor a comment to Parse, which splits off the command word and picks a
 * case; small helpers check the arguments that case allows. Failure at any step is a
 * ScriptException carrying the line's number, so the caller gets either the complete list or none.
 * Parsing looks at syntax only: whether a named widget exists isn't checked here. Apart from the
 * read-only table of key names, no state is shared between calls.
 */
using System.Globalization;
using System.Text;

namespace Herobook.Script;

/// <summary>
/// A command word reaches a member only through the switch in Parse, so a new member can't be
/// written in a script until a case is added there.
/// </summary>
internal enum Verb
{
    Click,
    Type,
    Tick,
    Select,
    Wait,
    Settle,
    Screenshot,
    Dump,
    Expect,
    Message,
    Quit,
    Key,
    Focus,
    Focused,
}

/// <summary>A script problem (unknown command, bad argument, no such widget): the run stops with exit 2.</summary>
internal sealed class ScriptException(int line, string message) : Exception(message)
{
    public int Line { get; } = line;
}

/// <summary>One command of a script; Target is a widget address, Text the rest of the line.</summary>
internal sealed record ScriptLine(int Number, Verb Verb, string Target = "", string Text = "", double Seconds = 0, bool On = false, int Index = 0)
{
    public const double DefaultSettleSeconds = 3;

    /// <summary>The keys a script can press, with Shift or not.</summary>
    public static readonly Dictionary<string, (Ui.NavKey Key, bool Shift)> KeyNames = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Tab"] = (Ui.NavKey.Tab, false),
        ["Shift+Tab"] = (Ui.NavKey.Tab, true),
        ["Enter"] = (Ui.NavKey.Enter, false),
        ["Escape"] = (Ui.NavKey.Escape, false),
        ["Space"] = (Ui.NavKey.Space, false),
    };

    /// <summary>Reads a whole script up front, so a typo on line 40 fails before line 1 has touched anything.</summary>
    public static List<ScriptLine> ParseAll(IEnumerable<string> lines)
    {
        var result = new List<ScriptLine>();
        int n = 0;
        foreach (var raw in lines)
        {
            // Counted before the skip below, so blank and comment lines still take a number and
            // errors point at the line as an editor shows it, from 1.
            n++;
            // Trailing spaces survive on purpose: they can be part of the text given to type or
            // expect. Only the carriage return of a CRLF ending is cut.
            var line = raw.TrimEnd('\r').TrimStart();
            // A # starts a comment only as the first character after the indent; later in a line
            // it is ordinary text.
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }
            result.Add(Parse(n, line));
        }
        return result;
    }

    private static ScriptLine Parse(int n, string line)
    {
        // Command words match by exact case, unlike key names, so "Click" is an unknown command.
        var (word, rest) = Split(line);
        string target;
        string tail;
        switch (word)
        {
            case "click":
                return new(n, Verb.Click, OnlyName(n, word, rest));
            case "type":
                (target, tail) = NameAndRest(n, word, rest);
                return new(n, Verb.Type, target, Unescape(tail));
            case "expect":
                (target, tail) = NameAndRest(n, word, rest);
                return new(n, Verb.Expect, target, Unescape(tail));
            case "tick":
                (target, tail) = NameAndRest(n, word, rest);
                return tail.Trim() switch
                {
                    "on" => new(n, Verb.Tick, target, On: true),
                    "off" => new(n, Verb.Tick, target, On: false),
                    _ => throw new ScriptException(n, "tick wants NAME on|off"),
                };
            case "select":
                (target, tail) = NameAndRest(n, word, rest);
                // NumberStyles.None admits digits alone, so "-1", "+1" and "1.0" fail, as does a
                // number too big for an int.
                if (!int.TryParse(tail.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int index))
                {
                    throw new ScriptException(n, "select wants NAME INDEX (a whole number from 0)");
                }
                return new(n, Verb.Select, target, Index: index);
            case "wait":
                return new(n, Verb.Wait, Seconds: SecondsArg(n, word, rest, null));
            case "settle":
                return new(n, Verb.Settle, Seconds: SecondsArg(n, word, rest, DefaultSettleSeconds));
            case "screenshot":
                if (rest.Trim().Length == 0)
                {
                    throw new ScriptException(n, "screenshot wants a PATH");
                }
                // The path may contain spaces and is not unescaped, so a backslash followed by n
                // stays two characters.
                return new(n, Verb.Screenshot, Text: rest.Trim());
            case "dump":
                // An empty Target records that no name was given.
                return new(n, Verb.Dump, rest.Trim().Length == 0 ? "" : OnlyName(n, word, rest));
            case "message":
                NoArgs(n, word, rest);
                return new(n, Verb.Message);
            case "quit":
                NoArgs(n, word, rest);
                return new(n, Verb.Quit);
            case "key":
                // The lookup only validates; Text keeps the script's spelling, such as
                // "shift+tab", which KeyNames finds because it ignores case.
                return KeyNames.TryGetValue(rest.Trim(), out _)
                    ? new(n, Verb.Key, Text: rest.Trim())
                    : throw new ScriptException(n, "key wants Tab, Shift+Tab, Enter, Escape or Space");
            case "focus":
                return new(n, Verb.Focus, OnlyName(n, word, rest));
            case "focused":
                NoArgs(n, word, rest);
                return new(n, Verb.Focused);
            default:
                throw new ScriptException(n, $"unknown command '{word}'");
        }
    }

    private static (string Word, string Tail) Split(string s)
    {
        // Only the first space separates, and it is dropped; a tab does not. "type box  hi"
        // therefore yields the text " hi", with one space kept.
        int sp = s.IndexOf(' ', StringComparison.Ordinal);
        return sp < 0 ? (s, "") : (s[..sp], s[(sp + 1)..]);
    }

    private static string OnlyName(int n, string word, string rest)
    {
        var name = rest.Trim();
        if (name.Length == 0 || name.Contains(' ', StringComparison.Ordinal))
        {
            throw new ScriptException(n, $"{word} wants one widget NAME");
        }
        return name;
    }

    private static (string Name, string Tail) NameAndRest(int n, string word, string rest)
    {
        var (name, tail) = Split(rest.TrimStart());
        if (name.Length == 0)
        {
            throw new ScriptException(n, $"{word} wants a widget NAME");
        }
        return (name, tail);
    }

    private static void NoArgs(int n, string word, string rest)
    {
        if (rest.Trim().Length > 0)
        {
            throw new ScriptException(n, $"{word} takes nothing after it");
        }
    }

    /// <summary>
    /// A null fallback makes the argument compulsory: empty text then falls through to the parse,
    /// which fails. Exponents and thousands separators are refused, the decimal mark is a point in
    /// every locale, and 86400 itself is still accepted.
    /// </summary>
    private static double SecondsArg(int n, string word, string rest, double? fallback)
    {
        var t = rest.Trim();
        if (t.Length == 0 && fallback is { } f)
        {
            return f;
        }
        if (!double.TryParse(t, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double s) || s < 0 || s > 86400)
        {
            throw new ScriptException(n, $"{word} wants SECONDS, a number such as 1.5");
        }
        return s;
    }

    /// <summary>"\n" is a line break and "\\" a backslash; any other backslash stays as written.</summary>
    public static string Unescape(string s)
    {
        if (!s.Contains('\\', StringComparison.Ordinal))
        {
            return s;
        }
        var sb = new StringBuilder(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            // Pairs are consumed left to right, so two backslashes and an n give one backslash and
            // a plain n, not a line break. The length check lets a lone backslash at the end
            // through as written.
            if (s[i] == '\\' && i + 1 < s.Length && (s[i + 1] == 'n' || s[i + 1] == '\\'))
            {
                sb.Append(s[i + 1] == 'n' ? '\n' : '\\');
                i++;
            }
            else
            {
                sb.Append(s[i]);
            }
        }
        return sb.ToString();
    }
}
