namespace Herobook.Ui;

/// <summary>A container that is shown and hidden (the screens and dialogs).</summary>
public class Panel : Widget
{
    /// <summary>A panel that swallows clicks outside its children (a dialog's backdrop).</summary>
    public bool Modal { get; set; }

    /// <summary>When set, the shown children stand one under the other with this gap, in order, each as tall as
    /// it is (a growing text as tall as its lines), and a scroll area around the panel scrolls through them all.</summary>
    public float? Stack { get; set; }

    /// <summary>A prompt that puts the caret in its first field when it opens (dialogs always do).</summary>
    public bool AutoFocus { get; set; }

    /// <summary>What Enter presses in this panel.</summary>
    public Button? Confirm { get; set; }

    /// <summary>What Escape presses in this panel.</summary>
    public Button? Cancel { get; set; }

    /// <summary>Space confirms too (the message box).</summary>
    public bool SpaceConfirms { get; set; }

    public bool HasAnswers => Confirm is not null || Cancel is not null;

    /// <summary>A tap on the panel itself (not on a control inside it).</summary>
    public event Action<Panel>? Click;

    public bool Clickable => Click is not null;

    public void Press() => Click?.Invoke(this);
}

/// <summary>A panel whose children scroll vertically; ContentHeight is the scrolled extent.</summary>
public sealed class ScrollView : Panel
{
    public float ContentHeight { get; set; }
    public float ScrollY { get; private set; }

    public float MaxScroll => Math.Max(0, ContentHeight - Rect.H);

    public void ScrollTo(float y) => ScrollY = Math.Clamp(y, 0, MaxScroll);
    public void ScrollBy(float dy) => ScrollTo(ScrollY + dy);
}

public class Label : Widget
{
    private string text = "";

    public virtual string Text
    {
        get => text;
        set => text = value ?? "";
    }

    public float FontSize { get; set; } = 40;
    public bool ShrinkToFit { get; set; }
    public TextAlign Align { get; set; } = TextAlign.Left;
    /// <summary>Wraps long text over several lines inside its box.</summary>
    public bool Wrap { get; set; }

    /// <summary>Wrapped text that never shrinks: the box grows with it (at least its laid-out height), and a scroll
    /// area around it scrolls.</summary>
    public bool Grow { get; set; }
}

/// <summary>A room's log: a label whose text only grows, one entry a line. It keeps its entries apart, so
/// appending costs the new line alone and the renderer can lay out only what is new; each entry knows
/// whether this player sent it.</summary>
public sealed class ChatLog : Label
{
    private List<(string Text, bool Own)> entries = [("", false)];
    private string? joined = "";

    /// <summary>Every entry joined by line feeds, as a label's text reads.</summary>
    public override string Text
    {
        get => joined ??= string.Join('\n', entries.Select(e => e.Text));
        set
        {
            entries = [(value ?? "", false)];
            joined = value ?? "";
            chars = joined.Length;
            Version++;
        }
    }

    /// <summary>The most lines a log keeps: a long evening or a flood must not grow without end. Past it the oldest
    /// lines go, a batch at a time so that a view lays out again only now and then.</summary>
    public const int MaxLines = 500;

    /// <summary>The most characters the kept lines may hold between them (a few long lines count as many).</summary>
    public const int MaxChars = 400_000;

    private const int TrimBatch = 100;
    private long chars;

    public int Count => entries.Count;

    public (string Text, bool Own) this[int i] => entries[i];

    /// <summary>Grows by one change for every append or reset, so a view can tell what it has not seen yet.</summary>
    public long Version { get; private set; }

    /// <summary>How many lines have been dropped from the front so far; a view that saw fewer lays out anew.</summary>
    public long Dropped { get; private set; }

    /// <summary>The text becomes its old text, a line feed and the line; the oldest lines go past the bounds.</summary>
    public void Append(string line, bool own)
    {
        entries.Add((line, own));
        chars += line.Length;
        if (entries.Count > MaxLines || chars > MaxChars)
        {
            // Down to a batch below the line bound and a quarter below the character bound; the newest line stays.
            int lines = entries.Count > MaxLines ? entries.Count - MaxLines + TrimBatch : 0;
            int drop = 0;
            while (drop < entries.Count - 1 && (drop < lines || chars > MaxChars - MaxChars / 4))
            {
                chars -= entries[drop].Text.Length;
                drop++;
            }
            entries.RemoveRange(0, drop);
            Dropped += drop;
        }
        joined = null;
        Version++;
    }

    protected override void CopyStateFrom(Widget source)
    {
        var log = (ChatLog)source;
        entries = [.. log.entries];
        joined = log.joined;
        chars = log.chars;
    }
}

public sealed class Image : Widget
{
    public string ImageName { get; set; } = "";
}

public enum ContentType
{
    Standard,
    IntegerNumber,
}

public sealed class TextField : Widget
{
    private string text = "";

    public string Text
    {
        get => text;
        // Code-set text raises nothing; handlers run on end of edit.
        set => text = value ?? "";
    }

    public string Placeholder { get; set; } = "";
    public bool Multiline { get; set; }
    public ContentType ContentType { get; set; }
    /// <summary>Most characters the player may type; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    /// <summary>The last typing or paste ran past the limit and was refused: the field shows its limit until an
    /// edit fits again.</summary>
    public bool AtLimit { get; private set; }
    public bool ShrinkToFit { get; set; }
    public bool PlaceholderShrinkToFit { get; set; }
    public float FontSize { get; set; } = 40;
    public TextAlign Align { get; set; } = TextAlign.Left;
    public bool Interactable { get; set; } = true;

