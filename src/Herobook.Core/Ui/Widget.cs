namespace Herobook.Ui;

/// <summary>A rectangle in the parent's logical units (the canvas is 1080 x 1920).</summary>
public readonly record struct Rect(float X, float Y, float W, float H)
{
    public float Right => X + W;
    public float Bottom => Y + H;
    public bool Contains(float px, float py) => px >= X && py >= Y && px < X + W && py < Y + H;
    public Rect Offset(float dx, float dy) => new(X + dx, Y + dy, W, H);
}

/// <summary>Role of a widget for the renderer's theme; widgets carry no colours themselves.</summary>
public enum Style
{
    Default,
    Screen,
    Card,
    Bar,
    Title,
    Heading,
    Caption,
    Value,
    Big,
    Muted,
    Primary,
    Danger,
    Tab,
    Entry,
    Dialog,
    Overlay,
    Body,
}

public enum TextAlign
{
    Left,
    Center,
    Right,
}

/// <summary>A node of the retained widget tree.</summary>
public abstract class Widget
{
    private List<Widget> children = [];

    public string Name { get; set; } = "";
    public string Tag { get; set; } = "";
    private bool activeSelf = true;

    public bool ActiveSelf
    {
        get => activeSelf;
        set
        {
            if (value && !activeSelf)
            {
                Openings++;
            }
            activeSelf = value;
        }
    }

    /// <summary>How many times the widget went from hidden to shown, so a prompt opened again can be told apart.</summary>
    public int Openings { get; private set; }
    public Widget? Parent { get; private set; }
    public IReadOnlyList<Widget> Children => children;
    public Rect Rect { get; set; }
    public Style Style { get; set; }
    public float Scale { get; set; } = 1f;

    /// <summary>Orders fields within one row of the focus order where a screen reads in columns; 0 for none.</summary>
    public int TabIndex { get; set; }

    /// <summary>Shown, and every ancestor shown.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (Widget? w = this; w is not null; w = w.Parent)
            {
                if (!w.ActiveSelf)
                {
                    return false;
                }
            }
            return true;
        }
    }

    public void SetActive(bool shown) => ActiveSelf = shown;

    public T Add<T>(T child) where T : Widget
    {
        child.Parent?.children.Remove(child);
        child.Parent = this;
        children.Add(child);
        return child;
    }

    public void Remove(Widget child)
    {
        if (children.Remove(child))
        {
            child.Parent = null;
        }
    }

    /// <summary>Detaches this widget from its parent (the toolkit's "destroy").</summary>
    public void Destroy() => Parent?.Remove(this);

    /// <summary>Widgets of one kind in layout order: depth first, parent before children.
    /// The root is included whether shown or not; a hidden descendant is left out with its whole subtree.</summary>
    public List<T> All<T>() where T : Widget
    {
        var result = new List<T>();
        Collect(this, result, isRoot: true);
        return result;
    }

    private static void Collect<T>(Widget w, List<T> into, bool isRoot) where T : Widget
    {
        if (!isRoot && !w.ActiveSelf)
        {
            return;
        }
        if (w is T t)
        {
            into.Add(t);
        }
        foreach (var c in w.children)
        {
            Collect(c, into, isRoot: false);
        }
    }

    /// <summary>Every descendant (self included), hidden ones too, depth first.</summary>
    public IEnumerable<Widget> Descendants()
    {
        // An explicit stack: nested iterators would cost a step per level for every widget.
        var stack = new Stack<Widget>();
        stack.Push(this);
        while (stack.Count > 0)
        {
            var w = stack.Pop();
            yield return w;
            for (int i = w.children.Count - 1; i >= 0; i--)
            {
                stack.Push(w.children[i]);
            }
        }
    }

    /// <summary>First widget of the name in the subtree, shown or hidden.</summary>
    public T? Find<T>(string name) where T : Widget =>
        Descendants().OfType<T>().FirstOrDefault(w => w.Name == name);

    public Widget? Find(string name) => Find<Widget>(name);

    public T Get<T>(string name) where T : Widget =>
        Find<T>(name) ?? throw new InvalidOperationException($"No {typeof(T).Name} named '{name}'.");

    public IEnumerable<Widget> FindByTag(string tag) => Descendants().Where(w => w.Tag == tag);

    /// <summary>Position of the widget's top-left corner on the canvas.</summary>
    public (float X, float Y) AbsolutePosition()
    {
        float x = Rect.X, y = Rect.Y;
        for (var p = Parent; p is not null; p = p.Parent)
        {
            x += p.Rect.X;
            y += p.Rect.Y;
            if (p is ScrollView sv)
            {
                y -= sv.ScrollY;
            }
        }
        return (x, y);
    }

    /// <summary>Deep copy, handlers included; the copy has no parent.</summary>
    public Widget Clone()
    {
        var copy = (Widget)MemberwiseClone();
        copy.Parent = null;
        copy.children = [];
        copy.CopyStateFrom(this);
        foreach (var c in children)
        {
            copy.Add(c.Clone());
        }
        return copy;
    }

    /// <summary>Lets a kind deep-copy its own reference-typed state.</summary>
    protected virtual void CopyStateFrom(Widget source)
    {
    }

    /// <summary>Makes a copy of the template under the container.</summary>
    public static T Instantiate<T>(T template, Widget container) where T : Widget
    {
        var copy = (T)template.Clone();
        container.Add(copy);
        return copy;
    }

    public override string ToString() => $"{GetType().Name} '{Name}'";
}
