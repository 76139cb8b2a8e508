using System.Text;

namespace Herobook.Platform;

/// <summary>The app's private folder of plain text files.</summary>
public interface IDataFolder
{
    string Root { get; }
    bool Exists(string fileName);
    /// <summary>Lines of the file; readers accept "\n", "\r" and "\r\n" as line ends.</summary>
    IReadOnlyList<string> ReadLines(string fileName);
    string ReadAllText(string fileName);
    /// <summary>Replaces the whole file atomically: every line is ended by "\n".</summary>
    void WriteLines(string fileName, IEnumerable<string> lines);
    void WriteAllText(string fileName, string text);
    void Delete(string fileName);
    /// <summary>Gives a file another name in the folder; the new name must be free.</summary>
    void Move(string fileName, string newName);
    string PathOf(string fileName);

    /// <summary>A file's size and last write, so that a cache can tell it changed: a length of -1 when there is no
    /// such file, null when the folder cannot say (the cache then reads the file).</summary>
    (long Length, long LastWriteTicks)? Stamp(string fileName) => null;
}

public sealed class DataFolder : IDataFolder
{
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    public DataFolder(string root)
    {
        Root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
    }

    public string Root { get; }

    /// <summary>The folder from the Data:Folder setting, else the per-user application data folder.</summary>
    public static string DefaultRoot(string? setting)
    {
        if (!string.IsNullOrWhiteSpace(setting))
        {
            return setting;
        }
        var baseDir = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (OperatingSystem.IsLinux())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            baseDir = !string.IsNullOrEmpty(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }
        return Path.Combine(baseDir, "Herobook");
    }

    /// <summary>The file's path; a name that would leave the folder (a separator, "..") is refused.
    /// A backslash is an ordinary character of a file name on Linux and macOS, a separator on Windows.</summary>
    public string PathOf(string fileName)
    {
        // Checked before any path call: those throw other exceptions on a NUL.
        if (fileName.Length == 0 || fileName.Contains('\0', StringComparison.Ordinal)
            || (OperatingSystem.IsWindows() && fileName.Contains('\\', StringComparison.Ordinal)))
        {
            throw new IOException($"'{fileName}' is not a file name inside the data folder.");
        }
        var full = Path.GetFullPath(Path.Combine(Root, fileName));
        if (!string.Equals(Path.GetDirectoryName(full), Root, StringComparison.Ordinal))
        {
            throw new IOException($"'{fileName}' is not a file name inside the data folder.");
        }
        return full;
    }

    public bool Exists(string fileName) => File.Exists(PathOf(fileName));

    public (long Length, long LastWriteTicks)? Stamp(string fileName)
    {
        try
        {
            var info = new FileInfo(PathOf(fileName));
            return info.Exists ? (info.Length, info.LastWriteTimeUtc.Ticks) : (-1, 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public IReadOnlyList<string> ReadLines(string fileName) => TextLines.Split(ReadAllText(fileName));

    /// <summary>Strict UTF-8, regular files only, within the file's bound (FileBounds); anything else throws an IOException.</summary>
    public string ReadAllText(string fileName)
    {
        var text = SafeFiles.ReadText(PathOf(fileName), FileBounds.For(fileName));
        // Files made by other editors may start with a byte-order mark, which is no part of the text. The list is
        // read as it was written: a name that starts with that character is still the name.
        return fileName != FileBounds.ListFile && text.StartsWith('\uFEFF') ? text[1..] : text;
    }

    public void WriteLines(string fileName, IEnumerable<string> lines) => WriteAllText(fileName, TextLines.Join(lines));

    public void WriteAllText(string fileName, string text)
    {
        Directory.CreateDirectory(Root);
        SafeFiles.Replace(PathOf(fileName), Utf8NoBom.GetBytes(text));
    }

    public void Delete(string fileName)
    {
        TryDelete(PathOf(fileName));
        SafeFiles.FlushFolder(Root);
    }

    public void Move(string fileName, string newName)
    {
        File.Move(PathOf(fileName), PathOf(newName), overwrite: false);
        SafeFiles.FlushFolder(Root);
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}

public static class TextLines
{
    /// <summary>Splits text into lines ended by "\n", "\r" or "\r\n"; a last line without an end still counts.</summary>
    public static List<string> Split(string text)
    {
        var lines = new List<string>();
        int start = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\n' || c == '\r')
            {
                lines.Add(text[start..i]);
                if (c == '\r' && i + 1 < text.Length && text[i + 1] == '\n')
                {
                    i++;
                }
                start = i + 1;
            }
        }
        if (start < text.Length)
        {
            lines.Add(text[start..]);
        }
        return lines;
    }

    /// <summary>One text as one line of a file: backslash, line breaks and tabs written as \\, \n, \r and \t, so
    /// that a tab can separate the parts of a line.</summary>
    public static string Escape(string s)
    {
        var sb = new StringBuilder(s.Length + 8);
        foreach (char c in s)
        {
            sb.Append(c switch
            {
                '\\' => "\\\\",
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                _ => c.ToString(),
            });
        }
        return sb.ToString();
    }

    /// <summary>Reads what Escape wrote.</summary>
    public static string Unescape(string s)
    {
        var sb = new StringBuilder(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            if (s[i] == '\\' && i + 1 < s.Length)
            {
                i++;
                sb.Append(s[i] switch { 'n' => '\n', 'r' => '\r', 't' => '\t', var c => c });
            }
            else
            {
                sb.Append(s[i]);
            }
        }
        return sb.ToString();
    }

    public static string Join(IEnumerable<string> lines)
    {
        var sb = new StringBuilder();
        foreach (var l in lines)
        {
            sb.Append(l).Append('\n');
        }
        return sb.ToString();
    }
}
