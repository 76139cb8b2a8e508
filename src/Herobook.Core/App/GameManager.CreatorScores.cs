using System.Globalization;
using Herobook.Creator;
using Herobook.Rules;
using Herobook.Sheet;
using Herobook.Ui;

namespace Herobook.App;

/// <summary>The guided creator's ability-score step and the hand-over into the sheet.</summary>
public sealed partial class GameManager
{
    private const string Dash = "--";

    private void BindScores()
    {
        CreatorUi.Method.ValueChanged += _ => SeleccionarAbilityScore();
        CreatorUi.RollScores.Click += _ => LanzarAbilitarManual();
        CreatorUi.AbilityBack.Click += _ => AtrasAbilityScore();
        CreatorUi.Finish.Click += _ => SiguienteAbilityScore();
        for (int k = 0; k < 6; k++)
        {
            int x = k;
            CreatorUi.ValueList("seleccionarStandarArray", k).ValueChanged += _ => SeleccionarStandarArray(x);
            CreatorUi.ValueList("seleccionarManual", k).ValueChanged += _ => SeleccionarManual(x);
            CreatorUi.ValueList("seleccionarPagoPuntos", k).ValueChanged += _ => SeleccionarPagoPuntos(x);
        }
    }

    private int[] Increases => AbilityScoreCreador ??= new int[6];

    /// <summary>Opens the step. Every total starts at 10 plus the racial increase, which is what the finish
    /// writes for an ability the player leaves unchosen.</summary>
    public void ActivarAbilityScore()
    {
        TotalAbilityScoreCreador = [.. Increases.Select(i => 10 + i)];
        CanvasCreadorSelecionarClase2.SetActive(false);
        CanvasCreadorAbillity.SetActive(true);
        ShowStep(2, "Set your ability scores", "Pick a method, then a value for each ability. The racial increase is added for you.");
    }

    private Panel Method(string name) => CreatorUi.PanelOf(name);

    private Label Row(string panel, string part, int k) => CreatorUi.Cell(panel, part, k);

    private Dropdown ValueList(string prefix, int k) => CreatorUi.ValueList(prefix, k);

    private void ShowRow(string panel, int k, string chosen, string total, string mod)
    {
        Row(panel, "Race", k).Text = BonusText.Signed(Increases[k]);
        Row(panel, "Chosen", k).Text = chosen;
        Row(panel, "Total", k).Text = total;
        Row(panel, "Mod", k).Text = mod;
    }

    public void SeleccionarAbilityScore()
    {
        int method = CreatorUi.Method.Value;
        string[] panels = [CreatorLayout.StandardPanel, CreatorLayout.RollPanel, CreatorLayout.BuyPanel];
        for (int i = 0; i < panels.Length; i++)
        {
            Method(panels[i]).SetActive(method == i + 1);
        }
        for (int k = 0; k < 6; k++)
        {
            switch (method)
            {
                case 1:
                    ValueList("seleccionarStandarArray", k).SetValueWithoutNotify(0);
                    ShowRow(CreatorLayout.StandardPanel, k, Dash, Dash, Dash);
                    break;
                case 2:
                    var list = ValueList("seleccionarManual", k);
                    list.SetOptions([]);
                    list.Interactable = false;
                    ShowRow(CreatorLayout.RollPanel, k, Dash, Dash, Dash);
                    CreatorUi.Rolled[k].Text = Dash;
                    break;
                case 3:
                    ValueList("seleccionarPagoPuntos", k).SetValueWithoutNotify(0);
                    int t = 8 + Increases[k];
                    ShowRow(CreatorLayout.BuyPanel, k, "8", Plain(t), BonusText.Signed(Modificador(t)));
                    // What the panel shows is what the finish writes, even if nothing is bought.
                    (TotalAbilityScoreCreador ??= new int[6])[k] = t;
                    break;
            }
        }
        if (method == 3)
        {
            RestarPuntos();
        }
    }

