/*
 * Checks text editing and line wrapping as plain logic, with no window open. The editing tests
 * write key presses as short op strings, which the two Edit overloads turn into calls on an
 * EditBuffer before text and caret are compared. One overload builds the buffer from a start text
 * and a field's rules; the other drives a buffer that EditBuffer.For made, so what it knows of the
 * placeholder counts too. The layout tests call TextLayout with a fixed-width measure, so expected
 * widths can be worked out by hand.
 */
using Herobook.Input;
using Herobook.Rendering;
using Herobook.Ui;

namespace Herobook.Integration.Tests;

/// <summary>The window's text editing rules and text layout, without a window.</summary>
public class EditingTests
{
    /// <summary>Runs a little program of edit operations: "i:TEXT" types, b backspace, d delete, l/r arrows,
    /// L/R shift+arrows, W ctrl+left, h home, e end, a select all.</summary>
    private static EditBuffer Edit(string start, TextField field, string ops)
    {
        // Only the field's filter and its multiline flag reach the buffer here; its Text and
        // Placeholder do not, so the start text edits as ordinary text.
        var buf = new EditBuffer(start, field.Accepts, field.Multiline);
        foreach (var op in ops.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            switch (op)
            {
                case var t when t.StartsWith("i:", StringComparison.Ordinal):
                    // Ops are split at blanks, so a typed blank has to be written as an
                    // underscore, and line breaks and tabs as backslash pairs. The whole text goes
                    // in with one Insert, like a paste, not key by key.
                    buf.Insert(t[2..].Replace("\\n", "\n", StringComparison.Ordinal).Replace("\\r", "\r", StringComparison.Ordinal)
                        .Replace("\\t", "\t", StringComparison.Ordinal).Replace("_", " ", StringComparison.Ordinal));
                    break;
                case "b": buf.Backspace(); break;
                case "d": buf.Delete(); break;
                case "l": buf.Left(false); break;
                case "r": buf.Right(false); break;
                case "L": buf.Left(true); break;
                case "R": buf.Right(true); break;
                case "W": buf.Left(false, word: true); break;
                case "h": buf.Home(false); break;
                case "e": buf.End(false); break;
                case "a": buf.SelectAll(); break;
                default: throw new ArgumentException(op);
            }
        }
        return buf;
    }

    /// <summary>
    /// The caret starts at the end and counts UTF-16 units: in "a😀b" two steps right from home give
    /// 3, and a backspace there removes both halves of the emoji. A refused insert changes nothing,
    /// even over a selection ("12" stays with caret 2), while a text that is partly acceptable
    /// keeps what fits: "ab" plus "de" under a limit of 3 gives "abd". Line breaks and tabs turn
    /// into blanks in a single-line field; a multiline one stores each break as a single "\n".
    /// </summary>
    [Theory]
    [InlineData("", "plain", "i:abc", "abc", 3)]
    [InlineData("abc", "plain", "l l b", "bc", 0)]
    [InlineData("abc", "plain", "h d", "bc", 0)]
    [InlineData("abcdef", "plain", "L L b", "abcd", 4)]
    [InlineData("abc", "plain", "a i:x", "x", 1)]
    [InlineData("one two", "plain", "W i:X", "one Xtwo", 5)]
    [InlineData("", "plain", "i:a\\nb\\tc", "a b c", 5)]
    [InlineData("a😀b", "plain", "l b", "ab", 1)]
    [InlineData("a😀b", "plain", "h r r", "a😀b", 3)]
    [InlineData("12", "integer", "a i:x", "12", 2)]
    [InlineData("12", "integer", "i:-", "12", 2)]
    [InlineData("", "integer", "i:-5", "-5", 2)]
    [InlineData("", "integer", "i:4x2", "42", 2)]
    [InlineData("abc", "limit3", "i:d", "abc", 3)]
    [InlineData("abc", "limit3", "b i:de", "abd", 3)]
    [InlineData("ab\\ncd", "multi", "e h i:X", "ab\nXcd", 4)]
    [InlineData("", "multi", "i:a\\r\\nb\\rc", "a\nb\nc", 5)]
    public void Edits_FollowTheFieldsRules(string start, string kind, string ops, string text, int caret)
    {
        // "plain" matches none of these comparisons, so it gets a standard single-line field,
        // where a limit of 0 means no limit.
        var field = new TextField
        {
            ContentType = kind == "integer" ? ContentType.IntegerNumber : ContentType.Standard,
            CharacterLimit = kind == "limit3" ? 3 : 0,
            Multiline = kind == "multi",
        };
        var buf = Edit(start.Replace("\\n", "\n", StringComparison.Ordinal), field, ops);
        Assert.Equal(text, buf.Text);
        Assert.Equal(caret, buf.Caret);
    }

