/*
 * Checks the widget layer by itself, without opening a character, except in the last class, which
 * reads real field limits from an opened sheet. The tree tests share one small hierarchy with
 * shown and hidden branches and compare the walks and lookups that skip hidden widgets with those
 * that see them. The notification tests count handler calls to separate changes made by code,
 * silent changes and changes made by the user.
 */
using Herobook.Ui;

namespace Herobook.Tests.Ui;

public class WidgetTreeTests
{
    /// <summary>
    /// Builds root with a, shown (b, e), hidden (c, deep (d)), f and the hidden label g. Label e
    /// joins shown after the hidden branch is built, so the order of creation differs from the
    /// order of a depth-first walk.
    /// </summary>
    private static (Panel Root, Panel Shown, Panel Hidden) Tree()
    {
        var root = new Panel { Name = "root" };
        root.Add(new Label { Name = "a" });
        var shown = root.Add(new Panel { Name = "shown" });
        shown.Add(new Label { Name = "b" });
        var hidden = root.Add(new Panel { Name = "hidden", ActiveSelf = false });
        hidden.Add(new Label { Name = "c" });
        // Deep is itself active and is out of sight only through its parent, which separates a
        // widget's own flag from that of its ancestors.
        var deep = hidden.Add(new Panel { Name = "deep" });
        deep.Add(new Label { Name = "d" });
        shown.Add(new Label { Name = "e" });
        root.Add(new Label { Name = "f" });
        root.Add(new Label { Name = "g", ActiveSelf = false });
        return (root, shown, hidden);
    }

    [Fact]
    public void All_WalksDepthFirst_LeavingOutHiddenSubtrees()
    {
        var (root, _, _) = Tree();
        Assert.Equal(["a", "b", "e", "f"], root.All<Label>().Select(l => l.Name));
        Assert.Equal(["root", "shown"], root.All<Panel>().Select(p => p.Name));
    }

    /// <summary>
    /// The widget that the walk starts from is not tested for being shown; only those below it are.
    /// Code can therefore list the fields of a canvas that is closed.
    /// </summary>
    [Fact]
    public void All_IncludesTheRootAndItsChildrenEvenWhenTheRootIsHidden()
    {
        var (_, _, hidden) = Tree();
        Assert.Equal(["hidden", "deep"], hidden.All<Panel>().Select(p => p.Name));
        Assert.Equal(["c", "d"], hidden.All<Label>().Select(l => l.Name));
    }

    [Fact]
    public void ActiveInHierarchy_NeedsEveryAncestorShown()
    {
        var (root, _, hidden) = Tree();
        Assert.False(root.Find<Label>("d")!.ActiveInHierarchy);
        // Switching on the one hidden ancestor is enough, because d and deep were active all
        // along.
        hidden.SetActive(true);
        Assert.True(root.Find<Label>("d")!.ActiveInHierarchy);
    }

    [Fact]
    public void Find_ByNameAndTag_SeesHiddenWidgetsToo()
    {
        var (root, _, _) = Tree();
        root.Find<Label>("d")!.Tag = "x";
        root.Find<Label>("g")!.Tag = "x";
        // d is hidden through an ancestor and g by its own flag; the tag search finds both, in
        // tree order.
        Assert.Equal(["d", "g"], root.FindByTag("x").Select(w => w.Name));
        Assert.NotNull(root.Find<Label>("c"));
        // The type is part of the match: c exists, but as a Label.
        Assert.Null(root.Find<Button>("c"));
    }

    [Fact]
    public void Clone_IsDeep_KeepsHandlers_AndLeavesTheTemplateAlone()
    {
        var container = new Panel();
        var template = new Button { Name = "t" };
        template.AddLabel("caption", 0, 0, 10, 10);
        var pressed = new List<string>();
        // The handler reads the button it is given, not the template, so a handler shared with a
        // copy reports the copy's own caption.
        template.Click += b => pressed.Add(b.Text);

        var copy = Widget.Instantiate(template, container);
        copy.FirstLabel!.Text = "copy";
        copy.Press();
        template.Press();

        Assert.Same(container, copy.Parent);
        // The template was never added to a parent, and instantiating it must not attach it to the
        // container.
        Assert.Null(template.Parent);
        Assert.Equal("caption", template.Text);
        Assert.Equal(["copy", "caption"], pressed);
        Assert.NotSame(template.Children[0], copy.Children[0]);
    }