    private static string Plain(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>A value chosen in a method panel's list for ability x: the row shows it, and the total is stored.</summary>
    private void Choose(string panel, string prefix, int x, bool zeroIsChoice)
    {
        var list = ValueList(prefix, x);
        if (!zeroIsChoice && list.Value == 0)
        {
            return;
        }
        if (!int.TryParse(list.Caption, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v))
        {
            return;
        }
        int t = v + Increases[x];
        ShowRow(panel, x, list.Caption, Plain(t), BonusText.Signed(Modificador(t)));
        (TotalAbilityScoreCreador ??= new int[6])[x] = t;
    }

    public void SeleccionarStandarArray(int x) => Choose(CreatorLayout.StandardPanel, "seleccionarStandarArray", x, false);

    public void SeleccionarManual(int x) => Choose(CreatorLayout.RollPanel, "seleccionarManual", x, false);

    public void SeleccionarPagoPuntos(int x)
    {
        Choose(CreatorLayout.BuyPanel, "seleccionarPagoPuntos", x, true);
        RestarPuntos();
    }

    /// <summary>Six rolls of four d6, each keeping the best three; the lists offer them in roll order.</summary>
    public void LanzarAbilitarManual()
    {
        var values = new List<string>();
        for (int k = 0; k < 6; k++)
        {
            var dice = Enumerable.Range(0, 4).Select(_ => random.Draw(1, 7)).ToList();
            int v = dice.Sum() - dice.Min();
            values.Add(Plain(v));
            CreatorUi.Rolled[k].Text = Plain(v);
        }
        for (int k = 0; k < 6; k++)
        {
            var list = ValueList("seleccionarManual", k);
            list.SetOptions([Dash, .. values]);
            list.SetValueWithoutNotify(0);
            list.Interactable = true;
        }
    }

    public void RestarPuntos()
    {
        int left = CreatorTables.PointBudget;
        for (int k = 0; k < 6; k++)
        {
            left -= CreatorTables.PointBuyCost[Math.Clamp(ValueList("seleccionarPagoPuntos", k).Value, 0, 7)];
        }
        CreatorUi.PointsLeft.Text = Plain(left);
    }

    public void AtrasAbilityScore()
    {
        CanvasCreadorAbillity.SetActive(false);
        CanvasCreadorSelecionarClase.SetActive(true);
        ShowClassList();
    }

    /// <summary>First-level hit points: the hit-die value (the die's maximum when the button was never pressed),
    /// the Constitution modifier, and the extra point of Dwarven Toughness or of a draconic sorcerer.</summary>
    private int FirstLevelHitPoints(int con)
    {
        var c = PickedClass;
        int die = CreadorVida > 0 ? CreadorVida : c?.HitDie ?? 0;
        int extra = PickedRace?.Key == "HillDwarf" ? 1 : 0;
        if (c?.Key == "Sorcerer" && ClassLists(c)[2].Caption == CreatorTables.DraconicBloodline)
        {
            extra++;
        }
        return die + Modificador(con) + extra;
    }

    /// <summary>The finish: everything collected goes into the sheet, which is saved and opened.</summary>
    public void SiguienteAbilityScore()
    {
        CanvasCreadorAbillity.SetActive(false);
        CanvasCreadorPersonaje.SetActive(false);
        ShowSheetOnAbilityScreen();

        var traits = ListaCreadorPersonaje ?? [];
        var totals = TotalAbilityScoreCreador ?? [10, 10, 10, 10, 10, 10];
        string Entry(int i) => i < traits.Count ? traits[i] : "";
        // The name typed for the character is the sheet's name too.
        SheetUi.CharacterName.Text = NombreArchivo ?? "";
        SheetUi.CharacterClass.Text = Entry(2);
        SheetUi.Race.Text = Entry(0);
        SheetUi.Speed.Text = Entry(1);
        string hp = Plain(FirstLevelHitPoints(totals[2]));
        SheetUi.HitPointMaximum.Text = hp;
        SheetUi.CurrentHitPoints.Text = hp;
        SheetUi.ProficiencyField.Text = "2";
        SheetUi.InitiativeBonus.Text = Plain(Modificador(totals[1]));
        for (int k = 0; k < 6; k++)
        {
            SheetUi.ScoreFields[k].Text = Plain(totals[k]);
        }
        InputField1();
        InputField2();
        InputField3();
        InputField4();
        InputField5();
        InputField6();
        var saves = BoolSalvada ?? new bool[6];
        for (int k = 0; k < 6; k++)
        {
            AbilityChecks[k].SetIsOnWithoutNotify(saves[k]);
        }
        Profi = 2;
        Toggle1();
        Toggle2();
        Toggle3();
        Toggle4();
        Toggle5();
        Toggle6();
        TraitsText.Text = string.Join('\n', traits.Skip(3));
        FeaturesText.Text = string.Concat((ListaCreadorPersonaje2 ?? []).Select(l => "\n" + l));

        var attacks = AttackEntries;
        var records = ListaAtaques ?? [];
        for (int i = 0; i < records.Count && i < attacks.Count; i++)
        {
            SetEntry(attacks[i], records[i][0], Plain(10 + Modificador(totals[2])), records[i][2], records[i][3]);
        }
        foreach (var spell in ListaSpell ?? [])
        {
            int page = spell[0] switch
            {
                "0" => 0,
                "2" => 2,
                _ => -1,
            };
            if (page >= 0)
            {
                SetEntry(SheetUi.AllSpellEntries[page * SheetCounts.SpellEntriesPerPage], spell[1], spell[2], spell[3], spell[4]);
            }
        }
        var skills = BoolSkill ?? new bool[18];
        var boxes = SkillChecks;
        for (int i = 0; i < boxes.Count && i < skills.Length; i++)
        {
            // As a tick by the player: the skill's bonus label follows.
            boxes[i].IsOn = skills[i];
        }
        ModificarNomnre();
        LoadRollLog();
        Guardar();
        StartAutoSave();
    }
}
