using System.Diagnostics;
using System.Globalization;

namespace Herobook.Platform;

/// <summary>One app per data folder: a lock file holds the owner's process id; a dead owner's lock is taken over.</summary>
public sealed class InstanceLock : IDisposable
{
    public const string FileName = "herobook.lock";

    private readonly FileStream stream;

    private InstanceLock(FileStream stream)
    {
        this.stream = stream;
    }

    /// <summary>Takes the folder's lock, or returns null while another live process holds it.</summary>
    public static InstanceLock? TryAcquire(string folder)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, FileName);
        for (int attempt = 0; attempt < 2; attempt++)
        {
            try
            {
                // FileShare.None is an OS lock on Windows; on Unix .NET adds an advisory lock, which a
                // second .NET process honours. The pid inside covers anything else.
                var fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
                var owner = ReadPid(fs);
                if (owner is { } pid && pid != Environment.ProcessId && IsAlive(pid))
                {
                    fs.Dispose();
                    return null;
                }
                fs.SetLength(0);
                var bytes = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
                return new InstanceLock(fs);
            }
            catch (IOException)
            {
                // Held by another process, or it was just let go: one more try, then give up.
                if (attempt == 1)
                {
                    return null;
                }
            }
        }
        return null;
    }

    private static int? ReadPid(FileStream fs)
    {
        fs.Position = 0;
        using var reader = new StreamReader(fs, leaveOpen: true);
        return int.TryParse(reader.ReadToEnd().Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var pid) ? pid : null;
    }

    private static bool IsAlive(int pid)
    {
        try
        {
            using var p = Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    public void Dispose()
    {
        var path = stream.Name;
        stream.Dispose();
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
    }
}
