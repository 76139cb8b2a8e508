using System.Diagnostics;

namespace Herobook.Integration.Tests;

/// <summary>A folder on a file system made for one test: a tiny tmpfs that runs out of room, or a read-only view
/// of another folder. Mounting needs root (CI runs as root); elsewhere the test skips, saying so.</summary>
public sealed class Mounts : IDisposable
{
    private Mounts(string path)
    {
        Path = path;
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>A tmpfs with the given options ("size=64k", "size=64k,nr_inodes=3").</summary>
    public static Mounts Tmpfs(string options) => Mount(["-t", "tmpfs", "-o", options, "tmpfs"]);

    /// <summary>The folder as it is, seen through a mount that refuses every write.</summary>
    public static Mounts ReadOnly(string folder)
    {
        var m = Mount(["--bind", folder]);
        if (Run("mount", "-o", "remount,ro,bind", m.Path) is { } error)
        {
            m.Dispose();
            Skip.If(true, "cannot remount read-only: " + error);
        }
        return m;
    }

    private static Mounts Mount(string[] args)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the mounts are Linux's");
        var dir = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "herobook-mnt-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        if (Run("mount", [.. args, dir]) is { } error)
        {
            Directory.Delete(dir);
            Skip.If(true, "cannot mount (root is needed): " + error);
        }
        return new Mounts(dir);
    }

    /// <summary>Takes every byte left with a filler file.</summary>
    public void Fill()
    {
        using var fs = new FileStream(File("filler"), FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
        var block = new byte[4096];
        try
        {
            while (true)
            {
                fs.Write(block);
            }
        }
        catch (IOException)
        {
        }
        // Whatever fits in less than a block goes too.
        try
        {
            while (true)
            {
                fs.Write(block.AsSpan(0, 1));
            }
        }
        catch (IOException)
        {
        }
    }

    public void Dispose()
    {
        Run("umount", "-l", Path);
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Runs a command; null when it succeeded, else what it said.</summary>
    public static string? Run(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        try
        {
            using var p = Process.Start(psi)!;
            var err = p.StandardError.ReadToEndAsync();
            p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0 ? null : $"{file} exited {p.ExitCode}: {err.Result.Trim()}";
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return $"{file}: {e.Message}";
        }
    }
}
