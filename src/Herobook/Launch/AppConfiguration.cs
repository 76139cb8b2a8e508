using Herobook.Chat;
using Herobook.Platform;
using System.Text.Json;
using Microsoft.Extensions.Configuration;

namespace Herobook.Launch;

/// <summary>Settings in rising priority: appsettings.json beside the executable, settings.json in the data
/// folder, HEROBOOK_ environment variables, then the command line.</summary>
internal static class AppConfiguration
{
    public const string EnvironmentPrefix = "HEROBOOK_";
    public const string FolderSettingsFile = SettingsFile.Name;

    /// <summary>The settings, the data folder, and why the folder's settings.json could not be read when it could not
    /// (the app then starts without it; every other layer still counts).</summary>
    public static (IConfigurationRoot Config, string DataRoot, string? FolderSettingsProblem) Build(IReadOnlyList<string> configArgs)
    {
        string appSettings = Path.Combine(AppContext.BaseDirectory, "appsettings.json");
        // The data folder itself is a setting, so it is read first without the folder's own file.
        var early = Layers(appSettings, null, configArgs, null);
        string dataRoot = DataFolder.DefaultRoot(early["Data:Folder"]);
        var (folderSettings, problem) = ReadFolderSettings(Path.Combine(Path.GetFullPath(dataRoot), FolderSettingsFile));
        return (Layers(appSettings, folderSettings, configArgs, dataRoot), dataRoot, problem);
    }

    /// <summary>settings.json as a layer of its own: null when there is none, or with the reason when it is there but
    /// cannot be read (no permission, not UTF-8, not a regular file, too large, not a JSON object).</summary>
    public static (IConfigurationRoot? Layer, string? Problem) ReadFolderSettings(string path)
    {
        string text;
        try
        {
            text = SafeFiles.ReadText(path, FileBounds.SettingsBytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return (null, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, e.Message);
        }
        // An empty file holds no settings; the theme switch writes into it as into a missing one.
        if (string.IsNullOrWhiteSpace(text))
        {
            return (null, null);
        }
        try
        {
            using var json = new MemoryStream(SafeFiles.Strict.GetBytes(text));
            return (new ConfigurationBuilder().AddJsonStream(json).Build(), null);
        }
        catch (FormatException e)
        {
            // The parser's own words say where: "'x' is an invalid start of a value. LineNumber: 2 ...".
            return (null, e.InnerException is JsonException inner ? inner.Message : e.Message);
        }
        catch (JsonException e)
        {
            return (null, e.Message);
        }
    }

    private static IConfigurationRoot Layers(string appSettings, IConfiguration? folderSettings, IReadOnlyList<string> configArgs, string? dataRoot)
    {
        var b = new ConfigurationBuilder().AddJsonFile(appSettings, optional: true, reloadOnChange: false);
        if (folderSettings is not null)
        {
            b.AddConfiguration(folderSettings);
        }
        b.AddEnvironmentVariables(EnvironmentPrefix).AddCommandLine([.. configArgs]);
        if (dataRoot is not null)
        {
            // The folder was chosen before its settings.json was read; a Data:Folder inside that file changes nothing.
            b.AddInMemoryCollection([new KeyValuePair<string, string?>("Data:Folder", dataRoot)]);
        }
        return b.Build();
    }

    public static MessagingSettings Messaging(IConfiguration c) => new(
        c["Messaging:SubscribeKey"] ?? "",
        c["Messaging:PublishKey"] ?? "",
        c["Messaging:ClientId"] ?? "",
        string.IsNullOrWhiteSpace(c["Messaging:Broker"]) ? MessagingSettings.Embedded : c["Messaging:Broker"]!.Trim(),
        string.Equals(c["Messaging:Host"]?.Trim(), MessagingSettings.Lan, StringComparison.OrdinalIgnoreCase) ? MessagingSettings.Lan : "local",
        Int(c, "Messaging:EmbeddedPort", 1883, 1, 65535),
        c["Messaging:InstallationId"]?.Trim() ?? "",
        c["Messaging:UserName"] ?? "",
        c["Messaging:CaFile"]?.Trim() ?? "");

    public static int Int(IConfiguration c, string key, int fallback, int min, int max) =>
        int.TryParse(c[key], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int v)
            ? Math.Clamp(v, min, max)
            : fallback;
}