    /// <summary>
    /// Five shift+left steps from caret 11 reach 6, so the blank before "world" stays behind.
    /// SelectedText is read first because Cut removes the selection.
    /// </summary>
    [Fact]
    public void Cut_TakesTheSelectionAndLeavesTheRest()
    {
        var buf = Edit("hello world", new TextField(), "e L L L L L");
        Assert.Equal("world", buf.SelectedText);
        Assert.Equal("world", buf.Cut());
        Assert.Equal("hello ", buf.Text);
        Assert.False(buf.HasSelection);
    }

    /// <summary>A field that still holds its placeholder wording (as a blank sheet's reset leaves it) gives way to the
    /// first key typed, wherever the caret is; once the player has changed it, it edits like any other text.</summary>
    [Theory]
    [InlineData("Attack name", "plain", "i:Longsword", "Longsword")]
    [InlineData("Attack name", "plain", "h r r i:X", "X")]
    [InlineData("Attack name", "plain", "b", "")]
    [InlineData("Attack name", "plain", "h d", "")]
    [InlineData("Attack name", "plain", "b i:Axe", "Axe")]
    [InlineData("Character name", "plain", "i:A i:r", "Ar")]
    [InlineData("10", "integer", "i:x i:1 i:2", "12")]
    [InlineData("10", "integer", "e b i:5", "5")]
    public void TextThatIsStillThePlaceholder_IsReplacedByTheFirstKey(string placeholder, string kind, string ops, string text)
    {
        var field = new TextField { Placeholder = placeholder, Text = placeholder, ContentType = kind == "integer" ? ContentType.IntegerNumber : ContentType.Standard };
        Assert.Equal(text, Edit(EditBuffer.For(field), ops).Text);
    }

    /// <summary>
    /// In the first row the text reads "10" again after two keys, yet the 5 is appended. Comparing
    /// text and placeholder afresh at each key would give "5" instead.
    /// </summary>
    [Theory]
    [InlineData("10", "", "i:1 i:0 i:5", "105")]
    [InlineData("Attack name", "Attack", "i:_bow", "Attack bow")]
    [InlineData("", "", "i:ab", "ab")]
    public void TextThatOnlyLooksLikeThePlaceholder_EditsAsTyped(string placeholder, string start, string ops, string text)
    {
        // Typing the placeholder's wording oneself, or a text that merely starts like it, makes it the player's text.
        var field = new TextField { Placeholder = placeholder, Text = start };
        Assert.Equal(text, Edit(EditBuffer.For(field), ops).Text);
    }

    /// <summary>
    /// "Dagger" differs from the placeholder, so the buffer starts out as the player's text and the
    /// "s" is appended. Reset must look at the placeholder again, or the last insert would be added
    /// to its wording.
    /// </summary>
    [Fact]
    public void APlaceholderSetFromOutside_WhileEditing_GivesWayToo()
    {
        var field = new TextField { Placeholder = "Attack name", Text = "Dagger" };
        var buf = Edit(EditBuffer.For(field), "i:s");
        buf.Reset("Attack name");
        buf.Insert("Bow");
        Assert.Equal("Bow", buf.Text);
    }

