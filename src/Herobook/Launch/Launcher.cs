using Herobook.App;
using Herobook.Platform;
using Herobook.Script;
using Herobook.Window;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Console;

namespace Herobook.Launch;

/// <summary>The composition root: options, settings, the folder lock, logging, the controller, then a window
/// or a headless script.</summary>
internal static class Launcher
{
    public const string LogFile = "herobook.log";

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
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
        if (options.ShowHelp)
        {
            stdout.WriteLine(LaunchOptions.Usage);
            return ExitCodes.Ok;
        }

        IConfigurationRoot config;
        string dataRoot;
        try
        {
            (config, dataRoot) = AppConfiguration.Build(options.ConfigArgs);
        }
        catch (Exception e) when (e is InvalidDataException or FormatException or IOException)
        {
            stderr.WriteLine("herobook: cannot read the settings: " + e.Message);
            return ExitCodes.Failure;
        }

        if (options.Command == LaunchOptions.TextLiteralsCommand)
        {
            return TextLiterals(dataRoot, stdout, stderr);
        }

        List<ScriptLine>? script = null;
        if (options.ScriptPath is { } path)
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
        else if (options.Seed is not null)
        {
            stderr.WriteLine("herobook: --seed only applies to scripts; the dice stay unseeded");
        }

        InstanceLock? folderLock;
        try
        {
            folderLock = InstanceLock.TryAcquire(dataRoot);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"herobook: cannot use the data folder {dataRoot}: {e.Message}");
            return ExitCodes.Failure;
        }

        using (folderLock)
        {
            string inUse = $"Herobook is already open with the data folder {dataRoot}. Close that window first; this one will not save anything.";
            if (folderLock is null)
            {
                stderr.WriteLine("herobook: " + inUse);
                if (script is not null)
                {
                    return ExitCodes.FolderInUse;
                }
            }
            // A second instance must not write into the folder, its log included.
            using var logging = CreateLogging(config, folderLock is null ? null : Path.Combine(dataRoot, LogFile));
            var log = logging.CreateLogger("Herobook");
            var messaging = AppConfiguration.Messaging(config);
            log.LogInformation("Data folder {Folder}; messaging broker {Broker}, client id '{ClientId}'", dataRoot, messaging.Broker, messaging.ClientId);

            var folder = new DataFolder(dataRoot);
            var random = new SystemRandomSource(script is not null ? options.Seed : null);
            if (options.Headless)
            {
                var clock = new ManualClock(DateTimeOffset.UtcNow);
                var session = new AppSession(folder, random, clock, messaging, log);
                session.Gm.Start();
                var host = new HeadlessHost(session.Queue, session.Scheduler, clock, () => session.Ended);
                var runner = new ScriptRunner(session.Gm, host, stdout, stderr, options.ScriptPath!);
                int code = runner.Run(script!);
                if (runner.QuitByScript || !session.Ended)
                {
                    session.Gm.CerrarVentana();
                }
                return code;
            }

            var windowSession = new AppSession(folder, random, TimeProvider.System, messaging, log);
            if (folderLock is null)
            {
                windowSession.ShowFolderInUse(inUse);
            }
            else
            {
                windowSession.Gm.Start();
            }
            var ui = UiSettings.From(config);
            WindowApp window;
            try
            {
                window = new WindowApp(windowSession, ui, log, quietRaylib: script is not null || options.ScreenshotPath is not null);
            }
            catch (WindowUnavailableException e)
            {
                stderr.WriteLine("herobook: " + e.Message);
                log.LogError("No window: {Reason}", e.Message);
                return ExitCodes.Failure;
            }
            using (window)
            {
                int result = window.Run(script, options, stdout, stderr);
                return folderLock is null && result == ExitCodes.Ok ? ExitCodes.FolderInUse : result;
            }
        }
    }

    private static int TextLiterals(string dataRoot, TextWriter stdout, TextWriter stderr)
    {
        var folder = new DataFolder(dataRoot);
        if (!CrearEscritos.Start(folder))
        {
            stderr.WriteLine($"herobook text-literals: there is no {CrearEscritos.FileName} in {folder.Root}");
            return ExitCodes.Failure;
        }
        stdout.WriteLine($"herobook text-literals: rewrote {folder.PathOf(CrearEscritos.FileName)}");
        return ExitCodes.Ok;
    }

    private static ILoggerFactory CreateLogging(IConfiguration config, string? logFile) =>
        LoggerFactory.Create(b =>
        {
            b.AddConfiguration(config.GetSection("Logging"));
            b.AddSimpleConsole(o => o.SingleLine = true);
            // Standard output belongs to the script's dump and message lines.
            b.Services.Configure<ConsoleLoggerOptions>(o => o.LogToStandardErrorThreshold = LogLevel.Trace);
            if (logFile is not null)
            {
                b.AddProvider(new FileLoggerProvider(logFile, TimeProvider.System));
            }
        });
}
