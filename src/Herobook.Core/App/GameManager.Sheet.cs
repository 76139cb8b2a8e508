using Herobook.Sheet;
using Herobook.Ui;

namespace Herobook.App;

public sealed partial class GameManager
{
    public const string AttackResetTitle = Entries.AttackResetTitle;
    public const string SpellResetTitle = Entries.SpellResetTitle;

    private Panel[] sheetScreens = [];

    private void BindSheet()
    {
        sheetScreens = [.. SheetUi.Screens];
        // The tabs in their order: the eight screens, then the room.
        Action[] opens = [AbrirHabilidades, AbrirSkills, AbrirAtaques, AbrirCantrips, AbrirEquipos, AbrirMisc, AbrirNote, AbrirDados, AbrirChat];
        for (int i = 0; i < opens.Length; i++)
        {
            var open = opens[i];
            SheetUi.Tabs[i].Tab.Click += _ => open();
        }
        var dialogs = SheetUi.Dialogs;
        SheetUi.EditEquipment.Click += _ => AbrirEditarTextoEquipo();
        dialogs.EquipmentEditor.Done.Click += _ => CerrarEditarTextoEquipo();
        SheetUi.EditNotes.Click += _ => AbrirEditarTextoNote();
        dialogs.NotesEditor.Done.Click += _ => CerrarEditarTextoNote();
        SheetUi.EditTraits.Click += _ => AbrirEditarTextoMisc(SheetCounts.TraitsTextLabel);
        SheetUi.EditFeatures.Click += _ => AbrirEditarTextoMisc(SheetCounts.FeaturesTextLabel);
        dialogs.MiscEditor.Done.Click += _ => CerrarEditarTextoMisc();
        // A tap on a long text opens its editor, as its Edit button does.
        SheetUi.EquipmentBox.Click += _ => AbrirEditarTextoEquipo();
        SheetUi.TraitsBox.Click += _ => AbrirEditarTextoMisc(SheetCounts.TraitsTextLabel);
        SheetUi.FeaturesBox.Click += _ => AbrirEditarTextoMisc(SheetCounts.FeaturesTextLabel);
        SheetUi.NotesBox.Click += _ => AbrirEditarTextoNote();
        SheetUi.CharacterName.EndEdit += _ => ModificarNomnre();
        // These values read "~" back as a line break, so a typed one is stored as a look-alike.
        foreach (var f in EquipmentFields.Concat(MiscFields)
            .Concat(new[] { dialogs.EquipmentEditor, dialogs.MiscEditor, dialogs.NotesEditor }.Select(e => e.Field)))
        {
            f.ReplacesTilde = true;
        }
    }

    private SheetScreen SheetUi => ui.Sheet;
    private bool allPagesShown;

    // Sheet lists, in layout order, as the sheet found them once.
    public List<TextField> AbilityFields => SheetUi.AbilityFields;
    public List<CheckBox> AbilityChecks => SheetUi.AbilityChecks;
    public List<Label> AbilityLabels => CanvasHabilidades.All<Label>();
    public List<CheckBox> SkillChecks => SheetUi.SkillChecks;
    /// <summary>Every button of the attacks screen but the last (the edit-mode button).</summary>
    public List<Button> AttackEntries => SheetUi.AttackEntries;
    /// <summary>Spell entries of the shown pages (of all ten during a whole-sheet pass).</summary>
    public List<Button> SpellEntries => allPagesShown ? SheetUi.AllSpellEntries : FindSpellEntries();
    public List<TextField> SpellPageFields => allPagesShown ? SheetUi.AllSpellPageFields : CanvasCantrips.All<TextField>();
    public List<CheckBox> SpellMarks => allPagesShown ? SheetUi.AllSpellMarks : CanvasCantrips.All<CheckBox>();
    public List<TextField> EquipmentFields => SheetUi.EquipmentFields;
    public List<TextField> MiscFields => SheetUi.MiscFields;
    public List<TextField> NotesFields => SheetUi.NotesFields;

    private List<Button> FindSpellEntries() => CanvasCantrips.All<Button>().Skip(SheetCounts.SpellPages).SkipLast(1).ToList();
    public Label EquipmentText => SheetUi.EquipmentText;
    public Label TraitsText => SheetUi.TraitsText;
    public Label FeaturesText => SheetUi.FeaturesText;
    public Label NotesText => SheetUi.NotesText;

    public TextField Field(string name) => SheetWidget<TextField>(name);
    public Label LabelOf(string name) => SheetWidget<Label>(name);
    public CheckBox Check(string name) => SheetWidget<CheckBox>(name);