    /// <summary>Every field of the app that a blank sheet fills with its placeholder: the window's buffer for it
    /// takes the first key in place of the wording.</summary>
    public static TheoryData<string> FieldsWithPlaceholders() =>
        [.. Herobook.App.AppLayout.Build().Descendants().OfType<TextField>().Where(f => f.Placeholder.Length > 0).Select(f => f.Name).Distinct()];

    [Theory]
    [MemberData(nameof(FieldsWithPlaceholders))]
    public void EveryFieldHoldingItsPlaceholder_IsReplacedByTheFirstKey(string name)
    {
        // The theory passes names, so the layout is built anew and the first field of that name is
        // taken; fields sharing a name are tested once.
        var field = Herobook.App.AppLayout.Build().Descendants().OfType<TextField>().First(f => f.Name == name);
        field.Text = field.Placeholder;
        // The key has to be one the field accepts, as an integer field refuses letters and Insert
        // would not return true.
        string key = field.ContentType == ContentType.IntegerNumber ? "7" : "Z";
        var buf = EditBuffer.For(field);
        Assert.True(buf.Insert(key));
        Assert.Equal(key, buf.Text);
    }

    /// <summary>
    /// Works on the buffer it is given and returns that same one, so a caller can carry on with it.
    /// It knows fewer ops than the other overload and no backslash pairs; an unknown op throws, so
    /// a typo fails the test.
    /// </summary>
    private static EditBuffer Edit(EditBuffer buf, string ops)
    {
        foreach (var op in ops.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            switch (op)
            {
                case var t when t.StartsWith("i:", StringComparison.Ordinal): buf.Insert(t[2..].Replace("_", " ", StringComparison.Ordinal)); break;
                case "b": buf.Backspace(); break;
                case "d": buf.Delete(); break;
                case "r": buf.Right(false); break;
                case "h": buf.Home(false); break;
                case "e": buf.End(false); break;
                default: throw new ArgumentException(op);
            }
        }
        return buf;
    }

    /// <summary>
    /// Each character is 10 wide, so a width of 60 holds six.
    /// </summary>
    private static float Mono(int codepoint) => 10;

    /// <summary>
    /// Blanks at a wrap stay in the upper line's range but count neither towards its width nor
    /// against the limit: "hi there " would be 90, yet fits in 85 and reports 80. A line break
    /// belongs to neither line, and empty text still yields one line of width 0, which gives the
    /// caret a place.
    /// </summary>
    [Theory]
    [InlineData("hello world", 60f, "hello |world", "50,50")]
    [InlineData("abcdefgh", 30f, "abc|def|gh", "30,30,20")]
    [InlineData("a\n\nb", float.PositiveInfinity, "a||b", "10,0,10")]
    [InlineData("hi there you", 85f, "hi there |you", "80,30")]
    [InlineData("one  two", 45f, "one  |two", "30,30")]
    [InlineData("", 100f, "", "0")]
    public void Wrap_BreaksAtBlanksThenBetweenLetters(string text, float width, string lines, string widths)
    {
        var laid = TextLayout.Wrap(text, width, Mono);
        Assert.Equal(lines, string.Join('|', laid.Select(l => text.Substring(l.Start, l.Length))));
        Assert.Equal(widths, string.Join(',', laid.Select(l => l.Width.ToString(System.Globalization.CultureInfo.InvariantCulture))));
    }

    [Fact]
    public void CaretGeometry_FindsLinesAndNearestIndex()
    {
        const string text = "hello world";
        var lines = TextLayout.Wrap(text, 60, Mono);
        // The wrap point belongs to the lower line; within a line a click goes to the nearest gap.
        Assert.Equal(1, TextLayout.LineOf(lines, 6));
        Assert.Equal(0, TextLayout.LineOf(lines, 5));
        // The second line starts at index 6 and has gaps at 0, 10, 20 and so on; 16 is nearest to
        // 20, hence 6 + 2 = 8. An x beyond the line's end gives its last index, 11.
        Assert.Equal(8, TextLayout.IndexAt(text, lines[1], 16, Mono));
        Assert.Equal(11, TextLayout.IndexAt(text, lines[1], 999, Mono));
    }
}
