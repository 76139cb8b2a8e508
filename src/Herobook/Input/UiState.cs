using Herobook.Rendering;
using Herobook.Ui;

namespace Herobook.Input;

/// <summary>Where a focused field's text sits, as last drawn: lets a click find a caret place and the arrow
/// keys find the line above or below. Canvas units.</summary>
internal sealed record FieldGeometry(
    TextField Field,
    Func<int, float> Advance,
    float WrapWidth,
    float LineHeight,
    float TextLeft,
    float TextTop,
    TextAlign Align,
    float InnerWidth)
{
    public List<TextLine> Layout(string text) => TextLayout.Wrap(text, WrapWidth, Advance);

    /// <summary>Left edge of a line, after alignment and horizontal scroll.</summary>
    public float LineLeft(TextLine line) => Align switch
    {
        _ when line.Width >= InnerWidth => TextLeft,
        TextAlign.Center => TextLeft + (InnerWidth - line.Width) / 2,
        TextAlign.Right => TextLeft + InnerWidth - line.Width,
        _ => TextLeft,
    };

    public int IndexAt(string text, float x, float y)
    {
        var lines = Layout(text);
        int li = Math.Clamp((int)MathF.Floor((y - TextTop) / LineHeight), 0, lines.Count - 1);
        var line = lines[li];
        return TextLayout.IndexAt(text, line, x - LineLeft(line), Advance);
    }
}

/// <summary>The pointer and keyboard state that the renderer shows: hover, press, focus, caret, open list.</summary>
internal sealed class UiState
{
    public Widget? Hovered { get; set; }
    public Widget? Pressed { get; set; }
    public TextField? Focused { get; set; }
    /// <summary>A button, check box or list that Tab reached: the renderer rings it.</summary>
    public Widget? FocusedControl { get; set; }
    public EditBuffer? Buffer { get; set; }
    public bool CaretOn { get; set; } = true;
    /// <summary>The focused field's own scroll: sideways in a one-line field, downwards in a multi-line one.</summary>
    public float FieldScrollX { get; set; }
    public float FieldScrollY { get; set; }
    /// <summary>Set when the caret moved: the next frame scrolls the field to it. A wheel or a drag leaves it clear.</summary>
    public bool FollowCaret { get; set; } = true;
    public FieldGeometry? Geometry { get; set; }

    public Dropdown? OpenList { get; set; }
    public int ListFirstRow { get; set; }
    public int ListHover { get; set; } = -1;
}

/// <summary>Which buttons show as the selected tab: a screen's tab while its screen is shown, a spell page's
/// tab while its page is shown.</summary>
internal sealed class TabHints
{
    private readonly List<(Button Tab, Panel Page)> pairs = [];

    /// <summary>The sheet's own pairs of tab and page.</summary>
    public TabHints(Sheet.SheetScreen sheet) => pairs.AddRange(sheet.TabPages);

    public bool IsSelected(Button b)
    {
        foreach (var (tab, page) in pairs)
        {
            if (ReferenceEquals(tab, b) && page.ActiveSelf)
            {
                return true;
            }
        }
        return false;
    }
}
