using System.Runtime.InteropServices;
using System.Text;

namespace Herobook.Platform;

/// <summary>A file that is there but must not be read as text: not valid UTF-8, not a regular file, or over its
/// bound. It is an IOException, so every caller that already protects unreadable files protects these too.</summary>
public sealed class UnreadableFileException(string message) : IOException(message);

/// <summary>Reading and replacing files without surprises: strict UTF-8, regular files only, bounded sizes, atomic
/// replacement that keeps the old file's mode and survives a power cut.</summary>
public static class SafeFiles
{
    /// <summary>The bound of any file we read unless a caller names another: far above what the app writes.</summary>
    public const long DefaultMaxBytes = 4 * 1024 * 1024;

    public static readonly UTF8Encoding Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The whole file as text. A missing file throws FileNotFoundException; a FIFO, device or folder, a file
    /// over maxBytes, or bytes that are not UTF-8 throw UnreadableFileException, without blocking.</summary>
    public static string ReadText(string path, long maxBytes = DefaultMaxBytes)
    {
        RequireRegular(path);
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
        if (fs.Length > maxBytes)
        {
            throw TooLarge(fs.Length, maxBytes);
        }
        // The length can grow while we read; never take more than the bound.
        var buffer = new byte[Math.Min(fs.Length, maxBytes) + 1];
        int total = 0;
        int n;
        while (total < buffer.Length && (n = fs.Read(buffer, total, buffer.Length - total)) > 0)
        {
            total += n;
        }
        if (total > maxBytes)
        {
            throw TooLarge(total, maxBytes);
        }
        var bytes = buffer.AsSpan(0, total);
        try
        {
            return Strict.GetString(bytes);
        }
        catch (DecoderFallbackException e)
        {
            throw new UnreadableFileException($"it is not UTF-8 text (a bad byte at position {e.Index})");
        }
    }

    private static UnreadableFileException TooLarge(long size, long max) =>
        new($"it is {Size(size)}, more than the {Size(max)} that such a file may have");

    private static string Size(long bytes) => bytes >= 1024 * 1024
        ? (bytes / (1024.0 * 1024)).ToString("0.#", System.Globalization.CultureInfo.InvariantCulture) + " MB"
        : (bytes / 1024.0).ToString("0.#", System.Globalization.CultureInfo.InvariantCulture) + " KB";

    /// <summary>Refuses anything but a regular file (a symbolic link is followed); a missing path is left to the open.</summary>
    public static void RequireRegular(string path)
    {
        if (KindOf(path) is { } kind && kind != FileKind.Regular)
        {
            throw new UnreadableFileException($"it is {Describe(kind)}, not a regular file");
        }
    }

    /// <summary>Replaces the file with the bytes in one step: a temporary file beside it, flushed to disk, then renamed
    /// over it and the folder flushed, so a crash or a power cut leaves the old file or the new one. The old file's
    /// permissions are kept (a settings file kept private stays private).</summary>
    public static void Replace(string target, ReadOnlySpan<byte> bytes)
    {
        var temp = target + TempSuffix;
        UnixFileMode? mode = null;
        if (!OperatingSystem.IsWindows())
        {
            try
            {
                mode = File.GetUnixFileMode(target);
            }
            catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
            {
                // A new file takes the folder's usual mode.
            }
        }
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
            if (mode is { } m && !OperatingSystem.IsWindows())
            {
                options.UnixCreateMode = m;
            }
            using (var fs = new FileStream(temp, options))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            if (mode is { } keep && !OperatingSystem.IsWindows())
            {
                // The creation mode passes through the umask; the old file's mode is the one wanted.
                File.SetUnixFileMode(temp, keep);
            }
            File.Move(temp, target, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        FlushFolder(Path.GetDirectoryName(target)!);
    }

    public const string TempSuffix = ".tmp";

    /// <summary>The endings of the files we replace, so that start-up can tell our leftover temporaries from a player's.</summary>
    private static readonly string[] OurEndings = [".txt", ".rolls", ".json", ".master", ".play", ".index"];

    /// <summary>Removes what an interrupted replacement left behind ("Aria.txt.tmp", "settings.json.tmp"); returns how many.</summary>
    public static int RemoveLeftovers(string folder)
    {
        int removed = 0;
        try
        {
            foreach (var path in System.IO.Directory.EnumerateFiles(folder, "*" + TempSuffix))
            {
                var name = Path.GetFileName(path)[..^TempSuffix.Length];
                if (OurEndings.Any(e => name.EndsWith(e, StringComparison.Ordinal)) && KindOf(path) is FileKind.Regular or null)
                {
                    try
                    {
                        File.Delete(path);
                        removed++;
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                    {
                    }
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return removed;
    }

    /// <summary>Flushes a folder's entries to disk, so that a rename in it survives a power cut. Best effort.</summary>
    public static void FlushFolder(string folder)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
        {
            return;
        }
        try
        {
            int fd = Native.open(folder, Native.ORdOnly);
            if (fd >= 0)
            {
                // A folder that cannot be flushed (some network file systems) still has the new name.
                _ = Native.fsync(fd);
                _ = Native.close(fd);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    public enum FileKind
    {
        Regular,
        Directory,
        Fifo,
        CharacterDevice,
        BlockDevice,
        Socket,
        Other,
    }

    /// <summary>What the path is, following links; null when it is missing or the system cannot say.</summary>
    public static FileKind? KindOf(string path)
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                var buf = new byte[256];
                if (Native.statx(Native.AtFdCwd, path, 0, Native.StatxType, buf) != 0)
                {
                    return null;
                }
                // stx_mode sits after stx_mask, stx_blksize, stx_attributes, stx_nlink, stx_uid and stx_gid.
                int type = BitConverter.ToUInt16(buf, 28) & 0xF000;
                return type switch
                {
                    0x8000 => FileKind.Regular,
                    0x4000 => FileKind.Directory,
                    0x1000 => FileKind.Fifo,
                    0x2000 => FileKind.CharacterDevice,
                    0x6000 => FileKind.BlockDevice,
                    0xC000 => FileKind.Socket,
                    _ => FileKind.Other,
                };
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
            }
        }
        if (System.IO.Directory.Exists(path))
        {
            return FileKind.Directory;
        }
        return File.Exists(path) ? FileKind.Regular : null;
    }

    private static string Describe(FileKind kind) => kind switch
    {
        FileKind.Directory => "a folder",
        FileKind.Fifo => "a pipe",
        FileKind.CharacterDevice or FileKind.BlockDevice => "a device",
        FileKind.Socket => "a socket",
        _ => "a special file",
    };

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    private static class Native
    {
        public const int AtFdCwd = -100;
        public const uint StatxType = 1;
        public const int ORdOnly = 0;

        [DllImport("libc", SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buf);

        [DllImport("libc", SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern int close(int fd);
    }
}