    // The sheet's widgets never change, so they are found through the tree's name index.
    // For tests and scripts that address a field by its name; the app's own code holds references.
    private T SheetWidget<T>(string name) where T : Widget => ui.Widget<T>(name);

    /// <summary>The spell page shown now (0 when none is).</summary>
    public int ShownSpellPage => SheetUi.ShownSpellPage;

    /// <summary>Runs the body with all ten spell pages shown, so the lists cover every page; afterwards
    /// page 0 is shown, or the page that was shown before when the view must not move.</summary>
    public void WholeSheetPass(Action body, bool keepView = false)
    {
        int shown = ShownSpellPage;
        foreach (var p in CanvasLevel)
        {
            p.SetActive(true);
        }
        bool outer = !allPagesShown;
        allPagesShown = true;
        try
        {
            body();
        }
        finally
        {
            if (outer)
            {
                allPagesShown = false;
            }
            int keep = keepView ? shown : 0;
            for (int i = 0; i < CanvasLevel.Count; i++)
            {
                CanvasLevel[i].SetActive(i == keep);
            }
        }
    }

    private void ShowScreen(Panel screen)
    {
        foreach (var s in sheetScreens)
        {
            s.SetActive(s == screen);
        }
        CanvasCrearChat.SetActive(false);
        CanvasChat.SetActive(false);
        ShowSlots();
    }

    public void AbrirHabilidades() => ShowScreen(CanvasHabilidades);
    public void AbrirSkills() => ShowScreen(CanvasSkills);

    public void AbrirAtaques()
    {
        ShowScreen(CanvasAtaques);
        Ata = true;
        Hech = false;
    }

    public void AbrirCantrips()
    {
        ShowScreen(CanvasCantrips);
        Ata = false;
        Hech = true;
    }

    public void AbrirEquipos() => ShowScreen(CanvasEquipos);
    public void AbrirMisc() => ShowScreen(CanvasMisc);
    public void AbrirNote() => ShowScreen(CanvasNote);
    public void AbrirDados() => ShowScreen(CanvasDados);

    /// <summary>The reset that gives a blank sheet, derived values included.</summary>
    public void LimpiarPersonaje()
    {
        ResetFields();
        ResetPlayState();
        // What the blank sheet shows and what it rolls must agree: no modifier or proficiency of the
        // previous character may survive into it.
        RecomputeDerived();
        // The blank sheet's derived values come from the placeholders, which never change: kept for the next load.
        blankDerived ??= new BlankDerived([.. HabNum], Profi, [.. SheetUi.ModifierLabels.Concat(SheetUi.SaveLabels).Concat(SheetUi.SkillBonusLabels).Select(l => l.Text)]);
    }

    private sealed record BlankDerived(int[] HabNum, int Profi, string[] Labels);

    private BlankDerived? blankDerived;

    /// <summary>The state that a reset leaves, for a file that then fills every saved value itself: only what the
    /// file does not hold (the notes screen's fields, the derived values) is set, not the 786 values it will write.</summary>
    private void ResetForFullFile()
    {
        if (blankDerived is not { } blank)
        {
            LimpiarPersonaje();
            return;
        }
        foreach (var f in NotesFields)
        {
            f.Text = "";
        }
        Array.Copy(blank.HabNum, HabNum, 6);
        Profi = blank.Profi;
        int i = 0;
        foreach (var l in SheetUi.ModifierLabels.Concat(SheetUi.SaveLabels).Concat(SheetUi.SkillBonusLabels))
        {
            l.Text = blank.Labels[i++];
        }
        SheetUi.ShowSpellPage(0);
    }

    /// <summary>Every saved value back to the blank sheet's, with no handler run; the caller recomputes once.</summary>
    private void ResetFields()
    {
        foreach (var f in AbilityFields)
        {
            f.Text = f.Placeholder;
        }
        for (int k = 0; k < 6; k++)
        {
            SheetUi.ModifierLabels[k].Text = "+0";
            SheetUi.SaveLabels[k].Text = "+0";
        }
        foreach (var c in AbilityChecks.Concat(SkillChecks))
        {
            c.SetIsOnWithoutNotify(false);
        }
        foreach (var l in SheetUi.AttackEntryLabels)
        {
            (l[0].Text, l[1].Text, l[2].Text, l[3].Text) = (AttackResetTitle, "0", "1D0", "+0");
        }
        foreach (var f in SheetUi.AllSpellPageFields)
        {
            f.Text = "";
        }
        foreach (var l in SheetUi.AllSpellEntryLabels)
        {
            (l[0].Text, l[1].Text, l[2].Text, l[3].Text) = (SpellResetTitle, "0", "1D0", "+0");
        }
        foreach (var c in SheetUi.AllSpellMarks)
        {
            c.SetIsOnWithoutNotify(false);
        }
        // A reset shows the spells' first page, as every whole-sheet pass ends.
        SheetUi.ShowSpellPage(0);
        foreach (var f in MiscFields.Concat(NotesFields).Concat(EquipmentFields))
        {
            f.Text = "";
        }
        EquipmentText.Text = "";
        TraitsText.Text = "";
        FeaturesText.Text = "";
        NotesText.Text = "";
    }

