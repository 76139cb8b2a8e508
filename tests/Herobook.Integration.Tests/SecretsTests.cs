using Herobook.Messaging.Mqtt;

namespace Herobook.Integration.Tests;

/// <summary>No password reaches a log: neither the publish key nor one written into the broker's address.</summary>
public class SecretsTests
{
    [Theory]
    [InlineData("mqtt://alice:s3cret@table.local:1883", "mqtt://table.local:1883")]
    [InlineData("mqtts://alice:s3cret@table.local", "mqtts://table.local")]
    [InlineData("mqtt://alice@table.local:1883", "mqtt://table.local:1883")]
    // A password with "@", "/" or "#" in it goes whole.
    [InlineData("mqtt://alice:s3@cret@table.local:1883", "mqtt://table.local:1883")]
    [InlineData("mqtt://alice:s3/cr#et@table.local:1883", "mqtt://table.local:1883")]
    [InlineData("alice:s3cret@table.local:1883", "table.local:1883")]
    [InlineData("mqtt://table.local:1883", "mqtt://table.local:1883")]
    [InlineData("embedded", "embedded")]
    [InlineData("", "")]
    public void WithoutUserInfo_DropsTheUserAndPassword(string address, string shown) =>
        Assert.Equal(shown, BrokerAddress.WithoutUserInfo(address));

    [Theory]
    // Each reaches the start-up note; the ones that are no broker address reach the client's "rooms stay offline" too.
    [InlineData("mqtt://alice:s3cret@127.0.0.1:9", false)]
    [InlineData("ftp://alice:s3cret@table.local", true)]
    [InlineData("alice:s3cret@table.local:1883", true)]
    [InlineData("mqtt://alice:s3/cret@table.local:1883", true)]
    public void APasswordInTheBrokerAddress_OrThePublishKey_IsInNoLogAndNoOutput(string broker, bool offline)
    {
        using var folder = new TempFolder();
        var script = folder.Write("s.txt", "message\nquit\n");
        var r = Executable.Run(["--headless", "--script", script, "--Data:Folder=" + folder.Path, "--Messaging:Broker=" + broker,
            "--Logging:LogLevel:Default=Trace", "--Logging:Console:LogLevel:Default=Trace"],
            new Dictionary<string, string?> { ["HEROBOOK_Messaging__PublishKey"] = "k3y-never-shown" });
        Assert.True(r.Code == 0, r.Err);
        var log = File.ReadAllText(folder.File("herobook.log"));
        Assert.Contains("messaging broker " + BrokerAddress.WithoutUserInfo(broker), log, StringComparison.Ordinal);
        Assert.Equal(offline, log.Contains("rooms stay offline", StringComparison.Ordinal));
        foreach (var text in new[] { log, r.Out, r.Err })
        {
            Assert.DoesNotContain("s3", text, StringComparison.Ordinal);
            Assert.DoesNotContain("alice", text, StringComparison.Ordinal);
            Assert.DoesNotContain("k3y", text, StringComparison.Ordinal);
        }
    }
}
