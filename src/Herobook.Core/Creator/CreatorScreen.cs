using System.Globalization;
using Herobook.Ui;

namespace Herobook.Creator;

/// <summary>The guided creator's screen: the step markers, the race, class and ability-score steps. It builds through
/// the creator's layout and keeps what the creator's operations use; the lists and panels that come from the race and
/// class tables are found through it by their table entry, never by the controller.</summary>
public sealed class CreatorScreen
{
    private readonly WidgetIndex index;

    public CreatorScreen(Widget root)
    {
        CreatorLayout.Build(root);
        Frame = root.Find<Panel>("canvasCreadorPersonaje")!;
        index = new WidgetIndex(Frame, "The creator");
        RaceStep = Get<Panel>("canvasCreadorSelecionarRaza");
        RaceDetail = Get<Panel>("canvasCreadorSelecionarRaza2");
        ClassStep = Get<Panel>("canvasCreadorSelecionarClase");
        ClassDetail = Get<Panel>("canvasCreadorSelecionarClase2");
        AbilityStep = Get<Panel>("canvasCreadorAbillity");
        Steps = [.. Enumerable.Range(0, CreatorLayout.StepNames.Length).Select(i => Get<Panel>("creatorStep" + Plain(i)))];
        StepLabels = [.. Steps.Select(p => p.All<Label>()[0])];
        Title = Get<Label>("creatorTitle");
        Hint = Get<Label>("creatorHint");
        RaceList = Get<Dropdown>("creadorSeleccionaRaza");
        ClassList = Get<Dropdown>("creadorSeleccionaClase");
        RaceNext = Get<Button>("siguienteSelecconRaza1");
        RaceDetailNext = Get<Button>("siguienteSelecconRaza2");
        RaceBack = Get<Button>("atrasRaza1");
        RaceDetailBack = Get<Button>("atrasRaza2");
        ClassNext = Get<Button>("siguienteSeleccionarClase1");
        ClassDetailNext = Get<Button>("siguienteSeleccionarClase2");
        ClassBack = Get<Button>("atrasClase");
        ClassDetailBack = Get<Button>("atrasClase2");
        HitDieRolls = [.. CreatorTables.Classes.Select((_, i) => Get<Button>("lanzarDadoClase" + Plain(i)))];
        Method = Get<Dropdown>("seleccionarAbilityScore");
        RollScores = Get<Button>("lanzarAbilitarManual");
        AbilityBack = Get<Button>("atrasAbilityScore");
        Finish = Get<Button>("siguienteAbilityScore");
        Rolled = [.. Enumerable.Range(0, 6).Select(k => Get<Label>("rolled" + Plain(k)))];
        PointsLeft = Get<Label>("puntosRestantes");
        HalfElfProblem = Get<Label>("problemHalfElf");
        ScoresProblem = Get<Label>("problemScores");
    }

    private static string Plain(int n) => n.ToString(CultureInfo.InvariantCulture);

    private T Get<T>(string name) where T : Widget => index.Get<T>(name);

    public Panel Frame { get; }
    public Panel RaceStep { get; }
    public Panel RaceDetail { get; }
    public Panel ClassStep { get; }
    public Panel ClassDetail { get; }
    public Panel AbilityStep { get; }
    /// <summary>The three step markers at the top: race, class, ability scores.</summary>
    public IReadOnlyList<Panel> Steps { get; }
    /// <summary>Each step marker's caption.</summary>
    public IReadOnlyList<Label> StepLabels { get; }
    public Label Title { get; }
    public Label Hint { get; }
    public Dropdown RaceList { get; }
    public Dropdown ClassList { get; }
    public Button RaceNext { get; }
    public Button RaceDetailNext { get; }
    public Button RaceBack { get; }
    public Button RaceDetailBack { get; }
    public Button ClassNext { get; }
    public Button ClassDetailNext { get; }
    public Button ClassBack { get; }
    public Button ClassDetailBack { get; }
    /// <summary>Each class's hit-die button, in the class table's order.</summary>
    public IReadOnlyList<Button> HitDieRolls { get; }
    public Dropdown Method { get; }
    public Button RollScores { get; }
    public Button AbilityBack { get; }
    public Button Finish { get; }
    public IReadOnlyList<Label> Rolled { get; }
    public Label PointsLeft { get; }
    public Label HalfElfProblem { get; }
    /// <summary>Why the scores cannot finish, or why a value was refused where it was picked.</summary>
    public Label ScoresProblem { get; }

    /// <summary>A race's or a class's own panel, by the name its table gives it.</summary>
    public Panel PanelOf(string tableName) => Get<Panel>(tableName);

    /// <summary>One of a race's or a class's lists, by the name its table gives it.</summary>
    public Dropdown Choice(string tableName) => Get<Dropdown>(tableName);

    /// <summary>A class's hit-point field.</summary>
    public TextField HitPoints(CharacterClass c) => Get<TextField>("vida" + c.Key);

    /// <summary>A method's value list for ability k.</summary>
    public Dropdown ValueList(string prefix, int k) => Get<Dropdown>(prefix + Plain(k));

    /// <summary>A cell of a method's row for ability k: "Race", "Chosen", "Total" or "Mod".</summary>
    public Label Cell(string panel, string part, int k) => Get<Label>(panel + part + Plain(k));

    /// <summary>Any labelled widget of the creator, for the few the race tables name (the problem lines).</summary>
    public T Named<T>(string name) where T : Widget => Get<T>(name);
}
