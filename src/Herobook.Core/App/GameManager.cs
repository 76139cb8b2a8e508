using Herobook.Chat;
using Herobook.Platform;
using Herobook.Ui;
using Microsoft.Extensions.Logging;

namespace Herobook.App;

/// <summary>The one controller: every control of every panel calls one of its operations.
/// Its parts live beside the subsystems they drive (GameManager.Library.cs, GameManager.Dice.cs, ...).</summary>
public sealed partial class GameManager
{
    public const string ListFile = "Personajes.txt";

    private readonly AppRoot ui;
    private readonly IDataFolder folder;
    private readonly IRandomSource random;
    private readonly Scheduler scheduler;
    private readonly ILogger log;
    private readonly Func<MessagingSettings, IMessagingClient> messagingFactory;
    private readonly MessagingSettings messagingSettings;

    public GameManager(AppRoot root, IDataFolder folder, IRandomSource random, Scheduler scheduler,
        Func<MessagingSettings, IMessagingClient> messagingFactory, MessagingSettings messagingSettings, ILogger log)
    {
        Root = root;
        ui = root;
        Navigator = new Navigator(root);
        this.folder = folder;
        // Every draw of the sheet's rolls passes the recorder, which keeps the faces for the roll log.
        this.random = recorder = new Rules.RollRecorder(random);
        this.scheduler = scheduler;
        this.messagingFactory = messagingFactory;
        this.messagingSettings = messagingSettings;
        this.log = log;

        CanvasPrincipal = root.Menu.Panel;
        CanvasError = root.MessageBox.Panel;
        CanvasCrear = root.Menu.NewPrompt;
        CanvasAbrir = root.Menu.Actions;
        CanvasClonar = root.Menu.ClonePrompt;
        CanvasPersonaje = root.Sheet.Panel;
        CanvasMensaje = root.Sheet.Dialogs.Leave.Panel;
        CanvasHabilidades = root.Sheet.Ability;
        CanvasGeneral = root.Sheet.General;
        CanvasSkills = root.Sheet.Skills;
        CanvasAtaques = root.Sheet.Attacks;
        CanvasCantrips = root.Sheet.Spells;
        CanvasEquipos = root.Sheet.Equipment;
        CanvasDados = root.Sheet.Dice;
        CanvasMisc = root.Sheet.Misc;
        CanvasNote = root.Sheet.Notes;
        CanvasLevel = root.Sheet.Levels;
        var dialogs = root.Sheet.Dialogs;
        CanvasEditarTextoEquipo = dialogs.EquipmentEditor.Panel;
        CanvasEditarTextoMisc = dialogs.MiscEditor.Panel;
        CanvasEditarTextoNote = dialogs.NotesEditor.Panel;
        CanvasCrearAtaque = dialogs.Attack.Panel;
        CanvasCrearSpell = dialogs.Spell.Panel;
        CanvasChat = root.Sheet.Chat;
        CanvasCrearChat = root.Sheet.ChatPrompt;
        CanvasConectarMaster = dialogs.Master.Panel;
        CanvasInfo = root.Help.Panel;
        CanvasInfoCrear = root.Help.Pages[0];
        CanvasInfoAbility = root.Help.Pages[1];
        CanvasInfoSkill = root.Help.Pages[2];
        CanvasInfoArmor = root.Help.Pages[3];
        CanvasCreadorPersonaje = root.Creator.Frame;

        BotonPersonaje = root.Menu.EntryTemplate;
        PadrePersonaje = root.Menu.Entries;
        PadreCrearRaza = root.Creator.PanelOf("padreCrearRaza");
        PadreCrearClase = root.Creator.PanelOf("padreCrearClase");
        ButEngranaje = root.Sheet.AttacksEdit;
        ButEngHech = root.Sheet.SpellsEdit;
        padreStartHeight = PadrePersonaje.Rect.H;

        BindMenu();
        BindSheet();
        BindHelp();
        BindLibrary();
        BindFile();
        BindRules();
        BindPlay();
        BindRest();
        BindSlots();
        BindConditions();
        BindSharing();
        BindRename();
        BindLevelUp();
        BindDice();
        BindAttacks();
        BindLevels();
        BindChat();
        BindCreatorSteps();
        BindRolls();
        BindMaster();
        BindTheme();
    }

    // Each subsystem's part binds its own controls.
    partial void BindLibrary();
    partial void BindFile();
    partial void BindRules();
    partial void BindDice();
    partial void BindAttacks();
    partial void BindLevels();
    partial void BindChat();

    public Panel Root { get; }

    /// <summary>The root with its screens.</summary>
    public AppRoot Ui => ui;

    /// <summary>Which field has the caret, and what Tab, Enter and Escape do.</summary>
    public Navigator Navigator { get; }

