using Herobook.Chat;
using Herobook.Platform;
using Microsoft.Extensions.Configuration;

namespace Herobook.Launch;

/// <summary>Settings in rising priority: appsettings.json beside the executable, settings.json in the data
/// folder, HEROBOOK_ environment variables, then the command line.</summary>
internal static class AppConfiguration
{
    public const string EnvironmentPrefix = "HEROBOOK_";
    public const string FolderSettingsFile = SettingsFile.Name;

    public static (IConfigurationRoot Config, string DataRoot) Build(IReadOnlyList<string> configArgs)
    {
        string appSettings = Path.Combine(AppContext.BaseDirectory, "appsettings.json");
        // The data folder itself is a setting, so it is read first without the folder's own file.
        var early = Layers(appSettings, null, configArgs);
        string dataRoot = DataFolder.DefaultRoot(early["Data:Folder"]);
        var full = Layers(appSettings, Path.Combine(Path.GetFullPath(dataRoot), FolderSettingsFile), configArgs);
        return (full, dataRoot);
    }

    private static IConfigurationRoot Layers(string appSettings, string? folderSettings, IReadOnlyList<string> configArgs)
    {
        var b = new ConfigurationBuilder().AddJsonFile(appSettings, optional: true, reloadOnChange: false);
        if (folderSettings is not null && File.Exists(folderSettings))
        {
            b.AddJsonFile(folderSettings, optional: true, reloadOnChange: false);
        }
        return b.AddEnvironmentVariables(EnvironmentPrefix)
            .AddCommandLine([.. configArgs])
            .Build();
    }

    public static MessagingSettings Messaging(IConfiguration c) => new(
        c["Messaging:SubscribeKey"] ?? "",
        c["Messaging:PublishKey"] ?? "",
        c["Messaging:ClientId"] ?? "",
        string.IsNullOrWhiteSpace(c["Messaging:Broker"]) ? MessagingSettings.Embedded : c["Messaging:Broker"]!.Trim(),
        string.Equals(c["Messaging:Host"]?.Trim(), MessagingSettings.Lan, StringComparison.OrdinalIgnoreCase) ? MessagingSettings.Lan : "local",
        Int(c, "Messaging:EmbeddedPort", 1883, 1, 65535));

    public static int Int(IConfiguration c, string key, int fallback, int min, int max) =>
        int.TryParse(c[key], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int v)
            ? Math.Clamp(v, min, max)
            : fallback;
}
