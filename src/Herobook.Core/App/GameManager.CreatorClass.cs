using System.Globalization;
using Herobook.Creator;
using Herobook.Ui;

namespace Herobook.App;

/// <summary>The guided creator's class step.</summary>
public sealed partial class GameManager
{
    public const string DifferentSkillsMessage = "Select different skills";

    /// <summary>Which of each class's lists are skill lists (they must differ), by class key.</summary>
    private static readonly Dictionary<string, int[]> SkillLists = new(StringComparer.Ordinal)
    {
        ["Bard"] = [3, 4, 5],
        ["Ranger"] = [0, 1, 2],
        ["Rogue"] = [0, 1, 2, 3],
    };

    /// <summary>Each class's feature lines, in order: "pA" is the label pair (A, A + 1), "cK" the caption chosen in
    /// list K, "f" the text of the panel's first field.</summary>
    private static readonly Dictionary<string, string[]> ClassLines = new(StringComparer.Ordinal)
    {
        ["Barbarian"] = ["p7", "c0", "c1", "p11", "p13"],
        ["Cleric"] = ["p7", "c0", "c1", "p11", "p13"],
        ["Druid"] = ["p7", "c0", "c1", "p11", "p13"],
        ["Paladin"] = ["p7", "c0", "c1", "p11", "p13"],
        ["Bard"] = ["p7", "c0", "c1", "c2", "c3", "c4", "c5", "p17"],
        ["Fighter"] = ["p7", "c0", "c1", "p11", "c2", "p14"],
        ["Monk"] = ["p7", "c0", "c1", "c2", "p12", "p14"],
        ["Ranger"] = ["p7", "c0", "c1", "c2", "p12", "c3", "p15", "c4"],
        ["Rogue"] = ["p7", "c0", "c1", "c2", "c3", "p13", "c4", "c5", "p17", "p19"],
        ["Sorcerer"] = ["p7", "c0", "c1", "p11", "p13", "f"],
        ["Warlock"] = ["p7", "c0", "c1", "p11", "f", "p15"],
        ["Wizard"] = ["p7", "c0", "c1", "p11", "p13", "p15"],
    };

    partial void BindCreator()
    {
        ClassList.ValueChanged += _ => CreadorSeleccionaClase();
        CreatorUi.ClassNext.Click += _ => SiguienteSeleccionarClase1();
        CreatorUi.ClassDetailNext.Click += _ => SiguienteSeleccionarClase2();
        CreatorUi.ClassBack.Click += _ => AtrasClase();
        CreatorUi.ClassDetailBack.Click += _ => AtrasClase2();
        for (int i = 0; i < CreatorTables.Classes.Length; i++)
        {
            int x = i;
            CreatorUi.HitDieRolls[i].Click += _ => LanzarDadoClase(x);
        }
        BindScores();
    }

    /// <summary>The panel's heading-and-text pairs come from the class's own file, read when the panel first opens.</summary>
    private void FillPairs(CharacterClass c)
    {
        var labels = CreatorUi.PanelOf(c.Panel).All<Label>();
        foreach (var line in ClassLines[c.Key].Where(l => l[0] == 'p'))
        {
            int a = int.Parse(line[1..], CultureInfo.InvariantCulture);
            if (labels[a + 1].Text.Length == 0)
            {
                labels[a + 1].Text = CreatorContent.Pair(c.Key, labels[a].Text);
            }
        }
    }

    private CharacterClass? PickedClass => ClassList.Value is > 0 and var v && v <= CreatorTables.Classes.Length ? CreatorTables.Classes[v - 1] : null;

    private void ShowClassList() => ShowStep(1, "Choose a class", "Your class sets your hit points, proficiencies and features. Read about one by picking it.");

    /// <summary>The class list's selection changed: its descriptions, nothing collected.</summary>
    public void CreadorSeleccionaClase()
    {
        var c = PickedClass;
        var texts = c is null ? Enumerable.Repeat(CreatorTables.Placeholder, 5).ToArray() : CreatorContent.Class(c.Key);
        for (int i = 0; i < classTexts.Length; i++)
        {
            classTexts[i].Text = texts[i];
        }
        ContAct = 0;
        EsperaClase();
    }

