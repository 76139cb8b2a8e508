namespace Herobook.Integration.Tests;

/// <summary>The headless script mode run through the executable's own entry point.</summary>
public class ScriptModeTests
{
    private const string NewSheet = "click annadir\ntype nombreNuevo Aria\nclick crearPersonaje\n";

    [Theory]
    // An expectation that holds, one that fails (exit 1, naming the line), and script errors (exit 2).
    [InlineData(NewSheet + "type level 3\nexpect level 3\n", 0, "")]
    [InlineData(NewSheet + "type level 3\nexpect level 9\n", 1, ":5: expect level: wanted \"9\", got \"3\"")]
    [InlineData("click annadir\njump nombreNuevo\n", 2, ":2: unknown command 'jump'")]
    [InlineData("click nope\n", 2, ":1: no shown widget named 'nope'")]
    [InlineData("type characterName Aria\n", 2, ":1: no shown widget named 'characterName'")]
    [InlineData("click canvasPrincipal/7\n", 2, ":1: 'canvasPrincipal' has 5 shown Button(s); there is no number 7")]
    [InlineData("click appTitle\n", 2, ":1: 'appTitle' is a Label, not a Button")]
    [InlineData("tick annadir maybe\n", 2, ":1: tick wants NAME on|off")]
    [InlineData("wait soon\n", 2, ":1: wait wants SECONDS")]
    public void Script_ExitCodeAndErrorLine(string script, int code, string errorPart)
    {
        using var folder = new TempFolder();
        var r = App.Script(folder, script);
        Assert.Equal(code, r.Code);
        if (errorPart.Length == 0)
        {
            Assert.DoesNotContain("expect", r.Err, StringComparison.Ordinal);
        }
        else
        {
            Assert.Contains(errorPart, r.Err, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void BadLineLater_StopsBeforeTheFirstCommandRuns()
    {
        using var folder = new TempFolder();
        var r = App.Script(folder, NewSheet + "frobnicate\n");
        Assert.Equal(2, r.Code);
        Assert.Contains(":4: unknown command 'frobnicate'", r.Err, StringComparison.Ordinal);
        Assert.False(File.Exists(folder.File("Aria.txt")));
    }

    [Fact]
    public void Addressing_ByParentAndIndex_ReachesTheSameWidgetsAsNames()
    {
        using var folder = new TempFolder();
        // The ability screen's first text field is the character name; the top bar's first label is its back button's.
        var r = App.Script(folder, NewSheet +
            "type canvasHabilidades/0 Brienne\n" +
            "expect characterName Brienne\n" +
            "expect canvasGeneral/characterName Brienne\n" +
            "expect sheetTopBar/0 Back\n" +
            "expect sheetTopBar/atras Back\n");
        Assert.True(r.Code == 0, r.Err);
    }

    [Fact]
    public void Type_GoesThroughTheFieldsRules_AndTickSetsTheBox()
    {
        using var folder = new TempFolder();
        var r = App.Script(folder, NewSheet +
            "type strengthScore 1a8\n" +
            "expect strengthScore 18\n" +
            "expect strengthModifierLabel +4\n" +
            // Nothing typed is taken, so the old value stays, as when a player types letters over a selection.
            "type dexterityScore abc\n" +
            "expect dexterityScore 10\n" +
            "type proficiencyBonus 2\n" +
            "tick strengthSaveProficient on\n" +
            "expect strengthSaveProficient on\n" +
            "expect strengthSaveLabel +6\n" +
            "type nombreNuevo x\n");
        Assert.Equal(2, r.Code);
        // The last line fails only because the dialog is closed: everything before it held.
        Assert.Contains(":13: no shown widget named 'nombreNuevo'", r.Err, StringComparison.Ordinal);
    }

    [Fact]
    public void Dump_ListsThePanelInLayoutOrder()
    {
        using var folder = new TempFolder();
        var r = App.Script(folder, NewSheet + "type characterName Aria\ndump sheetTopBar\n");
        Assert.True(r.Code == 0, r.Err);
        var lines = r.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(["Panel sheetTopBar", "  Button atras \"Back\"", "    Label - \"Back\"", "  Label sheetTitle \"Aria\"",
            "  Button cambiarVentaja \"Normal roll\"", "    Label - \"Normal roll\"", "  Button fijarVentaja \"\"", "  Button abrirRegistro \"\"",
            "  Button abrirConexionMaster \"\"", "  Button imprimir \"Print\"", "    Label - \"Print\""], lines);
    }

    [Theory]
    [InlineData(59, false)]
    [InlineData(61, true)]
    public void Wait_MovesTheFakeClock_AndTheAutosaveFires(int seconds, bool saved)
    {
        using var folder = new TempFolder();
        var r = App.Script(folder, NewSheet + $"wait {seconds}\nmessage\n");
        Assert.True(r.Code == 0, r.Err);
        var log = File.ReadAllText(folder.File("herobook.log"));
        Assert.Equal(saved, log.Contains("Guardando", StringComparison.Ordinal));
    }

    [Fact]
    public void Seed_GivesTheSameRolls_AndMessagePrintsLineBreaksEscaped()
    {
        string Roll(int seed)
        {
            using var folder = new TempFolder();
            var r = App.Script(folder, NewSheet + "click lanzarHab0\nmessage\nclick salirError\nmessage\nclick lanzarHab1\nmessage\n", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Assert.True(r.Code == 0, r.Err);
            return r.Out;
        }
        var first = Roll(12345);
        Assert.Equal(first, Roll(12345));
        var lines = first.Split('\n');
        Assert.StartsWith("Strength:\\n", lines[0], StringComparison.Ordinal);
        // A closed message box prints an empty line.
        Assert.Equal("", lines[1]);
        Assert.StartsWith("Dexterity:\\n", lines[2], StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(new[] { "--frames", "x" }, "--frames wants a whole number")]
    [InlineData(new[] { "--headless" }, "--headless needs --script FILE")]
    [InlineData(new[] { "--script" }, "--script needs a value")]
    public void BadCommandLine_Exits2WithUsage(string[] args, string message)
    {
        var r = App.Run(args);
        Assert.Equal(2, r.Code);
        Assert.Contains(message, r.Err, StringComparison.Ordinal);
        Assert.Contains("usage: herobook", r.Err, StringComparison.Ordinal);
    }

    [Fact]
    public void TextLiterals_RewritesTheFile_OrSaysThereIsNone()
    {
        using var folder = new TempFolder();
        var missing = App.Run("text-literals", "--Data:Folder=" + folder.Path);
        Assert.Equal(1, missing.Code);
        Assert.Contains("there is no Textos.txt", missing.Err, StringComparison.Ordinal);

        folder.Write("Textos.txt", "Hello\n\nWorld\n");
        var done = App.Run("text-literals", "--Data:Folder=" + folder.Path);
        Assert.Equal(0, done.Code);
        Assert.Equal("\"\\nHello\" + \n\"\\nWorld\" + \n", File.ReadAllText(folder.File("Textos.txt")));

        // Bytes that are not UTF-8 would come back as replacement characters: the file is left alone.
        byte[] latin1 = [(byte)'G', 0xFC, (byte)'n', (byte)'t', (byte)'e', (byte)'r', (byte)'\n'];
        File.WriteAllBytes(folder.File("Textos.txt"), latin1);
        var refused = App.Run("text-literals", "--Data:Folder=" + folder.Path);
        Assert.Equal(1, refused.Code);
        Assert.Equal("herobook text-literals: cannot rewrite Textos.txt in " + folder.Path + ": it is not UTF-8 text (a bad byte at position 1)",
            refused.Err.Trim());
        Assert.Equal(latin1, File.ReadAllBytes(folder.File("Textos.txt")));
    }

    [Fact]
    public void AnUnreadableListOrInput_GivesAOneLineReason_NeverACrash()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        using var folder = new TempFolder();
        // Reading this file fails with an I/O error even for root, as a failing disk would.
        File.CreateSymbolicLink(folder.File("Textos.txt"), "/proc/self/mem");
        File.CreateSymbolicLink(folder.File("Personajes.txt"), "/proc/self/mem");

        var literals = App.Run("text-literals", "--Data:Folder=" + folder.Path);
        Assert.Equal(1, literals.Code);
        Assert.StartsWith("herobook text-literals: cannot rewrite Textos.txt", literals.Err, StringComparison.Ordinal);
        Assert.Single(literals.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries));

        var start = App.Script(folder, "message\n");
        Assert.Equal(0, start.Code);
        Assert.StartsWith("The character list could not be read, so it stays as it is", start.Out, StringComparison.Ordinal);
        Assert.Contains("Input/output error", start.Out, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", start.Err, StringComparison.Ordinal);
        Assert.Equal("/proc/self/mem", new FileInfo(folder.File("Personajes.txt")).LinkTarget);
    }

    [Fact]
    public void AScriptJoinsARoom_AndItsLineComesBackThroughTheEmbeddedBroker()
    {
        using var folder = new TempFolder();
        int port = Messaging.MqttPlayer.FreePort();
        var r = App.Script(folder, NewSheet + "type characterName Aria\nclick abrirChat\ntype nombreSala tavern\nclick crearSalaChat\nsettle 5\n"
            + "type mensajeChat hello\nclick enviarTexto\nsettle 5\nexpect chatLog \\nConnection successful: Aria\\nAria: hello\n",
            "--Messaging:EmbeddedPort=" + port.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.True(r.Code == 0, r.Err + "\nlog:\n" + string.Join("\n", Directory.GetFiles(folder.Path, "*.log").Select(File.ReadAllText)));
    }

    [Fact]
    public void KeyFocusAndFocused_DriveTheSameNavigationAsTheKeyboard()
    {
        using var folder = new TempFolder();
        var r = App.Script(folder, "click annadir\nfocused\ntype nombreNuevo Aria\nfocus nombreNuevo\nkey Enter\n"
            + "focus characterName\nkey Tab\nfocused\nkey Shift+Tab\nfocused\nclick atras\nkey Escape\nexpect sheetTitle Aria\n"
            + "click atras\nkey Enter\nfocused\nexpect appTitle Herobook\n");
        Assert.True(r.Code == 0, r.Err);
        Assert.Equal(["nombreNuevo", "level", "characterName", ""], r.Out.Split('\n')[..4]);
    }

    [Fact]
    public void VersionAndHelp_SayWhatTheyShould()
    {
        var version = App.Run("--version");
        Assert.Equal(0, version.Code);
        Assert.Matches(@"^herobook \d+\.\d+\.\d+", version.Out);
        var help = App.Run("--help");
        Assert.Equal(0, help.Code);
        Assert.Contains("--script FILE", help.Out, StringComparison.Ordinal);
        Assert.Contains("Messaging:Broker", help.Out, StringComparison.Ordinal);
        Assert.Contains("Data:Folder", help.Out, StringComparison.Ordinal);
    }
}
