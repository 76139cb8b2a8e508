using System.Globalization;
using Herobook.Platform;

namespace Herobook.Tests.Platform;

/// <summary>The folder lock within this process; tests/Herobook.Integration.Tests/LockTests.cs has other processes.</summary>
public sealed class InstanceLockTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "hb-lock-" + Guid.NewGuid().ToString("N"));

    private string LockFile => Path.Combine(dir, InstanceLock.FileName);

    public void Dispose()
    {
        if (Directory.Exists(dir))
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void ASecondLock_IsRefusedWhileTheFirstIsHeld_ThenGranted()
    {
        using (var first = InstanceLock.TryAcquire(dir))
        {
            Assert.NotNull(first);
            Assert.Null(InstanceLock.TryAcquire(dir));
        }
        using var again = InstanceLock.TryAcquire(dir);
        Assert.NotNull(again);
    }

    public static TheoryData<string> WhatTheFileMayHold => new()
    {
        // The first process of the system never dies; nor does this one while the test runs.
        "1",
        Environment.ProcessId.ToString(CultureInfo.InvariantCulture),
        "2147483647",
        "not a number",
        "",
        new string('9', 100_000),
    };

    [Theory]
    [MemberData(nameof(WhatTheFileMayHold))]
    public void AFreeLock_IsTaken_WhateverProcessIdItsFileHolds(string content)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(LockFile, content);
        using (var taken = InstanceLock.TryAcquire(dir))
        {
            Assert.NotNull(taken);
        }
        // Let go: the file stays (deleting it would race with the next app), holding no process id.
        Assert.Equal(0, new FileInfo(LockFile).Length);
    }

    [Fact]
    public void AFolderThatCannotBeMade_SaysTheLockFileCouldNotBeWritten()
    {
        Directory.CreateDirectory(dir);
        var blocker = Path.Combine(dir, "a-file");
        File.WriteAllText(blocker, "");
        var e = Assert.ThrowsAny<IOException>(() => InstanceLock.TryAcquire(Path.Combine(blocker, "data")));
        Assert.StartsWith("the lock file herobook.lock could not be written: ", e.Message, StringComparison.Ordinal);
    }
}