    public void SiguienteSeleccionarClase1()
    {
        BoolSalvada = new bool[6];
        if (PickedClass is { } c)
        {
            CanvasCreadorSelecionarClase.SetActive(false);
            CanvasCreadorSelecionarClase2.SetActive(true);
            CreatorUi.PanelOf(c.Panel).SetActive(true);
            FillPairs(c);
            // The first-level value is known as soon as the class is: shown at once, pressed or not.
            LanzarDadoClase(Array.IndexOf(CreatorTables.Classes, c));
            foreach (var s in c.Saves)
            {
                BoolSalvada[s] = true;
            }
            ShowStep(1, c.Caption + " at first level", "Your hit points and first-level choices, then Next.");
        }
        ListaCreadorPersonaje2 = [];
        classChoices = null;
        Array.Clear(classSkills);
        ComposeSkills();
    }

    private List<Dropdown> ClassLists(CharacterClass c) => CreatorUi.PanelOf(c.Panel).All<Dropdown>();

    public void SiguienteSeleccionarClase2()
    {
        if (PickedClass is not { } c)
        {
            return;
        }
        var lists = ClassLists(c);
        var skillLists = SkillLists.TryGetValue(c.Key, out var s) ? s : [0, 1];
        if (ClassRefusal(c, lists, skillLists) is { } refusal)
        {
            MostrarMensaje(refusal);
            return;
        }
        CollectClassExtras(c, lists);
        foreach (int i in skillLists)
        {
            int at = SelecionarSkill(lists[i].Caption);
            if (at >= 0)
            {
                classSkills[at] = true;
            }
        }
        ComposeSkills();
        var traits = ListaCreadorPersonaje ??= [];
        if (classNameListed && traits.Count > 2)
        {
            traits[2] = ClassList.Caption;
        }
        else
        {
            traits.Insert(Math.Min(2, traits.Count), ClassList.Caption);
            classNameListed = true;
        }
        var labels = CreatorUi.PanelOf(c.Panel).All<Label>();
        var field = CreatorUi.HitPoints(c);
        var lines = ListaCreadorPersonaje2 ??= [];
        foreach (var token in ClassLines[c.Key])
        {
            switch (token[0])
            {
                case 'p':
                    int a = int.Parse(token[1..], CultureInfo.InvariantCulture);
                    lines.Add(labels[a].Text + ": " + labels[a + 1].Text);
                    break;
                case 'c':
                    lines.Add(lists[int.Parse(token[1..], CultureInfo.InvariantCulture)].Caption);
                    break;
                default:
                    lines.Add(field.Text);
                    break;
            }
        }
        lines.AddRange(SubclassLines());
        CreatorUi.PanelOf(c.Panel).SetActive(false);
        ActivarAbilityScore();
    }

    /// <summary>A skill's position on the skills screen by its exact name, or -1.</summary>
    public int SelecionarSkill(string cad) => CreatorTables.SkillPosition(cad);

    public void AtrasClase()
    {
        CanvasCreadorSelecionarClase.SetActive(false);
        CanvasCreadorSelecionarRaza.SetActive(true);
        ShowRaceList();
    }

    public void AtrasClase2()
    {
        CanvasCreadorSelecionarClase.SetActive(true);
        CanvasCreadorSelecionarClase2.SetActive(false);
        foreach (var c in CreatorTables.Classes)
        {
            CreatorUi.PanelOf(c.Panel).SetActive(false);
        }
        ShowClassList();
    }

    /// <summary>The hit-point button of class x. At first level a character takes the die's maximum, so every press
    /// shows it: a second press no longer rolls a lower value into the sheet.</summary>
    public void LanzarDadoClase(int x)
    {
        var c = CreatorTables.Classes[x];
        CreadorVida = c.HitDie;
        CreatorUi.HitPoints(c).Text = CreadorVida.ToString(CultureInfo.InvariantCulture);
    }
}
