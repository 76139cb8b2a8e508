using System.Diagnostics;
using System.Globalization;
using Herobook.Platform;

namespace Herobook.Integration.Tests;

/// <summary>One app per data folder, with real processes: the operating system's lock decides, never the process id
/// in the file; a folder that cannot hold a lock file says why.</summary>
[Collection(OwnDisplay.Name)]
public sealed class LockTests
{
    private const string QuickScript = "quit\n";

    private readonly WindowTests.DisplayFixture display;

    public LockTests(WindowTests.DisplayFixture display) => this.display = display;

    private static Executable.Result Headless(TempFolder folder) =>
        Executable.Run(["--headless", "--script", folder.Write("quick.txt", QuickScript), "--Data:Folder=" + folder.Path]);

    /// <summary>What the file says, read as any other program would (.NET's own readers wait for the lock).</summary>
    private static string Cat(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("cat", [path]) { RedirectStandardOutput = true, RedirectStandardError = true })!;
        var text = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return text;
    }

    private static void WaitUntil(Func<bool> done, Process holder, string what)
    {
        var until = DateTime.UtcNow.AddSeconds(60);
        while (!done())
        {
            Assert.False(holder.HasExited, what + ": the holder ended first");
            Assert.True(DateTime.UtcNow < until, what + " did not happen within a minute");
            Thread.Sleep(50);
        }
    }

    /// <summary>Another Herobook in its window, or any program holding flock on the file (here flock(1), which writes
    /// nothing into it).</summary>
    private Process StartHolder(string holder, TempFolder folder)
    {
        var lockFile = folder.File(InstanceLock.FileName);
        if (holder == "flock")
        {
            var p = Process.Start(new ProcessStartInfo("flock", ["--close", lockFile, "sleep", "120"]) { UseShellExecute = false })!;
            // flock -n fails while the holder has it, and takes nothing from it.
            WaitUntil(() => Mounts.Run("flock", "-n", lockFile, "true") is not null, p, "flock taking the lock");
            return p;
        }
        var d = display.Display?.Name;
        if (d is null)
        {
            bool ci = string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);
            Assert.False(ci, "CI must run the window tests, but: " + display.Reason);
            Skip.If(true, display.Reason);
        }
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { Executable.Dll, "--script", folder.Write("long.txt", "wait 120\nquit\n"), "--Data:Folder=" + folder.Path })
        {
            psi.ArgumentList.Add(a);
        }
        psi.Environment["DISPLAY"] = d;
        var app = Process.Start(psi)!;
        app.OutputDataReceived += (_, _) => { };
        app.ErrorDataReceived += (_, _) => { };
        app.BeginOutputReadLine();
        app.BeginErrorReadLine();
        // Waiting for its process id in the file, rather than trying the lock, which could take it from the app.
        WaitUntil(() => Cat(lockFile) == app.Id.ToString(CultureInfo.InvariantCulture), app, "the app taking the lock");
        return app;
    }

    [SkippableTheory]
    [InlineData("flock")]
    [InlineData("herobook")]
    public void AFolderInUse_IsRefusedWhileItsHolderLives_AndFreeTheMomentItIsKilled(string holder)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "flock and kill -9 are Unix's");
        using var folder = new TempFolder();
        using var p = StartHolder(holder, folder);
        try
        {
            var refused = Headless(folder);
            Assert.Equal(3, refused.Code);
            Assert.Contains("already open with the data folder", refused.Err, StringComparison.Ordinal);
        }
        finally
        {
            // SIGKILL: the holder has no chance to tidy anything.
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
        }
        // A process id of a process that lives is no reason to refuse.
        File.WriteAllText(folder.File(InstanceLock.FileName), "1");
        var taken = Headless(folder);
        Assert.True(taken.Code == 0, taken.Err);
        Assert.Equal("", Cat(folder.File(InstanceLock.FileName)));
    }

    [SkippableFact]
    public void WhileHeld_TheFileNamesTheHolder_AndLettingGoNeverThrows_EvenWhenTheFileCannotChange()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "cat and chattr are Linux's");
        using var folder = new TempFolder();
        var path = folder.File(InstanceLock.FileName);
        using var held = InstanceLock.TryAcquire(folder.Path);
        Assert.NotNull(held);
        Assert.Equal(Environment.ProcessId.ToString(CultureInfo.InvariantCulture), Cat(path));
        // Immutable: not even this process's open handle may clear it now.
        var chattr = Mounts.Run("chattr", "+i", path);
        try
        {
            Skip.If(chattr is not null, "chattr +i is not possible here: " + chattr);
            held.Dispose();
            // The file kept its words...
            Assert.Equal(Environment.ProcessId.ToString(CultureInfo.InvariantCulture), Cat(path));
        }
        finally
        {
            Mounts.Run("chattr", "-i", path);
        }
        // ...but the lock went with the handle.
        using var again = InstanceLock.TryAcquire(folder.Path);
        Assert.NotNull(again);
    }

    [SkippableTheory]
    // No room for the process id: the lock is held all the same.
    [InlineData("size=64k", true, "")]
    // Not even room for the file: no lock, and the player hears why, not that Herobook is open elsewhere.
    [InlineData("size=64k,nr_inodes=4", false, "No space left on device")]
    public void AFullDisk_TakesTheLockIfTheSystemGivesIt_ElseSaysTheLockFileCouldNotBeWritten(string options, bool runs, string reason)
    {
        using var disk = Mounts.Tmpfs(options);
        var script = Path.Combine(Path.GetTempPath(), "herobook-quick-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllText(script, QuickScript);
        try
        {
            disk.Fill();
            if (!runs)
            {
                // The last inodes go to files that are there already.
                for (int i = 0; i < 10 && Mounts.Run("touch", disk.File("taken" + i)) is null; i++)
                {
                }
            }
            var r = Executable.Run(["--headless", "--script", script, "--Data:Folder=" + disk.Path]);
            Assert.DoesNotContain("already open", r.Err, StringComparison.Ordinal);
            if (runs)
            {
                Assert.True(r.Code == 0, r.Err);
                Assert.True(File.Exists(disk.File(InstanceLock.FileName)));
            }
            else
            {
                Assert.Equal(1, r.Code);
                Assert.Contains($"cannot use the data folder {disk.Path}: the lock file herobook.lock could not be written: {reason}", r.Err, StringComparison.Ordinal);
            }
        }
        finally
        {
            File.Delete(script);
        }
    }

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void AReadOnlyFolder_SaysTheLockFileCouldNotBeWritten(bool oldLockFile)
    {
        using var folder = new TempFolder();
        if (oldLockFile)
        {
            folder.Write(InstanceLock.FileName, "4242");
        }
        var script = folder.Write("quick.txt", QuickScript);
        using var view = Mounts.ReadOnly(folder.Path);
        var r = Executable.Run(["--headless", "--script", script, "--Data:Folder=" + view.Path]);
        Assert.Equal(1, r.Code);
        Assert.Contains($"cannot use the data folder {view.Path}: the lock file herobook.lock could not be written: Read-only file system", r.Err, StringComparison.Ordinal);
    }
}
