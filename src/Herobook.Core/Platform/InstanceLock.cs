using System.Globalization;

namespace Herobook.Platform;

/// <summary>One app per data folder. The operating system's lock on herobook.lock decides, and it goes with its
/// process however that ends (kill -9 included): FileShare.None is a share lock on Windows, and on Unix .NET takes
/// an advisory flock that every other .NET process honours. The process id written inside is only for people.</summary>
public sealed class InstanceLock : IDisposable
{
    public const string FileName = "herobook.lock";

    private readonly FileStream stream;

    private InstanceLock(FileStream stream)
    {
        this.stream = stream;
    }

    /// <summary>Takes the folder's lock, or returns null while another process holds it. Throws IOException
    /// ("the lock file ... could not be written: why") when the lock file cannot be made or opened at all.</summary>
    public static InstanceLock? TryAcquire(string folder)
    {
        var path = Path.Combine(folder, FileName);
        FileStream fs;
        try
        {
            Directory.CreateDirectory(folder);
            // A pipe or a device in its place would block the open or refuse the pid.
            SafeFiles.RequireRegular(path);
            // No buffer: a pid that the disk has no room for must not wait in memory to fail again on close.
            fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
        }
        catch (IOException e) when (HeldElsewhere(e))
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"the lock file {FileName} could not be written: {e.Message}", e);
        }
        try
        {
            fs.SetLength(0);
            fs.Write(System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture)));
        }
        catch (IOException)
        {
            // A full disk: the lock is what matters, and it is held.
        }
        return new InstanceLock(fs);
    }

    /// <summary>The lock is someone else's: a sharing violation on Windows, the flock's EWOULDBLOCK on Unix.</summary>
    private static bool HeldElsewhere(IOException e)
    {
        if (OperatingSystem.IsWindows())
        {
            return (e.HResult & 0xFFFF) is 32 or 33;
        }
        return e.HResult == (OperatingSystem.IsLinux() ? 11 : 35);
    }

    /// <summary>Lets the lock go and clears the process id. The file stays: deleting it races with an app that has just
    /// opened it, which could then lock the deleted file while a third app locks a new one.</summary>
    public void Dispose()
    {
        try
        {
            stream.SetLength(0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
        }
        try
        {
            stream.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