    // Panels.
    public Panel CanvasPrincipal { get; }
    public Panel CanvasError { get; }
    public Panel CanvasCrear { get; }
    public Panel CanvasAbrir { get; }
    public Panel CanvasClonar { get; }
    public Panel CanvasPersonaje { get; }
    public Panel CanvasMensaje { get; }
    public Panel CanvasHabilidades { get; }
    public Panel CanvasGeneral { get; }
    public Panel CanvasSkills { get; }
    public Panel CanvasAtaques { get; }
    public Panel CanvasCantrips { get; }
    public Panel CanvasEquipos { get; }
    public Panel CanvasDados { get; }
    public Panel CanvasMisc { get; }
    public Panel CanvasNote { get; }
    /// <summary>canvasLevel0 ... canvasLevel9.</summary>
    public IReadOnlyList<Panel> CanvasLevel { get; }
    public Panel CanvasEditarTextoEquipo { get; }
    public Panel CanvasEditarTextoMisc { get; }
    public Panel CanvasEditarTextoNote { get; }
    public Panel CanvasCrearAtaque { get; }
    public Panel CanvasCrearSpell { get; }
    public Panel CanvasChat { get; }
    public Panel CanvasCrearChat { get; }
    public Panel CanvasConectarMaster { get; }
    public Panel CanvasInfo { get; }
    public Panel CanvasInfoCrear { get; }
    public Panel CanvasInfoAbility { get; }
    public Panel CanvasInfoSkill { get; }
    public Panel CanvasInfoArmor { get; }
    public Panel CanvasCreadorPersonaje { get; }

    // Further references.
    public Button BotonPersonaje { get; }
    public Panel PadrePersonaje { get; }
    public Panel PadreCrearRaza { get; }
    public Panel PadreCrearClase { get; }
    public Button ButEngranaje { get; }
    public Button ButEngHech { get; }
    public const string Engranaje = "engranaje";
    public const string Salvar = "salvar";

    // Controller data.
    public List<string> ListaPersonajes { get; private set; } = [];
    public string? NombreArchivo { get; set; }
    public string Directory { get; set; } = "";
    public string? NomPersonaje { get; set; }
    public string Chat { get; set; } = "";
    public int Borrar { get; set; }
    public ScheduledTimer? AutoSave { get; set; }
    public int[] HabNum { get; private set; } = new int[6];
    public int Profi { get; set; }
    public bool Insp { get; set; }
    public bool Mod { get; set; }
    public bool Ata { get; set; }
    public bool Hech { get; set; }
    public int BotAt { get; set; }
    public int BotInfo { get; set; }
    public int CreadorVida { get; set; }
    public int ContAct { get; set; }
    public List<string>? ListaCreadorPersonaje { get; set; }
    public List<string>? ListaCreadorPersonaje2 { get; set; }
    public List<string[]>? ListaAtaques { get; set; }
    public List<string[]>? ListaSpell { get; set; }
    public bool[]? BoolSkill { get; set; }
    public bool[]? BoolSalvada { get; set; }
    public int[]? AbilityScoreCreador { get; set; }
    public int[]? TotalAbilityScoreCreador { get; set; }

    /// <summary>The connection to the messaging service, created at start-up.</summary>
    public IMessagingClient Messaging { get; private set; } = new NullMessagingClient();

    public IDataFolder Folder => folder;

    /// <summary>Why the character list could not be read at start-up; while set, the list is never rewritten.</summary>
    public string? ListUnreadable { get; private set; }
    public Scheduler Scheduler => scheduler;

    /// <summary>Raised by salir: the host ends the application.</summary>
    public event Action? QuitRequested;



    /// <summary>Start-up, in order: messaging client, state, character list and menu, spell field fitting, main menu.</summary>
    public void Start()
    {
        Messaging = messagingFactory(messagingSettings);

        Chat = "";
        HabNum = new int[6];
        Profi = 0;
        Insp = false;
        Mod = false;
        Ata = false;
        Hech = false;

        Directory = folder.PathOf(ListFile);
        ListaPersonajes = [];
        ListUnreadable = null;
        // What an interrupted write left behind is never a file anybody wants.
        SafeFiles.RemoveLeftovers(folder.Root);
        if (folder.Exists(ListFile))
        {
            try
            {
                ListaPersonajes.AddRange(ReadList());
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Rewriting a list that could not be read would lose every name in it.
                ListUnreadable = e.Message;
                log.LogWarning("Reading the character list failed: {Reason}", e.Message);
            }
            CrearBotonesMenuPrincipal();
        }
        else
        {
            WriteList();
        }

        foreach (var f in CanvasCantrips.Descendants().OfType<TextField>())
        {
            f.ShrinkToFit = true;
            f.PlaceholderShrinkToFit = true;
        }

        CanvasPrincipal.SetActive(true);
        if (ListUnreadable is not null)
        {
            MostrarMensaje(ListUnreadableMessage + ListUnreadable);
        }
    }

    /// <summary>The list's names, within its bound. A first name that starts with a byte-order mark keeps it only
    /// when a file by that exact name is there (a name typed that way); otherwise the mark came from an editor.</summary>
    private List<string> ReadList()
    {
        var names = TextLines.Split(folder.ReadAllText(ListFile));
        if (names.Count > FileBounds.ListNames)
        {
            throw new UnreadableFileException($"it names {names.Count} characters, more than the {FileBounds.ListNames} that the menu takes");
        }
        if (names.Count > 0 && names[0].StartsWith('\uFEFF') && !FileThere(CharacterFileName(names[0])))
        {
            names[0] = names[0][1..];
        }
        return names;
    }

    private bool FileThere(string file)
    {
        try
        {
            return folder.Exists(file);
        }
        catch (IOException)
        {
            return false;
        }
    }
}
