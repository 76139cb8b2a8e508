using Herobook.App;
using Herobook.Chat;
using Herobook.Messaging.Mqtt;
using Herobook.Platform;
using Herobook.Print;
using Herobook.Rendering;
using Herobook.Script;
using Herobook.Ui;
using Herobook.Window;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Logging;

namespace Herobook.Launch;

/// <summary>The composition root: options, settings, the folder lock, logging, the controller, then a window
/// or a headless script.</summary>
internal static class Launcher
{
    public const string LogFile = FileLog.FileName;

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        StartupTrace.Mark("main");
        LaunchOptions options;
        try
        {
            options = LaunchOptions.Parse(args);
        }
        catch (FormatException e)
        {
            stderr.WriteLine("herobook: " + e.Message);
            stderr.WriteLine(LaunchOptions.Usage);
            return ExitCodes.ScriptError;
        }
        if (options.ShowVersion)
        {
            stdout.WriteLine("herobook " + LaunchOptions.Version);
            return ExitCodes.Ok;
        }
        if (options.ShowHelp)
        {
            stdout.WriteLine(LaunchOptions.Usage);
            return ExitCodes.Ok;
        }

        List<ScriptLine>? script = null;
        if (options.Command is null && options.ScriptPath is { } path)
        {
            try
            {
                script = ScriptLine.ParseAll(File.ReadAllLines(path));
            }
            catch (ScriptException e)
            {
                stderr.WriteLine($"{path}:{e.Line}: {e.Message}");
                return ExitCodes.ScriptError;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine($"herobook: cannot read the script {path}: {e.Message}");
                return ExitCodes.ScriptError;
            }
        }
        else if (options.Seed is not null && options.Command is null)
        {
            stderr.WriteLine("herobook: --seed only applies to scripts; the dice stay unseeded");
        }

        if (options.Command is null && !options.Headless)
        {
            return Windowed(options, script, stdout, stderr);
        }

