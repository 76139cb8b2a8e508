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
        // The lists keep the player's values across Back and Next; the rows show them with this race's increases.
        ShowRows();
        ScoresProblem("");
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
        ScoresProblem("");
    }

    private static string Plain(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>A value chosen in a method panel's list for ability x: the row shows it, and the total is stored.</summary>
    private void Choose(string panel, string prefix, int x, bool zeroIsChoice)
    {
        var list = ValueList(prefix, x);
        ScoresProblem("");
        if (!zeroIsChoice && list.Value > 0
            && Enumerable.Range(0, 6).FirstOrDefault(k => k != x && ValueList(prefix, k).Value == list.Value, -1) is var holder and >= 0)
        {
            // Each value of the array, and each rolled value, goes to one ability only.
            ScoresProblem((prefix == "seleccionarManual" ? "That roll of " : "") + list.Caption + " is already " + Abilities.Names[holder]
                + "'s: each " + (prefix == "seleccionarManual" ? "roll" : "value") + " goes to one ability. Pick another, or change " + Abilities.Names[holder] + " first.");
            list.SetValueWithoutNotify(0);
        }
        ShowRowOf(panel, prefix, x, zeroIsChoice);
    }

    /// <summary>Row x as its list stands: "--" while nothing is chosen.</summary>
    private void ShowRowOf(string panel, string prefix, int x, bool zeroIsChoice)
    {
        var list = ValueList(prefix, x);
        if ((!zeroIsChoice && list.Value == 0) || !int.TryParse(list.Caption, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v))
        {
            ShowRow(panel, x, Dash, Dash, Dash);
            (TotalAbilityScoreCreador ??= new int[6])[x] = 10 + Increases[x];
            return;
        }
        int t = v + Increases[x];
        ShowRow(panel, x, list.Caption, Plain(t), BonusText.Signed(Modificador(t)));
        (TotalAbilityScoreCreador ??= new int[6])[x] = t;
    }

    private static readonly (string Panel, string Prefix, bool ZeroIsChoice)[] MethodLists =
    [
        (CreatorLayout.StandardPanel, "seleccionarStandarArray", false),
        (CreatorLayout.RollPanel, "seleccionarManual", false),
        (CreatorLayout.BuyPanel, "seleccionarPagoPuntos", true),
    ];

    /// <summary>Every row of the chosen method from its lists, which are the one source of what the finish writes.</summary>
    private void ShowRows()
    {
        int method = CreatorUi.Method.Value;
        if (method is < 1 or > 3)
        {
            return;
        }
        var (panel, prefix, zero) = MethodLists[method - 1];
        for (int k = 0; k < 6; k++)
        {
            ShowRowOf(panel, prefix, k, zero);
        }
        if (method == 3)
        {
            RestarPuntos();
        }
    }

    private void ScoresProblem(string text) => CreatorUi.ScoresProblem.Text = text;

    /// <summary>The six totals the step shows, or why it cannot finish: every value chosen once, the points not overspent.</summary>
    private int[]? ShownTotals()
    {
        int method = CreatorUi.Method.Value;
        if (method is < 1 or > 3)
        {
            return [.. Increases.Select(i => 10 + i)];
        }
        var (_, prefix, zero) = MethodLists[method - 1];
        var totals = new int[6];
        for (int k = 0; k < 6; k++)
        {
            var list = ValueList(prefix, k);
            if ((!zero && list.Value == 0) || !int.TryParse(list.Caption, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v))
            {
                ScoresProblem(method == 2 && !list.Interactable
                    ? "Roll your six values first, then give one to each ability."
                    : "Choose a value for " + Abilities.Names[k] + ": every ability takes one of the six values.");
                return null;
            }
            totals[k] = v + Increases[k];
        }
        if (method == 3 && PointsLeft() < 0)
        {
            ScoresProblem("You have spent " + Plain(CreatorTables.PointBudget - PointsLeft()) + " points, and point buy gives "
                + Plain(CreatorTables.PointBudget) + ". Lower a score until the points left are 0 or more.");
            return null;
        }
        return totals;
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
        int left = PointsLeft();
        CreatorUi.PointsLeft.Text = Plain(left);
        CreatorUi.PointsLeft.Style = left < 0 ? Style.Danger : Style.Big;
    }

    private int PointsLeft()
    {
        int left = CreatorTables.PointBudget;
        for (int k = 0; k < 6; k++)
        {
            left -= CreatorTables.PointBuyCost[Math.Clamp(ValueList("seleccionarPagoPuntos", k).Value, 0, 7)];
        }
        return left;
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
        // The class being built decides, never a value another class's button left behind.
        int die = c?.HitDie ?? 0;
        int extra = PickedRace?.Key == "HillDwarf" ? 1 : 0;
        if (c?.Key == "Sorcerer" && ClassLists(c)[2].Caption == CreatorTables.DraconicBloodline)
        {
            extra++;
        }
        return die + Modificador(con) + extra;
    }
}