    public static List<Label> LabelsOf(Button entry) => Entries.LabelsOf(entry);

    public static void SetEntry(Button entry, string title, string attackBonus, string dice, string damageBonus) =>
        Entries.Set(entry, title, attackBonus, dice, damageBonus);

    public static string[] EntryTexts(Button entry) => Entries.Texts(entry);

    public void AbrirEditarTextoEquipo()
    {
        CanvasEditarTextoEquipo.SetActive(true);
        SheetUi.Dialogs.EquipmentEditor.Field.Text = EquipmentText.Text;
    }

    public void CerrarEditarTextoEquipo()
    {
        EquipmentText.Text = SheetUi.Dialogs.EquipmentEditor.Field.Text;
        CanvasEditarTextoEquipo.SetActive(false);
    }

    public void AbrirEditarTextoNote()
    {
        CanvasEditarTextoNote.SetActive(true);
        SheetUi.Dialogs.NotesEditor.Field.Text = NotesText.Text;
    }

    public void CerrarEditarTextoNote()
    {
        NotesText.Text = SheetUi.Dialogs.NotesEditor.Field.Text;
        CanvasEditarTextoNote.SetActive(false);
    }

    public void AbrirEditarTextoMisc(int x)
    {
        CanvasEditarTextoMisc.SetActive(true);
        SheetUi.Dialogs.MiscEditor.Field.Text = CanvasMisc.All<Label>()[x].Text;
        SheetUi.Dialogs.MiscEditor.Title.Text = x == SheetCounts.FeaturesTextLabel ? "Features" : "Racial traits";
        // Kept in a field of the editor's own: shared with the creator's hit points, it once turned into them.
        miscEditorLabel = x;
    }

    private int miscEditorLabel = SheetCounts.TraitsTextLabel;

    public void CerrarEditarTextoMisc()
    {
        CanvasMisc.All<Label>()[miscEditorLabel].Text = SheetUi.Dialogs.MiscEditor.Field.Text;
        CanvasEditarTextoMisc.SetActive(false);
    }


    /// <summary>Writes back whichever long-text editor is open, as its Done button would.</summary>
    private void CloseOpenEditors()
    {
        if (CanvasEditarTextoEquipo.ActiveSelf)
        {
            CerrarEditarTextoEquipo();
        }
        if (CanvasEditarTextoNote.ActiveSelf)
        {
            CerrarEditarTextoNote();
        }
        if (CanvasEditarTextoMisc.ActiveSelf)
        {
            CerrarEditarTextoMisc();
        }
    }

    /// <summary>The chat name follows the sheet's name field.</summary>
    public void ModificarNomnre()
    {
        NomPersonaje = AbilityFields[0].Text;
        ShowYou();
    }

    /// <summary>Shows the sheet on its ability screen (after a load, a blank creation or the creator), looking
    /// as a sheet just opened should: every screen at its top, and nothing left over from the last character
    /// that the file does not hold (inspiration, the quick d20's results, the dice roller).</summary>
    public void ShowSheetOnAbilityScreen()
    {
        CanvasPersonaje.SetActive(true);
        ShowScreen(CanvasHabilidades);
        CanvasGeneral.SetActive(true);
        foreach (var sv in sheetScrolls ??= [.. CanvasPersonaje.Descendants().OfType<ScrollView>()])
        {
            sv.ScrollTo(0);
        }
        Insp = false;
        SheetUi.ShowInspiration(false);
        SheetUi.D20CheckResult.Text = "";
        SheetUi.D20SaveResult.Text = "";
        D20Hint(false);
        diceFields ??= CanvasDados.All<TextField>();
        diceTotals ??= [.. CanvasDados.All<Label>().Where(l => l.Name.EndsWith("Total", StringComparison.Ordinal))];
        foreach (var f in diceFields)
        {
            f.Text = "";
        }
        foreach (var l in diceTotals)
        {
            l.Text = "0";
        }
    }

    private List<ScrollView>? sheetScrolls;
    private List<TextField>? diceFields;
    private List<Label>? diceTotals;
}