    [Fact]
    public void Destroy_DetachesFromTheParent()
    {
        var (root, shown, _) = Tree();
        // The whole branch goes with its panel, so b and e drop out of the walk too.
        shown.Destroy();
        Assert.Null(shown.Parent);
        Assert.Equal(["a", "f"], root.All<Label>().Select(l => l.Name));
    }
}

public class NotificationTests
{
    [Fact]
    public void CheckBox_CodeSetNotifiesOnChangeOnly_WithoutNotifyIsSilent()
    {
        var box = new CheckBox();
        int heard = 0;
        box.ValueChanged += _ => heard++;
        // Only the first of these two sets changes the value, so it alone is heard; the silent
        // reset that follows leaves the count at 1.
        box.IsOn = true;
        box.IsOn = true;
        box.SetIsOnWithoutNotify(false);
        Assert.Equal(1, heard);
        Assert.False(box.IsOn);
        box.Toggle();
        Assert.Equal(2, heard);
    }

    [Fact]
    public void Dropdown_CodeSetNotifies_WithoutNotifyIsSilent_ValueStaysInRange()
    {
        var d = new Dropdown();
        d.SetOptions(["a", "b", "c"]);
        int heard = 0;
        d.ValueChanged += _ => heard++;
        d.Value = 2;
        // The silent return to 0 makes the next set a real change. 9 is beyond the last index and
        // becomes 2, which is heard as the second notification.
        d.SetValueWithoutNotify(0);
        d.Value = 9;
        Assert.Equal(2, heard);
        Assert.Equal(2, d.Value);
        Assert.Equal("c", d.Caption);
    }

    [Fact]
    public void TextField_CodeSetRaisesNothing_EndOfEditRunsHandlers()
    {
        var f = new TextField();
        int ended = 0, changed = 0;
        f.EndEdit += _ => ended++;
        f.ValueChanged += _ => changed++;
        f.Text = "code";
        Assert.Equal((0, 0), (ended, changed));
        // Type stands for a complete edit by the user: one value change and one end of edit.
        f.Type("typed");
        Assert.Equal((1, 1), (ended, changed));
        Assert.Equal("typed", f.Text);
    }

    /// <summary>
    /// A refused text leaves the old 7 whole: "1234" is not cut to "123". "1-2" fits the limit of
    /// three characters and fails only because its sign is not in front.
    /// </summary>
    [Theory]
    [InlineData("12", true)]
    [InlineData("-3", true)]
    [InlineData("+5", true)]
    [InlineData("", true)]
    [InlineData("1-2", false)]
    [InlineData("twelve", false)]
    [InlineData("12.5", false)]
    [InlineData("1234", false)]
    public void IntegerField_TakesOnlyASignAndDigits_WithinItsLimit(string typed, bool taken)
    {
        var f = new TextField { ContentType = ContentType.IntegerNumber, CharacterLimit = 3, Text = "7" };
        f.SetTextByUser(typed);
        Assert.Equal(taken ? typed : "7", f.Text);
    }
}

public class FieldLimitTests
{
    [Fact]
    public void APersonalityLine_HoldsAFewSentences_AndANameSaysWhenItIsFull()
    {
        using var app = new TestApp(["Aria"]);
        app.Gm.AbrirPersonaje("Aria");
        app.Click("abrirArchivo");
        var traits = app.Get<TextField>("miscPersonalitytraits");
        // The sentence with its space has 16 characters, so ten of them make 160, cut here to 148.
        var long148 = string.Concat(Enumerable.Repeat("Brave and kind. ", 10))[..148];
        traits.SetTextByUser(long148);
        Assert.Equal(long148, traits.Text);
        Assert.False(traits.AtLimit);

        var name = app.Gm.Field("characterName");
        name.SetTextByUser(new string('a', 60));
        name.SetTextByUser(new string('a', 61));
        // The 61st letter is refused, and the field knows it, to show its limit rather than cut without a word.
        Assert.Equal((60, true), (name.Text.Length, name.AtLimit));
        // Dropping below the limit clears the flag, so the warning does not outlast its cause.
        name.SetTextByUser(new string('a', 59));
        Assert.False(name.AtLimit);
    }
}
