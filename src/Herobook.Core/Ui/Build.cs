namespace Herobook.Ui;

/// <summary>Small helpers that the screen builders use to place widgets.</summary>
public static class Build
{
    public static Panel AddPanel(this Widget parent, string name, float x, float y, float w, float h, Style style = Style.Default, bool shown = true) =>
        parent.Add(new Panel { Name = name, Rect = new Rect(x, y, w, h), Style = style, ActiveSelf = shown });

    public static ScrollView AddScroll(this Widget parent, string name, float x, float y, float w, float h, float content = 0) =>
        parent.Add(new ScrollView { Name = name, Rect = new Rect(x, y, w, h), ContentHeight = content });

    public static Label AddLabel(this Widget parent, string text, float x, float y, float w, float h,
        float size = 36, Style style = Style.Caption, TextAlign align = TextAlign.Left, string name = "") =>
        parent.Add(new Label { Name = name, Text = text, Rect = new Rect(x, y, w, h), FontSize = size, Style = style, Align = align });

    public static TextField AddField(this Widget parent, string name, string placeholder, float x, float y, float w, float h,
        bool integer = false, int limit = 0, float size = 44, TextAlign align = TextAlign.Left) =>
        parent.Add(new TextField
        {
            Name = name,
            Placeholder = placeholder,
            Rect = new Rect(x, y, w, h),
            ContentType = integer ? ContentType.IntegerNumber : ContentType.Standard,
            CharacterLimit = limit,
            FontSize = size,
            Align = align,
        });

    public static CheckBox AddCheck(this Widget parent, string name, string caption, float x, float y, float w, float h, float size = 38) =>
        parent.Add(new CheckBox { Name = name, Caption = caption, Rect = new Rect(x, y, w, h), FontSize = size });

    /// <summary>A button with one label that fills it.</summary>
    public static Button AddButton(this Widget parent, string name, string text, float x, float y, float w, float h,
        Style style = Style.Primary, float size = 40, string image = "")
    {
        var b = parent.Add(new Button { Name = name, Rect = new Rect(x, y, w, h), Style = style, ImageName = image });
        if (text.Length > 0 || image.Length == 0)
        {
            b.AddLabel(text, 0, 0, w, h, size, style, TextAlign.Center);
        }
        return b;
    }

    /// <summary>The widget starts hidden (a line that shows only when there is something to say).</summary>
    public static T Hidden<T>(this T widget) where T : Widget
    {
        widget.SetActive(false);
        return widget;
    }

    /// <summary>A caption above a field: the common "name over value" pair of the sheet.</summary>
    public static TextField AddCaptioned(this Widget parent, string caption, string name, string placeholder,
        float x, float y, float w, bool integer = false, int limit = 0, float size = 44, float h = 90, TextAlign align = TextAlign.Left)
    {
        parent.AddLabel(caption, x + 6, y, w - 6, 40, 30, Style.Caption);
        return parent.AddField(name, placeholder, x, y + 42, w, h, integer, limit, size, align);
    }

    /// <summary>The buttons that Enter and Escape press while the panel is the one being answered.</summary>
    public static Panel Answers(this Panel panel, Button? confirm, Button? cancel)
    {
        panel.Confirm = confirm;
        panel.Cancel = cancel;
        return panel;
    }

    /// <summary>The backdrop of a dialog card made by a layout's Dialog helper (the panel that is modal).</summary>
    public static Panel Backdrop(this Panel card) => (Panel)card.Parent!;
}
