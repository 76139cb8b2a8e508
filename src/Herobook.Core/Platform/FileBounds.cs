namespace Herobook.Platform;

/// <summary>How large each file of the data folder may be before it is refused as "could not be read". Each bound is
/// far above anything the app writes, and low enough that a file grown by accident or by malice cannot freeze
/// start-up or fill memory. The README lists them.</summary>
public static class FileBounds
{
    /// <summary>The character list: a megabyte is tens of thousands of names.</summary>
    public const long ListBytes = 1024 * 1024;

    /// <summary>The most names the list may hold; every name is a menu entry.</summary>
    public const int ListNames = 5000;

    /// <summary>A character file: the full sheet is about 30 KB, the rest is room for long texts.</summary>
    public const long CharacterBytes = 4 * 1024 * 1024;

    /// <summary>The authors' text utility's input.</summary>
    public const long TextosBytes = 16 * 1024 * 1024;

    /// <summary>settings.json.</summary>
    public const long SettingsBytes = 1024 * 1024;

    public const string ListFile = "Personajes.txt";

    public static long For(string fileName) => fileName switch
    {
        ListFile => ListBytes,
        "Textos.txt" => TextosBytes,
        "settings.json" => SettingsBytes,
        _ => CharacterBytes,
    };
}
