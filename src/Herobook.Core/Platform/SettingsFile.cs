using System.Collections.Concurrent;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Herobook.Platform;

/// <summary>The data folder's settings.json, changed one value at a time: every other setting in it, the
/// player's own included, stays as it was.</summary>
public static class SettingsFile
{
    public const string Name = "settings.json";

    // A name given twice is refused while parsing: left to the object, it throws later, outside any catch.
    private static readonly JsonDocumentOptions Reading = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        AllowDuplicateProperties = false,
    };
    private static readonly JsonSerializerOptions Writing = new() { WriteIndented = true };

    // Keyed by full path, so apps over other folders (tests run side by side) never see each other's.
    private static readonly ConcurrentDictionary<string, string> LeftAlone = new(StringComparer.Ordinal);

    /// <summary>Start-up could not read this settings file and ran without it: for the rest of the run it is never
    /// rewritten, even if it reads by then, so whatever the player had in it is still there to mend.</summary>
    public static void KeepAsItIs(string path, string reason) => LeftAlone[Path.GetFullPath(path)] = reason;

    /// <summary>Sets section:key to value. A file that is not a JSON object is left alone, and the reason returned.</summary>
    public static string? Put(IDataFolder folder, string section, string key, string value)
    {
        if (LeftAlone.TryGetValue(Path.GetFullPath(folder.PathOf(Name)), out var why))
        {
            return Name + " could not be read at start-up, so it was left as it is: " + why;
        }
        JsonObject root;
        try
        {
            root = folder.Exists(Name) && folder.ReadAllText(Name) is { } text && text.Trim().Length > 0
                ? JsonNode.Parse(text, documentOptions: Reading) as JsonObject ?? throw new JsonException("it is not a JSON object")
                : [];
        }
        catch (JsonException e)
        {
            return Name + " could not be read, so it was left as it is: " + e.Message;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Name + " could not be read: " + e.Message;
        }
        // Settings names are case-insensitive: the player's own spelling of a section is the one kept.
        var sectionName = root.Select(p => p.Key).FirstOrDefault(k => string.Equals(k, section, StringComparison.OrdinalIgnoreCase)) ?? section;
        if (root[sectionName] is not JsonObject part)
        {
            if (root[sectionName] is not null)
            {
                return Name + " has a " + sectionName + " that is not a section, so it was left as it is";
            }
            part = [];
            root[sectionName] = part;
        }
        var keyName = part.Select(p => p.Key).FirstOrDefault(k => string.Equals(k, key, StringComparison.OrdinalIgnoreCase)) ?? key;
        part[keyName] = value;
        try
        {
            folder.WriteAllText(Name, root.ToJsonString(Writing) + "\n");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Name + " could not be written: " + e.Message;
        }
    }
}
