using System.Text.Json;
using System.Text.Json.Nodes;

namespace Herobook.Platform;

/// <summary>The data folder's settings.json, changed one value at a time: every other setting in it, the
/// player's own included, stays as it was.</summary>
public static class SettingsFile
{
    public const string Name = "settings.json";

    private static readonly JsonDocumentOptions Reading = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    private static readonly JsonSerializerOptions Writing = new() { WriteIndented = true };

    /// <summary>Sets section:key to value. A file that is not a JSON object is left alone, and the reason returned.</summary>
    public static string? Put(IDataFolder folder, string section, string key, string value)
    {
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