    public event Action<TextField>? EndEdit;
    public event Action<TextField>? ValueChanged;
    /// <summary>Enter ended a one-line edit (after EndEdit): the field's "send" or "confirm".</summary>
    public event Action<TextField>? Entered;

    public bool HasEnteredHandlers => Entered is not null;

    public bool HasValueChangedHandlers => ValueChanged is not null;

    /// <summary>After Enter the caret stays in the field, ready for the next line (a chat's message field).</summary>
    public bool KeepFocusOnEnter { get; set; }

    /// <summary>Enter in a one-line field: the edit ends, then the field's Enter handlers run.</summary>
    public void SubmitByEnter()
    {
        SubmitEdit();
        RaiseEntered();
    }

    /// <summary>Enter's own handlers, for an input layer that has already ended the edit.</summary>
    public void RaiseEntered() => Entered?.Invoke(this);

    /// <summary>The look-alike that stands in for a typed "~" where the file would turn "~" into a line break.</summary>
    public const char TildeLookAlike = '\u223C';

    /// <summary>A typed or pasted "~" becomes a look-alike that survives a save and a load, so the text comes
    /// back as the player saw it.</summary>
    public bool ReplacesTilde { get; set; }

    /// <summary>What typing does: the text changes and the change listeners hear of it.</summary>
    public void SetTextByUser(string value)
    {
        value ??= "";
        if (ReplacesTilde)
        {
            value = value.Replace('~', TildeLookAlike);
        }
        // Input past the limit is refused as before, but the field now says so until an edit fits again.
        AtLimit = CharacterLimit > 0 && value.Length > CharacterLimit;
        if (text == value || !Accepts(value))
        {
            return;
        }
        text = value;
        ValueChanged?.Invoke(this);
    }

    /// <summary>Whether the field takes this text as typed input. A text refused for its length is remembered, so
    /// the field can show its limit rather than drop the key without a word.</summary>
    public bool Accepts(string value)
    {
        if (CharacterLimit > 0 && value.Length > CharacterLimit)
        {
            AtLimit = true;
            return false;
        }
        if (ContentType == ContentType.IntegerNumber)
        {
            for (int i = 0; i < value.Length; i++)
            {
                char c = value[i];
                bool sign = i == 0 && (c == '-' || c == '+');
                if (!sign && !char.IsAsciiDigit(c))
                {
                    return false;
                }
            }
        }
        return true;
    }

    /// <summary>End of an edit (Enter, Tab or focus leaving): runs the bound handlers.</summary>
    public void SubmitEdit() => EndEdit?.Invoke(this);

    /// <summary>Types a whole value and ends the edit, as a player would.</summary>
    public void Type(string value)
    {
        SetTextByUser(value);
        SubmitEdit();
    }
}

public sealed class CheckBox : Widget
{
    private bool isOn;

    /// <summary>The box's own label.</summary>
    public string Caption { get; set; } = "";
    public float FontSize { get; set; } = 40;
    public bool Interactable { get; set; } = true;

    public event Action<CheckBox>? ValueChanged;

    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value)
            {
                return;
            }
            isOn = value;
            ValueChanged?.Invoke(this);
        }
    }

    public void SetIsOnWithoutNotify(bool value) => isOn = value;

    public void Toggle() => IsOn = !IsOn;
}

public readonly record struct Tint(float R, float G, float B, float A)
{
    public static readonly Tint White = new(1, 1, 1, 1);
    /// <summary>A mode that works for the player (advantage, inspiration); the renderer colours it from the palette.</summary>
    public static readonly Tint Green = new(0, 1, 0, 1);
    /// <summary>A warm red: a mode that works against the player (disadvantage).</summary>
    public static readonly Tint Warning = new(1, 0.25f, 0.2f, 1);
    /// <summary>Amber: a switch held in place (the advantage pin).</summary>
    public static readonly Tint Held = new(1, 0.8f, 0.2f, 1);
}

public sealed class Button : Widget
{
    public Tint Tint { get; set; } = Tint.White;
    /// <summary>A tap edits this entry rather than using it (the attacks and spells screens' edit mode).</summary>
    public bool Editing { get; set; }
    public string ImageName { get; set; } = "";
    public bool Interactable { get; set; } = true;

    public event Action<Button>? Click;

    /// <summary>Something listens for a press; a button without a listener is no stop in the focus order.</summary>
    public bool Clickable => Click is not null;

    public void Press()
    {
        if (Interactable)
        {
            Click?.Invoke(this);
        }
    }

    /// <summary>The first label inside the button, if any.</summary>
    public Label? FirstLabel => All<Label>().FirstOrDefault();

    public string Text => FirstLabel?.Text ?? "";
}

public sealed class Dropdown : Widget
{
    private int value;
    private List<string> options = [];

    public IReadOnlyList<string> Options => options;
    public bool Interactable { get; set; } = true;
    public float FontSize { get; set; } = 40;

    public event Action<Dropdown>? ValueChanged;

    public void SetOptions(IEnumerable<string> captions)
    {
        options = [.. captions];
        value = Math.Clamp(value, 0, Math.Max(0, options.Count - 1));
    }

    public int Value
    {
        get => value;
        set
        {
            int v = Math.Clamp(value, 0, Math.Max(0, options.Count - 1));
            if (this.value == v)
            {
                return;
            }
            this.value = v;
            ValueChanged?.Invoke(this);
        }
    }

    public string Caption => value < options.Count ? options[value] : "";

    public void SetValueWithoutNotify(int v) => value = Math.Clamp(v, 0, Math.Max(0, options.Count - 1));

    protected override void CopyStateFrom(Widget source) => options = [.. ((Dropdown)source).options];
}