        if (ReadSettings(options, stderr) is not { } settings)
        {
            return ExitCodes.Failure;
        }
        if (options.Command == LaunchOptions.TextLiteralsCommand)
        {
            return TextLiterals(settings.DataRoot, stdout, stderr);
        }
        if (options.Command == LaunchOptions.PdfCommand)
        {
            return Pdf(settings, options.PdfName!, options.PdfOut, stdout, stderr);
        }
        return Headless(options, script!, settings, stdout, stderr);
    }

    /// <summary>FolderSettingsProblem: why the data folder's settings.json could not be read, when it could not.</summary>
    internal sealed record Settings(IConfigurationRoot Config, string DataRoot, MessagingSettings Messaging, UiSettings Ui,
        string? FolderSettingsProblem);

    private static Settings? ReadSettings(LaunchOptions options, TextWriter stderr)
    {
        try
        {
            var (config, dataRoot, problem) = AppConfiguration.Build(options.ConfigArgs);
            StartupTrace.Mark("settings read");
            if (problem is not null)
            {
                // Whatever the player does, the file that could not be read stays as it is.
                SettingsFile.KeepAsItIs(Path.Combine(dataRoot, SettingsFile.Name), problem);
            }
            return new Settings(config, dataRoot, AppConfiguration.Messaging(config), UiSettings.From(config), problem);
        }
        catch (Exception e) when (e is InvalidDataException or FormatException or IOException)
        {
            stderr.WriteLine("herobook: cannot read the settings: " + e.Message);
            return null;
        }
    }

    private static string InUse(string dataRoot) =>
        $"Herobook is already open with the data folder {dataRoot}. Close that window first; this one will not save anything.";

    private static (InstanceLock? Lock, string? Error) TakeLock(string dataRoot)
    {
        try
        {
            return (InstanceLock.TryAcquire(dataRoot), null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, $"cannot use the data folder {dataRoot}: {e.Message}");
        }
    }

    private static SystemRandomSource Dice(LaunchOptions options, List<ScriptLine>? script) =>
        new(script is not null ? options.Seed : null);

    private static int Headless(LaunchOptions options, List<ScriptLine> script, Settings settings, TextWriter stdout, TextWriter stderr)
    {
        var (folderLock, error) = TakeLock(settings.DataRoot);
        if (error is not null)
        {
            stderr.WriteLine("herobook: " + error);
            return ExitCodes.Failure;
        }
        if (folderLock is null)
        {
            stderr.WriteLine("herobook: " + InUse(settings.DataRoot));
            return ExitCodes.FolderInUse;
        }
        using (folderLock)
        {
            var clock = new ManualClock(DateTimeOffset.UtcNow);
            // The log's repeat window follows the script's clock too, so a long wait logs as that long a session would.
            using var logging = AppLogging.Create(settings.Config, Path.Combine(settings.DataRoot, LogFile), Console.Error, clock);
            var log = AppLogging.For(logging);
            log.LogInformation("{Note}", StartupNote(settings));
            settings = WithInstallationId(settings, holdsLock: true, log);
            var session = new AppSession(new DataFolder(settings.DataRoot), Dice(options, script), clock, settings.Messaging, log);
            session.Gm.UseTheme(settings.Ui.Theme);
            UsePrinting(session, settings, log);
            session.Gm.Start();
            TellUnreadableSettings(session, settings);
            var host = new HeadlessHost(session.Queue, session.Scheduler, clock, () => session.Ended, session.Gm.Navigator, () => session.MessagesInFlight);
            var runner = new ScriptRunner(session.Gm, host, stdout, stderr, options.ScriptPath!);
            int code = runner.Run(script);
            if ((runner.QuitByScript || !session.Ended) && !session.Gm.CerrarVentana())
            {
                // A script's last save that failed is a failed run, said where the script's caller reads it.
                stderr.WriteLine("herobook: " + session.Gm.MessageText.Replace('\n', ' '));
                code = code == ExitCodes.Ok ? ExitCodes.Failure : code;
            }
            session.CloseMessaging();
            return code;
        }
    }

    private sealed record FontsReady(FontSet Fonts, List<BakedFont> Baked);

    /// <summary>What the other threads hand the window once it is open.</summary>
    private sealed record Prepared(Settings Settings, InstanceLock? FolderLock, string? LockError, ILoggerFactory Logging,
        AppSession Session, WindowApp.Parts Parts, Action? AfterFirstFrame);

    /// <summary>The window path. Opening the window is the slowest step of start-up, so it goes first, on the
    /// main thread, while other threads read the settings, build the widget tree, rasterise the fonts, take
    /// the folder lock, start the log and run the controller's start-up.</summary>
    private static int Windowed(LaunchOptions options, List<ScriptLine>? script, TextWriter stdout, TextWriter stderr)
    {
        bool quiet = script is not null || options.ScreenshotPath is not null;
        // raylib prints to standard output, which belongs to scripts; set this before any thread calls it.
        Raylib_cs.Raylib.SetTraceLogLevel(quiet ? Raylib_cs.TraceLogLevel.None : Raylib_cs.TraceLogLevel.Error);
        var settingsError = new StringWriter();
        var settingsTask = Task.Run(() => ReadSettings(options, settingsError));
        var treeTask = Task.Run(() =>
        {
            var root = AppLayout.Build();
            StartupTrace.Mark("widget tree built");
            return root;
        });
        // Task results are classes: shared generic code the runtime already has compiled.
        var fontsTask = Task.Run<FontsReady?>(() =>
        {
            if (settingsTask.GetAwaiter().GetResult() is not { } s)
            {
                return null;
            }
            var fonts = new FontSet(s.Ui);
            var root = treeTask.GetAwaiter().GetResult();
            fonts.UseTexts(FontSet.TextsIn(root));
            float scale = WindowApp.ExpectedScale(s.Ui);
            var baked = fonts.Bake(FontSet.SizesIn(root).Select(n => (n.Face, n.Size * scale)));
            StartupTrace.Mark("fonts rasterised");
            // Best effort and off the first frame's path: whatever is not compiled by then compiles when drawn.
            _ = Task.Run(() =>
            {
                WindowApp.CompileDrawingCode();
                StartupTrace.Mark("drawing code compiled");
            });
            return new FontsReady(fonts, baked);
        });
        var log = new DeferredLogger();
        var preparedTask = Task.Run<Prepared?>(() =>
        {
            if (settingsTask.GetAwaiter().GetResult() is not { } s)
            {
                return null;
            }
            // Printing needs only the settings: its fonts are read beside the controller's start-up.
            var printingTask = Task.Run(() => (Printing: PrintSetup.From(s.Config, s.Ui, out var problem), Problem: problem));
            var (folderLock, error) = TakeLock(s.DataRoot);
            // A second instance must not write into the folder, its log included.
            var loggingTask = Task.Run(() =>
            {
                var logging = AppLogging.Create(s.Config, folderLock is null ? null : Path.Combine(s.DataRoot, LogFile), Console.Error);
                log.Attach(AppLogging.For(logging));
                return logging;
            });
            var root = treeTask.GetAwaiter().GetResult();
            Action? keepId = null;
            s = WithInstallationId(s, folderLock is not null, log, keep => keepId = keep);
            var session = new AppSession(root, new DataFolder(s.DataRoot), Dice(options, script), TimeProvider.System, s.Messaging, log);
            session.Gm.UseTheme(s.Ui.Theme);
            var (printing, printProblem) = printingTask.GetAwaiter().GetResult();
            UsePrinting(session, printing, printProblem, log);
            if (folderLock is not null)
            {
                session.Gm.Start();
                TellUnreadableSettings(session, s);
            }
            StartupTrace.Mark("controller started");
            var parts = WindowApp.Prepare(root, session.Gm.Navigator, fontsTask.GetAwaiter().GetResult()!.Fonts);
            StartupTrace.Mark("renderer ready");
            return new Prepared(s, folderLock, error, loggingTask.GetAwaiter().GetResult(), session, parts, keepId);
        });

        WindowApp? window = null;
        string? noWindow = null;
        try
        {
            window = new WindowApp(UiSettings.Default);
        }
        catch (WindowUnavailableException e)
        {
            noWindow = e.Message;
        }

        if (window is not null && fontsTask.GetAwaiter().GetResult() is { } fontsReady)
        {
            // While the controller is still starting, the main thread turns the glyphs into textures.
            fontsReady.Fonts.Adopt(fontsReady.Baked);
            while (!preparedTask.IsCompleted && fontsReady.Fonts.UploadNext())
            {
            }
        }
        var prepared = preparedTask.GetAwaiter().GetResult();
        if (prepared is null)
        {
            window?.Dispose();
            stderr.Write(settingsError.ToString());
            return ExitCodes.Failure;
        }
        using (prepared.Logging)
        using (prepared.FolderLock)
        {
            if (window is null)
            {
                stderr.WriteLine("herobook: " + noWindow);
                prepared.Session.Log.LogError("No window: {Reason}", noWindow);
                return ExitCodes.Failure;
            }
            using (window)
            {
                var dataRoot = prepared.Settings.DataRoot;
                if (prepared.LockError is not null)
                {
                    stderr.WriteLine("herobook: " + prepared.LockError);
                    return ExitCodes.Failure;
                }
                if (prepared.FolderLock is null)
                {
                    stderr.WriteLine("herobook: " + InUse(dataRoot));
                    if (script is not null)
                    {
                        return ExitCodes.FolderInUse;
                    }
                    prepared.Session.ShowFolderInUse(InUse(dataRoot));
                }
                window.Attach(prepared.Session, prepared.Settings.Ui, prepared.Parts, StartupNote(prepared.Settings), prepared.AfterFirstFrame);
                int result = window.Run(script, options, stdout, stderr);
                prepared.Session.CloseMessaging();
                return prepared.FolderLock is null && result == ExitCodes.Ok ? ExitCodes.FolderInUse : result;
            }
        }
    }

    /// <summary>Every installation sends a fixed random id beside its messages, so a reader can tell two senders of
    /// one name apart. When none is set, a new one is made and kept in the data folder's settings.json, but only by
    /// the app that holds the folder; a second window uses its own for this run alone.</summary>
    internal static Settings WithInstallationId(Settings s, bool holdsLock, ILogger log) =>
        WithInstallationId(s, holdsLock, log, keep => keep());

    /// <summary>later is handed the write of a new id into settings.json; the window runs it on its own thread just
    /// after the first frame (that thread writes the player's settings changes too), the script path at once.</summary>
    private static Settings WithInstallationId(Settings s, bool holdsLock, ILogger log, Action<Action> later)
    {
        if (s.Messaging.InstallationId.Length > 0)
        {
            return s;
        }
        var id = SenderIds.Make();
        if (holdsLock)
        {
            var dataRoot = s.DataRoot;
            later(() =>
            {
                if (SettingsFile.Put(new DataFolder(dataRoot), "Messaging", "InstallationId", id) is { } why)
                {
                    log.LogWarning("This installation's id could not be kept, so it changes at every start: {Reason}", why);
                }
                else
                {
                    log.LogInformation("Made this installation's id and kept it in {File}", SettingsFile.Name);
                }
            });
        }
        return s with { Messaging = s.Messaging with { InstallationId = id } };
    }

    /// <summary>The first log line: where the data is and which broker; never a key, nor the user and password that a
    /// broker address may carry.</summary>
    private static string StartupNote(Settings s) =>
        $"Data folder {s.DataRoot}; messaging broker {BrokerAddress.WithoutUserInfo(s.Messaging.Broker)}, client id '{s.Messaging.ClientId}'";

    public const string UnreadableSettingsMessage =
        SettingsFile.Name + " in the data folder could not be read, so Herobook started with the default settings and left the file as it is: ";

    /// <summary>After start-up: the player hears that their settings were not used, beside anything start-up itself said.</summary>
    private static void TellUnreadableSettings(AppSession session, Settings s)
    {
        if (s.FolderSettingsProblem is not { } why)
        {
            return;
        }
        session.Log.LogWarning("{File} could not be read; started with the default settings: {Reason}", SettingsFile.Name, why);
        var text = UnreadableSettingsMessage + why;
        session.Gm.MostrarMensaje(session.Gm.CanvasError.ActiveSelf ? session.Gm.MessageText + "\n\n" + text : text);
    }

    /// <summary>The Print button shows when a PDF can be made; when not, the log says why.</summary>
    private static void UsePrinting(AppSession session, Settings s, ILogger log) =>
        UsePrinting(session, PrintSetup.From(s.Config, s.Ui, out var problem), problem, log);

    private static void UsePrinting(AppSession session, PrintSettings? printing, string? problem, ILogger log)
    {
        if (printing is not null)
        {
            session.Gm.UsePrinting(printing);
        }
        else
        {
            log.LogWarning("Printing is off: {Reason}", problem);
        }
    }

    /// <summary>herobook pdf NAME [OUT]: reads the character and writes its PDF; nothing goes into the data folder, so no
    /// lock is taken and an open window is no obstacle.</summary>
    private static int Pdf(Settings settings, string name, string? outPath, TextWriter stdout, TextWriter stderr)
    {
        if (PrintSetup.From(settings.Config, settings.Ui, out var problem) is not { } printing)
        {
            stderr.WriteLine($"herobook pdf: {name} was not printed: {problem}");
            return ExitCodes.Failure;
        }
        var gm = new GameManager(AppLayout.Build(), new DataFolder(settings.DataRoot), new SystemRandomSource(null),
            new Scheduler(TimeProvider.System), _ => new NullMessagingClient(), settings.Messaging,
            Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance);
        gm.UsePrinting(printing);
        var result = gm.PrintCharacter(name, outPath);
        if (!result.Written)
        {
            stderr.WriteLine("herobook pdf: " + result.Message.Replace('\n', ' '));
            return ExitCodes.Failure;
        }
        stdout.WriteLine(result.Path);
        return ExitCodes.Ok;
    }

    private static int TextLiterals(string dataRoot, TextWriter stdout, TextWriter stderr)
    {
        var folder = new DataFolder(dataRoot);
        bool done;
        try
        {
            done = CrearEscritos.Start(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"herobook text-literals: cannot rewrite {CrearEscritos.FileName} in {folder.Root}: {e.Message}");
            return ExitCodes.Failure;
        }
        if (!done)
        {
            stderr.WriteLine($"herobook text-literals: there is no {CrearEscritos.FileName} in {folder.Root}");
            return ExitCodes.Failure;
        }
        stdout.WriteLine($"herobook text-literals: rewrote {folder.PathOf(CrearEscritos.FileName)}");
        return ExitCodes.Ok;
    }
}
